using System.Globalization;
using System.Numerics;
using Crumple.Engine.Audio;
using Crumple.Engine.Devices;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.Config;
using Crumple.Game.Core;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Control;

/// <summary>
/// The driving scene's controller: collects the vehicles and the player-selectable cars, binds a player to one
/// of them, and switches, repairs, restarts and changes the game speed from fixed keys and touch buttons.
/// </summary>
public class GameController : Singleton<GameController>
{
    /// <summary>Shows the game speed; hidden while it is 1.</summary>
    public Text? TimeScaleText;

    /// <summary>Start / respawn points; only the first is used. Filled from "Respawn" objects when empty.</summary>
    public Transform[]? StartPositions;

    /// <summary>The cars the player switches between, in switching order.</summary>
    public List<CarController> AllCars = [];

    [NonSerialized] private List<VehicleController> AllVehicles = [];
    [NonSerialized] private List<VehicleController> VehiclePrefabs = [];
    [NonSerialized] private Action? nextCarHandler;
    [NonSerialized] private Action? repairHandler;
    [NonSerialized] private Action? restartHandler;

    /// <summary>The player bound to <see cref="PlayerCar1"/>.</summary>
    public InitializePlayer? Player1 { get; private set; }

    /// <summary>The car the player drives.</summary>
    public CarController? PlayerCar1 { get; private set; }

    /// <summary>True on a touch platform (phones, or the desktop with --mobile).</summary>
    public static bool IsMobilePlatform => GameTime.IsMobilePlatform;

    private bool HasStartPosition => StartPositions is { Length: > 0 } && StartPositions[0] is { } t && t.SceneObject.Exists();

    public override void Start()
    {
        if (TimeScaleText is not null) TimeScaleText.SceneObject.SetActive(false);

        var ui = MobileUI.Instance;
        if (IsMobilePlatform && ui.Exists())
        {
            nextCarHandler = SetNextCar;
            repairHandler = TryResetCar;
            restartHandler = RestartScene;
            ui!.SelectNextCarButton?.OnClick.AddListener(nextCarHandler);
            ui.RepairButton?.OnClick.AddListener(repairHandler);
            ui.RestartSceneButton?.OnClick.AddListener(restartHandler);
        }

        if (StartPositions is null || StartPositions.Length == 0)
        {
            var spawns = SceneObject.FindAllWithTag("Respawn");
            StartPositions = new Transform[spawns.Length];
            for (int i = 0; i < spawns.Length; i++) StartPositions[i] = spawns[i].Transform;
        }

        AllCars.RemoveAll(static c => !c.Exists());

        AllVehicles = [.. FindObjectsByType<VehicleController>()];
        foreach (var car in FindObjectsByType<CarController>())
            if (car.CompareTag("Player") && !AllCars.Contains(car)) AllCars.Add(car);

        var available = B.GameSettings.AvailableVehicles;
        if (PlayerCar1 is not null || AllCars.Count > 0)
        {
            PlayerCar1 ??= AllCars[0];
        }
        else
        {
            CarController? template = null;
            foreach (var v in available)
            {
                if (v is CarController c)
                {
                    template = c;
                    break;
                }
            }
            if (template is not null)
            {
                PlayerCar1 = HasStartPosition
                    ? Instantiate(template, StartPositions[0].Position, StartPositions[0].Rotation)
                    : Instantiate(template);
                AllVehicles.Add(PlayerCar1);
                AllCars.Add(PlayerCar1);
            }
        }

        VehiclePrefabs = new List<VehicleController>(AllVehicles.Count);
        for (int i = 0; i < AllVehicles.Count; i++) VehiclePrefabs.Add(FindTemplate(AllVehicles[i]));

        if (PlayerCar1 is not null) Player1 = UpdateSelectedCar(Player1, PlayerCar1);
        GameTime.SleepTimeout = -1;
    }

    public override void Update()
    {
        // The keys act on the game, which a menu over it holds still.
        if (GameTime.Paused) return;
        if (Input.GetKeyDown(Key.F2)) TryResetCar();
        if (Input.GetKeyDown(Key.F3)) RestartScene();
        if (Input.GetKeyDown(Key.N)) SetNextCar();
        if (Input.GetKeyDown(Key.KeypadAdd)) ChangeTimeScale(0.1f);
        if (Input.GetKeyDown(Key.KeypadSubtract)) ChangeTimeScale(-0.1f);
    }

    public override void OnDestroy()
    {
        var ui = MobileUI.Instance;
        if (!IsMobilePlatform || !ui.Exists()) return;
        if (nextCarHandler is not null) ui!.SelectNextCarButton?.OnClick.RemoveListener(nextCarHandler);
        if (repairHandler is not null) ui!.RepairButton?.OnClick.RemoveListener(repairHandler);
        if (restartHandler is not null) ui!.RestartSceneButton?.OnClick.RemoveListener(restartHandler);
    }

