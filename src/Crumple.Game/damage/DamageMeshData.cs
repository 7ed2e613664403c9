using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Damage;

/// <summary>One deformable mesh of a vehicle: a private mesh copy, its working vertices and the collider that follows it.</summary>
public struct DamageMeshData
{
    /// <summary>Transform of the object that owns the mesh.</summary>
    public Transform Transform;

    /// <summary>Collider whose collision mesh follows <see cref="Mesh"/>; null when none.</summary>
    public MeshCollider? MeshCollider;

    /// <summary>Vertices changed since the last upload.</summary>
    public bool Damaged;

    /// <summary>Working copy of the vertex positions (mesh-local); all denting happens here.</summary>
    public Vector3[] Verts;

    /// <summary>The vehicle's private copy of the mesh; receives <see cref="Verts"/> on upload.</summary>
    public Mesh? Mesh;

    /// <summary>The undamaged vertex positions, which bound how far dents may go.</summary>
    public Vector3[] Original;

    /// <summary>Box around the undamaged vertices (mesh-local).</summary>
    public Bounds OriginalBounds;

    /// <summary>Centre of the undamaged vertices; a collision hull shrinks toward it.</summary>
    public Vector3 HullCenter;

    /// <summary>Undamaged volume of a collision hull (0 for render-only meshes).</summary>
    public float OriginalVolume;
}
