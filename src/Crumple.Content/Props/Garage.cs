/*
 * Assembles a garage from boxes under one root: static walls and roof, a kinematic door, a trigger
 * volume and a wall camera. The door's AnimatedPose and the sensor's GarajKapisiAcma are given the
 * same Animator, which is the only link between a car being sensed and the door moving. Part
 * positions are local to the root, with the doorway at z = 0 and the interior towards +Z, and the
 * finished tree joins the scene in a single step at the end.
 */
using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Camera;
using Crumple.Game.Scenes;

namespace Crumple.Content.Props;

/// <summary>
/// A garage with a roller door that opens while a car waits on the apron or stands inside, and a security camera
/// on the wall that follows the player's car.
/// </summary>
public static class Garage
{
    public const float Width = 7f;
    public const float Depth = 9f;
    public const float Height = 3.6f;

    /// <summary>Builds the garage with its door facing −Z at <paramref name="position"/> (the middle of the doorway).</summary>
    public static SceneObject Add(Scene scene, Vector3 position, int worldLayer)
    {
        var walls = new Material("Garage walls", new Vector4(0.72f, 0.7f, 0.66f, 1f));
        var doorMaterial = new Material("Garage door", new Vector4(0.75f, 0.2f, 0.15f, 1f)) { Smoothness = 0.4f };
        var root = new SceneObject("Garage");
        root.Transform.LocalPosition = position;
        const float t = 0.3f;
        // The extra wall thickness carries the back wall out to the outer faces of the side walls,
        // at ±3.65, and closes the corners.
        Wall(root, "Back wall", new Vector3(0f, Height / 2f, Depth), new Vector3(Width + t, Height, t), walls, worldLayer);
        Wall(root, "Left wall", new Vector3(-Width / 2f, Height / 2f, Depth / 2f), new Vector3(t, Height, Depth), walls, worldLayer);
        Wall(root, "Right wall", new Vector3(Width / 2f, Height / 2f, Depth / 2f), new Vector3(t, Height, Depth), walls, worldLayer);
        Wall(root, "Roof", new Vector3(0f, Height + t / 2f, Depth / 2f), new Vector3(Width + t, t, Depth + t), walls, worldLayer);

        var door = new SceneObject("Door", root.Transform);
        // The side walls' inner faces are at ±3.35, so a width of 6.7 fills the opening exactly.
        var doorSize = new Vector3(Width - t, Height, 0.15f);
        door.AddComponent<BoxCollider>().Size = doorSize;
        var body = door.AddComponent<RigidBody>();
        // Kinematic, so gravity and collisions don't move the door and its pose alone decides
        // where it is.
        body.IsKinematic = true;
        door.AddComponent<MeshFilter>().Mesh = Primitives.Cube(doorSize, "Garage door");
        door.AddComponent<MeshRenderer>().Material = doorMaterial;
        var animator = door.AddComponent<Animator>();
        var pose = door.AddComponent<AnimatedPose>();
        pose.Animator = animator;
        pose.ClosedPosition = new Vector3(0f, Height / 2f, 0f);
        // The centre rises from 1.8 to 5.22, which leaves the door's lower edge at 3.42, just
        // under the roof's underside at 3.6.
        pose.OpenPosition = new Vector3(0f, Height * 1.45f, 0f);
        pose.Duration = 1.6f;
        // Starts the door at the pose's closed end, so it doesn't stand at the root's origin, half
        // below the floor.
        door.Transform.LocalPosition = pose.ClosedPosition;

        // The sensor covers the apron in front of the door and the floor inside.
        var sensor = new SceneObject("Door sensor", root.Transform);
        // Centred at z = 1.5 and 15 long, the box reaches from -6 on the apron to 9 at the back
        // wall, and from the floor up to 2. A shorter box could lose a car parked deep inside.
        sensor.Transform.LocalPosition = new Vector3(0f, 1f, Depth / 2f - 3f);
        var trigger = sensor.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(Width - 1f, 2f, Depth + 6f);
        trigger.IsTrigger = true;
        sensor.AddComponent<GarajKapisiAcma>().sex = animator;

        var bracket = new SceneObject("Camera bracket", root.Transform);
        // Just outside the right wall, whose outer face is at 3.65, and slightly ahead of the
        // doorway. The bracket carries the offset, so the camera itself stays at its parent's
        // origin.
        bracket.Transform.LocalPosition = new Vector3(Width / 2f + 0.3f, Height - 0.3f, -0.3f);
        var cctv = new SceneObject("Security camera", bracket.Transform);
        cctv.AddComponent<MeshFilter>().Mesh = Primitives.Cube(new Vector3(0.25f, 0.25f, 0.6f), "Security camera");
        cctv.AddComponent<MeshRenderer>().Material = new Material("Security camera", new Vector4(0.15f, 0.15f, 0.17f, 1f)) { Smoothness = 0.6f };
        cctv.AddComponent<AimAtPlayerCar>();

        scene.Add(root);
        return root;
    }

    /// <summary>
    /// Adds one static box with no rigid body. Collider and mesh take the same size, so what is
    /// seen is what is hit. The layer is set on these parts alone; the door, sensor and camera
    /// don't receive it.
    /// </summary>
    private static void Wall(SceneObject root, string name, Vector3 position, Vector3 size, Material material, int layer)
    {
        var wall = new SceneObject(name, root.Transform) { Layer = layer };
        wall.Transform.LocalPosition = position;
        wall.AddComponent<BoxCollider>().Size = size;
        wall.AddComponent<MeshFilter>().Mesh = Primitives.Cube(size, name);
        wall.AddComponent<MeshRenderer>().Material = material;
    }
}
