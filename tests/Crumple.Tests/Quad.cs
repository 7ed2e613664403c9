using System.Numerics;
using Crumple.Engine.UI;

namespace Crumple.Tests;

/// <summary>A UI element's outline on the screen (pixels, y down): four corners in order, turned or not.</summary>
internal readonly record struct Quad(Vector2 A, Vector2 B, Vector2 C, Vector2 D)
{
    // Half a pixel: elements that only touch do not overlap.
    private const float Slack = 0.5f;

    public Vector2[] Corners => [A, B, C, D];

    public static Quad Of(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        return new Quad(c[0], c[1], c[2], c[3]);
    }

    /// <summary>True when the two outlines share more than a sliver (separating-axis test).</summary>
    public bool Overlaps(Quad other)
    {
        foreach (var axis in Axes().Concat(other.Axes()))
        {
            var (minA, maxA) = Project(axis);
            var (minB, maxB) = other.Project(axis);
            if (maxA <= minB + Slack || maxB <= minA + Slack) return false;
        }
        return true;
    }

    /// <summary>True when every corner of <paramref name="inner"/> lies inside this outline (within a pixel).</summary>
    public bool Contains(Quad inner)
    {
        foreach (var axis in Axes())
        {
            var (min, max) = Project(axis);
            var (innerMin, innerMax) = inner.Project(axis);
            if (innerMin < min - 1f || innerMax > max + 1f) return false;
        }
        return true;
    }

    private IEnumerable<Vector2> Axes()
    {
        var c = Corners;
        for (int i = 0; i < 2; i++)
        {
            var edge = c[i + 1] - c[i];
            if (edge.LengthSquared() > 1e-6f) yield return Vector2.Normalize(new Vector2(-edge.Y, edge.X));
        }
    }

    private (float Min, float Max) Project(Vector2 axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in Corners)
        {
            float d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }
}
