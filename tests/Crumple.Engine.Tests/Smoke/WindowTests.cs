/*
 * Runs the real renderer on a virtual display and checks what reaches the screen and the input
 * state. A test starts the display, opens a RaylibPlatform on it, loads a scene and steps a
 * GameLoop by hand; the display has to come first because the platform opens its window there.
 * Results come from the renderer's counters, from a screenshot read back pixel by pixel, or from
 * input sent by xdotool. The platform is closed as its test ends, and Dispose then takes the
 * display down.
 */
using System.Diagnostics;
using System.Numerics;
using Crumple.Engine.Devices;
using Crumple.Engine.Hosting;
using Crumple.Engine.Raylib;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.Tests.UI;
using Crumple.Engine.UI;
using Color = Raylib_cs.Color;
using Image = Crumple.Engine.UI.Image;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Tests.Smoke;

/// <summary>The renderer in this process, in a window on a private virtual display.</summary>
public sealed class WindowTests : EngineTest
{
    /// <summary>
    /// Stays null until a test calls StartDisplay, so Dispose has to allow for null.
    /// </summary>
    private VirtualDisplay? display;

    private void StartDisplay() => display = VirtualDisplay.Start();

    public override void Dispose()
    {
        base.Dispose();
        display?.Dispose();
    }

    /// <summary>
    /// Moves one vertex on each Update and marks the mesh as changed, so that every frame needs a
    /// fresh upload. Mesh must be assigned before the first Update.
    /// </summary>
    private sealed class Dent : Component
    {
        public Mesh? Mesh;
        public override void Update()
        {
            Mesh!.Vertices[0] += new Vector3(0, 0.001f, 0);
            Mesh.MarkChanged();
        }
    }

