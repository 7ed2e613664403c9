using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Physics;

/// <summary>
/// A contact report between a collider of this body and another collider, as seen from this body. The physics
/// reuses instances: a report is valid during the hook call and until the next physics step; copy what you keep.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] contacts = new ContactPoint[Collision.MaxContacts];

    /// <summary>At most this many contacts are reported per pair.</summary>
    public const int MaxContacts = 8;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This body's collider in the pair.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, or null for static geometry.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>Number of valid entries in <see cref="Contacts"/> (0 in an exit report).</summary>
    public int ContactCount { get; internal set; }

    /// <summary>The contacts; only the first <see cref="ContactCount"/> are valid.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    /// <summary>
    /// Velocity of the other body relative to this one at the contact, taken before the step resolved it: for a
    /// car driving into a wall it points into the car.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse the other body applied to this one over the last step (N·s; normal and friction).</summary>
    public Vector3 Impulse { get; internal set; }
}
