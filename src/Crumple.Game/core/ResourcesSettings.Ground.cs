using Crumple.Game.Vehicle;

namespace Crumple.Game.Core;

public sealed partial class ResourcesSettings
{
    /// <summary>Ground detection template instantiated on demand when a scene has none.</summary>
    public GroundDetection? DefaultGroundDetection;
}
