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
        int width = Math.Max(320, options.Width), height = Math.Max(200, options.Height);
        // raylib crashes rather than fails when it cannot reach the display, so look first.
        using var display = OperatingSystem.IsLinux() ? X11Display.Open() : null;
        // A window larger than the screen is an X error, not a bigger window.
        if (display is not null && (width > display.Width || height > display.Height))
        {
            int w = Math.Min(width, display.Width), h = Math.Min(height, display.Height);
            Log.Warning($"A {width}x{height} window does not fit the {display.Width}x{display.Height} display; it opens at {w}x{h}.");
            (width, height) = (w, h);
        }
        NativeLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (GameTime.VSync) flags |= ConfigFlags.VSyncHint;
        appliedVSync = GameTime.VSync;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display or no OpenGL 3.3).");
        // Escape belongs to the game (menus), not to raylib.
        RL.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) ToggleFullscreen();
        ApplyFrameRate();
        EventSystem.MouseIsTouch = options.Touch;
        rawButtons = X11RawButtons.TryOpen();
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
        if (options.ScreenshotPath is { } path && ScreenshotSaved is null && IsScreenshotFrame())
        {
            ScreenshotSaved = SaveScreenshot(path);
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

    /// <summary>Whether the screenshot asked for in the options was written: null until it was taken.</summary>
    public bool? ScreenshotSaved { get; private set; }

    // The frame the run ends on: the frame or time limit reached first, else the first frame.
    private bool IsScreenshotFrame()
    {
        long frames = options.ScreenshotFrames;
        double seconds = options.ScreenshotSeconds;
        if (frames <= 0 && seconds <= 0) return true;
        return (frames > 0 && framesDrawn >= frames) || (seconds > 0 && GameTime.RealTime >= seconds);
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
        rawButtons?.Dispose();
        ui.Dispose();
        uiTextures.Dispose();
        scene.Dispose();
        RL.CloseWindow();
        EventSystem.MouseIsTouch = false;
    }
}
