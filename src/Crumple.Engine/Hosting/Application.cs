using Crumple.Engine.Diagnostics;

namespace Crumple.Engine.Hosting;

/// <summary>The running program as the game sees it: a way to end it from a menu.</summary>
public static class Application
{
    /// <summary>True once <see cref="Quit"/> was called; the loop ends after the frame in progress.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Asks the loop to end after this frame (preferences are already on disk; the host exits normally).</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Quit requested");
    }

    internal static void Reset() => QuitRequested = false;
}
