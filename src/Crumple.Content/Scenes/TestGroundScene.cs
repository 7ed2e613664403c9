using System.Numerics;
using Crumple.Content.Ground;
using Crumple.Content.Vehicles;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Scenes;

/// <summary>
/// "TestGround": a long flat asphalt area, a painted grass terrain (asphalt, grass and dirt), a 10 % slope and
/// a few walls. Ground detection comes from the settings' template when the first wheel asks for it.
/// </summary>
public static class TestGroundScene
{
    public const string Name = "TestGround";

    /// <summary>Asphalt: X from −AsphaltHalfWidth to +AsphaltHalfWidth, Z from AsphaltMinZ to AsphaltMaxZ, top at Y = 0.</summary>
    public const float AsphaltHalfWidth = 150f;
    public const float AsphaltMinZ = -200f;
    public const float AsphaltMaxZ = 2800f;

    /// <summary>Origin corner of the grass terrain (beside the asphalt, +X side).</summary>
    public static readonly Vector3 TerrainOrigin = new(AsphaltHalfWidth, 0f, -100f);

    /// <summary>The slope rises along +Z by 10 %; its foot is at SlopeFoot.</summary>
    public static readonly Vector3 SlopeFoot = new(-110f, 0f, 40f);
    public const float SlopeLength = 80f;
    public const float SlopeWidth = 24f;
    public static readonly float SlopeAngle = MathF.Atan(0.1f) * Scalar.Rad2Deg;

    /// <summary>Where the chosen car stands when the scene opens.</summary>
    public static readonly Vector3 SpawnPoint = new(0f, 0.1f, 0f);

    /// <summary>Registered for play: the ground with a sun, the chosen car, a garage and the player's controller.</summary>
    public static void Register() => SceneManager.Register(Name, scene =>
    {
        RenderSettings.Reset();
        Player.DrivingSceneKit.AddSun(scene);
        Build(scene, withCar: true);
        Scenery.TestGroundDressing.Dress(scene, AsphaltHalfWidth, AsphaltMinZ);
        Props.Garage.Add(scene, GaragePosition, ContentLayers.World);
        Player.DrivingSceneKit.AddController(scene);
    });

    /// <summary>Middle of the garage's doorway (the door faces the spawn, the garage runs away from it).</summary>
    public static readonly Vector3 GaragePosition = new(-30f, 0f, 20f);

    /// <summary>Builds the ground into <paramref name="scene"/>; tests and benchmarks pass withCar false and add their own.</summary>
    public static void Build(Scene scene, bool withCar)
    {
        var asphalt = Scenery.SceneryKit.Asphalt();
        var concrete = Scenery.SceneryKit.ConcreteMaterial;

        var pad = new SceneObject("Asphalt");
        float lengthZ = AsphaltMaxZ - AsphaltMinZ;
        pad.Transform.LocalPosition = new Vector3(0f, -0.5f, (AsphaltMinZ + AsphaltMaxZ) * 0.5f);
        var padCollider = pad.AddComponent<BoxCollider>();
        padCollider.Size = new Vector3(AsphaltHalfWidth * 2f, 1f, lengthZ);
        padCollider.Friction = 0.9f;
        pad.AddComponent<ObjectGroundEntity>().GroundConfig = GroundTypes.Asphalt();
        var padView = new SceneObject("AsphaltView", pad.Transform);
        padView.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        padView.AddComponent<MeshFilter>().Mesh = Primitives.Plane(1f, 30, 1f, "Asphalt");
        // One texture repeat per 5 m.
        padView.Transform.LocalScale = new Vector3(AsphaltHalfWidth * 2f, 1f, lengthZ);
        var tiles = padView.GetComponent<MeshFilter>()!.Mesh!;
        tiles.UV = tiles.UV.Select(uv => new Vector2(uv.X * AsphaltHalfWidth * 2f / 5f, uv.Y * lengthZ / 5f)).ToArray();
        padView.AddComponent<MeshRenderer>().Material = asphalt;
        scene.Add(pad);

        scene.Add(TestGroundTerrain.Create(TerrainOrigin));

        var slope = new SceneObject("Slope10") { Layer = ContentLayers.World };
        // A slab whose top face rises 10 % along +Z from the foot; its lower end tucks under the asphalt.
        float thickness = 2f;
        var rotation = Rotations.AngleAxis(-SlopeAngle, Vector3.UnitX);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var along = Vector3.Transform(Vector3.UnitZ, rotation);
        slope.Transform.LocalPosition = SlopeFoot + along * (SlopeLength * 0.5f) - up * (thickness * 0.5f);
        slope.Transform.LocalRotation = rotation;
        var slopeCollider = slope.AddComponent<BoxCollider>();
        slopeCollider.Size = new Vector3(SlopeWidth, thickness, SlopeLength);
        slopeCollider.Friction = 0.9f;
        slope.AddComponent<ObjectGroundEntity>().GroundConfig = GroundTypes.Asphalt();
        slope.AddComponent<MeshFilter>().Mesh = Scenery.SceneryKit.Block(new Vector3(SlopeWidth, thickness, SlopeLength), "Slope");
        slope.AddComponent<MeshRenderer>().Material = concrete;
        scene.Add(slope);

        AddWall(scene, concrete, "Wall A", new Vector3(-60f, 1.5f, 120f), new Vector3(30f, 3f, 1f), 0f);
        AddWall(scene, concrete, "Wall B", new Vector3(60f, 1.5f, 160f), new Vector3(1f, 3f, 30f), 0f);
        AddWall(scene, concrete, "Wall C", new Vector3(-40f, 1.5f, -120f), new Vector3(20f, 3f, 1f), 30f);
        AddWall(scene, concrete, "Wall D", new Vector3(90f, 1f, -60f), new Vector3(4f, 2f, 4f), 45f);

        var spawn = new SceneObject("Spawn") { Tag = "Respawn" };
        spawn.Transform.LocalPosition = SpawnPoint;
        scene.Add(spawn);

        if (withCar)
        {
            // The car chosen in the menu.
            var spawner = new SceneObject("Car spawner").AddComponent<CarSpawner>();
            spawner.carPrefabs = CarRoster.ToArray();
            spawner.spawnPoint = spawn.Transform;
            scene.Add(spawner.SceneObject);
        }
    }

    private static void AddWall(Scene scene, Material material, string name, Vector3 position, Vector3 size, float yaw)
    {
        var wall = new SceneObject(name) { Layer = ContentLayers.World };
        wall.Transform.LocalPosition = position;
        wall.Transform.LocalRotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
        wall.AddComponent<BoxCollider>().Size = size;
        wall.AddComponent<MeshFilter>().Mesh = Scenery.SceneryKit.Block(size, name);
        wall.AddComponent<MeshRenderer>().Material = material;
        scene.Add(wall);
    }
}
