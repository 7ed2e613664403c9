using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Vehicles;

/// <summary>
/// Road wheels about the x axis, the rim's face toward +x: a tyre with rounded shoulders and bulging sidewalls,
/// a five-spoke alloy rim with its barrel, hub and wheel nuts, a brake disc behind it and a caliper that does not
/// turn; a simpler wheel for the middle distance and an eight-sided one for far away. Made once per size.
/// </summary>
internal static class WheelMeshes
{
    public sealed class Set
    {
        public Mesh Tyre = null!, Rim = null!, Disc = null!, Caliper = null!, Medium = null!, Coarse = null!;
    }

    private static readonly Dictionary<(float, float), Set> cache = new();

    /// <summary>Share of the tyre's radius the rim takes.</summary>
    public const float RimShare = 0.64f;

    public static Set For(float radius, float width)
    {
        lock (cache)
        {
            if (cache.TryGetValue((radius, width), out var set)) return set;
            set = new Set
            {
                Tyre = Tyre(radius, width, 18),
                Rim = Rim(radius, width),
                Disc = Disc(radius, width),
                Caliper = Caliper(radius, width),
                Medium = Simple(radius, width, 12, true),
                Coarse = Simple(radius, width, 8, false),
            };
            cache[(radius, width)] = set;
            return set;
        }
    }

    /// <summary>The tyre's section from the outer bead over the tread to the inner bead: (across, radius) pairs and v along it.</summary>
    private static (float X, float R, float V)[] Profile(float radius, float width)
    {
        float rim = radius * RimShare;
        float wall = radius - rim;
        float h = width * 0.5f;
        return
        [
            (h * 0.86f, rim + 0.004f, 0f),
            (h * 1.0f, rim + wall * 0.38f, 0.12f),
            (h * 0.98f, rim + wall * 0.75f, 0.24f),
            (h * 0.86f, radius - 0.012f, 0.3f),
            (h * 0.62f, radius, 0.36f),
            (0f, radius + 0.002f, 0.5f),
            (-h * 0.62f, radius, 0.64f),
            (-h * 0.86f, radius - 0.012f, 0.7f),
            (-h * 0.98f, rim + wall * 0.75f, 0.76f),
            (-h * 1.0f, rim + wall * 0.38f, 0.88f),
            (-h * 0.86f, rim + 0.004f, 1f),
        ];
    }

    private static Mesh Tyre(float radius, float width, int around)
    {
        var profile = Profile(radius, width);
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        int n = profile.Length;
        for (int k = 0; k <= around; k++)
        {
            float a = MathF.Tau * k / around;
            foreach (var (x, r, v) in profile)
            {
                verts.Add(new Vector3(x, MathF.Cos(a) * r, MathF.Sin(a) * r));
                uvs.Add(new Vector2((float)k / around * 2f, v));
            }
        }
        for (int k = 0; k < around; k++)
            for (int i = 0; i + 1 < n; i++)
            {
                int a = k * n + i, b = a + 1, c = a + n + 1, d = a + n;
                var facing = ProfileNormal(profile[i].X, profile[i].R, profile[i + 1].X, profile[i + 1].R, MathF.Tau * (k + 0.5f) / around);
                Facing(verts, tris, a, b, c, facing);
                Facing(verts, tris, a, c, d, facing);
            }
        return Finish("Tyre", verts, uvs, tris);
    }

