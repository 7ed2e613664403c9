/*
 * Tests the two selectors of the menu and what their choices lead to. The car selector keeps its
 * index in a static field, which is how a choice survives a scene load and reaches the game
 * controller of the next scene. The scene selector loads the scene that shares its name with the
 * sprite on show. Small hand-made lists cover wrapping and empty input, and the real menu and
 * driving scenes cover the whole path from button to driven car.
 */
using Crumple.Content.Scenes;
using Crumple.Content.Vehicles;
using Crumple.Engine.Devices;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Control;
using Crumple.Game.UI;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Menus;

/// <summary>The showroom and the scene picker: wrapping, bad indices, and the chosen car reaching the driving scene.</summary>
public class SelectorTests : MenuTest
{
    /// <summary>
    /// Builds a selector over simple named objects instead of real cars. These stay outside the
    /// scene, so a root called "Car ..." can only be a model put on show. Zero gives an empty list.
    /// </summary>
    private static CarSelector Showroom(int cars)
    {
        var scene = SceneManager.CreateEmpty("showroom");
        var selector = new SceneObject("Selector").AddComponent<CarSelector>();
        selector.carPrefabs = [.. Enumerable.Range(0, cars).Select(i => new SceneObject("Car " + i))];
        selector.carDisplayTransform = new SceneObject("Display").Transform;
        scene.Add(selector.carDisplayTransform.SceneObject);
        scene.Add(selector.SceneObject);
        return selector;
    }

    [Fact]
    public void The_showroom_wraps_both_ways_and_keeps_one_model_on_show()
    {
        var s = Showroom(3);
        Frames(1);
        Assert.Equal("Car 0", s.CurrentCar!.Name);
        s.PreviousCar();
        // The shown model is exchanged over a frame, so one has to pass before it is checked.
        Frames(1);
        Assert.Equal(2, CarSelector.carIndex);
        Assert.Equal("Car 2", s.CurrentCar!.Name);
        s.NextCar();
        Frames(1);
        Assert.Equal(0, CarSelector.carIndex);
        // Three models have been shown by now, and a single root remains, so the earlier ones were
        // removed.
        Assert.Single(SceneManager.ActiveScene!.Roots, r => r.Name.StartsWith("Car ", StringComparison.Ordinal));
    }

    /// <summary>
    /// With three cars 5 wraps to 2, -1 counts back from the end to 2, and 3 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(-1, 2)]
    [InlineData(3, 0)]
    public void A_car_index_left_by_a_longer_list_is_wrapped_into_this_one(int left, int shown)
    {
        // Set before the selector starts, as it would be when left over from an earlier scene.
        CarSelector.carIndex = left;
        var s = Showroom(3);
        Frames(1);
        Assert.Equal(shown, CarSelector.carIndex);
        Assert.Equal("Car " + shown, s.CurrentCar!.Name);
    }

    [Fact]
    public void An_empty_showroom_or_picker_answers_every_button_without_failing()
    {
        var cars = Showroom(0);
        var picker = new SceneObject("Picker").AddComponent<SceneSelector>();
        SceneManager.ActiveScene!.Add(picker.SceneObject);
        Frames(1);
        cars.NextCar();
        cars.PreviousCar();
        picker.NextScene();
        picker.PreviousScene();
        picker.LoadSelectedScene();
        // An index beyond the empty list must be ignored just as the buttons are.
        picker.Select(3);
        Frames(1);
        Assert.Null(cars.CurrentCar);
        Assert.False(SceneManager.IsLoadPending);
        Assert.Equal("showroom", SceneManager.ActiveScene!.Name);
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == Crumple.Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void The_picker_wraps_and_loads_the_scene_named_like_the_picture_shown()
    {
        SceneManager.CreateEmpty("picker");
        var picker = new SceneObject("Picker").AddComponent<SceneSelector>();
        var texture = new Texture(2, 2);
        // The three sprites share one texture, so only their names can decide which scene is
        // loaded.
        picker.sceneSprites = [new Sprite("TestGround", texture), new Sprite("Arena", texture), new Sprite("Yard", texture)];
        picker.displayImage = new SceneObject("Image").AddComponent<Image>();
        SceneManager.ActiveScene!.Add(picker.displayImage.SceneObject);
        SceneManager.ActiveScene.Add(picker.SceneObject);
        Frames(1);
        Assert.Same(picker.sceneSprites[0], picker.displayImage.Sprite);
        // One step back from the first entry wraps to Yard; two steps forward pass TestGround and
        // stop on Arena.
        picker.PreviousScene();
        Assert.Equal("Yard", picker.SelectedScene);
        picker.NextScene();
        picker.NextScene();
        Assert.Same(picker.sceneSprites[1], picker.displayImage.Sprite);
        picker.LoadSelectedScene();
        // The load is only requested by the call above and carried out in this frame.
        Frames(1);
        Assert.Equal("Arena", SceneManager.ActiveScene!.Name);
    }

    [Theory]
    [InlineData(0, "Hatchback")]
    [InlineData(2, "Rally")]
    public void The_chosen_car_is_the_one_driven_in_every_spawned_scene(int index, string car)
    {
        foreach (var scene in new[] { "TestGround", "Arena", "Yard" })
        {
            // Written again before each load, so a scene that changed the index could not affect
            // the next round.
            CarSelector.carIndex = index;
            SceneManager.LoadSceneNow(scene);
            Frames(2);
            var driven = GameController.Instance!.PlayerCar1!;
            Assert.Equal(car, driven.VehicleName);
            Assert.Equal("PlayerController_" + car, GameController.Instance.Player1!.SceneObject.Name);
            // Exactly one input may exist after a load; one left over from the previous scene
            // would make Single throw.
            Assert.Same(driven, UserInput.Inputs.Single().Car);
        }
    }

    [Fact]
    public void Two_presses_of_next_in_the_menu_and_the_Arena_gives_the_third_car()
    {
        SceneManager.LoadSceneNow(MenuScene.Name);
        Frames(3);
        var showroom = SceneObject.FindFirstObjectByType<CarSelector>()!;
        Assert.Equal(CarRoster.Templates.Count, showroom.carPrefabs.Length);
        // One step by button and one by key must add up to index 2, so both act on the same
        // selection.
        ClickOn(ButtonNamed("Next car"));
        Tap(Key.Right);
        Assert.Equal(2, CarSelector.carIndex);
        Assert.Equal(CarRoster.RallyName, showroom.NameText!.Value);
        Assert.Equal("All-wheel", showroom.DriveText!.Value);

        Tap(Key.Enter);
        var picker = SceneObject.FindFirstObjectByType<SceneSelector>()!;
        // The picker opens on Arena, so no step is needed before Go.
        Assert.Equal("Arena", picker.SelectedScene);
        ClickOn(ButtonNamed("Go"));
        Frames(2);
        Assert.Equal("Arena", SceneManager.ActiveScene!.Name);
        Assert.Equal(CarRoster.RallyName, GameController.Instance!.PlayerCar1!.VehicleName);

        // Back in the menu the chosen car is still the one on show.
        SceneManager.LoadSceneNow(MenuScene.Name);
        Frames(2);
        Assert.Equal(CarRoster.RallyName, SceneObject.FindFirstObjectByType<CarSelector>()!.CurrentCar!.GetComponent<CarController>()!.VehicleName);
    }
}
