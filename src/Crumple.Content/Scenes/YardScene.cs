using System.Numerics;
using Crumple.Content.Ground;
using Crumple.Content.Player;
using Crumple.Content.Props;
using Crumple.Content.Vehicles;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Scenes;

/// <summary>
/// "Yard": a fenced dirt yard where a spawner scatters crates, barrels, cones, tyres, pallets, skips and spare cars
/// over a grid of spots, different on every visit; the chosen car starts at the gate.
/// </summary>
public static class YardScene
{
    public const string Name = "Yard";

    public const float HalfSize = 45f;

    /// <summary>The gate, where the player's car starts facing into the yard.</summary>
    public static readonly Vector3 Gate = new(0f, 0.2f, -HalfSize + 6f);

    /// <summary>Things placed per visit.</summary>
    public const int Scattered = 22;

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Vector4(0.4f, 0.39f, 0.36f, 1f);
        DrivingSceneKit.AddSun(scene);

        var dirt = new Material("Yard dirt", new Vector4(0.42f, 0.35f, 0.26f, 1f)) { Smoothness = 0.05f };
        var fence = new Material("Yard fence", new Vector4(0.45f, 0.47f, 0.5f, 1f)) { Smoothness = 0.4f };

        var ground = new SceneObject("Ground") { Layer = ContentLayers.World };
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(HalfSize * 2f + 40f, 1f, HalfSize * 2f + 40f);
        ground.AddComponent<ObjectGroundEntity>().GroundConfig = GroundTypes.Dirt();
        var groundView = new SceneObject("Ground view", ground.Transform);
        groundView.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        groundView.AddComponent<MeshFilter>().Mesh = Primitives.Plane(HalfSize * 2f + 40f, 30, 30f, "Yard ground");
        groundView.AddComponent<MeshRenderer>().Material = dirt;
        scene.Add(ground);

        float side = HalfSize * 2f;
        Fence(scene, "Fence north", new Vector3(0f, 1.2f, HalfSize), new Vector3(side, 2.4f, 0.4f), fence);
        Fence(scene, "Fence east", new Vector3(HalfSize, 1.2f, 0f), new Vector3(0.4f, 2.4f, side), fence);
        Fence(scene, "Fence west", new Vector3(-HalfSize, 1.2f, 0f), new Vector3(0.4f, 2.4f, side), fence);
        // The south fence has the gate gap in the middle.
        Fence(scene, "Fence south west", new Vector3(-HalfSize / 2f - 4f, 1.2f, -HalfSize), new Vector3(HalfSize - 8f, 2.4f, 0.4f), fence);
        Fence(scene, "Fence south east", new Vector3(HalfSize / 2f + 4f, 1.2f, -HalfSize), new Vector3(HalfSize - 8f, 2.4f, 0.4f), fence);

        var start = new SceneObject("Gate") { Tag = "Respawn" };
        start.Transform.LocalPosition = Gate;
        scene.Add(start);

        var spawner = new SceneObject("Yard spawner").AddComponent<RandomSpawner>();
        // Cars first: the chosen car is drawn from the same list by its index.
        foreach (var car in CarRoster.Templates) spawner.objectsToSpawn.Add(car.SceneObject);
        foreach (var prop in YardProps.Templates) spawner.objectsToSpawn.Add(prop);
        for (int x = -3; x <= 3; x++)
        {
            for (int z = -2; z <= 3; z++)
            {
                var spot = new SceneObject($"Spot {x},{z}");
                // Jittered off the grid so rows do not line up; the spots nearest the gate stay clear.
                var p = new Vector3(x * 11f + (z % 2) * 3f, 0.3f, z * 11f + 4f);
                spot.Transform.SetLocalPositionAndRotation(p, Rotations.AngleAxis((x * 37 + z * 53) % 360, Vector3.UnitY));
                scene.Add(spot);
                spawner.spawnPoints.Add(spot.Transform);
            }
        }
        spawner.numberOfObjectsToSpawn = Scattered;
        spawner.spawnPointsmenu = start.Transform;
        scene.Add(spawner.SceneObject);

        DrivingSceneKit.AddController(scene);
    }

    private static void Fence(Scene scene, string name, Vector3 position, Vector3 size, Material material)
    {
        var o = new SceneObject(name) { Layer = ContentLayers.World };
        o.Transform.LocalPosition = position;
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Cube(size, name);
        o.AddComponent<MeshRenderer>().Material = material;
        scene.Add(o);
    }
}
