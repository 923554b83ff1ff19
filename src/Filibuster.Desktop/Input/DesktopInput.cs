using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Raylib_cs;

namespace Filibuster.Desktop.Input;

/// <summary>
/// Raylib's keys and gamepad buttons under the game's names. What each one does is <see cref="Controls"/>' table;
/// this only translates device codes.
/// </summary>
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
        (KeyboardKey.Kp1, Key.Keypad1), (KeyboardKey.Kp2, Key.Keypad2), (KeyboardKey.Kp3, Key.Keypad3),
        (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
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
/// Samples the real keyboard, mouse and the first two gamepads into the engine's snapshot at the input step. Keys
/// that went down and up between two frames are read from Raylib's key queue, so even the shortest tap counts.
/// </summary>
internal sealed class DesktopInput : IInputSource
{
    // GLFW numbers pads in the order they were plugged in and leaves gaps when one goes; raylib looks at four.
    const int MaxPads = 4;
    // The device in each snapshot slot, -1 for none. A pad keeps its slot until it is pulled out, so the second
    // player's pad never becomes the first player's because the first was unplugged.
    readonly int[] slotDevice = [-1, -1];
    // The pretend pad's device number, beyond any GLFW gives.
    const int VirtualDevice = 1000;

    /// <summary>A pretend pad (<c>--virtual-pad</c>), or null.</summary>
    public VirtualPad? Virtual { get; set; }

    readonly bool[] held = new bool[(int)Key.Count];
    readonly bool[] tapped = new bool[(int)Key.Count];
    readonly bool[] swallowed = new bool[(int)Key.Count];
    bool pointerSwallowed;
    int settling = 3;
    Vector2 lastRender;

    /// <summary>The pad the player's input comes from, or -1 when none is plugged in.</summary>
    public int ActivePad { get; private set; } = -1;

    /// <summary>Set when F11 or Alt+Enter was pressed; the host toggles fullscreen and clears it.</summary>
    public bool FullscreenRequested { get; set; }

    public void Sample(InputState state, Engine engine)
    {
        // Pointer, in render pixels (the size the engine's screen has).
        var render = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        if (window.X > 0 && window.Y > 0) mouse *= render / window;
        // The first frames of a window, and a window that changed size, find the pointer where it rests: no one moved it.
        if (settling > 0 || render != lastRender) state.PlacePointer(mouse);
        else state.PointerPosition = mouse;
        if (settling > 0) settling--;
        lastRender = render;
        var pointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (pointerSwallowed && !pointerDown) pointerSwallowed = false;
        state.SetPointer(pointerDown && !pointerSwallowed);

        Array.Clear(held);
        Array.Clear(tapped);
        foreach (var (device, game) in InputMap.Keys)
            if (Raylib.IsKeyDown(device)) held[(int)game] = true;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var k = InputMap.ToGame(code);
            if (k != Key.None) tapped[(int)k] = true;
        }
        for (var i = 1; i < (int)Key.Count; i++)
        {
            if (!swallowed[i]) continue;
            if (held[i]) held[i] = tapped[i] = false;
            else swallowed[i] = false;
        }

        // Alt+Enter belongs to the window: the screen under it must not see an Enter (a tutorial would advance).
        var alt = held[(int)Key.LeftAlt] || held[(int)Key.RightAlt] || tapped[(int)Key.LeftAlt] || tapped[(int)Key.RightAlt];
        if (alt && !state.KeyHeld(Key.Enter) && (held[(int)Key.Enter] || tapped[(int)Key.Enter]))
        {
            FullscreenRequested = true;
            held[(int)Key.Enter] = tapped[(int)Key.Enter] = false;
            swallowed[(int)Key.Enter] = true;
        }

        for (var i = 1; i < (int)Key.Count; i++)
        {
            var k = (Key)i;
            if (tapped[i] && !held[i] && !state.KeyHeld(k)) state.TapKey(k);
            else state.SetKey(k, held[i]);
        }

        // Typed text as the keyboard layout makes it; a held backspace repeats as the desktop's does.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) state.AddTyped(c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) state.AddTyped(InputState.Backspace);

        SamplePad(state);
        state.WindowFocused = Raylib.IsWindowFocused();
        if (Controls.Pressed(state, HostAction.Fullscreen)) FullscreenRequested = true;
    }

    /// <summary>
    /// Keys and the mouse button held now count as up until they are let go: the Esc that skipped a video, or a
    /// click made while it played, must not act on the scene that follows.
    /// </summary>
    public void SwallowHeld()
    {
        foreach (var (device, game) in InputMap.Keys)
            if (Raylib.IsKeyDown(device)) swallowed[(int)game] = true;
        pointerSwallowed = Raylib.IsMouseButtonDown(MouseButton.Left);
        while (Raylib.GetKeyPressed() != 0) { }
        while (Raylib.GetCharPressed() != 0) { }
    }

    bool Available(int d) => d == VirtualDevice ? Virtual is { Plugged: true } : Raylib.IsGamepadAvailable(d);

    void SamplePad(InputState state)
    {
        Virtual?.Poll();
        for (var slot = 0; slot < slotDevice.Length; slot++)
        {
            var d = slotDevice[slot];
            if (d < 0 || Available(d)) continue;
            // A pad pulled out mid-press lets go of everything.
            state.Pad(slot).Disconnect();
            slotDevice[slot] = -1;
        }
        for (var d = 0; d <= MaxPads; d++)
        {
            var device = d < MaxPads ? d : VirtualDevice;
            if (!Available(device) || Array.IndexOf(slotDevice, device) >= 0) continue;
            var free = Array.IndexOf(slotDevice, -1);
            if (free < 0) break;
            slotDevice[free] = device;
        }
        for (var slot = 0; slot < slotDevice.Length; slot++)
        {
            var d = slotDevice[slot];
            if (d < 0) continue;
            var pad = state.Pad(slot);
            if (d == VirtualDevice)
            {
                Virtual!.WriteTo(pad);
                continue;
            }
            pad.Connected = true;
            foreach (var (device, game) in InputMap.Pad) pad.Set(game, Raylib.IsGamepadButtonDown(d, device));
            // Raylib's sticks are y-down; the game's stick is y-up like its world.
            pad.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(d, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(d, GamepadAxis.LeftY));
            pad.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(d, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(d, GamepadAxis.RightY));
        }
        // Rumble goes to the pad a single player's controls read.
        var active = slotDevice[0] >= 0 ? slotDevice[0] : slotDevice[1];
        ActivePad = active == VirtualDevice ? -1 : active;
    }
}
