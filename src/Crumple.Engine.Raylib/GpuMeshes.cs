/*
 * Keeps an Entry per engine mesh, holding its GPU parts and the versions they were made from. Get
 * compares those versions with the mesh and does nothing, refreshes or rebuilds. Rebuild also
 * records which engine vertex each GPU vertex came from, and Refresh depends on that map to write
 * moved vertices to the right places. Collect and Dispose free the GPU side; the frame number
 * given to Get and Collect must come from the same counter.
 */
using System.Numerics;
using EngineMesh = Crumple.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, one raylib mesh per sub-mesh (raylib indices are 16-bit: a sub-mesh with more
/// vertices is drawn unindexed). A mesh whose vertices moved is refreshed in place (positions and normals),
/// one whose triangles changed is rebuilt; either at most once per frame. Meshes not drawn for a while, or
/// destroyed, are freed.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int FramesBeforeFree = 600;

    internal sealed class Entry
    {
        public Raylib_cs.Mesh[] Parts = [];
        /// <summary>Per part: engine vertex index of each GPU vertex.</summary>
        public int[][] Maps = [];
        /// <summary>
        /// Starting both versions at −1 makes the first Get see a changed topology and build the
        /// parts.
        /// </summary>
        public int Version = -1;
        public int Topology = -1;
        public long LastUsed;
        /// <summary>
        /// Grows to the largest part and is then reused, so repeated refreshes allocate nothing.
        /// </summary>
        public float[] Scratch = [];
    }

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> dead = new();

    /// <summary>
    /// Counts rebuilds and refreshes together, one per mesh whatever its number of parts.
    /// </summary>
    public int Uploads { get; private set; }

    public int Count => entries.Count;

    /// <summary>The GPU parts for a mesh, brought up to date.</summary>
    public Entry Get(EngineMesh mesh, long frame)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            entries[mesh] = e;
        }
        e.LastUsed = frame;
        // Topology is tested first because a rebuild copies the vertices as well and records both
        // versions, leaving nothing to refresh.
        if (e.Topology != mesh.TopologyVersion) Rebuild(mesh, e);
        else if (e.Version != mesh.Version) Refresh(mesh, e);
        return e;
    }

    /// <summary>Frees meshes that were destroyed or have not been drawn for a while.</summary>
    public void Collect(long frame)
    {
        // A mesh last used in frame 100 is kept through frame 700 and freed in frame 701.
        foreach (var (m, e) in entries)
            if (m.IsDestroyed || frame - e.LastUsed > FramesBeforeFree) dead.Add(m);
        foreach (var m in dead)
        {
            Free(entries[m]);
            entries.Remove(m);
        }
        dead.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Free(e);
        entries.Clear();
    }

    private static void Free(Entry e)
    {
        // Parts that Rebuild skipped are still default values with no vertices and own nothing on
        // the GPU.
        foreach (var p in e.Parts)
            if (p.VertexCount > 0) RL.UnloadMesh(p);
        e.Parts = [];
        e.Maps = [];
    }

    private void Rebuild(EngineMesh mesh, Entry e)
    {
        Free(e);
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.UV;
        var colors = mesh.Colors;
        int parts = mesh.SubMeshCount;
        e.Parts = new Raylib_cs.Mesh[parts];
        e.Maps = new int[parts][];
        var remap = new Dictionary<int, int>();
        for (int s = 0; s < parts; s++)
        {
            var tris = mesh.GetTriangles(s);
            remap.Clear();
            var map = new List<int>();
            // Numbers vertices in order of first use: triangles 7, 3, 9 give the map [7, 3, 9] and
            // remap 7→0, 3→1, 9→2. The unsigned comparison leaves out negative and too large
            // indices in one test.
            foreach (int i in tris)
                if ((uint)i < (uint)verts.Length && !remap.ContainsKey(i))
                {
                    remap[i] = map.Count;
                    map.Add(i);
                }
            // Above 65,535 distinct vertices, 16-bit indices no longer serve. The map is then the
            // triangle list itself, with one GPU vertex per corner.
            bool indexed = map.Count <= ushort.MaxValue;
            int[] gpuToEngine = indexed ? map.ToArray() : tris.ToArray();
            int vc = gpuToEngine.Length;
            int triCount = tris.Length / 3;
            e.Maps[s] = gpuToEngine;
            // An empty part keeps its place, so part numbers still match sub-mesh numbers.
            if (vc == 0 || triCount == 0) continue;
            var m = new Raylib_cs.Mesh(vc, triCount);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            // Colours are used only when there is exactly one per vertex; otherwise the pointer
            // stays null, which the copy loop tests.
            if (colors.Length == verts.Length && colors.Length > 0) m.AllocColors();
            for (int k = 0; k < vc; k++)
            {
                int src = gpuToEngine[k];
                // Only the unindexed map can hold an index out of range, as the indexed one was
                // filtered above.
                if ((uint)src >= (uint)verts.Length) src = 0;
                var p = verts[src];
                m.Vertices[k * 3] = p.X;
                m.Vertices[k * 3 + 1] = p.Y;
                m.Vertices[k * 3 + 2] = p.Z;
                // A vertex without a normal gets one pointing up, and one without a texture
                // coordinate gets zero.
                var n = src < normals.Length ? normals[src] : Vector3.UnitY;
                m.Normals[k * 3] = n.X;
                m.Normals[k * 3 + 1] = n.Y;
                m.Normals[k * 3 + 2] = n.Z;
                var t = src < uv.Length ? uv[src] : Vector2.Zero;
                m.TexCoords[k * 2] = t.X;
                m.TexCoords[k * 2 + 1] = t.Y;
                if (m.Colors != null)
                {
                    var c = Conversions.ToColor(colors[src]);
                    m.Colors[k * 4] = c.R;
                    m.Colors[k * 4 + 1] = c.G;
                    m.Colors[k * 4 + 2] = c.B;
                    m.Colors[k * 4 + 3] = c.A;
                }
            }
            if (indexed)
            {
                m.AllocIndices();
                // Stops at whole triangles: 8 indices make 2 triangles, and the last two indices
                // are ignored.
                for (int k = 0; k < triCount * 3; k++)
                {
                    int i = tris[k];
                    m.Indices[k] = (ushort)((uint)i < (uint)verts.Length ? remap[i] : 0);
                }
            }
            // Uploaded as dynamic because Refresh rewrites the buffers. The upload fills in the
            // buffer ids, so the struct is stored only afterwards.
            RL.UploadMesh(ref m, true);
            e.Parts[s] = m;
        }
        e.Topology = mesh.TopologyVersion;
        e.Version = mesh.Version;
        Uploads++;
    }

    /// <summary>
    /// Valid only while the topology is unchanged, since it reuses the maps and buffer sizes of the
    /// last Rebuild. Texture coordinates and colours stay as they were uploaded then.
    /// </summary>
    private void Refresh(EngineMesh mesh, Entry e)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        for (int s = 0; s < e.Parts.Length; s++)
        {
            var m = e.Parts[s];
            var map = e.Maps[s];
            if (m.VertexCount == 0) continue;
            // The scratch array may be longer than this part needs, so n, not its length, sets the
            // upload size.
            int n = map.Length * 3;
            if (e.Scratch.Length < n) e.Scratch = new float[n];
            var buf = e.Scratch;
            for (int k = 0; k < map.Length; k++)
            {
                var p = verts[map[k]];
                buf[k * 3] = p.X;
                buf[k * 3 + 1] = p.Y;
                buf[k * 3 + 2] = p.Z;
                // Keep the CPU copy raylib holds in step too (it is what raylib re-reads on its own).
                m.Vertices[k * 3] = p.X;
                m.Vertices[k * 3 + 1] = p.Y;
                m.Vertices[k * 3 + 2] = p.Z;
            }
            // Buffer 0 holds raylib's positions; buffer 2, written below, holds its normals.
            fixed (float* ptr = buf) RL.UpdateMeshBuffer(m, 0, ptr, n * sizeof(float), 0);
            for (int k = 0; k < map.Length; k++)
            {
                int src = map[k];
                var nn = src < normals.Length ? normals[src] : Vector3.UnitY;
                buf[k * 3] = nn.X;
                buf[k * 3 + 1] = nn.Y;
                buf[k * 3 + 2] = nn.Z;
            }
            fixed (float* ptr = buf) RL.UpdateMeshBuffer(m, 2, ptr, n * sizeof(float), 0);
        }
        e.Version = mesh.Version;
        Uploads++;
    }
}
