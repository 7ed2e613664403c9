using System.Numerics;
using Crumple.Content.Vehicles;
using Crumple.Engine.Hosting;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;

namespace Crumple.Game.Tests.AI;

/// <summary>
/// Cars with computer drivers for rule tests. A floating car has no gravity and no ground under it: the test sets
/// its velocity before every step, so the driver sees exactly the speed and heading the case asks for.
/// </summary>
internal static class DriverBed
{
    /// <summary>Rays of the test drivers see layer 0, where the test's cars and obstacles live.</summary>
    public const int ObstacleMask = 1 << 0;

    public static RaceAIConfigAsset RaceAsset(Action<RaceAIConfigAsset>? edit = null)
    {
        var asset = new RaceAIConfigAsset { Name = "Race test" };
        asset.RaceAIConfig.ObstacleHitMask = ObstacleMask;
        edit?.Invoke(asset);
        return asset;
    }

    public static DriftAIConfigAsset DriftAsset()
    {
        var asset = new DriftAIConfigAsset { Name = "Drift test" };
        asset.DriftAIConfig.ObstacleHitMask = ObstacleMask;
        return asset;
    }

    /// <summary>A hatchback at <paramref name="position"/> facing <paramref name="yaw"/> degrees from +Z, driven by a new <typeparamref name="T"/>.</summary>
    public static T Car<T>(Scene scene, Vector3 position, float yaw = 0f, BaseAIConfigAsset? asset = null, bool floating = false,
        string name = "AI car") where T : BaseAIControl, new()
    {
        var car = CarTemplates.Hatchback();
        var root = car.SceneObject;
        root.Name = name;
        root.Transform.SetLocalPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        if (floating) car.GetComponent<RigidBody>()!.UseGravity = false;
        var driver = root.AddComponent<T>();
        driver.AIConfigAsset = asset;
        scene.Add(root);
        return driver;
    }

    /// <summary>Runs <paramref name="steps"/> fixed steps holding the car at <paramref name="velocity"/> (world).</summary>
    public static void Hold(BaseAIControl driver, Vector3 velocity, int steps = 1)
    {
        var body = driver.Car?.RB ?? driver.GetComponent<RigidBody>()!;
        for (int i = 0; i < steps; i++)
        {
            body.Velocity = velocity;
            body.AngularVelocity = Vector3.Zero;
            GameLoop.StepFixed();
        }
    }

    /// <summary>Velocity of <paramref name="speed"/> m/s along a heading of <paramref name="yaw"/> degrees from +Z (positive toward +X).</summary>
    public static Vector3 Along(float yaw, float speed) =>
        new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f)) * speed;

    /// <summary>A box obstacle on layer 0; with <paramref name="mass"/> > 0 it has a floating rigid body.</summary>
    public static SceneObject Box(Scene scene, Vector3 position, Vector3 size, float mass = 0f)
    {
        var o = new SceneObject("Obstacle");
        o.Transform.LocalPosition = position;
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Cube(size);
        o.AddComponent<MeshRenderer>();
        if (mass > 0f)
        {
            var body = o.AddComponent<RigidBody>();
            body.Mass = mass;
            body.UseGravity = false;
        }
        scene.Add(o);
        return o;
    }
}
