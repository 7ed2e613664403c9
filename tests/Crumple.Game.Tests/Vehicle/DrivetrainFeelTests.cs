using System.Numerics;
using Crumple.Content.Ground;
using Crumple.Content.Vehicles;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Vehicle;

/// <summary>The shipped cars at full throttle and full brake, as a player meets them on the flat test asphalt.</summary>
public class DrivetrainFeelTests : GameTest
{
    private const float Kmh100 = 100f / 3.6f;

    private static CarController Car(string name, Action<CarController>? edit = null)
    {
        var scene = SceneManager.CreateEmpty("Drive");
        CarTestBed.FlatGround(scene, GroundTypes.Asphalt(), new Vector3(0f, 0f, 1500f), 4000f);
        var template = name == CarTemplates.CoupeName ? CarTemplates.Coupe() : CarTemplates.Hatchback();
        edit?.Invoke(template);
        var car = CarTestBed.AddCar(scene, template, new Vector3(0f, 0.05f, 0f));
        Steps(50); // settle on the springs
        return car;
    }

    /// <summary>Metres covered in 5 s of full throttle from rest.</summary>
    private static float FiveSecondRun(string name, float torque)
    {
        var car = Car(name, c => c.Engine.MaxMotorTorque = torque);
        float z = car.Transform.Position.Z;
        car.Driver().Acceleration = 1f;
        Steps(250);
        foreach (var w in car.Wheels) Assert.True(MathF.Abs(w.RPM) < 5000f, $"{name} at {torque} N·m: wheel at {w.RPM} rpm");
        return car.Transform.Position.Z - z;
    }

    [Theory]
    [InlineData(CarTemplates.HatchbackName)]
    [InlineData(CarTemplates.CoupeName)]
    public void More_torque_never_makes_a_car_slower(string name)
    {
        float[] torques = [150f, 300f, 450f, 600f, 750f, 1000f, 1500f];
        float best = 0f;
        foreach (float torque in torques)
        {
            float distance = FiveSecondRun(name, torque);
            // Wheelspin may cost a little (shift points land a step apart), never the run.
            Assert.True(distance >= best * 0.98f, $"{name}: {distance:F1} m at {torque} N·m after {best:F1} m with less");
            best = MathF.Max(best, distance);
        }
        Assert.True(best > 40f, $"{name} covered only {best:F1} m");
    }

    [Theory]
    [InlineData(CarTemplates.HatchbackName, false)]
    [InlineData(CarTemplates.CoupeName, false)]
    [InlineData(CarTemplates.CoupeName, true)]
    public void Full_throttle_from_rest_only_ever_shifts_up(string name, bool boost)
    {
        var car = Car(name);
        var gears = new List<int>();
        car.OnChangeGearAction += gears.Add;
        car.Driver().Acceleration = 1f;
        car.Driver().Boost = boost;
        Steps(40 * 50);
        int top = car.Gearbox.GearsRatio.Length;
        Assert.Equal(Enumerable.Range(1, top), gears);
    }

    [Fact]
    public void The_coupe_reaches_100_kmh_clearly_sooner_than_the_hatchback()
    {
        float TimeTo100(string name)
        {
            var car = Car(name);
            car.Driver().Acceleration = 1f;
            for (int i = 1; i <= 30 * 50; i++)
            {
                Steps(1);
                if (car.CurrentSpeed >= Kmh100) return i * 0.02f;
            }
            return float.PositiveInfinity;
        }
        float hatchback = TimeTo100(CarTemplates.HatchbackName), coupe = TimeTo100(CarTemplates.CoupeName);
        // Road-car figures: a hatchback near 10 s, a 300 N·m coupé well under 8 s.
        Assert.InRange(hatchback, 8.5f, 12f);
        Assert.True(coupe < hatchback * 0.8f, $"coupé {coupe:F1} s, hatchback {hatchback:F1} s");
    }

    /// <summary>
    /// From 100 km/h, brake pedal down (and the steering held at <paramref name="steer"/>): metres to a stop, how far
    /// to the right it went and the largest angle between its heading and its direction of travel (degrees).
    /// </summary>
    private static (float Distance, float Aside, float Slide) Stop(string name, bool abs, float steer = 0f)
    {
        var car = Car(name, c =>
        {
            if (!abs) c.Steer.ABS = 0f;
        });
        var driver = car.Driver();
        // Driven up to speed (a car thrown at speed from rest counter-steers hard at the jump).
        driver.CruiseSpeed = Kmh100 + 1f;
        driver.CruiseGain = 1f;
        for (int i = 0; i < 30 * 50 && car.CurrentSpeed < Kmh100; i++) Steps(1);
        driver.CruiseSpeed = -1f;
        driver.Acceleration = 0f;
        driver.BrakeReverse = 1f;
        driver.Horizontal = steer;
        var start = car.Transform.Position;
        float slide = 0f;
        // Until nearly stopped: held on, the pedal would then engage reverse.
        for (int i = 0; i < 20 * 50 && car.CurrentSpeed > 1f; i++)
        {
            Steps(1);
            if (car.CurrentSpeed > 3f) slide = MathF.Max(slide, MathF.Abs(car.VelocityAngle));
        }
        var d = car.Transform.Position - start;
        return (new Vector2(d.X, d.Z).Length(), d.X, slide);
    }

    [Theory]
    [InlineData(CarTemplates.HatchbackName)]
    [InlineData(CarTemplates.CoupeName)]
    public void Abs_stops_shorter_than_locked_wheels_and_keeps_the_car_steerable(string name)
    {
        var (withAbs, _, _) = Stop(name, abs: true);
        var (locked, _, _) = Stop(name, abs: false);
        // Dry asphalt from 100 km/h: about 40 m with ABS; locked tyres slide further.
        Assert.InRange(withAbs, 33f, 46f);
        Assert.True(withAbs < locked * 0.95f, $"{name}: ABS {withAbs:F1} m, locked {locked:F1} m");

        // Steering while braking hard: with ABS the car turns where it is steered and does not spin.
        var (_, aside, slide) = Stop(name, abs: true, steer: 0.5f);
        Assert.True(aside > 3f && slide < 30f, $"{name}: {aside:F1} m to the steered side, sliding up to {slide:F0}°");
    }
}
