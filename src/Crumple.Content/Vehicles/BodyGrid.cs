using System.Numerics;

namespace Crumple.Content.Vehicles;

/// <summary>
/// A body sampled as one grid: a ring of points round every section (floor, side, shoulder, greenhouse, roof,
/// and back down the other side), sections from the tail to the nose, and the two end faces as rings shrinking
/// to a line. Grid lines fall on the pillars, the door edges, the window edges and the panel seams, so every
/// region is a set of whole cells with straight rims. Points where the greenhouse has no height coincide and are
/// welded, as are the end faces' middle lines.
/// </summary>
internal sealed class BodyGrid
{
    /// <summary>How finely a grid samples the body.</summary>
    internal sealed class Detail
    {
        /// <summary>Per ring part (in <see cref="RingPart"/> order), where its points sit (0…1 along it, the last 1); an empty part is skipped.</summary>
        public float[][] Ring = [];

        /// <summary>
        /// Longest gap between sections (<see cref="EndStep"/> within <see cref="EndLength"/> of either end, where
        /// crashes dent the most), and sections across a wheel arch and round a nose or tail corner.
        /// </summary>
        public float MaxStep = 0.1f, EndStep = 0.1f, EndLength = 0.9f;
        public int ArchSections = 8, CornerSections = 5;

        /// <summary>Rings of each end face.</summary>
        public int FaceRings = 4;

        /// <summary>Sections on the pillars, door edges and window edges (a coarse body can do without).</summary>
        public bool Seams = true;
    }

    public static readonly Detail Fine = new()
    {
        Ring =
        [
            [0.5f, 1f],
            [0.5f, 1f],
            [0.1f, 0.45f, 0.8f, 1f],
            [0.5f, 1f],
            [0.07f, 0.5f, 0.93f, 1f],
            [0.5f, 1f],
            [0.07f, 0.36f, 0.7f, 1f],
        ],
        MaxStep = 0.14f,
        EndStep = 0.06f,
        ArchSections = 8,
        CornerSections = 5,
        FaceRings = 4,
    };

    public static readonly Detail Medium = new()
    {
        Ring = [[1f], [1f], [0.5f, 1f], [1f], [0.1f, 0.9f, 1f], [1f], [0.1f, 0.55f, 1f]],
        MaxStep = 0.32f,
        EndStep = 0.32f,
        ArchSections = 4,
        CornerSections = 2,
        FaceRings = 2,
    };

    public static readonly Detail Coarse = new()
    {
        Ring = [[1f], [], [1f], [1f], [1f], [], [0.5f, 1f]],
        MaxStep = 0.8f,
        EndStep = 0.8f,
        ArchSections = 2,
        CornerSections = 1,
        FaceRings = 1,
        Seams = false,
    };

    public readonly BodyDesign Design;
    public readonly int RingCount;
    public readonly int Rows;

    /// <summary>Grid point positions, row by row (row j, ring index i at j·RingCount + i).</summary>
    public readonly Vector3[] Points;

    /// <summary>Welded point of each grid point, and the welded points' positions.</summary>
    public readonly int[] Weld;
    public readonly Vector3[] Welded;

    /// <summary>Region of the cell between rows j, j+1 and ring points i, i+1 (wrapping) at j·RingCount + i.</summary>
    public readonly BodyPanel[] Cells;

    private readonly (RingPart Part, float T0, float T1)[] cellParts;
    private readonly float[] stations;
    private readonly int faceRings;
    private readonly int half;

    public BodyGrid(BodyDesign design, Detail detail)
    {
        Design = design;
        var ring = new List<(RingPart Part, float T)> { (RingPart.Floor, 0f) };
        for (int p = 0; p < detail.Ring.Length; p++)
            foreach (float t in detail.Ring[p]) ring.Add(((RingPart)p, t));
        half = ring.Count - 1;
        RingCount = 2 * half;
        cellParts = new (RingPart, float, float)[half];
        for (int k = 0; k < half; k++)
        {
            var (part, t1) = ring[k + 1];
            float t0 = ring[k].Part == part ? ring[k].T : 0f;
            cellParts[k] = (part, t0, t1);
        }

        stations = Stations(design, detail);
        faceRings = Math.Max(1, detail.FaceRings);
        Rows = stations.Length + 2 * faceRings;
        Points = new Vector3[Rows * RingCount];
        for (int j = 0; j < Rows; j++)
            for (int i = 0; i < RingCount; i++)
                Points[j * RingCount + i] = Position(i, j, ring);

        Weld = new int[Points.Length];
        var welded = new List<Vector3>(Points.Length);
        var index = new Dictionary<(int, int, int), int>(Points.Length);
        for (int k = 0; k < Points.Length; k++)
        {
            var p = Points[k];
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!index.TryGetValue(key, out int id))
            {
                id = welded.Count;
                welded.Add(p);
                index.Add(key, id);
            }
            Weld[k] = id;
        }
        Welded = welded.ToArray();

