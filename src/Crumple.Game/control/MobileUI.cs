using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Core;

namespace Crumple.Game.Control;

/// <summary>
/// The on-screen control panel: six hold buttons polled by the player input and click buttons that other
/// components attach to. Shown only on touch platforms; elsewhere it is hidden and every hold query is false.
/// </summary>
public class MobileUI : Singleton<MobileUI>
{
    public CustomButton? LeftButton;
    public CustomButton? RightButton;
    public CustomButton? AccelerometrButton;
    public CustomButton? BrakeButton;
    public CustomButton? BoostButton;
    public CustomButton? HandBrakeButton;

    public Button? LeftTurnButton;
    public Button? RightTurnButton;
    public Button? AlarmButton;
    public Button? LightsButton;
    public Button? TrailerButton;
    public Button? RepairButton;
    public Button? ChangeViewButton;
    public Button? ResetCarButton;
    public Button? RestartSceneButton;
    public Button? SelectNextCarButton;

    private static MobileUI? Live => _Instance.Exists() ? _Instance : null;

    public static bool LeftButtonPressed => Live?.LeftButton?.Pressed ?? false;

    public static bool RightButtonPressed => Live?.RightButton?.Pressed ?? false;

    public static bool AccelerometrButtonPressed => Live?.AccelerometrButton?.Pressed ?? false;

    public static bool BrakeButtonPressed => Live?.BrakeButton?.Pressed ?? false;

    public static bool HandBrakeButtonPressed => Live?.HandBrakeButton?.Pressed ?? false;

    /// <summary>Follows the pointer being over the button: sliding a finger onto it turns boost on.</summary>
    public static bool BoostButtonPressed => Live?.BoostButton?.IsPointerInside ?? false;

    public override void Start() => SceneObject.SetActive(GameController.IsMobilePlatform);
}
