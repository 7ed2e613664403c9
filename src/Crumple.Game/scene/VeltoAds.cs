using Crumple.Engine.Scenes;

namespace Crumple.Game.Scenes;

/// <summary>
/// The end-of-run buttons, restart and back to the menu, in two variants: plain, and after an advert. A scene that
/// starts a second time without any of the four being pressed in between (a restart from the pause menu, say) shows
/// the advert variant. The scene change always happens: after the advert, or at once when there is none.
/// </summary>
public class VeltoAds : Component
{
    /// <summary>The menu scene.</summary>
    public const string MenuScene = "m";

    /// <summary>Scene starts since the last press of one of the four buttons ("number of adverts"); lives as long as the program.</summary>
    public static int reklamSayisi;

    /// <summary>The scene's advert manager; without one the advert buttons change scene directly.</summary>
    public AdlumeInterstitialManager? adManager;

    public SceneObject? restartBtn;
    public SceneObject? menuBtn;
    public SceneObject? restartBtnAds;
    public SceneObject? menuBtnAds;

    /// <summary>True when this start shows the advert buttons.</summary>
    public bool ShowsAdvertButtons { get; private set; }

    public override void Start()
    {
        ShowsAdvertButtons = false;
        SetButtons();
        reklamSayisi += 1;
        if (reklamSayisi >= 2)
        {
            ShowsAdvertButtons = true;
            SetButtons();
        }
    }

    public void RestartNoAds()
    {
        reklamSayisi = 0;
        ReloadCurrentScene();
    }

    public void MenuNoAds()
    {
        reklamSayisi = 0;
        LoadMenuScene();
    }

    public void RestartWithAds()
    {
        reklamSayisi = 0;
        if (adManager.Exists()) adManager!.ShowInterstitial(ReloadCurrentScene);
        else ReloadCurrentScene();
    }

    public void MenuWithAds()
    {
        reklamSayisi = 0;
        if (adManager.Exists()) adManager!.ShowInterstitial(LoadMenuScene);
        else LoadMenuScene();
    }

    private void SetButtons()
    {
        restartBtn?.SetActive(!ShowsAdvertButtons);
        menuBtn?.SetActive(!ShowsAdvertButtons);
        restartBtnAds?.SetActive(ShowsAdvertButtons);
        menuBtnAds?.SetActive(ShowsAdvertButtons);
    }

    private static void ReloadCurrentScene()
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null) return;
        // By build index; a scene made on the fly has none and reloads by name.
        if (scene.BuildIndex >= 0) SceneManager.LoadScene(scene.BuildIndex);
        else SceneManager.LoadScene(scene.Name);
    }

    private static void LoadMenuScene() => SceneManager.LoadScene(MenuScene);
}
