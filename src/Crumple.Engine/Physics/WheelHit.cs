using System.Numerics;

namespace Crumple.Engine.Physics;

/// <summary>A wheel's ground contact as of the last physics step (a value; the collider it names may be destroyed later).</summary>
public struct WheelHit
{
    /// <summary>World point where the tyre touches the ground.</summary>
    public Vector3 Point;

    /// <summary>Ground normal at the point.</summary>
    public Vector3 Normal;

    /// <summary>Rolling direction on the ground plane (steer applied).</summary>
    public Vector3 ForwardDir;

    /// <summary>Across the rolling direction, to the wheel's right.</summary>
    public Vector3 SidewaysDir;

    /// <summary>Longitudinal slip: (ω·r − v) / max(|v|, 1 m/s); positive when the wheel spins faster than it rolls.</summary>
    public float ForwardSlip;

    /// <summary>Lateral slip: sideways speed / max(|forward speed|, 1 m/s); positive sliding to the right.</summary>
    public float SidewaysSlip;

    /// <summary>Suspension (normal) force in newtons.</summary>
    public float Force;

    /// <summary>The ground collider.</summary>
    public Collider Collider;
}
