using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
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
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private static PhysicsWorld? instance;

    private World world = null!;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> staticColliders = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly List<Joint> joints = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<Vector3> triVerts = new();
    private readonly List<int> triIndices = new();
    private bool topologyDirty;
    private bool anyDirty;
    private int nextColliderId = 1;
    private int stepIndex;
    private long bodySeq;
    private readonly Action<Arbiter> beginCollide;
    private readonly Action<Arbiter> endCollide;
    private static readonly Comparison<RigidBody> ByDepth = CompareDepth;

    public PhysicsWorld()
    {
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
        castPre = CastPre;
        castPost = CastPost;
        castAllPost = CastAllPost;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
        sweepAllPost = SweepAllPost;
        for (int i = 0; i < 32; i++) layerMasks[i] = ~0u;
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

    private void CreateWorld()
    {
        world = new World
        {
            // Deactivation stays allowed: with it off Jitter2 revisits every static shape each step (a terrain's
            // thousands of triangles cost a millisecond). Dynamic bodies are kept awake one by one instead.
            AllowDeactivation = true,
            SubstepCount = 4,
            Gravity = new JVector(0, -9.81f, 0),
            NarrowPhaseFilter = new NarrowFilter(this),
            BroadPhaseFilter = new BroadFilter(this),
        };
        world.PreSubStep += OnPreSubStep;
        world.PostSubStep += OnPostSubStep;
        world.ConstraintRemoved += OnConstraintRemoved;
    }

    public override void Reset()
    {
        foreach (var b in bodies) { b.body = null; b.colliders.Clear(); b.wheels.Clear(); b.index = -1; b.ClearPendingForces(); }
        foreach (var c in colliders) { c.inWorld = false; c.owner = null; c.staticBody = null; c.shapes.Clear(); }
        foreach (var w in wheels) w.inWorld = false;
        foreach (var j in joints) j.Detach();
        bodies.Clear();
        colliders.Clear();
        staticColliders.Clear();
        wheels.Clear();
        joints.Clear();
        shapeOwners.Clear();
        ClearContacts();
        ignoredBodyPairs.Clear();
        ignoredColliderPairs.Clear();
        for (int i = 0; i < 32; i++) layerMasks[i] = ~0u;
        world.Dispose();
        CreateWorld();
        stepIndex = 0;
        topologyDirty = anyDirty = false;
    }

    // ---- registration ----

    internal void AddBody(RigidBody rb)
    {
        if (rb.body is not null) return;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.Damping = (0, 0);
        b.Friction = 0.6f;
        // Never asleep: sleeping bodies stop reporting stays and trigger overlaps.
        b.DeactivationTime = TimeSpan.MaxValue;
        b.AffectedByGravity = rb.UseGravity;
        b.EnableCcd = rb.ContinuousCollision;
        b.BeginCollide += beginCollide;
        b.EndCollide += endCollide;
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        b.Position = pos.ToJ();
        b.Orientation = rot.ToJ();
        if (rb.IsKinematic) b.MotionType = MotionType.Kinematic;
        rb.body = b;
        rb.prevPos = rb.currPos = pos;
        rb.prevRot = rb.currRot = rot;
        rb.hasMove = rb.hasMoveRot = false;
        rb.shapesDirty = true;
        rb.ApplyMass();
        if (!rb.IsKinematic)
        {
            b.Velocity = rb.pendingVelocity.ToJ();
            b.AngularVelocity = rb.pendingAngular.ToJ();
        }
        rb.seq = ++bodySeq;
        rb.firstStep = true;
        rb.writtenPos = pos;
        rb.writtenRot = rot;
        bodies.Add(rb);
        topologyDirty = anyDirty = true;
    }

    internal void RemoveBody(RigidBody rb)
    {
        var b = rb.body;
        if (b is null) return;
        rb.pendingVelocity = b.Velocity.ToV();
        rb.pendingAngular = b.AngularVelocity.ToV();
        foreach (var c in rb.colliders)
        {
            UnregisterShapes(c);
            c.owner = null;
        }
        rb.colliders.Clear();
        foreach (var w in rb.wheels) w.body = null;
        rb.wheels.Clear();
        for (int i = joints.Count - 1; i >= 0; i--)
            if (joints[i].Uses(rb)) joints[i].Detach();
        DropContactsOf(b);
        world.Remove(b);
        rb.body = null;
        rb.ClearPendingForces();
        bodies.Remove(rb);
        topologyDirty = anyDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.inWorld) return;
        c.inWorld = true;
        c.id = nextColliderId++;
        colliders.Add(c);
        topologyDirty = anyDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.inWorld) return;
        c.inWorld = false;
        UnregisterShapes(c);
        if (c.owner is not null)
        {
            c.owner.colliders.Remove(c);
            c.owner.shapesDirty = true;
            c.owner = null;
        }
        colliders.Remove(c);
        staticColliders.Remove(c);
        DropContactsOf(c);
        ForgetIgnoredPairs(c);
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
        w.body?.wheels.Remove(w);
        w.body = null;
        wheels.Remove(w);
    }

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void RemoveJoint(Joint j) => joints.Remove(j);

    internal void MarkColliderDirty(Collider c)
    {
        c.shapeDirtyFlag = true;
        anyDirty = true;
    }

    internal void MarkBodyDirty(RigidBody rb)
    {
        rb.shapesDirty = true;
        anyDirty = true;
    }

    internal void MarkTopologyDirty() => topologyDirty = anyDirty = true;

    /// <summary>Brings shapes and owners up to date with the scene (done before each step and each query).</summary>
    internal void Flush()
    {
        if (!anyDirty) return;
        anyDirty = false;
        if (topologyDirty)
        {
            topologyDirty = false;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                var desired = FindOwner(c.Transform);
                if (desired == c.owner && (desired is not null || c.staticBody is not null)) continue;
                UnregisterShapes(c);
                if (c.owner is not null)
                {
                    c.owner.colliders.Remove(c);
                    c.owner.shapesDirty = true;
                }
                staticColliders.Remove(c);
                c.owner = desired;
                if (desired is not null) desired.colliders.Add(c);
                c.shapeDirtyFlag = true;
            }
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                var desired = FindOwner(w.Transform);
                if (desired == w.body) continue;
                w.body?.wheels.Remove(w);
                w.body = desired;
                desired?.wheels.Add(w);
            }
            for (int i = 0; i < bodies.Count; i++) bodies[i].depth = Depth(bodies[i].Transform);
            bodies.Sort(ByDepth);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.shapeDirtyFlag) continue;
            c.shapeDirtyFlag = false;
            if (c.owner is not null) c.owner.shapesDirty = true;
            else BuildStatic(c);
        }
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].shapesDirty) RebuildBody(bodies[i]);
    }

    private static int CompareDepth(RigidBody a, RigidBody b)
    {
        int d = a.depth.CompareTo(b.depth);
        return d != 0 ? d : a.seq.CompareTo(b.seq);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static RigidBody? FindOwner(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var cs = p.SceneObject.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is RigidBody rb && rb.body is not null) return rb;
        }
        return null;
    }

    private void UnregisterShapes(Collider c)
    {
        if (c.shapes.Count == 0 && c.staticBody is null) return;
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        if (c.staticBody is not null)
        {
            DropContactsOf(c.staticBody);
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
        else if (c.owner?.body is { } b)
        {
            foreach (var s in c.shapes) b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.owner.shapesDirty = true;
            anyDirty = true;
        }
        c.shapes.Clear();
        DropContactsOf(c);
    }

    private void BuildStatic(Collider c)
    {
        UnregisterShapes(c);
        if (!staticColliders.Contains(c)) staticColliders.Add(c);
        var t = c.Transform;
        var scale = t.LossyScale;
        var pos = t.Position;
        var rot = t.Rotation;
        c.staticPos = pos;
        c.staticRot = rot;
        triVerts.Clear();
        triIndices.Clear();
        if (c.TryGetTriangles(scale, triVerts, triIndices))
        {
            var soup = new JTriangle[triIndices.Count / 3];
            for (int i = 0; i < soup.Length; i++)
                soup[i] = new JTriangle(triVerts[triIndices[3 * i]].ToJ(), triVerts[triIndices[3 * i + 1]].ToJ(), triVerts[triIndices[3 * i + 2]].ToJ());
            var mesh = new TriangleMesh(soup, true);
            int n = mesh.Indices.Length;
            for (int i = 0; i < n; i++) c.shapes.Add(new ColliderTriangle(c, mesh, i));
        }
        else
        {
            var s = c.CreateConvexShape(scale, out var off, out var r);
            if (s is not null) c.shapes.Add(new ColliderShape(c, s, off, r));
        }
        if (c.shapes.Count == 0) return;
        var b = world.CreateRigidBody();
        b.BeginCollide += beginCollide;
        b.EndCollide += endCollide;
        b.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        b.Position = pos.ToJ();
        b.Orientation = rot.ToJ();
        c.staticBody = b;
        foreach (var s in c.shapes) shapeOwners[s.ShapeId] = c;
    }

    private void RebuildBody(RigidBody rb)
    {
        rb.shapesDirty = false;
        var b = rb.body;
        if (b is null) return;
        foreach (var c in rb.colliders)
        {
            foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
            DropContactsOf(c);
            c.shapes.Clear();
        }
        DropContactsOf(b);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = rb.Transform;
        var objPos = t.Position;
        var objRot = t.Rotation;
        var invRot = Quaternion.Inverse(objRot);
        float totalMass = 0;
        var weighted = Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        foreach (var c in rb.colliders)
        {
            var ct = c.Transform;
            var s = c.CreateConvexShape(ct.LossyScale, out var off, out var r);
            if (s is null) continue;
            var relPos = Vector3.Transform(ct.Position - objPos, invRot);
            var relRot = Quaternion.Normalize(invRot * ct.Rotation);
            var p = relPos + Vector3.Transform(off, relRot);
            var shape = new ColliderShape(c, s, p, Quaternion.Normalize(relRot * r));
            c.shapes.Add(shape);
            if (c.IsTrigger) continue;
            shape.CalculateMassInertia(out var I, out var com, out var m);
            if (!(m > 0) || !float.IsFinite(m)) continue;
            totalMass += m;
            weighted += com.ToV() * m;
            inertia = JSymmetricMatrix.Add(inertia, I);
        }
        if (totalMass > 0)
        {
            var center = weighted / totalMass;
            rb.autoCenter = center;
            // Inertia about the collider-derived centre (parallel-axis shift from the object's origin).
            var c3 = center;
            float cc = c3.LengthSquared();
            var shift = new JSymmetricMatrix(
                totalMass * (cc - c3.X * c3.X), -totalMass * c3.X * c3.Y, -totalMass * c3.X * c3.Z,
                totalMass * (cc - c3.Y * c3.Y), -totalMass * c3.Y * c3.Z,
                totalMass * (cc - c3.Z * c3.Z));
            rb.unitInertia = JSymmetricMatrix.Subtract(inertia, shift);
            rb.unitMass = totalMass;
        }
        else
        {
            rb.autoCenter = Vector3.Zero;
            rb.unitInertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f);
            rb.unitMass = 1;
        }
        var comLocal = rb.LocalCom;
        rb.appliedCom = comLocal;
        foreach (var c in rb.colliders)
        {
            foreach (var s in c.shapes)
            {
                var cs = (ColliderShape)s;
                cs.Translation = (cs.ObjectOffset - comLocal).ToJ();
                shapeOwners[s.ShapeId] = c;
            }
            if (c.shapes.Count > 0) b.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        }
        b.Position = (objPos + Vector3.Transform(comLocal, objRot)).ToJ();
        b.Orientation = objRot.ToJ();
        rb.ApplyMass();
    }

    /// <summary>Moves the centre of mass in place: shapes shift, the body keeps its pose, velocity and contacts.</summary>
    internal void MoveCenterOfMass(RigidBody rb)
    {
        Flush();
        var b = rb.body;
        if (b is null) return;
        var com = rb.LocalCom;
        var delta = com - rb.appliedCom;
        if (delta.LengthSquared() < 1e-14f) return;
        rb.appliedCom = com;
        foreach (var c in rb.colliders)
            foreach (var s in c.shapes)
                if (s is ColliderShape cs) cs.Translation = (cs.ObjectOffset - com).ToJ();
        ref var d = ref b.Data;
        var worldDelta = Vector3.Transform(delta, rb.currRot);
        // Writing the data directly keeps the contacts (the Position setter would drop them).
        d.Position = (d.Position.ToV() + worldDelta).ToJ();
        d.Velocity = (d.Velocity.ToV() + Vector3.Cross(d.AngularVelocity.ToV(), worldDelta)).ToJ();
    }

    internal void Teleport(RigidBody rb, Vector3 pos, Quaternion rot)
    {
        var b = rb.body;
        if (b is null) return;
        Flush();
        b.Position = (pos + Vector3.Transform(rb.LocalCom, rot)).ToJ();
        b.Orientation = rot.ToJ();
        rb.prevPos = rb.currPos = pos;
        rb.prevRot = rb.currRot = rot;
        rb.Transform.SetPositionAndRotation(pos, rot);
        rb.writtenPos = rb.Transform.Position;
        rb.writtenRot = rb.Transform.Rotation;
    }

    private sealed class NarrowFilter(PhysicsWorld owner) : Jitter2.Collision.INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                owner.RecordTrigger(ca, cb);
                return false;
            }
            return true;
        }
    }

    private sealed class BroadFilter(PhysicsWorld owner) : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            int la = a.Owner.SceneObject.Layer, lb = b.Owner.SceneObject.Layer;
            if ((owner.layerMasks[la] & (1u << lb)) == 0) return false;
            if (owner.ignoredColliderPairs.Count > 0 && owner.ignoredColliderPairs.Contains(ColliderKey(a.Owner, b.Owner))) return false;
            if (owner.ignoredBodyPairs.Count > 0 && proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb
                && owner.ignoredBodyPairs.ContainsKey(PairKey(sa.RigidBody.RigidBodyId, sb.RigidBody.RigidBodyId)))
                return false;
            return true;
        }
    }

    internal static long PairKey(ulong a, ulong b) => a < b ? (long)((a << 32) ^ b) : (long)((b << 32) ^ a);

    internal static void LogOnce(string message) => Log.Warning(message);
}
