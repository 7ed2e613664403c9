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
/// the three volumes (through the mixer's <see cref="SoundSettings"/>) and the window. Each setter saves at once.
/// </summary>
public static class GameOptions
{
    public const string QualityKey = "Quality";
    public const string UnitsKey = "Units";
    public const string MasterVolumeKey = SoundSettings.MasterVolumeKey;
    public const string EffectsVolumeKey = SoundSettings.EffectsVolumeKey;
    public const string MusicVolumeKey = SoundSettings.MusicVolumeKey;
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

    /// <summary>A volume, 0…100 (full when none is kept, clamped when out of range), as the mixer has it.</summary>
    public static int GetVolume(string key) => key switch
    {
        MasterVolumeKey => SoundSettings.MasterVolume,
        EffectsVolumeKey => SoundSettings.EffectsVolume,
        MusicVolumeKey => SoundSettings.MusicVolume,
        _ => throw new ArgumentException($"No volume is kept as \"{key}\".", nameof(key)),
    };

    /// <summary>Sets a volume, 0…100: heard at once and kept for the next run.</summary>
    public static void SetVolume(string key, int value)
    {
        value = Math.Clamp(value, 0, MaxVolume);
        switch (key)
        {
            case MasterVolumeKey: SoundSettings.MasterVolume = value; break;
            case EffectsVolumeKey: SoundSettings.EffectsVolume = value; break;
            case MusicVolumeKey: SoundSettings.MusicVolume = value; break;
            default: throw new ArgumentException($"No volume is kept as \"{key}\".", nameof(key));
        }
        SoundSettings.Save();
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
