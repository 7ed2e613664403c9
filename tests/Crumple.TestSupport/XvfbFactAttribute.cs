using Xunit;

namespace Crumple.TestSupport;

/// <summary>A test that needs a virtual display: skipped, with the reason, when xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbRun is null) Skip = "xvfb-run is not installed (apt-get install xvfb xauth); the window smoke test needs a virtual display.";
    }

    /// <summary>The test also drives the display with xdotool (skipped, with the reason, when it is missing).</summary>
    public bool NeedsXdotool
    {
        get => Xdotool is not null;
        init
        {
            if (value && Skip is null && Xdotool is null) Skip = "xdotool is not installed (apt-get install xdotool); the test clicks and types into the window.";
        }
    }

    /// <summary>Full path of xvfb-run, or null.</summary>
    public static string? XvfbRun => OnPath("xvfb-run");

    /// <summary>Full path of xdotool, or null.</summary>
    public static string? Xdotool => OnPath("xdotool");

    private static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
