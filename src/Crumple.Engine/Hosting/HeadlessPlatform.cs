using Crumple.Engine.Devices;
using Crumple.Engine.Rendering;
using Crumple.Engine.Timing;

namespace Crumple.Engine.Hosting;

/// <summary>No window, no sound, a fixed frame time: what tests, benchmarks and --headless runs use.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private double now;
    private int width = Screen.DefaultWidth;
    private int height = Screen.DefaultHeight;
    private bool fullscreen;

    /// <param name="frameTime">Real seconds each frame takes, by decree.</param>
    public HeadlessPlatform(double frameTime = 1.0 / 60.0) => FrameTime = frameTime;

    public double FrameTime { get; set; }

    public bool IsHeadless => true;

    /// <summary>Set by the host (for example after N frames) to end the loop.</summary>
    public bool CloseRequested { get; set; }

    public double Now => now;

    /// <summary>Runs before each frame's input is read; tests use it to press keys or move the pointer.</summary>
    public Action<InputState>? Feed { get; set; }

    public void PollInput(InputState state)
    {
        now += FrameTime;
        Feed?.Invoke(state);
    }

    public void Render()
    {
    }

    public void EndFrame()
    {
    }

    /// <summary>The sizes <see cref="SetDisplayMode"/> accepts (tests may replace them).</summary>
    public List<Resolution> AvailableResolutions { get; } = [new(1280, 720), new(1600, 900), new(1920, 1080)];

    public IReadOnlyList<Resolution> Resolutions => AvailableResolutions;

    public DisplayMode DisplayMode => new(width, height, fullscreen, GameTime.VSync);

    /// <summary>Modes applied so far, in order (tests read what the game asked for).</summary>
    public List<DisplayMode> AppliedModes { get; } = [];

    public bool SetDisplayMode(DisplayMode mode)
    {
        if (!AvailableResolutions.Contains(mode.Resolution)) return false;
        width = mode.Width;
        height = mode.Height;
        fullscreen = mode.Fullscreen;
        GameTime.VSync = mode.VSync;
        AppliedModes.Add(mode);
        return true;
    }

    /// <summary>Stands in for a renderer in tests: called by <see cref="RenderToTexture"/>, which fails without it.</summary>
    public Func<Camera, Texture, bool>? OffscreenRenderer { get; set; }

    public bool CanRenderToTexture => OffscreenRenderer is not null;

    public bool RenderToTexture(Camera camera, Texture target)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(target);
        if (OffscreenRenderer is null || !OffscreenRenderer(camera, target)) return false;
        target.MarkChanged();
        return true;
    }

    public void Dispose()
    {
    }
}
