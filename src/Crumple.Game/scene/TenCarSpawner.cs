using Crumple.Engine.Diagnostics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Scenes;

/// <summary>
/// Populates a driving scene with up to ten parked cars (the first templates in order, at random distinct points
/// from 1 up) and then the car chosen in the menu at point 0.
/// </summary>
public class TenCarSpawner : Component
{
    /// <summary>Most parked cars placed.</summary>
    public const int MaxParkedCars = 10;

    /// <summary>Indexed by the chosen car; the first ten are also parked.</summary>
    public CarController[] carPrefabs = [];

    /// <summary>Point 0 is the player's; points 1 and up are for parked cars.</summary>
    public Transform[] spawnPoints = [];

    [NonSerialized] private readonly List<CarController> parked = [];

    /// <summary>The parked cars made, in template order.</summary>
    public IReadOnlyList<CarController> ParkedCars => parked;

    /// <summary>The car made for the player, or null.</summary>
    public CarController? SpawnedCar { get; private set; }

    public override void Awake()
    {
        SpawnParked();
        var point = spawnPoints.Length > 0 ? spawnPoints[0] : null;
        SpawnedCar = CarSpawner.SpawnPlayerCar(this, carPrefabs, point);
    }

    private void SpawnParked()
    {
        int wanted = Math.Min(carPrefabs.Length, MaxParkedCars);
        if (wanted == 0) return;
        int freePoints = Math.Max(0, spawnPoints.Length - 1);
        if (freePoints < wanted)
        {
            // Drawing distinct points could never finish: park only as many cars as there are points.
            Log.Warning($"[{SceneObject.Name}] TenCarSpawner has {freePoints} parking points for {wanted} cars; parking {freePoints}");
            wanted = freePoints;
        }
        Span<bool> used = spawnPoints.Length <= 256 ? stackalloc bool[spawnPoints.Length] : new bool[spawnPoints.Length];
        for (int k = 0; k < wanted; k++)
        {
            int index;
            do index = GameRandom.Range(1, spawnPoints.Length);
            while (used[index]);
            used[index] = true;
            var template = carPrefabs[k];
            var point = spawnPoints[index];
            if (!template.Exists() || !point.Exists()) continue;
            parked.Add(Instantiate(template, point.Position, point.Rotation));
        }
    }
}
