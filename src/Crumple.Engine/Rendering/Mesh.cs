using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Rendering;

/// <summary>
/// Triangle mesh kept on the CPU (readable and writable at run time, for denting). Changing vertices bumps
/// <see cref="Version"/>; the renderer uploads a changed mesh once per frame at most.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Vector4[] colors = [];
    private int[] triangles = [];
    private int[] subMeshStarts = [0];

    public Mesh()
    {
    }

    public Mesh(string name) => Name = name;

    /// <summary>Counts changes of the geometry; readers compare it with the value they last saw.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Counts changes that need the drawn mesh rebuilt rather than refreshed: triangles, sub-meshes, the
    /// vertex count, UVs or colours. Moving vertices in place (denting) changes only <see cref="Version"/>.
    /// </summary>
    public int TopologyVersion { get; private set; }

    /// <summary>Vertex positions in the mesh's local frame. Assigning replaces the array and recomputes <see cref="Bounds"/>; after editing it in place call <see cref="MarkChanged"/> (and <see cref="RecalculateBounds"/> when it grew).</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            if (value.Length != vertices.Length) TopologyVersion++;
            vertices = value;
            Version++;
            RecalculateBounds();
        }
    }

    public Vector3[] Normals
    {
        get => normals;
        set { normals = value; Version++; }
    }

    public Vector2[] UV
    {
        get => uv;
        set { uv = value; Version++; TopologyVersion++; }
    }

    /// <summary>Optional per-vertex colours (RGBA 0…1); empty when unused.</summary>
    public Vector4[] Colors
    {
        get => colors;
        set { colors = value; Version++; TopologyVersion++; }
    }

    /// <summary>Vertex indices, three per triangle, clockwise seen from the front (left-handed world).</summary>
    /// <remarks>All sub-meshes one after the other; assigning makes the mesh a single sub-mesh.</remarks>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = value;
            subMeshStarts = [0];
            Version++;
            TopologyVersion++;
        }
    }

    /// <summary>Number of triangle lists; a renderer draws sub-mesh i with its material i.</summary>
    public int SubMeshCount => subMeshStarts.Length;

    /// <summary>Replaces the triangles with one list per sub-mesh (each three indices per triangle).</summary>
    public void SetSubMeshes(params int[][] lists)
    {
        ArgumentNullException.ThrowIfNull(lists);
        if (lists.Length == 0) lists = [[]];
        int total = 0;
        foreach (var l in lists) total += l.Length;
        var all = new int[total];
        var starts = new int[lists.Length];
        int at = 0;
        for (int i = 0; i < lists.Length; i++)
        {
            starts[i] = at;
            lists[i].CopyTo(all, at);
            at += lists[i].Length;
        }
        triangles = all;
        subMeshStarts = starts;
        Version++;
        TopologyVersion++;
    }

    /// <summary>Where sub-mesh <paramref name="index"/> lies in <see cref="Triangles"/>.</summary>
    public (int Start, int Count) GetSubMeshRange(int index)
    {
        if ((uint)index >= (uint)subMeshStarts.Length) throw new ArgumentOutOfRangeException(nameof(index));
        int start = subMeshStarts[index];
        int end = index + 1 < subMeshStarts.Length ? subMeshStarts[index + 1] : triangles.Length;
        return (start, end - start);
    }

    /// <summary>The indices of one sub-mesh (a view into <see cref="Triangles"/>).</summary>
    public ReadOnlySpan<int> GetTriangles(int subMesh)
    {
        var (start, count) = GetSubMeshRange(subMesh);
        return triangles.AsSpan(start, count);
    }

    public int VertexCount => vertices.Length;

    /// <summary>Box around the vertices in the mesh's local frame, as of the last <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Call after editing <see cref="Vertices"/> or <see cref="Normals"/> in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted vertex normals from the triangles (no allocation when the normal array fits).</summary>
    public void RecalculateNormals()
    {
        if (normals.Length != vertices.Length) normals = new Vector3[vertices.Length];
        else Array.Clear(normals);
        var t = triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = vertices[t[i]];
            var b = vertices[t[i + 1]];
            var c = vertices[t[i + 2]];
            // Clockwise front faces in a left-handed frame: (b − a) × (c − a) points out of the front.
            var n = Vector3.Cross(b - a, c - a);
            normals[t[i]] += n;
            normals[t[i + 1]] += n;
            normals[t[i + 2]] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            float len = n.Length();
            normals[i] = len > 1e-12f ? n / len : Vector3.UnitY;
        }
        Version++;
    }

    /// <summary>An independent copy (for per-instance denting of a shared mesh).</summary>
    public Mesh Copy()
    {
        var m = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Vector4[])colors.Clone(),
            triangles = (int[])triangles.Clone(),
            subMeshStarts = (int[])subMeshStarts.Clone(),
            Bounds = Bounds,
        };
        return m;
    }
}
