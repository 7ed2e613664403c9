using Crumple.Engine.Audio;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Raylib;

namespace Crumple;

/// <summary>Chooses and sets up the platform the game runs on.</summary>
internal static class Host
{
    /// <summary>The desktop window with sound and devices, set up from the command line; null (and one error line) when no window can open.</summary>
    public static RaylibPlatform? CreateWindow(LaunchOptions options)
    {
        try
        {
            return new RaylibPlatform(WindowOptions(options));
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{e.Message} Run with --headless, or under a virtual display (xvfb-run).");
            return null;
        }
    }

    /// <summary>How the window starts for a command line.</summary>
    internal static RaylibOptions WindowOptions(LaunchOptions options) => new()
    {
        Width = options.Width,
        Height = options.Height,
        Fullscreen = options.Fullscreen,
        // On the desktop the phone layout is worked with the mouse as a finger.
        Touch = options.Touch || options.Mobile,
        ScreenshotPath = options.Screenshot,
        ScreenshotFrames = options.Frames,
        ScreenshotSeconds = options.Seconds,
        AudioCapturePath = options.AudioCapture,
    };

    /// <summary>Game-wide switches from the command line, before the first scene loads.</summary>
    public static void Configure(LaunchOptions options)
    {
        Crumple.Engine.Timing.GameTime.IsMobilePlatform = options.Mobile;
        Crumple.Content.GameContent.Demo = options.Demo;
        Crumple.Content.GameContent.RaceLaps = options.Laps;
        Crumple.Content.GameContent.AIOnly = options.AIOnly;
        Crumple.Content.GameContent.ShowRoute = options.ShowRoute;
        if (options.Adverts == "house") Crumple.Engine.Adverts.Adverts.Provider = Crumple.Content.Menus.HouseAdverts.CreateProvider();
        // The window the player chose in the options, unless the command line chose one (at the first frame, once
        // the loop runs on the window).
        if (!options.Headless && !options.WindowGiven) MainLoop.Post(Crumple.Game.UI.GameOptions.RestoreDisplay);
        // Without a window the mixer still renders each frame's sound, so it can be captured headless too.
        if (options.Headless && options.AudioCapture is { } capture) EngineSystems.Get<Mixer>().StartCapture(capture);
    }

    /// <summary>Closes the capture file; false (and one error line) when a screenshot was asked for and not written.</summary>
    public static bool Finish(IPlatform platform, LaunchOptions options)
    {
        // The window saved its screenshot while the frame was still on screen; the capture file is closed here.
        EngineSystems.Find<Mixer>()?.StopCapture();
        if (options.Screenshot is null || platform is not RaylibPlatform window) return true;
        switch (window.ScreenshotSaved)
        {
            case true:
                return true;
            case false:
                return false; // the window said why
            default:
                Log.Error($"No screenshot was written to {options.Screenshot}: the window closed before the last frame.");
                return false;
        }
    }
}
