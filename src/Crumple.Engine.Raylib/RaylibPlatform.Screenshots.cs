/*
 * Saves the current frame as a PNG and picks the file name for shots taken with F12. Render calls
 * SaveScreenshot after the scene and UI are drawn, either for the path in the options or for
 * DefaultScreenshotPath. Failures are logged and returned as false.
 */
using Crumple.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

public sealed partial class RaylibPlatform
{
    /// <summary>
    /// Set by PollInput on F12 and consumed by the next Render, because a picture can only be read
    /// once the frame is drawn.
    /// </summary>
    private bool screenshotRequested;

    /// <summary>Saves what is drawn so far this frame as a PNG (folders are created). Call between drawing and presenting.</summary>
    public static bool SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, full);
            // The image is native memory that the garbage collector does not free.
            RL.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>A new file in the user's pictures folder (or the data folder when there is none).</summary>
    internal static string DefaultScreenshotPath()
    {
        string folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            // An XDG_DATA_HOME that is unset or empty falls back to .local/share in the user's
            // home.
            string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x
                ? x
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            folder = Path.Combine(data, "crumple", "screenshots");
        }
        else
        {
            folder = Path.Combine(folder, "Crumple");
        }
        // Milliseconds in the name keep two shots within one second apart.
        return Path.Combine(folder, $"crumple-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }
}
