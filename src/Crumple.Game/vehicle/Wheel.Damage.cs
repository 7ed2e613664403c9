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

    /// <summary>The wheel stops simulating and its visible wheel falls off as a free body.</summary>
    public override void DoDeath()
    {
        base.DoDeath();
        CurrentForwardSlip = CurrentSidewaysSlip = SlipNormalized = 0f;
        Hit = default;
        Enabled = false;
        WheelCollider.Enabled = false;

        var view = WheelView;
        view.SetParent(null, true);
        var collider = view.SceneObject.GetComponentInChildren<MeshCollider>(true);
        if (collider is not null) collider.Enabled = true;
        var body = view.SceneObject.AddComponent<RigidBody>();
        body.Mass = WheelCollider.Mass;
    }
}
