using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Crumple.Engine.Physics;

/// <summary>
/// A hinge: the bodies share <see cref="Joint.Anchor"/> and turn about <see cref="Axis"/> (this object's local
/// frame) only. Optional angle limits (degrees, with bounciness) and a spring toward a target angle.
/// <see cref="Angle"/> is this body's turn relative to the connected body since the joint's zero pose, positive
/// by the right-hand rule about the axis as System.Numerics rotations count it.
/// </summary>
public sealed class HingeJoint : Joint
{
    /// <summary>Hinge axis in this object's local frame.</summary>
    public Vector3 Axis = Vector3.UnitX;

    public bool UseLimits;

    public JointLimits Limits;

    public bool UseSpring;

    /// <summary>Spring (N·m/rad) toward <see cref="JointSpring.TargetPosition"/> (degrees), damper N·m·s/rad.</summary>
    public JointSpring Spring;

    [NonSerialized] private JHinge? hinge;

    /// <summary>Current hinge angle in degrees (0 at the joint's zero pose).</summary>
    public float Angle => IsBuilt ? MeasureAngle() * (180f / MathF.PI) : 0f;

    /// <summary>Relative angular speed about the axis, degrees per second.</summary>
    public float Velocity => IsBuilt ? RelativeSpin() * (180f / MathF.PI) : 0f;

    private Vector3 AxisWorld => Vector3.Normalize(Transform.TransformDirection(SafeAxis));

    private Vector3 SafeAxis => Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitX;

    internal override void Build(Jitter2.World world, Quaternion rot1)
    {
        var axis = Vector3.Transform(SafeAxis, rot1);
        var center = AnchorWorld(rot1);
        var limit = UseLimits
            ? AngularLimit.FromDegree(-MathF.Max(Limits.Min, Limits.Max), -MathF.Min(Limits.Min, Limits.Max))
            : AngularLimit.Full;
        // Jitter measures body 2 against body 1; our angle is body 1 against body 2, hence the mirrored limits.
        hinge = new JHinge(world, Body1!, Body2!, center.ToJ(), axis.ToJ(), limit);
        hinge.HingeAngle.LimitSoftness = 0.0001f;
    }

    internal override void RemoveConstraints()
    {
        if (hinge is not null && Valid(hinge.BallSocket)) hinge.Remove();
        hinge = null;
    }

    internal override void GetImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = hinge is not null && Valid(hinge.BallSocket) ? hinge.BallSocket.Impulse.ToV() : Vector3.Zero;
        angular = hinge is not null && Valid(hinge.HingeAngle) ? hinge.HingeAngle.Impulse.ToV() : Vector3.Zero;
    }

    private float MeasureAngle()
    {
        var a = hinge?.HingeAngle;
        return a is not null && Valid(a) ? -(float)a.Angle.Radian : 0f;
    }

    private float RelativeSpin()
    {
        var a = AxisWorld;
        var w1 = Body1!.AngularVelocity.ToV();
        var w2 = Body2!.AngularVelocity.ToV();
        return Vector3.Dot(w1 - w2, a);
    }

    internal override void OnPreStep(float dt)
    {
        if (!UseSpring && !(UseLimits && Limits.Bounciness > 0)) return;
        var axis = AxisWorld;
        var i1 = JitterConvert.MulInvInertia(Body1!, axis);
        var i2 = JitterConvert.MulInvInertia(Body2!, axis);
        float invI = Vector3.Dot(axis, i1) + Vector3.Dot(axis, i2);
        if (!(invI > 1e-12f)) return;
        float inertia = 1f / invI;
        float w = RelativeSpin();
        float dw = 0;
        if (UseSpring)
        {
            // Implicit spring-damper: stable for any stiffness at this step length.
            float k = MathF.Max(0, Spring.Spring), c = MathF.Max(0, Spring.Damper);
            float err = Spring.TargetPosition * (MathF.PI / 180f) - MeasureAngle();
            dw = (dt * k * err - (dt * c + dt * dt * k) * w) / (inertia + dt * c + dt * dt * k) * inertia;
            dw /= inertia;
        }
        if (UseLimits && Limits.Bounciness > 0)
        {
            float ang = MeasureAngle() * (180f / MathF.PI);
            float lo = MathF.Min(Limits.Min, Limits.Max), hi = MathF.Max(Limits.Min, Limits.Max);
            float wn = w + dw;
            float ahead = ang + wn * dt * (180f / MathF.PI);
            if ((ahead >= hi && wn > 0.5f) || (ahead <= lo && wn < -0.5f))
                dw += -(1 + Math.Clamp(Limits.Bounciness, 0, 1)) * wn;
        }
        if (dw == 0) return;
        float impulse = inertia * dw;
        Body1!.AngularVelocity += (i1 * impulse).ToJ();
        if (Body2!.MotionType == Jitter2.Dynamics.MotionType.Dynamic) Body2.AngularVelocity -= (i2 * impulse).ToJ();
    }
}
