using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Physics;

namespace Crumple.Game.Vehicle;

/// <summary>
/// Ground of a painted terrain: the type comes from the dominant texture layer of the splat cell under the
/// contact. The dominant layers are cached at authoring time, so a lookup is one array read.
/// </summary>
public class TerrainGroundEntity : IGroundEntity
{
    /// <summary>Type for texture layers without an entry (and outside the painted grid).</summary>
    public GroundConfig? DefaultConfig;

    public List<TerrainGroundConfig> GroundConfigs = new();

    /// <summary>Dominant layer of every splat cell, index ix × N + iz; filled by <see cref="CacheDominantTextures"/>.</summary>
    public byte[] DominateTextures = [];

    /// <summary>World size of one splat cell along X and Z, metres.</summary>
    public float StepX;

    public float StepZ;

    /// <summary>Cells along each side of the cached grid.</summary>
    public int Resolution;

    [NonSerialized] public Dictionary<byte, GroundConfig?> GroundConfigsDictionary = new();

    /// <summary>The terrain on this object.</summary>
    [NonSerialized] public TerrainCollider? Terrain;

    /// <summary>The terrain's painted layers.</summary>
    public TerrainSplatMap? TerrainData;

    /// <summary>World position of the terrain's origin corner.</summary>
    [NonSerialized] public Vector3 TerrainPos;

    public override void Awake()
    {
        GroundConfigsDictionary.Clear();
        for (int i = 0; i < GroundConfigs.Count; i++)
        {
            var entry = GroundConfigs[i];
            if (!GroundConfigsDictionary.TryAdd(entry.TextureIndex, entry.GroundConfig))
                Log.Error($"[TerrainGroundDetection.GroundConfigs] The value [{entry.TextureIndex}] is already in the dictionary");
        }
        Terrain = GetComponent<TerrainCollider>();
        TerrainData ??= GetComponent<TerrainSplatMap>();
        TerrainPos = Transform.Position;
    }

    public override GroundConfig? GetGroundConfig(Vector3 position)
    {
        int ix = ToCell((position.X - TerrainPos.X) / StepX);
        int iz = ToCell((position.Z - TerrainPos.Z) / StepZ);
        int n = Resolution;
        // Contacts outside the painted grid get the default type.
        if ((uint)ix >= (uint)n || (uint)iz >= (uint)n) return DefaultConfig;
        int cell = ix * n + iz;
        if ((uint)cell >= (uint)DominateTextures.Length) return DefaultConfig;
        return GroundConfigsDictionary.TryGetValue(DominateTextures[cell], out var config) ? config : DefaultConfig;
    }

    /// <summary>Authoring step: stores the dominant layer of every splat cell (first strictly largest weight; 0 when all are 0).</summary>
    public void CacheDominantTextures()
    {
        var terrain = TerrainData ?? GetComponent<TerrainSplatMap>();
        if (terrain is null) return;
        int n = terrain.Resolution;
        StepX = terrain.SizeX / n;
        StepZ = terrain.SizeZ / n;
        Resolution = n;
        DominateTextures = new byte[n * n];
        for (int ix = 0; ix < n; ix++)
        {
            for (int iz = 0; iz < n; iz++)
            {
                int best = 0;
                float bestWeight = 0f;
                for (int layer = 0; layer < terrain.LayerCount; layer++)
                {
                    float w = terrain.GetWeight(ix, iz, layer);
                    if (w > bestWeight)
                    {
                        best = layer;
                        bestWeight = w;
                    }
                }
                DominateTextures[ix * n + iz] = (byte)best;
            }
        }
        Log.Info("Dominant textures cached");
    }

    // Truncation toward zero; infinities and NaN give the smallest 32-bit integer (outside the grid).
    private static int ToCell(float quotient)
    {
        if (float.IsNaN(quotient) || float.IsInfinity(quotient)) return int.MinValue;
        float t = MathF.Truncate(quotient);
        if (t >= int.MaxValue || t <= int.MinValue) return int.MinValue;
        return (int)t;
    }
}
