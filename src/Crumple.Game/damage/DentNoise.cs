using System.Runtime.CompilerServices;
using Crumple.Engine.Mathematics;

namespace Crumple.Game.Damage;

/// <summary>
/// The engine's gradient noise (<see cref="Noise.Gradient"/>) with the gradients read from a table instead of a
/// switch: the same values, without the unpredictable branches that made it the dearest part of denting a body.
/// </summary>
public static class DentNoise
{
    private const float Scale = 0.70710678f;
    private const float D = 0.70710678f;

    private static readonly float[] Gx = [1f, -1f, 0f, 0f, D, D, -D, -D];
    private static readonly float[] Gy = [0f, 0f, 1f, -1f, D, -D, D, -D];

    /// <summary>Gradient noise at (x, y), in 0…1, equal to <see cref="Noise.Gradient"/> up to rounding.</summary>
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Dot(int ix, int iy, float dx, float dy)
    {
        int g = (int)(Hash(ix, iy) & 7);
        return Gx[g] * dx + Gy[g] * dy;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
