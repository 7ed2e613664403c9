using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Vehicles;

/// <summary>
/// Collects trim pieces into one mesh with a sub-mesh per material slot: patches cast onto the body (bumpers,
/// lamps, grilles, sills), and small solids placed by hand (mirrors, handles, tail pipes). Front faces wind
/// clockwise seen from outside.
/// </summary>
internal sealed class TrimBuilder
{
    private readonly List<Vector3> verts = new();
    private readonly List<Vector4> colours = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int>[] slots;

    public TrimBuilder(int slotCount)
    {
        slots = new List<int>[slotCount];
        for (int i = 0; i < slotCount; i++) slots[i] = new List<int>();
    }

    public int TriangleCount => slots.Sum(s => s.Count) / 3;

    /// <summary>Where a piece asked for in one slot goes (a simpler trim folds several materials into one).</summary>
    public Func<int, int>? Remap { get; init; }

    /// <summary>What a piece's colour is multiplied by, by the slot it asked for.</summary>
    public Func<int, Vector4>? Tint { get; init; }

    private List<int> Target(int slot) => slots[Remap?.Invoke(slot) ?? slot];

    private Vector4 Tinted(int slot, Vector4 colour) => Tint is null ? colour : colour * Tint(slot);

    /// <summary>
    /// A grid of <paramref name="nu"/> × <paramref name="nv"/> cells on the body: each point is where
    /// <paramref name="ray"/>(u, v) meets it, pushed out along the surface by <paramref name="offset"/>(u, v).
    /// </summary>
    public void Patch(SurfaceProbe probe, int slot, int nu, int nv, Func<float, float, (Vector3 Inside, Vector3 Outward)> ray,
        Func<float, float, float> offset, Func<float, float, Vector4>? colour = null, Func<float, float, Vector2>? uv = null)
        => Patch(probe, slot, Even(nu), Even(nv), ray, offset, colour, uv);

    /// <summary>As the even grid, with the points at the given u and v (0…1, ascending).</summary>
    public void Patch(SurfaceProbe probe, int slot, float[] us, float[] vs, Func<float, float, (Vector3 Inside, Vector3 Outward)> ray,
        Func<float, float, float> offset, Func<float, float, Vector4>? colour = null, Func<float, float, Vector2>? uv = null)
    {
        int nu = us.Length - 1, nv = vs.Length - 1;
        int start = verts.Count;
        var normals = new Vector3[(nu + 1) * (nv + 1)];
        var hits = new bool[(nu + 1) * (nv + 1)];
        for (int j = 0; j <= nv; j++)
        {
            for (int i = 0; i <= nu; i++)
            {
                float u = us[i], v = vs[j];
                var (inside, outward) = ray(u, v);
                var (p, n, hit) = probe.Toward(inside, outward);
                normals[j * (nu + 1) + i] = n;
                hits[j * (nu + 1) + i] = hit;
                verts.Add(p + n * offset(u, v));
                colours.Add(Tinted(slot, colour?.Invoke(u, v) ?? Vector4.One));
                uvs.Add(uv?.Invoke(u, v) ?? new Vector2(u, v));
            }
        }
        // Wind so the faces look the way the body's surface does.
        int ci = nu / 2, cj = nv / 2, mid = cj * (nu + 1) + ci;
        int right = ci < nu ? mid + 1 : mid - 1, up = cj < nv ? mid + nu + 1 : mid - nu - 1;
        var du = (verts[start + right] - verts[start + mid]) * (ci < nu ? 1f : -1f);
        var dv = (verts[start + up] - verts[start + mid]) * (cj < nv ? 1f : -1f);
        bool flip = Vector3.Dot(Vector3.Cross(du, dv), normals[mid]) < 0f;
        Grid(slot, start, nu, nv, flip, hits);
    }

    /// <summary>n + 1 evenly spaced values from 0 to 1.</summary>
    public static float[] Even(int n)
    {
        var a = new float[n + 1];
        for (int i = 0; i <= n; i++) a[i] = (float)i / n;
        return a;
    }

    /// <summary>The cells of a grid of points already added, row by row.</summary>
    private void Grid(int slot, int start, int nu, int nv, bool flip, bool[] hits)
    {
        var t = Target(slot);
        for (int j = 0; j < nv; j++)
        {
            for (int i = 0; i < nu; i++)
            {
                int a = start + j * (nu + 1) + i, b = a + 1, c = a + nu + 2, d = a + nu + 1;
                // A cell with a corner that found no body (below the floor, past an end) is left out.
                if (!hits[a - start] || !hits[b - start] || !hits[c - start] || !hits[d - start]) continue;
                if (!flip)
                {
                    t.Add(a); t.Add(b); t.Add(c);
                    t.Add(a); t.Add(c); t.Add(d);
                }
                else
                {
                    t.Add(a); t.Add(c); t.Add(b);
                    t.Add(a); t.Add(d); t.Add(c);
                }
            }
        }
    }

