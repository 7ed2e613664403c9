using Crumple.Engine.Scenes;

namespace Crumple.Game.Config;

/// <summary>Named physics-layer masks; authored data only, no component reads it.</summary>
public sealed class LayerSettings : Asset
{
    public int ResetCarTrigger;
    public int RoadMask;
    public int VehicleMask;
}
