/*
 * Fixes the edge behaviour of the Scalar helpers: which end of a range is included, which
 * functions clamp, and what zero or empty ranges give. Angles are in degrees. The functions are
 * called with worked inputs and keep nothing between calls, except that SmoothDamp needs its
 * caller to hold the velocity and pass it back by reference.
 */
using Crumple.Engine.Mathematics;

namespace Crumple.Engine.Tests.Mathematics;

public class ScalarTests
{
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 720f, 0f)]
    [InlineData(-725f, 0f, 5f)]
    public void Delta_angle_is_the_short_way_in_minus_180_to_180(float current, float target, float expected)
    {
        // The result lies above -180 and up to 180, so a target of -180 comes out as +180. From 10
        // to 350 the difference of 340 becomes 340 - 360 = -20.
        Assert.Equal(expected, Scalar.DeltaAngle(current, target), 3);
    }

    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(-1e-9f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    public void Repeat_is_half_open(float t, float length, float expected)
    {
        float r = Scalar.Repeat(t, length);
        Assert.Equal(expected, r, 3);
        // The hard case is -1e-9: adding 360 rounds to exactly 360 in a float, which is outside
        // the range and must come back as 0.
        Assert.True(r >= 0f && r < length);
    }

    /// <summary>
    /// With length 1 the pattern repeats every 2: 3.25 is 1.25 into its period, on the way back, so
    /// 2 - 1.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(3.25f, 0.75f)]
    public void Ping_pong_goes_up_and_back(float t, float expected) => Assert.Equal(expected, Scalar.PingPong(t, 1f), 4);

    [Fact]
    public void Interpolation_and_movement_helpers()
    {
        Assert.Equal(15f, Scalar.Lerp(10f, 20f, 0.5f));
        Assert.Equal(20f, Scalar.Lerp(10f, 20f, 3f));
        Assert.Equal(40f, Scalar.LerpUnclamped(10f, 20f, 3f));
        Assert.Equal(0.25f, Scalar.InverseLerp(10f, 20f, 12.5f));
        Assert.Equal(1f, Scalar.InverseLerp(10f, 20f, 99f));
        // An empty range gives 0 instead of dividing by zero.
        Assert.Equal(0f, Scalar.InverseLerp(5f, 5f, 5f));
        Assert.Equal(3f, Scalar.MoveTowards(1f, 10f, 2f));
        Assert.Equal(10f, Scalar.MoveTowards(9f, 10f, 2f));
        Assert.Equal(-1f, Scalar.MoveTowards(1f, -10f, 2f));
        // Through 0/360 rather than the long way.
        Assert.Equal(365f, Scalar.MoveTowardsAngle(355f, 10f, 10f), 3);
        Assert.Equal(10f, Scalar.MoveTowardsAngle(355f, 10f, 50f), 3); // within reach: lands on the target as given
        // Halfway along the short 20 degrees is 350 + 10 = 360; the result is not wrapped to 0.
        Assert.Equal(360f, Scalar.LerpAngle(350f, 10f, 0.5f), 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-0.1f, -1f)]
    public void Sign_counts_zero_as_positive(float v, float expected)
    {
        Assert.Equal(expected, Scalar.Sign(v));
        Assert.Equal(1f, Scalar.Sign(-0f));
    }

    [Fact]
    public void Approximately_tolerates_rounding_only()
    {
        Assert.True(Scalar.Approximately(0.1f + 0.2f, 0.3f));
        // The tolerance grows with the values: near one million, neighbouring floats are 0.0625
        // apart, so these two are adjacent.
        Assert.True(Scalar.Approximately(1000000f, 1000000.06f));
        Assert.False(Scalar.Approximately(1f, 1.001f));
        Assert.False(Scalar.Approximately(0f, 1e-5f));
    }

    [Fact]
    public void Smooth_damp_converges_without_overshoot_and_respects_max_speed()
    {
        float v = 0f, x = 0f;
        for (int i = 0; i < 50; i++)
        {
            // v carries the speed from one call to the next; resetting it would restart the motion
            // from rest each time.
            x = Scalar.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 0.02f);
            Assert.True(x <= 10f);
        }
        // No decimals: after 1 s x only has to round to 10. The 4 s that follow bring it within
        // three decimals.
        Assert.Equal(10f, x, 0);
        for (int i = 0; i < 200; i++) x = Scalar.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 0.02f);
        Assert.Equal(10f, x, 3);

        float v2 = 0f, y = 0f;
        for (int i = 0; i < 50; i++) y = Scalar.SmoothDamp(y, 1000f, ref v2, 0.5f, 5f, 0.02f);
        // One second at no more than 5 units/s.
        Assert.InRange(y, 3f, 5.01f);

        float v3 = 0f;
        // A time step of zero must leave the value where it is, even though a speed is normally
        // found by dividing by that step.
        Assert.Equal(2f, Scalar.SmoothDamp(2f, 10f, ref v3, 0.3f, 10f, 0f));
    }
}
