/*
 * Drops, stacks and launches the shipped cars and checks that they settle on their wheels without
 * gaining height. Place positions a car by the lowest corner of its rotated bounds, so a drop
 * height means clearance whatever the pose. The tests then step the simulation one step at a time,
 * tracking the height of the centre of mass, and judge the peaks and the final state.
 * GroundedWheels and Upright supply the checks on how a car ends up.
 */
using System.Numerics;
using Crumple.Content.Ground;
using Crumple.Content.Vehicles;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Vehicle;

/// <summary>
/// The shipped cars dropped, stacked and flown off a ramp: landings take energy out, never put it in, and the car
/// ends on its wheels.
/// </summary>
public class LandingTests : GameTest
{
    /// <summary>
    /// Seconds per simulation step; the timed loops call Steps(1) once per increment, so it has to
    /// match the simulation's own step.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Two cars, three poses and five heights give 30 cases. The pose texts are also the keys that
    /// Pose matches, so both places must change together: an unknown text quietly means level.
    /// </summary>
    public static TheoryData<string, string, float> Drops()
    {
        var data = new TheoryData<string, string, float>();
        foreach (var car in new[] { CarTemplates.HatchbackName, CarTemplates.CoupeName })
            foreach (var pose in new[] { "level", "nose down 45°", "on one side 45°" })
                foreach (float height in new[] { 0.25f, 0.5f, 1f, 2f, 3f })
                    data.Add(car, pose, height);
        return data;
    }

    internal static CarController Shipped(string name) => name == CarTemplates.CoupeName ? ShippedCars.Coupe() : ShippedCars.Hatchback();

    private static Quaternion Pose(string pose) => pose switch
    {
        "nose down 45°" => Rotations.AngleAxis(45f, Vector3.UnitX),
        "on one side 45°" => Rotations.AngleAxis(45f, Vector3.UnitZ),
        _ => Quaternion.Identity,
    };

