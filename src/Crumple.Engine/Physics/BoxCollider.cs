/*
 * Builds a Jitter box from a size and centre; both setters call Refresh, which marks an enabled
 * collider so that its shape is rebuilt later.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Crumple.Engine.Physics;

/// <summary>A box collider, <see cref="Size"/> in the object's local units around <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    public Vector3 Size
    {
        get => size;
        set { size = value; Refresh(); }
    }

    public Vector3 Center
    {
        get => center;
        set { center = value; Refresh(); }
    }

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
        // Abs keeps extents positive under a mirrored scale; the floor below gives a flat size
        // such as (1, 0, 1) a thickness of 1e-4.
        var s = Vector3.Abs(size * scale);
        return new BoxShape(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f));
    }
}
