/*
 * Plays through the in-game menu with simulated keys and clicks and checks which screen is open,
 * whether the game is paused and which scene is active. Drive loads a driving scene and returns
 * its overlay menu; Tap, Hold, ClickOn and Frames then act as the player. Screens stack, and a key
 * belongs to the topmost one, so tests step through them in order. A reload replaces the scene's
 * objects, so menus and screens have to be looked up again after it.
 */
using Crumple.Engine.Devices;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Control;
using Crumple.Game.Scenes;
using Crumple.Game.UI;

namespace Crumple.Game.Tests.Menus;

/// <summary>The in-game menu of a driving scene as a player uses it: Escape, the pause button, and every entry.</summary>
public class InGameMenuTests : MenuTest
{
    /// <summary>
    /// Picks the menu by CanHideMainMenu, the overlay kind that Escape can open. Single fails the
    /// test if the scene has none or more than one.
    /// </summary>
    private Menu Drive(string scene = "TestGround")
    {
        SceneManager.LoadSceneNow(scene);
        Frames(3);
        return SceneObject.FindObjectsByType<Menu>().Single(m => m.CanHideMainMenu);
    }

    [Fact]
    public void Escape_opens_the_menu_and_pauses_and_a_second_Escape_resumes()
    {
        var menu = Drive();
        var car = GameController.Instance!.PlayerCar1!;
        Assert.False(menu.IsShown);
        Tap(Key.Escape);
        Assert.True(menu.IsShown);
        Assert.True(GameTime.Paused);

        // Paused: the throttle moves nothing, and the game speed the player chose is kept.
        var at = car.Transform.Position;
        // The physics clock standing still shows that no step ran, which is stronger than the car
        // merely not moving.
        float fixedTime = GameTime.FixedTime;
        Hold(Key.W);
        Frames(30);
        Hold();
        Assert.Equal(fixedTime, GameTime.FixedTime);
        Assert.Equal(at, car.Transform.Position);
        // Pausing is kept apart from the time scale, so a resume needs no stored speed to restore.
        Assert.Equal(1f, GameTime.TimeScale);

        Tap(Key.Escape);
        Assert.False(menu.IsShown);
        Assert.False(GameTime.Paused);
        Hold(Key.W);
        Frames(60);
        // Hold without keys releases what was held.
        Hold();
        Assert.True(car.CurrentSpeed > 1f, "the car drives again after resuming");
    }

