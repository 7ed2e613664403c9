/*
 * Turns progress along the route into the steering, pedal and handbrake inputs of one
 * computer-driven car. Start loads the settings and works out where the rays leave the car body,
 * so it has to run before the first FixedUpdate. Each physics step then takes one of three paths:
 * finished, reversing or driving forward. Driving forward decides from the ray hits stored by
 * earlier steps, and only then do FrontCast and RearSideCast refresh them, each at its own
 * interval. Those stored hits, the body ahead and the sideways offset are the state that carries
 * over between steps.
 */
using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Game.AI;

/// <summary>
/// The racing driver: aims at a point ahead on the route (shifted by its overtaking offset), slows for turns it
/// sees coming and for slower cars in front, moves aside inside the route's overtaking room to pass what its
/// forward rays hit, and backs out (or resets) when stuck. At the end of an open route it stops on the handbrake.
/// </summary>
public class RaceAIControl : PositioningAIControl
{
    [NonSerialized] private RaceAIConfig RaceAIConfig = new();
    [NonSerialized] private bool Reverse;
    [NonSerialized] private float ReverseTimer;
    // Minus infinity rather than 0: a car stuck in the first seconds of a scene backs out like any other.
    [NonSerialized] private float LastReverceTime = float.NegativeInfinity;
    [NonSerialized] private Vector3 HorizontalOffset;
    [NonSerialized] private RigidBody? AheadRB;
    /// <summary>
    /// Distance of the nearest front hit, or MaxValue when the last cast hit nothing.
    /// </summary>
    [NonSerialized] private float DistanceToAheadCollider = float.MaxValue;
    /// <summary>
    /// Index 0 is the left ray, 1 the right, 2 the centre; a default entry, with a null Collider,
    /// means that ray was clear.
    /// </summary>
    [NonSerialized] private readonly RaycastHit[] MainHits = new RaycastHit[3];
    [NonSerialized] private readonly RaycastHit[] AdditionalHits = new RaycastHit[2];
    [NonSerialized] private readonly Vector3[] MainHitPoints = new Vector3[3];
    [NonSerialized] private readonly Vector3[] AdditionalHitPoints = new Vector3[2];
    /// <summary>
    /// Minus infinity makes the elapsed time infinite, so the first call casts at once whatever the
    /// delay.
    /// </summary>
    [NonSerialized] private float LastMainHitsTime = float.NegativeInfinity;
    [NonSerialized] private float LastAdditionalHitsTime = float.NegativeInfinity;

    /// <summary>Steering target on the route.</summary>
    public RoutePoint TargetPoint { get; private set; }

    /// <summary>Route point used to foresee turns.</summary>
    public RoutePoint TurnPredictionPoint { get; private set; }

    /// <summary>Sideways offset from the route line, metres, positive to the right.</summary>
    [NonSerialized] public float CurrentHorizontalOffset;

    /// <summary>A reverse manoeuvre is running.</summary>
    public bool IsReversing => Reverse;

    private float Aggressiveness => RaceAIConfig.Aggressiveness;
    private float ObstacleHitDistance => RaceAIConfig.ObstacleHitDistance;
    private float HitPointHeight => RaceAIConfig.HitPointHeight;
    private int ObstacleHitMask => RaceAIConfig.ObstacleHitMask;
    private float ChangeHorizontalOffsetSpeed => RaceAIConfig.ChangeHorizontalOffsetSpeed;
    private float OffsetForMainHitPoints => RaceAIConfig.OffsetForMainHitPoints;
    private float OffsetForMainHitDirections => RaceAIConfig.OffsetForMainHitDirections;
    private float OffsetForAdditionalHitPoints => RaceAIConfig.OffsetForAdditionalHitPoints;
    private float MainHitDellayTime => RaceAIConfig.MainHitDellayTime;
    private float AdditionalHitDellayTime => RaceAIConfig.AdditionalHitDellayTime;