    /// <summary>
    /// A box with rounded edges (a squircle section swept along z, capped) placed by <paramref name="transform"/>:
    /// <paramref name="size"/> across, <paramref name="roundness"/> 0 sharp … 1 round.
    /// </summary>
    public void RoundedBox(int slot, Matrix4x4 transform, Vector3 size, float roundness, Vector4 colour, int around = 12, int along = 2)
    {
        colour = Tinted(slot, colour);
        var h = size * 0.5f;
        float p = 2f + 8f * (1f - Math.Clamp(roundness, 0f, 1f));
        var ring = new Vector2[around];
        for (int k = 0; k < around; k++)
        {
            float a = MathF.Tau * k / around;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            ring[k] = new Vector2(MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 2f / p) * h.X, MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 2f / p) * h.Y);
        }
        int start = verts.Count;
        for (int j = 0; j <= along; j++)
        {
            float z = -h.Z + size.Z * j / along;
            // The ends taper a little, so the box reads as moulded rather than cut.
            float shrink = j == 0 || j == along ? 1f - 0.25f * roundness : 1f;
            for (int k = 0; k < around; k++) Add(Vector3.Transform(new Vector3(ring[k] * shrink, z), transform), colour, new Vector2((float)k / around, (float)j / along));
        }
        var t = Target(slot);
        for (int j = 0; j < along; j++)
            for (int k = 0; k < around; k++)
            {
                int a = start + j * around + k, b = start + j * around + (k + 1) % around;
                int c = b + around, d = a + around;
                Outward(t, a, b, c, transform);
                Outward(t, a, c, d, transform);
            }
        foreach (int j in new[] { 0, along })
        {
            int centre = Add(Vector3.Transform(new Vector3(0f, 0f, -h.Z + size.Z * j / along), transform), colour, new Vector2(0.5f, 0.5f));
            for (int k = 0; k < around; k++) Outward(t, centre, start + j * around + k, start + j * around + (k + 1) % around, transform);
        }
    }

    /// <summary>A tube along z (open, both sides drawn by the material), placed by <paramref name="transform"/>.</summary>
    public void Tube(int slot, Matrix4x4 transform, float radius, float length, Vector4 colour, int around = 10)
    {
        colour = Tinted(slot, colour);
        int start = verts.Count;
        for (int j = 0; j <= 1; j++)
            for (int k = 0; k < around; k++)
            {
                float a = MathF.Tau * k / around;
                Add(Vector3.Transform(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, length * j), transform), colour, new Vector2((float)k / around, j));
            }
        var t = Target(slot);
        for (int k = 0; k < around; k++)
        {
            int a = start + k, b = start + (k + 1) % around, c = b + around, d = a + around;
            Outward(t, a, b, c, transform);
            Outward(t, a, c, d, transform);
        }
    }

    /// <summary>A flat quad (two triangles) facing <paramref name="facing"/>.</summary>
    public void Quad(int slot, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Vector4 colour)
    {
        colour = Tinted(slot, colour);
        // a top left, b top right, c bottom right, d bottom left: a picture on it reads upright.
        int ia = Add(a, colour, new Vector2(0, 0)), ib = Add(b, colour, new Vector2(1, 0));
        int ic = Add(c, colour, new Vector2(1, 1)), id = Add(d, colour, new Vector2(0, 1));
        var t = Target(slot);
        Facing(t, ia, ib, ic, facing);
        Facing(t, ia, ic, id, facing);
    }

    /// <summary>A strip of quads between two rows of points (same count), facing <paramref name="facing"/>.</summary>
    public void Strip(int slot, IReadOnlyList<Vector3> lower, IReadOnlyList<Vector3> upper, Vector3 facing, Vector4 colour)
    {
        colour = Tinted(slot, colour);
        int start = verts.Count;
        for (int k = 0; k < lower.Count; k++) Add(lower[k], colour, new Vector2((float)k / (lower.Count - 1), 0));
        for (int k = 0; k < upper.Count; k++) Add(upper[k], colour, new Vector2((float)k / (upper.Count - 1), 1));
        var t = Target(slot);
        int n = lower.Count;
        for (int k = 0; k + 1 < n; k++)
        {
            Facing(t, start + k, start + k + 1, start + n + k + 1, facing);
            Facing(t, start + k, start + n + k + 1, start + n + k, facing);
        }
    }

    private int Add(Vector3 p, Vector4 colour, Vector2 uv)
    {
        verts.Add(p);
        colours.Add(colour);
        uvs.Add(uv);
        return verts.Count - 1;
    }

    // Outward from the solid's middle (its transform's origin).
    private void Outward(List<int> t, int a, int b, int c, Matrix4x4 transform)
    {
        var centre = transform.Translation;
        var mid = (verts[a] + verts[b] + verts[c]) / 3f;
        Facing(t, a, b, c, mid - centre);
    }

    private void Facing(List<int> t, int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (n.LengthSquared() < 1e-20f) return;
        if (Vector3.Dot(n, facing) < 0f) (b, c) = (c, b);
        t.Add(a);
        t.Add(b);
        t.Add(c);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = verts.ToArray(), UV = uvs.ToArray(), Colors = colours.ToArray() };
        mesh.SetSubMeshes(slots.Select(s => s.ToArray()).ToArray());
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
