namespace Crumple.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the coming physics step (the one that runs after this FixedUpdate).</summary>
    Force = 0,
    /// <summary>Metres per second squared, whatever the mass, over the coming step.</summary>
    Acceleration = 5,
    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse = 1,
    /// <summary>Metres per second, applied at once, whatever the mass.</summary>
    VelocityChange = 2,
}
