using System.Globalization;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Microsoft.Data.Sqlite;

namespace Filibuster.Platform.Storage;

/// <summary>
/// The store in an SQLite file (WAL mode, one table). Every set is written through and synced before it returns;
/// reads come from a copy in memory loaded at open. A file that cannot be used is moved aside and the game starts
/// on an empty store; when no file can be used at all the store keeps working in memory.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "save.db";

    // Marks the file as ours, so another program's database is recognised instead of being written into.
    internal const int ApplicationId = 0x46494C42; // "FILB"
    const int SchemaVersion = 1;
    // Seconds another process may hold the file locked before it is treated as unusable.
    const int LockTimeoutSeconds = 1;

    static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    readonly object gate = new();
    readonly KeyValueCache cache;
    readonly IDiagnosticLog? log;
    SqliteConnection? connection;
    SqliteCommand? upsert;
    SqliteParameter? keyParam, kindParam, valueParam;
    bool disposed, warnedAfterDispose;

    /// <param name="path">The save file, usually <see cref="DataFolder.SavePath"/>.</param>
    /// <param name="log">Where problems with the file are reported; the running engine's log when null.</param>
    public SqliteKeyValueStore(string path, IDiagnosticLog? log = null)
    {
        this.log = log;
        cache = new KeyValueCache(log);
        Path = path;
        lock (gate) Open();
    }

    public string Path { get; }

    /// <summary>False when no file could be used and values live in memory only for this run.</summary>
    public bool IsPersistent => connection != null;

    /// <summary>Where an unusable file was moved at open or after a failed write; null when none was.</summary>
    public string? MovedAsideTo { get; private set; }

    IDiagnosticLog? Log => log ?? Engine.Current?.Log;

    // ---------------------------------------------------------------- the store

    public bool HasKey(string key) { lock (gate) return cache.Has(key); }
    public int GetInt(string key) { lock (gate) return cache.TryRead(key, ValueKind.Int, out var v) ? v.number : 0; }
    public float GetFloat(string key) { lock (gate) return cache.TryRead(key, ValueKind.Float, out var v) ? v.real : 0f; }
    public string GetString(string key) { lock (gate) return cache.TryRead(key, ValueKind.String, out var v) ? v.text ?? "" : ""; }
    public ValueKind KindOf(string key) { lock (gate) return cache.KindOf(key); }
    public int Count { get { lock (gate) return cache.Count; } }

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));
    public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

    void Set(string key, StoredValue value)
    {
        lock (gate)
        {
            if (!cache.Set(key, value)) return;
            if (disposed)
            {
                if (!warnedAfterDispose) { warnedAfterDispose = true; Log?.Warn($"store: '{key}' was set after the save file was closed; it is kept in memory only"); }
                return;
            }
            if (upsert == null) return;
            try
            {
                Write(key, value);
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                WriteFailed(key, e);
            }
        }
    }

    void Write(string key, in StoredValue value)
    {
        keyParam!.Value = key;
        kindParam!.Value = (int)value.kind;
        valueParam!.Value = value.kind switch
        {
            ValueKind.Int => value.number,
            // As the float's bits: SQLite turns NaN into NULL and may drop the sign of -0 in a REAL column.
            ValueKind.Float => BitConverter.SingleToInt32Bits(value.real),
            _ => value.text ?? "",
        };
        upsert!.ExecuteNonQuery();
    }

    void WriteFailed(string key, Exception e)
    {
        var damaged = e is SqliteException { SqliteErrorCode: 11 or 26 }; // SQLITE_CORRUPT, SQLITE_NOTADB
        if (!damaged)
        {
            // A full disk or another process holding the lock: the file is still good up to here, so leave it be.
            Log?.Error($"store: writing '{key}' to {Path} failed ({Reason(e)}); this run's changes are kept in memory only");
            Close();
            return;
        }
        Log?.Warn($"store: the save file {Path} turned out damaged while writing '{key}' ({Reason(e)}); writing a fresh one");
        Close();
        if (!MoveAside())
        {
            Log?.Error($"store: the damaged save file {Path} could not be moved aside; this run's changes are kept in memory only");
            return;
        }
        if (!TryOpen(out var reason, keepCache: true))
        {
            Close();
            Log?.Error($"store: no fresh save file could be written at {Path} ({reason}); this run's changes are kept in memory only");
            return;
        }
        try
        {
            using var tx = connection!.BeginTransaction();
            upsert!.Transaction = tx;
            foreach (var pair in cache.Entries) Write(pair.Key, pair.Value);
            tx.Commit();
            upsert.Transaction = null;
        }
        catch (Exception again) when (again is SqliteException or InvalidOperationException or IOException)
        {
            Close();
            Log?.Error($"store: the fresh save file {Path} failed too ({Reason(again)}); this run's changes are kept in memory only");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            Close();
        }
    }

    // ---------------------------------------------------------------- opening

    void Open()
    {
        if (TryOpen(out var reason, keepCache: false)) return;
        Close();
        if (!Exists())
        {
            Log?.Error($"store: no save file can be created at {Path} ({reason}); progress is kept in memory only this run");
            return;
        }
        Log?.Warn($"store: the save file {Path} cannot be used ({reason}); moving it aside and starting on an empty store");
        if (!MoveAside())
        {
            Log?.Error($"store: the unusable save file {Path} could not be moved aside; progress is kept in memory only this run");
            return;
        }
        if (!TryOpen(out reason, keepCache: false))
        {
            Close();
            Log?.Error($"store: no fresh save file can be created at {Path} ({reason}); progress is kept in memory only this run");
        }
    }

    bool TryOpen(out string reason, bool keepCache)
    {
        try
        {
            if (Directory.Exists(Path)) { reason = "a folder is in its place"; return false; }
            // Checked before SQLite sees the file: closing a connection to a file it cannot read deletes the -wal beside it.
            var header = HeaderProblem();
            if (header != null) { reason = header; return false; }

            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // A pooled connection would keep the file open after Dispose and defeat moving it aside.
                Pooling = false,
                DefaultTimeout = LockTimeoutSeconds,
            };
            connection = new SqliteConnection(builder.ToString());
            connection.Open();
            Exec($"PRAGMA busy_timeout = {LockTimeoutSeconds * 1000}");

            // Only reads until the file is known to be ours: another program's database is left exactly as it was.
            var appId = Convert.ToInt64(Scalar("PRAGMA application_id"), CultureInfo.InvariantCulture);
            var fresh = appId == 0 && Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture) == 0;
            if (!fresh && appId != ApplicationId) { reason = "it is another program's database"; return false; }
            if (!fresh)
            {
                var version = Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
                if (version != SchemaVersion) { reason = $"its layout version is {version}, not {SchemaVersion}"; return false; }
                var check = Scalar("PRAGMA quick_check")?.ToString();
                if (check != "ok") { reason = $"integrity check: {check}"; return false; }
            }

            var mode = Scalar("PRAGMA journal_mode = WAL")?.ToString();
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase)) { reason = $"journal mode stays '{mode}'"; return false; }
            // FULL syncs the log at every commit: a value is on disk when its setter returns.
            Exec("PRAGMA synchronous = FULL");

            if (fresh)
            {
                using var tx = connection.BeginTransaction();
                Exec("CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID", tx);
                Exec($"PRAGMA application_id = {ApplicationId}", tx);
                Exec($"PRAGMA user_version = {SchemaVersion}", tx);
                tx.Commit();
            }

            var loaded = Load(out var skipped);

            // Takes the write lock once, so a file another process keeps locked is found now rather than at the first set.
            Exec("BEGIN IMMEDIATE; COMMIT;");

            upsert = connection.CreateCommand();
            upsert.CommandText = "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) " +
                                 "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            keyParam = upsert.Parameters.Add("$key", SqliteType.Text);
            kindParam = upsert.Parameters.Add("$kind", SqliteType.Integer);
            valueParam = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            upsert.Prepare();

            if (!keepCache) cache.Load(loaded);
            if (skipped > 0) Log?.Warn($"store: {skipped} unreadable entries in {Path} were skipped");
            reason = "";
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException or FormatException or InvalidCastException)
        {
            reason = Reason(e);
            return false;
        }
    }

    static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    string? HeaderProblem()
    {
        if (!File.Exists(Path)) return null;
        using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0) return "the file is empty";
        // The smallest database is one 512-byte page.
        if (file.Length < 512) return $"the file is only {file.Length} bytes long";
        Span<byte> start = stackalloc byte[16];
        file.ReadExactly(start);
        return start.SequenceEqual(Magic) ? null : "it is not an SQLite database";
    }

    Dictionary<string, StoredValue> Load(out int skipped)
    {
        var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        skipped = 0;
        using var read = connection!.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM kv";
        using var rows = read.ExecuteReader();
        while (rows.Read())
        {
            if (rows.IsDBNull(0)) { skipped++; continue; }
            var key = rows.GetString(0);
            var kind = rows.GetInt64(1);
            var type = rows.GetFieldType(2);
            if (kind == (long)ValueKind.String && type == typeof(string))
                loaded[key] = StoredValue.Of(rows.GetString(2));
            else if (kind == (long)ValueKind.Int && type == typeof(long) && rows.GetInt64(2) is >= int.MinValue and <= int.MaxValue)
                loaded[key] = StoredValue.Of((int)rows.GetInt64(2));
            else if (kind == (long)ValueKind.Float && type == typeof(long) && rows.GetInt64(2) is >= int.MinValue and <= int.MaxValue)
                loaded[key] = StoredValue.Of(BitConverter.Int32BitsToSingle((int)rows.GetInt64(2)));
            else
                skipped++;
        }
        return loaded;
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

    void Close()
    {
        try { upsert?.Dispose(); } catch (Exception) { }
        try { connection?.Dispose(); } catch (Exception) { }
        upsert = null;
        keyParam = kindParam = valueParam = null;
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

    /// <summary>Renames the file (or folder) and its companions to <c>save.db.damaged-YYYYMMDD-HHMMSS</c>, kept for inspection.</summary>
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
            Log?.Error($"store: moving {Path} aside failed ({e.Message})");
            return false;
        }
        MovedAsideTo = target;
        Log?.Warn($"store: the unusable save file was moved to {target}");
        return true;
    }

    static bool Taken(string target)
    {
        if (File.Exists(target) || Directory.Exists(target)) return true;
        foreach (var suffix in Companions)
            if (File.Exists(target + suffix)) return true;
        return false;
    }

    static string Reason(Exception e) => e.Message;
}
