using System.Numerics;
using Jitter2.Dynamics;

namespace Crumple.Engine.Physics;

public sealed partial class WheelCollider
{
    // Share of the depth past full compression taken out per step, and the fastest push-out it may ask for (m/s):
    // a slow correction that cannot throw the car.
    private const float BumpStopCorrection = 0.1f;
    private const float BumpStopMaxPushOut = 0.3f;

    [NonSerialized] private float bumpImpulse;

    /// <summary>
    /// How far the tyre reaches into the ground with the suspension fully compressed (m); 0 or less while there is
    /// travel left (after this step's cast).
    /// </summary>
    internal float BottomDepth => grounded ? MathF.Max(Radius, 1e-3f) - hitDistance : 0f;

    /// <summary>
    /// Phase 1c: the bump stop's contact for this step: point, normal (out of the ground), the ground body when it
    /// is dynamic, and the push-out speed its position correction asks for. False when there is travel left.
    /// </summary>
    internal bool BeginBumpStop(float h, out BumpStop stop)
    {
        bumpImpulse = 0f;
        stop = default;
        float depth = BottomDepth;
        if (depth <= 0f) return false;
        var n = hit.Normal;
        if (n.LengthSquared() < 0.5f) n = up;
        var ground = hit.Collider?.OwnerBody;
        stop = new BumpStop
        {
            Point = hit.Point,
            Normal = n,
            Ground = ground?.body is { MotionType: MotionType.Dynamic } ? ground : null,
            Bias = MathF.Min(BumpStopCorrection * depth / h, BumpStopMaxPushOut),
        };
        return true;
    }

    /// <summary>The impulse the bump stop gave this step (N·s), reported in the hit's force.</summary>
    internal void EndBumpStop(float impulse) => bumpImpulse = impulse;

    /// <summary>
    /// A bump stop as a one-sided velocity constraint: the closing speed at the contact is cancelled (restitution
    /// zero), never more, so it absorbs a landing instead of throwing the car back up.
    /// </summary>
    internal struct BumpStop
    {
        public Vector3 Point, Normal;
        public RigidBody? Ground;
        public float Bias, InvK, Impulse;
        public int Wheel;
    }
}
