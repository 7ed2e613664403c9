namespace Crumple.Engine.Audio;

/// <summary>How a 3D source fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain MinDistance / distance, held at its MaxDistance value beyond it.</summary>
    Logarithmic = 0,

    /// <summary>Gain falls in a straight line from 1 at MinDistance to 0 at MaxDistance.</summary>
    Linear = 1,
}
