using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Damage;

/// <summary>
/// Car body meshes that dent smoothly: a closed, rounded box of evenly spread vertices (a subdivided cube projected
/// onto a squircle-like shell) shaped into a hatchback — low bonnet, raked windscreen, cabin, short hatch.
/// Origin at the centre of the floor, forward +Z. The same shape at a low resolution serves as the collision hull.
/// </summary>
public static class DeformableBodyMesh
{
    /// <summary>Height of the floor above the car's origin.</summary>
    public const float Clearance = 0.25f;

    /// <summary>
    /// A hatchback shell with about 6·<paramref name="resolution"/>² vertices (welded at the seams).
    /// Resolution 28 gives ~4700 vertices, 41 about 10 000.
    /// </summary>
    public static Mesh Hatchback(string name, float length, float width, float height, int resolution = 28)
        => Hatchback(name, length, width, height, resolution, BodyBeltShare);

    // Height of the body's widest, foremost line above the floor, as a share of the lower half-height.
    private const float BodyBeltShare = 0.85f;

    // The hull's foremost line sits at bumper height, near the centre of mass: a wall pushing higher up turns the
    // car nose-up, its tail into the ground, and the ground's push-out throws it over the wall.
    private const float HullBeltShare = 0.35f;

    private static Mesh Hatchback(string name, float length, float width, float height, int resolution, float beltShare)
    {
        int n = Math.Max(1, resolution);
        var verts = new List<Vector3>(6 * (n + 1) * (n + 1));
        var tris = new List<int>(6 * n * n * 6);
        var index = new Dictionary<(int, int, int), int>();
        var grid = new int[(n + 1) * (n + 1)];
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
                {
                    // Equal-angle spacing keeps the cells of the projected cube close to the same size.
                    float a = MathF.Tan((2f * i / n - 1f) * MathF.PI / 4f);
                    float b = MathF.Tan((2f * j / n - 1f) * MathF.PI / 4f);
                    var cube = normal + u * a + v * b;
                    var p = Shape(cube, length, width, height, beltShare);
                    // Seam vertices of neighbouring faces coincide; share them so the shell stays closed and smooth.
                    var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
                    if (!index.TryGetValue(key, out int id))
                    {
                        id = verts.Count;
                        verts.Add(p);
                        index.Add(key, id);
                    }
                    grid[j * (n + 1) + i] = id;
                }
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    int a0 = grid[j * (n + 1) + i], a1 = grid[j * (n + 1) + i + 1];
                    int b0 = grid[(j + 1) * (n + 1) + i], b1 = grid[(j + 1) * (n + 1) + i + 1];
                    // (u × v) is the face's outward normal; the shell mapping keeps that orientation.
                    AddTriangle(tris, a0, a1, b0);
                    AddTriangle(tris, a1, b1, b0);
                }
        }
        var mesh = new Mesh(name) { Vertices = verts.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The coarse hull used for the body's collider: the same shell at a low resolution (~150 points, cheap to
    /// rebuild), cut lower at the roof: a full-height hull made a head-on hit pitch the car over its nose.
    /// </summary>
    public static Mesh HatchbackHull(string name, float length, float width, float height)
        => Hatchback(name, length, width, height * HullHeightShare, 5, HullBeltShare);

    /// <summary>Height of the collision hull as a share of the body's.</summary>
    public const float HullHeightShare = 0.76f;

    // A point of the cube [-1, 1]³ (not necessarily on its surface) carried onto the body shell.
    private static Vector3 Shape(Vector3 cube, float length, float width, float height, float beltShare)
    {
        var d = Vector3.Normalize(cube);
        // Squircle shell: |x|⁴ + |y|⁴ + |z|⁴ = 1, boxy with rounded edges.
        float r = MathF.Pow(MathF.Pow(MathF.Abs(d.X), 4f) + MathF.Pow(MathF.Abs(d.Y), 4f) + MathF.Pow(MathF.Abs(d.Z), 4f), -0.25f);
        var s = d * r;

        float halfHeight = (height - Clearance) * 0.5f;
        float mid = Clearance + halfHeight * beltShare;
        float z = s.Z;
        float y;
        float x = s.X * width * 0.5f;
        if (s.Y <= 0f)
        {
            y = mid + s.Y * halfHeight * beltShare;
        }
        else
        {
            // Upper half: bonnet at the front, cabin in the middle, hatch slope at the back.
            float roof = RoofProfile(z);
            float top = height - mid;
            float bonnet = 0.2f * halfHeight;
            y = mid + s.Y * (bonnet + (top - bonnet) * roof);
            // The cabin narrows toward the roof.
            x *= 1f - 0.14f * roof * s.Y * s.Y;
        }
        return new Vector3(x, y, z * length * 0.5f);
    }

    // 0 over the bonnet, 1 over the cabin, with a smooth windscreen rake and a shorter drop at the hatch.
    private static float RoofProfile(float z)
    {
        float front = 1f - SmoothStep(0.05f, 0.45f, z);
        float rear = SmoothStep(-1.02f, -0.7f, z);
        return front * (0.55f + 0.45f * rear);
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static void AddTriangle(List<int> tris, int a, int b, int c)
    {
        if (a == b || b == c || a == c) return; // collapsed at a welded corner
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }
}
