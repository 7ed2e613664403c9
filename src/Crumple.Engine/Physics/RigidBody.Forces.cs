using System.Numerics;
using Jitter2.Dynamics;

namespace Crumple.Engine.Physics;

public sealed partial class RigidBody
{
    /// <summary>Adds a force (or impulse, see <see cref="ForceMode"/>) at the centre of mass, world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null || body.MotionType != MotionType.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force:
                var f = force.ToJ();
                body.AddForce(f);
                break;
            case ForceMode.Acceleration:
                var a = (force * mass).ToJ();
                body.AddForce(a);
                break;
            case ForceMode.Impulse:
                body.Velocity += (force / mass).ToJ();
                break;
            case ForceMode.VelocityChange:
                body.Velocity += force.ToJ();
                break;
        }
    }

    /// <summary>Adds a force in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a force at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body is null || body.MotionType != MotionType.Dynamic) return;
        var r = position - body.Position.ToV();
        AddForce(force, mode);
        AddTorque(Vector3.Cross(r, force), mode);
    }

    /// <summary>Adds a torque (N·m, world axes); impulse modes change the angular velocity at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body is null || body.MotionType != MotionType.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force:
                body.Torque += torque.ToJ();
                break;
            case ForceMode.Acceleration:
                body.AngularVelocity += (torque * GameTimeStep).ToJ();
                break;
            case ForceMode.Impulse:
                body.AngularVelocity += JitterConvert.MulInvInertia(body, torque).ToJ();
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += torque.ToJ();
                break;
        }
    }

    /// <summary>Adds a torque in the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Velocity of the body's material at a world point (m/s).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null) return pendingVelocity;
        return body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), worldPoint - body.Position.ToV());
    }

    /// <summary>Velocity at a point given in the object's local frame.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Vector3.Transform(localPoint, Rotation) + Position);

    private static float GameTimeStep => Timing.GameTime.FixedDeltaTime;
}
