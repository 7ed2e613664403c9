using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with one material per sub-mesh (the first is used for a single mesh).</summary>
public class MeshRenderer : Component
{
    public Material[] Materials = [];

    public bool CastShadows = true;

    public bool ReceiveShadows = true;

    /// <summary>Drawn into the sun's shadow maps only, never seen: a cheap caster standing in for detailed meshes that cast none.</summary>
    public bool ShadowsOnly;

    /// <summary>The level-of-detail group this renderer is a level of, or null; set by the group while it is enabled.</summary>
    public LodGroup? LodGroup => lodGroup;

    /// <summary>Which of <see cref="LodGroup"/>'s levels this renderer belongs to (0 the most detailed).</summary>
    public int LodIndex => lodIndex;

    [NonSerialized] internal LodGroup? lodGroup;
    [NonSerialized] internal int lodIndex;

    [NonSerialized] private MeshFilter? filter;

    /// <summary>Per-renderer overrides of material values ("_EmissionColor", "_Color"); null when unused.</summary>
    public MaterialPropertyBlock? PropertyBlock;

    /// <summary>First material, or null.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? [] : [value];
    }

    /// <summary>The frame number in which a camera last drew this renderer (set by the backend).</summary>
    [NonSerialized] public long LastDrawnFrame = -1;

    /// <summary>True when a camera drew the renderer in the last completed frame.</summary>
    public bool IsVisible => LastDrawnFrame >= Timing.GameTime.FrameCount - 1 && LastDrawnFrame >= 0;

    [NonSerialized] private bool ownMaterials;

    /// <summary>Sets (or with null removes) the per-renderer overrides; the block is read every frame, not copied.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block) => PropertyBlock = block;

    /// <summary>The block in use, or null.</summary>
    public MaterialPropertyBlock? GetPropertyBlock() => PropertyBlock;

    /// <summary>
    /// This renderer's own copies of its materials, made on the first call (later calls return the same
    /// copies), so changing them leaves other renderers alone. Assign <see cref="Materials"/> to swap one.
    /// </summary>
    public Material[] GetInstanceMaterials()
    {
        if (ownMaterials) return Materials;
        var copies = new Material[Materials.Length];
        for (int i = 0; i < copies.Length; i++) copies[i] = Materials[i]?.Copy()!;
        Materials = copies;
        ownMaterials = true;
        return Materials;
    }

    public override void OnEnable()
    {
        Hosting.EngineSystems.Get<RenderSystem>();
        RenderRegistry.Add(RenderRegistry.meshRenderers, this);
    }

    public override void OnDisable() => RenderRegistry.meshRenderers.Remove(this);

    public MeshFilter? Filter => filter.Exists() ? filter : filter = GetComponent<MeshFilter>();

    public Mesh? Mesh => Filter?.Mesh;

    /// <summary>World-space box around the drawn mesh (the mesh box carried through the object's transform).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            var local = mesh.Bounds;
            var m = Transform.LocalToWorld;
            var center = Vector3.Transform(local.Center, m);
            var e = local.Extents;
            // Extents of a rotated box: sum of the absolute axis contributions.
            var ax = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13) * e.X);
            var ay = Vector3.Abs(new Vector3(m.M21, m.M22, m.M23) * e.Y);
            var az = Vector3.Abs(new Vector3(m.M31, m.M32, m.M33) * e.Z);
            return new Bounds(center, 2f * (ax + ay + az));
        }
    }
}
