using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Audio;

/// <summary>
/// The ears: 3D sources are placed and faded relative to the most recently enabled listener. With no listener
/// every source plays as 2D. A listener hears from the main camera while there is one
/// (<see cref="FollowMainCamera"/>), so the player hears the world from where they see it, whichever object
/// carries the listener.
/// </summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> enabled = new();

    /// <summary>Hear from the main camera's place and heading when there is an enabled main camera; else from this object.</summary>
    public bool FollowMainCamera = true;

    /// <summary>The listener the mixer uses, or null.</summary>
    public static AudioListener? Current => enabled.Count > 0 ? enabled[^1] : null;

    /// <summary>Holds every source still (the mix is silence) while true.</summary>
    public static bool Pause { get; set; }

    /// <summary>Where the listener hears from this frame: the main camera's transform or its own.</summary>
    public Transform Ears
    {
        get
        {
            if (FollowMainCamera && Camera.Main is { } camera && camera.IsActiveAndEnabled) return camera.Transform;
            return Transform;
        }
    }

    public override void OnEnable()
    {
        enabled.Remove(this);
        enabled.Add(this);
    }

    public override void OnDisable() => enabled.Remove(this);

    internal static void ResetAll()
    {
        enabled.Clear();
        Pause = false;
    }
}
