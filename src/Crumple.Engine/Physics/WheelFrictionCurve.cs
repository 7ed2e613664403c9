namespace Crumple.Engine.Physics;

/// <summary>
/// Tyre grip against slip: rises from 0 to (<see cref="ExtremumSlip"/>, <see cref="ExtremumValue"/>), eases to
/// (<see cref="AsymptoteSlip"/>, <see cref="AsymptoteValue"/>) and stays there. The force is the value × the
/// normal load × <see cref="Stiffness"/>. A value type: copy, edit, assign back.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>Dry asphalt, along the rolling direction.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f);

    /// <summary>Dry asphalt, across the rolling direction.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f);

    /// <summary>Curve value (before stiffness) at a slip magnitude.</summary>
    public readonly float Evaluate(float slip) => Evaluate(MathF.Abs(slip), out _);

    /// <summary>Curve value and its slope d(value)/d(slip) at a slip magnitude ≥ 0.</summary>
    public readonly float Evaluate(float s, out float slope)
    {
        float es = MathF.Max(ExtremumSlip, 1e-4f);
        float asl = MathF.Max(AsymptoteSlip, es + 1e-4f);
        if (s < es)
        {
            float t = s / es;
            slope = 2 * (1 - t) * ExtremumValue / es;
            return ExtremumValue * t * (2 - t);
        }
        if (s < asl)
        {
            float w = asl - es;
            float t = (s - es) / w;
            float d = AsymptoteValue - ExtremumValue;
            slope = d * 6 * t * (1 - t) / w;
            return ExtremumValue + d * t * t * (3 - 2 * t);
        }
        slope = 0;
        return AsymptoteValue;
    }
}