    [XvfbFact]
    public void A_changed_mesh_is_uploaded_once_per_frame_however_often_it_is_drawn()
    {
        StartDisplay();
        using var platform = new RaylibPlatform(new RaylibOptions { Audio = false, Msaa = false });
        Assert.True(platform.HasGameFont, "the shipped font is next to the binaries");
        var mesh = Primitives.Sphere(1f);
        SceneManager.LoadSceneNow("window-test", s =>
        {
            var sun = new SceneObject("Sun");
            sun.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
            var l = sun.AddComponent<Light>();
            l.Type = LightType.Directional;
            l.Shadows = LightShadows.Hard;
            s.Add(sun);
            // Two cameras make the renderer visit the same mesh twice in a frame, which would show
            // up as extra uploads if they were counted per view or per draw.
            for (int c = 0; c < 2; c++)
            {
                var cam = new SceneObject("Camera " + c);
                cam.Transform.LocalPosition = new Vector3(c, 1, -6);
                cam.AddComponent<Camera>().Depth = c;
                s.Add(cam);
            }
            // Three renderers share the one mesh: it is drawn six times a frame plus three shadow draws.
            for (int i = 0; i < 3; i++)
            {
                var o = new SceneObject("Ball " + i);
                o.Transform.LocalPosition = new Vector3(i - 1, 0, 0);
                o.AddComponent<MeshFilter>().Mesh = mesh;
                o.AddComponent<MeshRenderer>().Material = new Material("Ball", Vector4.One);
                // Only one ball carries the Dent, so the shared mesh changes once a frame, not
                // three times.
                if (i == 0) o.AddComponent<Dent>().Mesh = mesh;
                s.Add(o);
            }
        });
        var loop = new GameLoop(platform);

        // In the first frame the mesh is both new and already dented, and that must still cost a
        // single upload. Ten more frames with one change each bring the total to 11.
        loop.RunFrame();
        int first = platform.MeshUploads;
        for (int i = 0; i < 10; i++) loop.RunFrame();

        Assert.Equal(1, first);
        Assert.Equal(11, platform.MeshUploads);
        Assert.Equal(11, platform.FramesDrawn);
        // Guards the counts above: a ball that was culled would not test sharing at all.
        Assert.All(SceneObject.FindObjectsByType<MeshRenderer>(), r => Assert.True(r.IsVisible));
    }
    /// <summary>
    /// Cubes with the same mesh and material are drawn in one instanced call, so a mistake in the
    /// per-copy positions would pile them up or misplace them. The screenshot shows where they
    /// stand, and the draw counters show that they were really batched.
    /// </summary>
    [XvfbFact]
    public void Copies_of_one_mesh_drawn_together_each_show_where_they_stand()
    {
        StartDisplay();
        string png = Path.Combine(Path.GetTempPath(), $"crumple-instanced-{Guid.NewGuid():N}.png");
        using var platform = new RaylibPlatform(new RaylibOptions { Audio = false, Msaa = false, ScreenshotPath = png, ScreenshotFrames = 2 });
        var mesh = Primitives.Cube(Vector3.One);
        // The emission adds red on top of the lit colour, so the check for R above 200 depends
        // less on the angle of the sun.
        var red = new Material("Red", new Vector4(1f, 0f, 0f, 1f)) { EmissionColor = new Vector4(0.6f, 0f, 0f, 1f) };
        // The cubes are one unit wide and two apart, so those at -1 and 1 end at -0.5 and 0.5 and
        // leave x = 0 empty for the gap check.
        float[] xs = [-3f, -1f, 1f, 3f];
        SceneManager.LoadSceneNow("instanced-test", s =>
        {
            // Drawn into the shadow map first, as props are: that draw must not disturb the lit one.
            var sun = new SceneObject("Sun");
            sun.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
            var l = sun.AddComponent<Light>();
            l.Type = LightType.Directional;
            l.Shadows = LightShadows.Hard;
            s.Add(sun);
            var cam = new SceneObject("Camera");
            cam.Transform.LocalPosition = new Vector3(0, 0, -8);
            var c = cam.AddComponent<Camera>();
            // A solid black background keeps the red channel low wherever no cube is drawn.
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = new Vector4(0, 0, 0, 1);
            s.Add(cam);
            foreach (float x in xs)
            {
                var o = new SceneObject("Cube " + x);
                o.Transform.LocalPosition = new Vector3(x, 0, 0);
                o.AddComponent<MeshFilter>().Mesh = mesh;
                o.AddComponent<MeshRenderer>().Material = red;
                s.Add(o);
            }
        });
        var loop = new GameLoop(platform);
        // Two frames, to match ScreenshotFrames = 2: the picture has to be on disk before it is
        // loaded below.
        loop.RunFrame();
        loop.RunFrame();
        var image = RL.LoadImage(png);
        try
        {
            var camera = Camera.Main!;
            foreach (float x in xs)
            {
                // Projects the centre of the cube to the pixel where it must appear, using the
                // same camera that drew the picture.
                var p = camera.WorldToScreenPoint(new Vector3(x, 0, 0));
                var c = RL.GetImageColor(image, (int)p.X, (int)p.Y);
                Assert.True(c.R > 200 && c.G < 60, $"the cube at x = {x} is not drawn: {c.R},{c.G},{c.B} at {p.X:0},{p.Y:0}");
            }
            var gap = camera.WorldToScreenPoint(new Vector3(0, 0, 0));
            Assert.True(RL.GetImageColor(image, (int)gap.X, (int)gap.Y).R < 60, "something is drawn between the cubes");
            // One instanced draw into the near shadow map (the far one skips what the near one holds), one in
            // the view, one for edge smoothing.
            Assert.Equal(3, RenderStats.DrawCalls);
            Assert.Equal(1, RenderStats.ShadowDrawCalls);
        }
        finally
        {
            // The image lives in native memory, which the garbage collector does not free, so it
            // is released even when an assertion fails.
            RL.UnloadImage(image);
            File.Delete(png);
        }
    }

    // Quadrant colours of the test sprite (top-left, top-right, bottom-left, bottom-right as seen on screen).
    private static readonly (byte R, byte G, byte B) Red = (255, 0, 0), Green = (0, 255, 0), Blue = (0, 0, 255), Yellow = (255, 255, 0);

    /// <summary>
    /// Builds an 8 by 8 texture of four 4 by 4 blocks. Row 0 is the top, so y &lt; 4 gives the red
    /// and green half.
    /// </summary>
    private static Sprite Quadrants()
    {
        var tex = new Texture(8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                var c = y < 4 ? (x < 4 ? Red : Green) : (x < 4 ? Blue : Yellow);
                tex.SetPixel(x, y, c.R, c.G, c.B);
            }
        return new Sprite("Quadrants", tex);
    }

