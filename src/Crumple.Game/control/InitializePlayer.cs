using Crumple.Engine.Diagnostics;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Control;

/// <summary>
/// Base of every player-side component bound to the player's car (input, camera, dashboard and the player
/// controller itself). Binding sets <see cref="Vehicle"/> and <see cref="Car"/>; it is never undone piecemeal:
/// a car switch replaces the whole player object.
/// </summary>
public class InitializePlayer : Component
{
    /// <summary>Bound before the first frame when set (a player template placed in a scene by hand).</summary>
    public VehicleController? TargetVehicle;

    /// <summary>The bound vehicle.</summary>
    public VehicleController? Vehicle { get; private set; }

    /// <summary>The bound vehicle when it is a car, else null.</summary>
    public CarController? Car { get; private set; }

    /// <summary>True once a vehicle was bound.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The scene's game controller, or null when there is none.</summary>
    protected static GameController? GameController
    {
        get
        {
            var instance = Control.GameController.Instance;
            return instance.Exists() ? instance : null;
        }
    }

    /// <summary>Binds to <paramref name="vehicle"/> (null logs an error); returns <see cref="IsInitialized"/>.</summary>
    public virtual bool Initialize(VehicleController? vehicle)
    {
        Vehicle = vehicle;
        Car = vehicle as CarController;
        IsInitialized = vehicle is not null;
        if (!IsInitialized) Log.Error("Error initialize player: Car is null");
        return IsInitialized;
    }

    public override void Start()
    {
        if (TargetVehicle is not null) Initialize(TargetVehicle);
    }
}
