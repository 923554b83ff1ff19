/*
 * Checks how the fighters' spoken lines steer a fight: opening lines hold the clock back, closing
 * lines run before the panel flag is raised, and with sound off nothing is said. Each test seeds
 * the store, often through Keys3, and drives a FightRig frame by frame; Listen records which lines
 * the voice source starts. Much of the outcome is read from static flags on CharacterSounds and
 * GameManager, which a new fight has to put back. The last test tries the plain sound helpers on a
 * separate source.
 */
using Filibuster.Fight;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Storage;
using Filibuster.State;

namespace Filibuster.Tests.Fight;

public class VoiceTests
{
    /// <summary>
    /// The two modes keep their choices under different keys, so the mode decides which pair is
    /// written; anything but arcade writes the normal pair. A null sound leaves that key unset.
    /// </summary>
    static Action<IKeyValueStore> Keys3(string mode, int fighter, int opponent, string? sound = null) => s =>
    {
        s.SetString(Keys.ArcadeOrNormal, mode);
        s.SetInt(mode == Values.Arcade ? Keys.ArcadeFighterChoose : Keys.FighterChoose, fighter);
        s.SetInt(mode == Values.Arcade ? Keys.ArcadeOponent : Keys.FighterOponent, opponent);
        s.SetString(Keys.FightNumber, "FightTwo");
        if (sound != null) s.SetString(Keys.SoundOFFON, sound);
    };

    static readonly string[] Three = { "Ivorn", "Quillan", "Ostrel" };

    /// <summary>The lines the voice source starts, frame by frame, until the condition holds.</summary>
    static List<(string line, int frame)> Listen(FightRig rig, Func<bool> until, float seconds = 5f)
    {
        var heard = new List<(string, int)>();
        AudioClip? last = null;
        var source = rig.voices.player!;
        // Counts a line when the clip changes, or when the same clip is near its beginning again
        // and the last entry is more than one frame old. A line started on frame 10 is thus not
        // counted again on frame 11, since 10 < 10 is false. The Count test guards heard[^1] on an
        // empty list.
        void Note()
        {
            if (source.isPlaying && (source.clip != last || source.time < 0.03f && heard.Count > 0 && heard[^1].Item2 < Time.frameCount - 1))
            {
                last = source.clip;
                heard.Add((last!.name, Time.frameCount));
            }
        }
        // The first line may already be playing on entry, so it is noted before any step.
        Note();
        var end = rig.host.Engine.Now + seconds;
        while (!until() && rig.host.Engine.Now < end) { rig.Step(); Note(); }
        return heard;
    }

    [Theory]
    [InlineData(Values.Arcade, 2, 1)]
    [InlineData(Values.Normal, 1, 2)]
    public void The_opening_lines_come_player_first_then_opponent_and_only_then_the_fight_begins(string mode, int fighter, int opponent)
    {
        var rig = new FightRig(new FightRig.Options { Fighters = Three, VoiceLength = 0.2f, Keys = Keys3(mode, fighter, opponent) });
        rig.host.Load(FightRig.Scene);
        rig.Step();
        Assert.Equal($"start{fighter}", rig.voices.player!.clip!.name);
        Assert.True(rig.voices.player.isPlaying);
        Assert.False(rig.voices.firstcharsound);
        var heard = Listen(rig, () => CharacterSounds.gamestarts);
        Assert.Equal(new[] { $"start{fighter}", $"start{opponent}" }, heard.Select(h => h.line));
        Assert.True(rig.voices.startedloop);
        // The fight clock stands still through both lines. Two lines of 0.2 s make 0.4 s, and the
        // range leaves a little room for the frames between them.
        Assert.Equal(0f, rig.gm.t);
        Assert.InRange(rig.host.Engine.Now, 0.4, 0.5);
        rig.Step(10);
        Assert.InRange(rig.gm.t, 0.15f, 0.25f);
    }

    [Theory]
    [InlineData("ai", "lose1", "win2")]
    [InlineData("player", "win1", "lose2")]
    public void The_closing_lines_follow_the_winner_and_then_the_panel_may_show(string winner, string first, string second)
    {
        // Fighter 1, the player's, speaks before opponent 2 whoever wins; the winner only decides
        // who gets the win line. With "ai" the player's health goes below zero, which gives lose1
        // and then win2.
        var rig = FightRig.Start(Keys3(Values.Normal, 1, 2), new FightRig.Options { Fighters = Three, VoiceLength = 0.2f }).Begin();
        (winner == "ai" ? rig.P : rig.A).health = -1f;
        GameManager.gameEnd = true;
        var heard = Listen(rig, () => CharacterSounds.showpop);
        Assert.Equal(new[] { first, second }, heard.Select(h => h.line));
        Assert.True(heard[1].frame > heard[0].frame);
        Assert.True(rig.voices.endloop && rig.voices.finalloop);
        Assert.Equal(winner, GameManager.winner);
    }

