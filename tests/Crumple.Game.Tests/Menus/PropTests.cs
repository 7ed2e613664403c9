/*
 * Checks moving scene props by running the engine for a fixed number of steps or frames and
 * comparing positions, rotations and animator state. The tests build a small scene by hand,
 * configure the components and only then add the object. Physics steps last 0.02 seconds, so 50 of
 * them make one second, and the expected numbers follow from that. Props moved by physics are
 * advanced with steps, while animated ones need frames.
 */
using System.Numerics;
using Crumple.Content.Props;
using Crumple.Engine.Devices;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Scenes;

namespace Crumple.Game.Tests.Menus;

/// <summary>Scene props: the shuttle, the spinner, the falling block, the animated cube and the garage door.</summary>
public class PropTests : GameTest
{
    /// <summary>
    /// Builds a unit-sized box body that only scripts move. It is not in a scene yet, so the caller
    /// can add and set up further components before adding it.
    /// </summary>
    private static RigidBody Kinematic(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        return body;
    }

    [Fact]
    public void The_shuttle_reaches_the_far_point_after_25_steps_and_heads_back_on_the_next()
    {
        var scene = SceneManager.CreateEmpty("props");
        var body = Kinematic("Shuttle", Vector3.Zero);
        var move = body.SceneObject.AddComponent<MoveRB>();
        move.StartPosition = Vector3.Zero;
        move.EndPosition = new Vector3(5f, 0f, 0f);
        move.Speed = 10f;
        move.UseRBMovePosition = true;
        scene.Add(body.SceneObject);
        // At 10 units per second a step covers 0.2 units, so 25 steps cover the 5 units to the
        // end. Step 26 turns round and lands on 4.8.
        Steps(25);
        Assert.Equal(5f, body.Position.X, 4);
        Steps(1);
        Assert.Equal(Vector3.Zero, move.Target);
        Assert.Equal(4.8f, body.Position.X, 4);
    }

    [Fact]
    public void A_shuttle_under_a_parent_uses_the_parents_space_and_one_with_equal_points_stays_put()
    {
        var scene = SceneManager.CreateEmpty("props");
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        var body = Kinematic("Shuttle", Vector3.Zero);
        body.Transform.SetParent(parent.Transform, false);
        var move = body.SceneObject.AddComponent<MoveRB>();
        // Equal points leave no direction to travel in, a case where normalising a zero vector
        // would give an invalid position.
        move.StartPosition = new Vector3(0f, 0f, 2f);
        move.EndPosition = new Vector3(0f, 0f, 2f);
        // Adding the parent brings the shuttle along as its child. The local point (0, 0, 2) plus
        // the parent's offset of 100 gives the world position (100, 0, 2).
        scene.Add(parent);
        Steps(40);
        Assert.Equal(new Vector3(100f, 0f, 2f), body.Position);
    }

    [Fact]
    public void The_spinner_turns_a_quarter_turn_per_second_about_its_own_up_axis()
    {
        var scene = SceneManager.CreateEmpty("props");
        var body = Kinematic("Spinner", Vector3.Zero);
        // The tilt separates the prop's own up axis from the world's, which would otherwise
        // coincide and hide a mix-up between them.
        body.Transform.LocalRotation = Rotations.AngleAxis(90f, Vector3.UnitX);
        body.SceneObject.AddComponent<RotateRB>().RotateVelocity = new Vector3(0f, 90f, 0f);
        scene.Add(body.SceneObject);
        Steps(50);
        // Its own up axis points along world −Z after the tilt; its forward swings from −Y… to +X.
        var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        // A quarter turn about its own up axis carries forward onto the prop's X axis, which the
        // tilt leaves in place. A turn about world up would leave a vertical forward unchanged and
        // X at 0.
        Assert.Equal(1f, forward.X, 2);
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        Assert.Equal(0f, up.Y, 3);
    }

