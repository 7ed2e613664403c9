/*
 * Make adds up five octaves for each pixel, uploads the grey result with mipmaps and returns the
 * texture, which the caller then owns. Value blends the four hashed grid corners around a point,
 * and Hash wraps the grid, which makes opposite edges meet. No seed or clock is involved, so each
 * run gives the same clouds.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

/// <summary>The sky's cloud texture: tiling value noise over a few octaves, made once when the renderer starts.</summary>
internal static unsafe class CloudNoise
{
    public const int Size = 256;

    public static Texture2D Make()
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float v = 0f, amplitude = 0.5f, total = 0f;
                for (int o = 0; o < 5; o++)
                {
                    // Grids of 4, 8, 16, 32 and 64 cells, or 64 down to 4 pixels per cell. Whole
                    // cells must fit the texture for it to tile.
                    int cells = 4 << o;
                    v += amplitude * Value(x * cells / (float)Size, y * cells / (float)Size, cells, o);
                    total += amplitude;
                    amplitude *= 0.5f;
                }
                // The amplitudes sum to 0.96875, so dividing by the total restores the full 0…1
                // range.
                byte b = (byte)Math.Clamp(v / total * 255f, 0f, 255f);
                int i = (y * Size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
        }
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            uint id = Rlgl.LoadTexture(p, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
            tex = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        RL.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    // Smoothly blended random values on a grid of cells × cells that wraps round.
    private static float Value(float x, float y, int cells, int octave)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep flattens the blend at the cell borders, hiding the grid: 0.25 becomes
        // 0.15625.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, cells, octave), b = Hash(x0 + 1, y0, cells, octave);
        float c = Hash(x0, y0 + 1, cells, octave), d = Hash(x0 + 1, y0 + 1, cells, octave);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int cells, int octave)
    {
        // Wraps negative values too: with 4 cells, 4 becomes 0 and −1 becomes 3.
        x = ((x % cells) + cells) % cells;
        y = ((y % cells) + cells) % cells;
        // Relies on integer overflow wrapping round.
        uint h = (uint)(x * 374761393 + y * 668265263 + octave * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
