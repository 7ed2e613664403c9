using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Crumple.Engine.Physics;

public sealed partial class WheelCollider
{
    // Static friction: share of the velocity cancelled per step and of the anchor error corrected; below 1 both keep
    // the coupled wheels of one body (which all push the same body) from overcorrecting each other.
    private const float VelocityGain = 0.5f;
    private const float AnchorGain = 0.1f;

    /// <summary>Phase 1a: where this step's suspension ray starts and which way is up; not grounded until a cast says so.</summary>
    internal void BeginCast()
    {
        Validate();
        var t = Transform;
        up = t.Up;
        mount = t.TransformPoint(Center);
        grounded = false;
    }

    /// <summary>The suspension ray's start, direction and length (after <see cref="BeginCast"/>).</summary>
    internal Vector3 CastOrigin => mount;
    internal Vector3 CastDirection => -up;
    internal float CastLength => SuspensionDistance + Radius;

    /// <summary>Phase 1b: the suspension cast against the shapes gathered around this wheel's body. Returns true when grounded.</summary>
    internal bool Cast(PhysicsWorld world, List<IDynamicTreeProxy> candidates)
    {
        if (body?.body is null) return false;
        int mask = PhysicsQuery.GetLayerCollisionMask(SceneObject.Layer) & PhysicsQuery.DefaultRaycastLayers;
        if (!world.Casts.RaycastAmong(candidates, mount, -up, out var rh, CastLength, mask, body.body)) return false;
        grounded = true;
        hitDistance = rh.Distance;
        hit.Point = rh.Point;
        hit.Normal = rh.Normal;
        hit.Collider = rh.Collider;
        return true;
    }

