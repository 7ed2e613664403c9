/*
 * Steps a drift course of computer drivers at 0.02 s a step for the simulated time asked for, then
 * prints one report. Run keeps one DriftStats per driver, matched by index, and has each take a
 * sample after every step. Totals are worked out only after the stopwatch stops, but the sampling
 * itself falls inside the timed loop. The engine's state is static, so it is reset before the
 * scene loads and again once the report is out.
 */
using System.Diagnostics;
using Crumple.Content;
using Crumple.Content.Scenes;
using Crumple.Content.Tracks;
using Crumple.Engine.Hosting;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;

namespace Crumple.Bench;

/// <summary>
/// Computer drifters on the Drift course, headless: laps driven, the mean slide angle through the corners (where
/// the course bends tighter than 60 m and the car moves faster than 5 m/s), resets and step cost.
/// Options: --cars N (default 5), --seconds S (simulated, default 180), --seed S (default 1).
/// </summary>
public static class DriftScenario
{
    public static void Run(string[] args)
    {
        int cars = BenchReport.IntOption(args, "--cars", DriftScene.DefaultDrifters);
        double seconds = BenchReport.DoubleOption(args, "--seconds", 180.0);
        int seed = BenchReport.IntOption(args, "--seed", 1);
        GameContent.Register();
        EngineState.Reset();
        GameRandom.Seed(seed);
        List<DriftAIControl> drivers = [];
        // The callback hands the drivers out through the captured list, which must be filled
        // before the stats array is sized from it.
        SceneManager.LoadSceneNow(DriftScene.Name, scene => drivers = DriftScene.Build(scene, aiOnly: true, drifters: cars));

        var layout = DriftTrack.Layout;
        var stats = new DriftStats[drivers.Count];
        int resets = 0;
        foreach (var d in drivers) d.GetComponent<Crumple.Game.Vehicle.CarController>()!.ResetVehicleAction += () => resets++;
        // The default 180 s gives 9000 steps.
        int steps = (int)(seconds / 0.02);
        var sw = Stopwatch.StartNew();
        for (int s = 0; s < steps; s++)
        {
            GameLoop.StepFixed();
            // Sample is called on the array element itself, so the struct changes in place;
            // calling it on a copy would lose the sums.
            for (int i = 0; i < drivers.Count; i++) stats[i].Sample(drivers[i], layout);
        }
        sw.Stop();

        double angleSum = 0, samples = 0, laps = 0, minLaps = double.MaxValue, minAngle = double.MaxValue;
        foreach (var (d, st) in drivers.Zip(stats))
        {
            // Laps are fractional: 1500 m of progress on a 600 m path counts as 2.5.
            double driven = (d.ProgressDistance - st.StartProgress) / d.AIPath!.Length;
            laps += driven;
            minLaps = Math.Min(minLaps, driven);
            angleSum += st.AngleSum;
            samples += st.Samples;
            // A car with no corner samples counts as 0 degrees, which pulls the lowest figure down
            // to 0.
            minAngle = Math.Min(minAngle, st.Samples > 0 ? st.AngleSum / st.Samples : 0);
        }
        new BenchReport("drift")
            .Add("cars", drivers.Count)
            .Add("simulated_seconds", seconds, "s")
            .Add("ms_per_car_second", sw.Elapsed.TotalMilliseconds / (drivers.Count * seconds), "ms")
            .Add("laps_driven", laps)
            .Add("fewest_laps", minLaps)
            .Add("mean_corner_slide", samples > 0 ? angleSum / samples : 0, "deg")
            .Add("lowest_car_slide", minAngle, "deg")
            .Add("resets", resets)
            .Print();
        EngineState.Reset();
    }

    private struct DriftStats
    {
        public double AngleSum;
        public int Samples;
        public float StartProgress;
        public bool Started;

        public void Sample(DriftAIControl driver, TrackLayout layout)
        {
            var car = driver.Car;
            if (car is null) return;
            // The starting progress is taken at the first sample that finds a car, so distance
            // before that is not counted as driven.
            if (!Started)
            {
                Started = true;
                StartProgress = driver.ProgressDistance;
            }
            int i = layout.IndexAt(driver.ProgressDistance);
            // Curvature is one over the radius, so the limit is about 0.0167: a 50 m bend (0.02)
            // is sampled, a 100 m one (0.01) is not.
            if (MathF.Abs(layout.Curvature[i]) < 1f / 60f || car.CurrentSpeed < 5f) return;
            AngleSum += MathF.Abs(car.VelocityAngle);
            Samples++;
        }
    }
}
