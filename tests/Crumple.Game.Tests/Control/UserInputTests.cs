/*
 * Drives UserInput with simulated gamepad, keyboard, mouse and touch state and checks the values
 * it publishes and the car it binds. A test starts an empty scene, sets device state, lets frames
 * run and only then asserts, because the component picks up new input as frames pass. The binding
 * tests call Initialize and look at both ends of the link, the car's CarControl slot and the
 * input's Car. Hold and the touch feeds give the complete current state, so a key or finger left
 * out counts as released.
 */
using System.Numerics;
using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.AI;
using Crumple.Game.Camera;
using Crumple.Game.Control;
using Crumple.Game.UI;

namespace Crumple.Game.Tests.Control;

public class UserInputTests : PlayerTest
{
    private static UserInput MakeInput()
    {
        SceneManager.CreateEmpty();
        return SceneObject.Create("input").AddComponent<UserInput>();
    }

    /// <summary>
    /// One signed axis feeds two outputs that stay non-negative: the positive half becomes throttle
    /// and the negated negative half becomes brake, so −0.4 gives 0 and 0.4.
    /// </summary>
    [Theory]
    [InlineData(-0.4f, 0f, 0.4f)]
    [InlineData(0.7f, 0.7f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 0f, 1f)]
    public void Vertical_axis_splits_into_throttle_and_brake(float vertical, float acceleration, float brake)
    {
        var input = MakeInput();
        // The pad's Y sign is opposite to the input's vertical axis: for 0.7 the stick is fed −0.7
        // and Acceleration reads 0.7.
        Pad(GamepadAxis.LeftY, -vertical);
        Frames(2);
        Assert.Equal(acceleration, input.Acceleration, 5);
        Assert.Equal(brake, input.BrakeReverse, 5);
    }

    [Fact]
    public void Steering_follows_the_device_at_the_change_speed_one_frame_late()
    {
        var input = MakeInput();
        Hold(Key.Left);
        // Thirty frames at 10 units/s allow a change of 5, more than the 1 needed from centre, so
        // steering has settled on exactly −1.
        Frames(30);
        Assert.Equal(-1f, input.Horizontal);

        // 10 units/s at 1/60 s per frame: the swing of 2 takes 12 frames after the frame that read the new target.
        Hold(Key.Right);
        Frames(1);
        Assert.Equal(-1f, input.Horizontal);
        // Eleven steps of 1/6 take −1 to about 0.833; the twelfth lands on 1, and the exact
        // comparison shows that it stops at the target.
        Frames(11);
        Assert.InRange(input.Horizontal, 0.8f, 0.85f);
        Frames(1);
        Assert.Equal(1f, input.Horizontal);
    }

    [Fact]
    public void Car_commands_reach_the_bound_car_and_binding_takes_the_driver_slot()
    {
        var input = MakeInput();
        var car = MakeCar("car", Vector3.Zero);
        Assert.True(input.Initialize(car));
        Assert.Same(input, car.CarControl);
        Assert.Same(car, input.Car);

        int views = 0;
        input.OnChangeViewAction += () => views++;
        // Held for three frames, C raises the view change once, on the press, while hand brake and
        // boost follow the held state.
        Hold(Key.C, Key.Space, Key.LeftShift);
        Frames(3);
        Assert.Equal(1, views);
        Assert.True(input.HandBrake);
        Assert.True(input.Boost);

        Hold();
        Frames(1);
        Assert.False(input.HandBrake);
    }

    [Fact]
    public void A_positioning_AI_keeps_its_car_while_the_players_camera_and_dashboard_follow_it()
    {
        SceneManager.CreateEmpty();
        var car = MakeCar("ai car", Vector3.Zero);
        var ai = car.SceneObject.AddComponent<RaceAIControl>();
        // The AI takes the driver slot before the player binds; Initialize must then succeed
        // without replacing it.
        car.CarControl = ai;

        var template = MakePlayerTemplate();
        var camera = new SceneObject("Camera", template.Transform).AddComponent<CameraController>();
        camera.CameraPresets.Add(new CameraController.CameraPreset());
        var hud = new SceneObject("HUD", template.Transform).AddComponent<CarStateUI>();
        // The template already carries one part at index 0, so the camera lands at 1 and the
        // dashboard at 2 in the instance's list.
        template.InitializeObjects.Add(camera);
        template.InitializeObjects.Add(hud);
        var player = SceneObject.Instantiate(template);

        Assert.True(player.Initialize(car));
        Assert.Same(ai, car.CarControl);
        Assert.Same(car, player.InitializeObjects[1].Vehicle);
        Assert.Same(car, player.InitializeObjects[2].Vehicle);
        Assert.True(player.InitializeObjects[0].IsInitialized);
    }