    public override void Start()
    {
        base.Start();
        if (!Enabled || Car is null) return;
        // Must come before the ray origins below, which read this config through the properties.
        RaceAIConfig = AIConfigAsset is RaceAIConfigAsset race ? race.RaceAIConfig : new RaceAIConfig();

        var bounds = Car.Bounds;
        float w = bounds.Extents.X * 2f, l = bounds.Extents.Z * 2f, h = HitPointHeight;
        // Origins are in car space, at the front edge and outside the body: a 2 m wide car with an
        // offset of 0.5 gets rays at x = -1.5 and 1.5.
        MainHitPoints[0] = new Vector3(-(OffsetForMainHitPoints + w / 2f), h, l / 2f);
        MainHitPoints[1] = new Vector3(OffsetForMainHitPoints + w / 2f, h, l / 2f);
        MainHitPoints[2] = new Vector3(bounds.Center.X, h, l / 2f + 1f);
        AdditionalHitPoints[0] = new Vector3(-(w / 2f + OffsetForAdditionalHitPoints), h, -l / 2f);
        AdditionalHitPoints[1] = new Vector3(w / 2f + OffsetForAdditionalHitPoints, h, -l / 2f);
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
        HandBrake = false;

        base.FixedUpdate();

        float now = GameTime.Time, step = GameTime.FixedDeltaTime;
        // No rays are cast while reversing, so the hits from before the manoeuvre are still stored
        // when forward driving resumes.
        if (Reverse)
        {
            ReverseStep(ref Reverse, ref ReverseTimer, ref LastReverceTime, now, step);
            return;
        }
        ForwardStep(now, step);
        FrontCast(now);
        RearSideCast(now);
    }

    private void ForwardStep(float now, float step)
    {
        var path = AIPath!;
        var car = Car!;
        float speed = car.CurrentSpeed;
        TargetPoint = path.GetRoutePoint(ProgressDistance + OffsetToTargetPoint + SpeedFactorToTargetPoint * speed);
        TurnPredictionPoint = path.GetRoutePoint(ProgressDistance + OffsetTurnPrediction + SpeedFactorToTurnPrediction * speed);

        float a = AngleTo(TurnPredictionPoint.Position);
        // 1 when the prediction point is dead ahead, falling as the angle grows: with a factor of
        // 30, an angle of 15 gives 0.5 and 30 gives 0, which means MinSpeed.
        float f = MathF.Min(MathF.Abs(1f - MathF.Abs(a) / LookAngleSppedFactor), 1f);
        // The inner Max keeps the upper bound from dropping below MinSpeed, which would make
        // Math.Clamp throw.
        float s = Math.Clamp(MinSpeed + (SpeedLimit - MinSpeed) * f, MinSpeed, MathF.Max(MinSpeed, MaxSpeed));

        if (AheadRB.Exists())
        {
            float v = AheadRB.Velocity.Length();
            // Example: own speed 30, car ahead 10, Aggressiveness 0.5 gives s1 = 20. With a ray
            // distance of 20 and a gap of 12, s2 is halfway back to 30, so 25. At 2 m or less only
            // s1 remains, and the final Min stops a faster car ahead from raising the speed.
            float s1 = v + (s - v) * Scalar.Clamp01(Aggressiveness);
            float s2 = s1 + (s - s1) * Scalar.Clamp01((DistanceToAheadCollider - 2f) / ObstacleHitDistance);
            s = MathF.Min(s, s2);
        }

        Vertical = Math.Clamp(SpeedRatio(MathF.Min(SpeedLimit, s), speed) - 1f, -1f, 1f);

        float left = TargetPoint.OvertakeZoneLeft, right = TargetPoint.OvertakeZoneRight;
        float wanted = WantedOffset(left, right);
        // The closer the body ahead, the quicker the sidestep: 5 m away on a 20 m ray gives 0.75.
        // A hit without a rigid body uses the slow 0.2.
        float k = AheadRB.Exists() ? 1f - DistanceToAheadCollider / ObstacleHitDistance : 0.2f;
        CurrentHorizontalOffset = Scalar.MoveTowards(CurrentHorizontalOffset, wanted, k * ChangeHorizontalOffsetSpeed * step);
        // The zone is read at the target point, so where it narrows the offset is cut at once
        // rather than eased.
        CurrentHorizontalOffset = Math.Clamp(CurrentHorizontalOffset, -left, MathF.Max(-left, right));

        // The zero check avoids normalizing a zero vector into NaN past the route's end. Heading
        // along +Z with an offset of 2 gives a shift of +2 on X.
        var direction = TargetPoint.Direction;
        HorizontalOffset = direction == Vector3.Zero
            ? Vector3.Zero
            : Vector3.Cross(Vector3.Normalize(direction), Vector3.UnitY) * -CurrentHorizontalOffset;

        float b = AngleTo(TargetPoint.Position + HorizontalOffset);
        Horizontal = Math.Clamp(b / car.Steer.MaxSteerAngle * SetSteerAngleMultiplayer, -1f, 1f);

        // Only this call can start a reverse, which then takes over from the next physics step.
        StuckTest(ref Reverse, ref ReverseTimer, LastReverceTime, Acceleration + BrakeReverse, now, step);
    }

