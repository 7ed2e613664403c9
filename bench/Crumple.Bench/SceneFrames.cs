using System.Diagnostics;
using System.Numerics;
using Crumple.Content;
using Crumple.Content.Vehicles;
using Crumple.Engine.Hosting;
using Crumple.Engine.Raylib;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Engine.Timing;
using Crumple.Game.UI;
using Crumple.Game.Vehicle;

namespace Crumple.Bench;

/// <summary>
/// Frames of a real game scene in a 1280×720 window: "render --scene Arena --cars 10" puts ten cars on two
/// circles round the middle of the scene, driving, with the player's follow camera on one of them, and times
/// the frames at every quality level (or those given with "--quality 0,2"). One report per level: frames per
/// second, the 95th percentile of the frame time, triangles and draw calls per frame (shadow passes
/// included) and bytes allocated per frame. Needs a display (use xvfb-run).
/// </summary>
public static class SceneFrames
{
    public static void Run(string[] args)
    {
        string scene = StringOption(args, "--scene", "Arena");
        int cars = BenchReport.IntOption(args, "--cars", 10);
        double seconds = BenchReport.DoubleOption(args, "--seconds", 8);
        double warmup = BenchReport.WarmUpSeconds(args);

        // A private preferences folder: no stored view or quality of the user's leaks into the figures.
        string prefs = Path.Combine(Path.GetTempPath(), $"crumple-bench-{Environment.ProcessId}");
        Preferences.Folder = prefs;
        EngineState.Reset();
        GameContent.Register();
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"No scene named '{scene}'. Scenes: {string.Join(", ", SceneManager.SceneNames)}");
            return;
        }
        var levels = Levels(args);
        using var trace = Array.IndexOf(args, "--alloc-trace") >= 0 ? new AllocationTrace() : null;
        var platform = new RaylibPlatform(new RaylibOptions { Width = BenchReport.IntOption(args, "--width", 1280), Height = BenchReport.IntOption(args, "--height", 720), Audio = false, Title = "Crumple bench", Msaa = BenchReport.IntOption(args, "--msaa", 1) != 0 });
        try
        {
            int chosen = Array.IndexOf(args, "--no-probe") >= 0 ? -1 : FirstStartLevel(platform, scene);
            foreach (int level in levels) Measure(platform, scene, cars, level, chosen, seconds, warmup, trace);
            trace?.Print();
        }
        finally
        {
            EngineState.Reset();
            platform.Dispose();
            Preferences.Folder = null;
            try { Directory.Delete(prefs, recursive: true); } catch (IOException) { }
        }
    }

    private static void Measure(RaylibPlatform platform, string scene, int carCount, int level, int defaultLevel, double seconds, double warmup, AllocationTrace? trace)
    {
        EngineState.Reset();
        GameTime.VSync = false;
        GameTime.TargetFrameRate = 0;
        // A stored level: the first-start measurement stays out of the way.
        GraphicsQuality.Set(level);
        SceneManager.LoadSceneNow(scene);
        var drivers = PlaceCars(carCount);
        var timed = new TimedPlatform(platform);
        var loop = new GameLoop(timed);

        void Frame()
        {
            // The player's input takes the driver's seat when it binds; the script keeps it.
            for (int i = 0; i < drivers.Count; i++)
                if (!ReferenceEquals(drivers[i].Car!.CarControl, drivers[i])) drivers[i].Car!.CarControl = drivers[i];
            loop.RunFrame();
        }

        BenchReport.WarmUp(Frame, Stopwatch.StartNew(), warmup);
        var times = new List<double>(4096);
        long triangles = 0, drawCalls = 0, bytes = 0;
        timed.Clear();
        trace?.Start();
        var total = Stopwatch.StartNew();
        var sw = new Stopwatch();
        while (total.Elapsed.TotalSeconds < seconds || times.Count < 30)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            triangles += RenderStats.Triangles;
            drawCalls += RenderStats.DrawCalls;
        }
        trace?.Stop();
        int n = times.Count;
        times.Sort();
        new BenchReport("render")
            .Add("scene", scene)
            .Add("cars", drivers.Count)
            .Add("quality", GameTime.QualityNames[GameTime.QualityLevel])
            .Add("default", level == defaultLevel)
            .Add("fps", n / (total.Elapsed.TotalSeconds), "frames/s")
            .Add("p95_ms", times[Math.Min(n - 1, (int)(n * 0.95))], "ms")
            .Add("triangles", triangles / n)
            .Add("draw_calls", drawCalls / n)
            .Add("bytes_per_frame", (double)bytes / n, "B")
            .Add("draw_ms", timed.RenderSeconds * 1000 / n, "ms")
            .Add("present_ms", timed.PresentSeconds * 1000 / n, "ms")
            .Add("draw_bytes_per_frame", (double)timed.RenderBytes / n, "B")
            .Add("frames", n)
            .Add("resolution", "1280x720")
            .Print();
    }

    /// <summary>The level the game's first start picks here: the scene as it opens, measured by its quality probe.</summary>
    private static int FirstStartLevel(RaylibPlatform platform, string scene)
    {
        EngineState.Reset();
        GameTime.VSync = false;
        GameTime.TargetFrameRate = 0;
        Preferences.DeleteKey(GameOptions.QualityKey);
        SceneManager.LoadSceneNow(scene);
        var loop = new GameLoop(platform);
        var sw = Stopwatch.StartNew();
        QualityProbe? probe = null;
        while (sw.Elapsed.TotalSeconds < 60)
        {
            loop.RunFrame();
            probe ??= SceneObject.FindFirstObjectByType<QualityProbe>(includeInactive: true);
            if (probe is null || probe.Done) break;
        }
        int chosen = probe is { Done: true } ? GraphicsQuality.Level : -1;
        new BenchReport("render-first-start")
            .Add("scene", scene)
            .Add("quality", chosen >= 0 ? GraphicsQuality.NameOf(chosen) : "none")
            .Add("seconds", sw.Elapsed.TotalSeconds, "s")
            .Print();
        return chosen;
    }

    /// <summary>
    /// The scene's cars plus shipped ones up to <paramref name="count"/>, on two circles round the middle of the
    /// scene, each with a driver holding its circle at town speed. The first (the player's) rides the outer one.
    /// </summary>
    private static List<ScriptedCarControl> PlaceCars(int count)
    {
        var scene = SceneManager.ActiveScene!;
        var cars = new List<CarController>(SceneObject.FindObjectsByType<CarController>());
        var paints = new[]
        {
            new Vector4(0.1f, 0.5f, 0.2f, 1f), new Vector4(0.9f, 0.9f, 0.88f, 1f), new Vector4(0.1f, 0.1f, 0.12f, 1f),
            new Vector4(0.6f, 0.1f, 0.5f, 1f), new Vector4(0.2f, 0.6f, 0.9f, 1f), new Vector4(0.8f, 0.45f, 0.1f, 1f),
        };
        for (int i = cars.Count; i < count; i++)
        {
            var car = i % 3 == 1 ? ShippedCars.Coupe() : ShippedCars.Hatchback(paints[i % paints.Length]);
            car.SceneObject.Name = "Bench car " + i;
            scene.Add(car.SceneObject);
            cars.Add(car);
        }
        var centre = new Vector3(0f, 0f, -20f);
        var drivers = new List<ScriptedCarControl>(count);
        int outer = (count + 1) / 2;
        for (int i = 0; i < Math.Min(count, cars.Count); i++)
        {
            bool onOuter = i < outer;
            float radius = onOuter ? 46f : 32f;
            int k = onOuter ? i : i - outer;
            int ring = onOuter ? outer : count - outer;
            float angle = MathF.Tau * k / Math.Max(1, ring) + (onOuter ? 0f : 0.3f);
            var radial = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            // Clockwise seen from above: the heading is up × radial.
            var heading = Vector3.Cross(Vector3.UnitY, radial);
            var car = cars[i];
            car.Transform.SetPositionAndRotation(centre + radial * radius + Vector3.UnitY * 0.3f,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z)));
            var driver = car.SceneObject.AddComponent<ScriptedCarControl>();
            driver.CruiseSpeed = 11f;
            driver.CircleRadius = radius;
            driver.CircleCenter = centre;
            driver.Clockwise = true;
            drivers.Add(driver);
        }
        return drivers;
    }

    /// <summary>The window, with the time spent drawing (submitting) and presenting (waiting for the rasteriser) summed up.</summary>
    private sealed class TimedPlatform(IPlatform inner) : IPlatform
    {
        private readonly Stopwatch sw = new();
        public double RenderSeconds;
        public double PresentSeconds;
        public long RenderBytes;
        public bool IsHeadless => inner.IsHeadless;
        public bool CloseRequested => inner.CloseRequested;
        public double Now => inner.Now;
        public void PollInput(Crumple.Engine.Devices.InputState state) => inner.PollInput(state);
        public void Render()
        {
            sw.Restart();
            long b = GC.GetAllocatedBytesForCurrentThread();
            inner.Render();
            RenderBytes += GC.GetAllocatedBytesForCurrentThread() - b;
            RenderSeconds += sw.Elapsed.TotalSeconds;
        }
        public void EndFrame()
        {
            sw.Restart();
            inner.EndFrame();
            PresentSeconds += sw.Elapsed.TotalSeconds;
        }
        public void Clear()
        {
            RenderSeconds = PresentSeconds = 0;
            RenderBytes = 0;
        }
        public IReadOnlyList<Resolution> Resolutions => inner.Resolutions;
        public DisplayMode DisplayMode => inner.DisplayMode;
        public bool SetDisplayMode(DisplayMode mode) => inner.SetDisplayMode(mode);
        public bool CanRenderToTexture => inner.CanRenderToTexture;
        public bool RenderToTexture(Camera camera, Texture target) => inner.RenderToTexture(camera, target);
        public void Dispose() { }
    }

    private static IReadOnlyList<int> Levels(string[] args)
    {
        string value = StringOption(args, "--quality", "all");
        if (value == "all") return Enumerable.Range(0, GameTime.QualityNames.Count).ToArray();
        return value.Split(',').Select(v => int.TryParse(v, out int q) ? q : IndexOf(v)).Where(q => q >= 0).ToArray();
    }

    private static int IndexOf(string name)
    {
        for (int i = 0; i < GameTime.QualityNames.Count; i++)
            if (string.Equals(GameTime.QualityNames[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    private static string StringOption(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
