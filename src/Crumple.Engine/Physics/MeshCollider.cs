using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crumple.Engine.Physics;

/// <summary>
/// A collider from a <see cref="Rendering.Mesh"/>. <see cref="Convex"/>: a convex hull of the vertices (large meshes
/// are reduced to a coarse hull), usable on moving bodies. Otherwise the exact triangles, for static world geometry
/// only (on a moving body it falls back to the hull). Assigning <see cref="Mesh"/> again, or changing the mesh's
/// vertices (its <see cref="Mesh.Version"/>), rebuilds the shape at the next step.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Hulls with more points are sampled down before use.</summary>
    public const int MaxHullPoints = 300;

    private Mesh? mesh;
    private bool convex;
    [NonSerialized] private int builtVersion = -1;
    [NonSerialized] private Mesh? builtMesh;
    [NonSerialized] private bool warned;

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; Refresh(); }
    }

    public bool Convex
    {
        get => convex;
        set { convex = value; Refresh(); }
    }

    internal override bool SourceChanged() => mesh != builtMesh || (mesh is not null && mesh.Version != builtVersion);

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        builtMesh = mesh;
        builtVersion = mesh?.Version ?? -1;
        if (mesh is null || mesh.Vertices.Length < 4) return null;
        if (!convex && OwnerBody is { IsKinematic: false } && !warned)
        {
            warned = true;
            Log.Warning($"[{SceneObject.Name}] MeshCollider on a moving body uses its convex hull");
        }
        var verts = mesh.Vertices;
        var pts = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++) pts[i] = (verts[i] * scale).ToJ();
        if (pts.Length > MaxHullPoints)
        {
            var hull = ShapeHelper.SampleHull(pts, 3);
            return new PointCloudShape(hull);
        }
        return new PointCloudShape(pts);
    }

    internal override bool TryGetTriangles(Vector3 scale, List<Vector3> vertices, List<int> indices)
    {
        builtMesh = mesh;
        builtVersion = mesh?.Version ?? -1;
        if (convex || mesh is null || mesh.Triangles.Length < 3) return false;
        foreach (var v in mesh.Vertices) vertices.Add(v * scale);
        indices.AddRange(mesh.Triangles);
        return true;
    }
}
