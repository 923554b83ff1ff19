/*
 * Runs the fight scene's manager through its whole course: reading saved settings, spawning, the
 * clock, pause, attack buttons, deciding the winner, the end panel and leaving for another scene.
 * Campaign and Free build the settings, which must be in the store before the scene starts because
 * the spawn and the arena depend on them. Most end-of-fight tests call Begin, knock a fighter out,
 * set GameManager.gameEnd and step, since the manager picks the winner during a step. Pause,
 * gameEnd, winner and the CharacterSounds flags are static, so tests that flip them by hand
 * mid-fight put them back before going on.
 */
using System.Numerics;
using Filibuster.Fight;
using Filibuster.Platform.Core;
using Filibuster.Platform.Storage;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Tests.Fight;

public class GameManagerTests
{
    /// <summary>
    /// Returns a callback that fills the store before the scene loads. Campaign fights read their
    /// own fighter and opponent keys, separate from those of free fights, so setting the free keys
    /// would have no effect here.
    /// </summary>
    static Action<IKeyValueStore> Campaign(string party, string fight, int fighter = 0, int opponent = 1, string sound = "ON") => s =>
    {
        s.SetString(Keys.ArcadeOrNormal, Values.Arcade);
        s.SetString(Keys.Party, party);
        s.SetString(Keys.FightNumber, fight);
        s.SetInt(Keys.ArcadeFighterChoose, fighter);
        s.SetInt(Keys.ArcadeOponent, opponent);
        s.SetInt(Keys.tutorial, 1);
        s.SetString(Keys.SoundOFFON, sound);
    };

    /// <summary>
    /// The arena is saved directly for a free fight, whereas a campaign works it out from party and
    /// fight.
    /// </summary>
    static Action<IKeyValueStore> Free(int fighter = 0, int opponent = 1, int arena = 0, string sound = "ON") => s =>
    {
        s.SetString(Keys.ArcadeOrNormal, Values.Normal);
        s.SetInt(Keys.FighterChoose, fighter);
        s.SetInt(Keys.FighterOponent, opponent);
        s.SetInt(Keys.Background, arena);
        s.SetString(Keys.SoundOFFON, sound);
    };

    /// <summary>
    /// "Democratic" takes arenas 0 to 6 and any other party 7 to 13, so lower-case "democratic"
    /// with FightTwo gives 7 + 1 = 8. A fight name that is not recognised, including one in the
    /// wrong case, gives 0 for either party, not the party's first arena.
    /// </summary>
    [Theory]
    [InlineData("Democratic", "FightOne", 0)]
    [InlineData("Democratic", "FightFour", 3)]
    [InlineData("Democratic", "FightSeven", 6)]
    [InlineData("Republican", "FightOne", 7)]
    [InlineData("Republican", "FightSeven", 13)]
    [InlineData("democratic", "FightTwo", 8)]
    [InlineData("", "FightSix", 12)]
    [InlineData("Democratic", "Complete", 0)]
    [InlineData("Republican", "", 0)]
    [InlineData("Republican", "fightone", 0)]
    public void The_campaign_arena_follows_the_party_and_the_fight(string party, string fight, int arena)
    {
        var rig = FightRig.Start(Campaign(party, fight));
        Assert.Equal(arena, rig.gm.getFightNumber(party));
        Assert.Same(rig.arenas[arena], rig.gm.background!.sprite);
    }

    /// <summary>
    /// Minutes are cut and seconds rounded separately, so 59.996 stays in minute 0 yet prints
    /// 60.00. There are no hours: 3725.25 is 62 whole minutes (3720 seconds) and 5.25 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:0.00")]
    [InlineData(5f, "0:5.00")]
    [InlineData(59.996f, "0:60.00")]
    [InlineData(75.5f, "1:15.50")]
    [InlineData(600f, "10:0.00")]
    [InlineData(3725.25f, "62:5.25")]
    public void The_clock_shows_whole_minutes_and_unpadded_seconds(float seconds, string shown) =>
        Assert.Equal(shown, GameManager.ClockText(seconds));

