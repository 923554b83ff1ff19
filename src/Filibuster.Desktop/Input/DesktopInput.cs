using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Raylib_cs;

namespace Filibuster.Desktop.Input;

/// <summary>The desktop's keys and gamepad buttons, as the game's input sees them. The one table of the mapping.</summary>
internal static class InputMap
{
    public static readonly (KeyboardKey device, Key game)[] Keys =
    [
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.P, Key.P),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
    ];

    public static readonly (GamepadButton device, PadButton game)[] Pad =
    [
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    ];

    /// <summary>The game key for a Raylib key code, or None.</summary>
    public static Key ToGame(int keyCode)
    {
        foreach (var (device, game) in Keys)
            if ((int)device == keyCode) return game;
        return Key.None;
    }
}

/// <summary>
/// Samples the real keyboard, mouse and gamepad 0 into the engine's snapshot at the input step. Keys that went down
/// and up between two frames are read from Raylib's key queue, so even the shortest tap counts.
/// </summary>
internal sealed class DesktopInput : IInputSource
{
    const int Gamepad = 0;

    readonly bool[] held = new bool[(int)Key.Count];
    readonly bool[] tapped = new bool[(int)Key.Count];
    bool padWasConnected;

    /// <summary>Set when F11 or Alt+Enter was pressed; the host toggles fullscreen and clears it.</summary>
    public bool FullscreenRequested { get; set; }

    public void Sample(InputState state, Engine engine)
    {
        // Pointer, in render pixels (the size the engine's screen has).
        var render = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        if (window.X > 0 && window.Y > 0) mouse *= render / window;
        state.PointerPosition = mouse;
        state.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left));

        Array.Clear(held);
        Array.Clear(tapped);
        foreach (var (device, game) in InputMap.Keys)
            if (Raylib.IsKeyDown(device)) held[(int)game] = true;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var k = InputMap.ToGame(code);
            if (k != Key.None) tapped[(int)k] = true;
        }

        var alt = held[(int)Key.LeftAlt] || held[(int)Key.RightAlt];
        var enterPressed = tapped[(int)Key.Enter] || held[(int)Key.Enter] && !state.KeyHeld(Key.Enter);
        var f11Pressed = tapped[(int)Key.F11] || held[(int)Key.F11] && !state.KeyHeld(Key.F11);
        if (f11Pressed || alt && enterPressed)
        {
            FullscreenRequested = true;
            // Alt+Enter belongs to the window, not to the menu under it.
            if (alt) { tapped[(int)Key.Enter] = false; held[(int)Key.Enter] = state.KeyHeld(Key.Enter); }
        }

        for (var i = 1; i < (int)Key.Count; i++)
        {
            var k = (Key)i;
            if (tapped[i] && !held[i] && !state.KeyHeld(k)) state.TapKey(k);
            else state.SetKey(k, held[i]);
        }

        SamplePad(state);
    }

    void SamplePad(InputState state)
    {
        var connected = Raylib.IsGamepadAvailable(Gamepad);
        state.GamepadConnected = connected;
        if (!connected)
        {
            if (padWasConnected)
            {
                // A pad pulled out mid-press lets go of everything.
                foreach (var (_, game) in InputMap.Pad) state.SetPad(game, false);
                state.LeftStick = state.RightStick = Vector2.Zero;
            }
            padWasConnected = false;
            return;
        }
        padWasConnected = true;
        foreach (var (device, game) in InputMap.Pad)
            state.SetPad(game, Raylib.IsGamepadButtonDown(Gamepad, device));
        // Raylib's sticks are y-down; the game's stick is y-up like its world.
        state.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
        state.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightY));
    }
}