    /// <summary>
    /// A radial fill starts at the top centre and sweeps round the middle. A quarter clockwise
    /// covers the top right and a quarter the other way the top left; three quarters clockwise
    /// leave only the top left empty. Four colours also reveal a sprite that is flipped or turned,
    /// which a plain one would hide.
    /// </summary>
    [XvfbFact]
    public void Radial_fills_draw_the_sprites_pie_either_way_round()
    {
        StartDisplay();
        string png = Path.Combine(Path.GetTempPath(), $"crumple-radial-{Guid.NewGuid():N}.png");
        var sprite = Quadrants();
        // Fill amount, clockwise, and which of the quadrants (TL, TR, BL, BR) must show the sprite.
        var cases = new (float Amount, bool Clockwise, bool[] Shown)[]
        {
            (0.25f, true, [false, true, false, false]),
            (0.25f, false, [true, false, false, false]),
            (0.75f, true, [false, true, true, true]),
            (0.5f, false, [true, false, true, false]),
            (1f, true, [true, true, true, true]),
        };
        using var platform = new RaylibPlatform(new RaylibOptions { Audio = false, Msaa = false, ScreenshotPath = png, ScreenshotFrames = 2 });
        SceneManager.LoadSceneNow("radial-test", _ => { });
        var (canvas, _) = UiFixture.Canvas();
        for (int i = 0; i < cases.Length; i++)
        {
            // The centres are 220 apart and the boxes 200 wide, which leaves a gap of 20, so
            // neighbouring pies cannot touch each other's sample points.
            var img = UiFixture.Box(canvas.Transform, "Pie " + i, new Vector2(130 + 220 * i, 500), new Vector2(200, 200)).GetComponent<Image>()!;
            img.Sprite = sprite;
            img.Type = ImageType.Filled;
            img.FillMethod = FillMethod.Radial360;
            img.FillAmount = cases[i].Amount;
            img.FillClockwise = cases[i].Clockwise;
        }
        // An eighth from the top: the wedge reaches the top-right corner and no further.
        var eighth = UiFixture.Box(canvas.Transform, "Eighth", new Vector2(130, 200), new Vector2(200, 200)).GetComponent<Image>()!;
        eighth.Sprite = sprite;
        eighth.Type = ImageType.Filled;
        eighth.FillMethod = FillMethod.Radial360;
        // An eighth is 45 degrees, and in a square box that edge runs from the centre to the
        // corner. The sample at (+60, +90) lies inside the wedge, (+90, +60) just past it.
        eighth.FillAmount = 0.125f;
        // A plain image drawn after the pies keeps its sprite too.
        UiFixture.Box(canvas.Transform, "Plain", new Vector2(350, 200), new Vector2(200, 200)).GetComponent<Image>()!.Sprite = sprite;

        var loop = new GameLoop(platform);
        loop.RunFrame();
        loop.RunFrame();
        Assert.True(File.Exists(png), "no screenshot");
        var image = RL.LoadImage(png);
        try
        {
            // Takes a canvas position, with y growing upwards, and reads the screenshot at the
            // matching pixel.
            Color At(float x, float y)
            {
                var p = UiFixture.Screen(x, y);
                return RL.GetImageColor(image, (int)p.X, (int)p.Y);
            }
            // A null colour stands for the black background. Each channel may be off by less than
            // 40, enough for small rendering differences but far too little to confuse two of the
            // colours.
            void Expect((byte R, byte G, byte B)? want, Color got, string what)
            {
                var w = want ?? ((byte)0, (byte)0, (byte)0);
                bool ok = Math.Abs(got.R - w.R) < 40 && Math.Abs(got.G - w.G) < 40 && Math.Abs(got.B - w.B) < 40;
                Assert.True(ok, $"{what}: {got.R},{got.G},{got.B}, expected {w.R},{w.G},{w.B}");
            }
            var quadrantColours = new[] { Red, Green, Blue, Yellow };
            // Same order as Shown and quadrantColours (top left, top right, bottom left, bottom
            // right), because one index q is used for all three. Fifty units from the centre is
            // the middle of a quadrant.
            var offsets = new[] { new Vector2(-50, 50), new Vector2(50, 50), new Vector2(-50, -50), new Vector2(50, -50) };
            for (int i = 0; i < cases.Length; i++)
                for (int q = 0; q < 4; q++)
                {
                    var at = new Vector2(130 + 220 * i, 500) + offsets[q];
                    Expect(cases[i].Shown[q] ? quadrantColours[q] : null, At(at.X, at.Y),
                        $"fill {cases[i].Amount} {(cases[i].Clockwise ? "clockwise" : "counter-clockwise")}, quadrant {q}");
                }
            Expect(Green, At(130 + 60, 200 + 90), "an eighth, above the diagonal");
            Expect(null, At(130 + 90, 200 + 60), "an eighth, below the diagonal");
            Expect(null, At(130 - 20, 200 + 90), "an eighth, left of the top centre");
            Expect(Red, At(350 - 50, 250), "plain image, top-left");
            Expect(Yellow, At(350 + 50, 150), "plain image, bottom-right");
        }
        finally
        {
            RL.UnloadImage(image);
            File.Delete(png);
        }
    }

