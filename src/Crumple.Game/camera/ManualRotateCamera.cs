using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Game.Camera;

/// <summary>
/// Orbits a target at a fixed height, distance and pitch, <see cref="rotationSpeed"/> degrees per second of game
/// time since start (slow motion slows it, a pause holds it): the showroom's turntable shot.
/// </summary>
public class ManualRotateCamera : Component
{
    /// <summary>The point orbited; without one the camera stays where it is.</summary>
    public Transform? targetObject;

    /// <summary>Fixed pitch, degrees.</summary>
    public float cameraRotationX = 45f;

    /// <summary>Height above the target, metres.</summary>
    public float cameraHeight = 5f;

    /// <summary>Horizontal distance from the target, metres.</summary>
    public float cameraDistance = 10f;

    /// <summary>Degrees per second of game time.</summary>
    public float rotationSpeed = 5f;

    public override void Update()
    {
        if (!targetObject.Exists()) return;
        var target = targetObject!.Position;
        float a = GameTime.Time * rotationSpeed;
        var offset = Vector3.Transform(new Vector3(0f, cameraHeight, -cameraDistance), Rotations.AngleAxis(a, Vector3.UnitY));
        var position = target + offset;
        Transform.Position = position;
        var look = Euler.ToAngles(Rotations.LookRotation(target - position, Vector3.UnitY));
        Transform.Rotation = Euler.ToQuaternion(cameraRotationX, look.Y, look.Z);
    }
}
