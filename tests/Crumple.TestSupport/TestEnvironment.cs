namespace Crumple.TestSupport;

/// <summary>
/// Keeps test runs (and the game processes they start) away from the user's own preferences and log: every
/// test assembly calls <see cref="Isolate"/> from its module initializer, before any test runs.
/// </summary>
public static class TestEnvironment
{
    private static bool isolated;

    /// <summary>Points the config and state folders at a per-process temp folder, deleted when the process ends.</summary>
    public static void Isolate()
    {
        if (isolated) return;
        isolated = true;
        var root = Path.Combine(Path.GetTempPath(), "crumple-tests-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable("CRUMPLE_CONFIG_DIR", Path.Combine(root, "config"));
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(root, "state"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
