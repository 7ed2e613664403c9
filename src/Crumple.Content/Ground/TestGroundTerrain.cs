/*
 * Builds the test ground's grass terrain as one detached object that combines physics, ground
 * lookup and drawing. Create paints a splat map cell by cell, gives it to the ground entity along
 * with one config per layer, and has the entity cache the dominant layer of each cell. PaintedMesh
 * then colours its vertices from that same cache, so the drawn ground follows what the entity
 * looks up. The order is fixed: weights first, then configs and cache, then the mesh. The collider
 * and the mesh share one Heightfield.
 */
using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Ground;

/// <summary>
/// The painted grass terrain of the test ground: mostly grass, a dirt loop and an asphalt strip across it,
/// with the dominant layers cached for the wheels' lookups.
/// </summary>
public static class TestGroundTerrain
{
    public const int GridPoints = 101;
    public const float CellSize = 2f;
    public const int SplatResolution = 100;

    /// <summary>Terrain-local X/Z centre and radii of the dirt loop.</summary>
    public static readonly Vector2 DirtLoopCenter = new(100f, 100f);
    public const float DirtLoopInner = 45f;
    public const float DirtLoopOuter = 70f;

    /// <summary>Terrain-local Z range of the asphalt strip that crosses the terrain along X.</summary>
    public const float AsphaltStripMinZ = 8f;
    public const float AsphaltStripMaxZ = 24f;

    /// <summary>
    /// 101 points bound 100 cells, so a side is 100 * 2 = 200 units; multiplying by GridPoints
    /// would overshoot the mesh by one cell.
    /// </summary>
    public static float Size => (GridPoints - 1) * CellSize;

    /// <summary>Builds the terrain object (detached) at <paramref name="origin"/>, its grid running along +X and +Z.</summary>
    public static SceneObject Create(Vector3 origin)
    {
        var obj = new SceneObject("GrassTerrain");
        obj.Transform.LocalPosition = origin;

        var heights = new Heightfield(GridPoints, GridPoints, CellSize);
        var collider = obj.AddComponent<TerrainCollider>();
        collider.Heightfield = heights;

        var splat = obj.AddComponent<TerrainSplatMap>();
        splat.SizeX = Size;
        splat.SizeZ = Size;
        splat.Allocate(SplatResolution, 3);
        float step = Size / SplatResolution;
        for (int ix = 0; ix < SplatResolution; ix++)
        {
            for (int iz = 0; iz < SplatResolution; iz++)
            {
                // Sampled at the cell's centre: with a step of 2, cell (0, 4) stands for the point
                // (1, 9). The vector's Y holds terrain Z here.
                var p = new Vector2((ix + 0.5f) * step, (iz + 0.5f) * step);
                float r = Vector2.Distance(p, DirtLoopCenter);
                // Soft edges: the painted weights blend, the cache picks the dominant one.
                float dirt = Math.Clamp(1f - MathF.Abs(r - (DirtLoopInner + DirtLoopOuter) * 0.5f) / ((DirtLoopOuter - DirtLoopInner) * 0.5f), 0f, 1f);
                // Cell centres lie at odd Z values, so the strip takes iz 4 to 11 (Z 9 to 23),
                // which covers 8 to 24 exactly.
                float asphalt = p.Y >= AsphaltStripMinZ && p.Y <= AsphaltStripMaxZ ? 1f : 0f;
                // The constant is also the threshold the other layers must beat. Dirt peaks at 1
                // at radius 57.5 and falls to 0 at 45 and 70, so it exceeds grass only between
                // 51.25 and 63.75; raising this value narrows the loop.
                float grass = 0.5f;
                splat.SetWeight(ix, iz, GroundTypes.AsphaltLayer, asphalt);
                splat.SetWeight(ix, iz, GroundTypes.GrassLayer, grass);
                splat.SetWeight(ix, iz, GroundTypes.DirtLayer, dirt);
            }
        }

        var entity = obj.AddComponent<TerrainGroundEntity>();
        entity.DefaultConfig = GroundTypes.Grass();
        entity.GroundConfigs.Add(new TerrainGroundConfig { Caption = "Asphalt", TextureIndex = GroundTypes.AsphaltLayer, GroundConfig = GroundTypes.Asphalt() });
        entity.GroundConfigs.Add(new TerrainGroundConfig { Caption = "Grass", TextureIndex = GroundTypes.GrassLayer, GroundConfig = GroundTypes.Grass() });
        entity.GroundConfigs.Add(new TerrainGroundConfig { Caption = "Dirt", TextureIndex = GroundTypes.DirtLayer, GroundConfig = GroundTypes.Dirt() });
        entity.TerrainData = splat;
        // Needs the painted weights and TerrainData in place, and must precede PaintedMesh, which
        // reads the cached layers.
        entity.CacheDominantTextures();

        obj.AddComponent<MeshFilter>().Mesh = PaintedMesh(entity, heights);
        obj.AddComponent<MeshRenderer>().Material = new Material("Terrain", Vector4.One)
        {
            Smoothness = 0.05f,
            MainTexture = Surfaces.SurfaceTextures.GroundDetail,
            WorldVariation = 0.5f,
        };
        return obj;
    }

    private static Mesh PaintedMesh(TerrainGroundEntity entity, Heightfield heights)
    {
        var colors = new Dictionary<byte, Vector4>
        {
            [GroundTypes.AsphaltLayer] = new(0.25f, 0.25f, 0.27f, 1f),
            [GroundTypes.GrassLayer] = new(0.25f, 0.5f, 0.18f, 1f),
            [GroundTypes.DirtLayer] = new(0.5f, 0.36f, 0.2f, 1f),
        };
        int n = GridPoints;
        var vertices = new Vector3[n * n];
        var vertexColors = new Vector4[n * n];
        var uv = new Vector2[n * n];
        int res = entity.Resolution;
        for (int r = 0; r < n; r++)
        {
            for (int c = 0; c < n; c++)
            {
                int i = r * n + c;
                vertices[i] = new Vector3(c * CellSize, heights[r, c], r * CellSize);
                // The last row and column of points lie on the terrain's far edge: at c = 100 and
                // a StepX of 2 the division gives 100, one past the last cell, so it is held at
                // res - 1.
                int ix = Math.Min((int)(c * CellSize / entity.StepX), res - 1);
                int iz = Math.Min((int)(r * CellSize / entity.StepZ), res - 1);
                // The cache runs X-major (ix * res + iz) while the vertices run Z-major (r * n +
                // c); swapping them would transpose the colours. A dominant layer without an entry
                // in the dictionary throws here.
                vertexColors[i] = colors[entity.DominateTextures[ix * res + iz]];
                // One grain repeat per 3 m.
                uv[i] = new Vector2(c * CellSize / 3f, r * CellSize / 3f);
            }
        }
        var triangles = new int[(n - 1) * (n - 1) * 6];
        int t = 0;
        for (int r = 0; r < n - 1; r++)
        {
            for (int c = 0; c < n - 1; c++)
            {
                int i00 = r * n + c, i01 = i00 + 1, i10 = i00 + n, i11 = i10 + 1;
                // Both triangles wind so that the cross product of their edges points to +Y;
                // reversing the order would turn the ground's faces downward.
                triangles[t++] = i00; triangles[t++] = i10; triangles[t++] = i11;
                triangles[t++] = i00; triangles[t++] = i11; triangles[t++] = i01;
            }
        }
        var mesh = new Mesh("Grass terrain") { Vertices = vertices, Colors = vertexColors, UV = uv, Triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
