using Crumple.Engine.Scenes;

namespace Crumple.Engine.Physics;

/// <summary>Base of every collision shape component.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger { get; set; }
}
