/*
 * Exercises the options screen, the controls page and the code that stores their choices. Some
 * tests open the screen from a running drive and click its controls, while others call the option
 * and binding classes directly. Either way a change should show up both in the live state and in
 * the preferences. A restart is imitated by building a new platform or binding map and loading the
 * stored values over it. Private preferences come from the base class, but display, quality and
 * unit settings are static, so several tests set them back at the end.
 */
using Crumple.Content.Player;
using Crumple.Engine.Devices;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Engine.Timing;
using Crumple.Game.Config;
using Crumple.Game.Control;
using Crumple.Game.Core;
using Crumple.Game.UI;

namespace Crumple.Game.Tests.Menus;

/// <summary>The options screen and the key bindings behind its controls page, saved and brought back.</summary>
public class OptionsTests : MenuTest
{
    /// <summary>
    /// Reaches the options by way of the driving scene: Escape brings up the menu that holds the
    /// OPTIONS button, which is found by its exact, case-sensitive name.
    /// </summary>
    private OptionsScreen OpenOptions()
    {
        SceneManager.LoadSceneNow("TestGround");
        Frames(3);
        Tap(Key.Escape);
        ClickOn(ButtonNamed("OPTIONS"));
        return SceneObject.FindFirstObjectByType<OptionsScreen>()!;
    }

    [Fact]
    public void Window_size_fullscreen_and_vsync_go_through_the_platform_and_are_saved()
    {
        var options = OpenOptions();
        Assert.Equal("1280 × 720", options.ResolutionText!.Value);
        ClickOn(options.ResolutionNext!);
        Assert.Equal(new Resolution(1600, 900), Platform.DisplayMode.Resolution);
        Assert.Equal("1600 × 900", options.ResolutionText.Value);
        ClickOn(options.ResolutionNext!);
        ClickOn(options.ResolutionNext!);
        Assert.Equal(new Resolution(1920, 1080), Platform.DisplayMode.Resolution);
        ClickOn(options.FullscreenToggle!);
        Assert.True(Platform.DisplayMode.Fullscreen);
        ClickOn(options.VSyncToggle!);
        Assert.False(GameTime.VSync);
        // Switches are stored as whole numbers, so fullscreen on reads 1 and vertical sync off
        // reads 0.
        Assert.Equal((1920, 1080, 1, 0), (Preferences.GetInt("ScreenWidth"), Preferences.GetInt("ScreenHeight"), Preferences.GetInt("Fullscreen"), Preferences.GetInt("VSync")));

        // Next start: the window comes back as chosen.
        var fresh = new HeadlessPlatform();
        // Only the constructor's effect is wanted: it makes the new platform the one that the
        // restore call below acts on.
        _ = new GameLoop(fresh);
        GameOptions.RestoreDisplay();
        Assert.Equal(new DisplayMode(1920, 1080, true, false), fresh.DisplayMode);
        // Vertical sync is static and was switched off above, so it is turned on again for later
        // tests.
        GameTime.VSync = true;
    }

    [Fact]
    public void A_stored_window_size_the_display_does_not_offer_is_left_alone()
    {
        // The size must be one the display offers; 5000 by 3000 is not, so no mode is applied and
        // the window keeps 1280 by 720.
        Preferences.SetInt("ScreenWidth", 5000);
        Preferences.SetInt("ScreenHeight", 3000);
        _ = new GameLoop(Platform);
        GameOptions.RestoreDisplay();
        Assert.Equal(new Resolution(1280, 720), Platform.DisplayMode.Resolution);
        Assert.Empty(Platform.AppliedModes);
    }

    [Fact]
    public void Quality_volumes_and_units_change_and_save_at_once()
    {
        // Starting at level 2 makes the first click reach the last level, 3, and the second wrap
        // round to 0.
        GameTime.QualityLevel = 2;
        var options = OpenOptions();
        ClickOn(options.QualityNext!);
        Assert.Equal(3, GameTime.QualityLevel);
        // The default of -1 tells a missing entry apart from a stored level.
        Assert.Equal(3, Preferences.GetInt("Quality", -1));
        ClickOn(options.QualityNext!);
        Assert.Equal(0, GameTime.QualityLevel);
        Assert.Equal(GameTime.QualityNames[0], options.QualityText!.Value);

        // Assigning the slider's value is enough to run its handler, which updates the preference,
        // the sound setting and the label without a frame in between.
        options.EffectsVolume!.Value = 35f;
        Assert.Equal(35, Preferences.GetInt("EffectsVolume", -1));
        Assert.Equal(35, Crumple.Game.Fx.SoundSettings.EffectsVolume);
        Assert.Equal("35", options.EffectsVolumeText!.Value);
        // The music volume was not touched, so it still reads 100 and shows that the volumes are
        // kept apart.
        Assert.Equal(100, GameOptions.GetVolume("MusicVolume"));

        ClickOn(options.UnitsNext!);
        Assert.Equal(1, Preferences.GetInt("Units", -1));
        Assert.Equal(MeasurementSystem.Mile, B.GameSettings.EnumMeasurementSystem);
        Assert.Equal("mph", options.UnitsText!.Value);
        // Two Escapes lead back out of the options and the menu behind them, and the extra frames
        // let the dashboard pick up the new unit.
        Tap(Key.Escape);
        Tap(Key.Escape);
        Frames(2);
        var dash = SceneObject.FindFirstObjectByType<Crumple.Game.UI.CarStateUI>()!;
        Assert.Equal("mph", dash.MeasurementUnits!.Value);
        // Units and quality outlive this test as static state, so both are put back.
        GameOptions.Units = MeasurementSystem.KM;
        GameTime.QualityLevel = 2;
    }

