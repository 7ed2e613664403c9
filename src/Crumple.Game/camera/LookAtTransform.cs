using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Camera;

/// <summary>
/// Turns its object toward a target, the aim worked out in the parent's space, then adds a fixed extra rotation
/// (a security camera on a wall bracket, a lamp following a car). The object needs a parent.
/// </summary>
public class LookAtTransform : Component
{
    /// <summary>The point aimed at.</summary>
    public Transform? TargetTransform;

    /// <summary>Added to the aim direction, in the parent's space (metres).</summary>
    public Vector3 LocalPositionOffset;

    /// <summary>Extra rotation after aiming, Euler degrees, in the object's own frame.</summary>
    public Vector3 RotationOffset;

    [NonSerialized] private bool warned;

    public override void LateUpdate()
    {
        if (!TargetTransform.Exists()) return;
        var parent = Transform.Parent;
        if (parent is null)
        {
            if (!warned) Crumple.Engine.Diagnostics.Log.Warning($"[{SceneObject.Name}] LookAtTransform without a parent");
            warned = true;
            return;
        }
        var d = parent.InverseTransformDirection(TargetTransform!.Position - Transform.Position) + LocalPositionOffset;
        if (d.LengthSquared() < 1e-10f) return;
        Transform.LocalRotation = Rotations.LookRotation(d, Vector3.UnitY) * Euler.ToQuaternion(RotationOffset);
    }
}
