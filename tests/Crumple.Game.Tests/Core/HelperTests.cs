/*
 * Pins the results of the core helpers: the layer-mask test, null-tolerant delegate and array
 * extensions, vector smoothing, and the implicit conversions and constants. The helpers are called
 * directly, without scene or frames, and the tests share no state, so they can run in any order.
 */
using System.Numerics;
using Crumple.Game.Core;

namespace Crumple.Game.Tests.Core;

public class HelperTests
{
    /// <summary>
    /// The layer is a shift count, which C# reduces to its low five bits for an int: 33 becomes 1,
    /// −1 becomes 31 and −32 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0b10, 1, true)]
    [InlineData(0b10, 33, true)]
    [InlineData(0b10, 0, false)]
    [InlineData(0b10, 32, false)]
    [InlineData(unchecked((int)0x80000000), 31, true)]
    [InlineData(unchecked((int)0x80000000), -1, true)]
    [InlineData(0b1, -32, true)]
    [InlineData(-1, 17, true)]
    [InlineData(0, 5, false)]
    public void Layer_in_mask_uses_layer_mod_32(int mask, int layer, bool expected) =>
        Assert.Equal(expected, mask.LayerInMask(layer));

    [Fact]
    public void Safe_invoke_raises_subscribers_and_ignores_empty_callbacks()
    {
        Action? none = null;
        Action<int>? noneInt = null;
        Action<object, object>? noneTwo = null;
        // Extension methods may be called on a null receiver, so these calls reach SafeInvoke,
        // which has to deal with null itself.
        none.SafeInvoke();
        noneInt.SafeInvoke(3);
        noneTwo.SafeInvoke(new object(), new object());

        int calls = 0;
        float lastF = 0f;
        (DayOfWeek, bool) lastPair = default;
        Action a = () => calls++;
        a += () => calls++;
        a.SafeInvoke();
        Action<float> f = x => lastF = x;
        f.SafeInvoke(2.5f);
        Action<DayOfWeek, bool> pair = (d, b) => lastPair = (d, b);
        pair.SafeInvoke(DayOfWeek.Friday, true);
        Assert.Equal(2, calls);
        Assert.Equal(2.5f, lastF);
        Assert.Equal((DayOfWeek.Friday, true), lastPair);
    }

    [Fact]
    public void Array_add_makes_a_new_array_and_get_safe_guards_the_index()
    {
        int[]? none = null;
        // A null array counts as empty. Add cannot grow an array in place, so callers must keep
        // the returned one.
        Assert.Equal([7], none.Add(7));
        Assert.Equal([7], Array.Empty<int>().Add(7));
        var src = new[] { 1, 2 };
        var grown = src.Add(3);
        Assert.Equal([1, 2, 3], grown);
        Assert.Equal([1, 2], src);

        Assert.Equal(2, src.GetSafe(1));
        // Outside the array, or with no array, the result is the element type's default: 0 for
        // int, null for string.
        Assert.Equal(0, src.GetSafe(2));
        Assert.Equal(0, src.GetSafe(-1));
        Assert.Null(new[] { "a" }.GetSafe(5));
        Assert.Null(((string[]?)null).GetSafe(0));
    }

    [Fact]
    public void Vector_helpers()
    {
        Assert.Equal(new Vector3(1, 0, 3), new Vector3(1, 2, 3).ZeroHeight());

        var cur = new Vector3(0, 0, 0);
        var oldT = new Vector3(10, 0, 0);
        var newT = new Vector3(12, 0, 0);
        // k = 2, f = (2,0,0)/2 = (1,0,0): 12 − 1 + (0 − 10 + 1)·e^−2
        var r = VectorExtentions.SuperSmoothLerp(cur, oldT, newT, 0.5f, 4f);
        Assert.Equal(11f - 9f * MathF.Exp(-2f), r.X, 4);
        // A zero time step leaves the follower where it was.
        Assert.Equal(cur, VectorExtentions.SuperSmoothLerp(cur, oldT, newT, 0f, 4f));
        // A still target is approached exponentially.
        var still = VectorExtentions.SuperSmoothLerp(cur, oldT, oldT, 1f, 1f);
        // k = 1 and f = 0, which leaves 10 + (0 − 10)·e^−1 ≈ 6.32.
        Assert.Equal(10f * (1f - MathF.Exp(-1f)), still.X, 4);
    }

    [Fact]
    public void Value_types_convert_implicitly_and_constants()
    {
        string name = new SceneField("City");
        Assert.Equal("City", name);
        string empty = default(SceneField);
        Assert.Equal("", empty);
        int layer = new Layer(9);
        Assert.Equal(9, layer);
        // 10 m/s is 36 km/h or about 22.37 mph.
        Assert.Equal(36f, 10f * C.KPHMult, 4);
        Assert.Equal(22.36936f, 10f * C.MPHMult, 4);
        // The numeric values are pinned, so reordering the members fails here.
        Assert.Equal(1, (int)MeasurementSystem.Mile);
        Assert.Equal(5, (int)VehicleType.TruckWithTrailer);
        Assert.Equal(2, (int)Crumple.Game.Core.DriveType.AWD);
        Assert.Equal(2, (int)Axis.Z);
    }
}
