using System.Diagnostics;
using System.Numerics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;

namespace Crumple.Bench;

/// <summary>
/// N test cars (a 1200 kg box on four wheel colliders) driving on flat ground, stepped through the engine, beside a
/// bare Jitter2 world with the same boxes and the same number of ray casts. Reports time and allocations per step.
/// Options: --bodies N (default 20), --steps S (default 1000), --warmup-seconds W (default 2: both worlds step that
/// long at rest before the timed driving, so the timing sees optimised code).
/// </summary>
public static class PhysicsScenario
{
    public static void Run(string[] args)
    {
        int bodies = BenchReport.IntOption(args, "--bodies", 20);
        int steps = BenchReport.IntOption(args, "--steps", 1000);
        double warmUp = BenchReport.WarmUpSeconds(args);
        const int warmup = 300;
        const float spacing = 12f;

        EngineState.Reset();
        SceneManager.CreateEmpty("bench-physics");
        var groundObj = SceneObject.Create("ground");
        groundObj.Transform.Position = new Vector3(0, -0.5f, 0);
        groundObj.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        int side = (int)MathF.Ceiling(MathF.Sqrt(bodies));
        var cars = new List<WheelCollider[]>();
        for (int i = 0; i < bodies; i++)
            cars.Add(BuildCar(new Vector3((i % side) * spacing, 0.55f, (i / side) * spacing)));

        // Settle (and let the runtime optimise the hot code while parked), then drive slowly in circles so the tyres,
        // casts and contacts all do real work.
        var started = Stopwatch.StartNew();
        for (int i = 0; i < warmup; i++)
        {
            if (i == 100)
            {
                BenchReport.WarmUp(GameLoop.StepFixed, started, warmUp);
                foreach (var ws in cars) { ws[2].MotorTorque = ws[3].MotorTorque = 60; ws[0].SteerAngle = ws[1].SteerAngle = 15; }
            }
            GameLoop.StepFixed();
        }
        var sw = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < steps; i++) GameLoop.StepFixed();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double ms = sw.Elapsed.TotalMilliseconds / steps;
        EngineState.Reset();

        var (rawMs, _) = PhysicsBaseline.Measure(bodies, warmup, steps, spacing, warmUp);
        new BenchReport("physics")
            .Add("bodies", bodies)
            .Add("steps", steps)
            .Add("ms_per_step", ms, "ms")
            .Add("raw_ms_per_step", rawMs, "ms")
            .Add("ratio", ms / rawMs)
            .Add("bytes_per_step", (double)bytes / steps, "B")
            .Print();
    }

    private static WheelCollider[] BuildCar(Vector3 at)
    {
        var root = new SceneObject("car");
        root.Transform.Position = at;
        var shell = new SceneObject("shell", root.Transform);
        shell.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.8f, 4.2f);
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = 1200;
        var wheels = new WheelCollider[4];
        for (int k = 0; k < 4; k++)
        {
            var w = new SceneObject("wheel", root.Transform);
            w.Transform.LocalPosition = new Vector3(k % 2 == 0 ? -0.8f : 0.8f, 0, k < 2 ? 1.35f : -1.35f);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.34f;
            wc.ConfigureVehicleSubsteps(40, 13, 8);
            wheels[k] = wc;
        }
        SceneManager.ActiveScene!.Add(root);
        return wheels;
    }
}
