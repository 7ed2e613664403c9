using System.Numerics;
using Crumple.Engine.Diagnostics;

namespace Crumple.Engine.Devices;

/// <summary>
/// The game's read side of input. The loop calls <see cref="Update"/> once per frame with the
/// platform's <see cref="InputState"/>; every query then answers for that frame (down and up
/// edges are true for exactly one frame). A key or button tapped and let go between two frames
/// (which the platform reports as a press) counts as held for one frame, so the tap is seen exactly
/// once. Unknown axis names read as 0/false and are reported once each. Nothing here allocates
/// after the first frame. Main thread only.
/// </summary>
public static class Input
{
    private static readonly bool[] Keys = new bool[InputState.KeyCount];
    private static readonly bool[] PrevKeys = new bool[InputState.KeyCount];
    private static readonly bool[] KeysDown = new bool[InputState.KeyCount];
    private static readonly bool[] Mouse = new bool[InputState.MouseButtonCount];
    private static readonly bool[] PrevMouse = new bool[InputState.MouseButtonCount];
    private static readonly bool[] MouseDown = new bool[InputState.MouseButtonCount];
    private static readonly bool[] PadButtons = new bool[InputState.MaxGamepads * GamepadState.ButtonCount];
    private static readonly bool[] PrevPadButtons = new bool[InputState.MaxGamepads * GamepadState.ButtonCount];
    private static readonly HashSet<string> WarnedNames = new(StringComparer.Ordinal);
    private static readonly InputState Empty = new();

    private static InputState _state = Empty;
    private static InputMap _map = new();
    private static Vector2 _mousePosition;
    private static Vector2 _mouseDelta;
    private static bool _hasMousePosition;
    private static bool _anyKeyDown;
    private static bool _anyKey;

