/*
 * Drives the menu scene end to end on a headless platform: a test loads it by name, runs frames
 * until its objects have started, then acts through taps and clicks from the base class. Results
 * are read from static state such as the active scene, the chosen car index, the log and the quit
 * flag. Preview pictures come from a replaceable offscreen renderer, which lets a test watch or
 * fake the drawing. Loading alone is not enough, since the menu's objects appear only in the
 * frames that follow.
 */
using System.Numerics;
using Crumple.Content.Scenes;
using Crumple.Engine.Devices;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Scenes;
using Crumple.Game.UI;

namespace Crumple.Game.Tests.Menus;

/// <summary>The menu scene "m": its pictures drawn from the scenes, its screens and its keys.</summary>
public class MenuSceneTests : MenuTest
{
    [Fact]
    public void Scene_pictures_are_drawn_from_each_scene_without_starting_it_and_the_picker_shows_them()
    {
        // Notes the active scene, camera position and renderer count at the moment of drawing,
        // which cannot be read afterwards because the menu is the active scene again by then.
        var drawnFrom = new List<(string Scene, Vector3 Eye, int Renderers)>();
        Platform.OffscreenRenderer = (camera, texture) =>
        {
            drawnFrom.Add((SceneManager.ActiveScene!.Name, camera.Transform.Position, RenderRegistry.MeshRenderers.Count));
            // The fill colour serves as a marker: finding it in the picker's second sprite shows
            // that the sprite holds the drawn picture.
            Array.Fill(texture.Pixels, 0xFF336699u);
            return true;
        };
        SceneManager.LoadSceneNow(MenuScene.Name);
        // No selector exists straight after the load, yet one is found two frames later, so the
        // pictures are made before the picker is there to show them.
        Assert.Null(SceneObject.FindFirstObjectByType<SceneSelector>());
        Frames(2);

        var pickable = MenuScene.PickableScenes();
        Assert.Equal(["Arena", "TestGround", "Yard", "Circuit", "Drift", "Pursuit"], pickable.Select(e => e.Scene));
        Assert.Equal(pickable.Select(e => e.Scene), drawnFrom.Select(d => d.Scene));
        Assert.Equal(pickable[0].Shot.From, drawnFrom[0].Eye);
        Assert.All(drawnFrom, d => Assert.True(d.Renderers > 20, d.Scene + " was drawn with its objects"));
        // Built, not started: no player, no advert manager at work, no scene start counted.
        Assert.DoesNotContain(LogSink.Lines, l => l.Text.StartsWith("Player for ", StringComparison.Ordinal));
        Assert.DoesNotContain(LogSink.Lines, l => l.Text == "AdlumeInterstitialManager Start");
        Assert.Equal(0, VeltoAds.reklamSayisi);

        Assert.Equal(MenuScene.Name, SceneManager.ActiveScene!.Name);
        var picker = SceneObject.FindFirstObjectByType<SceneSelector>()!;
        Assert.Equal(pickable.Select(e => e.Scene), picker.sceneSprites.Select(s => s.Name));
        Assert.All(picker.sceneSprites, s => Assert.Same(ScenePreviews.Get(s.Name), s.Texture));
        Assert.Equal(0xFF336699u, picker.sceneSprites[1].Texture.Pixels[0]);

        // The next visit to the menu draws nothing again.
        SceneManager.LoadSceneNow("TestGround");
        SceneManager.LoadSceneNow(MenuScene.Name);
        Frames(2);
        Assert.Equal(pickable.Count, drawnFrom.Count);
    }