    /// <summary>
    /// Phase 2a: suspension load, contact frame and everything the tyre sub-steps share, into <paramref name="t"/>.
    /// False when the wheel is done for this step (in the air, or on no dynamic body): it has just spun freely.
    /// </summary>
    internal bool BeginSimulate(float h, Vector3 gravity, ref TyreSteps t)
    {
        float r = MathF.Max(Radius, 1e-3f);
        float inertia = MathF.Max(0.5f * Mass * r * r, 1e-4f);
        var rb = body;
        var jb = rb?.body;
        int steps = substepsBelow;
        if (!grounded || rb is null || jb is null || jb.MotionType != MotionType.Dynamic)
        {
            anchored = false;
            FreeSpin(h, inertia);
            return false;
        }

        var n = hit.Normal;
        if (n.LengthSquared() < 0.5f) n = up;
        var p = hit.Point;
        float d = MathF.Max(SuspensionDistance, 0);
        float x = d - (hitDistance - r);            // compression, 0 at full extension
        var groundRb = hit.Collider?.OwnerBody;
        var groundBody = groundRb?.body is { MotionType: MotionType.Dynamic } ? groundRb : null;

        // Suspension: the spring carries this wheel's share of the weight at the rest point.
        var vMount = rb.GetPointVelocity(mount);
        var vGroundAtP = groundBody?.GetPointVelocity(p) ?? Vector3.Zero;
        float xDot = Vector3.Dot(vGroundAtP - vMount, up);
        float m_s = sprungMass > 0 ? sprungMass : rb.Mass / Math.Max(1, rb.state!.wheels.Count);
        float g = MathF.Max(0, Vector3.Dot(-gravity, up));
        var spring = SuspensionSpring;
        float load = m_s * g + spring.Spring * (x - spring.TargetPosition * d) + spring.Damper * xDot;
        // Past full compression the bump stop (solved before this) has already cancelled the closing speed.
        load = MathF.Max(0, load);

        // Contact frame on the ground plane.
        float steer = SteerAngle * (MathF.PI / 180f);
        var fwd = Vector3.Transform(Transform.Forward, Quaternion.CreateFromAxisAngle(up, steer));
        var f = fwd - n * Vector3.Dot(fwd, n);
        if (f.LengthSquared() < 1e-8f) f = Vector3.Cross(Transform.Right, n);
        f = Vector3.Normalize(f);
        var s = Vector3.Normalize(Vector3.Cross(n, f));

        var vc = rb.GetPointVelocity(p) - vGroundAtP;
        float vx = Vector3.Dot(vc, f);
        float vy = Vector3.Dot(vc, s);
        int share = Math.Max(1, rb.state!.groundedWheels);
        float mf = EffectiveMass(jb, rb.Mass, p, f) / share;
        float ms = EffectiveMass(jb, rb.Mass, p, s) / share;

        var fc = ForwardFriction;
        var sc = SidewaysFriction;
        float kF = MathF.Max(0, fc.Stiffness), kS = MathF.Max(0, sc.Stiffness);
        float fxMax = MathF.Max(MathF.Max(fc.ExtremumValue, fc.AsymptoteValue) * kF * load, 1e-6f);
        float fyMax = MathF.Max(MathF.Max(sc.ExtremumValue, sc.AsymptoteValue) * kS * load, 1e-6f);
        float denom = MathF.Max(MathF.Abs(vx), MinSlipSpeed);

        if (vc.Length() >= substepThreshold) steps = substepsAbove;
        float hs = h / steps;
        float tm = MotorTorque, tb = MathF.Max(0, BrakeTorque);
        float invLimit = MotorRpmLimit > 0f ? 60f / (2f * MathF.PI * MotorRpmLimit) : 0f;
        bool traction = TractionSlip > 0f && TractionSlipEnd > TractionSlip;
        bool antiLock = BrakeSlip > 0f && BrakeSlipEnd > BrakeSlip && tb > 0f;
        float alpha = r * r / inertia + 1f / mf;
        // Everything the sub-steps share is worked out once: each sub-step is a chain of dependent operations, so
        // divisions and curve set-up inside it cost far more than their count suggests.
        t = new TyreSteps
        {
            Steps = steps,
            R = r,
            Hs = hs,
            Tm = tm,
            Tb = tb,
            Ms = ms,
            Damping = WheelDampingRate,
            GripX = new Grip(fc),
            GripY = new Grip(sc),
            InvDenom = 1f / denom,
            InvMf = 1f / mf,
            InvMs = 1f / ms,
            InvFxMax = 1f / fxMax,
            InvFyMax = 1f / fyMax,
            LoadX = kF * load,
            LoadY = kS * load,
            SlopeToKx = kF * load / denom,
            SlopeToKy = kS * load / denom,
            HsAlpha = hs * alpha,
            HsRInvInertia = hs * r / inertia,
            HsInvInertia = hs / inertia,
            InvLimit = invLimit,
            LimitGain = hs * MathF.Abs(tm) * invLimit / inertia,
            TractionEnd = traction ? TractionSlipEnd : 0f,
            InvTractionBand = traction ? 1f / (TractionSlipEnd - TractionSlip) : 0f,
            TractionGain = traction ? hs * r * MathF.Abs(tm) / inertia / (TractionSlipEnd - TractionSlip) / denom : 0f,
            BrakeEnd = antiLock ? BrakeSlipEnd : 0f,
            InvBrakeBand = antiLock ? 1f / (BrakeSlipEnd - BrakeSlip) : 0f,
            BrakeGain = antiLock ? hs * r * tb / inertia / (BrakeSlipEnd - BrakeSlip) / denom : 0f,
            BrakeSum = 0f,
            W = omega,
            Vxs = vx,
            Vys = vy,
            Load = load,
            Point = p,
            Normal = n,
            Forward = f,
            Side = s,
            Vx = vx,
            Vy = vy,
            Mf = mf,
            SprungShare = m_s,
            FxMax = fxMax,
            FyMax = fyMax,
            Ground = groundBody,
        };
        return true;
    }

