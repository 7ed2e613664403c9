using System.Numerics;
using Crumple.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Crumple.Engine.Physics;

/// <summary>
/// The world's contacts and triggers: Jitter2 arbiters gathered into collider pairs (points, impulse and impact
/// velocity over each step), trigger overlaps found by the narrow phase, and after each step the enter, stay and
/// exit reports to both sides. Pairs and their report records are pooled: a steady step allocates nothing.
/// </summary>
internal sealed class ContactTracker : INarrowPhaseFilter
{
    private readonly PhysicsWorld owner;
    private readonly Dictionary<ulong, Collider> shapeOwners;
    private readonly Action<Arbiter> beginCollide;
    private readonly Action<Arbiter> endCollide;

    /// <param name="owner">The world whose steps this tracks.</param>
    /// <param name="shapeOwners">The world's map from Jitter2 shape id to collider, read when a contact begins.</param>
    internal ContactTracker(PhysicsWorld owner, Dictionary<ulong, Collider> shapeOwners)
    {
        this.owner = owner;
        this.shapeOwners = shapeOwners;
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
    }

    // One Jitter arbiter (a shape pair) feeding a collider pair.
    private sealed class ArbiterEntry
    {
        public Arbiter Arbiter = null!;
        public ContactPair Pair = null!;
        public bool Flip; // the pair's A collider is the arbiter's second body
        public bool Alive;
    }

