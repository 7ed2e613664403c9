using Crumple.Game.Vehicle;

namespace Crumple.Game.Config;

public sealed partial class ResourcesSettings
{
    /// <summary>Ground detection template instantiated on demand when a scene has none.</summary>
    public GroundDetection? DefaultGroundDetection;
}
