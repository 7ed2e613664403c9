namespace Crumple.Engine.Physics;

/// <summary>Makes a limit soft: 0 spring means a hard limit; otherwise N/m (or N·m/rad) and a damper.</summary>
public struct SoftJointLimitSpring
{
    public float Spring;
    public float Damper;

    public SoftJointLimitSpring(float spring, float damper = 0)
    {
        Spring = spring;
        Damper = damper;
    }
}
