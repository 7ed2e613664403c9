using System.Numerics;

namespace Crumple.Content.Tracks;

/// <summary>A starting place on the grid: where the car stands and which way it faces.</summary>
public readonly record struct GridSlot(Vector3 Position, Vector3 Forward)
{
    public float Yaw => MathF.Atan2(Forward.X, Forward.Z) * 180f / MathF.PI;
}
