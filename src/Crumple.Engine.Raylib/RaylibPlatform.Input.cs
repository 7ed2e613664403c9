using System.Numerics;
using Crumple.Engine.Devices;
using Crumple.Engine.Diagnostics;
using Raylib_cs;
using EngineGamepadAxis = Crumple.Engine.Devices.GamepadAxis;
using EngineGamepadButton = Crumple.Engine.Devices.GamepadButton;
using EngineMouseButton = Crumple.Engine.Devices.MouseButton;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

public sealed partial class RaylibPlatform
{
    // Engine key codes are raylib's, so the lists map one to one.
    private static readonly int[] KeyCodes = Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (int)k).Distinct().ToArray();
    private bool fingerDown;
    private bool fingerTapped;
    private Vector2 fingerPos;
    private X11RawButtons? rawButtons;
    private readonly int[] rawPresses = new int[8];
    private readonly int[] rawCredit = new int[InputState.MouseButtonCount];

    /// <summary>Fills the engine's device state from raylib's (polled when the previous frame was presented).</summary>
    public void PollInput(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.ScreenWidth = RL.GetScreenWidth();
        state.ScreenHeight = RL.GetScreenHeight();
        for (int i = 0; i < KeyCodes.Length; i++)
        {
            int k = KeyCodes[i];
            if ((uint)k < InputState.KeyCount) state.Keys[k] = RL.IsKeyDown((KeyboardKey)k);
        }
        // Every key that went down since the last poll, even one already let go again (a quick tap of F11 or F12
        // on a slow frame included).
        bool fullscreen = false;
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            state.PressKey((Key)k);
            if (k == (int)KeyboardKey.F11) fullscreen = !fullscreen;
            else if (k == (int)KeyboardKey.F12) screenshotRequested = true;
        }
        if (fullscreen) ToggleFullscreen();

        var mouse = RL.GetMousePosition();
        state.MousePosition = mouse;
        for (int b = 0; b < 7 && b < InputState.MouseButtonCount; b++) state.MouseButtons[b] = RL.IsMouseButtonDown((Raylib_cs.MouseButton)b);
        LatchClicks(state);
        state.MouseWheel = RL.GetMouseWheelMoveV();

        for (int p = 0; p < InputState.MaxGamepads; p++) PollGamepad(p, state.Gamepads[p]);

        state.ClearTouches();
        if (options.Touch) MouseAsFinger(state, mouse);
    }

    // X button numbers of raylib's left, right and middle buttons.
    private static readonly int[] XButtons = [1, 3, 2];

    /// <summary>
    /// Clicks the window library missed: each raw press from the X server is matched against the presses raylib
    /// saw; one left over was pressed and let go between two polls. Either side may see a press a frame before
    /// the other, so a press raylib saw first waits one frame for its raw twin.
    /// </summary>
    private void LatchClicks(InputState state)
    {
        if (rawButtons is null) return;
        Array.Clear(rawPresses);
        rawButtons.Drain(rawPresses);
        // A click elsewhere on the desktop is not ours.
        bool ours = RL.IsCursorOnScreen() || RL.IsWindowFocused();
        for (int b = 0; b < XButtons.Length; b++)
        {
            int seen = RL.IsMouseButtonPressed((Raylib_cs.MouseButton)b) ? 1 : 0;
            int missed = (ours ? rawPresses[XButtons[b]] : 0) - seen + rawCredit[b];
            rawCredit[b] = missed < 0 && seen > 0 ? -1 : 0;
            if (missed > 0) state.PressMouseButton((EngineMouseButton)b);
        }
    }

    private static void PollGamepad(int index, GamepadState pad)
    {
        bool available = RL.IsGamepadAvailable(index);
        if (available != pad.Connected)
        {
            if (available)
            {
                pad.Clear();
                pad.Connected = true;
                pad.Name = RL.GetGamepadName_(index);
                Log.Info($"Gamepad {index + 1} connected: {pad.Name}");
            }
            else
            {
                Log.Info($"Gamepad {index + 1} disconnected");
                pad.Clear();
            }
        }
        if (!available) return;
        int axes = Math.Min(RL.GetGamepadAxisCount(index), GamepadState.AxisCount);
        for (int a = 0; a < axes; a++) pad.SetAxis((EngineGamepadAxis)a, RL.GetGamepadAxisMovement(index, (Raylib_cs.GamepadAxis)a));
        for (int b = 1; b < GamepadState.ButtonCount; b++)
            pad.SetButton((EngineGamepadButton)b, RL.IsGamepadButtonDown(index, (Raylib_cs.GamepadButton)b));
    }

    /// <summary>
    /// The left button as finger 0: began, moved or stationary while held, ended on the frame it is released.
    /// A click between two polls touches for one frame and lifts in the next.
    /// </summary>
    private void MouseAsFinger(InputState state, Vector2 mouse)
    {
        bool down = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        if (fingerTapped && !down)
        {
            fingerTapped = false;
            state.AddTouch(new Touch(0, mouse, mouse - fingerPos, TouchPhase.Ended));
            fingerDown = false;
            fingerPos = mouse;
            return;
        }
        fingerTapped = false;
        if (!down && !fingerDown && state.MouseButtonPresses[(int)EngineMouseButton.Left])
        {
            fingerTapped = true;
            down = true;
        }
        if (down)
        {
            var phase = !fingerDown ? TouchPhase.Began : mouse != fingerPos ? TouchPhase.Moved : TouchPhase.Stationary;
            state.AddTouch(new Touch(0, mouse, fingerDown ? mouse - fingerPos : Vector2.Zero, phase));
        }
        else if (fingerDown)
        {
            state.AddTouch(new Touch(0, mouse, mouse - fingerPos, TouchPhase.Ended));
        }
        fingerDown = down;
        fingerPos = mouse;
    }
}
