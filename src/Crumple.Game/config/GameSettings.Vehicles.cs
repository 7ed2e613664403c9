using Crumple.Game.Vehicle;

namespace Crumple.Game.Config;

public sealed partial class GameSettings
{
    /// <summary>Vehicle templates the game controller may spawn.</summary>
    public List<VehicleController> AvailableVehicles = new();
}
