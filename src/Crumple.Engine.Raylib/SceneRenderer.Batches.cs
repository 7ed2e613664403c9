/*
 * Groups renderers by mesh and material so that many copies cost one instanced draw, with a
 * parallel set of batches for shadow casters grouped by mesh alone. A pass runs Begin, then a
 * TryBatch call for each renderer, then the Draw method, which also empties the batches. Batch
 * objects stay in the dictionaries between passes, so their arrays are reused. The active lists
 * hold just the batches filled in the current pass, in the order of their first renderer.
 */
using System.Numerics;
using Crumple.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Crumple.Engine.Rendering.Material;
using EngineMesh = Crumple.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

// Renderers that share one mesh and one material (props, scenery) are drawn together, one instanced draw each.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Fewer copies than this are drawn one by one.</summary>
    private const int MinInstances = 3;

    /// <summary>
    /// Transforms and Renderers run in parallel and grow together; only the first Count entries are
    /// valid. Material stays null in shadow batches.
    /// </summary>
    private sealed class Batch
    {
        public EngineMesh Mesh = null!;
        public EngineMaterial? Material;
        public bool ReceiveShadows;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public MeshRenderer[] Renderers = new MeshRenderer[8];
        public int Count;

        public void Add(MeshRenderer r)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
                Array.Resize(ref Renderers, Count * 2);
            }
            // The matrix is taken at the time of adding, so moving the object later in the pass
            // does not alter an instanced draw.
            Transforms[Count] = Conversions.ToRaylib(r.Transform.LocalToWorld);
            Renderers[Count] = r;
            Count++;
        }
    }

    /// <summary>
    /// ReceiveShadows is part of the key because ApplyMaterial sets it once for the whole draw; two
    /// otherwise equal renderers that differ in it need separate batches.
    /// </summary>
    private readonly record struct BatchKey(EngineMesh Mesh, EngineMaterial? Material, bool ReceiveShadows);

    private readonly Dictionary<BatchKey, Batch> batches = new();
    private readonly List<Batch> activeBatches = new();
    private readonly Dictionary<EngineMesh, Batch> shadowBatches = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> activeShadowBatches = new();

    private void BeginBatches() => activeBatches.Clear();

    /// <summary>
    /// Batches draw only Parts[0], so the mesh must have one submesh and fit raylib's 16-bit
    /// indices. A property block belongs to a single renderer and cannot vary inside one instanced
    /// draw.
    /// </summary>
    private static bool Batchable(MeshRenderer r, EngineMesh mesh)
        => mesh.SubMeshCount == 1 && mesh.VertexCount <= ushort.MaxValue && r.PropertyBlock is null;

    /// <summary>Takes an opaque renderer into its batch; false when it is drawn on its own.</summary>
    private bool TryBatch(MeshRenderer r, long frame)
    {
        var mesh = r.Mesh;
        if (mesh is null || !Batchable(r, mesh) || r.Materials.Length != 1) return false;
        var mat = r.Materials[0];
        // Transparent surfaces are left out because blending depends on draw order, which grouping
        // by mesh would upset.
        if (mat is null || mat.IsDestroyed || mat.Transparent) return false;
        var key = new BatchKey(mesh, mat, r.ReceiveShadows);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { Mesh = mesh, Material = mat, ReceiveShadows = r.ReceiveShadows };
            batches[key] = batch;
        }
        // An empty batch is not yet in the active list, so this enters it exactly once. It relies
        // on the Draw method having set Count back to zero in the previous pass.
        if (batch.Count == 0) activeBatches.Add(batch);
        batch.Add(r);
        return true;
    }

    private void DrawBatches(long frame, QualityLevel quality)
    {
        for (int b = 0; b < activeBatches.Count; b++)
        {
            var batch = activeBatches[b];
            var mat = batch.Material!;
            // Two copies go through DrawRenderer separately; three or more become one instanced
            // draw.
            if (batch.Count < MinInstances)
            {
                for (int i = 0; i < batch.Count; i++) DrawRenderer(batch.Renderers[i], frame, false, quality);
            }
            else
            {
                var entry = meshes.Get(batch.Mesh, frame);
                if (entry.Parts.Length > 0 && entry.Parts[0].VertexCount > 0)
                {
                    ApplyMaterial(litInstanced, mat, null, batch.ReceiveShadows, quality);
                    // Culling is global state, so it is switched back on straight after the draw
                    // or later meshes would show their back faces too.
                    if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
                    fixed (Matrix4x4* t = batch.Transforms) RL.DrawMeshInstanced(entry.Parts[0], litInstanced.Material, t, batch.Count);
                    if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
                    // Fifty copies of a 12-triangle mesh add 600 triangles but one draw call.
                    triangles += entry.Parts[0].TriangleCount * batch.Count;
                    drawCalls++;
                }
            }
            // Drops the references so a kept batch does not hold on to renderers that have left
            // the scene. The transforms are plain values and are simply overwritten.
            Array.Clear(batch.Renderers, 0, batch.Count);
            batch.Count = 0;
        }
        activeBatches.Clear();
    }

    private void BeginShadowBatches() => activeShadowBatches.Clear();

    /// <summary>Takes a caster into the batch of its mesh; false when it is drawn on its own.</summary>
    private bool TryBatchShadow(MeshRenderer r, long frame)
    {
        var mesh = r.Mesh;
        // Materials are not checked, since every caster in a batch is drawn with the shared depth
        // material.
        if (mesh is null || !Batchable(r, mesh)) return false;
        if (!shadowBatches.TryGetValue(mesh, out var batch))
        {
            batch = new Batch { Mesh = mesh };
            shadowBatches[mesh] = batch;
        }
        if (batch.Count == 0) activeShadowBatches.Add(batch);
        batch.Add(r);
        return true;
    }

    private void DrawShadowBatches(long frame)
    {
        for (int b = 0; b < activeShadowBatches.Count; b++)
        {
            var batch = activeShadowBatches[b];
            var entry = meshes.Get(batch.Mesh, frame);
            if (entry.Parts.Length > 0 && entry.Parts[0].VertexCount > 0)
            {
                if (batch.Count < MinInstances)
                {
                    // Small shadow batches use the stored matrices rather than going back to the
                    // renderers.
                    for (int i = 0; i < batch.Count; i++) DrawShadowPart(entry.Parts[0], depthMaterial, batch.Transforms[i], 1);
                }
                else
                {
                    fixed (Matrix4x4* t = batch.Transforms) RL.DrawMeshInstanced(entry.Parts[0], depthInstancedMaterial, t, batch.Count);
                    int tris = entry.Parts[0].TriangleCount * batch.Count;
                    triangles += tris;
                    // Shadow work counts in both the overall totals and the shadow totals, so the
                    // two must not be added together.
                    shadowTriangles += tris;
                    drawCalls++;
                    shadowDrawCalls++;
                }
            }
            Array.Clear(batch.Renderers, 0, batch.Count);
            batch.Count = 0;
        }
        activeShadowBatches.Clear();
    }
}
