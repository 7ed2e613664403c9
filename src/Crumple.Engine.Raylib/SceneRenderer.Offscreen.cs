using Crumple.Engine.Rendering;
using Crumple.Engine.Timing;
using Raylib_cs;
using EngineCamera = Crumple.Engine.Rendering.Camera;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

internal sealed unsafe partial class SceneRenderer
{
    private RenderTexture2D offscreen;
    private bool offscreenReady;

    /// <summary>True while a camera draws into <see cref="offscreen"/>: passes that switch targets come back to it.</summary>
    private bool drawingOffscreen;

    /// <summary>Draws one camera's view of the scene into an engine texture (previews); the texture's pixels are replaced.</summary>
    public bool DrawToTexture(EngineCamera cam, Texture target)
    {
        int w = target.Width, h = target.Height;
        if (!offscreenReady || offscreen.Texture.Width != w || offscreen.Texture.Height != h)
        {
            if (offscreenReady) RL.UnloadRenderTexture(offscreen);
            offscreen = RL.LoadRenderTexture(w, h);
            offscreenReady = offscreen.Id != 0;
            if (!offscreenReady) return false;
        }
        RenderSystem.CullCamera(cam, (float)w / h);
        drawingOffscreen = true;
        try
        {
            RL.BeginTextureMode(offscreen);
            DrawCamera(cam, w, h, w, h, GameTime.FrameCount, null, QualitySettings.Current);
            RL.EndTextureMode();
        }
        finally
        {
            drawingOffscreen = false;
        }

        var image = RL.LoadImageFromTexture(offscreen.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // GL rows run bottom-up; the engine's run top-down.
            var src = (uint*)image.Data;
            var dst = target.Pixels;
            for (int y = 0; y < h; y++)
            {
                int from = (h - 1 - y) * w, to = y * w;
                for (int x = 0; x < w; x++) dst[to + x] = src[from + x] | 0xFF000000u;
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
        target.MarkChanged();
        return true;
    }

    /// <summary>Back to the picture being drawn after a pass (the shadow map) that drew into its own target.</summary>
    private void ResumeTarget()
    {
        if (drawingOffscreen) RL.BeginTextureMode(offscreen);
        else if (smoothing) RL.BeginTextureMode(sceneTarget);
    }

    private void DisposeOffscreen()
    {
        if (offscreenReady) RL.UnloadRenderTexture(offscreen);
        offscreenReady = false;
    }
}
