using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Vehicle;

/// <summary>A scene object that is ground declares its ground type through one of these.</summary>
public abstract class IGroundEntity : Component
{
    /// <summary>Ground type at a world position on this entity.</summary>
    public abstract GroundConfig? GetGroundConfig(Vector3 position);
}
