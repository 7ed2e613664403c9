using Crumple.Engine.Audio;

namespace Crumple.Game.Fx;

/// <summary>The rolling or skidding sound of one ground type under a vehicle, and what its wheels did this frame.</summary>
public sealed class WheelSoundData
{
    public AudioSource Source = null!;

    /// <summary>Highest normalised slip of the vehicle's wheels on this ground this frame.</summary>
    public float Slip;

    /// <summary>Wheels on this ground this frame.</summary>
    public int WheelsCount;
}
