using System.Numerics;
using Jitter2.Dynamics;

namespace Crumple.Engine.Physics;

public sealed partial class WheelCollider
{
    // Static friction: share of the velocity cancelled per step and of the anchor error corrected; below 1 both keep
    // the coupled wheels of one body (which all push the same body) from overcorrecting each other.
    private const float VelocityGain = 0.5f;
    private const float AnchorGain = 0.1f;

    /// <summary>Phase 1: the suspension cast. Returns true when grounded.</summary>
    internal bool Cast(PhysicsWorld world)
    {
        var t = Transform;
        up = t.Up;
        mount = t.TransformPoint(Center);
        grounded = false;
        if (body?.body is null) return false;
        float length = SuspensionDistance + Radius;
        int mask = Physics.GetLayerCollisionMask(SceneObject.Layer) & Physics.DefaultRaycastLayers;
        if (!world.Raycast(mount, -up, out var rh, length, mask, false, body.body)) return false;
        grounded = true;
        hitDistance = rh.Distance;
        hit.Point = rh.Point;
        hit.Normal = rh.Normal;
        hit.Collider = rh.Collider;
        return true;
    }

    /// <summary>Phase 2: suspension, spin and tyre forces over one physics step of length <paramref name="h"/>.</summary>
    internal void Simulate(float h, Vector3 gravity)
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
            return;
        }

        var n = hit.Normal;
        if (n.LengthSquared() < 0.5f) n = up;
        var p = hit.Point;
        float d = MathF.Max(SuspensionDistance, 0);
        float x = d - (hitDistance - r);            // compression, 0 at full extension
        var groundRb = hit.Collider?.owner;
        var groundBody = groundRb?.body is { MotionType: MotionType.Dynamic } ? groundRb : null;

        // Suspension: the spring carries this wheel's share of the weight at the rest point.
        var vMount = rb.GetPointVelocity(mount);
        var vGroundAtP = groundBody?.GetPointVelocity(p) ?? Vector3.Zero;
        float xDot = Vector3.Dot(vGroundAtP - vMount, up);
        float m_s = sprungMass > 0 ? sprungMass : rb.Mass / Math.Max(1, rb.wheels.Count);
        float g = MathF.Max(0, Vector3.Dot(-gravity, up));
        var spring = SuspensionSpring;
        float load = m_s * g + spring.Spring * (x - spring.TargetPosition * d) + spring.Damper * xDot;
        if (x > d)
        {
            // Bump stop: stop the closing speed and push back firmly.
            if (xDot > 0) load += m_s * xDot / h;
            load += 10f * spring.Spring * (x - d);
        }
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
        int share = Math.Max(1, rb.groundedWheels);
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
        float alpha = r * r / inertia + 1f / mf;
        float vxs = vx, vys = vy, jx = 0, jy = 0, sx = 0, sy = 0;
        for (int i = 0; i < steps; i++)
        {
            // Longitudinal: implicit in the slip speed u = ωr − v, so a stiff tyre cannot oscillate.
            float u = omega * r - vxs;
            sx = u / denom;
            float cx = fc.Evaluate(MathF.Abs(sx), out float slopeX);
            float fx = MathF.Sign(sx) * cx * kF * load;
            float kx = MathF.Max(0, slopeX) * kF * load / denom;
            float du = hs * (r * tm / inertia - alpha * fx) / (1 + hs * alpha * kx);
            float fxe = fx + kx * du;

            sy = vys / denom;
            float cy = sc.Evaluate(MathF.Abs(sy), out float slopeY);
            float fy = -MathF.Sign(sy) * cy * kS * load;
            float ky = MathF.Max(0, slopeY) * kS * load / denom;
            float dvy = hs * fy / (ms + hs * ky);
            float fye = fy - ky * dvy;

            float e = (fxe / fxMax) * (fxe / fxMax) + (fye / fyMax) * (fye / fyMax);
            if (e > 1)
            {
                float k = 1 / MathF.Sqrt(e);
                fxe *= k;
                fye *= k;
            }

            omega += hs * (tm - fxe * r) / inertia;
            ApplyBrake(hs, inertia, tb);
            vxs += hs * fxe / mf;
            vys += hs * fye / ms;
            jx += fxe * hs;
            jy += fye * hs;
        }
        float fxAvg = jx / h, fyAvg = jy / h;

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
        hit.Force = load;
    }

    private void FreeSpin(float h, float inertia)
    {
        omega += h * MotorTorque / inertia;
        ApplyBrake(h, inertia, MathF.Max(0, BrakeTorque));
        spinAngle = WrapAngle(spinAngle + omega * h);
        hit = default;
    }

    private void ApplyBrake(float h, float inertia, float brake)
    {
        float dec = (brake + WheelDampingRate * MathF.Abs(omega)) * h / inertia;
        if (MathF.Abs(omega) <= dec) omega = 0;
        else omega -= MathF.Sign(omega) * dec;
    }

    private static float WrapAngle(float a)
    {
        const float twoPi = 2 * MathF.PI;
        if (a > twoPi || a < -twoPi) a %= twoPi;
        return a;
    }

    private static float EffectiveMass(Jitter2.Dynamics.RigidBody jb, float mass, Vector3 point, Vector3 dir)
    {
        var rc = Vector3.Cross(point - jb.Position.ToV(), dir);
        float inv = 1f / mass + Vector3.Dot(rc, JitterConvert.MulInvInertia(jb, rc));
        return 1f / MathF.Max(inv, 1e-9f);
    }
}
