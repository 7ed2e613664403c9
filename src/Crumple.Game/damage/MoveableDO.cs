using System.Numerics;

namespace Crumple.Game.Damage;

/// <summary>A damageable part that crashes can push (wheels).</summary>
public class MoveableDO : DamageableObject
{
    /// <summary>Shifts the part by a displacement already expressed in its parent's axes.</summary>
    public virtual void MoveObject(Vector3 damageVelocity) => Transform.LocalPosition += damageVelocity;
}
