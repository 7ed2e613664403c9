/*
 * Loads the registered Arena and TestGround scenes and checks what GameController has wired once a
 * few frames have run. The constructor replaces the small fixture settings and inputs of
 * PlayerTest with the shipped ones, so each test sees the real templates. Static state picks the
 * variant and must be set before LoadSceneNow: CarSelector.carIndex for the car and
 * GameTime.IsMobilePlatform for the touch layer. The tests then read the result through
 * GameController.Instance and MobileUI.Instance.
 */
using Crumple.Content;
using Crumple.Content.Player;
using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Engine.Timing;
using Crumple.Game.Camera;
using Crumple.Game.Config;
using Crumple.Game.Control;
using Crumple.Game.Core;
using Crumple.Game.UI;

namespace Crumple.Game.Tests.Control;

/// <summary>The shipped Arena with the shipped settings: templates wired, cars switchable, touch layer by platform.</summary>
public class ArenaSceneTests : PlayerTest
{
    /// <summary>
    /// Runs after the PlayerTest constructor, so these registrations win over the fixture's;
    /// PlayerTest.Dispose restores the input map.
    /// </summary>
    public ArenaSceneTests()
    {
        Resources.Register("Settings", SettingsAsset.Create);
        B.ClearCache();
        Input.Map = InputBindings.Create();
    }

    [Fact]
    public void Desktop_player_is_bound_to_the_chosen_car_with_input_camera_and_dashboard()
    {
        // A static choice that outlives the scene, so it is put back to 0 further down. Index 1 is
        // expected to yield the Coupe.
        CarSelector.carIndex = 1;
        SceneManager.LoadSceneNow("Arena");
        Frames(2);
        var controller = GameController.Instance!;
        // The parked cars are scenery; the chosen car is the only one to drive.
        Assert.Equal(["Coupe"], controller.AllCars.Select(c => c.SceneObject.Name));
        Assert.Equal(4, SceneObject.FindObjectsByType<Crumple.Game.Vehicle.CarController>().Length);
        Assert.Equal("PlayerController_Coupe", controller.Player1!.SceneObject.Name);
        var player = (PlayerController)controller.Player1;
        // The order matters as well as the types: input first, then camera, then dashboard.
        Assert.Collection(player.InitializeObjects,
            o => Assert.IsType<UserInput>(o),
            o => Assert.True(((CameraController)o).CameraPresets.Count >= 3 && !((CameraController)o).CameraPresets[0].IsFirstPerson),
            o => Assert.IsType<CarStateUI>(o));
        Assert.All(player.InitializeObjects, o => Assert.Same(controller.PlayerCar1, o.Vehicle));
        Assert.False(MobileUI.Instance!.SceneObject.ActiveSelf);

        // N asks for the next car. With one entry in AllCars that is the same car, so the player
        // is bound again and its name must not change.
        Hold(Key.N);
        Frames(1);
        Hold();
        Frames(2);
        Assert.Equal("PlayerController_Coupe", controller.Player1!.SceneObject.Name);
        CarSelector.carIndex = 0;
        // A second player or camera here would mean that the rebinding left the earlier one
        // behind.
        Assert.Single(SceneObject.FindObjectsByType<PlayerController>());
        Assert.Single(SceneObject.FindObjectsByType<CameraController>());
    }

    [Fact]
    public void On_a_touch_platform_the_touch_template_and_layer_are_used()
    {
        // Set before loading, because the template and the touch layer are chosen while the scene
        // starts.
        GameTime.IsMobilePlatform = true;
        SceneManager.LoadSceneNow("Arena");
        Frames(2);
        Assert.True(MobileUI.Instance!.SceneObject.ActiveSelf);
        var player = GameController.Instance!.Player1!;
        Assert.StartsWith("PlayerController_", player.SceneObject.Name);
        // The touch template puts the dashboard in the touch layout's region, at the top edge clear of the pedals.
        var region = player.Transform.Find("Dashboard/Dashboard")!.SceneObject.GetComponent<Crumple.Engine.UI.RectTransform>()!;
        // An anchor of 1 is the top edge of the parent.
        Assert.Equal(1f, region.AnchorMin.Y);
        Assert.Equal(2, MobileUI.Instance.SelectNextCarButton!.OnClick.ListenerCount + MobileUI.Instance.ChangeViewButton!.OnClick.ListenerCount);
    }

    [Fact]
    public void With_one_car_N_rebinds_it_and_the_damage_icons_still_follow_the_wheels()
    {
        SceneManager.LoadSceneNow("TestGround");
        Frames(2);
        var controller = GameController.Instance!;
        var car = Assert.Single(controller.AllCars);
        for (int press = 0; press < 2; press++)
        {
            // Each round is one full press and release, so N is seen as newly pressed twice and
            // the car is rebound twice.
            Hold(Key.N);
            Frames(1);
            Hold();
            Frames(2);
        }
        Assert.Same(car, controller.PlayerCar1);
        var hud = SceneObject.FindObjectsByType<CarStateUI>().Single();
        // One shown icon per wheel, no frozen leftovers from the earlier bindings.
        var shown = hud.SceneObject.GetComponentsInChildren<Crumple.Engine.UI.Image>()
            .Where(i => i.SceneObject.Name.StartsWith(hud.WheelImageRef!.SceneObject.Name + "_", StringComparison.Ordinal) && i.SceneObject.ActiveInHierarchy)
            .ToArray();
        Assert.Equal(car.Wheels.Length, shown.Length);
        // Compares in order too: icon i in the hierarchy has to be the one stored at
        // WheelIcons[i].
        Assert.Equal(shown, hud.WheelIcons);

        var before = hud.WheelIcons[0].Color;
        // Damage comes after the rebindings, so a colour change proves that the current icons
        // follow the wheel.
        car.Wheels[0].SetDamage(car.Wheels[0].InitHealth * 0.6f);
        Assert.NotEqual(before, hud.WheelIcons[0].Color);
        Assert.Equal(hud.PartColor(car.Wheels[0].HealthPercent), hud.WheelIcons[0].Color);
    }
}
