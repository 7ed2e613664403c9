/*
 * Drives a car through scripted runs in the physics simulation and turns its speed, step by step,
 * into tables by speed. Measure runs Accelerate first, because its speed bins and top speed set
 * the sample points for Brake and the upper limit for Corner. Every run begins with Spawn, which
 * resets the global engine state and loads a new test ground, so whatever the caller had loaded is
 * lost. LapLimit needs no simulation: it works from a finished CarCapability.
 */
using System.Numerics;
using Crumple.Content.Scenes;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;
using Crumple.Game.Vehicle;

namespace Crumple.Bench;

/// <summary>
/// Measures what a car can do on TestGround's flat asphalt, for the quasi-steady lap limit: acceleration at full
/// throttle and deceleration at full brake by speed (averaged over 2 m/s bins, gear changes included), and the
/// steady cornering limit on circles of three radii.
/// </summary>
public static class CapabilityProbe
{
    /// <summary>
    /// Must equal the time one GameLoop.StepFixed advances, since speed changes are divided by it.
    /// It gives 50 steps a second, which loop limits such as 30 * 50 also count on.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// Speed v falls in bin (int)(v / 2): 7.5 m/s goes to bin 3, which covers 6 to 8 and is
    /// reported at its centre, 7.
    /// </summary>
    private const float Bin = 2f;

    /// <summary>
    /// The template is called once per run, five times in all, and must return a new car each time
    /// because the engine is reset in between.
    /// </summary>
    public static CarCapability Measure(Func<CarController> template)
    {
        var (speeds, acceleration, top) = Accelerate(template);
        var braking = Brake(template, speeds, top);
        var lateralSpeeds = new List<float>();
        var lateral = new List<float>();
        foreach (float radius in new[] { 20f, 50f, 100f })
        {
            var (v, a) = Corner(template, radius, top);
            // Zero means the car left the circle at the lowest target speed, so this radius gives
            // no sample.
            if (a <= 0f) continue;
            // Interpolate needs ascending speeds, and a larger circle is not certain to give a
            // higher one, so each pair goes in at its sorted place, at the same index in both
            // lists.
            int at = lateralSpeeds.FindIndex(x => x > v);
            if (at < 0) at = lateralSpeeds.Count;
            lateralSpeeds.Insert(at, v);
            lateral.Insert(at, a);
        }
        if (lateral.Count == 0)
        {
            // With no circle held, grip becomes a flat 8 m/s² at every speed.
            lateralSpeeds.Add(0f);
            lateral.Add(8f);
        }
        // Grip by speed on the same sample speeds as the rest, linear between the circles.
        var grip = new float[speeds.Length];
        for (int i = 0; i < speeds.Length; i++) grip[i] = Interpolate(lateralSpeeds, lateral, speeds[i]);
        EngineState.Reset();
        return new CarCapability { Speeds = speeds, Acceleration = acceleration, Braking = braking, LateralGrip = grip, TopSpeed = top };
    }

    /// <summary>The quasi-steady flying lap over a looped route given by its radius every <paramref name="step"/> metres, seconds.</summary>
    public static float LapLimit(float[] radii, float step, CarCapability car) =>
        RouteSpeedProfile.LapTime(RouteSpeedProfile.Speeds(radii, step, car, looped: true), step);

    // Bins without a sample take the nearest measured neighbour.
    private static void FillGaps(float[] values)
    {
        // Filling is in place and looks down before up, so a filled value can be copied onward:
        // NaN, 7, NaN, NaN, 9 becomes 7, 7, 7, 7, 9.
        for (int i = 0; i < values.Length; i++)
        {
            if (!float.IsNaN(values[i])) continue;
            for (int d = 1; d < values.Length; d++)
            {
                if (i - d >= 0 && !float.IsNaN(values[i - d])) { values[i] = values[i - d]; break; }
                if (i + d < values.Length && !float.IsNaN(values[i + d])) { values[i] = values[i + d]; break; }
            }
            // Reached only when no value was measured; the first entry becomes 8 and the rest then
            // copy it.
            if (float.IsNaN(values[i])) values[i] = 8f;
        }
    }

    private static CarController Spawn(Func<CarController> template, Vector3 position, Quaternion rotation)
    {
        EngineState.Reset();
        CarController? car = null;
        SceneManager.LoadSceneNow(TestGroundScene.Name, scene =>
        {
            TestGroundScene.Build(scene, withCar: false);
            car = template();
            var root = car.SceneObject;
            root.Transform.SetLocalPositionAndRotation(position, rotation);
            root.AddComponent<ScriptedCarControl>();
            scene.Add(root);
        });
        // One second of simulation lets the car drop onto its wheels and settle before anything is
        // measured.
        for (int i = 0; i < 50; i++) GameLoop.StepFixed();
        return car!;
    }

