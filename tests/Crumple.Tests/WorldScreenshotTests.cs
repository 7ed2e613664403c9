using System.Numerics;
using Crumple.Content;
using Crumple.Content.Damage;
using Crumple.Engine.Hosting;
using Crumple.Engine.Raylib;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Engine.UI;
using Crumple.Game.Camera;
using Crumple.Game.Control;
using Crumple.Game.UI;
using Raylib_cs;
using RenderCamera = Crumple.Engine.Rendering.Camera;
using RL = Raylib_cs.Raylib;

namespace Crumple.Tests;

/// <summary>
/// What a player sees, in one window: every scene's first view, the driver's view and the view after the demo
/// crash. Each shows the world to its edges (no hole of the clear colour), with contrast and detail in every
/// third of the frame; in the chase views the whole car is on screen; after the crash its front is folded.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WorldScreenshotTests
{
    private const int Width = 1280, Height = 720;

    private sealed record Shot(string Name, string Path);

    [XvfbFact]
    public void Every_view_shows_a_world_with_detail_to_its_edges_and_the_crash_folds_the_front()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"crumple-world-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var problems = new List<string>();
        using (VirtualDisplay.Start())
        {
            EngineState.Reset();
            GameContent.Register();
            GraphicsQuality.Set(2);
            using var platform = new RaylibPlatform(new RaylibOptions { Width = Width, Height = Height, Audio = false });
            var loop = new GameLoop(platform);

            foreach (var scene in new[] { "Arena", "TestGround", "Showcase" })
            {
                Preferences.SetInt("CameraIndex0", 0);
                var png = Capture(loop, dir, scene, () => SceneManager.LoadSceneNow(scene), frames: 30);
                problems.AddRange(Check(png, scene, chase: scene != "Showcase"));
            }

            Preferences.SetInt("CameraIndex0", 2);
            var driver = Capture(loop, dir, "driver", () => SceneManager.LoadSceneNow("Arena"), frames: 30);
            problems.AddRange(Check(driver, "driver's view", chase: false));
            Preferences.SetInt("CameraIndex0", 0);

            problems.AddRange(Crash(loop, dir));
        }
        EngineState.Reset();
        GameContent.Demo = null;
        Preferences.DeleteKey("CameraIndex0");
        Assert.True(problems.Count == 0, string.Join("\n", problems) + $"\nscreenshots in {dir}");
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Loads a view, lets it settle, hides the HUD (the 3D world is judged here) and saves a frame.</summary>
    private static string Capture(GameLoop loop, string dir, string name, Action load, int frames)
    {
        load();
        for (int i = 0; i < frames; i++) loop.RunFrame();
        return Save(loop, dir, name);
    }

    private static string Save(GameLoop loop, string dir, string name)
    {
        foreach (var canvas in SceneObject.FindObjectsByType<Canvas>()) canvas.SceneObject.SetActive(false);
        string png = Path.Combine(dir, name + ".png");
        bool save = true;
        void Grab()
        {
            if (save) RaylibPlatform.SaveScreenshot(png);
            save = false;
        }
        loop.FrameEnded += Grab;
        loop.RunFrame();
        loop.FrameEnded -= Grab;
        return png;
    }

    private static IEnumerable<string> Check(string png, string what, bool chase)
    {
        var problems = new List<string>();
        if (!File.Exists(png))
        {
            problems.Add($"{what}: no screenshot");
            return problems;
        }
        var pixels = Load(png);
        // A hole in the world shows the clear colour (black) where nothing, not even the sky, was drawn.
        int run = LongestRun(pixels, static (r, g, b) => r == 0 && g == 0 && b == 0);
        if (run >= 12) problems.Add($"{what}: {run} pixels in a row of the clear colour");
        for (int third = 0; third < 3; third++)
        {
            var (contrast, detail) = Measure(pixels, third);
            if (contrast < 6f) problems.Add($"{what}: the {Thirds[third]} third is flat (contrast {contrast:0.0})");
            if (detail < 0.5f) problems.Add($"{what}: the {Thirds[third]} third has no detail ({detail:0.00})");
        }
        if (chase) problems.AddRange(CarOnScreen(what));
        return problems;
    }

    private static readonly string[] Thirds = ["top", "middle", "bottom"];

    private static IEnumerable<string> CarOnScreen(string what)
    {
        var car = GameController.Instance?.PlayerCar1;
        var camera = RenderCamera.Main;
        if (car is null || camera is null)
        {
            yield return $"{what}: no player car or camera";
            yield break;
        }
        var b = car.Bounds;
        for (int k = 0; k < 8; k++)
        {
            var corner = b.Center + new Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1) * b.Extents;
            var s = camera.WorldToScreenPoint(car.Transform.TransformPoint(corner));
            if (s.Z <= 0f || s.X < 0f || s.X > Width || s.Y < 0f || s.Y > Height)
            {
                yield return $"{what}: the car's corner {k} is off screen at {s}";
                yield break;
            }
        }
    }

    /// <summary>The demo crash: the front before and after, from the same place beside the car; the crumpled front differs and is dented.</summary>
    private static IEnumerable<string> Crash(GameLoop loop, string dir)
    {
        var problems = new List<string>();
        GameContent.Demo = "crash";
        SceneManager.LoadSceneNow("Arena");
        for (int i = 0; i < 20; i++) loop.RunFrame();
        var car = GameController.Instance!.PlayerCar1!;
        var before = Save(loop, dir, "crash-before");
        var body = car.Transform.Find(CarDamageContent.BodyName)!.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        var rest = (Vector3[])body.Vertices.Clone();
        // Drive the run without drawing it (much faster), then look again once the demo shows the front.
        var quiet = new GameLoop(new HeadlessPlatform(1.0 / 60.0));
        bool shown = false;
        for (int f = 0; f < 1200 && !shown; f++)
        {
            quiet.RunFrame();
            shown = car.CurrentSpeed < 0.5f && car.Transform.Position.Z > 40f && RigOff();
        }
        if (!shown) problems.Add("the demo crash did not reach its front view");
        for (int i = 0; i < 3; i++) loop.RunFrame();
        var after = Save(loop, dir, "crash-after");
        problems.AddRange(Check(after, "after the crash", chase: false));

        // The front (the forward fifth of the body) is pushed in, by at least a few centimetres somewhere.
        var dented = body.Vertices;
        float front = rest.Max(v => v.Z) - 0.2f * (rest.Max(v => v.Z) - rest.Min(v => v.Z));
        float deepest = 0f;
        for (int i = 0; i < rest.Length && i < dented.Length; i++)
            if (rest[i].Z > front) deepest = MathF.Max(deepest, Vector3.Distance(rest[i], dented[i]));
        if (deepest < 0.08f) problems.Add($"after the crash the front is dented by only {deepest * 100f:0.0} cm");

        // Seen from the same place beside the car, its folded front shows more light and shade than the smooth one.
        var front0 = FrontArea(car, rest);
        float smooth = Detail(Load(before), front0), folded = Detail(Load(after), front0);
        if (folded < smooth * 1.15f) problems.Add($"the crashed front looks no more broken than before (detail {smooth:0.00} before, {folded:0.00} after)");
        return problems;
    }

    /// <summary>The screen rectangle round the front fifth of the car, seen from the demo's front view (the camera keeps its place beside the car).</summary>
    private static Rect FrontArea(Crumple.Game.Vehicle.CarController car, Vector3[] body)
    {
        var camera = RenderCamera.Main!;
        float maxZ = body.Max(v => v.Z), minZ = body.Min(v => v.Z);
        float front = maxZ - 0.2f * (maxZ - minZ);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in body)
        {
            if (v.Z < front) continue;
            var s = camera.WorldToScreenPoint(car.Transform.TransformPoint(v));
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
            y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        x0 = Math.Clamp(x0, 0, Width - 1); x1 = Math.Clamp(x1, 1, Width);
        y0 = Math.Clamp(y0, 0, Height - 1); y1 = Math.Clamp(y1, 1, Height);
        return new Rect(x0, y0, MathF.Max(1f, x1 - x0), MathF.Max(1f, y1 - y0));
    }

    private static float Detail(Color[] pixels, Rect area)
    {
        double change = 0;
        int n = 0;
        for (int y = (int)area.Y; y + 1 < (int)(area.Y + area.Height); y++)
            for (int x = (int)area.X; x + 1 < (int)(area.X + area.Width); x++)
            {
                float l = Luma(pixels[y * Width + x]);
                change += MathF.Abs(Luma(pixels[y * Width + x + 1]) - l) + MathF.Abs(Luma(pixels[(y + 1) * Width + x]) - l);
                n++;
            }
        return n > 0 ? (float)(change / n) : 0f;
    }

    private static bool RigOff() => SceneObject.FindFirstObjectByType<CameraController>(includeInactive: true) is { Enabled: false };

    private static Color[] Load(string png)
    {
        var image = RL.LoadImage(png);
        try
        {
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    pixels[y * image.Width + x] = RL.GetImageColor(image, x, y);
            return pixels;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static int LongestRun(Color[] pixels, Func<int, int, int, bool> match)
    {
        int best = 0;
        for (int y = 0; y < Height; y++)
        {
            int run = 0;
            for (int x = 0; x < Width; x++)
            {
                var p = pixels[y * Width + x];
                run = match(p.R, p.G, p.B) ? run + 1 : 0;
                best = Math.Max(best, run);
            }
        }
        return best;
    }

    /// <summary>Brightness spread (standard deviation, 0…255) and mean change between neighbours in one horizontal third.</summary>
    private static (float Contrast, float Detail) Measure(Color[] pixels, int third)
    {
        int y0 = third * Height / 3, y1 = (third + 1) * Height / 3;
        double sum = 0, sum2 = 0, change = 0;
        int n = 0, m = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float l = Luma(pixels[y * Width + x]);
                sum += l;
                sum2 += l * l;
                n++;
                if (x + 1 < Width && y + 1 < y1)
                {
                    change += MathF.Abs(Luma(pixels[y * Width + x + 1]) - l) + MathF.Abs(Luma(pixels[(y + 1) * Width + x]) - l);
                    m++;
                }
            }
        }
        double mean = sum / n;
        return ((float)Math.Sqrt(Math.Max(0, sum2 / n - mean * mean)), (float)(change / m));
    }

    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
}
