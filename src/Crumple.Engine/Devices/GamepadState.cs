namespace Crumple.Engine.Devices;

/// <summary>Raw state of one gamepad for one frame. Arrays are allocated once and reused.</summary>
public sealed class GamepadState
{
    public const int AxisCount = 6;
    public const int ButtonCount = 18;

    public bool Connected;

    /// <summary>Device name as the platform reports it; empty when unknown.</summary>
    public string Name = string.Empty;

    /// <summary>Axis values indexed by <see cref="GamepadAxis"/>.</summary>
    public readonly float[] Axes = new float[AxisCount];

    /// <summary>Held flags indexed by <see cref="GamepadButton"/>.</summary>
    public readonly bool[] Buttons = new bool[ButtonCount];

    public GamepadState() => Clear();

    public float GetAxis(GamepadAxis axis) => (uint)axis < AxisCount ? Axes[(int)axis] : 0f;

    public void SetAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < AxisCount) Axes[(int)axis] = value;
    }

    public bool GetButton(GamepadButton button) => button != GamepadButton.Unknown && (uint)button < ButtonCount && Buttons[(int)button];

    public void SetButton(GamepadButton button, bool held)
    {
        if ((uint)button < ButtonCount) Buttons[(int)button] = held;
    }

    /// <summary>Disconnected, sticks centred, triggers released (−1), no buttons held.</summary>
    public void Clear()
    {
        Connected = false;
        Name = string.Empty;
        Array.Clear(Axes);
        Axes[(int)GamepadAxis.LeftTrigger] = -1f;
        Axes[(int)GamepadAxis.RightTrigger] = -1f;
        Array.Clear(Buttons);
    }
}
