using System.Numerics;
using Jitter2.Dynamics;

namespace Crumple.Engine.Physics;

public sealed partial class RigidBody
{
    /// <summary>
    /// Adds a force (or impulse, see <see cref="ForceMode"/>) at the centre of mass, world axes. Forces and
    /// accelerations added before a physics step act in that step; impulses and velocity changes act at once.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null || body.MotionType != MotionType.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                hasPendingForces = true;
                break;
            case ForceMode.Acceleration:
                pendingForce += force * mass;
                hasPendingForces = true;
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

    /// <summary>Adds a torque (N·m, world axes): it acts in the coming physics step; impulse modes change the angular velocity at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body is null || body.MotionType != MotionType.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                hasPendingForces = true;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                hasPendingForces = true;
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

    /// <summary>
    /// Turns the forces and torques added since the last step into velocity changes per solver sub-step of a step of
    /// <paramref name="dt"/>, handed out before each sub-step like gravity, so they act on the state they were worked
    /// out from (Jitter2's own accumulator would apply them one step late). False when there is nothing to hand out.
    /// </summary>
    internal bool PreparePendingForces(float dt, int substeps)
    {
        // Jitter2 does not integrate a body in the step it joins the world (gravity included): neither do forces.
        bool first = firstStep;
        firstStep = false;
        if (!hasPendingForces) return false;
        var b = body;
        bool any = false;
        if (b is not null && b.MotionType == MotionType.Dynamic && !first)
        {
            float hs = dt / substeps;
            var dv = pendingForce * (hs / mass);
            var dw = (JitterConvert.MulInvInertia(b, pendingTorque) + pendingAngularAcceleration) * hs;
            if (IsFinite(dv) && IsFinite(dw))
            {
                substepVelocityChange = dv;
                substepAngularChange = dw;
                any = true;
            }
        }
        ClearPendingForces();
        return any;
    }

    /// <summary>One sub-step's share of this step's forces (after <see cref="PreparePendingForces"/>).</summary>
    internal void ApplySubstepForces()
    {
        var b = body;
        if (b is null || b.MotionType != MotionType.Dynamic) return;
        b.Velocity += substepVelocityChange.ToJ();
        b.AngularVelocity += substepAngularChange.ToJ();
    }

    internal void ClearPendingForces()
    {
        pendingForce = pendingTorque = pendingAngularAcceleration = Vector3.Zero;
        hasPendingForces = false;
    }

    // Force application is the world's step work on this body, kept beside AddForce: it writes the world's record.
    private ref bool firstStep => ref state!.firstStep;

    private ref Vector3 substepVelocityChange => ref state!.substepVelocityChange;

    private ref Vector3 substepAngularChange => ref state!.substepAngularChange;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
