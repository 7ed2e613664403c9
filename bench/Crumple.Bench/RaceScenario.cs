using System.Diagnostics;
using Crumple.Content;
using Crumple.Content.Scenes;
using Crumple.Content.Vehicles;
using Crumple.Engine.Hosting;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;
using Crumple.Game.Control;
using Crumple.Game.Vehicle;

namespace Crumple.Bench;

/// <summary>
/// A race of computer drivers on the Circuit, headless, with the full pipeline (drivers, physics, wheels, damage):
/// step cost, cost per simulated car-second, real-time factor, allocations per step, laps completed and resets,
/// and how the field got on (longest time stuck, best laps). With --limit, the quasi-steady lap limit of the route
/// for each car kind, from its acceleration, braking and cornering measured on TestGround, beside the fastest lap
/// each kind drove. Options: --cars N (default 20), --laps L (default 1),
/// --seed S (default 1), --max-seconds T (simulated cap, default 150 per lap and a minute), --warmup-steps W (default
/// 4000: a throwaway race runs that many steps first, so the timed one runs optimised code; a fixed count rather than
/// a time, since what runs before a race decides the physics' bookkeeping order and so, the seed aside, the race).
/// </summary>
public static class RaceScenario
{
    public static void Run(string[] args)
    {
        int cars = BenchReport.IntOption(args, "--cars", 20);
        int laps = BenchReport.IntOption(args, "--laps", 1);
        int seed = BenchReport.IntOption(args, "--seed", 1);
        double maxSeconds = BenchReport.DoubleOption(args, "--max-seconds", 150.0 * laps + 60.0);
        int warmUp = BenchReport.IntOption(args, "--warmup-steps", 4000);
        GameContent.Register();

        if (warmUp > 0)
        {
            Load(cars, laps, seed);
            for (int i = 0; i < warmUp; i++) GameLoop.StepFixed();
        }

        var race = Load(cars, laps, seed);
        int maxSteps = (int)(maxSeconds / 0.02);
        int steps = 0;
        var sw = Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        while (steps < maxSteps && !AllFinished(race))
        {
            GameLoop.StepFixed();
            steps++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        sw.Stop();

        double wallMs = sw.Elapsed.TotalMilliseconds;
        double simulated = steps * 0.02;
        int lapsDone = 0, resets = 0;
        float stuck = 0f, leaderBest = float.PositiveInfinity, slowestBest = 0f;
        foreach (var e in race.Entrants)
        {
            lapsDone += e.LapsCompleted;
            resets += e.Resets;
            stuck = MathF.Max(stuck, e.LongestStuck);
            leaderBest = MathF.Min(leaderBest, e.BestLapTime);
            slowestBest = MathF.Max(slowestBest, e.BestLapTime);
        }
        var winner = race.Standings[0];
        // Radii of the route before the scene goes: the limit is worked out on the line the drivers follow.
        var route = race.Route!;
        var radii = RouteSpeedProfile.Radii(route, 1f);
        float radiusStep = route.Length / radii.Length;
        var fastest = new Dictionary<string, float>();
        foreach (var e in race.Entrants)
            fastest[e.Car.VehicleName] = MathF.Min(fastest.GetValueOrDefault(e.Car.VehicleName, float.PositiveInfinity), e.BestLapTime);
        var report = new BenchReport("race")
            .Add("cars", cars)
            .Add("laps", laps)
            .Add("ms_per_step", wallMs / steps, "ms")
            .Add("ms_per_car_second", wallMs / (cars * simulated), "ms")
            .Add("realtime_factor", simulated / (wallMs / 1000.0), "x")
            .Add("bytes_per_step", (double)bytes / steps, "B")
            .Add("laps_completed", lapsDone)
            .Add("resets", resets)
            .Add("simulated_seconds", simulated, "s")
            .Add("longest_stuck", (double)stuck, "s")
            .Add("best_lap", (double)leaderBest, "s")
            .Add("slowest_best_lap", (double)slowestBest, "s")
            .Add("winner", winner.Name + " (" + winner.Car.VehicleName + ")")
            .Add("unfinished", string.Join(", ", race.Entrants.Where(e => !e.Finished).Select(e => $"{e.Name} ({e.LapsCompleted} laps)")));
        if (args.Contains("--limit"))
        {
            foreach (var (kind, template) in new (string, Func<CarController>)[] { (CarTemplates.CoupeName, ShippedCars.Coupe), (CarTemplates.HatchbackName, ShippedCars.Hatchback) })
            {
                if (!fastest.TryGetValue(kind, out float lap)) continue;
                var capability = CapabilityProbe.Measure(template);
                if (args.Contains("--verbose"))
                    Console.WriteLine($"{kind}: top {capability.TopSpeed:0.0} m/s\n  v   {string.Join(" ", capability.Speeds.Select(x => x.ToString("0", System.Globalization.CultureInfo.InvariantCulture).PadLeft(4)))}\n  acc {string.Join(" ", capability.Acceleration.Select(x => x.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture).PadLeft(4)))}\n  brk {string.Join(" ", capability.Braking.Select(x => x.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture).PadLeft(4)))}\n  lat {string.Join(" ", capability.LateralGrip.Select(x => x.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture).PadLeft(4)))}");
                float limit = CapabilityProbe.LapLimit(radii, radiusStep, capability);
                report.Add("best_lap_" + kind.ToLowerInvariant(), (double)lap, "s")
                    .Add("limit_lap_" + kind.ToLowerInvariant(), (double)limit, "s")
                    .Add("over_limit_" + kind.ToLowerInvariant(), (double)(lap / limit - 1f) * 100.0, "%");
            }
        }
        report.Print();
        EngineState.Reset();
    }

    private static RaceController Load(int cars, int laps, int seed)
    {
        EngineState.Reset();
        GameRandom.Seed(seed);
        RaceController? race = null;
        SceneManager.LoadSceneNow(CircuitScene.Name, scene => race = CircuitScene.Build(scene, laps, aiOnly: true, cars: cars, hud: false));
        return race!;
    }

    private static bool AllFinished(RaceController race)
    {
        if (race.State == RaceState.Countdown) return false;
        foreach (var e in race.Entrants)
            if (!e.Finished) return false;
        return true;
    }
}
