namespace Crumple.Engine.Mathematics;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time with the slopes (value per unit time)
/// the curve has when it arrives at the key and when it leaves it.
/// An infinite tangent makes the segment on that side a step.
/// </summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
        InTangent = 0f;
        OutTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public override readonly string ToString() => $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
}
