/*
 * Checks how a vehicle controller reads its motion, resets, judges its visibility, measures its
 * bounds and senses the ground. Most tests take a driverless car from CarTestBed, while the bounds
 * test builds its own from boxes. Tests that call FixedUpdate directly see the velocity they just
 * set, without a physics step in between; the others advance with Steps (physics only) or Frames
 * (whole frames at 60 a second).
 */
using System.Numerics;
using Crumple.Content.Vehicles;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Vehicle;

public class VehicleControllerTests : GameTest
{
    /// <summary>
    /// The dead zone ends at a speed of 1, vertical speed included, which is why the pure fall
    /// still gets direction 1. Above it the direction goes with the angle: 45° gives 1, −90° and
    /// −180° give −1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0, 0f)]
    [InlineData(0f, 0f, 0.999f, 0, 0f)]
    [InlineData(0f, 0f, 1f, 1, 0f)]
    [InlineData(0f, 0f, -2f, -1, -180f)]
    [InlineData(5f, 0f, 5f, 1, 45f)]      // sliding toward the right
    [InlineData(-5f, 0f, 5f, 1, -45f)]
    [InlineData(-3f, 0f, 0f, -1, -90f)]   // exactly sideways counts as backwards
    [InlineData(0f, -6f, 0f, 1, 0f)]      // falling straight down: no horizontal angle
    public void Direction_and_sliding_angle_follow_the_velocity_in_the_car_frame(float vx, float vy, float vz, int direction, float angle)
    {
        // Turned 90° right: the car's forward is world +X, so rotate the case into world axes.
        var car = CarTestBed.Hatchback(driver: false);
        car.Transform.Rotation = Rotations.AngleAxis(90f, Vector3.UnitY);
        car.RB.Rotation = car.Transform.Rotation;
        // The case (5, 0, 5) becomes world (5, 0, −5), so a controller that skipped the change of
        // frame would report the wrong angle.
        car.RB.Velocity = Vector3.Transform(new Vector3(vx, vy, vz), car.Transform.Rotation);
        car.FixedUpdate();
        Assert.Equal(direction, car.VehicleDirection);
        Assert.Equal(angle, car.VelocityAngle, 2);
    }

    [Fact]
    public void Previous_velocity_angle_is_kept_one_step()
    {
        var car = CarTestBed.Hatchback(driver: false);
        car.RB.Velocity = new Vector3(5f, 0f, 5f);
        // The first update stores 45°; the second must move it to PrevVelocityAngle before it
        // computes the new 0°.
        car.FixedUpdate();
        car.RB.Velocity = new Vector3(0f, 0f, 5f);
        car.FixedUpdate();
        Assert.Equal(45f, car.PrevVelocityAngle, 2);
        Assert.Equal(0f, car.VelocityAngle, 2);
    }

    [Fact]
    public void Reset_puts_a_rolled_car_two_metres_up_level_with_its_heading_and_no_motion()
    {
        var car = CarTestBed.Hatchback(driver: false);
        Steps(5);
        // The right-hand factor acts first: a half roll about the car's long axis, then the 30°
        // heading, which the roll leaves intact.
        var onRoof = Rotations.AngleAxis(30f, Vector3.UnitY) * Rotations.AngleAxis(180f, Vector3.UnitZ);
        car.RB.Rotation = onRoof;
        car.RB.Velocity = new Vector3(3f, 1f, 2f);
        car.RB.AngularVelocity = new Vector3(1f, 2f, 0f);
        var before = car.RB.Position;
        int resets = 0;
        car.ResetVehicleAction += () => resets++;

        // No step follows the reset, so gravity cannot blur the exact zero velocities and the 2 m
        // lift checked below.
        car.ResetVehicle();

        Assert.Equal(1, resets);
        Assert.Equal(Vector3.Zero, car.RB.Velocity);
        Assert.Equal(Vector3.Zero, car.RB.AngularVelocity);
        Assert.Equal(before.Y + 2f, car.RB.Position.Y, 3);
        Assert.True(Rotations.Angle(Rotations.AngleAxis(30f, Vector3.UnitY), car.RB.Rotation) < 0.01f);
        Assert.Equal(0, car.CurrentGear);
        Assert.Equal(car.MinRPM, car.EngineRPM);
    }

    [Fact]
    public void Visibility_starts_false_for_half_a_second_then_follows_the_renderers()
    {
        var car = CarTestBed.Hatchback(driver: false);
        // A last-drawn frame this far ahead keeps the renderer counting as drawn for as long as
        // the test runs, so only the start delay can hold visibility back.
        car.BaseViews[0].LastDrawnFrame = long.MaxValue;
        Assert.False(car.VehicleIsVisible);
        Frames(20); // 1/3 s
        Assert.False(car.VehicleIsVisible);
        Frames(20);
        Assert.True(car.VehicleIsVisible);
    }

    [Fact]
    public void Without_base_views_the_first_of_the_largest_renderers_is_used_and_bounds_cover_all()
    {
        var scene = SceneManager.CreateEmpty();
        var root = new SceneObject("Box car");
        root.Transform.LocalPosition = new Vector3(10f, 5f, 0f);
        root.Transform.LocalRotation = Rotations.AngleAxis(90f, Vector3.UnitY);
        root.AddComponent<RigidBody>().UseGravity = false;
        MeshRenderer AddView(string name, Vector3 position, Vector3 size)
        {
            var o = new SceneObject(name, root.Transform);
            o.Transform.LocalPosition = position;
            o.AddComponent<MeshFilter>().Mesh = CarMeshes.Box(name, size);
            return o.AddComponent<MeshRenderer>();
        }
        AddView("small", new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));
        // Both big boxes have a volume of 6 against 1 for the small one, so the tie must go to the
        // one added first.
        var first = AddView("big A", new Vector3(0f, 0f, 2f), new Vector3(2f, 1f, 3f));
        AddView("big B", new Vector3(0f, 0f, -2f), new Vector3(2f, 1f, 3f));
        var vehicle = root.AddComponent<VehicleController>();
        scene.Add(root);

        Assert.Same(first, Assert.Single(vehicle.BaseViews));
        // Along the car: from −3.5 to 3.5 (7 m); across: 2 m; height 1 m; centre on the root.
        Assert.Equal(7f, vehicle.Size, 3);
        // World axes would swap X and Z here because the root is turned 90°, so these extents
        // prove that the measuring is done in the car's own frame.
        Assert.Equal(new Vector3(1f, 0.5f, 3.5f), vehicle.Bounds.Extents);
        Assert.True(vehicle.Bounds.Center.Length() < 1e-4f);
        Assert.True(Rotations.Angle(Rotations.AngleAxis(90f, Vector3.UnitY), root.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_car_in_the_air_is_not_grounded_and_one_on_the_ground_is()
    {
        var car = CarTestBed.Hatchback(driver: false);
        Steps(30);
        Assert.True(car.VehicleIsGrounded);
        // Two steps of falling are far too short to cover 5 m, so the car is still in the air when
        // it is checked.
        car.RB.Position += new Vector3(0f, 5f, 0f);
        Steps(2);
        Assert.False(car.VehicleIsGrounded);
    }
}
