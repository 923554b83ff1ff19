/*
 * Plays the fight scene with two human players and checks that each one's input moves only their
 * own fighter, then that the result, the saved keys and a lost pad are handled for two. Open
 * writes the picks and the Versus key to a fresh store, loads the scene and waits until the fight
 * runs; the rest depends on that, since P1, P2 and Manager read static state. Hold and Both turn a
 * player's action into a key or pad button, and host steps let it take effect. Knockout brings a
 * fight to its end panel.
 */
using System.Numerics;
using Filibuster.Fight;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Storage;
using Filibuster.Scenes;
using Filibuster.Scenes.Kit;
using Filibuster.Simulation;
using Filibuster.State;
using Filibuster.Tests.Services;

namespace Filibuster.Tests.Fight;

/// <summary>Two players at one desktop, in the real fight scene: each player's keys or pad drive their own fighter.</summary>
// The menus\' shown focus panels are one list for the whole process: these walks run alone, not beside other screens.
[Collection(ProcessWide.Name)]
public class VersusTests
{
    static HeadlessHost Open(bool versus, RecordingClient? service = null, int fighter = 9, int opponent = 10)
    {
        var store = new MemoryKeyValueStore();
        // The picks and the mode must be in the store before the scene loads, since it takes them
        // from there. Without versus the key is left absent rather than set to 0.
        new FightSetup { fighter = fighter, opponent = opponent }.WriteKeys(store);
        if (versus) store.SetInt(Keys.Versus, 1);
        var host = new HeadlessHost(new HeadlessOptions
        {
            Store = store,
            Seed = 5,
            ScreenSize = new Vector2(1920, 1080),
            GameService = service == null ? null : (_, _) => service,
        });
        SceneRegistry.RegisterAll(host.Engine);
        host.Register(SceneNames.FirstScene, () => new GameObject("menu"));
        host.Load(GameScene.Name);
        host.Step();
        // gamestarts is tested first, so the fighters are looked up only once the fight is on.
        // Tests that begin here can move both fighters at once.
        Assert.True(host.RunUntil(() => CharacterSounds.gamestarts && P1.OnGround && P2.OnGround, 5));
        return host;
    }

    /// <summary>
    /// Looked up afresh at each use, so that after RestartBtn a test gets the fighters of the new
    /// fight and not a reference kept from the old one.
    /// </summary>
    static CharacterMovement P1 => HealthManager.Player!;
    /// <summary>
    /// The second fighter sits in the Ai slot even when a person drives it.
    /// </summary>
    static CharacterMovement P2 => HealthManager.Ai!;
    static GameManager Manager => FightRunner.Manager!;

    /// <summary>
    /// The two keyboard layouts differ only in player 2's attack, special and block: Keypad1 to
    /// Keypad3, or Comma, Period and Slash.
    /// </summary>
    public enum Device { Numpad, NoNumpad, Pads }

    /// <summary>Where each player's action is on the device the test plays with.</summary>
    static void Hold(HeadlessHost host, Device device, int player, PlayerAction action, bool down)
    {
        if (device == Device.Pads)
        {
            // The last arm takes Right and also whatever action has no arm of its own, so a new
            // PlayerAction needs one here and in the key table.
            var button = action switch
            {
                PlayerAction.Jump => PadButton.South,
                PlayerAction.Attack => PadButton.West,
                PlayerAction.Special => PadButton.North,
                PlayerAction.Block => PadButton.RightShoulder,
                PlayerAction.Left => PadButton.DpadLeft,
                _ => PadButton.DpadRight,
            };
            // Pad slots count from 0, so player 1 has slot 0 and player 2 slot 1.
            var slot = player - 1;
            if (down) host.Input.PadDown(slot, button); else host.Input.PadUp(slot, button);
            return;
        }
        var key = (player, action) switch
        {
            (1, PlayerAction.Jump) => Key.W,
            (1, PlayerAction.Attack) => Key.J,
            (1, PlayerAction.Special) => Key.K,
            (1, PlayerAction.Block) => Key.L,
            (1, PlayerAction.Left) => Key.A,
            (1, _) => Key.D,
            (_, PlayerAction.Jump) => Key.Up,
            (_, PlayerAction.Attack) => device == Device.Numpad ? Key.Keypad1 : Key.Comma,
            (_, PlayerAction.Special) => device == Device.Numpad ? Key.Keypad2 : Key.Period,
            (_, PlayerAction.Block) => device == Device.Numpad ? Key.Keypad3 : Key.Slash,
            (_, PlayerAction.Left) => Key.Left,
            _ => Key.Right,
        };
        if (down) host.Input.KeyDown(key); else host.Input.KeyUp(key);
    }

