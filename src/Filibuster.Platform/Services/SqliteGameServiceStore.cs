using System.Globalization;
using Filibuster.Platform.Device;
using Filibuster.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Filibuster.Platform.Services;

/// <summary>
/// The local game service's records in an SQLite file (WAL mode), every write synced before it returns. A damaged
/// file (or anything that is not a regular file) is moved aside with its side files and a fresh one started; a file
/// another program keeps locked is never taken for damaged: it is read, and writes that cannot go through are kept
/// and tried again every few seconds. A file that can only be read gives read-only records, a newer game's file is
/// left as it is, and when no file can be used at all the records live in memory for the run.
/// </summary>
public sealed class SqliteGameServiceStore : IGameServiceStore
{
    public const string FileName = "gameservice.db";

    // Marks the file as ours, so another program's database is recognised instead of being written into.
    internal const int ApplicationId = 0x46494C53; // "FILS"
    const int SchemaVersion = 1;
    // Seconds one statement waits for another program's lock; after that the write is put off, never the file blamed.
    const int LockTimeoutSeconds = 1;
    // A file locked even against readers is tried this many times at open (on the service's worker) before going on without it.
    const int OpenTries = 3;
    // How often writes that were put off (and a file that was locked at open) are tried again.
    internal static readonly TimeSpan DefaultRetryEvery = TimeSpan.FromSeconds(2);

    static readonly string[] Tables = { "profile", "scores", "achievements" };

    enum Outcome { Ok, Damaged, Busy, Refused, Failed }

    readonly IDiagnosticLog log;
    // The service's worker and the retry timer both come here.
    readonly object gate = new();
    // Writes not yet in the file, in the order made; written in one transaction.
    readonly List<(string what, Action<SqliteCommand> fill)> pending = new();
    SqliteConnection? connection;
    GameServiceRecords loaded = new();
    Timer? retry;
    bool disposed, memoryOnly, readOnly, waitingToRead, deferred, retryArmed;
    string lastFailure = "";

    SqliteGameServiceStore(string path, IDiagnosticLog log, TimeSpan retryEvery)
    {
        Path = path;
        this.log = log;
        RetryEvery = retryEvery;
    }

    public string Path { get; }

    TimeSpan RetryEvery { get; }

    /// <summary>False when the run's records cannot reach the file (no file could be used, or it can only be read).</summary>
    public bool IsPersistent { get { lock (gate) return !memoryOnly && !readOnly; } }

    /// <summary>True when the records were read from a file that cannot be written.</summary>
    public bool IsReadOnly { get { lock (gate) return readOnly; } }

    /// <summary>Writes kept in memory because the file was locked; they are tried again every few seconds.</summary>
    public int PendingWrites { get { lock (gate) return pending.Count; } }

    /// <summary>Where an unusable file was moved at open; null when none was.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>Opens (or creates) the file; never throws.</summary>
    public static SqliteGameServiceStore Open(string path, IDiagnosticLog log) => Open(path, log, DefaultRetryEvery);

    /// <param name="retryEvery">How often put-off writes are tried again (tests wait less than the game's 2 s).</param>
    internal static SqliteGameServiceStore Open(string path, IDiagnosticLog log, TimeSpan retryEvery)
    {
        var store = new SqliteGameServiceStore(path, log, retryEvery);
        lock (store.gate)
        {
            for (var i = 0; i < OpenTries && (i == 0 || store.waitingToRead); i++) store.OpenFile();
            if (store.waitingToRead)
            {
                store.log.Warn($"game service: {path} is locked by another program; its records are read as soon as it is free, and this run's go into it then");
                store.ScheduleRetry();
            }
        }
        return store;
    }

    public GameServiceRecords Load() { lock (gate) return loaded.Copy(); }

    public void SaveProfile(string name, DateTime since) => Write("the profile", cmd =>
    {
        cmd.CommandText = "INSERT INTO profile (slot, name, since) VALUES (1, $name, $since) " +
                          "ON CONFLICT (slot) DO UPDATE SET name = excluded.name, since = excluded.since";
        cmd.Parameters.AddWithValue("$name", name);
        cmd.Parameters.AddWithValue("$since", Stamp(since));
    });

