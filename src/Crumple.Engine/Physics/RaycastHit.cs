using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Physics;

/// <summary>One hit of a ray or sphere cast. A plain value: it stays valid, but the collider it names may be destroyed later.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit (for a sphere cast: the touching point on the collider).</summary>
    public Vector3 Point;

    /// <summary>Surface normal at the hit, pointing back toward the caster.</summary>
    public Vector3 Normal;

    /// <summary>Distance along the cast direction from the origin (for a sphere cast: of the sphere's centre).</summary>
    public float Distance;

    /// <summary>The collider that was hit.</summary>
    public Collider Collider;

    /// <summary>The hit collider's rigid body, or null for static geometry.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    /// <summary>The transform of the hit collider's object.</summary>
    public readonly Transform? Transform => Collider?.Transform;
}