    /// <summary>The named axes and buttons in use.</summary>
    public static InputMap Map
    {
        get => _map;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _map = value;
            foreach (var a in value.Axes) a.ResetState();
        }
    }

    /// <summary>
    /// Takes this frame's device state and advances smoothed axes and edges by
    /// <paramref name="unscaledDeltaTime"/> seconds. The state object is kept and read by the
    /// mouse, touch and gamepad queries until the next call.
    /// </summary>
    public static void Update(InputState state, float unscaledDeltaTime)
    {
        ArgumentNullException.ThrowIfNull(state);
        _state = state;
        float dt = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;

        Array.Copy(Keys, PrevKeys, Keys.Length);
        Array.Copy(Mouse, PrevMouse, Mouse.Length);
        _anyKey = false;
        _anyKeyDown = false;
        Latch(state.Keys, state.KeyPresses, Keys, PrevKeys, KeysDown);
        Keys[0] = KeysDown[0] = false;
        Latch(state.MouseButtons, state.MouseButtonPresses, Mouse, PrevMouse, MouseDown);

        Array.Copy(PadButtons, PrevPadButtons, PadButtons.Length);
        for (int p = 0; p < InputState.MaxGamepads; p++)
        {
            var pad = state.Gamepads[p];
            int offset = p * GamepadState.ButtonCount;
            if (pad.Connected) Array.Copy(pad.Buttons, 0, PadButtons, offset, GamepadState.ButtonCount);
            else Array.Clear(PadButtons, offset, GamepadState.ButtonCount);
        }

        _mouseDelta = _hasMousePosition ? state.MousePosition - _mousePosition : Vector2.Zero;
        _mousePosition = state.MousePosition;
        _hasMousePosition = true;

        var axes = _map.Axes;
        for (int i = 0; i < axes.Count; i++) UpdateAxis(axes[i], dt);
    }

    // Held now = held at the poll or pressed since the last frame; a press while it was held is a new down edge.
    private static void Latch(bool[] held, bool[] pressed, bool[] now, bool[] before, bool[] down)
    {
        for (int i = 0; i < now.Length; i++)
        {
            bool tapped = pressed[i];
            now[i] = held[i] || tapped;
            down[i] = now[i] && (!before[i] || tapped);
            _anyKey |= now[i];
            _anyKeyDown |= down[i];
        }
        Array.Clear(pressed);
    }

    private static void UpdateAxis(InputAxis axis, float dt)
    {
        bool pos = IsHeld(axis.PositiveKey) || IsHeld(axis.AltPositiveKey) || PadButton(axis.GamepadIndex, axis.PositiveButton);
        bool neg = IsHeld(axis.NegativeKey) || IsHeld(axis.AltNegativeKey) || PadButton(axis.GamepadIndex, axis.NegativeButton);
        float target = (pos ? 1f : 0f) - (neg ? 1f : 0f);

        float kv = axis.KeyValue;
        if (target != 0f)
        {
            if (axis.Snap && kv * target < 0f) kv = 0f;
            kv = axis.Sensitivity > 0f ? MoveTowards(kv, target, axis.Sensitivity * dt) : target;
        }
        else
        {
            kv = axis.Gravity > 0f ? MoveTowards(kv, 0f, axis.Gravity * dt) : 0f;
        }
        axis.KeyValue = kv;

        float pad = axis.GamepadAxis is { } ga ? PadAxis(axis.GamepadIndex, ga, axis.DeadZone, axis.Invert) : 0f;
        float mouse = MouseValue(axis.MouseAxis) * axis.MouseSensitivity;

        axis.Value = Strongest(Strongest(kv, pad), mouse);
        axis.RawValue = Strongest(Strongest(target, pad), mouse);
        // Let go and pressed again between two frames: a new press, so the down edge shows.
        bool repressed = Repressed(axis.PositiveKey) || Repressed(axis.AltPositiveKey);
        axis.WasHeld = axis.Held && !repressed;
        axis.Held = pos;
    }

    private static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        float d = target - current;
        return MathF.Abs(d) <= maxDelta ? target : current + MathF.Sign(d) * maxDelta;
    }

    private static bool IsHeld(Key key) => key != Key.None && (uint)key < (uint)Keys.Length && Keys[(int)key];

    private static bool Repressed(Key key) => IsHeld(key) && KeysDown[(int)key] && PrevKeys[(int)key];

    private static bool PadButton(int gamepadIndex, GamepadButton button)
    {
        if (button == GamepadButton.Unknown || (uint)button >= GamepadState.ButtonCount) return false;
        if (gamepadIndex >= 1 && gamepadIndex <= InputState.MaxGamepads)
            return PadButtons[(gamepadIndex - 1) * GamepadState.ButtonCount + (int)button];
        if (gamepadIndex != 0) return false;
        for (int p = 0; p < InputState.MaxGamepads; p++)
            if (PadButtons[p * GamepadState.ButtonCount + (int)button]) return true;
        return false;
    }

    private static float PadAxis(int gamepadIndex, GamepadAxis axis, float deadZone, bool invert)
    {
        float best = 0f;
        for (int p = 0; p < InputState.MaxGamepads; p++)
        {
            if (gamepadIndex != 0 && gamepadIndex != p + 1) continue;
            var pad = _state.Gamepads[p];
            if (!pad.Connected) continue;
            float v = pad.GetAxis(axis);
            if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) v = (v + 1f) * 0.5f;
            v = ApplyDeadZone(v, deadZone);
            if (invert) v = -v;
            best = Strongest(best, v);
        }
        return best;
    }

    /// <summary>0 inside the dead zone, then rescaled so the output runs 0…1 from its edge to full travel.</summary>
    public static float ApplyDeadZone(float value, float deadZone)
    {
        if (!float.IsFinite(value)) return 0f;
        float mag = MathF.Abs(value);
        if (deadZone <= 0f) return Math.Clamp(value, -1f, 1f);
        if (mag <= deadZone || deadZone >= 1f) return 0f;
        float scaled = MathF.Min((mag - deadZone) / (1f - deadZone), 1f);
        return value < 0f ? -scaled : scaled;
    }

    private static float MouseValue(MouseAxis axis) => axis switch
    {
        MouseAxis.X => _mouseDelta.X,
        MouseAxis.Y => -_mouseDelta.Y,
        MouseAxis.Wheel => _state.MouseWheel.Y,
        _ => 0f,
    };

    private static InputAxis[]? Group(string name)
    {
        var g = _map.FindAll(name);
        if (g is null && !WarnedNames.Contains(name))
        {
            WarnedNames.Add(name);
            Log.Warning($"Input axis \"{name}\" is not defined");
        }
        return g;
    }

    /// <summary>Smoothed value of a named axis, −1…1 for key and pad sources.</summary>
    public static float GetAxis(string name) => AxisValue(name, raw: false);

    /// <summary>Unsmoothed value of a named axis: keys give exactly −1, 0 or 1.</summary>
    public static float GetAxisRaw(string name) => AxisValue(name, raw: true);

    // Several bindings may share a name; the strongest one speaks.
    private static float AxisValue(string name, bool raw)
    {
        var g = Group(name);
        if (g is null) return 0f;
        float v = 0f;
        for (int i = 0; i < g.Length; i++) v = Strongest(v, raw ? g[i].RawValue : g[i].Value);
        return v;
    }

    /// <summary>True while any positive key or button of the named axis is held.</summary>
    public static bool GetButton(string name)
    {
        var g = Group(name);
        if (g is null) return false;
        for (int i = 0; i < g.Length; i++) if (g[i].Held) return true;
        return false;
    }

    /// <summary>True on the frame the named button went from released to held.</summary>
    public static bool GetButtonDown(string name) => ButtonHeld(name, out bool before) && !before;

    /// <summary>True on the frame the named button went from held to released.</summary>
    public static bool GetButtonUp(string name) => !ButtonHeld(name, out bool before) && before;

    // Whether any binding of the name is held now, and whether any was in the previous frame.
    private static bool ButtonHeld(string name, out bool before)
    {
        before = false;
        var g = Group(name);
        if (g is null) return false;
        bool now = false;
        for (int i = 0; i < g.Length; i++)
        {
            now |= g[i].Held;
            before |= g[i].WasHeld;
        }
        return now;
    }

    public static bool GetKey(Key key) => IsHeld(key);

    public static bool GetKeyDown(Key key) => IsHeld(key) && KeysDown[(int)key];

    public static bool GetKeyUp(Key key) => key != Key.None && (uint)key < (uint)Keys.Length && !Keys[(int)key] && PrevKeys[(int)key];

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool AnyKey => _anyKey;

    /// <summary>True on a frame where some key or mouse button was newly pressed.</summary>
    public static bool AnyKeyDown => _anyKeyDown;

    /// <summary>Mouse position in window pixels, origin top-left, y down.</summary>
    public static Vector2 MousePosition => _mousePosition;

    /// <summary>Mouse movement since the previous frame in pixels (y down); zero on the first frame.</summary>
    public static Vector2 MouseDelta => _mouseDelta;

    /// <summary>Wheel movement this frame (y away from the user positive).</summary>
    public static Vector2 MouseScrollDelta => _state.MouseWheel;

    public static bool GetMouseButton(int button) => (uint)button < (uint)Mouse.Length && Mouse[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < (uint)Mouse.Length && MouseDown[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < (uint)Mouse.Length && !Mouse[button] && PrevMouse[button];

    public static bool GetMouseButton(MouseButton button) => GetMouseButton((int)button);

    public static bool GetMouseButtonDown(MouseButton button) => GetMouseButtonDown((int)button);

    public static bool GetMouseButtonUp(MouseButton button) => GetMouseButtonUp((int)button);

    public static int TouchCount => _state.TouchCount;

    /// <summary>Touch <paramref name="index"/> (0 … <see cref="TouchCount"/> − 1) of this frame.</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_state.TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _state.Touches[index];
    }

    /// <summary>Screen size in pixels as last reported by the platform.</summary>
    public static Vector2 ScreenSize => new(_state.ScreenWidth, _state.ScreenHeight);

    /// <summary>Raw axis of pad 0…3 (no dead zone); 0 when the pad is absent.</summary>
    public static float GetGamepadAxis(int pad, GamepadAxis axis) =>
        IsGamepadConnected(pad) ? _state.Gamepads[pad].GetAxis(axis) : 0f;

    /// <summary>Whether a button of pad 0…3 is held.</summary>
    public static bool GetGamepadButton(int pad, GamepadButton button) =>
        (uint)pad < InputState.MaxGamepads && button != GamepadButton.Unknown && (uint)button < GamepadState.ButtonCount
        && PadButtons[pad * GamepadState.ButtonCount + (int)button];

    /// <summary>True on the frame a button of pad 0…3 was pressed.</summary>
    public static bool GetGamepadButtonDown(int pad, GamepadButton button) =>
        GetGamepadButton(pad, button) && !PrevPadButtons[pad * GamepadState.ButtonCount + (int)button];

    /// <summary>True on the frame a button of pad 0…3 was released.</summary>
    public static bool GetGamepadButtonUp(int pad, GamepadButton button) =>
        (uint)pad < InputState.MaxGamepads && button != GamepadButton.Unknown && (uint)button < GamepadState.ButtonCount
        && !PadButtons[pad * GamepadState.ButtonCount + (int)button] && PrevPadButtons[pad * GamepadState.ButtonCount + (int)button];

    public static bool IsGamepadConnected(int pad) => (uint)pad < InputState.MaxGamepads && _state.Gamepads[pad].Connected;

    /// <summary>Name of pad 0…3, or empty when it is not connected.</summary>
    public static string GetGamepadName(int pad) => IsGamepadConnected(pad) ? _state.Gamepads[pad].Name : string.Empty;

    public static int ConnectedGamepadCount
    {
        get
        {
            int n = 0;
            for (int p = 0; p < InputState.MaxGamepads; p++) if (_state.Gamepads[p].Connected) n++;
            return n;
        }
    }

    /// <summary>Forgets all device state, edges, axis values and reported names; the map stays.</summary>
    public static void Reset()
    {
        Array.Clear(Keys);
        Array.Clear(PrevKeys);
        Array.Clear(KeysDown);
        Array.Clear(Mouse);
        Array.Clear(PrevMouse);
        Array.Clear(MouseDown);
        Array.Clear(PadButtons);
        Array.Clear(PrevPadButtons);
        WarnedNames.Clear();
        Empty.Clear();
        _state = Empty;
        _mousePosition = _mouseDelta = Vector2.Zero;
        _hasMousePosition = false;
        _anyKey = _anyKeyDown = false;
        foreach (var a in _map.Axes) a.ResetState();
    }
}
