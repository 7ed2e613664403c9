using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Vehicles;

/// <summary>
/// Turns a <see cref="BodyGrid"/> into meshes. The detailed body gives every panel its own vertices along its
/// seams, drawn a few millimetres apart over a dark groove, and every window opening a black rubber seal that
/// turns in behind the glass; the glass of each window is a mesh of its own, set in a little. The simpler
/// bodies keep their glass and trim as coloured cells of one mesh. All winding is clockwise seen from outside.
/// </summary>
internal static class BodyMesher
{
    /// <summary>Half the width of a panel seam, and how deep its groove is.</summary>
    public const float SeamHalfWidth = 0.0022f, SeamDepth = 0.005f;

    /// <summary>How far the glass sits in from the body surface, and how deep the seal behind it reaches.</summary>
    public const float GlassInset = 0.008f, SealDepth = 0.016f;

    public static readonly Vector4 Paint = Vector4.One;
    public static readonly Vector4 GlossBlack = new(0.05f, 0.05f, 0.055f, 1f);
    public static readonly Vector4 Groove = new(0.03f, 0.03f, 0.03f, 1f);
    public static readonly Vector4 Seal = new(0.02f, 0.02f, 0.02f, 1f);
    public static readonly Vector4 DarkGlass = new(0.07f, 0.09f, 0.11f, 1f);

    /// <summary>The detailed body and its windows.</summary>
    public sealed class Detailed
    {
        public Mesh Body = null!;

        /// <summary>The region of each triangle of <see cref="Body"/> (grooves and seals count to the panel on their side).</summary>
        public BodyPanel[] TrianglePanels = [];

        public Dictionary<BodyPanel, Mesh> Windows = new();
    }

    private readonly struct Cell(int index, BodyPanel panel, int[] ring)
    {
        public readonly int Index = index;
        public readonly BodyPanel Panel = panel;

        /// <summary>Welded corners in winding order (3 or 4).</summary>
        public readonly int[] Ring = ring;
    }

    public static bool IsGlass(BodyPanel p) => p >= BodyPanel.Windscreen;

    /// <summary>Panels whose seams are drawn: the shell and its blacked-out pillars are one piece.</summary>
    private static int SeamGroup(BodyPanel p) => p == BodyPanel.Blackout ? (int)BodyPanel.Shell : (int)p;

    private static Vector4 ColourOf(BodyPanel p) => p == BodyPanel.Blackout ? GlossBlack : IsGlass(p) ? DarkGlass : Paint;

