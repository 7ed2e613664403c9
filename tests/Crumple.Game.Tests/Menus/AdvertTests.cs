/*
 * Checks how adverts hold up or let through a scene change, from the provider's events to the
 * buttons of VeltoAds. Most tests run against ScriptedSdk, which does nothing by itself: Start
 * loads a small registered scene whose manager initialises it and asks for an advert, then the
 * test raises events on the slot and steps a frame so that they are delivered. Scene changes are
 * seen through the active scene's name or the static starts counter. The last tests swap in the
 * house adverts and work their real view. A provider has to be set before the scene that uses it
 * is loaded.
 */
using Crumple.Content.Menus;
using Crumple.Engine.Adverts;
using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Scenes;
using Crumple.Game.UI;

namespace Crumple.Game.Tests.Menus;

/// <summary>The advert manager, the advert switch of the end-of-run buttons, and the two shipped providers.</summary>
public class AdvertTests : MenuTest
{
    /// <summary>An SDK under the test's hand: it records what it is asked and raises events when told to.</summary>
    private sealed class ScriptedSdk : IAdvertProvider
    {
        /// <summary>
        /// Starts as text rather than null, so that a null handed over by the manager can be told
        /// from a call that never came.
        /// </summary>
        public string? AppKey = "unset";
        public string? AdUnit = "unset";
        public bool FailInit;
        /// <summary>
        /// Holds only the latest slot. A test that causes another one to be created must keep its
        /// own reference to the earlier slot first.
        /// </summary>
        public Slot? Ad;

        public string Name => "scripted";

        public event Action<AdvertConfiguration>? InitializationSucceeded;
        public event Action<AdvertError>? InitializationFailed;

        /// <summary>
        /// Answers within the call itself, so a listener has to subscribe before calling
        /// Initialize.
        /// </summary>
        public void Initialize(string? appKey, string? userId)
        {
            AppKey = appKey;
            if (FailInit) InitializationFailed?.Invoke(new AdvertError(7, "no network"));
            else InitializationSucceeded?.Invoke(new AdvertConfiguration(Name));
        }

        public IInterstitialAdvert CreateInterstitial(string? adUnitId)
        {
            AdUnit = adUnitId;
            return Ad = new Slot();
        }

        public sealed class Slot : IInterstitialAdvert
        {
            public readonly AdvertInfo Info = new("unit", "scripted");
            public int Loads;
            public int Shows;
            /// <summary>
            /// Set by RaiseLoaded and never cleared by Show or RaiseClosed; a test that needs a
            /// spent advert sets it to false itself.
            /// </summary>
            public bool Ready;
            public bool Destroyed;

            public event Action<AdvertInfo>? Loaded;
            public event Action<AdvertError>? LoadFailed;
            public event Action<AdvertInfo>? Displayed;
            public event Action<AdvertInfo, AdvertError>? DisplayFailed;
            public event Action<AdvertInfo>? Clicked;
            public event Action<AdvertInfo>? Closed;
            public event Action<AdvertInfo>? InfoChanged;

            /// <summary>
            /// Only counts. No Loaded or LoadFailed follows until the test raises one, which lets
            /// it stop at any point between request and answer.
            /// </summary>
            public void Load() => Loads++;
            public bool IsReady() => Ready;
            public void Show(string? placement = null) => Shows++;
            public void Destroy() => Destroyed = true;

            public void RaiseLoaded()
            {
                // Ready goes up before the event, so a handler that calls IsReady at once gets
                // true.
                Ready = true;
                Loaded?.Invoke(Info);
                InfoChanged?.Invoke(Info);
            }

            public void RaiseLoadFailed() => LoadFailed?.Invoke(new AdvertError(3, "no fill"));
            public void RaiseDisplayed() => Displayed?.Invoke(Info);
            public void RaiseDisplayFailed() => DisplayFailed?.Invoke(Info, new AdvertError(4, "gone"));
            public void RaiseClicked() => Clicked?.Invoke(Info);
            public void RaiseClosed() => Closed?.Invoke(Info);
        }
    }

    /// <summary>
    /// Static because each scene load creates a new StartCounter; the sum over all loads tells
    /// whether a restart really happened.
    /// </summary>
    private static int starts;

    private sealed class StartCounter : Component
    {
        public override void Awake() => starts++;
    }

    private const string TestScene = "Advert test scene";
    private readonly ScriptedSdk sdk = new();

