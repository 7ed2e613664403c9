/*
 * Tests the driving aids by setting up a state and calling the car's FixedUpdate directly, then
 * reading brake targets, steering angle or yaw rate. Parked supplies a settled car, SetSlip writes
 * the wheel slips, and Run repeats the call while holding the car's motion constant. Because the
 * solver does not run between these calls, the values set by hand are still there when the car
 * reads them.
 */
using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Vehicle;

/// <summary>Car steps run directly (no physics step in between) with the wheel slips and body motion set by hand.</summary>
public class CarAssistTests : GameTest
{
    private static CarController Parked(Action<CarController>? edit = null)
    {
        var car = CarTestBed.Hatchback(edit);
        // Long enough for the engine to settle at idle (gear 1 drops to neutral while below idle).
        Steps(100);
        return car;
    }

    /// <summary>
    /// Takes the slips in wheel order and needs at least as many values as the car has wheels; with
    /// fewer, the index runs out of range.
    /// </summary>
    private static void SetSlip(CarController car, params float[] forwardSlipNormalized)
    {
        for (int i = 0; i < car.Wheels.Length; i++) car.Wheels[i].ForwardSlipNormalized = forwardSlipNormalized[i];
    }

    /// <summary>
    /// With TCS at 1 the factor falls from 1 at a slip of 1.0 to 0 at 1.5, so 1.25 gives 0.5. With
    /// TCS at 0.5 a slip of 1.5 still leaves half the torque.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1.25f, 0.5f)]
    [InlineData(1f, 1f, 1.0f, 1f)]
    [InlineData(1f, 1f, 1.5f, 0f)]
    [InlineData(0.5f, 1f, 1.5f, 0.5f)]
    [InlineData(1f, 0.1f, 1.9f, 1f)]   // throttle at or below 0.1: no traction control
    [InlineData(0f, 1f, 1.9f, 1f)]     // off
    public void Traction_control_cuts_torque_between_its_slip_thresholds(float tcs, float throttle, float slip, float factor)
    {
        var car = Parked(c => c.Steer.TCS = tcs);
        car.Driver().Acceleration = throttle;
        SetSlip(car, slip, slip, 0f, 0f);
        car.FixedUpdate();
        Assert.Equal(factor, car.TCSMultiplayer, 4);
    }

    [Fact]
    public void Abs_releases_only_wheels_past_its_threshold()
    {
        var car = Parked(c => c.Steer.ABS = 1f);
        car.RB.Velocity = new Vector3(0f, 0f, 10f);
        car.Driver().BrakeReverse = 1f;
        // Wheels are judged one by one: 1.7 and 1.61 are past the threshold and lose their brake,
        // while 1.5 and 0 keep the full torque.
        SetSlip(car, 1.7f, 1.5f, 0f, 1.61f);
        car.FixedUpdate();
        Assert.True(car.ABSIsActive);
        Assert.Equal(0f, car.Wheels[0].BrakeTarget);
        Assert.Equal(car.Wheels[1].MaxBrakeTorque, car.Wheels[1].BrakeTarget);
        Assert.Equal(car.Wheels[2].MaxBrakeTorque, car.Wheels[2].BrakeTarget);
        Assert.Equal(0f, car.Wheels[3].BrakeTarget);

        // The active flag must clear again on the next call once no wheel is past the threshold.
        SetSlip(car, 1.5f, 1.5f, 1.5f, 1.5f);
        car.FixedUpdate();
        Assert.False(car.ABSIsActive);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(6f, false)]
    public void Both_pedals_near_standstill_free_the_driven_wheels(float speed, bool driveWheelsFree)
    {
        var car = Parked();
        car.RB.Velocity = new Vector3(0f, 0f, speed);
        car.Driver().Acceleration = 1f;
        car.Driver().BrakeReverse = 0.5f;
        car.FixedUpdate();
        foreach (var w in car.Wheels)
        {
            // Half a brake pedal asks for half of MaxBrakeTorque. At 3 m/s the driven wheels are
            // let go so they can spin against the braked ones; at 6 m/s the brake holds on all of
            // them.
            float expected = w.DriveWheel && driveWheelsFree ? 0f : 0.5f * w.MaxBrakeTorque;
            Assert.Equal(expected, w.BrakeTarget);
        }
    }

    [Fact]
    public void Handbrake_releases_the_other_wheels_even_with_the_brake_pedal_down()
    {
        var car = Parked();
        car.Driver().BrakeReverse = 1f;
        car.Driver().HandBrake = true;
        car.FixedUpdate();
        Assert.True(car.InHandBrake);
        // The pedal is fully down, so a zero on the other wheels shows that the handbrake takes
        // over from it and does not add to it.
        foreach (var w in car.Wheels) Assert.Equal(w.HandBrakeWheel ? w.MaxBrakeTorque : 0f, w.BrakeTarget);
    }