    public static Detailed BuildDetailed(BodyGrid grid, string name)
    {
        var cells = Cells(grid);
        var pos = grid.Welded;
        int points = pos.Length;

        // Facing of every point (area-weighted over the cells round it) and the cells round each point.
        var normal = new Vector3[points];
        var around = new List<int>[points];
        for (int c = 0; c < cells.Count; c++)
        {
            var ring = cells[c].Ring;
            var area = Area(pos, ring);
            foreach (int p in ring)
            {
                normal[p] += area;
                (around[p] ??= new List<int>(6)).Add(c);
            }
        }
        for (int p = 0; p < points; p++) normal[p] = SafeNormalize(normal[p]);

        var edges = Edges(cells);
        var verts = new List<Vector3>();
        var colours = new List<Vector4>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        var triPanels = new List<BodyPanel>();
        var copies = new Dictionary<(int Point, BodyPanel Panel), int>();
        var grooves = new Dictionary<int, int>();
        var seals = new Dictionary<int, int>();

        int Copy(int p, BodyPanel panel)
        {
            if (copies.TryGetValue((p, panel), out int v)) return v;
            var at = pos[p];
            // On a seam each panel's copy steps back from it toward its own cells.
            if (OnSeam(p))
            {
                var centre = Vector3.Zero;
                int n = 0;
                foreach (int c in around[p]!)
                {
                    if (SeamGroup(cells[c].Panel) != SeamGroup(panel) || IsGlass(cells[c].Panel)) continue;
                    centre += Centroid(pos, cells[c].Ring);
                    n++;
                }
                if (n > 0)
                {
                    var d = centre / n - at;
                    d -= normal[p] * Vector3.Dot(d, normal[p]);
                    at += SafeNormalize(d) * SeamHalfWidth;
                }
            }
            v = Add(at, ColourOf(panel), p);
            copies[(p, panel)] = v;
            return v;
        }

        bool OnSeam(int p)
        {
            int first = -1;
            foreach (int c in around[p]!)
            {
                var panel = cells[c].Panel;
                if (IsGlass(panel)) continue;
                int g = SeamGroup(panel);
                if (first < 0) first = g;
                else if (g != first) return true;
            }
            return false;
        }

        int Inset(Dictionary<int, int> made, int p, float depth, Vector4 colour)
        {
            if (made.TryGetValue(p, out int v)) return v;
            v = Add(pos[p] - normal[p] * depth, colour, p);
            made[p] = v;
            return v;
        }

        int Add(Vector3 at, Vector4 colour, int p)
        {
            verts.Add(at);
            colours.Add(colour);
            uvs.Add(Uv(grid, pos[p]));
            return verts.Count - 1;
        }

        void Tri(int a, int b, int c, BodyPanel panel)
        {
            tris.Add(a);
            tris.Add(b);
            tris.Add(c);
            triPanels.Add(panel);
        }

        foreach (var cell in cells)
        {
            if (IsGlass(cell.Panel)) continue;
            var r = cell.Ring;
            int a = Copy(r[0], cell.Panel), b = Copy(r[1], cell.Panel), c = Copy(r[2], cell.Panel);
            Tri(a, b, c, cell.Panel);
            if (r.Length == 4) Tri(a, c, Copy(r[3], cell.Panel), cell.Panel);
        }

        foreach (var ((u, v), sides) in edges)
        {
            if (sides.Count != 2) continue;
            var (c1, from1) = sides[0];
            var (c2, _) = sides[1];
            var p1 = cells[c1].Panel;
            var p2 = cells[c2].Panel;
            bool g1 = IsGlass(p1), g2 = IsGlass(p2);
            if (g1 && g2) continue;
            // Orient along the body cell: (a → b) is the edge as that cell winds it.
            int bodyCell = g1 ? c2 : c1;
            var bodyPanel = cells[bodyCell].Panel;
            int a = u, b = v;
            if (bodyCell == c1 ? !from1 : from1) (a, b) = (b, a);
            if (g1 || g2)
            {
                int pa = Copy(a, bodyPanel), pb = Copy(b, bodyPanel);
                int sa = Inset(seals, a, SealDepth, Seal), sb = Inset(seals, b, SealDepth, Seal);
                Tri(pb, pa, sa, bodyPanel);
                Tri(pb, sa, sb, bodyPanel);
                continue;
            }
            if (SeamGroup(p1) == SeamGroup(p2)) continue;
            var other = bodyCell == c1 ? p2 : p1;
            int na = Copy(a, bodyPanel), nb = Copy(b, bodyPanel);
            int ga = Inset(grooves, a, SeamDepth, Groove), gb = Inset(grooves, b, SeamDepth, Groove);
            int oa = Copy(a, other), ob = Copy(b, other);
            Tri(nb, na, ga, bodyPanel);
            Tri(nb, ga, gb, bodyPanel);
            Tri(gb, ga, oa, other);
            Tri(gb, oa, ob, other);
        }

        var body = new Mesh(name)
        {
            Vertices = verts.ToArray(),
            UV = uvs.ToArray(),
            Colors = colours.ToArray(),
            Triangles = tris.ToArray(),
        };
        body.RecalculateNormals();
        body.RecalculateBounds();

        var result = new Detailed { Body = body, TrianglePanels = triPanels.ToArray() };
        foreach (var group in cells.Where(c => IsGlass(c.Panel)).GroupBy(c => c.Panel))
            result.Windows[group.Key] = Glass(grid, name + " " + group.Key, group, pos, normal);
        return result;
    }

