/*
 * Each public builder fills four local lists, then hands them to Finish, which turns them into a
 * new Mesh. Entry i of the position, normal and UV lists describes one vertex, so the three must
 * grow together, while the index list takes three entries per triangle. Cube fixes its winding by
 * the order of its corners; Sphere and Plane lay out vertex grids and let AddOutward settle the
 * winding. No state is kept between calls.
 */
using System.Numerics;

namespace Crumple.Engine.Rendering;

/// <summary>
/// Simple meshes built in code (boxes, balls, flat ground), with normals, UVs and bounds, front faces
/// clockwise seen from outside like every mesh of the engine.
/// </summary>
public static class Primitives
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Cube(Vector3 size, string name = "Cube")
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        Span<Vector3> dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in dirs)
        {
            // A y face needs another start axis, since UnitY is parallel to its normal: the
            // projection would leave zero and normalizing that gives NaN.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            u = Vector3.Normalize(u - n * Vector3.Dot(u, n));
            // u × v = −n makes (0, 1, 2) clockwise seen from outside.
            var v = Vector3.Cross(u, n);
            int b = verts.Count;
            Vector3[] corners = [n - u - v, n - u + v, n + u + v, n + u - v];
            Vector2[] cuv = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)];
            for (int i = 0; i < 4; i++)
            {
                // Corner components are all ±1, so scaling by the half size lands on the box
                // corner: size (2, 4, 6) turns (1, -1, 1) into (1, -2, 3). Faces share no
                // vertices, which keeps each normal flat.
                verts.Add(corners[i] * h);
                normals.Add(n);
                uvs.Add(cuv[i]);
            }
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return Finish(name, verts, normals, uvs, tris);
    }

    /// <summary>A ball of <paramref name="radius"/> from latitude and longitude bands.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        // With a single ring both rows would sit at the poles and enclose nothing.
        rings = Math.Max(2, rings);
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            // Runs from -π/2 at the bottom pole (r = 0) to π/2 at the top.
            float lat = MathF.PI * r / rings - MathF.PI / 2;
            for (int s = 0; s <= segments; s++)
            {
                float lon = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                verts.Add(n * radius);
                normals.Add(n);
                // The last column repeats the first one's positions so that U can reach 1 at the
                // seam instead of wrapping back to 0.
                uvs.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // With 24 segments a row holds 25 vertices, so r = 1, s = 2 gives a = 27, b = 28,
                // c = 52, d = 53.
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                AddOutward(verts, tris, a, c, d, normals[a] + normals[d]);
                AddOutward(verts, tris, a, d, b, normals[a] + normals[d]);
            }
        return Finish(name, verts, normals, uvs, tris);
    }

    /// <summary>A flat square in the x–z plane facing up, split into <paramref name="cells"/>² squares.</summary>
    public static Mesh Plane(float size, int cells = 1, float uvScale = 1f, string name = "Plane")
    {
        cells = Math.Max(1, cells);
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                // Size 4 with 2 cells puts vertices at -2, 0 and 2 on each axis.
                float fx = (float)x / cells, fz = (float)z / cells;
                verts.Add(new Vector3((fx - 0.5f) * size, 0, (fz - 0.5f) * size));
                normals.Add(Vector3.UnitY);
                uvs.Add(new Vector2(fx * uvScale, fz * uvScale));
            }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                AddOutward(verts, tris, a, c, d, Vector3.UnitY);
                AddOutward(verts, tris, a, d, b, Vector3.UnitY);
            }
        return Finish(name, verts, normals, uvs, tris);
    }

    /// <summary>Adds a triangle wound so that its front faces <paramref name="outward"/>.</summary>
    private static void AddOutward(List<Vector3> verts, List<int> tris, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        // The cross product's length is twice the area, so this skips slivers with legs around
        // 0.00001, which have no dependable facing.
        if (n.LengthSquared() < 1e-20f) return;
        // Swapping two corners reverses the winding; a front face has its cross product on the
        // outward side.
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    private static Mesh Finish(string name, List<Vector3> verts, List<Vector3> normals, List<Vector2> uvs, List<int> tris)
    {
        var m = new Mesh(name)
        {
            Vertices = verts.ToArray(),
            Normals = normals.ToArray(),
            UV = uvs.ToArray(),
            Triangles = tris.ToArray(),
        };
        // Must follow the vertex assignment, as the bounds come from the positions.
        m.RecalculateBounds();
        return m;
    }
}
