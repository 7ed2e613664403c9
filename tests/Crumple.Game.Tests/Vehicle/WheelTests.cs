/*
 * Checks a single wheel through a whole car: slip and grip, brakes and steering, ground detection,
 * anti-roll bars, and damage up to the wheel falling off. Some tests set wheel fields and call one
 * method, so that nothing else recomputes them; others run physics steps of 0.02 s and read what
 * the wheel made of its contact. Wheel 0 is used as a front wheel and wheel 2 as a rear one. The
 * roll comparison builds two cars in one test and therefore resets the engine before each.
 */
using System.Numerics;
using Crumple.Content.Ground;
using Crumple.Content.Vehicles;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Vehicle;

public class WheelTests : GameTest
{
    /// <summary>
    /// Each step averages the stored slip with the size of the new one: 0.2 stored and −0.4
    /// measured give 0.3. Dividing by the extremum slip makes 1 the peak of the friction curve.
    /// </summary>
    [Fact]
    public void Slip_is_smoothed_with_the_previous_step_and_normalised_by_the_extremum()
    {
        var car = CarTestBed.Hatchback(c => c.Steer.TCS = 0f);
        car.Driver().Acceleration = 1f;
        var wheel = car.Wheels[0];
        Steps(20);
        for (int i = 0; i < 10; i++)
        {
            // Read before the step, which overwrites it.
            float previous = wheel.CurrentForwardSlip;
            Steps(1);
            var hit = wheel.GetHit;
            Assert.Equal((previous + MathF.Abs(hit.ForwardSlip)) * 0.5f, wheel.CurrentForwardSlip, 5);
            Assert.Equal(wheel.CurrentForwardSlip / wheel.WheelCollider.ForwardFriction.ExtremumSlip, wheel.ForwardSlipNormalized, 5);
            Assert.Equal(MathF.Max(wheel.ForwardSlipNormalized, wheel.SidewaysSlipNormalized), wheel.SlipNormalized, 5);
        }
    }

    /// <summary>
    /// The rows fit a side grip that is full up to a normalised slip of 1, falls evenly to 0.3 at 2
    /// and stays there; 1.5 is halfway, hence 0.65.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 0.65f)]
    [InlineData(2.5f, 0.3f)]
    public void Side_grip_falls_with_forward_slip_beyond_the_peak(float forwardSlipNormalized, float share)
    {
        var car = CarTestBed.Hatchback(driver: false);
        var wheel = car.Wheels[0];
        wheel.CurrentGroundConfig = GroundTypes.Dirt();
        // Set by hand with no step before ApplyStiffness, since a step would compute the slip and
        // the ground afresh.
        wheel.ForwardSlipNormalized = forwardSlipNormalized;
        wheel.ApplyStiffness();
        // Forward grip is the ground's stiffness alone; only the side grip takes the share, for
        // example 0.7 × 0.65 = 0.455.
        Assert.Equal(0.7f, wheel.WheelCollider.ForwardFriction.Stiffness, 5);
        Assert.Equal(0.7f * share, wheel.WheelCollider.SidewaysFriction.Stiffness, 5);
    }

    [Fact]
    public void The_ground_under_the_wheel_sets_its_grip_and_plain_objects_give_the_default()
    {
        var scene = SceneManager.CreateEmpty();
        CarTestBed.FlatGround(scene, new GroundConfig { Caption = "Ice", WheelStiffness = 0.2f }, new Vector3(0f, 0f, 0f), 20f);
        // A null config makes this a plain object, so the wheels on it must fall back to the
        // shared default instance with stiffness 1.
        CarTestBed.FlatGround(scene, null, new Vector3(0f, 0f, 40f), 20f);
        var car = CarTestBed.AddCar(scene, CarTemplates.Hatchback(), new Vector3(0f, 0.05f, 0f), driver: false);
        var other = CarTestBed.AddCar(scene, CarTemplates.Hatchback(), new Vector3(0f, 0.05f, 40f), driver: false);
        Steps(5);
        foreach (var wheel in car.Wheels)
        {
            Assert.Equal("Ice", wheel.CurrentGroundConfig!.Caption);
            Assert.Equal(0.2f, wheel.WheelCollider.ForwardFriction.Stiffness, 5);
        }
        foreach (var wheel in other.Wheels)
        {
            Assert.Same(GroundDetection.GetDefaultGroundConfig(), wheel.CurrentGroundConfig);
            Assert.Equal(1f, wheel.WheelCollider.ForwardFriction.Stiffness, 5);
        }
    }

