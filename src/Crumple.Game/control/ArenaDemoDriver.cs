using System.Globalization;
using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Camera;
using Crumple.Game.Vehicle;
using RenderCamera = Crumple.Engine.Rendering.Camera;

namespace Crumple.Game.Control;

/// <summary>
/// The scripted drive of <c>--demo</c> in the Arena: takes the player's car, accelerates down the start straight
/// to a steady <see cref="CruiseSpeed"/> holding the centre line, asks for the next camera view at frame
/// <see cref="NextViewFrame"/>, and brakes before the crash wall. The phases follow the car, not the clock, so
/// screenshots taken after a number of frames show the same scene at any frame rate. Logs speed and gear.
/// </summary>
public sealed class ArenaDemoDriver : Component, ICarControl
{
    /// <summary>Frame (counted from the first driven frame) at which the next camera view is asked for.</summary>
    public const int NextViewFrame = 480;

    /// <summary>Cruise speed, km/h.</summary>
    public const float CruiseSpeed = 60f;

    /// <summary>World z past which the car brakes.</summary>
    public const float BrakeFromZ = 30f;

    /// <summary>Crash mode: hold <see cref="CrashSpeed"/> in <see cref="CrashLaneX"/> into the crash wall instead of braking.</summary>
    public bool Crash;

    /// <summary>Speed of the crash run, km/h (20 m/s).</summary>
    public const float CrashSpeed = 72f;

    /// <summary>The crash run's lane: clear of the cones and the crate stack, square on the crash wall.</summary>
    public const float CrashLaneX = 8f;

    [NonSerialized] private long startFrame = -1;
    [NonSerialized] private bool cameraTaken;
    [NonSerialized] private Vector3 cameraLocalPosition;
    [NonSerialized] private Quaternion cameraLocalRotation = Quaternion.Identity;
    [NonSerialized] private bool crashed;
    [NonSerialized] private long crashFrame;

    /// <summary>Frames after the hit at which the crash run backs off the wall, stops, and shows the front.</summary>
    public const int BackOffFrames = 40, StopFrames = 120, FrontViewFrames = 160;

    /// <summary>Frames the crash run waits at the start, showing the undamaged front.</summary>
    public const int IntroFrames = 60;
    [NonSerialized] private float acceleration;
    [NonSerialized] private float brake;
    [NonSerialized] private float horizontal;
    [NonSerialized] private bool handBrake;

    // Each frame advances the game by at most 1/60 s, so a slow virtual display plays the drive in slow motion
    // instead of skipping through it: frame N is the same moment everywhere.
    public override void Awake() => GameTime.MaximumDeltaTime = 1f / 60f;

    public float Acceleration => acceleration;
    public float BrakeReverse => brake;
    public float Horizontal => horizontal;
    public float Pitch => 0f;
    public bool HandBrake => handBrake;
    public bool Boost => false;

    public override void Update()
    {
        var car = GameController.Instance.Exists() ? GameController.Instance!.PlayerCar1 : null;
        if (car is null || !car.Exists()) return;
        if (startFrame < 0) startFrame = GameTime.FrameCount;
        long f = GameTime.FrameCount - startFrame;
        if (!ReferenceEquals(car.CarControl, this)) car.CarControl = this;

        var p = car.Transform.Position;
        float kmh = car.CurrentSpeed * 3.6f;
        float laneX = Crash ? CrashLaneX : 0f;
        if (Crash && f < IntroFrames)
        {
            // The same front view before the run, to compare the dent with.
            if (f == 0) ShowFront(car);
            if (f == IntroFrames - 1) SetRig(true);
            acceleration = brake = horizontal = 0f;
            handBrake = true;
            return;
        }
        if (Crash)
        {
            // Throttle until the wall stops the car, then hold it where it came to rest.
            if (!crashed && p.Z > 40f && kmh < CrashSpeed * 0.5f)
            {
                crashed = true;
                crashFrame = f;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Demo crash at frame {0}: engine health {1:0}%",
                    f, car.EngineHealth * 100f));
            }
            long since = crashed ? f - crashFrame : -1;
            acceleration = crashed ? 0f : Math.Clamp((CrashSpeed - kmh) * 0.15f, 0f, 1f);
            // Back off a few metres so the dented front can be seen, then hold.
            brake = since >= BackOffFrames && since < StopFrames ? 1f : 0f;
            handBrake = crashed && (since < BackOffFrames || since >= StopFrames);
            if (since == FrontViewFrames) ShowFront(car);
        }
        else if (p.Z > BrakeFromZ)
        {
            acceleration = 0f;
            // Stop, then hold: a pressed brake at a standstill would engage reverse.
            handBrake = kmh < 3f;
            brake = handBrake ? 0f : 1f;
        }
        else
        {
            acceleration = Math.Clamp((CruiseSpeed - kmh) * 0.15f, 0f, 1f);
            brake = kmh > CruiseSpeed + 8f ? 0.3f : 0f;
        }
        float heading = Euler.ToAngles(car.Transform.Rotation).Y;
        if (heading > 180f) heading -= 360f;
        horizontal = crashed ? 0f : Math.Clamp(-((p.X - laneX) * 0.1f + heading / 12f), -1f, 1f);

        if (f == NextViewFrame && !Crash) FindFirstObjectByType<CameraController>()?.SetNextCamera();
        if (f % 60 == 0 || f == NextViewFrame - 20 || f == NextViewFrame + 140)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Demo frame {0} at {1:0.0} s: {2:0} km/h, gear {3}, {4:0} rpm, z {5:0}",
                f, GameTime.Time, kmh, car.CurrentGear, car.EngineRPM, p.Z));
    }

    private void SetRig(bool on)
    {
        var rig = FindFirstObjectByType<CameraController>(includeInactive: true);
        if (rig is not null) rig.Enabled = on;
        // The camera goes back to its place in the rig: left where the front view put it, it would stay that far
        // off the chase view, in front of the car (and behind the crash wall at the moment of the crash).
        if (on && cameraTaken && RenderCamera.Main is { } camera)
        {
            camera.Transform.SetLocalPositionAndRotation(cameraLocalPosition, cameraLocalRotation);
            cameraTaken = false;
        }
    }

    // A fixed view of the car's front three-quarter, in place of the chase camera.
    private void ShowFront(CarController car)
    {
        SetRig(false);
        var camera = RenderCamera.Main;
        if (camera is null) return;
        if (!cameraTaken)
        {
            cameraLocalPosition = camera.Transform.LocalPosition;
            cameraLocalRotation = camera.Transform.LocalRotation;
            cameraTaken = true;
        }
        var t = car.Transform;
        var eye = t.Position + t.Forward * 4.2f + t.Right * 2.6f + Vector3.UnitY * 1.4f;
        camera.Transform.SetPositionAndRotation(eye, Rotations.LookRotation(t.Position + Vector3.UnitY * 0.6f + t.Forward * 1.2f - eye, Vector3.UnitY));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Demo front view at frame {0}", GameTime.FrameCount - startFrame));
    }
}
