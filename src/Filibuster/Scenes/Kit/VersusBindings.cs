using System.Numerics;
using Filibuster.Platform.Input;

namespace Filibuster.Scenes.Kit;

/// <summary>Where a screen's menu focus takes its directions, confirm and back from.</summary>
public interface IMenuControls
{
    bool Pressed(InputState input, PlayerAction action);
    bool Held(InputState input, PlayerAction action);
    /// <summary>The menu direction a stick leans in (y up), or zero inside the radius.</summary>
    Vector2 StickDirection(InputState input, float radius);
}

/// <summary>
/// The two players' controls in a versus fight, one table each. Player 1 keeps the left half of the keyboard (WASD,
/// J/K/L) and the first pad; player 2 has the arrows with the numpad's 1/2/3, or , . / on a keyboard without a
/// numpad, and the second pad. The halves share no key, so both players are read at once and apart (in the
/// one-player modes the arrows walk too, through <see cref="Bindings"/>, which stays as it is). Pause is either
/// player's: Esc, P or Start on either pad.
/// </summary>
public static class VersusBindings
{
    public readonly record struct KeyRow(int Player, PlayerAction Action, Key Key);
    public readonly record struct PadRow(PlayerAction Action, PadButton Button);

    public static readonly KeyRow[] Keys =
    [
        new(1, PlayerAction.Left, Key.A), new(1, PlayerAction.Right, Key.D),
        new(1, PlayerAction.Jump, Key.W), new(1, PlayerAction.Down, Key.S),
        new(1, PlayerAction.Attack, Key.J), new(1, PlayerAction.Special, Key.K), new(1, PlayerAction.Block, Key.L),
        new(1, PlayerAction.Confirm, Key.Space),

        new(2, PlayerAction.Left, Key.Left), new(2, PlayerAction.Right, Key.Right),
        new(2, PlayerAction.Jump, Key.Up), new(2, PlayerAction.Down, Key.Down),
        new(2, PlayerAction.Attack, Key.Keypad1), new(2, PlayerAction.Special, Key.Keypad2), new(2, PlayerAction.Block, Key.Keypad3),
        new(2, PlayerAction.Attack, Key.Comma), new(2, PlayerAction.Special, Key.Period), new(2, PlayerAction.Block, Key.Slash),
        new(2, PlayerAction.Confirm, Key.Enter),

        new(0, PlayerAction.Pause, Key.Escape), new(0, PlayerAction.Pause, Key.P),
        new(0, PlayerAction.Back, Key.Escape),
    ];

    /// <summary>Each player's pad (player 1 the first, player 2 the second) has the one-player pad's layout.</summary>
    public static readonly PadRow[] Pad =
    [
        new(PlayerAction.Left, PadButton.DpadLeft), new(PlayerAction.Right, PadButton.DpadRight),
        new(PlayerAction.Up, PadButton.DpadUp), new(PlayerAction.Down, PadButton.DpadDown),
        new(PlayerAction.Jump, PadButton.South),
        new(PlayerAction.Attack, PadButton.West),
        new(PlayerAction.Special, PadButton.North),
        new(PlayerAction.Block, PadButton.RightShoulder),
        new(PlayerAction.Pause, PadButton.Start),
        new(PlayerAction.Confirm, PadButton.South),
        new(PlayerAction.Back, PadButton.East),
    ];

    /// <summary>The pad slot of a player (1 or 2).</summary>
    public static int PadSlot(int player) => player == 2 ? 1 : 0;

    // Jump is the menu's Up as well (W and ↑ move a player's focus up and make their fighter jump), and a player's
    // attack key confirms on their pick screen, as Space or Enter does.
    static bool Matches(PlayerAction row, PlayerAction asked) =>
        row == asked || asked == PlayerAction.Up && row == PlayerAction.Jump || asked == PlayerAction.Confirm && row == PlayerAction.Attack;

    public static bool Pressed(InputState input, int player, PlayerAction action)
    {
        foreach (var r in Keys)
            if ((r.Player == player || r.Player == 0) && Matches(r.Action, action) && input.KeyPressed(r.Key)) return true;
        var pad = input.Pad(PadSlot(player));
        if (!pad.Connected) return false;
        foreach (var r in Pad)
            if (r.Action == action && pad.Pressed(r.Button)) return true;
        return false;
    }

    public static bool Held(InputState input, int player, PlayerAction action)
    {
        foreach (var r in Keys)
            if ((r.Player == player || r.Player == 0) && Matches(r.Action, action) && input.KeyHeld(r.Key)) return true;
        var pad = input.Pad(PadSlot(player));
        if (!pad.Connected) return false;
        foreach (var r in Pad)
            if (r.Action == action && pad.Held(r.Button)) return true;
        return false;
    }

    public static bool Released(InputState input, int player, PlayerAction action)
    {
        foreach (var r in Keys)
            if ((r.Player == player || r.Player == 0) && Matches(r.Action, action) && input.KeyReleased(r.Key)) return true;
        // A pad pulled out releases what it held, so its releases count after it has gone.
        var pad = input.Pad(PadSlot(player));
        foreach (var r in Pad)
            if (r.Action == action && pad.Released(r.Button)) return true;
        return false;
    }

    /// <summary>A player's walking axis: their two keys and their pad's d-pad (±1 each) and left stick, added and clamped.</summary>
    public static float Horizontal(InputState input, int player)
    {
        var v = 0f;
        if (Held(input, player, PlayerAction.Left)) v -= 1f;
        if (Held(input, player, PlayerAction.Right)) v += 1f;
        var pad = input.Pad(PadSlot(player));
        if (pad.Connected && MathF.Abs(pad.LeftStick.X) > InputState.StickDeadZone) v += pad.LeftStick.X;
        return Math.Clamp(v, -1f, 1f);
    }

    public static Vector2 StickDirection(InputState input, int player, float radius)
    {
        var pad = input.Pad(PadSlot(player));
        if (!pad.Connected) return Vector2.Zero;
        var s = pad.LeftStick;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < radius) return Vector2.Zero;
        return MathF.Abs(s.X) >= MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0f) : new Vector2(0f, MathF.Sign(s.Y));
    }

    /// <summary>A player's own menu controls, for the screen on which that player picks.</summary>
    public static IMenuControls Menu(int player) => player == 2 ? Player2Menu : Player1Menu;

    static readonly IMenuControls Player1Menu = new PlayerMenu(1), Player2Menu = new PlayerMenu(2);

    sealed class PlayerMenu(int player) : IMenuControls
    {
        public bool Pressed(InputState input, PlayerAction action) => VersusBindings.Pressed(input, player, action);
        public bool Held(InputState input, PlayerAction action) => VersusBindings.Held(input, player, action);
        public Vector2 StickDirection(InputState input, float radius) => VersusBindings.StickDirection(input, player, radius);
    }
}