    // A collider pair in contact; reports are made per pair, seen from each side.
    private sealed class ContactPair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public int Entries;
        public int TouchStep = -1;
        public bool Reported;
        public bool RelVelSet;
        public Vector3 RelVel;       // B's velocity relative to A at the contact
        public Vector3 ImpulseOnA;
        public int Count;
        public readonly ContactPoint[] Points = new ContactPoint[Collision.MaxContacts];
        public readonly Collision ForA = new(), ForB = new();
    }

    private sealed class TriggerPair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public int SeenStep;
        public bool Reported;
    }

    private enum ReportKind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    private struct Report
    {
        public SceneObject Target;
        public ReportKind Kind;
        public Collision? Collision;
        public Collider? Other;
    }

    private readonly Dictionary<Arbiter, ArbiterEntry> entryByArbiter = new();
    private readonly List<ArbiterEntry> entries = new();
    private readonly Stack<ArbiterEntry> entryPool = new();
    private readonly Dictionary<long, ContactPair> pairByKey = new();
    private readonly List<ContactPair> pairs = new();
    private readonly Stack<ContactPair> pairPool = new();
    private readonly Dictionary<long, TriggerPair> triggerByKey = new();
    private readonly List<TriggerPair> triggers = new();
    private readonly Stack<TriggerPair> triggerPool = new();
    private readonly List<Report> reports = new();
    private int substep;

    // The step whose contacts are being gathered (one past the world's step count until the step ends).
    private int TouchStep => owner.StepIndex + 1;

    private static long ColliderKey(Collider a, Collider b) => ColliderState.PairKey(a.state!, b.state!);

    private static bool Before(Collider a, Collider b) => a.state!.id < b.state!.id;

    /// <summary>Reports contacts of a Jitter2 body the world made (a rigid body's or a static collider's).</summary>
    internal void Watch(JBody body)
    {
        body.BeginCollide += beginCollide;
        body.EndCollide += endCollide;
    }

    internal void Clear()
    {
        entryByArbiter.Clear();
        entries.Clear();
        pairByKey.Clear();
        pairs.Clear();
        triggerByKey.Clear();
        triggers.Clear();
        reports.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (entryByArbiter.ContainsKey(arbiter)) return;
        ref var cd = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) return;
        cd.Friction = 0.5f * (c1.Friction + c2.Friction);
        cd.Restitution = 0.5f * (c1.Bounciness + c2.Bounciness);
        long key = ColliderKey(c1, c2);
        if (!pairByKey.TryGetValue(key, out var pair))
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            pair.A = Before(c1, c2) ? c1 : c2;
            pair.B = Before(c1, c2) ? c2 : c1;
            pair.Key = key;
            pair.Entries = 0;
            pair.Reported = false;
            pair.RelVelSet = false;
            pair.Count = 0;
            pair.ImpulseOnA = Vector3.Zero;
            pair.TouchStep = -1;
            pairByKey[key] = pair;
            pairs.Add(pair);
        }
        var e = entryPool.Count > 0 ? entryPool.Pop() : new ArbiterEntry();
        e.Arbiter = arbiter;
        e.Pair = pair;
        e.Flip = pair.A != c1;
        e.Alive = true;
        pair.Entries++;
        // A contact that begins and ends inside one step still counts as touching for that step.
        pair.TouchStep = TouchStep;
        entryByArbiter[arbiter] = e;
        entries.Add(e);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (!entryByArbiter.Remove(arbiter, out var e)) return;
        Kill(e);
    }

    /// <summary>
    /// Jitter drops the arbiter of a pair that can no longer collide (a body turned kinematic against a static one)
    /// without an end report; such an entry is ended here instead of being read.
    /// </summary>
    private bool Vanished(ArbiterEntry e)
    {
        if (!e.Arbiter.Handle.IsZero) return false;
        entryByArbiter.Remove(e.Arbiter);
        Kill(e);
        return true;
    }

    private void Kill(ArbiterEntry e)
    {
        if (!e.Alive) return;
        e.Alive = false;
        e.Pair.Entries--;
    }

    /// <summary>Before the solve: this step's points and impulses start from nothing.</summary>
    internal void BeginStep()
    {
        substep = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            p.Count = 0;
            p.ImpulseOnA = Vector3.Zero;
            p.RelVelSet = false;
        }
    }

    /// <summary>Before each solver sub-step; at the first, the velocities an impact report needs.</summary>
    internal void RecordImpactVelocities()
    {
        if (substep != 0) return;
        // Velocities before this step's solve (and before any swept contact of this step): what an impact report needs.
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Alive || e.Pair.RelVelSet || Vanished(e)) continue;
            ref var cd = ref e.Arbiter.Handle.Data;
            var b1 = e.Arbiter.Body1;
            var b2 = e.Arbiter.Body2;
            var p = b1.Position;
            if ((cd.UsageMask & 1u) != 0) p += cd.Contact0.RelativePosition1;
            else if ((cd.UsageMask & 2u) != 0) p += cd.Contact1.RelativePosition1;
            else if ((cd.UsageMask & 4u) != 0) p += cd.Contact2.RelativePosition1;
            else if ((cd.UsageMask & 8u) != 0) p += cd.Contact3.RelativePosition1;
            var rel = StartVelocity(b2, p) - StartVelocity(b1, p);
            e.Pair.RelVel = e.Flip ? -rel : rel;
            e.Pair.RelVelSet = true;
        }
    }

    // A body's velocity as the step began (swept contacts may have changed it since), at world point p.
    private static Vector3 StartVelocity(JBody b, JVector p) => b.Tag is RigidBody { state: { } s }
        ? (s.stepStartVelocity + JVector.Cross(s.stepStartAngular, p - b.Position)).ToV()
        : JitterConvert.PointVelocity(b, p);

    /// <summary>After each solver sub-step: impulses add up; after the last, the contact points are taken.</summary>
    internal void OnPostSubStep(Jitter2.TimeStep step)
    {
        bool last = substep == owner.SubstepCount - 1;
        substep++;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Alive || Vanished(e)) continue;
            ref var cd = ref e.Arbiter.Handle.Data;
            uint mask = cd.UsageMask & 15u;
            if (mask == 0) continue;
            var pair = e.Pair;
            pair.TouchStep = TouchStep;
            var onBody2 = Vector3.Zero;
            if ((mask & 1u) != 0) onBody2 += ContactImpulse(ref cd.Contact0);
            if ((mask & 2u) != 0) onBody2 += ContactImpulse(ref cd.Contact1);
            if ((mask & 4u) != 0) onBody2 += ContactImpulse(ref cd.Contact2);
            if ((mask & 8u) != 0) onBody2 += ContactImpulse(ref cd.Contact3);
            pair.ImpulseOnA += e.Flip ? onBody2 : -onBody2;
            if (!last) continue;
            var b1 = e.Arbiter.Body1.Position;
            var b2 = e.Arbiter.Body2.Position;
            if ((mask & 1u) != 0) AddPoint(e, ref cd.Contact0, b1, b2);
            if ((mask & 2u) != 0) AddPoint(e, ref cd.Contact1, b1, b2);
            if ((mask & 4u) != 0) AddPoint(e, ref cd.Contact2, b1, b2);
            if ((mask & 8u) != 0) AddPoint(e, ref cd.Contact3, b1, b2);
        }
    }

    private static Vector3 ContactImpulse(ref ContactData.Contact c) =>
        (c.Normal * c.Impulse + c.Tangent1 * c.TangentImpulse1 + c.Tangent2 * c.TangentImpulse2).ToV();

    private static void AddPoint(ArbiterEntry e, ref ContactData.Contact c, JVector body1, JVector body2)
    {
        var pair = e.Pair;
        if (pair.Count >= Collision.MaxContacts) return;
        var p1 = (body1 + c.RelativePosition1).ToV();
        var p2 = (body2 + c.RelativePosition2).ToV();
        var n = c.Normal.ToV();
        ref var cp = ref pair.Points[pair.Count++];
        cp.Point = 0.5f * (p1 + p2);
        cp.Normal = e.Flip ? n : -n;
        cp.Separation = Vector3.Dot(p2 - p1, n);
        cp.ThisCollider = pair.A;
        cp.OtherCollider = pair.B;
    }

    /// <summary>
    /// The narrow phase: a pair with a trigger in it is recorded as an overlap and never pushed apart; every other
    /// pair collides.
    /// </summary>
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape a || shapeB is not IColliderShape b) return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            RecordTrigger(ca, cb);
            return false;
        }
        return true;
    }

    private void RecordTrigger(Collider a, Collider b)
    {
        long key = ColliderKey(a, b);
        if (!triggerByKey.TryGetValue(key, out var t))
        {
            t = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
            t.A = Before(a, b) ? a : b;
            t.B = Before(a, b) ? b : a;
            t.Key = key;
            t.Reported = false;
            triggerByKey[key] = t;
            triggers.Add(t);
        }
        t.SeenStep = TouchStep;
    }

    /// <summary>Forgets every contact of a body that leaves the world (Jitter reports no end for removed bodies).</summary>
    internal void DropContactsOf(JBody body)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Alive && (e.Arbiter.Body1 == body || e.Arbiter.Body2 == body))
            {
                entryByArbiter.Remove(e.Arbiter);
                Kill(e);
            }
        }
    }

    internal void DropContactsOf(Collider c)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.A == c || p.B == c) p.Reported = false;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Alive && (e.Pair.A == c || e.Pair.B == c))
            {
                entryByArbiter.Remove(e.Arbiter);
                Kill(e);
            }
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.A == c || t.B == c) t.Reported = false;
        }
    }

    /// <summary>After the step (<paramref name="stepIndex"/> now counted): enter, stay and exit reports to both sides of each pair.</summary>
    internal void Dispatch(int stepIndex)
    {
        // Drop dead arbiter entries.
        int w = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Alive) entries[w++] = e;
            else { e.Arbiter = null!; e.Pair = null!; entryPool.Push(e); }
        }
        entries.RemoveRange(w, entries.Count - w);

        reports.Clear();
        w = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            bool live = p.A.InWorld && p.B.InWorld;
            bool touching = live && p.TouchStep == stepIndex;
            if (touching)
            {
                Fill(p);
                var kind = p.Reported ? ReportKind.CollisionStay : ReportKind.CollisionEnter;
                p.Reported = true;
                AddCollisionReports(p, kind);
            }
            else if (p.Reported)
            {
                p.Reported = false;
                p.Count = 0;
                Fill(p);
                if (live) AddCollisionReports(p, ReportKind.CollisionExit);
            }
            if (live && (p.Entries > 0 || p.Reported)) pairs[w++] = p;
            else
            {
                pairByKey.Remove(p.Key);
                p.A = p.B = null!;
                pairPool.Push(p);
            }
        }
        pairs.RemoveRange(w, pairs.Count - w);

        w = 0;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            bool live = t.A.InWorld && t.B.InWorld;
            bool inside = live && t.SeenStep == stepIndex;
            if (inside)
            {
                AddTriggerReports(t, t.Reported ? ReportKind.TriggerStay : ReportKind.TriggerEnter);
                t.Reported = true;
                triggers[w++] = t;
            }
            else
            {
                if (t.Reported && live) AddTriggerReports(t, ReportKind.TriggerExit);
                triggerByKey.Remove(t.Key);
                t.A = t.B = null!;
                triggerPool.Push(t);
            }
        }
        triggers.RemoveRange(w, triggers.Count - w);

        for (int i = 0; i < reports.Count; i++) Deliver(reports[i]);
        reports.Clear();
    }

    private static void Fill(ContactPair p)
    {
        var a = p.ForA;
        a.Collider = p.B;
        a.ThisCollider = p.A;
        a.ContactCount = p.Count;
        a.RelativeVelocity = p.RelVel;
        a.Impulse = p.ImpulseOnA;
        var b = p.ForB;
        b.Collider = p.A;
        b.ThisCollider = p.B;
        b.ContactCount = p.Count;
        b.RelativeVelocity = -p.RelVel;
        b.Impulse = -p.ImpulseOnA;
        for (int i = 0; i < p.Count; i++)
        {
            var cp = p.Points[i];
            a.contacts[i] = cp;
            b.contacts[i] = new ContactPoint { Point = cp.Point, Normal = -cp.Normal, Separation = cp.Separation, ThisCollider = p.B, OtherCollider = p.A };
        }
    }

    private static SceneObject Receiver(Collider c) => c.OwnerBody is { } body ? body.SceneObject : c.SceneObject;

    private void AddCollisionReports(ContactPair p, ReportKind kind)
    {
        reports.Add(new Report { Target = Receiver(p.A), Kind = kind, Collision = p.ForA });
        reports.Add(new Report { Target = Receiver(p.B), Kind = kind, Collision = p.ForB });
    }

    private void AddTriggerReports(TriggerPair t, ReportKind kind)
    {
        AddTriggerSide(t.A, t.B, kind);
        AddTriggerSide(t.B, t.A, kind);
    }

    private void AddTriggerSide(Collider self, Collider other, ReportKind kind)
    {
        reports.Add(new Report { Target = self.SceneObject, Kind = kind, Other = other });
        if (self.OwnerBody is { } body && body.SceneObject != self.SceneObject)
            reports.Add(new Report { Target = body.SceneObject, Kind = kind, Other = other });
    }

    private static void Deliver(in Report r)
    {
        var target = r.Target;
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var flag = r.Kind switch
        {
            ReportKind.CollisionEnter => Hooks.CollisionEnter,
            ReportKind.CollisionStay => Hooks.CollisionStay,
            ReportKind.CollisionExit => Hooks.CollisionExit,
            ReportKind.TriggerEnter => Hooks.TriggerEnter,
            ReportKind.TriggerStay => Hooks.TriggerStay,
            _ => Hooks.TriggerExit,
        };
        var cs = target.Components;
        int n = cs.Count;
        for (int i = 0; i < n && i < cs.Count; i++)
        {
            var c = cs[i];
            if ((c.hooks & flag) == 0 || c.IsDestroyed || !c.awoken) continue;
            try
            {
                switch (r.Kind)
                {
                    case ReportKind.CollisionEnter: c.OnCollisionEnter(r.Collision!); break;
                    case ReportKind.CollisionStay: c.OnCollisionStay(r.Collision!); break;
                    case ReportKind.CollisionExit: c.OnCollisionExit(r.Collision!); break;
                    case ReportKind.TriggerEnter: c.OnTriggerEnter(r.Other!); break;
                    case ReportKind.TriggerStay: c.OnTriggerStay(r.Other!); break;
                    default: c.OnTriggerExit(r.Other!); break;
                }
            }
            catch (Exception ex)
            {
                EngineErrors.Report(c, r.Kind.ToString(), ex);
            }
        }
    }
}
