using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Scenery;

/// <summary>
/// Builds small solid meshes from boxes, upright cylinders and cones, rings, and profiles swept along a line,
/// with UVs in metres (so tiled textures keep their scale) and optional vertex colours. Each face is wound
/// clockwise seen from outside; flat parts get their own vertices, so edges stay sharp.
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly List<Vector3> verts = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Vector4> colours = new();
    private readonly List<int> tris = new();

    /// <summary>Colour given to the vertices added next.</summary>
    public Vector4 Colour = Vector4.One;

    public int TriangleCount => tris.Count / 3;

    private int Vertex(Vector3 p, Vector2 uv)
    {
        verts.Add(p);
        uvs.Add(uv);
        colours.Add(Colour);
        return verts.Count - 1;
    }

    /// <summary>A quad a b c d (in order round it) facing <paramref name="facing"/>, its UVs the metres along ab and ad.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing)
    {
        float w = Vector3.Distance(a, b), h = Vector3.Distance(a, d);
        int ia = Vertex(a, new Vector2(0, h)), ib = Vertex(b, new Vector2(w, h)), ic = Vertex(c, new Vector2(w, 0)), id = Vertex(d, new Vector2(0, 0));
        Tri(ia, ib, ic, facing);
        Tri(ia, ic, id, facing);
    }

    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/>, without the bottom when <paramref name="bottom"/> is false.</summary>
    public void Box(Vector3 min, Vector3 max, bool bottom = true)
    {
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ);
        Quad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), -Vector3.UnitZ);
        Quad(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), Vector3.UnitX);
        Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Vector3.UnitX);
        Quad(new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), new(x0, y1, z0), Vector3.UnitY);
        if (bottom) Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), -Vector3.UnitY);
    }

    /// <summary>An upright frustum (a cylinder when the radii match) round <paramref name="baseCentre"/>, with its top (and bottom) capped.</summary>
    public void Cylinder(Vector3 baseCentre, float height, float bottomRadius, float topRadius, int sides, bool capTop = true, bool capBottom = false)
    {
        int start = verts.Count;
        float circumference = MathF.Tau * MathF.Max(bottomRadius, topRadius);
        for (int k = 0; k <= sides; k++)
        {
            float a = MathF.Tau * k / sides;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Vertex(baseCentre + dir * bottomRadius, new Vector2(circumference * k / sides, 0f));
            Vertex(baseCentre + dir * topRadius + Vector3.UnitY * height, new Vector2(circumference * k / sides, height));
        }
        for (int k = 0; k < sides; k++)
        {
            int a = start + k * 2, b = a + 1, c = a + 3, d = a + 2;
            float mid = MathF.Tau * (k + 0.5f) / sides;
            var facing = new Vector3(MathF.Cos(mid), (bottomRadius - topRadius) / MathF.Max(height, 1e-3f), MathF.Sin(mid));
            Tri(a, b, c, facing);
            Tri(a, c, d, facing);
        }
        if (capTop && topRadius > 0f) Disc(baseCentre + Vector3.UnitY * height, topRadius, sides, Vector3.UnitY);
        if (capBottom && bottomRadius > 0f) Disc(baseCentre, bottomRadius, sides, -Vector3.UnitY);
    }

    /// <summary>A flat disc facing <paramref name="facing"/> (up or down).</summary>
    public void Disc(Vector3 centre, float radius, int sides, Vector3 facing)
    {
        int c = Vertex(centre, new Vector2(0f, 0f));
        int start = verts.Count;
        for (int k = 0; k <= sides; k++)
        {
            float a = MathF.Tau * k / sides;
            Vertex(centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius, new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius));
        }
        for (int k = 0; k < sides; k++) Tri(c, start + k, start + k + 1, facing);
    }

    /// <summary>
    /// A flat-lying ring (a tyre seen from above) round <paramref name="centre"/>: the section is a rounded box
    /// outer − inner radius across and <paramref name="height"/> tall.
    /// </summary>
    public void Ring(Vector3 centre, float outer, float inner, float height, int sides)
    {
        (float R, float Y)[] section = [(inner, 0f), (outer - 0.02f, 0f), (outer, height * 0.25f), (outer, height * 0.75f), (outer - 0.02f, height), (inner, height), (inner - 0.01f, height * 0.5f), (inner, 0f)];
        int n = section.Length;
        int start = verts.Count;
        for (int k = 0; k <= sides; k++)
        {
            float a = MathF.Tau * k / sides;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int i = 0; i < n; i++) Vertex(centre + dir * section[i].R + Vector3.UnitY * section[i].Y, new Vector2(MathF.Tau * outer * k / sides, (float)i / (n - 1)));
        }
        for (int k = 0; k < sides; k++)
            for (int i = 0; i + 1 < n; i++)
            {
                int a = start + k * n + i, b = a + 1, c = a + n + 1, d = a + n;
                float mid = MathF.Tau * (k + 0.5f) / sides;
                var radial = new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid));
                // Outward from the section's middle: the tread faces out, the top up, the hole in.
                var sm = new Vector2((section[i].R + section[i + 1].R) * 0.5f - (outer + inner) * 0.5f, (section[i].Y + section[i + 1].Y) * 0.5f - height * 0.5f);
                Tri(a, b, c, radial * sm.X + Vector3.UnitY * sm.Y);
                Tri(a, c, d, radial * sm.X + Vector3.UnitY * sm.Y);
            }
    }

    /// <summary>A closed profile (x across, y up) swept straight along z from <paramref name="z0"/> to <paramref name="z1"/>, with end caps.</summary>
    public void Extrude(Vector2[] profile, float z0, float z1, bool caps = true)
    {
        int n = profile.Length;
        var centre = Vector2.Zero;
        foreach (var p in profile) centre += p;
        centre /= n;
        float along = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = profile[i];
            var q = profile[(i + 1) % n];
            var a = new Vector3(p, z0);
            var b = new Vector3(q, z0);
            var mid = (p + q) * 0.5f - centre;
            Quad(a, b, new Vector3(q, z1), new Vector3(p, z1), new Vector3(mid, 0f));
            along += Vector2.Distance(p, q);
        }
        if (!caps) return;
        foreach (float z in new[] { z0, z1 })
        {
            int c = Vertex(new Vector3(centre, z), centre);
            int start = verts.Count;
            foreach (var p in profile) Vertex(new Vector3(p, z), p);
            var facing = new Vector3(0f, 0f, z == z0 ? -1f : 1f);
            for (int i = 0; i < n; i++) Tri(c, start + i, start + (i + 1) % n, facing);
        }
    }

    private void Tri(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (n.LengthSquared() < 1e-20f) return;
        if (Vector3.Dot(n, facing) < 0f) (b, c) = (c, b);
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    public Mesh Build(string name, bool withColours = false)
    {
        var mesh = new Mesh(name) { Vertices = verts.ToArray(), UV = uvs.ToArray(), Triangles = tris.ToArray() };
        if (withColours) mesh.Colors = colours.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
