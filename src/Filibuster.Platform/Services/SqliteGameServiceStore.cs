using System.Globalization;
using Filibuster.Platform.Device;
using Microsoft.Data.Sqlite;

namespace Filibuster.Platform.Services;

/// <summary>
/// The local game service's records in an SQLite file (WAL mode). A file that cannot be used is moved aside and a
/// fresh one started; when no file can be used at all, or a write fails, the records live in memory for the run.
/// </summary>
public sealed class SqliteGameServiceStore : IGameServiceStore
{
    public const string FileName = "gameservice.db";

    // Marks the file as ours, so another program's database is recognised instead of being written into.
    internal const int ApplicationId = 0x46494C53; // "FILS"
    const int SchemaVersion = 1;
    const int LockTimeoutSeconds = 1;

    static readonly string[] Companions = { "-wal", "-shm", "-journal" };
    static readonly string[] Tables = { "profile", "scores", "achievements" };

    readonly IDiagnosticLog log;
    SqliteConnection? connection;
    GameServiceRecords loaded = new();

    SqliteGameServiceStore(string path, IDiagnosticLog log)
    {
        Path = path;
        this.log = log;
    }

    public string Path { get; }

    /// <summary>False when no file could be used and the records live in memory only for this run.</summary>
    public bool IsPersistent => connection != null;

    /// <summary>Where an unusable file was moved at open; null when none was.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>Opens (or creates) the file; never throws.</summary>
    public static SqliteGameServiceStore Open(string path, IDiagnosticLog log)
    {
        var store = new SqliteGameServiceStore(path, log);
        store.OpenFile();
        return store;
    }

    public GameServiceRecords Load() => loaded.Copy();

    public void SaveProfile(string name, DateTime since) => Write("profile", cmd =>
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

    public void Dispose() => Close();

    void Write(string what, Action<SqliteCommand> fill)
    {
        if (connection == null) return;
        try
        {
            using var cmd = connection.CreateCommand();
            fill(cmd);
            cmd.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            log.Error($"game service: writing {what} to {Path} failed ({e.Message}); this run's records are kept in memory only");
            Close();
        }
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

    void OpenFile()
    {
        var existed = Exists();
        if (TryOpen(out var reason))
        {
            if (!existed) log.Info($"game service: started a fresh profile file at {Path}");
            return;
        }
        Close();
        if (!existed)
        {
            log.Error($"game service: no profile file can be created at {Path} ({reason}); records are kept in memory only this run");
            return;
        }
        log.Warn($"game service: the profile file {Path} cannot be used ({reason}); moving it aside and starting afresh");
        if (!MoveAside())
        {
            log.Error($"game service: the unusable profile file {Path} could not be moved aside; records are kept in memory only this run");
            return;
        }
        if (!TryOpen(out reason))
        {
            Close();
            log.Error($"game service: no fresh profile file can be created at {Path} ({reason}); records are kept in memory only this run");
        }
    }

    bool TryOpen(out string reason)
    {
        loaded = new GameServiceRecords();
        try
        {
            if (Directory.Exists(Path)) { reason = "a folder is in its place"; return false; }
            // Checked before SQLite sees the file: closing a connection to a file it cannot read deletes the -wal beside it.
            var header = HeaderProblem();
            if (header != null) { reason = header; return false; }

            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // A pooled connection would keep the file open after Dispose and defeat moving it aside.
                Pooling = false,
                DefaultTimeout = LockTimeoutSeconds,
            }.ToString());
            connection.Open();
            Exec($"PRAGMA busy_timeout = {LockTimeoutSeconds * 1000}");

            var appId = Number("PRAGMA application_id");
            var fresh = appId == 0 && Number("SELECT count(*) FROM sqlite_master") == 0;
            if (!fresh && appId != ApplicationId) { reason = "it is another program's database"; return false; }
            if (!fresh)
            {
                var version = Number("PRAGMA user_version");
                if (version != SchemaVersion) { reason = $"its layout version is {version}, not {SchemaVersion}"; return false; }
                var check = Scalar("PRAGMA quick_check")?.ToString();
                if (check != "ok") { reason = $"integrity check: {check}"; return false; }
                var missing = MissingTable();
                if (missing != null) { reason = $"its table '{missing}' is missing"; return false; }
            }

            var mode = Scalar("PRAGMA journal_mode = WAL")?.ToString();
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase)) { reason = $"journal mode stays '{mode}'"; return false; }
            Exec("PRAGMA synchronous = FULL");

