/*
 * Drives the static Input class with a hand-made InputState instead of real devices. A test
 * changes keys, buttons, pads, mouse or touches in _state, then calls Frame, which hands the state
 * to Input.Update with a fixed step; queries answer from that update, so a change is not seen
 * until the next Frame. The constructor installs a map of named axes covering the different kinds
 * of binding, and a memory log for the warnings. Input and Log outlive the test object, so Dispose
 * puts them back.
 */
using System.Numerics;
using Crumple.Engine.Devices;
using Crumple.Engine.Diagnostics;

namespace Crumple.Engine.Tests.Devices;

public sealed class InputTests : IDisposable
{
    /// <summary>
    /// A tenth of a second per frame keeps the sums easy: sensitivity 2 moves an axis by 0.2 a
    /// frame, gravity 4 lets it fall by 0.4.
    /// </summary>
    private const float Dt = 0.1f;
    private readonly InputState _state = new();
    private readonly MemoryLogSink _log = new();

    public InputTests()
    {
        // Each axis isolates one rule. Horizontal and Snappy differ in Snap; Stick has a dead
        // zone; Throttle reads a trigger; Pad2 is tied to one pad and inverted; Mixed and
        // HandBrake join keyboard and pad. Dup is added twice on purpose, to see two bindings
        // under one name. Axes without a GamepadIndex listen to all connected pads.
        Input.Map = new InputMap()
            .Add(new InputAxis("Horizontal") { PositiveKey = Key.D, NegativeKey = Key.A, AltPositiveKey = Key.Right, AltNegativeKey = Key.Left, Sensitivity = 2f, Gravity = 4f })
            .Add(new InputAxis("Snappy") { PositiveKey = Key.D, NegativeKey = Key.A, Sensitivity = 2f, Gravity = 4f, Snap = true })
            .Add(new InputAxis("Stick") { GamepadAxis = GamepadAxis.LeftX, DeadZone = 0.2f })
            .Add(new InputAxis("Throttle") { GamepadAxis = GamepadAxis.RightTrigger, DeadZone = 0f })
            .Add(new InputAxis("Pad2") { GamepadAxis = GamepadAxis.LeftY, GamepadIndex = 2, Invert = true, DeadZone = 0f })
            .Add(new InputAxis("Mixed") { PositiveKey = Key.W, GamepadAxis = GamepadAxis.LeftY, DeadZone = 0f, Sensitivity = 2f })
            .Add(new InputAxis("HandBrake") { PositiveKey = Key.Space, PositiveButton = GamepadButton.RightFaceDown })
            .Add(new InputAxis("Look") { MouseAxis = MouseAxis.Y, MouseSensitivity = 0.5f })
            .Add(new InputAxis("Dup") { PositiveKey = Key.One })
            .Add(new InputAxis("Dup") { NegativeKey = Key.Two, Sensitivity = 0f });
        // Clears what an earlier test left in Input, so that ramps start from 0 and no key counts
        // as held before.
        Input.Reset();
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        // Takes the sink out again, or Log would go on writing to this test's memory.
        Log.RemoveSink(_log);
        Input.Map = new InputMap();
        Input.Reset();
    }

    /// <summary>
    /// The only way a test moves time on. Ramps and edges depend on the number of calls, not on the
    /// clock.
    /// </summary>
    private void Frame() => Input.Update(_state, Dt);

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// GetAxis moves towards the key's value step by step, while GetAxisRaw shows the full value at
    /// once.
    /// </summary>
    [Fact]
    public void Keys_ramp_at_sensitivity_and_fall_back_at_gravity()
    {
        _state.SetKey(Key.D, true);
        float[] rise = new float[6];
        for (int i = 0; i < rise.Length; i++)
        {
            Frame();
            rise[i] = Input.GetAxis("Horizontal");
            Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        }
        // The sixth frame stays at 1, as the ramp is clamped. Rounding hides the float error that
        // builds up from adding 0.2.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f], rise.Select(v => MathF.Round(v, 4)));

        _state.SetKey(Key.D, false);
        Frame();
        // Falls from 1 to 0.6 in one frame of gravity.
        Assert.Equal(0.6f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        // Two more frames go to 0.2 and then to 0; the last step of 0.4 must stop at zero and not
        // overshoot to -0.2.
        Frames(2);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));

