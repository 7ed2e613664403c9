using System.Runtime.CompilerServices;

namespace Crumple.Game.Tests;

/// <summary>Keeps test runs (and the game processes they start) away from the user's own preferences and log.</summary>
internal static class TestEnvironment
{
    [ModuleInitializer]
    internal static void Isolate()
    {
        var root = Path.Combine(Path.GetTempPath(), "crumple-tests-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable("CRUMPLE_CONFIG_DIR", Path.Combine(root, "config"));
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(root, "state"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
