using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Damage;

namespace Crumple.Game.Vehicle;

/// <summary>
/// One wheel over the physics wheel collider: turns the car's commands into collider inputs, adapts grip to the
/// ground, smooths slip, keeps a tyre temperature, applies the anti-roll bar and animates the visible wheel.
/// A damaged wheel wobbles; a dead one falls off as a free body.
/// </summary>
public partial class Wheel : MoveableDO
{
    /// <summary>Degrees per second of visual spin per RPM, deliberately 6.28 rather than 6.</summary>
    private const float VisualSpinPerRpm = 6.28f;

    /// <summary>Tyre temperature change per second.</summary>
    public const float TemperatureChangeSpeed = 0.1f;

    /// <summary>Share of the car's steer angle; negative steers the other way.</summary>
    public float SteerPercent;

    public bool DriveWheel;

    /// <summary>Brake torque at full brake input; also the handbrake torque, N·m.</summary>
    public float MaxBrakeTorque;

    public bool HandBrakeWheel;

    /// <summary>Visible wheel, a child of this object.</summary>
    public Transform WheelView = null!;

    /// <summary>Visible hub: follows suspension and steering without spinning.</summary>
    public Transform? WheelHub;

    /// <summary>Total wobble of the visible wheel when its whole health is lost, degrees.</summary>
    public float MaxVisualDamageAngle = 5f;

    /// <summary>Anti-roll stiffness toward <see cref="AntiRollWheel"/>, 0…1.</summary>
    public float AntiRollBar;

    public Wheel? AntiRollWheel;

    /// <summary>Visual camber at the ends of suspension travel, degrees.</summary>
    public float MaxSuspensionWheelAngle;

    /// <summary>Visual camber follows the partner wheel (rigid axle).</summary>
    public bool DependentSuspension;

    /// <summary>World pose of the wheel as reported by the collider.</summary>
    [NonSerialized] public Vector3 Position;

    [NonSerialized] public Quaternion Rotation = Quaternion.Identity;

    [NonSerialized] protected VehicleController Vehicle = null!;
    [NonSerialized] protected WheelHit Hit;
    [NonSerialized] protected float CurrentRotateAngle;
    [NonSerialized] private Transform[] ViewChilds = [];
    [NonSerialized] private Vector3 LocalPosition;
    [NonSerialized] private float GroundStiffness = 1f;
    [NonSerialized] private float BrakeSpeed = 2f;
    [NonSerialized] private float CurrentBrakeTorque;
    [NonSerialized] private float targetTemperature;
    [NonSerialized] private GroundConfig? _CurrentGroundConfig;

    public WheelCollider WheelCollider { get; private set; } = null!;

    /// <summary>Brake torque the collider is being brought toward, N·m.</summary>
    internal float BrakeTarget => CurrentBrakeTorque;

    public float CurrentForwardSlip { get; private set; }

    public float CurrentSidewaysSlip { get; private set; }

    public float ForwardSlipNormalized { get; internal set; }

    public float SidewaysSlipNormalized { get; private set; }

    public float SlipNormalized { get; private set; }

    public float CurrentMaxSlip => MathF.Max(CurrentForwardSlip, CurrentSidewaysSlip);

    /// <summary>The tyre slides along its rolling direction.</summary>
    public bool HasForwardSlip => CurrentForwardSlip > WheelCollider.ForwardFriction.AsymptoteSlip;

    /// <summary>The tyre slides sideways.</summary>
    public bool HasSideSlip => CurrentSidewaysSlip > WheelCollider.SidewaysFriction.AsymptoteSlip;

    /// <summary>0 fully extended, 1 fully compressed.</summary>
    public float SuspensionPos { get; private set; }

    public float PrevSuspensionPos { get; private set; }

    public float SuspensionPosDiff { get; private set; }

    /// <summary>0…1: rises while the tyre slides.</summary>
    public float WheelTemperature { get; internal set; }

    public Vector3 HitPoint { get; private set; }

    /// <summary>Last ground contact reported by the collider.</summary>
    public WheelHit GetHit => Hit;

    public bool IsGrounded => !IsDead && WheelCollider.IsGrounded;

    /// <summary>Signed wheel revolutions per minute.</summary>
    public float RPM => WheelCollider.Rpm;

    public float Radius => WheelCollider.Radius;

    public bool IsSteeringWheel
    {
        get
        {
            float a = MathF.Abs(SteerPercent);
            return a >= MathF.Max(1e-6f * a, 8f * Scalar.Epsilon);
        }
    }