    /// <summary>The simpler body: one mesh, its glass and pillars as coloured cells, no seams.</summary>
    public static Mesh BuildPlain(BodyGrid grid, string name)
    {
        var cells = Cells(grid);
        var pos = grid.Welded;
        var verts = new List<Vector3>();
        var colours = new List<Vector4>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        var copies = new Dictionary<(int, Vector4), int>();
        int Copy(int p, Vector4 colour)
        {
            if (copies.TryGetValue((p, colour), out int v)) return v;
            verts.Add(pos[p]);
            colours.Add(colour);
            uvs.Add(Uv(grid, pos[p]));
            v = verts.Count - 1;
            copies[(p, colour)] = v;
            return v;
        }
        foreach (var cell in cells)
        {
            var colour = ColourOf(cell.Panel);
            var r = cell.Ring;
            int a = Copy(r[0], colour), b = Copy(r[1], colour), c = Copy(r[2], colour);
            tris.Add(a); tris.Add(b); tris.Add(c);
            if (r.Length == 4)
            {
                tris.Add(a); tris.Add(c); tris.Add(Copy(r[3], colour));
            }
        }
        var mesh = new Mesh(name) { Vertices = verts.ToArray(), UV = uvs.ToArray(), Colors = colours.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Mesh Glass(BodyGrid grid, string name, IEnumerable<Cell> cells, Vector3[] pos, Vector3[] normal)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        var map = new Dictionary<int, int>();
        int Copy(int p)
        {
            if (map.TryGetValue(p, out int v)) return v;
            verts.Add(pos[p] - normal[p] * GlassInset);
            uvs.Add(Uv(grid, pos[p]));
            map[p] = verts.Count - 1;
            return verts.Count - 1;
        }
        foreach (var cell in cells)
        {
            var r = cell.Ring;
            int a = Copy(r[0]), b = Copy(r[1]), c = Copy(r[2]);
            tris.Add(a); tris.Add(b); tris.Add(c);
            if (r.Length == 4)
            {
                tris.Add(a); tris.Add(c); tris.Add(Copy(r[3]));
            }
        }
        var mesh = new Mesh(name) { Vertices = verts.ToArray(), UV = uvs.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Every cell with at least three distinct welded corners and some area, corners in winding order.</summary>
    private static List<Cell> Cells(BodyGrid grid)
    {
        var list = new List<Cell>(grid.Cells.Length);
        Span<int> raw = stackalloc int[4];
        for (int j = 0; j < grid.Rows - 1; j++)
        {
            for (int i = 0; i < grid.RingCount; i++)
            {
                // (i, j) → (i+1, j) → (i+1, j+1) → (i, j+1) winds clockwise seen from outside.
                raw[0] = grid.Weld[grid.At(i, j)];
                raw[1] = grid.Weld[grid.At(i + 1, j)];
                raw[2] = grid.Weld[grid.At(i + 1, j + 1)];
                raw[3] = grid.Weld[grid.At(i, j + 1)];
                var ring = Distinct(raw);
                if (ring.Length < 3) continue;
                if (Area(grid.Welded, ring).LengthSquared() < 1e-14f) continue;
                list.Add(new Cell(j * grid.RingCount + i, grid.Cells[j * grid.RingCount + i], ring));
            }
        }
        return list;
    }

    private static int[] Distinct(Span<int> raw)
    {
        var result = new List<int>(4);
        for (int k = 0; k < 4; k++)
        {
            int p = raw[k];
            if (result.Count > 0 && result[^1] == p) continue;
            result.Add(p);
        }
        if (result.Count > 1 && result[0] == result[^1]) result.RemoveAt(result.Count - 1);
        return result.ToArray();
    }

    /// <summary>Each edge's cells, with whether the cell winds it from the lower point index to the higher.</summary>
    private static Dictionary<(int, int), List<(int Cell, bool Forward)>> Edges(List<Cell> cells)
    {
        var edges = new Dictionary<(int, int), List<(int, bool)>>();
        for (int c = 0; c < cells.Count; c++)
        {
            var r = cells[c].Ring;
            for (int k = 0; k < r.Length; k++)
            {
                int a = r[k], b = r[(k + 1) % r.Length];
                var key = a < b ? (a, b) : (b, a);
                if (!edges.TryGetValue(key, out var list)) edges[key] = list = new List<(int, bool)>(2);
                list.Add((c, a < b));
            }
        }
        return edges;
    }

    // (b − a) × (c − a) points out of a clockwise front face in the engine's left-handed frame.
    private static Vector3 Area(Vector3[] pos, int[] ring)
    {
        var a = pos[ring[0]];
        var sum = Vector3.Zero;
        for (int k = 1; k + 1 < ring.Length; k++) sum += Vector3.Cross(pos[ring[k]] - a, pos[ring[k + 1]] - a);
        return sum;
    }

    private static Vector3 Centroid(Vector3[] pos, int[] ring)
    {
        var sum = Vector3.Zero;
        foreach (int p in ring) sum += pos[p];
        return sum / ring.Length;
    }

    private static Vector2 Uv(BodyGrid grid, Vector3 p)
        => new((p.X / (2f * grid.Design.HalfWidth)) + 0.5f, (p.Z - grid.Design.TailZ) / grid.Design.Length);

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector3.UnitY;
    }
}