    [Fact]
    public void Brakes_build_up_exponentially_and_release_at_once()
    {
        var car = CarTestBed.Hatchback(driver: false);
        var wheel = car.Wheels[0];
        wheel.MaxBrakeTorque = 1000f;
        Steps(2);
        wheel.SetBrakeTorque(1f);
        wheel.FixedUpdate();
        // Each update closes 4% of the gap to the target: 1000 × 0.04 = 40, then 4% of the
        // remaining 960 brings it to 78.4.
        Assert.Equal(40f, wheel.WheelCollider.BrakeTorque, 3);
        wheel.SetBrakeTorque(1f);
        wheel.FixedUpdate();
        Assert.Equal(40f + 960f * 0.04f, wheel.WheelCollider.BrakeTorque, 3);
        for (int i = 0; i < 200; i++)
        {
            wheel.SetBrakeTorque(1f);
            wheel.FixedUpdate();
        }
        // After 202 updates the gap is 1000 × 0.96^202, about 0.26, so the torque comes close to
        // the maximum without passing it.
        Assert.InRange(wheel.WheelCollider.BrakeTorque, 999f, 1000f);
        wheel.SetBrakeTorque(0f);
        wheel.FixedUpdate();
        // Exactly zero after a single update: the smoothing applies to building up, not to letting
        // go.
        Assert.Equal(0f, wheel.WheelCollider.BrakeTorque);
    }

    [Fact]
    public void Handbrake_replaces_the_foot_brake_and_steer_is_scaled_per_wheel()
    {
        var car = CarTestBed.Hatchback(driver: false);
        var front = car.Wheels[0];
        var rear = car.Wheels[2];
        front.SetBrakeTorque(1f);
        rear.SetBrakeTorque(0.5f);
        front.SetHandBrake(true);
        rear.SetHandBrake(true);
        // The handbrake overwrites the foot brake's target on both wheels: the front one drops
        // from full to nothing, the rear one rises from half to its maximum.
        Assert.Equal(0f, front.BrakeTarget);
        Assert.Equal(rear.MaxBrakeTorque, rear.BrakeTarget);

        front.SteerPercent = -0.5f;
        front.SetSteerAngle(20f);
        Assert.Equal(-10f, front.WheelCollider.SteerAngle);
        // The 3° is a marker: a wheel that does not steer must leave its collider's angle alone
        // rather than set it to 0.
        rear.WheelCollider.SteerAngle = 3f;
        rear.SetSteerAngle(20f);
        Assert.Equal(3f, rear.WheelCollider.SteerAngle);
        Assert.False(rear.IsSteeringWheel);
        // Even so tiny a share makes it a steering wheel, so the test for steering must not use a
        // tolerance.
        rear.SteerPercent = 1e-30f;
        Assert.True(rear.IsSteeringWheel);
    }

    [Fact]
    public void An_airborne_wheel_reads_no_slip_no_travel_default_ground_and_cools()
    {
        var car = CarTestBed.Hatchback(c => c.Steer.TCS = 0f);
        car.Driver().Acceleration = 1f;
        Steps(30);
        var wheel = car.Wheels[0];
        // Makes sure the suspension was in use, or the zero travel checked later would prove
        // nothing.
        Assert.True(wheel.SuspensionPos > 0f);
        wheel.CurrentGroundConfig = GroundTypes.Grass();
        car.RB.Position += new Vector3(0f, 20f, 0f);
        // This step lets the wheel lose contact before the temperature is set, so exactly the ten
        // steps that follow count as cooling.
        Steps(1);
        wheel.WheelTemperature = 0.5f;
        Steps(10);
        Assert.False(wheel.IsGrounded);
        // Averaging with zero would only halve the slip each step, so an exact zero shows that a
        // wheel in the air clears it outright.
        Assert.Equal(0f, wheel.CurrentForwardSlip);
        Assert.Equal(0f, wheel.SlipNormalized);
        Assert.Equal(0f, wheel.SuspensionPos);
        Assert.Equal(0f, wheel.SuspensionPosDiff);
        Assert.Same(GroundDetection.GetDefaultGroundConfig(), wheel.CurrentGroundConfig);
        // Cooling runs at 0.1 a second: ten steps of 0.02 s take off 0.02 and leave 0.48.
        Assert.Equal(0.5f - 10 * 0.1f * 0.02f, wheel.WheelTemperature, 4);
    }

    [Fact]
    public void Anti_roll_bars_reduce_body_roll_in_a_steady_turn()
    {
        float Roll(float bar)
        {
            // Clears the first car and its world away, so both runs start from the same state and
            // differ only in the bars.
            EngineStateReset();
            var car = CarTestBed.Hatchback(c => { foreach (var w in c.Wheels) w.AntiRollBar = bar; });
            var driver = car.Driver();
            driver.CruiseSpeed = 14f;
            driver.Horizontal = 0.6f;
            Steps(400);
            // Roll: how far the car's right axis tips out of the horizontal plane, degrees.
            return MathF.Asin(Math.Clamp(car.Transform.Right.Y, -1f, 1f)) * Scalar.Rad2Deg;
        }
        float free = Roll(0f);
        float stiff = Roll(1f);
        // Without a clear roll to begin with, the comparison below would pass or fail on noise.
        Assert.True(MathF.Abs(free) > 0.3f, $"roll without bars {free}");
        Assert.True(MathF.Abs(stiff) < MathF.Abs(free) * 0.9f, $"roll {free} without bars, {stiff} with");
        // The bars may lessen the lean but must not tip the car the other way.
        Assert.Equal(MathF.Sign(free), MathF.Sign(stiff));
    }

