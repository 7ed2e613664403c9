using Crumple.Engine.Hosting;

namespace Crumple;

/// <summary>Chooses and sets up the platform the game runs on.</summary>
internal static class Host
{
    public static IPlatform CreateWindow(LaunchOptions options)
        => throw new PlatformNotSupportedException("This build has no window backend; run with --headless.");

    /// <summary>Game-wide switches from the command line, before the first scene loads.</summary>
    public static void Configure(LaunchOptions options)
    {
        Crumple.Engine.Timing.GameTime.IsMobilePlatform = options.Mobile;
    }

    public static void Finish(LaunchOptions options, IPlatform platform)
    {
    }
}
