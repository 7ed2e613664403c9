using Crumple.Content;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;

namespace Crumple;

/// <summary>
/// The program: reads the command line, checks what it asks for before anything starts (each problem is one
/// line and a non-zero exit), runs the game, and makes sure an unexpected error reaches the log file.
/// </summary>
internal static class Launcher
{
    public static int Run(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"{e.Message} See --help.");
            return ExitCode.Usage;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return ExitCode.Ok;
        }

        var fileSink = FileLogSink.OpenDefault();
        Log.AddSink(fileSink);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            ReportCrash(e.ExceptionObject as Exception, fileSink);
            Environment.Exit(ExitCode.Crashed);
        };
        try
        {
            return Play(options);
        }
        catch (Exception e)
        {
            return ReportCrash(e, fileSink);
        }
        finally
        {
            Log.RemoveSink(fileSink);
            fileSink.Dispose();
        }
    }

    private static int Play(LaunchOptions options)
    {
        // Each run plays out differently unless a seed is asked for (repeatable runs for checks and reports).
        GameRandom.Seed(options.Seed ?? Environment.TickCount);
        GameContent.Register();

        string sceneName = options.Scene ?? (options.Demo is not null ? GameContent.DemoScene : GameContent.StartScene);
        if (!SceneManager.IsRegistered(sceneName))
        {
            Log.Error($"No scene named '{sceneName}'. Scenes: {string.Join(", ", SceneManager.SceneNames)}");
            return ExitCode.Usage;
        }
        if (options.Demo is not null && sceneName != GameContent.DemoScene)
        {
            Log.Error($"--demo drives in the {GameContent.DemoScene} and cannot run in '{sceneName}'. Leave out --scene, or use --scene {GameContent.DemoScene}.");
            return ExitCode.Usage;
        }
        // Found now rather than after the whole run.
        if (!CanWrite(options.Screenshot, "the screenshot") || !CanWrite(options.AudioCapture, "the sound capture")) return ExitCode.Failed;

        using IPlatform? platform = options.Headless ? new HeadlessPlatform() : Host.CreateWindow(options);
        if (platform is null) return ExitCode.Failed;
        Host.Configure(options);
        SceneManager.LoadSceneNow(sceneName);
        new GameLoop(platform).Run(options.Frames, options.Seconds);
        bool finished = Host.Finish(platform, options);
        Preferences.Save();
        return finished ? ExitCode.Ok : ExitCode.Failed;
    }

    private static bool CanWrite(string? path, string what)
    {
        if (path is null || OutputFile.Problem(path) is not { } problem) return true;
        Log.Error($"Cannot write {what} to \"{path}\": {problem}");
        return false;
    }

    /// <summary>
    /// Writes an unexpected error in full to the log file and in one line (with where the details are) to the
    /// console; returns the exit code for it.
    /// </summary>
    internal static int ReportCrash(Exception? error, FileLogSink fileSink)
    {
        const string What = "Crumple stopped on an unexpected error";
        string summary = error is null ? What + "." : $"{What}: {error.GetType().Name}: {error.Message}";
        if (fileSink.IsOpen)
        {
            fileSink.Write(LogLevel.Error, error is null ? summary : $"{What}: {error}");
            ConsoleLogSink.Shared.Write(LogLevel.Error, $"{summary} (details in {fileSink.Path})");
        }
        else
        {
            ConsoleLogSink.Shared.Write(LogLevel.Error, error is null ? summary : $"{What}: {error}");
        }
        return ExitCode.Crashed;
    }
}
