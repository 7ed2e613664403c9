/*
 * Assembles the arena scene in code: Build sets the lighting, lays the ground, walls and ramps,
 * places the loose props, then sets up the car spawner, controller, dressing and optional demo
 * driver. Register hands Build to the scene manager under the scene's name. The private helpers
 * each return one configured object and leave adding it to the scene to Build. Static makes fixed
 * boxes on the camera rig's obstacle layer, and Ramp builds on it; the prop helpers add a
 * RigidBody so their objects can be knocked about.
 */
using System.Numerics;
using Crumple.Content.Ground;
using Crumple.Content.Player;
using Crumple.Content.Scenery;
using Crumple.Content.Vehicles;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Control;
using Crumple.Game.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Scenes;

/// <summary>
/// "Arena": a walled concrete square with ramps and loose props, moving and falling obstacles, the chosen car at the
/// start and the showroom's cars parked about, and the game controller. With <c>--demo</c> on the command line a
/// scripted drive takes the car.
/// </summary>
public static class ArenaScene
{
    public const string Name = "Arena";

    /// <summary>Half the side of the drivable square, metres.</summary>
    public const float HalfSize = 120f;

    /// <summary>Where the player's car starts, facing +Z.</summary>
    public static readonly Vector3 StartPoint = new(0f, 0.2f, -90f);

    /// <summary>Where parked cars may stand (position, heading in degrees): beside the start, along the walls, by the ramps.</summary>
    public static readonly (Vector3 Position, float Yaw)[] ParkingSpots =
    [
        (new Vector3(-8f, 0.2f, -95f), 0f),
        (new Vector3(8f, 0.2f, -95f), 0f),
        (new Vector3(-100f, 0.2f, -100f), 45f),
        (new Vector3(100f, 0.2f, -100f), -45f),
        (new Vector3(-105f, 0.2f, 20f), 90f),
        (new Vector3(105f, 0.2f, 60f), -90f),
        (new Vector3(-40f, 0.2f, 100f), 180f),
        (new Vector3(40f, 0.2f, 100f), 160f),
        (new Vector3(20f, 0.2f, 50f), 10f),
        (new Vector3(-30f, 0.2f, -10f), -30f),
    ];

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // Render settings are static and outlive a scene, so they are reset before this scene's
        // own ambient colour goes in.
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Vector4(0.38f, 0.4f, 0.46f, 1f);

        DrivingSceneKit.AddSun(scene);

        var asphalt = SceneryKit.Asphalt("Arena asphalt");
        var concrete = SceneryKit.ConcreteMaterial;
        var stripe = new Material("Arena stripe", new Vector4(0.95f, 0.85f, 0.2f, 1f));

        // The slab is 1 m thick and centred at y = -0.5, which puts its top face at y = 0, the
        // height everything else is placed from. At 280 m a side it runs 20 m beyond the walls'
        // centre lines. The null material leaves it a collider without a mesh.
        var ground = Static("Ground", new Vector3(0f, -0.5f, 0f), Quaternion.Identity, new Vector3(HalfSize * 2f + 40f, 1f, HalfSize * 2f + 40f), null);
        ground.AddComponent<ObjectGroundEntity>().GroundConfig = GroundTypes.Asphalt();
        var groundView = new SceneObject("GroundView", ground.Transform);
        // The visible plane is a child, lifted half the slab's thickness to lie on the collider's
        // top face (-0.5 + 0.5 = 0).
        groundView.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        groundView.AddComponent<MeshFilter>().Mesh = Primitives.Plane(HalfSize * 2f + 40f, 40, 40f, "Arena ground");
        groundView.AddComponent<MeshRenderer>().Material = asphalt;
        scene.Add(ground);

        // Lane marks on the start straight give the eye a sense of speed.
        for (int i = 0; i < 12; i++)
        {
            // Marks have no collider, so cars drive over them unaffected. Each is 6 m long and
            // they start every 16 m, leaving 10 m gaps.
            var mark = new SceneObject("Mark " + i);
            mark.Transform.LocalPosition = new Vector3(0f, 0.01f, -100f + i * 16f);
            mark.AddComponent<MeshFilter>().Mesh = Primitives.Cube(new Vector3(0.25f, 0.02f, 6f), "Mark");
            mark.AddComponent<MeshRenderer>().Material = stripe;
            scene.Add(mark);
        }

