using System.Numerics;
using Crumple.Content.Ground;
using Crumple.Content.Player;
using Crumple.Content.Tracks;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Scenes;

/// <summary>
/// "Pursuit": a walled freight yard of warehouses and container rows where pursuit cars wait parked. Each one
/// sets off after the car tagged "Player" once it sees it (or it comes within 30 m) and never lets go. With
/// <c>--ai-only</c> a computer driver laps the yard's ring road in the tagged car and the pursuers go after it.
/// </summary>
public static class PursuitScene
{
    public const string Name = "Pursuit";

    /// <summary>Half the side of the walled yard, metres.</summary>
    public const float HalfSize = 200f;

    /// <summary>Where the player's car starts, and which way it faces.</summary>
    public static readonly Vector3 PlayerStart = new(-170f, 0.1f, -170f);

    public static void Register() => SceneManager.Register(Name, scene => Build(scene, aiOnly: GameContent.AIOnly, showRoute: GameContent.ShowRoute));

    /// <summary>Builds the yard and its parked pursuers; returns them.</summary>
    public static List<PursuitAIControl> Build(Scene scene, bool aiOnly, bool showRoute = false)
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Vector4(0.42f, 0.44f, 0.5f, 1f);
        DrivingSceneKit.AddSun(scene);

        var concrete = new Material("Yard concrete", new Vector4(0.5f, 0.5f, 0.5f, 1f)) { Smoothness = 0.08f };
        var wall = new Material("Yard wall", new Vector4(0.62f, 0.6f, 0.56f, 1f)) { Smoothness = 0.05f };
        var shed = new Material("Warehouse", new Vector4(0.55f, 0.6f, 0.66f, 1f)) { Smoothness = 0.25f };
        Vector4[] containerPaints = [new(0.7f, 0.2f, 0.12f, 1f), new(0.15f, 0.35f, 0.6f, 1f), new(0.2f, 0.5f, 0.3f, 1f), new(0.8f, 0.6f, 0.15f, 1f)];

        var ground = new SceneObject("Ground") { Layer = ContentLayers.World };
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(HalfSize * 2f + 40f, 1f, HalfSize * 2f + 40f);
        ground.AddComponent<ObjectGroundEntity>().GroundConfig = GroundTypes.Asphalt();
        var groundView = new SceneObject("GroundView", ground.Transform);
        groundView.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        groundView.AddComponent<MeshFilter>().Mesh = Primitives.Plane(HalfSize * 2f + 40f, 40, 40f, "Yard");
        groundView.AddComponent<MeshRenderer>().Material = concrete;
        scene.Add(ground);
        var outside = new SceneObject("Fields");
        outside.Transform.LocalPosition = new Vector3(0f, -0.02f, 0f);
        outside.AddComponent<MeshFilter>().Mesh = Primitives.Plane(3000f, 30, 300f, "Fields");
        outside.AddComponent<MeshRenderer>().Material = new Material("Fields", new Vector4(0.3f, 0.45f, 0.22f, 1f)) { Smoothness = 0.02f };
        scene.Add(outside);

        float h = 3f, t = 1.5f, side = HalfSize * 2f + t;
        scene.Add(Block("Wall north", new Vector3(0f, h / 2f, HalfSize), 0f, new Vector3(side, h, t), wall));
        scene.Add(Block("Wall south", new Vector3(0f, h / 2f, -HalfSize), 0f, new Vector3(side, h, t), wall));
        scene.Add(Block("Wall east", new Vector3(HalfSize, h / 2f, 0f), 0f, new Vector3(t, h, side), wall));
        scene.Add(Block("Wall west", new Vector3(-HalfSize, h / 2f, 0f), 0f, new Vector3(t, h, side), wall));

        // Warehouses block the view across the yard; the ring road runs round them, lanes between them cross it.
        (Vector3 At, Vector3 Size)[] warehouses =
        [
            (new(-95f, 0f, -95f), new(60f, 11f, 40f)),
            (new(0f, 0f, -100f), new(50f, 9f, 30f)),
            (new(95f, 0f, -90f), new(45f, 12f, 55f)),
            (new(-100f, 0f, 5f), new(40f, 10f, 60f)),
            (new(100f, 0f, 10f), new(50f, 9f, 45f)),
            (new(-90f, 0f, 100f), new(55f, 12f, 35f)),
            (new(5f, 0f, 95f), new(45f, 10f, 45f)),
            (new(100f, 0f, 100f), new(40f, 11f, 40f)),
        ];
        for (int i = 0; i < warehouses.Length; i++)
        {
            var (at, size) = warehouses[i];
            scene.Add(Block("Warehouse " + i, at + new Vector3(0f, size.Y / 2f, 0f), 0f, size, shed));
        }
        // Container rows in the middle: cover at car height, gaps to dodge through.
        for (int row = 0; row < 3; row++)
        {
            for (int k = 0; k < 4; k++)
            {
                var at = new Vector3(-36f + k * 24f, 1.3f, -24f + row * 24f);
                scene.Add(Block("Container " + row + "." + k, at, row * 30f + k * 12f, new Vector3(2.5f, 2.6f, 12f), new Material("Container", containerPaints[(row + k) % containerPaints.Length]) { Smoothness = 0.3f }));
            }
        }

