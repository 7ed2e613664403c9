/*
 * Plays small physics scenes and checks what bodies, contacts, triggers, casts and layers report.
 * Ground, Box and StaticBox from the base class build the scene, and a ContactProbe added to an
 * object counts its callbacks. Steps advances physics alone, and the figures fit a step of 0.02 s,
 * so 50 steps are 1 s; Frames runs whole frames, after which the pose in Transform may lag behind
 * the one in RigidBody. Most results are checked as ranges, because contacts settle only
 * approximately.
 */
using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Physics;

public class BodyAndContactTests : PhysicsTest
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground()
    {
        Ground();
        var box = Box("box", new Vector3(0, 3, 0), Vector3.One, 10);
        // The tilt makes the box land on a corner and tumble, so any of its three axes may end up
        // vertical; the last check accepts each of them.
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        Steps(250);
        // Half the box's height is 0.5; the margin allows for slight sinking or a small gap at the
        // contact.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.53f);
        Assert.True(box.Velocity.Length() < 0.02f, $"still moving at {box.Velocity}");
        Assert.True(box.AngularVelocity.Length() < 0.05f);
        Assert.True(MathF.Abs(Vector3.Dot(box.Transform.Up, Vector3.UnitY)) > 0.99f
            || MathF.Abs(Vector3.Dot(box.Transform.Forward, Vector3.UnitY)) > 0.99f
            || MathF.Abs(Vector3.Dot(box.Transform.Right, Vector3.UnitY)) > 0.99f, "lies flat on a face");
    }

    [Fact]
    public void A_head_on_hit_reports_normal_and_relative_velocity_into_the_moving_body_and_its_impulse()
    {
        var wall = StaticBox("wall", new Vector3(0, 0, 5), new Vector3(10, 10, 1));
        var wallProbe = wall.SceneObject.AddComponent<ContactProbe>();
        var car = Box("car", Vector3.Zero, new Vector3(1, 1, 2), 100);
        car.UseGravity = false;
        var probe = car.SceneObject.AddComponent<ContactProbe>();
        car.Velocity = new Vector3(0, 0, 10);
        // The front of the car is at z = 1 and the wall's face at 4.5, so the hit comes after
        // about 0.35 s, or 18 steps, and the rest let it play out.
        Steps(40);

        Assert.Equal(1, probe.Enter);
        Assert.Same(wall, probe.LastOther);
        Assert.True(Vector3.Dot(probe.EnterNormal, -Vector3.UnitZ) > 0.95f, $"normal {probe.EnterNormal}");
        // Relative velocity is the other body's minus its own: 0 - 10 along Z, so it points into
        // the car just as the normal does.
        Assert.True(Vector3.Dot(probe.EnterRelativeVelocity, -Vector3.UnitZ) > 9f, $"relative velocity {probe.EnterRelativeVelocity}");
        // 100 kg stopped from 10 m/s with no bounce: about 1000 N·s into the car.
        var total = probe.EnterImpulse.Length() > probe.MaxImpulse.Length() ? probe.EnterImpulse : probe.MaxImpulse;
        Assert.InRange(Vector3.Dot(probe.EnterImpulse, -Vector3.UnitZ), 800f, 1200f);
        Assert.True(total.Z < 0);
        Assert.True(car.Velocity.Z < 1f);
        // The wall sees the mirror image.
        Assert.Equal(1, wallProbe.Enter);
        Assert.True(Vector3.Dot(wallProbe.EnterNormal, Vector3.UnitZ) > 0.95f);
        Assert.True(Vector3.Dot(wallProbe.EnterRelativeVelocity, Vector3.UnitZ) > 9f);
    }

    [Fact]
    public void Contacts_report_one_enter_a_stay_every_step_and_one_exit()
    {
        Ground();
        // Starts 1 cm above the ground, so the first few steps are a fall without contact. That is
        // why fewer than 50 stays are expected.
        var box = Box("box", new Vector3(0, 0.51f, 0), Vector3.One, 5);
        var probe = box.SceneObject.AddComponent<ContactProbe>();
        Steps(50);
        Assert.Equal(1, probe.Enter);
        int stay = probe.Stay;
        Assert.InRange(stay, 44, 49);
        Steps(10);
        // A box at rest must go on reporting each step; a body that fell asleep and went quiet
        // would fail here.
        Assert.Equal(stay + 10, probe.Stay);
        Assert.Equal(0, probe.Exit);

        box.Transform.Position = new Vector3(0, 10, 0); // a teleport away from the ground
        // In 0.1 s the box falls only a few centimetres, so it cannot land again and add a second
        // Enter.
        Steps(5);
        Assert.Equal(1, probe.Exit);
        Assert.Equal(stay + 10, probe.Stay);
        Assert.Equal(1, probe.Enter);
    }

    [Fact]
    public void Triggers_report_enter_stay_exit_and_never_push()
    {
        var trigger = StaticBox("zone", new Vector3(0, 5, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneProbe = trigger.SceneObject.AddComponent<ContactProbe>();
        var ball = Box("ball", new Vector3(0, 8, 0), new Vector3(0.5f, 0.5f, 0.5f), 1);
        var ballProbe = ball.SceneObject.AddComponent<ContactProbe>();
        // The zone reaches from y = 4 to 6 and there is no ground, so in 2 s the ball falls about
        // 20 m and is well clear below it.
        Steps(100); // falls through the zone
        Assert.Equal(1, zoneProbe.TriggerEnter);
        Assert.Equal(1, zoneProbe.TriggerExit);
        Assert.True(zoneProbe.TriggerStay > 3);
        Assert.Equal(1, ballProbe.TriggerEnter);
        Assert.Equal(1, ballProbe.TriggerExit);
        Assert.Same(trigger, ballProbe.LastOther);
        // A trigger overlap must not raise the ordinary contact callbacks as well.
        Assert.Equal(0, ballProbe.Enter);
        // Free fall for 2 s: nothing slowed the ball down.
        Assert.InRange(ball.Velocity.Y, -9.81f * 2 - 0.3f, -9.81f * 2 + 0.3f);
    }

    [Fact]
    public void Casts_hit_only_layers_in_the_mask_nearest_first()
    {
        var near = StaticBox("near", new Vector3(0, 0, 5), Vector3.One, layer: 8);
        var far = StaticBox("far", new Vector3(0, 0, 10), Vector3.One, layer: 9);
        // Stands in front of both boxes, so casts that failed to skip triggers would hit it first.
        StaticBox("zone", new Vector3(0, 0, 2), Vector3.One, layer: 9, trigger: true);

        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100));
        Assert.Same(near, hit.Collider);
        // Measured to the near face: 5 - 0.5 = 4.5. The cast with a limit of 4 further down
        // therefore finds nothing.
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.99f);

        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, LayerMask.GetMask(9)));
        Assert.Same(far, hit.Collider);
        Assert.False(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100, LayerMask.GetMask(7)));
        Assert.False(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));

        var all = new List<RaycastHit>();
        Assert.Equal(2, PhysicsQuery.RaycastAll(Vector3.Zero, Vector3.UnitZ, all, 100));
        Assert.Same(near, all[0].Collider);
        Assert.Same(far, all[1].Collider);
        Assert.Equal(3, PhysicsQuery.RaycastAll(Vector3.Zero, Vector3.UnitZ, all, 100, PhysicsQuery.AllLayers, hitTriggers: true));

        // A sphere of radius 1 passing 1.2 m beside the near box touches it; a thin one does not.
        var side = new Vector3(1.2f, 0, 0);
        Assert.True(PhysicsQuery.SphereCast(side, 1f, Vector3.UnitZ, out hit, 100, LayerMask.GetMask(8)));
        Assert.Same(near, hit.Collider);
        // The box's edge is 1.2 - 0.5 = 0.7 to the side, so a sphere of radius 1 touches it √(1 -
        // 0.49) ≈ 0.71 before the face. Its centre has then travelled about 3.79. With radius 0.1
        // it never reaches the edge.
        Assert.True(hit.Distance is > 3.5f and < 4.5f, $"distance {hit.Distance}");
        Assert.False(PhysicsQuery.SphereCast(side, 0.1f, Vector3.UnitZ, out _, 100, LayerMask.GetMask(8)));
        Assert.True(PhysicsQuery.SphereCast(side, 1f, Vector3.UnitZ, out hit, 100, LayerMask.GetMask(9)));
        Assert.Same(far, hit.Collider);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(1.0f, false)]
    public void Collider_friction_decides_whether_a_box_slides_down_a_slope(float friction, bool slides)
    {
        // Both surfaces get the same friction. A slope of 20 degrees holds a box when friction
        // exceeds tan 20° ≈ 0.36, so 0.1 slides and 1.0 stays.
        Ground(20).Friction = friction;
        var down = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20 * MathF.PI / 180));
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20 * MathF.PI / 180));
        // Placed along the slope's normal, half the box's height plus a 5 cm gap, and turned to
        // match the slope, so it lands flat and movement along down is sliding and not tumbling.
        var box = Box("box", up * 0.55f, Vector3.One, 5);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20 * MathF.PI / 180);
        box.GetComponent<BoxCollider>()!.Friction = friction;
        Steps(100);
        float moved = Vector3.Dot(box.Position - up * 0.55f, down);
        if (slides) Assert.True(moved > 1f, $"moved {moved}");
        else Assert.True(MathF.Abs(moved) < 0.05f, $"moved {moved}");
    }

    [Fact]
    public void Layer_matrix_lets_bodies_pass_through_each_other()
    {
        Ground();
        PhysicsQuery.SetLayerCollision(0, 10, false);
        var ghost = Box("ghost", new Vector3(0, 2, 0), Vector3.One, 1, layer: 10);
        // The control: on a layer left alone, the same drop has to end on the ground.
        var solid = Box("solid", new Vector3(3, 2, 0), Vector3.One, 1, layer: 11);
        Steps(60);
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
        // Asked with the layers swapped, because the setting must hold in both directions.
        Assert.False(PhysicsQuery.GetLayerCollision(10, 0));
    }

    [Fact]
    public void An_ignored_collider_pair_overlaps_without_a_push_and_touches_again_when_restored()
    {
        var floor = Ground();
        // Two boxes created inside each other, as a part breaking off inside its body.
        var part = Box("part", new Vector3(0, 0.5f, 0), Vector3.One, 1);
        var body = Box("body", new Vector3(0, 0.7f, 0), new Vector3(2, 1, 2), 50);
        var probe = part.SceneObject.AddComponent<ContactProbe>();
        var partCollider = part.SceneObject.GetComponent<BoxCollider>()!;
        var bodyCollider = body.SceneObject.GetComponent<BoxCollider>()!;
        PhysicsQuery.IgnoreCollision(partCollider, bodyCollider);
        Steps(30);
        // The floor is the last thing the part touched, so the overlapping body raised no contact
        // callback.
        Assert.Same(floor, probe.LastOther);
        Assert.True(new Vector2(part.Position.X, part.Position.Z).Length() < 1e-3f, $"pushed to {part.Position}");
        Assert.True(part.Velocity.Length() < 0.05f && body.Velocity.Length() < 0.05f);

        // Restored: the pair collides again (a box dropped onto the part lands on it).
        PhysicsQuery.IgnoreCollision(partCollider, bodyCollider, false);
        body.Position = new Vector3(0, 3, 0);
        Steps(60);
        // The body rests on the part: 1 for the part's height plus 0.5 for half its own. If the
        // pair were still ignored it would drop to 0.5.
        Assert.InRange(body.Position.Y, 1.4f, 1.6f);
    }

    [Fact]
    public void Centre_of_mass_and_teleports_keep_the_object_pose_as_the_truth()
    {
        var rb = Box("b", new Vector3(1, 2, 3), new Vector3(2, 1, 1), 4);
        rb.UseGravity = false;
        Steps(1);
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
        rb.CenterOfMass = new Vector3(0.5f, 0, 0);
        Assert.Equal(new Vector3(1.5f, 2, 3), rb.WorldCenterOfMass);
        // Spinning about the centre of mass moves the object's origin around it.
        rb.AngularVelocity = new Vector3(0, MathF.PI, 0);
        // One second at π rad/s is half a turn. The origin starts 0.5 to the left of the centre at
        // x = 1.5 and ends 0.5 to the right, at x = 2.
        Steps(50);
        Assert.True(Vector3.Distance(rb.WorldCenterOfMass, new Vector3(1.5f, 2, 3)) < 0.01f);
        Assert.True(Vector3.Distance(rb.Position, new Vector3(2, 2, 3)) < 0.05f, $"origin at {rb.Position}");

        rb.Transform.Position = new Vector3(10, 0, 0);
        Steps(1);
        // The margin is needed because the body still spins: one step moves its origin by about
        // 0.03 around the centre of mass.
        Assert.True(Vector3.Distance(rb.Position, new Vector3(10, 0, 0)) < 0.1f);
    }

    [Fact]
    public void Interpolation_shows_a_pose_between_the_last_two_steps()
    {
        var rb = Box("b", Vector3.Zero, Vector3.One, 1);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        // 1/60 s frames over 0.02 s steps: frames land between steps.
        for (int i = 0; i < 20; i++)
        {
            Frames(1);
            float shown = rb.Transform.Position.X;
            float truth = rb.Position.X;
            // The shown pose may trail the physics pose by one step at most, 1 m/s · 0.02 s =
            // 0.02, and must not run ahead of it.
            Assert.InRange(shown, truth - 0.0201f, truth + 1e-4f);
        }
        Assert.True(rb.Position.X > 0.2f);
    }

    /// <summary>
    /// Keeps the largest gap between the two poses seen in any fixed step, so a single step run on
    /// an interpolated pose is enough to fail the test.
    /// </summary>
    private sealed class PoseReader : Component
    {
        public float MaxGap;
        public override void FixedUpdate()
        {
            var rb = GetComponent<RigidBody>()!;
            MaxGap = MathF.Max(MaxGap, Vector3.Distance(Transform.Position, rb.Position));
        }
    }

    [Fact]
    public void Fixed_step_code_reads_the_true_pose_not_the_interpolated_one()
    {
        var rb = Box("b", Vector3.Zero, Vector3.One, 1);
        rb.UseGravity = false;
        // At 5 m/s a step covers 0.1 m, so an interpolated pose left in the Transform would stand
        // out far above the 1e-5 limit.
        rb.Velocity = new Vector3(5, 0, 0);
        var reader = rb.SceneObject.AddComponent<PoseReader>();
        Frames(40);
        // Without real movement the two poses would agree trivially.
        Assert.True(rb.Position.X > 0.5f);
        Assert.True(reader.MaxGap < 1e-5f, $"FixedUpdate saw a pose {reader.MaxGap} m off the physics pose");
    }

    [Fact]
    public void Kinematic_moves_push_dynamic_bodies_and_constant_force_drives()
    {
        Ground();
        var pusher = Box("pusher", new Vector3(-2, 0.5f, 0), Vector3.One, 1);
        pusher.IsKinematic = true;
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, 1);
        for (int i = 0; i < 50; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.04f, 0, 0)); // 2 m/s
            Steps(1);
        }
        Assert.InRange(pusher.Position.X, -0.01f, 0.01f);
        // The pusher ends at x = 0 with its front face at 0.5, so the crate's centre must be at
        // about 1; 0.9 allows for slight overlap.
        Assert.True(crate.Position.X > 0.9f, $"crate at {crate.Position}");

        var rocket = Box("rocket", new Vector3(20, 5, 0), Vector3.One, 2);
        rocket.UseGravity = false;
        // 4 N on 2 kg gives the 2 m/s² expected below.
        rocket.SceneObject.AddComponent<ConstantForce>().Force = new Vector3(4, 0, 0);
        Steps(50); // 2 m/s² for 1 s
        Assert.InRange(rocket.Velocity.X, 1.9f, 2.1f);
    }

    [Fact]
    public void Same_inputs_give_the_same_state()
    {
        Vector3 Run()
        {
            // Each run starts from a reset engine and a new scene, so nothing left by the first
            // can affect the second.
            Crumple.Engine.Hosting.EngineState.Reset();
            SceneManager.CreateEmpty("d");
            Ground();
            var last = default(RigidBody)!;
            // The sideways offsets make the boxes hit each other and topple, so any change in the
            // order contacts are solved would show in the last one.
            for (int i = 0; i < 6; i++) last = Box("b" + i, new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f), Vector3.One, 1 + i);
            Steps(200);
            return last.Position + last.Velocity;
        }
        // Compared exactly, with no tolerance: the simulation has to repeat to the last bit, not
        // just closely.
        Assert.Equal(Run(), Run());
    }
}
