/*
 * Runs four separate driving tests on the test ground and prints their results together. Each test
 * calls Spawn, which resets the engine, builds the ground afresh and lets one car settle, so
 * nothing carries over from the test before. The test then sets the pedals, cruise speed or circle
 * on the car's ScriptedCarControl and advances the world with GameLoop.StepFixed. Time is counted
 * in steps, 50 to the second, not by the wall clock.
 */
using System.Numerics;
using Crumple.Content;
using Crumple.Content.Scenes;
using Crumple.Content.Vehicles;
using Crumple.Engine.Hosting;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Bench;

/// <summary>
/// Drives the reference car on TestGround and reports real-car figures: 0–100 km/h, top speed, braking with and
/// without ABS, steady lateral acceleration on a 40 m circle, handbrake hold on the 10 % slope, gears used.
/// Options: --car hatchback|coupe.
/// </summary>
public static class PlausibilityScenario
{
    /// <summary>
    /// Must equal the time one StepFixed call simulates; the loops written as multiples of 50 rest
    /// on the same figure.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// 100 km/h in metres per second, about 27.78.
    /// </summary>
    private const float Kmh100 = 100f / 3.6f;

    public static void Run(string[] args)
    {
        int carIndex = Array.IndexOf(args, "--car");
        // A missing value after --car falls back to the hatchback, as does leaving the option out.
        string carName = carIndex >= 0 && carIndex + 1 < args.Length ? args[carIndex + 1] : "hatchback";
        Func<CarController> template = carName.Equals("coupe", StringComparison.OrdinalIgnoreCase) ? CarTemplates.Coupe : CarTemplates.Hatchback;
        GameContent.Register();

        // Filled by the acceleration run alone; the sorted set drops repeats and reports the gears
        // in ascending order.
        var gears = new SortedSet<int>();
        var (zeroTo100, topSpeed) = Acceleration(template, gears);
        float brakingAbs = Braking(template, abs: true);
        float brakingNoAbs = Braking(template, abs: false);
        float lateral = Lateral(template);
        float drift = ParkedDrift(template);
        EngineState.Reset();

        new BenchReport("plausibility")
            .Add("car", carName)
            .Add("zero_to_100_s", zeroTo100, "s")
            .Add("top_speed_kmh", topSpeed, "km/h")
            .Add("braking_abs_m", brakingAbs, "m")
            .Add("braking_no_abs_m", brakingNoAbs, "m")
            .Add("lateral_g", lateral, "g")
            .Add("parked_drift_cm", drift, "cm")
            .Add("gears_used", gears.ToArray())
            .Print();
    }

    /// <summary>
    /// Returns a settled car under scripted control. The edit callback runs before the car joins
    /// the scene, so a test can change its settings ahead of the first step.
    /// </summary>
    private static CarController Spawn(Func<CarController> template, Vector3 position, Quaternion rotation, Action<CarController>? edit = null)
    {
        EngineState.Reset();
        CarController? car = null;
        SceneManager.LoadSceneNow(TestGroundScene.Name, scene =>
        {
            TestGroundScene.Build(scene, withCar: false);
            car = template();
            edit?.Invoke(car);
            var root = car.SceneObject;
            root.Transform.LocalPosition = position;
            root.Transform.LocalRotation = rotation;
            root.AddComponent<ScriptedCarControl>();
            scene.Add(root);
        });
        // Settle on the springs.
        for (int i = 0; i < 50; i++) GameLoop.StepFixed();
        return car!;
    }

    /// <summary>
    /// Relies on Spawn having added the control, hence no null check.
    /// </summary>
    private static ScriptedCarControl Driver(CarController car) => car.GetComponent<ScriptedCarControl>()!;

    /// <summary>Full throttle down the long straight: time to 100 km/h, then the highest speed reached.</summary>
    private static (float ZeroTo100, float TopSpeedKmh) Acceleration(Func<CarController> template, SortedSet<int> gears)
    {
        var car = Spawn(template, new Vector3(0f, 0.05f, TestGroundScene.AsphaltMinZ + 20f), Quaternion.Identity);
        // Hears gear changes only, so a gear already engaged at this point is recorded only if the
        // car shifts into it again.
        car.OnChangeGearAction += g => gears.Add(g);
        Driver(car).Acceleration = 1f;
        float t = 0f, zeroTo100 = float.NaN, top = 0f, topAt = 0f;
        // Ends at 180 s, 50 m short of the end of the asphalt, or when the speed has settled,
        // whichever comes first.
        while (t < 180f && car.Transform.Position.Z < TestGroundScene.AsphaltMaxZ - 50f)
        {
            GameLoop.StepFixed();
            t += Step;
            float v = car.CurrentSpeed;
            // NaN marks 100 km/h as not yet reached, so only the first crossing is stored; a car
            // that never gets there reports NaN.
            if (float.IsNaN(zeroTo100) && v >= Kmh100) zeroTo100 = t;
            // The 0.01 m/s margin keeps tiny gains from restarting the 15 s wait for a new top
            // speed.
            if (v > top + 0.01f)
            {
                top = v;
                topAt = t;
            }
            // Settled: no new top for 15 s.
            if (t - topAt > 15f) break;
        }
        return (zeroTo100, top * 3.6f);
    }

