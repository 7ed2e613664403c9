using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

/// <summary>
/// The desktop platform: a resizable window (F11 toggles fullscreen), the 3D scene and the UI drawn from the
/// engine's state, the mix streamed to the sound device (or silent with one warning when there is none),
/// keyboard, mouse, gamepads and touches fed into the input state, and screenshots (F12, or one after N frames).
/// </summary>
public sealed unsafe partial class RaylibPlatform : IPlatform
{
    private readonly RaylibOptions options;
    private readonly SceneRenderer scene;
    private readonly UIRenderer ui;
    private readonly GpuTextures uiTextures = new();
    private long framesDrawn;
    private bool closeRequested;
    private int appliedFps = int.MinValue;
    private bool appliedVSync;
    private bool disposed;

    public RaylibPlatform(RaylibOptions options)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        // raylib crashes rather than fails when there is no display at all, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open a window on (DISPLAY is not set).");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (GameTime.VSync) flags |= ConfigFlags.VSyncHint;
        appliedVSync = GameTime.VSync;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(320, options.Width), Math.Max(200, options.Height), options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display or no OpenGL 3.3).");
        // Escape belongs to the game (menus), not to raylib.
        RL.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) ToggleFullscreen();
        ApplyFrameRate();
        EventSystem.MouseIsTouch = options.Touch;
        scene = new SceneRenderer();
        ui = new UIRenderer(uiTextures, Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf"));
        StartAudio();
        Log.Info($"Window {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, {(options.Msaa ? "MSAA 4x" : "no MSAA")}, sound {(HasSoundDevice ? "on" : "off")}");
    }

    public bool IsHeadless => false;

    public bool CloseRequested => closeRequested || RL.WindowShouldClose();

    public double Now => RL.GetTime();

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn => framesDrawn;

    /// <summary>Mesh uploads to the GPU so far.</summary>
    public int MeshUploads => scene.MeshUploads;

    /// <summary>True when the shipped font loaded.</summary>
    public bool HasGameFont => ui.HasGameFont;

    /// <summary>Asks the loop to end after this frame.</summary>
    public void RequestClose() => closeRequested = true;

    public void Render()
    {
        ApplyFrameRate();
        RL.BeginDrawing();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        UILayout.Update();
        scene.Draw(w, h, ui);
        ui.Draw();
        framesDrawn++;
        if (options.ScreenshotPath is { } path && framesDrawn == Math.Max(1, options.ScreenshotFrames))
        {
            SaveScreenshot(path);
            closeRequested = true;
        }
        if (screenshotRequested)
        {
            screenshotRequested = false;
            SaveScreenshot(DefaultScreenshotPath());
        }
    }

    public void EndFrame()
    {
        StreamAudio();
        RL.EndDrawing();
    }

    private void ApplyFrameRate()
    {
        int fps = GameTime.TargetFrameRate;
        if (fps != appliedFps)
        {
            RL.SetTargetFPS(fps > 0 ? fps : 0);
            appliedFps = fps;
        }
        if (GameTime.VSync != appliedVSync)
        {
            if (GameTime.VSync) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = GameTime.VSync;
        }
    }

    private static void ToggleFullscreen()
    {
        if (!RL.IsWindowFullscreen())
        {
            int monitor = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        }
        RL.ToggleFullscreen();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        StopAudio();
        ui.Dispose();
        uiTextures.Dispose();
        scene.Dispose();
        RL.CloseWindow();
        EventSystem.MouseIsTouch = false;
    }
}
