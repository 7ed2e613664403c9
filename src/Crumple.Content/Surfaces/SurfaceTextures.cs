using Crumple.Engine.Rendering;
using static Crumple.Content.Surfaces.TexturePainter;

namespace Crumple.Content.Surfaces;

/// <summary>
/// The game's textures, painted in code once per process and shared: tyre rubber, number plates, asphalt,
/// concrete, grass, dirt, kerb stripes and painted metal.
/// </summary>
public static class SurfaceTextures
{
    private static readonly Lock gate = new();
    private static readonly Dictionary<string, Texture> made = new();

    private static Texture Once(string key, Func<Texture> paint)
    {
        lock (gate)
        {
            if (made.TryGetValue(key, out var t)) return t;
            t = paint();
            made[key] = t;
            return t;
        }
    }

    /// <summary>
    /// Tyre rubber, u round the tyre (one tread pitch per 1/16), v across from one bead to the other: sidewalls
    /// with a moulded ring of lettering, the tread with three grooves and angled sipes.
    /// </summary>
    public static Texture Tyre => Once("tyre", () => Paint("Tyre", 256, 128, (u, v) =>
    {
        float grain = Fractal(u, v, 32, 3, 3) * 0.03f;
        var rubber = Rgb(0.13f + grain, 0.13f + grain, 0.135f + grain);
        if (v < 0.3f || v > 0.7f)
        {
            // Sidewall: fine rings and raised letters on a band, lighter where they catch the light.
            float s = v < 0.3f ? v / 0.3f : (1f - v) / 0.3f;
            float rings = 0.5f + 0.5f * MathF.Sin(s * 90f);
            var wall = rubber * (0.92f + 0.06f * rings);
            wall.W = 1f;
            float letters = Band(s, 0.55f, 0.12f, 0.02f) * (Hash((int)(u * 120f), (int)(s * 6f), 120, 5) > 0.45f ? 1f : 0f) * Band(u % 0.25f, 0.12f, 0.09f, 0.01f);
            return Mix(wall, Rgb(0.22f, 0.22f, 0.225f), letters * 0.8f);
        }
        float t = (v - 0.3f) / 0.4f;
        float groove = MathF.Max(Band(t, 0.2f, 0.025f, 0.015f), MathF.Max(Band(t, 0.5f, 0.03f, 0.015f), Band(t, 0.8f, 0.025f, 0.015f)));
        float pitch = (u * 16f + t * 0.6f) % 1f;
        float sipe = Band(pitch, 0.5f, 0.04f, 0.03f) * (1f - Band(t, 0.5f, 0.08f, 0.02f));
        float wear = Fractal(u, t, 16, 2, 7) * 0.05f;
        var tread = Rgb(0.11f + wear, 0.11f + wear, 0.115f + wear);
        return Mix(tread, Rgb(0.03f, 0.03f, 0.03f), MathF.Max(groove, sipe * 0.85f));
    }));

    /// <summary>A number plate: white with a thin black border and the text in black block letters.</summary>
    public static Texture Plate(string text) => Once("plate " + text, () =>
    {
        const int w = 256, h = 56;
        var pixels = new bool[w * h];
        int x = 14;
        foreach (char ch in text.ToUpperInvariant())
        {
            if (ch == ' ')
            {
                x += 14;
                continue;
            }
            var glyph = Glyph(ch);
            for (int gy = 0; gy < 7; gy++)
                for (int gx = 0; gx < 5; gx++)
                    if (glyph[gy][gx] == '#')
                        for (int py = 0; py < 6; py++)
                            for (int px = 0; px < 5; px++)
                            {
                                int X = x + gx * 5 + px, Y = 7 + gy * 6 + py;
                                if (X < w && Y < h) pixels[Y * w + X] = true;
                            }
            x += 30;
        }
        return Paint("Plate " + text, w, h, (u, v) =>
        {
            int px = (int)(u * w), py = (int)(v * h);
            bool border = px < 3 || px >= w - 3 || py < 3 || py >= h - 3;
            bool ink = border || pixels[py * w + px];
            return ink ? Rgb(0.05f, 0.05f, 0.06f) : Rgb(0.93f, 0.93f, 0.9f);
        });
    });

    private static string[] Glyph(char c) => c switch
    {
        '0' => [" ### ", "#   #", "#  ##", "# # #", "##  #", "#   #", " ### "],
        '1' => ["  #  ", " ##  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### "],
        '2' => [" ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####"],
        '3' => ["#####", "   # ", "  #  ", "   # ", "    #", "#   #", " ### "],
        '4' => ["   # ", "  ## ", " # # ", "#  # ", "#####", "   # ", "   # "],
        '5' => ["#####", "#    ", "#### ", "    #", "    #", "#   #", " ### "],
        '6' => ["  ## ", " #   ", "#    ", "#### ", "#   #", "#   #", " ### "],
        '7' => ["#####", "    #", "   # ", "  #  ", " #   ", " #   ", " #   "],
        '8' => [" ### ", "#   #", "#   #", " ### ", "#   #", "#   #", " ### "],
        '9' => [" ### ", "#   #", "#   #", " ####", "    #", "   # ", " ##  "],
        'A' => [" ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        'C' => [" ### ", "#   #", "#    ", "#    ", "#    ", "#   #", " ### "],
        'E' => ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####"],
        'K' => ["#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #"],
        'L' => ["#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####"],
        'M' => ["#   #", "## ##", "# # #", "# # #", "#   #", "#   #", "#   #"],
        'P' => ["#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    "],
        'R' => ["#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #"],
        'T' => ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  "],
        'U' => ["#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        'X' => ["#   #", "#   #", " # # ", "  #  ", " # # ", "#   #", "#   #"],
        _ => ["     ", "     ", "     ", " ### ", "     ", "     ", "     "],
    };
}
