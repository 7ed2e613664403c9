/*
 * Crashes a complete equipped car into a wall by stepping the game, rather than by calling the
 * damage code directly. Build makes a fresh scene and returns a Rig that pairs live components
 * with vertex copies taken before the impact. The tests then set speeds on the body or the
 * scripted driver, step frames through the hit, and judge the outcome from vertex movement, part
 * health and the car's pose. Order matters: the copies must be taken before the launch, and the
 * assertions need the frames that follow the hit.
 */
using System.Numerics;
using Crumple.Content.Damage;
using Crumple.Content.Scenes;
using Crumple.Content.Vehicles;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Damage;

/// <summary>The equipped reference hatchback driven head-on into a wall on the test ground.</summary>
public class DeformationCrashTests : GameTest
{
    /// <summary>
    /// Near face of the wall: the box is 1 m deep and centred at z = 30.5, so it spans z = 30 to
    /// 31.
    /// </summary>
    private const float WallZ = 30f;

    private sealed class Rig
    {
        public CarController Car = null!;
        public VehicleDamageController Damage = null!;
        public ScriptedCarControl Driver = null!;
        public Mesh BodyMesh = null!;
        public Vector3[] BodyBefore = [];
        public MeshCollider Hull = null!;
        public Vector3[] HullBefore = [];
        public DamageableObject Engine = null!;
        public GlassDO Windscreen = null!;
        public DashboardInsideCar Dashboard = null!;
    }

