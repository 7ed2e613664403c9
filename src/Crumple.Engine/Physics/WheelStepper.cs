using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Crumple.Engine.Physics;

/// <summary>
/// The wheel colliders' part of a step, before the solve: each body's suspension casts, the share of its mass each
/// wheel carries, the bump stops of wheels that bottomed out, then every tyre's sub-steps in batches and their
/// forces on the bodies. Its buffers are kept between steps: a steady step allocates nothing.
/// </summary>
internal sealed class WheelStepper(PhysicsWorld owner)
{
    private readonly List<IDynamicTreeProxy> wheelCandidates = new();
    private WheelCollider.TyreSteps[] tyres = new WheelCollider.TyreSteps[16];
    private WheelCollider[] tyreWheels = new WheelCollider[16];
    private WheelCollider.BumpStop[] bumpStops = new WheelCollider.BumpStop[8];

    // Rounds over the bump stops of one body: the wheels that bottom out together share the landing this way.
    private const int BumpStopIterations = 8;

    internal void Step(float dt)
    {
        var bodies = owner.Bodies;
        var wheels = owner.WheelColliders;
        if (wheels.Count == 0) return;
        for (int i = 0; i < bodies.Count; i++) bodies[i].groundedWheels = 0;
        for (int i = 0; i < wheels.Count; i++) wheels[i].BeginCast();
        for (int i = 0; i < bodies.Count; i++) CastWheels(bodies[i]);
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].wheels.Count > 0) ShareSprungMass(bodies[i]);
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].groundedWheels > 0) SolveBumpStops(bodies[i], dt);
        var g = owner.Gravity;
        if (tyres.Length < wheels.Count) tyres = new WheelCollider.TyreSteps[Math.Max(wheels.Count, 2 * tyres.Length)];
        if (tyreWheels.Length < wheels.Count) tyreWheels = new WheelCollider[tyres.Length];
        int live = 0;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.BeginSimulate(dt, g, ref tyres[live])) continue;
            tyreWheels[live++] = w;
        }
        // Batches of four: enough independent work to overlap, few enough to stay in registers and cache.
        for (int i = 0; i < live; i += 4) WheelCollider.SubSteps(tyres.AsSpan(i, Math.Min(4, live - i)));
        for (int i = 0; i < live; i++)
        {
            tyreWheels[i].EndSimulate(dt, g, ref tyres[i]);
            tyreWheels[i] = null!;
        }
    }

    /// <summary>
    /// Casts the suspension rays of one body's wheels. The tree is searched once for the box around all of them and
    /// each ray is then tested against those few shapes: four separate ray queries would walk the same branches.
    /// </summary>
    private void CastWheels(BodyState rb)
    {
        var ws = rb.wheels;
        if (ws.Count == 0) return;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int k = 0; k < ws.Count; k++)
        {
            var w = ws[k];
            var a = w.CastOrigin;
            var b = a + w.CastDirection * MathF.Max(0, w.CastLength);
            min = Vector3.Min(min, Vector3.Min(a, b));
            max = Vector3.Max(max, Vector3.Max(a, b));
        }
        if (!(min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z)) return;
        var pad = new Vector3(WorldCasts.CastPad);
        var box = new JBoundingBox((min - pad).ToJ(), (max + pad).ToJ());
        wheelCandidates.Clear();
        owner.JitterWorld.DynamicTree.Query(wheelCandidates, box);
        for (int k = 0; k < ws.Count; k++)
            if (ws[k].Cast(owner, wheelCandidates)) rb.groundedWheels++;
        wheelCandidates.Clear();
    }

    /// <summary>
    /// The bump stops of one body's bottomed-out wheels, solved together as one-sided velocity constraints (sequential
    /// impulses, accumulated impulse never below zero): each cancels the closing speed at its contact with the
    /// body's effective mass there, so together they take exactly the landing's momentum, never more. Runs before
    /// the springs and tyres, which then see the landed state.
    /// </summary>
    private void SolveBumpStops(BodyState rb, float dt)
    {
        var jb = rb.body;
        var ws = rb.wheels;
        if (jb is null || jb.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return;
        if (bumpStops.Length < ws.Count) bumpStops = new WheelCollider.BumpStop[Math.Max(ws.Count, 2 * bumpStops.Length)];
        int n = 0;
        for (int k = 0; k < ws.Count; k++)
        {
            if (!ws[k].BeginBumpStop(dt, out var stop)) continue;
            var ra = stop.Point - jb.Position.ToV();
            var ca = Vector3.Cross(ra, stop.Normal);
            float kInv = 1f / rb.Mass + Vector3.Dot(ca, JitterConvert.MulInvInertia(jb, ca));
            if (stop.Ground?.body is { } gb)
            {
                var cb = Vector3.Cross(stop.Point - gb.Position.ToV(), stop.Normal);
                kInv += 1f / stop.Ground.Mass + Vector3.Dot(cb, JitterConvert.MulInvInertia(gb, cb));
            }
            if (!(kInv > 0) || !float.IsFinite(kInv)) continue;
            stop.InvK = 1f / kInv;
            stop.Wheel = k;
            bumpStops[n++] = stop;
        }
        if (n == 0) return;
        for (int iteration = 0; iteration < BumpStopIterations; iteration++)
        {
            for (int i = 0; i < n; i++)
            {
                ref var c = ref bumpStops[i];
                var gb = c.Ground?.body;
                var v = JitterConvert.PointVelocity(jb, c.Point.ToJ());
                if (gb is not null) v -= JitterConvert.PointVelocity(gb, c.Point.ToJ());
                float closing = Vector3.Dot(v, c.Normal);
                float total = MathF.Max(0f, c.Impulse + (c.Bias - closing) * c.InvK);
                float delta = total - c.Impulse;
                if (delta == 0f) continue;
                c.Impulse = total;
                var j = c.Normal * delta;
                ApplyImpulse(jb, rb.Mass, j, c.Point);
                if (gb is not null) ApplyImpulse(gb, c.Ground!.Mass, -j, c.Point);
            }
        }
        for (int i = 0; i < n; i++)
        {
            ws[bumpStops[i].Wheel].EndBumpStop(bumpStops[i].Impulse);
            bumpStops[i].Ground = null;
        }
    }

    private static void ApplyImpulse(Jitter2.Dynamics.RigidBody b, float mass, Vector3 impulse, Vector3 point)
    {
        b.Velocity += (impulse / mass).ToJ();
        b.AngularVelocity += JitterConvert.MulInvInertia(b, Vector3.Cross(point - b.Position.ToV(), impulse)).ToJ();
    }

    /// <summary>
    /// Splits the body's mass over its wheels so their weighted mean position is the centre of mass (least change
    /// from an even split; wheels on one line, like a bike's, just share evenly across it).
    /// </summary>
    private static void ShareSprungMass(BodyState rb)
    {
        var ws = rb.wheels;
        int n = ws.Count;
        var com = rb.body!.Position.ToV();
        var inv = Quaternion.Inverse(rb.currRot);
        // Normal equations for w = 1/n + a + b·x + c·z with Σw = 1, Σw·x = 0, Σw·z = 0.
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        Span<float> xs = stackalloc float[Math.Min(n, 64)];
        Span<float> zs = stackalloc float[Math.Min(n, 64)];
        int m = Math.Min(n, 64);
        for (int i = 0; i < m; i++)
        {
            var local = Vector3.Transform(ws[i].Transform.TransformPoint(ws[i].Center) - com, inv);
            xs[i] = local.X;
            zs[i] = local.Z;
            sx += local.X; sz += local.Z; sxx += local.X * local.X; szz += local.Z * local.Z; sxz += local.X * local.Z;
        }
        const double eps = 1e-6;
        // M λ = b − A w0, A rows (1, x, z); w0 = 1/m.
        double a11 = m + eps, a12 = sx, a13 = sz, a22 = sxx + eps, a23 = sxz, a33 = szz + eps;
        double b1 = 0, b2 = -sx / m, b3 = -sz / m;
        double det = a11 * (a22 * a33 - a23 * a23) - a12 * (a12 * a33 - a23 * a13) + a13 * (a12 * a23 - a22 * a13);
        double l1 = 0, l2 = 0, l3 = 0;
        if (Math.Abs(det) > 1e-12)
        {
            l1 = (b1 * (a22 * a33 - a23 * a23) - a12 * (b2 * a33 - a23 * b3) + a13 * (b2 * a23 - a22 * b3)) / det;
            l2 = (a11 * (b2 * a33 - a23 * b3) - b1 * (a12 * a33 - a23 * a13) + a13 * (a12 * b3 - b2 * a13)) / det;
            l3 = (a11 * (a22 * b3 - b2 * a23) - a12 * (a12 * b3 - b2 * a13) + b1 * (a12 * a23 - a22 * a13)) / det;
        }
        double total = 0;
        Span<double> w = stackalloc double[m];
        for (int i = 0; i < m; i++)
        {
            w[i] = Math.Max(0, 1.0 / m + l1 + l2 * xs[i] + l3 * zs[i]);
            total += w[i];
        }
        float mass = rb.Mass;
        for (int i = 0; i < m; i++) ws[i].sprungMass = total > 0 ? (float)(mass * w[i] / total) : mass / m;
        for (int i = m; i < n; i++) ws[i].sprungMass = mass / n;
    }
}