    /// <summary>
    /// Phase 2b: the tyre sub-steps of several wheels, interleaved. Each wheel's sub-steps form one long chain of
    /// dependent operations; running the wheels side by side lets the processor overlap their chains. Every wheel
    /// sees exactly the arithmetic it would alone.
    /// </summary>
    internal static void SubSteps(Span<TyreSteps> batch)
    {
        int most = 0;
        for (int k = 0; k < batch.Length; k++) most = Math.Max(most, batch[k].Steps);
        for (int i = 0; i < most; i++)
            for (int k = 0; k < batch.Length; k++)
                if (i < batch[k].Steps) SubStep(ref batch[k]);
    }

    private static void SubStep(ref TyreSteps t)
    {
        float hs = t.Hs, r = t.R;
        // Longitudinal: implicit in the slip speed u = ωr − v, so a stiff tyre cannot oscillate.
        float u = t.W * r - t.Vxs;
        float sx = u * t.InvDenom;
        // Traction control fades the motor with the slip it causes; past its speed limit the motor brakes in
        // proportion to the excess. Both slopes are taken implicitly, like the tyre's.
        float tm = t.Tm, governed = 0f;
        if (t.InvTractionBand > 0f && tm * sx > 0f)
        {
            float a = (t.TractionEnd - MathF.Abs(sx)) * t.InvTractionBand;
            if (a <= 0f) tm = 0f;
            else if (a < 1f)
            {
                tm *= a;
                governed = t.TractionGain;
            }
        }
        bool belowLimit = true;
        if (t.InvLimit > 0f && tm * t.W > 0f)
        {
            float k = MathF.Abs(t.W) * t.InvLimit;
            if (k >= 1f)
            {
                belowLimit = false;
                governed += t.LimitGain * MathF.Abs(tm / t.Tm);
                tm *= 1f - k;
            }
        }
        float cx = t.GripX.Evaluate(MathF.Abs(sx), out float slopeX);
        float fx = MathF.CopySign(cx * t.LoadX, sx);
        float kx = MathF.Max(0, slopeX) * t.SlopeToKx;
        // Anti-lock: inside its band the brake is a torque that fades with the slip, taken implicitly like the
        // motor; below the band it is the full brake of the clamp further down, above it none.
        float brake = t.Tb, fading = 0f, brakeTorque = 0f;
        if (t.InvBrakeBand > 0f && sx * t.Vxs < 0f)
        {
            float a = (t.BrakeEnd - MathF.Abs(sx)) * t.InvBrakeBand;
            if (a < 1f)
            {
                brake = 0f;
                if (a > 0f)
                {
                    fading = t.BrakeGain;
                    brakeTorque = MathF.CopySign(t.Tb * a, t.W != 0f ? t.W : t.Vxs);
                }
            }
        }
        t.BrakeSum += t.Tb > 0f ? (brake + MathF.Abs(brakeTorque)) / t.Tb : 1f;
        float implicitSlope = governed + fading;
        float du = (t.HsRInvInertia * (tm - brakeTorque) - t.HsAlpha * fx) / (1 + t.HsAlpha * kx + implicitSlope);
        float fxe = fx + kx * du;

        float sy = t.Vys * t.InvDenom;
        float cy = t.GripY.Evaluate(MathF.Abs(sy), out float slopeY);
        float fy = -MathF.CopySign(cy * t.LoadY, sy);
        float ky = MathF.Max(0, slopeY) * t.SlopeToKy;
        float dvy = hs * fy / (t.Ms + hs * ky);
        float fye = fy - ky * dvy;

        float ex = fxe * t.InvFxMax, ey = fye * t.InvFyMax;
        float e = ex * ex + ey * ey;
        if (e > 1)
        {
            float k = 1 / MathF.Sqrt(e);
            fxe *= k;
            fye *= k;
        }

        float w = t.W + (tm - brakeTorque - fxe * r) * t.HsInvInertia / (1 + implicitSlope);
        // Below its limit the motor spins the wheel up to the limit, never past it in one go.
        if (belowLimit && t.InvLimit > 0f && tm * w > 0f && MathF.Abs(w) * t.InvLimit > 1f) w = MathF.CopySign(1f / t.InvLimit, w);
        // A fading brake stops the wheel at most, never turns it back.
        if (brakeTorque != 0f && w * t.W < 0f) w = 0f;
        // Brake and spin damping move ω toward 0 and never past it.
        float dec = (brake + t.Damping * MathF.Abs(w)) * t.HsInvInertia;
        t.W = MathF.Abs(w) <= dec ? 0 : w - MathF.CopySign(dec, w);
        t.Vxs += hs * fxe * t.InvMf;
        t.Vys += hs * fye * t.InvMs;
        t.SumX += fxe;
        t.SumY += fye;
        t.Sx = sx;
        t.Sy = sy;
    }

