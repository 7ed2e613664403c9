using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Game.UI;

/// <summary>
/// Who holds the game paused (the pause menu, the end-of-run screen, an advert): game time stands still while any
/// holder remains (<see cref="GameTime.Paused"/>); the game speed the player chose is untouched.
/// </summary>
public static class GamePause
{
    private static readonly List<object> Holders = [];

    public static bool IsPaused => GameTime.Paused;

    public static void Hold(object holder)
    {
        if (!Holders.Contains(holder)) Holders.Add(holder);
        GameTime.Paused = true;
    }

    public static void Release(object holder)
    {
        Holders.Remove(holder);
        Refresh();
    }

    /// <summary>Drops holders destroyed with their scene, so a scene change never leaves the game frozen.</summary>
    public static void Refresh()
    {
        for (int i = Holders.Count - 1; i >= 0; i--)
            if (Holders[i] is EngineObject o && !o.Exists()) Holders.RemoveAt(i);
        GameTime.Paused = Holders.Count > 0;
    }

    /// <summary>Nobody holds it any more (tests).</summary>
    public static void Reset()
    {
        Holders.Clear();
        GameTime.Paused = false;
    }
}
