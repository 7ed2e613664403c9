using System.Numerics;
using Crumple.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Crumple.Engine.Physics;

/// <summary>
/// Base of joints between this object's <see cref="RigidBody"/> and <see cref="ConnectedBody"/> (null: the world).
/// The joint is built at the next physics step from the poses of the moment <see cref="ConnectedBody"/> was set
/// (or the component was enabled): that pose is the joint's zero. A joint whose force (or torque) over a step
/// exceeds <see cref="BreakForce"/> (<see cref="BreakTorque"/>) is removed, the component is destroyed and the
/// object's components get OnJointBreak(force) after the step.
/// </summary>
public abstract class Joint : Component
{
    private RigidBody? connectedBody;

    /// <summary>Joint point in this object's local frame.</summary>
    public Vector3 Anchor;

    /// <summary>Joint point in the connected body's local frame (world space with no connected body). Ignored while <see cref="AutoConfigureConnectedAnchor"/>.</summary>
    public Vector3 ConnectedAnchor;

    /// <summary>Derive <see cref="ConnectedAnchor"/> from <see cref="Anchor"/> when the joint is built.</summary>
    public bool AutoConfigureConnectedAnchor = true;

    /// <summary>Force (N) that breaks the joint; infinity never breaks.</summary>
    public float BreakForce = float.PositiveInfinity;

    /// <summary>Torque (N·m) that breaks the joint; infinity never breaks.</summary>
    public float BreakTorque = float.PositiveInfinity;

    /// <summary>Let the two joined bodies collide with each other (off by default).</summary>
    public bool EnableCollision;

    [NonSerialized] private Quaternion referenceRelative = Quaternion.Identity;
    [NonSerialized] private bool referenceSet;

    /// <summary>The world's record of this joint while it is enabled, else null. Only the world writes it.</summary>
    [NonSerialized] internal JointState? state;

    /// <summary>True while the joint's constraints exist.</summary>
    internal bool IsBuilt => state?.built == true;

    /// <summary>The joined Jitter2 bodies while built.</summary>
    internal JBody? Body1 => state?.body1;

    internal JBody? Body2 => state?.body2;

    /// <summary>This object's rigid body, as found when the joint was built.</summary>
    internal RigidBody? OwnBody => state?.ownBody;

    /// <summary>The other body, or null to fix this body to the world. Setting it records the current relative pose as the joint's zero.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            CaptureReference();
            Rebuild();
        }
    }

    /// <summary>Force the joint applied over the last step (N, world).</summary>
    public Vector3 CurrentForce => state?.currentForce ?? Vector3.Zero;

    /// <summary>Torque the joint applied over the last step (N·m, world).</summary>
    public Vector3 CurrentTorque => state?.currentTorque ?? Vector3.Zero;

    /// <summary>The recorded zero pose: this object's rotation relative to the connected body's (or the world's).</summary>
    internal Quaternion ReferenceRelative => referenceRelative;

    /// <summary>Rebuilds the joint at the next step (after changing its set-up fields).</summary>
    public void Rebuild()
    {
        if (state is { built: true }) PhysicsWorld.Instance.Joints.Detach(state);
    }

    public override void OnEnable()
    {
        if (!referenceSet) CaptureReference();
        PhysicsWorld.Instance.Joints.Add(this);
    }

    public override void OnDisable() => PhysicsWorld.Instance.Joints.Remove(this);

    private void CaptureReference()
    {
        if (SceneObject is null) return;
        var q1 = Transform.Rotation;
        var q2 = connectedBody is not null ? connectedBody.Transform.Rotation : Quaternion.Identity;
        referenceRelative = Quaternion.Normalize(Quaternion.Inverse(q2) * q1);
        referenceSet = true;
    }

    internal bool Uses(RigidBody rb) => OwnBody == rb || connectedBody == rb;

    /// <summary>World anchor on this body with it turned to <paramref name="rot"/> about its object's origin.</summary>
    internal Vector3 AnchorWorld(Quaternion rot) => Transform.Position + Vector3.Transform(Anchor * Transform.LossyScale, rot);

    internal Vector3 ConnectedAnchorWorld()
    {
        var local = state?.connectedAnchorLocal ?? default;
        return connectedBody is not null ? connectedBody.Transform.TransformPoint(local) : local;
    }

    /// <summary>Creates the Jitter constraints with body 1 at rotation <paramref name="rot1"/>.</summary>
    internal abstract void Build(Jitter2.World world, Quaternion rot1);

    internal abstract void RemoveConstraints();

    internal virtual void OnPreStep(float dt) { }

    /// <summary>Linear and angular impulse of the last sub-step (N·s and N·m·s).</summary>
    internal abstract void GetImpulses(out Vector3 linear, out Vector3 angular);

    internal static bool Valid(Jitter2.Dynamics.Constraints.Constraint? c) => c is not null && c.IsValid;
}
