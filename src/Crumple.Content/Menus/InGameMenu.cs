using System.Numerics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Core;
using Crumple.Game.Scenes;
using Crumple.Game.UI;
using static Crumple.Content.Menus.UiKit;

namespace Crumple.Content.Menus;

/// <summary>
/// What every driving scene has over the view: a pause button and the frame rate in the HUD's status region; the in-game
/// menu on Escape (resume, restart, options, end of run, main menu, quit, with the game speed, the frame cap and the
/// graphics quality beside it); the end-of-run screen with its advert switch; and the options screen.
/// </summary>
public static class InGameMenu
{
    /// <summary>Builds it all into <paramref name="scene"/>; returns the in-game menu.</summary>
    public static Menu Add(Scene scene)
    {
        var root = UiKit.Canvas("Game menus", 10, eventSystem: true);
        var t = root.Transform;
        var stats = root.AddComponent<RunStats>();
        var reset = root.AddComponent<ResetScene>();
        var velto = root.AddComponent<VeltoAds>();
        // A build without adverts gets no manager: the advert buttons then change scene at once, and carry no badge.
        bool advertsOn = Crumple.Engine.Adverts.Adverts.Provider.Name != "none";
        if (advertsOn)
        {
            var adverts = root.AddComponent<AdlumeInterstitialManager>();
            adverts.appKey = AdvertSettings.AppKey;
            adverts.interstitialAdUnitId = AdvertSettings.InterstitialAdUnitId;
            velto.adManager = adverts;
        }

        // The status region of the HUD grid: the pause button at its right end, the frame rate beside it.
        var status = HudGrid.Place(t, HudRegion.Status, HudGrid.TouchLayout).Transform;
        var pauseButton = Button(status, "Pause", "II", new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(56f, 48f), Style.Normal, 20f);
        Label(status, "FPS caption", "FPS", new Vector2(1f, 0.5f), new Vector2(-128f, 0f), new Vector2(40f, 24f), 14f, Dim, TextAnchor.MiddleRight);
        Label(status, "FPS", "", new Vector2(1f, 0.5f), new Vector2(-84f, 0f), new Vector2(40f, 24f), 17f, Ink, TextAnchor.MiddleRight)
            .SceneObject.AddComponent<FPSCounter>();

        // The pause menu.
        var pause = Fill(t, "Pause menu");
        Shade(pause.Transform, "Shade", Backdrop);
        var panel = Box(pause.Transform, "Panel", Centre, new Vector2(-200f, 0f), new Vector2(380f, 540f), Panel, radius: 18).Transform;
        Label(panel, "Title", "PAUSED", new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(320f, 50f), 36f, Ink);
        string[] names = ["RESUME", "RESTART", "OPTIONS", "END RUN", "MAIN MENU", "QUIT"];
        var buttons = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
            buttons[i] = Button(panel, names[i], names[i], new Vector2(0.5f, 1f), new Vector2(0f, -124f - i * 66f), new Vector2(300f, 54f),
                i == 0 ? Style.Primary : Style.Normal);
        var pauseFocus = panel.SceneObject.AddComponent<MenuFocus>();
        pauseFocus.Buttons = [.. buttons];
        pauseFocus.Marker = FocusMarker(panel, new Vector2(300f, 54f));
        var help = Label(pause.Transform, "Help", "Up / Down and Enter, or the mouse      Esc: back to the game", new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(600f, 24f), 16f, Dim);

        var quick = Box(pause.Transform, "Quick settings", Centre, new Vector2(220f, 90f), new Vector2(400f, 360f), Panel, radius: 18).Transform;
        Label(quick, "Title", "RIGHT NOW", new Vector2(0.5f, 1f), new Vector2(0f, -38f), new Vector2(340f, 40f), 22f, Dim);
        Label(quick, "Speed label", "Game speed", new Vector2(0.5f, 1f), new Vector2(-70f, -92f), new Vector2(200f, 30f), 19f, Ink, TextAnchor.MiddleLeft);
        var speedValue = Label(quick, "Speed value", "1.0×", new Vector2(0.5f, 1f), new Vector2(130f, -92f), new Vector2(80f, 30f), 19f, Accent, TextAnchor.MiddleRight);
        var speedSlider = Slider(quick, "Game speed", new Vector2(0.5f, 1f), new Vector2(0f, -132f), new Vector2(320f, 14f), 0.1f, 2f, false);
        var speed = root.AddComponent<GameSpeedController>();
        speed.speedSlider = speedSlider;
        speed.ValueText = speedValue;
        var cap = Button(quick, "Max FPS", "", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(320f, 50f), Style.Normal, 19f);
        cap.SceneObject.AddComponent<TargetFrameSwitch>().CurrentFpsText = LabelOf(cap);
        var quality = Button(quick, "Quality", "", new Vector2(0.5f, 1f), new Vector2(0f, -264f), new Vector2(320f, 50f), Style.Normal, 19f);
        quality.SceneObject.AddComponent<QualitySwitch>().CurrentFpsText = LabelOf(quality);
        Label(quick, "Note", "Click to change", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(320f, 22f), 14f, Dim);

        var menu = root.AddComponent<Menu>();
        pauseFocus.Screen = menu;
        menu.CanHideMainMenu = true;
        menu.PauseWhileShown = true;
        menu.MainParent = pause;
        menu.HelpTextGO = help.SceneObject;
        menu.ButtonScenes.Add(new Menu.ButtonScene { Btn = buttons[4], Scene = new SceneField(VeltoAds.MenuScene) });
        buttons[0].OnClick.AddListener(menu.Hide);
        buttons[1].OnClick.AddListener(reset.ResetCurrentScene);
        buttons[5].OnClick.AddListener(Application.Quit);
        pauseButton.OnClick.AddListener(menu.Show);
        // One line per pause says how the run went (players' bug reports, and the window test, read it).
        menu.OnToggleAction += shown =>
        {
            if (shown) Crumple.Engine.Diagnostics.Log.Info("Paused: " + stats.Summary);
        };

        // The end-of-run screen: the four buttons of the advert switch and a way back when opened from the pause menu.
        var endHolder = Fill(t, "End of run");
        var end = endHolder.AddComponent<EndOfRunScreen>();
        end.Stats = stats;
        var endRoot = Fill(endHolder.Transform, "Screen");
        end.Root = endRoot;
        Shade(endRoot.Transform, "Shade", Backdrop);
        var card = Box(endRoot.Transform, "Panel", Centre, Vector2.Zero, new Vector2(720f, 360f), Panel, radius: 18).Transform;
        end.TitleText = Label(card, "Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(660f, 56f), 40f, Ink);
        end.SummaryText = Label(card, "Summary", "", new Vector2(0.5f, 1f), new Vector2(0f, -122f), new Vector2(660f, 30f), 18f, Dim);
        var restart = Button(card, "End restart", "RESTART", new Vector2(0.5f, 0f), new Vector2(-160f, 130f), new Vector2(280f, 58f), Style.Primary);
        var toMenu = Button(card, "End main menu", "MAIN MENU", new Vector2(0.5f, 0f), new Vector2(160f, 130f), new Vector2(280f, 58f));
        var restartAd = Button(card, "End restart (advert)", "RESTART", new Vector2(0.5f, 0f), new Vector2(-160f, 130f), new Vector2(280f, 58f), Style.Primary);
        var toMenuAd = Button(card, "End main menu (advert)", "MAIN MENU", new Vector2(0.5f, 0f), new Vector2(160f, 130f), new Vector2(280f, 58f));
        if (advertsOn)
        {
            AdvertBadge(restartAd);
            AdvertBadge(toMenuAd);
        }
        end.ResumeButton = Button(card, "Keep driving", "KEEP DRIVING", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(300f, 48f), Style.Quiet, 18f);
        var endFocus = card.SceneObject.AddComponent<MenuFocus>();
        endFocus.Buttons = [restart, restartAd, toMenu, toMenuAd, end.ResumeButton];
        endFocus.Marker = FocusMarker(card, new Vector2(280f, 58f));
        endFocus.Screen = end;
        velto.restartBtn = restart.SceneObject;
        velto.menuBtn = toMenu.SceneObject;
        velto.restartBtnAds = restartAd.SceneObject;
        velto.menuBtnAds = toMenuAd.SceneObject;
        restart.OnClick.AddListener(velto.RestartNoAds);
        toMenu.OnClick.AddListener(velto.MenuNoAds);
        restartAd.OnClick.AddListener(velto.RestartWithAds);
        toMenuAd.OnClick.AddListener(velto.MenuWithAds);

        var options = OptionsMenu.Build(t);
        buttons[2].OnClick.AddListener(options.Open);
        buttons[3].OnClick.AddListener(() =>
        {
            menu.Hide();
            end.Open(null, null, allowResume: true);
        });

        scene.Add(root);
        return menu;
    }

    // The advert variant says so before it is pressed.
    private static void AdvertBadge(Button button)
    {
        var badge = Box(button.Transform, "Advert", new Vector2(1f, 1f), new Vector2(-22f, -2f), new Vector2(40f, 22f), Accent, radius: 6, raycast: false);
        Label(badge.Transform, "Label", "AD", Centre, Vector2.Zero, new Vector2(40f, 22f), 13f, new Vector4(0.06f, 0.06f, 0.07f, 1f));
    }
}