    /// <summary>Where the front rays send the car: to the free side of what they hit, or back onto the line once clear.</summary>
    private float WantedOffset(float left, float right)
    {
        bool hitLeft = MainHits[0].Collider is not null;
        bool hitRight = MainHits[1].Collider is not null;
        bool hitCentre = MainHits[2].Collider is not null;
        if (hitLeft && hitRight)
        {
            if (OffsetToTargetPoint == 0f) return GameRandom.Value < 0.5f ? right : -left;
            // Both sides blocked: go where the obstacle is farther, so hits at 8 m left and 14 m
            // right choose right.
            return MainHits[0].Distance < MainHits[1].Distance ? right : -left;
        }
        if (hitLeft) return right;
        if (hitRight) return -left;
        // Stays on the side already taken, so the car doesn't swing across the obstacle; an offset
        // of exactly 0 goes left.
        if (hitCentre) return CurrentHorizontalOffset > 0f ? right : -left;
        // Returning to the line from the right means moving left, so it waits until the left side
        // ray is clear; the next line mirrors this.
        if (AdditionalHits[0].Collider is null && CurrentHorizontalOffset > 0f) return 0f;
        if (AdditionalHits[1].Collider is null && CurrentHorizontalOffset < 0f) return 0f;
        return CurrentHorizontalOffset;
    }

    private void FrontCast(float now)
    {
        if (now - LastMainHitsTime < MainHitDellayTime) return;
        AheadRB = null;
        LastMainHitsTime = now;
        // Reset before the loop, which keeps the smallest distance found.
        DistanceToAheadCollider = float.MaxValue;

        var t = Transform;
        for (int i = 0; i < 3; i++)
        {
            var local = MainHitPoints[i];
            var origin = t.TransformPoint(local);
            var direction = t.TransformDirection(Vector3.Normalize(new Vector3(-local.X * OffsetForMainHitDirections, 0f, ObstacleHitDistance)));
            float length = i < 2 ? ObstacleHitDistance : ObstacleHitDistance * 0.5f;
            if (PhysicsQuery.Raycast(origin, direction, out var hit, length, ObstacleHitMask))
            {
                MainHits[i] = hit;
                if (hit.Distance < DistanceToAheadCollider)
                {
                    DistanceToAheadCollider = hit.Distance;
                    // Follows the nearest hit even when it has no body, so a wall in front of a
                    // car clears the car found by an earlier ray.
                    AheadRB = hit.RigidBody;
                }
            }
            else
            {
                MainHits[i] = default;
            }
        }
    }

    private void RearSideCast(float now)
    {
        if (now - LastAdditionalHitsTime < AdditionalHitDellayTime) return;
        LastAdditionalHitsTime = now;
        var t = Transform;
        var forward = t.Forward;
        // The rays start at the rear corners, so the car's own length is added to reach the full
        // distance beyond its nose.
        float length = ObstacleHitDistance + Car!.Bounds.Extents.Z * 2f;
        for (int i = 0; i < 2; i++)
        {
            var origin = t.TransformPoint(AdditionalHitPoints[i]);
            AdditionalHits[i] = PhysicsQuery.Raycast(origin, forward, out var hit, length, ObstacleHitMask) ? hit : default;
        }
    }
}
