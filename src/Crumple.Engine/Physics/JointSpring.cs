namespace Crumple.Engine.Physics;

/// <summary>
/// A spring with damper: for a hinge, <see cref="Spring"/> in N·m/rad toward <see cref="TargetPosition"/> degrees
/// and <see cref="Damper"/> in N·m·s/rad; for a wheel's suspension, N/m and N·s/m with the target position as a
/// fraction of the travel (0 fully extended, 1 fully compressed).
/// </summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}
