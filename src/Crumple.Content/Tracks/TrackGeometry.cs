using System.Numerics;
using Crumple.Content.Ground;
using Crumple.Content.Scenery;
using Crumple.Content.Surfaces;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Tracks;

/// <summary>
/// Builds a track's world from its layout: the grass ground, the road with edge lines and kerbs on the corners,
/// gravel traps outside the tight corners, concrete barriers beyond the run-off, the start line and grid boxes.
/// Everything static sits on the world layer so the chase camera keeps clear of it and the drivers' rays ignore it.
/// </summary>
public static class TrackGeometry
{
    /// <summary>Width of the kerbs outside the road edges, metres.</summary>
    public const float KerbWidth = 1.2f;

    /// <summary>Corners tighter than this radius (m) get kerbs; tighter than <see cref="GravelRadius"/> also a gravel trap.</summary>
    public const float KerbRadius = 260f;

    public const float GravelRadius = 70f;

    // The ground's top is the road's height; the drawn grass lies a little lower and the paint a little higher, so
    // nothing shimmers at a distance. Wheels on grass or gravel sink that little into the drawing.
    private const float RoadHeight = 0.05f;
    private const float PaintHeight = 0.062f;
    private const float GravelHeight = 0.03f;
    private const float BarrierHeight = 1.1f;
    private const float BarrierThickness = 0.7f;

    // Tints over the asphalt texture: the racing line a touch darker with rubber.
    private static readonly Vector4 Asphalt = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 AsphaltWorn = new(0.88f, 0.88f, 0.9f, 1f);
    private static readonly Vector4 Paint = new(0.92f, 0.92f, 0.9f, 1f);
    private static readonly Vector4 KerbRed = new(0.78f, 0.1f, 0.08f, 1f);
    private static readonly Vector4 GravelColor = new(1f, 0.95f, 0.85f, 1f);
    private static readonly Vector4 Concrete = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 ConcreteTop = new(0.85f, 0.85f, 0.84f, 1f);

    /// <summary>
    /// Adds the ground, road, kerbs, gravel and barriers of <paramref name="layout"/> to <paramref name="scene"/>,
    /// with a start line and <paramref name="gridSlots"/> grid places painted behind it (none: neither).
    /// </summary>
    public static void Build(Scene scene, TrackLayout layout, int gridSlots = 0)
    {
        var ground = Ground(layout);
        scene.Add(ground);
        // Grass and stands of trees on to the horizon beyond the ground that is driven on.
        var box = ground.GetComponent<BoxCollider>()!;
        SceneryKit.Horizon(scene, ground.Transform.Position + box.Center with { Y = 0f }, box.Size.X * 0.5f, seed: 11);
        scene.Add(Road(layout));
        scene.Add(Paintwork(layout, gridSlots));
        if (Gravel(layout) is { } gravel) scene.Add(gravel);
        scene.Add(Barriers(layout, "Barrier left", -1f));
        scene.Add(Barriers(layout, "Barrier right", 1f));
    }

    /// <summary>Distance (m) from the centreline to the barrier on one side (−1 left, +1 right) at every sample.</summary>
    public static float[] BarrierOffsets(TrackLayout layout, float side)
    {
        int n = layout.Count;
        var raw = new float[n];
        for (int i = 0; i < n; i++)
        {
            float k = layout.Curvature[i];
            // The outside of a corner (the side it turns away from) gets room to run wide; the inside stays close.
            bool outside = k * side < 0f;
            float extra = outside ? Math.Min(600f * MathF.Abs(k), 22f) : 0f;
            raw[i] = layout.HalfWidth + KerbWidth + (outside ? 7f : 5f) + extra;
        }
        // Widen ahead of and past each corner, then smooth, so barriers flow instead of stepping.
        int reach = (int)(30f / layout.Step), blur = (int)(20f / layout.Step);
        var widened = new float[n];
        for (int i = 0; i < n; i++)
        {
            float m = 0f;
            for (int d = -reach; d <= reach; d++) m = MathF.Max(m, raw[layout.Wrap(i + d)]);
            widened[i] = m;
        }
        var smooth = new float[n];
        for (int i = 0; i < n; i++)
        {
            float sum = 0f;
            for (int d = -blur; d <= blur; d++) sum += widened[layout.Wrap(i + d)];
            smooth[i] = sum / (2 * blur + 1);
        }
        return smooth;
    }

    /// <summary>Whether sample <paramref name="i"/> lies on or near a corner that carries kerbs.</summary>
    public static bool HasKerb(TrackLayout layout, int i) => NearCorner(layout, i, KerbRadius, 8f);