    /// <summary>Puts the car in the scene so that the lowest corner of its bounds is <paramref name="height"/> above y = 0.</summary>
    internal static CarController Place(Scene scene, CarController car, Vector3 at, Quaternion rotation, float height)
    {
        // The rotation is set before the car is added, while the height has to wait until adding
        // it has measured the bounds.
        car.Transform.LocalRotation = rotation;
        scene.Add(car.SceneObject); // measures the bounds
        var b = car.Bounds;
        float lowest = float.PositiveInfinity;
        // The three low bits of i choose the signs of x, y and z, which visits all eight corners:
        // i = 5 gives (1, -1, 1). Corners are rotated because a tilted car's lowest point is not
        // on its underside.
        for (int i = 0; i < 8; i++)
        {
            var corner = b.Center + new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f) * b.Extents;
            lowest = MathF.Min(lowest, Vector3.Transform(corner, rotation).Y);
        }
        // Lifts the car by the gap between the wanted and the actual lowest point: a lowest corner
        // at -0.2 and a height of 1 put the car 1.2 m above the given point.
        car.Transform.LocalPosition = at + new Vector3(0f, height - lowest, 0f);
        return car;
    }

    internal static int GroundedWheels(CarController car)
    {
        int n = 0;
        foreach (var w in car.Wheels) if (w.IsGrounded) n++;
        return n;
    }

    /// <summary>
    /// The car's up axis may lean about 18° from vertical, as cos 18° ≈ 0.95.
    /// </summary>
    internal static bool Upright(CarController car) => Vector3.Transform(Vector3.UnitY, car.RB.Rotation).Y > 0.95f;

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_dropped_car_lands_without_a_bounce_and_stands_on_four_wheels_within_3_s(string carName, string pose, float height)
    {
        var scene = SceneManager.CreateEmpty("Drop");
        CarTestBed.FlatGround(scene, GroundTypes.Asphalt());
        var car = Place(scene, Shipped(carName), Vector3.Zero, Pose(pose), height);
        Steps(1);
        float release = car.RB.WorldCenterOfMass.Y;

        bool touched = false;
        float highest = float.NegativeInfinity, lowest = float.PositiveInfinity, reboundPeak = float.NegativeInfinity;
        for (float t = Step; t <= 3f; t += Step)
        {
            Steps(1);
            float y = car.RB.WorldCenterOfMass.Y;
            // Stays true after the first contact, so a later hop is still measured as part of the
            // landing.
            touched |= car.VehicleIsGrounded;
            if (!touched) continue;
            highest = MathF.Max(highest, y);
            // A new low restarts the rebound peak, so only the rise after the deepest point
            // counts. Heights of 0.5, 0.3, 0.4, 0.2, 0.35 end with a low of 0.2 and a peak of
            // 0.35, not 0.5.
            if (y < lowest) lowest = reboundPeak = y;
            else reboundPeak = MathF.Max(reboundPeak, y);
        }

        // The height at the end of the 3 s serves as the rest height, which the stillness check
        // further down backs up.
        float rest = car.RB.WorldCenterOfMass.Y;
        Assert.True(touched, "never landed");
        Assert.True(highest <= release + 0.01f, $"rose to {highest:F2} m after the first touch, released at {release:F2} m");
        Assert.True(reboundPeak - rest < 0.3f, $"bounced {reboundPeak - rest:F2} m above its rest height");
        Assert.Equal(4, GroundedWheels(car));
        Assert.True(Upright(car), $"up axis {Vector3.Transform(Vector3.UnitY, car.RB.Rotation)}");
        // Settled on its springs (a car that landed nose first may still roll on its free wheels).
        Assert.True(MathF.Abs(car.RB.Velocity.Y) < 0.05f && car.RB.AngularVelocity.Length() < 0.1f,
            $"still moving: v {car.RB.Velocity}, ω {car.RB.AngularVelocity}");
    }

    [Fact]
    public void Three_cars_dropped_as_a_stack_come_to_rest()
    {
        var scene = SceneManager.CreateEmpty("Stack");
        CarTestBed.FlatGround(scene, GroundTypes.Asphalt());
        var cars = new List<CarController>();
        // Clearances of 0.3, 2.0 and 3.7 m, with the coupé between two hatchbacks, all released at
        // the same moment.
        for (int i = 0; i < 3; i++)
        {
            var car = Shipped(i == 1 ? CarTemplates.CoupeName : CarTemplates.HatchbackName);
            // Parked: the handbrake holds each car once it is down, as it would a real one.
            car.SceneObject.AddComponent<ScriptedCarControl>().HandBrake = true;
            cars.Add(Place(scene, car, Vector3.Zero, Quaternion.Identity, 0.3f + 1.7f * i));
        }

        float peak = 0f;
        for (int i = 0; i < 15 * 50; i++)
        {
            Steps(1);
            foreach (var car in cars) peak = MathF.Max(peak, car.RB.WorldCenterOfMass.Y);
        }
        // The limit is the top car's starting clearance plus 1.5 m: 0.3 + 3.4 + 1.5 = 5.2 m. Cars
        // pushed apart violently by the contacts would exceed it.
        Assert.True(peak < 0.3f + 1.7f * 2f + 1.5f, $"a car rose to {peak:F1} m");
        foreach (var car in cars)
        {
            var p = car.RB.Position;
            Assert.True(car.RB.Velocity.Length() < 0.1f && car.RB.AngularVelocity.Length() < 0.1f,
                $"{car.SceneObject.Name} at {p} still moves: v {car.RB.Velocity}, ω {car.RB.AngularVelocity}");
            // The cars may slide off one another, but must stay within 8 m of the drop point,
            // measured horizontally.
            Assert.True(new Vector2(p.X, p.Z).Length() < 8f, $"{car.SceneObject.Name} ended at {p}");
        }
    }

    /// <summary>A 12° ramp whose top edge stands <paramref name="lip"/> m above flat ground, ending in the air.</summary>
    private static void Ramp(Scene scene, float lip)
    {
        const float angle = 12f, thickness = 1f;
        // The slope length that reaches the lip height: 1.5 m at 12° needs about 7.2 m, which puts
        // the edge near z = 7.1.
        float length = lip / MathF.Sin(angle * Scalar.Deg2Rad);
        var rotation = Rotations.AngleAxis(-angle, Vector3.UnitX);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var along = Vector3.Transform(Vector3.UnitZ, rotation);
        var ramp = new SceneObject("Ramp");
        // Places the box by its top surface, which starts at the world origin: half the length
        // along the slope, then half the thickness down from it.
        ramp.Transform.LocalPosition = along * (length * 0.5f) - up * (thickness * 0.5f);
        ramp.Transform.LocalRotation = rotation;
        ramp.AddComponent<BoxCollider>().Size = new Vector3(8f, thickness, length);
        ramp.AddComponent<ObjectGroundEntity>().GroundConfig = GroundTypes.Asphalt();
        scene.Add(ramp);
    }

    [Theory]
    [InlineData(CarTemplates.HatchbackName, 40f)]
    [InlineData(CarTemplates.HatchbackName, 70f)]
    [InlineData(CarTemplates.HatchbackName, 100f)]
    [InlineData(CarTemplates.CoupeName, 70f)]
    [InlineData(CarTemplates.CoupeName, 120f)]
    public void A_car_flying_off_a_ramp_lands_on_its_wheels_and_drives_on(string carName, float kmh)
    {
        var scene = SceneManager.CreateEmpty("Ramp");
        // The ground is centred at z = 200 and spans -200 to 600, enough for 8 s at 120 km/h, or
        // about 267 m.
        CarTestBed.FlatGround(scene, GroundTypes.Asphalt(), new Vector3(0f, 0f, 200f), 800f);
        Ramp(scene, 1.5f);
        var car = Place(scene, Shipped(carName), new Vector3(0f, 0f, -5f), Quaternion.Identity, 0.05f);
        Steps(1);
        // Launched at speed (rolling wheels) and held there: the test is the landing, not the run-up.
        car.RB.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        var driver = car.SceneObject.AddComponent<ScriptedCarControl>();
        driver.CruiseSpeed = kmh / 3.6f;

        bool airborne = false, landed = false;
        float apex = float.NegativeInfinity, afterLanding = float.NegativeInfinity, landedAt = 0f;
        for (float t = 0f; t < 8f; t += Step)
        {
            Steps(1);
            float y = car.RB.WorldCenterOfMass.Y;
            // Only counts past z = 2, when the car is on the ramp, so a light moment during the
            // run-up is not taken for the flight.
            if (!airborne && car.Transform.Position.Z > 2f && !car.VehicleIsGrounded) airborne = true;
            if (airborne && !landed)
            {
                apex = MathF.Max(apex, y);
                // The ramp ends before z = 8, so a wheel brushing its edge does not count as the
                // landing. The touchdown step itself still belongs to the flight's apex.
                if (car.VehicleIsGrounded && car.Transform.Position.Z > 8f)
                {
                    landed = true;
                    landedAt = t;
                }
            }
            else if (landed)
            {
                afterLanding = MathF.Max(afterLanding, y);
                // Three seconds after touchdown are enough to catch a bounce and to let the car
                // settle for the wheel and upright checks.
                if (t > landedAt + 3f) break;
            }
        }
        Assert.True(airborne && landed, "the car should fly off the ramp and land");
        Assert.True(afterLanding < apex, $"rose to {afterLanding:F2} m after landing, flight apex {apex:F2} m");
        Assert.True(afterLanding < 1.2f, $"bounced to {afterLanding:F2} m");
        Assert.Equal(4, GroundedWheels(car));
        Assert.True(Upright(car));
        // The car must keep more than 60% of its launch speed, so a run at 100 km/h has to end
        // above 60 km/h.
        Assert.True(car.CurrentSpeed > kmh / 3.6f * 0.6f, $"drives on at {car.CurrentSpeed * 3.6f:F0} km/h");
    }
}
