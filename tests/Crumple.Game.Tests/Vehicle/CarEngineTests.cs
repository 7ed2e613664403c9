/*
 * Drives a hatchback on flat ground and checks its gear choice, rev limiter, turbo, boost, engine
 * damage and driver input. A test gets its car from CarTestBed, which builds a new scene and lets
 * the test edit the template before the car is added. It then writes pedal values to the scripted
 * driver, advances the simulation with Steps and reads the resulting state from the car. Pedal
 * values show up in the car's state only after a step, so the order is input, Steps, assert. One
 * step is 0.02 s, so 50 steps make a second.
 */
using System.Numerics;

namespace Crumple.Game.Tests.Vehicle;

public class CarEngineTests : GameTest
{
    [Fact]
    public void The_ratio_table_holds_reverse_neutral_then_the_forward_gears_with_the_final_drive()
    {
        var car = CarTestBed.Hatchback(c =>
        {
            c.Gearbox.GearsRatio = [3.5f, 2f];
            c.Gearbox.MainRatio = 4f;
            c.Gearbox.ReversGearRatio = 3f;
        });
        // Ratios are multiplied by the final drive and reverse is negated: -3 × 4 = -12, then 0
        // for neutral, 3.5 × 4 = 14 and 2 × 4 = 8. Reverse sits at index 0, so the index is the
        // gear plus one and neutral (gear 0) reads index 1.
        Assert.Equal([-12f, 0f, 14f, 8f], car.AllGearsRatios);
        Assert.Equal(0, car.CurrentGear);
        Assert.Equal(1, car.CurrentGearIndex);
    }

    [Fact]
    public void A_gearbox_without_forward_gears_stays_in_neutral_without_faults()
    {
        var car = CarTestBed.Hatchback(c => c.Gearbox.GearsRatio = []);
        car.Driver().Acceleration = 1f;
        Steps(100);
        Assert.Equal(0, car.CurrentGear);
        Assert.Equal(0, LogSink.Count(Crumple.Engine.Diagnostics.LogLevel.Error));
        // The missing gears must be reported, but below error level, since the error count above
        // has to stay at zero.
        Assert.True(LogSink.ContainsText("has no forward gears"));
    }

    [Fact]
    public void Full_throttle_shifts_up_through_every_gear_above_the_shift_rpm_and_stops_at_the_last()
    {
        // On a 4000 m ground the test bed starts the car at z = -1950, which leaves room for a
        // full minute of acceleration.
        var car = CarTestBed.Hatchback(groundSize: 4000f);
        var shifts = new List<(int Gear, float Rpm)>();
        // The RPM is captured inside the event, because by the end of the run the value at the
        // moment of the shift is gone.
        car.OnChangeGearAction += g => shifts.Add((g, car.EngineRPM));
        car.Driver().Acceleration = 1f;
        Steps(50 * 60);
        // The engine starts at 0 RPM, so gear 1 drops back to neutral once (below idle) before it holds.
        Assert.Equal([1, 0, 1, 2, 3, 4, 5], shifts.Select(s => s.Gear));
        // Every up-shift after the first engagement happens above the up-shift RPM.
        Assert.All(shifts.Skip(3), s => Assert.True(s.Rpm > car.Engine.RPMToNextGear, $"gear {s.Gear} at {s.Rpm} rpm"));
        Assert.Equal(5, car.CurrentGear);
    }

