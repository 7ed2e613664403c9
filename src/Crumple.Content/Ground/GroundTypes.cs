using Crumple.Content.Audio;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Ground;

/// <summary>The game's ground types. Each call makes a fresh record: a component owns the configs it references.</summary>
public static class GroundTypes
{
    /// <summary>Terrain layer indices of the painted ground.</summary>
    public const byte AsphaltLayer = 0;
    public const byte GrassLayer = 1;
    public const byte DirtLayer = 2;

    public static GroundConfig Asphalt() => new()
    {
        Caption = "Asphalt",
        WheelStiffness = 1f,
        TemperatureDependent = true,
        IdleAudioClip = TyreSounds.AsphaltRoll,
        SlipAudioClip = TyreSounds.AsphaltSkid,
    };

    public static GroundConfig Grass() => new()
    {
        Caption = "Grass",
        WheelStiffness = 0.55f,
        SpeedDependent = true,
        IdleAudioClip = TyreSounds.GrassRoll,
        SlipAudioClip = TyreSounds.GrassSkid,
    };

    public static GroundConfig Dirt() => new()
    {
        Caption = "Dirt",
        WheelStiffness = 0.7f,
        SpeedDependent = true,
        IdleAudioClip = TyreSounds.DirtRoll,
        SlipAudioClip = TyreSounds.DirtSkid,
    };
}
