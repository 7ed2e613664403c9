using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Physics;

/// <summary>
/// A vehicle wheel: a suspension ray cast from <see cref="Center"/> (the wheel centre at full compression, in
/// this object's frame) down along the object's −Y for <see cref="SuspensionDistance"/> + <see cref="Radius"/>,
/// a spring and damper, the wheel's own spin, and tyre forces from two friction curves times the load. It pushes
/// the nearest <see cref="RigidBody"/> up its parent chain. Stepped by the physics each fixed step before the world
/// steps, in the order wheels were enabled. A disabled wheel applies no force and is not grounded.
/// <para>Model: the spring holds the body's share of the weight (<see cref="SprungMass"/>) at
/// <see cref="JointSpring.TargetPosition"/>; the tyre and spin are integrated implicitly in sub-steps (see
/// <see cref="ConfigureVehicleSubsteps"/>) against the body's effective mass at the contact; below about 1 m/s the
/// tyre blends to static friction anchored to a ground point, so a parked or braked car on a slope does not creep.</para>
/// </summary>
public sealed partial class WheelCollider : Component
{
    /// <summary>Slip speeds are divided by at least this (m/s), so slips stay finite at a standstill.</summary>
    public const float MinSlipSpeed = 1f;

    /// <summary>Below this contact speed (m/s) the tyre blends toward static friction.</summary>
    public const float StaticFrictionSpeed = 1f;

    /// <summary>Wheel radius, m.</summary>
    public float Radius = 0.35f;

    /// <summary>Wheel mass, kg (spin inertia ½·m·r²).</summary>
    public float Mass = 20f;

    /// <summary>Wheel centre at full compression, in this object's local frame.</summary>
    public Vector3 Center;

    /// <summary>Suspension travel, m.</summary>
    public float SuspensionDistance = 0.3f;

    /// <summary>Spring (N/m), damper (N·s/m) and rest point (fraction of travel, 0 = fully extended).</summary>
    public JointSpring SuspensionSpring = new(35000f, 4500f, 0.5f);

    /// <summary>Tyre forces act this far above the contact point, along the suspension (m).</summary>
    public float ForceAppPointDistance;

    /// <summary>Spin damping, N·m·s/rad: a free wheel slows down slowly.</summary>
    public float WheelDampingRate = 0.25f;

    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.DefaultForward;

    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque on the wheel, N·m (positive rolls forward).</summary>
    public float MotorTorque;

    /// <summary>
    /// Wheel speed (RPM, ≥ 0) the motor can drive it to, as an engine that runs out of revs: turning the motor's
    /// way at or above it, the motor torque becomes <see cref="MotorTorque"/> × (1 − |rpm| / limit), a brake in
    /// proportion to the excess. Worked out through the tyre sub-steps, so any torque stays stable. 0: no limit.
    /// </summary>
    public float MotorRpmLimit;

    /// <summary>
    /// Traction control: with the wheel slipping the motor's way, the motor torque is full up to this slip and fades
    /// linearly to nothing at <see cref="TractionSlipEnd"/>. Worked out through the tyre sub-steps, so it holds the
    /// slip steadily whatever the torque. Off unless 0 &lt; <see cref="TractionSlip"/> &lt; <see cref="TractionSlipEnd"/>.
    /// </summary>
    public float TractionSlip;

    /// <summary>Slip at which traction control has taken all the motor torque away (see <see cref="TractionSlip"/>).</summary>
    public float TractionSlipEnd;

    /// <summary>
    /// Anti-lock: with the wheel turning slower than the ground, the brake torque is full up to this slip and fades
    /// linearly to nothing at <see cref="BrakeSlipEnd"/>, worked out through the tyre sub-steps, so a braked wheel
    /// is held near its grip peak instead of locking. Off unless 0 &lt; <see cref="BrakeSlip"/> &lt; <see cref="BrakeSlipEnd"/>.
    /// </summary>
    public float BrakeSlip;

    /// <summary>Slip at which the anti-lock has taken all the brake torque away (see <see cref="BrakeSlip"/>).</summary>
    public float BrakeSlipEnd;

    /// <summary>Share of the brake torque the anti-lock let through in the last step (1 when it did not act).</summary>
    public float BrakeFactor => brakeFactor;

    /// <summary>Brake torque, N·m (≥ 0; it slows the wheel toward a stop and never reverses it).</summary>
    public float BrakeTorque;

    /// <summary>Steer angle in degrees about the object's up axis; positive turns right.</summary>
    public float SteerAngle;

    private float substepThreshold = 40f;
    private int substepsBelow = 13;
    private int substepsAbove = 8;

    [NonSerialized] internal RigidBody? body;
    [NonSerialized] internal bool inWorld;
    [NonSerialized] private float omega;
    [NonSerialized] private float spinAngle;
    [NonSerialized] private bool grounded;
    [NonSerialized] private WheelHit hit;
    [NonSerialized] private float hitDistance;
    [NonSerialized] private Vector3 mount;
    [NonSerialized] private Vector3 up;
    [NonSerialized] private bool anchored;
    [NonSerialized] private Vector3 anchor;
    [NonSerialized] internal float sprungMass;
    [NonSerialized] private float brakeFactor = 1f;

    /// <summary>Wheel speed in revolutions per minute (negative rolling backward).</summary>
    public float Rpm => omega * 60f / (2f * MathF.PI);

    /// <summary>True when the suspension ray found ground at the last step.</summary>
    public bool IsGrounded => grounded && inWorld;

    /// <summary>The body this wheel pushes (nearest rigid body up the parent chain), or null.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            if (inWorld) PhysicsWorld.Instance.Flush();
            return body;
        }
    }

    /// <summary>The share of the body's mass this wheel carries (kg), as used by the spring.</summary>
    public float SprungMass => sprungMass;

    /// <summary>Sub-steps per physics step for the tyre: <paramref name="stepsBelow"/> under <paramref name="speedThreshold"/> m/s, else <paramref name="stepsAbove"/>.</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove)
    {
        substepThreshold = speedThreshold;
        substepsBelow = Math.Max(1, stepsBelow);
        substepsAbove = Math.Max(1, stepsAbove);
    }

    /// <summary>The ground contact of the last step; false (and a default hit) when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit wheelHit)
    {
        if (IsGrounded)
        {
            wheelHit = hit;
            return true;
        }
        wheelHit = default;
        return false;
    }

    /// <summary>World pose of the wheel: centre after suspension travel, rotation with steer and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var rot = t.Rotation;
        var u = Vector3.Transform(Vector3.UnitY, rot);
        var top = t.TransformPoint(Center);
        float travel = SuspensionDistance;
        if (IsGrounded) travel = Math.Clamp(hitDistance - Radius, 0, SuspensionDistance);
        position = top - u * travel;
        rotation = rot
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    public override void OnEnable() => PhysicsWorld.Instance.AddWheel(this);

    public override void OnDisable()
    {
        PhysicsWorld.Instance.RemoveWheel(this);
        grounded = false;
        anchored = false;
    }
}
