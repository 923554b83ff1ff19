using System.Diagnostics;
using System.Globalization;

namespace Filibuster.Bench;

/// <summary>
/// The simulate command as a player of it sees it, each run a fresh process of the game's executable: one fight
/// (the whole process, start-up included; goal 0.4 s) and a long run on every core against one thread (goal: 10000
/// fights in 25 s). Prints min–max over the rounds. Arguments: the long run's fight count (default 10000), rounds (3).
/// </summary>
static class SimulateBench
{
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var count = args.Length > 1 ? int.Parse(args[1], inv) : 10000;
        var rounds = args.Length > 2 ? int.Parse(args[2], inv) : 3;
        var exe = Path.Combine(AppContext.BaseDirectory, "Filibuster.Desktop");
        if (!File.Exists(exe)) { Console.Error.WriteLine($"no game executable at {exe}"); return 1; }

        var one = Times(exe, rounds, "simulate", "--count", "1");
        Console.WriteLine(string.Create(inv, $"simulate of 1 fight, whole process: {one.Min():0.00}–{one.Max():0.00} s (goal <= 0.4 s)"));
        var all = Times(exe, rounds, "simulate", "--count", count.ToString(inv));
        var single = Times(exe, 1, "simulate", "--count", (count / 10).ToString(inv), "--jobs", "1");
        Console.WriteLine(string.Create(inv, $"simulate --count {count}, {Environment.ProcessorCount} threads: {all.Min():0.0}–{all.Max():0.0} s (goal <= 25 s); one thread: {single[0] * 10:0} s (a tenth of the fights, times ten): {single[0] * 10 / all.Min():0.0}× faster"));
        return 0;
    }

    static double[] Times(string exe, int rounds, params string[] args)
    {
        var times = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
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