    [Fact]
    public void Binding_nothing_logs_and_removes_the_player_without_binding_its_parts()
    {
        SceneManager.CreateEmpty();
        var player = SceneObject.Instantiate(MakePlayerTemplate());
        Assert.False(player.Initialize(null));
        Assert.Contains(LogSink.Lines, l => l.Text == "Error initialize player: Car is null");
        Assert.False(player.Exists());
        Assert.False(player.InitializeObjects[0].IsInitialized);
    }

    [Fact]
    public void A_destroyed_input_hands_the_car_back_instead_of_leaving_a_dead_driver()
    {
        var input = MakeInput();
        var car = MakeCar("car", Vector3.Zero);
        input.Initialize(car);
        Assert.Contains(input, UserInput.Inputs);
        SceneObject.Destroy(input.SceneObject);
        // After this frame the destruction has run its course: the slot is empty and the static
        // Inputs list no longer holds the component.
        Frames(1);
        Assert.Null(car.CarControl);
        Assert.DoesNotContain(input, UserInput.Inputs);
    }

    [Fact]
    public void Touch_left_and_right_together_steer_fully_left()
    {
        GameTime.IsMobilePlatform = true;
        var input = MakeInput();
        var ui = MakeMobileUI();
        Frames(1);
        ui.LeftButton!.OnPointerDown(new PointerEventData());
        ui.RightButton!.OnPointerDown(new PointerEventData());
        // With both pressed, left wins outright; summing the two would give 0.
        Frames(30);
        Assert.Equal(-1f, input.Horizontal);
    }

    [Fact]
    public void A_touch_that_begins_on_a_button_blocks_the_drag_even_with_a_second_finger_elsewhere()
    {
        GameTime.IsMobilePlatform = true;
        var input = MakeInput();
        MakeMobileUI();
        Frames(1);

        var onButton = ButtonScreen(2);
        var free = new Vector2(640f, 200f);
        Platform.Feed = s =>
        {
            s.ClearTouches();
            // Both fingers begin in the same frame; the one on the button is enough to refuse the
            // drag, although finger 2 is on open screen.
            s.AddTouch(new Touch(1, onButton, Vector2.Zero, TouchPhase.Began));
            s.AddTouch(new Touch(2, free, Vector2.Zero, TouchPhase.Began));
        };
        Frames(1);
        Assert.False(input.ManualCameraRotation);

        // A finger landing on open screen starts the drag; its movement (y up) is the view delta.
        Platform.Feed = s =>
        {
            s.ClearTouches();
            s.AddTouch(new Touch(3, free, Vector2.Zero, TouchPhase.Began));
        };
        Frames(1);
        Assert.True(input.ManualCameraRotation);
        Assert.Equal(Vector2.Zero, input.ViewDelta);
        Platform.Feed = s =>
        {
            s.ClearTouches();
            // The position moves by (10, −4) while the third argument stays zero, so the delta
            // must come from comparing positions; screen y runs down, hence +4. Finger 4 landing
            // on a button does not stop a drag already under way.
            s.AddTouch(new Touch(3, free + new Vector2(10f, -4f), Vector2.Zero, TouchPhase.Moved));
            s.AddTouch(new Touch(4, onButton, Vector2.Zero, TouchPhase.Began));
        };
        Frames(1);
        Assert.Equal(new Vector2(10f, 4f), input.ViewDelta);

        // The dragging finger lifts while another stays down: the drag ends at once.
        Platform.Feed = s =>
        {
            s.ClearTouches();
            s.AddTouch(new Touch(4, onButton, Vector2.Zero, TouchPhase.Stationary));
        };
        Frames(1);
        Assert.False(input.ManualCameraRotation);
    }

    [Fact]
    public void Mouse_drag_reports_movement_every_frame_and_rotation_while_held()
    {
        var input = MakeInput();
        input.CameraRotateSensitivity = 2f;
        Platform.Feed = s => s.MousePosition = new Vector2(100f, 100f);
        Frames(2);
        Platform.Feed = s =>
        {
            s.MousePosition = new Vector2(103f, 101f);
            s.SetMouseButton(MouseButton.Left, true);
        };
        Frames(1);
        Assert.True(input.ManualCameraRotation);
        // The move of (3, 1) from the settled (100, 100), times the sensitivity of 2 and with y
        // flipped, gives (6, −2).
        Assert.Equal(new Vector2(6f, -2f), input.ViewDelta);
        Assert.Equal(new Vector2(103f, 101f), input.PrevMousePos);
    }
}
