using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Game.AI;

/// <summary>
/// The drifting driver: steers at a point halfway between the near target and the turn-prediction point, picks
/// its speed between the configured bounds by how sharp the turn ahead is, and in a sharp turn taken too fast pulls
/// the handbrake instead of braking, so the car breaks into a slide. One forward ray, cast between the car's
/// heading and its direction of travel, slows it behind other cars.
/// </summary>
public class DriftAIControl : PositioningAIControl
{
    [NonSerialized] private DriftAIConfig DriftAIConfig = new();
    [NonSerialized] private bool Reverse;
    [NonSerialized] private float ReverseTimer;
    // Minus infinity rather than 0: a car stuck in the first seconds of a scene backs out like any other.
    [NonSerialized] private float LastReverceTime = float.NegativeInfinity;
    [NonSerialized] private RigidBody? AheadRB;
    [NonSerialized] private float DistanceToAheadRB = float.MaxValue;
    [NonSerialized] private RaycastHit MainHit;
    [NonSerialized] private float LastMainHitTime = float.NegativeInfinity;
    [NonSerialized] private float StartPointDistance;

    /// <summary>Blended steering target: the midpoint of the near and far route points.</summary>
    public Vector3 TargetPointResult { get; private set; }

    /// <summary>Near route point.</summary>
    public RoutePoint TargetPoint { get; private set; }

    /// <summary>Far route point.</summary>
    public RoutePoint TurnPredictionPoint { get; private set; }

    /// <summary>A reverse manoeuvre is running.</summary>
    public bool IsReversing => Reverse;

    private float ObstacleHitDistance => DriftAIConfig.ObstacleHitDistance;
    private float HitPointHeight => DriftAIConfig.HitPointHeight;
    private int ObstacleHitMask => DriftAIConfig.ObstacleHitMask;
    private float HitDellayTime => DriftAIConfig.HitDellayTime;

    public override void Start()
    {
        base.Start();
        if (!Enabled || Car is null) return;
        DriftAIConfig = AIConfigAsset is DriftAIConfigAsset drift ? drift.DriftAIConfig : new DriftAIConfig();
        var e = Car.Bounds.Extents;
        StartPointDistance = MathF.Max(e.X, MathF.Max(e.Y, e.Z)) + 0.5f;
    }

    public override void FixedUpdate()
    {
        var path = AIPath!;
        if (!path.LoopedPath && ProgressDistance >= path.Length)
        {
            HandBrake = true;
            Horizontal = 0f;
            Vertical = 0f;
            return;
        }

        base.FixedUpdate();

        float now = GameTime.Time, step = GameTime.FixedDeltaTime;
        if (Reverse)
        {
            ReverseStep(ref Reverse, ref ReverseTimer, ref LastReverceTime, now, step);
            return;
        }
        ForwardStep(now, step);
        ForwardCast(now);
    }

    private void ForwardStep(float now, float step)
    {
        var path = AIPath!;
        var car = Car!;
        float speed = car.CurrentSpeed;
        TargetPoint = path.GetRoutePoint(ProgressDistance + OffsetToTargetPoint + SpeedFactorToTargetPoint * speed);
        TurnPredictionPoint = path.GetRoutePoint(ProgressDistance + OffsetTurnPrediction + SpeedFactorToTurnPrediction * speed);
        TargetPointResult = (TargetPoint.Position + TurnPredictionPoint.Position) * 0.5f;

        float a = AngleTo(TargetPointResult);
        float f = MathF.Min(MathF.Abs(1f - MathF.Abs(a) / LookAngleSppedFactor), 1f);
        float s = Math.Clamp(MinSpeed + (MaxSpeed - MinSpeed) * f, MinSpeed, MathF.Max(MinSpeed, MaxSpeed));

        if (AheadRB.Exists())
        {
            float v = AheadRB.Velocity.Length();
            s = MathF.Min(s, v + (s - v) * Scalar.Clamp01(DistanceToAheadRB / ObstacleHitDistance));
        }

        float q = SpeedRatio(MathF.Min(s, SpeedLimit), speed) - 1f;
        // A slide either way counts: the angle's sign only says which way the car is sliding.
        if (MathF.Abs(a) > LookAngleSppedFactor && MathF.Abs(car.VelocityAngle) < 15f)
        {
            HandBrake = q < -0.1f;
            Vertical = Math.Clamp(q, 0f, 1f);
        }
        else
        {
            HandBrake = false;
            Vertical = Math.Clamp(q, -1f, 1f);
        }

        Horizontal = Math.Clamp(a / car.Steer.MaxSteerAngle * SetSteerAngleMultiplayer, -1f, 1f);

        StuckTest(ref Reverse, ref ReverseTimer, LastReverceTime, 1f, now, step);
    }

    private void ForwardCast(float now)
    {
        if (now - LastMainHitTime < HitDellayTime) return;
        AheadRB = null;
        LastMainHitTime = now;
        DistanceToAheadRB = float.MaxValue;

        var t = Transform;
        var velocity = Car!.RB.Velocity;
        var travel = velocity.LengthSquared() > 0f ? Vector3.Normalize(velocity) : Vector3.Zero;
        var d = (t.Forward + travel) * 0.5f;
        if (d.LengthSquared() < 1e-8f) return;
        var origin = t.TransformPoint(new Vector3(0f, HitPointHeight, 0f)) + d * StartPointDistance;
        if (PhysicsQuery.Raycast(origin, Vector3.Normalize(d), out MainHit, ObstacleHitDistance, ObstacleHitMask))
        {
            DistanceToAheadRB = MainHit.Distance;
            AheadRB = MainHit.RigidBody;
        }
    }
}
