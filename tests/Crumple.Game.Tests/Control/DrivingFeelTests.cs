/*
 * Drives the player's car in the Arena by simulated keys and measures how steady the car and the
 * chase camera are, frame by frame. StartArena fixes the frame time, loads the scene and returns
 * the bound car. Each test then holds W to gain speed and samples yaw rate or camera position
 * after every single frame. The limits are relative to the measured motion where possible.
 */
using Crumple.Content;
using Crumple.Content.Player;
using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Game.Camera;
using Crumple.Game.Config;
using Crumple.Game.Control;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Control;

/// <summary>The Arena with the shipped bindings and templates, driven through the keyboard.</summary>
public class DrivingFeelTests : PlayerTest
{
    public DrivingFeelTests()
    {
        Resources.Register("Settings", SettingsAsset.Create);
        B.ClearCache();
        Input.Map = InputBindings.Create();
    }

    private CarController StartArena(double frameTime)
    {
        // Set before the scene loads, so every frame of the test has the same length.
        Platform.FrameTime = frameTime;
        SceneManager.LoadSceneNow("Arena");
        Frames(2);
        return GameController.Instance!.PlayerCar1!;
    }

    [Fact]
    public void A_steering_tap_at_speed_dies_out_instead_of_weaving()
    {
        var car = StartArena(1.0 / 60.0);
        Hold(Key.W);
        // 360 frames of 1/60 s are 6 s of full throttle.
        Frames(360);
        // The factor 3.6 turns m/s into km/h, so this accepts about 14 to 33 m/s.
        Assert.InRange(car.CurrentSpeed * 3.6f, 50f, 120f);
        Assert.InRange(car.RB.AngularVelocity.Y, -0.01f, 0.01f);

        Hold(Key.W, Key.D);
        // The tap lasts 12 frames, or 0.2 s; W stays held so that the speed does not drop away.
        Frames(12);
        Hold(Key.W);
        // Successive yaw-rate swings (between sign changes) must shrink quickly, and the car must settle.
        var peaks = new List<float>();
        float peak = 0f;
        for (int i = 0; i < 180; i++)
        {
            Frames(1);
            float yaw = car.RB.AngularVelocity.Y;
            // A swing ends when the yaw rate changes sign by more than 0.001, which keeps noise
            // around zero from counting. For 0.3, 0.1, -0.05 the third sample stores 0.3 and
            // starts a new peak at -0.05. The swing still running at the end is not stored.
            if (peak != 0f && MathF.Sign(yaw) != MathF.Sign(peak) && MathF.Abs(yaw) > 1e-3f)
            {
                peaks.Add(MathF.Abs(peak));
                peak = 0f;
            }
            if (MathF.Abs(yaw) > MathF.Abs(peak)) peak = yaw;
        }
        Assert.True(peaks.Count >= 1);
        // Each swing must stay below 60% of the one before: after 0.3 the next may reach just
        // under 0.18.
        for (int i = 1; i < peaks.Count; i++) Assert.True(peaks[i] < 0.6f * peaks[i - 1], $"swing {i}: {peaks[i]} after {peaks[i - 1]}");
        Assert.InRange(car.RB.AngularVelocity.Y, -0.005f, 0.005f);
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 144.0)]
    public void The_chase_camera_moves_evenly_at_high_frame_rates(double frameTime)
    {
        var car = StartArena(frameTime);
        var view = SceneObject.FindFirstObjectByType<CameraController>()!.CameraViewTransform!;
        Hold(Key.W);
        // Frame counts are derived from the frame time, so both rates drive for the same 6 s: 360
        // frames at 60 Hz, 864 at 144 Hz.
        Frames((int)(6.0 / frameTime));
        float speed = car.CurrentSpeed;
        Assert.True(speed > 12f);

        // Per-frame travel of the camera over half a second of steady driving: even steps, not physics-step bursts.
        var steps = new List<float>();
        var last = view.Position;
        for (int i = 0; i < (int)(0.5 / frameTime); i++)
        {
            Frames(1);
            var now = view.Position;
            steps.Add(System.Numerics.Vector3.Distance(now, last));
            last = now;
        }
        float mean = steps.Average();
        // The camera must keep pace with the car: at 15 m/s and 60 Hz the mean step should be 0.25
        // m, give or take a quarter of that.
        Assert.Equal(speed * (float)frameTime, mean, 0.25f * speed * (float)frameTime);
        foreach (var s in steps) Assert.InRange(s, 0.6f * mean, 1.4f * mean);
    }
}