    [Fact]
    public void In_reverse_the_pedals_swap_and_the_gear_waits_for_the_car_to_slow()
    {
        var car = CarTestBed.Hatchback();
        var driver = car.Driver();
        // A few steps with no input let the car come down on its wheels before reverse is
        // requested.
        Steps(10);
        driver.BrakeReverse = 1f;
        Steps(1);
        Assert.Equal(-1, car.CurrentGear);
        // Two seconds in reverse: the brake pedal now reads as acceleration, and the car must be
        // moving backwards fast enough for the coasting checks below.
        Steps(100);
        Assert.Equal(1f, car.CurrentAcceleration);
        Assert.Equal(0f, car.CurrentBrake);
        Assert.Equal(-1, car.VehicleDirection);
        Assert.True(car.CurrentSpeed > 3f);

        // The throttle pedal now brakes.
        driver.BrakeReverse = 0f;
        driver.Acceleration = 1f;
        Steps(1);
        Assert.Equal(1f, car.CurrentBrake);
        Assert.Equal(0f, car.CurrentAcceleration);

        // Rolling backwards with the pedals released: reverse holds until below 1 m/s.
        driver.Acceleration = 0f;
        Steps(25);
        Assert.True(car.CurrentSpeed >= 1f);
        Assert.Equal(-1, car.CurrentGear);
        // Scales the velocity to 0.5 m/s while keeping its direction, for example by 0.25 at 2
        // m/s. The assertion above guarantees a speed of at least 1, so the division is well
        // defined.
        car.RB.Velocity = car.RB.Velocity * (0.5f / car.CurrentSpeed);
        Steps(1);
        Assert.Equal(0, car.CurrentGear);
    }

    [Fact]
    public void Releasing_the_pedals_while_rolling_forward_in_reverse_drops_to_neutral_at_once()
    {
        var car = CarTestBed.Hatchback();
        var driver = car.Driver();
        driver.Acceleration = 1f;
        Steps(100);
        driver.Acceleration = 0f;
        // Forces reverse while the car still rolls forward, a mismatch the pedals alone would not
        // readily give. Neutral must follow in one step, without the wait for low speed that
        // applies when rolling backwards.
        car.CurrentGear = -1;
        Steps(1);
        Assert.Equal(0, car.CurrentGear);
        Assert.Equal(1, car.VehicleDirection);
    }

    [Fact]
    public void The_rev_limiter_cuts_toward_the_target_rpm_and_backfires()
    {
        var car = CarTestBed.Hatchback(c =>
        {
            // With the automatic gearbox off the car stays in neutral, so the engine revs freely
            // and reaches the limiter quickly. A backfire probability of 1 makes the cut
            // observable through the event.
            c.Gearbox.AutomaticGearBox = false;
            c.Engine.ProbabilityBackfire = 1f;
        });
        int backfires = 0;
        car.BackFireAction += () => backfires++;
        car.Driver().Acceleration = 1f;
        // Bounds the wait to 500 steps, so a limiter that stays silent fails the test instead of
        // hanging it.
        int guard = 0;
        while (backfires == 0 && guard++ < 500) Steps(1);
        Assert.True(car.EngineRPM >= car.Engine.CutOffRPM);
        Assert.Equal(0, car.CurrentGear);
        float previous = car.EngineRPM;
        // During the cut the load is zero and the RPM may only fall or hold, without dropping
        // under the target. These four steps belong to one cut, so the backfire count must still
        // be 1 afterwards.
        for (int i = 0; i < 4; i++)
        {
            Steps(1);
            Assert.Equal(0f, car.EngineLoad);
            Assert.InRange(car.EngineRPM, car.Engine.TargetCutOffRPM, previous);
            previous = car.EngineRPM;
        }
        Assert.Equal(1, backfires);
        Steps(50);
        Assert.True(backfires > 3, "free revving keeps hitting the limiter");

        // The same run with probability 0 shows that the setting controls the backfire.
        var quiet = CarTestBed.Hatchback(c =>
        {
            c.Gearbox.AutomaticGearBox = false;
            c.Engine.ProbabilityBackfire = 0f;
        });
        int none = 0;
        quiet.BackFireAction += () => none++;
        quiet.Driver().Acceleration = 1f;
        Steps(100);
        Assert.Equal(0, none);
    }

