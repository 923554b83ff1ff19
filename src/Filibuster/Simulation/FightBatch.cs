namespace Filibuster.Simulation;

/// <summary>One fight of a batch as it ended, with the wall time it took and when it began in the batch.</summary>
public readonly record struct BatchFight(int index, ulong seed, FightResult result, TimeSpan began, TimeSpan wall);

/// <summary>
/// Plays many independent fights of one setup on several threads at once. Each fight gets its own engine on the
/// thread that plays it and a seed made from the run's seed and its index alone, so every fight ends the same
/// whichever thread plays it, and the endings are handed back in index order whatever the number of threads.
/// </summary>
public static class FightBatch
{
    /// <summary>
    /// The seed of fight <paramref name="index"/> of a run seeded <paramref name="runSeed"/>: the two mixed well
    /// (SplitMix64's finaliser), so neighbouring runs do not share fights as <c>seed + index</c> would.
    /// </summary>
    public static ulong SeedOf(ulong runSeed, int index)
    {
        var z = runSeed + 0x9E3779B97F4A7C15UL * (ulong)(index + 1);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// Plays <paramref name="count"/> fights on <paramref name="jobs"/> threads and calls <paramref name="ended"/> for
    /// each in index order, one call at a time (from whichever thread finished the fight that let the order move on).
    /// <paramref name="wallClock"/> times each fight (the game's own code keeps to game time, so the caller brings it).
    /// A fight that throws stops the batch: the first such exception is rethrown once every thread has stopped.
    /// </summary>
    public static void Run(FightSetup setup, ulong runSeed, int count, float frameTime, int jobs, Action<BatchFight> ended, Func<TimeSpan>? wallClock = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(ended);
        if (count <= 0) return;
        jobs = Math.Clamp(jobs, 1, count);
        var done = new BatchFight?[count];
        var next = 0;
        var emitted = 0;
        var failed = 0;
        Exception? failure = null;
        var order = new object();
        var clock = wallClock ?? (static () => TimeSpan.Zero);

        void Lane()
        {
            try
            {
                int i;
                while (Volatile.Read(ref failed) == 0 && (i = Interlocked.Increment(ref next) - 1) < count)
                {
                    var seed = SeedOf(runSeed, i);
                    var host = FightRunner.Open(setup, seed, frameTime, strict: false);
                    var began = clock();
                    var r = FightRunner.Play(host);
                    var fight = new BatchFight(i, seed, r, began, clock() - began);
                    lock (order)
                    {
                        done[i] = fight;
                        while (emitted < count && done[emitted] is { } ready)
                        {
                            done[emitted] = null;
                            emitted++;
                            ended(ready);
                        }
                    }
                }
            }
            catch (Exception e)
            {
                if (Interlocked.Exchange(ref failed, 1) == 0) failure = e;
            }
        }

        if (jobs == 1) Lane();
        else
        {
            var threads = new Thread[jobs];
            for (var t = 0; t < jobs; t++)
            {
                threads[t] = new Thread(Lane) { Name = $"fight lane {t + 1}", IsBackground = true };
                threads[t].Start();
            }
            foreach (var t in threads) t.Join();
        }
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }
}
