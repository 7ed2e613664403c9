using System.Numerics;
using Crumple.Content;
using Crumple.Engine.Hosting;
using Crumple.Engine.Raylib;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.Control;
using Crumple.Game.UI;
using RL = Raylib_cs.Raylib;

namespace Crumple.Tests;

/// <summary>
/// The driving HUD at the screen sizes players have: its regions, its parts and its texts never cover each other,
/// the tachometer needle never crosses the digits inside the dial, and the screenshot shows the HUD where the
/// layout put it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HudLayoutTests
{
    // 16:9 at two sizes and a 19.5:9 phone in landscape.
    private static readonly (int Width, int Height)[] Screens = [(1280, 720), (1920, 1080), (2340, 1080)];

    private static Vector2 CanvasSize(int width, int height)
    {
        // The default canvas settings, which every HUD canvas uses.
        var canvas = new SceneObject("probe").AddComponent<Canvas>();
        var screen = new Vector2(width, height);
        return screen / canvas.ComputeScale(screen);
    }

    [Fact]
    public void Regions_never_overlap_and_stay_on_the_screen()
    {
        var canvases = Screens.Select(s => CanvasSize(s.Width, s.Height))
            .Append(HudGrid.SmallestCanvas).Append(CanvasSize(1024, 768)).Append(CanvasSize(2560, 1080)).ToArray();
        foreach (bool touch in new[] { false, true })
        {
            foreach (var canvas in canvases)
            {
                var regions = HudGrid.Regions(touch).Select(r => (Region: r, Rect: HudGrid.Bounds(r, touch, canvas))).ToArray();
                string where = $"{(touch ? "touch" : "desktop")} layout on a {canvas.X:0}x{canvas.Y:0} canvas";
                foreach (var (region, rect) in regions)
                {
                    Assert.True(rect.Width > 40f && rect.Height > 40f, $"{region} is only {rect.Width:0}x{rect.Height:0} in the {where}");
                    Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.Max.X <= canvas.X && rect.Max.Y <= canvas.Y, $"{region} leaves the screen in the {where}");
                }
                for (int i = 0; i < regions.Length; i++)
                    for (int j = i + 1; j < regions.Length; j++)
                        Assert.False(Overlap(regions[i].Rect, regions[j].Rect), $"{regions[i].Region} and {regions[j].Region} overlap in the {where}");
            }
        }
        Assert.Throws<ArgumentException>(() => HudGrid.Bounds(HudRegion.Pedals, touch: false, canvases[0]));
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.Max.X - 0.5f && b.X < a.Max.X - 0.5f && a.Y < b.Max.Y - 0.5f && b.Y < a.Max.Y - 0.5f;

    [XvfbFact]
    public void The_hud_keeps_its_parts_apart_at_every_screen_size_on_the_desktop_and_on_touch_screens()
    {
        var shots = Path.Combine(Path.GetTempPath(), $"crumple-hud-{Guid.NewGuid():N}");
        Directory.CreateDirectory(shots);
        var problems = new List<string>();
        using (VirtualDisplay.Start("2400x1200x24"))
        {
            foreach (var (width, height) in Screens)
                foreach (bool touch in new[] { false, true })
                    problems.AddRange(CheckHud(width, height, touch, shots));
        }
        EngineState.Reset();
        Assert.True(problems.Count == 0, string.Join("\n", problems) + $"\nscreenshots in {shots}");
        Directory.Delete(shots, recursive: true);
    }

    private static IEnumerable<string> CheckHud(int width, int height, bool touch, string shots)
    {
        string name = $"{width}x{height} {(touch ? "touch" : "desktop")}";
        string png = Path.Combine(shots, name.Replace(' ', '-') + ".png");
        var problems = new List<string>();
        void Problem(string what) => problems.Add($"{name}: {what}");

        EngineState.Reset();
        GameTime.IsMobilePlatform = touch;
        GameContent.Register();
        using var platform = new RaylibPlatform(new RaylibOptions { Width = width, Height = height, Audio = false, Msaa = false, Touch = touch });
        SceneManager.LoadSceneNow("Arena");
        var loop = new GameLoop(platform);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) loop.RunFrame();
        }
        Frames(3);
        // The coupe shows every gauge: turbo and boost too.
        GameController.Instance!.SetNextCar();
        Frames(3);
        if (touch)
        {
            var drawer = SceneObject.FindObjectsByType<MobileButtonsPanel>().Single();
            drawer.OpenButton!.Click();
            var rt = drawer.GetComponent<RectTransform>()!;
            for (int i = 0; i < 200 && rt.AnchoredPosition.Y != drawer.OpenY; i++) Frames(1);
            if (rt.AnchoredPosition.Y != drawer.OpenY) Problem("the drawer did not open");
        }
        bool save = true;
        loop.FrameEnded += () =>
        {
            if (save) RaylibPlatform.SaveScreenshot(png);
            save = false;
        };
        Frames(1);

        var screen = new Quad(new Vector2(0, 0), new Vector2(0, height), new Vector2(width, height), new Vector2(width, 0));
        var regions = SceneObject.FindObjectsByType<RectTransform>()
            .Where(rt => rt.SceneObject.ActiveInHierarchy && Enum.TryParse<HudRegion>(rt.SceneObject.Name, out _)
                && rt.Transform.Parent?.SceneObject.GetComponent<Canvas>() is not null)
            .ToArray();
        // Only the layout's own regions are in use (features fill the others as they come).
        var layout = HudGrid.Regions(touch).Select(r => r.ToString()).ToHashSet();
        foreach (var r in regions)
            if (!layout.Contains(r.SceneObject.Name)) Problem($"the {r.SceneObject.Name} region belongs to the other layout");
        foreach (var must in touch ? new[] { "Dashboard", "Damage", "Notice", "Drawer", "Steering", "Pedals" } : ["Dashboard", "Damage", "Notice"])
            if (!regions.Any(r => r.SceneObject.Name == must)) Problem($"no {must} region");

        // Every part drawn is inside its region, and regions keep apart.
        for (int i = 0; i < regions.Length; i++)
        {
            var area = Quad.Of(regions[i]);
            for (int j = i + 1; j < regions.Length; j++)
                if (area.Overlaps(Quad.Of(regions[j]))) Problem($"regions {regions[i].SceneObject.Name} and {regions[j].SceneObject.Name} overlap");
            foreach (var g in Drawn(regions[i].SceneObject))
            {
                var q = Outline(g);
                if (q.Overlaps(screen) && !area.Contains(q)) Problem($"{NameOf(g)} leaves the {regions[i].SceneObject.Name} region");
            }
        }

        // Side by side parts never cover each other: the cluster's gauges, the lamps, the drawer's buttons, the pedals.
        foreach (var group in regions.Select(r => r.SceneObject).Concat(Named("Cluster")).Concat(Named("Lamps")).Concat(Named("Drawer")))
        {
            var parts = Children(group).Where(c => Drawn(c).Any()).ToArray();
            for (int i = 0; i < parts.Length; i++)
                for (int j = i + 1; j < parts.Length; j++)
                    if (Bounds(parts[i]).Overlaps(Bounds(parts[j]))) Problem($"{NameOf(parts[i])} and {parts[j].Name} overlap");
        }

        // No text covers another anywhere on the HUD.
        var texts = regions.SelectMany(r => Drawn(r.SceneObject)).OfType<Text>().Where(t => t.Value.Length > 0).ToArray();
        for (int i = 0; i < texts.Length; i++)
            for (int j = i + 1; j < texts.Length; j++)
                if (Quad.Of(texts[i].RectTransform).Overlaps(Quad.Of(texts[j].RectTransform)))
                    Problem($"texts \"{texts[i].Value}\" ({NameOf(texts[i])}) and \"{texts[j].Value}\" ({NameOf(texts[j])}) overlap");

        // The needle never crosses the speed, the unit or the gear, anywhere on its sweep.
        var hud = SceneObject.FindObjectsByType<CarStateUI>().Single();
        hud.Enabled = false;
        var inside = new Graphic[] { hud.CurrentSpeedText!, hud.MeasurementUnits!, hud.CurrentGearText!, hud.GearCircleImage! };
        // Only the layout is wanted here, not a drawn frame: a pointer cast brings it up to date.
        var layoutOnly = SceneObject.Create("Layout").AddComponent<EventSystem>();
        layoutOnly.ReadsInput = false;
        var hits = new List<RaycastResult>();
        for (int step = 0; step <= 40; step++)
        {
            float angle = hud.ZeroRpmArrowAngle + (hud.MaxRpmArrowAnle - hud.ZeroRpmArrowAngle) * step / 40f;
            hud.ArrowRotateTransform!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            layoutOnly.RaycastAll(Vector2.Zero, hits);
            var needle = Quad.Of(hud.ArrowImage!.RectTransform);
            foreach (var g in inside)
                if (needle.Overlaps(Quad.Of(g.RectTransform))) Problem($"the needle at {angle:0}° crosses {g.SceneObject.Name}");
        }

        // The screenshot shows the dial where the layout put it: its face between the unit and the gear is dark.
        if (!File.Exists(png))
        {
            Problem("no screenshot");
            return problems;
        }
        var face = hud.SceneObject.GetComponentsInChildren<RectTransform>().First(r => r.SceneObject.Name == "Face" && r.Transform.Parent!.SceneObject.Name == "Tachometer");
        var image = RL.LoadImage(png);
        try
        {
            if (image.Width != width || image.Height != height) Problem($"the screenshot is {image.Width}x{image.Height}");
            var p = Vector2.Transform(new Vector2(0f, -48f), face.ToScreen);
            var c = RL.GetImageColor(image, (int)p.X, (int)p.Y);
            // The face is a dark see-through disc: over a bright sky with clouds it still reads dark.
            if (c.R > 90 || c.G > 90 || c.B > 100) Problem($"the dial face at ({p.X:0}, {p.Y:0}) is {c.R},{c.G},{c.B}, not dark");
        }
        finally
        {
            RL.UnloadImage(image);
        }
        return problems;
    }

    private static IEnumerable<SceneObject> Named(string name) =>
        SceneObject.FindObjectsByType<RectTransform>().Where(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy).Select(r => r.SceneObject);

    private static IEnumerable<SceneObject> Children(SceneObject o)
    {
        for (int i = 0; i < o.Transform.ChildCount; i++) yield return o.Transform.GetChild(i).SceneObject;
    }

    /// <summary>Graphics drawn under (and on) <paramref name="root"/>: shown, enabled and not fully transparent.</summary>
    private static IEnumerable<Graphic> Drawn(SceneObject root) =>
        root.GetComponentsInChildren<Graphic>().Where(g => g.IsActiveAndEnabled && g.SceneObject.ActiveInHierarchy && g.DrawColor.W > 0.01f
            && !(g is Image { Type: ImageType.Filled, FillAmount: <= 0f }));

    // Round pictures (dial faces, rims, arcs) draw a circle inside their rectangle, however it is turned.
    private static readonly HashSet<string> Round = ["Disc", "ThinRing", "Band"];

    private static Quad Outline(Graphic g)
    {
        var q = Quad.Of(g.RectTransform);
        if (g is not Image { Sprite: { } sprite } || !Round.Contains(sprite.Name)) return q;
        var centre = (q.A + q.C) * 0.5f;
        float r = Vector2.Distance(q.A, q.B) * 0.5f;
        return new Quad(centre + new Vector2(-r, r), centre + new Vector2(-r, -r), centre + new Vector2(r, -r), centre + new Vector2(r, r));
    }

    // The box around everything a part draws.
    private static Quad Bounds(SceneObject part)
    {
        var corners = Drawn(part).SelectMany(g => Outline(g).Corners).ToArray();
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        return new Quad(min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y));
    }

    private static string NameOf(Component c) => NameOf(c.SceneObject);

    private static string NameOf(SceneObject o) => o.Transform.Parent is { } p ? $"{p.SceneObject.Name}/{o.Name}" : o.Name;
}
