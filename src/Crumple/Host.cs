using Crumple.Engine.Audio;
using Crumple.Engine.Hosting;
using Crumple.Engine.Raylib;

namespace Crumple;

/// <summary>Chooses and sets up the platform the game runs on.</summary>
internal static class Host
{
    /// <summary>The desktop window with sound and devices, set up from the command line; exits with a message when no window can open.</summary>
    public static IPlatform CreateWindow(LaunchOptions options)
    {
        try
        {
            return OpenWindow(options);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"{e.Message} Run with --headless, or under a virtual display (xvfb-run).");
            Environment.Exit(1);
            throw;
        }
    }

    private static RaylibPlatform OpenWindow(LaunchOptions options) => new(new RaylibOptions
    {
        Width = options.Width,
        Height = options.Height,
        Fullscreen = options.Fullscreen,
        Touch = options.Touch,
        ScreenshotPath = options.Screenshot,
        ScreenshotFrames = options.Frames > 0 ? options.Frames : 1,
        AudioCapturePath = options.AudioCapture,
    });

    /// <summary>Game-wide switches from the command line, before the first scene loads.</summary>
    public static void Configure(LaunchOptions options)
    {
        Crumple.Engine.Timing.GameTime.IsMobilePlatform = options.Mobile;
        Crumple.Content.GameContent.Demo = options.Demo;
        if (options.Adverts == "house") Crumple.Engine.Adverts.Adverts.Provider = Crumple.Content.Menus.HouseAdverts.CreateProvider();
        // The window the player chose in the options, unless the command line chose one (at the first frame, once
        // the loop runs on the window).
        if (!options.Headless && !options.WindowGiven) MainLoop.Post(Crumple.Game.UI.GameOptions.RestoreDisplay);
        // Without a window the mixer still renders each frame's sound, so it can be captured headless too.
        if (options.Headless && options.AudioCapture is { } capture) EngineSystems.Get<Mixer>().StartCapture(capture);
    }

    public static void Finish()
    {
        // The window saved its screenshot while the frame was still on screen; the capture file is closed here.
        EngineSystems.Find<Mixer>()?.StopCapture();
    }
}
