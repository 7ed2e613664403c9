using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Damage;

/// <summary>
/// A body panel that crash load can loosen. The damage controller looks these up below the vehicle and hands each
/// one load per check point inside the crash radius.
/// </summary>
public interface IDetachablePart
{
    /// <summary>Points (part-local) where crash load is picked up.</summary>
    Vector3[] DamageCheckPoints { get; }

    /// <summary>Receives one crash load.</summary>
    void SetDamageForce(float force);

    /// <summary>The component's transform (for converting the contact into part space).</summary>
    Transform Transform { get; }
}
