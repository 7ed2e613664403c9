using Crumple.Engine.Rendering;
using Crumple.Engine.Storage;

namespace Crumple.Game.UI;

/// <summary>
/// The player's graphics quality level, kept in the preferences under "Quality": applied at start-up, set by
/// the options and the quality switch, and on the very first start chosen by <see cref="QualityProbe"/> from a
/// short measurement of the frame rate.
/// </summary>
public static class GraphicsQuality
{
    /// <summary>Preference key of the level index.</summary>
    public const string PreferenceKey = "Quality";

    /// <summary>True until a level is stored (the first start): the first driving scene measures one.</summary>
    public static bool NeedsMeasurement => !Preferences.HasKey(PreferenceKey);

    /// <summary>The level in use.</summary>
    public static int Level => QualitySettings.CurrentIndex;

    /// <summary>Number of levels.</summary>
    public static int Count => QualitySettings.Levels.Count;

    /// <summary>Name of level <paramref name="index"/> (clamped to the list).</summary>
    public static string NameOf(int index) => QualitySettings.Levels[Math.Clamp(index, 0, Count - 1)].Name;

    /// <summary>Applies the stored level; a stored value outside the list (after the list changed) leaves the current level.</summary>
    public static void ApplyStored()
    {
        if (!Preferences.HasKey(PreferenceKey)) return;
        int stored = Preferences.GetInt(PreferenceKey, Level);
        if (stored >= 0 && stored < Count) QualitySettings.SetLevel(stored);
    }

    /// <summary>Switches to level <paramref name="index"/> (clamped to the list) and stores it.</summary>
    public static void Set(int index)
    {
        int level = Math.Clamp(index, 0, Count - 1);
        QualitySettings.SetLevel(level);
        Preferences.SetInt(PreferenceKey, level);
    }

    /// <summary>The next level after the one in use, wrapping to the lowest after the highest; stored.</summary>
    public static int Next()
    {
        int next = (Level + 1) % Count;
        Set(next);
        return next;
    }
}
