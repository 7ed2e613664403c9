using System.Numerics;

namespace Crumple.Engine.Devices;

/// <summary>
/// Raw device state for one frame, written by the platform before <see cref="Input.Update"/>
/// (or by tests). Everything is preallocated; the platform overwrites it in place each frame.
/// Positions are window pixels with the origin at the top left and y pointing down.
/// </summary>
public sealed class InputState
{
    public const int KeyCount = 512;
    public const int MouseButtonCount = 8;
    public const int MaxGamepads = 4;
    public const int MaxTouches = 10;

    /// <summary>Held flags indexed by key code (<see cref="Key"/>).</summary>
    public readonly bool[] Keys = new bool[KeyCount];

    /// <summary>
    /// Keys that went down since the previous frame, even when they were let go again before it (a quick tap
    /// at a low frame rate). Set by the platform; <see cref="Input.Update"/> counts each once and clears them.
    /// </summary>
    public readonly bool[] KeyPresses = new bool[KeyCount];

    public Vector2 MousePosition;

    /// <summary>Held flags indexed by <see cref="MouseButton"/>.</summary>
    public readonly bool[] MouseButtons = new bool[MouseButtonCount];

    /// <summary>Mouse buttons that went down since the previous frame (see <see cref="KeyPresses"/>).</summary>
    public readonly bool[] MouseButtonPresses = new bool[MouseButtonCount];

    /// <summary>Wheel movement this frame (x sideways, y away from the user positive).</summary>
    public Vector2 MouseWheel;

    /// <summary>Gamepads 0…3.</summary>
    public readonly GamepadState[] Gamepads = [new(), new(), new(), new()];

    /// <summary>The first <see cref="TouchCount"/> entries are the current touches.</summary>
    public readonly Touch[] Touches = new Touch[MaxTouches];

    public int TouchCount;

    public int ScreenWidth;
    public int ScreenHeight;

    public bool GetKey(Key key) => key != Key.None && (uint)key < KeyCount && Keys[(int)key];

    public void SetKey(Key key, bool held)
    {
        if ((uint)key < KeyCount) Keys[(int)key] = held;
    }

    /// <summary>Records that <paramref name="key"/> went down since the previous frame.</summary>
    public void PressKey(Key key)
    {
        if (key != Key.None && (uint)key < KeyCount) KeyPresses[(int)key] = true;
    }

    /// <summary>Records that <paramref name="button"/> went down since the previous frame.</summary>
    public void PressMouseButton(MouseButton button)
    {
        if ((uint)button < MouseButtonCount) MouseButtonPresses[(int)button] = true;
    }

    public bool GetMouseButton(MouseButton button) => (uint)button < MouseButtonCount && MouseButtons[(int)button];

    public void SetMouseButton(MouseButton button, bool held)
    {
        if ((uint)button < MouseButtonCount) MouseButtons[(int)button] = held;
    }

    /// <summary>Adds a touch for this frame; false when <see cref="MaxTouches"/> are already present.</summary>
    public bool AddTouch(in Touch touch)
    {
        if (TouchCount >= MaxTouches) return false;
        Touches[TouchCount++] = touch;
        return true;
    }

    public void ClearTouches() => TouchCount = 0;

    /// <summary>Nothing held, no touches, pads disconnected (screen size kept).</summary>
    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(KeyPresses);
        Array.Clear(MouseButtons);
        Array.Clear(MouseButtonPresses);
        MousePosition = Vector2.Zero;
        MouseWheel = Vector2.Zero;
        foreach (var pad in Gamepads) pad.Clear();
        TouchCount = 0;
    }
}