    public void AddScore(string board, LeaderboardScore score) => Write("a score", cmd =>
    {
        cmd.CommandText = "INSERT INTO scores (board, score, name, at) VALUES ($board, $score, $name, $at)";
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$score", score.Score);
        cmd.Parameters.AddWithValue("$name", score.Name);
        cmd.Parameters.AddWithValue("$at", Stamp(score.Date));
    });

    public void SaveAchievement(string id, double progress, DateTime? unlocked) => Write("an achievement", cmd =>
    {
        cmd.CommandText = "INSERT INTO achievements (id, progress, unlocked) VALUES ($id, $progress, $unlocked) " +
                          "ON CONFLICT (id) DO UPDATE SET progress = excluded.progress, unlocked = excluded.unlocked";
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$progress", progress);
        cmd.Parameters.AddWithValue("$unlocked", unlocked is { } u ? Stamp(u) : DBNull.Value);
    });

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            retry?.Dispose();
            retry = null;
            // A last try for whatever is still pending: after this nothing can save it.
            if (pending.Count > 0) Retry();
            disposed = true;
            if (pending.Count > 0)
                log.Error($"game service: {pending.Count} records could not be written to {Path} ({lastFailure}) and are lost");
            pending.Clear();
            Close();
        }
    }

    // ---------------------------------------------------------------- writing

    void Write(string what, Action<SqliteCommand> fill)
    {
        lock (gate)
        {
            if (disposed || memoryOnly || readOnly) return;
            pending.Add((what, fill));
            // While the file is locked a write only joins the queue: the worker does not wait on another program each time.
            if (deferred || waitingToRead) { ScheduleRetry(); return; }
            Flush();
        }
    }

    /// <summary>Writes every pending record in one transaction; false when they stay pending. Runs under gate.</summary>
    bool Flush()
    {
        if (connection == null || pending.Count == 0) return pending.Count == 0;
        try
        {
            using var tx = connection.BeginTransaction();
            foreach (var (_, fill) in pending)
            {
                using var cmd = connection.CreateCommand();
                cmd.Transaction = tx;
                fill(cmd);
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            lastFailure = e.Message;
            if (SqliteFiles.IsBusy(e))
            {
                if (!deferred)
                {
                    deferred = true;
                    log.Warn($"game service: writing {pending[0].what} to {Path} failed (another program holds it locked); it is kept in memory and written again every {RetryEvery.TotalSeconds:0.#} s");
                }
                ScheduleRetry();
                return false;
            }
            log.Error($"game service: writing {pending[0].what} to {Path} failed ({e.Message}); this run's records are kept in memory only");
            pending.Clear();
            memoryOnly = true;
            Close();
            return false;
        }
        pending.Clear();
        if (deferred)
        {
            deferred = false;
            log.Info($"game service: {Path} takes writes again; the records kept in memory are saved");
        }
        return true;
    }

    void ScheduleRetry()
    {
        // Armed once: writes coming in while it waits must not keep pushing the retry back.
        if (disposed || retryArmed) return;
        retryArmed = true;
        if (retry == null) retry = new Timer(_ => RetryInBackground(), null, RetryEvery, Timeout.InfiniteTimeSpan);
        else retry.Change(RetryEvery, Timeout.InfiniteTimeSpan);
    }

    void RetryInBackground()
    {
        lock (gate)
        {
            retryArmed = false;
            // An exception escaping a timer would end the process.
            try { Retry(); }
            catch (Exception e) { log.Error($"game service: retrying the writes to {Path} failed ({e.Message})"); }
        }
    }

    /// <summary>Reads a file that was locked at open and writes what is pending; true when nothing is left. Runs under gate.</summary>
    bool Retry()
    {
        if (disposed || memoryOnly) return false;
        if (waitingToRead)
        {
            OpenFile();
            if (waitingToRead) { ScheduleRetry(); return false; }
            if (memoryOnly || readOnly) { pending.Clear(); return false; }
            log.Info($"game service: {Path} is free again; this run's records are written to it (the ones it held are read at the next start)");
        }
        return Flush();
    }

    static string Stamp(DateTime t) => t.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    static bool TryParseStamp(string text, out DateTime t)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out t))
        {
            t = t.ToUniversalTime();
            return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- opening

    /// <summary>Opens the file, or learns it must wait, be read only, be left alone, or be moved aside. Runs under gate.</summary>
    void OpenFile()
    {
        const string inMemory = "records are kept in memory only this run";
        if (!SqliteFiles.PrepareCompanions(Path, log, "game service", "profile file", inMemory)) { memoryOnly = true; return; }
        var existed = SafeFiles.Inspect(Path).Kind != EntryKind.Missing;
        var (outcome, reason) = Attempt(readOnlyAttempt: false);
        if (outcome == Outcome.Failed && SafeFiles.Inspect(Path, followLinks: true) is { Kind: EntryKind.File, Size: > 0 })
        {
            // A file that cannot be written (its folder is read-only, say) still holds the player's records: read them.
            var (again, why) = Attempt(readOnlyAttempt: true);
            if (again == Outcome.Ok) { log.Warn($"game service: {Path} can only be read ({reason}); records made this run are not saved"); return; }
            if (again != Outcome.Failed) (outcome, reason) = (again, why);
        }
        switch (outcome)
        {
            case Outcome.Ok:
                waitingToRead = false;
                if (!existed) log.Info($"game service: started a fresh profile file at {Path}");
                return;
            case Outcome.Busy:
                waitingToRead = true;
                return;
            case Outcome.Refused:
                memoryOnly = true;
                waitingToRead = false;
                log.Warn($"game service: {Path} is left as it is ({reason}); {inMemory}");
                return;
            case Outcome.Failed:
                memoryOnly = true;
                waitingToRead = false;
                log.Error($"game service: the profile file {Path} cannot be {(existed ? "opened" : "created")} ({reason}); {inMemory}");
                return;
        }
        log.Warn($"game service: the profile file {Path} cannot be used ({reason}); moving it aside and starting afresh");
        waitingToRead = false;
        if (!MoveAside())
        {
            memoryOnly = true;
            log.Error($"game service: the unusable profile file {Path} could not be moved aside; {inMemory}");
            return;
        }
        (outcome, reason) = Attempt(readOnlyAttempt: false);
        if (outcome != Outcome.Ok)
        {
            Close();
            memoryOnly = true;
            log.Error($"game service: no fresh profile file can be created at {Path} ({reason}); {inMemory}");
        }
    }

    /// <summary>One try at opening and reading the file; on <see cref="Outcome.Ok"/> the store is ready.</summary>
    (Outcome, string) Attempt(bool readOnlyAttempt)
    {
        Close();
        loaded = new GameServiceRecords();
        if (SqliteFiles.ReadyForOpen(Path, readOnlyAttempt, "there is no file and none can be written") is { } unready)
            return (unready.damaged ? Outcome.Damaged : Outcome.Failed, unready.why);

        try
        {
            var immutable = false;
            for (; ; )
            {
                try
                {
                    OpenConnection(readOnlyAttempt, immutable);
                    return ReadFile(readOnlyAttempt);
                }
                catch (SqliteException e) when (readOnlyAttempt && !immutable && SqliteFiles.Code(e) is 14 or 10 or 8)
                {
                    // A WAL file in a folder that cannot be written cannot get its shared-memory file: read it as it stands.
                    Close();
                    immutable = true;
                }
            }
        }
        catch (SqliteException e)
        {
            Close();
            loaded = new GameServiceRecords();
            if (SqliteFiles.IsBusy(e)) return (Outcome.Busy, e.Message);
            if (SqliteFiles.IsDamage(e) || SqliteFiles.Code(e) == 1) return (Outcome.Damaged, e.Message);
            return (Outcome.Failed, e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or FormatException or InvalidCastException)
        {
            Close();
            loaded = new GameServiceRecords();
            return (Outcome.Failed, e.Message);
        }
    }

    void OpenConnection(bool readOnlyAttempt, bool immutable)
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = immutable ? new Uri(System.IO.Path.GetFullPath(Path)).AbsoluteUri + "?immutable=1" : Path,
            // The file exists by now: SQLite must not create one of its own, with looser permissions.
            Mode = readOnlyAttempt ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite,
            // A pooled connection would keep the file open after Dispose and defeat moving it aside.
            Pooling = false,
            DefaultTimeout = LockTimeoutSeconds,
        }.ToString());
        connection.Open();
        Exec($"PRAGMA busy_timeout = {LockTimeoutSeconds * 1000}");
    }

    (Outcome, string) ReadFile(bool readOnlyAttempt)
    {
        // Only reads until the file is known to be ours: another program's database is left exactly as it was.
        var appId = Number("PRAGMA application_id");
        var fresh = appId == 0 && Number("SELECT count(*) FROM sqlite_master") == 0;
        if (!fresh && appId != ApplicationId) return Fail(Outcome.Damaged, "it is another program's database");
        if (fresh && readOnlyAttempt) return Fail(Outcome.Failed, "it holds nothing and cannot be written");
        if (!fresh)
        {
            var version = Number("PRAGMA user_version");
            // A newer game's records are not ours to judge: they are left for that version to open again.
            if (version > SchemaVersion) return Fail(Outcome.Refused, $"a newer version of the game wrote it: its layout version is {version}, this one reads {SchemaVersion}");
            if (version != SchemaVersion) return Fail(Outcome.Damaged, $"its layout version is {version}, not {SchemaVersion}");
            var check = IntegrityProblem();
            if (check != null) return Fail(Outcome.Damaged, $"integrity check: {check}");
            var missing = MissingTable();
            if (missing != null) return Fail(Outcome.Damaged, $"its table '{missing}' is missing");
        }

        var writable = !readOnlyAttempt && SQLitePCL.raw.sqlite3_db_readonly(connection!.Handle, "main") == 0;
        if (!writable && !readOnlyAttempt) return Fail(Outcome.Failed, "the file cannot be written");
        if (writable)
        {
            var mode = Scalar("PRAGMA journal_mode = WAL")?.ToString();
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase)) return Fail(Outcome.Failed, $"journal mode stays '{mode}'");
            Exec("PRAGMA synchronous = FULL");
            if (fresh)
            {
                using var tx = connection!.BeginTransaction();
                Exec("CREATE TABLE profile (slot INTEGER PRIMARY KEY CHECK (slot = 1), name TEXT NOT NULL, since TEXT NOT NULL)", tx);
                Exec("CREATE TABLE scores (board TEXT NOT NULL, score INTEGER NOT NULL, name TEXT NOT NULL, at TEXT NOT NULL)", tx);
                Exec("CREATE TABLE achievements (id TEXT PRIMARY KEY NOT NULL, progress REAL NOT NULL, unlocked TEXT) WITHOUT ROWID", tx);
                Exec($"PRAGMA application_id = {ApplicationId}", tx);
                Exec($"PRAGMA user_version = {SchemaVersion}", tx);
                tx.Commit();
            }
        }

        var skipped = Read();
        if (skipped > 0) log.Warn($"game service: {skipped} unreadable records in {Path} were skipped");
        readOnly = !writable;
        if (!writable)
        {
            // Everything is in memory now; a read-only connection has nothing more to do.
            Close();
            return (Outcome.Ok, "");
        }
        // Takes the write lock once, so a file another program keeps locked is known now: its writes are queued, the file kept.
        try { Exec("BEGIN IMMEDIATE; COMMIT;"); }
        catch (SqliteException e) when (SqliteFiles.IsBusy(e))
        {
            deferred = true;
            lastFailure = e.Message;
            log.Warn($"game service: {Path} is locked by another program; its records are read, and writes are kept in memory and tried again every {RetryEvery.TotalSeconds:0.#} s");
            ScheduleRetry();
        }
        return (Outcome.Ok, "");
    }

    (Outcome, string) Fail(Outcome outcome, string reason)
    {
        Close();
        loaded = new GameServiceRecords();
        return (outcome, reason);
    }

    /// <summary>Reads every record into <see cref="loaded"/>; returns how many were unreadable and skipped.</summary>
    int Read()
    {
        var skipped = 0;
        using (var cmd = connection!.CreateCommand())
        {
            cmd.CommandText = "SELECT name, since FROM profile WHERE slot = 1";
            using var rows = cmd.ExecuteReader();
            if (rows.Read())
            {
                // A name put in the file by hand is held to the same rules as a typed one.
                var name = rows.GetValue(0) is string typed ? PlayerName.Clean(typed) : null;
                if (name != null && rows.GetValue(1) is string stamp && TryParseStamp(stamp, out var since))
                {
                    loaded.Player = name;
                    loaded.PlayerSince = since;
                }
                else skipped++;
            }
        }
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT board, score, name, at FROM scores";
            using var rows = cmd.ExecuteReader();
            while (rows.Read())
            {
                if (rows.GetValue(0) is not string board || rows.GetValue(1) is not long score || rows.GetValue(2) is not string by ||
                    rows.GetValue(3) is not string stamp || !TryParseStamp(stamp, out var at) || PlayerName.Clean(by) is not { } name)
                { skipped++; continue; }
                loaded.Scores.Add((board, new LeaderboardScore(name, score, at)));
            }
        }
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT id, progress, unlocked FROM achievements";
            using var rows = cmd.ExecuteReader();
            while (rows.Read())
            {
                if (rows.GetValue(0) is not string id || rows.GetValue(1) is not (double or long)) { skipped++; continue; }
                var progress = rows.GetDouble(1);
                DateTime? unlocked = null;
                if (!rows.IsDBNull(2))
                {
                    if (rows.GetValue(2) is not string stamp || !TryParseStamp(stamp, out var u)) { skipped++; continue; }
                    unlocked = u;
                }
                if (!double.IsFinite(progress)) { skipped++; continue; }
                loaded.Achievements[id] = (Math.Clamp(progress, 0, 100), unlocked);
            }
        }
        return skipped;
    }

    /// <summary>
    /// What the quick check finds, or null. A NULL where the layout forbids one is a row edited by hand, not a damaged
    /// file: the reading skips that row and keeps the rest.
    /// </summary>
    string? IntegrityProblem()
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        using var rows = cmd.ExecuteReader();
        while (rows.Read())
        {
            var line = rows.GetValue(0) as string ?? "";
            if (line != "ok" && !line.StartsWith("NULL value in ", StringComparison.Ordinal)) return line;
        }
        return null;
    }

    string? MissingTable()
    {
        var present = new HashSet<string>(StringComparer.Ordinal);
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
        using var rows = cmd.ExecuteReader();
        while (rows.Read()) present.Add(rows.GetString(0));
        foreach (var table in Tables)
            if (!present.Contains(table)) return table;
        return null;
    }

    void Exec(string sql, SqliteTransaction? tx = null)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    object? Scalar(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    long Number(string sql) => Convert.ToInt64(Scalar(sql), CultureInfo.InvariantCulture);

    void Close()
    {
        try { connection?.Dispose(); } catch (Exception) { }
        connection = null;
    }

    /// <summary>Renames the file (whatever it is) and its side files to <c>gameservice.db.damaged-YYYYMMDD-HHMMSS</c>, kept for inspection.</summary>
    bool MoveAside()
    {
        Close();
        var target = SafeFiles.MoveAside(Path, SqliteFiles.Companions, out var problem);
        if (target == null)
        {
            log.Error($"game service: moving {Path} aside failed ({problem})");
            return false;
        }
        MovedAsideTo = target;
        log.Warn($"game service: the unusable profile file was moved to {target}");
        return true;
    }
}
