/*
 * Exercises hinge and configurable joints in small scenes: limits, a spring target, breaking under
 * load and a coupling that is reeled in. Each test builds its bodies, sets up the joint, runs
 * fixed steps and then compares the joint's readings with positions worked out from the
 * transforms. Expected values are ranges, because the solver lets a joint give slightly under
 * load.
 */
using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Physics;

public class JointTests : PhysicsTest
{
    private static (RigidBody Door, HingeJoint Hinge) Door(Vector3 at)
    {
        // A 1 m wide door hanging from a vertical hinge at its left edge, fixed to the world.
        var door = Box("door", at, new Vector3(1, 2, 0.1f), 10);
        door.UseGravity = false;
        var h = door.SceneObject.AddComponent<HingeJoint>();
        // The anchor is in the door's local space: half of the 1 m width to the left puts the
        // pivot on the edge.
        h.Anchor = new Vector3(-0.5f, 0, 0);
        h.Axis = Vector3.UnitY;
        return (door, h);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_hinge_stops_at_its_limits(float push)
    {
        var (door, hinge) = Door(new Vector3(0, 2, 0));
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-20, 30);
        // Bodies join the world in their first step, so the door gets one before any torque is
        // added.
        Steps(1);
        float maxAngle = 0, minAngle = 0;
        for (int i = 0; i < 150; i++)
        {
            door.AddTorque(new Vector3(0, 40 * push, 0));
            Steps(1);
            // The extremes are tracked at each step, because an overshoot on the way to the limit
            // would not show in the final angle.
            maxAngle = MathF.Max(maxAngle, hinge.Angle);
            minAngle = MathF.Min(minAngle, hinge.Angle);
        }
        // The hinge keeps its pivot and sits at the limit it was pushed against.
        var pivot = door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.True(Vector3.Distance(pivot, new Vector3(-0.5f, 2, 0)) < 0.02f, $"pivot at {pivot}");
        if (push > 0)
        {
            Assert.InRange(hinge.Angle, 28f, 31.5f);
            Assert.True(maxAngle < 32f);
        }
        else
        {
            Assert.InRange(hinge.Angle, -21.5f, -18f);
            Assert.True(minAngle > -22f);
        }
        // The angle matches the door's actual turn about +Y.
        float yaw = MathF.Atan2(door.Transform.Forward.X, door.Transform.Forward.Z) * 180 / MathF.PI;
        Assert.Equal(yaw, hinge.Angle, 1f);
    }

    [Fact]
    public void A_hinge_spring_pulls_toward_its_target()
    {
        var (_, hinge) = Door(new Vector3(10, 2, 0));
        hinge.UseSpring = true;
        hinge.Spring = new JointSpring(200, 20, 45);
        // Gravity is off and no limit is set, so the spring alone has to bring the door near 45
        // degrees within these 4 s.
        Steps(200);
        Assert.InRange(hinge.Angle, 42f, 48f);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(200f, false)]
    public void A_hinge_breaks_above_its_break_force(float breakForce, bool breaks)
    {
        // 10 kg hanging from a horizontal hinge: about 98 N through the joint.
        var weight = Box("weight", new Vector3(0, 5, 0), new Vector3(0.2f, 0.2f, 0.2f), 10);
        // The probe sits on the same object as the joint, which is where the break report arrives.
        var probe = weight.SceneObject.AddComponent<ContactProbe>();
        var h = weight.SceneObject.AddComponent<HingeJoint>();
        h.Anchor = new Vector3(0, 0.5f, 0);
        h.Axis = Vector3.UnitX;
        h.BreakForce = breakForce;
        Steps(30);
        Assert.Equal(breaks ? 1 : 0, probe.Breaks);
        Assert.Equal(!breaks, h.Exists());
        if (breaks)
        {
            // The reported force must have passed the threshold, and the weight must have dropped:
            // 30 steps are 0.6 s, and free fall from 5 m would reach about 3.2 m.
            Assert.InRange(probe.BreakForce, breakForce, 200f);
            Assert.True(weight.Position.Y < 4f);
        }
        else
        {
            Assert.InRange(weight.Position.Y, 4.95f, 5.05f);
        }
    }

    [Fact]
    public void A_configurable_joint_linear_limit_holds_two_bodies_at_the_set_distance_and_reels_in()
    {
        // The trailer coupling: joint X = up (locked), Y falls back to forward (limited slack), Z = lateral (locked).
        var car = Box("car", new Vector3(0, 10, 0), new Vector3(2, 1, 4), 1200);
        // A kinematic car stays where it is, so a change in the gap comes from the trailer.
        car.IsKinematic = true;
        var trailer = Box("trailer", new Vector3(0, 10, -4f), new Vector3(2, 1, 3), 600);
        trailer.UseGravity = false;
        trailer.SceneObject.AddComponent<ConstantForce>().Force = new Vector3(0, 0, -2000);
        var j = trailer.SceneObject.AddComponent<ConfigurableJoint>();
        j.Axis = Vector3.UnitY;
        j.Anchor = new Vector3(0, 0, 1.5f);
        j.XMotion = ConfigurableJointMotion.Locked;
        j.YMotion = ConfigurableJointMotion.Limited;
        j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
        j.LowAngularXLimit = new SoftJointLimit(-100);
        j.HighAngularXLimit = new SoftJointLimit(100);
        j.AngularYLimit = new SoftJointLimit(20);
        j.AngularZLimit = new SoftJointLimit(13);
        j.LinearLimit = new SoftJointLimit(0.8f);
        j.LinearLimitSpring = new SoftJointLimitSpring(10_000_000f);
        // Automatic placement is turned off so that the anchor set below, at the car's rear face,
        // is the one in use. The gap starts at 0.5 m (trailer anchor at z = -2.5, car anchor at z
        // = -2), and the constant pull opens it to the 0.8 m limit.
        j.AutoConfigureConnectedAnchor = false;
        j.ConnectedAnchor = new Vector3(0, 0, -2f);
        j.ConnectedBody = car;

        float Gap() => Vector3.Distance(trailer.Transform.TransformPoint(j.Anchor), car.Transform.TransformPoint(j.ConnectedAnchor));
        Steps(100);
        Assert.InRange(Gap(), 0.75f, 0.83f);
        Assert.True(trailer.Velocity.Length() < 0.05f);

        for (int i = 0; i < 100; i++)
        {
            var l = j.LinearLimit;
            // The limit shrinks by 4% a step: after 100 rounds 0.8 m is down to about 0.0135 m,
            // within the 0.03 m allowed below.
            l.Limit = l.Limit < 0.01f ? 0 : l.Limit * (1 - 0.04f);
            j.LinearLimit = l;
            Steps(1);
        }
        Steps(20);
        Assert.InRange(Gap(), 0f, 0.03f);
    }
}
