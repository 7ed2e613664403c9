/*
 * Checks that world poses are worked out correctly through a chain of parents and stay correct
 * when an ancestor or the parent itself changes. The objects are built directly, with no scene or
 * frame loop, so a pose must be up to date as soon as it is read.
 */
using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Scenes;

public class TransformTests
{
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// Compares by distance, since rotations by sine and cosine leave small rounding errors that an
    /// exact comparison would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_poses_follow_every_change_of_an_ancestor()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        mid.Transform.LocalPosition = new Vector3(0, 0, 2);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 2), leaf.Transform.Position);

        // Two changes with no read between them, then a change after a read of the middle only.
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        // The middle's offset (0, 0, 2) turns to (2, 0, 0) and lands at x = 12. Doubling the scale
        // then moves it to x = 14, and the leaf's offset (1, 0, 0) becomes (0, 0, -2).
        root.Transform.LocalRotation = Yaw(90);
        Near(new Vector3(12, 0, 0), mid.Transform.Position);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        // Yaw +90 turns forward (+Z) to right (+X) and right to back (−Z).
        Near(new Vector3(14, 0, -2), leaf.Transform.Position);
        Near(Vector3.UnitX, leaf.Transform.Forward);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one_as_asked()
    {
        var a = new SceneObject("a");
        a.Transform.SetPositionAndRotation(new Vector3(5, 0, 0), Yaw(90));
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(0, 1, 0);
        var child = new SceneObject("child", a.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var world = child.Transform.Position;

        // The child stands at (6, 0, 0) in the world, so under b at (0, 1, 0) its local position
        // has to become (6, -1, 0).
        child.Transform.SetParent(b.Transform, worldPositionStays: true);
        Near(world, child.Transform.Position);
        // The dot product is the cosine of half the angle between the two, so 0.9999 allows about
        // 1.6 degrees.
        Assert.True(Quaternion.Dot(Yaw(90), child.Transform.Rotation) > 0.9999f);

        var local = child.Transform.LocalPosition;
        child.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(local, child.Transform.LocalPosition);
        Near(a.Transform.TransformPoint(child.Transform.LocalPosition), child.Transform.Position);
        // The child is under a again, so this would close a loop of parents.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(child.Transform));
    }
}
