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
}

/// <summary>One triangle of a static mesh or terrain collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}
