using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.Core;

namespace Crumple.Game.UI;

/// <summary>
/// A panel of scene buttons, each loading its scene. As an overlay (<see cref="CanHideMainMenu"/>) it starts
/// hidden and Escape shows and hides it: the in-game menu, which holds the game paused while shown
/// (<see cref="PauseWhileShown"/>). The keyboard help is hidden on touch platforms. It also keeps the stored gamepad
/// choices.
/// </summary>
public class Menu : Component
{
    public const string GamePadP1Key = "GamePadP1";
    public const string GamePadP2Key = "GamePadP2";

    /// <summary>A button and the scene it loads.</summary>
    [Serializable]
    public class ButtonScene
    {
        public Button? Btn;
        public SceneField Scene;
    }

    public List<ButtonScene> ButtonScenes = [];

    /// <summary>The menu is an overlay: hidden on creation, toggled with Escape.</summary>
    public bool CanHideMainMenu;

    /// <summary>The panel's root.</summary>
    public SceneObject? MainParent;

    /// <summary>Keyboard hints; hidden on touch platforms.</summary>
    public SceneObject? HelpTextGO;

    /// <summary>Game time stands still while the overlay is shown.</summary>
    public bool PauseWhileShown;

    [NonSerialized] private readonly List<(Button Button, Action Click)> wired = [];

    /// <summary>Raised with the new state whenever the overlay is shown or hidden.</summary>
    public event Action<bool>? OnToggleAction;

    public int LastSelectedGamepadP1
    {
        get => Preferences.GetInt(GamePadP1Key, 0);
        set => Preferences.SetInt(GamePadP1Key, value);
    }

    public int LastSelectedGamepadP2
    {
        get => Preferences.GetInt(GamePadP2Key, 0);
        set => Preferences.SetInt(GamePadP2Key, value);
    }

    /// <summary>True while the panel is shown.</summary>
    public bool IsShown => MainParent.Exists() && MainParent!.ActiveSelf;

    public override void Awake()
    {
        if (CanHideMainMenu && MainParent.Exists()) MainParent!.SetActive(false);
        foreach (var entry in ButtonScenes)
        {
            if (entry?.Btn is not { } button) continue;
            string scene = entry.Scene.SceneName ?? string.Empty;
            void Load() => SceneManager.LoadScene(scene);
            button.OnClick.AddListener(Load);
            wired.Add((button, Load));
        }
        if (GameTime.IsMobilePlatform && HelpTextGO.Exists()) HelpTextGO!.SetActive(false);
    }

    public override void Update()
    {
        if (!CanHideMainMenu) return;
        // Shown, the menu answers Escape when it is the top screen; hidden, when no other screen is open.
        if (ModalScreens.TakeBack(IsShown ? this : null)) Toggle();
    }

    /// <summary>Shows the panel when hidden and hides it when shown.</summary>
    public void Toggle() => SetShown(!IsShown);

    public void Show() => SetShown(true);

    /// <summary>Hides the panel (the in-game menu's Resume).</summary>
    public void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        if (!MainParent.Exists()) return;
        MainParent!.SetActive(shown);
        if (CanHideMainMenu)
        {
            if (shown) ModalScreens.Push(this);
            else ModalScreens.Remove(this);
        }
        if (PauseWhileShown)
        {
            if (shown) GamePause.Hold(this);
            else GamePause.Release(this);
        }
        OnToggleAction.SafeInvoke(shown);
    }

    public override void OnDestroy()
    {
        foreach (var (button, click) in wired)
            if (button.Exists()) button.OnClick.RemoveListener(click);
        wired.Clear();
        ModalScreens.Remove(this);
        GamePause.Release(this);
    }
}
