using System.Numerics;
using Crumple.Content.Scenes;
using Crumple.Content.Vehicles;
using Crumple.Engine.Hosting;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;
using Crumple.Game.Vehicle;
using Cue = Crumple.Game.Tests.Determinism.ScriptedDrive.Cue;

namespace Crumple.Game.Tests.Determinism;

/// <summary>
/// The same seed and the same inputs give the same game to the bit: two shipped cars on the test ground, driven by
/// scripts through a crash into a wall and into each other, then reversing, turning and boosting away, for 2000
/// physics steps (40 s). The state hash at the end (every body's pose and velocity, wheel spin, engine and gear,
/// part health, every dented vertex and the random generator) is pinned. Replays rely on this.
/// </summary>
/// <remarks>
/// When the simulation changes on purpose (a tyre model, a tuning, a damage rule), the pin changes with it: run
/// this test, and the failure message gives the new hash to put in <see cref="PinnedHash"/>, on that line alone.
/// A pin that changes without such a reason is a fault to find, not to renew.
/// </remarks>
public class DeterminismTests : GameTest
{
    /// <summary>The state hash after <see cref="StepCount"/> physics steps of the drive below.</summary>
    private const ulong PinnedHash = 0xB117827B21C84FF2UL;

    private const int Seed = 20240611;
    private const int StepCount = 2000;
    private const float WallZ = 30f;

    // The hatchback runs at the wall and hits it head-on; the coupe follows a little to the right, runs into the
    // hatchback's tail, and both reverse, turn and leave on boost.
    private static readonly Cue[] Hatchback =
    [
        new(0, 0f, 0f, 0f, HandBrake: true),
        new(40, 1f, 0f, 0f),
        new(520, 0f, 0f, 0f),
        new(700, 0f, 1f, 0f),
        new(1000, 0f, 1f, -1f),
        new(1250, 1f, 0f, 0.6f, Boost: true),
        new(1700, 0f, 0f, 0f, HandBrake: true),
    ];

    private static readonly Cue[] Coupe =
    [
        new(0, 0f, 0f, 0f, HandBrake: true),
        new(150, 1f, 0f, 0f),
        new(430, 0.8f, 0f, 0f),
        new(650, 0f, 0.5f, 0f),
        new(900, 0f, 1f, 0.8f),
        new(1150, 0.7f, 0f, -0.4f),
        new(1500, 0.8f, 0f, 0.5f, Boost: true),
        new(1750, 0f, 1f, 0f),
    ];

    [Fact]
    public void The_scripted_crash_hashes_to_the_pinned_state_every_run()
    {
        ulong first = Drive(Hatchback, Coupe);
        // A second run in the same process starts from the clean engine the base gives every test: any state the
        // first run left behind (caches, the random generator, pools) would show here.
        ulong second = Drive(Hatchback, Coupe);
        Assert.True(first == second, $"Two runs of the same drive differ: 0x{first:X16} then 0x{second:X16}.");
        Assert.True(first == PinnedHash,
            $"The drive hashes to 0x{first:X16}, not the pinned 0x{PinnedHash:X16}. If the simulation changed on purpose, " +
            $"set PinnedHash = 0x{first:X16}UL in {nameof(DeterminismTests)}.");
    }

    [Fact]
    public void Changing_one_input_of_the_drive_changes_the_hash()
    {
        var coupe = (Cue[])Coupe.Clone();
        coupe[2] = coupe[2] with { Throttle = 0.79f };
        ulong changed = Drive(Hatchback, coupe);
        Assert.NotEqual(PinnedHash, changed);
        Assert.NotEqual(Drive(Hatchback, Coupe), changed);
    }

    private ulong Drive(Cue[] hatchbackCues, Cue[] coupeCues)
    {
        EngineState.Reset();
        GameRandom.Seed(Seed);
        SceneManager.CreateEmpty("Determinism");
        var scene = SceneManager.ActiveScene!;
        TestGroundScene.Build(scene, withCar: false);
        var wall = new SceneObject("Crash wall");
        wall.Transform.LocalPosition = new Vector3(0f, 1.5f, WallZ + 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(14f, 3f, 1f);
        scene.Add(wall);

        var hatchback = AddCar(scene, ShippedCars.Hatchback(), new Vector3(0f, 0.1f, WallZ - 70f), hatchbackCues);
        var coupe = AddCar(scene, ShippedCars.Coupe(), new Vector3(1.2f, 0.1f, WallZ - 95f), coupeCues);

        // A loop of its own: the frame clock and the step accumulator start from zero every run.
        using var platform = new HeadlessPlatform(1.0 / 60.0);
        var loop = new GameLoop(platform);
        var physics = PhysicsWorld.Instance;
        while (physics.StepIndex < StepCount) loop.RunFrame();

        // The drive must really crash, or the hash pins a quiet run that proves little.
        Assert.True(hatchback.EngineDamageableObject!.Health < 100f, "the hatchback never hit anything");
        Assert.True(coupe.EngineDamageableObject!.Health < 100f, "the coupe never hit anything");
        return Hash(scene).Value;
    }

    private static CarController AddCar(Scene scene, CarController car, Vector3 position, Cue[] cues)
    {
        car.Transform.LocalPosition = position;
        car.SceneObject.AddComponent<ScriptedDrive>().Cues = cues;
        scene.Add(car.SceneObject);
        return car;
    }

    private static StateHash Hash(Scene scene)
    {
        var h = new StateHash().Add(PhysicsWorld.Instance.StepIndex);
        var (s0, s1, s2, s3) = GameRandom.SaveState();
        h.Add(s0).Add(s1).Add(s2).Add(s3);
        foreach (var rb in SceneObject.FindObjectsByType<RigidBody>(includeInactive: true))
            h.Add(rb.Position).Add(rb.Rotation).Add(rb.Velocity).Add(rb.AngularVelocity);
        foreach (var w in SceneObject.FindObjectsByType<WheelCollider>(includeInactive: true))
            h.Add(w.Rpm).Add(w.Transform.Position);
        foreach (var car in SceneObject.FindObjectsByType<CarController>(includeInactive: true))
            h.Add(car.EngineRPM).Add(car.CurrentGear).Add(car.CurrentSpeed);
        foreach (var part in SceneObject.FindObjectsByType<DamageableObject>(includeInactive: true))
            h.Add(part.Health);
        foreach (var filter in SceneObject.FindObjectsByType<MeshFilter>(includeInactive: true))
            if (filter.Mesh is { } mesh && filter.GetComponentInParent<VehicleDamageController>() is not null)
                h.Add(mesh.Vertices);
        return h;
    }
}
