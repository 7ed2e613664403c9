using System.Numerics;
using Crumple.Content.Scenery;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Content.Tracks;

/// <summary>
/// What stands round a circuit beyond its barriers: grandstands and the pit building along the main straight, the
/// start gantry over the line, light poles along the pits, tyre stacks in front of the barriers outside the tight
/// corners and stands of trees. The pit building and the gantry are this track's own meshes; the rest comes from
/// the scenery kit.
/// </summary>
public static class TrackDressing
{
    private static readonly Vector4 Steel = new(0.45f, 0.47f, 0.5f, 1f);
    private static readonly Vector4 Wall = new(0.82f, 0.8f, 0.76f, 1f);
    private static readonly Vector4 Door = new(0.3f, 0.32f, 0.36f, 1f);
    private static readonly Vector4 Red = new(0.8f, 0.08f, 0.06f, 1f);

    /// <summary>
    /// Dresses the main straight (the start line at distance 0): a grandstand on the left from
    /// <paramref name="from"/> to <paramref name="to"/> metres, the pit building opposite, the gantry over the line,
    /// and <paramref name="trees"/> trees scattered clear of the track.
    /// </summary>
    public static void Build(Scene scene, TrackLayout layout, float from, float to, int trees, int seed = 7)
    {
        var mesh = new MeshBuilder();
        float left = TrackGeometry.BarrierOffsets(layout, -1f)[0] + 6f;
        float right = TrackGeometry.BarrierOffsets(layout, 1f)[0] + 6f;
        PitBuilding(mesh, layout, from, to, right);
        Gantry(mesh, layout);
        var buildings = new SceneObject("Trackside buildings") { Layer = ContentLayers.World };
        buildings.AddComponent<MeshFilter>().Mesh = mesh.Build("Trackside buildings");
        buildings.AddComponent<MeshRenderer>().Material = new Material("Trackside", Vector4.One) { Smoothness = 0.2f };
        scene.Add(buildings);

        // Two grandstands on the left of the straight, facing the track across the run-off.
        var (a, b, across) = Stretch(layout, from, to, -1f);
        float length = Vector3.Distance(a, b) * 0.5f - 4f;
        float yaw = MathF.Atan2(-across.X, -across.Z) * 180f / MathF.PI;
        for (int k = 0; k < 2; k++)
            SceneryKit.Grandstand(scene, Vector3.Lerp(a, b, 0.25f + 0.5f * k) + across * left, yaw, length, rows: 10);
        // Light poles along the pit side, arms over the road.
        var (pa, pb, outward) = Stretch(layout, from, to, 1f);
        SceneryKit.LightPoles(scene, pa + outward * (right - 2f), pb + outward * (right - 2f), 30f, pa);
        TyreWalls(scene, layout);
        if (trees > 0) Trees(scene, layout, trees, seed);
    }

