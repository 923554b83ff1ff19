/*
 * Checks the local game service (sign-in, scores, achievements) and the SQLite file that keeps its
 * records, then the cleaning of player names and the main-thread queue. Service tests build a
 * headless host and a LocalGameService through Open, then call Settle, because a worker does the
 * work and its results arrive only when the host steps. Most store tests leave the service out:
 * they prepare a file at DbPath, open SqliteGameServiceStore on it and compare what it loads, logs
 * and leaves in the folder. The clock, the recording screens and the temporary folder are shared
 * by the steps of a test, and Dispose releases what is still held.
 */
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Services;
using Filibuster.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Filibuster.Tests.Platform;

/// <summary>The service's screens as a test sees them: what was asked, and a way to answer the name panel.</summary>
internal sealed class RecordingScreens : IGameServiceScreens
{
    /// <summary>
    /// One entry for each name panel shown, so the count tells how often the player was asked.
    /// Calling an entry answers that panel, with null for "not now".
    /// </summary>
    public readonly List<Action<string?>> Asked = new();
    public readonly List<(string player, IReadOnlyList<LeaderboardView> boards)> Boards = new();
    public readonly List<(string player, IReadOnlyList<AchievementView> list)> AchievementLists = new();
    public readonly List<AchievementView> Notices = new();

    public void AskName(Action<string?> answer) => Asked.Add(answer);
    public void ShowLeaderboards(string player, IReadOnlyList<LeaderboardView> boards) => Boards.Add((player, boards));
    public void ShowAchievements(string player, IReadOnlyList<AchievementView> achievements) => AchievementLists.Add((player, achievements));
    public void Unlocked(AchievementView achievement) => Notices.Add(achievement);
}

/// <summary>
/// Not for Windows, since the fixtures need named pipes and Unix file modes.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[StartsFirst, BesideProcessWide]
public sealed class GameServiceTests : IDisposable
{
    /// <summary>
    /// Ids outside this list, such as "board.green" and "ach.nine", serve as the unregistered ones.
    /// The order matters too: the screens are expected to list boards and achievements as they
    /// stand here.
    /// </summary>
    static readonly GameServiceCatalog Catalog = new(
        [new("board.blue", "Blue ladder"), new("board.red", "Red ladder")],
        [new("ach.one", "One", "First."), new("ach.two", "Two", "Second."), new("ach.three", "Three", "Third.")]);

