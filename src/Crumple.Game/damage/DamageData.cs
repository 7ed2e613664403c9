using System.Numerics;

namespace Crumple.Game.Damage;

/// <summary>One processed crash contact.</summary>
public struct DamageData
{
    /// <summary>Contact point, world space.</summary>
    public Vector3 DamagePoint;

    /// <summary>Crash vector pointing into the car body, world space.</summary>
    public Vector3 DamageForce;

    /// <summary>Contact normal (or impulse direction) used to grade the hit.</summary>
    public Vector3 SurfaceNormal;

    /// <summary>1, or less for hits by very light bodies.</summary>
    public float MassFactor;
}