        var controller = DrivingSceneKit.AddController(scene);
        var pursuitAsset = PursuitCharacter();
        (Vector3 At, float Yaw)[] posts =
        [
            (new(-55f, 0.1f, -60f), 90f),
            (new(55f, 0.1f, -40f), -90f),
            (new(-50f, 0.1f, 55f), 180f),
            (new(60f, 0.1f, 60f), 180f),
            (new(0f, 0.1f, 150f), 180f),
        ];
        var pursuers = new List<PursuitAIControl>();
        for (int i = 0; i < posts.Length; i++)
        {
            var car = RaceField.Car(i, new Vector4(0.08f, 0.1f, 0.2f, 1f));
            var driver = car.SceneObject.AddComponent<PursuitAIControl>();
            driver.AIConfigAsset = pursuitAsset;
            RaceField.Place(scene, car, new GridSlot(posts[i].At, Heading(posts[i].Yaw)), "Pursuer " + (i + 1), RaceField.AITag);
            pursuers.Add(driver);
        }

        if (!aiOnly)
        {
            RaceField.PlayerSpawner(scene, new GridSlot(PlayerStart, Heading(0f)));
        }
        else
        {
            var runaway = RaceField.Car(1, new Vector4(0.95f, 0.75f, 0.1f, 1f));
            RaceField.Place(scene, runaway, new GridSlot(PlayerStart, Heading(0f)), "Runaway", RaceField.PlayerTag);
            // A computer driver laps the ring road in the player's place; the view follows it.
            var ring = RingRoad(showRoute);
            scene.Add(ring.SceneObject);
            var driver = runaway.SceneObject.AddComponent<RaceAIControl>();
            driver.AIPath = ring;
        }
        return pursuers;
    }

    /// <summary>Pursuers aim half a second ahead of the target and slow for it only when it swings well off their nose.</summary>
    public static PursuitAIConfigAsset PursuitCharacter()
    {
        var asset = new PursuitAIConfigAsset { Name = "Pursuer" };
        var a = asset.AIConfig;
        a.MaxSpeed = 40f;
        a.MinSpeed = 6f;
        a.OffsetToTargetPoint = 0.3f;
        a.SpeedFactorToTargetPoint = 0.2f;
        a.OffsetTurnPrediction = 0.8f;
        a.SpeedFactorToTurnPrediction = 0.4f;
        var p = asset.PursuitAIConfig;
        // Cars and the yard's walls and sheds: a shed between them hides the target.
        p.ObstacleHitMask = (1 << ContentLayers.Default) | (1 << ContentLayers.World);
        p.HitDellayTime = 2f;
        return asset;
    }

    // The road round the yard, inside the walls and outside the sheds, with rounded corners.
    private static AIPath RingRoad(bool showRoute)
    {
        var root = new SceneObject("Ring road");
        var path = root.AddComponent<AIPath>();
        path.LoopedPath = true;
        var asset = new RaceAIConfigAsset { Name = "Runaway" };
        asset.AIConfig.MaxSpeed = 28f;
        asset.RaceAIConfig.ObstacleHitMask = 1 << ContentLayers.Default;
        path.AIConfigAsset = asset;
        const float inset = 165f, corner = 25f;
        for (int side = 0; side < 4; side++)
        {
            for (int k = 0; k <= 8; k++)
            {
                // Along one side, then a quarter circle into the next.
                float a = (side * 90f + k * 90f / 8f) * MathF.PI / 180f;
                var centre = new Vector3(side is 0 or 1 ? inset - corner : -(inset - corner), 0f, side is 0 or 3 ? inset - corner : -(inset - corner));
                var at = centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * corner;
                var marker = new SceneObject("Waypoint " + path.Waypoints.Count, root.Transform);
                marker.Transform.LocalPosition = at;
                path.Waypoints.Add(new WaypointData(marker.Transform, 3f, 3f, k is 0 or 8 ? 30f : 14f));
            }
        }
        if (showRoute) root.AddComponent<AIPathGizmo>();
        return path;
    }

    private static Vector3 Heading(float yaw) => new(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));

    private static SceneObject Block(string name, Vector3 position, float yaw, Vector3 size, Material material)
    {
        var o = new SceneObject(name) { Layer = ContentLayers.World };
        o.Transform.SetLocalPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Cube(size, name);
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }
}
