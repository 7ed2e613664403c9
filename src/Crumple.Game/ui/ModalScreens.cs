using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Game.UI;

/// <summary>
/// The stack of open menu screens (pause menu, options, controls, end-of-run, advert): Escape and the pad's Start
/// button belong to the top one, once per press, whichever screen's Update runs first. A screen opens itself on
/// show and closes itself on hide or destruction.
/// </summary>
public static class ModalScreens
{
    private static readonly List<object> Open = [];
    private static long takenFrame = -1;

    /// <summary>Screens open now, bottom first.</summary>
    public static int Count
    {
        get
        {
            Prune();
            return Open.Count;
        }
    }

    /// <summary>The screen on top, or null.</summary>
    public static object? Top
    {
        get
        {
            Prune();
            return Open.Count > 0 ? Open[^1] : null;
        }
    }

    public static void Push(object screen)
    {
        Open.Remove(screen);
        Open.Add(screen);
    }

    public static void Remove(object screen) => Open.Remove(screen);

    public static bool IsOpen(object screen) => Open.Contains(screen);

    /// <summary>True on the frame Escape (or the pad's Start) went down and nobody has taken the press yet.</summary>
    public static bool BackPressed => takenFrame != GameTime.FrameCount && (Input.GetKeyDown(Key.Escape) || AnyPadStart());

    /// <summary>
    /// Takes this frame's Escape press for <paramref name="screen"/> when it is the top screen, or, with
    /// <paramref name="screen"/> null, when no screen is open (a closed overlay asking to open). True once per press.
    /// </summary>
    public static bool TakeBack(object? screen)
    {
        if (!BackPressed) return false;
        if (!ReferenceEquals(Top, screen)) return false;
        takenFrame = GameTime.FrameCount;
        return true;
    }

    private static bool AnyPadStart()
    {
        for (int p = 0; p < InputState.MaxGamepads; p++)
            if (Input.GetGamepadButtonDown(p, GamepadButton.MiddleRight)) return true;
        return false;
    }

    // A screen destroyed with its scene counts as closed.
    private static void Prune()
    {
        for (int i = Open.Count - 1; i >= 0; i--)
            if (Open[i] is EngineObject o && !o.Exists()) Open.RemoveAt(i);
    }

    /// <summary>Forgets every screen (tests).</summary>
    public static void Reset()
    {
        Open.Clear();
        takenFrame = -1;
    }
}
