/*
 * Exercises GameController in small hand-built scenes: binding a player to a car, switching,
 * repairing, time scale, restart and the touch buttons. Tests usually put cars in the active
 * scene, add the controller and run one frame so that it starts and collects them. After that they
 * act through keys, direct calls or button clicks and look at PlayerCar1, Player1 and AllCars.
 * Cars, templates and settings come from the PlayerTest helpers.
 */
using System.Numerics;
using Crumple.Engine.Audio;
using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.Control;

namespace Crumple.Game.Tests.Control;

public class GameControllerTests : PlayerTest
{
    /// <summary>
    /// The controller does its start-up work in the next frame, so cars and settings that it should
    /// find must exist before Frames is called. The label is assigned here for the same reason.
    /// </summary>
    private static GameController MakeController(Text? label = null)
    {
        var controller = SceneObject.Create("GameController").AddComponent<GameController>();
        controller.TimeScaleText = label;
        return controller;
    }

    /// <summary>
    /// One frame with the key down and one with it up, so that a following Press of the same key
    /// counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        Hold(key);
        Frames(1);
        Hold();
        Frames(1);
    }

    [Fact]
    public void Start_binds_the_first_tagged_car_names_the_player_and_gives_the_car_the_listener()
    {
        SceneManager.CreateEmpty();
        var spawn = SceneObject.Create("spawn");
        spawn.Tag = "Respawn";
        var a = MakeCar("A", Vector3.Zero);
        // Placed between the two player cars to show that the tag decides which cars are listed,
        // not the order of creation alone.
        MakeCar("traffic", new Vector3(10f, 0f, 0f), tag: "Untagged");
        var b = MakeCar("B", new Vector3(20f, 0f, 0f));
        var controller = MakeController();
        Frames(1);

        Assert.Equal([a, b], controller.AllCars);
        Assert.Same(a, controller.PlayerCar1);
        Assert.Equal("PlayerController_A", controller.Player1!.SceneObject.Name);
        // Walks from the car's input up to its parent and expects the bound player there. If the
        // car is not driven by a UserInput the expression is null and the assertion fails.
        Assert.Same(controller.Player1, a.CarControl is UserInput u ? u.SceneObject.Transform.Parent!.SceneObject.GetComponent<PlayerController>() : null);
        Assert.Contains(LogSink.Lines, l => l.Text == "Player for A is initialized");
        Assert.True(a.GetComponent<AudioListener>()!.Enabled);
        Assert.Equal(-1, GameTime.SleepTimeout);
        Assert.Same(spawn.Transform, Assert.Single(controller.StartPositions!));
    }

    [Fact]
    public void Without_cars_the_first_available_car_is_made_at_the_start_position()
    {
        SceneManager.CreateEmpty();
        var template = MakeCarTemplate("Template car");
        // The template is detached, so the scene itself holds no car and the controller has to
        // fall back on AvailableVehicles.
        UseSettings(MakePlayerTemplate(), MakePlayerTemplate(), template);
        var spawn = SceneObject.Create("spawn");
        spawn.Tag = "Respawn";
        spawn.Transform.LocalPosition = new Vector3(3f, 1f, -7f);
        var controller = MakeController();
        Frames(1);

        var car = controller.PlayerCar1!;
        // The template must stay untouched; the player gets a copy of it.
        Assert.NotSame(template, car);
        Assert.Equal(new Vector3(3f, 1f, -7f), car.Transform.Position);
        Assert.Equal([car], controller.AllCars);
        Assert.IsType<UserInput>(car.CarControl);
    }

    [Fact]
    public void Next_car_wraps_in_list_order_and_the_car_left_behind_loses_its_driver()
    {
        SceneManager.CreateEmpty();
        var a = MakeCar("A", Vector3.Zero);
        var b = MakeCar("B", new Vector3(10f, 0f, 0f));
        var c = MakeCar("C", new Vector3(20f, 0f, 0f));
        var controller = MakeController();
        Frames(1);

        // The list is A, B, C and A is bound at the start, so one press leads to B.
        Press(Key.N);
        Assert.Same(b, controller.PlayerCar1);
        Assert.Equal("PlayerController_B", controller.Player1!.SceneObject.Name);
        // The old car must lose both its control and its listener, or it would still react to the
        // keys and two listeners would be active.
        Assert.Null(a.CarControl);
        Assert.False(a.GetComponent<AudioListener>()!.Enabled);
        Assert.IsType<UserInput>(b.CarControl);

        // From B the first call leads to C, and the second passes the end of the list and returns
        // to A.
        controller.SetNextCar();
        controller.SetNextCar();
        Assert.Same(a, controller.PlayerCar1);
        Frames(1);
        // Checked after a frame: three switches must leave one player, not one per car visited.
        Assert.Single(FindObjectsOf<PlayerController>());
        Assert.Same(c, controller.AllCars[2]);
    }

    [Fact]
    public void Next_car_without_a_current_car_takes_the_second_entry_or_the_only_one()
    {
        SceneManager.CreateEmpty();
        var controller = MakeController();
        Frames(1);
        Assert.Null(controller.PlayerCar1);
        controller.SetNextCar(); // nothing to switch to: no effect

        var a = MakeCar("A", Vector3.Zero);
        // Cars made after start-up are not picked up by the controller, so the test adds them to
        // the list by hand.
        controller.AllCars.Add(a);
        controller.SetNextCar();
        // With no current car and one entry, that entry is taken.
        Assert.Same(a, controller.PlayerCar1);

        // A fresh scene and controller are needed, because the first controller now has a current
        // car.
        SceneManager.CreateEmpty();
        controller = MakeController();
        Frames(1);
        var x = MakeCar("X", Vector3.Zero);
        var y = MakeCar("Y", Vector3.One);
        controller.AllCars.AddRange([x, y]);
        controller.SetNextCar();
        // With two entries and no current car the second one is bound, not the first.
        Assert.Same(y, controller.PlayerCar1);
    }

    [Fact]
    public void Repair_recreates_the_car_above_its_pose_in_the_same_list_slot()
    {
        SceneManager.CreateEmpty();
        // Named like car B, so the repair has a template of the same kind to build from.
        var template = MakeCarTemplate("B");
        UseSettings(MakePlayerTemplate(), MakePlayerTemplate(), template);
        var a = MakeCar("A", Vector3.Zero);
        var b = MakeCar("B", new Vector3(10f, 0f, 0f));
        var c = MakeCar("C", new Vector3(20f, 0f, 0f));
        var controller = MakeController();
        Frames(1);
        // Selects B, the middle entry, so that a repaired car appended to the end of the list
        // would be noticed.
        controller.SetNextCar();
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        // Heading first, then a roll of 0.5 rad about the car's own long axis; only the heading
        // should survive the repair.
        var rolled = heading * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        b.Transform.SetPositionAndRotation(new Vector3(10f, 0.5f, 4f), rolled);

        Press(Key.F2);
        var repaired = controller.PlayerCar1!;
        Assert.NotSame(b, repaired);
        Assert.False(b.Exists());
        // The new car appears 2 m above the old position: 0.5 + 2 = 2.5, with X and Z unchanged.
        Assert.Equal(new Vector3(10f, 2.5f, 4f), repaired.Transform.Position);
        // Level with the old heading: the roll is not kept, so the new car lands on its wheels.
        Assert.True(MathF.Abs(Quaternion.Dot(heading, repaired.Transform.Rotation)) > 0.99999f, $"{repaired.Transform.Rotation}");
        Assert.Equal([a, repaired, c], controller.AllCars);
        Assert.Equal("PlayerController_B", controller.Player1!.SceneObject.Name);

        // Switching on from the repaired car reaches C, which shows that its list slot still works
        // as the starting point.
        controller.SetNextCar();
        Assert.Same(c, controller.PlayerCar1);
    }

    [Fact]
    public void Repair_of_a_kind_without_template_copies_the_first_vehicle_and_can_repeat()
    {
        SceneManager.CreateEmpty();
        var a = MakeCar("A", Vector3.Zero);
        // The fixture settings list no available vehicles, so the copy has to come from the car in
        // the scene.
        var controller = MakeController();
        Frames(1);
        a.NextGear();

        controller.TryResetCar();
        Frames(1);
        var first = controller.PlayerCar1!;
        Assert.NotSame(a, first);
        Assert.Equal("A", first.VehicleName);

        // The second repair starts from a car that is itself a copy, and must again give a living
        // car and a list of one.
        controller.TryResetCar();
        Frames(1);
        Assert.NotSame(first, controller.PlayerCar1);
        Assert.True(controller.PlayerCar1.Exists());
        Assert.Equal([controller.PlayerCar1!], controller.AllCars);
    }

    [Fact]
    public void Time_scale_steps_clamp_and_the_label_shows_only_away_from_one()
    {
        SceneManager.CreateEmpty();
        var label = SceneObject.Create("label").AddComponent<Text>();
        MakeController(label);
        Frames(1);
        Assert.False(label.SceneObject.ActiveSelf);

        // Steps are 0.1, so 15 presses from 1 would give 2.5 without the upper limit of 2.
        for (int i = 0; i < 15; i++) Press(Key.KeypadAdd);
        Assert.Equal(2f, GameTime.TimeScale);
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal("Time scale: 2", label.Value);

        // Puts the scale back to exactly 1, so that one step up and one down test both the showing
        // and the hiding of the label.
        GameTime.TimeScale = 1f;
        Press(Key.KeypadAdd);
        Assert.True(label.SceneObject.ActiveSelf);
        Press(Key.KeypadSubtract);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(label.SceneObject.ActiveSelf);

        // One step below 0.15 would be 0.05, so the lower limit of 0.1 has to take over.
        GameTime.TimeScale = 0.15f;
        Press(Key.KeypadSubtract);
        Assert.Equal(0.1f, GameTime.TimeScale);
        Assert.Equal("Time scale: 0.1", label.Value);
    }

    [Fact]
    public void Time_scale_label_reads_in_tenths_however_the_steps_add_up()
    {
        SceneManager.CreateEmpty();
        var label = SceneObject.Create("label").AddComponent<Text>();
        MakeController(label);
        Frames(1);
        var shown = new List<string>();
        // Nine steps down from 1 end at 0.1, the lower limit.
        for (int i = 0; i < 9; i++)
        {
            Press(Key.KeypadSubtract);
            shown.Add(label.Value);
        }
        // Nineteen steps up from 0.1 end at 2. The step that lands on 1 hides the label and adds
        // nothing, which leaves 18 texts.
        for (int i = 0; i < 19; i++)
        {
            Press(Key.KeypadAdd);
            if (label.SceneObject.ActiveSelf) shown.Add(label.Value);
        }
        string[] down = ["0.9", "0.8", "0.7", "0.6", "0.5", "0.4", "0.3", "0.2", "0.1"];
        string[] up = ["0.2", "0.3", "0.4", "0.5", "0.6", "0.7", "0.8", "0.9", "1.1", "1.2", "1.3", "1.4", "1.5", "1.6", "1.7", "1.8", "1.9", "2"];
        // Repeated adding of 0.1 in floating point drifts; the text must still read as clean
        // tenths, such as 0.3 and not 0.3000001.
        Assert.Equal(down.Concat(up).Select(v => "Time scale: " + v), shown);
    }

    [Fact]
    public void Restart_reloads_the_active_scene()
    {
        int builds = 0;
        // Scene names are registered globally, so a random suffix keeps this one apart from other
        // registrations.
        string name = "PlayerRestart" + Guid.NewGuid().ToString("N");
        SceneManager.Register(name, _ => builds++);
        SceneManager.LoadSceneNow(name);
        var first = SceneManager.ActiveScene;
        MakeController();
        Frames(1);
        Press(Key.F3);
        // The builder ran once for the first load and once for the restart.
        Assert.Equal(2, builds);
        Assert.NotSame(first, SceneManager.ActiveScene);
    }

    [Fact]
    public void Touch_buttons_switch_and_repair_on_mobile()
    {
        GameTime.IsMobilePlatform = true;
        SceneManager.CreateEmpty();
        // Made before the controller starts, so that its buttons exist when the controller
        // attaches its listeners.
        var ui = MakeMobileUI();
        MakeCar("A", Vector3.Zero);
        var b = MakeCar("B", Vector3.One);
        var controller = MakeController();
        Frames(1);
        // Click invokes the listeners directly, so the switch is visible at once, without a frame
        // in between.
        ui.SelectNextCarButton!.Click();
        Assert.Same(b, controller.PlayerCar1);
        ui.RepairButton!.Click();
        Assert.NotSame(b, controller.PlayerCar1);

        // The buttons outlive the controller here; listeners left on them would call into a
        // destroyed object.
        SceneObject.Destroy(controller.SceneObject);
        Frames(1);
        Assert.Equal(0, ui.SelectNextCarButton.OnClick.ListenerCount);
        Assert.Equal(0, ui.RepairButton.OnClick.ListenerCount);
    }

    private static T[] FindObjectsOf<T>() where T : class => SceneObject.FindObjectsByType<T>();
}