    /// <summary>While set, effects draw no skid trail for this wheel.</summary>
    [NonSerialized] public bool StopEmitFX;

    /// <summary>The object's local position at creation (the HUD places the damage icon from it).</summary>
    public Vector3 LocalPositionOnAwake { get; private set; }

    /// <summary>Ground type under the wheel; a new non-null value takes over its stiffness.</summary>
    public GroundConfig? CurrentGroundConfig
    {
        get => _CurrentGroundConfig;
        set
        {
            if (ReferenceEquals(value, _CurrentGroundConfig)) return;
            _CurrentGroundConfig = value;
            if (value is not null) GroundStiffness = value.WheelStiffness;
        }
    }

    public override void Awake()
    {
        var vehicle = GetComponentInParent<VehicleController>();
        if (vehicle is null)
        {
            Log.Error("[Wheel] Parents without CarController");
            Destroy(this);
            return;
        }
        Vehicle = vehicle;
        WheelCollider = GetComponent<WheelCollider>()!;
        WheelCollider.ConfigureVehicleSubsteps(40f, 13, 8);
        LocalPositionOnAwake = Transform.LocalPosition;
        InitDamageObject();

        var view = WheelView;
        var children = new Transform[view.ChildCount];
        for (int i = 0; i < children.Length; i++) children[i] = view.GetChild(i);
        ViewChilds = children;

        CurrentGroundConfig = GroundDetection.GetDefaultGroundConfig();
        Vehicle.ResetVehicleAction += OnResetAction;

        WheelCollider.GetWorldPose(out Position, out Rotation);
        LocalPosition = Position - Transform.Position;
        SuspensionPos = PrevSuspensionPos = SuspensionFromPose();
    }

    public override void OnDestroy()
    {
        if (Vehicle is not null) Vehicle.ResetVehicleAction -= OnResetAction;
    }

    // Commands from the car, given inside its physics step.

    /// <summary>Sets the collider's motor torque if this is a drive wheel (or when forced, for trailers); no speed limit.</summary>
    public void SetMotorTorque(float motorTorque, bool forceSetTroque) => SetMotorTorque(motorTorque, forceSetTroque, 0f);

    /// <summary>
    /// As <see cref="SetMotorTorque(float, bool)"/>, with the wheel RPM the engine can drive it to: above it the
    /// torque turns into engine braking in proportion to the excess, worked out by the collider as the wheel turns.
    /// </summary>
    public void SetMotorTorque(float motorTorque, bool forceSetTroque, float rpmLimit)
    {
        if (!DriveWheel && !forceSetTroque) return;
        WheelCollider.MotorTorque = motorTorque;
        WheelCollider.MotorRpmLimit = rpmLimit;
    }

    /// <summary>
    /// Traction control on this wheel's motor: full torque up to <paramref name="fromSlipNormalized"/> × the forward
    /// curve's extremum slip, none from <paramref name="toSlipNormalized"/> ×; equal values switch it off.
    /// </summary>
    public void SetTractionControl(float fromSlipNormalized, float toSlipNormalized)
    {
        float extremum = WheelCollider.ForwardFriction.ExtremumSlip;
        WheelCollider.TractionSlip = fromSlipNormalized * extremum;
        WheelCollider.TractionSlipEnd = toSlipNormalized * extremum;
    }

    /// <summary>
    /// Anti-lock on this wheel's brake: full torque up to <paramref name="fromSlipNormalized"/> × the forward curve's
    /// extremum slip, none from <paramref name="toSlipNormalized"/> ×; equal values switch it off.
    /// </summary>
    public void SetAntiLock(float fromSlipNormalized, float toSlipNormalized)
    {
        float extremum = WheelCollider.ForwardFriction.ExtremumSlip;
        WheelCollider.BrakeSlip = fromSlipNormalized * extremum;
        WheelCollider.BrakeSlipEnd = toSlipNormalized * extremum;
    }

    /// <summary>Brake input 0…1; the collider's torque builds toward it over the next steps.</summary>
    public void SetBrakeTorque(float brakeTorque) => CurrentBrakeTorque = MaxBrakeTorque * brakeTorque;

    /// <summary>Replaces any foot-brake target: full brake on handbrake wheels, none on the others.</summary>
    public void SetHandBrake(bool handBrake) => CurrentBrakeTorque = handBrake && HandBrakeWheel ? MaxBrakeTorque : 0f;

