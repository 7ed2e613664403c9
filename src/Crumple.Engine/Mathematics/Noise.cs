namespace Crumple.Engine.Mathematics;

/// <summary>Smooth deterministic 2D gradient noise.</summary>
public static class Noise
{
    // Peak of 2D gradient noise with unit gradients is √2/2; scale so the result spans 0…1.
    private const float Scale = 0.70710678f;

    /// <summary>
    /// Gradient noise at (x, y): continuous with continuous slope, about 0.5 on average, in 0…1,
    /// exactly 0.5 at integer lattice points. The same inputs always give the same value.
    /// </summary>
    public static float Gradient(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)fx, iy = (int)fy;
        float dx = x - fx, dy = y - fy;

        float n00 = Dot(ix, iy, dx, dy);
        float n10 = Dot(ix + 1, iy, dx - 1f, dy);
        float n01 = Dot(ix, iy + 1, dx, dy - 1f);
        float n11 = Dot(ix + 1, iy + 1, dx - 1f, dy - 1f);

        float u = Fade(dx), v = Fade(dy);
        float nx0 = n00 + (n10 - n00) * u;
        float nx1 = n01 + (n11 - n01) * u;
        float n = nx0 + (nx1 - nx0) * v;
        return Scalar.Clamp01(0.5f + n * Scale);
    }

    // 6t^5 − 15t^4 + 10t^3: zero first and second derivative at the lattice.
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    // The eight gradient directions, read from a table: a switch here made denting a body's vertices branch-bound.
    private static ReadOnlySpan<float> Gx => [1f, -1f, 0f, 0f, 0.70710678f, 0.70710678f, -0.70710678f, -0.70710678f];
    private static ReadOnlySpan<float> Gy => [0f, 0f, 1f, -1f, 0.70710678f, -0.70710678f, 0.70710678f, -0.70710678f];

    private static float Dot(int ix, int iy, float dx, float dy)
    {
        int g = (int)(Hash(ix, iy) & 7);
        return Gx[g] * dx + Gy[g] * dy;
    }

    // Integer mix of the lattice coordinates; any well-avalanched hash will do.
    private static uint Hash(int x, int y)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }
}
