using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Game.Camera;

/// <summary>Eases toward a point <see cref="distance"/> metres behind its target (at the target's height) and looks at it.</summary>
public class SmoothFollow : Component
{
    /// <summary>The object followed; without one nothing moves.</summary>
    public Transform? target;

    /// <summary>Fraction of the way covered per second.</summary>
    public float smoothSpeed = 5f;

    /// <summary>Metres behind the target along its forward axis.</summary>
    public float distance = 5f;

    public override void LateUpdate()
    {
        if (!target.Exists()) return;
        var goal = target!.Position;
        var desired = goal - target.Forward * distance;
        var position = Vectors.Lerp(Transform.Position, desired, Scalar.Clamp01(smoothSpeed * GameTime.DeltaTime));
        Transform.Position = position;
        // Right on top of the target there is no direction to look along; keep the last one.
        if ((goal - position).LengthSquared() > 1e-10f) Transform.LookAt(goal);
    }
}
