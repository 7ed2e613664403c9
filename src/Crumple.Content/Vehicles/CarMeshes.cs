using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Vehicles;

/// <summary>
/// Procedural meshes for cars and the test ground. Faces are subdivided so bodies have enough vertices to dent
/// smoothly; triangles wind clockwise seen from the front.
/// </summary>
public static class CarMeshes
{
    private sealed class Builder
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> Triangles = new();

        /// <summary>A grid face from origin along u and v, subdivided n × m, facing <paramref name="outward"/>.</summary>
        public void Face(Vector3 origin, Vector3 u, Vector3 v, int n, int m, Vector3 outward)
        {
            int start = Vertices.Count;
            for (int j = 0; j <= m; j++)
            {
                for (int i = 0; i <= n; i++)
                {
                    float s = (float)i / n, t = (float)j / m;
                    Vertices.Add(origin + u * s + v * t);
                    UV.Add(new Vector2(s, t));
                }
            }
            bool flip = Vector3.Dot(Vector3.Cross(u, v), outward) < 0f;
            for (int j = 0; j < m; j++)
            {
                for (int i = 0; i < n; i++)
                {
                    int a = start + j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                    Quad(a, b, d, c, flip);
                }
            }
        }

        // a→b along u, c above a along v: (a, b, c) winds with u × v.
        public void Quad(int a, int b, int d, int c, bool flip)
        {
            if (!flip)
            {
                Triangles.Add(a); Triangles.Add(b); Triangles.Add(c);
                Triangles.Add(b); Triangles.Add(d); Triangles.Add(c);
            }
            else
            {
                Triangles.Add(a); Triangles.Add(c); Triangles.Add(b);
                Triangles.Add(b); Triangles.Add(c); Triangles.Add(d);
            }
        }

