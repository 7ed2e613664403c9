using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;

namespace Crumple.Game.Vehicle;

public partial class Wheel
{
    /// <summary>Applies the hit, then wobbles the visible wheel by its share of the health lost (also once dead).</summary>
    public override void SetDamage(float damage)
    {
        float clamped = GetClampedDamage(damage);
        base.SetDamage(clamped);
        if (!(InitHealth > 0f)) return;
        var wobble = Rotations.AngleAxis(MaxVisualDamageAngle * clamped / InitHealth, Vector3.UnitY);
        var children = ViewChilds;
        for (int i = 0; i < children.Length; i++) children[i].LocalRotation *= wobble;
    }

    /// <summary>Sideways speed (m/s) a fallen wheel leaves its car with, so it rolls clear of the body.</summary>
    private const float FallOffSpeed = 1.5f;

    /// <summary>
    /// The wheel stops simulating and its visible wheel falls off as a free body: moving with the car, pushed out
    /// to its side, and never touching the car it left (its tyre starts inside the car's body).
    /// </summary>
    public override void DoDeath()
    {
        base.DoDeath();
        CurrentForwardSlip = CurrentSidewaysSlip = SlipNormalized = 0f;
        Hit = default;
        var carBody = WheelCollider.AttachedRigidBody;
        Enabled = false;
        WheelCollider.Enabled = false;

        var view = WheelView;
        var velocity = Vector3.Zero;
        var spin = Vector3.Zero;
        if (carBody is not null)
        {
            var outward = Vehicle.Transform.Right * (Vehicle.Transform.InverseTransformPoint(view.Position).X < 0f ? -1f : 1f);
            velocity = carBody.GetPointVelocity(view.Position) + outward * FallOffSpeed;
            spin = carBody.AngularVelocity;
        }
        view.SetParent(null, true);
        var collider = view.SceneObject.GetComponentInChildren<MeshCollider>(true);
        if (collider is not null)
        {
            collider.Enabled = true;
            foreach (var own in Vehicle.GetComponentsInChildren<Collider>())
                if (own.Enabled) PhysicsQuery.IgnoreCollision(collider, own);
        }
        var body = view.SceneObject.AddComponent<RigidBody>();
        body.Mass = WheelCollider.Mass;
        body.Velocity = velocity;
        body.AngularVelocity = spin;
    }
}