            if (fresh)
            {
                using var tx = connection.BeginTransaction();
                Exec("CREATE TABLE profile (slot INTEGER PRIMARY KEY CHECK (slot = 1), name TEXT NOT NULL, since TEXT NOT NULL)", tx);
                Exec("CREATE TABLE scores (board TEXT NOT NULL, score INTEGER NOT NULL, name TEXT NOT NULL, at TEXT NOT NULL)", tx);
                Exec("CREATE TABLE achievements (id TEXT PRIMARY KEY NOT NULL, progress REAL NOT NULL, unlocked TEXT) WITHOUT ROWID", tx);
                Exec($"PRAGMA application_id = {ApplicationId}", tx);
                Exec($"PRAGMA user_version = {SchemaVersion}", tx);
                tx.Commit();
            }

            var skipped = Read();
            // Takes the write lock once, so a file another process keeps locked is found now rather than at the first report.
            Exec("BEGIN IMMEDIATE; COMMIT;");
            if (skipped > 0) log.Warn($"game service: {skipped} unreadable records in {Path} were skipped");
            reason = "";
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException or FormatException or InvalidCastException)
        {
            loaded = new GameServiceRecords();
            reason = e.Message;
            return false;
        }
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
                var name = rows.GetFieldType(0) == typeof(string) ? PlayerName.Clean(rows.GetString(0)) : null;
                if (name != null && rows.GetFieldType(1) == typeof(string) && TryParseStamp(rows.GetString(1), out var since))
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
                if (rows.GetFieldType(0) != typeof(string) || rows.GetFieldType(1) != typeof(long) || rows.GetFieldType(2) != typeof(string) ||
                    rows.GetFieldType(3) != typeof(string) || !TryParseStamp(rows.GetString(3), out var at) || PlayerName.Clean(rows.GetString(2)) is not { } name)
                { skipped++; continue; }
                loaded.Scores.Add((rows.GetString(0), new LeaderboardScore(name, rows.GetInt64(1), at)));
            }
        }
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT id, progress, unlocked FROM achievements";
            using var rows = cmd.ExecuteReader();
            while (rows.Read())
            {
                var type = rows.GetFieldType(1);
                if (rows.GetFieldType(0) != typeof(string) || type != typeof(double) && type != typeof(long)) { skipped++; continue; }
                var progress = rows.GetDouble(1);
                DateTime? unlocked = null;
                if (!rows.IsDBNull(2))
                {
                    if (rows.GetFieldType(2) != typeof(string) || !TryParseStamp(rows.GetString(2), out var u)) { skipped++; continue; }
                    unlocked = u;
                }
                if (!double.IsFinite(progress)) { skipped++; continue; }
                loaded.Achievements[rows.GetString(0)] = (Math.Clamp(progress, 0, 100), unlocked);
            }
        }
        return skipped;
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

    static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    string? HeaderProblem()
    {
        if (!File.Exists(Path)) return null;
        using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0) return "the file is empty";
        if (file.Length < 512) return $"the file is only {file.Length} bytes long";
        Span<byte> start = stackalloc byte[16];
        file.ReadExactly(start);
        return start.SequenceEqual(Magic) ? null : "it is not an SQLite database";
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

    // ---------------------------------------------------------------- moving a bad file aside

    bool Exists()
    {
        if (File.Exists(Path) || Directory.Exists(Path)) return true;
        foreach (var suffix in Companions)
            if (File.Exists(Path + suffix)) return true;
        return false;
    }

    /// <summary>Renames the file (or folder) and its companions to <c>gameservice.db.damaged-YYYYMMDD-HHMMSS</c>, kept for inspection.</summary>
    bool MoveAside()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{Path}.damaged-{stamp}";
        for (var n = 2; Taken(target); n++) target = $"{Path}.damaged-{stamp}-{n}";
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, target);
            else if (File.Exists(Path)) File.Move(Path, target);
            foreach (var suffix in Companions)
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, target + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"game service: moving {Path} aside failed ({e.Message})");
            return false;
        }
        MovedAsideTo = target;
        log.Warn($"game service: the unusable profile file was moved to {target}");
        return true;
    }

    static bool Taken(string target)
    {
        if (File.Exists(target) || Directory.Exists(target)) return true;
        foreach (var suffix in Companions)
            if (File.Exists(target + suffix)) return true;
        return false;
    }
}
