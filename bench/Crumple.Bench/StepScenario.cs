/*
 * Builds a grid of cars on the test ground, each steered round its own circle by a scripted
 * driver, and times GameLoop.StepFixed alone, with no frame drawn. The scene is loaded first, then
 * untimed steps run, then the measured batch, whose wall time and allocated bytes become the
 * report.
 */
using System.Diagnostics;
using System.Numerics;
using Crumple.Content;
using Crumple.Content.Scenes;
using Crumple.Content.Vehicles;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Bench;

/// <summary>
/// N reference cars driving scripted circles on TestGround: fixed-step cost, cost per simulated car-second,
/// real-time factor and allocations. Options: --cars N (default 20), --steps S (default 1500), --warmup-seconds W
/// (default 2: the cars keep driving that long before timing starts).
/// </summary>
public static class StepScenario
{
    public static void Run(string[] args)
    {
        int cars = BenchReport.IntOption(args, "--cars", 20);
        int steps = BenchReport.IntOption(args, "--steps", 1500);
        double warmUp = BenchReport.WarmUpSeconds(args);
        GameContent.Register();
        EngineState.Reset();
        SceneManager.LoadSceneNow(TestGroundScene.Name, scene =>
        {
            TestGroundScene.Build(scene, withCar: false);
            const float radius = 22f, spacing = 50f;
            for (int i = 0; i < cars; i++)
            {
                // Five circles to a row: car 7 gets column 2, row 1, so its centre is (10, 0,
                // 270). Spacing of 50 against a diameter of 44 leaves 6 between neighbouring
                // circles.
                var center = new Vector3(-90f + spacing * (i % 5), 0f, 220f + spacing * (i / 5));
                var car = CarTemplates.Hatchback().SceneObject;
                car.Transform.LocalPosition = center + new Vector3(radius, 0.05f, 0f);
                // The car starts on the +X side of its centre, so a half turn points it along the
                // circle's tangent.
                car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                var driver = car.AddComponent<ScriptedCarControl>();
                driver.CircleCenter = center;
                driver.CircleRadius = radius;
                driver.CruiseSpeed = 10f + (i % 7);
                scene.Add(car);
            }
        });
        var started = Stopwatch.StartNew();
        for (int i = 0; i < 250; i++) GameLoop.StepFixed();
        BenchReport.WarmUp(GameLoop.StepFixed, started, warmUp);

        var sw = Stopwatch.StartNew();
        // Counts this thread's allocations only.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++) GameLoop.StepFixed();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        sw.Stop();

        double wallMs = sw.Elapsed.TotalMilliseconds;
        // A step counts as 0.02 s: 1500 steps make 30 s, or 600 car-seconds with 20 cars.
        double simulated = steps * 0.02;
        new BenchReport("step")
            .Add("cars", cars)
            .Add("ms_per_step", wallMs / steps, "ms")
            .Add("ms_per_car_second", wallMs / (cars * simulated), "ms")
            .Add("realtime_factor", simulated / (wallMs / 1000.0), "x")
            .Add("bytes_per_step", (double)bytes / steps, "B")
            .Print();
        EngineState.Reset();
    }
}