    [Fact]
    public void Up_Down_and_Enter_choose_in_the_pause_menu_without_a_mouse()
    {
        var menu = Drive();
        Tap(Key.Escape);
        var focus = SceneObject.FindFirstObjectByType<MenuFocus>()!;
        Assert.Equal("RESUME", focus.Focused!.SceneObject.Name);
        // Up from the first entry wraps round to the last.
        Tap(Key.Up);
        Assert.Equal("QUIT", focus.Focused!.SceneObject.Name);
        // From QUIT the three downs go to RESUME, the entry after it, then OPTIONS.
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Enter);
        var options = SceneObject.FindFirstObjectByType<OptionsScreen>()!;
        Assert.True(options.IsOpen);
        // The options screen is on top: the pause menu's keys wait.
        Tap(Key.Down);
        Assert.Equal("OPTIONS", focus.Focused!.SceneObject.Name);
        // Closes the options only; focus is still on OPTIONS, so two ups reach RESUME and Enter
        // closes the menu.
        Tap(Key.Escape);
        Tap(Key.Up);
        Tap(Key.Up);
        Tap(Key.Enter);
        Assert.False(menu.IsShown);
        Assert.False(GameTime.Paused);
    }

    [Fact]
    public void A_menu_that_is_not_an_overlay_ignores_Escape()
    {
        SceneManager.CreateEmpty("plain");
        var panel = new SceneObject("Panel");
        // CanHideMainMenu is left at its default, so this menu stands for a main menu, which must
        // stay on screen.
        var menu = new SceneObject("Menu").AddComponent<Menu>();
        menu.MainParent = panel;
        SceneManager.ActiveScene!.Add(panel);
        SceneManager.ActiveScene.Add(menu.SceneObject);
        Frames(1);
        Tap(Key.Escape);
        Tap(Key.Escape);
        Assert.True(panel.ActiveSelf);
        Assert.False(GameTime.Paused);
    }

    [Fact]
    public void The_pause_button_opens_the_menu_and_resume_closes_it()
    {
        var menu = Drive();
        ClickOn(ButtonNamed("Pause"));
        Assert.True(menu.IsShown);
        ClickOn(ButtonNamed("RESUME"));
        Assert.False(menu.IsShown);
        Assert.False(GameTime.Paused);
    }

    [Fact]
    public void Escape_in_the_options_closes_only_the_options_then_the_menu()
    {
        var menu = Drive();
        Tap(Key.Escape);
        ClickOn(ButtonNamed("OPTIONS"));
        var options = SceneObject.FindFirstObjectByType<OptionsScreen>()!;
        Assert.True(options.IsOpen);
        Tap(Key.Escape);
        Assert.False(options.IsOpen);
        Assert.True(menu.IsShown);
        // Closing the options must not lift the pause while the menu below is still open.
        Assert.True(GameTime.Paused);
        Tap(Key.Escape);
        Assert.False(menu.IsShown);
        Assert.False(GameTime.Paused);
    }

    [Fact]
    public void Restart_reloads_the_scene_unpaused_and_main_menu_goes_to_the_menu()
    {
        Drive();
        Tap(Key.Escape);
        ClickOn(ButtonNamed("RESTART"));
        Frames(2);
        Assert.Equal("TestGround", SceneManager.ActiveScene!.Name);
        Assert.False(GameTime.Paused);
        // Looked up anew, because the menu Drive returned belonged to the scene before the
        // restart.
        Assert.False(SceneObject.FindObjectsByType<Menu>().Single().IsShown);

        Tap(Key.Escape);
        ClickOn(ButtonNamed("MAIN MENU"));
        Frames(3);
        Assert.Equal("m", SceneManager.ActiveScene!.Name);
        Assert.False(GameTime.Paused);
    }

    [Fact]
    public void Quit_asks_the_loop_to_end()
    {
        Drive();
        Tap(Key.Escape);
        ClickOn(ButtonNamed("QUIT"));
        Assert.True(Application.QuitRequested);
        // The click only leaves a request, which the loop acts on. The limit of 100 frames ends
        // the test even if the loop ignored it.
        Loop.Run(maxFrames: 100);
        Assert.Contains(LogSink.Lines, l => l.Text == "Quit requested");
    }

    [Fact]
    public void End_run_shows_the_summary_and_keep_driving_goes_back_to_the_game()
    {
        var menu = Drive();
        Hold(Key.W);
        // Two seconds at full throttle give the summary a top speed above zero and a time under
        // ten seconds, such as 0:02, which the "Time 0:0" prefix allows.
        Frames(120);
        Hold();
        Tap(Key.Escape);
        ClickOn(ButtonNamed("END RUN"));
        var end = EndOfRunScreen.Current!;
        Assert.True(end.IsOpen);
        Assert.False(menu.IsShown);
        Assert.True(GameTime.Paused);
        Assert.Equal("Run over", end.TitleText!.Value);
        Assert.StartsWith("Time 0:0", end.SummaryText!.Value);
        Assert.Contains("km/h", end.SummaryText.Value);
        Assert.DoesNotContain("Top speed 0 ", end.SummaryText.Value);
        // First start of the scene: the plain buttons.
        Assert.True(Named<Crumple.Engine.UI.Button>("End restart").SceneObject.ActiveInHierarchy);
        Assert.False(Named<Crumple.Engine.UI.Button>("End restart (advert)").SceneObject.ActiveInHierarchy);
        // This run was ended from the menu, so Escape may go back to driving; a finished race does
        // not allow that.
        Tap(Key.Escape);
        Assert.False(end.IsOpen);
        Assert.False(GameTime.Paused);
    }

    [Fact]
    public void A_finished_race_shows_the_end_screen_in_one_call_with_no_way_back()
    {
        Drive("Arena");
        // Called straight from driving, with no pause menu opened first.
        Assert.True(EndOfRunScreen.Show("Race finished", "2nd of 4"));
        var end = EndOfRunScreen.Current!;
        Assert.Equal("2nd of 4", end.SummaryText!.Value);
        Assert.False(end.ResumeButton!.SceneObject.ActiveSelf);
        Tap(Key.Escape);
        Assert.True(end.IsOpen);
        ClickOn(ButtonNamed("End restart"));
        Frames(2);
        // Current is read again because the restart built a new end screen.
        Assert.False(EndOfRunScreen.Current!.IsOpen);
        Assert.False(GameTime.Paused);
        // The button press started the count again; this start is the first since.
        Assert.Equal(1, VeltoAds.reklamSayisi);
    }

    [Fact]
    public void Without_a_driving_scene_the_end_screen_call_says_no()
    {
        SceneManager.CreateEmpty("none");
        // The call reports failure by its result, so a caller without a driving scene needs no
        // check beforehand.
        Assert.False(EndOfRunScreen.Show("Race finished"));
    }

    [Fact]
    public void Keys_pressed_while_paused_do_not_reach_the_car()
    {
        Drive();
        var car = GameController.Instance!.PlayerCar1!;
        // Gear and stored camera index are the traces a leaked key press would leave, so both are
        // noted before the pause.
        int gear = car.CurrentGear;
        int view = Crumple.Engine.Storage.Preferences.GetInt("CameraIndex0", 0);
        Tap(Key.Escape);
        Tap(Key.E);
        Tap(Key.C);
        Tap(Key.R);
        Assert.Equal(gear, car.CurrentGear);
        Assert.Equal(view, Crumple.Engine.Storage.Preferences.GetInt("CameraIndex0", 0));
    }

    [Fact]
    public void Steady_frames_with_the_menus_allocate_nothing()
    {
        Drive();
        Hold(Key.W, Key.D);
        // Four seconds of warm-up let first-use allocations happen before the count begins.
        Frames(240);
        // Counts this thread only, so work on other threads neither fails nor is covered by the
        // test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Hold();
        Tap(Key.Escape);
        // Opening the menu may allocate; these frames keep that out of the second measurement,
        // which is about the menu standing open.
        Frames(30);
        before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
