using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Game.AI;

/// <summary>
/// The chasing driver. It waits parked on the handbrake until it notices its target (the rigid body of the
/// object tagged "Player"): at once within a short radius, or when the target is in front of it and a sight ray
/// reaches it within a longer range. From then on it drives at a point predicted ahead of the target.
/// </summary>
public class PursuitAIControl : BaseAIControl
{
    /// <summary>Tag of the object whose rigid body is chased.</summary>
    public const string TargetTag = "Player";

    // How often a driver without a target looks for one again (the player's car may appear later or be re-made).
    private const float TargetSearchInterval = 1f;

    [NonSerialized] private RigidBody? TargetRB;
    [NonSerialized] private PursuitAIConfig PursuitAIConfig = new();
    [NonSerialized] private Vector3 TargetPoint;
    [NonSerialized] private Vector3 TurnPredictionPoint;
    [NonSerialized] private float VisibilityAreaIgnoreObstacleSqr;
    [NonSerialized] private bool Reverse;
    [NonSerialized] private float ReverseTimer;
    // Minus infinity rather than 0: a car stuck in the first seconds of a scene backs out like any other.
    [NonSerialized] private float LastReverceTime = float.NegativeInfinity;
    [NonSerialized] private float LastHitTime;
    [NonSerialized] private float StartHitPointDistance;
    [NonSerialized] private RaycastHit Hit;
    [NonSerialized] private bool InPursuit;
    [NonSerialized] private float LastTargetSearchTime = float.NegativeInfinity;
    [NonSerialized] private bool reportedNoTarget;

    /// <summary>The target has been noticed; once true it stays true.</summary>
    public bool IsInPursuit => InPursuit;

    /// <summary>The chased rigid body, or none.</summary>
    public RigidBody? Target => TargetRB.Exists() ? TargetRB : null;

    /// <summary>Predicted target position the driver steers at.</summary>
    public Vector3 SteeringTarget => TargetPoint;

    /// <summary>Predicted target position further ahead, used for speed.</summary>
    public Vector3 SpeedTarget => TurnPredictionPoint;

    private int ObstacleHitMask => PursuitAIConfig.ObstacleHitMask;
    private float HitPointHeight => PursuitAIConfig.HitPointHeight;
    private float VisibilityArea => PursuitAIConfig.VisibilityArea;
    private float VisibilityAreaIgnoreObstacle => PursuitAIConfig.VisibilityAreaIgnoreObstacle;
    private float HitDellayTime => PursuitAIConfig.HitDellayTime;

    public override void Start()
    {
        FindTarget(GameTime.Time);
        base.Start();
        if (!Enabled || Car is null) return;
        PursuitAIConfig = AIConfigAsset is PursuitAIConfigAsset pursuit ? pursuit.PursuitAIConfig : new PursuitAIConfig();
        VisibilityAreaIgnoreObstacleSqr = VisibilityAreaIgnoreObstacle * VisibilityAreaIgnoreObstacle;
        var e = Car.Bounds.Extents;
        StartHitPointDistance = MathF.Max(e.X, MathF.Max(e.Y, e.Z)) + 0.1f;
    }

    public override void FixedUpdate()
    {
        float now = GameTime.Time, step = GameTime.FixedDeltaTime;
        if (!TargetRB.Exists()) FindTarget(now);
        if (Reverse)
        {
            ReverseStep(ref Reverse, ref ReverseTimer, ref LastReverceTime, now, step);
            return;
        }
        ForwardStep(now, step);
        if (!InPursuit) SightCheck(now);
    }

    private void ForwardStep(float now, float step)
    {
        var target = TargetRB;
        if (!InPursuit || !target.Exists())
        {
            Horizontal = 0f;
            Vertical = 0f;
            HandBrake = true;
            return;
        }
        HandBrake = false;

        var car = Car!;
        var p = target.Position;
        var v = target.Velocity;
        TargetPoint = p + v * OffsetToTargetPoint + v * SpeedFactorToTargetPoint;
        TurnPredictionPoint = p + v * OffsetTurnPrediction + v * SpeedFactorToTurnPrediction;

        float a = AngleTo(TurnPredictionPoint);
        float f = MathF.Min(MathF.Abs(1f - MathF.Abs(a) / LookAngleSppedFactor), 1f);
        float s = Math.Clamp(MinSpeed + (MaxSpeed - MinSpeed) * f, MinSpeed, MathF.Max(MinSpeed, MaxSpeed));
        if (LocalForward(TargetPoint) < 0f) s = MinSpeed;

        Vertical = Math.Clamp(SpeedRatio(s, car.CurrentSpeed) - 1f, -1f, 1f);
        Horizontal = Math.Clamp(AngleTo(TargetPoint) / car.Steer.MaxSteerAngle * SetSteerAngleMultiplayer, -1f, 1f);

        StuckTest(ref Reverse, ref ReverseTimer, LastReverceTime, Acceleration + BrakeReverse, now, step);
    }

    private void SightCheck(float now)
    {
        var target = TargetRB;
        if (!target.Exists()) return;
        var position = Transform.Position;
        var toTarget = target.Position - position;
        if (toTarget.LengthSquared() <= VisibilityAreaIgnoreObstacleSqr)
        {
            InPursuit = true;
            return;
        }
        if (now - LastHitTime < HitDellayTime) return;
        LastHitTime = now;

        float distance = toTarget.Length();
        var d = distance > 0f ? toTarget / distance : Vector3.Zero;
        var origin = position + d * StartHitPointDistance + new Vector3(0f, HitPointHeight, 0f);
        if (!PhysicsQuery.Raycast(origin, d, out Hit, VisibilityArea, ObstacleHitMask)) Hit = default;
        InPursuit = Vector3.Dot(d, Transform.Forward) > 0f && Hit.Collider is not null && ReferenceEquals(Hit.RigidBody, target);
    }

    private void FindTarget(float now)
    {
        if (now - LastTargetSearchTime < TargetSearchInterval) return;
        LastTargetSearchTime = now;
        TargetRB = SceneObject.FindWithTag(TargetTag)?.GetComponent<RigidBody>();
        if (TargetRB is not null || reportedNoTarget) return;
        reportedNoTarget = true;
        Log.Warning($"[{SceneObject.Name}] PursuitAIControl has no target: nothing tagged \"{TargetTag}\" with a rigid body; it stays parked until one appears");
    }
}
