namespace Crumple.Game.Core;

/// <summary>Scalar helpers whose rounding and wrapping rules callers depend on at the edges.</summary>
public static class MathExtentions
{
    // Beyond this many whole ranges the wrap switches from repeated steps to a division.
    private const int MaxWrapSteps = 64;

    public static float Abs(this float value) => MathF.Abs(value);

    public static int Abs(this int value) => Math.Abs(value);

    /// <summary>value limited to [0, 1].</summary>
    public static float Clamp(this float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Caps at maxValue first, then raises to minValue: when min &gt; max the result is min.</summary>
    public static float Clamp(this float value, float minValue, float maxValue)
    {
        if (value > maxValue) value = maxValue;
        if (value < minValue) value = minValue;
        return value;
    }

    /// <summary>min(|value|, 1).</summary>
    public static float AbsClamp(this float value) => MathF.Min(MathF.Abs(value), 1f);

    /// <summary>|value| clamped by the three-argument <see cref="Clamp(float, float, float)"/> rule.</summary>
    public static float AbsClamp(this float value, float minValue, float maxValue) => Clamp(MathF.Abs(value), minValue, maxValue);

    /// <summary>
    /// Wraps into the inclusive range [minValue, maxValue] (index cycling: count − 1 + 1 gives 0, −1 gives count − 1).
    /// An empty range (max &lt; min) gives minValue.
    /// </summary>
    public static int Repeat(this int value, int minValue, int maxValue)
    {
        long range = (long)maxValue - minValue + 1;
        if (range <= 0) return minValue;
        long offset = ((long)value - minValue) % range;
        if (offset < 0) offset += range;
        return (int)(minValue + offset);
    }

    /// <summary>
    /// Wraps into the half-open range [minValue, maxValue): maxValue itself gives minValue.
    /// An empty range or an infinite value gives minValue; NaN stays NaN.
    /// </summary>
    public static float Repeat(this float value, float minValue, float maxValue)
    {
        float range = maxValue - minValue;
        if (!(range > 0f) || float.IsInfinity(value)) return minValue;
        for (int i = 0; i < MaxWrapSteps && value < minValue; i++) value += range;
        for (int i = 0; i < MaxWrapSteps && value >= maxValue; i++) value -= range;
        if (value < minValue || value >= maxValue)
        {
            value = minValue + (value - minValue - MathF.Floor((value - minValue) / range) * range);
            if (value < minValue || value >= maxValue) value = minValue;
        }
        return value;
    }

    /// <summary>
    /// Nearest integer with halves to the even neighbour (2.5 → 2, −2.5 → −2). Infinities, NaN and
    /// values outside the 32-bit range give <see cref="int.MinValue"/>.
    /// </summary>
    public static int ToInt(this float value)
    {
        double r = Math.Round((double)value, MidpointRounding.ToEven);
        if (double.IsNaN(r) || r < int.MinValue || r > int.MaxValue) return int.MinValue;
        return (int)r;
    }

    /// <summary>Packs a value in [−1, 1] into a byte: truncate(clamp(v, −1, 1) × 128 + 128), 1 saturating at 255.</summary>
    public static byte ToByte01(this float value)
    {
        if (float.IsNaN(value)) return 128;
        float packed = MathF.Truncate(Clamp(value, -1f, 1f) * 128f + 128f);
        return packed >= 255f ? (byte)255 : (byte)packed;
    }

    /// <summary>Unpacks <see cref="ToByte01"/>: (b − 128) / 128.</summary>
    public static float ToFloat01(this byte value) => (value - 128) * 0.0078125f;
}
