/*
 * Turns per-axis freedom settings into the smallest set of Jitter2 constraints that holds two
 * bodies to them. Build fixes the joint frame first, then picks position constraints, then
 * rotation constraints, and keeps each one in a nullable field. Those fields are the shared state:
 * OnPreStep re-aims the limited planes when the distance changes, GetImpulses sums whatever
 * exists, and RemoveConstraints takes all of it out and clears it. Axis and motion settings are
 * read while building, so a later change to them needs RemoveConstraints and then Build.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Crumple.Engine.Physics;

/// <summary>
/// A six-axis joint. Its frame: X = <see cref="Axis"/>, Y = <see cref="SecondaryAxis"/> made square to X, Z = X × Y
/// (this object's local frame at the joint's zero pose); when the two axes are parallel, Y falls back to local +Z for an
/// upright X (else +Y), so an up axis gives a forward Y: the towing direction of a coupling. Each linear axis is locked, limited to
/// ±<see cref="LinearLimit"/> (soft when <see cref="LinearLimitSpring"/> has a spring) or free; the angular X axis
/// twists between <see cref="LowAngularXLimit"/> and <see cref="HighAngularXLimit"/>, and the X axis swings up to
/// <see cref="AngularYLimit"/> (about Y) and <see cref="AngularZLimit"/> (about Z). <see cref="LinearLimit"/> can be
/// changed every step (reeling a coupling in) without rebuilding the joint.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    /// <summary>
    /// Neither axis has to be unit length or square to the other; MakeFrame normalises them.
    /// </summary>
    public Vector3 Axis = Vector3.UnitX;
    public Vector3 SecondaryAxis = Vector3.UnitY;

    /// <summary>
    /// Locked is the zero value, so a joint with no motions set is a rigid weld: a BallSocket plus
    /// a FixedAngle.
    /// </summary>
    public ConfigurableJointMotion XMotion, YMotion, ZMotion;
    public ConfigurableJointMotion AngularXMotion, AngularYMotion, AngularZMotion;

    public SoftJointLimit LowAngularXLimit = new(-45);
    public SoftJointLimit HighAngularXLimit = new(45);
    public SoftJointLimit AngularYLimit = new(30);
    public SoftJointLimit AngularZLimit = new(30);

    private SoftJointLimit linearLimit;
    public SoftJointLimitSpring LinearLimitSpring;

    /// <summary>
    /// Indexed 0, 1, 2 for X, Y, Z. An entry stays null for a free axis, and all three do when the
    /// socket is used instead.
    /// </summary>
    [NonSerialized] private readonly PointOnPlane?[] planes = new PointOnPlane?[3];
    [NonSerialized] private BallSocket? socket;
    [NonSerialized] private FixedAngle? fixedAngle;
    [NonSerialized] private HingeAngle? hingeAngle;
    [NonSerialized] private TwistAngle? twist;
    [NonSerialized] private EllipticalConeLimit? cone;
    [NonSerialized] private Vector3 axisX, axisY, axisZ; // in this object's local frame
    /// <summary>
    /// Distance the planes were last set up with. NaN equals nothing, so it never matches a real
    /// limit while nothing is built.
    /// </summary>
    [NonSerialized] private float builtLimit = float.NaN;

    /// <summary>Linear limit distance in metres for the limited linear axes.</summary>
    public SoftJointLimit LinearLimit
    {
        get => linearLimit;
        set => linearLimit = value;
    }

    private ConfigurableJointMotion Linear(int i) => i == 0 ? XMotion : i == 1 ? YMotion : ZMotion;

    private void MakeFrame()
    {
        axisX = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitX;
        var y = SecondaryAxis - axisX * Vector3.Dot(SecondaryAxis, axisX);
        // Catches a zero secondary axis as well as a parallel one; normalising either remainder
        // would give NaN or noise.
        if (y.LengthSquared() < 1e-8f)
        {
            // The 0.9 test keeps the substitute well away from axisX. With both axes at (0,1,0),
            // alt is +Z, so axisY = (0,0,1) and axisZ = (1,0,0).
            var alt = MathF.Abs(axisX.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
            y = alt - axisX * Vector3.Dot(alt, axisX);
        }
        axisY = Vector3.Normalize(y);
        axisZ = Vector3.Cross(axisX, axisY);
    }

    internal override void Build(Jitter2.World world, Quaternion rot1)
    {
        MakeFrame();
        var a1 = AnchorWorld(rot1);
        var a2 = ConnectedAnchorWorld();
        var b1 = Body1!;
        var b2 = Body2!;
        bool allLocked = XMotion == ConfigurableJointMotion.Locked && YMotion == ConfigurableJointMotion.Locked && ZMotion == ConfigurableJointMotion.Locked;
        // One ball socket pins the whole point, replacing three separate planes.
        if (allLocked)
        {
            socket = world.CreateConstraint<BallSocket>(b1, b2);
            socket.Initialize(a1.ToJ());
        }
        else
        {
            for (int i = 0; i < 3; i++)
            {
                var m = Linear(i);
                if (m == ConfigurableJointMotion.Free) continue;
                var p = world.CreateConstraint<PointOnPlane>(b1, b2);
                planes[i] = p;
                InitPlane(p, i, rot1, a1, a2);
            }
        }
        // Recorded so that the next OnPreStep does not set up the same planes again.
        builtLimit = linearLimit.Limit;

        var wx = Vector3.Transform(axisX, rot1);
        var wy = Vector3.Transform(axisY, rot1);
        bool swingLocked = AngularYMotion == ConfigurableJointMotion.Locked && AngularZMotion == ConfigurableJointMotion.Locked;
        if (swingLocked)
        {
            if (AngularXMotion == ConfigurableJointMotion.Locked)
            {
                fixedAngle = world.CreateConstraint<FixedAngle>(b1, b2);
                fixedAngle.Initialize();
            }
            else
            {
                hingeAngle = world.CreateConstraint<HingeAngle>(b1, b2);
                hingeAngle.Initialize(wx.ToJ(), AngularXMotion == ConfigurableJointMotion.Free ? AngularLimit.Full : TwistLimit());
            }
            // The fixed or hinge constraint already governs twist, so falling through would
            // constrain the X axis twice.
            return;
        }
        if (AngularYMotion != ConfigurableJointMotion.Free || AngularZMotion != ConfigurableJointMotion.Free)
        {
            cone = world.CreateConstraint<EllipticalConeLimit>(b1, b2);
            // The Z limit goes first, beside wy, because tipping X toward Y is a rotation about Z.
            cone.Initialize(wx.ToJ(), wy.ToJ(), SwingLimit(AngularZMotion, AngularZLimit), SwingLimit(AngularYMotion, AngularYLimit));
        }
        if (AngularXMotion != ConfigurableJointMotion.Free)
        {
            twist = world.CreateConstraint<TwistAngle>(b1, b2);
            if (AngularXMotion == ConfigurableJointMotion.Locked) twist.Initialize(wx.ToJ(), wx.ToJ());
            else twist.Initialize(wx.ToJ(), wx.ToJ(), TwistLimit());
        }
    }

    /// <summary>
    /// Sorts the two limits, so their order does not matter, then negates and swaps them to reverse
    /// the sign of the angle: low -20 and high 45 become -45 to 20.
    /// </summary>
    private AngularLimit TwistLimit()
    {
        float lo = MathF.Min(LowAngularXLimit.Limit, HighAngularXLimit.Limit);
        float hi = MathF.Max(LowAngularXLimit.Limit, HighAngularXLimit.Limit);
        return AngularLimit.FromDegree(-hi, -lo);
    }

    /// <summary>
    /// Reached only when at least one swing axis is not locked. A locked axis still gets a sliver
    /// of 0.05 degrees, and the sign of a limit is ignored: -30 gives 0 to 30, 0 gives 0 to 0.05.
    /// </summary>
    private static AngularLimit SwingLimit(ConfigurableJointMotion m, SoftJointLimit l) => m switch
    {
        ConfigurableJointMotion.Locked => AngularLimit.FromDegree(0, 0.05f),
        ConfigurableJointMotion.Free => AngularLimit.FromDegree(0, 179),
        _ => AngularLimit.FromDegree(0, Math.Clamp(MathF.Abs(l.Limit), 0.05f, 179)),
    };

    private void InitPlane(PointOnPlane p, int i, Quaternion rot1, Vector3 a1, Vector3 a2)
    {
        var local = i == 0 ? axisX : i == 1 ? axisY : axisZ;
        var axis = Vector3.Transform(local, rot1);
        var m = Linear(i);
        float l = MathF.Max(0, linearLimit.Limit);
        // A limited axis with a zero or negative distance is held like a locked one.
        var limit = m == ConfigurableJointMotion.Locked || l <= 0 ? Jitter2.Dynamics.Constraints.LinearLimit.Fixed
            : Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-l, l);
        p.Initialize(axis.ToJ(), a1.ToJ(), a2.ToJ(), limit);
        float k = LinearLimitSpring.Spring;
        if (m == ConfigurableJointMotion.Limited && k > 0)
        {
            // Spring-damper as constraint compliance at the sub-step length.
            var world = PhysicsWorld.Instance;
            float h = Timing.GameTime.FixedDeltaTime / world.SubstepCount;
            float c = MathF.Max(0, LinearLimitSpring.Damper);
            // With h = 0.005, k = 1000 and c = 100, h * k is 5, so softness is 1/105 and bias
            // 5/105, about 0.048. Without damping the ratio is 1 and the clamp holds bias at 0.5.
            // The k > 0 test above keeps the divisor from being zero.
            p.Softness = 1f / (c + h * k);
            p.Bias = Math.Clamp(h * k / (c + h * k), 0.01f, 0.5f);
        }
    }

    internal override void OnPreStep(float dt)
    {
        // Only the distance is compared, so a new spring or damper value alone does not trigger an
        // update.
        if (linearLimit.Limit == builtLimit) return;
        builtLimit = linearLimit.Limit;
        var rot1 = OwnBody!.Rotation;
        var a1 = Transform.Position + Vector3.Transform(Anchor * Transform.LossyScale, rot1);
        var a2 = ConnectedAnchorWorld();
        // Existing planes are initialised again in place from the current pose; locked axes are
        // skipped because the distance does not affect them.
        for (int i = 0; i < 3; i++)
            if (planes[i] is { } p && Valid(p) && Linear(i) == ConfigurableJointMotion.Limited) InitPlane(p, i, rot1, a1, a2);
    }

    internal override void RemoveConstraints()
    {
        var w = PhysicsWorld.Instance.JitterWorld;
        for (int i = 0; i < 3; i++)
        {
            if (planes[i] is { } p && Valid(p)) w.Remove(p);
            // Cleared even when no longer valid, since Build writes only the entries it needs and
            // would leave stale ones behind.
            planes[i] = null;
        }
        if (Valid(socket)) w.Remove(socket!);
        if (Valid(fixedAngle)) w.Remove(fixedAngle!);
        if (Valid(hingeAngle)) w.Remove(hingeAngle!);
        if (Valid(twist)) w.Remove(twist!);
        if (Valid(cone)) w.Remove(cone!);
        socket = null;
        fixedAngle = null;
        hingeAngle = null;
        twist = null;
        cone = null;
        builtLimit = float.NaN;
    }

    internal override void GetImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = Vector3.Zero;
        angular = Vector3.Zero;
        var rot = OwnBody?.Rotation ?? Quaternion.Identity;
        if (Valid(socket)) linear += socket!.Impulse.ToV();
        for (int i = 0; i < 3; i++)
        {
            if (planes[i] is { } p && Valid(p))
            {
                var local = i == 0 ? axisX : i == 1 ? axisY : axisZ;
                // A plane's impulse is a scalar along its axis, so it is turned into a world
                // vector with the body's present rotation.
                linear += Vector3.Transform(local, rot) * p.Impulse;
            }
        }
        if (Valid(fixedAngle)) angular += fixedAngle!.Impulse.ToV();
        if (Valid(hingeAngle)) angular += hingeAngle!.Impulse.ToV();
        var wx = Vector3.Transform(axisX, rot);
        if (Valid(twist)) angular += wx * twist!.Impulse;
        if (Valid(cone)) angular += Vector3.Transform(axisY, rot) * cone!.Impulse;
    }
}
