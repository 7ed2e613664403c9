/*
 * Builds a cylinder mesh in code from a side wall and a separate top cap, with hand-written
 * normals and no bottom face.
 */
using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Menus;

/// <summary>Round meshes the menus' sets need (the turntable and its rim), front faces clockwise from outside.</summary>
internal static class Shapes
{
    /// <summary>An upright cylinder standing on the origin, with a top cap.</summary>
    public static Mesh Cylinder(string name, float radius, float height, int segments = 48)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // One step more than segments: the last pair repeats the first position but carries U = 1,
        // so the texture does not run backwards across the closing segment.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            verts.Add(dir * radius);
            verts.Add(dir * radius + Vector3.UnitY * height);
            normals.Add(dir);
            normals.Add(dir);
            uvs.Add(new Vector2(i / (float)segments, 1f));
            uvs.Add(new Vector2(i / (float)segments, 0f));
        }
        for (int i = 0; i < segments; i++)
        {
            // Each step added a bottom and then a top vertex, so step i starts at 2 * i and the
            // next pair is b + 2 and b + 3.
            int b = i * 2;
            tris.AddRange([b, b + 1, b + 3, b, b + 3, b + 2]);
        }
        // The cap gets vertices of its own because its normals point up while the wall's point
        // outward; sharing them would smooth the rim.
        int centre = verts.Count;
        verts.Add(Vector3.UnitY * height);
        normals.Add(Vector3.UnitY);
        uvs.Add(new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            verts.Add(new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius));
            normals.Add(Vector3.UnitY);
            uvs.Add(new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        // Rim vertices start at centre + 1. The later one is named first to keep the face pointing
        // up.
        for (int i = 0; i < segments; i++) tris.AddRange([centre, centre + 2 + i, centre + 1 + i]);
        var mesh = new Mesh(name)
        {
            Vertices = [.. verts],
            Normals = [.. normals],
            UV = [.. uvs],
            Triangles = [.. tris],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
