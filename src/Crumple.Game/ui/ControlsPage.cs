using System.Globalization;
using Crumple.Engine.Devices;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.Control;

namespace Crumple.Game.UI;

/// <summary>
/// The controls page: one row per action with its key, second key and pad button. Clicking a cell waits for the
/// next key (or pad button) and binds it; Escape cancels, Backspace or Delete empties the cell. A key another action
/// had moves there in exchange. The choice is saved at once; "reset to defaults" brings back the shipped bindings.
/// </summary>
public class ControlsPage : Component
{
    /// <summary>One action: an input name, and which direction of it (the negative side of an axis).</summary>
    [Serializable]
    public class Row
    {
        public string Label = string.Empty;
        public string InputName = string.Empty;
        public bool Negative;
        public Button? KeyCell;
        public Button? AltKeyCell;
        public Button? PadCell;
        public Text? KeyText;
        public Text? AltKeyText;
        public Text? PadText;
    }

    /// <summary>Seconds a cell waits for a key before giving up.</summary>
    public const float WaitSeconds = 8f;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();

    public List<Row> Rows = [];
    public Button? ResetButton;

    /// <summary>One line under the table: what to press, or what just happened.</summary>
    public Text? HintText;

    public Button? GamepadPrevious;
    public Button? GamepadNext;
    public Text? GamepadText;

    public string IdleHint = "Click a key or button to change it. Backspace clears, Escape cancels.";

    [NonSerialized] private Row? waitingRow;
    [NonSerialized] private int waitingColumn;
    [NonSerialized] private float waitStart;

    /// <summary>True while a cell waits for its key.</summary>
    public bool IsWaiting => waitingRow is not null;

    public override void Awake()
    {
        foreach (var row in Rows)
        {
            var r = row;
            r.KeyCell?.OnClick.AddListener(() => BeginRebind(r, 0));
            r.AltKeyCell?.OnClick.AddListener(() => BeginRebind(r, 1));
            r.PadCell?.OnClick.AddListener(() => BeginRebind(r, 2));
        }
        ResetButton?.OnClick.AddListener(ResetToDefaults);
        GamepadPrevious?.OnClick.AddListener(() => StepGamepad(-1));
        GamepadNext?.OnClick.AddListener(() => StepGamepad(+1));
    }

    public override void OnEnable()
    {
        RefreshAll();
        SetHint(IdleHint);
    }

    public override void OnDisable() => Cancel();

    public override void OnDestroy() => ModalScreens.Remove(this);

    /// <summary>The slot a row's column edits: key, second key or pad button, on the row's side of its input.</summary>
    public static string SlotOf(Row row, int column) => (column, row.Negative) switch
    {
        (0, false) => KeyBindings.PositiveKey,
        (1, false) => KeyBindings.AltPositiveKey,
        (2, false) => KeyBindings.PositiveButton,
        (0, true) => KeyBindings.NegativeKey,
        (1, true) => KeyBindings.AltNegativeKey,
        _ => KeyBindings.NegativeButton,
    };

    /// <summary>Starts waiting for the key (column 0 or 1) or pad button (column 2) of a row.</summary>
    public void BeginRebind(Row row, int column)
    {
        RefreshAll();
        waitingRow = row;
        waitingColumn = column;
        waitStart = GameTime.RealTime;
        ModalScreens.Push(this);
        SetCell(row, column, column == 2 ? "Press a pad button..." : "Press a key...");
        SetHint(column == 2 ? "Press a button on the pad for " + row.Label + ". Escape cancels." : "Press a key for " + row.Label + ". Escape cancels, Backspace clears.");
    }

    public override void Update()
    {
        var row = waitingRow;
        if (row is null) return;
        if (ModalScreens.TakeBack(this))
        {
            Cancel();
            return;
        }
        if (GameTime.RealTime - waitStart > WaitSeconds)
        {
            Cancel();
            return;
        }
        string slot = SlotOf(row, waitingColumn);
        if (waitingColumn == 2) PollPad(row, slot);
        else PollKeys(row, slot);
    }

    private void PollKeys(Row row, string slot)
    {
        for (int i = 0; i < AllKeys.Length; i++)
        {
            var key = AllKeys[i];
            if (!Input.GetKeyDown(key) || key == Key.Escape) continue;
            if (key is Key.Backspace or Key.Delete)
            {
                KeyBindings.Clear(Input.Map, row.InputName, slot);
                Finish(row.Label + ": cleared.");
                return;
            }
            Apply(row, slot, (int)key, KeyBindings.KeyName(key));
            return;
        }
    }

    private void PollPad(Row row, string slot)
    {
        for (int p = 0; p < InputState.MaxGamepads; p++)
        {
            for (int i = 0; i < AllButtons.Length; i++)
            {
                var button = AllButtons[i];
                if (!Input.GetGamepadButtonDown(p, button)) continue;
                Apply(row, slot, (int)button, KeyBindings.ButtonName(button));
                return;
            }
        }
    }

    private void Apply(Row row, string slot, int code, string name)
    {
        if (KeyBindings.IsReserved(slot, code))
        {
            SetHint(name + " is kept by the game. Pick another, or press Escape.");
            return;
        }
        var outcome = KeyBindings.Rebind(Input.Map, row.InputName, slot, code);
        if (outcome != KeyBindings.Outcome.Refused) Log.Info($"Control \"{row.Label}\" ({row.InputName}.{slot}): {name}");
        Finish(outcome switch
        {
            KeyBindings.Outcome.Swapped => row.Label + ": " + name + " (moved from another action).",
            KeyBindings.Outcome.Bound => row.Label + ": " + name + ".",
            _ => name + " cannot be used here.",
        });
    }

    private void Finish(string hint)
    {
        waitingRow = null;
        ModalScreens.Remove(this);
        RefreshAll();
        SetHint(hint);
    }

    /// <summary>Stops waiting without changing anything.</summary>
    public void Cancel()
    {
        if (waitingRow is null) return;
        waitingRow = null;
        ModalScreens.Remove(this);
        RefreshAll();
        SetHint(IdleHint);
    }

    public void ResetToDefaults()
    {
        Cancel();
        KeyBindings.ResetToDefaults(Input.Map);
        RefreshAll();
        SetHint("All controls are back to their defaults.");
    }

    private void StepGamepad(int step)
    {
        int pad = (Crumple.Engine.Storage.Preferences.GetInt(KeyBindings.GamepadKey, 0) + step + InputState.MaxGamepads + 1) % (InputState.MaxGamepads + 1);
        KeyBindings.SetGamepad(Input.Map, pad);
        RefreshAll();
    }

    /// <summary>Shows every row's bindings as they are now.</summary>
    public void RefreshAll()
    {
        var map = Input.Map;
        foreach (var row in Rows)
        {
            for (int c = 0; c < 3; c++)
            {
                int code = KeyBindings.Get(map, row.InputName, SlotOf(row, c));
                string text = code < 0 ? "-" : c == 2 ? KeyBindings.ButtonName((GamepadButton)code) : KeyBindings.KeyName((Key)code);
                SetCell(row, c, text);
            }
        }
        if (GamepadText is not null)
        {
            int pad = Crumple.Engine.Storage.Preferences.GetInt(KeyBindings.GamepadKey, 0);
            GamepadText.Value = pad == 0 ? "Any pad" : "Pad " + pad.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetCell(Row row, int column, string text)
    {
        var label = column switch { 0 => row.KeyText, 1 => row.AltKeyText, _ => row.PadText };
        if (label is not null) label.Value = text;
    }

    private void SetHint(string text)
    {
        if (HintText is not null) HintText.Value = text;
    }
}
