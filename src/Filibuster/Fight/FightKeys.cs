using Filibuster.Platform.Core;
using Filibuster.Platform.Input;

namespace Filibuster.Fight;

/// <summary>What a desktop key or pad button does in the fight.</summary>
public enum FightAction { Attack, Special, Block, Jump, Pause }

/// <summary>
/// The fight's keyboard and gamepad controls, mapped onto the very handlers and the stick the on-screen controls use,
/// so a key can never do what a tap could not. Walking needs nothing here: the stick falls back to the "Horizontal"
/// axis (A/D, the arrows, the pad's stick and d-pad) whenever it is not held.
/// </summary>
public sealed class FightKeys : Behaviour
{
    /// <summary>The one table of the fight's desktop controls.</summary>
    public static readonly (Key key, PadButton? pad, FightAction action)[] Bindings =
    [
        (Key.J, PadButton.West, FightAction.Attack),
        (Key.K, PadButton.North, FightAction.Special),
        (Key.L, PadButton.RightShoulder, FightAction.Block),
        (Key.W, PadButton.South, FightAction.Jump),
        (Key.Up, null, FightAction.Jump),
        (Key.Space, null, FightAction.Jump),
        (Key.Escape, PadButton.Start, FightAction.Pause),
        (Key.P, null, FightAction.Pause),
    ];

    public GameManager? manager;

    protected override void Update()
    {
        var gm = manager;
        if (gm == null) return;
        for (var i = 0; i < Bindings.Length; i++)
        {
            var (key, pad, action) = Bindings[i];
            if (Input.GetKeyDown(key) || pad is { } p && Input.GetPadButtonDown(p)) Press(gm, action, answersNo: key == Key.Escape);
            if (Input.GetKeyUp(key) || pad is { } q && Input.GetPadButtonUp(q))
                if (!Held(action)) Release(gm, action);
        }
    }

    static void Press(GameManager gm, FightAction action, bool answersNo)
    {
        switch (action)
        {
            case FightAction.Attack: gm.FistAttackBtn(); break;
            case FightAction.Special: gm.SpecialAbilityAttackBtn(); break;
            case FightAction.Block: gm.BlockOn(); break;
            case FightAction.Jump: JoyStick.instance?.PushUp(); break;
            case FightAction.Pause:
                // Esc backs out of the leave dialog, as every screen's Esc does.
                if (answersNo && gm.pauseendpanel != null && gm.pauseendpanel.activeSelf) gm.PauseEndNo();
                else gm.pauseplayBtn();
                break;
        }
    }

    static void Release(GameManager gm, FightAction action)
    {
        switch (action)
        {
            case FightAction.Block: gm.BlockOff(); break;
            case FightAction.Jump: JoyStick.instance?.ReleaseUp(); break;
        }
    }

    /// <summary>True while another key or button of the action is still down, so letting go of one keeps the hold.</summary>
    static bool Held(FightAction action)
    {
        for (var i = 0; i < Bindings.Length; i++)
        {
            var (key, pad, a) = Bindings[i];
            if (a != action) continue;
            if (Input.GetKey(key) || pad is { } p && Input.GetPadButton(p)) return true;
        }
        return false;
    }
}
