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

    /// <summary>Asphalt: dark binder with stones of several sizes, lighter chips, fine grain and faint tar patches (4 m square).</summary>
    public static Texture Asphalt => Once("asphalt", () => Paint("Asphalt", 512, 512, (u, v) =>
    {
        float stones = Cells(u, v, 96, 1);
        float chips = Cells(u, v, 260, 2);
        float grain = Fractal(u, v, 64, 3, 3);
        float patch = Fractal(u, v, 4, 3, 4);
        float g = 0.2f + 0.06f * grain - 0.04f * patch;
        // Stone faces are a little lighter than the binder round them; some chips catch the light.
        g += 0.05f * (1f - Math.Clamp(stones * 1.6f, 0f, 1f));
        if (chips < 0.12f && Hash((int)(u * 260f), (int)(v * 260f), 260, 9) > 0.7f) g += 0.12f;
        return Rgb(g, g, g * 1.04f);
    }));

    /// <summary>Concrete: pale and mottled with pores and a few hairline cracks (2 m square).</summary>
    public static Texture Concrete => Once("concrete", () => Paint("Concrete", 256, 256, (u, v) =>
    {
        float mottle = Fractal(u, v, 6, 4, 11);
        float pores = Cells(u, v, 80, 12);
        float crack = Band(Fractal(u, v, 3, 3, 13), 0.5f, 0.004f, 0.004f) * 0.6f;
        float g = 0.6f + 0.12f * (mottle - 0.5f) - (pores < 0.08f ? 0.08f : 0f) - 0.15f * crack;
        return Rgb(g, g * 0.99f, g * 0.95f);
    }));

    /// <summary>Grass: mixed greens in clumps with blades and patches of dry yellow (3 m square).</summary>
    public static Texture Grass => Once("grass", () => Paint("Grass", 256, 256, (u, v) =>
    {
        float clumps = Fractal(u, v, 8, 3, 21);
        float blades = Fractal(u * 1f, v * 1f, 128, 2, 22);
        float dry = Math.Clamp((Fractal(u, v, 3, 3, 23) - 0.55f) * 3f, 0f, 1f);
        var green = Rgb(0.22f + 0.08f * clumps, 0.36f + 0.14f * clumps, 0.12f + 0.04f * blades);
        var yellow = Rgb(0.45f, 0.42f, 0.2f);
        var c = Mix(green, yellow, dry * 0.6f);
        return (c * (0.8f + 0.4f * blades)) with { W = 1f };
    }));

    /// <summary>Dirt: brown earth with pebbles and tyre-packed smooth streaks (3 m square).</summary>
    public static Texture Dirt => Once("dirt", () => Paint("Dirt", 256, 256, (u, v) =>
    {
        float soil = Fractal(u, v, 8, 4, 31);
        float pebbles = Cells(u, v, 60, 32);
        float g = 0.4f + 0.14f * (soil - 0.5f);
        if (pebbles < 0.15f) g += 0.08f;
        return Rgb(g * 1.1f, g * 0.85f, g * 0.6f);
    }));

    /// <summary>Grey grain and clumps about white, for ground painted by vertex colours (3 m square).</summary>
    public static Texture GroundDetail => Once("ground detail", () => Paint("Ground detail", 256, 256, (u, v) =>
    {
        float clumps = Fractal(u, v, 8, 3, 71);
        float grain = Fractal(u, v, 96, 2, 72);
        float g = 0.72f + 0.2f * clumps + 0.12f * grain;
        return Rgb(g, g, g);
    }));

    /// <summary>A kerb: red and white blocks along u (two of each), with a worn top (1.6 m long).</summary>
    public static Texture Kerb => Once("kerb", () => Paint("Kerb", 128, 32, (u, v) =>
    {
        bool red = (int)(u * 4f) % 2 == 0;
        float wear = Fractal(u, v, 16, 2, 41) * 0.12f;
        var c = red ? Rgb(0.75f - wear, 0.1f, 0.08f) : Rgb(0.92f - wear, 0.92f - wear, 0.9f - wear);
        // Dark joints between the blocks.
        float joint = Band((u * 4f) % 1f, 0f, 0.015f, 0.01f) + Band((u * 4f) % 1f, 1f, 0.015f, 0.01f);
        return Mix(c, Rgb(0.2f, 0.2f, 0.2f), joint);
    }));

    /// <summary>Painted sheet metal: an even coat with faint streaks and rust freckles (2 m square).</summary>
    public static Texture PaintedMetal => Once("painted metal", () => Paint("Painted metal", 128, 128, (u, v) =>
    {
        float streak = Fractal(u * 0.2f, v, 16, 2, 51) * 0.08f;
        float rust = Cells(u, v, 40, 52) < 0.05f && Hash((int)(u * 40f), (int)(v * 40f), 40, 53) > 0.8f ? 1f : 0f;
        var c = Rgb(0.92f - streak, 0.92f - streak, 0.92f - streak);
        return Mix(c, Rgb(0.45f, 0.25f, 0.12f), rust * 0.7f);
    }));

    /// <summary>Corrugated cladding for sheds and hangars: vertical ribs along u (eight per repeat), shaded by their facing.</summary>
    public static Texture Cladding => Once("cladding", () => Paint("Cladding", 128, 128, (u, v) =>
    {
        float rib = 0.5f + 0.5f * MathF.Cos(u * 8f * MathF.Tau);
        float dirt = Fractal(u, v, 8, 3, 61) * 0.1f + (1f - v) * 0.08f;
        float g = 0.78f + 0.16f * rib - dirt;
        return Rgb(g, g, g * 0.98f);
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
            var glyph = BlockFont.Glyph(ch);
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
}
