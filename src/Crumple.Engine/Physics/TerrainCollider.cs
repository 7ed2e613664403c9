using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Crumple.Engine.Physics;

/// <summary>
/// Static ground from a <see cref="Crumple.Engine.Physics.Heightfield"/>, placed at the object's pose (grid starts at the local
/// origin and runs along +X and +Z). Two triangles per cell.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private Heightfield? heightfield;
    [NonSerialized] private Heightfield? built;
    [NonSerialized] private int builtVersion = -1;

    public Heightfield? Heightfield
    {
        get => heightfield;
        set { heightfield = value; Refresh(); }
    }

    /// <summary>The grid cell under a world point; false when it lies outside the terrain or there is no heightfield.</summary>
    public bool GetCell(Vector3 worldPoint, out int row, out int column)
    {
        row = column = 0;
        if (heightfield is null) return false;
        var local = Transform.InverseTransformPoint(worldPoint);
        return heightfield.GetCell(local.X, local.Z, out row, out column);
    }

    /// <summary>Ground height (world Y) under a world point.</summary>
    public float SampleHeight(Vector3 worldPoint)
    {
        if (heightfield is null) return Transform.Position.Y;
        var local = Transform.InverseTransformPoint(worldPoint);
        return Transform.TransformPoint(new Vector3(local.X, heightfield.SampleHeight(local.X, local.Z), local.Z)).Y;
    }

    internal override bool SourceChanged() => heightfield != built || (heightfield is not null && heightfield.Version != builtVersion);

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        return null;
    }

    internal override bool TryGetTriangles(Vector3 scale, List<Vector3> vertices, List<int> indices)
    {
        built = heightfield;
        builtVersion = heightfield?.Version ?? -1;
        var h = heightfield;
        if (h is null) return false;
        for (int r = 0; r < h.Rows; r++)
            for (int c = 0; c < h.Columns; c++)
                vertices.Add(new Vector3(c * h.CellSize, h[r, c], r * h.CellSize) * scale);
        for (int r = 0; r < h.Rows - 1; r++)
        {
            for (int c = 0; c < h.Columns - 1; c++)
            {
                int i00 = r * h.Columns + c, i01 = i00 + 1, i10 = i00 + h.Columns, i11 = i10 + 1;
                // Clockwise seen from above in our left-handed frame.
                indices.Add(i00); indices.Add(i10); indices.Add(i11);
                indices.Add(i00); indices.Add(i11); indices.Add(i01);
            }
        }
        return true;
    }
}