        public void Box(Vector3 center, Vector3 size, int segments)
        {
            var h = size * 0.5f;
            var x = new Vector3(size.X, 0, 0);
            var y = new Vector3(0, size.Y, 0);
            var z = new Vector3(0, 0, size.Z);
            var min = center - h;
            Face(min, z, y, segments, segments, -Vector3.UnitX);
            Face(min + x, z, y, segments, segments, Vector3.UnitX);
            Face(min, x, z, segments, segments, -Vector3.UnitY);
            Face(min + y, x, z, segments, segments, Vector3.UnitY);
            Face(min, x, y, segments, segments, -Vector3.UnitZ);
            Face(min + z, x, y, segments, segments, Vector3.UnitZ);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = Vertices.ToArray(),
                UV = UV.ToArray(),
                Triangles = Triangles.ToArray(),
            };
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            return mesh;
        }
    }

    /// <summary>A subdivided box.</summary>
    public static Mesh Box(string name, Vector3 size, int segments = 1)
    {
        var b = new Builder();
        b.Box(Vector3.Zero, size, segments);
        return b.Build(name);
    }

    /// <summary>
    /// A hatchback body: a lower shell with a tapered cabin on top, bonnet sloping down to the nose and a steep
    /// hatch at the back. Origin at the centre of the floor; forward +Z.
    /// </summary>
    public static Mesh HatchbackBody(string name, float length, float width, float height, int segments = 10)
    {
        var b = new Builder();
        float lowerHeight = height * 0.5f;
        b.Box(new Vector3(0f, lowerHeight * 0.5f + 0.25f, 0f), new Vector3(width, lowerHeight, length), segments);
        int cabinStart = b.Vertices.Count;
        float cabinLength = length * 0.58f;
        float cabinHeight = height - lowerHeight - 0.25f + 0.25f;
        b.Box(new Vector3(0f, 0.25f + lowerHeight + cabinHeight * 0.5f, -length * 0.12f), new Vector3(width * 0.92f, cabinHeight, cabinLength), segments);

        // Shape the cabin: narrower roof, raked windscreen, nearly upright hatch.
        float cabinBase = 0.25f + lowerHeight;
        for (int i = cabinStart; i < b.Vertices.Count; i++)
        {
            var p = b.Vertices[i];
            float t = Math.Clamp((p.Y - cabinBase) / cabinHeight, 0f, 1f);
            p.X *= 1f - 0.14f * t;
            float front = -length * 0.12f + cabinLength * 0.5f;
            if (p.Z > front - 0.01f) p.Z -= t * cabinLength * 0.32f;
            float rear = -length * 0.12f - cabinLength * 0.5f;
            if (p.Z < rear + 0.01f) p.Z += t * cabinLength * 0.06f;
            b.Vertices[i] = p;
        }
        // Slope the bonnet: the front of the lower shell drops a little toward the nose.
        for (int i = 0; i < cabinStart; i++)
        {
            var p = b.Vertices[i];
            float nose = Math.Clamp((p.Z - length * 0.2f) / (length * 0.3f), 0f, 1f);
            if (p.Y > 0.25f + lowerHeight * 0.5f) p.Y -= nose * lowerHeight * 0.25f;
            b.Vertices[i] = p;
        }
        return b.Build(name);
    }

    /// <summary>A wheel: a cylinder about the X axis with a tread and two side discs.</summary>
    public static Mesh Wheel(string name, float radius, float width, int segments = 20)
    {
        var b = new Builder();
        var v = b.Vertices;
        float hw = width * 0.5f;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float y = MathF.Cos(a) * radius, z = MathF.Sin(a) * radius;
            v.Add(new Vector3(-hw, y, z));
            v.Add(new Vector3(hw, y, z));
            b.UV.Add(new Vector2((float)i / segments, 0f));
            b.UV.Add(new Vector2((float)i / segments, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            // Orient each tread quad outward from the axle.
            var mid = (v[a0] + v[b1]) * 0.5f;
            var outward = new Vector3(0f, mid.Y, mid.Z);
            bool flip = Vector3.Dot(Vector3.Cross(v[a1] - v[a0], v[b0] - v[a0]), outward) < 0f;
            b.Quad(a0, a1, b1, b0, flip);
        }
        foreach (float side in new[] { -hw, hw })
        {
            int center = v.Count;
            v.Add(new Vector3(side, 0f, 0f));
            b.UV.Add(new Vector2(0.5f, 0.5f));
            int ring = v.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                v.Add(new Vector3(side, MathF.Cos(a) * radius, MathF.Sin(a) * radius));
                b.UV.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            var outward = new Vector3(MathF.Sign(side), 0f, 0f);
            for (int i = 0; i < segments; i++)
            {
                int p = ring + i, q = ring + i + 1;
                bool ok = Vector3.Dot(Vector3.Cross(v[p] - v[center], v[q] - v[center]), outward) > 0f;
                b.Triangles.Add(center);
                b.Triangles.Add(ok ? p : q);
                b.Triangles.Add(ok ? q : p);
            }
        }
        return b.Build(name);
    }

    /// <summary>A steering-wheel ring in the XY plane (facing the driver along −Z) with one spoke.</summary>
    public static Mesh SteeringWheel(string name, float radius = 0.18f, float thickness = 0.025f, int segments = 24, int sides = 6)
    {
        var b = new Builder();
        var v = b.Vertices;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var c = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            var radial = Vector3.Normalize(c);
            for (int j = 0; j <= sides; j++)
            {
                float s = MathF.Tau * j / sides;
                v.Add(c + (radial * MathF.Cos(s) + Vector3.UnitZ * MathF.Sin(s)) * thickness);
                b.UV.Add(new Vector2((float)i / segments, (float)j / sides));
            }
        }
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = i * (sides + 1) + j, bb = a + 1, c = a + sides + 1, d = c + 1;
                var ringCenter = (v[a] + v[d]) * 0.5f;
                var tubeCenter = Vector3.Normalize(new Vector3(ringCenter.X, ringCenter.Y, 0f)) * radius;
                bool flip = Vector3.Dot(Vector3.Cross(v[bb] - v[a], v[c] - v[a]), ringCenter - tubeCenter) < 0f;
                b.Quad(a, bb, d, c, flip);
            }
        }
        b.Box(new Vector3(0f, -radius * 0.5f, 0f), new Vector3(thickness * 2f, radius, thickness * 1.5f), 1);
        return b.Build(name);
    }

    /// <summary>A flat grid in the XZ plane facing up, centred on the origin.</summary>
    public static Mesh Plane(string name, float sizeX, float sizeZ, int segments = 1)
    {
        var b = new Builder();
        b.Face(new Vector3(-sizeX * 0.5f, 0f, -sizeZ * 0.5f), new Vector3(sizeX, 0, 0), new Vector3(0, 0, sizeZ), segments, segments, Vector3.UnitY);
        return b.Build(name);
    }
}
