/*
 * Pins down how Curve turns keys into values: cubic Hermite segments between keys, end values held
 * outside them, and a step where a tangent is infinite. The expected numbers are worked out by
 * hand from the keys, and the editing tests check that keys stay in time order, which finding a
 * segment depends on. Curves need no running engine, so the class does not derive from EngineTest.
 */
using Crumple.Engine.Mathematics;

namespace Crumple.Engine.Tests.Mathematics;

public class CurveTests
{
    [Fact]
    public void Empty_and_single_key_curves()
    {
        Assert.Equal(0f, new Curve().Evaluate(3f));
        // The slopes of 5 must have no effect: with one key there is no segment to apply them to.
        var one = new Curve(new Keyframe(2f, 7f, 5f, 5f));
        Assert.Equal(7f, one.Evaluate(-10f));
        Assert.Equal(7f, one.Evaluate(2f));
        Assert.Equal(7f, one.Evaluate(10f));
    }

    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(2f, 3f)]
    [InlineData(4f, 3f)]
    [InlineData(100f, 3f)]
    public void Clamps_to_end_values_outside_the_keys(float t, float expected)
    {
        // The steep end slopes would show up if the curve ran on past its keys: at t = -5 a
        // straight extension would give 1 - 45 = -44 instead of 1.
        var c = new Curve(new Keyframe(0f, 1f, 9f, 9f), new Keyframe(2f, 3f, -9f, -9f));
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void Hermite_segment_uses_both_tangents_scaled_by_segment_length()
    {
        // Keys (1, 2) out slope 4 and (3, 6) in slope −2; segment length 2.
        var c = new Curve(new Keyframe(1f, 2f, 0f, 4f), new Keyframe(3f, 6f, -2f, 0f));
        // s = 0.5: h00 = 0.5, h10 = 0.125, h01 = 0.5, h11 = −0.125
        // 0.5·2 + 0.125·2·4 + 0.5·6 − 0.125·2·(−2) = 1 + 1 + 3 + 0.5 = 5.5
        Assert.Equal(5.5f, c.Evaluate(2f), 5);
        // s = 0.25: h00 = 0.84375, h10 = 0.140625, h01 = 0.15625, h11 = −0.046875
        // 1.6875 + 1.125 + 0.9375 + 0.1875 = 3.9375
        Assert.Equal(3.9375f, c.Evaluate(1.5f), 5);
    }

    [Fact]
    public void Linear_is_a_straight_line_and_ease_in_out_is_symmetric()
    {
        var lin = Curve.Linear(0f, 10f, 4f, 30f);
        // The slope is (30 - 10) / 4 = 5, so t = 1 gives 15 and t = 3 gives 25.
        Assert.Equal(15f, lin.Evaluate(1f), 4);
        Assert.Equal(25f, lin.Evaluate(3f), 4);

        var ease = Curve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // Mirrored about (0.5, 0.5): with flat ends, 0.2 gives 0.104 and 0.8 gives 0.896.
        Assert.Equal(1f - ease.Evaluate(0.8f), ease.Evaluate(0.2f), 5);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);

        var flat = Curve.Constant(0f, 5f, 2.5f);
        Assert.Equal(2.5f, flat.Evaluate(3.3f));
    }

    [Fact]
    public void Keys_stay_sorted_and_a_key_at_an_existing_time_replaces_it()
    {
        var c = new Curve();
        c.AddKey(3f, 30f);
        c.AddKey(1f, 10f);
        // AddKey returns the index where the key landed, here between the keys at 1 and 3.
        Assert.Equal(1, c.AddKey(2f, 20f));
        c.AddKey(2f, 25f);
        Assert.Equal([1f, 2f, 3f], c.Keys.Select(k => k.Time));
        Assert.Equal(25f, c[1].Value);
        c.RemoveKey(0);
        // With the key at 1 gone, the first key is (2, 25), and times before it take its value.
        Assert.Equal(25f, c.Evaluate(0f));

        var unsorted = new Curve(new Keyframe(5f, 1f), new Keyframe(0f, 0f));
        Assert.Equal(0f, unsorted.Keys[0].Time);
        Assert.Equal(1f, unsorted.Evaluate(9f));
    }

    [Fact]
    public void From_points_passes_through_points_with_neighbour_slopes()
    {
        var c = Curve.FromPoints((0f, 0f), (1f, 2f), (3f, 2f));
        Assert.Equal(2f, c.Evaluate(1f), 5);
        Assert.Equal(2f / 3f, c[1].InTangent, 5);   // (2 − 0) / (3 − 0)
        Assert.Equal(2f, c[0].OutTangent, 5);  // first segment slope
        Assert.Equal(0f, c[2].InTangent, 5);
        // Smooth: nearby samples on both sides of the middle key are close.
        Assert.Equal(c.Evaluate(0.999f), c.Evaluate(1.001f), 2);
    }

    [Fact]
    public void Clone_copies_keys_and_infinite_tangent_steps()
    {
        var c = new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        // An infinite tangent turns the segment into a step that holds the left key's value, so
        // 0.9 still gives 1 and not something near 5.
        Assert.Equal(1f, c.Evaluate(0.9f));
        var copy = c.Clone();
        copy.AddKey(0.5f, 9f);
        Assert.Equal(2, c.Length);
        Assert.Equal(3, copy.Length);
    }

    [Fact]
    public void Evaluate_does_not_allocate()
    {
        var c = Curve.FromPoints((0f, 0f), (1f, 2f), (2f, 1f), (3f, 4f));
        // One call before measuring, so that any first-call cost stays out of the count.
        float sum = c.Evaluate(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Times run from 0 to 3.996, covering all three segments and the held value after the last
        // key.
        for (int i = 0; i < 1000; i++) sum += c.Evaluate(i * 0.004f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0f);
    }
}