    /// <summary>
    /// The velocity is given in the car's own frame and written again before each call, with the
    /// spin cleared. Steering moves gradually, so many calls under the same motion bring it to its
    /// final angle.
    /// </summary>
    private static void Run(CarController car, Vector3 localVelocity, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            car.RB.Velocity = Vector3.Transform(localVelocity, car.RB.Rotation);
            car.RB.AngularVelocity = Vector3.Zero;
            car.FixedUpdate();
        }
    }

    [Fact]
    public void Sliding_forward_without_steering_counter_steers_by_the_help_share()
    {
        var car = Parked();
        // A forward gear is set by hand, because the parked car has dropped to neutral.
        car.CurrentGear = 1;
        // Moving 30° to the right of the heading at 12 m/s.
        var slide = new Vector3(MathF.Sin(30f * Scalar.Deg2Rad), 0f, MathF.Cos(30f * Scalar.Deg2Rad)) * 12f;
        Run(car, slide, 200);
        Assert.Equal(30f, car.VelocityAngle, 1);
        // The help share is 0.8, so a slide of 30° gives 0.8 × 30 = 24° of steering. Wheel 2 does
        // not steer and stays at 0.
        Assert.Equal(24f, car.SteerAngle, 1);
        Assert.Equal(24f, car.Wheels[0].WheelCollider.SteerAngle, 1);
        Assert.Equal(0f, car.Wheels[2].WheelCollider.SteerAngle);
    }

    [Theory]
    [InlineData(16f, 0.55f)]    // forward: limited by the speed curve
    [InlineData(-16f, 1f)]      // reversing: no limit
    public void Steering_is_limited_by_speed_only_going_forward(float speed, float share)
    {
        var car = Parked();
        car.Driver().Horizontal = 1f;
        Run(car, new Vector3(0f, 0f, speed), 200);
        // Full lock is held for 200 calls, so the angle has reached its limit: 55% of
        // MaxSteerAngle at 16 m/s forward, all of it in reverse.
        Assert.InRange(car.SteerAngle, share * car.Steer.MaxSteerAngle - 0.05f, share * car.Steer.MaxSteerAngle + 0.05f);
    }

    [Fact]
    public void Without_a_driver_the_steering_returns_to_centre()
    {
        var car = Parked();
        car.Driver().Horizontal = 1f;
        Run(car, new Vector3(0f, 0f, 5f), 100);
        // Makes sure the wheels are turned first; otherwise the return to zero would prove
        // nothing.
        Assert.True(car.SteerAngle > 10f);
        car.CarControl = null;
        Run(car, new Vector3(0f, 0f, 5f), 100);
        Assert.Equal(0f, car.SteerAngle, 3);
    }

    [Fact]
    public void A_standing_burnout_pivots_toward_the_steered_side()
    {
        var car = Parked();
        var driver = car.Driver();
        driver.Acceleration = 1f;
        driver.BrakeReverse = 1f;
        driver.Horizontal = -1f;
        // Starting without spin, the yaw rate after one call is the burnout help alone. Steering
        // left, at -1, has to give a negative rate.
        car.RB.AngularVelocity = Vector3.Zero;
        car.FixedUpdate();
        // HandBrakeAngularHelpCurve(0) × x × 5.
        Assert.Equal(car.Steer.HandBrakeAngularHelpCurve.Evaluate(0f) * -5f, car.RB.AngularVelocity.Y, 4);
        Assert.True(car.RB.AngularVelocity.Y < 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drift_help_resists_rotating_further_into_the_slide_and_adds_handbrake_yaw(bool handBrake)
    {
        var car = Parked();
        car.CurrentGear = 1;
        var driver = car.Driver();
        driver.Horizontal = 1f;       // counter-steering a slide to the right
        driver.HandBrake = handBrake;
        var slide = new Vector3(MathF.Sin(30f * Scalar.Deg2Rad), 0f, MathF.Cos(30f * Scalar.Deg2Rad)) * 20f;
        car.RB.Velocity = Vector3.Transform(slide, car.RB.Rotation);
        // This first call runs with the slide already present, so the car's measured speed and
        // slide angle are up to date before the yaw is set. The second call is the one compared.
        car.FixedUpdate();
        car.RB.Velocity = Vector3.Transform(slide, car.RB.Rotation);
        car.RB.AngularVelocity = new Vector3(0f, -1f, 0f); // yawing left, deeper into the slide
        car.FixedUpdate();

        var s = car.Steer;
        float expected = s.DriftResistanceCurve.Evaluate(1f) * 0.5f; // k = 1 at 20 m/s, |VA|/60 = 0.5
        if (handBrake) expected += s.HandBrakeAngularHelpCurve.Evaluate(-1f);
        // The help is added straight to the yaw rate. A positive sum therefore slows the turn of
        // -1 into the slide, and the handbrake adds its share in the same direction.
        Assert.Equal(-1f + expected, car.RB.AngularVelocity.Y, 4);
        Assert.True(expected > 0f);
    }
}
