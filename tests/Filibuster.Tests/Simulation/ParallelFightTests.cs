using Filibuster.Fight;
using Filibuster.Platform;
using Filibuster.Simulation;
using Filibuster.State;

namespace Filibuster.Tests.Simulation;

[StartsFirst]
public class ParallelFightTests
{
    // Two lanes of fights: different fighters, modes, parties and seeds, so a flag or a pooled copy crossing from one
    // engine into the other would change an ending.
    static readonly (FightSetup setup, ulong seed)[][] Lanes =
    [
        [
            (new FightSetup { mode = Values.Normal, fight = 3, fighter = 0, opponent = 12 }, 21),
            (new FightSetup { mode = Values.Arcade, fight = 6, fighter = 14, opponent = 9, party = Values.Republican }, 22),
        ],
        [
            (new FightSetup { mode = Values.Arcade, fight = 2, fighter = 6, opponent = 3, party = Values.Democratic }, 31),
            (new FightSetup { mode = Values.Normal, fight = 5, fighter = 20, opponent = 1 }, 32),
        ],
    ];

    sealed record Ending(FightResult result, System.Numerics.Vector3 player, System.Numerics.Vector3 ai);

    static Ending Finish(HeadlessHost host, FightResult result)
    {
        _ = host;
        return new Ending(result, HealthManager.Player!.transform.position, HealthManager.Ai!.transform.position);
    }

    static List<Ending> PlaySerially((FightSetup setup, ulong seed)[] lane)
    {
        var endings = new List<Ending>();
        foreach (var (setup, seed) in lane)
        {
            var host = FightRunner.Open(setup, seed);
            endings.Add(Finish(host, FightRunner.Play(host)));
        }
        return endings;
    }

    // The desktop builds its first scene on a start-up thread while the window opens and plays it on the window's
    // thread: what the scene set up (the physics' layers among it) must go with the engine, not stay with the thread.
    [Fact]
    public void A_fight_built_on_one_thread_and_played_on_another_ends_as_one_played_where_it_was_built()
    {
        foreach (var (setup, seed) in Lanes.Select(l => l[0]))
        {
            var alone = PlaySerially([(setup, seed)])[0];
            HeadlessHost? built = null;
            var builder = new Thread(() => built = FightRunner.Open(setup, seed));
            builder.Start();
            builder.Join();
            built!.Engine.MakeCurrent();
            var moved = Finish(built, FightRunner.Play(built));
            Assert.True(moved.result.finished);
            Assert.Equal(alone, moved);
        }
    }

    [Fact]
    public void Two_engines_on_two_threads_play_their_fights_at_once_and_end_them_as_one_engine_does_alone()
    {
        var alone = Lanes.Select(PlaySerially).ToArray();
        Assert.All(alone, lane => Assert.All(lane, e => Assert.True(e.result.finished)));

        // Both threads step a few frames, then wait for each other: the two fights are under way in the same moments.
        var together = new List<Ending>[Lanes.Length];
        var failures = new Exception?[Lanes.Length];
        using var step = new Barrier(Lanes.Length);
        var threads = Lanes.Select((lane, i) => new Thread(() =>
        {
            try
            {
                together[i] = new List<Ending>();
                foreach (var (setup, seed) in lane)
                {
                    var host = FightRunner.Open(setup, seed);
                    var gm = FightRunner.Manager!;
                    var start = (host.Engine.Now, host.Engine.FrameCount);
                    while (!gm.completefight && host.Engine.Now - start.Now < 600)
                    {
                        host.Step();
                        if (host.Engine.FrameCount % 4 == 0) step.SignalAndWait();
                    }
                    var r = new FightResult(GameManager.winner, gm.t, HealthManager.Player!.health, HealthManager.Ai!.health, gm.completefight,
                        host.Engine.Now - start.Now, host.Engine.FrameCount - start.FrameCount);
                    together[i].Add(Finish(host, r));
                }
            }
            catch (Exception e) { failures[i] = e; }
            finally { step.RemoveParticipant(); }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.All(failures, f => Assert.Null(f));
        for (var i = 0; i < Lanes.Length; i++) Assert.Equal(alone[i], together[i]);
    }
}
