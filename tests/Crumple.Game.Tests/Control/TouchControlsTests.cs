/*
 * Checks the touch panel through its static pressed queries, and the sliding drawer that holds
 * buttons. Pointer tests build the panel with MakeMobileUI, run a frame so it starts, and then
 * send positions to the current EventSystem as a finger or mouse would. ButtonScreen(2) is the
 * accelerator and ButtonScreen(4) is boost, by their order of creation. The desktop and drawer
 * tests call button handlers and clicks directly.
 */
using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.Control;

namespace Crumple.Game.Tests.Control;

public class TouchControlsTests : PlayerTest
{
    [Fact]
    public void Hold_buttons_stay_pressed_off_the_button_while_boost_follows_the_finger()
    {
        // Set before the panel starts, since on desktop it hides itself in its first frame.
        GameTime.IsMobilePlatform = true;
        SceneManager.CreateEmpty();
        MakeMobileUI();
        Frames(1);
        var events = EventSystem.Current!;

        // Land on the accelerator, slide onto boost, slide off onto open screen, lift.
        events.ProcessPointer(7, ButtonScreen(2), true);
        Assert.True(MobileUI.AccelerometrButtonPressed);
        Assert.False(MobileUI.BoostButtonPressed);
        // The same pointer id means the same finger. The accelerator keeps the press it received,
        // while boost reacts to the finger merely being over it.
        events.ProcessPointer(7, ButtonScreen(4), true);
        Assert.True(MobileUI.AccelerometrButtonPressed);
        Assert.True(MobileUI.BoostButtonPressed);
        Assert.False(MobileUI.BrakeButtonPressed);
        // A point well above the button row at y 660, so no button is under the finger.
        events.ProcessPointer(7, new Vector2(640f, 200f), true);
        Assert.False(MobileUI.BoostButtonPressed);
        Assert.True(MobileUI.AccelerometrButtonPressed);
        // Lifting the finger away from the accelerator must still release it.
        events.ProcessPointer(7, new Vector2(640f, 200f), false);
        Assert.False(MobileUI.AccelerometrButtonPressed);
    }

    [Fact]
    public void A_mouse_resting_on_boost_does_not_boost_until_its_button_is_held()
    {
        GameTime.IsMobilePlatform = true;
        SceneManager.CreateEmpty();
        MakeMobileUI();
        Frames(1);
        var events = EventSystem.Current!;
        const int Mouse = PointerEventData.MousePointerId;

        // A mouse has a position even with no button down, unlike a finger, so being over boost
        // must not be enough.
        events.ProcessPointer(Mouse, ButtonScreen(4), false);
        Assert.False(MobileUI.BoostButtonPressed);
        // The pointer has not moved, so the change of button state alone has to switch boost on.
        events.ProcessPointer(Mouse, ButtonScreen(4), true);
        Assert.True(MobileUI.BoostButtonPressed);
        events.ProcessPointer(Mouse, ButtonScreen(4), false);
        Assert.False(MobileUI.BoostButtonPressed);

        // Held on the accelerator and dragged onto boost, then let go there.
        events.ProcessPointer(Mouse, ButtonScreen(2), true);
        events.ProcessPointer(Mouse, ButtonScreen(4), true);
        Assert.True(MobileUI.BoostButtonPressed && MobileUI.AccelerometrButtonPressed);
        // A release over boost ends both: boost under the pointer and the accelerator where the
        // press began.
        events.ProcessPointer(Mouse, ButtonScreen(4), false);
        Assert.False(MobileUI.BoostButtonPressed || MobileUI.AccelerometrButtonPressed);
    }

    [Fact]
    public void On_desktop_the_panel_hides_and_every_query_is_false()
    {
        SceneManager.CreateEmpty();
        var ui = MakeMobileUI();
        // Pressed before the first frame, while the panel is still visible, to create held states
        // that hiding must cancel.
        ui.HandBrakeButton!.OnPointerDown(new PointerEventData());
        ui.BoostButton!.OnPointerEnter(new PointerEventData { IsPressed = true });
        Assert.True(MobileUI.HandBrakeButtonPressed);
        Frames(1);
        Assert.False(ui.SceneObject.ActiveSelf);
        Assert.False(MobileUI.HandBrakeButtonPressed);
        Assert.False(MobileUI.BoostButtonPressed);
        Assert.False(MobileUI.LeftButtonPressed || MobileUI.RightButtonPressed || MobileUI.AccelerometrButtonPressed || MobileUI.BrakeButtonPressed);

        SceneObject.Destroy(ui.SceneObject);
        // With the panel destroyed the static queries must still answer, with false.
        Assert.False(MobileUI.HandBrakeButtonPressed);
    }

    [Fact]
    public void Drawer_slides_at_its_speed_and_reverses_from_where_it_is()
    {
        SceneManager.CreateEmpty();
        var root = SceneObject.Create("drawer");
        root.AddComponent<RectTransform>();
        var open = new SceneObject("open", root.Transform).AddComponent<Button>();
        var close = new SceneObject("close", root.Transform).AddComponent<Button>();
        var panel = root.AddComponent<MobileButtonsPanel>();
        panel.CloseY = -250f;
        panel.OpenY = 0f;
        panel.OpenButton = open;
        panel.CloseButton = close;
        // The first frame moves the drawer to its closed height and shows only the open button.
        Frames(1);
        Assert.Equal(-250f, root.Transform.LocalPosition.Y);
        Assert.True(open.SceneObject.ActiveSelf);
        Assert.False(close.SceneObject.ActiveSelf);

        // 250 units at 1000 units/s: 0.25 s = 15 frames of 1/60 s.
        open.Click();
        Assert.False(open.SceneObject.ActiveSelf);
        Assert.True(close.SceneObject.ActiveSelf);
        // After 14 frames it has moved about 233 of the 250 units, so it is still below the open
        // height.
        Frames(14);
        Assert.True(root.Transform.LocalPosition.Y < 0f);
        Frames(1);
        Assert.Equal(0f, root.Transform.LocalPosition.Y, 3);

        close.Click();
        Frames(6);
        float y = root.Transform.LocalPosition.Y;
        // Six frames are 0.1 s, or 100 units down from 0.
        Assert.Equal(-100f, y, 2);
        // Opening in mid-travel must continue from about -100. A restart from the closed height
        // would put the drawer below y and fail.
        open.Click();
        Frames(1);
        Assert.True(root.Transform.LocalPosition.Y > y);
    }
}
