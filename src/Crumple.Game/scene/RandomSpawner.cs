using Crumple.Engine.Diagnostics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Scenes;

/// <summary>
/// Scatters a number of objects drawn at random from a list over distinct random points, then puts the car chosen
/// in the menu (the same list, indexed by <see cref="UI.CarSelector.carIndex"/>) at its own point.
/// </summary>
public class RandomSpawner : Component
{
    /// <summary>Random objects; the first entries are also the player's cars, indexed by the chosen car.</summary>
    public List<SceneObject> objectsToSpawn = [];

    /// <summary>How many random objects to place.</summary>
    public int numberOfObjectsToSpawn = 10;

    /// <summary>Candidate points for the random objects.</summary>
    public List<Transform> spawnPoints = [];

    /// <summary>Where the player's car stands.</summary>
    public Transform? spawnPointsmenu;

    [NonSerialized] private readonly List<SceneObject> spawned = [];

    /// <summary>The random objects made, in order.</summary>
    public IReadOnlyList<SceneObject> SpawnedObjects => spawned;

    /// <summary>The car made for the player, or null.</summary>
    public SceneObject? SpawnedCar { get; private set; }

    public override void Awake()
    {
        if (spawnPoints.Count < numberOfObjectsToSpawn)
        {
            Log.Error("Yeterli spawn noktası yok!");
            return;
        }
        if (objectsToSpawn.Count == 0)
        {
            Log.Error("Spawn edilecek objeler listesi boş!");
            return;
        }
        var free = new List<Transform>(spawnPoints);
        for (int n = 0; n < numberOfObjectsToSpawn; n++)
        {
            int at = GameRandom.Range(0, free.Count);
            var template = objectsToSpawn[GameRandom.Range(0, objectsToSpawn.Count)];
            var point = free[at];
            free.RemoveAt(at);
            if (template.Exists() && point.Exists()) spawned.Add(Instantiate(template, point.Position, point.Rotation));
        }
        SpawnCar(UI.CarSelector.carIndex);
    }

    /// <summary>Puts <c>objectsToSpawn[carIndex]</c> at <see cref="spawnPointsmenu"/> as the player's car, or logs "Invalid carIndex: ".</summary>
    public void SpawnCar(int carIndex)
    {
        if (carIndex < 0 || carIndex >= objectsToSpawn.Count)
        {
            Log.Error("Invalid carIndex: " + carIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        var template = objectsToSpawn[carIndex];
        if (!template.Exists() || !spawnPointsmenu.Exists())
        {
            Log.Error($"[{SceneObject.Name}] RandomSpawner has no {(template.Exists() ? "player spawn point" : "template")} for car {carIndex}");
            return;
        }
        SpawnedCar = Instantiate(template, spawnPointsmenu!.Position, spawnPointsmenu.Rotation);
        SpawnedCar.Tag = CarSpawner.PlayerTag;
    }

    /// <summary>What the editing tools do on a change: never ask for more objects than there are points.</summary>
    public void OnValidate()
    {
        if (numberOfObjectsToSpawn > spawnPoints.Count) numberOfObjectsToSpawn = spawnPoints.Count;
    }
}
