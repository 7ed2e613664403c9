using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Core;
using Crumple.Game.Damage;

namespace Crumple.Game.Vehicle;

/// <summary>
/// The drivable car. Each physics step it reads its driver and runs, in order: the base step, the engine, the
/// transmission, the brakes, the steering and the steering-wheel visual, handing torques and angles to its wheels.
/// </summary>
public partial class CarController : VehicleController
{
    /// <summary>Layers of trailer couplers.</summary>
    public int TrailerConnectorMask;

    /// <summary>Coupling point of this car.</summary>
    public Transform? TrailerConnectorPosition;

    /// <summary>Steering-wheel rotation at full steer, degrees.</summary>
    public float SteerWheelMaxAngle;

    /// <summary>Visible steering wheel, optional.</summary>
    public Transform? SteerWheel;

    public EngineConfig Engine = new();

    /// <summary>Engine part; its health scales the throttle. Optional.</summary>
    public DamageableObject? EngineDamageableObject;

    public SteerConfig Steer = new();

    public GearboxConfig Gearbox = new();

    /// <summary>A backfire popped (on a cut-off or an up-shift).</summary>
    public event Action? BackFireAction;

    /// <summary>Raised with the new gear whenever the gear changes.</summary>
    public event Action<int>? OnChangeGearAction;

    /// <summary>Raised after every trailer couple or uncouple.</summary>
    public event Action? OnConnectTrailer;

    [NonSerialized] private int _CurrentGear;
    [NonSerialized] private float MaxMotorTorque;
    [NonSerialized] private float CutOffTimer;
    [NonSerialized] private bool InCutOff;
    [NonSerialized] private float ChangeGearTimer;
    [NonSerialized] private float[] AllGearsRatio = [];
    [NonSerialized] private Wheel[] DriveWheels = [];

    /// <summary>The driver; null rolls freely.</summary>
    [NonSerialized] public ICarControl? CarControl;

    /// <summary>While set the driver is ignored, as if there were none.</summary>
    [NonSerialized] public bool BlockControl;

    public float EngineRPM { get; private set; }

    public float TargetRPM { get; private set; }

    /// <summary>Signed effort −1…1; 0 during a cut-off.</summary>
    public float EngineLoad { get; private set; }

    public float MaxRPM => Engine.MaxRPM;

    public float MinRPM => Engine.MinRPM;

    /// <summary>Effective throttle 0…1 this step (after pedal mapping and engine health).</summary>
    public float CurrentAcceleration { get; private set; }

    /// <summary>Effective brake 0…1 this step.</summary>
    public float CurrentBrake { get; private set; }

    public float CurrentTurbo { get; private set; }

    /// <summary>Remaining boost, seconds; only drains.</summary>
    public float BoostAmount { get; private set; }

    public bool InBoost { get; private set; }

    /// <summary>Traction-control torque factor 0…1.</summary>
    public float TCSMultiplayer { get; private set; } = 1f;

    /// <summary>−1 reverse, 0 neutral, 1…N forward.</summary>
    public int CurrentGear
    {
        get => _CurrentGear;
        set
        {
            if (value == _CurrentGear) return;
            _CurrentGear = value;
            OnChangeGearAction.SafeInvoke(value);
        }
    }

    /// <summary>Index into the full ratio table (0 reverse, 1 neutral).</summary>
    public int CurrentGearIndex => CurrentGear + 1;

    public bool InChangeGear => ChangeGearTimer > 0f;

    public float EngineHealth => EngineDamageableObject is not null ? EngineDamageableObject.HealthPercent : 1f;

    /// <summary>Torque factor of this step: curve × turbo × boost (traction control cuts torque in the wheels).</summary>
    public float CurrentMotorTorque { get; private set; }

    /// <summary>Ratio table including the final drive: [0] reverse (negative), [1] neutral, then the forward gears.</summary>
    public IReadOnlyList<float> AllGearsRatios => AllGearsRatio;

    public override void Awake()
    {
        base.Awake();
        CarControl ??= GetComponent<ICarControl>();

        var gearbox = Gearbox;
        var ratios = new float[gearbox.GearsRatio.Length + 2];
        ratios[0] = -gearbox.ReversGearRatio * gearbox.MainRatio;
        ratios[1] = 0f;
        for (int i = 0; i < gearbox.GearsRatio.Length; i++) ratios[i + 2] = gearbox.GearsRatio[i] * gearbox.MainRatio;
        AllGearsRatio = ratios;
        if (gearbox.GearsRatio.Length == 0)
            Crumple.Engine.Diagnostics.Log.Warning($"[{SceneObject.Name}] CarController has no forward gears; it cannot drive forward");

        int driveCount = 0;
        for (int i = 0; i < Wheels.Length; i++) if (Wheels[i].DriveWheel) driveCount++;
        var drive = new Wheel[driveCount];
        for (int i = 0, k = 0; i < Wheels.Length; i++) if (Wheels[i].DriveWheel) drive[k++] = Wheels[i];
        DriveWheels = drive;

        MaxMotorTorque = driveCount > 0 ? Engine.MaxMotorTorque / driveCount : 0f;
        BoostAmount = Engine.BoostAmount;

        SetupSteering();
    }

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        float h = GameTime.FixedDeltaTime;
        EngineStep(h);
        TransmissionStep(h);
        BrakeStep();
        SteeringStep(h);
        UpdateSteerWheelView();
    }

    /// <summary>Base reset, then idle RPM and neutral; turbo, boost reserve and timers keep their values.</summary>
    public override void ResetVehicle()
    {
        base.ResetVehicle();
        EngineRPM = MinRPM;
        CurrentGear = 0;
    }

    /// <summary>Shifts up unless a shift is in progress or this is the last gear.</summary>
    public void NextGear()
    {
        if (ChangeGearTimer > 0f) return;
        if (CurrentGear < Gearbox.GearsRatio.Length)
        {
            CurrentGear++;
            ChangeGearTimer = Gearbox.ChangeUpGearTime;
            TryBackfire(Engine.ProbabilityBackfire);
        }
    }

    /// <summary>Shifts down (neutral to reverse included) unless a shift is in progress.</summary>
    public void PrevGear()
    {
        if (ChangeGearTimer > 0f) return;
        if (CurrentGear >= 0)
        {
            CurrentGear--;
            ChangeGearTimer = Gearbox.ChangeDownGearTime;
        }
    }

    /// <summary>Raises <see cref="OnConnectTrailer"/>; the trailer coupling calls it after coupling or uncoupling.</summary>
    protected void RaiseConnectTrailer() => OnConnectTrailer.SafeInvoke();

    private void TryBackfire(float probability)
    {
        if (GameRandom.Value <= probability) BackFireAction.SafeInvoke();
    }

    /// <summary>|a| below the usual single-precision "approximately zero".</summary>
    private static bool IsApproximatelyZero(float a)
    {
        float abs = MathF.Abs(a);
        return abs < MathF.Max(1e-6f * abs, 8f * Scalar.Epsilon);
    }
}
