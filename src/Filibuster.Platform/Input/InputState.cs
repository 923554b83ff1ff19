using System.Numerics;
using Filibuster.Platform.Core;

namespace Filibuster.Platform.Input;

/// <summary>
/// Keys the game and the desktop controls use. The letters stay together, A to P, and so do the keys from Keypad1 to
/// Slash that type a character too: a text field's capture relies on it.
/// </summary>
public enum Key
{
    None, A, D, W, S, J, K, L, P, Left, Right, Up, Down, Space, Escape, Enter, F11, LeftAlt, RightAlt, Backspace, Tab,
    Keypad1, Keypad2, Keypad3, Comma, Period, Slash,
    Count,
}

/// <summary>Gamepad buttons by position (south = A on most pads).</summary>
public enum PadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

/// <summary>The kind of device a player last used, for prompts that show its keys or buttons.</summary>
public enum InputDevice { Keyboard, Mouse, Gamepad }

/// <summary>Where a host's real or scripted input comes from. Called once a frame, at the input step.</summary>
public interface IInputSource
{
    void Sample(InputState state, Engine engine);
}

/// <summary>One gamepad's buttons and sticks in a frame's snapshot.</summary>
public sealed class GamepadState
{
    internal readonly bool[] held = new bool[(int)PadButton.Count];
    internal readonly bool[] pressed = new bool[(int)PadButton.Count];
    internal readonly bool[] released = new bool[(int)PadButton.Count];

    /// <summary>The snapshot the pad belongs to: it hears that the pad was used, for the prompts that follow the device.</summary>
    internal InputState? owner;
    bool connected;
    Vector2 leftStick, rightStick;

    /// <summary>A pad being plugged in is a sign the player means to use it.</summary>
    public bool Connected
    {
        get => connected;
        set
        {
            if (value && !connected && owner != null) owner.LastDevice = InputDevice.Gamepad;
            connected = value;
        }
    }

    public Vector2 LeftStick { get => leftStick; set { leftStick = value; NoteStick(value); } }
    public Vector2 RightStick { get => rightStick; set { rightStick = value; NoteStick(value); } }

    void NoteStick(Vector2 v)
    {
        if (MathF.Abs(v.X) > InputState.StickDeadZone || MathF.Abs(v.Y) > InputState.StickDeadZone) owner?.Used(InputDevice.Gamepad);
    }

    public bool Held(PadButton b) => held[(int)b];
    public bool Pressed(PadButton b) => pressed[(int)b];
    public bool Released(PadButton b) => released[(int)b];

    public void Set(PadButton b, bool down)
    {
        if (down) owner?.Used(InputDevice.Gamepad);
        InputState.Set(held, pressed, released, (int)b, down);
    }

    public void Tap(PadButton b)
    {
        owner?.Used(InputDevice.Gamepad);
        InputState.Tap(held, pressed, released, (int)b);
    }

    /// <summary>Unplugged: every button lets go (a release this frame for those held) and the sticks centre.</summary>
    public void Disconnect()
    {
        for (var i = 0; i < held.Length; i++) Set((PadButton)i, false);
        LeftStick = RightStick = Vector2.Zero;
        Connected = false;
    }

    internal void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
    }
}

/// <summary>
/// The input of one frame. Hosts fill it at the input step; game code reads it through <see cref="Input"/>.
/// Screen coordinates are pixels with y growing downwards.
/// </summary>
public sealed class InputState
{
    readonly bool[] keyHeld = new bool[(int)Key.Count];
    readonly bool[] keyPressed = new bool[(int)Key.Count];
    readonly bool[] keyReleased = new bool[(int)Key.Count];

    /// <summary>Gamepads in the snapshot: a pad keeps its slot while it stays plugged in; a new one takes the first free slot.</summary>
    public const int PadSlots = 2;
    readonly GamepadState[] pads;

    public InputState() => pads = [new() { owner = this }, new() { owner = this }];

    /// <summary>The pad in a slot (0 or 1), connected or not.</summary>
    public GamepadState Pad(int slot) => pads[slot];

