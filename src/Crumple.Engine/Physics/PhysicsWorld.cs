using System.Numerics;
using Crumple.Engine.Hosting;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crumple.Engine.Physics;

/// <summary>
/// The engine's physics: owns the Jitter2 world, keeps it in step with the scene's rigid bodies, colliders,
/// wheel colliders and joints, and reports contacts. Each fixed step (after every FixedUpdate): bodies moved by
/// game code are teleported, kinematic moves and drag are applied, wheel colliders add their forces, the world
/// steps (single-threaded, so the same inputs give the same state), poses go back to the transforms, then contact,
/// trigger and joint-break reports are sent to the components. Once per frame, interpolating bodies get a pose
/// between their last two physics poses. Use <see cref="PhysicsQuery"/> for casts and settings.
/// <para>The world keeps one record per simulated body, enabled collider and joint (<see cref="BodyState"/>,
/// <see cref="ColliderState"/>, <see cref="JointState"/>); the components hold a reference to theirs and read it.
/// Only the world's code writes a record (the force application the step runs on each body, kept beside
/// <see cref="RigidBody.AddForce"/>, among it). Its parts: <see cref="ContactTracker"/> (contacts, triggers and their reports), <see cref="CollisionFilter"/>
/// (the layer matrix and pairs kept apart), <see cref="WorldCasts"/> (ray and sphere casts),
/// <see cref="WheelStepper"/> (the wheel colliders' step) and <see cref="JointTracker"/> (building and breaking
/// joints).</para>
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private static PhysicsWorld? instance;

    private World world = null!;
    private readonly List<BodyState> bodies = new();
    private readonly List<ColliderState> colliders = new();
    private readonly List<ColliderState> staticColliders = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<Vector3> triVerts = new();
    private readonly List<int> triIndices = new();
    // Bodies with forces to hand out over this step's solver sub-steps.
    private readonly List<BodyState> forcedBodies = new();
    private bool topologyDirty;
    private bool anyDirty;
    private int nextColliderId = 1;
    private int stepIndex;
    private long bodySeq;
    private static readonly Comparison<BodyState> ByDepth = CompareDepth;

    public PhysicsWorld()
    {
        Filter = new CollisionFilter();
        Contacts = new ContactTracker(this, shapeOwners);
        Casts = new WorldCasts(this);
        Wheels = new WheelStepper(this);
        Joints = new JointTracker(this);
        CreateWorld();
    }

    /// <summary>The process-wide physics system.</summary>
    public static PhysicsWorld Instance => instance ??= EngineSystems.Get<PhysicsWorld>();

    /// <summary>Runs before other systems so particles and audio see this step's poses.</summary>
    public override int Order => -100;

    /// <summary>Gravity, m/s² (default 9.81 down).</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Solver sub-steps per fixed step (4 keeps stacks and joints firm at 0.02 s).</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Number of physics steps run since the last reset.</summary>
    public int StepIndex => stepIndex;

    internal World JitterWorld => world;

    internal CollisionFilter Filter { get; }

    internal ContactTracker Contacts { get; }

    internal WorldCasts Casts { get; }

    internal WheelStepper Wheels { get; }

    internal JointTracker Joints { get; }

    /// <summary>The records of the simulated bodies, parents before children.</summary>
    internal List<BodyState> Bodies => bodies;

    /// <summary>The enabled wheel colliders.</summary>
    internal List<WheelCollider> WheelColliders => wheels;

    private void CreateWorld()
    {
        world = new World
        {
            // Deactivation stays allowed: with it off Jitter2 revisits every static shape each step (a terrain's
            // thousands of triangles cost a millisecond). Dynamic bodies are kept awake one by one instead.
            AllowDeactivation = true,
            SubstepCount = 4,
            Gravity = new JVector(0, -9.81f, 0),
            NarrowPhaseFilter = Contacts,
            BroadPhaseFilter = Filter,
        };
        world.PreSubStep += OnPreSubStep;
        world.PostSubStep += Contacts.OnPostSubStep;
    }

    public override void Reset()
    {
        foreach (var b in bodies) { b.rigidBody.state = null; b.rigidBody.body = null; b.rigidBody.ClearPendingForces(); }
        foreach (var c in colliders) c.collider.state = null;
        foreach (var w in wheels) { w.inWorld = false; w.body = null; }
        Joints.Reset();
        bodies.Clear();
        colliders.Clear();
        staticColliders.Clear();
        wheels.Clear();
        shapeOwners.Clear();
        Contacts.Clear();
        Filter.Reset();
        world.Dispose();
        CreateWorld();
        stepIndex = 0;
        topologyDirty = anyDirty = false;
    }

    // ---- registration ----

    internal void AddBody(RigidBody rb)
    {
        if (rb.state is not null) return;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.Damping = (0, 0);
        b.Friction = 0.6f;
        // Never asleep: sleeping bodies stop reporting stays and trigger overlaps.
        b.DeactivationTime = TimeSpan.MaxValue;
        b.AffectedByGravity = rb.UseGravity;
        b.EnableCcd = rb.ContinuousCollision;
        Contacts.Watch(b);
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        b.Position = pos.ToJ();
        b.Orientation = rot.ToJ();
        if (rb.IsKinematic) b.MotionType = MotionType.Kinematic;
        var s = new BodyState(rb, b, ++bodySeq)
        {
            prevPos = pos,
            currPos = pos,
            prevRot = rot,
            currRot = rot,
            writtenPos = pos,
            writtenRot = rot,
        };
        rb.state = s;
        rb.body = b;
        rb.hasMove = rb.hasMoveRot = false;
        rb.ApplyMass();
        if (!rb.IsKinematic)
        {
            b.Velocity = rb.pendingVelocity.ToJ();
            b.AngularVelocity = rb.pendingAngular.ToJ();
        }
        bodies.Add(s);
        topologyDirty = anyDirty = true;
    }

    internal void RemoveBody(RigidBody rb)
    {
        var s = rb.state;
        if (s is null) return;
        var b = s.body;
        var velocity = b.Velocity.ToV();
        var angular = b.AngularVelocity.ToV();
        foreach (var c in s.colliders)
        {
            UnregisterShapes(c.state!);
            c.state!.owner = null;
        }
        s.colliders.Clear();
        foreach (var w in s.wheels) w.body = null;
        s.wheels.Clear();
        Joints.DetachUsing(rb);
        Contacts.DropContactsOf(b);
        world.Remove(b);
        rb.state = null;
        rb.body = null;
        rb.LeftWorld(velocity, angular, s.autoCenter);
        bodies.Remove(s);
        topologyDirty = anyDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.state is not null) return;
        var s = new ColliderState(c, nextColliderId++);
        c.state = s;
        colliders.Add(s);
        topologyDirty = anyDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        var s = c.state;
        if (s is null) return;
        UnregisterShapes(s);
        if (s.owner is not null)
        {
            s.owner.colliders.Remove(c);
            s.owner.shapesDirty = true;
            s.owner = null;
        }
        colliders.Remove(s);
        staticColliders.Remove(s);
        Contacts.DropContactsOf(c);
        Filter.ForgetIgnoredPairs(s);
        c.state = null;
        anyDirty = true;
    }

    internal void AddWheel(WheelCollider w)
    {
        if (w.inWorld) return;
        w.inWorld = true;
        wheels.Add(w);
        topologyDirty = anyDirty = true;
    }

    internal void RemoveWheel(WheelCollider w)
    {
        if (!w.inWorld) return;
        w.inWorld = false;
        w.body?.state?.wheels.Remove(w);
        w.body = null;
        wheels.Remove(w);
    }

    internal void MarkColliderDirty(ColliderState c)
    {
        c.shapeDirty = true;
        anyDirty = true;
    }

    internal void MarkBodyDirty(RigidBody rb)
    {
        if (rb.state is null) return;
        rb.state.shapesDirty = true;
        anyDirty = true;
    }
}
