/*
 * Compares the engine's frame rate with that of a bare drawing loop on the same window, mesh,
 * camera and light. Run builds the scene, warms up both sides, then times them in alternating
 * rounds and reports both rates and their ratio. The bare loop takes its placements from the
 * engine's own scene, so it can only be created once that scene is loaded. With --scene, control
 * passes to SceneFrames before any window is opened here.
 */
using System.Diagnostics;
using System.Numerics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Raylib;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using EngineCamera = Crumple.Engine.Rendering.Camera;
using EngineMesh = Crumple.Engine.Rendering.Mesh;

namespace Crumple.Bench;

/// <summary>
/// Frames per second of 30 lit, shadow-casting meshes of about 2000 triangles at 1280×720 drawn through the
/// engine (scene, loop, culling, renderer), beside a bare raylib loop drawing the same meshes with the same
/// shaders, shadow pass and uniforms in the same window. Needs a display (use xvfb-run). With "--scene NAME"
/// it times a game scene instead (<see cref="SceneFrames"/>).
/// </summary>
public static class RenderScenario
{
    private const int Meshes = 30;

    public static void Run(string[] args)
    {
        if (Array.IndexOf(args, "--scene") >= 0)
        {
            SceneFrames.Run(args);
            return;
        }
        int frames = BenchReport.IntOption(args, "--frames", 300);
        int warmup = BenchReport.IntOption(args, "--warmup", 60);
        EngineState.Reset();
        // With vertical sync and the frame cap off, the rate shows the cost of a frame and not the
        // display's refresh.
        GameTime.VSync = false;
        GameTime.TargetFrameRate = 0;
        var platform = new RaylibPlatform(new RaylibOptions { Width = 1280, Height = 720, Audio = false, Title = "Crumple bench" });
        try
        {
            var mesh = Primitives.Sphere(0.8f, 40, 26, "Bench ball");
            int triangles = mesh.Triangles.Length / 3;
            SceneManager.LoadSceneNow("bench-render", s => Build(s, mesh));
            var loop = new GameLoop(platform);
            for (int i = 0; i < warmup; i++) loop.RunFrame();
            var cam = SceneObject.FindFirstObjectByType<EngineCamera>()!;
            // Copies the world matrices out of the live renderers, so both sides draw the balls in
            // the same places.
            var placements = SceneObject.FindObjectsByType<MeshRenderer>().Select(r => r.Transform.LocalToWorld).ToArray();
            // Disposed on leaving the try block, before the finally block closes the window that
            // it draws in.
            using var bare = new BareRenderLoop(mesh, placements, cam, Light.Sun!);
            bare.Frames(warmup);

            // Alternate rounds so a busy machine slows both sides alike.
            const int rounds = 4;
            // Division drops the remainder, so 302 frames become four rounds of 75. The rates and
            // the report therefore use per * rounds, 300 here, and at least one frame is drawn per
            // round.
            int per = Math.Max(1, frames / rounds);
            double ours = 0, raw = 0;
            long bytes = 0;
            for (int r = 0; r < rounds; r++)
            {
                // Allocations are counted round the engine's frames only; the bare loop runs after
                // the reading.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < per; i++) loop.RunFrame();
                ours += sw.Elapsed.TotalSeconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                raw += bare.Frames(per);
            }
            // 300 frames in 1.5 s give 200 frames per second. A ratio below 1 means that the
            // engine is slower than the bare loop.
            double fps = per * rounds / ours;
            double rawFps = per * rounds / raw;

            new BenchReport("render")
                .Add("fps", fps, "frames/s")
                .Add("raw_fps", rawFps, "frames/s")
                .Add("ratio", fps / rawFps)
                .Add("meshes", Meshes)
                .Add("triangles_per_mesh", triangles)
                .Add("frames", per * rounds)
                .Add("bytes_per_frame", (double)bytes / (per * rounds), "B")
                .Add("resolution", "1280x720")
                .Print();
        }
        finally
        {
            // The engine lets go of the scene while the platform still exists; only then is the
            // platform disposed, also when a frame throws.
            EngineState.Reset();
            platform.Dispose();
        }
    }

    private static void Build(Scene scene, EngineMesh mesh)
    {
        RenderSettings.Reset();
        var sun = new SceneObject("Sun");
        sun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Shadows = LightShadows.Soft;
        scene.Add(sun);

        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 6, -12);
        // Tilts the view about 26 degrees down, so from 6 m up and 12 m back its centre meets the
        // ground near the front row.
        camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f);
        var c = camera.AddComponent<EngineCamera>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        scene.Add(camera);

        for (int i = 0; i < Meshes; i++)
        {
            var o = new SceneObject("Ball " + i);
            // Five rows of six, 2.2 m apart and centred on X from -5.5 to 5.5. Ball 7 is in column
            // 1 of row 1, at X -3.3 and Z 2.2.
            o.Transform.LocalPosition = new Vector3((i % 6 - 2.5f) * 2.2f, 0.8f, (i / 6) * 2.2f);
            o.AddComponent<MeshFilter>().Mesh = mesh;
            // Each ball gets its own material with a slightly redder tint, so no two share one.
            o.AddComponent<MeshRenderer>().Material = new Crumple.Engine.Rendering.Material("Ball", new Vector4(0.3f + 0.02f * i, 0.5f, 0.8f, 1f));
            scene.Add(o);
        }
    }
}
