namespace Crumple.Engine.Audio;

/// <summary>The volume group a source plays in; each group has its own volume under the master volume.</summary>
public enum AudioGroup
{
    /// <summary>Cars, impacts, wind and the rest of the world.</summary>
    Effects = 0,

    /// <summary>The soundtrack.</summary>
    Music = 1,
}
