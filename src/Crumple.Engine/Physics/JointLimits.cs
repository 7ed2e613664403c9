namespace Crumple.Engine.Physics;

/// <summary>Hinge angle limits in degrees; <see cref="Bounciness"/> 0…1 is how much speed a limit gives back.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
    public float Bounciness;

    public JointLimits(float min, float max, float bounciness = 0)
    {
        Min = min;
        Max = max;
        Bounciness = bounciness;
    }
}