    /// <summary>Phase 2c: static friction near a standstill, then the averaged force on the body and the hit report.</summary>
    internal void EndSimulate(float h, Vector3 gravity, ref TyreSteps t)
    {
        var rb = body!;
        int steps = t.Steps;
        float r = t.R, tm = t.Tm, tb = t.Tb, load = t.Load, vx = t.Vx, vy = t.Vy, mf = t.Mf, ms = t.Ms, m_s = t.SprungShare;
        float fxMax = t.FxMax, fyMax = t.FyMax, sx = t.Sx, sy = t.Sy;
        var p = t.Point;
        var n = t.Normal;
        var f = t.Forward;
        var s = t.Side;
        var groundBody = t.Ground;
        t.Ground = null;
        omega = t.W;
        brakeFactor = t.BrakeSum / steps;
        float fxAvg = t.SumX / steps, fyAvg = t.SumY / steps;

        // Near a standstill: static friction toward a ground anchor (no creep, no jitter).
        float planar = MathF.Sqrt(vx * vx + vy * vy);
        float blend = Math.Clamp(1 - planar / StaticFrictionSpeed, 0, 1);
        if (blend > 0 && groundBody is null)
        {
            if (!anchored)
            {
                anchored = true;
                anchor = p;
            }
            var err = p - anchor;
            float ex = Vector3.Dot(err, f), ey = Vector3.Dot(err, s);
            // Weight along the ground is fed forward, so holding on a slope needs no standing error.
            float fsy = ms * (-VelocityGain * vy / h - AnchorGain * ey / (h * h)) - m_s * Vector3.Dot(gravity, s);
            float fsx = mf * (-VelocityGain * vx / h - AnchorGain * ex / (h * h)) - m_s * Vector3.Dot(gravity, f);
            bool held = tb > MathF.Abs(tm) && MathF.Abs(fsx) * r <= tb - MathF.Abs(tm);
            if (!held)
            {
                anchor += f * ex;
                fsx = 0;
            }
            float e = (fsx / fxMax) * (fsx / fxMax) + (fsy / fyMax) * (fsy / fyMax);
            if (e > 1)
            {
                // Static grip exceeded: slide, and start holding again from here.
                float k = 1 / MathF.Sqrt(e);
                fsx *= k;
                fsy *= k;
                anchor = p;
            }
            fyAvg += (fsy - fyAvg) * blend;
            if (held)
            {
                fxAvg += (fsx - fxAvg) * blend;
                omega = 0;
            }
        }
        else
        {
            anchored = false;
        }

        var force = up * load + f * fxAvg + s * fyAvg;
        var at = p + up * ForceAppPointDistance;
        rb.AddForceAtPosition(force, at);
        groundBody?.AddForceAtPosition(-force, p);

        spinAngle = WrapAngle(spinAngle + omega * h);
        hit.ForwardDir = f;
        hit.SidewaysDir = s;
        hit.Normal = n;
        hit.ForwardSlip = sx;
        hit.SidewaysSlip = sy;
        hit.Force = load + bumpImpulse / h;
    }