    /// <summary>
    /// Sends real input events to the display and returns only once xdotool has exited, so callers
    /// can place events between two frames. A timeout or a nonzero exit code fails the test with
    /// the tool's own error text.
    /// </summary>
    private static void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo(XvfbFactAttribute.Xdotool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(10_000), "xdotool hung");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>
    /// Input that begins and ends between two polls is easily lost, and a remedy for that can
    /// easily count ordinary input twice. The test covers both, with one tap inside a gap and one
    /// press held over several frames.
    /// </summary>
    [XvfbFact(NeedsXdotool = true)]
    public void A_click_and_a_key_tapped_between_two_frames_each_count_exactly_once()
    {
        StartDisplay();
        using var platform = new RaylibPlatform(new RaylibOptions { Audio = false, Msaa = false, Title = "Crumple taps" });
        SceneManager.LoadSceneNow("tap-test", _ => { });
        var loop = new GameLoop(platform);
        int clicks = 0, taps = 0, frames = 0;
        // Reads the input once after each frame, so a press reported as down in two frames would
        // count twice.
        void Frame()
        {
            loop.RunFrame();
            frames++;
            if (Input.GetMouseButtonDown(MouseButton.Left)) clicks++;
            if (Input.GetKeyDown(Key.F3)) taps++;
        }
        // Moving the pointer alone must produce no press; the zero counts also give the later
        // totals a clean start.
        Xdotool("mousemove", "200", "200");
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal((0, 0), (clicks, taps));

        // Both halves of each tap reach the window library between two of its polls, as at a low frame rate.
        Xdotool("click", "1");
        Xdotool("key", "F3");
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal((1, 1), (clicks, taps));

        // A click the library does see (held across a poll) is not counted twice.
        Xdotool("mousedown", "1");
        // Only the first of the three held frames may report the button as down, and the release
        // must add nothing, so clicks go from 1 to 2 while taps stay at 1.
        for (int i = 0; i < 3; i++) Frame();
        Xdotool("mouseup", "1");
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal((2, 1), (clicks, taps));
    }

    [XvfbFact(NeedsXdotool = true)]
    public void A_quick_click_on_a_checkbox_toggles_it_once_with_the_mouse_as_a_pointer_or_as_a_finger()
    {
        StartDisplay();
        foreach (bool finger in new[] { false, true })
        {
            // Both passes run inside one test, so engine state left by the mouse pass has to be
            // cleared before the finger pass. The platform is disposed at the end of each pass, so
            // two windows are never open together.
            EngineState.Reset();
            using var platform = new RaylibPlatform(new RaylibOptions { Audio = false, Msaa = false, Touch = finger });
            SceneManager.LoadSceneNow("checkbox-test", _ => { });
            var (canvas, _) = UiFixture.Canvas(readsInput: true);
            // Canvas y grows upwards but pointer y grows downwards: 520 from the bottom is 200
            // from the top at a height of 720, so the pointer at (200, 200) falls on the box.
            var toggle = UiFixture.Box(canvas.Transform, "Checkbox", new Vector2(200f, 520f), new Vector2(80f, 80f)).AddComponent<Toggle>();
            int changes = 0;
            toggle.OnValueChanged.AddListener(_ => changes++);
            var loop = new GameLoop(platform);
            Xdotool("mousemove", "200", "200");
            for (int i = 0; i < 3; i++) loop.RunFrame();

            // Pressed and let go between two frames, as at a low frame rate.
            Xdotool("click", "1");
            for (int i = 0; i < 4; i++) loop.RunFrame();
            // The count matters as well as the final state, since three toggles would also leave
            // the box on.
            Assert.True(changes == 1, $"{(finger ? "finger" : "mouse")}: the checkbox changed {changes} times");
            Assert.True(toggle.IsOn);
        }
    }
}
