/*
 * Fills a scene with sample objects and links a small UI to some of them. Build sets the global
 * render settings first, then makes objects through private helpers that return a root for Build
 * to add to the scene. The lamp, the sparks and the tone are made before the panel, because the
 * panel's listeners capture them and act on them directly. Movement comes from three nested
 * components: Spin and Orbit work out their pose from total game time, and Wobble displaces a
 * private copy of its mesh from saved rest positions.
 */
using System.Numerics;
using Crumple.Engine.Audio;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Image = Crumple.Engine.UI.Image;

namespace Crumple.Content.Scenes;

/// <summary>
/// "Showcase": one of everything the backend draws and plays — lit meshes casting shadows on a floor (one
/// rippling like a dented body, one see-through pane), a lamp
/// (point and spot light), a looping particle burst, a trail, a UI panel with a button, a toggle and a slider,
/// a sign in the world, and a looping tone. The red box sits in the middle of the view, the sky fills the top.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>Where the red box is (the camera looks at it).</summary>
    public static readonly Vector3 Focus = new(0f, 1f, 0f);

    public static void Build(Scene scene)
    {
        // RenderSettings is shared state, so the reset comes first; run later, it would wipe the
        // ambient colour and cloud cover set below.
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Vector4(0.35f, 0.38f, 0.45f, 1f);
        // A clear sky: the top of the view shows the sky's own gradient.
        RenderSettings.CloudCover = 0f;

        var sun = new SceneObject("Sun");
        // Yaw is 30 degrees and pitch 54. With +Z as forward, the light points along about (0.29,
        // -0.81, 0.51): down and away from the camera.
        sun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 6, MathF.PI * 0.3f, 0);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Color = new Vector4(1f, 0.96f, 0.88f, 1f);
        sunLight.Intensity = 1.1f;
        sunLight.Shadows = LightShadows.Soft;
        sunLight.ShadowStrength = 0.8f;
        scene.Add(sun);

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 3.5f, -9f);
        // Needs the position set just above. The direction is (0, -2.5, 9), which tilts the view
        // down by about 15.5 degrees.
        cameraObject.Transform.LocalRotation = LookRotation(Focus - cameraObject.Transform.LocalPosition);
        cameraObject.AddComponent<Camera>().FieldOfView = 55f;
        cameraObject.AddComponent<AudioListener>();
        scene.Add(cameraObject);

        var floor = Solid("Floor", Primitives.Plane(400f, 40, 200f), new Vector4(0.72f, 0.7f, 0.64f, 1f), Vector3.Zero);
        // Paving, so the floor has a grain to judge distance by.
        var paving = floor.GetComponent<MeshRenderer>()!.Material!;
        // The texture is shared across the process, but the material was made for this floor in
        // Solid, so these settings touch no other object.
        paving.MainTexture = Surfaces.SurfaceTextures.Concrete;
        paving.WorldVariation = 0.4f;
        paving.Smoothness = 0.1f;
        scene.Add(floor);
        var box = Solid("Red box", Primitives.Cube(new Vector3(1.6f)), new Vector4(0.85f, 0.12f, 0.1f, 1f), Focus);
        box.AddComponent<Spin>().DegreesPerSecond = 25f;
        scene.Add(box);
        var ball = Solid("Blue ball", Primitives.Sphere(0.9f), new Vector4(0.15f, 0.3f, 0.9f, 1f), new Vector3(-2.8f, 0.9f, 1.2f));
        ball.AddComponent<Wobble>();
        scene.Add(ball);
        scene.Add(Solid("Pillar", Primitives.Cube(new Vector3(0.6f, 3f, 0.6f)), new Vector4(0.8f, 0.78f, 0.7f, 1f), new Vector3(3f, 1.5f, 2f)));

        // Stands between the camera and the pillar (same X, smaller Z), so the pillar's lower part
        // is seen through it. The colour's alpha of 0.35 gives the transparency.
        var glass = Solid("Glass pane", Primitives.Cube(new Vector3(1.4f, 1.2f, 0.05f)), new Vector4(0.6f, 0.85f, 1f, 0.35f), new Vector3(3f, 0.8f, 0.9f));
        glass.GetComponent<MeshRenderer>()!.Material!.DoubleSided = true;
        glass.GetComponent<MeshRenderer>()!.Material!.Smoothness = 0.9f;
        scene.Add(glass);

        var lamp = Lamp(new Vector3(2.2f, 0.6f, -1.5f));
        scene.Add(lamp);
        var burst = Sparks(new Vector3(-1.5f, 0.2f, -2.2f));
        scene.Add(burst);
        scene.Add(TrailRunner());

        var tone = new SceneObject("Tone");
        var source = tone.AddComponent<AudioSource>();
        source.Clip = AudioSynth.Sine("Tone 220 Hz", 220f, AudioSynth.LoopLength(220f, 1f), 0.25f);
        source.Loop = true;
        // Set before Panel runs, which reads it as the slider's starting value.
        source.Volume = 0.5f;
        scene.Add(tone);

        scene.Add(Panel(burst.GetComponent<ParticleSystem>()!, lamp, source));
        Scenery.SceneryKit.Horizon(scene, Vector3.Zero, 150f, seed: 3);
        scene.Add(Sign(new Vector3(-0.6f, 3.1f, 4f)));
    }

    /// <summary>
    /// Makes a fresh material per call, so callers may change it freely. They also rely on the
    /// MeshRenderer and its Material being present when they use the null-forgiving operator. The
    /// caller must add the result to the scene.
    /// </summary>
    private static SceneObject Solid(string name, Mesh mesh, Vector4 color, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = new Material(name, color) { Smoothness = 0.4f };
        return o;
    }

    /// <summary>
    /// Both lights hang under one root: the bulb on the sphere itself, the spot on a child. Panel
    /// relies on this to find the two of them from the lamp object.
    /// </summary>
    private static SceneObject Lamp(Vector3 at)
    {
        var lamp = Solid("Lamp", Primitives.Sphere(0.25f, 16, 10), new Vector4(1f, 0.9f, 0.6f, 1f), at);
        lamp.GetComponent<MeshRenderer>()!.Material!.EmissionColor = new Vector4(1.2f, 0.9f, 0.4f, 1f);
        // The point light sits at the sphere's centre, so the mesh around it is kept out of shadow
        // casting.
        lamp.GetComponent<MeshRenderer>()!.CastShadows = false;
        var bulb = lamp.AddComponent<Light>();
        bulb.Type = LightType.Point;
        bulb.Color = new Vector4(1f, 0.7f, 0.35f, 1f);
        bulb.Intensity = 1.6f;
        bulb.Range = 6f;
        var beam = new SceneObject("Beam", lamp.Transform);
        // The lamp is not rotated, so this is also the world direction. From (2.2, 0.6, -1.5) the
        // beam's axis meets the floor near (1.96, 0, -1.14).
        beam.Transform.LocalRotation = LookRotation(new Vector3(-0.4f, -1f, 0.6f));
        var spot = beam.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = new Vector4(0.6f, 0.8f, 1f, 1f);
        spot.Intensity = 2f;
        spot.Range = 8f;
        spot.SpotAngle = 40f;
        return lamp;
    }

    private static SceneObject Sparks(Vector3 at)
    {
        var o = new SceneObject("Sparks");
        o.Transform.LocalPosition = at;
        // Turns the object's forward straight up, which takes LookRotation's branch for vertical
        // directions.
        o.Transform.LocalRotation = LookRotation(Vector3.UnitY);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Duration = 1.5f;
        ps.RateOverTime = 0f;
        // With a zero rate, the system's own particles come from this burst of 60 at the start of
        // a cycle. They live 1.2 s of the 1.5 s cycle, so one burst is gone before the next. The
        // panel's button emits extra ones.
        ps.Bursts.Add(new ParticleBurst(0f, 60));
        ps.StartLifetime = 1.2f;
        ps.StartSpeed = 4.5f;
        ps.StartSize = 0.14f;
        ps.StartColor = new Vector4(1f, 0.75f, 0.3f, 1f);
        ps.EndColor = new Vector4(1f, 0.3f, 0.1f, 0f);
        ps.EndSizeMultiplier = 0.4f;
        ps.GravityModifier = 0.8f;
        ps.ShapeAngle = 30f;
        ps.Additive = true;
        return o;
    }

    private static SceneObject TrailRunner()
    {
        var o = new SceneObject("Trail runner");
        // Orbit overwrites the root's position every frame, so none is set here. The trail sits on
        // the root and the ball is a child, so both follow. A full round takes about 5.1 s.
        var orbit = o.AddComponent<Orbit>();
        orbit.Center = new Vector3(0f, 0.15f, 0f);
        orbit.Radius = 3.4f;
        orbit.DegreesPerSecond = 70f;
        var ball = new SceneObject("Runner ball", o.Transform);
        ball.AddComponent<MeshFilter>().Mesh = Primitives.Sphere(0.15f, 12, 8);
        ball.AddComponent<MeshRenderer>().Material = new Material("Runner", new Vector4(0.95f, 0.95f, 0.2f, 1f)) { EmissionColor = new Vector4(0.3f, 0.3f, 0f, 1f) };
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 1.2f;
        trail.StartWidth = 0.25f;
        trail.EndWidth = 0.05f;
        trail.StartColor = new Vector4(1f, 0.95f, 0.3f, 0.9f);
        trail.EndColor = new Vector4(1f, 0.4f, 0.1f, 0f);
        return o;
    }

    private static SceneObject Panel(ParticleSystem sparks, SceneObject lamp, AudioSource tone)
    {
        var root = new SceneObject("UI");
        root.AddComponent<Canvas>();
        root.AddComponent<EventSystem>();

        var panel = new SceneObject("Panel", root.Transform);
        var prt = panel.AddComponent<RectTransform>();
        prt.AnchorMin = prt.AnchorMax = new Vector2(0f, 0f);
        // With pivot and anchor both at the lower left, the position is the panel's own corner: it
        // covers 20 to 320 across and 20 to 230 up.
        prt.Pivot = new Vector2(0f, 0f);
        prt.SizeDelta = new Vector2(300f, 210f);
        prt.AnchoredPosition = new Vector2(20f, 20f);
        panel.AddComponent<Image>().Color = new Vector4(0.08f, 0.1f, 0.14f, 0.8f);

        // Rows are placed by their centres, measured up from the panel's bottom: title 170 to 200,
        // button 120 to 160, toggle 74 to 106, slider label 51 to 73, slider 32 to 48. Moving or
        // resizing one means checking its neighbours.
        Label(panel.Transform, "Title", "Crumple showcase", new Vector2(150f, 185f), new Vector2(280f, 30f), 22f, TextAnchor.MiddleCenter);

        var button = new SceneObject("Burst button", panel.Transform);
        Place(button, new Vector2(150f, 140f), new Vector2(260f, 40f));
        button.AddComponent<Image>().Color = new Vector4(0.25f, 0.45f, 0.8f, 1f);
        // Must be added before the Label call below, which looks for a Button on the parent to
        // choose its anchor.
        button.AddComponent<Button>().OnClick.AddListener(() => sparks.Emit(80));
        Label(button.Transform, "Text", "Burst", new Vector2(0f, 0f), new Vector2(260f, 40f), 20f, TextAnchor.MiddleCenter);

        var toggle = new SceneObject("Lamp toggle", panel.Transform);
        Place(toggle, new Vector2(40f, 90f), new Vector2(32f, 32f));
        toggle.AddComponent<Image>().Color = new Vector4(0.9f, 0.9f, 0.9f, 1f);
        var check = new SceneObject("Check", toggle.Transform);
        Place(check, Vector2.Zero, new Vector2(20f, 20f), new Vector2(0.5f, 0.5f));
        var checkImage = check.AddComponent<Image>();
        checkImage.Color = new Vector4(0.1f, 0.6f, 0.2f, 1f);
        var t = toggle.AddComponent<Toggle>();
        t.Checkmark = checkImage;
        t.SetIsOnWithoutNotify(true);
        // Looked up once, and finds the bulb and the beam's spot. A light added to the lamp after
        // this would not follow the toggle.
        var lights = lamp.GetComponentsInChildren<Light>(true);
        t.OnValueChanged.AddListener(on =>
        {
            foreach (var l in lights) l.Enabled = on;
        });
        Label(panel.Transform, "Toggle label", "Lamp", new Vector2(170f, 90f), new Vector2(200f, 32f), 18f, TextAnchor.MiddleLeft);

        var slider = new SceneObject("Volume slider", panel.Transform);
        Place(slider, new Vector2(150f, 40f), new Vector2(260f, 16f));
        slider.AddComponent<Image>().Color = new Vector4(0.3f, 0.3f, 0.35f, 1f);
        var fill = new SceneObject("Fill", slider.Transform);
        var frt = fill.AddComponent<RectTransform>();
        frt.SizeDelta = Vector2.Zero;
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = new Vector4(0.95f, 0.6f, 0.2f, 1f);
        // The fill lies over the slider's bar, so it lets the pointer through to the slider.
        fillImage.RaycastTarget = false;
        var s = slider.AddComponent<Slider>();
        s.FillRect = frt;
        s.MinValue = 0f;
        s.MaxValue = 1f;
        // The range is set first so the value is applied against 0 to 1. Taking it from the source
        // keeps handle and sound in step from the start, without raising the event.
        s.SetValueWithoutNotify(tone.Volume);
        s.OnValueChanged.AddListener(v => tone.Volume = v);
        Label(panel.Transform, "Slider label", "Tone volume", new Vector2(150f, 62f), new Vector2(260f, 22f), 16f, TextAnchor.MiddleLeft);
        return root;
    }

    /// <summary>A world-space sign: a canvas in the scene, lit by nothing, readable from the camera's side.</summary>
    private static SceneObject Sign(Vector3 at)
    {
        var sign = new SceneObject("Sign");
        sign.Transform.LocalPosition = at;
        var canvas = sign.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        // At 100 units per metre, 320 by 80 units makes a sign 3.2 m wide and 0.8 m high.
        canvas.ReferenceResolution = new Vector2(320f, 80f);
        canvas.UnitsPerMeter = 100f;
        sign.AddComponent<Image>().Color = new Vector4(0.1f, 0.12f, 0.16f, 0.85f);
        var text = new SceneObject("Text", sign.Transform);
        text.AddComponent<RectTransform>().Stretch();
        var label = text.AddComponent<Text>();
        label.Value = "CRUMPLE";
        label.FontSize = 52f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new Vector4(1f, 0.8f, 0.2f, 1f);
        return sign;
    }

    /// <summary>A rectangle of <paramref name="size"/> whose centre is <paramref name="position"/> from the anchor (default: the parent's lower-left corner).</summary>
    private static void Place(SceneObject o, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rt = o.AddComponent<RectTransform>();
        // Equal anchors pin the rectangle to a point, so SizeDelta is its whole size and not an
        // addition to a stretched one.
        rt.AnchorMin = rt.AnchorMax = anchor ?? Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    private static void Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, TextAnchor align)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        // On a button, position counts from the middle, so (0, 0) with the button's size covers it
        // exactly. On other parents it counts from the lower-left corner.
        bool centred = parent.SceneObject.GetComponent<Button>() is not null;
        rt.AnchorMin = rt.AnchorMax = centred ? new Vector2(0.5f, 0.5f) : Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var label = o.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        // Text on a button would otherwise take the pointer in place of the button.
        label.RaycastTarget = false;
    }

    /// <summary>The rotation whose forward is <paramref name="direction"/>, with up as near world up as it can be.</summary>
    private static Quaternion LookRotation(Vector3 direction)
    {
        // The direction must not be zero, as normalizing it would give NaN.
        var f = Vector3.Normalize(direction);
        // Within about 2.6 degrees of vertical, the cross product with world up nears zero, so Z
        // stands in. For direction +Y this gives r = (-1, 0, 0) and u = (0, 0, 1).
        var up = MathF.Abs(f.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows are the images of X, Y and Z. Since
        // r × u = f, the matrix is a pure rotation, as the quaternion conversion requires.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Turns the object about world up.</summary>
    private sealed class Spin : Component
    {
        public float DegreesPerSecond = 30f;

        /// <summary>
        /// The angle comes from total time, not from added steps, so frame rate causes no drift. It
        /// replaces any rotation set elsewhere. At 25 degrees per second, 3.6 s gives 90 degrees.
        /// </summary>
        public override void Update()
            => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Engine.Timing.GameTime.Time * MathF.PI / 180f);
    }

    /// <summary>Ripples the mesh's vertices every frame, as denting does (the drawn mesh is refreshed in place).</summary>
    private sealed class Wobble : Component
    {
        /// <summary>
        /// Undisturbed vertex positions, index for index with the mesh. Stays null, as mesh does,
        /// when Start finds nothing to ripple, and Update then does nothing.
        /// </summary>
        [NonSerialized] private Vector3[]? rest;
        [NonSerialized] private Mesh? mesh;

        public override void Start()
        {
            var filter = GetComponent<MeshFilter>();
            if (filter?.Mesh is null) return;
            // The copy goes back into the filter so that the mesh being changed is the one drawn,
            // while other users of the source mesh keep their shape.
            mesh = filter.Mesh = filter.Mesh.Copy();
            // Needs its own array: if it shared the mesh's, each frame would scale the last
            // frame's result and the shape would run away.
            rest = (Vector3[])mesh.Vertices.Clone();
        }

        public override void Update()
        {
            if (mesh is null || rest is null) return;
            float t = Engine.Timing.GameTime.Time;
            var v = mesh.Vertices;
            for (int i = 0; i < v.Length; i++)
            {
                var p = rest[i];
                // Scales the vertex from the local origin by 0.92 to 1.08, in a wave running along
                // Y. At t = 0 a vertex at (0, 0.9, 0) has sin(5.4) ≈ -0.77, so it moves to Y ≈
                // 0.844.
                v[i] = p * (1f + 0.08f * MathF.Sin(p.Y * 6f + t * 3f));
            }
            // Lighting would otherwise keep using the normals of the earlier shape.
            mesh.RecalculateNormals();
        }
    }

    /// <summary>Moves the object round a circle.</summary>
    private sealed class Orbit : Component
    {
        /// <summary>
        /// In the parent's space, since Update writes LocalPosition. Its Y is the height of the
        /// whole circle.
        /// </summary>
        public Vector3 Center;
        public float Radius = 3f;
        public float DegreesPerSecond = 60f;

        public override void Update()
        {
            // Angle in radians from total time. Zero is on the +X side and it grows towards +Z; at
            // 70 degrees per second the quarter turn comes after about 1.29 s.
            float a = DegreesPerSecond * Engine.Timing.GameTime.Time * MathF.PI / 180f;
            Transform.LocalPosition = Center + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Radius;
        }
    }
}
