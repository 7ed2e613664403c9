/*
 * Poses the visible wheel each frame from the suspension state that the physics step left behind,
 * changing no collider input.
 */
using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Timing;

namespace Crumple.Game.Vehicle;

public partial class Wheel
{
    /// <summary>After-frame visual step: suspension travel, spin, camber and steer of the visible wheel.</summary>
    public override void LateUpdate()
    {
        if (!Vehicle.VehicleIsVisible) return;
        WheelCollider.GetWorldPose(out Position, out Rotation);

        var view = WheelView;
        var current = view.LocalPosition;
        // Closes 30 % of the remaining gap per frame: 0.10 m off becomes 0.07 m.
        var p = current + (LocalPosition - current) * 0.3f;
        view.LocalPosition = p;

        CurrentRotateAngle += WheelCollider.Rpm * GameTime.DeltaTime * VisualSpinPerRpm;

        float camber;
        var partner = AntiRollWheel;
        if (!DependentSuspension || partner is null)
        {
            // Zero at mid-travel; with a 10° setting, full compression gives 5°, mirrored to −5°
            // at negative local X.
            camber = (SuspensionPos - 0.5f) * MaxSuspensionWheelAngle;
            if (Transform.LocalPosition.X < 0f) camber = -camber;
        }
        else if (Transform.LocalPosition.X < partner.Transform.LocalPosition.X)
        {
            // Both branches compute right minus left, so axle partners tilt equally.
            camber = (partner.SuspensionPos - SuspensionPos) * 0.5f * MaxSuspensionWheelAngle;
        }
        else
        {
            camber = (SuspensionPos - partner.SuspensionPos) * 0.5f * MaxSuspensionWheelAngle;
        }

        // Spin stays out of q so the hub can reuse it.
        var q = Rotations.AngleAxis(camber, Vector3.UnitZ) * Rotations.AngleAxis(WheelCollider.SteerAngle, Vector3.UnitY);
        view.LocalRotation = q * Rotations.AngleAxis(CurrentRotateAngle, Vector3.UnitX);

        var hub = WheelHub;
        if (hub is not null) hub.SetLocalPositionAndRotation(p, q);
    }
}