    readonly TempFolder temp = new();
    readonly List<LocalGameService> services = new();
    readonly RecordingScreens screens = new();
    /// <summary>
    /// The time the service and the saved records get. It is UTC, while the views give local time,
    /// so expected dates are converted before they are compared.
    /// </summary>
    DateTime clock = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        // Order matters: services and the lock holder close their hold on the database first, then
        // the folder gets its write permission back, without which its contents could not be
        // deleted.
        foreach (var s in services) s.Dispose();
        lockHolder?.Dispose();
        if (unwritable) FileFixtures.MakeWritable(temp.Path);
        temp.Dispose();
    }

    string DbPath => temp.File(SqliteGameServiceStore.FileName);

    (HeadlessHost host, LocalGameService service) Open(Func<MainThreadQueue, IDiagnosticLog, LocalGameService>? make = null)
    {
        // Filled in by the factory below, which has to run inside the HeadlessHost constructor for
        // the use after it to hold. The service reads the clock field through a lambda, so a test
        // can move the time while the service is open.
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
        // Each round waits for the worker and then runs one frame, in that order, so that finished
        // work is already queued when the frame comes. A callback run in that frame may give the
        // worker something new, whose result needs another round.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(service.WaitIdle(TimeSpan.FromSeconds(5)));
            host.Step();
        }
    }

    static void SignIn(HeadlessHost host, LocalGameService service, RecordingScreens screens, string? typed)
    {
        // Needs a signed-out service: one already signed in shows no panel, and the answer below
        // would go to an old one or find the list empty. The first Settle is needed because the
        // panel appears only after the worker and a frame have had their turn.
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
        // The worker is idle but no frame has run, so an empty list shows that callbacks are not
        // called from the worker.
        Assert.True(service.WaitIdle(TimeSpan.FromSeconds(5)));
        Assert.Empty(results);
        Settle(host, service);
        var panel = Assert.Single(screens.Asked); // two requests, one panel

        // The outer spaces go and the run of space, tab, space becomes one space. The
        // leaderboard's player name at the end of the test shows the result, "Ada Quill".
        panel("  Ada \t Quill  ");
        Assert.Empty(results);
        Settle(host, service);

        // Both waiting requests are answered by the one panel, and on the thread that steps the
        // host.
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

    /// <summary>
    /// Null is the "not now" answer, the second case is only spaces, and the third holds control
    /// and zero-width characters, of which cleaning leaves nothing.
    /// </summary>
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

        // A single false: the late answer neither called the callback again nor signed the player
        // in.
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
        // Only the two reports have callbacks. The refusal to show achievements can be seen only
        // by the list that never came.
        Assert.Equal([false, false], results);
        Assert.Empty(screens.AchievementLists);

        SignIn(host, service, screens, "Mira");
        results.Clear();
        // Four refusals with the player signed in: an unknown board, a negative score on a known
        // board, an unknown achievement, and a progress that is not a number on a known one.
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
        // The quote and the SQL in the name must be stored as plain text. The name is also over
        // the limit, and its first 16 characters are "Robert'); DROP T", as checked after the
        // reopen.
        SignIn(host, service, screens, "Robert'); DROP TABLE scores;--");
        service.ReportScore(61_500, "board.blue", _ => { });
        Settle(host, service);
        // The scores get different dates: 61,500 is from the first day, 95,250 from the second.
        clock = clock.AddDays(1);
        service.ReportScore(95_250, "board.blue", _ => { });
        service.ReportScore(70_000, "board.red", _ => { });
        service.ReportProgress("ach.two", 100, _ => { });
        service.ReportProgress("ach.three", 40, _ => { });
        Settle(host, service);
        var unlockedAt = clock;
        // Only the report of 100 gives a notice; 40 leaves its achievement locked.
        Assert.Equal("Two", Assert.Single(screens.Notices).Achievement.Title);
        // Closes the file so that the second service reads what was really written. The service
        // stays in the list and is disposed again at the end of the test, so disposing twice must
        // do no harm.
        service.Dispose();

        clock = clock.AddDays(3);
        var (host2, again) = Open();
        // Asked before any frame has run, so these calls have to wait for the saved records, the
        // player's name among them.
        again.ShowLeaderboards();
        again.ReportProgress("ach.two", 100, _ => { });   // already unlocked: keeps its first date
        // 60 after an earlier 40 must still leave it locked: reports are not added up, or this
        // would make 100.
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
        // The second score is 61,500, reported one day before the unlock, hence the day taken off.
        Assert.Equal(unlockedAt.AddDays(-1).ToLocalTime(), boards[0].Scores[1].Date);

        var list = screens.AchievementLists.Single().list;
        Assert.Equal(["One", "Two", "Three"], list.Select(a => a.Achievement.Title));
        Assert.Equal([null, unlockedAt.ToLocalTime(), null], list.Select(a => a.Unlocked));
        Assert.Single(screens.Notices); // no second notice for an achievement already unlocked
    }

    /// <summary>
    /// Moved: the entry is renamed and a new file takes its place. Kept: the file is used where it
    /// is. Read-only: its records load but nothing is saved. Left: the file is not touched and
    /// nothing is saved.
    /// </summary>
    const string Moved = "moved aside", Kept = "kept", ReadOnly = "read-only", Left = "left as it is";

    /// <summary>Each odd profile file, what becomes of it, and what the log gives as the reason.</summary>
    public static TheoryData<string, string, string> OddFiles => new()
    {
        { "random bytes", Moved, "not an SQLite database" },
        { "truncated", Moved, "malformed" },
        { "cut short in its header", Moved, "only 16 bytes" },
        { "a directory", Moved, "a folder is in its place" },
        { "a FIFO", Moved, "a named pipe is in its place" },
        { "another program's database", Moved, "another program's" },
        { "ours, a table missing", Moved, "'scores' is missing" },
        { "empty", Kept, "" },
        { "locked by another process", Kept, "locked by another program" },
        { "a NULL row", Kept, "1 unreadable records" },
        { "read-only", ReadOnly, "can only be read" },
        { "newer layout", Left, "a newer version of the game wrote it" },
    };

    /// <summary>
    /// Runs raw SQL, several statements if need be, on a connection of its own. Pooling is off so
    /// that disposing really closes the file; a pooled connection could hold it open while the test
    /// damages or moves it.
    /// </summary>
    static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Set while a test holds a lock on the database. A test that lets go of it early sets it back
    /// to null, and Dispose sees to the rest.
    /// </summary>
    SqliteConnection? lockHolder;
    /// <summary>
    /// True from the moment the folder is closed to writing until it is opened again, so that a
    /// failed test still gets its folder cleaned up.
    /// </summary>
    bool unwritable;

    /// <summary>
    /// A sound file with the player "Vera" and one score of 100 on the blue board, the values later
    /// checks expect. The store is closed on return, so nothing holds the file.
    /// </summary>
    void MakeGoodFile()
    {
        using var s = SqliteGameServiceStore.Open(DbPath, new MemoryLog());
        s.SaveProfile("Vera", clock);
        s.AddScore("board.blue", new LeaderboardScore("Vera", 100, clock));
    }

    void MakeOdd(string kind)
    {
        switch (kind)
        {
            case "random bytes":
                var junk = new byte[5000];
                // The fixed seed gives the same bytes on each run.
                new System.Random(7).NextBytes(junk);
                File.WriteAllBytes(DbPath, junk);
                break;
            case "truncated":
                MakeGoodFile();
                // The extra rows spread over more pages, so that cutting the length in half loses
                // pages the database still refers to while its header stays whole.
                for (var i = 0; i < 200; i++) Sql(DbPath, $"INSERT INTO scores VALUES ('board.red', {i}, 'Filler {i}', '{clock:o}')");
                using (var f = new FileStream(DbPath, FileMode.Open)) f.SetLength(f.Length / 2);
                break;
            case "cut short in its header":
                // Exactly the 16 bytes that open an SQLite file (15 characters and a zero), where
                // a full header takes 100.
                File.WriteAllBytes(DbPath, "SQLite format 3\0"u8.ToArray());
                break;
            case "a directory":
                Directory.CreateDirectory(DbPath);
                File.WriteAllText(Path.Combine(DbPath, "inside.txt"), "kept");
                break;
            case "a FIFO":
                FileFixtures.MakeFifo(DbPath);
                break;
            case "another program's database":
                // A sound SQLite database that lacks the game's application id, so only the check
                // of whose file it is can turn it away.
                Sql(DbPath, "CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('keep me');");
                break;
            case "ours, a table missing":
                // Carries the game's id but has just one of its tables, so it gets as far as the
                // check of the tables.
                Sql(DbPath, $"CREATE TABLE profile (slot, name, since); PRAGMA application_id = {SqliteGameServiceStore.ApplicationId}; PRAGMA user_version = 1;");
                break;
            case "newer layout":
                Sql(DbPath, $"CREATE TABLE profile2 (x); PRAGMA application_id = {SqliteGameServiceStore.ApplicationId}; PRAGMA user_version = 9;");
                break;
            case "empty":
                // What a kill during the very first start leaves.
                File.WriteAllBytes(DbPath, []);
                break;
            case "locked by another process":
                MakeGoodFile();
                lockHolder = new SqliteConnection($"Data Source={DbPath};Pooling=False");
                lockHolder.Open();
                // Takes the write lock at once and leaves readers alone, so the store can load
                // "Vera" but must put its own writes off.
                using (var begin = lockHolder.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
                break;
            case "a NULL row":
                MakeGoodFile();
                // Only another writer that ignored the layout's NOT NULL could leave one.
                const string strict = "progress REAL NOT NULL", loose = "progress REAL";
                // Changes the stored text of the table so that it allows NULL, adds the row, then
                // puts the text back. These are three Sql calls because a connection keeps the
                // layout it has read: only a new one sees the changed text.
                Sql(DbPath, $"PRAGMA writable_schema = ON; UPDATE sqlite_master SET sql = replace(sql, '{strict}', '{loose}') WHERE name = 'achievements';");
                Sql(DbPath, "INSERT INTO achievements VALUES ('ach.one', NULL, NULL)");
                Sql(DbPath, $"PRAGMA writable_schema = ON; UPDATE sqlite_master SET sql = replace(sql, '{loose}', '{strict}') WHERE name = 'achievements';");
                break;
            case "read-only":
                MakeGoodFile();
                // The folder is closed, not the file: SQLite has to make its journal or -wal file
                // beside the database before it can write.
                FileFixtures.MakeUnwritable(temp.Path);
                unwritable = true;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void Each_odd_profile_file_is_kept_read_or_moved_aside_with_a_log_line(string kind, string outcome, string reason)
    {
        MakeOdd(kind);
        // Looked at before it is read, because reading a named pipe would wait for a writer. The
        // bytes are kept only for a regular file; for a folder or a pipe this stays null.
        var info = SafeFiles.Inspect(DbPath);
        var before = info.Kind == EntryKind.File ? File.ReadAllBytes(DbPath) : null;
        var log = new MemoryLog();

        // The time limit turns an opening that blocks, as one on a named pipe can, into a failed
        // test instead of a stuck run.
        using (var store = FileFixtures.WithinLimit(() => SqliteGameServiceStore.Open(DbPath, log, FileFixtures.QuickRetry), "opening the profile file"))
        {
            if (reason != "") Assert.True(log.Contains(reason, LogLevel.Warning), $"{kind}: {string.Join(" | ", log.Lines.Select(l => l.message))}");
            Assert.Empty(log.Errors);
            var records = store.Load();
            switch (outcome)
            {
                case Moved:
                    Assert.True(store.IsPersistent);
                    // The new file starts without a player; the old records are in the one moved
                    // aside.
                    Assert.Null(records.Player);
                    var movedTo = Assert.IsType<string>(store.MovedAsideTo);
                    Assert.Matches(@"gameservice\.db\.damaged-\d{8}-\d{6}$", movedTo);
                    Assert.True(log.Contains("cannot be used", LogLevel.Warning));
                    // What was there is kept as it was, for inspection.
                    Assert.Equal(info.Kind, SafeFiles.Inspect(movedTo).Kind);
                    if (before != null) Assert.Equal(before, File.ReadAllBytes(movedTo));
                    if (kind == "a directory") Assert.True(File.Exists(Path.Combine(movedTo, "inside.txt")));
                    break;
                case Kept:
                    Assert.True(store.IsPersistent);
                    Assert.Null(store.MovedAsideTo);
                    Assert.Equal(kind == "empty" ? null : "Vera", records.Player);
                    Assert.Equal(kind == "empty" ? [] : [100L], records.Scores.Select(s => s.score.Score));
                    // Only the empty file has no reason: it counts as a first start and must log
                    // nothing above Info.
                    if (reason == "") Assert.DoesNotContain(log.Lines, l => l.level != LogLevel.Info);
                    break;
                case ReadOnly:
                    Assert.True(store.IsReadOnly);
                    Assert.False(store.IsPersistent);
                    Assert.Equal("Vera", records.Player);
                    break;
                case Left:
                    Assert.False(store.IsPersistent);
                    Assert.Null(store.MovedAsideTo);
                    break;
            }
            // Written whatever the outcome was. The second opening further down then shows which
            // stores really saved the 7.
            store.AddScore("board.red", new LeaderboardScore("Vera", 7, clock));
            if (kind == "locked by another process")
            {
                Assert.Equal(1, store.PendingWrites);
                lockHolder!.Dispose();
                lockHolder = null;
                // The store tries again by itself every few seconds, off the caller's thread.
                for (var waited = 0; store.PendingWrites > 0 && waited < 100; waited++) Thread.Sleep(100);
                Assert.Equal(0, store.PendingWrites);
                Assert.True(log.Contains("takes writes again", LogLevel.Info));
            }
        }

        if (unwritable) { FileFixtures.MakeWritable(temp.Path); unwritable = false; }
        // Both outcomes promise an untouched file, so it must be the same byte for byte, even
        // after the score added above.
        if (outcome is ReadOnly or Left) Assert.Equal(before, File.ReadAllBytes(DbPath));

        // Every time: the next start finds the same, and what was saved.
        var again = new MemoryLog();
        using (var store = SqliteGameServiceStore.Open(DbPath, again))
        {
            Assert.Null(store.MovedAsideTo);
            var scores = store.Load().Scores.Where(s => s.board == "board.red").Select(s => s.score.Score);
            // Only the red board is looked at, which leaves out the 100 that a good file has on
            // the blue one.
            Assert.Equal(outcome is ReadOnly or Left ? [] : [7L], scores);
        }
        Assert.Empty(again.Errors);
        // One entry at most, so the second opening moved nothing more. Names ending in "-wal" are
        // left out, as they belong to a database already counted.
        Assert.Equal(outcome == Moved ? 1 : 0, Directory.GetFileSystemEntries(temp.Path, "gameservice.db.damaged-*").Count(p => !p.EndsWith("-wal", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_profile_file_and_its_log_are_the_users_alone()
    {
        const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var store = SqliteGameServiceStore.Open(DbPath, new MemoryLog()))
        {
            store.SaveProfile("Vera", clock);
            Assert.Equal(Private, File.GetUnixFileMode(DbPath));
            // Checked while the store is open, because SQLite normally removes the -wal file when
            // the last connection closes.
            Assert.Equal(Private, File.GetUnixFileMode(DbPath + "-wal"));
        }
        // A file left open to others (copied in, restored from a backup) is closed again.
        File.SetUnixFileMode(DbPath, Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
        using (var store = SqliteGameServiceStore.Open(DbPath, new MemoryLog())) Assert.Equal("Vera", store.Load().Player);
        Assert.Equal(Private, File.GetUnixFileMode(DbPath));
    }

    [Fact]
    public void A_file_locked_against_readers_is_written_once_free_and_keeps_what_it_held()
    {
        MakeGoodFile();
        // Exclusive locking keeps even readers out, for as long as the other program likes.
        lockHolder = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        lockHolder.Open();
        // In this mode the connection keeps its locks until it closes, so disposing it below is
        // what frees the file.
        using (var cmd = lockHolder.CreateCommand()) { cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; SELECT count(*) FROM profile;"; cmd.ExecuteNonQuery(); }
        var log = new MemoryLog();
        using (var store = FileFixtures.WithinLimit(() => SqliteGameServiceStore.Open(DbPath, log, FileFixtures.QuickRetry), "opening a file locked against readers"))
        {
            Assert.True(store.IsPersistent);
            Assert.Null(store.MovedAsideTo);
            // Nothing can be read yet, so no player is known, though the file has one. A store
            // that took this for an empty or damaged file would lose "Vera".
            Assert.Null(store.Load().Player);
            Assert.True(log.Contains("locked by another program", LogLevel.Warning));
            store.AddScore("board.red", new LeaderboardScore("Vera", 7, clock));
            Assert.Equal(1, store.PendingWrites);

            lockHolder.Dispose();
            lockHolder = null;
            for (var waited = 0; store.PendingWrites > 0 && waited < 100; waited++) Thread.Sleep(100);
            Assert.Equal(0, store.PendingWrites);
            Assert.True(log.Contains("is free again", LogLevel.Info));
        }
        using (var store = SqliteGameServiceStore.Open(DbPath, new MemoryLog()))
        {
            var records = store.Load();
            Assert.Equal("Vera", records.Player);
            // The 7 put off during the lock is added to the 100 already there. Sorted first, so
            // the order of loading does not matter.
            Assert.Equal([7L, 100L], records.Scores.Select(s => s.score.Score).Order());
        }
        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path, "gameservice.db.damaged-*"));
    }

    [Fact]
    public void A_file_that_stays_locked_keeps_the_service_playing_and_loses_writes_only_with_an_error()
    {
        MakeGoodFile();
        lockHolder = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        lockHolder.Open();
        using (var begin = lockHolder.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
        var log = new MemoryLog();
        // The lock outlasts this store, so closing it is the last chance to write the two records.
        // They are given up then, and the error has to say how many.
        using (var store = SqliteGameServiceStore.Open(DbPath, log))
        {
            Assert.Equal("Vera", store.Load().Player);
            store.SaveAchievement("ach.one", 50, null);
            store.SaveAchievement("ach.two", 100, clock);
            Assert.Equal(2, store.PendingWrites);
        }
        Assert.Contains(log.Errors, e => e.Contains("2 records could not be written") && e.Contains("lost"));
        lockHolder.Dispose();
        lockHolder = null;
        // The file has neither achievement, so the count in the error was true.
        using (var store = SqliteGameServiceStore.Open(DbPath, new MemoryLog())) Assert.Empty(store.Load().Achievements);
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path, "gameservice.db.damaged-*"));
    }

    [Fact]
    public void Rows_edited_by_hand_are_cleaned_or_skipped_and_the_rest_is_kept()
    {
        using (var s = SqliteGameServiceStore.Open(DbPath, new MemoryLog()))
        {
            s.SaveProfile("Vera", DateTime.UtcNow);
            s.AddScore("board.blue", new LeaderboardScore("Vera", 100, DateTime.UtcNow));
        }
        // The line feed in the name becomes a space and the bell character is dropped, giving "Ve
        // ra". The two inserted rows have words where numbers belong, which SQLite stores as text.
        // They make the 2 unreadable records; the mended name is not counted.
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
        // Opening the records blocks the worker until the gate is set, as a very slow disk would.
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
        // The false belongs to the score, which came before anyone was signed in. The sign-in has
        // not called back yet, because its panel is still unanswered.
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
        // The report succeeds though no file could be opened; the failure shows only in the log.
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
        // The limit is 16 characters. "fifteen chars x y" has 17, and the cut leaves a space at
        // the end, which goes too, so 15 remain. Where a character is dropped between two spaces,
        // as with the emoji, one space is left. Null means that nothing usable remained.
        Assert.Equal(kept, PlayerName.Clean(typed));
        // Cleaning a clean name must change nothing, since a name read back from the file is
        // cleaned again.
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
        // After the join all three posts are in the queue, so the empty list shows that posting by
        // itself runs nothing.
        other.Join();
        Assert.Empty(ran);

        host.Step();
        // The exact list also shows that the work ran in the order posted and that -2 is not there
        // yet.
        Assert.Equal([Environment.CurrentManagedThreadId, -1], ran); // a failure is logged and the rest still runs
        Assert.Contains(host.Log.Errors, e => e.Contains("boom"));
        host.Step();
        Assert.Equal(-2, ran[^1]); // posted while the queue ran: the next frame
    }
}