        Cells = new BodyPanel[(Rows - 1) * RingCount];
        for (int j = 0; j < Rows - 1; j++)
            for (int i = 0; i < RingCount; i++)
                Cells[j * RingCount + i] = Classify(i, j);
    }

    /// <summary>The grid point of ring index i (wrapping) in row j.</summary>
    public int At(int i, int j) => j * RingCount + ((i % RingCount) + RingCount) % RingCount;

    /// <summary>The ring part a cell lies on, the stretch of it the cell covers and the side (+1 right).</summary>
    public (RingPart Part, float T0, float T1, float Side) CellPart(int i)
    {
        if (i < half) return (cellParts[i].Part, cellParts[i].T0, cellParts[i].T1, 1f);
        var c = cellParts[RingCount - 1 - i];
        return (c.Part, c.T0, c.T1, -1f);
    }

    /// <summary>True for rows of the end faces (not the sections along the length).</summary>
    public bool IsFaceRow(int j) => j < faceRings || j >= faceRings + stations.Length;

    /// <summary>z of a section row (the nearest end section for face rows).</summary>
    public float StationZ(int j) => stations[Math.Clamp(j - faceRings, 0, stations.Length - 1)];

    private Vector3 Position(int i, int j, List<(RingPart Part, float T)> ring)
    {
        bool right = i <= half;
        var (part, t) = ring[right ? i : RingCount - i];
        float side = right ? 1f : -1f;
        if (!IsFaceRow(j)) return Design.Point(StationZ(j), part, t, side);

        // An end face: the end section's ring drawn in toward a line across its middle, bulging out.
        bool front = j >= faceRings + stations.Length;
        int k = front ? j - (faceRings + stations.Length - 1) : faceRings - j;
        float f = (float)k / faceRings;
        float z = front ? Design.NoseZ : Design.TailZ;
        var edge = Design.FlatPoint(z, part, t, side);
        float bottom = Design.FloorAt(z), top = Design.ShoulderAt(z) + Design.Crown;
        float mid = (bottom + top) * 0.5f;
        float reach = MathF.Max(0f, Design.HalfWidthAt(z) - (top - bottom) * 0.5f);
        var centre = new Vector3(Math.Clamp(edge.X, -reach, reach), mid, z);
        var p = Vector3.Lerp(edge, centre, f);
        float bulge = Design.FaceBulge * MathF.Sin(MathF.PI * 0.5f * f);
        p.Z = z + (front ? bulge : -bulge);
        return Design.Rake(p);
    }

    /// <summary>Sections along the length: on every edge that matters, close round the arches and corners, no gap above the step.</summary>
    private static float[] Stations(BodyDesign d, Detail detail)
    {
        var keys = new List<float> { d.TailZ, d.NoseZ, d.CowlZ, d.RoofFrontZ, d.RoofRearZ, d.RearWindowFootZ };
        void Spread(float from, float to, int n)
        {
            for (int k = 0; k <= n; k++) keys.Add(from + (to - from) * k / n);
        }
        foreach (float axle in new[] { d.FrontAxleZ, d.RearAxleZ })
            Spread(axle - d.ArchRadius, axle + d.ArchRadius, detail.ArchSections);
        Spread(d.NoseZ - d.NoseRadius, d.NoseZ, detail.CornerSections);
        Spread(d.TailZ, d.TailZ + d.TailRadius, detail.CornerSections);
        if (detail.Seams)
        {
            keys.AddRange(Seams(d));
        }
        keys.Sort();
        var merged = new List<float>();
        foreach (float z in keys)
        {
            if (z < d.TailZ - 1e-4f || z > d.NoseZ + 1e-4f) continue;
            if (merged.Count > 0 && z - merged[^1] < 0.012f) continue;
            merged.Add(z);
        }
        var all = new List<float>();
        for (int k = 0; k < merged.Count; k++)
        {
            all.Add(merged[k]);
            if (k + 1 == merged.Count) break;
            float gap = merged[k + 1] - merged[k];
            float mid = (merged[k] + merged[k + 1]) * 0.5f;
            bool end = mid > d.NoseZ - detail.EndLength || mid < d.TailZ + detail.EndLength;
            int n = (int)MathF.Ceiling(gap / (end ? detail.EndStep : detail.MaxStep));
            for (int s = 1; s < n; s++) all.Add(merged[k] + gap * s / n);
        }
        return all.ToArray();
    }

    /// <summary>z of every seam and window edge.</summary>
    private static IEnumerable<float> Seams(BodyDesign d)
    {
        float p = d.PillarWidth * 0.5f;
        yield return d.CowlZ - 0.03f;           // foot of the windscreen glass
        yield return d.CowlZ + 0.06f;           // rear edge of the bonnet
        yield return d.RoofFrontZ + 0.02f;      // top of the windscreen glass
        yield return d.RoofRearZ - 0.02f;       // top of the rear window glass
        yield return d.RearWindowFootZ + 0.03f; // foot of the rear window glass
        yield return d.RearWindowFootZ - 0.05f; // front edge of the boot lid
        yield return d.DoorFrontZ;
        yield return d.DoorSplitZ - p;
        yield return d.DoorSplitZ;
        yield return d.DoorSplitZ + p;
        if (d.FourDoors)
        {
            yield return d.DoorRearZ;
            yield return d.DoorRearZ + d.FrameWidth;
        }
    }

    /// <summary>The region a cell belongs to, from where it lies.</summary>
    private BodyPanel Classify(int i, int j)
    {
        var (part, t0, t1, side) = CellPart(i);
        bool right = side > 0f;
        if (IsFaceRow(j) || IsFaceRow(j + 1))
        {
            bool front = j + 1 > faceRings;
            return !front && Design.Style == BodyStyle.Hatchback ? BodyPanel.Hatch : BodyPanel.Shell;
        }
        var d = Design;
        float z0 = StationZ(j), z1 = StationZ(j + 1);
        float z = (z0 + z1) * 0.5f;
        float t = (t0 + t1) * 0.5f;
        float p = d.PillarWidth * 0.5f;
        bool greenhouse = d.GreenhouseAt(z) > 0.01f;

        switch (part)
        {
            case RingPart.Roof:
                {
                    bool frame = t0 < 1e-4f && t1 < 0.5f;
                    if (greenhouse && !frame)
                    {
                        if (z > d.RoofFrontZ + 0.02f && z < d.CowlZ - 0.03f) return BodyPanel.Windscreen;
                        if (z < d.RoofRearZ - 0.02f && z > d.RearWindowFootZ + 0.03f) return BodyPanel.RearWindow;
                    }
                    if (z > d.CowlZ + 0.06f) return BodyPanel.Bonnet;
                    if (d.Style == BodyStyle.Hatchback)
                        return z < d.RoofRearZ - 0.02f ? BodyPanel.Hatch : BodyPanel.Shell;
                    return z < d.RearWindowFootZ - 0.05f ? BodyPanel.BootLid : BodyPanel.Shell;
                }
            case RingPart.Greenhouse:
                if (!greenhouse) break;
                if (t > d.WindowSill && t < d.WindowTop)
                {
                    if (z > d.DoorSplitZ + p) return right ? BodyPanel.WindowFrontRight : BodyPanel.WindowFrontLeft;
                    // The pillar between the doors; behind a rear door's glass a solid rear pillar.
                    if (z > d.DoorSplitZ - p) return BodyPanel.Blackout;
                    if (d.FourDoors && z < d.DoorRearZ + d.FrameWidth) break;
                    return right ? BodyPanel.WindowRearRight : BodyPanel.WindowRearLeft;
                }
                if (MathF.Abs(z - d.DoorSplitZ) < p) return BodyPanel.Blackout;
                break;
            case RingPart.Floor:
            case RingPart.FloorCorner:
                return BodyPanel.Shell;
            default:
                break;
        }

        // Doors: the side above the sill strip, the shoulder and the door's window frame.
        if (part == RingPart.Side && t0 < 1e-4f) return BodyPanel.Shell;
        if (part is RingPart.Side or RingPart.Shoulder or RingPart.Greenhouse)
        {
            if (z < d.DoorFrontZ && z > d.DoorSplitZ) return right ? BodyPanel.DoorFrontRight : BodyPanel.DoorFrontLeft;
            if (d.FourDoors && z < d.DoorSplitZ && z > d.DoorRearZ) return right ? BodyPanel.DoorRearRight : BodyPanel.DoorRearLeft;
        }
        return BodyPanel.Shell;
    }
}
