using Crumple.Engine.Rendering;
using Crumple.Engine.Storage;

namespace Crumple.Game.UI;

/// <summary>
/// The graphics quality level as the renderer sees it. <see cref="GameOptions"/> keeps it in the preferences and
/// applies it at start-up; on the very first start <see cref="QualityProbe"/> chooses it from a short measurement
/// of the frame rate.
/// </summary>
public static class GraphicsQuality
{
    /// <summary>True until a level is stored (the first start): the first driving scene measures one.</summary>
    public static bool NeedsMeasurement => !Preferences.HasKey(GameOptions.QualityKey);

    /// <summary>The level in use.</summary>
    public static int Level => QualitySettings.CurrentIndex;

    /// <summary>Number of levels.</summary>
    public static int Count => QualitySettings.Levels.Count;

    /// <summary>Name of level <paramref name="index"/> (clamped to the list).</summary>
    public static string NameOf(int index) => QualitySettings.Levels[Math.Clamp(index, 0, Count - 1)].Name;

    /// <summary>Switches to level <paramref name="index"/> (clamped to the list) and stores it.</summary>
    public static void Set(int index) => GameOptions.SetQuality(index);
}
