using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Raylib_cs;
using Image = Crumple.Engine.UI.Image;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

/// <summary>Draws the canvases over the 3D view in screen pixels: images (plain, sprite, filled) and text in the game's font.</summary>
internal sealed unsafe class UIRenderer : IDisposable
{
    private const int RlQuads = 0x0007;
    private const int FontBaseSize = 64;

    private readonly GpuTextures textures;
    private Font font;
    private bool ownFont;

    public UIRenderer(GpuTextures textures, string fontPath)
    {
        this.textures = textures;
        if (File.Exists(fontPath))
        {
            // Latin-1 and Latin Extended-A: enough for the game's English and Turkish labels.
            var codepoints = new int[0x180 - 32];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            font = RL.LoadFontEx(fontPath, FontBaseSize, codepoints, codepoints.Length);
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            ownFont = true;
        }
        else
        {
            Log.Warning($"Font not found at {fontPath}; using raylib's built-in font.");
            font = RL.GetFontDefault();
        }
    }

    /// <summary>True when the shipped font loaded.</summary>
    public bool HasGameFont => ownFont;

    /// <summary>Draws the screen canvases (the layout pass of this frame must have run).</summary>
    public void Draw()
    {
        DrawRange(UILayout.DrawList, 0, UILayout.DrawList.Count);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Draws the world-space canvases inside a camera's 3D pass: each canvas's layout units are carried into the
    /// world by its transform, on top of <paramref name="view"/> (the camera's GL view matrix, row-vector form).
    /// </summary>
    public void DrawWorld(in Matrix4x4 view)
    {
        var canvases = UILayout.WorldCanvases;
        if (canvases.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < canvases.Count; i++)
        {
            var (canvas, start, end) = canvases[i];
            if (!canvas.Exists() || start == end) continue;
            float k = 1f / MathF.Max(canvas.UnitsPerMeter, 1e-3f);
            // The layout's local screen has y down; flip it back up as it goes into the world.
            var model = Matrix4x4.CreateScale(k, -k, 1f) * canvas.Transform.LocalToWorld;
            Rlgl.SetMatrixModelView(Conversions.ToRaylib(model * view));
            DrawRange(UILayout.WorldDrawList, start, end);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetMatrixModelView(Conversions.ToRaylib(view));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawRange(IReadOnlyList<Graphic> list, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            switch (list[i])
            {
                case Image img: DrawImage(img); break;
                case Text txt: DrawText(txt); break;
            }
        }
    }

    private void DrawImage(Image img)
    {
        var rt = img.SceneObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var c = img.DrawColor;
        if (c.W <= 0f) return;
        var r = rt.Rect;
        var m = rt.ToScreen;
        uint tex = Rlgl.GetTextureIdDefault();
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (img.Sprite is { } sp && !sp.IsDestroyed && !sp.Texture.IsDestroyed)
        {
            var t = textures.Get(sp.Texture);
            tex = t.Id;
            u0 = (float)sp.X / t.Width;
            u1 = (float)(sp.X + sp.Width) / t.Width;
            v0 = (float)sp.Y / t.Height;
            v1 = (float)(sp.Y + sp.Height) / t.Height;
        }
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        if (img.Type == ImageType.Filled)
        {
            float f = img.FillAmount;
            if (f <= 0f) return;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                    if (img.FillOrigin == 0) { x1 = x0 + (x1 - x0) * f; u1 = u0 + (u1 - u0) * f; }
                    else { x0 = x1 - (x1 - x0) * f; u0 = u1 - (u1 - u0) * f; }
                    break;
                case FillMethod.Vertical:
                    // Texture v runs down while layout y runs up.
                    if (img.FillOrigin == 0) { y1 = y0 + (y1 - y0) * f; v0 = v1 - (v1 - v0) * f; }
                    else { y0 = y1 - (y1 - y0) * f; v1 = v0 + (v1 - v0) * f; }
                    break;
                case FillMethod.Radial360:
                    DrawRadial(img, m, r, tex, c, u0, v0, u1, v1);
                    return;
            }
        }
        var a = Vector2.Transform(new Vector2(x0, y1), m);
        var b = Vector2.Transform(new Vector2(x0, y0), m);
        var cc = Vector2.Transform(new Vector2(x1, y0), m);
        var d = Vector2.Transform(new Vector2(x1, y1), m);
        Rlgl.CheckRenderBatchLimit(4);
        BeginTextured(RlQuads, tex);
        Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(cc.X, cc.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The sprite's pie from the top centre (clockwise unless turned off), as a fan of quads whose last two corners
    /// coincide: quads keep the batch's texture when the draw before was quads too, where switching to triangles
    /// would start a new batch entry on the default (white) texture.
    /// </summary>
    private static void DrawRadial(Image img, Matrix3x2 m, Rect r, uint tex, Vector4 c, float u0, float v0, float u1, float v1)
    {
        Span<Vector2> outline = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Outline(img.FillAmount, img.FillClockwise, outline);
        if (n < 3) return;
        // Front faces wind like the plain quad's top-left, bottom-left, bottom-right on screen; a mirroring
        // transform or a counter-clockwise sweep turns the fan over, so each triangle is put the right way round.
        var topLeft = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var bottomLeft = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var bottomRight = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        float front = MathF.Sign(Cross(bottomLeft - topLeft, bottomRight - topLeft));
        if (front == 0f) return;
        var centre = Vector2.Transform(Local(r, outline[0]), m);
        Rlgl.CheckRenderBatchLimit(4 * (n - 2));
        BeginTextured(RlQuads, tex);
        Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
        for (int i = 1; i + 1 < n; i++)
        {
            var a = outline[i];
            var b = outline[i + 1];
            var pa = Vector2.Transform(Local(r, a), m);
            var pb = Vector2.Transform(Local(r, b), m);
            if (MathF.Sign(Cross(pa - centre, pb - centre)) != front) (a, b) = (b, a);
            Corner(m, r, outline[0], u0, v0, u1, v1);
            Corner(m, r, a, u0, v0, u1, v1);
            Corner(m, r, b, u0, v0, u1, v1);
            Corner(m, r, b, u0, v0, u1, v1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Starts a batch of <paramref name="mode"/> on <paramref name="tex"/>. The texture is set on both sides of
    /// Begin: Begin resets the texture when it opens a new entry for another mode, and setting it only afterwards
    /// could open an entry on a stale mode when the current one already holds vertices of another texture.
    /// </summary>
    private static void BeginTextured(int mode, uint tex)
    {
        Rlgl.SetTexture(tex);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(tex);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>A point of the unit square (y up) in the rectangle's layout units.</summary>
    private static Vector2 Local(Rect r, Vector2 unit) => new(r.X + unit.X * r.Width, r.Y + unit.Y * r.Height);

    private static void Corner(Matrix3x2 m, Rect r, Vector2 unit, float u0, float v0, float u1, float v1)
    {
        // Texture v runs down while the unit square's y runs up.
        Rlgl.TexCoord2f(u0 + (u1 - u0) * unit.X, v1 - (v1 - v0) * unit.Y);
        var p = Vector2.Transform(Local(r, unit), m);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(Text txt)
    {
        if (txt.Value.Length == 0) return;
        var rt = txt.SceneObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var c = txt.DrawColor;
        if (c.W <= 0f) return;
        var m = rt.ToScreen;
        // Pixels per layout unit and the turn of the element on screen.
        var ax = new Vector2(m.M11, m.M12);
        float scale = ax.Length();
        if (scale <= 1e-6f) return;
        float angle = MathF.Atan2(ax.Y, ax.X) * 180f / MathF.PI;
        float size = txt.FontSize * scale;
        float spacing = txt.Spacing * scale;
        var r = rt.Rect;
        fixed (byte* p = txt.Utf8)
        {
            var measured = RL.MeasureTextEx(font, (sbyte*)p, size, spacing) / scale;
            int a = (int)txt.Alignment;
            float hx = (a % 3) * 0.5f, vy = (a / 3) * 0.5f;
            float x = r.X + (r.Width - measured.X) * hx;
            float top = r.Y + r.Height - (r.Height - measured.Y) * vy;
            var pos = Vector2.Transform(new Vector2(x, top), m);
            RL.DrawTextPro(font, (sbyte*)p, pos, Vector2.Zero, angle, size, spacing, Conversions.ToColor(c));
        }
    }

    public void Dispose()
    {
        if (ownFont) RL.UnloadFont(font);
        ownFont = false;
    }
}