    /// <summary>
    /// The pad a single player's controls read: slot 0, or slot 1 while it is the only one plugged in, so the first
    /// pad present is the player's whichever was plugged in first. Setters write slot 0.
    /// </summary>
    GamepadState Primary => pads[0].Connected || !pads[1].Connected ? pads[0] : pads[1];

    public const float StickDeadZone = 0.25f;

    /// <summary>Characters typed in one frame beyond this many are dropped (no one types that fast).</summary>
    public const int TypedCapacity = 32;
    /// <summary>Backspace, as it arrives among the typed characters (once per press and per key repeat).</summary>
    public const int Backspace = 8;

    readonly int[] typed = new int[TypedCapacity];
    int typedCount;

    Vector2 pointerPosition;

    /// <summary>How far (pixels) the pointer must move between two frames to count as the player using the mouse.</summary>
    public const float PointerMoveSlack = 3f;

    public Vector2 PointerPosition
    {
        get => pointerPosition;
        set
        {
            // The first report only says where the pointer rests; a hand on the mouse moves it.
            if (PointerKnown && Vector2.DistanceSquared(value, pointerPosition) > PointerMoveSlack * PointerMoveSlack) Used(InputDevice.Mouse);
            pointerPosition = value;
            PointerKnown = true;
        }
    }

    /// <summary>
    /// Says where the pointer is without counting it as the player's move: a window that opened, resized or went
    /// fullscreen under a resting mouse.
    /// </summary>
    public void PlacePointer(Vector2 at)
    {
        pointerPosition = at;
        PointerKnown = true;
    }

    /// <summary>
    /// The device the player touched last: a key or typed character, the mouse moved or clicked, a pad button or a
    /// stick leaning past its dead zone, or a pad plugged in. Prompts show that device's keys or buttons.
    /// </summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Keyboard;

    /// <summary>True when anything at all was used this frame (a key or button held, the pointer moved, a stick leant).</summary>
    public bool UsedThisFrame { get; private set; }

    internal void Used(InputDevice device)
    {
        LastDevice = device;
        UsedThisFrame = true;
    }

    /// <summary>True once a host has reported a pointer (a mouse, a scripted touch); with none there is nothing to point with.</summary>
    public bool PointerKnown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool GamepadConnected { get => Primary.Connected; set => pads[0].Connected = value; }
    /// <summary>The window has the desktop's focus (true headless unless a script says otherwise).</summary>
    public bool WindowFocused { get; set; } = true;
    public Vector2 LeftStick { get => Primary.LeftStick; set => pads[0].LeftStick = value; }
    public Vector2 RightStick { get => Primary.RightStick; set => pads[0].RightStick = value; }

    /// <summary>Clears the this-frame flags; held states carry over.</summary>
    public void BeginFrame()
    {
        PointerPressed = PointerReleased = false;
        UsedThisFrame = false;
        typedCount = 0;
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        foreach (var p in pads) p.BeginFrame();
    }

    public void SetPointer(bool down)
    {
        PointerKnown = true;
        if (down) Used(InputDevice.Mouse);
        if (down && !PointerHeld) PointerPressed = true;
        if (!down && PointerHeld) PointerReleased = true;
        PointerHeld = down;
    }

    /// <summary>A click that went down and up between two frames still counts as pressed and released.</summary>
    public void ClickPointer()
    {
        PointerKnown = true;
        Used(InputDevice.Mouse);
        PointerPressed = true;
        PointerReleased = true;
        PointerHeld = false;
    }

    public void SetKey(Key key, bool down)
    {
        if (down) Used(InputDevice.Keyboard);
        Set(keyHeld, keyPressed, keyReleased, (int)key, down);
    }

    public void TapKey(Key key)
    {
        Used(InputDevice.Keyboard);
        Tap(keyHeld, keyPressed, keyReleased, (int)key);
    }

    public void SetPad(PadButton b, bool down) => pads[0].Set(b, down);
    public void TapPad(PadButton b) => pads[0].Tap(b);

    internal static void Set(bool[] held, bool[] pressed, bool[] released, int i, bool down)
    {
        if (down && !held[i]) pressed[i] = true;
        if (!down && held[i]) released[i] = true;
        held[i] = down;
    }

