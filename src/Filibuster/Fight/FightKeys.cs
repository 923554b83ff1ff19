using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Scenes.Kit;

namespace Filibuster.Fight;

/// <summary>
/// The fight's keyboard and gamepad controls (the fight's rows of <see cref="Bindings"/>), mapped onto the very
/// handlers and the stick the on-screen controls use, so a key can never do what a tap could not. Walking needs
/// nothing here: the stick falls back to the "Horizontal" axis whenever it is not held.
/// </summary>
public sealed class FightKeys : Behaviour
{
    public GameManager? manager;
    /// <summary>The fight screen's menu focus: while one of its panels is up, the keys that also confirm do not jump.</summary>
    public ScreenNavigator? menu;

    protected override void Update()
    {
        var gm = manager;
        if (gm == null) return;
        var menuUp = menu != null && menu.HasFocusScope;
        var keys = Bindings.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            var (action, key) = (keys[i].Action, keys[i].Key);
            if (!IsFight(action)) continue;
            if (Input.GetKeyDown(key) && !(menuUp && action == PlayerAction.Jump && Confirms(key))) Press(gm, action, answersNo: key == Key.Escape);
            if (Input.GetKeyUp(key) && !Held(action)) Release(gm, action);
        }
        var pad = Bindings.Pad;
        for (var i = 0; i < pad.Length; i++)
        {
            var (action, button) = (pad[i].Action, pad[i].Button);
            if (!IsFight(action)) continue;
            if (Input.GetPadButtonDown(button) && !(menuUp && action == PlayerAction.Jump && Confirms(button))) Press(gm, action, answersNo: false);
            if (Input.GetPadButtonUp(button) && !Held(action)) Release(gm, action);
        }
    }

    static bool IsFight(PlayerAction a) => a is PlayerAction.Attack or PlayerAction.Special or PlayerAction.Block or PlayerAction.Jump or PlayerAction.Pause;

    static bool Confirms(Key key)
    {
        foreach (var b in Bindings.Keys) if (b.Action == PlayerAction.Confirm && b.Key == key) return true;
        return false;
    }

    static bool Confirms(PadButton button)
    {
        foreach (var b in Bindings.Pad) if (b.Action == PlayerAction.Confirm && b.Button == button) return true;
        return false;
    }

    static void Press(GameManager gm, PlayerAction action, bool answersNo)
    {
        switch (action)
        {
            case PlayerAction.Attack: gm.FistAttackBtn(); break;
            case PlayerAction.Special: gm.SpecialAbilityAttackBtn(); break;
            case PlayerAction.Block: gm.BlockOn(); break;
            case PlayerAction.Jump: JoyStick.instance?.PushUp(); break;
            case PlayerAction.Pause:
                // Esc backs out of the leave dialog, as every screen's Esc does.
                if (answersNo && gm.pauseendpanel != null && gm.pauseendpanel.activeSelf) gm.PauseEndNo();
                else gm.pauseplayBtn();
                break;
        }
    }

    static void Release(GameManager gm, PlayerAction action)
    {
        switch (action)
        {
            case PlayerAction.Block: gm.BlockOff(); break;
            case PlayerAction.Jump: JoyStick.instance?.ReleaseUp(); break;
        }
    }

    /// <summary>True while another key or button of the action is still down, so letting go of one keeps the hold.</summary>
    static bool Held(PlayerAction action) => Bindings.Held(Engine.Require().Input, action);
}
