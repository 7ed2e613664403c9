using System.Numerics;
using Crumple.Engine.Raylib;

namespace Crumple.Engine.Tests.Rendering;

public class ShadowCascadeTests
{
    private const int Size = 2048;
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));

    private static Vector3 Forward(float yawDegrees, float pitchDegrees) =>
        Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, 0f));

    /// <summary>Map coordinates of a world point: x, y in texels from the map's centre, z the 0…1 depth.</summary>
    private static Vector3 InMap(in ShadowCascade c, Vector3 p)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), c.ViewProjection);
        return new Vector3(clip.X / clip.W * Size / 2, clip.Y / clip.W * Size / 2, clip.Z / clip.W * 0.5f + 0.5f);
    }

    public static TheoryData<float, float, float, float, float> Views => new()
    {
        // yaw, pitch, vertical field of view, aspect, reach
        { 0f, 10f, 60f, 16f / 9f, 20f },
        { 135f, 25f, 75f, 16f / 9f, 80f },
        { -60f, -5f, 30f, 4f / 3f, 80f },
        { 200f, 80f, 60f, 0.5f, 15f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_map_holds_the_whole_view_out_to_its_reach_and_casters_up_sun(float yaw, float pitch, float fov, float aspect, float reach)
    {
        var eye = new Vector3(37.3f, 2.1f, -112.8f);
        var fwd = Forward(yaw, pitch);
        var c = ShadowCascade.Fit(eye, fwd, fov, aspect, reach, Sun, Size, 80f);

        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        var up = Vector3.Cross(fwd, right);
        float ty = MathF.Tan(fov * MathF.PI / 360f), tx = ty * aspect;
        var points = new List<Vector3> { eye };
        foreach (float d in new[] { 0.5f * reach, reach })
            foreach (float sx in new[] { -1f, 1f })
                foreach (float sy in new[] { -1f, 1f })
                    points.Add(eye + (fwd + right * sx * tx + up * sy * ty) * d);
        foreach (var p in points)
        {
            var m = InMap(c, p);
            Assert.InRange(MathF.Abs(m.X), 0f, Size / 2 + 1f);
            Assert.InRange(MathF.Abs(m.Y), 0f, Size / 2 + 1f);
            Assert.InRange(m.Z, 0f, 1f);
            Assert.True(c.Reaches(p, 0.1f));
            // A caster 70 m up-sun of a point in view is still in front of the map's near plane.
            var caster = p - Sun * 70f;
            Assert.InRange(InMap(c, caster).Z, 0f, 1f);
            Assert.True(c.Reaches(caster, 0.1f));
        }
        // Beside the map, or down-sun beyond where any receiver can be: nothing to draw.
        Assert.False(c.Reaches(eye + right * (2.5f * c.Radius + 5f), 1f));
        Assert.False(c.Reaches(eye + Sun * (2f * c.Radius + c.Pullback + 5f), 1f));
        Assert.Equal(2f * c.Radius / Size, c.Texel, 5);
    }

    [Fact]
    public void Turning_keeps_the_texel_size_and_moving_shifts_the_map_by_whole_texels()
    {
        var eye = new Vector3(3f, 1.5f, -20f);
        var first = ShadowCascade.Fit(eye, Forward(0f, 10f), 60f, 16f / 9f, 20f, Sun, Size, 80f);
        for (int yaw = 0; yaw < 360; yaw += 17)
        {
            var turned = ShadowCascade.Fit(eye, Forward(yaw, 10f + yaw % 7), 60f, 16f / 9f, 20f, Sun, Size, 80f);
            Assert.Equal(first.Texel, turned.Texel);
        }

        // A fixed point lands on the same spot within a texel wherever the camera drives.
        var mark = new Vector3(5.3f, 0f, -7.9f);
        var a = InMap(first, mark);
        for (int i = 1; i < 40; i++)
        {
            var moved = ShadowCascade.Fit(eye + new Vector3(0.0137f * i, 0.002f * i, 0.031f * i), Forward(0f, 10f), 60f, 16f / 9f, 20f, Sun, Size, 80f);
            var b = InMap(moved, mark);
            Assert.Equal(MathF.Round(a.X - b.X), a.X - b.X, 2);
            Assert.Equal(MathF.Round(a.Y - b.Y), a.Y - b.Y, 2);
        }
    }
}