    internal static void Tap(bool[] held, bool[] pressed, bool[] released, int i)
    {
        pressed[i] = true;
        released[i] = true;
        held[i] = false;
    }

    /// <summary>Adds a character typed this frame (a Unicode code point, or <see cref="Backspace"/>).</summary>
    public void AddTyped(int codepoint)
    {
        Used(InputDevice.Keyboard);
        if (typedCount < typed.Length) typed[typedCount++] = codepoint;
    }

    /// <summary>The characters typed this frame, in order, as the keyboard layout made them.</summary>
    public ReadOnlySpan<int> TypedChars => typed.AsSpan(0, typedCount);

    object? textOwner;

    /// <summary>
    /// A text field takes the keyboard: until it lets go, the keys that type characters (letters, Space) read as up
    /// for everyone, so typing a name neither walks a menu's focus nor presses its buttons. Arrows, Enter, Esc stay.
    /// </summary>
    public void CaptureText(object owner) => textOwner = owner;

    /// <summary>Gives the keyboard back, if <paramref name="owner"/> still has it.</summary>
    public void ReleaseText(object owner)
    {
        if (ReferenceEquals(textOwner, owner)) textOwner = null;
    }

    public bool TypingText => textOwner != null;

    bool Typed(Key k) => textOwner != null && (k is >= Key.A and <= Key.P || k is >= Key.Keypad1 and <= Key.Slash || k == Key.Space);

    public bool KeyHeld(Key k) => keyHeld[(int)k] && !Typed(k);
    public bool KeyPressed(Key k) => keyPressed[(int)k] && !Typed(k);
    public bool KeyReleased(Key k) => keyReleased[(int)k] && !Typed(k);
    public bool PadHeld(PadButton b) => Primary.Held(b);
    public bool PadPressed(PadButton b) => Primary.Pressed(b);
    public bool PadReleased(PadButton b) => Primary.Released(b);

    /// <summary>
    /// The virtual "Horizontal" axis: A/D, the arrow keys, the pad's d-pad (each ±1) and the left stick
    /// (outside its dead zone), added and clamped to −1..1.
    /// </summary>
    public float Horizontal
    {
        get
        {
            var v = 0f;
            if (KeyHeld(Key.A) || KeyHeld(Key.Left) || PadHeld(PadButton.DpadLeft)) v -= 1f;
            if (KeyHeld(Key.D) || KeyHeld(Key.Right) || PadHeld(PadButton.DpadRight)) v += 1f;
            if (GamepadConnected && MathF.Abs(LeftStick.X) > StickDeadZone) v += LeftStick.X;
            return Math.Clamp(v, -1f, 1f);
        }
    }

    public float GetAxis(string axis) => axis switch
    {
        "Horizontal" => Horizontal,
        _ => 0f,
    };
}

/// <summary>Game code's view of this frame's input.</summary>
public static class Input
{
    static InputState S => Engine.Require().Input;

    /// <summary>The primary pointer (left mouse button) went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressed;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleased;
    /// <summary>The pointer in screen pixels, y downwards.</summary>
    public static Vector2 mousePosition => S.PointerPosition;
    public static float GetAxis(string axis) => S.GetAxis(axis);
    public static bool GetKeyDown(Key k) => S.KeyPressed(k);
    public static bool GetKey(Key k) => S.KeyHeld(k);
    public static bool GetKeyUp(Key k) => S.KeyReleased(k);
    public static bool GetPadButtonDown(PadButton b) => S.PadPressed(b);
    public static bool GetPadButton(PadButton b) => S.PadHeld(b);
    public static bool GetPadButtonUp(PadButton b) => S.PadReleased(b);
    /// <summary>The characters typed this frame (code points; <see cref="InputState.Backspace"/> for a backspace).</summary>
    public static ReadOnlySpan<int> TypedChars => S.TypedChars;
    public static Vector2 LeftStick => S.LeftStick;
    public static bool GamepadConnected => S.GamepadConnected;
    /// <summary>The window has the desktop's focus.</summary>
    public static bool windowFocused => S.WindowFocused;
    /// <summary>The device the player touched last (keyboard until something else is used).</summary>
    public static InputDevice LastDevice => S.LastDevice;
}
