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

    /// <summary>The body triangles for which <paramref name="pick"/>(centroid, face normal) holds, as a new mesh.</summary>
    public static Mesh Extract(string name, Mesh body, Func<Vector3, Vector3, bool> pick)
    {
        var src = body.Vertices;
        var normals = body.Normals.Length == src.Length ? body.Normals : null;
        var tris = body.Triangles;
        var map = new Dictionary<int, int>();
        var verts = new List<Vector3>();
        var outTris = new List<int>();
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = src[tris[i]];
            var b = src[tris[i + 1]];
            var c = src[tris[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-12f) continue;
            if (!pick((a + b + c) / 3f, n / len)) continue;
            for (int k = 0; k < 3; k++)
            {
                int id = tris[i + k];
                if (!map.TryGetValue(id, out int local))
                {
                    local = verts.Count;
                    var lift = normals is not null ? normals[id] : n / len;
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
}