    /// <summary>From 100 km/h with the brake pedal fully down: metres to a standstill.</summary>
    private static float Braking(Func<CarController> template, bool abs)
    {
        var car = Spawn(template, new Vector3(-60f, 0.05f, TestGroundScene.AsphaltMinZ + 20f), Quaternion.Identity, c =>
        {
            if (!abs) c.Steer.ABS = 0f;
        });
        var driver = Driver(car);
        // The target sits 1 m/s above 100 km/h so that the car passes the mark instead of only
        // closing in on it.
        driver.CruiseSpeed = Kmh100 + 1f;
        driver.CruiseGain = 1f;
        // Gives up after 60 simulated seconds; braking then starts from whatever speed was
        // reached.
        for (int i = 0; i < 60 * 50 && car.CurrentSpeed < Kmh100; i++) GameLoop.StepFixed();
        driver.CruiseSpeed = -1f;
        driver.Acceleration = 0f;
        driver.BrakeReverse = 1f;
        var start = car.Transform.Position;
        for (int i = 0; i < 30 * 50; i++)
        {
            GameLoop.StepFixed();
            // Below 0.3 m/s counts as standing still; failing that, the run stops after 30 s.
            if (car.CurrentSpeed < 0.3f) break;
        }
        var d = car.Transform.Position - start;
        // Straight-line distance over the ground, leaving out height changes such as the nose
        // dipping.
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>Follows a 40 m circle at rising speeds; the highest v²/r held within 2.5 m of the radius.</summary>
    private static float Lateral(Func<CarController> template)
    {
        const float radius = 40f;
        var center = new Vector3(0f, 0f, 400f);
        // Starts on the circle at its +X side, turned half round to face -Z, which is along the
        // tangent.
        var car = Spawn(template, center + new Vector3(radius, 0.05f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var driver = Driver(car);
        driver.CircleCenter = center;
        driver.CircleRadius = radius;
        driver.Clockwise = true;
        float best = 0f;
        // Tries 8 to 29.5 m/s in steps of 0.5, going on from the car's present state each time.
        // Each speed is held for 4 s, and only the last 2 s are averaged.
        for (float target = 8f; target < 30f; target += 0.5f)
        {
            driver.CruiseSpeed = target;
            float speedSum = 0f, radiusSum = 0f, worst = 0f;
            int n = 0;
            for (int i = 0; i < 4 * 50; i++)
            {
                GameLoop.StepFixed();
                if (i < 100) continue; // let it settle at the new speed
                var p = car.Transform.Position - center;
                float r = new Vector2(p.X, p.Z).Length();
                speedSum += car.CurrentSpeed;
                radiusSum += r;
                worst = MathF.Max(worst, MathF.Abs(r - radius));
                n++;
            }
            float v = speedSum / n, rMean = radiusSum / n;
            // Checked before the result is stored, so a speed at which the car strayed from the
            // circle never counts; failing at the first speed returns 0.
            if (worst > 2.5f) break;
            // Uses the measured speed and radius, not the targets: 20 m/s at 40 m is 400 / 40 /
            // 9.81, about 1.02 g.
            best = MathF.Max(best, v * v / rMean / 9.81f);
        }
        return best;
    }

    /// <summary>Parked nose-up on the 10 % slope with the handbrake: horizontal creep over 60 s, centimetres.</summary>
    private static float ParkedDrift(Func<CarController> template)
    {
        var rotation = Rotations.AngleAxis(-TestGroundScene.SlopeAngle, Vector3.UnitX);
        // These are the slope's own axes; the car is placed halfway up along one and 5 cm clear of
        // the surface along the other.
        var along = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var position = TestGroundScene.SlopeFoot + along * (TestGroundScene.SlopeLength * 0.5f) + up * 0.05f;
        var car = Spawn(template, position, rotation);
        Driver(car).HandBrake = true;
        // Spawn settles the car with the handbrake off, so one more second passes with it on
        // before the starting point is taken.
        for (int i = 0; i < 50; i++) GameLoop.StepFixed();
        var start = car.Transform.Position;
        for (int i = 0; i < 60 * 50; i++) GameLoop.StepFixed();
        var d = car.Transform.Position - start;
        return new Vector2(d.X, d.Z).Length() * 100f;
    }
}
