using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Input;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.State;

namespace Filibuster.Fight;

/// <summary>
/// Two players at one desktop. In a versus fight the computer's side is steered by the second player: each player's
/// keys and pad (<see cref="VersusBindings"/>) push their own stick and call the same handlers the fight's buttons
/// call, for their own fighter. The on-screen controls go, a pad pulled out pauses the fight with a notice, the end
/// panel names the winner and the wins so far. In any other fight this does nothing and the fight's keys are
/// <see cref="FightKeys"/>' as ever.
/// </summary>
public sealed class VersusFight : Behaviour
{
    public GameManager? manager;
    /// <summary>The one-player keys; switched off in a versus fight, whose keys are both players' own.</summary>
    public FightKeys? keys;
    public ScreenNavigator? menu;
    /// <summary>The on-screen stick and buttons, hidden in a versus fight.</summary>
    public GameObject?[] onScreenControls = [];
    /// <summary>On the one-vs-one end panel: who won, and the wins so far; they take the win picture's place.</summary>
    public Text? resultLabel;
    public Text? scoreLabel;
    /// <summary>Under "PAUSED": which player's pad was pulled out.</summary>
    public Text? padNotice;

    CharacterMovement? fighter1, fighter2;
    readonly JoyStick?[] sticks = new JoyStick?[2];
    readonly bool[] padWas = new bool[InputState.PadSlots];
    bool counted, panelDone;

    /// <summary>True in a versus fight, once the fighters are wired.</summary>
    public bool Active { get; private set; }
    public JoyStick? StickOf(int player) => sticks[player == 2 ? 1 : 0];

    protected override void Start()
    {
        var gm = manager;
        if (gm == null || !gm.versus) return;
        fighter1 = gm.player?.GetComponent<CharacterMovement>();
        fighter2 = gm.ai?.GetComponent<CharacterMovement>();
        if (fighter1 == null || fighter2 == null) return;
        Active = true;
        if (keys != null) keys.enabled = false;
        foreach (var c in onScreenControls) c?.SetActive(false);
        sticks[0] = MakeStick(1);
        sticks[1] = MakeStick(2);
        fighter1.stick = sticks[0];
        fighter2.stick = sticks[1];
        fighter2.secondPlayer = true;
        Versus.SavePicks(FightRequest.NormalFighter, FightRequest.NormalOpponent);
        var input = Engine.Require().Input;
        for (var i = 0; i < padWas.Length; i++) padWas[i] = input.Pad(i).Connected;
        padNotice?.gameObject.SetActive(false);
    }

    static JoyStick MakeStick(int player)
    {
        // Woken only once it knows whose it is, so it never takes the screen stick's place.
        var go = new GameObject($"Player{player}Stick");
        go.SetActive(false);
        var s = go.AddComponent<JoyStick>();
        s.versusPlayer = player;
        go.SetActive(true);
        return s;
    }

    protected override void Update()
    {
        var gm = manager;
        if (!Active || gm == null) return;
        var input = Engine.Require().Input;
        var menuUp = menu != null && menu.HasFocusScope;
        Drive(gm, input, 1, fighter1, sticks[0], menuUp);
        Drive(gm, input, 2, fighter2, sticks[1], menuUp);

        if (VersusBindings.Pressed(input, 1, PlayerAction.Pause) || VersusBindings.Pressed(input, 2, PlayerAction.Pause))
        {
            // Esc backs out of the leave dialog, as every screen's Esc does.
            if (input.KeyPressed(Key.Escape) && gm.pauseendpanel != null && gm.pauseendpanel.activeSelf) gm.PauseEndNo();
            else gm.pauseplayBtn();
        }

        WatchPads(gm, input);
        if (padNotice != null && padNotice.gameObject.activeSelf && !GameManager.pause) padNotice.gameObject.SetActive(false);

        if (!counted && GameManager.winner != Values.winnerNone)
        {
            counted = true;
            Versus.Score.Win(GameManager.winner == Values.winnerPlayer ? 1 : 2);
        }
        if (!panelDone && gm.completefight) ShowResult(gm);
    }

    static void Drive(GameManager gm, InputState input, int player, CharacterMovement? f, JoyStick? stick, bool menuUp)
    {
        if (VersusBindings.Pressed(input, player, PlayerAction.Attack)) gm.FistAttack(f);
        if (VersusBindings.Pressed(input, player, PlayerAction.Special)) gm.SpecialAttack(f);
        if (VersusBindings.Pressed(input, player, PlayerAction.Block)) gm.BlockOn(f);
        if (VersusBindings.Released(input, player, PlayerAction.Block) && !VersusBindings.Held(input, player, PlayerAction.Block)) gm.BlockOff(f);
        if (stick == null) return;
        // While a panel is up the jump keys move its focus (the pad's jump confirms): they push no stick.
        if (!menuUp && VersusBindings.Pressed(input, player, PlayerAction.Jump)) stick.PushUp();
        if (VersusBindings.Released(input, player, PlayerAction.Jump) && !VersusBindings.Held(input, player, PlayerAction.Jump)) stick.ReleaseUp();
    }

    /// <summary>A pad pulled out mid-fight pauses it and says whose it was; plugged in again, it simply plays on.</summary>
    void WatchPads(GameManager gm, InputState input)
    {
        for (var i = 0; i < padWas.Length; i++)
        {
            var now = input.Pad(i).Connected;
            if (padWas[i] && !now && !GameManager.gameEnd)
            {
                if (!GameManager.pause) gm.pauseplayBtn();
                if (padNotice != null)
                {
                    padNotice.text = i == 0 ? Player1PadGone : Player2PadGone;
                    padNotice.gameObject.SetActive(true);
                }
                Engine.Require().Log.Info($"player {i + 1}'s gamepad was unplugged; the fight is paused");
            }
            padWas[i] = now;
        }
    }

    public const string Player1PadGone = "PLAYER 1'S GAMEPAD WAS UNPLUGGED\nPlug it in again or use the keys, then play on";
    public const string Player2PadGone = "PLAYER 2'S GAMEPAD WAS UNPLUGGED\nPlug it in again or use the keys, then play on";

    void ShowResult(GameManager gm)
    {
        panelDone = true;
        if (!gm.gameovernormal?.activeSelf ?? true) return;
        gm.winOrlosepicNormal?.gameObject.SetActive(false);
        var score = Versus.Score;
        if (resultLabel != null)
        {
            resultLabel.text = GameManager.winner == Values.winnerPlayer ? "PLAYER 1 WINS" : "PLAYER 2 WINS";
            resultLabel.gameObject.SetActive(true);
        }
        if (scoreLabel != null)
        {
            scoreLabel.text = $"PLAYER 1   {score.player1} – {score.player2}   PLAYER 2";
            scoreLabel.gameObject.SetActive(true);
        }
    }
}
