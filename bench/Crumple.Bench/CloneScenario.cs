/*
 * Measures the time and allocation of SceneObject.Instantiate on a tree whose components refer to
 * one another. BuildTree makes the template, then Run clones and destroys it in batches of 50,
 * with a frame after each batch to tear down the copies while the clock is stopped.
 */
using System.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;

namespace Crumple.Bench;

/// <summary>Instantiates a 200-object template tree whose components cross-reference each other.</summary>
public static class CloneScenario
{
    private sealed class Config
    {
        public float Torque = 200f;
        public float[] Ratios = [3.5f, 2.1f, 1.4f, 1.0f, 0.8f];
        public Curve Curve = Curve.Linear(0, 0, 1, 1);
    }

    private sealed class Linked : Component
    {
        public Linked? Parent;
        public Linked? Root;
        public Transform? Marker;
        public Config Config = new();
        public List<Linked> Children = new();
        public float Value = 1f;
    }

    public static void Run(string[] args)
    {
        int count = BenchReport.IntOption(args, "--objects", 200);
        int clones = BenchReport.IntOption(args, "--clones", 2000);
        EngineState.Reset();
        SceneManager.CreateEmpty("bench-clone");
        var template = BuildTree(count);

        // Warm-up: the cloning code gets compiled before timing, and the frame below clears these
        // copies away.
        for (int i = 0; i < 200; i++) SceneObject.Destroy(SceneObject.Instantiate(template));
        var loop = new GameLoop(new HeadlessPlatform());
        loop.RunFrame();

        var sw = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < clones; i++)
        {
            var copy = SceneObject.Instantiate(template);
            SceneObject.Destroy(copy);
            // Only the clock pauses here. The byte count runs on, so bytes_per_clone includes what
            // these frames allocate on this thread.
            if (i % 50 == 49)
            {
                sw.Stop();
                loop.RunFrame(); // teardown happens at frame end; keep it out of the clone time
                sw.Start();
            }
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        new BenchReport("clone")
            .Add("objects", count)
            .Add("clones", clones)
            .Add("ms_per_clone", sw.Elapsed.TotalMilliseconds / clones, "ms")
            .Add("bytes_per_clone", (double)bytes / clones, "B")
            .Print();
        EngineState.Reset();
    }

    private static SceneObject BuildTree(int count)
    {
        var root = new SceneObject("root");
        var rootLink = root.AddComponent<Linked>();
        rootLink.Root = rootLink;
        var all = new List<Linked> { rootLink };
        for (int i = 1; i < count; i++)
        {
            // Four children per node: 1 to 4 hang under the root, 5 to 8 under node 1.
            var parent = all[(i - 1) / 4];
            var o = new SceneObject("n" + i, parent.Transform);
            var l = o.AddComponent<Linked>();
            l.Parent = parent;
            l.Root = rootLink;
            // Since i / 2 is below i, the marker's node already exists. It often lies on another
            // branch: node 9 has parent 2 but marker 4.
            l.Marker = all[i / 2].Transform;
            parent.Children.Add(l);
            all.Add(l);
        }
        return root;
    }
}
