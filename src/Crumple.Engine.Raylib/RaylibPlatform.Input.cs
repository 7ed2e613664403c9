using System.Numerics;
using Crumple.Engine.Devices;
using Crumple.Engine.Diagnostics;
using Raylib_cs;
using EngineGamepadAxis = Crumple.Engine.Devices.GamepadAxis;
using EngineGamepadButton = Crumple.Engine.Devices.GamepadButton;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

public sealed partial class RaylibPlatform
{
    // Engine key codes are raylib's, so the lists map one to one.
    private static readonly int[] KeyCodes = Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (int)k).Distinct().ToArray();
    private bool fingerDown;
    private Vector2 fingerPos;

    /// <summary>Fills the engine's device state from raylib's (polled when the previous frame was presented).</summary>
    public void PollInput(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        if (RL.IsKeyPressed(KeyboardKey.F12)) screenshotRequested = true;

        state.ScreenWidth = RL.GetScreenWidth();
        state.ScreenHeight = RL.GetScreenHeight();
        for (int i = 0; i < KeyCodes.Length; i++)
        {
            int k = KeyCodes[i];
            if ((uint)k < InputState.KeyCount) state.Keys[k] = RL.IsKeyDown((KeyboardKey)k);
        }

        var mouse = RL.GetMousePosition();
        state.MousePosition = mouse;
        for (int b = 0; b < 7 && b < InputState.MouseButtonCount; b++) state.MouseButtons[b] = RL.IsMouseButtonDown((Raylib_cs.MouseButton)b);
        state.MouseWheel = RL.GetMouseWheelMoveV();

        for (int p = 0; p < InputState.MaxGamepads; p++) PollGamepad(p, state.Gamepads[p]);

        state.ClearTouches();
        if (options.Touch) MouseAsFinger(state, mouse);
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

    /// <summary>The left button as finger 0: began, moved or stationary while held, ended on the frame it is released.</summary>
    private void MouseAsFinger(InputState state, Vector2 mouse)
    {
        bool down = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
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
