/*
 * Measures the frame loop by filling a scene with objects that do almost no work, so the calls
 * into components and the transform writes make up much of the load. Run builds the scene, runs
 * untimed frames on a headless platform, then times the requested number and divides time and
 * allocated bytes by it.
 */
using System.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;

namespace Crumple.Bench;

/// <summary>1000 objects with one stepping component each: the loop's own cost per frame and its allocations.</summary>
public static class LoopScenario
{
    private sealed class Spinner : Component
    {
        public float Angle;
        /// <summary>
        /// The angle advances per fixed step but is applied per frame, so both kinds of callback
        /// are exercised.
        /// </summary>
        public override void FixedUpdate() => Angle += 0.5f;
        public override void Update() => Transform.LocalRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(Angle * 0.01f, 0, 0);
    }

    public static void Run(string[] args)
    {
        int objects = BenchReport.IntOption(args, "--objects", 1000);
        int frames = BenchReport.IntOption(args, "--frames", 3000);
        EngineState.Reset();
        SceneManager.LoadSceneNow("bench-loop", s =>
        {
            for (int i = 0; i < objects; i++)
            {
                var o = new SceneObject("o" + i);
                o.AddComponent<Spinner>();
                s.Add(o);
            }
        });
        // 60 FPS frames: about five fixed steps every six frames, as in play.
        var loop = new GameLoop(new HeadlessPlatform(1.0 / 60.0));
        // These 300 frames are left out of the figures, so first-run costs such as JIT compilation
        // weigh less on them.
        for (int i = 0; i < 300; i++) loop.RunFrame();

        var sw = new Stopwatch();
        // Counts this thread's allocations only, and is read outside the stopwatch's span.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) loop.RunFrame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        new BenchReport("loop")
            .Add("objects", objects)
            .Add("frames", frames)
            .Add("ms_per_frame", sw.Elapsed.TotalMilliseconds / frames, "ms")
            .Add("bytes_per_frame", (double)bytes / frames, "B")
            .Print();
        EngineState.Reset();
    }
}
