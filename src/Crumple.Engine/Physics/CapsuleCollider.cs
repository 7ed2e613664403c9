/*
 * Builds a Jitter capsule from a radius, height, axis and centre; each setter calls Refresh, which
 * marks an enabled collider for a later rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Crumple.Engine.Physics;

/// <summary>
/// A capsule collider: <see cref="Height"/> is the full length including both caps, along the local axis
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;
    private Vector3 center;

    public float Radius
    {
        get => radius;
        set { radius = value; Refresh(); }
    }

    public float Height
    {
        get => height;
        set { height = value; Refresh(); }
    }

    public int Direction
    {
        get => direction;
        set { direction = Math.Clamp(value, 0, 2); Refresh(); }
    }

    public Vector3 Center
    {
        get => center;
        set { center = value; Refresh(); }
    }

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        var a = Vector3.Abs(scale);
        float along = direction == 0 ? a.X : direction == 1 ? a.Y : a.Z;
        // The cross-section stays circular under uneven scale, so the radius follows the larger of
        // the two scales across the axis.
        float across = direction == 0 ? MathF.Max(a.Y, a.Z) : direction == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float r = MathF.Max(radius * across, 1e-4f);
        // CapsuleShape takes the straight part without the caps: the defaults at scale 1 give r
        // 0.5 and length 2 - 1 = 1. At scale (3, 1, 1) r is 1.5 and length stops at 0, leaving a
        // sphere 3 tall.
        float length = MathF.Max(height * along - 2 * r, 0);
        // Jitter's capsule runs along its local Y.
        rotation = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        return new CapsuleShape(r, length);
    }
}
