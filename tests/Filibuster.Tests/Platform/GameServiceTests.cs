using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Services;
using Microsoft.Data.Sqlite;

namespace Filibuster.Tests.Platform;

/// <summary>The service's screens as a test sees them: what was asked, and a way to answer the name panel.</summary>
internal sealed class RecordingScreens : IGameServiceScreens
{
    public readonly List<Action<string?>> Asked = new();
    public readonly List<(string player, IReadOnlyList<LeaderboardView> boards)> Boards = new();
    public readonly List<(string player, IReadOnlyList<AchievementView> list)> AchievementLists = new();
    public readonly List<AchievementView> Notices = new();

    public void AskName(Action<string?> answer) => Asked.Add(answer);
    public void ShowLeaderboards(string player, IReadOnlyList<LeaderboardView> boards) => Boards.Add((player, boards));
    public void ShowAchievements(string player, IReadOnlyList<AchievementView> achievements) => AchievementLists.Add((player, achievements));
    public void Unlocked(AchievementView achievement) => Notices.Add(achievement);
}

public sealed class GameServiceTests : IDisposable
{
    static readonly GameServiceCatalog Catalog = new(
        [new("board.blue", "Blue ladder"), new("board.red", "Red ladder")],
        [new("ach.one", "One", "First."), new("ach.two", "Two", "Second."), new("ach.three", "Three", "Third.")]);

