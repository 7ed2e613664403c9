using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Damage;

/// <summary>
/// Windows cut out of a body mesh: the triangles of a region (chosen by centroid and facing) copied into their own
/// mesh and lifted a few millimetres off the paint, so the glass follows the body's shape exactly.
/// </summary>
public static class GlassMeshes
{
    /// <summary>Lift of the glass off the body surface, metres.</summary>
    public const float Lift = 0.006f;

    /// <summary>The body triangles <see cref="Select"/> takes for <paramref name="pick"/>(middle, facing), as a new mesh.</summary>
    public static Mesh Extract(string name, Mesh body, Func<Vector3, Vector3, bool> pick)
    {
        var src = body.Vertices;
        var normals = body.Normals.Length == src.Length ? body.Normals : null;
        var tris = body.Triangles;
        var map = new Dictionary<int, int>();
        var verts = new List<Vector3>();
        var outTris = new List<int>();
        var chosen = Select(body, pick);
        for (int t = 0; t < chosen.Length; t++)
        {
            if (!chosen[t]) continue;
            int i = t * 3;
            var n = Vector3.Normalize(Vector3.Cross(src[tris[i + 1]] - src[tris[i]], src[tris[i + 2]] - src[tris[i]]));
            for (int k = 0; k < 3; k++)
            {
                int id = tris[i + k];
                if (!map.TryGetValue(id, out int local))
                {
                    local = verts.Count;
                    var lift = normals is not null ? normals[id] : n;
                    verts.Add(src[id] + lift * Lift);
                    map.Add(id, local);
                }
                outTris.Add(local);
            }
        }
        var mesh = new Mesh(name) { Vertices = verts.ToArray(), Triangles = outTris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Removes from <paramref name="body"/> the triangles for which <paramref name="pick"/>(centroid, face normal)
    /// holds, leaving its vertices (and so its dents) as they are: the window openings of the shell.
    /// </summary>
    public static void Cut(Mesh body, Func<Vector3, Vector3, bool> pick)
    {
        var tris = body.Triangles;
        var chosen = Select(body, pick);
        var kept = new List<int>(tris.Length);
        for (int t = 0; t < chosen.Length; t++)
        {
            if (chosen[t]) continue;
            kept.Add(tris[t * 3]);
            kept.Add(tris[t * 3 + 1]);
            kept.Add(tris[t * 3 + 2]);
        }
        body.Triangles = kept.ToArray();
    }

    /// <summary>
    /// Which triangles <paramref name="pick"/> takes. The body writes each grid cell as two triangles in a row
    /// sharing the cell's diagonal; such a pair is judged as one by the cell's middle and mean facing, so a region's
    /// rim runs along cell edges instead of a saw of half cells. Degenerate triangles are never taken.
    /// </summary>
    public static bool[] Select(Mesh body, Func<Vector3, Vector3, bool> pick)
    {
        var src = body.Vertices;
        var tris = body.Triangles;
        int count = tris.Length / 3;
        var chosen = new bool[count];
        for (int t = 0; t < count; t++)
        {
            var area = Area(src, tris, t);
            bool pair = t + 1 < count && SharesEdge(tris, t, t + 1);
            var mid = Centroid(src, tris, t);
            var n = area;
            if (pair)
            {
                n += Area(src, tris, t + 1);
                mid = (mid + Centroid(src, tris, t + 1)) * 0.5f;
            }
            float len = n.Length();
            bool take = len >= 1e-12f && pick(mid, n / len);
            chosen[t] = take && area.LengthSquared() >= 1e-24f;
            if (!pair) continue;
            chosen[t + 1] = take && Area(src, tris, t + 1).LengthSquared() >= 1e-24f;
            t++;
        }
        return chosen;
    }

    private static Vector3 Area(Vector3[] v, int[] tris, int t)
        => Vector3.Cross(v[tris[t * 3 + 1]] - v[tris[t * 3]], v[tris[t * 3 + 2]] - v[tris[t * 3]]);

    private static Vector3 Centroid(Vector3[] v, int[] tris, int t)
        => (v[tris[t * 3]] + v[tris[t * 3 + 1]] + v[tris[t * 3 + 2]]) / 3f;

    private static bool SharesEdge(int[] tris, int t, int u)
    {
        int common = 0;
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < 3; k++)
                if (tris[t * 3 + i] == tris[u * 3 + k]) common++;
        return common == 2;
    }
}
