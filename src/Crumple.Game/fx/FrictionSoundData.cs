using Crumple.Engine.Audio;

namespace Crumple.Game.Fx;

/// <summary>The source of one scraping clip and when a contact last used it.</summary>
public sealed class FrictionSoundData
{
    public AudioSource Source = null!;

    /// <summary>Game time of the latest contact using this clip.</summary>
    public float LastFrictionTime;
}
