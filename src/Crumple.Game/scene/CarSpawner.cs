using Crumple.Engine.Diagnostics;
using Crumple.Engine.Scenes;
using Crumple.Game.UI;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Scenes;

/// <summary>Populates a driving scene with the car chosen in the menu (<see cref="CarSelector.carIndex"/>), at one point.</summary>
public class CarSpawner : Component
{
    /// <summary>Tag that makes the game controller bind the player to a car.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Indexed by the chosen car.</summary>
    public CarController[] carPrefabs = [];

    /// <summary>Where the player's car stands.</summary>
    public Transform? spawnPoint;

    /// <summary>The car made for the player, or null.</summary>
    public CarController? SpawnedCar { get; private set; }

    // On creation, so the car exists when the game controller collects the scene's cars.
    public override void Awake() => SpawnedCar = SpawnPlayerCar(this, carPrefabs, spawnPoint);

    /// <summary>
    /// Creates <c>templates[carIndex]</c> at <paramref name="point"/>, tagged as the player's car; logs
    /// "Invalid carIndex: " with the index when it is outside the list.
    /// </summary>
    internal static CarController? SpawnPlayerCar(Component owner, CarController[]? templates, Transform? point)
    {
        int i = CarSelector.carIndex;
        int count = templates?.Length ?? 0;
        if (i < 0 || i >= count)
        {
            Log.Error("Invalid carIndex: " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }
        var template = templates![i];
        if (!template.Exists() || !point.Exists())
        {
            Log.Error($"[{owner.SceneObject.Name}] {owner.GetType().Name} has no {(template.Exists() ? "spawn point" : "car template")} for car {i}");
            return null;
        }
        var car = Instantiate(template, point!.Position, point.Rotation);
        car.SceneObject.Tag = PlayerTag;
        return car;
    }
}
