using System.Numerics;
using Crumple.Content;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Game.Control;
using Crumple.Game.Vehicle;
using RenderCamera = Crumple.Engine.Rendering.Camera;

namespace Crumple.Game.Tests.Camera;

/// <summary>
/// The follow camera as a player meets it in the Arena: scraping along a wall, backing into a corner and
/// crashing into the crash wall, the view never ends inside a wall, a prop or the car, and the car stays in it.
/// </summary>
public class CameraClearanceTests : GameTest
{
    private const float NearPlane = 0.08f;

    public override void Dispose()
    {
        GameContent.Demo = null;
        Preferences.DeleteKey("CameraIndex0");
        base.Dispose();
    }

    /// <summary>The first collider (other than a trigger) whose shape holds the point, with a camera's near-plane margin.</summary>
    private static string? Inside(Vector3 p)
    {
        foreach (var box in SceneObject.FindObjectsByType<BoxCollider>())
        {
            if (!box.Enabled || box.IsTrigger || !box.SceneObject.ActiveInHierarchy) continue;
            var local = box.Transform.InverseTransformPoint(p) - box.Center;
            var scale = box.Transform.LossyScale;
            var h = box.Size * 0.5f + new Vector3(NearPlane) / scale;
            if (MathF.Abs(local.X) < h.X && MathF.Abs(local.Y) < h.Y && MathF.Abs(local.Z) < h.Z) return box.SceneObject.Name;
        }
        foreach (var capsule in SceneObject.FindObjectsByType<CapsuleCollider>())
        {
            if (!capsule.Enabled || !capsule.SceneObject.ActiveInHierarchy) continue;
            var local = capsule.Transform.InverseTransformPoint(p) - capsule.Center;
            float half = MathF.Max(0f, capsule.Height * 0.5f - capsule.Radius);
            var axis = new Vector3(0f, Math.Clamp(local.Y, -half, half), 0f);
            if (Vector3.Distance(local, axis) < capsule.Radius + NearPlane) return capsule.SceneObject.Name;
        }
        // Cars by their measured box (their hulls are convex meshes inside it).
        foreach (var car in SceneObject.FindObjectsByType<CarController>())
        {
            var local = car.Transform.InverseTransformPoint(p) - car.Bounds.Center;
            var h = car.Bounds.Extents + new Vector3(NearPlane);
            if (MathF.Abs(local.X) < h.X && MathF.Abs(local.Y) < h.Y && MathF.Abs(local.Z) < h.Z) return car.SceneObject.Name;
        }
        return null;
    }

    private static void AssertClear(CarController car, string what, int frame)
    {
        var camera = RenderCamera.Main!;
        var eye = camera.Transform.Position;
        var inside = Inside(eye);
        Assert.True(inside is null, $"{what}, frame {frame}: the camera at {eye} is inside {inside}");
        // The car's middle is on screen, with no wall between it and the camera.
        var middle = car.Transform.TransformPoint(car.Bounds.Center);
        var screen = camera.WorldToScreenPoint(middle);
        Assert.True(screen.Z > 0f && screen.X > 0f && screen.X < 1280f && screen.Y > 0f && screen.Y < 720f,
            $"{what}, frame {frame}: the car is off screen at {screen}");
        var toCar = middle - eye;
        bool hidden = PhysicsQuery.Raycast(eye, Vector3.Normalize(toCar), out var hit, toCar.Length(), 1 << Crumple.Content.ContentLayers.World);
        Assert.False(hidden, $"{what}, frame {frame}: {hit.Collider?.SceneObject.Name} stands between the camera and the car");
    }

    private CarController Arena(int view)
    {
        Preferences.SetInt("CameraIndex0", view);
        SceneManager.LoadSceneNow("Arena");
        Frames(3);
        return GameController.Instance!.PlayerCar1!;
    }

    private void Drive(CarController car, ScriptedCarControl driver, int frames, string what, Action? steer = null)
    {
        for (int f = 0; f < frames; f++)
        {
            car.CarControl = driver;
            steer?.Invoke();
            Frames(1);
            if (f > 20) AssertClear(car, what, f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Along_a_wall_and_backing_into_a_corner_the_view_stays_out_of_everything(int view)
    {
        var car = Arena(view);
        var driver = car.SceneObject.AddComponent<ScriptedCarControl>();
        const float wallFace = 119.25f;

        // Scrape along the east wall at town speed, the car's side a hand's width off it.
        car.RB.Position = new Vector3(wallFace - 1.1f, 0.3f, -70f);
        car.RB.Rotation = Quaternion.Identity;
        car.RB.Velocity = new Vector3(0f, 0f, 10f);
        driver.CruiseSpeed = 12f;
        Drive(car, driver, 260, "along the east wall", () =>
            driver.Horizontal = Math.Clamp((car.Transform.Position.X - (wallFace - 1.1f)) * -0.8f, -0.3f, 0.3f));

        // Back into the north-east corner and keep pushing into it.
        car.RB.Position = new Vector3(wallFace - 6f, 0.3f, wallFace - 7f);
        car.RB.Rotation = Rotations.AngleAxis(225f, Vector3.UnitY);
        car.RB.Velocity = Vector3.Zero;
        car.RB.AngularVelocity = Vector3.Zero;
        driver.CruiseSpeed = -1f;
        driver.Acceleration = 0f;
        driver.Horizontal = 0f;
        driver.BrakeReverse = 1f;
        Drive(car, driver, 360, "backing into the north-east corner");
        Assert.True(car.CurrentGear < 0, "the car is in reverse");
        Assert.True(Vector3.Distance(car.Transform.Position, new Vector3(wallFace, 0f, wallFace)) < 6.5f, $"the car backed into the corner ({car.Transform.Position})");
    }

    [Fact]
    public void In_the_crash_demo_the_crash_stays_on_screen_and_the_view_out_of_the_wall()
    {
        GameContent.Demo = "crash";
        var car = Arena(0);
        int crashFrame = -1;
        for (int f = 0; f < 1100 && (crashFrame < 0 || f < crashFrame + ArenaDemoDriver.BackOffFrames); f++)
        {
            Frames(1);
            if (crashFrame < 0 && car.Transform.Position.Z > 40f && car.CurrentSpeed < ArenaDemoDriver.CrashSpeed / 3.6f * 0.5f) crashFrame = f;
            if (crashFrame >= 0) AssertClear(car, "at the crash", f);
        }
        Assert.True(crashFrame > 0, "the demo car reached the wall");
    }
}
