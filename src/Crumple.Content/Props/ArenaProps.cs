using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Scenes;

namespace Crumple.Content.Props;

/// <summary>
/// The Arena's moving props, clear of the start straight and the crash lane: a block shuttling across the east
/// lot, a sweeper arm turning in the west, concrete blocks dropped from the sky that set where they land, and a cube
/// that hops and turns (and hops backwards when A is pressed).
/// </summary>
public static class ArenaProps
{
    public static void Add(Scene scene)
    {
        var steel = new Material("Prop steel", new Vector4(0.2f, 0.45f, 0.75f, 1f)) { Smoothness = 0.5f };
        var hazard = new Material("Prop hazard", new Vector4(0.95f, 0.75f, 0.1f, 1f)) { Smoothness = 0.3f };
        var concrete = new Material("Prop concrete", new Vector4(0.55f, 0.55f, 0.53f, 1f));

        var shuttle = Kinematic("Shuttle block", new Vector3(40f, 1.2f, -70f), new Vector3(6f, 2.4f, 2f), steel);
        var move = shuttle.AddComponent<MoveRB>();
        move.StartPosition = new Vector3(40f, 1.2f, -70f);
        move.EndPosition = new Vector3(40f, 1.2f, -20f);
        move.Speed = 5f;
        move.UseRBMovePosition = true;
        scene.Add(shuttle);

        var hub = Kinematic("Sweeper", new Vector3(-60f, 0.7f, 60f), new Vector3(18f, 0.8f, 0.8f), hazard);
        hub.AddComponent<RotateRB>().RotateVelocity = new Vector3(0f, 40f, 0f);
        scene.Add(hub);

        for (int i = 0; i < 4; i++)
        {
            var block = new SceneObject("Falling block " + i);
            block.Transform.SetLocalPositionAndRotation(new Vector3(-30f + i * 5f, 18f + i * 6f, 30f), Rotations.AngleAxis(i * 17f, Vector3.UnitY));
            var size = new Vector3(2f, 1.2f, 2f);
            block.AddComponent<BoxCollider>().Size = size;
            block.AddComponent<RigidBody>().Mass = 800f;
            // Pressed down harder than gravity alone: they slam in and stay.
            block.AddComponent<ConstantForce>().Force = new Vector3(0f, -8000f, 0f);
            block.AddComponent<SceneObjectController>();
            block.AddComponent<MeshFilter>().Mesh = Primitives.Cube(size, "Falling block");
            block.AddComponent<MeshRenderer>().Material = concrete;
            scene.Add(block);
        }

        var cube = Kinematic("Animated cube", new Vector3(60f, 1.6f, 80f), new Vector3(3f, 3f, 3f), hazard);
        var animator = cube.AddComponent<Animator>();
        cube.AddComponent<AnimBehaviour>();
        var motion = cube.AddComponent<StateAnimation>();
        motion.Animator = animator;
        motion.Duration = 2.4f;
        motion.HopHeight = 1.5f;
        motion.TurnDegrees = 90f;
        scene.Add(cube);
    }

    private static SceneObject Kinematic(string name, Vector3 position, Vector3 size, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.AddComponent<BoxCollider>().Size = size;
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 5000f;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Cube(size, name);
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }
}