    /// <summary>Five spokes from the hub to the rim's lip, with the gaps between them open onto the brake.</summary>
    private static Mesh Rim(float radius, float width)
    {
        float rim = radius * RimShare;
        float h = width * 0.5f;
        float face = h * 0.8f;
        const int spokes = 5, perSpoke = 4;
        int around = spokes * perSpoke;
        float[] rings = [0.045f, 0.075f, rim * 0.6f, rim - 0.006f, rim + 0.01f];
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        var facing = new Vector3(1f, 0f, 0f);

        // The face, ring by ring: the hub dome, the spokes, and the lip all round.
        int Point(float a, float r, float x)
        {
            verts.Add(new Vector3(x, MathF.Cos(a) * r, MathF.Sin(a) * r));
            uvs.Add(new Vector2(r / rim, a / MathF.Tau));
            return verts.Count - 1;
        }
        // The face dishes in from the lip to the hub.
        float Depth(float r) => face - 0.02f * (1f - MathF.Min(1f, r / rim)) + (r < rings[1] ? 0.012f : 0f);
        for (int k = 0; k < around; k++)
        {
            float a0 = MathF.Tau * k / around, a1 = MathF.Tau * (k + 1) / around;
            int slot = k % perSpoke;
            bool spoke = slot is 0 or 3;
            for (int ring = 0; ring + 1 < rings.Length; ring++)
            {
                float r0 = rings[ring], r1 = rings[ring + 1];
                // Between the spokes the face is open from the hub's edge out to the rim's inner edge.
                if (!spoke && ring >= 1 && ring <= 2) continue;
                int p0 = Point(a0, r0, Depth(r0)), p1 = Point(a1, r0, Depth(r0)), p2 = Point(a1, r1, Depth(r1)), p3 = Point(a0, r1, Depth(r1));
                Facing(verts, tris, p0, p1, p2, facing);
                Facing(verts, tris, p0, p2, p3, facing);
            }
            // The spoke's sides, turning in along its edges.
            if (spoke)
            {
                float a = slot == 0 ? a1 : a0;
                var side = new Vector3(0f, -MathF.Sin(a), MathF.Cos(a)) * (slot == 0 ? 1f : -1f);
                int q0 = Point(a, rings[1], Depth(rings[1])), q1 = Point(a, rings[3], Depth(rings[3]));
                int q2 = Point(a, rings[3], Depth(rings[3]) - 0.03f), q3 = Point(a, rings[1], Depth(rings[1]) - 0.03f);
                Facing(verts, tris, q0, q1, q2, side);
                Facing(verts, tris, q0, q2, q3, side);
            }
            // Inside the tyre: the barrel the tyre sits on, seen through the open face.
            int b0 = Point(a0, rim - 0.006f, face - 0.01f), b1 = Point(a1, rim - 0.006f, face - 0.01f);
            int b2 = Point(a1, rim - 0.006f, -h * 0.85f), b3 = Point(a0, rim - 0.006f, -h * 0.85f);
            var inward = -new Vector3(0f, MathF.Cos((a0 + a1) * 0.5f), MathF.Sin((a0 + a1) * 0.5f));
            Facing(verts, tris, b0, b1, b2, inward);
            Facing(verts, tris, b0, b2, b3, inward);
        }
        // Five wheel nuts round the hub.
        for (int s = 0; s < spokes; s++)
        {
            float a = MathF.Tau * (s + 0.5f) / spokes;
            var c = new Vector3(Depth(0.06f) + 0.01f, MathF.Cos(a) * 0.058f, MathF.Sin(a) * 0.058f);
            Nut(verts, uvs, tris, c, 0.011f);
        }
        return Finish("Rim", verts, uvs, tris);
    }

    private static void Nut(List<Vector3> verts, List<Vector2> uvs, List<int> tris, Vector3 c, float r)
    {
        int start = verts.Count;
        for (int k = 0; k < 6; k++)
        {
            float a = MathF.Tau * k / 6f;
            verts.Add(c + new Vector3(0f, MathF.Cos(a) * r, MathF.Sin(a) * r));
            uvs.Add(Vector2.Zero);
            verts.Add(c + new Vector3(-0.012f, MathF.Cos(a) * r, MathF.Sin(a) * r));
            uvs.Add(Vector2.Zero);
        }
        int tip = verts.Count;
        verts.Add(c + new Vector3(0.004f, 0f, 0f));
        uvs.Add(Vector2.Zero);
        for (int k = 0; k < 6; k++)
        {
            int a = start + k * 2, b = start + ((k + 1) % 6) * 2;
            Facing(verts, tris, tip, a, b, Vector3.UnitX);
            var side = (verts[a] + verts[b]) * 0.5f - c;
            side.X = 0f;
            Facing(verts, tris, a, b, b + 1, side);
            Facing(verts, tris, a, b + 1, a + 1, side);
        }
    }

    private static Mesh Disc(float radius, float width)
    {
        float outer = radius * RimShare - 0.035f, inner = 0.06f;
        const int around = 20;
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        float x = width * 0.5f * 0.15f;
        for (int k = 0; k <= around; k++)
        {
            float a = MathF.Tau * k / around;
            verts.Add(new Vector3(x, MathF.Cos(a) * inner, MathF.Sin(a) * inner));
            verts.Add(new Vector3(x, MathF.Cos(a) * outer, MathF.Sin(a) * outer));
            uvs.Add(new Vector2((float)k / around, 0f));
            uvs.Add(new Vector2((float)k / around, 1f));
        }
        for (int k = 0; k < around; k++)
        {
            int a = k * 2, b = a + 1, c = a + 3, d = a + 2;
            Facing(verts, tris, a, b, c, Vector3.UnitX);
            Facing(verts, tris, a, c, d, Vector3.UnitX);
        }
        return Finish("Brake disc", verts, uvs, tris);
    }

