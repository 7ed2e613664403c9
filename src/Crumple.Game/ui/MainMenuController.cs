using Crumple.Engine.Devices;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;

namespace Crumple.Game.UI;

/// <summary>
/// Leads through the menu scene: the showroom (choose a car), the scene picker, the options screen. Keys and pads
/// work as well as the mouse: left and right choose, Enter or A goes on, Escape or B goes back.
/// </summary>
public class MainMenuController : Component
{
    public CarSelector? Cars;
    public SceneSelector? Scenes;
    public OptionsScreen? Options;

    /// <summary>The showroom's panels (car card and main buttons).</summary>
    public SceneObject? MainScreen;

    /// <summary>The scene picker's panel.</summary>
    public SceneObject? SceneScreen;

    public bool IsPickingScene => SceneScreen.Exists() && SceneScreen!.ActiveSelf;

    public override void Awake()
    {
        SceneScreen?.SetActive(false);
        MainScreen?.SetActive(true);
        if (Options is not null) Options.OnClosedAction += OnOptionsClosed;
    }

    public override void OnDestroy()
    {
        if (Options is not null) Options.OnClosedAction -= OnOptionsClosed;
        ModalScreens.Remove(this);
    }

    /// <summary>From the showroom to the scene picker.</summary>
    public void ShowScenes()
    {
        MainScreen?.SetActive(false);
        SceneScreen?.SetActive(true);
        ModalScreens.Push(this);
        Log.Debug("Menu: scene picker");
    }

    /// <summary>From the scene picker back to the showroom.</summary>
    public void ShowMain()
    {
        SceneScreen?.SetActive(false);
        MainScreen?.SetActive(true);
        ModalScreens.Remove(this);
        Log.Debug("Menu: showroom");
    }

    public void OpenOptions()
    {
        if (Options is null) return;
        MainScreen?.SetActive(false);
        Options.Open();
    }

    private void OnOptionsClosed()
    {
        if (!IsPickingScene) MainScreen?.SetActive(true);
    }

    public void Quit() => Application.Quit();

    public override void Update()
    {
        if (Options is not null && Options.IsOpen) return;
        if (IsPickingScene)
        {
            if (ModalScreens.TakeBack(this) || PadDown(GamepadButton.RightFaceRight)) ShowMain();
            else if (Left()) Scenes?.PreviousScene();
            else if (Right()) Scenes?.NextScene();
            else if (Confirm()) Scenes?.LoadSelectedScene();
            return;
        }
        if (ModalScreens.Count > 0) return;
        if (Left()) Cars?.PreviousCar();
        else if (Right()) Cars?.NextCar();
        else if (Confirm()) ShowScenes();
    }

    private static bool Left() => Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A) || PadDown(GamepadButton.LeftFaceLeft);

    private static bool Right() => Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D) || PadDown(GamepadButton.LeftFaceRight);

    private static bool Confirm() => Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || PadDown(GamepadButton.RightFaceDown);

    private static bool PadDown(GamepadButton button)
    {
        for (int p = 0; p < InputState.MaxGamepads; p++)
            if (Input.GetGamepadButtonDown(p, button)) return true;
        return false;
    }
}