    [Fact]
    public void The_falling_block_sets_where_it_first_touches()
    {
        var scene = SceneManager.CreateEmpty("props");
        var ground = new SceneObject("Ground");
        // With its centre at -0.5 and a height of 1, the ground has its top at zero, so a unit
        // block resting on it has its centre at 0.5.
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        scene.Add(ground);
        var block = new SceneObject("Block");
        block.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        block.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = block.AddComponent<RigidBody>();
        body.Mass = 10f;
        var push = block.AddComponent<ConstantForce>();
        push.Force = new Vector3(0f, -200f, 0f);
        block.AddComponent<SceneObjectController>();
        scene.Add(block);
        Steps(150);
        // First contact makes the body kinematic and switches the constant force off, so neither
        // gravity nor the push can move it afterwards.
        Assert.True(body.IsKinematic);
        Assert.False(push.Enabled);
        var at = body.Position;
        Steps(50);
        Assert.Equal(at, body.Position);
        // The range around 0.5 leaves room for the block to stop a little above or below the
        // surface, since contact is noticed only at whole steps.
        Assert.InRange(at.Y, 0.3f, 0.7f);
    }

    [Fact]
    public void The_cube_plays_from_the_start_and_again_backwards_on_A()
    {
        var scene = SceneManager.CreateEmpty("props");
        var cube = new SceneObject("Cube");
        var animator = cube.AddComponent<Animator>();
        cube.AddComponent<AnimBehaviour>();
        var motion = cube.AddComponent<StateAnimation>();
        motion.Animator = animator;
        scene.Add(cube);
        Frames(20);
        Assert.Equal(AnimBehaviour.StateName, animator.CurrentState);
        Assert.Equal(1, animator.PlayCount);
        float up = cube.Transform.LocalPosition.Y;
        Assert.True(up > 0.1f, "the cube hops while its state plays");
        // Holds A for a single frame and then releases it; the press starts the state a second
        // time, with the direction parameter at -1 for backwards.
        Platform.Feed = s => s.SetKey(Key.A, true);
        Frames(1);
        Platform.Feed = s => s.SetKey(Key.A, false);
        Frames(1);
        Assert.Equal(2, animator.PlayCount);
        Assert.Equal(-1f, animator.GetFloat(AnimBehaviour.DirectionParameter));
    }

    /// <summary>
    /// Puts a car-sized body into the active scene, which must therefore exist already. Gravity is
    /// off because no floor is needed: the car simply stays where it is placed.
    /// </summary>
    private static RigidBody Car(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 1000f;
        SceneManager.ActiveScene!.Add(o);
        return body;
    }

    [Fact]
    public void The_garage_door_opens_while_a_car_is_inside_closes_when_one_leaves_and_keeps_the_log_quiet()
    {
        var scene = SceneManager.CreateEmpty("garage");
        var garage = Garage.Add(scene, Vector3.Zero, 9);
        var animator = garage.Transform.Find("Door")!.SceneObject.GetComponent<Animator>()!;
        var pose = garage.Transform.Find("Door")!.SceneObject.GetComponent<AnimatedPose>()!;
        var a = Car("A", new Vector3(-1.5f, 1f, 4f));
        var b = Car("B", new Vector3(1.5f, 1f, 4f));
        // Long enough for the door's pose to travel all the way, as the parameter only starts the
        // movement.
        Frames(120);
        Assert.True(animator.GetBool(GarajKapisiAcma.OpenParameter));
        Assert.Equal(1f, pose.Openness);
        Assert.DoesNotContain(LogSink.Lines, l => l.Text == "sex");

        // The first car out writes its exit; the second, still inside, keeps the door open (its stay in the same
        // step sets the parameter again).
        int before = LogSink.Lines.Count(l => l.Text == "sex");
        // Moves the car out in one jump, so the trigger sees it leave without a drive through the
        // door.
        a.Position = new Vector3(-1.5f, 1f, -40f);
        Steps(6);
        Assert.True(animator.GetBool(GarajKapisiAcma.OpenParameter));
        int exits = LogSink.Lines.Count(l => l.Text == "sex") - before;
        // Leaving may be reported more than once for a car, so a small range is accepted instead
        // of exactly one.
        Assert.InRange(exits, 1, 3);

        b.Position = new Vector3(1.5f, 1f, -40f);
        // With nobody left inside to set the parameter again it stays false, and the door has time
        // to close fully.
        Frames(150);
        Assert.False(animator.GetBool(GarajKapisiAcma.OpenParameter));
        Assert.Equal(0f, pose.Openness);
        // Minutes inside would have written a line per step and collider before; now only exits write.
        Assert.True(LogSink.Lines.Count(l => l.Text == "sex") <= exits + 3);
    }
}
