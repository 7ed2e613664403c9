using System.Numerics;
using Crumple.Engine.Mathematics;

namespace Crumple.Game.Damage;

public partial class VehicleDamageController
{
    /// <summary>Farthest a vertex may move in one collision event, metres (mesh-local).</summary>
    public float MaxDentPerHit = 0.15f;

    /// <summary>Farthest a vertex may ever move from its undamaged place, metres (mesh-local).</summary>
    public float MaxDentTotal = 0.45f;

    /// <summary>Smallest share of its undamaged volume a collision hull may keep.</summary>
    public float MinHullVolume = 0.7f;

    /// <summary>Smallest share of its undamaged length, width and height a collision hull may keep.</summary>
    public float MinHullExtent = 0.75f;

    // Blend steps tried when an event would take a hull below its volume or extent limits.
    private const int HullBackOffSteps = 6;

    [NonSerialized] private Vector3[] hullScratch = [];

    /// <summary>
    /// Keeps one dented mesh sound before it is uploaded: every vertex moves at most <see cref="MaxDentPerHit"/> in
    /// this event and <see cref="MaxDentTotal"/> from its undamaged place, and never outside the undamaged box.
    /// A collision hull only ever shrinks toward its undamaged centre (so the rebuilt shape lies inside the old one
    /// and cannot start inside the ground or a wall) and keeps its volume and extents above their limits.
    /// </summary>
    private void LimitDents(ref DamageMeshData entry)
    {
        var mesh = entry.Mesh;
        var original = entry.Original;
        if (mesh is null || original is null || original.Length != entry.Verts.Length || mesh.Vertices.Length != entry.Verts.Length) return;
        if (entry.MeshCollider is not null) LimitHull(ref entry, mesh.Vertices);
        else LimitSurface(ref entry, mesh.Vertices);
    }

    private void LimitSurface(ref DamageMeshData entry, Vector3[] previous)
    {
        var verts = entry.Verts;
        var original = entry.Original;
        var min = entry.OriginalBounds.Min;
        var max = entry.OriginalBounds.Max;
        float perHit = MathF.Max(0f, MaxDentPerHit), total = MathF.Max(0f, MaxDentTotal);
        for (int i = 0; i < verts.Length; i++)
        {
            var p = previous[i] + ClampLength(verts[i] - previous[i], perHit);
            p = original[i] + ClampLength(p - original[i], total);
            verts[i] = Vector3.Clamp(p, min, max);
        }
    }

    private void LimitHull(ref DamageMeshData entry, Vector3[] previous)
    {
        var verts = entry.Verts;
        var original = entry.Original;
        var c = entry.HullCenter;
        float perHit = MathF.Max(0f, MaxDentPerHit), total = MathF.Max(0f, MaxDentTotal);
        float minScale = Math.Clamp(MinHullExtent, 0f, 1f);
        for (int i = 0; i < verts.Length; i++)
        {
            var r = previous[i] - c;
            float len = r.Length();
            if (len < 1e-6f)
            {
                verts[i] = previous[i];
                continue;
            }
            // Only the inward part of the dent counts, along the line to the centre.
            float inward = Math.Clamp(-Vector3.Dot(verts[i] - previous[i], r) / len, 0f, perHit);
            float undamaged = (original[i] - c).Length();
            float shortest = MathF.Max(undamaged - total, undamaged * minScale);
            float newLen = Math.Clamp(len - inward, MathF.Min(shortest, len), len);
            verts[i] = c + r * (newLen / len);
        }
        if (HullIsSound(ref entry, verts)) return;

        // Too much at once: take the largest share of this event's dent that keeps the hull sound.
        if (hullScratch.Length < verts.Length) hullScratch = new Vector3[verts.Length];
        var target = hullScratch;
        Array.Copy(verts, target, verts.Length);
        float good = 0f, bad = 1f;
        for (int step = 0; step < HullBackOffSteps; step++)
        {
            float a = (good + bad) * 0.5f;
            for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Lerp(previous[i], target[i], a);
            if (HullIsSound(ref entry, verts)) good = a;
            else bad = a;
        }
        for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Lerp(previous[i], target[i], good);
    }

    private bool HullIsSound(ref DamageMeshData entry, Vector3[] verts)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < verts.Length; i++)
        {
            min = Vector3.Min(min, verts[i]);
            max = Vector3.Max(max, verts[i]);
        }
        var size = max - min;
        var undamaged = entry.OriginalBounds.Size;
        float share = MinHullExtent;
        if (size.X < undamaged.X * share || size.Y < undamaged.Y * share || size.Z < undamaged.Z * share) return false;
        return entry.OriginalVolume <= 0f
            || StarVolume(verts, entry.Mesh!.Triangles, entry.HullCenter) >= entry.OriginalVolume * MinHullVolume;
    }

    /// <summary>Volume of a closed mesh that every ray from <paramref name="center"/> leaves once (a star-shaped shell).</summary>
    internal static float StarVolume(Vector3[] verts, int[] triangles, Vector3 center)
    {
        double sum = 0;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = verts[triangles[t]] - center;
            var b = verts[triangles[t + 1]] - center;
            var d = verts[triangles[t + 2]] - center;
            sum += Vector3.Dot(a, Vector3.Cross(b, d));
        }
        return (float)Math.Abs(sum / 6.0);
    }

    /// <summary>Records the undamaged shape an entry's limits are measured against.</summary>
    private static void RememberUndamaged(ref DamageMeshData entry)
    {
        var verts = entry.Verts;
        entry.Original = (Vector3[])verts.Clone();
        var sum = Vector3.Zero;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < verts.Length; i++)
        {
            sum += verts[i];
            min = Vector3.Min(min, verts[i]);
            max = Vector3.Max(max, verts[i]);
        }
        entry.OriginalBounds = verts.Length > 0 ? Bounds.FromMinMax(min, max) : default;
        entry.HullCenter = verts.Length > 0 ? sum / verts.Length : Vector3.Zero;
        var triangles = entry.Mesh?.Triangles ?? [];
        entry.OriginalVolume = entry.MeshCollider is not null ? StarVolume(verts, triangles, entry.HullCenter) : 0f;
    }

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        return sq > max * max ? v * (max / MathF.Sqrt(sq)) : v;
    }
}
