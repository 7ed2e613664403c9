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

    [NonSerialized] internal bool built;
    [NonSerialized] internal bool broken;
    [NonSerialized] internal JBody? body1, body2;
    [NonSerialized] internal RigidBody? ownBody;
    [NonSerialized] internal bool ignoring;
    [NonSerialized] internal Quaternion referenceRelative = Quaternion.Identity;
    [NonSerialized] internal bool referenceSet;
    [NonSerialized] internal Vector3 connectedAnchorLocal;
    [NonSerialized] private Vector3 currentForce, currentTorque;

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
    public Vector3 CurrentForce => currentForce;

    /// <summary>Torque the joint applied over the last step (N·m, world).</summary>
    public Vector3 CurrentTorque => currentTorque;

    /// <summary>Rebuilds the joint at the next step (after changing its set-up fields).</summary>
    public void Rebuild()
    {
        if (built) Detach();
    }

    public override void OnEnable()
    {
        if (!referenceSet) CaptureReference();
        PhysicsWorld.Instance.AddJoint(this);
    }

    public override void OnDisable()
    {
        Detach();
        PhysicsWorld.Instance.RemoveJoint(this);
    }

    private void CaptureReference()
    {
        if (SceneObject is null) return;
        var q1 = Transform.Rotation;
        var q2 = connectedBody is not null ? connectedBody.Transform.Rotation : Quaternion.Identity;
        referenceRelative = Quaternion.Normalize(Quaternion.Inverse(q2) * q1);
        referenceSet = true;
    }

    internal bool Uses(RigidBody rb) => ownBody == rb || connectedBody == rb;

    internal void PreStep(float dt)
    {
        if (broken || !IsActiveAndEnabled) return;
        if (!built) TryBuild();
        if (built) OnPreStep(dt);
    }

    private void TryBuild()
    {
        ownBody = GetComponent<RigidBody>();
        if (ownBody?.body is null) return;
        var world = PhysicsWorld.Instance;
        if (connectedBody is not null && connectedBody.body is null) return;
        body1 = ownBody.body;
        body2 = connectedBody?.body ?? world.JitterWorld.NullBody;
        if (AutoConfigureConnectedAnchor || connectedBody is null)
        {
            var a = Transform.TransformPoint(Anchor);
            connectedAnchorLocal = connectedBody is not null ? connectedBody.Transform.InverseTransformPoint(a) : a;
        }
        else connectedAnchorLocal = ConnectedAnchor;

        // Build at the recorded zero pose: turn body 1 there for the moment (data write keeps contacts).
        ref var d1 = ref body1.Data;
        var savedOrientation = d1.Orientation;
        var q2 = connectedBody is not null ? connectedBody.Transform.Rotation : Quaternion.Identity;
        d1.Orientation = Quaternion.Normalize(q2 * referenceRelative).ToJ();
        Build(world.JitterWorld, Quaternion.Normalize(q2 * referenceRelative));
        d1.Orientation = savedOrientation;
        built = true;
        if (!EnableCollision && body2 != world.JitterWorld.NullBody)
        {
            world.IgnoreBodyPair(body1, body2, true);
            ignoring = true;
        }
    }

    /// <summary>World anchor on this body with it turned to <paramref name="rot"/> about its object's origin.</summary>
    internal Vector3 AnchorWorld(Quaternion rot) => Transform.Position + Vector3.Transform(Anchor * Transform.LossyScale, rot);

    internal Vector3 ConnectedAnchorWorld() =>
        connectedBody is not null ? connectedBody.Transform.TransformPoint(connectedAnchorLocal) : connectedAnchorLocal;

    /// <summary>Creates the Jitter constraints with body 1 at rotation <paramref name="rot1"/>.</summary>
    internal abstract void Build(Jitter2.World world, Quaternion rot1);

    internal abstract void RemoveConstraints();

    internal virtual void OnPreStep(float dt) { }

    /// <summary>Linear and angular impulse of the last sub-step (N·s and N·m·s).</summary>
    internal abstract void GetImpulses(out Vector3 linear, out Vector3 angular);

    internal void Detach()
    {
        if (!built) return;
        RemoveConstraints();
        if (ignoring && body1 is not null && body2 is not null) PhysicsWorld.Instance.IgnoreBodyPair(body1, body2, false);
        ignoring = false;
        built = false;
        body1 = body2 = null;
    }

    /// <summary>True when the joint broke this step.</summary>
    internal bool CheckBreak(float subDt, out float force)
    {
        force = 0;
        if (!built || broken) return false;
        GetImpulses(out var lin, out var ang);
        currentForce = lin / subDt;
        currentTorque = ang / subDt;
        float f = currentForce.Length(), t = currentTorque.Length();
        if (f > BreakForce || t > BreakTorque)
        {
            force = f > BreakForce ? f : t;
            broken = true;
            Detach();
            return true;
        }
        return false;
    }

    internal static bool Valid(Jitter2.Dynamics.Constraints.Constraint? c) => c is not null && c.IsValid;
}
