using System.Numerics;
using Crumple.Game.AI;

namespace Crumple.Content.Tracks;

/// <summary>
/// A closed track laid out from straights and arcs, sampled every couple of metres along its centreline: position,
/// right-hand direction and signed curvature per sample, and a racing line (the lateral offset per sample that keeps
/// the curvature low inside the road). Sample 0 lies at the layout's origin, heading along its start yaw.
/// </summary>
public sealed class TrackLayout
{
    private TrackLayout(Vector3[] centre, Vector3[] right, float[] curvature, float step, float halfWidth)
    {
        Centre = centre;
        Right = right;
        Curvature = curvature;
        Step = step;
        HalfWidth = halfWidth;
        LineOffset = new float[centre.Length];
        Line = (Vector3[])centre.Clone();
    }

    /// <summary>Centreline samples, evenly spaced.</summary>
    public Vector3[] Centre { get; }

    /// <summary>Unit direction to the right of the centreline at each sample.</summary>
    public Vector3[] Right { get; }

    /// <summary>Signed curvature of the centreline (1/m, positive turning right) at each sample.</summary>
    public float[] Curvature { get; }

    /// <summary>Racing line offset from the centreline, metres, positive to the right.</summary>
    public float[] LineOffset { get; }

    /// <summary>Racing line positions.</summary>
    public Vector3[] Line { get; }

    /// <summary>Arc length between samples.</summary>
    public float Step { get; }

    public float HalfWidth { get; }

    public int Count => Centre.Length;

    public float Length => Step * Centre.Length;

    /// <summary>The sample index <paramref name="i"/> wrapped into the loop.</summary>
    public int Wrap(int i) => ((i % Count) + Count) % Count;

    /// <summary>The sample nearest to centreline distance <paramref name="s"/> (wrapped).</summary>
    public int IndexAt(float s) => Wrap((int)MathF.Round(s / Step));

    /// <summary>Forward direction of the centreline at a sample.</summary>
    public Vector3 Forward(int i) => Vector3.Cross(Right[Wrap(i)], Vector3.UnitY);

    /// <summary>Point at <paramref name="offset"/> metres right of the centreline at sample <paramref name="i"/>.</summary>
    public Vector3 Side(int i, float offset)
    {
        i = Wrap(i);
        return Centre[i] + Right[i] * offset;
    }

    /// <summary>
    /// Lays out a closed loop starting at <paramref name="origin"/> heading <paramref name="startYaw"/> degrees (from +Z toward +X).
    /// The turns must add up to one full turn and exactly two straights must be <see cref="TrackSegment.Closing"/>:
    /// their lengths are solved so the loop meets its start.
    /// </summary>
    public static TrackLayout Closed(IReadOnlyList<TrackSegment> segments, float width, Vector3 origin, float startYaw = 0f, float step = 2f)
    {
        float turn = 0f;
        int solved = 0;
        foreach (var s in segments)
        {
            turn += s.IsArc ? s.Degrees : 0f;
            if (s.IsSolved) solved++;
        }
        if (MathF.Abs(MathF.Abs(turn) - 360f) > 0.01f) throw new InvalidOperationException($"The turns add up to {turn}°, not one full turn.");
        if (solved != 2) throw new InvalidOperationException("A closed layout needs exactly two closing straights.");

        var lengths = SolveClosing(segments, startYaw);
        var pieces = new List<TrackSegment>(segments.Count);
        int k = 0;
        foreach (var s in segments) pieces.Add(s.IsSolved ? TrackSegment.Straight(lengths[k++]) : s);

        float total = 0f;
        foreach (var s in pieces) total += PieceLength(s);
        int count = Math.Max(8, (int)MathF.Round(total / step));
        float ds = total / count;

        var centre = new Vector3[count];
        var right = new Vector3[count];
        var curvature = new float[count];
        var position = Vector2.Zero;
        float yaw = startYaw;
        int piece = 0;
        float pieceStart = 0f;
        var pieceStartPosition = position;
        float pieceStartYaw = yaw;
        for (int i = 0; i < count; i++)
        {
            float s = i * ds;
            while (piece < pieces.Count - 1 && s >= pieceStart + PieceLength(pieces[piece]))
            {
                (pieceStartPosition, pieceStartYaw) = Advance(pieceStartPosition, pieceStartYaw, pieces[piece], PieceLength(pieces[piece]));
                pieceStart += PieceLength(pieces[piece]);
                piece++;
            }
            var p = pieces[piece];
            (position, yaw) = Advance(pieceStartPosition, pieceStartYaw, p, s - pieceStart);
            centre[i] = origin + new Vector3(position.X, 0f, position.Y);
            float r = yaw * MathF.PI / 180f;
            right[i] = new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
            curvature[i] = p.IsArc ? MathF.Sign(p.Degrees) / p.Radius : 0f;
        }
        return new TrackLayout(centre, right, curvature, ds, width * 0.5f);
    }