        // Perimeter and inner walls.
        float h = 2.5f, t = 1.5f, side = HalfSize * 2f + t;
        // The walls are centred on the square's edges, so their inner faces stand at 119.25 m.
        // Their length includes one thickness (241.5 m), which takes each end to 120.75 m, level
        // with the neighbouring wall's outer face, and closes the corners.
        scene.Add(Static("Wall north", new Vector3(0f, h / 2f, HalfSize), Quaternion.Identity, new Vector3(side, h, t), concrete));
        scene.Add(Static("Wall south", new Vector3(0f, h / 2f, -HalfSize), Quaternion.Identity, new Vector3(side, h, t), concrete));
        scene.Add(Static("Wall east", new Vector3(HalfSize, h / 2f, 0f), Quaternion.Identity, new Vector3(t, h, side), concrete));
        scene.Add(Static("Wall west", new Vector3(-HalfSize, h / 2f, 0f), Quaternion.Identity, new Vector3(t, h, side), concrete));
        scene.Add(Static("Crash wall", new Vector3(0f, 1.5f, 60f), Quaternion.Identity, new Vector3(24f, 3f, 1.2f), concrete));
        scene.Add(Static("Angled wall", new Vector3(-55f, 1.25f, 20f), Yaw(35f), new Vector3(18f, 2.5f, 1.2f), concrete));
        scene.Add(Static("Block", new Vector3(55f, 1f, -30f), Yaw(20f), new Vector3(5f, 2f, 5f), concrete));

        // Ramps: tilted slabs whose low edge tucks under the ground.
        scene.Add(Ramp("Ramp east", new Vector3(60f, 0f, 10f), 0f, 14f, 8f, 12f, concrete));
        // A yaw of 180 makes this ramp climb towards -Z, while yaw 0 climbs towards +Z. Its far
        // end is about 10 × sin 10° = 1.7 m up.
        scene.Add(Ramp("Ramp west", new Vector3(-60f, 0f, -50f), 180f, 10f, 6f, 10f, concrete));
        scene.Add(Ramp("Kicker", new Vector3(-20f, 0f, 80f), 90f, 20f, 5f, 6f, concrete));

        // Loose props to hit: crate stacks, barrels and cones.
        var crate = SceneryKit.PropMaterial;
        var barrel = SceneryKit.PropMaterial;
        var cone = SceneryKit.PropMaterial;
        // Layers of 4, 3 and 2 crates form a pyramid. The 1.5 m pitch leaves 0.1 m between 1.4 m
        // crates, and each layer shifts by half a pitch so its crates straddle the joints below.
        // Heights rise by exactly one crate, so the stack starts in contact.
        for (int layer = 0; layer < 3; layer++)
            for (int i = 0; i < 4 - layer; i++)
                scene.Add(BoxProp("Crate", new Vector3(-2.25f + i * 1.5f + layer * 0.75f, 0.7f + layer * 1.4f, 40f), new Vector3(1.4f), 40f, crate));
        // Two rows of three: i % 3 picks the column and i / 3, an integer division, the row. The
        // 1.3 m pitch leaves 0.3 m between colliders of 0.5 m radius.
        for (int i = 0; i < 6; i++)
            scene.Add(BarrelProp(new Vector3(30f + (i % 3) * 1.3f, 0.6f, 45f + (i / 3) * 1.3f), barrel));
        // Cones alternate between x = -4 and x = 4 every 7 m, from z = -60 to z = 3, making a
        // slalom along the start straight.
        for (int i = 0; i < 10; i++)
            scene.Add(ConeProp(new Vector3(i % 2 == 0 ? -4f : 4f, 0.35f, -60f + i * 7f), cone));

        // The chosen car at the start, the showroom's cars parked about the square (random spots each time).
        var start = new SceneObject("Start 0") { Tag = "Respawn" };
        start.Transform.LocalPosition = StartPoint;
        scene.Add(start);
        var spawner = new SceneObject("Car spawner").AddComponent<TenCarSpawner>();
        spawner.carPrefabs = CarRoster.ToArray();
        // The start goes in first and the parking spots follow in table order, so index 0 is the
        // start line. Keep that order when adding spots.
        var points = new List<Transform> { start.Transform };
        for (int i = 0; i < ParkingSpots.Length; i++)
        {
            var (position, yaw) = ParkingSpots[i];
            var spot = new SceneObject("Parking " + (i + 1));
            spot.Transform.SetLocalPositionAndRotation(position, Yaw(yaw));
            scene.Add(spot);
            points.Add(spot.Transform);
        }
        spawner.spawnPoints = [.. points];
        // The spawner joins the scene only now, with its prefabs and spawn points already filled
        // in.
        scene.Add(spawner.SceneObject);

