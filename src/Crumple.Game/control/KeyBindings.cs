using System.Globalization;
using Crumple.Engine.Devices;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Storage;

namespace Crumple.Game.Control;

/// <summary>
/// The player's own key and pad-button bindings over the named inputs: each rebindable input (the first binding of
/// its name that is not an analogue pad axis) has key slots and pad-button slots named like the binding's
/// properties, stored as "Bind.&lt;InputName&gt;.&lt;slot&gt;" (the key or button code; 0 for none). The defaults are
/// the map's values before anything is applied, so "reset to defaults" restores exactly what shipped.
/// </summary>
public static class KeyBindings
{
    public const string PositiveKey = nameof(InputAxis.PositiveKey);
    public const string AltPositiveKey = nameof(InputAxis.AltPositiveKey);
    public const string NegativeKey = nameof(InputAxis.NegativeKey);
    public const string AltNegativeKey = nameof(InputAxis.AltNegativeKey);
    public const string PositiveButton = nameof(InputAxis.PositiveButton);
    public const string NegativeButton = nameof(InputAxis.NegativeButton);

    /// <summary>Every slot name, keys first.</summary>
    public static readonly string[] Slots = [PositiveKey, AltPositiveKey, NegativeKey, AltNegativeKey, PositiveButton, NegativeButton];

    /// <summary>Preference key of the pad that drives the player ("GamePadP1": 0 any pad, 1…4 that pad).</summary>
    public const string GamepadKey = "GamePadP1";

    /// <summary>Keys the game or the window keep for themselves (menus, repair, restart, next car, game speed, fullscreen, screenshot).</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.F2, Key.F3, Key.N, Key.KeypadAdd, Key.KeypadSubtract, Key.F11, Key.F12];

    /// <summary>Pad buttons the game keeps (Start opens the in-game menu).</summary>
    public static readonly GamepadButton[] ReservedButtons = [GamepadButton.MiddleRight];

    private static InputMap? capturedFor;
    private static readonly Dictionary<(string Input, string Slot), int> Defaults = [];

    /// <summary>What a rebind did.</summary>
    public enum Outcome
    {
        /// <summary>The slot took the code.</summary>
        Bound = 0,

        /// <summary>The slot took the code and the slot that had it took this slot's old one.</summary>
        Swapped = 1,

        /// <summary>Nothing changed: a reserved key, a code of the wrong kind, or an input or slot that does not exist.</summary>
        Refused = 2,
    }

    public static string PreferenceKey(string input, string slot) => "Bind." + input + "." + slot;

    public static bool IsPadSlot(string slot) => slot is PositiveButton or NegativeButton;

    /// <summary>True for a key or button the game keeps for itself in that kind of slot.</summary>
    public static bool IsReserved(string slot, int code) =>
        IsPadSlot(slot) ? Array.IndexOf(ReservedButtons, (GamepadButton)code) >= 0 : Array.IndexOf(Reserved, (Key)code) >= 0;

    /// <summary>Takes the map's current values as its defaults, then applies the stored bindings and pad choice.</summary>
    public static void Load(InputMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        Capture(map);
        foreach (var axis in Bindable(map))
        {
            foreach (var slot in Slots)
            {
                string key = PreferenceKey(axis.Name, slot);
                if (!Preferences.HasKey(key)) continue;
                int code = Preferences.GetInt(key, -1);
                if (!IsValid(slot, code))
                {
                    Log.Warning($"Preference \"{key}\" holds {code.ToString(CultureInfo.InvariantCulture)}, which is not a {(IsPadSlot(slot) ? "pad button" : "key")}; the default stays");
                    continue;
                }
                Write(axis, slot, code);
            }
        }
        ApplyGamepad(map, Preferences.GetInt(GamepadKey, 0));
    }

    /// <summary>The binding that carries an input's slots, or null when the name has none that can be rebound.</summary>
    public static InputAxis? Binding(InputMap map, string input)
    {
        foreach (var axis in map.Axes)
            if (axis.Name == input && axis.GamepadAxis is null) return axis;
        return null;
    }

    /// <summary>The code in a slot now (0 for none, −1 for no such input or slot).</summary>
    public static int Get(InputMap map, string input, string slot)
    {
        var axis = Binding(map, input);
        return axis is null || Array.IndexOf(Slots, slot) < 0 ? -1 : Read(axis, slot);
    }

    /// <summary>
    /// Puts <paramref name="code"/> (a <see cref="Key"/> for key slots, a <see cref="GamepadButton"/> for pad slots)
    /// into a slot and saves it. A slot elsewhere that already had the code takes this slot's old one, so no code is
    /// bound twice. Reserved keys are refused.
    /// </summary>
    public static Outcome Rebind(InputMap map, string input, string slot, int code)
    {
        ArgumentNullException.ThrowIfNull(map);
        var axis = Binding(map, input);
        if (axis is null || Array.IndexOf(Slots, slot) < 0 || !IsValid(slot, code) || code == 0) return Outcome.Refused;
        if (IsReserved(slot, code)) return Outcome.Refused;
        Capture(map);
        int old = Read(axis, slot);
        if (old == code) return Outcome.Bound;
        var outcome = Outcome.Bound;
        foreach (var other in Bindable(map))
        {
            foreach (var otherSlot in Slots)
            {
                if (IsPadSlot(otherSlot) != IsPadSlot(slot) || (ReferenceEquals(other, axis) && otherSlot == slot)) continue;
                if (Read(other, otherSlot) != code) continue;
                Store(other, otherSlot, old);
                outcome = Outcome.Swapped;
            }
        }
        Store(axis, slot, code);
        return outcome;
    }

