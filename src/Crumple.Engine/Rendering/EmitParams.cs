using System.Numerics;

namespace Crumple.Engine.Rendering;

/// <summary>
/// Overrides for particles emitted by <see cref="ParticleSystem.Emit(in EmitParams, int)"/>; values not set come
/// from the system (its shape and start values). Positions and velocities are world-space for a world-space
/// system, else local to it.
/// </summary>
public struct EmitParams
{
    private Vector3 position;
    private Vector3 velocity;
    private float startSize;
    private float startLifetime;
    private Vector4 startColor;

    public bool HasPosition { get; private set; }
    public bool HasVelocity { get; private set; }
    public bool HasStartSize { get; private set; }
    public bool HasStartLifetime { get; private set; }
    public bool HasStartColor { get; private set; }

    public Vector3 Position { readonly get => position; set { position = value; HasPosition = true; } }
    public Vector3 Velocity { readonly get => velocity; set { velocity = value; HasVelocity = true; } }
    public float StartSize { readonly get => startSize; set { startSize = value; HasStartSize = true; } }
    public float StartLifetime { readonly get => startLifetime; set { startLifetime = value; HasStartLifetime = true; } }
    public Vector4 StartColor { readonly get => startColor; set { startColor = value; HasStartColor = true; } }
}
