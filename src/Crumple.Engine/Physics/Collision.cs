namespace Crumple.Engine.Physics;

/// <summary>One contact report between this body and another collider.</summary>
public sealed class Collision
{
}
