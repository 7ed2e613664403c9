namespace Crumple.Tests;

/// <summary>A test that drives the real window: skipped, with the reason, without Xvfb and xdotool.</summary>
public sealed class WindowInputFactAttribute : FactAttribute
{
    public WindowInputFactAttribute()
    {
        if (Tool("Xvfb") is null || Tool("xdotool") is null)
            Skip = "Xvfb and xdotool are needed to drive the window (apt-get install xvfb xdotool).";
    }

    /// <summary>Full path of a program on the PATH, or null.</summary>
    public static string? Tool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}