    /// <summary>The caliper gripping the disc's rim at the back, a little above the axle.</summary>
    private static Mesh Caliper(float radius, float width)
    {
        float r = radius * RimShare - 0.05f;
        var b = new TrimBuilder(1);
        float a = MathF.PI * 0.62f;
        var at = Matrix4x4.CreateRotationX(-(a - MathF.PI * 0.5f)) * Matrix4x4.CreateTranslation(width * 0.5f * 0.15f, MathF.Cos(a) * r, MathF.Sin(a) * r);
        b.RoundedBox(0, at, new Vector3(0.05f, 0.1f, 0.06f), 0.6f, Vector4.One, 10, 1);
        return b.Build("Caliper");
    }

    /// <summary>Tyre and a flat rim in one mesh, coloured by vertex (dark rubber, grey rim).</summary>
    private static Mesh Simple(float radius, float width, int around, bool rounded)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Vector4>();
        var tris = new List<int>();
        var rubber = new Vector4(0.07f, 0.07f, 0.075f, 1f);
        var alloy = new Vector4(0.55f, 0.56f, 0.58f, 1f);
        float h = width * 0.5f, rim = radius * RimShare;
        (float X, float R)[] profile = rounded
            ? [(h * 0.9f, rim), (h, radius * 0.9f), (h * 0.7f, radius), (-h * 0.7f, radius), (-h, radius * 0.9f), (-h * 0.9f, rim)]
            : [(h, rim), (h, radius), (-h, radius), (-h, rim)];
        int n = profile.Length;
        for (int k = 0; k <= around; k++)
        {
            float a = MathF.Tau * k / around;
            foreach (var (x, r) in profile)
            {
                verts.Add(new Vector3(x, MathF.Cos(a) * r, MathF.Sin(a) * r));
                uvs.Add(Vector2.Zero);
                colours.Add(rubber);
            }
        }
        for (int k = 0; k < around; k++)
            for (int i = 0; i + 1 < n; i++)
            {
                int a = k * n + i, b = a + 1, c = a + n + 1, d = a + n;
                var facing = ProfileNormal(profile[i].X, profile[i].R, profile[i + 1].X, profile[i + 1].R, MathF.Tau * (k + 0.5f) / around);
                Facing(verts, tris, a, b, c, facing);
                Facing(verts, tris, a, c, d, facing);
            }
        foreach (float side in new[] { 1f, -1f })
        {
            int centre = verts.Count;
            verts.Add(new Vector3(side * h * 0.82f, 0f, 0f));
            uvs.Add(Vector2.Zero);
            colours.Add(alloy);
            for (int k = 0; k <= around; k++)
            {
                float a = MathF.Tau * k / around;
                verts.Add(new Vector3(side * h * 0.9f, MathF.Cos(a) * rim, MathF.Sin(a) * rim));
                uvs.Add(Vector2.Zero);
                colours.Add(side > 0 ? alloy : rubber);
            }
            for (int k = 0; k < around; k++) Facing(verts, tris, centre, centre + 1 + k, centre + 2 + k, new Vector3(side, 0f, 0f));
        }
        var mesh = new Mesh(rounded ? "Wheel medium" : "Wheel coarse") { Vertices = verts.ToArray(), UV = uvs.ToArray(), Colors = colours.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Outward across a stretch of a section traced from the outer bead over the tread to the inner one: the
    /// tangent turned a quarter, (Δr, −Δx), carried round to angle <paramref name="a"/>.
    /// </summary>
    private static Vector3 ProfileNormal(float x0, float r0, float x1, float r1, float a)
    {
        float nx = r1 - r0, nr = -(x1 - x0);
        return new Vector3(nx, MathF.Cos(a) * nr, MathF.Sin(a) * nr);
    }

    private static void Facing(List<Vector3> verts, List<int> tris, int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (n.LengthSquared() < 1e-20f) return;
        if (Vector3.Dot(n, facing) < 0f) (b, c) = (c, b);
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    private static Mesh Finish(string name, List<Vector3> verts, List<Vector2> uvs, List<int> tris)
    {
        var mesh = new Mesh(name) { Vertices = verts.ToArray(), UV = uvs.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
