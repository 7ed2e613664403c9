using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Crumple.Engine.Physics;

/// <summary>
/// Base of every collision shape component. A collider belongs to the nearest enabled <see cref="RigidBody"/> on its
/// object or up its parent chain; with none it is static world geometry. Its physics layer is its object's layer.
/// Shape changes (size, mesh, trigger flag, owner) take effect at the next physics step or query.
/// Moving a collider relative to its body is picked up when the shape is rebuilt (<see cref="Refresh"/>).
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private float friction = 0.6f;
    private float bounciness;

    /// <summary>The world's record of this collider while it is enabled, else null. Only the world writes it.</summary>
    [NonSerialized] internal ColliderState? state;

    /// <summary>True while the collider is enabled in the world.</summary>
    internal bool InWorld => state is not null;

    /// <summary>The rigid body this collider moves with, as of the last flush (no flush here: for the step's own code).</summary>
    internal RigidBody? OwnerBody => state?.owner?.rigidBody;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Refresh(); } }
    }

    /// <summary>Friction coefficient (0 slides freely); a pair uses the mean of its two colliders. New contacts pick it up.</summary>
    public float Friction
    {
        get => friction;
        set => friction = MathF.Max(0, value);
    }

    /// <summary>Bounciness 0…1; a pair uses the mean of its two colliders. New contacts pick it up.</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = Math.Clamp(value, 0, 1);
    }

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            if (InWorld) PhysicsWorld.Instance.Flush();
            return OwnerBody;
        }
    }

    /// <summary>World-space box around the collider as of the last step (empty before its first step).</summary>
    public Bounds Bounds
    {
        get
        {
            if (InWorld) PhysicsWorld.Instance.Flush();
            bool any = false;
            var b = default(Bounds);
            var shapes = state?.shapes;
            if (shapes is null) return b;
            foreach (var s in shapes)
            {
                var box = s.WorldBoundingBox;
                var sb = Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
                if (!any) { b = sb; any = true; }
                else b.Encapsulate(sb);
            }
            return b;
        }
    }

    /// <summary>Rebuilds the shape at the next step (after editing size, centre, or moving it within its body).</summary>
    public void Refresh()
    {
        if (state is not null) PhysicsWorld.Instance.MarkColliderDirty(state);
    }

    public override void OnEnable() => PhysicsWorld.Instance.AddCollider(this);

    public override void OnDisable() => PhysicsWorld.Instance.RemoveCollider(this);

    /// <summary>
    /// Creates the convex shape of this collider in its object's frame (scale baked in), with its own offset and
    /// rotation in that frame. Null when the collider is a triangle soup or has nothing to collide with.
    /// </summary>
    internal abstract RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    /// <summary>Triangle-soup colliders (static meshes, terrain) fill vertices and indices in the object's frame, scaled.</summary>
    internal virtual bool TryGetTriangles(Vector3 scale, List<Vector3> vertices, List<int> indices) => false;

    /// <summary>Called every step for colliders that watch their data (meshes): true when the shape must be rebuilt.</summary>
    internal virtual bool SourceChanged() => false;
}
