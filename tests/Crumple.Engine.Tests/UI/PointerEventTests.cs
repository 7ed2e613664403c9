/*
 * Checks how pointer states become enter, exit, down, up and click events, and how buttons,
 * toggles and sliders answer them. Some tests fill the platform feed and step frames on a canvas
 * that reads input, which runs the whole way from mouse or touch to control. The others leave
 * input reading off and call ProcessPointer by hand, once for each pointer state. Events come from
 * the change between one state and the next, so the order of these calls is part of each test.
 */
using System.Numerics;
using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using static Crumple.Engine.Tests.UI.UiFixture;

namespace Crumple.Engine.Tests.UI;

public class PointerEventTests : EngineTest
{
    /// <summary>
    /// Writes all pointer events into one list, so that a test can check their order as well as
    /// their presence.
    /// </summary>
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    /// <summary>
    /// The button covers x 150 to 250 and y 80 to 120 on a canvas. The count is a captured local,
    /// so it is handed out as a function that reads its current value; returning the int would
    /// freeze it at 0.
    /// </summary>
    private static (Button Button, Func<int> Clicks) MakeButton(Transform parent)
    {
        var o = Box(parent, "Button", new Vector2(200, 100), new Vector2(100, 40));
        var b = o.AddComponent<Button>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        return (b, () => clicks);
    }

    [Fact]
    public void A_mouse_click_through_the_input_fires_the_button_once()
    {
        SceneManager.CreateEmpty();
        var (root, _) = Canvas(readsInput: true);
        var (_, clicks) = MakeButton(root.Transform);
        bool held = false;
        // The feed captures the variable held, so assigning it between calls to Frames changes the
        // input of the frames that follow.
        Platform.Feed = s =>
        {
            s.MousePosition = Screen(200, 100);
            s.SetMouseButton(MouseButton.Left, held);
        };

        Frames(2);
        held = true;
        Frames(3);
        // Three frames of holding do not count as a click; it comes with the release.
        Assert.Equal(0, clicks());
        held = false;
        Frames(3);

        Assert.Equal(1, clicks());
    }

    private sealed class PressReader : Component
    {
        public Button? Button;
        public readonly List<bool> Seen = new();
        /// <summary>
        /// Adds one entry per frame, so an index in Seen is also a frame number.
        /// </summary>
        public override void Update() => Seen.Add(Button!.IsPressed);
    }

    [Fact]
    public void Updates_see_a_press_in_the_frame_it_happens()
    {
        SceneManager.CreateEmpty();
        // The reader comes first in the scene, so it would run before a UI object's own Update.
        var reader = SceneObject.Create("Reader").AddComponent<PressReader>();
        var (root, _) = Canvas(readsInput: true);
        // Must be set before the first frame, since Update reads Button without a null check.
        reader.Button = MakeButton(root.Transform).Button;
        int frame = 0;
        Platform.Feed = s =>
        {
            s.MousePosition = Screen(200, 100);
            // The mouse is down in frames 2 and 3 only, counted from 0.
            s.SetMouseButton(MouseButton.Left, frame is >= 2 and < 4);
            frame++;
        };

        Frames(5);

        // The press shows at index 2 and the release at index 4, each in its own frame although
        // the reader updates early. A press handled after the updates would show one entry later.
        Assert.Equal([false, false, true, true, false], reader.Seen);
    }