    private Rig Build()
    {
        SceneManager.CreateEmpty();
        var scene = SceneManager.ActiveScene!;
        TestGroundScene.Build(scene, withCar: false);
        var wall = new SceneObject("Crash wall");
        wall.Transform.LocalPosition = new Vector3(0f, 1.5f, WallZ + 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(12f, 3f, 1f);
        scene.Add(wall);

        var car = CarTemplates.Hatchback();
        var rig = new Rig { Car = car, Damage = CarDamageContent.Equip(car) };
        rig.Driver = car.SceneObject.AddComponent<ScriptedCarControl>();
        // Starts 12 m short of the wall at z = 18, facing +Z, so a positive Z velocity drives it
        // in nose first.
        car.Transform.LocalPosition = new Vector3(0f, 0.1f, WallZ - 12f);
        scene.Add(car.SceneObject);
        Frames(2);
        var t = car.Transform;
        rig.BodyMesh = t.Find(CarDamageContent.BodyName)!.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        // Cloned because the dents are later read from this same mesh; keeping only a reference
        // could compare the array with itself and find no movement.
        rig.BodyBefore = (Vector3[])rig.BodyMesh.Vertices.Clone();
        rig.Hull = t.Find(CarDamageContent.BodyColliderName)!.SceneObject.GetComponent<MeshCollider>()!;
        rig.HullBefore = (Vector3[])rig.Hull.Mesh!.Vertices.Clone();
        rig.Engine = car.EngineDamageableObject!;
        rig.Windscreen = car.SceneObject.GetComponentsInChildren<GlassDO>().Single(g => g.SceneObject.Name == "Windscreen");
        rig.Dashboard = car.SceneObject.GetComponentInChildren<DashboardInsideCar>()!;
        return rig;
    }

    /// <summary>Lets the car settle, then sends it at the wall at <paramref name="speed"/> and runs until it stopped.</summary>
    private void CrashAt(Rig rig, float speed)
    {
        Frames(60);
        rig.Car.RB.Velocity = new Vector3(0f, 0f, speed);
        rig.Driver.CruiseSpeed = speed;
        // Ends when the car's origin is 3 m from the wall (z = 27), or after 120 frames so that a
        // stalled car cannot hang the test. From z = 18 that is 9 m, about 0.2 s at 45 m/s.
        for (int i = 0; i < 120 && rig.Car.Transform.Position.Z < WallZ - 3f; i++) Frames(1);
        rig.Driver.CruiseSpeed = -1f;
        rig.Driver.Acceleration = 0f;
        Frames(90);
    }

    /// <summary>
    /// Picks vertices by where they started, so one pushed out of the zone by the hit still counts.
    /// Both arrays must keep the same vertex order, and the result is 0 when no vertex matches.
    /// </summary>
    private static float MaxDent(Vector3[] before, Vector3[] after, Func<Vector3, bool> where)
    {
        float max = 0f;
        for (int i = 0; i < before.Length; i++)
            if (where(before[i])) max = MathF.Max(max, Vector3.Distance(before[i], after[i]));
        return max;
    }

    [Fact]
    public void Head_on_at_20_dents_the_front_damages_the_engine_and_rebuilds_the_hull()
    {
        var rig = Build();
        Assert.InRange(rig.BodyMesh.VertexCount, 3000, 12000);
        Frames(60);
        rig.Car.RB.Velocity = new Vector3(0f, 0f, 20f);
        rig.Driver.CruiseSpeed = 20f;
        Frames(6);
        // 20 m/s on a 61 m/s dial: 30 + 210 · 20 / 61.
        float needle = Crumple.Engine.Mathematics.Rotations.Angle(Quaternion.Identity, rig.Dashboard.SpeedArrow!.LocalRotation);
        // Accepts 18 to 21 m/s, which is about 92.0 to 102.3 degrees around the exact 98.9,
        // because the car's speed may drift during the six frames.
        Assert.InRange(needle, 30f + 210f * 18f / 61f, 30f + 210f * 21f / 61f);
        for (int i = 0; i < 120 && rig.Car.Transform.Position.Z < WallZ - 3f; i++) Frames(1);
        rig.Driver.CruiseSpeed = -1f;
        rig.Driver.Acceleration = 0f;
        Frames(90);

        float length = rig.BodyMesh.Bounds.Size.Z;
        // With a body 4 m long, the front zone is z > 1.2 and the rear zone z < -1.2; the middle
        // is left unjudged.
        float frontDent = MaxDent(rig.BodyBefore, rig.BodyMesh.Vertices, v => v.Z > length * 0.3f);
        float rearDent = MaxDent(rig.BodyBefore, rig.BodyMesh.Vertices, v => v.Z < -length * 0.3f);
        Assert.True(frontDent > 0.03f, $"front dent {frontDent}");
        Assert.True(rearDent < 0.005f, $"rear dent {rearDent}");
        Assert.True(rig.Engine.Health < 100f, $"engine {rig.Engine.Health}");
        Assert.False(rig.Windscreen.IsDead);
        // Reads the mesh through the collider again, because the first hull upload gives the
        // collider a private copy and a mesh kept from Build would stay undented.
        Assert.True(MaxDent(rig.HullBefore, rig.Hull.Mesh!.Vertices, v => v.Z > 0f) > 0.01f);
        Assert.True(rig.Car.Transform.Position.Z < WallZ - 1f);
        Assert.All(rig.Car.Wheels, w => Assert.False(w.IsDead));
    }

    [Fact]
    public void A_much_faster_hit_breaks_the_windscreen()
    {
        var rig = Build();
        CrashAt(rig, 45f);
        Assert.True(rig.Windscreen.IsDead, $"windscreen {rig.Windscreen.Health}, engine {rig.Engine.Health}");
        Assert.True(rig.Engine.Health < 80f);
    }

    [Fact]
    public void A_head_on_hit_leaves_the_car_on_its_wheels_and_drivable()
    {
        var rig = Build();
        // Replaces the start position from Build with z = -60. No velocity is set here, so the
        // driver alone must bring the car up to speed.
        rig.Car.Transform.Position = new Vector3(0f, 0.1f, WallZ - 90f); // a run-up long enough to reach 20 m/s
        Frames(30);
        rig.Driver.CruiseSpeed = 20f;
        float highest = 0f, leastUp = 1f;
        // Tracks the extremes on every frame, since a car that flew up or rolled and then landed
        // upright would pass a check made only at the end.
        for (int i = 0; i < 600; i++)
        {
            Frames(1);
            highest = MathF.Max(highest, rig.Car.RB.Position.Y);
            // The Y part of the car's up vector is the cosine of its tilt: 1 is level, and the 0.9
            // limit allows about 26 degrees.
            leastUp = MathF.Min(leastUp, Vector3.Transform(Vector3.UnitY, rig.Car.RB.Rotation).Y);
        }
        // Engine damage proves that the impact happened; without it the height and tilt limits
        // would also hold for a car that never arrived.
        Assert.True(rig.Engine.Health < 100f, "the car never reached the wall");
        // A wall hit dents; it must not throw the car over the wall or onto its roof.
        Assert.True(highest < 0.5f, $"the car rose to {highest} m");
        Assert.True(leastUp > 0.9f, $"the car tipped to up.y = {leastUp}");

        rig.Driver.CruiseSpeed = -1f;
        rig.Driver.Acceleration = 0f;
        rig.Driver.BrakeReverse = 1f; // reverse away from the wall
        float z = rig.Car.RB.Position.Z;
        Frames(240);
        Assert.True(rig.Car.RB.Position.Z < z - 3f, $"reversed from {z} to {rig.Car.RB.Position.Z}");
    }
}