    /// <summary>
    /// Finds the racing line: the lateral offsets, within <paramref name="margin"/> of the edges, that minimise the
    /// bending of the line (the sum of its squared second differences), coarse to fine so long corners settle too.
    /// </summary>
    public void SolveRacingLine(float margin, int iterations = 1500)
    {
        float limit = MathF.Max(0f, HalfWidth - margin);
        Array.Clear(LineOffset);
        foreach (int stride in (ReadOnlySpan<int>)[8, 4, 2, 1])
        {
            int m = (Count + stride - 1) / stride;
            var c = new Vector3[m];
            var n = new Vector3[m];
            var o = new float[m];
            for (int k = 0; k < m; k++)
            {
                c[k] = Centre[k * stride];
                n[k] = Right[k * stride];
                o[k] = LineOffset[k * stride];
            }
            Bend(c, n, o, limit, iterations);
            for (int k = 0; k < m; k++)
            {
                int a = k * stride, b = Math.Min((k + 1) * stride, Count);
                float next = o[(k + 1) % m];
                for (int t = a; t < b; t++) LineOffset[t] = o[k] + (next - o[k]) * (t - a) / (b - a);
            }
        }
        for (int i = 0; i < Count; i++) Line[i] = Centre[i] + Right[i] * LineOffset[i];
    }

    /// <summary>Radius of the circle through the line samples <paramref name="span"/> either side of <paramref name="i"/> (infinite on a straight).</summary>
    public float LineRadius(int i, int span = 4)
    {
        var a = Line[Wrap(i - span)];
        var b = Line[Wrap(i)];
        var c = Line[Wrap(i + span)];
        return RouteSpeedProfile.CircleRadius(a, b, c);
    }

    // Gradient steps on the sum of squared second differences: its gradient is the fourth difference.
    private static void Bend(Vector3[] c, Vector3[] n, float[] o, float limit, int iterations)
    {
        int m = c.Length;
        var p = new Vector3[m];
        var d2 = new Vector3[m];
        const float gain = 0.06f;
        for (int it = 0; it < iterations; it++)
        {
            for (int i = 0; i < m; i++) p[i] = c[i] + n[i] * o[i];
            for (int i = 0; i < m; i++) d2[i] = p[(i + m - 1) % m] - 2f * p[i] + p[(i + 1) % m];
            for (int i = 0; i < m; i++)
            {
                var g = d2[(i + m - 1) % m] - 2f * d2[i] + d2[(i + 1) % m];
                o[i] = Math.Clamp(o[i] - gain * Vector3.Dot(g, n[i]), -limit, limit);
            }
        }
    }

    private static float PieceLength(TrackSegment s) => s.IsArc ? s.Radius * MathF.Abs(s.Degrees) * MathF.PI / 180f : s.Length;

    // Position (x, z) and yaw after travelling distance d into a piece that starts at (p, yaw).
    private static (Vector2, float) Advance(Vector2 p, float yaw, TrackSegment s, float d)
    {
        float r = yaw * MathF.PI / 180f;
        var forward = new Vector2(MathF.Sin(r), MathF.Cos(r));
        if (!s.IsArc) return (p + forward * d, yaw);
        float side = MathF.Sign(s.Degrees);
        var toCentre = new Vector2(MathF.Cos(r), -MathF.Sin(r)) * side;
        var centre = p + toCentre * s.Radius;
        float turned = side * d / s.Radius * 180f / MathF.PI;
        float r2 = (yaw + turned) * MathF.PI / 180f;
        var fromCentre = -new Vector2(MathF.Cos(r2), -MathF.Sin(r2)) * side;
        return (centre + fromCentre * s.Radius, yaw + turned);
    }

    // The end point is linear in the two closing lengths: solve the 2×2 system that brings it back to the start.
    private static float[] SolveClosing(IReadOnlyList<TrackSegment> segments, float startYaw)
    {
        var (end, yaws) = Trace(segments, startYaw, 0f, 0f);
        var d1 = new Vector2(MathF.Sin(yaws[0] * MathF.PI / 180f), MathF.Cos(yaws[0] * MathF.PI / 180f));
        var d2 = new Vector2(MathF.Sin(yaws[1] * MathF.PI / 180f), MathF.Cos(yaws[1] * MathF.PI / 180f));
        float det = d1.X * d2.Y - d1.Y * d2.X;
        if (MathF.Abs(det) < 1e-3f) throw new InvalidOperationException("The closing straights run parallel: the loop cannot be closed with them.");
        var target = -end;
        float u = (target.X * d2.Y - target.Y * d2.X) / det;
        float v = (d1.X * target.Y - d1.Y * target.X) / det;
        if (u <= 0f || v <= 0f) throw new InvalidOperationException($"The loop closes only with straights of {u:0.#} m and {v:0.#} m.");
        return [u, v];
    }

    private static (Vector2 End, float[] ClosingYaws) Trace(IReadOnlyList<TrackSegment> segments, float startYaw, float u, float v)
    {
        var p = Vector2.Zero;
        float yaw = startYaw;
        var yaws = new float[2];
        int k = 0;
        foreach (var s in segments)
        {
            var piece = s;
            if (s.IsSolved)
            {
                yaws[k] = yaw;
                piece = TrackSegment.Straight(k++ == 0 ? u : v);
            }
            (p, yaw) = Advance(p, yaw, piece, PieceLength(piece));
        }
        return (p, yaws);
    }
}
