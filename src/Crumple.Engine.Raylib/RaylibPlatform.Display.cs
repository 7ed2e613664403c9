/*
 * Reports which window sizes the current monitor can take, switches between them, and passes
 * camera-to-texture drawing on to the scene renderer. SetDisplayMode accepts only sizes in
 * Resolutions, which is rebuilt on demand when the monitor or window size calls for it. Vsync is
 * only recorded in GameTime here; ApplyFrameRate hands it to the window at the next Render.
 */
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Rendering;
using Crumple.Engine.Timing;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

public sealed partial class RaylibPlatform
{
    // Common 16:9, 16:10 and 21:9 sizes; those that fit the monitor are offered.
    private static readonly Resolution[] KnownSizes =
    [
        new(960, 540), new(1024, 576), new(1152, 648), new(1280, 720), new(1280, 800), new(1366, 768),
        new(1440, 900), new(1600, 900), new(1680, 1050), new(1920, 1080), new(1920, 1200), new(2560, 1080),
        new(2560, 1440), new(2560, 1600), new(3440, 1440), new(3840, 2160),
    ];

    private readonly List<Resolution> resolutions = new();
    /// <summary>
    /// The monitor size the list was built for; a different one forces a rebuild.
    /// </summary>
    private Resolution resolutionsFor;

    public IReadOnlyList<Resolution> Resolutions
    {
        get
        {
            int monitor = RL.GetCurrentMonitor();
            var screen = new Resolution(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            var window = new Resolution(RL.GetScreenWidth(), RL.GetScreenHeight());
            // The window is freely resizable, so a size missing from the list also triggers a
            // rebuild; the current size is therefore in what callers get. The same list object is
            // refilled in place, so a reference kept by a caller changes with it.
            if (resolutions.Count > 0 && screen == resolutionsFor && resolutions.Contains(window)) return resolutions;
            resolutionsFor = screen;
            resolutions.Clear();
            // On a 1366x768 monitor 1280x720 stays, but 1280x800 is dropped for its height.
            foreach (var r in KnownSizes)
                if (r.Width <= screen.Width && r.Height <= screen.Height) resolutions.Add(r);
            if (screen.Width > 0 && screen.Height > 0 && !resolutions.Contains(screen)) resolutions.Add(screen);
            if (!resolutions.Contains(window)) resolutions.Add(window);
            resolutions.Sort(static (a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
            return resolutions;
        }
    }

    public DisplayMode DisplayMode => new(RL.GetScreenWidth(), RL.GetScreenHeight(), RL.IsWindowFullscreen(), GameTime.VSync);

    public bool SetDisplayMode(DisplayMode mode)
    {
        // A refused mode changes nothing, vsync included.
        if (!Resolutions.Contains(mode.Resolution))
        {
            Log.Warning($"Display mode {mode.Resolution} is not offered by this display; kept {DisplayMode.Resolution}");
            return false;
        }
        // Vsync is applied with the frame rate at the next frame.
        GameTime.VSync = mode.VSync;
        bool full = RL.IsWindowFullscreen();
        var now = new Resolution(RL.GetScreenWidth(), RL.GetScreenHeight());
        if (mode.Fullscreen)
        {
            if (full && now == mode.Resolution) return true;
            // Going from one fullscreen size to another leaves fullscreen first, so that the
            // resize applies to a plain window and the second toggle enters at the new size.
            if (full) RL.ToggleFullscreen();
            RL.SetWindowSize(mode.Width, mode.Height);
            RL.ToggleFullscreen();
        }
        else
        {
            if (full) RL.ToggleFullscreen();
            RL.SetWindowSize(mode.Width, mode.Height);
            int monitor = RL.GetCurrentMonitor();
            var origin = RL.GetMonitorPosition(monitor);
            // Centres on the window's own monitor: 1280 wide on 1920 starts 320 pixels from its
            // left edge. Math.Max keeps a window larger than the monitor from starting above or
            // left of it.
            int x = (int)origin.X + Math.Max(0, (RL.GetMonitorWidth(monitor) - mode.Width) / 2);
            int y = (int)origin.Y + Math.Max(0, (RL.GetMonitorHeight(monitor) - mode.Height) / 2);
            RL.SetWindowPosition(x, y);
        }
        Log.Info($"Display {mode.Resolution}{(mode.Fullscreen ? ", fullscreen" : ", windowed")}{(mode.VSync ? ", vsync" : "")}");
        return true;
    }

    public bool CanRenderToTexture => true;

    public bool RenderToTexture(Camera camera, Texture target)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(target);
        return scene.DrawToTexture(camera, target);
    }
}
