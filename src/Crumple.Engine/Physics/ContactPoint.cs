using System.Numerics;

namespace Crumple.Engine.Physics;

/// <summary>One contact of a <see cref="Collision"/>.</summary>
public struct ContactPoint
{
    /// <summary>World point of the contact.</summary>
    public Vector3 Point;

    /// <summary>Contact normal, pointing from the other body into the body receiving the report.</summary>
    public Vector3 Normal;

    /// <summary>Signed distance between the surfaces along the normal (negative while they overlap).</summary>
    public float Separation;

    /// <summary>The collider of the receiving body that touches.</summary>
    public Collider ThisCollider;

    /// <summary>The other collider.</summary>
    public Collider OtherCollider;
}