    /// <summary>
    /// The button covers x 150 to 250 and y 80 to 120, so (240, 110) and (160, 90) are both on it
    /// while x = 400 is well off.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 200f, 100f, 1)]   // down and up on the button
    [InlineData(200f, 100f, 400f, 100f, 0)]   // slid off before release
    [InlineData(400f, 100f, 200f, 100f, 0)]   // pressed elsewhere, released on it
    [InlineData(240f, 110f, 160f, 90f, 1)]    // slid within the button
    public void A_click_needs_the_press_and_the_release_on_the_button(float downX, float downY, float upX, float upY, int expected)
    {
        SceneManager.CreateEmpty();
        var (root, events) = Canvas();
        var (_, clicks) = MakeButton(root.Transform);

        events.ProcessPointer(-1, Screen(downX, downY), held: true);
        // A held step halfway makes the pointer travel rather than jump. From 200 to 400 it passes
        // x = 300, which is already off the button.
        events.ProcessPointer(-1, Screen((downX + upX) / 2, (downY + upY) / 2), held: true);
        events.ProcessPointer(-1, Screen(upX, upY), held: true);
        events.ProcessPointer(-1, Screen(upX, upY), held: false);

        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void A_press_that_slides_off_stays_pressed_until_release()
    {
        SceneManager.CreateEmpty();
        var (root, events) = Canvas();
        var (button, _) = MakeButton(root.Transform);

        events.ProcessPointer(-1, Screen(200, 100), true);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.CurrentTint);
        // The press belongs to the button until release, so IsPressed outlives the hover, which
        // ends as soon as the pointer leaves.
        events.ProcessPointer(-1, Screen(500, 500), true);
        Assert.True(button.IsPressed);
        Assert.False(button.IsHovered);
        events.ProcessPointer(-1, Screen(500, 500), false);
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalColor, button.CurrentTint);
    }

    [Fact]
    public void Events_reach_the_first_handler_up_the_hierarchy_in_order()
    {
        SceneManager.CreateEmpty();
        var (root, events) = Canvas();
        var panel = Box(root.Transform, "Panel", new Vector2(300, 300), new Vector2(200, 200));
        var rec = panel.AddComponent<Recorder>();
        // A label inside the panel is what the pointer hits; the panel handles the events.
        var label = new SceneObject("Label", panel.Transform);
        label.AddComponent<RectTransform>().SizeDelta = new Vector2(50, 20);
        label.AddComponent<Text>().Value = "hi";

        events.ProcessPointer(-1, Screen(300, 300), false);
        // The pointer moves 5 pixels between hovering and pressing, still over the panel, and this
        // must not add a second enter.
        events.ProcessPointer(-1, Screen(305, 300), true);
        events.ProcessPointer(-1, Screen(305, 300), false);
        events.ProcessPointer(-1, Screen(50, 50), false);

        // The click follows the up, and the exit comes last, from the move to (50, 50) outside the
        // panel.
        Assert.Equal(["enter", "down", "up", "click", "exit"], rec.Events);
    }

    [Fact]
    public void A_finger_taps_and_a_lifted_finger_leaves()
    {
        SceneManager.CreateEmpty();
        var (root, _) = Canvas(readsInput: true);
        var (button, clicks) = MakeButton(root.Transform);
        var touch = new Touch(3, Screen(200, 100), Vector2.Zero, TouchPhase.Began);
        bool present = true;
        Platform.Feed = s =>
        {
            // The touch list is rebuilt on each feed, so leaving the touch out is how a finger
            // vanishes. Both captured variables take effect in the next frame.
            s.ClearTouches();
            if (present) s.AddTouch(touch);
        };

        Frames(1);
        Assert.True(button.IsPressed);
        touch.Phase = TouchPhase.Ended;
        Frames(1);
        Assert.Equal(1, clicks());
        // Unlike a mouse, a lifted finger has no position left to hover at, so the hover ends with
        // the tap.
        Assert.False(button.IsHovered);

        // A finger that vanishes without an Ended report counts as cancelled: released, no click.
        touch = new Touch(4, Screen(200, 100), Vector2.Zero, TouchPhase.Began);
        Frames(1);
        present = false;
        Frames(1);
        Assert.False(button.IsPressed);
        Assert.False(button.IsHovered);
        // The count is still the 1 from the earlier tap.
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_disabled_or_not_interactable_button_does_not_click()
    {
        SceneManager.CreateEmpty();
        var (root, events) = Canvas();
        var (button, clicks) = MakeButton(root.Transform);
        button.Interactable = false;
        events.ProcessPointer(-1, Screen(200, 100), true);
        events.ProcessPointer(-1, Screen(200, 100), false);
        Assert.Equal(button.DisabledColor, button.CurrentTint);

        // Interactable is put back so that the inactive object alone is what stops the second
        // click.
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        events.ProcessPointer(-1, Screen(200, 100), true);
        events.ProcessPointer(-1, Screen(200, 100), false);

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Toggle_and_slider_report_their_new_values()
    {
        SceneManager.CreateEmpty();
        var (root, events) = Canvas();
        // Two full clicks follow on this box, so the toggle reports true and then false.
        var toggle = Box(root.Transform, "Toggle", new Vector2(100, 100), new Vector2(40, 40)).AddComponent<Toggle>();
        var sliderObject = Box(root.Transform, "Slider", new Vector2(600, 100), new Vector2(200, 20));
        var fill = new SceneObject("Fill", sliderObject.Transform).AddComponent<RectTransform>();
        var slider = sliderObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 10;
        slider.MaxValue = 20;
        var toggled = new List<bool>();
        var slid = new List<float>();
        toggle.OnValueChanged.AddListener(toggled.Add);
        slider.OnValueChanged.AddListener(slid.Add);

        events.ProcessPointer(-1, Screen(100, 100), true);
        events.ProcessPointer(-1, Screen(100, 100), false);
        events.ProcessPointer(-1, Screen(100, 100), true);
        events.ProcessPointer(-1, Screen(100, 100), false);
        // Press a quarter along the slider, drag to three quarters, then past its end.
        events.ProcessPointer(-1, Screen(550, 100), true);
        events.ProcessPointer(-1, Screen(650, 100), true);
        events.ProcessPointer(-1, Screen(900, 100), true);
        events.ProcessPointer(-1, Screen(900, 100), false);
        // Changes the value without calling the listeners, so slid keeps its three entries.
        slider.SetValueWithoutNotify(12);

        Assert.Equal([true, false], toggled);
        Assert.Equal(3, slid.Count);
        // At x = 550 the pointer is 50 / 200 = 0.25 along, which gives 10 + 0.25 · 10 = 12.5. At
        // 650 it is 17.5, and 900 is clamped to the maximum of 20. The release adds no entry.
        Assert.Equal(12.5f, slid[0], 3);
        Assert.Equal(17.5f, slid[1], 3);
        Assert.Equal(20f, slid[2], 3);
        Assert.Equal(12f, slider.Value);
        // The fill's right anchor is the value as a fraction of the range: (12 − 10) / (20 − 10) =
        // 0.2.
        Assert.Equal(new Vector2(0.2f, 1f), fill.AnchorMax);
    }
}