    [Fact]
    public void Turbo_spools_with_throttle_and_rpm_and_drops_off_the_throttle()
    {
        var car = CarTestBed.Hatchback(c =>
        {
            c.Gearbox.AutomaticGearBox = false;
            c.Engine.EnableTurbo = true;
            c.Engine.ProbabilityBackfire = 0f;
        });
        car.Driver().Acceleration = 1f;
        Steps(100);
        Assert.InRange(car.CurrentTurbo, 0.5f, 1f);
        float spooled = car.CurrentTurbo;
        // The curve takes thousands of RPM, and the turbo adds a share of its extra torque. With a
        // spool of 0.8 and an additional torque of 0.5, the curve value is multiplied by 1.4.
        float expected = car.Engine.MotorTorqueFromRpmCurve.Evaluate(car.EngineRPM * 0.001f) * (1f + spooled * car.Engine.TurboAdditionalTorque);
        Assert.Equal(expected, car.CurrentMotorTorque, 3);
        car.Driver().Acceleration = 0.1f; // below 0.2: the turbo target is 0
        Steps(25);
        Assert.True(car.CurrentTurbo < spooled * 0.01f, $"turbo {car.CurrentTurbo}");
    }

    [Fact]
    public void Boost_doubles_the_torque_factor_for_the_reserve_and_never_refills()
    {
        var car = CarTestBed.Hatchback(c =>
        {
            c.Engine.EnableBoost = true;
            // The reserve is counted in seconds of use: 2 s at 0.02 s per step gives exactly the
            // 100 boosted steps asserted below.
            c.Engine.BoostAmount = 2f;
            c.Steer.TCS = 0f;
        });
        var driver = car.Driver();
        driver.Acceleration = 1f;
        driver.Boost = true;
        int boosted = 0;
        // Runs 50 steps longer than the reserve lasts, so the end of the boost falls inside the
        // loop while the button is still held.
        for (int i = 0; i < 150; i++)
        {
            Steps(1);
            if (!car.InBoost) continue;
            boosted++;
            Assert.Equal(2f * car.Engine.MotorTorqueFromRpmCurve.Evaluate(car.EngineRPM * 0.001f), car.CurrentMotorTorque, 3);
        }
        Assert.Equal(100, boosted);
        Assert.Equal(0f, car.BoostAmount);
        driver.Boost = false;
        Steps(50);
        Assert.Equal(0f, car.BoostAmount);
    }

    [Fact]
    public void A_damaged_engine_scales_the_throttle_and_a_blocked_driver_counts_as_none()
    {
        var car = CarTestBed.Hatchback();
        // Two hits of 30 add up rather than replace each other, leaving a health fraction of 0.4.
        // Full throttle is then scaled to 1 × 0.4.
        car.EngineDamageableObject!.SetDamage(30f);
        car.EngineDamageableObject.SetDamage(30f);
        Assert.Equal(0.4f, car.EngineHealth, 4);
        car.Driver().Acceleration = 1f;
        Steps(2);
        Assert.Equal(0.4f, car.CurrentAcceleration, 4);

        // The driver still holds full throttle, steering and handbrake, so the zeros below can
        // only come from the block.
        car.BlockControl = true;
        car.Driver().Horizontal = 1f;
        car.Driver().HandBrake = true;
        Steps(1);
        Assert.Equal(0f, car.CurrentAcceleration);
        Assert.Equal(0f, car.HorizontalControl);
        Assert.False(car.InHandBrake);
    }

    [Fact]
    public void Without_a_driver_the_car_rolls_to_a_stop_in_neutral()
    {
        var car = CarTestBed.Hatchback(driver: false);
        Steps(10);
        car.RB.Velocity = new Vector3(0f, 0f, 6f);
        // Second gear with no driver: the first step must already send no torque to the wheels,
        // whatever gear is engaged.
        car.CurrentGear = 2;
        Steps(1);
        Assert.Equal(0f, car.CurrentAcceleration);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.WheelCollider.MotorTorque));
        car.RB.Velocity = new Vector3(0f, 0f, 0.5f);
        Steps(15); // past the down-shift's timer
        Assert.Equal(0, car.CurrentGear);
    }
}