    /// <summary>Reloads the active scene.</summary>
    public void RestartScene()
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null) return;
        if (scene.BuildIndex >= 0) SceneManager.LoadScene(scene.BuildIndex);
        else SceneManager.LoadScene(scene.Name);
    }

    /// <summary>Moves the player to the next car of <see cref="AllCars"/>, wrapping around; nothing when the list is empty.</summary>
    public void SetNextCar()
    {
        if (AllCars.Count == 0) return;
        if (PlayerCar1.Exists())
        {
            var listener = PlayerCar1!.GetComponent<AudioListener>();
            if (listener is not null) listener.Enabled = false;
        }
        int i = PlayerCar1 is not null ? AllCars.IndexOf(PlayerCar1) + 1 : 1;
        i = i.Repeat(0, AllCars.Count - 1);
        PlayerCar1 = AllCars[i];
        Player1 = UpdateSelectedCar(Player1, PlayerCar1);
    }

    /// <summary>Re-creates the player's car from its template where it stands (2 m higher, level), in the same list slots.</summary>
    public void TryResetCar()
    {
        Vector3 position = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        if (HasStartPosition)
        {
            position = StartPositions![0].Position;
            rotation = StartPositions![0].Rotation;
        }

        CarController? newCar;
        if (PlayerCar1.Exists())
        {
            var oldCar = PlayerCar1!;
            position = oldCar.Transform.Position;
            // Level, same heading: the repaired car drops onto its wheels, not back onto its roof or side.
            rotation = Rotations.AngleAxis(Euler.ToAngles(oldCar.Transform.Rotation).Y, Vector3.UnitY);
            int i = AllVehicles.IndexOf(oldCar);
            if (i < 0)
            {
                // A car made by an earlier template-less repair joins the lists now, so it can be repaired too.
                AllVehicles.Add(oldCar);
                VehiclePrefabs.Add(FindTemplate(oldCar));
                i = AllVehicles.Count - 1;
            }
            newCar = SpawnCar(VehiclePrefabs[i], position + Vector3.UnitY * 2f, rotation);
            if (newCar is null) return;
            AllVehicles[i] = newCar;
            int carIndex = AllCars.IndexOf(oldCar);
            if (carIndex >= 0) AllCars[carIndex] = newCar;
            // A template that was the old car itself (no template of its kind) now lives on as its copy.
            for (int k = 0; k < VehiclePrefabs.Count; k++)
                if (ReferenceEquals(VehiclePrefabs[k], oldCar)) VehiclePrefabs[k] = newCar;
            Destroy(oldCar.SceneObject);
        }
        else
        {
            CarController? template = null;
            foreach (var v in VehiclePrefabs)
            {
                if (v is CarController c && c.Exists())
                {
                    template = c;
                    break;
                }
            }
            if (template is null) return;
            newCar = SpawnCar(template, position + Vector3.UnitY * 2f, rotation);
            if (newCar is null) return;
        }
        PlayerCar1 = newCar;
        Player1 = UpdateSelectedCar(Player1, PlayerCar1);
    }

    private static CarController? SpawnCar(VehicleController template, Vector3 position, Quaternion rotation)
    {
        if (!template.Exists())
        {
            Log.Warning("GameController: the template to repair the car from no longer exists");
            return null;
        }
        var copy = Instantiate(template.SceneObject, position, rotation);
        var car = copy.GetComponent<CarController>();
        if (car is null)
        {
            Log.Warning($"GameController: template {template.SceneObject.Name} is not a car; repair skipped");
            Destroy(copy);
        }
        return car;
    }

    /// <summary>The first available template of the vehicle's kind, else the scene's first vehicle itself.</summary>
    private VehicleController FindTemplate(VehicleController vehicle)
    {
        foreach (var template in B.GameSettings.AvailableVehicles)
            if (template is not null && template.VehicleName == vehicle.VehicleName) return template;
        return AllVehicles.Count > 0 ? AllVehicles[0] : vehicle;
    }

    private InitializePlayer? UpdateSelectedCar(InitializePlayer? player, CarController car)
    {
        var resources = B.ResourcesSettings;
        var template = IsMobilePlatform ? resources.PlayerControllerPrefab_ForMobile : resources.PlayerControllerPrefab;

        if (player.Exists() && !ReferenceEquals(player!.Car, car))
        {
            Destroy(player.SceneObject);
            player = null;
        }
        if (!player.Exists())
        {
            if (template is null)
            {
                Log.Error("GameController: no player controller template in the settings");
                return null;
            }
            player = Instantiate(template);
        }

        if (player!.Initialize(car))
        {
            string name = player.Vehicle!.SceneObject.Name;
            player.SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "PlayerController_{0}", name);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Player for {0} is initialized", name));
        }

        var listener = car.GetComponent<AudioListener>() ?? car.SceneObject.AddComponent<AudioListener>();
        listener.Enabled = true;
        return player;
    }

    private void ChangeTimeScale(float delta)
    {
        float scale = Math.Clamp(GameTime.TimeScale + delta, 0.1f, 2f);
        GameTime.TimeScale = scale;
        if (TimeScaleText is null) return;
        TimeScaleText.SceneObject.SetActive(!Approximately(1f, scale));
        // Tenths added up in binary drift ("0.79999995"); the label shows the scale as the player stepped it.
        TimeScaleText.Value = string.Format(CultureInfo.InvariantCulture, "Time scale: {0:0.##}", scale);
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
