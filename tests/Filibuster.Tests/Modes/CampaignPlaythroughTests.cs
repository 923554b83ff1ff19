/*
 * Plays a whole campaign through the real scenes, with a bot fighting, and checks the save, the
 * ladder and the local records at the end. The ladder names the next fight, FightRunner plays it,
 * and a win moves the ladder on while a loss leaves it in place. The memory store carries progress
 * between scenes, and the game service writes scores and achievements to a separate records store.
 * The service must be started and signed in before the ladder opens, and idle again before the
 * records are read.
 */
using Filibuster.Modes;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Services;
using Filibuster.Platform.Storage;
using Filibuster.Scenes;
using Filibuster.Services;
using Filibuster.Simulation;
using Filibuster.State;

namespace Filibuster.Tests.Modes;

[StartsFirst]
public class CampaignPlaythroughTests
{
    [Fact]
    public void A_whole_campaign_is_fought_from_the_ladder_and_ends_on_the_records()
    {
        var save = new MemoryKeyValueStore();
        LadderRig.Campaign(Values.Democratic, fighter: 20)(save);
        // The saved flag skips the tutorial, which would otherwise wait for taps before the first
        // fight.
        save.SetInt(Keys.tutorial, 1);
        var records = new MemoryGameServiceStore();
        records.SaveProfile("Tess", DateTime.UtcNow);
        // The host calls the factory while it is being constructed, which is how this variable
        // gets its value before Start is called below.
        LocalGameService? service = null;
        var host = new HeadlessHost(new HeadlessOptions
        {
            Seed = 11,
            Store = save,
            FrameTime = FightRunner.DefaultFrameTime,
            GameService = (queue, log) => service = new LocalGameService(() => records, queue, log),
        });
        SceneRegistry.RegisterAll(host.Engine);
        host.Register(SceneNames.FirstScene, () => new GameObject("MenuStandIn"));
        service!.Start();
        Assert.True(service.WaitIdle(TimeSpan.FromSeconds(5)) && service.IsSignedIn);

        host.Load(ArcadeScene.Name);
        host.Step();
        // The manager is looked up again on each call because a scene change replaces the ladder
        // and its components.
        ArcadeManager Ladder() => GameObject.Find("ArcadeManager")!.GetComponent<ArcadeManager>()!;
        Assert.Equal(Keys.FightOne, Ladder().fightnumber);
        Ladder().onClickedScreenButton();

        var won = 0;
        var lost = 0;
        ulong seed = 1;
        Ladder().improvedPlayArcadeButton();
        host.Step();
        // The win count doubles as the index of the next fight in Keys.Fights, so it must rise on
        // a win and nowhere else.
        while (won < 7)
        {
            Assert.Equal(SceneNames.GameScene, host.Engine.ActiveScene.name);
            var fight = save.GetString(Keys.FightNumber);
            Assert.Equal(Keys.Fights[won], fight);
            // A new seed for each attempt keeps a retry from using the same bot as the fight just
            // lost.
            FightRunner.AddBot(seed++);
            var result = FightRunner.Play(host);
            Assert.True(result.finished, $"{fight} did not end");
            var gm = FightRunner.Manager!;
            if (result.winner == Values.winnerPlayer)
            {
                won++;
                // The ladder's total is built from these per-fight times, so the saved time must
                // be exactly the one the fight reported.
                Assert.Equal(result.fightTime, save.GetFloat(fight));
                gm.arcadeMenuBtn();
                host.Step();
                Assert.Equal(SceneNames.ArcadeScene, host.Engine.ActiveScene.name);
                if (won < 7)
                {
                    Assert.Equal(Keys.Fights[won], Ladder().fightnumber);
                    Ladder().improvedPlayArcadeButton();
                    host.Step();
                }
            }
            else
            {
                // A lost fight leaves the ladder where it was; the fight's own retry plays it again.
                lost++;
                // The cap turns a bot that cannot win into a failure instead of an endless loop.
                Assert.True(lost < 40, "the bot kept losing");
                Assert.Equal(0f, save.GetFloat(fight));
                // Odd losses return through the ladder and even ones restart inside the fight, so
                // both retry paths can be covered in one run.
                if (lost % 2 == 1)
                {
                    gm.arcadeMenuBtn();
                    host.Step();
                    Assert.Equal(fight, Ladder().fightnumber);
                    Ladder().improvedPlayArcadeButton();
                }
                else gm.RestartBtn();
                // Either path has only requested a scene so far; this frame opens the fight that
                // the top of the loop expects.
                host.Step();
            }
        }

        var ladder = Ladder();
        Assert.Equal(Values.Complete, ladder.fightnumber);
        Assert.True(ladder.completeCampaignPanel!.gameObject.activeSelf);
        var total = ArcadeManager.TotalTime();
        Assert.Equal(total, save.GetFloat(Keys.bestscore));
        Assert.Equal(ArcadeManager.formatTime(total), ladder.totaltime!.text);

        // Submissions go through the service's queue, so reading the records before it is idle
        // could miss them.
        Assert.True(service.WaitIdle(TimeSpan.FromSeconds(5)));
        var kept = records.Load();
        var entry = Assert.Single(kept.Scores);
        Assert.Equal(GameServiceIds.leaderboard_leaderboard_for_parliament_campaign, entry.board);
        Assert.Equal(ArcadeManager.ScoreOf(total), entry.score.Score);
        Assert.Equal("Tess", entry.score.Name);
        Assert.Equal(100.0, kept.Achievements[GameServiceIds.achievement_win_parliament_campaign].progress);
        Assert.Equal(100.0, kept.Achievements[GameServiceIds.achievement_win_campaign_for_merrow].progress);
        // The exact count rules out further achievements, such as those of the other party or
        // another fighter.
        Assert.Equal(2, kept.Achievements.Count);
        service.Dispose();
    }
}
