using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Tracks;

/// <summary>Collects coloured, flat-shaded quads into one mesh (each quad has its own corners, so colours stay crisp).</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector4> colors = [];
    private readonly List<int> triangles = [];

    public int VertexCount => vertices.Count;

    /// <summary>A quad from its corners in order round the edge; it faces <paramref name="facing"/> whichever way they run.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Vector4 color)
    {
        // Front faces wind so that (b − a) × (c − a) points out of them.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0f) (b, d) = (d, b);
        var normal = Vector3.Normalize(facing);
        int i = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        vertices.Add(d);
        for (int k = 0; k < 4; k++)
        {
            normals.Add(normal);
            colors.Add(color);
        }
        triangles.Add(i);
        triangles.Add(i + 1);
        triangles.Add(i + 2);
        triangles.Add(i);
        triangles.Add(i + 2);
        triangles.Add(i + 3);
    }

    /// <summary>An upward quad between two cross-sections (left and right points at the back and at the front).</summary>
    public void Flat(Vector3 backLeft, Vector3 frontLeft, Vector3 frontRight, Vector3 backRight, Vector4 color) =>
        Quad(backLeft, frontLeft, frontRight, backRight, Vector3.UnitY, color);

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. vertices],
            Colors = [.. colors],
            Triangles = [.. triangles],
        };
        mesh.Normals = [.. normals];
        mesh.RecalculateBounds();
        return mesh;
    }
}
