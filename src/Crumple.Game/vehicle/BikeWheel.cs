using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Timing;

namespace Crumple.Game.Vehicle;

/// <summary>A motorbike wheel: the fork and handlebar show travel and steering, so the view only spins.</summary>
public class BikeWheel : Wheel
{
    public override void LateUpdate()
    {
        if (!Vehicle.VehicleIsVisible) return;
        WheelCollider.GetWorldPose(out Position, out Rotation);
        CurrentRotateAngle += RPM * GameTime.DeltaTime * 6.28f;
        WheelView.LocalRotation = Rotations.AngleAxis(CurrentRotateAngle, Vector3.UnitX);
    }

    /// <summary>Moves the wheel object and its view by the crash displacement.</summary>
    public override void MoveObject(Vector3 damageVelocity)
    {
        base.MoveObject(damageVelocity);
        WheelView.LocalPosition += damageVelocity;
    }
}
