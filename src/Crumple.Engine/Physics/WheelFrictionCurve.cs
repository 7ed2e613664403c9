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
    public readonly float Evaluate(float s, out float slope) => new WheelCollider.Grip(this).Evaluate(s, out slope);
}
