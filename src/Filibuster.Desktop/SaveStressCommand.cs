using System.CommandLine;
using System.Globalization;
using System.Text;
using Filibuster.Platform.Device;
using Filibuster.Platform.Services;
using Filibuster.Platform.Storage;

namespace Filibuster.Desktop;

/// <summary>
/// <c>savestress</c>: writes saved keys into the data folder's save, and a score into the game service's records, in a
/// loop and prints <c>done N</c> once both writes of N have returned, for a test (or a person) that kills the process
/// at random moments and then checks both files: every write reported done must be there, whole. A run goes on from
/// the writes an earlier run left.
/// </summary>
internal static class SaveStressCommand
{
    /// <summary>The writes cycle through this many keys, so a save holds the latest of each.</summary>
    public const int Slots = 64;

    static readonly Option<int> Writes = new("--writes") { Description = "How many writes before stopping by itself", DefaultValueFactory = _ => 100_000 };

    public static Command Build()
    {
        var c = new Command("savestress", "Write saved keys in a loop, printing 'done N' after each, to test that a killed game loses no save (development)")
        {
            Writes,
        };
        c.SetAction(parse => Run(parse.GetValue(Program.DataDir), parse.GetValue(Writes), Console.Out));
        return c;
    }

    static int Run(string? dataDir, int writes, TextWriter output)
    {
        if (writes is < 1 or > 10_000_000)
        {
            Console.Error.WriteLine("savestress: --writes must be 1 to 10000000");
            return ExitCode.Usage;
        }
        var folder = DataFolder.Resolve(dataDir);
        using var log = new FileDiagnosticLog("");
        foreach (var w in folder.Warnings) log.Warn(w);
        using var store = new SqliteKeyValueStore(folder.SavePath, log);
        using var records = SqliteGameServiceStore.Open(folder.GameServicePath, log);
        if (!store.IsPersistent || !records.IsPersistent) return ExitCode.Failed;
        var next = LastWrite(store) + 1;
        // The score goes in first: a kill between the two leaves the score of the write after the save's last, not a gap.
        var lastScore = LastScore(records.Load());
        if (lastScore < 0) records.SaveProfile("Stress", DateTime.UtcNow);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start {next}"));
        for (var i = next; i < next + writes; i++)
        {
            if (i > lastScore) records.AddScore(Board, new LeaderboardScore("Stress", i, DateTime.UtcNow));
            store.SetString(KeyOf(i), Payload(i));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done {i}"));
            output.Flush();
        }
        return ExitCode.Ok;
    }

    /// <summary>The leaderboard the writes' scores go to; write N's score is N.</summary>
    public const string Board = "stress";

    /// <summary>The highest score on <see cref="Board"/>, or -1 when there is none.</summary>
    public static long LastScore(GameServiceRecords records) =>
        records.Scores.Where(s => s.board == Board).Select(s => s.score.Score).DefaultIfEmpty(-1).Max();

    public static string KeyOf(long write) => string.Create(CultureInfo.InvariantCulture, $"stress.{write % Slots}");

    /// <summary>The value of write N: its number, a body whose length and letters follow from N (up to a few pages), and the body's length again.</summary>
    public static string Payload(long write)
    {
        var length = (int)(write * 7919 % 6000);
        var body = new StringBuilder(length);
        for (var j = 0; j < length; j++) body.Append((char)('a' + (write + j) % 26));
        return string.Create(CultureInfo.InvariantCulture, $"{write}:{body}:{length}");
    }

    /// <summary>The write a value records, or -1 when it is not a whole value of some write.</summary>
    public static long WriteOf(string value)
    {
        var colon = value.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || !long.TryParse(value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var write)) return -1;
        return value == Payload(write) ? write : -1;
    }

    /// <summary>The latest write found in the save, or -1 when there is none.</summary>
    public static long LastWrite(IKeyValueStore store)
    {
        long last = -1;
        for (var s = 0; s < Slots; s++)
        {
            var key = KeyOf(s);
            if (store.HasKey(key)) last = Math.Max(last, WriteOf(store.GetString(key)));
        }
        return last;
    }
}