    [Fact]
    public void A_scene_that_fails_to_build_keeps_its_stand_in_and_the_menu_still_comes_back()
    {
        // Replaces the builder of one pickable scene with one that throws; the finally block
        // registers the real one again even when an assertion fails, so other tests do not meet
        // the broken Yard.
        SceneManager.Register("Yard", _ => throw new InvalidOperationException("broken scenery"));
        try
        {
            Platform.OffscreenRenderer = (_, _) => true;
            SceneManager.LoadSceneNow(MenuScene.Name);
            Frames(2);
            Assert.Equal(MenuScene.Name, SceneManager.ActiveScene!.Name);
            Assert.NotNull(ScenePreviews.Get("Arena"));
            Assert.Null(ScenePreviews.Get("Yard"));
            Assert.Contains(LogSink.Lines, l => l.Text.StartsWith("Scene preview of Yard failed", StringComparison.Ordinal));
            // The failed scene still has its sprite, so the picker offers as many scenes as it
            // would with a full set of pictures.
            Assert.Equal(MenuScene.PickableScenes().Count, SceneObject.FindFirstObjectByType<SceneSelector>()!.sceneSprites.Length);
        }
        finally
        {
            YardScene.Register();
        }
    }

    [Fact]
    public void Keys_lead_through_the_menu_and_Escape_goes_back_one_screen_at_a_time()
    {
        SceneManager.LoadSceneNow(MenuScene.Name);
        Frames(3);
        var menu = SceneObject.FindFirstObjectByType<MainMenuController>()!;
        Tap(Key.Escape);
        Assert.True(menu.MainScreen!.ActiveSelf);
        // Stepping left from car 0 wraps to the last of three cars, index 2.
        Tap(Key.Left);
        Assert.Equal(2, CarSelector.carIndex);
        Tap(Key.Enter);
        Assert.True(menu.IsPickingScene);
        // The picker starts on Arena, so two steps right pass TestGround and stop on Yard.
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal("Yard", menu.Scenes!.SelectedScene);
        Tap(Key.Escape);
        Assert.False(menu.IsPickingScene);
        Assert.True(menu.MainScreen.ActiveSelf);

        ClickOn(ButtonNamed("Options"));
        Assert.True(menu.Options!.IsOpen);
        Assert.False(menu.MainScreen.ActiveSelf);
        // With the options open the arrow key must not reach the showroom behind them, so the
        // index stays 2.
        Tap(Key.Left);
        Assert.Equal(2, CarSelector.carIndex);
        Tap(Key.Escape);
        Assert.False(menu.Options.IsOpen);
        Assert.True(menu.MainScreen.ActiveSelf);

        // The first Enter opens the picker, which still remembers Yard from before, and the second
        // one loads it.
        Tap(Key.Enter);
        Tap(Key.Enter);
        Frames(3);
        Assert.Equal("Yard", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void Steady_frames_in_the_menu_allocate_nothing()
    {
        SceneManager.LoadSceneNow(MenuScene.Name);
        // These frames are a warm-up, so that one-time allocations do not count; the picker screen
        // gets its own further down.
        Frames(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Tap(Key.Enter);
        Frames(60);
        before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Quick_drive_and_quit_do_what_they_say()
    {
        SceneManager.LoadSceneNow(MenuScene.Name);
        Frames(3);
        ClickOn(ButtonNamed("Quit"));
        // Quitting only raises a flag here, which is why the same menu can go on to take the next
        // click.
        Assert.True(Crumple.Engine.Hosting.Application.QuitRequested);
        ClickOn(ButtonNamed("Quick drive"));
        Frames(2);
        Assert.Equal("TestGround", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void On_a_touch_platform_the_key_hints_are_hidden()
    {
        // Set before the load so that the menu starts with it, and cleared in the finally block
        // because the flag is static.
        Crumple.Engine.Timing.GameTime.IsMobilePlatform = true;
        try
        {
            SceneManager.LoadSceneNow(MenuScene.Name);
            Frames(3);
            Assert.False(SceneObject.FindFirstObjectByType<Menu>()!.HelpTextGO!.ActiveSelf);
        }
        finally
        {
            Crumple.Engine.Timing.GameTime.IsMobilePlatform = false;
        }
    }
}
