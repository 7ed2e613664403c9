using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Physics;

/// <summary>Pushes the <see cref="RigidBody"/> on its object every fixed step (world and local force and torque). Disable it to stop.</summary>
public sealed class ConstantForce : Component
{
    /// <summary>World-space force, N.</summary>
    public Vector3 Force;

    /// <summary>Force in the body's local axes, N.</summary>
    public Vector3 RelativeForce;

    /// <summary>World-space torque, N·m.</summary>
    public Vector3 Torque;

    /// <summary>Torque in the body's local axes, N·m.</summary>
    public Vector3 RelativeTorque;

    [NonSerialized] private RigidBody? body;

    public override void FixedUpdate()
    {
        if (body is null || body.IsDestroyed) body = GetComponent<RigidBody>();
        if (body is null) return;
        if (Force != Vector3.Zero) body.AddForce(Force);
        if (RelativeForce != Vector3.Zero) body.AddRelativeForce(RelativeForce);
        if (Torque != Vector3.Zero) body.AddTorque(Torque);
        if (RelativeTorque != Vector3.Zero) body.AddRelativeTorque(RelativeTorque);
    }
}