    /// <summary>
    /// No step runs between the two calls, so both presses arrive in the same frame.
    /// </summary>
    static void Both(HeadlessHost host, Device device, PlayerAction action, bool down)
    {
        Hold(host, device, 1, action, down);
        Hold(host, device, 2, action, down);
    }

    [Theory]
    [InlineData(Device.Numpad)]
    [InlineData(Device.NoNumpad)]
    [InlineData(Device.Pads)]
    public void Two_players_drive_their_own_fighters_in_the_same_frame(Device device)
    {
        var host = Open(versus: true);

        // Walking apart at once: on one shared axis A and → would cancel out.
        var (x1, x2) = (P1.transform.position.X, P2.transform.position.X);
        Hold(host, device, 1, PlayerAction.Left, true);
        Hold(host, device, 2, PlayerAction.Right, true);
        host.StepSeconds(0.4f);
        Assert.True(P1.transform.position.X < x1 - 0.5f, "player 1 walked left");
        Assert.True(P2.transform.position.X > x2 + 0.5f, "player 2 walked right");
        Hold(host, device, 1, PlayerAction.Left, false);
        Hold(host, device, 2, PlayerAction.Right, false);
        host.StepSeconds(0.2f);

        // Walking together: each stops short of the other at the same marker distance.
        Hold(host, device, 1, PlayerAction.Right, true);
        Hold(host, device, 2, PlayerAction.Left, true);
        // The keys stay down for the full 3 s, so zero velocity means the walk limit stopped the
        // fighters, not a release.
        host.StepSeconds(3f);
        Assert.Equal(0f, P1.rb!.velocity.X);
        Assert.Equal(0f, P2.rb!.velocity.X);
        var gap = P2.positionCheck!.transform.position.X - P1.positionCheck!.transform.position.X;
        Assert.InRange(gap, FightRules.WalkLimit - 0.4f, FightRules.WalkLimit + 0.2f);
        Hold(host, device, 1, PlayerAction.Right, false);
        Hold(host, device, 2, PlayerAction.Left, false);
        host.StepSeconds(0.2f);

        // Both jump in the same frame, and once each however long the key is held.
        Both(host, device, PlayerAction.Jump, true);
        host.StepSeconds(0.15f);
        Assert.False(P1.OnGround);
        Assert.False(P2.OnGround);
        Assert.True(host.RunUntil(() => P1.OnGround && P2.OnGround, 3));
        // The key is still down after landing; standing 0.3 s later shows that holding it does not
        // start another jump.
        host.StepSeconds(0.3f);
        Assert.True(P1.OnGround && P2.OnGround, "a held jump jumps once");
        Both(host, device, PlayerAction.Jump, false);
        host.StepSeconds(0.3f);

        // Both attack in the same frame: each fighter's own blow is asked for, through the button's rule.
        Both(host, device, PlayerAction.Attack, true);
        host.Step();
        // The timer standing below its interval is the sign of an attack just accepted; it says
        // nothing about whether the blow lands.
        Assert.True(P1.StartFistOrLeg < P1.AttackFistOrLegTime, "player 1's attack");
        Assert.True(P2.StartFistOrLeg < P2.AttackFistOrLegTime, "player 2's attack");
        Both(host, device, PlayerAction.Attack, false);
        host.StepSeconds(0.6f);

        // Block while held, each on their own key.
        Both(host, device, PlayerAction.Block, true);
        host.Step(2);
        Assert.True(P1.block && P2.block);
        Hold(host, device, 1, PlayerAction.Block, false);
        host.Step(2);
        Assert.False(P1.block);
        Assert.True(P2.block, "letting go of player 1's block leaves player 2's");
        Hold(host, device, 2, PlayerAction.Block, false);
        host.Step(2);
        Assert.False(P2.block);

        // The special of each.
        Both(host, device, PlayerAction.Special, true);
        host.Step();
        Assert.False(P1.specialready);
        Assert.False(P2.specialready);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_second_fighter_never_takes_a_computer_decision_and_the_screen_controls_are_hidden()
    {
        var host = Open(versus: true);
        Assert.True(Manager.versus);
        // AttackButton is found in the fight against the computer below, so null here is down to
        // the mode.
        foreach (var name in new[] { "JoyStick", "AttackButton", "SpecialButton", "BlockButton" })
            Assert.Null(GameObject.Find(name));

        // Far apart, the computer would walk in; close up it would roll its dice every 0.53 s.
        var x2 = P2.transform.position.X;
        host.StepSeconds(3f);
        Assert.Equal(x2, P2.transform.position.X, 3);
        host.Input.KeyDown(Key.D);
        host.StepSeconds(3f);
        host.Input.KeyUp(Key.D);
        // Five seconds close up would give the computer some nine decisions at 0.53 s each. The
        // timers still holding their full intervals show that they did not run at all.
        host.StepSeconds(5f);
        Assert.Equal(0, P2.aitrigger);
        Assert.Equal(FightRules.AiRangedInterval, P2.AiStarttime);
        Assert.Equal(FightRules.AiCloseInterval, P2.AiStartFistOrLeg);
        Assert.False(P2.block);
        Assert.True(P2.specialready, "no special was fired for player 2");
        Assert.Equal(FightRules.StartHealth, P1.health);

        // The arrows are player 2's: ← no longer walks player 1 away, as it does against the computer, and player 2
        // stands close enough not to walk further in; → walks player 2 away.
        var (x1, near) = (P1.transform.position.X, P2.transform.position.X);
        host.Input.KeyDown(Key.Left);
        host.StepSeconds(0.4f);
        host.Input.KeyUp(Key.Left);
        Assert.Equal(x1, P1.transform.position.X, 3);
        Assert.Equal(near, P2.transform.position.X, 3);
        host.Input.KeyDown(Key.Right);
        host.StepSeconds(0.4f);
        Assert.Equal(x1, P1.transform.position.X, 3);
        Assert.True(P2.transform.position.X > near + 0.5f, "player 2 walked away");
    }

    [Fact]
    public void Against_the_computer_the_same_fight_is_as_it_was()
    {
        // Reads the same state as the versus test but expects the opposite: without this, a
        // computer that had stopped working altogether would go unnoticed there.
        var host = Open(versus: false);
        Assert.False(Manager.versus);
        Assert.False(P2.secondPlayer);
        Assert.NotNull(GameObject.Find("AttackButton"));
        var x2 = P2.transform.position.X;
        host.StepSeconds(1f);
        Assert.True(P2.transform.position.X < x2 && P2.aitrigger > 0, "the computer walks in and decides at range");
        // The arrows walk the player again.
        var x1 = P1.transform.position.X;
        host.Input.KeyDown(Key.Left);
        host.StepSeconds(0.4f);
        Assert.True(P1.transform.position.X < x1 - 0.5f);
    }

    /// <summary>Player 1 walks in and punches until the fighter on the other side, left on one health point, goes down.</summary>
    static void Knockout(HeadlessHost host, int winner)
    {
        // Picks the winner's keys; each walks towards the other. The loser is left on 1 because a
        // punch takes 2: 1 - 2 = -1, and only a health below zero knocks out.
        var (attacker, walk, attack) = winner == 1 ? (P1, Key.D, Key.J) : (P2, Key.Left, Key.Keypad1);
        (winner == 1 ? P2 : P1).health = 1f;
        host.Input.KeyDown(walk);
        host.StepSeconds(3f);
        host.Input.KeyUp(walk);
        host.Step(2);
        // Repeated taps allow for blows that miss or are refused; at 0.4 s each, 40 of them give
        // up after 16 s.
        for (var i = 0; i < 40 && !GameManager.gameEnd; i++)
        {
            host.Input.TapKey(attack);
            host.StepSeconds(0.4f);
        }
        Assert.True(GameManager.gameEnd, $"player {winner} knocked the other out");
        // gameEnd comes first and completefight follows, so the wait lets callers read the end
        // panel.
        Assert.True(host.RunUntil(() => Manager.completefight, 3));
        _ = attacker;
    }

    /// <summary>
    /// Takes each known key that is present and turns its value into text by its kind, so two
    /// snapshots can be compared. "R" writes a float so that different values give different text,
    /// and absent keys are left out.
    /// </summary>
    static Dictionary<string, string> Saved(IKeyValueStore store) =>
        Keys.Kinds.Where(k => store.HasKey(k.Key)).ToDictionary(k => k.Key, k => k.Value switch
        {
            KeyKind.Int => store.GetInt(k.Key).ToString(),
            KeyKind.Float => store.GetFloat(k.Key).ToString("R"),
            _ => store.GetString(k.Key),
        });

    [Fact]
    public void The_end_panel_names_the_winner_and_the_wins_so_far_a_rematch_keeps_the_picks_and_nothing_else_is_written()
    {
        // Signed in, so that an unsent score is due to the mode and not to a missing sign-in.
        var service = new RecordingClient { SignedIn = true };
        var host = Open(versus: true, service: service);
        var before = Saved(host.Store);

        Knockout(host, winner: 1);
        var result = GameObject.Find("VersusResult")!.GetComponent<Filibuster.Platform.UI.Text>()!;
        Assert.Equal("PLAYER 1 WINS", result.text);
        Assert.Equal("PLAYER 1   1 – 0   PLAYER 2", GameObject.Find("VersusScore")!.GetComponent<Filibuster.Platform.UI.Text>()!.text);
        Assert.Null(GameObject.Find("NormalEndPanelResult"));

        Manager.RestartBtn();
        // The two steps let the restart begin before the wait, which might otherwise see
        // gamestarts still true from the finished fight.
        host.Step(2);
        Assert.True(host.RunUntil(() => CharacterSounds.gamestarts && P1.OnGround && P2.OnGround, 5));
        Assert.True(Manager.versus);
        Assert.Equal(Roster.Get(9).identifier + "(Clone)", P1.name);
        Assert.Equal(Roster.Get(10).identifier + "(Clone)", P2.name);
        Knockout(host, winner: 2);
        Assert.Equal("PLAYER 2 WINS", GameObject.Find("VersusResult")!.GetComponent<Filibuster.Platform.UI.Text>()!.text);
        // The wins outlive the restart: player 1's win from the first fight and player 2's from
        // this one make 1 – 1.
        Assert.Equal("PLAYER 1   1 – 1   PLAYER 2", GameObject.Find("VersusScore")!.GetComponent<Filibuster.Platform.UI.Text>()!.text);

        // Only each player's pick is kept; no fight time, record, board score or medal.
        var after = Saved(host.Store);
        // A key fails if it is new since the first snapshot or its text has changed; the two picks
        // are checked by value below.
        foreach (var key in after.Keys.Except([Keys.VersusFighter1, Keys.VersusFighter2]))
            Assert.True(before.TryGetValue(key, out var was) && was == after[key], $"\"{key}\" was written");
        Assert.Equal(9, host.Store.GetInt(Keys.VersusFighter1));
        Assert.Equal(10, host.Store.GetInt(Keys.VersusFighter2));
        Assert.DoesNotContain(service.Calls, c => c.StartsWith("Score") || c.StartsWith("Progress"));
    }

    [Theory]
    [InlineData(0, VersusFight.Player1PadGone)]
    [InlineData(1, VersusFight.Player2PadGone)]
    public void A_pad_pulled_out_mid_fight_pauses_it_with_a_notice_and_lets_go_of_what_it_held(int slot, string notice)
    {
        var host = Open(versus: true);
        var fighter = slot == 0 ? P1 : P2;
        // The test sends no release for this button, so the block ending below comes from the
        // unplugging alone.
        host.Input.PadDown(slot, PadButton.RightShoulder);
        host.Step(2);
        Assert.True(fighter.block);

        host.Input.PlugPad(slot, false);
        host.Step();
        Assert.True(GameManager.pause);
        Assert.False(fighter.block, "the pad's held block let go");
        var label = GameObject.Find("PadNotice")!.GetComponent<Filibuster.Platform.UI.Text>()!;
        Assert.Equal(notice, label.text);

        // Plugged in again (or not): play goes on from the pause button, and the notice goes with the pause.
        host.Input.PlugPad(slot, true);
        host.Step();
        Manager.pauseplayBtn();
        host.Step();
        Assert.False(GameManager.pause);
        Assert.Null(GameObject.Find("PadNotice"));
        // Pressed anew, since the press before the unplugging was dropped with the pad.
        host.Input.PadDown(slot, PadButton.RightShoulder);
        host.Step(2);
        Assert.True(fighter.block, "the pad plugged in again drives its player");
    }
}