    /// <summary>Degrees, positive turns right; scaled by <see cref="SteerPercent"/>.</summary>
    public void SetSteerAngle(float steerAngle)
    {
        if (IsSteeringWheel) WheelCollider.SteerAngle = SteerPercent * steerAngle;
    }

    public override void FixedUpdate()
    {
        float h = GameTime.FixedDeltaTime;
        WheelCollider.GetWorldPose(out Position, out Rotation);
        LocalPosition = Transform.InverseTransformPoint(Position);

        if (!WheelCollider.GetGroundHit(out var hit))
        {
            CurrentForwardSlip = CurrentSidewaysSlip = 0f;
            SlipNormalized = ForwardSlipNormalized = SidewaysSlipNormalized = 0f;
            CurrentGroundConfig = GroundDetection.GetDefaultGroundConfig();
            targetTemperature = 0f;
            SuspensionPos = PrevSuspensionPos = SuspensionPosDiff = 0f;
        }
        else
        {
            Hit = hit;
            CurrentForwardSlip = (CurrentForwardSlip + MathF.Abs(hit.ForwardSlip)) * 0.5f;
            CurrentSidewaysSlip = (CurrentSidewaysSlip + MathF.Abs(hit.SidewaysSlip)) * 0.5f;
            HitPoint = hit.Point;
            ForwardSlipNormalized = CurrentForwardSlip / WheelCollider.ForwardFriction.ExtremumSlip;
            SidewaysSlipNormalized = CurrentSidewaysSlip / WheelCollider.SidewaysFriction.ExtremumSlip;
            SlipNormalized = MathF.Max(ForwardSlipNormalized, SidewaysSlipNormalized);

            GroundConfig? ground = null;
            var entity = hit.Collider is null ? null : GroundDetection.GetGroundEntity(hit.Collider.SceneObject);
            ground = entity is not null ? entity.GetGroundConfig(hit.Point) : GroundDetection.GetDefaultGroundConfig();

            targetTemperature = HasForwardSlip || HasSideSlip ? 1f : 0f;
            CurrentGroundConfig = ground;

            PrevSuspensionPos = SuspensionPos;
            SuspensionPos = SuspensionFromPose();
            SuspensionPosDiff = SuspensionPos - PrevSuspensionPos;
        }

        WheelTemperature = Scalar.MoveTowards(WheelTemperature, targetTemperature, TemperatureChangeSpeed * h);

        ApplyStiffness();
        ApplyBrake(h);
        ApplyAntiRoll();
    }

    internal void ApplyStiffness()
    {
        var forward = WheelCollider.ForwardFriction;
        forward.Stiffness = GroundStiffness;
        WheelCollider.ForwardFriction = forward;

        // A spinning or locked wheel loses side grip: full up to the forward peak, 30 % at twice the peak.
        float t = Math.Clamp(2f - ForwardSlipNormalized, 0f, 1f);
        var sideways = WheelCollider.SidewaysFriction;
        sideways.Stiffness = GroundStiffness * (0.3f + 0.7f * t);
        WheelCollider.SidewaysFriction = sideways;
    }

    private void ApplyBrake(float h)
    {
        float current = WheelCollider.BrakeTorque;
        // Brakes build up with a half-second time constant and release at once.
        if (CurrentBrakeTorque > current)
            WheelCollider.BrakeTorque = current + (CurrentBrakeTorque - current) * Math.Clamp(BrakeSpeed * h, 0f, 1f);
        else
            WheelCollider.BrakeTorque = CurrentBrakeTorque;
    }

    private void ApplyAntiRoll()
    {
        var partner = AntiRollWheel;
        if (partner is null || !IsGrounded) return;
        var body = WheelCollider.AttachedRigidBody;
        if (body is null) return;
        var force = Transform.Up * (body.Mass * 3f * AntiRollBar * (SuspensionPos - partner.SuspensionPos));
        body.AddForceAtPosition(force, Transform.Position, ForceMode.Force);
    }

    private float SuspensionFromPose()
    {
        float c = WheelCollider.Center.Y;
        float d = WheelCollider.SuspensionDistance;
        if (d == 0f) return 0f;
        return Math.Clamp((LocalPosition.Y - (c - d)) / d, 0f, 1f);
    }

    private void OnResetAction()
    {
        CurrentForwardSlip = CurrentSidewaysSlip = SlipNormalized = 0f;
        CurrentGroundConfig = GroundDetection.GetDefaultGroundConfig();
    }
}
