namespace Crumple.Engine.Audio;

/// <summary>The volume group a source plays in; each group has its own volume under the master volume.</summary>
public enum AudioGroup
{
    /// <summary>Cars, impacts, wind and the rest of the world; silent while the game is paused.</summary>
    Effects = 0,

    /// <summary>The soundtrack; it plays on while the game is paused.</summary>
    Music = 1,
}
