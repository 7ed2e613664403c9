using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crumple.Engine.Physics;

/// <summary>Jitter shapes that know the collider they were built for (filters and casts read it without a lookup).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A convex collider shape placed in its body's centre-of-mass frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, Vector3 translation, Quaternion rotation)
        : base(shape, translation.ToJ(), JitterConvert.ToJMatrix(rotation))
    {
        Owner = owner;
        ObjectOffset = translation;
    }

    public Collider Owner { get; }

    /// <summary>Offset in the body object's frame before the centre of mass was taken off.</summary>
    public Vector3 ObjectOffset;

    /// <summary>
    /// Boxes get an exact slab test instead of the general support-map cast: every wheel casts against the ground
    /// each step, and the ground is most often a box. Same contract: an origin inside gives lambda 0 and no normal.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (OriginalShape is not BoxShape box) return base.LocalRayCast(origin, direction, out normal, out lambda);
        var m = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, m);
        var d = JVector.TransposedTransform(direction, m);
        var half = box.Size * 0.5f;
        float enter = 0, exit = float.PositiveInfinity;
        int axis = -1;
        float side = 0;
        for (int a = 0; a < 3; a++)
        {
            float oa = o[a], da = d[a], ha = half[a];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa > ha || oa < -ha) return Miss(out normal, out lambda);
                continue;
            }
            float inv = 1f / da;
            float t1 = (-ha - oa) * inv, t2 = (ha - oa) * inv;
            float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
            if (near > enter)
            {
                enter = near;
                axis = a;
                side = da > 0 ? -1 : 1;
            }
            if (far < exit) exit = far;
            if (enter > exit) return Miss(out normal, out lambda);
        }
        lambda = enter;
        if (axis < 0)
        {
            normal = JVector.Zero;
            return true;
        }
        var n = JVector.Zero;
        n[axis] = side;
        normal = JVector.Transform(n, m);
        return true;
    }

    private static bool Miss(out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.PositiveInfinity;
        return false;
    }
}

/// <summary>One triangle of a static mesh or terrain collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}
