/*
 * Checks how ground settings are found: through the scene's GroundDetection registry, through its
 * per-object cache, and through a terrain's painted layers. Tests start from an empty scene, so
 * the registry appears only when a default config is requested. Terrain tests go through
 * MakeTerrain, which paints a 4 × 4 splat map and caches the dominant layer of its cells before
 * points are looked up. Log lines are asserted too, as they show that a step ran once.
 */
using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Vehicle;

public class GroundDetectionTests : GameTest
{
    [Fact]
    public void Without_a_registry_lookups_log_and_the_default_creates_one_from_the_template()
    {
        SceneManager.CreateEmpty();
        var ground = SceneObject.Create("ground");
        Assert.Null(GroundDetection.GetGroundEntity(ground));
        Assert.Single(LogSink.Lines, l => l.Text == "Scene without GroundDetection");

        // Asking for the default is what creates the registry; the entity lookup above only logs
        // its absence and returns null.
        var config = GroundDetection.GetDefaultGroundConfig();
        Assert.NotNull(config);
        Assert.Equal("Asphalt", config!.Caption);
        Assert.True(GroundDetection.Instance.Exists());
        Assert.Same(config, GroundDetection.GetDefaultGroundConfig());
        Assert.Single(LogSink.Lines, l => l.Text == "GroundDetection has been created");
    }

    [Fact]
    public void Entity_lookups_are_cached_also_for_objects_without_an_entity()
    {
        SceneManager.CreateEmpty();
        // Called for its side effect: it puts a registry in the scene, without which the lookups
        // below would return null for lack of one.
        GroundDetection.GetDefaultGroundConfig();
        var plain = SceneObject.Create("plain");
        var road = SceneObject.Create("road");
        var entity = road.AddComponent<ObjectGroundEntity>();
        entity.GroundConfig = new GroundConfig { Caption = "Ice", WheelStiffness = 0.2f };

        Assert.Null(GroundDetection.GetGroundEntity(plain));
        Assert.Same(entity, GroundDetection.GetGroundEntity(road));
        Assert.Equal("Ice", GroundDetection.GetGroundEntity(road)!.GetGroundConfig(new Vector3(5f, 0f, 9f))!.Caption);

        // A component added later is not seen: the first answer is kept.
        plain.AddComponent<ObjectGroundEntity>();
        Assert.Null(GroundDetection.GetGroundEntity(plain));
        // One entry for the road and one for the plain object, whose null answer is stored as
        // well.
        Assert.Equal(2, GroundDetection.Instance!.GroundsDictionary.Count);
    }

    /// <summary>
    /// Builds a 40 × 20 m terrain with its corner at the origin given. The order matters: the map
    /// is allocated before painting, and painting is finished before the dominant layers are
    /// cached, since lookups read that cache.
    /// </summary>
    private static TerrainGroundEntity MakeTerrain(Vector3 origin, Action<TerrainSplatMap> paint, params (byte Index, string Caption)[] configs)
    {
        var root = new SceneObject("terrain");
        root.Transform.LocalPosition = origin;
        var splat = root.AddComponent<TerrainSplatMap>();
        splat.SizeX = 40f;
        splat.SizeZ = 20f;
        splat.Allocate(4, 4);
        paint(splat);
        var entity = root.AddComponent<TerrainGroundEntity>();
        entity.DefaultConfig = new GroundConfig { Caption = "default" };
        foreach (var (index, caption) in configs)
            entity.GroundConfigs.Add(new TerrainGroundConfig { TextureIndex = index, GroundConfig = new GroundConfig { Caption = caption } });
        entity.TerrainData = splat;
        entity.CacheDominantTextures();
        SceneManager.ActiveScene!.Add(root);
        return entity;
    }

    [Fact]
    public void Terrain_lookup_reads_the_dominant_layer_of_the_cell_under_the_point()
    {
        SceneManager.CreateEmpty();
        var terrain = MakeTerrain(new Vector3(-20f, 0f, -10f), s =>
        {
            // Gives the whole grid a base of layer 0 at 0.5, which the heavier weights below
            // override in three cells.
            for (int ix = 0; ix < 4; ix++)
                for (int iz = 0; iz < 4; iz++)
                    s.SetWeight(ix, iz, 0, 0.5f);
            s.SetWeight(1, 0, 2, 0.9f);  // cell (1, 0): layer 2
            s.SetWeight(2, 3, 1, 0.8f);  // cell (2, 3): layer 1, which has no entry
            s.SetWeight(3, 2, 1, 0.7f);  // tie between layers 1 and 3: the first wins
            s.SetWeight(3, 2, 3, 0.7f);
        }, (0, "asphalt"), (2, "dirt"));

        Assert.Single(LogSink.Lines, l => l.Text == "Dominant textures cached");
        Assert.Equal(10f, terrain.StepX);
        Assert.Equal(5f, terrain.StepZ);
        // Cells are stored with iz running fastest, so cell (3, 2) is at 3 × 4 + 2 = 14.
        Assert.Equal(1, terrain.DominateTextures[3 * 4 + 2]);

        // Cell (ix, iz) covers x ∈ origin.x + [10·ix, 10·ix + 10), z ∈ origin.z + [5·iz, 5·iz + 5).
        Assert.Equal("asphalt", terrain.GetGroundConfig(new Vector3(-19f, 3f, -9f))!.Caption);
        // x: (-5.5 + 20) / 10 = 1.45 and z: (-7 + 10) / 5 = 0.6, so this is cell (1, 0), painted
        // with layer 2. The next two points fall in cells (2, 3) and (3, 2), whose layer 1 has no
        // entry and so gives the default.
        Assert.Equal("dirt", terrain.GetGroundConfig(new Vector3(-5.5f, 0f, -7f))!.Caption);
        Assert.Equal("default", terrain.GetGroundConfig(new Vector3(5f, 0f, 8f))!.Caption);
        Assert.Equal("default", terrain.GetGroundConfig(new Vector3(15f, 0f, 1f))!.Caption);
        // Truncation toward zero: up to one cell before the origin still reads cell 0; further out is outside the grid.
        Assert.Equal("asphalt", terrain.GetGroundConfig(new Vector3(-21f, 0f, -9f))!.Caption);
        // (-31 + 20) / 10 = -1.1 truncates to -1, outside the grid. On the next line (10.5 + 10) /
        // 5 = 4.1 gives 4, one past the last cell.
        Assert.Equal("default", terrain.GetGroundConfig(new Vector3(-31f, 0f, -9f))!.Caption);
        Assert.Equal("default", terrain.GetGroundConfig(new Vector3(-19f, 0f, 10.5f))!.Caption);
        Assert.Equal("default", terrain.GetGroundConfig(new Vector3(float.PositiveInfinity, 0f, 0f))!.Caption);
    }

    [Fact]
    public void Unpainted_cells_are_layer_zero_and_duplicate_indices_keep_the_first_entry()
    {
        SceneManager.CreateEmpty();
        // Nothing is painted, so all weights are equal and layer 0 wins. Its second entry is
        // logged and dropped rather than replacing the first.
        var terrain = MakeTerrain(Vector3.Zero, _ => { }, (0, "first"), (1, "grass"), (0, "second"));
        Assert.Single(LogSink.Lines, l => l.Text == "[TerrainGroundDetection.GroundConfigs] The value [0] is already in the dictionary");
        Assert.Equal("first", terrain.GetGroundConfig(new Vector3(1f, 0f, 1f))!.Caption);
    }
}
