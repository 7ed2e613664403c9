using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Tracks;

/// <summary>
/// Collects coloured, flat-shaded quads into one mesh (each quad has its own corners, so colours stay crisp). Texture
/// coordinates are the world position projected onto the quad's plane, one repeat per <see cref="Tile"/> metres, so a
/// texture runs on seamlessly from quad to quad.
/// </summary>
internal sealed class MeshBuilder
{
    /// <summary>Metres per texture repeat.</summary>
    public float Tile = 4f;

    private readonly List<Vector3> vertices = [];
    private readonly List<Vector2> uvs = [];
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
        // Up-facing quads take the ground plane; walls run along their own length and up.
        var along = MathF.Abs(normal.Y) > 0.7f ? Vector3.Zero : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        foreach (var v in (ReadOnlySpan<Vector3>)[a, b, c, d])
            uvs.Add(along == Vector3.Zero ? new Vector2(v.X, v.Z) / Tile : new Vector2(Vector3.Dot(v, along), v.Y) / Tile);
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
            UV = [.. uvs],
            Colors = [.. colors],
            Triangles = [.. triangles],
        };
        mesh.Normals = [.. normals];
        mesh.RecalculateBounds();
        return mesh;
    }
}
