using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Game.AI;

/// <summary>
/// Base of every computer driver: sits beside a car's <see cref="CarController"/> and drives it through
/// <see cref="ICarControl"/>, which the car reads each physics step as it reads a human player. Boost zones
/// (<see cref="AITrigger"/>) along the way may switch the boost on.
/// </summary>
public class BaseAIControl : Component, ICarControl
{
    /// <summary>Settings asset of this driver.</summary>
    public BaseAIConfigAsset? AIConfigAsset;

    /// <summary>Settings in use, taken from the asset at start.</summary>
    [NonSerialized] protected BaseAIConfig BaseAIConfig = new();

    /// <summary>Boost zone the car is inside, or none.</summary>
    [NonSerialized] protected AITrigger? ActiveTrigger;

    public float Acceleration { get; protected set; }

    public float BrakeReverse { get; protected set; }

    public float Horizontal { get; protected set; }

    /// <summary>Rider lean; computer drivers never set it.</summary>
    public float Pitch { get; protected set; }

    public bool HandBrake { get; protected set; }

    /// <summary>Set only by boost zones.</summary>
    public bool Boost { get; protected set; }

    /// <summary>The driven car.</summary>
    public CarController? Car { get; protected set; }

    protected float MaxSpeed => BaseAIConfig.MaxSpeed;
    protected float MinSpeed => BaseAIConfig.MinSpeed;
    protected float ReverceWaitTime => BaseAIConfig.ReverceWaitTime;
    protected float ReverceTime => BaseAIConfig.ReverceTime;
    protected float BetweenReverceTimeForReset => BaseAIConfig.BetweenReverceTimeForReset;
    protected float OffsetToTargetPoint => BaseAIConfig.OffsetToTargetPoint;
    protected float SpeedFactorToTargetPoint => BaseAIConfig.SpeedFactorToTargetPoint;
    protected float OffsetTurnPrediction => BaseAIConfig.OffsetTurnPrediction;
    protected float SpeedFactorToTurnPrediction => BaseAIConfig.SpeedFactorToTurnPrediction;
    protected float LookAngleSppedFactor => BaseAIConfig.LookAngleSppedFactor;
    protected float SetSteerAngleMultiplayer => BaseAIConfig.SetSteerAngleMultiplayer;

    /// <summary>Both pedals as one command: reads their sum; writing v puts max(v, 0) on the throttle and max(−v, 0) on the brake.</summary>
    protected float Vertical
    {
        get => Acceleration + BrakeReverse;
        set
        {
            Acceleration = MathF.Max(value, 0f);
            BrakeReverse = MathF.Max(-value, 0f);
        }
    }

    /// <summary>Binds to the car on this object and takes the settings from the asset (defaults without one).</summary>
    public override void Start()
    {
        if (!BindCar()) return;
        if (AIConfigAsset is not null)
        {
            BaseAIConfig = AIConfigAsset.AIConfig;
        }
        else
        {
            Log.Error("AIConfig not found");
            BaseAIConfig = new BaseAIConfig();
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        var trigger = other.GetComponent<AITrigger>();
        if (trigger is not null && !ReferenceEquals(trigger, ActiveTrigger)) SetActiveTrigger(trigger);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (ActiveTrigger is not null && ReferenceEquals(other.SceneObject, ActiveTrigger.SceneObject)) SetActiveTrigger(null);
    }

    /// <summary>Enters a zone (or none): the previous zone's boost ends, the new one boosts with its probability.</summary>
    protected void SetActiveTrigger(AITrigger? trigger)
    {
        if (ActiveTrigger is not null && Boost && ActiveTrigger.Boost) Boost = false;
        ActiveTrigger = trigger;
        if (trigger is not null && trigger.Boost && GameRandom.Value < trigger.BoostProbability) Boost = true;
    }

    /// <summary>Takes the car on this object and its driver slot; without one the driver logs and switches itself off.</summary>
    protected bool BindCar()
    {
        Car = GetComponent<CarController>();
        if (Car is null)
        {
            Log.Error($"[{SceneObject.Name}] {GetType().Name} without CarController");
            Enabled = false;
            return false;
        }
        Car.CarControl = this;
        return true;
    }

    /// <summary>
    /// The stuck test after a forward step: stuck is slower than 1 m/s with more than 0.1 of pedal. After
    /// <see cref="ReverceWaitTime"/> seconds stuck the driver backs out with mirrored steering and
    /// <paramref name="reversePedal"/> on the brake (the reverse throttle once the gearbox is in reverse), unless the
    /// last reverse ended no more than <see cref="BetweenReverceTimeForReset"/> seconds ago: then the car is reset.
    /// </summary>
    protected void StuckTest(ref bool reverse, ref float reverseTimer, float lastReverceTime, float reversePedal, float now, float step)
    {
        bool stuck = Car!.CurrentSpeed < 1f && Acceleration + BrakeReverse > 0.1f;
        if (!stuck)
        {
            reverseTimer = 0f;
        }
        else if (reverseTimer < ReverceWaitTime)
        {
            reverseTimer += step;
        }
        else if (now - lastReverceTime > BetweenReverceTimeForReset)
        {
            reverseTimer = 0f;
            Acceleration = 0f;
            BrakeReverse = reversePedal;
            Horizontal = -Horizontal;
            reverse = true;
        }
        else
        {
            Horizontal = 0f;
            Vertical = 0f;
            Car.ResetVehicle();
            reverseTimer = 0f;
        }
    }

    /// <summary>A reverse manoeuvre runs <see cref="ReverceTime"/> seconds with the outputs it began with, then ends.</summary>
    protected void ReverseStep(ref bool reverse, ref float reverseTimer, ref float lastReverceTime, float now, float step)
    {
        if (reverseTimer < ReverceTime)
        {
            reverseTimer += step;
            return;
        }
        lastReverceTime = now;
        reverseTimer = 0f;
        reverse = false;
    }

    /// <summary>Signed angle (degrees, positive to the right) from the car's forward axis to a point, seen from above in the car's frame.</summary>
    protected float AngleTo(Vector3 worldPoint)
    {
        var t = Transform;
        var local = Vector3.Transform(worldPoint - t.Position, Quaternion.Conjugate(t.Rotation));
        if (local.X == 0f && local.Z == 0f) return 0f;
        return MathF.Atan2(local.X, local.Z) * Scalar.Rad2Deg;
    }

    /// <summary>The point's forward coordinate in the car's frame (negative behind the car).</summary>
    protected float LocalForward(Vector3 worldPoint) => Vector3.Dot(worldPoint - Transform.Position, Transform.Forward);

    /// <summary>Pedal ratio to reach <paramref name="target"/> from <paramref name="speed"/>; at rest anything above zero is full throttle.</summary>
    protected static float SpeedRatio(float target, float speed)
    {
        if (speed > 0f) return target / speed;
        return target > 0f ? float.PositiveInfinity : 0f;
    }
}
