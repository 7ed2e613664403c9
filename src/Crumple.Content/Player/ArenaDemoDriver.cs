using System.Globalization;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Camera;
using Crumple.Game.Control;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Player;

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

    [NonSerialized] private long startFrame = -1;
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
        if (p.Z > BrakeFromZ)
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
        horizontal = Math.Clamp(-(p.X * 0.1f + heading / 12f), -1f, 1f);

        if (f == NextViewFrame) FindFirstObjectByType<CameraController>()?.SetNextCamera();
        if (f % 60 == 0 || f == NextViewFrame - 20 || f == NextViewFrame + 140)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Demo frame {0} at {1:0.0} s: {2:0} km/h, gear {3}, {4:0} rpm, z {5:0}",
                f, GameTime.Time, kmh, car.CurrentGear, car.EngineRPM, p.Z));
    }
}