    readonly TempFolder temp = new();
    readonly List<LocalGameService> services = new();
    readonly RecordingScreens screens = new();
    DateTime clock = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        foreach (var s in services) s.Dispose();
        temp.Dispose();
    }

    string DbPath => temp.File(SqliteGameServiceStore.FileName);

    (HeadlessHost host, LocalGameService service) Open(Func<MainThreadQueue, IDiagnosticLog, LocalGameService>? make = null)
    {
        LocalGameService? service = null;
        var host = new HeadlessHost(new HeadlessOptions
        {
            GameService = (q, log) => service = make?.Invoke(q, log) ?? new LocalGameService(() => SqliteGameServiceStore.Open(DbPath, log), q, log, () => clock),
        });
        service!.Catalog = Catalog;
        service.Screens = screens;
        services.Add(service);
        return (host, service);
    }

    /// <summary>Lets the worker finish and the next frame hand its callbacks over; twice, for work that goes there and back.</summary>
    static void Settle(HeadlessHost host, LocalGameService service)
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.True(service.WaitIdle(TimeSpan.FromSeconds(5)));
            host.Step();
        }
    }

    static void SignIn(HeadlessHost host, LocalGameService service, RecordingScreens screens, string? typed)
    {
        service.SignIn(_ => { });
        Settle(host, service);
        screens.Asked[^1](typed);
        Settle(host, service);
    }

    [Fact]
    public void Signing_in_asks_for_a_name_once_and_the_callback_comes_later_on_the_main_thread()
    {
        var (host, service) = Open();
        var results = new List<(bool ok, int thread)>();

        service.SignIn(ok => results.Add((ok, Environment.CurrentManagedThreadId)));
        service.SignIn(ok => results.Add((ok, Environment.CurrentManagedThreadId)));
        Assert.True(service.WaitIdle(TimeSpan.FromSeconds(5)));
        Assert.Empty(results);
        Settle(host, service);
        var panel = Assert.Single(screens.Asked); // two requests, one panel

        panel("  Ada \t Quill  ");
        Assert.Empty(results);
        Settle(host, service);

        Assert.Equal([(true, Environment.CurrentManagedThreadId), (true, Environment.CurrentManagedThreadId)], results);
        Assert.True(service.IsSignedIn);

        // Signed in: a later sign-in succeeds without a panel.
        service.SignIn(ok => results.Add((ok, 0)));
        Settle(host, service);
        Assert.Single(screens.Asked);
        Assert.True(results[^1].ok);
        service.ShowLeaderboards();
        Settle(host, service);
        Assert.Equal("Ada Quill", screens.Boards.Single().player);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("   ")]
    [InlineData("\u0001\u0007\u200B")]
    public void Not_now_or_a_name_with_nothing_usable_leaves_the_player_signed_out_and_asks_again_next_time(string? typed)
    {
        var (host, service) = Open();
        var results = new List<bool>();
        service.SignIn(results.Add);
        Settle(host, service);
        screens.Asked[0](typed);
        screens.Asked[0]("Late answer"); // a second answer to the same panel counts for nothing
        Settle(host, service);

        Assert.Equal([false], results);
        Assert.False(service.IsSignedIn);
        service.SignIn(results.Add);
        Settle(host, service);
        Assert.Equal(2, screens.Asked.Count);
    }

    [Fact]
    public void Reports_while_signed_out_or_for_unregistered_items_are_refused_and_kept_nowhere()
    {
        var (host, service) = Open();
        var results = new List<bool>();
        service.ReportScore(1234, "board.blue", results.Add);
        service.ReportProgress("ach.one", 100, results.Add);
        service.ShowAchievements();
        Settle(host, service);
        Assert.Equal([false, false], results);
        Assert.Empty(screens.AchievementLists);

        SignIn(host, service, screens, "Mira");
        results.Clear();
        service.ReportScore(5, "board.green", results.Add);
        service.ReportScore(-1, "board.blue", results.Add);
        service.ReportProgress("ach.nine", 100, results.Add);
        service.ReportProgress("ach.two", double.NaN, results.Add);
        service.ShowLeaderboards();
        service.ShowAchievements();
        Settle(host, service);

        Assert.Equal([false, false, false, false], results);
        Assert.All(screens.Boards.Single().boards, b => Assert.Empty(b.Scores)); // the signed-out score was not queued
        Assert.All(screens.AchievementLists.Single().list, a => Assert.Null(a.Unlocked));
        Assert.Empty(screens.Notices);
    }

    [Fact]
    public void Scores_and_achievements_are_kept_across_a_reopen()
    {
        var (host, service) = Open();
        SignIn(host, service, screens, "Robert'); DROP TABLE scores;--");
        service.ReportScore(61_500, "board.blue", _ => { });
        Settle(host, service);
        clock = clock.AddDays(1);
        service.ReportScore(95_250, "board.blue", _ => { });
        service.ReportScore(70_000, "board.red", _ => { });
        service.ReportProgress("ach.two", 100, _ => { });
        service.ReportProgress("ach.three", 40, _ => { });
        Settle(host, service);
        var unlockedAt = clock;
        Assert.Equal("Two", Assert.Single(screens.Notices).Achievement.Title);
        service.Dispose();

        clock = clock.AddDays(3);
        var (host2, again) = Open();
        again.ShowLeaderboards();
        again.ReportProgress("ach.two", 100, _ => { });   // already unlocked: keeps its first date
        again.ReportProgress("ach.three", 60, _ => { });
        again.ShowAchievements();
        Settle(host2, again);

        Assert.True(again.IsSignedIn);
        var (player, boards) = screens.Boards.Single();
        Assert.Equal("Robert'); DROP T", player);
        Assert.Equal(["board.blue", "board.red"], boards.Select(b => b.Board.Id));
        Assert.Equal([95_250L, 61_500L], boards[0].Scores.Select(s => s.Score));
        Assert.Equal([70_000L], boards[1].Scores.Select(s => s.Score));
        Assert.All(boards.SelectMany(b => b.Scores), s => Assert.Equal(player, s.Name));
        Assert.Equal(unlockedAt.AddDays(-1).ToLocalTime(), boards[0].Scores[1].Date);

        var list = screens.AchievementLists.Single().list;
        Assert.Equal(["One", "Two", "Three"], list.Select(a => a.Achievement.Title));
        Assert.Equal([null, unlockedAt.ToLocalTime(), null], list.Select(a => a.Unlocked));
        Assert.Single(screens.Notices); // no second notice for an achievement already unlocked
    }

    public static readonly TheoryData<string, Action<string>> DamagedFiles = new()
    {
        { "garbage", p => File.WriteAllBytes(p, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray()) },
        { "empty", p => File.WriteAllBytes(p, []) },
        { "cut short", p => File.WriteAllBytes(p, "SQLite format 3\0"u8.ToArray()) },
        { "another program's database", p => Sql(p, "CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('keep me');") },
        { "ours, newer layout", p => Sql(p, $"CREATE TABLE x (y); PRAGMA application_id = {SqliteGameServiceStore.ApplicationId}; PRAGMA user_version = 9;") },
        { "ours, a table missing", p => Sql(p, $"CREATE TABLE profile (slot, name, since); PRAGMA application_id = {SqliteGameServiceStore.ApplicationId}; PRAGMA user_version = 1;") },
        { "a folder", p => Directory.CreateDirectory(p) },
    };

    static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_service_starts_afresh(string what, Action<string> damage)
    {
        damage(DbPath);
        var before = File.Exists(DbPath) ? File.ReadAllBytes(DbPath) : null;
        var log = new MemoryLog();
        var store = SqliteGameServiceStore.Open(DbPath, log);

        Assert.True(store.IsPersistent, what);
        Assert.NotNull(store.MovedAsideTo);
        if (before != null) Assert.Equal(before, File.ReadAllBytes(store.MovedAsideTo));
        Assert.True(log.Contains("moved to", LogLevel.Warning));
        Assert.Null(store.Load().Player);

        store.SaveProfile("Fresh", DateTime.UtcNow);
        store.Dispose();
        using var reopened = SqliteGameServiceStore.Open(DbPath, log);
        Assert.Equal("Fresh", reopened.Load().Player);
        Assert.Null(reopened.MovedAsideTo);
    }

    [Fact]
    public void Rows_edited_by_hand_are_cleaned_or_skipped_and_the_rest_is_kept()
    {
        using (var s = SqliteGameServiceStore.Open(DbPath, new MemoryLog()))
        {
            s.SaveProfile("Vera", DateTime.UtcNow);
            s.AddScore("board.blue", new LeaderboardScore("Vera", 100, DateTime.UtcNow));
        }
        Sql(DbPath, "UPDATE profile SET name = 'Ve' || char(10) || 'ra' || char(7);" +
                    "INSERT INTO scores VALUES ('board.blue', 'lots', 'X', 'today');" +
                    "INSERT INTO achievements VALUES ('ach.one', 'half', NULL);");
        var log = new MemoryLog();
        using var store = SqliteGameServiceStore.Open(DbPath, log);

        var records = store.Load();
        Assert.Null(store.MovedAsideTo);
        Assert.Equal("Ve ra", records.Player);
        Assert.Equal([100L], records.Scores.Select(s => s.score.Score));
        Assert.Empty(records.Achievements);
        Assert.True(log.Contains("2 unreadable records", LogLevel.Warning));
    }

    [Fact]
    public void The_game_never_waits_for_a_slow_service()
    {
        using var gate = new ManualResetEventSlim();
        var (host, service) = Open((q, log) => new LocalGameService(() => { gate.Wait(); return new MemoryGameServiceStore(); }, q, log));
        var results = new List<bool>();

        service.SignIn(results.Add);
        service.ReportScore(10, "board.blue", results.Add);
        service.ShowLeaderboards();
        host.Step(30); // frames go on while the records are still opening

        Assert.False(service.IsSignedIn);
        Assert.Empty(results);
        Assert.Empty(screens.Asked);
        gate.Set();
        Settle(host, service);
        Assert.Single(screens.Asked);
        Assert.Equal([false], results);
    }

    [Fact]
    public void A_store_that_throws_leaves_the_service_working_in_memory()
    {
        var (host, service) = Open((q, log) => new LocalGameService(() => throw new InvalidDataException("disk on fire"), q, log));
        SignIn(host, service, screens, "Nell");
        var results = new List<bool>();
        service.ReportProgress("ach.one", 100, results.Add);
        Settle(host, service);

        Assert.True(service.IsSignedIn);
        Assert.Equal([true], results);
        Assert.Contains(((MemoryLog)host.Log).Errors, e => e.Contains("disk on fire"));
    }

    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  Ada   Quill  ", "Ada Quill")]
    [InlineData("tab\there\nnewline", "tab here newline")]
    [InlineData("Zoë Ñandú", "Zoë Ñandú")]
    [InlineData("Zoe\u0308", "Zoe")]                        // the game runs without culture data: a combining accent is dropped
    [InlineData("bell\u0007\u0000null", "bellnull")]
    [InlineData("emoji 🥊 gone", "emoji gone")]
    [InlineData("日本語", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData("fifteen chars x y", "fifteen chars x")] // no trailing space where the cut falls
    [InlineData("soft\u00ADhyphen", "softhyphen")]
    public void Names_are_cleaned_to_printable_characters_of_bounded_length(string? typed, string? kept)
    {
        Assert.Equal(kept, PlayerName.Clean(typed));
        if (kept != null) Assert.Equal(kept, PlayerName.Clean(kept));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_next_frame_on_the_main_thread()
    {
        var host = new HeadlessHost(new HeadlessOptions { StrictHooks = false });
        var ran = new List<int>();
        var other = new Thread(() =>
        {
            host.MainThread.Post(() => ran.Add(Environment.CurrentManagedThreadId));
            host.MainThread.Post(() => throw new InvalidOperationException("boom"));
            host.MainThread.Post(() => { ran.Add(-1); host.MainThread.Post(() => ran.Add(-2)); });
        });
        other.Start();
        other.Join();
        Assert.Empty(ran);

        host.Step();
        Assert.Equal([Environment.CurrentManagedThreadId, -1], ran); // a failure is logged and the rest still runs
        Assert.Contains(host.Log.Errors, e => e.Contains("boom"));
        host.Step();
        Assert.Equal(-2, ran[^1]); // posted while the queue ran: the next frame
    }
}
