using System.Numerics;

namespace Crumple.Engine.Raylib;

/// <summary>
/// The outline of a radial image fill: a pie from the top centre of the rectangle, in the rectangle's unit square
/// (0…1 both ways, y up), so a stretched image stretches its pie with the sprite. The outline follows the square's
/// edges exactly (its corners are vertices), so the drawn part is the sprite's own pie at any fill amount.
/// </summary>
internal static class RadialFill
{
    /// <summary>Room needed for any outline: centre, start, four corners, end.</summary>
    public const int MaxPoints = 7;

    /// <summary>
    /// Writes the fan outline into <paramref name="points"/>: the centre first, then the rim from the top centre in
    /// the sweep direction. Returns the number of points (0 when nothing is filled). Consecutive rim points with the
    /// centre form the fan's triangles.
    /// </summary>
    public static int Outline(float amount, bool clockwise, Span<Vector2> points)
    {
        if (!(amount > 0f)) return 0;
        amount = MathF.Min(amount, 1f);
        const float start = MathF.PI / 2f;
        float sign = clockwise ? -1f : 1f;
        float sweep = amount * MathF.Tau;
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = Rim(start);
        // The corners sit at odd multiples of 45°; from the top the first is 45° away in either direction.
        for (float at = MathF.PI / 4f; at < sweep - 1e-5f; at += MathF.PI / 2f)
            points[n++] = Rim(start + sign * at);
        points[n++] = Rim(start + sign * sweep);
        return n;
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> (radians, counter-clockwise from +x) leaves the unit square.</summary>
    private static Vector2 Rim(float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float reach = MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return new Vector2(0.5f, 0.5f) + dir * (0.5f / reach);
    }
}
