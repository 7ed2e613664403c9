using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Storage;
using Crumple.Engine.Timing;
using Crumple.Game.Config;
using Crumple.Game.Core;
using Crumple.Game.Fx;

namespace Crumple.Game.UI;

/// <summary>
/// The player's settings as the preferences keep them, and putting them into effect: graphics quality, speed units,
/// the three volumes and the window. Each setter saves at once.
/// </summary>
public static class GameOptions
{
    public const string QualityKey = "Quality";
    public const string UnitsKey = "Units";
    public const string MasterVolumeKey = "MasterVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string FullscreenKey = "Fullscreen";
    public const string VSyncKey = "VSync";
    public const string ScreenWidthKey = "ScreenWidth";
    public const string ScreenHeightKey = "ScreenHeight";

    /// <summary>Volumes run 0…100; a missing key is full volume.</summary>
    public const int MaxVolume = 100;

    /// <summary>
    /// The stored quality level; the engine's current level when none is stored or the stored one is not a level
    /// any more (the level list changed).
    /// </summary>
    public static int StoredQuality
    {
        get
        {
            int current = GameTime.QualityLevel;
            if (!Preferences.HasKey(QualityKey)) return current;
            int stored = Preferences.GetInt(QualityKey, current);
            return stored >= 0 && stored < GameTime.QualityNames.Count ? stored : current;
        }
    }

    /// <summary>Saves a quality level (clamped to the levels there are) and switches the renderer to it.</summary>
    public static void SetQuality(int level)
    {
        level = Math.Clamp(level, 0, GameTime.QualityNames.Count - 1);
        Preferences.SetInt(QualityKey, level);
        GameTime.QualityLevel = level;
        Log.Info("Quality: " + GameTime.QualityNames[level]);
    }

    /// <summary>Units of speed on the dashboard (0 km/h, 1 mph; anything else reads as km/h).</summary>
    public static MeasurementSystem Units
    {
        get => Preferences.GetInt(UnitsKey, 0) == 1 ? MeasurementSystem.Mile : MeasurementSystem.KM;
        set
        {
            Preferences.SetInt(UnitsKey, value == MeasurementSystem.Mile ? 1 : 0);
            B.GameSettings.EnumMeasurementSystem = value;
        }
    }

    /// <summary>A stored volume, 0…100 (full when missing, clamped when out of range).</summary>
    public static int GetVolume(string key) => Math.Clamp(Preferences.GetInt(key, MaxVolume), 0, MaxVolume);

    /// <summary>Saves a volume, 0…100, and puts it into effect (the sound reads all three from the preferences).</summary>
    public static void SetVolume(string key, int value)
    {
        Preferences.SetInt(key, Math.Clamp(value, 0, MaxVolume));
        SoundSettings.Load();
    }

    /// <summary>The window as last chosen, or as it is now when nothing is stored.</summary>
    public static DisplayMode StoredDisplay
    {
        get
        {
            var now = Display.Mode;
            return new DisplayMode(
                Preferences.GetInt(ScreenWidthKey, now.Width),
                Preferences.GetInt(ScreenHeightKey, now.Height),
                Preferences.GetInt(FullscreenKey, now.Fullscreen ? 1 : 0) != 0,
                Preferences.GetInt(VSyncKey, now.VSync ? 1 : 0) != 0);
        }
    }

    /// <summary>Applies a window mode and, when the display took it, saves it.</summary>
    public static bool SetDisplay(DisplayMode mode)
    {
        if (!Display.SetMode(mode)) return false;
        Preferences.SetInt(ScreenWidthKey, mode.Width);
        Preferences.SetInt(ScreenHeightKey, mode.Height);
        Preferences.SetInt(FullscreenKey, mode.Fullscreen ? 1 : 0);
        Preferences.SetInt(VSyncKey, mode.VSync ? 1 : 0);
        return true;
    }

    /// <summary>Puts the stored settings that need no window into effect: quality, units, vsync (read when the window opens).</summary>
    public static void RestoreSettings()
    {
        if (Preferences.HasKey(QualityKey)) GameTime.QualityLevel = StoredQuality;
        B.GameSettings.EnumMeasurementSystem = Units;
        if (Preferences.HasKey(VSyncKey)) GameTime.VSync = Preferences.GetInt(VSyncKey, 1) != 0;
    }

    /// <summary>Brings the window back to the stored size and mode (when one is stored and the display offers it).</summary>
    public static void RestoreDisplay()
    {
        if (!Preferences.HasKey(ScreenWidthKey) && !Preferences.HasKey(FullscreenKey)) return;
        var stored = StoredDisplay;
        if (stored != Display.Mode) Display.SetMode(stored);
    }
}
