/*
 * Checks four small camera components by placing them in an empty scene, running a number of
 * frames and comparing the resulting transforms with angles and positions worked out by hand.
 * Frames last 1/60 s unless a test sets Platform.FrameTime, so frame counts written as n * 60 are
 * seconds of real time. The tests share only the Yaw helper.
 */
using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Camera;

namespace Crumple.Game.Tests.Camera;

/// <summary>The orbit, follow, aim and turntable components.</summary>
public class AuxiliaryCameraTests : GameTest
{
    /// <summary>
    /// Heading in degrees of an offset seen from above: +z gives 0, +x 90, -x -90 and -z 180.
    /// </summary>
    private static float Yaw(Vector3 offset) => MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI;

    [Fact]
    public void The_orbit_goes_round_in_72_game_seconds_and_twice_as_long_in_slow_motion()
    {
        var scene = SceneManager.CreateEmpty("orbit");
        var target = new SceneObject("Target");
        target.Transform.LocalPosition = new Vector3(3f, 1f, -2f);
        scene.Add(target);
        var eye = new SceneObject("Eye").AddComponent<ManualRotateCamera>();
        eye.targetObject = target.Transform;
        scene.Add(eye.SceneObject);

        // A full turn in 72 s is 5° per second, so these 18 s turn the camera by 90°.
        Frames(18 * 60);
        var offset = eye.Transform.Position - target.Transform.Position;
        Assert.Equal(5f, offset.Y, 3);
        Assert.Equal(10f, new Vector2(offset.X, offset.Z).Length(), 3);
        // A quarter of the way round from straight behind (−z, yaw 180): now to the left of the target (−x).
        Assert.Equal(-90f, Yaw(offset), 0);
        // The pitch is a fixed 45°, not an aim at the target: 5 m up and 10 m out would give only
        // about 27°. The yaw does face the target, from -x towards +x.
        var angles = Euler.ToAngles(eye.Transform.Rotation);
        Assert.Equal(45f, angles.X, 2);
        Assert.Equal(90f, angles.Y, 1);

        // At half speed the next quarter takes 36 real seconds (a whole orbit 144).
        float real = GameTime.RealTime;
        GameTime.TimeScale = 0.5f;
        // 36 real seconds at half speed are 18 game seconds, again 90°, which brings the camera
        // from yaw -90 to 0, in front of the target.
        Frames(36 * 60);
        Assert.Equal(0f, Yaw(eye.Transform.Position - target.Transform.Position), 0);
        Assert.Equal(36f, GameTime.RealTime - real, 1);
    }

    [Fact]
    public void The_follow_camera_eases_behind_its_target_and_stays_put_without_one()
    {
        var scene = SceneManager.CreateEmpty("follow");
        var target = new SceneObject("Target");
        target.Transform.SetLocalPositionAndRotation(new Vector3(0f, 1f, 20f), Rotations.AngleAxis(90f, Vector3.UnitY));
        scene.Add(target);
        var idle = new SceneObject("Idle").AddComponent<SmoothFollow>();
        idle.Transform.LocalPosition = new Vector3(7f, 7f, 7f);
        var follow = new SceneObject("Follow").AddComponent<SmoothFollow>();
        scene.Add(idle.SceneObject);
        scene.Add(follow.SceneObject);
        // One frame with no target on either camera, so the follower also has to cope with a
        // target that is assigned late.
        Frames(1);
        follow.target = target.Transform;
        Frames(240);
        Assert.Equal(new Vector3(7f, 7f, 7f), idle.Transform.Position);
        // Facing +x, so 5 m behind is −x; it looks at the target.
        Assert.True(Vector3.Distance(follow.Transform.Position, new Vector3(-5f, 1f, 20f)) < 0.01f);
        Assert.True(Vector3.Dot(follow.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void The_aim_points_the_local_forward_at_the_target_in_the_parents_space()
    {
        var scene = SceneManager.CreateEmpty("aim");
        var bracket = new SceneObject("Bracket");
        // The turned parent is the point of the test. The target lies at yaw 45° in the world but
        // -25° in the bracket's space, so a world rotation written as a local one would miss by
        // 70°.
        bracket.Transform.SetLocalPositionAndRotation(new Vector3(0f, 3f, 0f), Rotations.AngleAxis(70f, Vector3.UnitY));
        var head = new SceneObject("Head", bracket.Transform).AddComponent<LookAtTransform>();
        var target = new SceneObject("Target");
        target.Transform.LocalPosition = new Vector3(10f, 0f, 10f);
        head.TargetTransform = target.Transform;
        scene.Add(bracket);
        scene.Add(target);
        Frames(2);
        var toTarget = Vector3.Normalize(target.Transform.Position - head.Transform.Position);
        Assert.True(Vector3.Dot(head.Transform.Forward, toTarget) > 0.9999f);

        // A quarter turn on top of the aim leaves the forward axis square to the target, so the
        // dot product drops to about 0 whichever way it turned.
        head.RotationOffset = new Vector3(0f, 90f, 0f);
        Frames(1);
        Assert.True(MathF.Abs(Vector3.Dot(head.Transform.Forward, toTarget)) < 0.01f);
    }

    [Fact]
    public void The_turntable_steps_a_fixed_angle_each_frame_whatever_the_frame_time()
    {
        var scene = SceneManager.CreateEmpty("turntable");
        var table = new SceneObject("Table").AddComponent<GRCamRotate>();
        scene.Add(table.SceneObject);
        // Half the usual frame rate: 100 frames must still give 30°, or 0.3° each, where a turn
        // scaled by time would double.
        Platform.FrameTime = 1.0 / 30.0;
        Frames(100);
        Assert.Equal(30f, Euler.ToAngles(table.Transform.LocalRotation).Y, 2);
    }
}