    [Fact]
    public void Scene_start_spawns_mirrors_and_wires_both_fighters()
    {
        // Two different fighters and an arena past the campaign's last index, 13, make a swapped
        // or ignored setting show up.
        var rig = FightRig.Start(Free(fighter: 1, opponent: 0, arena: 15));
        var gm = rig.gm;
        Assert.Equal("Quillan(Clone)", gm.player!.name);
        Assert.Equal("Ivorn(Clone)", gm.ai!.name);
        // Only the player is mirrored, by a negative X scale, and its faceright flag must agree
        // with that.
        Assert.Equal(new Vector3(-1, 1, 1), gm.player.transform.localScale);
        Assert.Equal(Vector3.One, gm.ai.transform.localScale);
        Assert.Equal(FightRig.PlayerSpawn.X, gm.player.transform.position.X, 3);
        Assert.Same(rig.P, gm.player.GetComponent<CharacterMovement>());
        Assert.Same(gm.ai, rig.P.enemy);
        Assert.Same(gm.player, rig.A.enemy);
        Assert.Equal(("Player", "Ai"), (rig.P.AiOrPlayer, rig.A.AiOrPlayer));
        Assert.True(rig.P.faceright);
        Assert.False(rig.A.faceright);
        Assert.Same(rig.arenas[15], gm.background!.sprite);
        Assert.Same(rig.portraits[1], gm.playerPic!.sprite);
        Assert.Same(rig.portraits[0], gm.aiPic!.sprite);
        Assert.Same(rig.icons[1], gm.specialattackbtn!.image!.sprite);
        Assert.False(gm.pausetext!.activeSelf);
        Assert.False(gm.arcademenubtn!.activeSelf);
        // The static results are back at their defaults after a scene start, so an earlier fight
        // does not leak into this one.
        Assert.Equal(("none", false, false), (GameManager.winner, GameManager.gameEnd, GameManager.pause));
    }

    [Theory]
    [InlineData(Keys.FighterChoose, 99)]
    [InlineData(Keys.FighterOponent, -1)]
    [InlineData(Keys.Background, 40)]
    public void A_saved_index_outside_the_scene_falls_back_to_the_first_entry(string key, int value)
    {
        // The valid settings go in first and the tested key is overwritten last, so just one index
        // is out of range.
        var rig = FightRig.Start(s => { Free(fighter: 1, opponent: 1, arena: 2)(s); s.SetInt(key, value); });
        Assert.True(rig.host.Log.Contains($"saved \"{key}\" = {value}"));
        // Only the bad setting drops to entry 0; the other two keep their saved choice.
        var (player, opponent, arena) = key switch
        {
            Keys.FighterChoose => ("Ivorn(Clone)", "Quillan(Clone)", 2),
            Keys.FighterOponent => ("Quillan(Clone)", "Ivorn(Clone)", 2),
            _ => ("Quillan(Clone)", "Quillan(Clone)", 0),
        };
        Assert.Equal((player, opponent), (rig.gm.player!.name, rig.gm.ai!.name));
        Assert.Same(rig.arenas[arena], rig.gm.background!.sprite);
    }

    [Fact]
    public void Campaign_indexes_outside_the_roster_fall_back_too()
    {
        // Both indexes are too large, so both sides become entry 0 and the same fighter meets
        // itself.
        var rig = FightRig.Start(Campaign("Democratic", "FightTwo", fighter: 30, opponent: 22));
        Assert.Equal(("Ivorn(Clone)", "Ivorn(Clone)"), (rig.gm.player!.name, rig.gm.ai!.name));
        Assert.True(rig.host.Log.Contains("saved \"ArcadeOponent\" = 22"));
    }

