using Crumple.Engine.Devices;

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
}
