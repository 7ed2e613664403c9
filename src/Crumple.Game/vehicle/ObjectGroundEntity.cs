using System.Numerics;

namespace Crumple.Game.Vehicle;

/// <summary>Ground of one type everywhere on the object.</summary>
public class ObjectGroundEntity : IGroundEntity
{
    public GroundConfig? GroundConfig;

    public override GroundConfig? GetGroundConfig(Vector3 position) => GroundConfig;
}
