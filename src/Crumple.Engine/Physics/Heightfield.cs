using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Physics;

/// <summary>
/// Terrain heights on a regular grid: <see cref="Rows"/> along local Z, <see cref="Columns"/> along local X,
/// <see cref="CellSize"/> metres apart, starting at the local origin. Height of grid point (row, column) is
/// <c>Heights[row * Columns + column]</c>. Shared as an asset; per-cell data (texture weights for ground types)
/// can be layered on top by cell index through <see cref="GetCell"/>. Call <see cref="MarkChanged"/> after
/// editing heights so colliders rebuild.
/// </summary>
public sealed class Heightfield : Asset
{
    public Heightfield(int rows, int columns, float cellSize)
    {
        if (rows < 2 || columns < 2) throw new ArgumentOutOfRangeException(nameof(rows), "A heightfield needs at least 2 × 2 points.");
        if (cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellSize));
        Rows = rows;
        Columns = columns;
        CellSize = cellSize;
        Heights = new float[rows * columns];
    }

    public int Rows { get; }

    public int Columns { get; }

    public float CellSize { get; }

    /// <summary>Row-major heights in metres.</summary>
    public float[] Heights { get; }

    /// <summary>Counts edits; colliders rebuild when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Local size: X = (Columns − 1) × CellSize, Z = (Rows − 1) × CellSize.</summary>
    public Vector2 Size => new((Columns - 1) * CellSize, (Rows - 1) * CellSize);

    public void MarkChanged() => Version++;

    public float this[int row, int column]
    {
        get => Heights[row * Columns + column];
        set => Heights[row * Columns + column] = value;
    }

    /// <summary>
    /// The grid cell under a local point (x, z), clamped to the grid; false when the point lies outside. The cell
    /// (row, column) spans grid points row…row+1 and column…column+1.
    /// </summary>
    public bool GetCell(float x, float z, out int row, out int column)
    {
        float fx = x / CellSize, fz = z / CellSize;
        column = Math.Clamp((int)MathF.Floor(fx), 0, Columns - 2);
        row = Math.Clamp((int)MathF.Floor(fz), 0, Rows - 2);
        return fx >= 0 && fz >= 0 && fx <= Columns - 1 && fz <= Rows - 1;
    }

    /// <summary>Height at a local point (x, z), bilinear between grid points and clamped at the edges.</summary>
    public float SampleHeight(float x, float z)
    {
        GetCell(x, z, out int r, out int c);
        float tx = Math.Clamp(x / CellSize - c, 0, 1), tz = Math.Clamp(z / CellSize - r, 0, 1);
        float h00 = this[r, c], h01 = this[r, c + 1], h10 = this[r + 1, c], h11 = this[r + 1, c + 1];
        return (h00 * (1 - tx) + h01 * tx) * (1 - tz) + (h10 * (1 - tx) + h11 * tx) * tz;
    }

    /// <summary>Surface normal at a local point from the height gradient (local axes).</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        float e = CellSize * 0.5f;
        float dx = SampleHeight(x + e, z) - SampleHeight(x - e, z);
        float dz = SampleHeight(x, z + e) - SampleHeight(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2 * e, -dz));
    }
}