    [Fact]
    public void A_damaged_wheel_wobbles_and_a_dead_wheel_falls_off_as_a_free_body()
    {
        var car = CarTestBed.Hatchback(driver: false);
        Steps(20);
        var wheel = car.Wheels[0];
        var tyre = wheel.WheelView.GetChild(0);
        var before = tyre.LocalRotation;
        wheel.SetDamage(40f); // MaxDamage unlimited on wheels: 40 of 100 health
        // The wobble is 0.05° for each point of damage, so 40 points tilt the tyre by 2°. The
        // later total of 140 points gives 7°, measured from the same starting rotation.
        Assert.Equal(2f, Rotations.Angle(before, tyre.LocalRotation), 2);

        var view = wheel.WheelView;
        var worldBefore = view.Position;
        int deaths = 0;
        wheel.OnDeathAction += () => deaths++;
        wheel.SetDamage(100f);
        Assert.Equal(1, deaths);
        Assert.Equal(7f, Rotations.Angle(before, tyre.LocalRotation), 2); // the whole (unclamped) hit counts
        Assert.False(wheel.Enabled);
        Assert.False(wheel.WheelCollider.Enabled);
        // The view leaves the car's hierarchy but keeps its world position, so the wheel starts
        // falling from where it was mounted.
        Assert.Null(view.Parent);
        Assert.True((view.Position - worldBefore).Length() < 1e-4f);
        var body = view.SceneObject.GetComponent<RigidBody>();
        Assert.NotNull(body);
        Assert.Equal(wheel.WheelCollider.Mass, body!.Mass);
        Assert.True(tyre.SceneObject.GetComponent<MeshCollider>()!.Enabled);

        Steps(2);
        // The dead wheel reports no contact while its neighbour goes on working.
        Assert.False(wheel.IsGrounded);
        Assert.True(car.Wheels[1].IsGrounded);
        car.ResetVehicle();
        Assert.False(wheel.Enabled); // a reset does not revive it
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(0, 15f)]
    [InlineData(0, 30f)]
    [InlineData(3, 30f)]
    public void A_wheel_that_dies_while_driving_falls_clear_and_does_not_throw_the_car(int index, float speed)
    {
        var car = CarTestBed.Hatchback();
        Steps(20);
        // The body gets its speed at once and the driver is told to hold it, so 50 steps are
        // enough to settle before the height is taken.
        car.RB.Velocity = new Vector3(0f, 0f, speed);
        car.Driver().CruiseSpeed = speed;
        Steps(50);
        float height = car.RB.WorldCenterOfMass.Y;
        var wheel = car.Wheels[index];
        // Well beyond the wheel's 100 health, so it dies in this call and its view already has a
        // body on the next line.
        wheel.SetDamage(1000f);
        var fallen = wheel.WheelView.SceneObject.GetComponent<RigidBody>()!;
        car.Driver().CruiseSpeed = -1f;
        car.Driver().Acceleration = 0f;

        float highest = float.NegativeInfinity, fastestTurn = 0f;
        for (int i = 0; i < 150; i++)
        {
            // Peaks are taken after every step, because a short hop or spin would be gone by the
            // end of the 3 seconds.
            Steps(1);
            highest = MathF.Max(highest, car.RB.WorldCenterOfMass.Y);
            fastestTurn = MathF.Max(fastestTurn, car.RB.AngularVelocity.Length());
        }
        // Its corner drops onto the body; nothing hops, nothing spins it round.
        Assert.True(highest < height + 0.1f, $"rose from {height:F2} m to {highest:F2} m");
        Assert.True(fastestTurn < 2f, $"turned at {fastestTurn:F1} rad/s");
        // The wheel left the body's side and is on the ground (lying, or still rolling and hopping along), not under it.
        var local = car.Transform.InverseTransformPoint(fallen.Position);
        // Measured in the car's frame, since the car may have turned: beyond the half width means
        // the wheel is clear of the body's side.
        Assert.True(MathF.Abs(local.X) > car.Bounds.Extents.X, $"the wheel lies at {local} in the car's frame");
        Assert.True(fallen.Position.Y > 0f && fallen.Position.Y < 1.5f, $"wheel at {fallen.Position}, v {fallen.Velocity}, car at {car.RB.Position}");
    }

    private void EngineStateReset()
    {
        // Steps is static and needs no GameLoop instance, so a new car can be stepped straight
        // after this.
        Crumple.Engine.Hosting.EngineState.Reset();
    }
}
