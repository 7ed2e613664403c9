/*
 * Keeps a local radius and centre, calls Refresh after each write to either, and builds a scaled
 * Jitter2 sphere from them on request.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Crumple.Engine.Physics;

/// <summary>A sphere collider; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 center;

    public float Radius
    {
        get => radius;
        set { radius = value; Refresh(); }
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
        // Absolute values let mirrored axes count by size: radius 0.5 at scale (-3, 1, 2) gives
        // 1.5. The 1e-4 floor keeps a zero or negative radius out of the shape.
        var a = Vector3.Abs(scale);
        return new SphereShape(MathF.Max(radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-4f));
    }
}