    private void FreeSpin(float h, float inertia)
    {
        brakeFactor = 1f;
        // In the air only the motor's speed limit holds the wheel back, implicitly as in the sub-steps.
        float tm = MotorTorque, governed = 0f;
        if (MotorRpmLimit > 0f && tm * omega > 0f)
        {
            float invLimit = 60f / (2f * MathF.PI * MotorRpmLimit);
            float k = MathF.Abs(omega) * invLimit;
            if (k >= 1f)
            {
                tm *= 1f - k;
                governed = h * MathF.Abs(MotorTorque) * invLimit / inertia;
            }
        }
        float spun = omega + h * tm / inertia / (1f + governed);
        if (governed == 0f && MotorRpmLimit > 0f && tm * spun > 0f && MathF.Abs(spun) * 60f / (2f * MathF.PI) > MotorRpmLimit)
            spun = MathF.CopySign(MotorRpmLimit * 2f * MathF.PI / 60f, spun);
        omega = spun;
        ApplyBrake(h, inertia, MathF.Max(0, BrakeTorque));
        spinAngle = WrapAngle(spinAngle + omega * h);
        hit = default;
    }

    private void ApplyBrake(float h, float inertia, float brake)
    {
        float dec = (brake + WheelDampingRate * MathF.Abs(omega)) * h / inertia;
        if (MathF.Abs(omega) <= dec) omega = 0;
        else omega -= MathF.CopySign(dec, omega);
    }

    private static float WrapAngle(float a)
    {
        const float twoPi = 2 * MathF.PI;
        if (a > twoPi || a < -twoPi) a %= twoPi;
        return a;
    }

    /// <summary>One wheel's tyre state and shared terms through the sub-steps of a physics step.</summary>
    internal struct TyreSteps
    {
        public int Steps;
        public float R, Hs, Tm, Tb, InvDenom, InvMf, InvMs, Ms, InvFxMax, InvFyMax, LoadX, LoadY, SlopeToKx, SlopeToKy;
        public float HsAlpha, HsRInvInertia, HsInvInertia, Damping, InvLimit, LimitGain, TractionEnd, InvTractionBand, TractionGain;
        public float BrakeEnd, InvBrakeBand, BrakeGain, BrakeSum;
        public float W, Vxs, Vys, SumX, SumY, Sx, Sy;
        public float Load, Vx, Vy, Mf, SprungShare, FxMax, FyMax;
        public Vector3 Point, Normal, Forward, Side;
        public RigidBody? Ground;
        internal Grip GripX, GripY;
    }

    /// <summary>A friction curve with its divisions done once, for the sub-step loop (same shape as <see cref="WheelFrictionCurve.Evaluate(float, out float)"/>).</summary>
    internal readonly struct Grip
    {
        private readonly float es, invEs, asl, invW, ev, av, d, rise, ease;

        public Grip(in WheelFrictionCurve c)
        {
            es = MathF.Max(c.ExtremumSlip, 1e-4f);
            asl = MathF.Max(c.AsymptoteSlip, es + 1e-4f);
            invEs = 1f / es;
            invW = 1f / (asl - es);
            ev = c.ExtremumValue;
            av = c.AsymptoteValue;
            d = av - ev;
            rise = 2 * ev * invEs;
            ease = 6 * d * invW;
        }

        public float Evaluate(float s, out float slope)
        {
            if (s < es)
            {
                float t = s * invEs;
                slope = rise * (1 - t);
                return ev * t * (2 - t);
            }
            if (s < asl)
            {
                float t = (s - es) * invW;
                slope = ease * t * (1 - t);
                return ev + d * t * t * (3 - 2 * t);
            }
            slope = 0;
            return av;
        }
    }

    private static float EffectiveMass(Jitter2.Dynamics.RigidBody jb, float mass, Vector3 point, Vector3 dir)
    {
        var rc = Vector3.Cross(point - jb.Position.ToV(), dir);
        float inv = 1f / mass + Vector3.Dot(rc, JitterConvert.MulInvInertia(jb, rc));
        return 1f / MathF.Max(inv, 1e-9f);
    }
}
