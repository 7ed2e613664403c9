using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Camera;

/// <summary>A turntable: 0.3° about its own up axis every frame (the speed follows the frame rate: 18°/s at 60 FPS).</summary>
public class GRCamRotate : Component
{
    /// <summary>Degrees turned per frame.</summary>
    public const float StepDegrees = 0.3f;

    private static readonly Quaternion Step = Rotations.AngleAxis(StepDegrees, Vector3.UnitY);

    public override void Update() => Transform.RotateLocal(Step);
}
