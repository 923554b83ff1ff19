using Filibuster.Platform.Core;

namespace Filibuster.Platform.Input;

/// <summary>What a key or pad button does in the game. Walking is the "Horizontal" axis, not an action.</summary>
public enum GameAction
{
    Jump, Attack, Special, Block, Pause,
    /// <summary>A screen's back button.</summary>
    Back,
    Fullscreen,
}

/// <summary>
/// The keyboard and gamepad controls: the one table that says which key or button does what. Game code asks
/// <see cref="Pressed"/> or <see cref="Held"/> and calls the same handler the on-screen control calls.
/// </summary>
public static class Controls
{
    /// <summary>A key, optionally only while another key is held (Alt+Enter).</summary>
    public readonly record struct KeyBinding(GameAction Action, Key Key, Key With = Key.None);

    public static readonly KeyBinding[] Keys =
    [
        new(GameAction.Jump, Key.W), new(GameAction.Jump, Key.Up), new(GameAction.Jump, Key.Space),
        new(GameAction.Attack, Key.J),
        new(GameAction.Special, Key.K),
        new(GameAction.Block, Key.L),
        new(GameAction.Pause, Key.Escape), new(GameAction.Pause, Key.P),
        new(GameAction.Back, Key.Escape),
        new(GameAction.Fullscreen, Key.F11),
        new(GameAction.Fullscreen, Key.Enter, Key.LeftAlt), new(GameAction.Fullscreen, Key.Enter, Key.RightAlt),
    ];

    public static readonly (GameAction Action, PadButton Button)[] Pad =
    [
        (GameAction.Jump, PadButton.South),
        (GameAction.Attack, PadButton.West),
        (GameAction.Special, PadButton.North),
        (GameAction.Block, PadButton.RightShoulder),
        (GameAction.Pause, PadButton.Start),
        (GameAction.Back, PadButton.East),
    ];

    /// <summary>A key or button of the action went down this frame (a tap shorter than a frame included).</summary>
    public static bool Pressed(InputState input, GameAction action)
    {
        foreach (var b in Keys)
            if (b.Action == action && input.KeyPressed(b.Key) && ModifierDown(input, b.With)) return true;
        foreach (var (a, button) in Pad)
            if (a == action && input.PadPressed(button)) return true;
        return false;
    }

    /// <summary>A key or button of the action is held down.</summary>
    public static bool Held(InputState input, GameAction action)
    {
        foreach (var b in Keys)
            if (b.Action == action && input.KeyHeld(b.Key) && ModifierDown(input, b.With)) return true;
        foreach (var (a, button) in Pad)
            if (a == action && input.PadHeld(button)) return true;
        return false;
    }

    // A modifier tapped in the same frame as its key still counts (both went down and up between two frames).
    static bool ModifierDown(InputState input, Key with) => with == Key.None || input.KeyHeld(with) || input.KeyPressed(with);

    /// <summary>This frame's answer for the running engine's input.</summary>
    public static bool Pressed(GameAction action) => Pressed(Engine.Require().Input, action);

    public static bool Held(GameAction action) => Held(Engine.Require().Input, action);
}
