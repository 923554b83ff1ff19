using System.Diagnostics;

namespace Filibuster.Bench;

/// <summary>
/// The simulate command as a player of it sees it, each run a fresh process of the game's executable: one fight
/// (the whole process, start-up included; goal 0.4 s) and a long run on every core against one thread (goal: 10000
/// fights in 25 s). Prints min–max over the rounds. Arguments: the long run's fight count (default 10000), rounds (3).
/// </summary>
static class SimulateBench
{
    public const int GoalFights = 10000;

    /// <summary>Whole-process seconds: of one fight, of <paramref name="count"/> on every core, and of a tenth of them on one thread (null: not run).</summary>
    public sealed record Results(double[] one, double[] all, double? single, int count);

    public static Results Collect(int count, int rounds, bool singleThread)
    {
        var one = Times(rounds, "simulate", "--count", "1");
        var all = Times(rounds, "simulate", "--count", count.ToString(BenchShared.Inv));
        double? single = singleThread ? Times(1, "simulate", "--count", Math.Max(1, count / 10).ToString(BenchShared.Inv), "--jobs", "1")[0] * 10 : null;
        return new Results(one, all, single, count);
    }

    public static int Run(string[] args)
    {
        var count = args.Length > 1 ? int.Parse(args[1], BenchShared.Inv) : GoalFights;
        var rounds = args.Length > 2 ? int.Parse(args[2], BenchShared.Inv) : 3;
        var r = Collect(count, rounds, singleThread: true);
        Console.WriteLine(string.Create(BenchShared.Inv, $"simulate of 1 fight, whole process: {r.one.Min():0.00}–{r.one.Max():0.00} s (goal <= 0.4 s)"));
        Console.WriteLine(string.Create(BenchShared.Inv, $"simulate --count {count}, {Environment.ProcessorCount} threads: {r.all.Min():0.0}–{r.all.Max():0.0} s (goal <= 25 s for {GoalFights}); one thread: {r.single:0} s (a tenth of the fights, times ten): {r.single / r.all.Min():0.0}× faster"));
        return 0;
    }

    static double[] Times(int rounds, params string[] args)
    {
        var times = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            var info = BenchShared.Game(args);
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            _ = p.StandardError.ReadToEndAsync();
            string? last = null;
            while (p.StandardOutput.ReadLine() is { } line) last = line;
            p.WaitForExit();
            times[r] = clock.Elapsed.TotalSeconds;
            if (p.ExitCode != 0) Console.Error.WriteLine($"simulate {string.Join(' ', args)} exited with {p.ExitCode}");
            else if (r == 0) Console.WriteLine($"  {string.Join(' ', args)}: {last}");
        }
        return times;
    }
}
