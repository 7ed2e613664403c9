using Crumple.Engine.Rendering;

namespace Crumple.Engine.Hosting;

/// <summary>
/// The game's way to the window of the running platform (the one the current <see cref="GameLoop"/> runs on):
/// sizes on offer, the mode now, changing it, and drawing a view into a texture. Without a loop it answers as a
/// headless platform would.
/// </summary>
public static class Display
{
    private static readonly Resolution[] NoWindow = [new(Screen.DefaultWidth, Screen.DefaultHeight)];

    internal static IPlatform? Platform { get; set; }

    /// <summary>Window sizes offered, smallest first.</summary>
    public static IReadOnlyList<Resolution> Resolutions => Platform?.Resolutions ?? NoWindow;

    /// <summary>The window's mode now.</summary>
    public static DisplayMode Mode => Platform?.DisplayMode ?? new DisplayMode(Screen.DefaultWidth, Screen.DefaultHeight, false, Timing.GameTime.VSync);

    /// <summary>True when <see cref="RenderToTexture"/> can draw (a window with a renderer).</summary>
    public static bool CanRenderToTexture => Platform?.CanRenderToTexture ?? false;

    /// <summary>Applies a mode; false when the platform refused it (a size the display does not offer).</summary>
    public static bool SetMode(DisplayMode mode) => Platform?.SetDisplayMode(mode) ?? false;

    /// <summary>Draws the active scene as <paramref name="camera"/> sees it into <paramref name="target"/>; false when nothing was drawn.</summary>
    public static bool RenderToTexture(Camera camera, Texture target) => Platform?.RenderToTexture(camera, target) ?? false;
}
