using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Game.Scenes;

/// <summary>Spins its rigid body at a steady rate about the body's own axes (a windmill, a sweeper arm).</summary>
public class RotateRB : Component
{
    /// <summary>Degrees per second about the body's own x, y and z axes.</summary>
    public Vector3 RotateVelocity;

    [NonSerialized] private RigidBody? RB;

    public override void Start() => RB = MoveRB.RequireBody(this);

    public override void FixedUpdate()
    {
        if (RB is null || RotateVelocity == Vector3.Zero) return;
        RB.MoveRotation(RB.Rotation * Euler.ToQuaternion(RotateVelocity * GameTime.DeltaTime));
    }
}
