using System.Numerics;

namespace Crumple.Engine.Mathematics;

/// <summary>A half-line from Origin along a unit Direction.</summary>
public struct Ray
{
    public Vector3 Origin;
    public Vector3 Direction;

    /// <summary>Makes a ray; <paramref name="direction"/> is normalised (a zero direction stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Vectors.SafeNormalize(direction);
    }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override readonly string ToString() => $"Origin {Origin}, Direction {Direction}";
}
