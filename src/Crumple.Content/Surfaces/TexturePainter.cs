using System.Numerics;
using Crumple.Engine.Rendering;

namespace Crumple.Content.Surfaces;

/// <summary>
/// Paints textures in code: colours per pixel from a function of the pixel's place (0…1 across, wrapping), with
/// tiling noise to roughen them. Everything here tiles: a texture's left edge matches its right, top matches bottom.
/// </summary>
internal static class TexturePainter
{
    /// <summary>A texture whose pixel at (u, v) (0…1, v down) is <paramref name="paint"/>(u, v), RGBA 0…1.</summary>
    public static Texture Paint(string name, int width, int height, Func<float, float, Vector4> paint)
    {
        var t = new Texture(width, height) { Name = name };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = paint((x + 0.5f) / width, (y + 0.5f) / height);
                t.SetPixel(x, y, Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));
            }
        }
        t.MarkChanged();
        return t;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    /// <summary>Smooth noise in 0…1 over a lattice of <paramref name="cells"/> × <paramref name="cells"/> that wraps round.</summary>
    public static float Value(float u, float v, int cells, int seed = 0)
    {
        float x = u * cells, y = v * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, cells, seed), b = Hash(x0 + 1, y0, cells, seed);
        float c = Hash(x0, y0 + 1, cells, seed), d = Hash(x0 + 1, y0 + 1, cells, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Several octaves of <see cref="Value"/>, the first of <paramref name="cells"/>, each twice as fine and half as strong.</summary>
    public static float Fractal(float u, float v, int cells, int octaves, int seed = 0)
    {
        float sum = 0f, amplitude = 0.5f, total = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amplitude * Value(u, v, cells << o, seed + o * 17);
            total += amplitude;
            amplitude *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>A random value 0…1 for a lattice cell (wrapping at <paramref name="cells"/>).</summary>
    public static float Hash(int x, int y, int cells, int seed = 0)
    {
        x = ((x % cells) + cells) % cells;
        y = ((y % cells) + cells) % cells;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>A distance-to-nearest-point pattern (cells × cells, wrapping): 0 at a point, about 1 between points.</summary>
    public static float Cells(float u, float v, int cells, int seed = 0)
    {
        float x = u * cells, y = v * cells;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = 9f;
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                float px = cx + i + Hash(cx + i, cy + j, cells, seed);
                float py = cy + j + Hash(cx + i, cy + j, cells, seed + 101);
                float d = (px - x) * (px - x) + (py - y) * (py - y);
                if (d < best) best = d;
            }
        }
        return MathF.Min(1f, MathF.Sqrt(best));
    }

    public static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>0 outside a band of <paramref name="halfWidth"/> round <paramref name="centre"/>, 1 inside, with a soft edge.</summary>
    public static float Band(float x, float centre, float halfWidth, float soft)
        => 1f - Math.Clamp((MathF.Abs(x - centre) - halfWidth) / MathF.Max(soft, 1e-5f), 0f, 1f);
}