    [Fact]
    public void Stored_volumes_out_of_range_read_clamped()
    {
        // Both values bypass the sliders and lie outside 0 to 100: 250 must read as 100 and -4 as
        // 0.
        Preferences.SetInt("MasterVolume", 250);
        Preferences.SetInt("MusicVolume", -4);
        Crumple.Game.Fx.SoundSettings.Load();
        Assert.Equal(100, GameOptions.GetVolume("MasterVolume"));
        Assert.Equal(0, GameOptions.GetVolume("MusicVolume"));
    }

    [Fact]
    public void A_key_rebound_on_the_controls_page_drives_the_car_and_survives_a_restart()
    {
        var options = OpenOptions();
        ClickOn(options.ControlsTab!);
        var page = SceneObject.FindFirstObjectByType<ControlsPage>()!;
        var row = page.Rows.Single(r => r.Label == "Change view");
        // After this click the page waits for a key, and the next one pressed becomes the binding
        // instead of doing its usual job.
        ClickOn(row.KeyCell!);
        Assert.True(page.IsWaiting);
        Assert.Equal("Press a key...", row.KeyText!.Value);
        Tap(Key.V);
        Assert.False(page.IsWaiting);
        Assert.Equal("V", row.KeyText.Value);
        Assert.Equal((int)Key.V, Preferences.GetInt("Bind.ChangeView.PositiveKey", -1));

        // A restart: a fresh map from the shipped bindings, then the stored ones over it.
        Preferences.Reload();
        Input.Map = InputBindings.Create();
        KeyBindings.Load(Input.Map);
        SceneManager.LoadSceneNow("TestGround");
        Frames(3);
        // The stored camera index stands for the current view. The old key C is tried first and
        // must leave it alone, then V must change it; the other order could not tell the two keys
        // apart.
        int view = Preferences.GetInt("CameraIndex0", 0);
        Tap(Key.C);
        Assert.Equal(view, Preferences.GetInt("CameraIndex0", 0));
        Tap(Key.V);
        Assert.NotEqual(view, Preferences.GetInt("CameraIndex0", 0));
    }

    [Fact]
    public void Escape_while_a_cell_waits_cancels_it_and_leaves_the_options_open()
    {
        var options = OpenOptions();
        options.ShowControls();
        var page = SceneObject.FindFirstObjectByType<ControlsPage>()!;
        var row = page.Rows.Single(r => r.Label == "Handbrake");
        // Starts the wait directly, without a click; 0 selects the row's main key and 1 its
        // alternative.
        page.BeginRebind(row, 0);
        // The waiting cell uses up this Escape, so the options behind it stay open and no binding
        // is stored.
        Tap(Key.Escape);
        Assert.False(page.IsWaiting);
        Assert.True(options.IsOpen);
        Assert.Equal("Space", row.KeyText!.Value);
        Assert.False(Preferences.HasKey("Bind.HandBrake.PositiveKey"));
    }