        Props.ArenaProps.Add(scene);

        DrivingSceneKit.AddController(scene);

        ArenaDressing.Dress(scene);

        // A null mode means no demo. Any other value adds the driver, but only "crash" turns on
        // its Crash flag.
        if (GameContent.Demo is { } mode)
        {
            var demo = new SceneObject("Demo driver");
            demo.AddComponent<ArenaDemoDriver>().Crash = mode == "crash";
            scene.Add(demo);
        }
    }

    private static Quaternion Yaw(float degrees) => Rotations.AngleAxis(degrees, Vector3.UnitY);

    /// <summary>
    /// The position is the box's centre, so something standing on the ground needs y at half its
    /// height. Collider and mesh are made from the same size, so cars hit what is seen; with a null
    /// material only the collider is made.
    /// </summary>
    private static SceneObject Static(string name, Vector3 position, Quaternion rotation, Vector3 size, Material? material)
    {
        var o = new SceneObject(name) { Layer = CameraRig.ObstacleLayer };
        o.Transform.SetLocalPositionAndRotation(position, rotation);
        o.AddComponent<BoxCollider>().Size = size;
        if (material is not null)
        {
            o.AddComponent<MeshFilter>().Mesh = SceneryKit.Block(size, name);
            o.AddComponent<MeshRenderer>().Material = material;
        }
        return o;
    }

    /// <summary>
    /// Places the slab so that the low edge of its top face passes through foot: from there it goes
    /// half the length up the slope, then half the thickness down into the slab. A 14 m ramp at 12
    /// degrees therefore ends about 2.9 m up.
    /// </summary>
    private static SceneObject Ramp(string name, Vector3 foot, float yaw, float length, float width, float angle, Material material)
    {
        const float thickness = 1f;
        // The right-hand rotation applies first: the slab is tilted about its own width, then
        // turned to its heading. Swapped, a ramp with a yaw of 90 would lean sideways instead of
        // climbing.
        var rotation = Yaw(yaw) * Rotations.AngleAxis(-angle, Vector3.UnitX);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var along = Vector3.Transform(Vector3.UnitZ, rotation);
        var ramp = Static(name, foot + along * (length * 0.5f) - up * (thickness * 0.5f), rotation, new Vector3(width, thickness, length), material);
        ramp.AddComponent<ObjectGroundEntity>().GroundConfig = GroundTypes.Asphalt();
        return ramp;
    }

    /// <summary>
    /// The mesh is sized from size.X alone while the collider uses all three sides, so pass a cube
    /// to keep them matched.
    /// </summary>
    private static SceneObject BoxProp(string name, Vector3 position, Vector3 size, float mass, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<RigidBody>().Mass = mass;
        o.AddComponent<MeshFilter>().Mesh = SceneryKit.CrateMesh(size.X);
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    /// <summary>
    /// The collider's radius is 0.05 m larger than the drawn barrel's. The colour goes into the
    /// mesh, so the material can be shared with other props.
    /// </summary>
    private static SceneObject BarrelProp(Vector3 position, Material material)
    {
        var o = new SceneObject("Barrel");
        o.Transform.LocalPosition = position;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 1.2f;
        o.AddComponent<RigidBody>().Mass = 30f;
        o.AddComponent<MeshFilter>().Mesh = SceneryKit.BarrelMesh(0.45f, 1.2f, new Vector4(0.75f, 0.15f, 0.1f, 1f));
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    /// <summary>
    /// A plain box stands in for the cone's shape in collisions. It is 0.7 m tall, so a centre at y
    /// = 0.35 rests it on the ground.
    /// </summary>
    private static SceneObject ConeProp(Vector3 position, Material material)
    {
        var o = new SceneObject("Cone");
        o.Transform.LocalPosition = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.7f, 0.4f);
        o.AddComponent<RigidBody>().Mass = 3f;
        o.AddComponent<MeshFilter>().Mesh = SceneryKit.ConeMesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }
}
