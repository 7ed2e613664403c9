/*
 * Checks the conversions between Euler angles in degrees and quaternions, and the helpers that
 * build, compare and step rotations. Directions worked out by hand fix the convention: roll about
 * Z is applied first, then pitch about X, then yaw about Y, with +Z forward and +Y up. Where
 * several sets of angles describe one pose, the tests compare the angle between the two rotations
 * instead of the numbers, because q and -q are also the same turn.
 */
using System.Numerics;
using Crumple.Engine.Mathematics;

namespace Crumple.Engine.Tests.Mathematics;

public class RotationTests
{
    /// <summary>
    /// Compares by distance because sines and cosines leave small rounding errors. The default
    /// tolerance suits unit vectors; angles in degrees need a wider one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Rows with one angle fix the sign of each axis, and rows with several fix the order in which
    /// they are applied.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // angles, input direction, expected image
        { V(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },      // yaw right
        { V(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },     // pitch down
        { V(0, 0, 90), Vector3.UnitX, Vector3.UnitY },      // roll
        { V(0, 0, 90), Vector3.UnitZ, Vector3.UnitZ },
        // Z first: X → Y; then X 90: Y → Z; then Y 90: Z → X.
        { V(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
        // Pitch first lowers forward to −Y, yaw then leaves it alone.
        { V(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        // Yaw outermost: pitched-down up vector (Z) yawed 90 becomes X.
        { V(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
        { V(0, 180, 0), Vector3.UnitX, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_to_quaternion_turns_directions_as_worked_out(Vector3 angles, Vector3 input, Vector3 expected)
    {
        Near(expected, Vector3.Transform(input, Euler.ToQuaternion(angles)));
        // Both overloads have to follow the same convention.
        var q = Euler.ToQuaternion(angles.X, angles.Y, angles.Z);
        Near(expected, Vector3.Transform(input, q));
    }

    [Fact]
    public void Positive_yaw_matches_axis_angle_about_up()
    {
        var a = Euler.ToQuaternion(0f, 37f, 0f);
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 37f * Scalar.Deg2Rad);
        Assert.True(Rotations.Angle(a, b) < 0.01f);
    }

    /// <summary>
    /// Expected angles lie in 0 up to but not including 360, with pitch kept within 90 degrees of
    /// level: 300 stays, as it means -60, while 120 has to be rewritten.
    /// </summary>
    public static TheoryData<Vector3, Vector3> AngleCases => new()
    {
        // given angles, expected normalised angles from ToAngles
        { V(10, 20, 30), V(10, 20, 30) },
        { V(-10, -20, -30), V(350, 340, 330) },
        { V(0, 370, 0), V(0, 10, 0) },
        { V(0, -90, 0), V(0, 270, 0) },
        { V(45, 135, 200), V(45, 135, 200) },
        { V(300, 10, 80), V(300, 10, 80) },
        // Pitch beyond 90 is reported the other way round: same rotation.
        { V(120, 0, 0), V(60, 180, 180) },
        { V(0, 0, 0), V(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void To_angles_recovers_normalised_angles(Vector3 input, Vector3 expected)
    {
        var result = Euler.ToAngles(Euler.ToQuaternion(input));
        // Near does not wrap around, so 359.99 for an expected 0 would fail even though the
        // rotation is almost the same.
        Near(expected, result, 0.02f);
        Assert.InRange(result.X, 0f, 359.9999f);
        Assert.InRange(result.Y, 0f, 359.9999f);
        Assert.InRange(result.Z, 0f, 359.9999f);
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 200f, 40f)]
    public void Gimbal_lock_folds_roll_into_yaw_and_keeps_the_rotation(float x, float y, float z)
    {
        // At a pitch of ±90, yaw and roll turn about the same vertical axis, so only their
        // combination can be recovered. At 90 they subtract: (90, 30, 20) is the same pose as (90,
        // 10, 0). At -90 they add: (-90, 200, 40) is the same as (270, 240, 0).
        var q = Euler.ToQuaternion(x, y, z);
        var angles = Euler.ToAngles(q);
        Assert.Equal(0f, angles.Z);
        Assert.Equal(Euler.Normalize360(x), angles.X, 2);
        Assert.True(Rotations.Angle(q, Euler.ToQuaternion(angles)) < 0.05f);
    }

    [Fact]
    public void Random_rotations_round_trip()
    {
        // A fixed seed makes a failing case number repeatable.
        GameRandom.Seed(11);
        for (int i = 0; i < 200; i++)
        {
            var q = GameRandom.Rotation;
            var back = Euler.ToQuaternion(Euler.ToAngles(q));
            Assert.True(Rotations.Angle(q, back) < 0.05f, $"case {i}: {q}");
        }
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        var q = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Near(Vector3.UnitX, Rotations.Forward(q));
        Near(Vector3.UnitY, Rotations.Up(q));
        Near(-Vector3.UnitZ, Rotations.Right(q)); // up × forward
        Assert.True(Rotations.Angle(q, Euler.ToQuaternion(0, 90, 0)) < 0.01f);

        var dir = Vector3.Normalize(V(1, -1, 2));
        var q2 = Rotations.LookRotation(dir, Vector3.UnitY);
        Near(dir, Rotations.Forward(q2));
        // The up hint is not at right angles to dir, so Up cannot equal it. What must hold is that
        // Up leans upwards and Right stays level, meaning no roll.
        Assert.True(Rotations.Up(q2).Y > 0f);
        Assert.Equal(0f, Rotations.Right(q2).Y, 4);

        // Degenerate inputs still give a rotation that looks the right way.
        Near(Vector3.UnitY, Rotations.Forward(Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY)));
        // A zero direction has nothing to look along and gives the identity.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void From_to_rotation_handles_general_and_opposite_directions()
    {
        var a = Vector3.Normalize(V(1, 2, 3));
        var b = Vector3.Normalize(V(-2, 0.5f, 1));
        Near(b, Vector3.Transform(a, Rotations.FromToRotation(a, b)));
        // Opposite vectors have a zero cross product and so no axis of their own; any
        // perpendicular axis will do, and only the landing point is checked. Two directions are
        // tried because one fixed fallback axis could be parallel to one of them.
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, Rotations.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ)));
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitX, Rotations.FromToRotation(Vector3.UnitX, -Vector3.UnitX)));
    }

    [Fact]
    public void Rotate_towards_steps_by_at_most_the_limit()
    {
        var from = Quaternion.Identity;
        var to = Rotations.AngleAxis(90f, Vector3.UnitY);
        var step = Rotations.RotateTowards(from, to, 30f);
        Assert.Equal(30f, Rotations.Angle(from, step), 2);
        Assert.Equal(60f, Rotations.Angle(step, to), 2);
        // With the limit beyond the 90 degrees left, the target itself comes back, hence the exact
        // comparison.
        Assert.Equal(to, Rotations.RotateTowards(from, to, 120f));
        Assert.Equal(90f, Rotations.Angle(from, to), 2);
    }

    [Fact]
    public void Signed_angle_sign_follows_the_axis()
    {
        // Z to X about +Y is positive, the same sense as a yaw to the right. Swapping the vectors
        // or flipping the axis changes the sign.
        Assert.Equal(90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, Vectors.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
        Assert.Equal(-90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY), 3);
        Assert.Equal(45f, Vectors.Angle(Vector3.UnitX, V(1, 1, 0)), 3);
        // A zero vector has no direction, and the angle is reported as 0.
        Assert.Equal(0f, Vectors.Angle(Vector3.Zero, Vector3.UnitX));
    }
}
