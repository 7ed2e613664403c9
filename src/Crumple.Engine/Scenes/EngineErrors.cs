using Crumple.Engine.Diagnostics;

namespace Crumple.Engine.Scenes;

/// <summary>A hook that throws is logged and the loop goes on: one faulty component must not stop the game.</summary>
internal static class EngineErrors
{
    public static void Report(Component c, string hook, Exception e)
    {
        var name = c.SceneObject?.Name ?? "?";
        Log.Error($"[{name}] {c.GetType().Name}.{hook} failed: {e}");
    }
}