    private static bool NearCorner(TrackLayout layout, int i, float radius, float reach)
    {
        int r = (int)(reach / layout.Step);
        for (int d = -r; d <= r; d++)
            if (MathF.Abs(layout.Curvature[layout.Wrap(i + d)]) > 1f / radius) return true;
        return false;
    }

    /// <summary>Side of a cell of the ground map, metres.</summary>
    public const float GroundCell = 1f;

    /// <summary>Ground beyond the barriers on every side, metres.</summary>
    public const float GroundMargin = 150f;

    // One flat box under everything; what the wheels feel (asphalt and kerbs, gravel, grass) comes from a painted map
    // of the area, so the road needs no collider of its own and a wheel's ground is one array read away.
    private static SceneObject Ground(TrackLayout layout)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in layout.Centre)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var extent = max - min;
        float side = MathF.Max(extent.X, extent.Z) + 2f * GroundMargin;
        var centre = (min + max) * 0.5f;
        var corner = new Vector3(centre.X - side * 0.5f, 0f, centre.Z - side * 0.5f);

        var ground = new SceneObject("Ground") { Layer = ContentLayers.World };
        ground.Transform.LocalPosition = corner;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(side, 1f, side);
        box.Center = new Vector3(side * 0.5f, RoadHeight - 0.5f, side * 0.5f);
        box.Friction = 0.9f;
        var entity = ground.AddComponent<TerrainGroundEntity>();
        entity.DefaultConfig = GroundTypes.Grass();
        entity.GroundConfigs.Add(new TerrainGroundConfig { Caption = "Asphalt", TextureIndex = GroundTypes.AsphaltLayer, GroundConfig = GroundTypes.Asphalt() });
        entity.GroundConfigs.Add(new TerrainGroundConfig { Caption = "Grass", TextureIndex = GroundTypes.GrassLayer, GroundConfig = entity.DefaultConfig });
        entity.GroundConfigs.Add(new TerrainGroundConfig { Caption = "Gravel", TextureIndex = GroundTypes.DirtLayer, GroundConfig = GroundTypes.Dirt() });
        int n = (int)MathF.Ceiling(side / GroundCell);
        entity.Resolution = n;
        entity.StepX = entity.StepZ = GroundCell;
        entity.DominateTextures = GroundMap(layout, corner, n);

        var view = new SceneObject("GroundView", ground.Transform);
        view.Transform.LocalPosition = new Vector3(side * 0.5f, 0f, side * 0.5f);
        view.AddComponent<MeshFilter>().Mesh = Primitives.Plane(side, 60, side / 3f, "Grass");
        var grass = view.AddComponent<MeshRenderer>();
        grass.Material = SceneryKit.Grass;
        grass.CastShadows = false;
        return ground;
    }

    // Ground layer of every map cell (index x × n + z): grass, with the road and kerbs and the gravel traps painted in.
    private static byte[] GroundMap(TrackLayout layout, Vector3 corner, int n)
    {
        var map = new byte[n * n];
        Array.Fill(map, GroundTypes.GrassLayer);
        void Stamp(int i, float from, float to, byte layer)
        {
            // Cover the strip between this sample and the next at half-cell spacing.
            for (float f = 0f; f <= 1f; f += 0.25f)
            {
                var centre = Vector3.Lerp(layout.Centre[i], layout.Centre[layout.Wrap(i + 1)], f);
                var right = Vector3.Normalize(Vector3.Lerp(layout.Right[i], layout.Right[layout.Wrap(i + 1)], f));
                for (float o = from; o <= to; o += GroundCell * 0.5f)
                {
                    var p = centre + right * o - corner;
                    int x = (int)(p.X / GroundCell), z = (int)(p.Z / GroundCell);
                    if ((uint)x < (uint)n && (uint)z < (uint)n) map[x * n + z] = layer;
                }
            }
        }
        foreach (var (i, from, to) in GravelStrips(layout)) Stamp(i, from, to, GroundTypes.DirtLayer);
        float edge = layout.HalfWidth + KerbWidth;
        for (int i = 0; i < layout.Count; i++) Stamp(i, -edge, edge, GroundTypes.AsphaltLayer);
        return map;
    }

    // The asphalt with its kerbs (drawn only: the ground map says where it is).
    private static SceneObject Road(TrackLayout layout)
    {
        int n = layout.Count;
        float edge = layout.HalfWidth + KerbWidth;
        var view = new MeshBuilder();
        var kerbs = new MeshBuilder();
        for (int i = 0; i < n; i++)
        {
            int j = i + 1;
            var lift = new Vector3(0f, RoadHeight, 0f);
            Vector3 bl = layout.Side(i, -layout.HalfWidth) + lift, fl = layout.Side(j, -layout.HalfWidth) + lift;
            Vector3 br = layout.Side(i, layout.HalfWidth) + lift, fr = layout.Side(j, layout.HalfWidth) + lift;
            // Worn patches along the racing line break up the grey a little.
            var tone = (i / 7) % 3 == 0 ? AsphaltWorn : Asphalt;
            view.Flat(bl, fl, fr, br, tone);

            var outer = HasKerb(layout, i) ? kerbs : view;
            var color = HasKerb(layout, i) ? ((i / 2) % 2 == 0 ? KerbRed : Paint) : Asphalt;
            outer.Flat(layout.Side(i, -edge) + lift, layout.Side(j, -edge) + lift, fl, bl, color);
            outer.Flat(br, fr, layout.Side(j, edge) + lift, layout.Side(i, edge) + lift, color);
        }
        var road = new SceneObject("Road") { Layer = ContentLayers.World };
        road.AddComponent<MeshFilter>().Mesh = view.Build("Road");
        road.AddComponent<MeshRenderer>().Material = SceneryKit.Asphalt("Road");
        var kerbObject = new SceneObject("Kerbs", road.Transform) { Layer = ContentLayers.World };
        kerbObject.AddComponent<MeshFilter>().Mesh = kerbs.Build("Kerbs");
        kerbObject.AddComponent<MeshRenderer>().Material = new Material("Kerbs", Vector4.One) { Smoothness = 0.3f };
        return road;
    }

    // Edge lines on the straights, the chequered start line and the grid boxes.
    private static SceneObject Paintwork(TrackLayout layout, int gridSlots)
    {
        var paint = new MeshBuilder();
        var lift = new Vector3(0f, PaintHeight, 0f);
        int n = layout.Count;
        for (int i = 0; i < n; i++)
        {
            if (HasKerb(layout, i)) continue;
            int j = i + 1;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float a = side * (layout.HalfWidth - 0.35f), b = side * (layout.HalfWidth - 0.6f);
                paint.Flat(layout.Side(i, Math.Min(a, b)) + lift, layout.Side(j, Math.Min(a, b)) + lift,
                    layout.Side(j, Math.Max(a, b)) + lift, layout.Side(i, Math.Max(a, b)) + lift, Paint);
            }
        }

        if (gridSlots > 0) StartAndGrid(paint, layout, gridSlots, lift);
        var o = new SceneObject("Paint") { Layer = ContentLayers.World };
        o.AddComponent<MeshFilter>().Mesh = paint.Build("Paint");
        o.AddComponent<MeshRenderer>().Material = new Material("Paint", Vector4.One) { Smoothness = 0.2f };
        return o;
    }

    private static void StartAndGrid(MeshBuilder paint, TrackLayout layout, int gridSlots, Vector3 lift)
    {
        // Start line: two rows of black and white squares across the road at distance 0.
        const float square = 1f;
        int columns = (int)(layout.HalfWidth * 2f / square);
        var forward = layout.Forward(0);
        var origin = layout.Side(0, -layout.HalfWidth) + lift + new Vector3(0f, 0.001f, 0f);
        for (int row = 0; row < 2; row++)
        {
            for (int c = 0; c < columns; c++)
            {
                var color = (row + c) % 2 == 0 ? Paint : new Vector4(0.05f, 0.05f, 0.05f, 1f);
                var p = origin + layout.Right[0] * (c * square) + forward * (row * square - square);
                paint.Flat(p, p + forward * square, p + forward * square + layout.Right[0] * square, p + layout.Right[0] * square, color);
            }
        }

        foreach (var slot in TrackRoute.GridSlots(layout, gridSlots))
        {
            // A bracket open to the back ahead of each place: a line across the front and short returns at its ends.
            var f = slot.Forward;
            var r = Vector3.Cross(Vector3.UnitY, f);
            var front = slot.Position + lift + f * 2.6f;
            paint.Flat(front - r * 1.3f, front - r * 1.3f + f * 0.2f, front + r * 1.3f + f * 0.2f, front + r * 1.3f, Paint);
            foreach (float side in (ReadOnlySpan<float>)[-1.3f, 1.15f])
            {
                var s = front + r * side;
                paint.Flat(s - f * 1.2f, s, s + r * 0.15f, s + r * 0.15f - f * 1.2f, Paint);
            }
        }
    }

    // Gravel outside the tight corners, slower ground that catches a car running wide: (sample, from, to) strips of
    // signed offsets from the centreline.
    private static List<(int Index, float From, float To)> GravelStrips(TrackLayout layout)
    {
        var strips = new List<(int, float, float)>();
        float inner = layout.HalfWidth + KerbWidth + 1f;
        var left = BarrierOffsets(layout, -1f);
        var right = BarrierOffsets(layout, 1f);
        for (int i = 0; i < layout.Count; i++)
        {
            if (!NearCorner(layout, i, GravelRadius, 25f)) continue;
            float turn = 0f;
            for (int d = -12; d <= 12; d++) turn += layout.Curvature[layout.Wrap(i + d)];
            float side = turn > 0f ? -1f : 1f;
            float outer = MathF.Min((side < 0f ? left : right)[i], (side < 0f ? left : right)[layout.Wrap(i + 1)]) - 2f;
            if (outer <= inner) continue;
            strips.Add(side < 0f ? (i, -outer, -inner) : (i, inner, outer));
        }
        return strips;
    }

    private static SceneObject? Gravel(TrackLayout layout)
    {
        var gravel = new MeshBuilder { Tile = 3f };
        var lift = new Vector3(0f, GravelHeight, 0f);
        foreach (var (i, from, to) in GravelStrips(layout))
        {
            int j = i + 1;
            gravel.Flat(layout.Side(i, from) + lift, layout.Side(j, from) + lift, layout.Side(j, to) + lift, layout.Side(i, to) + lift, GravelColor);
        }
        if (gravel.VertexCount == 0) return null;
        var o = new SceneObject("Gravel") { Layer = ContentLayers.World };
        o.AddComponent<MeshFilter>().Mesh = gravel.Build("Gravel");
        o.AddComponent<MeshRenderer>().Material = new Material("Gravel", Vector4.One) { MainTexture = SurfaceTextures.Dirt, Smoothness = 0.02f };
        return o;
    }

    // A low concrete wall on one side: drawn as one mesh, collided as straight boxes wherever the wall runs nearly straight.
    private static SceneObject Barriers(TrackLayout layout, string name, float side)
    {
        int n = layout.Count;
        var offsets = BarrierOffsets(layout, side);
        var line = new Vector3[n];
        for (int i = 0; i < n; i++) line[i] = layout.Side(i, side * (offsets[i] + BarrierThickness * 0.5f));

        var root = new SceneObject(name) { Layer = ContentLayers.World };
        var view = new MeshBuilder { Tile = 2.5f };
        var up = new Vector3(0f, BarrierHeight, 0f);
        for (int i = 0; i < n; i++)
        {
            var a = line[i];
            var b = line[(i + 1) % n];
            var along = b - a;
            if (along.LengthSquared() < 1e-6f) continue;
            var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * (BarrierThickness * 0.5f);
            // Faces: toward the track (−side across), away from it, and the top.
            var inward = across * -side;
            view.Quad(a + inward, b + inward, b + inward + up, a + inward + up, inward, Concrete);
            view.Quad(a - inward, b - inward, b - inward + up, a - inward + up, -inward, Concrete);
            view.Flat(a - across + up, b - across + up, b + across + up, a + across + up, ConcreteTop);
        }
        root.AddComponent<MeshFilter>().Mesh = view.Build(name);
        root.AddComponent<MeshRenderer>().Material = SceneryKit.ConcreteMaterial;

        // Collision: runs of samples that stay within 5 cm of their chord become one box each.
        int start = 0;
        int boxes = 0;
        while (start < n)
        {
            int end = start + 1;
            while (end < n && end - start < 60 && Straight(line, start, end + 1, n)) end++;
            var a = line[start];
            var b = line[end % n];
            var mid = (a + b) * 0.5f;
            float length = Vector3.Distance(a, b) + BarrierThickness;
            var o = new SceneObject(name + " " + boxes++, root.Transform) { Layer = ContentLayers.World };
            float yaw = MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180f / MathF.PI;
            o.Transform.SetLocalPositionAndRotation(mid + up * 0.5f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            o.AddComponent<BoxCollider>().Size = new Vector3(BarrierThickness, BarrierHeight, length);
            start = end;
        }
        return root;
    }

    private static bool Straight(Vector3[] line, int from, int to, int n)
    {
        var a = line[from % n];
        var b = line[to % n];
        var d = b - a;
        float length = d.Length();
        if (length < 1e-4f) return true;
        d /= length;
        for (int k = from + 1; k < to; k++)
        {
            var p = line[k % n] - a;
            var lateral = p - d * Vector3.Dot(p, d);
            if (lateral.LengthSquared() > 0.05f * 0.05f) return false;
        }
        return true;
    }
}
