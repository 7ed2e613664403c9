using Crumple.Engine.Scenes;

namespace Crumple.Engine.Audio;

/// <summary>
/// The ears: 3D sources are placed and faded relative to the most recently enabled listener. With no listener
/// every source plays as 2D.
/// </summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> enabled = new();
    private static float volume = 1f;

    /// <summary>The listener the mixer uses, or null.</summary>
    public static AudioListener? Current => enabled.Count > 0 ? enabled[^1] : null;

    /// <summary>Master gain 0…1 applied to the whole mix.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Holds every source still (the mix is silence) while true.</summary>
    public static bool Pause { get; set; }

    public override void OnEnable()
    {
        enabled.Remove(this);
        enabled.Add(this);
    }

    public override void OnDisable() => enabled.Remove(this);

    internal static void ResetAll()
    {
        enabled.Clear();
        volume = 1f;
        Pause = false;
    }
}