    public AdvertTests()
    {
        // xUnit makes a new instance of this class for each test, but the static count would carry
        // over from the one before.
        starts = 0;
        // The builder runs again on every load of this scene, so a restart brings a new manager
        // and a new VeltoAds, and references to the old ones go stale.
        SceneManager.Register(TestScene, scene =>
        {
            var o = new SceneObject("Adverts");
            o.AddComponent<StartCounter>();
            var manager = o.AddComponent<AdlumeInterstitialManager>();
            var velto = o.AddComponent<VeltoAds>();
            velto.adManager = manager;
            velto.restartBtn = new SceneObject("restart", o.Transform);
            velto.menuBtn = new SceneObject("menu", o.Transform);
            velto.restartBtnAds = new SceneObject("restart ads", o.Transform);
            velto.menuBtnAds = new SceneObject("menu ads", o.Transform);
            scene.Add(o);
        });
        Adverts.Provider = sdk;
    }

    /// <summary>
    /// The two frames let the components start and the initialisation answer arrive, so on return
    /// the first advert has been requested, unless initialisation failed.
    /// </summary>
    private (AdlumeInterstitialManager Manager, VeltoAds Velto) Start()
    {
        SceneManager.LoadSceneNow(TestScene);
        Frames(2);
        return (SceneObject.FindFirstObjectByType<AdlumeInterstitialManager>()!, SceneObject.FindFirstObjectByType<VeltoAds>()!);
    }

    private bool Logged(string text) => LogSink.Lines.Any(l => l.Text == text);

    [Fact]
    public void A_failed_start_is_logged_and_the_advert_buttons_change_scene_at_once()
    {
        // Has to be set before Start, because initialisation is over by the time Start returns.
        sdk.FailInit = true;
        var (_, velto) = Start();
        Assert.True(Logged("AdlumeInterstitialManager Start"));
        Assert.True(Logged("Adlume init failed: no network"));
        velto.RestartWithAds();
        Assert.True(Logged("ShowInterstitial: _interstitialAd is null, continuing without ad"));
        Frames(1);
        // One start from the first load and one from the restart.
        Assert.Equal(2, starts);
    }

    [Fact]
    public void Before_an_advert_has_loaded_the_restart_happens_at_once()
    {
        var (manager, velto) = Start();
        Assert.True(Logged("Adlume init success"));
        Assert.True(Logged("Requesting interstitial load"));
        Assert.Equal(1, sdk.Ad!.Loads);
        velto.RestartWithAds();
        Assert.True(Logged("ShowInterstitial: ad is not ready, continuing without ad"));
        // The callback has already been used for the direct restart, so an advert closing later
        // cannot trigger a second one.
        Assert.False(manager.HasPendingCallback);
        Frames(1);
        Assert.Equal(2, starts);
    }

    [Fact]
    public void A_loaded_advert_holds_the_scene_change_until_it_closes_and_the_next_one_is_asked_for()
    {
        var (_, velto) = Start();
        var ad = sdk.Ad!;
        ad.RaiseLoaded();
        // Provider events are handed on at the next frame; without this step the manager would not
        // yet know of the load.
        Frames(1);
        Assert.True(Logged("Interstitial loaded"));
        velto.MenuWithAds();
        Assert.True(Logged("ShowInterstitial: ad is ready, showing"));
        Assert.Equal(1, ad.Shows);
        ad.RaiseDisplayed();
        ad.RaiseClicked();
        Frames(10);
        Assert.True(Logged("Interstitial displayed"));
        Assert.True(Logged("Interstitial clicked"));
        // Ten frames after the press the old scene is still active: showing and clicking do not
        // release the scene change, only closing does.
        Assert.Equal(TestScene, SceneManager.ActiveScene!.Name);

        // The slot would otherwise still report ready after being shown.
        ad.Ready = false;
        ad.RaiseClosed();
        Frames(1);
        Assert.True(Logged("Interstitial closed, loading next"));
        // The first load came from initialisation, the second from the close.
        Assert.Equal(2, ad.Loads);
        Frames(2);
        Assert.Equal("m", SceneManager.ActiveScene!.Name);
        // The old scene's manager let go of its advert.
        Assert.True(ad.Destroyed);
    }

    [Fact]
    public void A_failed_display_still_changes_scene_and_asks_for_the_next_advert()
    {
        var (_, velto) = Start();
        var ad = sdk.Ad!;
        ad.RaiseLoaded();
        Frames(1);
        velto.RestartWithAds();
        // Raised without a displayed event before it. The manager has to treat this as an end of
        // the advert too, or the player would be stuck in the old scene.
        ad.RaiseDisplayFailed();
        Frames(2);
        Assert.True(Logged("Interstitial display failed: gone"));
        Assert.Equal(2, ad.Loads);
        Assert.Equal(2, starts);
    }

