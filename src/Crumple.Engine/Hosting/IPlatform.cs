using Crumple.Engine.Devices;
using Crumple.Engine.Rendering;

namespace Crumple.Engine.Hosting;

/// <summary>
/// The seam between the loop and a backend. The engine keeps all state; a platform only feeds devices in,
/// draws what the scene holds and plays the mix.
/// </summary>
public interface IPlatform : IDisposable
{
    /// <summary>True for platforms with no window and no sound.</summary>
    bool IsHeadless { get; }

    /// <summary>True once the user asked to close the window (or a frame limit was reached).</summary>
    bool CloseRequested { get; }

    /// <summary>Real seconds since the platform started; the loop derives frame times from it.</summary>
    double Now { get; }

    /// <summary>Start of a frame: fill <paramref name="state"/> with this frame's device state.</summary>
    void PollInput(InputState state);

    /// <summary>Draws the active scene (after LateUpdate).</summary>
    void Render();

    /// <summary>End of a frame: present, stream audio, wait for the target frame rate.</summary>
    void EndFrame();

    /// <summary>Window sizes the display offers, smallest first; the list always holds at least the current size.</summary>
    IReadOnlyList<Resolution> Resolutions { get; }

    /// <summary>The window's size, fullscreen state and vsync as they are now.</summary>
    DisplayMode DisplayMode { get; }

    /// <summary>
    /// Resizes the window, enters or leaves fullscreen and turns vsync on or off (<see cref="Timing.GameTime.VSync"/>
    /// follows). A size outside <see cref="Resolutions"/> is refused and nothing changes; returns whether it was applied.
    /// Call from the main thread between frames or inside one; the new size shows from the next frame.
    /// </summary>
    bool SetDisplayMode(DisplayMode mode);

    /// <summary>True when <see cref="RenderToTexture"/> draws (a platform with a renderer).</summary>
    bool CanRenderToTexture { get; }

    /// <summary>
    /// Draws the active scene as <paramref name="camera"/> sees it (sky, shadows, lit meshes; no UI) into
    /// <paramref name="target"/>, whose pixels are then overwritten and marked changed; the aspect is the
    /// texture's. The camera need not be enabled. Returns false, leaving the texture untouched, when the platform
    /// cannot draw. Main thread only; costs a full frame's drawing, so it is for previews, not for every frame.
    /// </summary>
    bool RenderToTexture(Camera camera, Texture target);
}