    [Fact]
    public void The_closing_lines_wait_for_the_winner_to_be_named()
    {
        var rig = FightRig.Start(Keys3(Values.Normal, 0, 1), new FightRig.Options { VoiceLength = 0.1f }).Begin();
        // The game is ended with both healths untouched, so no winner is named and the closing
        // sequence must still be waiting 20 frames later.
        GameManager.gameEnd = true;
        rig.Step(20);
        Assert.False(rig.voices.endloop);
        Assert.False(rig.voices.player!.isPlaying);
    }

    [Fact]
    public void With_sound_off_the_fight_begins_at_once_and_nothing_is_said()
    {
        var rig = FightRig.Start(Keys3(Values.Normal, 0, 1, sound: "OFF"));
        Assert.True(CharacterSounds.gamestarts);
        Assert.False(rig.voices.player!.isPlaying);
        rig.A.health = -1f;
        GameManager.gameEnd = true;
        rig.Step(30);
        Assert.False(rig.voices.player.isPlaying);
        Assert.False(CharacterSounds.showpop);
    }

    [Fact]
    public void Without_a_mode_the_voices_use_the_first_fighter_and_a_missing_line_is_skipped()
    {
        var rig = FightRig.Start(s => s.SetString(Keys.ArcadeOrNormal, "x"), new FightRig.Options { Fighters = new[] { "Ivorn" } });
        Assert.Equal((0, 0), (rig.voices.charfighter, rig.voices.charoponent));

        var far = FightRig.Start(Keys3(Values.Normal, 7, 0), new FightRig.Options { Fighters = new[] { "Ivorn" } });
        Assert.Equal(0, far.voices.charfighter);
        // The player wins this fight, so the line is looked up in charwin; with that array empty
        // the lookup for fighter 0 misses, and the miss is logged and passed over.
        far.voices.charwin = Array.Empty<AudioClip?>();
        far.Begin();
        far.A.health = -1f;
        GameManager.gameEnd = true;
        Assert.True(far.host.RunUntil(() => CharacterSounds.showpop, 2f), "a missing line does not hold the end up");
        Assert.True(far.host.Log.Contains("no voice line for fighter 0"));
    }

    [Fact]
    public void The_flags_are_reset_when_the_next_fight_starts()
    {
        var rig = FightRig.Start(Keys3(Values.Normal, 0, 1)).Begin();
        rig.A.health = -1f;
        GameManager.gameEnd = true;
        Assert.True(rig.host.RunUntil(() => rig.gm.completefight, 3f));
        // Pause is raised as well so that the restart has it to clear. Static fields outlive a
        // scene, so a leftover gameEnd or winner would carry over into the new fight.
        GameManager.pause = true;
        var before = rig.P;
        rig.gm.RestartBtn();
        rig.Step();
        Assert.Equal(SceneNames.GameScene, SceneManager.ActiveSceneName);
        Assert.Equal((false, false, false, false, "none"),
            (CharacterSounds.gamestarts, CharacterSounds.showpop, GameManager.gameEnd, GameManager.pause, GameManager.winner));
        Assert.NotSame(before, HealthManager.Player);
        Assert.Equal(100f, HealthManager.Player!.health);
    }

    [Fact]
    public void A_sound_played_over_looping_music_replaces_it_and_does_not_loop()
    {
        var rig = FightRig.Start();
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        GameUtils.playSoundBackGround(rig.bank.background, source);
        rig.Step(10);
        Assert.True(source.loop && source.isPlaying);
        // The source is not stopped first, so playSound itself has to swap the clip, rewind and
        // clear the loop flag. A flag left over from the music would keep the clip going past the
        // 0.6 s check below.
        GameUtils.playSound(rig.bank.lose, source);
        Assert.Equal(("lose", false, 0f), (source.clip!.name, source.loop, source.time));
        Assert.True(source.isPlaying);
        rig.host.StepSeconds(0.6f);
        Assert.False(source.isPlaying);
        GameUtils.playSoundBackGround(rig.bank.background, source);
        GameUtils.stopsound(source);
        Assert.False(source.isPlaying);
    }
}
