using System.Diagnostics;
using Filibuster.Fight;
using Filibuster.Simulation;
using Filibuster.State;

namespace Filibuster.Bench;

/// <summary>
/// Whole fights, headless, as the simulate command runs them: the real fight scene, the bot and the computer. Reports
/// simulated seconds per wall second (goal: 3000) and the bytes allocated per frame over a steady stretch of a fight
/// (goal: 0), at the game's 60 frames a second and at 50 (one physics step per frame).
/// </summary>
static class FightBench
{
    public static void Run(string[] args)
    {
        if (args.Length > 2 && args[1] == "--fingerprint") Fingerprint(int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        else if (args.Length > 2 && args[1] == "--profile") Profile(double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        else Measure(args);
    }

    /// <summary>
    /// Warms up, then plays fights for that many wall seconds and nothing else, for a sampling profiler attached
    /// after the line "profiling" (e.g. perf record -D with the warm-up's length).
    /// </summary>
    static void Profile(double seconds)
    {
        var warm = Stopwatch.StartNew();
        for (var i = 0; warm.Elapsed.TotalSeconds < 8; i++) FightRunner.Play(FightRunner.Open(Setup(i), (ulong)i + 100, 1f / 60f, strict: false));
        Console.WriteLine($"profiling after {warm.Elapsed.TotalSeconds:0.0} s");

        var clock = Stopwatch.StartNew();
        var frames = 0;
        for (var i = 0; clock.Elapsed.TotalSeconds < seconds; i++)
            frames += FightRunner.Play(FightRunner.Open(Setup(i), (ulong)i + 1, 1f / 60f, strict: false)).frames;
        Console.WriteLine($"{frames} frames in {clock.Elapsed.TotalSeconds:0.0} s, {clock.Elapsed.TotalSeconds / frames * 1e6:0.0} us per frame (scene loads included)");
    }

    static void Measure(string[] args)
    {
        var frameTimes = args.Length > 1 ? args[1..].Select(a => float.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray() : [1f / 60f, 1f / 50f];
        // Warm-up: the scene's art, sounds and voices are made once per process, and the tiered JIT needs a few
        // seconds of fights before the frame runs in its optimised code.
        var warm = Stopwatch.StartNew();
        for (var i = 0; warm.Elapsed.TotalSeconds < 8; i++) FightRunner.Play(FightRunner.Open(Setup(i), (ulong)i + 100, frameTimes[0], strict: false));

        foreach (var ft in frameTimes)
        {
            Console.WriteLine($"frame time {ft * 1000:0.##} ms ({1 / ft:0.#} frames per game second)");
            // Three rounds: the tiered JIT may still be promoting the frame's code during the first.
            for (var round = 0; round < 3; round++) Speed(ft);
            Allocation(ft);
        }
    }

    /// <summary>
    /// Prints how each of <paramref name="count"/> fights ended, to the last bit: a change meant to leave play exactly
    /// as it was must leave this output unchanged (diff it against a run from before the change).
    /// </summary>
    static void Fingerprint(int count)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (var i = 0; i < count; i++)
        {
            var host = FightRunner.Open(Setup(i), (ulong)i + 1, 1f / 60f, strict: false);
            var r = FightRunner.Play(host);
            var p = HealthManager.Player?.transform.position ?? default;
            var a = HealthManager.Ai?.transform.position ?? default;
            Console.WriteLine(string.Create(inv, $"{i}: {r.winner} t={r.fightTime:R} hp={r.playerHealth:R}/{r.aiHealth:R} frames={r.frames} player=({p.X:R},{p.Y:R}) ai=({a.X:R},{a.Y:R})"));
        }
    }

    static FightSetup Setup(int i) => new()
    {
        mode = i % 2 == 0 ? Values.Normal : Values.Arcade,
        fight = 1 + i % 7,
        fighter = i * 5 % Roster.Count,
        opponent = (i * 7 + 3) % Roster.Count,
    };

    static void Speed(float frameTime)
    {
        double simulated = 0, wall = 0;
        var frames = 0;
        var fights = 0;
        var players = 0;
        var clock = new Stopwatch();
        for (var i = 0; i < 30; i++)
        {
            var host = FightRunner.Open(Setup(i), (ulong)i + 1, frameTime, strict: false);
            clock.Restart();
            var r = FightRunner.Play(host);
            wall += clock.Elapsed.TotalSeconds;
            simulated += r.simulatedSeconds;
            frames += r.frames;
            fights++;
            if (r.winner == Values.winnerPlayer) players++;
        }
        Console.WriteLine($"  {fights} fights ({players} won by the bot): {simulated:0} game s in {wall:0.00} wall s = {simulated / wall:0} simulated s per wall s; {wall / frames * 1e6:0.0} us per frame");
    }

    static void Allocation(float frameTime)
    {
        var host = FightRunner.Open(Setup(4), 9, frameTime, strict: false);
        // Into the fight: both fighters have spawned, the bars, clock and specials have run once.
        host.RunUntil(() => CharacterSounds.gamestarts, 10);
        host.StepSeconds(12f);
        var worst = 0L;
        long total = 0;
        var frames = 0;
        var clean = 0;
        // Up to the frame the fight ends in: the end-of-fight panel coming up is not the fight.
        for (var block = 0; block < 40 && !GameManager.gameEnd; block++)
        {
            long bytes = 0;
            for (var f = 0; f < 60; f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(1);
                if (GameManager.gameEnd) break;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
            total += bytes;
            worst = Math.Max(worst, bytes);
            if (bytes == 0) clean++;
        }
        Console.WriteLine($"  steady fight, {frames} frames: {total} bytes allocated ({(double)total / Math.Max(1, frames):0.0} per frame); {clean} of {(frames + 59) / 60} seconds allocated nothing, the worst {worst} bytes");
    }
}