    private static (float[] Speeds, float[] Acceleration, float Top) Accelerate(Func<CarController> template)
    {
        var car = Spawn(template, new Vector3(0f, 0.05f, TestGroundScene.AsphaltMinZ + 20f), Quaternion.Identity);
        car.GetComponent<ScriptedCarControl>()!.Acceleration = 1f;
        var sum = new double[64];
        var count = new int[64];
        float top = 0f, topAt = 0f, t = 0f, previous = car.CurrentSpeed;
        // Ends after 200 s, 50 m before the asphalt runs out, or once 10 s pass without a new top
        // speed.
        while (t < 200f && car.Transform.Position.Z < TestGroundScene.AsphaltMaxZ - 50f)
        {
            GameLoop.StepFixed();
            t += Step;
            float v = car.CurrentSpeed;
            // Binned by the speed before the step. Anything from 126 m/s up shares the last of the
            // 64 bins.
            int bin = Math.Min((int)(previous / Bin), sum.Length - 1);
            sum[bin] += (v - previous) / Step;
            count[bin]++;
            previous = v;
            // The 0.01 margin stops tiny gains from restarting the 10 s wait.
            if (v > top + 0.01f)
            {
                top = v;
                topAt = t;
            }
            if (t - topAt > 10f) break;
        }
        // A top speed of 41.3 gives 21 bins, the last centred on 41.
        int bins = Math.Max(2, (int)(top / Bin) + 1);
        var speeds = new float[bins];
        var acceleration = new float[bins];
        for (int i = 0; i < bins; i++)
        {
            speeds[i] = (i + 0.5f) * Bin;
            acceleration[i] = count[i] > 0 ? MathF.Max(0f, (float)(sum[i] / count[i])) : 0f;
        }
        return (speeds, acceleration, top);
    }

    private static float[] Brake(Func<CarController> template, float[] speeds, float top)
    {
        // A lane clear of TestGround's walls.
        var car = Spawn(template, new Vector3(120f, 0.05f, TestGroundScene.AsphaltMinZ + 20f), Quaternion.Identity);
        var driver = car.GetComponent<ScriptedCarControl>()!;
        // Full throttle to near the top speed (or as far as the straight allows), then full brake.
        float start = MathF.Min(top * 0.95f, 55f);
        driver.Acceleration = 1f;
        // Gives up after 120 s, or when 600 m of asphalt remain for the stop.
        for (int i = 0; i < 120 * 50 && car.CurrentSpeed < start && car.Transform.Position.Z < TestGroundScene.AsphaltMaxZ - 600f; i++) GameLoop.StepFixed();
        driver.Acceleration = 0f;
        driver.BrakeReverse = 1f;
        var sum = new double[speeds.Length];
        var count = new int[speeds.Length];
        float previous = car.CurrentSpeed;
        for (int i = 0; i < 30 * 50 && car.CurrentSpeed > 0.5f; i++)
        {
            GameLoop.StepFixed();
            float v = car.CurrentSpeed;
            // The brakes take a moment to bite: the first half second is not the car's braking.
            if (i < 25)
            {
                previous = v;
                continue;
            }
            int bin = Math.Min((int)(v / Bin), speeds.Length - 1);
            sum[bin] += (previous - v) / Step;
            count[bin]++;
            previous = v;
        }
        var braking = new float[speeds.Length];
        // NaN marks bins with no sample, such as those above the starting speed, for FillGaps. The
        // floor of 0.5 keeps measured braking positive.
        for (int i = 0; i < speeds.Length; i++) braking[i] = count[i] > 0 ? MathF.Max(0.5f, (float)(sum[i] / count[i])) : float.NaN;
        FillGaps(braking);
        return braking;
    }

    // The highest v²/r held within 2.5 m of the circle, and the speed it was held at.
    private static (float Speed, float Lateral) Corner(Func<CarController> template, float radius, float top)
    {
        var center = new Vector3(0f, 0f, 600f);
        // Starts on the circle, turned to face -Z, which is the clockwise tangent at this point.
        var car = Spawn(template, center + new Vector3(radius, 0.05f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var driver = car.GetComponent<ScriptedCarControl>()!;
        driver.CircleCenter = center;
        driver.CircleRadius = radius;
        driver.Clockwise = true;
        float bestSpeed = 5f, best = 0f;
        // The car is not respawned between targets, so speed builds by 0.5 m/s at a time. Each
        // target lasts 4 s: the first 2 s settle the car and the last 2 s are averaged.
        for (float target = 5f; target < top; target += 0.5f)
        {
            driver.CruiseSpeed = target;
            float speedSum = 0f, radiusSum = 0f, worst = 0f;
            int n = 0;
            for (int i = 0; i < 4 * 50; i++)
            {
                GameLoop.StepFixed();
                if (i < 100) continue;
                var p = car.Transform.Position - center;
                float r = new Vector2(p.X, p.Z).Length();
                speedSum += car.CurrentSpeed;
                radiusSum += r;
                worst = MathF.Max(worst, MathF.Abs(r - radius));
                n++;
            }
            float v = speedSum / n, rMean = radiusSum / n;
            // The first target with a stray over 2.5 m ends the search and is not counted; the
            // best earlier one stands.
            if (worst > 2.5f) break;
            // Uses the measured means, not the targets: 12 m/s at 20 m gives 7.2 m/s².
            float a = v * v / rMean;
            if (a > best)
            {
                best = a;
                bestSpeed = v;
            }
        }
        return (bestSpeed, best);
    }

    /// <summary>
    /// Needs ascending xs with at least one entry, and holds the end values outside their range.
    /// Between (12, 7.2) and (18, 8.4), x = 15 gives 7.8.
    /// </summary>
    private static float Interpolate(List<float> xs, List<float> ys, float x)
    {
        if (x <= xs[0]) return ys[0];
        for (int i = 1; i < xs.Count; i++)
        {
            if (x > xs[i]) continue;
            float t = (x - xs[i - 1]) / MathF.Max(xs[i] - xs[i - 1], 1e-3f);
            return ys[i - 1] + (ys[i] - ys[i - 1]) * t;
        }
        return ys[^1];
    }
}