    /// <summary>Empties a slot (the input keeps its other bindings) and saves it.</summary>
    public static void Clear(InputMap map, string input, string slot)
    {
        var axis = Binding(map, input);
        if (axis is null || Array.IndexOf(Slots, slot) < 0) return;
        Capture(map);
        Store(axis, slot, 0);
    }

    /// <summary>Every slot back to the shipped binding; the stored bindings are removed.</summary>
    public static void ResetToDefaults(InputMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        Capture(map);
        foreach (var axis in Bindable(map))
            foreach (var slot in Slots)
            {
                Write(axis, slot, Defaults.TryGetValue((axis.Name, slot), out int d) ? d : 0);
                Preferences.DeleteKey(PreferenceKey(axis.Name, slot));
            }
    }

    /// <summary>Which pad drives the player: 0 any, 1…4 that one. Saved as "GamePadP1".</summary>
    public static void SetGamepad(InputMap map, int pad)
    {
        pad = Math.Clamp(pad, 0, InputState.MaxGamepads);
        Preferences.SetInt(GamepadKey, pad);
        ApplyGamepad(map, pad);
    }

    private static void ApplyGamepad(InputMap map, int pad)
    {
        if (pad < 0 || pad > InputState.MaxGamepads) pad = 0;
        foreach (var axis in map.Axes) axis.GamepadIndex = pad;
    }

    /// <summary>The bindings that carry slots: one per name, in map order.</summary>
    public static IEnumerable<InputAxis> Bindable(InputMap map)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var axis in map.Axes)
            if (axis.GamepadAxis is null && seen.Add(axis.Name)) yield return axis;
    }

    private static void Capture(InputMap map)
    {
        if (ReferenceEquals(capturedFor, map)) return;
        capturedFor = map;
        Defaults.Clear();
        foreach (var axis in Bindable(map))
            foreach (var slot in Slots) Defaults[(axis.Name, slot)] = Read(axis, slot);
    }

    private static void Store(InputAxis axis, string slot, int code)
    {
        Write(axis, slot, code);
        string key = PreferenceKey(axis.Name, slot);
        if (Defaults.TryGetValue((axis.Name, slot), out int d) && d == code) Preferences.DeleteKey(key);
        else Preferences.SetInt(key, code);
    }

    private static bool IsValid(string slot, int code) =>
        IsPadSlot(slot) ? Enum.IsDefined((GamepadButton)code) : Enum.IsDefined((Key)code);

    private static int Read(InputAxis axis, string slot) => slot switch
    {
        PositiveKey => (int)axis.PositiveKey,
        AltPositiveKey => (int)axis.AltPositiveKey,
        NegativeKey => (int)axis.NegativeKey,
        AltNegativeKey => (int)axis.AltNegativeKey,
        PositiveButton => (int)axis.PositiveButton,
        NegativeButton => (int)axis.NegativeButton,
        _ => -1,
    };

    private static void Write(InputAxis axis, string slot, int code)
    {
        switch (slot)
        {
            case PositiveKey: axis.PositiveKey = (Key)code; break;
            case AltPositiveKey: axis.AltPositiveKey = (Key)code; break;
            case NegativeKey: axis.NegativeKey = (Key)code; break;
            case AltNegativeKey: axis.AltNegativeKey = (Key)code; break;
            case PositiveButton: axis.PositiveButton = (GamepadButton)code; break;
            case NegativeButton: axis.NegativeButton = (GamepadButton)code; break;
        }
    }

    /// <summary>A key as players read it on the controls page.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Space => "Space",
        Key.Enter => "Enter",
        Key.Backspace => "Backspace",
        Key.CapsLock => "Caps Lock",
        >= Key.Zero and <= Key.Nine => ((char)('0' + (key - Key.Zero))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Keypad " + (char)('0' + (key - Key.Keypad0)),
        Key.KeypadEnter => "Keypad Enter",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>A pad button by the common face-button names.</summary>
    public static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.Unknown => "-",
        GamepadButton.RightFaceDown => "A",
        GamepadButton.RightFaceRight => "B",
        GamepadButton.RightFaceLeft => "X",
        GamepadButton.RightFaceUp => "Y",
        GamepadButton.LeftTrigger1 => "LB",
        GamepadButton.RightTrigger1 => "RB",
        GamepadButton.LeftTrigger2 => "LT",
        GamepadButton.RightTrigger2 => "RT",
        GamepadButton.MiddleLeft => "Back",
        GamepadButton.MiddleRight => "Start",
        GamepadButton.Middle => "Guide",
        GamepadButton.LeftThumb => "Left stick",
        GamepadButton.RightThumb => "Right stick",
        GamepadButton.LeftFaceUp => "D-pad up",
        GamepadButton.LeftFaceDown => "D-pad down",
        GamepadButton.LeftFaceLeft => "D-pad left",
        GamepadButton.LeftFaceRight => "D-pad right",
        _ => button.ToString(),
    };
}
