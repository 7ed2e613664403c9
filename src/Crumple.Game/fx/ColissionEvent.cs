using Crumple.Engine.Audio;
using Crumple.Game.Core;

namespace Crumple.Game.Fx;

/// <summary>
/// An impact or scrape clip for contacts with objects on the mask's layers within a speed range (m/s):
/// it matches when the layer is in <see cref="CollisionMask"/> and
/// <see cref="MinMagnitudeCollision"/> ≤ speed &lt; <see cref="MaxMagnitudeCollision"/> (which may be infinite).
/// </summary>
[Serializable]
public struct ColissionEvent
{
    public AudioClip? AudioClip;

    /// <summary>Layers (bit per layer) of the objects this event is for.</summary>
    public int CollisionMask;

    public float MinMagnitudeCollision;

    public float MaxMagnitudeCollision;

    public ColissionEvent(AudioClip? clip, int mask, float min, float max)
    {
        AudioClip = clip;
        CollisionMask = mask;
        MinMagnitudeCollision = min;
        MaxMagnitudeCollision = max;
    }

    public readonly bool Matches(int layer, float speed) =>
        CollisionMask.LayerInMask(layer) && MinMagnitudeCollision <= speed && speed < MaxMagnitudeCollision;
}