    [Fact]
    public void A_key_taken_from_another_action_swaps_and_reserved_keys_are_refused()
    {
        var map = Input.Map;
        // The handbrake holds Space and asks for C, which belongs to the view change. The two
        // trade places, so neither action loses its key.
        Assert.Equal(KeyBindings.Outcome.Swapped, KeyBindings.Rebind(map, "HandBrake", KeyBindings.PositiveKey, (int)Key.C));
        Assert.Equal(Key.C, map.Find("HandBrake")!.PositiveKey);
        Assert.Equal(Key.Space, map.Find("ChangeView")!.PositiveKey);
        // Refusals cover reserved keys first, then an unknown action, an unknown slot, a number
        // that is no button, and a pad button that may not be assigned.
        Assert.Equal(KeyBindings.Outcome.Refused, KeyBindings.Rebind(map, "HandBrake", KeyBindings.PositiveKey, (int)Key.Escape));
        Assert.Equal(KeyBindings.Outcome.Refused, KeyBindings.Rebind(map, "HandBrake", KeyBindings.PositiveKey, (int)Key.F3));
        Assert.Equal(KeyBindings.Outcome.Refused, KeyBindings.Rebind(map, "Nonsense", KeyBindings.PositiveKey, (int)Key.K));
        Assert.Equal(KeyBindings.Outcome.Refused, KeyBindings.Rebind(map, "Boost", "Sideways", (int)Key.K));
        Assert.Equal(KeyBindings.Outcome.Refused, KeyBindings.Rebind(map, "Boost", KeyBindings.PositiveButton, 999));
        Assert.Equal(KeyBindings.Outcome.Refused, KeyBindings.Rebind(map, "Boost", KeyBindings.PositiveButton, (int)GamepadButton.MiddleRight));

        // Pad buttons swap among pad slots only.
        Assert.Equal(KeyBindings.Outcome.Swapped, KeyBindings.Rebind(map, "Boost", KeyBindings.PositiveButton, (int)GamepadButton.RightFaceDown));
        // Boost took the handbrake's button, so the handbrake receives the one that boost had,
        // RightFaceLeft.
        Assert.Equal(GamepadButton.RightFaceLeft, map.Find("HandBrake")!.PositiveButton);

        // A reset restores the shipped keys and also deletes the stored entries, so a later load
        // has nothing to lay over the defaults.
        KeyBindings.ResetToDefaults(map);
        Assert.Equal(Key.Space, map.Find("HandBrake")!.PositiveKey);
        Assert.Equal(Key.C, map.Find("ChangeView")!.PositiveKey);
        Assert.Equal(GamepadButton.RightFaceDown, map.Find("HandBrake")!.PositiveButton);
        Assert.False(Preferences.HasKey("Bind.HandBrake.PositiveKey"));
        Assert.False(Preferences.HasKey("Bind.ChangeView.PositiveKey"));
    }

    [Fact]
    public void Backspace_empties_a_cell_and_the_steering_left_key_moves_to_the_axis_negative_side()
    {
        var options = OpenOptions();
        options.ShowControls();
        var page = SceneObject.FindFirstObjectByType<ControlsPage>()!;
        var left = page.Rows.Single(r => r.Label == "Steer left");
        page.BeginRebind(left, 1);
        Tap(Key.Backspace);
        Assert.Equal(Key.None, KeyBindingsAxis("Horizontal").AltNegativeKey);
        // An emptied cell is stored as 0 rather than removed. A missing entry would read -1 here
        // and let the shipped key return at the next load.
        Assert.Equal(0, Preferences.GetInt("Bind.Horizontal.AltNegativeKey", -1));
        page.BeginRebind(left, 0);
        Tap(Key.J);
        // Steering left and right share one axis, so the new key must land on the negative side
        // and leave the positive key, Right, as it was.
        Assert.Equal(Key.J, KeyBindingsAxis("Horizontal").NegativeKey);
        Assert.Equal(Key.Right, KeyBindingsAxis("Horizontal").PositiveKey);
    }

    /// <summary>
    /// Looks the axis up in the current map at the time of the call, so an assertion sees the
    /// result of the rebind just made.
    /// </summary>
    private static InputAxis KeyBindingsAxis(string name) => KeyBindings.Binding(Input.Map, name)!;

    [Fact]
    public void Stored_bindings_that_are_no_key_are_ignored_with_a_warning()
    {
        // One bad and one good entry for the same action show that loading judges them separately:
        // the bad one leaves the shipped LeftShift in place, the good one is applied.
        Preferences.SetInt("Bind.Boost.PositiveKey", 123456);
        Preferences.SetInt("Bind.Boost.AltPositiveKey", (int)Key.B);
        var map = InputBindings.Create();
        KeyBindings.Load(map);
        Assert.Equal(Key.LeftShift, map.Find("Boost")!.PositiveKey);
        Assert.Equal(Key.B, map.Find("Boost")!.AltPositiveKey);
        Assert.Contains(LogSink.Lines, l => l.Text.StartsWith("Preference \"Bind.Boost.PositiveKey\" holds 123456", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pad_choice_restricts_every_binding_to_that_pad_and_is_saved()
    {
        var map = InputBindings.Create();
        KeyBindings.SetGamepad(map, 2);
        Assert.All(map.Axes, a => Assert.Equal(2, a.GamepadIndex));
        // A menu object made outside any scene already reports pad 2, so the choice was saved and
        // not just written into this map.
        Assert.Equal(2, new Menu().LastSelectedGamepadP1);
        // Pad numbers above the range are clamped, so 9 becomes 4.
        KeyBindings.SetGamepad(map, 9);
        Assert.All(map.Axes, a => Assert.Equal(4, a.GamepadIndex));
        KeyBindings.SetGamepad(map, 0);
    }
}
