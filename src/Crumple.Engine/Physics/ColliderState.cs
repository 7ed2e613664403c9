using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Crumple.Engine.Physics;

/// <summary>
/// The physics world's record of one enabled <see cref="Collider"/>: its id (contact pairs are keyed by it), the
/// body it moves with, the Jitter2 shapes built for it and, for static geometry, the static body holding them.
/// Made when the collider is enabled and dropped when it is disabled; only the world writes it.
/// </summary>
internal sealed class ColliderState
{
    internal ColliderState(Collider collider, int id)
    {
        this.collider = collider;
        this.id = id;
    }

    internal readonly Collider collider;
    internal readonly int id;

    /// <summary>The record of the rigid body this collider moves with; null for static geometry.</summary>
    internal BodyState? owner;

    internal readonly List<RigidBodyShape> shapes = new();

    /// <summary>The static body carrying the shapes of static geometry.</summary>
    internal JBody? staticBody;

    // The pose the static body was placed at.
    internal Vector3 staticPos;
    internal Quaternion staticRot = Quaternion.Identity;

    /// <summary>The shapes are rebuilt at the next flush.</summary>
    internal bool shapeDirty;

    /// <summary>One key for a pair of colliders, the same either way round: the lower id in the high half.</summary>
    internal static long PairKey(ColliderState a, ColliderState b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;
}
