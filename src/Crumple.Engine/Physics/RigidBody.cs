using System.Numerics;
using Crumple.Engine.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Crumple.Engine.Physics;

/// <summary>
/// A simulated body. Its colliders are those on its object and its children (down to any nearer rigid body).
/// The object's pose is what game code sees; the centre of mass is a separate, settable local point.
/// <para>Pose: the physics writes the body's pose to the transform after every step and, with
/// <see cref="Interpolate"/>, an interpolated pose once per frame before Update, so frames see smooth motion.
/// <see cref="Position"/>/<see cref="Rotation"/> always give the true physics pose. Writing the transform (or
/// <see cref="Position"/>) teleports the body at the next step; <see cref="MovePosition"/> and
/// <see cref="MoveRotation"/> move a kinematic body smoothly through the next step, pushing what is in the way.</para>
/// </summary>
public sealed partial class RigidBody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool continuous;
    private Vector3 centerOfMass;
    private bool customCenterOfMass;

    /// <summary>Smooth frame motion by interpolating between the last two physics poses (on by default).</summary>
    public bool Interpolate = true;

    // What game code asked for: a kinematic move, and the velocity a body brings when it joins the world.
    [NonSerialized] internal bool hasMove, hasMoveRot;
    [NonSerialized] internal Vector3 movePos;
    [NonSerialized] internal Quaternion moveRot = Quaternion.Identity;
    [NonSerialized] internal Vector3 pendingVelocity, pendingAngular;
    // Forces and torques added since the last step (world axes), applied just before the next solve.
    [NonSerialized] internal Vector3 pendingForce, pendingTorque, pendingAngularAcceleration;
    [NonSerialized] internal bool hasPendingForces;
    // The centre the colliders gave when the body last left the world (read while it is out).
    [NonSerialized] private Vector3 lastAutoCenter;

    /// <summary>The world's record of this body while it is simulated, else null. Only the world writes it.</summary>
    [NonSerialized] internal BodyState? state;

    /// <summary>The Jitter2 body while simulated (the record's, held here too: forces and the wheels reach it often).</summary>
    [NonSerialized] internal JBody? body;

    /// <summary>Mass in kilograms (must be positive).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(value, 1e-6f);
            if (body is not null) ApplyMass();
        }
    }

    /// <summary>Linear drag per second: velocity shrinks by 1/(1 + drag·dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set => drag = MathF.Max(0, value);
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(0, value);
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved by game code (<see cref="MovePosition"/>), ignores forces and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is not null)
            {
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                if (!value) ApplyMass();
            }
        }
    }

    /// <summary>
    /// Continuous collision detection in every step, for fast small bodies that must not pass through walls. Any
    /// body moving more than <see cref="PhysicsWorld.SweepTravel"/> per step is swept anyway.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            continuous = value;
            if (body is not null) body.EnableCcd = value;
        }
    }

    /// <summary>
    /// Centre of mass in the object's local frame. Computed from the colliders until set; setting it keeps the
    /// inertia the colliders give.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (!customCenterOfMass && body is not null) PhysicsWorld.Instance.Flush();
            return LocalCom;
        }
        set
        {
            centerOfMass = value;
            customCenterOfMass = true;
            if (body is not null) PhysicsWorld.Instance.MoveCenterOfMass(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        if (body is not null) PhysicsWorld.Instance.MarkBodyDirty(this);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (body is null) return Transform.TransformPoint(CenterOfMass);
            PhysicsWorld.Instance.Flush();
            return body.Position.ToV();
        }
    }

    internal Vector3 LocalCom => customCenterOfMass ? centerOfMass : state?.autoCenter ?? lastAutoCenter;

    /// <summary>World position of the object as the physics has it (the transform may show an interpolated pose).</summary>
    public Vector3 Position
    {
        get => state is null ? Transform.Position : state.currPos;
        set
        {
            if (state is null) { Transform.Position = value; return; }
            PhysicsWorld.Instance.Teleport(state, value, state.currRot);
        }
    }

    /// <summary>World rotation of the object as the physics has it.</summary>
    public Quaternion Rotation
    {
        get => state is null ? Transform.Rotation : state.currRot;
        set
        {
            if (state is null) { Transform.Rotation = value; return; }
            PhysicsWorld.Instance.Teleport(state, state.currPos, Quaternion.Normalize(value));
        }
    }

    /// <summary>Velocity of the centre of mass (m/s, world).</summary>
    public Vector3 Velocity
    {
        get => body is null ? pendingVelocity : body.Velocity.ToV();
        set
        {
            if (body is null) { pendingVelocity = value; return; }
            if (body.MotionType == MotionType.Dynamic) body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity (rad/s, world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? pendingAngular : body.AngularVelocity.ToV();
        set
        {
            if (body is null) { pendingAngular = value; return; }
            if (body.MotionType == MotionType.Dynamic) body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Kinetic energy of the body's motion, linear and rotational (J); 0 for kinematic bodies.</summary>
    public float KineticEnergy
    {
        get
        {
            var s = state;
            if (s is null || isKinematic) return 0.5f * mass * pendingVelocity.LengthSquared();
            var v = s.body.Velocity.ToV();
            var w = s.body.AngularVelocity.ToV();
            // ½ωᵀIω with the body-frame inertia the mass was set from.
            var local = Vector3.Transform(w, Quaternion.Inverse(s.body.Orientation.ToQ()));
            var inertia = JSymmetricMatrix.Multiply(s.unitInertia, mass / s.unitMass);
            var momentum = JVector.Transform(local.ToJ(), inertia).ToV();
            return 0.5f * mass * v.LengthSquared() + 0.5f * Vector3.Dot(local, momentum);
        }
    }

    /// <summary>True while the body takes part in the simulation (enabled on an active object in a scene).</summary>
    public bool IsSimulated => state is not null;

    /// <summary>Moves a kinematic body to <paramref name="position"/> over the next step (a dynamic body is teleported).</summary>
    public void MovePosition(Vector3 position)
    {
        if (body is null || !isKinematic) { Position = position; return; }
        hasMove = true;
        movePos = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> over the next step (a dynamic body is teleported).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (body is null || !isKinematic) { Rotation = rotation; return; }
        hasMoveRot = true;
        moveRot = Quaternion.Normalize(rotation);
    }

    public override void OnEnable() => PhysicsWorld.Instance.AddBody(this);

    public override void OnDisable() => PhysicsWorld.Instance.RemoveBody(this);

    internal void ApplyMass()
    {
        var s = state;
        if (s is null || isKinematic) return;
        var inertia = JSymmetricMatrix.Multiply(s.unitInertia, mass / s.unitMass);
        s.body.SetMassInertia(inertia, mass, false);
    }

    /// <summary>The world hands back what the body takes with it when it leaves (it starts from there on rejoining).</summary>
    internal void LeftWorld(Vector3 velocity, Vector3 angularVelocity, Vector3 colliderCenter)
    {
        pendingVelocity = velocity;
        pendingAngular = angularVelocity;
        lastAutoCenter = colliderCenter;
        ClearPendingForces();
    }
}
