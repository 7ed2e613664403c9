using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;

namespace Crumple.Game.UI;

/// <summary>
/// Keyboard and pad choice in a column of buttons (the pause menu, the end-of-run screen): Up and Down (or the
/// d-pad) move a mark between the shown buttons, Enter (or the pad's A) presses the marked one. It answers only
/// while its screen is the top one of <see cref="ModalScreens"/>.
/// </summary>
public class MenuFocus : Component
{
    /// <summary>Top to bottom; hidden ones are skipped.</summary>
    public List<Button> Buttons = [];

    /// <summary>The mark, laid over the chosen button.</summary>
    public RectTransform? Marker;

    /// <summary>The screen this column belongs to (the object it registers on <see cref="ModalScreens"/>).</summary>
    public object? Screen;

    [NonSerialized] private int index;

    /// <summary>The button marked now, or null.</summary>
    public Button? Focused => index >= 0 && index < Buttons.Count ? Buttons[index] : null;

    public override void OnEnable()
    {
        index = -1;
        Move(+1);
    }

    public override void Update()
    {
        if (Screen is not null && !ReferenceEquals(ModalScreens.Top, Screen)) return;
        if (!Shown(Focused)) Move(+1);
        if (Input.GetKeyDown(Key.Down) || PadDown(GamepadButton.LeftFaceDown)) Move(+1);
        else if (Input.GetKeyDown(Key.Up) || PadDown(GamepadButton.LeftFaceUp)) Move(-1);
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || PadDown(GamepadButton.RightFaceDown)) Focused?.Click();
    }

    private void Move(int step)
    {
        int n = Buttons.Count;
        int from = index >= 0 ? index : step > 0 ? -1 : 0;
        for (int k = 1; k <= n; k++)
        {
            int i = ((from + step * k) % n + n) % n;
            if (!Shown(Buttons[i])) continue;
            index = i;
            PlaceMarker();
            return;
        }
        index = -1;
        Marker?.SceneObject.SetActive(false);
    }

    private void PlaceMarker()
    {
        if (Marker is null || Focused is not { } b) return;
        Marker.SceneObject.SetActive(true);
        Marker.Transform.SetParent(b.Transform, false);
        Marker.Stretch(-4f);
    }

    private static bool Shown(Button? b) => b is not null && b.Exists() && b.SceneObject.ActiveInHierarchy && b.Interactable;

    private static bool PadDown(GamepadButton button)
    {
        for (int p = 0; p < InputState.MaxGamepads; p++)
            if (Input.GetGamepadButtonDown(p, button)) return true;
        return false;
    }
}
