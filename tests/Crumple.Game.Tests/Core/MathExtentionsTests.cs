/*
 * Checks the scalar helpers for wrapping, rounding, clamping and packing a value from −1 to 1 into
 * a byte. The tests are mostly tables of inputs and results around the boundaries, including empty
 * ranges, infinities, NaN and values too large for the target type, for which the helpers return a
 * fixed result instead of throwing.
 */
using Crumple.Game.Core;

namespace Crumple.Game.Tests.Core;

public class MathExtentionsTests
{
    /// <summary>
    /// Both ends belong to the range, so 0 to 4 has five values and 11 wraps to 1. The last row
    /// spans 2^32 values, a count that does not fit an int.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 4, 0)]
    [InlineData(-1, 0, 4, 4)]
    [InlineData(4, 0, 4, 4)]
    [InlineData(0, 0, 4, 0)]
    [InlineData(11, 0, 4, 1)]
    [InlineData(-6, 0, 4, 4)]
    [InlineData(3, 3, 3, 3)]
    [InlineData(7, 3, 3, 3)]
    [InlineData(5, 4, 2, 4)] // empty range
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue, int.MaxValue)]
    public void Int_repeat_is_inclusive(int value, int min, int max, int expected) =>
        Assert.Equal(expected, value.Repeat(min, max));

    /// <summary>
    /// max itself wraps to min, unlike in the int version: 360 gives 0. For 1e7, 27777 whole turns
    /// leave 280; an infinite value falls back to min.
    /// </summary>
    [Theory]
    [InlineData(360f, 0f, 360f, 0f)]
    [InlineData(0f, 0f, 360f, 0f)]
    [InlineData(-10f, 0f, 360f, 350f)]
    [InlineData(725f, 0f, 360f, 5f)]
    [InlineData(-180f, -180f, 180f, -180f)]
    [InlineData(180f, -180f, 180f, -180f)]
    [InlineData(1e7f, 0f, 360f, 280f)]
    [InlineData(5f, 2f, 2f, 2f)]
    [InlineData(float.PositiveInfinity, 0f, 360f, 0f)]
    public void Float_repeat_is_half_open(float value, float min, float max, float expected)
    {
        float r = value.Repeat(min, max);
        Assert.Equal(expected, r, 3);
    }

    /// <summary>
    /// Ties go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. NaN, infinities and values
    /// outside the int range give int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(-7.6f, -8)]
    [InlineData(float.PositiveInfinity, int.MinValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    [InlineData(float.NaN, int.MinValue)]
    [InlineData(3e9f, int.MinValue)]
    public void To_int_rounds_halves_to_even(float value, int expected) => Assert.Equal(expected, value.ToInt());

    [Theory]
    [InlineData(5f, 3f, 1f, 3f)]   // min above max: min wins
    [InlineData(0f, 3f, 1f, 3f)]
    [InlineData(5f, 0f, 2f, 2f)]
    [InlineData(-1f, 0f, 2f, 0f)]
    [InlineData(1.5f, 0f, 2f, 1.5f)]
    public void Three_argument_clamp_caps_at_max_then_raises_to_min(float v, float min, float max, float expected)
    {
        // First row: min(5, 1) = 1, then max(1, 3) = 3; Math.Clamp would throw for such bounds.
        Assert.Equal(expected, v.Clamp(min, max));
    }

    /// <summary>
    /// The sign is dropped and not restored: −4 becomes 4, then 2.
    /// </summary>
    [Theory]
    [InlineData(-5f, 3f, 1f, 3f)]
    [InlineData(-1.5f, 0f, 2f, 1.5f)]
    [InlineData(-4f, 0f, 2f, 2f)]
    [InlineData(0.2f, 0.5f, 2f, 0.5f)]
    public void Abs_clamp_clamps_the_magnitude(float v, float min, float max, float expected) =>
        Assert.Equal(expected, v.AbsClamp(min, max));

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    public void One_argument_clamp_limits_to_unit_range(float v, float expected)
    {
        Assert.Equal(expected, v.Clamp());
        Assert.Equal(MathF.Min(MathF.Abs(v), 1f), v.AbsClamp());
    }

    /// <summary>
    /// The result is (v + 1) · 128, truncated and held to 0..255: 0.99 gives 254.72, so 254.
    /// </summary>
    [Theory]
    [InlineData(0f, 128)]
    [InlineData(-1f, 0)]
    [InlineData(-5f, 0)]
    [InlineData(0.5f, 192)]
    [InlineData(-0.999f, 0)]
    [InlineData(0.99f, 254)]
    [InlineData(1f, 255)]  // 256 does not fit a byte
    [InlineData(3f, 255)]
    public void Byte_packing(float v, int expected) => Assert.Equal((byte)expected, v.ToByte01());

    [Fact]
    public void Byte_unpacking()
    {
        // The inverse is b / 128 − 1, so 1 packs to 255 and returns as 0.9921875. Division by a
        // power of two is exact here, which allows equality without a tolerance.
        Assert.Equal(0f, ((byte)128).ToFloat01());
        Assert.Equal(-1f, ((byte)0).ToFloat01());
        Assert.Equal(0.5f, ((byte)192).ToFloat01());
        Assert.Equal(0.9921875f, ((byte)255).ToFloat01());
        Assert.Equal(3, (-3).Abs());
        Assert.Equal(2.5f, (-2.5f).Abs());
    }
}
