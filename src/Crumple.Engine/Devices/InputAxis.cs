namespace Crumple.Engine.Devices;

/// <summary>
/// A named input binding. Digital sources (keys and gamepad buttons) move the value toward ±1 at
/// <see cref="Sensitivity"/> units/s and back to 0 at <see cref="Gravity"/>; a gamepad axis
/// reads directly with <see cref="DeadZone"/> applied; a mouse axis reads this frame's movement
/// times <see cref="MouseSensitivity"/>. The source with the largest magnitude wins.
/// Asked as a button, the axis is held while any positive key or button is held.
/// </summary>
public sealed class InputAxis
{
    public InputAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public Key PositiveKey { get; set; }
    public Key NegativeKey { get; set; }
    public Key AltPositiveKey { get; set; }
    public Key AltNegativeKey { get; set; }

    /// <summary>Gamepad axis read directly, or null for none. Triggers are remapped from −1…1 to 0…1.</summary>
    public GamepadAxis? GamepadAxis { get; set; }

    /// <summary>Negates the gamepad axis (sticks report up as negative y).</summary>
    public bool Invert { get; set; }

    public GamepadButton PositiveButton { get; set; }
    public GamepadButton NegativeButton { get; set; }

    /// <summary>0 reads any connected pad, 1…4 only that pad.</summary>
    public int GamepadIndex { get; set; }

    public MouseAxis MouseAxis { get; set; }

    /// <summary>Units per second toward ±1 while a key is held; 0 or less jumps at once.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>Units per second back to 0 when released; 0 or less drops at once.</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Gamepad axis values below this are 0; above it the output is rescaled to start at 0.</summary>
    public float DeadZone { get; set; } = 0.2f;

    /// <summary>Jump to 0 first when the opposite direction is pressed.</summary>
    public bool Snap { get; set; }

    /// <summary>Scale of mouse movement (per pixel or wheel step).</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    // Per-frame results, written by Input.Update.
    internal float KeyValue;
    internal float Value;
    internal float RawValue;
    internal bool Held;
    internal bool WasHeld;

    internal void ResetState()
    {
        KeyValue = Value = RawValue = 0f;
        Held = WasHeld = false;
    }

    public override string ToString() => Name;
}
