using Crumple.Engine.Audio;
using Crumple.Engine.Rendering;

namespace Crumple.Game.Vehicle;

/// <summary>One ground type: tyre grip for the physics, sounds and particles for the effects. Compared by identity.</summary>
[Serializable]
public sealed class GroundConfig
{
    /// <summary>Editor label.</summary>
    public string Caption = string.Empty;

    /// <summary>Rolling sound on this ground.</summary>
    public AudioClip? IdleAudioClip;

    /// <summary>Skidding sound on this ground.</summary>
    public AudioClip? SlipAudioClip;

    /// <summary>Particles while rolling (a template system the effects copy).</summary>
    public ParticleSystem? IdleParticles;

    /// <summary>Particles while sliding.</summary>
    public ParticleSystem? SlipParticles;

    /// <summary>Wheel particle emission scales with the wheel temperature on this ground.</summary>
    public bool TemperatureDependent;

    /// <summary>Wheel particle emission scales with speed on this ground.</summary>
    public bool SpeedDependent;

    /// <summary>Replaces the stiffness of the wheel collider's friction curves while a wheel is on this ground.</summary>
    public float WheelStiffness = 1f;

    public override string ToString() => Caption;
}