    [Fact]
    public void Without_a_mode_nothing_spawns_and_every_step_and_button_copes_and_leave_still_leads_out()
    {
        // The mode is neither of the two known values, so no branch spawns fighters, and the
        // buttons below have to work without a player.
        var rig = FightRig.Start(s => s.SetString(Keys.ArcadeOrNormal, "Tournament"));
        var gm = rig.gm;
        Assert.Null(gm.player);
        Assert.Null(HealthManager.Player);
        Assert.True(rig.host.Log.Contains("no fighters are spawned"));
        gm.FistAttackBtn();
        gm.SpecialAbilityAttackBtn();
        gm.BlockOn();
        gm.BlockOff();
        gm.RestartBtn();
        rig.Step(120);
        Assert.True(CharacterSounds.gamestarts, "the opening has no lines to wait for");
        Assert.False(gm.specialattackbtn!.interactable);
        gm.pauseplayBtn();
        Assert.True(gm.backButton!.activeSelf);
        // Leaving goes through the pause dialog and does not depend on a finished fight, so it is
        // the way out when there are no fighters.
        gm.backBtn();
        gm.PauseEndYes();
        rig.Step();
        Assert.Equal(SceneNames.FirstScene, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_clock_leaves_out_the_opening_and_paused_time_and_freezes_at_the_end()
    {
        var rig = FightRig.Start(Free(), new FightRig.Options { VoiceLength = 1f });
        Assert.Equal(0f, rig.gm.t);
        rig.Begin();
        // Taken once the opening is over, because the fight clock stands at 0 until then.
        var started = (float)rig.host.Engine.Now;
        rig.host.StepSeconds(1f);
        Assert.Equal(1f, rig.gm.t, 1);
        rig.gm.pauseplayBtn();
        rig.host.StepSeconds(2f);
        Assert.Equal(1f, rig.gm.t, 1);
        rig.gm.pauseplayBtn();
        rig.host.StepSeconds(0.5f);
        // The 2 paused seconds are taken off the engine's time: 1 + 2 + 0.5 - 2 leaves about 1.5
        // on the fight clock.
        Assert.Equal((float)rig.host.Engine.Now - started - 2f + 0.02f, rig.gm.t, 1);
        Assert.Equal(GameManager.ClockText(rig.gm.t), rig.gm.timer!.text);
        GameManager.gameEnd = true;
        var frozen = rig.gm.t;
        rig.Step(30);
        Assert.Equal(frozen, rig.gm.t);
    }

    /// <summary>
    /// Health must go below zero, as exactly zero still counts as alive. This does not end the
    /// fight: the caller also sets gameEnd and steps.
    /// </summary>
    static void KnockOut(CharacterMovement f) => f.health = -1f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_campaign_fight_saves_its_time_when_won_and_zero_when_lost(bool playerWins)
    {
        // Sound is off so that the result is settled in a single step. The earlier time of 12.5
        // shows that a loss really writes 0 over it and does not just leave the key alone.
        var rig = FightRig.Start(s => { Campaign("Republican", "FightThree", sound: "OFF")(s); s.SetFloat(Keys.FightThree, 12.5f); }).Begin();
        rig.host.StepSeconds(2f);
        KnockOut(playerWins ? rig.A : rig.P);
        GameManager.gameEnd = true;
        rig.Step();
        var saved = rig.store.GetFloat(Keys.FightThree);
        if (playerWins)
        {
            Assert.Equal("player", GameManager.winner);
            Assert.Equal(rig.gm.t, saved);
            Assert.InRange(saved, 1.9f, 2.1f);
        }
        else
        {
            Assert.Equal("ai", GameManager.winner);
            Assert.Equal(0f, saved);
        }
        Assert.True(rig.gm.completefight);
        // Only the key of the fight being played is written.
        Assert.False(rig.store.HasKey(Keys.FightOne));
    }

    [Fact]
    public void Health_at_exactly_zero_is_alive_and_both_below_zero_is_a_loss()
    {
        var rig = FightRig.Start(Free(sound: "OFF")).Begin();
        rig.P.health = 0f;
        GameManager.gameEnd = true;
        // With gameEnd set but nobody below zero, the manager leaves the fight undecided and looks
        // again in later steps, so the -0.5 set afterwards is picked up by the next one.
        rig.Step(3);
        Assert.Equal("none", GameManager.winner);
        Assert.False(rig.gm.completefight);
        rig.A.health = -0.5f;
        rig.Step();
        Assert.Equal("player", GameManager.winner);

        var both = FightRig.Start(Free(sound: "OFF")).Begin();
        // The player's defeat takes priority, so a double knock-out goes to the computer.
        both.P.health = both.A.health = -2f;
        GameManager.gameEnd = true;
        both.Step();
        Assert.Equal("ai", GameManager.winner);
    }

    [Fact]
    public void With_sound_off_the_panel_shows_at_once_and_silently()
    {
        var rig = FightRig.Start(Free(sound: "OFF")).Begin();
        Assert.False(rig.gm.audioPl!.isPlaying);
        KnockOut(rig.A);
        GameManager.gameEnd = true;
        rig.Step();
        Assert.True(rig.gm.gameovernormal!.activeSelf);
        Assert.Same(rig.gm.winOrlose[0], rig.gm.winOrlosepicNormal!.sprite);
        Assert.False(rig.gm.audioPl.isPlaying);
        // The closing lines never raise this flag here, so the panel must not wait for it when
        // sound is off.
        Assert.False(CharacterSounds.showpop);
    }

    [Fact]
    public void With_sound_on_the_panel_waits_for_both_closing_lines_then_plays_the_end_sound_once()
    {
        var rig = FightRig.Start(Free(), new FightRig.Options { VoiceLength = 0.3f }).Begin();
        Assert.Equal("background", rig.gm.audioPl!.clip!.name);
        Assert.True(rig.gm.audioPl.loop && rig.gm.audioPl.isPlaying);
        KnockOut(rig.P);
        GameManager.gameEnd = true;
        // This step names the winner and stops the music at once, but the panel is held back until
        // the closing lines are over.
        rig.Step();
        Assert.Equal("ai", GameManager.winner);
        Assert.False(rig.gm.audioPl.isPlaying);
        Assert.False(rig.gm.gameovernormal!.activeSelf);
        // Until the panel is up, the menu and restart buttons do nothing, which the hidden loading
        // label shows.
        rig.gm.MenuBtn();
        rig.gm.RestartBtn();
        Assert.False(rig.gm.loadingtextnormal!.activeSelf);

        Assert.True(rig.host.RunUntil(() => CharacterSounds.showpop, 2f));
        Assert.False(rig.gm.gameovernormal.activeSelf);
        // The flag is raised in one step and the panel opens in the next, so a check straight
        // after RunUntil would find it closed.
        rig.Step();
        Assert.True(rig.gm.gameovernormal.activeSelf);
        Assert.Same(rig.gm.winOrlose[1], rig.gm.winOrlosepicNormal!.sprite);
        Assert.Equal(("lose", false), (rig.gm.audioPl.clip!.name, rig.gm.audioPl.loop));
        Assert.True(rig.gm.completefight);
        rig.Step(10);
        // Were the end sound started again in each frame, its position would stay near 0; ten
        // frames of progress show that it was started once.
        Assert.InRange(rig.gm.audioPl.time, 0.15f, 0.3f);
    }

    [Fact]
    public void A_setting_other_than_on_or_off_still_begins_and_ends_the_fight()
    {
        // With a value that is neither ON nor OFF, the fight completes in one step, without
        // waiting for closing lines, just as it does for OFF.
        var rig = FightRig.Start(Free(sound: "loud")).Begin();
        KnockOut(rig.A);
        GameManager.gameEnd = true;
        rig.Step();
        Assert.True(rig.gm.completefight);
    }

    [Fact]
    public void A_fight_number_that_is_not_a_fight_key_saves_nothing()
    {
        var rig = FightRig.Start(s => { Campaign("Democratic", "FightTwo", sound: "OFF")(s); });
        // Swapped after the scene has started, because the manager takes the fight number from the
        // store again when it saves. Writing a time under this key would destroy the sound
        // setting, so only real fight keys may be accepted.
        rig.store.SetString(Keys.FightNumber, Keys.SoundOFFON);
        rig.Begin();
        KnockOut(rig.A);
        GameManager.gameEnd = true;
        rig.Step();
        Assert.Equal("OFF", rig.store.GetString(Keys.SoundOFFON));
        Assert.True(rig.host.Log.Contains("the fight time is not saved"));
    }

    /// <summary>
    /// The last three flags are restart, next and ladder. A campaign win offers only next, a
    /// campaign loss offers restart and ladder, and a free fight shows the same set whoever wins.
    /// </summary>
    [Theory]
    [InlineData("Arcade", "player", "gameoverarcade", 0, false, true, false)]
    [InlineData("Arcade", "ai", "gameoverarcade", 1, true, false, true)]
    [InlineData("Normal", "player", "gameovernormal", 0, true, true, false)]
    [InlineData("Normal", "ai", "gameovernormal", 1, true, true, false)]
    public void The_end_panel_depends_on_mode_and_winner(string mode, string winner, string panel, int picture, bool restart, bool next, bool ladder)
    {
        var rig = FightRig.Start(Free());
        var gm = rig.gm;
        // Called directly, so the mode argument decides the panel even though the rig itself was
        // started as a free fight.
        gm.activateEndGamePanel(mode, winner);
        Assert.True(GameObject.Find(panel) != null);
        var pic = mode == "Arcade" ? gm.winOrlosepicArcade! : gm.winOrlosepicNormal!;
        Assert.Same(gm.winOrlose[picture], pic.sprite);
        Assert.Equal((restart, next, ladder), (gm.restartCampaignBattle!.activeSelf, gm.arcadenextbtn!.activeSelf, gm.arcademenubtn!.activeSelf));
        Assert.False((mode == "Arcade" ? gm.gameovernormal : gm.gameoverarcade)!.activeSelf);

        var other = FightRig.Start(Free());
        // An undecided winner or a mode in the wrong case matches no branch, so both panels stay
        // closed.
        other.gm.activateEndGamePanel("Normal", "none");
        other.gm.activateEndGamePanel("arcade", "player");
        Assert.False(other.gm.gameovernormal!.activeSelf || other.gm.gameoverarcade!.activeSelf);
    }

    /// <summary>
    /// The last row shows that arcadeMenuBtn uses the campaign label and scene even in a free
    /// fight, while the other two buttons choose their label by mode.
    /// </summary>
    [Theory]
    [InlineData("Normal", nameof(GameManager.MenuBtn), "loadingnormal", SceneNames.FirstScene)]
    [InlineData("Arcade", nameof(GameManager.MenuBtn), "loadingarcade", SceneNames.FirstScene)]
    [InlineData("Normal", nameof(GameManager.RestartBtn), "loadingnormal", SceneNames.GameScene)]
    [InlineData("Arcade", nameof(GameManager.RestartBtn), "loadingarcade", SceneNames.GameScene)]
    [InlineData("Normal", nameof(GameManager.arcadeMenuBtn), "loadingarcade", SceneNames.ArcadeScene)]
    public void End_buttons_show_their_label_and_load_their_scene(string mode, string button, string label, string scene)
    {
        var rig = FightRig.Start(mode == "Normal" ? Free(sound: "OFF") : Campaign("Democratic", "FightFive", sound: "OFF")).Begin();
        KnockOut(rig.A);
        GameManager.gameEnd = true;
        rig.Step();
        // The end buttons are ignored before this is true, so a failure here explains one further
        // down.
        Assert.True(rig.gm.completefight);
        typeof(GameManager).GetMethod(button)!.Invoke(rig.gm, null);
        Assert.True(GameObject.Find(label) != null);
        // The new scene only becomes active in the next step, which leaves time for the loading
        // label to appear.
        rig.Step();
        Assert.Equal(scene, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Pause_toggles_the_icon_leave_button_and_label_and_the_leave_dialog_blocks_resuming()
    {
        var rig = FightRig.Start(Free()).Begin();
        var gm = rig.gm;
        var icon = gm.pauseplaybtn!.GetComponent<Image>()!;
        gm.pauseplayBtn();
        Assert.True(GameManager.pause);
        // Picture 0 belongs to the paused state and picture 1 to the running fight.
        Assert.Same(gm.playpause[0], icon.sprite);
        Assert.True(gm.backButton!.activeSelf && gm.pausetext!.activeSelf);

        gm.backBtn();
        Assert.True(gm.pauseendpanel!.activeSelf);
        // With the leave dialog open, the press is ignored and the fight stays paused; the dialog
        // has to be closed with No first.
        gm.pauseplayBtn();
        Assert.True(GameManager.pause);
        gm.PauseEndNo();
        Assert.False(gm.pauseendpanel.activeSelf);
        gm.pauseplayBtn();
        Assert.False(GameManager.pause);
        Assert.Same(gm.playpause[1], icon.sprite);
        Assert.False(gm.backButton.activeSelf || gm.pausetext.activeSelf);

        gm.pauseplayBtn();
        gm.backBtn();
        gm.PauseEndYes();
        rig.Step();
        Assert.Equal(SceneNames.FirstScene, SceneManager.ActiveSceneName);
        Assert.False(rig.store.HasKey(Keys.FightOne));
    }

    [Fact]
    public void Attack_button_guards_then_draws_a_punch_or_a_kick_with_a_cool_down()
    {
        var rig = FightRig.Start(Free(), new FightRig.Options { VoiceLength = 0.3f });
        var gm = rig.gm;
        var p = rig.P;
        // Two steps are not enough to finish the opening, so this press comes too early and must
        // be refused.
        rig.Step(2);
        gm.FistAttackBtn();
        Assert.False(p.attackfist || p.legattack);
        Assert.Equal(0, rig.dice.Pending);
        rig.Begin();
        // The queued number is the manager's next draw: 3 gives a punch and 4 a kick.
        rig.dice.Enqueue(3);
        gm.FistAttackBtn();
        Assert.True(p.attackfist);
        Assert.Equal(0f, p.StartFistOrLeg);
        // Cleared by hand so that a second attack would show. The press is refused because the
        // first one set the cool-down back to 0.
        p.attackfist = false;
        gm.FistAttackBtn();
        Assert.False(p.attackfist || p.legattack);

        // Reaching the limit exactly is enough; the count does not have to pass it.
        p.StartFistOrLeg = p.AttackFistOrLegTime;
        rig.dice.Enqueue(4);
        gm.FistAttackBtn();
        Assert.True(p.legattack);
        p.legattack = false;

        // Checks one reason for refusal at a time. An accepted press would set the cool-down to 0,
        // so its staying at 1 shows that the press changed nothing. The undo runs before the
        // assertions, so the next case starts from a fight in which attacks are allowed.
        void Refused(Action setUp, Action undo)
        {
            p.StartFistOrLeg = 1f;
            setUp();
            gm.FistAttackBtn();
            undo();
            Assert.False(p.attackfist || p.legattack);
            Assert.Equal(1f, p.StartFistOrLeg);
        }
        Refused(() => GameManager.pause = true, () => GameManager.pause = false);
        Refused(() => GameManager.gameEnd = true, () => GameManager.gameEnd = false);
        Refused(() => p.block = true, () => p.block = false);
        // Even 0.001 of sideways speed refuses the attack: the fighter has to stand completely
        // still.
        Refused(() => p.rb!.velocity = new Vector2(0.001f, 0), () => p.rb!.velocity = Vector2.Zero);
        Refused(() => CharacterSounds.gamestarts = false, () => CharacterSounds.gamestarts = true);
    }

    /// <summary>
    /// The full name has to match: "Yessal2" gets Throw, the trigger for names without one of their
    /// own, and not the one of "Yessal".
    /// </summary>
    [Theory]
    [InlineData("Yessal", "YessalSpeak")]
    [InlineData("Tobrell", "Pistol")]
    [InlineData("Elmond", "Pistol")]
    [InlineData("Nimbel", "Throw")]
    [InlineData("Yessal2", "Throw")]
    public void Special_button_sets_the_trigger_its_fighter_name_calls_for(string id, string trigger)
    {
        var rig = FightRig.Start(Free(), new FightRig.Options { Fighters = new[] { id, "Ivorn" } }).Begin();
        var p = rig.P;
        // Unlike a punch or a block, the special may be used while walking.
        p.rb!.velocity = new Vector2(2f, 0f);
        rig.gm.SpecialAbilityAttackBtn();
        Assert.True(p.attackwep);
        Assert.False(p.specialready);
        Assert.Equal(0f, p.startspecialattack, 2);
        // Checks all three, so that setting a second trigger by mistake would fail too.
        foreach (var t in new[] { "YessalSpeak", "Pistol", "Throw" })
            Assert.Equal(t == trigger, p.anim!.GetBool(t));
    }

    [Fact]
    public void Special_button_needs_a_ready_special_and_a_running_fight_and_follows_the_button()
    {
        var rig = FightRig.Start(Free(), new FightRig.Options { VoiceLength = 0.2f });
        var gm = rig.gm;
        // The special is already charged at this point, so it is the unfinished opening that
        // refuses the press.
        gm.SpecialAbilityAttackBtn();
        Assert.False(rig.P.attackwep);
        rig.Begin();
        Assert.True(gm.specialattackbtn!.interactable);
        GameManager.pause = true;
        gm.SpecialAbilityAttackBtn();
        GameManager.pause = false;
        GameManager.gameEnd = true;
        gm.SpecialAbilityAttackBtn();
        GameManager.gameEnd = false;
        Assert.False(rig.P.attackwep);
        gm.SpecialAbilityAttackBtn();
        Assert.True(rig.P.attackwep);
        // The attack flag is cleared but the charge stays spent, so the refusal below comes from
        // specialready alone. The button itself only greys out in the next step.
        rig.P.attackwep = false;
        rig.Step();
        Assert.False(gm.specialattackbtn.interactable);
        gm.SpecialAbilityAttackBtn();
        Assert.False(rig.P.attackwep);
    }

    [Fact]
    public void Block_works_standing_still_in_the_opening_and_not_after_the_end()
    {
        var rig = FightRig.Start(Free(), new FightRig.Options { VoiceLength = 5f });
        var gm = rig.gm;
        // A fighter is still dropping just after the spawn, and a block needs it to stand still.
        rig.host.RunUntil(() => rig.P.OnGround, 2f);
        rig.Step();
        gm.BlockOn();
        Assert.True(rig.P.block);
        gm.BlockOff();
        Assert.False(rig.P.block);
        rig.P.rb!.velocity = new Vector2(-0.5f, 0);
        gm.BlockOn();
        Assert.False(rig.P.block);
        rig.P.rb.velocity = Vector2.Zero;
        gm.BlockOn();
        GameManager.gameEnd = true;
        // Letting go is ignored once the fight has ended, so a block held at that moment stays on;
        // the same call works again when the flag is cleared.
        gm.BlockOff();
        Assert.True(rig.P.block);
        GameManager.gameEnd = false;
        gm.BlockOff();
        Assert.False(rig.P.block);
    }
}
