using Crumple.Engine.Audio;
using Crumple.Engine.Hosting;
using Crumple.Engine.Storage;

namespace Crumple.Game.Fx;

/// <summary>
/// The player's sound volumes: master, effects and music, each 0…100 (full when none is kept), kept in the
/// preferences "MasterVolume", "EffectsVolume" and "MusicVolume". Setting a volume is heard at once (sliders can
/// preview); <see cref="Save"/> keeps the values for the next run, <see cref="Load"/> reads the kept ones and puts
/// them into effect (the Options screen saves and then loads). A volume of 0 is silence; the steps between are
/// even to the ear (the gain is the square of the share).
/// </summary>
public static class SoundSettings
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MusicVolumeKey = "MusicVolume";

    public const int DefaultMasterVolume = 100;
    public const int DefaultEffectsVolume = 100;
    public const int DefaultMusicVolume = 100;

    private static int master = DefaultMasterVolume, effects = DefaultEffectsVolume, music = DefaultMusicVolume;
    private static bool loaded;

    /// <summary>Volume of everything, 0…100.</summary>
    public static int MasterVolume
    {
        get
        {
            EnsureLoaded();
            return master;
        }
        set => Set(ref master, value);
    }

    /// <summary>Volume of the cars, impacts and the rest of the world, 0…100.</summary>
    public static int EffectsVolume
    {
        get
        {
            EnsureLoaded();
            return effects;
        }
        set => Set(ref effects, value);
    }

    /// <summary>Volume of the soundtrack, 0…100.</summary>
    public static int MusicVolume
    {
        get
        {
            EnsureLoaded();
            return music;
        }
        set => Set(ref music, value);
    }

    /// <summary>Reads the kept volumes (out-of-range values are brought into 0…100) and applies them.</summary>
    public static void Load()
    {
        loaded = true;
        master = Percent(Preferences.GetInt(MasterVolumeKey, DefaultMasterVolume));
        effects = Percent(Preferences.GetInt(EffectsVolumeKey, DefaultEffectsVolume));
        music = Percent(Preferences.GetInt(MusicVolumeKey, DefaultMusicVolume));
        Apply();
    }

    /// <summary>Keeps the current volumes in the preferences.</summary>
    public static void Save()
    {
        EnsureLoaded();
        Preferences.SetInt(MasterVolumeKey, master);
        Preferences.SetInt(EffectsVolumeKey, effects);
        Preferences.SetInt(MusicVolumeKey, music);
    }

    /// <summary>Hands the current volumes to the mixer.</summary>
    public static void Apply()
    {
        EnsureLoaded();
        var mixer = EngineSystems.Get<Mixer>();
        mixer.MasterVolume = Gain(master);
        mixer.SetGroupVolume(AudioGroup.Effects, Gain(effects));
        mixer.SetGroupVolume(AudioGroup.Music, Gain(music));
    }

    /// <summary>The mixer gain of a 0…100 volume: the square of the share, so half way sounds about half as loud.</summary>
    public static float Gain(int percent)
    {
        float share = Percent(percent) / 100f;
        return share * share;
    }

    /// <summary>Forgets the loaded values (the next read loads them again).</summary>
    public static void Reset()
    {
        loaded = false;
        master = DefaultMasterVolume;
        effects = DefaultEffectsVolume;
        music = DefaultMusicVolume;
    }

    private static void Set(ref int field, int value)
    {
        EnsureLoaded();
        field = Percent(value);
        Apply();
    }

    private static void EnsureLoaded()
    {
        if (!loaded) Load();
    }

    private static int Percent(int value) => Math.Clamp(value, 0, 100);
}
