using Crumple.Engine.Devices;

namespace Crumple.Content.Player;

/// <summary>
/// The default named inputs: keyboard (arrows or WASD) and a standard gamepad (left stick steers, right trigger
/// throttles, left trigger brakes). Listed for players in the README's "Controls" section.
/// </summary>
public static class InputBindings
{
    /// <summary>Stick travel ignored around the centre; small enough for fine steering, big enough for worn sticks.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>Triggers rest slightly above zero on many pads.</summary>
    public const float TriggerDeadZone = 0.05f;

    public static InputMap Create()
    {
        var map = new InputMap();

        // Keys ramp the steering in over 0.25 s and let it go in 0.17 s (with the player's own smoothing on top),
        // and snap through the centre when the other direction is pressed.
        map.Add(new InputAxis("Horizontal")
        {
            NegativeKey = Key.Left,
            PositiveKey = Key.Right,
            AltNegativeKey = Key.A,
            AltPositiveKey = Key.D,
            Sensitivity = 4f,
            Gravity = 6f,
            Snap = true,
        });
        map.Add(new InputAxis("Horizontal") { GamepadAxis = GamepadAxis.LeftX, DeadZone = StickDeadZone });

        // Pedals answer at once from keys; the triggers are analogue.
        map.Add(new InputAxis("Vertical")
        {
            PositiveKey = Key.Up,
            NegativeKey = Key.Down,
            AltPositiveKey = Key.W,
            AltNegativeKey = Key.S,
            Sensitivity = 0f,
            Gravity = 0f,
        });
        map.Add(new InputAxis("Vertical") { GamepadAxis = GamepadAxis.RightTrigger, DeadZone = TriggerDeadZone });
        map.Add(new InputAxis("Vertical") { GamepadAxis = GamepadAxis.LeftTrigger, DeadZone = TriggerDeadZone, Invert = true });

        // Motorbike lean: page keys or the right stick (pushed forward leans forward).
        map.Add(new InputAxis("Pitch") { PositiveKey = Key.PageUp, NegativeKey = Key.PageDown, Sensitivity = 5f, Gravity = 5f });
        map.Add(new InputAxis("Pitch") { GamepadAxis = GamepadAxis.RightY, DeadZone = StickDeadZone, Invert = true });

        Button(map, "NextGear", Key.E, Key.None, GamepadButton.RightTrigger1);
        Button(map, "PrevGear", Key.Q, Key.None, GamepadButton.LeftTrigger1);
        Button(map, "ConnectTrailer", Key.T, Key.None, GamepadButton.LeftFaceUp);
        Button(map, "ResetCar", Key.R, Key.None, GamepadButton.MiddleLeft);
        Button(map, "ChangeView", Key.C, Key.None, GamepadButton.RightFaceUp);
        Button(map, "HandBrake", Key.Space, Key.None, GamepadButton.RightFaceDown);
        Button(map, "Boost", Key.LeftShift, Key.RightShift, GamepadButton.RightFaceLeft);
        Button(map, "SwitchLights", Key.L, Key.None, GamepadButton.LeftFaceDown);
        Button(map, "LeftTurn", Key.Z, Key.None, GamepadButton.LeftFaceLeft);
        Button(map, "RightTurn", Key.X, Key.None, GamepadButton.LeftFaceRight);
        Button(map, "AlarmTurn", Key.H, Key.None, GamepadButton.RightFaceRight);
        return map;
    }

    private static void Button(InputMap map, string name, Key key, Key altKey, GamepadButton button) =>
        map.Add(new InputAxis(name) { PositiveKey = key, AltPositiveKey = altKey, PositiveButton = button, Sensitivity = 0f, Gravity = 0f });
}
