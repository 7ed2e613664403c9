using System.Numerics;
using Crumple.Engine.Scenes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Crumple.Engine.Physics;

/// <summary>
/// The physics world's record of one simulated <see cref="RigidBody"/>: its Jitter2 body, the colliders and wheels
/// it carries, the mass properties its colliders give, its poses after the last two steps and a step's bookkeeping.
/// Made when the body joins the world and dropped when it leaves. The world's parts write it; the component only
/// reads it (its own fields hold what game code set and asked for).
/// </summary>
internal sealed class BodyState
{
    internal BodyState(RigidBody rigidBody, JBody body, long seq)
    {
        this.rigidBody = rigidBody;
        this.body = body;
        this.seq = seq;
        transform = rigidBody.Transform;
    }

    internal readonly RigidBody rigidBody;

    /// <summary>The body's transform (held here: the step reads it for every body, several times).</summary>
    internal readonly Transform transform;
    internal readonly JBody body;
    internal readonly List<Collider> colliders = new();
    internal readonly List<WheelCollider> wheels = new();

    /// <summary>Order of joining the world; breaks ties between bodies at the same depth.</summary>
    internal readonly long seq;

    /// <summary>Parents in the scene above the body: bodies are stepped parents first.</summary>
    internal int depth;

    internal bool shapesDirty = true;

    // Mass properties of the colliders: centre, and inertia for a mass of unitMass about that centre.
    internal Vector3 autoCenter;
    internal JSymmetricMatrix unitInertia = JSymmetricMatrix.Identity;
    internal float unitMass = 1f;

    /// <summary>
    /// The centre of mass the shapes are placed around (object frame): the component's centre of mass as of the
    /// last flush, which the step reads instead of asking the component.
    /// </summary>
    internal Vector3 appliedCom;

    // Object pose after the last two steps (interpolation) and the pose last written to the transform.
    internal Vector3 prevPos, currPos;
    internal Quaternion prevRot = Quaternion.Identity, currRot = Quaternion.Identity;
    internal Vector3 writtenPos;
    internal Quaternion writtenRot = Quaternion.Identity;

    // Game code wrote the transform since the world last did: the next step teleports there.
    internal bool teleported;
    internal Vector3 teleportPos;
    internal Quaternion teleportRot = Quaternion.Identity;

    internal int groundedWheels;

    // Velocities as this step began, before swept contacts change them: what impact reports read.
    internal JVector stepStartVelocity, stepStartAngular;

    // This step's forces as velocity changes per solver sub-step (force application, see RigidBody.Forces).
    internal Vector3 substepVelocityChange, substepAngularChange;

    /// <summary>True until the body's first step: Jitter2 does not integrate a body in the step it joins.</summary>
    internal bool firstStep = true;

    internal Transform Transform => transform;

    internal float Mass => rigidBody.Mass;
}