    [Fact]
    public void A_failed_load_is_logged_and_not_retried()
    {
        Start();
        sdk.Ad!.RaiseLoadFailed();
        // Five frames give an unwanted retry time to show up in the load count.
        Frames(5);
        Assert.True(Logged("Interstitial load failed: no fill"));
        Assert.Equal(1, sdk.Ad.Loads);
    }

    [Fact]
    public void A_second_show_while_one_is_up_replaces_the_waiting_callback()
    {
        var (manager, _) = Start();
        sdk.Ad!.RaiseLoaded();
        Frames(1);
        int first = 0, second = 0;
        manager.ShowInterstitial(() => first++);
        manager.ShowInterstitial(() => second++);
        sdk.Ad.RaiseClosed();
        Frames(1);
        // Only the latest callback runs; the replaced one is dropped, not queued.
        Assert.Equal((0, 1), (first, second));
        sdk.Ad.RaiseClosed();
        Frames(1);
        // A second close finds no callback waiting, so each one runs at most once.
        Assert.Equal(1, second);
    }

    [Fact]
    public void Without_a_manager_the_advert_buttons_change_scene_directly()
    {
        var (_, velto) = Start();
        // Cleared after the start, which shows that the button looks at the field when pressed.
        velto.adManager = null;
        velto.MenuWithAds();
        Frames(2);
        Assert.Equal("m", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void The_advert_buttons_show_on_a_second_start_without_a_press_and_a_press_starts_the_count_again()
    {
        var (_, velto) = Start();
        Assert.False(velto.ShowsAdvertButtons);
        Assert.True(velto.restartBtn!.ActiveSelf);
        Assert.False(velto.restartBtnAds!.ActiveSelf);
        // The count of starts is static and survives the load, so this second start brings up the
        // advert buttons.
        SceneManager.LoadScene(TestScene);
        Frames(2);
        // The earlier VeltoAds went with its scene, so the new one has to be looked up.
        velto = SceneObject.FindFirstObjectByType<VeltoAds>()!;
        Assert.True(velto.ShowsAdvertButtons);
        Assert.False(velto.menuBtn!.ActiveSelf);
        Assert.True(velto.menuBtnAds!.ActiveSelf);
        // The press resets the count; the start that follows is again the first, with plain
        // buttons.
        velto.RestartNoAds();
        Frames(2);
        Assert.False(SceneObject.FindFirstObjectByType<VeltoAds>()!.ShowsAdvertButtons);
    }

    [Fact]
    public void Events_raised_on_another_thread_reach_the_game_on_the_main_loop_at_the_next_frame()
    {
        Start();
        int main = Environment.CurrentManagedThreadId;
        // Taken now because the CreateInterstitial call below replaces sdk.Ad.
        var managers = sdk.Ad!;
        // Created through Adverts.Provider and not through sdk: the hand-over to the main loop
        // happens on that path, while the raw slot raises its events on the calling thread.
        var mine = Adverts.Provider.CreateInterstitial("unit");
        int? handledOn = null;
        mine.Loaded += _ => handledOn = Environment.CurrentManagedThreadId;
        var theirs = sdk.Ad!;
        var thread = new Thread(() =>
        {
            managers.RaiseLoaded();
            theirs.RaiseLoaded();
        });
        thread.Start();
        // Join makes sure both events have been raised before the checks, so nothing handled yet
        // means deferred, not a slow thread.
        thread.Join();
        Assert.False(Logged("Interstitial loaded"));
        Assert.Null(handledOn);
        Frames(1);
        Assert.True(Logged("Interstitial loaded"));
        Assert.Equal(main, handledOn);
    }

    [Fact]
    public void Placeholder_key_and_unit_never_reach_the_SDK_and_no_key_is_ever_logged()
    {
        Start();
        // The test scene leaves the manager's key and unit at their defaults, and these arrive as
        // null.
        Assert.Null(sdk.AppKey);
        Assert.Null(sdk.AdUnit);

        SceneManager.Register("Configured", scene =>
        {
            var o = new SceneObject("Adverts");
            var m = o.AddComponent<AdlumeInterstitialManager>();
            // Set while the scene is being built, before the manager starts and passes them on.
            m.appKey = "k-3f9a";
            m.interstitialAdUnitId = "u-77b1";
            scene.Add(o);
        });
        SceneManager.LoadSceneNow("Configured");
        Frames(2);
        Assert.Equal("k-3f9a", sdk.AppKey);
        Assert.Equal("u-77b1", sdk.AdUnit);
        // Searches the log of both starts, so the placeholder from the first one is covered as
        // well.
        Assert.DoesNotContain(LogSink.Lines, l => l.Text.Contains("k-3f9a", StringComparison.Ordinal) || l.Text.Contains("u-77b1", StringComparison.Ordinal)
            || l.Text.Contains(AdlumeInterstitialManager.PlaceholderAppKey, StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_adverts_every_request_fails_cleanly_and_scenes_still_change()
    {
        // Takes back the scripted provider that the constructor has set.
        Adverts.Reset();
        var (_, velto) = Start();
        Assert.Contains(LogSink.Lines, l => l.Text.StartsWith("Adlume init failed: adverts are turned off", StringComparison.Ordinal));
        velto.MenuWithAds();
        Frames(3);
        Assert.Equal("m", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void A_house_advert_shows_full_screen_closes_only_after_three_seconds_and_then_the_restart_happens()
    {
        Adverts.Provider = HouseAdverts.CreateProvider();
        SceneManager.LoadSceneNow("Arena");
        Frames(3);
        // Second start without a press: the advert variant.
        Tap(Key.Escape);
        ClickOn(ButtonNamed("RESTART"));
        Frames(4);
        Tap(Key.Escape);
        ClickOn(ButtonNamed("END RUN"));
        var restartAd = ButtonNamed("End restart (advert)");
        Assert.True(restartAd.SceneObject.ActiveInHierarchy);
        ClickOn(restartAd);
        var view = SceneObject.FindFirstObjectByType<HouseAdvertView>()!;
        Assert.NotNull(view);
        Assert.False(view.CloseButton!.SceneObject.ActiveSelf);
        Assert.StartsWith("Close in ", view.CountdownText!.Value);
        Assert.True(GameTime.Paused);

        // Escape and the pause menu wait their turn while the advert is up.
        Tap(Key.Escape);
        Assert.True(view.Exists());
        Assert.False(SceneObject.FindObjectsByType<Menu>().Single(m => m.CanHideMainMenu).IsShown);
        // The game is paused, so the countdown has to run on time that a pause does not stop. At
        // 60 frames a second, 150 frames are 2.5 s and the button is still hidden; 40 more pass
        // the 3 s mark.
        Frames(150);
        Assert.False(view.CloseButton.SceneObject.ActiveSelf);
        Frames(40);
        Assert.True(view.CloseButton.SceneObject.ActiveSelf);
        ClickOn(view.CloseButton);
        Frames(3);
        Assert.False(view.Exists());
        Assert.Contains(LogSink.Lines, l => l.Text == "Interstitial closed, loading next");
        Assert.Equal("Arena", SceneManager.ActiveScene!.Name);
        Assert.False(GameTime.Paused);
        // The advert button reset the count and the restarted Arena added one.
        Assert.Equal(1, VeltoAds.reklamSayisi);
    }

    [Fact]
    public void Clicking_a_house_advert_for_a_car_makes_it_the_chosen_car()
    {
        var provider = HouseAdverts.CreateProvider();
        Adverts.Provider = provider;
        SceneManager.CreateEmpty("house");
        var ad = Adverts.Provider.CreateInterstitial(null);
        var info = new List<AdvertInfo>();
        ad.Loaded += info.Add;
        // Load until a car is promoted (a third of the promotions are cars).
        for (int i = 0; i < 50; i++)
        {
            ad.Load();
            // Loaded arrives a frame after Load, so info cannot be read straight after the call.
            Frames(1);
            // Leaves the loop with the car promotion as the last one loaded, which is then the one
            // Show puts up.
            if (info.Count > 0 && info[^1].Description.StartsWith("Take the ", StringComparison.Ordinal)) break;
        }
        ad.Show();
        var view = SceneObject.FindFirstObjectByType<HouseAdvertView>()!;
        // Read before the click, which may take the view down.
        string title = view.TitleText!.Value;
        view.ActionButton!.Click();
        // The base class sets the index to 0 for each test, so another value can only come from
        // the click.
        Assert.NotEqual(0, CarSelector.carIndex);
        Assert.Contains(Crumple.Content.Vehicles.CarRoster.Templates[CarSelector.carIndex].VehicleName, title);
    }
}
