using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;

namespace Filibuster.Scenes.Kit;

/// <summary>What a key or pad button does in the game: the fight's actions and the menus'. Walking is the "Horizontal" axis.</summary>
public enum PlayerAction
{
    Jump, Attack, Special, Block, Pause,
    /// <summary>Menu focus moves.</summary>
    Up, Down, Left, Right,
    /// <summary>Presses the focused menu button.</summary>
    Confirm,
    /// <summary>A screen's back button (a dialog's "no").</summary>
    Back,
}

/// <summary>
/// The one table of the game's keyboard and gamepad controls, for the fight and the menus alike. A key may serve
/// both (Space jumps in the fight and confirms in a menu, Esc pauses and goes back): the screen decides which
/// meaning is live. The window's own keys (fullscreen) are the host's, in <see cref="Controls"/>.
/// </summary>
public static class Bindings
{
    public readonly record struct KeyBinding(PlayerAction Action, Key Key);
    public readonly record struct PadBinding(PlayerAction Action, PadButton Button);

    public static readonly KeyBinding[] Keys =
    [
        new(PlayerAction.Jump, Key.W), new(PlayerAction.Jump, Key.Up), new(PlayerAction.Jump, Key.Space),
        new(PlayerAction.Attack, Key.J),
        new(PlayerAction.Special, Key.K),
        new(PlayerAction.Block, Key.L),
        new(PlayerAction.Pause, Key.Escape), new(PlayerAction.Pause, Key.P),
        new(PlayerAction.Up, Key.Up), new(PlayerAction.Up, Key.W),
        new(PlayerAction.Down, Key.Down), new(PlayerAction.Down, Key.S),
        new(PlayerAction.Left, Key.Left), new(PlayerAction.Left, Key.A),
        new(PlayerAction.Right, Key.Right), new(PlayerAction.Right, Key.D),
        new(PlayerAction.Confirm, Key.Enter), new(PlayerAction.Confirm, Key.Space),
        new(PlayerAction.Back, Key.Escape),
    ];

    public static readonly PadBinding[] Pad =
    [
        new(PlayerAction.Jump, PadButton.South),
        new(PlayerAction.Attack, PadButton.West),
        new(PlayerAction.Special, PadButton.North),
        new(PlayerAction.Block, PadButton.RightShoulder),
        new(PlayerAction.Pause, PadButton.Start),
        new(PlayerAction.Up, PadButton.DpadUp), new(PlayerAction.Down, PadButton.DpadDown),
        new(PlayerAction.Left, PadButton.DpadLeft), new(PlayerAction.Right, PadButton.DpadRight),
        new(PlayerAction.Confirm, PadButton.South),
        new(PlayerAction.Back, PadButton.East),
    ];

    /// <summary>How far the pad's stick must lean for a menu move; it must come back under <see cref="StickRelease"/> before the next.</summary>
    public const float StickPush = 0.6f;
    public const float StickRelease = 0.35f;

    /// <summary>A key or button of the action went down this frame (a tap shorter than a frame included).</summary>
    public static bool Pressed(InputState input, PlayerAction action)
    {
        foreach (var b in Keys)
            if (b.Action == action && input.KeyPressed(b.Key)) return true;
        foreach (var b in Pad)
            if (b.Action == action && input.PadPressed(b.Button)) return true;
        return false;
    }

    /// <summary>A key or button of the action is held down.</summary>
    public static bool Held(InputState input, PlayerAction action)
    {
        foreach (var b in Keys)
            if (b.Action == action && input.KeyHeld(b.Key)) return true;
        foreach (var b in Pad)
            if (b.Action == action && input.PadHeld(b.Button)) return true;
        return false;
    }

    /// <summary>A key or button of the action came up this frame.</summary>
    public static bool Released(InputState input, PlayerAction action)
    {
        foreach (var b in Keys)
            if (b.Action == action && input.KeyReleased(b.Key)) return true;
        foreach (var b in Pad)
            if (b.Action == action && input.PadReleased(b.Button)) return true;
        return false;
    }

    /// <summary>The menu direction the pad's stick leans in (y up), or zero inside the given radius.</summary>
    public static Vector2 StickDirection(InputState input, float radius)
    {
        if (!input.GamepadConnected) return Vector2.Zero;
        var s = input.LeftStick;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < radius) return Vector2.Zero;
        return MathF.Abs(s.X) >= MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0f) : new Vector2(0f, MathF.Sign(s.Y));
    }

    public static bool Pressed(PlayerAction action) => Pressed(Engine.Require().Input, action);
    public static bool Held(PlayerAction action) => Held(Engine.Require().Input, action);
    public static bool Released(PlayerAction action) => Released(Engine.Require().Input, action);
}
