using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Filibuster.Fight;
using Filibuster.Platform.Core;
using Filibuster.Simulation;
using Filibuster.State;

namespace Filibuster.Desktop;

/// <summary>
/// <c>simulate</c>: fights played headless with the real fight scene, the bot on the player's side and the computer
/// opponent as in the game; one line per fight and a summary. No window, no sound device.
/// </summary>
internal static class SimulateCommand
{
    static readonly Option<string> Mode = new("--mode") { Description = "normal (one-vs-one) or arcade (a campaign fight)", DefaultValueFactory = _ => "normal" };
    static readonly Option<int> Fight = new("--fight") { Description = "The campaign fight 1..7 (in normal mode: the arena, fight - 1)", DefaultValueFactory = _ => 1 };
    static readonly Option<int> Fighter = new("--fighter") { Description = "Roster index of the player's fighter", DefaultValueFactory = _ => 0 };
    static readonly Option<int> Opponent = new("--opponent") { Description = "Roster index of the opponent", DefaultValueFactory = _ => 1 };
    static readonly Option<int> Count = new("--count") { Description = "How many fights", DefaultValueFactory = _ => 10 };
    static readonly Option<string> Party = new("--party") { Description = "Democratic or Republican (arcade mode)", DefaultValueFactory = _ => Values.Democratic };
    static readonly Option<bool> Sound = new("--sound") { Description = "Let the voice lines run before and after each fight (their time is not fight time)" };
    static readonly Option<int> Jobs = new("--jobs") { Description = "How many fights to play at once (default: one per core); the report is the same whatever it is", DefaultValueFactory = _ => Environment.ProcessorCount, HelpName = "N" };
    static readonly Option<double> FrameTime = new("--frame-time") { Description = "Seconds of game time per frame", DefaultValueFactory = _ => FightRunner.DefaultFrameTime, HelpName = "S" };

    static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);
    // The frame time is handed to the engine as a float: 1e-300 is a double above 0 and a float of 0, a frame that
    // never moves the clock. Ten thousand frames a second is far past anything the game is played at.
    internal const float MinFrameTime = 1e-4f;
    internal const int MaxCount = 100_000;
    internal const int MaxJobs = 1024;

    public static Command Build()
    {
        var c = new Command("simulate", "Play fights headless with a bot on the player's side and print how they ended")
        {
            Mode, Fight, Fighter, Opponent, Count, Party, Sound, FrameTime, Jobs,
        };
        c.SetAction(parse => Run(parse, parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return c;
    }

    static int Run(ParseResult parse, TextWriter output, TextWriter errors)
    {
        var mode = parse.GetValue(Mode)!.ToLowerInvariant() switch
        {
            "normal" => Values.Normal,
            "arcade" => Values.Arcade,
            _ => null,
        };
        var fight = parse.GetValue(Fight);
        var fighter = parse.GetValue(Fighter);
        var opponent = parse.GetValue(Opponent);
        var count = parse.GetValue(Count);
        var party = parse.GetValue(Party)!;
        var frame = parse.GetValue(FrameTime);
        var jobs = parse.GetValue(Jobs);
        string? error = null;
        if (mode == null) error = $"--mode '{parse.GetValue(Mode)}': use normal or arcade";
        else if (fight is < 1 or > 7) error = "--fight must be 1 to 7";
        else if (!Roster.IsValid(fighter) || !Roster.IsValid(opponent)) error = $"--fighter and --opponent must be 0 to {Roster.Count - 1}";
        else if (count is < 1 or > MaxCount) error = $"--count must be 1 to {MaxCount}";
        else if (jobs is < 1 or > MaxJobs) error = $"--jobs must be 1 to {MaxJobs}";
        else if (party is not (Values.Democratic or Values.Republican)) error = "--party must be Democratic or Republican";
        else if (!((float)frame >= MinFrameTime && (float)frame <= Engine.MaxFrameTime)) error = string.Create(CultureInfo.InvariantCulture, $"--frame-time must be {MinFrameTime} to {Engine.MaxFrameTime} s");
        if (error != null)
        {
            errors.WriteLine($"simulate: {error}");
            return ExitCode.Usage;
        }

        var setup = new FightSetup { mode = mode!, fight = fight, fighter = fighter, opponent = opponent, party = party, sound = parse.GetValue(Sound) };
        var seed = parse.GetValue(Program.Seed) ?? 1UL;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"{Roster.Get(fighter).identifier} (player) vs {Roster.Get(opponent).identifier} (computer), {mode}{(mode == Values.Arcade ? $" {Keys.Fights[fight - 1]} {party}" : "")}, frames of {frame:0.#####} s, seed {seed}"));

        var times = new List<float>();
        var wins = 0;
        var simulated = 0.0;
        var lastEnd = TimeSpan.Zero;
        // The first seconds of a run compile and optimise the frame's code as it runs, at a fraction of the steady
        // rate: fights begun after them are counted apart, so a short run still says what a long one would.
        var steadySimulated = 0.0;
        var steadyFights = 0;
        var clock = Stopwatch.StartNew();
        FightBatch.Run(setup, seed, count, (float)frame, jobs, f =>
        {
            var r = f.result;
            simulated += r.simulatedSeconds;
            if (f.began + f.wall > lastEnd) lastEnd = f.began + f.wall;
            if (f.began >= WarmUp)
            {
                steadySimulated += r.simulatedSeconds;
                steadyFights++;
            }
            if (!r.finished)
            {
                output.WriteLine(string.Create(inv, $"fight {f.index + 1}: no end within {r.simulatedSeconds:0} s, health player {r.playerHealth:0} computer {r.aiHealth:0}"));
                return;
            }
            if (r.winner == Values.winnerPlayer) wins++;
            times.Add(r.fightTime);
            output.WriteLine(string.Create(inv, $"fight {f.index + 1}: winner {r.winner}, time {GameManager.ClockText(r.fightTime)} ({r.fightTime:0.00} s), health player {r.playerHealth:0} computer {r.aiHealth:0}"));
        }, () => clock.Elapsed);
        var wall = clock.Elapsed.TotalSeconds;
        times.Sort();
        var median = times.Count == 0 ? 0f : times.Count % 2 == 1 ? times[times.Count / 2] : (times[times.Count / 2 - 1] + times[times.Count / 2]) / 2f;
        output.WriteLine(string.Create(inv, $"player won {wins} of {count} ({100.0 * wins / count:0}%), median fight time {median:0.00} s"));
        // The speed is the one line that changes from run to run; it is printed last, apart from the report.
        var lanes = Math.Min(jobs, count);
        var speed = string.Create(inv, $"speed: {count / Math.Max(1e-9, wall):0.0} fights per s, {simulated / Math.Max(1e-9, wall):0} simulated s per wall s over {lanes} {(lanes == 1 ? "thread" : "threads")}");
        var steadyWall = (lastEnd - WarmUp).TotalSeconds;
        speed += steadyFights > 0 && steadyWall > 0
            ? string.Create(inv, $" ({steadyFights / steadyWall:0.0} fights per s and {steadySimulated / steadyWall:0} simulated s per wall s after the first {WarmUp.TotalSeconds:0} s, in which the code warms up)")
            : string.Create(inv, $" (all within the first {WarmUp.TotalSeconds:0} s, in which the code warms up: a longer run shows the steady rate)");
        output.WriteLine(speed);
        return ExitCode.Ok;
    }
}