        // Alternate key, negative side.
        _state.SetKey(Key.Left, true);
        Frame();
        Assert.Equal(-0.2f, Input.GetAxis("Horizontal"), 4);
    }

    /// <summary>
    /// Both axes stand at 0.6 when D gives way to A. Snappy drops to 0 first and then takes a step,
    /// reaching -0.2. Horizontal steps from where it was, reaching 0.4; a reversal uses
    /// sensitivity, not gravity, which would have given 0.2.
    /// </summary>
    [Fact]
    public void Snap_jumps_to_zero_when_reversing()
    {
        _state.SetKey(Key.D, true);
        Frames(3);
        Assert.Equal(0.6f, Input.GetAxis("Snappy"), 4);
        Assert.Equal(0.6f, Input.GetAxis("Horizontal"), 4);
        _state.SetKey(Key.D, false);
        _state.SetKey(Key.A, true);
        Frame();
        Assert.Equal(-0.2f, Input.GetAxis("Snappy"), 4);
        Assert.Equal(0.4f, Input.GetAxis("Horizontal"), 4);
    }

    /// <summary>
    /// With a dead zone of 0.2 the rest of the range is stretched to start at 0: (0.6 - 0.2) / (1 -
    /// 0.2) = 0.5. The edge itself still gives 0, the sign is kept, and 1.3 is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.3f, 1f)]
    public void Gamepad_axis_dead_zone_is_rescaled_from_its_edge(float raw, float expected)
    {
        _state.Gamepads[0].Connected = true;
        _state.Gamepads[0].SetAxis(GamepadAxis.LeftX, raw);
        // One frame is enough, because a stick is not ramped as keys are; that is why the smoothed
        // and the raw value agree.
        Frame();
        Assert.Equal(expected, Input.GetAxis("Stick"), 4);
        Assert.Equal(expected, Input.GetAxisRaw("Stick"), 4);
        // Reading the pad directly skips the dead zone and the clamp, so even 1.3 comes back as it
        // was.
        Assert.Equal(raw, Input.GetGamepadAxis(0, GamepadAxis.LeftX));
    }

    /// <summary>
    /// GamepadIndex on an axis counts from 1, leaving 0 for any pad, whereas _state.Gamepads and
    /// the Input methods that take a pad number count from 0. Pad2's index 2 is therefore
    /// Gamepads[1].
    /// </summary>
    [Fact]
    public void Pads_are_chosen_by_index_and_triggers_read_zero_when_released()
    {
        // Disconnected pads are ignored.
        _state.Gamepads[0].SetAxis(GamepadAxis.LeftX, 1f);
        Frame();
        Assert.Equal(0f, Input.GetAxis("Stick"));

        // Any pad: the second one counts too.
        _state.Gamepads[1].Connected = true;
        _state.Gamepads[1].Name = "Pad B";
        _state.Gamepads[1].SetAxis(GamepadAxis.LeftX, 0.6f);
        _state.Gamepads[1].SetAxis(GamepadAxis.LeftY, -0.3f);
        _state.Gamepads[3].Connected = true;
        // A stronger value on another pad, which would show up in Pad2 as 0.9 if the index were
        // ignored.
        _state.Gamepads[3].SetAxis(GamepadAxis.LeftY, -0.9f);
        Frame();
        Assert.Equal(0.5f, Input.GetAxis("Stick"), 4);
        // Index 2 reads only the second pad, inverted.
        Assert.Equal(0.3f, Input.GetAxis("Pad2"), 4);
        // Two pads are connected and their triggers untouched, so a trigger at rest must read 0
        // and not half pressed.
        Assert.Equal(0f, Input.GetAxis("Throttle"));
        Assert.Equal(2, Input.ConnectedGamepadCount);
        Assert.Equal("Pad B", Input.GetGamepadName(1));
        Assert.Equal("", Input.GetGamepadName(0));

        // Triggers report -1 to 1 and are mapped to 0 to 1, so a raw 0 is halfway: 0.5.
        _state.Gamepads[1].SetAxis(GamepadAxis.RightTrigger, 0f);
        Frame();
        Assert.Equal(0.5f, Input.GetAxis("Throttle"), 4);
        _state.Gamepads[1].SetAxis(GamepadAxis.RightTrigger, 1f);
        Frame();
        Assert.Equal(1f, Input.GetAxis("Throttle"), 4);
    }

    /// <summary>
    /// The larger magnitude wins, whatever its sign. The key climbs by 0.2 a frame, so the stick's
    /// -0.5 holds at first and loses at 0.6 in the third frame. In the raw reading the key counts
    /// as 1 from the start and wins at once.
    /// </summary>
    [Fact]
    public void The_stronger_of_keyboard_and_pad_wins()
    {
        _state.Gamepads[0].Connected = true;
        _state.Gamepads[0].SetAxis(GamepadAxis.LeftY, -0.5f);
        _state.SetKey(Key.W, true);
        Frame();
        Assert.Equal(-0.5f, Input.GetAxis("Mixed"), 4); // key only at 0.2 yet
        Assert.Equal(1f, Input.GetAxisRaw("Mixed"));
        Frames(2);
        Assert.Equal(0.6f, Input.GetAxis("Mixed"), 4);
    }

    [Fact]
    public void Axes_sharing_a_name_combine()
    {
        _state.SetKey(Key.One, true);
        Frame();
        // This binding sets no sensitivity, so the default ramp applies: 0.3 in one frame.
        Assert.Equal(0.3f, Input.GetAxis("Dup"), 4);
        _state.SetKey(Key.Two, true);
        Frame();
        // The first binding has reached 0.6 by now. The result is the stronger value, -1, and not
        // the sum of -0.4.
        Assert.Equal(-1f, Input.GetAxis("Dup"), 4); // instant response on the second binding
        // A name counts as a held button if one of its bindings is held.
        Assert.True(Input.GetButton("Dup"));
    }

    [Fact]
    public void Edges_last_exactly_one_frame()
    {
        // A frame with nothing pressed gives the next one something to differ from.
        Frame();
        _state.SetKey(Key.Space, true);
        _state.SetMouseButton(MouseButton.Right, true);
        Frame();
        Assert.True(Input.GetKey(Key.Space));
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetButton("HandBrake"));
        Assert.True(Input.GetButtonDown("HandBrake"));
        // Mouse buttons can also be asked for by number; 1 is the right button.
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.True(Input.AnyKeyDown);

        // Nothing changed since the last frame, so held stays true while the down edges are gone.
        Frame();
        Assert.True(Input.GetKey(Key.Space));
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.False(Input.GetButtonDown("HandBrake"));
        Assert.True(Input.GetMouseButton(MouseButton.Right));
        Assert.False(Input.GetMouseButtonDown(MouseButton.Right));
        Assert.False(Input.AnyKeyDown);
        Assert.True(Input.AnyKey);

        _state.SetKey(Key.Space, false);
        _state.SetMouseButton(MouseButton.Right, false);
        // The release has its own edge, which lasts one frame as well.
        Frame();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.True(Input.GetButtonUp("HandBrake"));
        Assert.False(Input.GetButton("HandBrake"));
        Assert.True(Input.GetMouseButtonUp(1));
        Frame();
        Assert.False(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetButtonUp("HandBrake"));

        // A gamepad button on the same axis, and the pad-level edge.
        _state.Gamepads[2].Connected = true;
        _state.Gamepads[2].SetButton(GamepadButton.RightFaceDown, true);
        Frame();
        // HandBrake names no pad, so a button on the third one works it just as Space did.
        Assert.True(Input.GetButtonDown("HandBrake"));
        Assert.True(Input.GetGamepadButtonDown(2, GamepadButton.RightFaceDown));
        Assert.False(Input.GetGamepadButton(0, GamepadButton.RightFaceDown));
        // Key.None is what an unbound key reads as, so it must not report a press.
        Assert.False(Input.GetKeyDown(Key.None));
    }

    /// <summary>
    /// Nitro is asked for three times through three methods and Other once, yet only two warnings
    /// may appear: one per name, not one per call or per method.
    /// </summary>
    [Fact]
    public void Unknown_names_read_empty_and_are_reported_once_each()
    {
        Frame();
        Assert.Equal(0f, Input.GetAxis("Nitro"));
        Assert.False(Input.GetButton("Nitro"));
        Assert.False(Input.GetButtonDown("Nitro"));
        Assert.Equal(0f, Input.GetAxisRaw("Other"));
        Assert.Equal(2, _log.Count(LogLevel.Warning));
        Assert.True(_log.Contains("Input axis \"Nitro\" is not defined"));
    }

    [Fact]
    public void Mouse_axis_reads_movement_with_up_positive()
    {
        // The first update only fixes the starting point. Taking the jump to (100, 100) as
        // movement would swing the view at startup.
        _state.MousePosition = new Vector2(100, 100);
        Frame();
        Assert.Equal(0f, Input.GetAxis("Look"));
        _state.MousePosition = new Vector2(110, 90);
        _state.MouseWheel = new Vector2(0, 1);
        Frame();
        Assert.Equal(new Vector2(10, -10), Input.MouseDelta);
        Assert.Equal(new Vector2(110, 90), Input.MousePosition);
        // Screen y grows downwards, so moving from 100 to 90 is a delta of -10. The axis flips the
        // sign and applies its sensitivity: 10 * 0.5 = 5.
        Assert.Equal(5f, Input.GetAxis("Look"), 4);
        Assert.Equal(new Vector2(0, 1), Input.MouseScrollDelta);
        // The position stays the same, so the movement must drop back to 0 and not repeat.
        Frame();
        Assert.Equal(0f, Input.GetAxis("Look"));
    }

    [Fact]
    public void Touches_are_read_from_the_state()
    {
        _state.AddTouch(new Touch(3, new Vector2(5, 6), new Vector2(1, 0), TouchPhase.Moved));
        _state.ScreenWidth = 800;
        _state.ScreenHeight = 600;
        Frame();
        Assert.Equal(1, Input.TouchCount);
        // Touches are fetched by their place in the list, 0 here; the finger's id of 3 is separate
        // data. An index at or past TouchCount throws.
        Assert.Equal(3, Input.GetTouch(0).FingerId);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
        Assert.Equal(new Vector2(800, 600), Input.ScreenSize);
    }

    [Fact]
    public void Update_and_queries_do_not_allocate()
    {
        _state.Gamepads[0].Connected = true;
        // These frames and the two queries run the code once beforehand, so that one-time setup is
        // not counted.
        Frames(3);
        Input.GetAxis("Horizontal");
        Input.GetButtonDown("HandBrake");
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        for (int i = 0; i < 200; i++)
        {
            // The key flips every eight frames and the stick sweeps from 0 to 0.9, so the loop
            // covers ramps, edges and the dead zone instead of one steady state.
            _state.SetKey(Key.D, (i & 8) != 0);
            _state.Gamepads[0].SetAxis(GamepadAxis.LeftX, (i % 10) * 0.1f);
            Frame();
            sum += Input.GetAxis("Horizontal") + Input.GetAxisRaw("Stick") + Input.GetAxis("Dup");
            if (Input.GetButtonDown("HandBrake") || Input.GetKeyDown(Key.D) || Input.GetMouseButton(0)) sum += 1f;
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Uses the results and shows that the axes really moved; a loop over dead input would
        // prove little.
        Assert.True(sum > 0f);
    }

    // What the platform saw between two frames, and what each frame must then report: (held at the poll, pressed since).
    public static TheoryData<string, (bool Held, bool Pressed)[], string> Taps => new()
    {
        { "tap between two frames", [(false, true), (false, false)], "down held | up" },
        { "press still held at the poll", [(true, true), (true, false), (false, false)], "down held | held | up" },
        { "let go and pressed again while held", [(true, true), (true, true), (false, false)], "down held | down held | up" },
        { "two frames of taps", [(false, true), (false, true), (false, false)], "down held | down held | up" },
        { "held from before, tapped again", [(true, false), (false, true), (false, false)], "down held | down held | up" },
    };

    /// <summary>
    /// Held is the device's state at the poll, Pressed whether a press came in since the last one.
    /// A press must give a frame of down and held even if the key is already up again, with the
    /// release reported a frame later. A new press during a hold gives a second down without an up
    /// between.
    /// </summary>
    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_between_frames_counts_exactly_once(string what, (bool Held, bool Pressed)[] polls, string expected)
    {
        // Plays the polls through one kind of input and writes down what each frame reported, as
        // in "down held | up". It hides the outer Frames method inside this test. The queries come
        // in as delegates, so keys, mouse buttons and named buttons share the same expectations.
        string Frames(Func<bool> down, Func<bool> held, Func<bool> up, Action<bool, bool> feed)
        {
            var seen = new List<string>();
            foreach (var (h, p) in polls)
            {
                // The input must be fed before the frame, since the update is what turns it into
                // edges.
                feed(h, p);
                Frame();
                var parts = new List<string>();
                if (down()) parts.Add("down");
                if (held()) parts.Add("held");
                if (up()) parts.Add("up");
                seen.Add(string.Join(' ', parts));
            }
            return string.Join(" | ", seen);
        }

        Assert.True(expected == Frames(() => Input.GetKeyDown(Key.F3), () => Input.GetKey(Key.F3), () => Input.GetKeyUp(Key.F3),
            (h, p) => { _state.SetKey(Key.F3, h); if (p) _state.PressKey(Key.F3); }), what + " (key)");
        // The next round starts afresh, with no held state or edges left over from this one.
        Input.Reset();
        Assert.True(expected == Frames(() => Input.GetMouseButtonDown(MouseButton.Left), () => Input.GetMouseButton(MouseButton.Left),
            () => Input.GetMouseButtonUp(MouseButton.Left),
            (h, p) => { _state.SetMouseButton(MouseButton.Left, h); if (p) _state.PressMouseButton(MouseButton.Left); }), what + " (mouse)");
        Input.Reset();
        Assert.True(expected == Frames(() => Input.GetButtonDown("HandBrake"), () => Input.GetButton("HandBrake"), () => Input.GetButtonUp("HandBrake"),
            (h, p) => { _state.SetKey(Key.Space, h); if (p) _state.PressKey(Key.Space); }), what + " (named button)");
    }
}
