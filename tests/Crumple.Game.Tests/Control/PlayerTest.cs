/*
 * Supplies the set-up shared by the player tests and undoes it afterwards. The constructor points
 * the global preferences folder, input map and settings at test values, and Dispose puts them
 * back, which matters because later tests use the same statics. The Make helpers build objects
 * detached, so that a test can finish them before they start in a scene, or keep them as
 * templates. Hold and Pad feed simulated input, which takes effect when the test runs frames.
 */
using System.Numerics;
using Crumple.Content;
using Crumple.Engine.Devices;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.Config;
using Crumple.Game.Control;
using Crumple.Game.Core;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Control;

/// <summary>Player-side fixtures: own settings and preferences folder, bare cars, a small player template, named inputs.</summary>
public abstract class PlayerTest : GameTest
{
    /// <summary>
    /// A random name gives each test instance its own folder, so saved preferences do not leak
    /// between tests.
    /// </summary>
    private readonly string prefsFolder = Path.Combine(Path.GetTempPath(), "crumple-player-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructors, so this holds the map from before any
    /// set-up.
    /// </summary>
    private readonly InputMap previousMap = Input.Map;

    protected PlayerTest()
    {
        Preferences.Folder = prefsFolder;
        Input.Map = new InputMap()
            .Add(new InputAxis("Horizontal") { NegativeKey = Key.Left, PositiveKey = Key.Right, Sensitivity = 0f, Gravity = 0f })
            .Add(new InputAxis("Vertical") { GamepadAxis = GamepadAxis.LeftY, Invert = true, DeadZone = 0f })
            .Add(new InputAxis("Pitch") { NegativeKey = Key.S, PositiveKey = Key.W, Sensitivity = 0f, Gravity = 0f })
            .Add(new InputAxis("NextGear") { PositiveKey = Key.E })
            .Add(new InputAxis("PrevGear") { PositiveKey = Key.Q })
            .Add(new InputAxis("ResetCar") { PositiveKey = Key.R })
            .Add(new InputAxis("ChangeView") { PositiveKey = Key.C })
            .Add(new InputAxis("HandBrake") { PositiveKey = Key.Space })
            .Add(new InputAxis("Boost") { PositiveKey = Key.LeftShift });
        // Two separate templates, so a test can tell which platform's one was used. Derived
        // constructors run later and may replace these settings.
        UseSettings(MakePlayerTemplate(), MakePlayerTemplate());
    }

    public override void Dispose()
    {
        Input.Map = previousMap;
        Resources.Register("Settings", SettingsAsset.Create);
        B.ClearCache();
        Preferences.Folder = null;
        // The folder is missing when the test saved no preferences, and that is no error.
        try
        {
            Directory.Delete(prefsFolder, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        // Tests switch this static on for touch; leaving it on would turn later desktop tests into
        // touch tests.
        GameTime.IsMobilePlatform = false;
        base.Dispose();
    }

    protected static Settings UseSettings(PlayerController? desktop, PlayerController? mobile, params VehicleController[] available) =>
        UseSettings(MeasurementSystem.KM, desktop, mobile, available);

    /// <summary>
    /// Builds and registers a complete Settings object. Call it before the controller starts, as
    /// that is when templates and vehicles are looked up.
    /// </summary>
    protected static Settings UseSettings(MeasurementSystem units, PlayerController? desktop, PlayerController? mobile, params VehicleController[] available)
    {
        var game = new GameSettings { EnumMeasurementSystem = units };
        game.AvailableVehicles.AddRange(available);
        var settings = new Settings
        {
            GameSettings = game,
            ResourcesSettings = new ResourcesSettings { PlayerControllerPrefab = desktop, PlayerControllerPrefab_ForMobile = mobile },
        };
        Resources.Register("Settings", settings);
        B.ClearCache();
        return settings;
    }

    /// <summary>A detached car (a template) with a body, a chassis box and no wheels.</summary>
    protected static CarController MakeCarTemplate(string name, string tag = "Untagged")
    {
        // Built with the constructor and not SceneObject.Create, so it belongs to no scene until
        // it is added to one.
        var root = new SceneObject(name) { Tag = tag };
        var body = root.AddComponent<RigidBody>();
        // Without wheels nothing would hold the car up, so gravity is off and it stays where a
        // test puts it.
        body.UseGravity = false;
        var car = root.AddComponent<CarController>();
        car.VehicleName = name;
        // A gearbox without gears cannot run its step; give the bare car a plain three-speed box.
        car.Gearbox.GearsRatio = [3f, 2f, 1f];
        car.Gearbox.MainRatio = 4f;
        car.Gearbox.ReversGearRatio = 3f;
        return car;
    }

    /// <summary>Adds a wheel at a local position of a detached car (before it joins a scene).</summary>
    protected static Wheel AddWheel(CarController car, Vector3 localPosition)
    {
        // The current wheel count gives the name, so the first is "Wheel 0" and the next "Wheel
        // 1".
        var o = new SceneObject("Wheel " + car.Wheels.Length, car.Transform);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<WheelCollider>();
        var wheel = o.AddComponent<Wheel>();
        wheel.WheelView = new SceneObject("View", o.Transform).Transform;
        // Wheels is an array, so it is rebuilt with the new wheel at the end; call order is
        // therefore wheel order.
        car.Wheels = [.. car.Wheels, wheel];
        return wheel;
    }

    /// <summary>A car in the active scene.</summary>
    protected static CarController MakeCar(string name, Vector3 position, string tag = "Player")
    {
        var car = MakeCarTemplate(name, tag);
        // Positioned before joining the scene, so the car never exists there at the origin.
        car.Transform.LocalPosition = position;
        SceneManager.ActiveScene!.Add(car.SceneObject);
        return car;
    }

    /// <summary>A detached player template: root controller with an input child.</summary>
    protected static PlayerController MakePlayerTemplate()
    {
        var root = new SceneObject("Player");
        var player = root.AddComponent<PlayerController>();
        var input = new SceneObject("Input", root.Transform).AddComponent<UserInput>();
        // The player binds what is in this list, so the input has to be entered as well as being a
        // child.
        player.InitializeObjects.Add(input);
        return player;
    }

    /// <summary>Hold buttons in a row along the bottom of a 1280×720 canvas, then click buttons; see <see cref="ButtonScreen"/>.</summary>
    protected static MobileUI MakeMobileUI()
    {
        var root = new SceneObject("MobileUI");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        new SceneObject("EventSystem", root.Transform).AddComponent<EventSystem>();
        var ui = root.AddComponent<MobileUI>();
        int index = 0;
        // Places buttons from left to right. The shared index grows with each call, so the order
        // of the calls below fixes the number that ButtonScreen expects.
        T Make<T>(string name) where T : Button, new()
        {
            var o = new SceneObject(name, root.Transform);
            var rt = o.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(100f, 100f);
            // Offsets are from the canvas centre with y up. Button 0 is at 640 - 560 = 80 across
            // and 360 + 300 = 660 down; the 110 pitch leaves a gap of 10 between buttons 100 wide.
            rt.AnchoredPosition = new Vector2(-560f + index++ * 110f, -300f);
            o.AddComponent<Image>();
            return o.AddComponent<T>();
        }
        ui.LeftButton = Make<CustomButton>("Left");
        ui.RightButton = Make<CustomButton>("Right");
        ui.AccelerometrButton = Make<CustomButton>("Accelerator");
        ui.BrakeButton = Make<CustomButton>("Brake");
        ui.BoostButton = Make<CustomButton>("Boost");
        ui.HandBrakeButton = Make<CustomButton>("HandBrake");
        ui.ResetCarButton = Make<Button>("ResetCar");
        ui.ChangeViewButton = Make<Button>("ChangeView");
        ui.SelectNextCarButton = Make<Button>("NextCar");
        ui.RepairButton = Make<Button>("Repair");
        ui.RestartSceneButton = Make<Button>("Restart");
        // Added last, so the panel starts with all its buttons assigned.
        SceneManager.ActiveScene!.Add(root);
        return ui;
    }

    /// <summary>Screen pixel (y down) at the centre of the button made <paramref name="index"/>-th by <see cref="MakeMobileUI"/>.</summary>
    protected static Vector2 ButtonScreen(int index) => new(80f + index * 110f, 660f);

    /// <summary>
    /// Clears all keys before setting the given ones, so each call replaces the set held before and
    /// Hold() with no keys releases everything. Hold and Pad assign the same Feed, so the later
    /// call takes over.
    /// </summary>
    protected void Hold(params Key[] keys) => Platform.Feed = s =>
    {
        Array.Clear(s.Keys);
        foreach (var k in keys) s.SetKey(k, true);
    };

    protected void Pad(GamepadAxis axis, float value) => Platform.Feed = s =>
    {
        var pad = s.Gamepads[0];
        pad.Connected = true;
        pad.SetAxis(axis, value);
    };
}
