using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Crumple.Engine.Physics;

/// <summary>
/// The physics world's record of one enabled <see cref="Joint"/>: whether its constraints are built, the Jitter2
/// bodies they join, where the connected anchor sits, and what the joint carried over the last step. Made when the
/// joint is enabled and dropped when it is disabled; only the world writes it.
/// </summary>
internal sealed class JointState
{
    internal JointState(Joint joint) => this.joint = joint;

    internal readonly Joint joint;

    internal bool built;
    internal bool broken;
    internal JBody? body1, body2;
    internal RigidBody? ownBody;

    /// <summary>The joined bodies are kept from colliding while built.</summary>
    internal bool ignoring;

    /// <summary>The connected anchor in the connected body's frame (world space with none).</summary>
    internal Vector3 connectedAnchorLocal;

    internal Vector3 currentForce, currentTorque;
}
