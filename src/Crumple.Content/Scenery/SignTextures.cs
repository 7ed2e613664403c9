/*
 * Paints sign faces procedurally and keeps each finished texture in a static dictionary for reuse.
 * Chevrons and Board both go through Once, which runs the painting delegate only when its key is
 * new. Board first draws its text into a pixel mask, then has Paint colour the surface from that
 * mask. Callers with the same key share one Texture, so changing it changes all their signs.
 */
using System.Numerics;
using Crumple.Content.Surfaces;
using Crumple.Engine.Rendering;
using static Crumple.Content.Surfaces.TexturePainter;

namespace Crumple.Content.Scenery;

/// <summary>Faces for signs, painted once per process: corner chevrons, distance boards and name boards.</summary>
public static class SignTextures
{
    private static readonly Dictionary<string, Texture> made = new();

    private static Texture Once(string key, Func<Texture> paint)
    {
        // The lock is held while painting, so two threads asking for one key cannot both paint it.
        // If paint throws, nothing is stored and the next call tries again.
        lock (made)
        {
            if (!made.TryGetValue(key, out var t)) made[key] = t = paint();
            return t;
        }
    }

    /// <summary>White chevrons pointing right on red.</summary>
    public static Texture Chevrons => Once("chevrons", () => Paint("Chevrons", 256, 64, (u, v) =>
    {
        float x = (u * 4f) % 1f, y = MathF.Abs(v - 0.5f);
        // The band's middle runs from 0.35 to 0.65 across the cell and reaches 0.14 either side,
        // so it stays within 0.21 to 0.79 and no cell border cuts it.
        bool white = MathF.Abs(x - 0.35f - y * 0.6f) < 0.14f;
        return white ? Rgb(0.95f, 0.95f, 0.93f) : Rgb(0.8f, 0.1f, 0.08f);
    }));

    /// <summary>Black text centred on a white board with a black rim.</summary>
    public static Texture Board(string text, bool yellow = false) => Once("board " + text + yellow, () =>
    {
        int w = Math.Max(64, (text.Length * (BlockFont.Width + 1) + 2) * 6), h = (BlockFont.Height + 4) * 6;
        var ink = new bool[w * h];
        // Each character's cell ends in a blank 6-pixel column; the extra 3 pixels share that gap
        // between both sides, leaving 9 pixels each side on boards wider than the minimum.
        int x0 = (w - text.Length * (BlockFont.Width + 1) * 6) / 2 + 3;
        for (int c = 0; c < text.Length; c++)
        {
            if (text[c] == ' ') continue;
            var glyph = BlockFont.Glyph(char.ToUpperInvariant(text[c]));
            for (int gy = 0; gy < BlockFont.Height; gy++)
                for (int gx = 0; gx < BlockFont.Width; gx++)
                    if (glyph[gy][gx] == '#')
                        for (int py = 0; py < 6; py++)
                            for (int px = 0; px < 6; px++)
                            {
                                int X = x0 + (c * (BlockFont.Width + 1) + gx) * 6 + px, Y = 12 + gy * 6 + py;
                                if (X >= 0 && X < w && Y < h) ink[Y * w + X] = true;
                            }
        }
        var paper = yellow ? Rgb(0.95f, 0.78f, 0.1f) : Rgb(0.94f, 0.94f, 0.92f);
        return Paint("Board " + text, w, h, (u, v) =>
        {
            int px = (int)(u * w), py = (int)(v * h);
            bool rim = px < 4 || px >= w - 4 || py < 4 || py >= h - 4;
            // Testing the rim first means the mask is read only for pixels at least 4 in from the
            // edge.
            return rim || ink[py * w + px] ? Rgb(0.06f, 0.06f, 0.07f) : paper;
        });
    });

    /// <summary>The board's width over its height, for a sign that shows it unstretched.</summary>
    public static float Aspect(Texture t) => (float)t.Width / t.Height;

    public static Vector2 SizeFor(Texture t, float height) => new(height * Aspect(t), height);
}