    // Tyre stacks a metre in front of the barrier on the outside of every corner tighter than 40 m.
    private static void TyreWalls(Scene scene, TrackLayout layout)
    {
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var offsets = TrackGeometry.BarrierOffsets(layout, side);
            int run = -1;
            for (int i = 0; i <= layout.Count; i++)
            {
                int w = layout.Wrap(i);
                // The outside of a corner is the side it turns away from.
                bool tight = i < layout.Count && layout.Curvature[w] * side < 0f && MathF.Abs(layout.Curvature[w]) > 1f / 40f;
                if (tight && run < 0) run = i;
                if (run >= 0 && (!tight || i - run >= 3))
                {
                    var start = layout.Side(run, side * (offsets[layout.Wrap(run)] - 1f));
                    var end = layout.Side(i, side * (offsets[w] - 1f));
                    SceneryKit.TyreStacks(scene, start, end, 1.3f, high: 3);
                    run = tight ? i : -1;
                }
            }
        }
    }

    // A long low building of garages, doors toward the track, a red band along the top.
    private static void PitBuilding(MeshBuilder mesh, TrackLayout layout, float from, float to, float offset)
    {
        var (a, b, across) = Stretch(layout, from, to, 1f);
        var start = a + across * offset;
        var end = b + across * offset;
        Box(mesh, start + across * 6f, end + across * 6f, across, 12f, 0f, 5.5f, Wall);
        Box(mesh, start + across * 6f, end + across * 6f, across, 12.2f, 5.5f, 6.3f, Red);
        int doors = Math.Max(1, (int)(Vector3.Distance(start, end) / 9f));
        var along = Dir(start, end);
        for (int k = 0; k < doors; k++)
        {
            var centre = Vector3.Lerp(start, end, (k + 0.5f) / doors) - across * 0.02f;
            Box(mesh, centre - along * 3.2f, centre + along * 3.2f, across, 0.1f, 0f, 4f, Door);
        }
    }

    // Two towers either side of the line and a beam across with five red lamps.
    private static void Gantry(MeshBuilder mesh, TrackLayout layout)
    {
        var centre = layout.Centre[0];
        var right = layout.Right[0];
        var forward = layout.Forward(0);
        float span = layout.HalfWidth + TrackGeometry.KerbWidth + 2f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var p = centre + right * (side * span);
            Box(mesh, p - right * 0.4f, p + right * 0.4f, forward, 0.8f, 0f, 8f, Steel);
        }
        Box(mesh, centre - right * span, centre + right * span, forward, 1f, 6.8f, 8f, Steel);
        for (int k = -2; k <= 2; k++)
        {
            var p = centre + right * (k * 1.4f) - forward * 0.55f;
            Box(mesh, p - right * 0.4f, p + right * 0.4f, forward, 0.15f, 7f, 7.8f, Red);
        }
    }

    // Trees in loose stands, none within reach of the road.
    private static void Trees(Scene scene, TrackLayout layout, int count, int seed)
    {
        var random = new RandomStream(seed);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in layout.Centre)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        int placed = 0;
        for (int attempt = 0; attempt < count * 20 && placed < count; attempt++)
        {
            // A stand centre, then a few trees round it.
            var at = new Vector3(random.Range(min.X - 120f, max.X + 120f), 0f, random.Range(min.Z - 120f, max.Z + 120f));
            if (Clearance(layout, at) < 55f) continue;
            int stand = random.Range(3, 8);
            for (int k = 0; k < stand && placed < count; k++)
            {
                var p = at + new Vector3(random.Range(-12f, 12f), 0f, random.Range(-12f, 12f));
                if (Clearance(layout, p) < 45f) continue;
                SceneryKit.Tree(scene, p, random.Range(0f, 360f), random.Range(0.8f, 1.4f), random.Value < 0.5f, solid: false);
                placed++;
            }
        }
    }

    private static float Clearance(TrackLayout layout, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < layout.Count; i += 4) best = MathF.Min(best, Vector3.DistanceSquared(layout.Centre[i], p));
        return MathF.Sqrt(best);
    }

    // The centreline points at two distances along the main straight and the unit vector out to one side.
    private static (Vector3 A, Vector3 B, Vector3 Across) Stretch(TrackLayout layout, float from, float to, float side)
    {
        int i = layout.IndexAt(from), j = layout.IndexAt(to);
        return (layout.Centre[i], layout.Centre[j], layout.Right[i] * side);
    }

    private static Vector3 Dir(Vector3 a, Vector3 b) => Vector3.Normalize(b - a);

    // A box from a to b (its length), reaching depth/2 either side along across, from height low to high.
    private static void Box(MeshBuilder mesh, Vector3 a, Vector3 b, Vector3 across, float depth, float low, float high, Vector4 color)
    {
        var half = Vector3.Normalize(new Vector3(across.X, 0f, across.Z)) * (depth * 0.5f);
        var l = new Vector3(0f, low, 0f);
        var h = new Vector3(0f, high, 0f);
        Vector3 a0 = a - half, a1 = a + half, b0 = b - half, b1 = b + half;
        var along = Vector3.Normalize(b - a);
        var side = Vector3.Normalize(half);
        mesh.Quad(a0 + l, b0 + l, b0 + h, a0 + h, -side, color);
        mesh.Quad(a1 + l, b1 + l, b1 + h, a1 + h, side, color);
        mesh.Quad(a0 + l, a1 + l, a1 + h, a0 + h, -along, color);
        mesh.Quad(b0 + l, b1 + l, b1 + h, b0 + h, along, color);
        mesh.Quad(a0 + h, b0 + h, b1 + h, a1 + h, Vector3.UnitY, color);
    }
}
