using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Vehicles;

/// <summary>
/// Finds where rays meet a mesh (the nearest hit, with the smooth normal there): trim pieces are shaped by
/// casting onto the body, so bumpers, lamps and plates sit on it wherever its surface is.
/// </summary>
internal sealed class SurfaceProbe
{
    private readonly Vector3[] verts;
    private readonly Vector3[] normals;
    private readonly int[] tris;

    public SurfaceProbe(Mesh mesh)
    {
        verts = mesh.Vertices;
        normals = mesh.Normals;
        tris = mesh.Triangles;
    }

    /// <summary>The first surface along the ray from <paramref name="origin"/> (direction need not be unit length).</summary>
    public bool Cast(Vector3 origin, Vector3 direction, out Vector3 point, out Vector3 normal)
    {
        float best = float.MaxValue;
        int bestTri = -1;
        float bu = 0f, bv = 0f;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = verts[tris[i]];
            var e1 = verts[tris[i + 1]] - a;
            var e2 = verts[tris[i + 2]] - a;
            var p = Vector3.Cross(direction, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            var s = origin - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(direction, q) * inv;
            if (v < 0f || u + v > 1f) continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t <= 0f || t >= best) continue;
            best = t;
            bestTri = i;
            bu = u;
            bv = v;
        }
        if (bestTri < 0)
        {
            point = origin;
            normal = -Vector3.Normalize(direction);
            return false;
        }
        point = origin + direction * best;
        var n = normals[tris[bestTri]] * (1f - bu - bv) + normals[tris[bestTri + 1]] * bu + normals[tris[bestTri + 2]] * bv;
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -Vector3.Normalize(direction);
        return true;
    }

    /// <summary>The surface seen from outside along a line toward a point inside the body (hit false when the line misses it).</summary>
    public (Vector3 Point, Vector3 Normal, bool Hit) Toward(Vector3 inside, Vector3 outward)
    {
        var d = Vector3.Normalize(outward);
        bool hit = Cast(inside + d * 4f, -d, out var p, out var n);
        return (p, n, hit);
    }
}
