using System.Globalization;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Microsoft.Data.Sqlite;

namespace Filibuster.Platform.Storage;

/// <summary>
/// The store in an SQLite file (WAL mode, one table). Every set is written through and synced before it returns;
/// reads come from a copy in memory loaded at open. A damaged file is moved aside and the game starts on an empty
/// store; a file another program keeps locked is never taken for damaged: it is read (a writer does not block readers
/// in WAL mode) or read as soon as it is free, and writes that cannot go through are kept and tried again. A file that
/// can only be read gives read-only play. When no file can be used at all the store keeps working in memory.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "save.db";

    // Marks the file as ours, so another program's database is recognised instead of being written into.
    internal const int ApplicationId = 0x46494C42; // "FILB"
    const int SchemaVersion = 1;
    // Seconds one statement waits for another program's lock; after that the write is put off, never the file blamed.
    const int LockTimeoutSeconds = 1;
    // How often writes that were put off (and a file that was locked at open) are tried again.
    internal static readonly TimeSpan DefaultRetryEvery = TimeSpan.FromSeconds(2);
    // Entries of a save that cannot be read are each named in the log up to this many, then counted.
    const int SkippedNamed = 10;

    internal static readonly string[] Companions = SqliteFiles.Companions;

    enum Outcome { Ok, Damaged, Busy, Refused, Failed }

    // Lock order: connectionGate, then gate. Reads and sets take only gate, so a retry waiting on another program's
    // lock in the background never holds up the frame.
    readonly object connectionGate = new();
    readonly object gate = new();
    readonly KeyValueCache cache;
    // Sets not yet in the file, oldest value replaced by the newest.
    readonly Dictionary<string, StoredValue> pending = new(StringComparer.Ordinal);
    readonly IDiagnosticLog? log;
    readonly bool readOnlyWanted;
    SqliteConnection? connection;
    SqliteCommand? upsert;
    SqliteParameter? keyParam, kindParam, valueParam;
    Timer? retry;
    bool disposed, warnedAfterDispose, memoryOnly, readOnly, waitingToRead, deferred, retryArmed;
    string lastFailure = "";

    /// <param name="path">The save file, usually <see cref="DataFolder.SavePath"/>.</param>
    /// <param name="log">Where problems with the file are reported; the running engine's log when null.</param>
    public SqliteKeyValueStore(string path, IDiagnosticLog? log = null) : this(path, log, readOnly: false) { }

    /// <param name="readOnly">Only read the file (its folder cannot be written): the run's changes stay in memory.</param>
    public SqliteKeyValueStore(string path, IDiagnosticLog? log, bool readOnly) : this(path, log, readOnly, DefaultRetryEvery) { }

    /// <param name="retryEvery">How often put-off writes are tried again (tests wait less than the game's 2 s).</param>
    internal SqliteKeyValueStore(string path, IDiagnosticLog? log, bool readOnly, TimeSpan retryEvery)
    {
        RetryEvery = retryEvery;
        this.log = log;
        readOnlyWanted = readOnly;
        cache = new KeyValueCache(log);
        Path = path;
        lock (connectionGate) lock (gate) Open();
    }

    public string Path { get; }

    /// <summary>
    /// Loads SQLite and opens one connection in memory, so the first real file opens quickly: a host starts it on a
    /// spare core as it starts (the first connection of a process costs tens of milliseconds). Never throws.
    /// </summary>
    public static void LoadSqlite()
    {
        try
        {
            using var warm = new SqliteConnection("Data Source=:memory:;Pooling=False");
            warm.Open();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or DllNotFoundException or TypeInitializationException) { }
    }

    TimeSpan RetryEvery { get; }

    /// <summary>False when the run's changes cannot reach the file (no file could be used, or it can only be read).</summary>
    public bool IsPersistent { get { lock (gate) return !memoryOnly && !readOnly; } }

    /// <summary>True when the saved values were read from a file that cannot be written.</summary>
    public bool IsReadOnly { get { lock (gate) return readOnly; } }

    /// <summary>Sets kept in memory because the file was locked or failed; they are tried again every few seconds.</summary>
    public int PendingWrites { get { lock (gate) return pending.Count; } }

    /// <summary>True while the file was locked at open and has not been read yet.</summary>
    public bool WaitingToRead { get { lock (gate) return waitingToRead; } }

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
        bool now;
        lock (gate)
        {
            if (!cache.Set(key, value)) return;
            if (disposed)
            {
                if (!warnedAfterDispose) { warnedAfterDispose = true; Log?.Warn($"store: '{key}' was set after the save file was closed; it is kept in memory only"); }
                return;
            }
            if (memoryOnly || readOnly) return;
            pending[key] = value;
            if (batching > 0) return;
            // While the file is locked the set only joins the queue: the frame never waits on another program.
            now = !deferred && !waitingToRead;
        }
        if (now) Flush();
        else ScheduleRetry();
    }

    int batching;

    /// <summary>
    /// Makes the sets done by <paramref name="sets"/> in one transaction, synced once when it returns (each set alone
    /// is synced on its own): for a run of writes at once, such as the presets a launch writes before its first scene.
    /// Reads see each set at once, as ever.
    /// </summary>
    public void Batch(Action sets)
    {
        ArgumentNullException.ThrowIfNull(sets);
        lock (gate) batching++;
        bool now, later;
        try { sets(); }
        finally
        {
            lock (gate)
            {
                batching--;
                var due = batching == 0 && pending.Count > 0 && !disposed && !memoryOnly && !readOnly;
                now = due && !deferred && !waitingToRead;
                later = due && !now;
            }
        }
        if (now) Flush();
        else if (later) ScheduleRetry();
    }

    /// <summary>Writes every pending set in one transaction; false when they stay pending (a retry is scheduled).</summary>
    bool Flush()
    {
        lock (connectionGate)
        {
            List<KeyValuePair<string, StoredValue>> batch;
            lock (gate)
            {
                if (upsert == null || pending.Count == 0) return pending.Count == 0;
                batch = new List<KeyValuePair<string, StoredValue>>(pending);
            }
            try
            {
                using var tx = connection!.BeginTransaction();
                upsert.Transaction = tx;
                foreach (var pair in batch) Write(pair.Key, pair.Value);
                tx.Commit();
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                if (upsert != null) upsert.Transaction = null;
                if (e is SqliteException s && IsDamage(s))
                {
                    Recover(batch[0].Key, e);
                    return upsert != null;
                }
                lock (gate)
                {
                    lastFailure = Reason(e);
                    if (!deferred)
                    {
                        deferred = true;
                        var why = IsBusy(e) ? "another program holds it locked" : Reason(e);
                        Log?.Warn($"store: writing '{batch[0].Key}' to {Path} failed ({why}); the change is kept in memory and written again every {RetryEvery.TotalSeconds:0.#} s");
                    }
                }
                ScheduleRetry();
                return false;
            }
            upsert.Transaction = null;
            lock (gate)
            {
                foreach (var pair in batch)
                    if (pending.TryGetValue(pair.Key, out var now) && now.SameAs(pair.Value)) pending.Remove(pair.Key);
                if (deferred)
                {
                    deferred = false;
                    Log?.Info($"store: {Path} takes writes again; the changes kept in memory are saved");
                }
                return pending.Count == 0;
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

    /// <summary>The file turned out damaged while writing: it is moved aside and a fresh one gets every value.</summary>
    void Recover(string key, Exception e)
    {
        Log?.Warn($"store: the save file {Path} turned out damaged while writing '{key}' ({Reason(e)}); writing a fresh one");
        Close();
        if (!MoveAside())
        {
            GiveUp($"store: the damaged save file {Path} could not be moved aside; this run's changes are kept in memory only");
            return;
        }
        Dictionary<string, StoredValue> values;
        lock (gate) values = new Dictionary<string, StoredValue>(cache.Entries, StringComparer.Ordinal);
        var (outcome, reason) = Attempt(readOnlyAttempt: false);
        if (outcome != Outcome.Ok)
        {
            GiveUp($"store: no fresh save file could be written at {Path} ({reason}); this run's changes are kept in memory only");
            return;
        }
        lock (gate)
        {
            // The fresh file read as empty: every value of the run goes into it.
            cache.Load(values);
            pending.Clear();
            foreach (var pair in values) pending[pair.Key] = pair.Value;
        }
        if (!Flush()) Log?.Warn($"store: the fresh save file {Path} did not take the values yet; they are tried again");
    }

    void GiveUp(string message)
    {
        Close();
        lock (gate)
        {
            memoryOnly = true;
            pending.Clear();
        }
        Log?.Error(message);
    }

    void ScheduleRetry()
    {
        lock (gate)
        {
            // Armed once: sets coming in while it waits must not keep pushing the retry back.
            if (disposed || retryArmed) return;
            retryArmed = true;
            if (retry == null) retry = new Timer(_ => RetryInBackground(), null, RetryEvery, Timeout.InfiniteTimeSpan);
            else retry.Change(RetryEvery, Timeout.InfiniteTimeSpan);
        }
    }

    void RetryInBackground()
    {
        lock (gate) retryArmed = false;
        // An exception escaping a timer would end the process.
        try { Retry(); }
        catch (Exception e) { Log?.Error($"store: retrying the writes to {Path} failed ({e.Message})"); }
    }

    /// <summary>
    /// Reads a file that was locked at open and writes the sets kept in memory; true when nothing is left pending.
    /// Runs every few seconds by itself while something waits; tests call it to run a retry at a known moment.
    /// </summary>
    internal bool Retry()
    {
        lock (connectionGate)
        {
            bool waiting;
            lock (gate)
            {
                if (disposed || memoryOnly) return false;
                waiting = waitingToRead;
            }
            // Not under gate: the open may wait on the other program's lock, and reads must not wait with it.
            if (waiting) Open();
            lock (gate)
                if (waitingToRead || memoryOnly) return false;
            return Flush();
        }
    }

    public void Dispose()
    {
        lock (connectionGate)
        {
            lock (gate)
            {
                if (disposed) return;
                retry?.Dispose();
                retry = null;
            }
            // A last try for whatever is still pending: after this nothing can save it.
            if (PendingWrites > 0) Retry();
            lock (gate)
            {
                disposed = true;
                if (pending.Count > 0)
                    Log?.Error($"store: {pending.Count} changes could not be written to {Path} ({lastFailure}) and are lost");
            }
            Close();
        }
    }

    // ---------------------------------------------------------------- opening

    /// <summary>Opens the file, or learns it must wait, be read only, or be moved aside. Runs under connectionGate.</summary>
    void Open()
    {
        if (!PrepareCompanions()) { memoryOnly = true; return; }
        var (outcome, reason) = Attempt(readOnlyWanted);
        if (outcome == Outcome.Failed && !readOnlyWanted && SafeFiles.Inspect(Path, followLinks: true) is { Kind: EntryKind.File, Size: > 0 })
        {
            // A file that cannot be written (its folder is read-only, say) is still the player's save: play on it read-only.
            var (again, why) = Attempt(readOnlyAttempt: true);
            if (again == Outcome.Ok) { Log?.Warn($"store: {Path} can only be read ({reason}); progress made this run is not saved"); return; }
            if (again != Outcome.Failed) (outcome, reason) = (again, why);
        }
        switch (outcome)
        {
            case Outcome.Ok:
                if (readOnly) Log?.Warn($"store: {Path} is opened read-only; progress made this run is not saved");
                return;
            case Outcome.Busy:
                if (!waitingToRead)
                    Log?.Warn($"store: {Path} is locked by another program; it is read as soon as it is free, and changes until then are kept in memory and saved then");
                waitingToRead = true;
                ScheduleRetry();
                return;
            case Outcome.Refused:
                memoryOnly = true;
                waitingToRead = false;
                Log?.Warn($"store: {Path} is left as it is ({reason}); progress is kept in memory only this run");
                return;
            case Outcome.Failed:
                memoryOnly = true;
                waitingToRead = false;
                Log?.Error($"store: the save file {Path} cannot be opened ({reason}); progress is kept in memory only this run");
                return;
        }
        Log?.Warn($"store: the save file {Path} cannot be used ({reason}); moving it aside and starting on an empty store");
        // A store that was waiting to read keeps waiting until the fresh file is read, so the run's sets are merged, not dropped.
        if (!MoveAside())
        {
            memoryOnly = true;
            waitingToRead = false;
            Log?.Error($"store: the unusable save file {Path} could not be moved aside; progress is kept in memory only this run");
            return;
        }
        (outcome, reason) = Attempt(readOnlyWanted);
        if (outcome != Outcome.Ok)
        {
            Close();
            memoryOnly = true;
            waitingToRead = false;
            Log?.Error($"store: no fresh save file can be created at {Path} ({reason}); progress is kept in memory only this run");
        }
    }

    bool PrepareCompanions() =>
        SqliteFiles.PrepareCompanions(Path, Log, "store", "save file", "progress is kept in memory only this run");

    /// <summary>One try at opening and reading the file; on <see cref="Outcome.Ok"/> the store is ready.</summary>
    (Outcome, string) Attempt(bool readOnlyAttempt)
    {
        Close();
        if (SqliteFiles.ReadyForOpen(Path, readOnlyAttempt, "there is no save file and none can be written") is { } unready)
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
                catch (SqliteException e) when (readOnlyAttempt && !immutable && Code(e) is 14 or 10 or 8)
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
            if (IsBusy(e)) return (Outcome.Busy, Reason(e));
            if (IsDamage(e) || Code(e) == 1) return (Outcome.Damaged, Reason(e));
            return (Outcome.Failed, Reason(e));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or FormatException or InvalidCastException)
        {
            Close();
            return (Outcome.Failed, Reason(e));
        }
    }

    void OpenConnection(bool readOnlyAttempt, bool immutable)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = immutable ? new Uri(System.IO.Path.GetFullPath(Path)).AbsoluteUri + "?immutable=1" : Path,
            // The file exists by now: SQLite must not create one of its own, with looser permissions.
            Mode = readOnlyAttempt ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite,
            // A pooled connection would keep the file open after Dispose and defeat moving it aside.
            Pooling = false,
            DefaultTimeout = LockTimeoutSeconds,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        Exec($"PRAGMA busy_timeout = {LockTimeoutSeconds * 1000}");
    }

    (Outcome, string) ReadFile(bool readOnlyAttempt)
    {
        // Only reads until the file is known to be ours: another program's database is left exactly as it was.
        var appId = Convert.ToInt64(Scalar("PRAGMA application_id"), CultureInfo.InvariantCulture);
        var fresh = appId == 0 && Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture) == 0;
        if (!fresh && appId != ApplicationId) return Fail(Outcome.Damaged, "it is another program's database");
        if (fresh && readOnlyAttempt) return Fail(Outcome.Failed, "it holds nothing and cannot be written");
        if (!fresh)
        {
            var version = Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
            // A newer game's save is not ours to judge: it is left for that version to open again.
            if (version > SchemaVersion) return Fail(Outcome.Refused, $"a newer version of the game wrote it: its layout version is {version}, this one reads {SchemaVersion}");
            if (version != SchemaVersion) return Fail(Outcome.Damaged, $"its layout version is {version}, not {SchemaVersion}");
            var check = Scalar("PRAGMA quick_check")?.ToString();
            if (check != "ok") return Fail(Outcome.Damaged, $"integrity check: {check}");
        }

        var writable = !readOnlyAttempt && SQLitePCL.raw.sqlite3_db_readonly(connection!.Handle, "main") == 0;
        if (!writable && !readOnlyAttempt) return Fail(Outcome.Failed, "the file cannot be written");
        if (writable)
        {
            var mode = Scalar("PRAGMA journal_mode = WAL")?.ToString();
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase)) return Fail(Outcome.Failed, $"journal mode stays '{mode}'");
            // FULL syncs the log at every commit: a value is on disk when its setter returns.
            Exec("PRAGMA synchronous = FULL");
            if (fresh)
            {
                using var tx = connection!.BeginTransaction();
                Exec("CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID", tx);
                Exec($"PRAGMA application_id = {ApplicationId}", tx);
                Exec($"PRAGMA user_version = {SchemaVersion}", tx);
                tx.Commit();
            }
        }

        var loaded = Load();

        if (writable)
        {
            upsert = connection!.CreateCommand();
            upsert.CommandText = "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) " +
                                 "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            keyParam = upsert.Parameters.Add("$key", SqliteType.Text);
            kindParam = upsert.Parameters.Add("$kind", SqliteType.Integer);
            valueParam = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            upsert.Prepare();
        }
        else
        {
            // Everything is in memory now; a read-only connection has nothing more to do.
            Close();
        }

        lock (gate)
        {
            // Values set while the file was locked are newer than the file's.
            if (waitingToRead) cache.Merge(loaded, pending);
            else cache.Load(loaded);
            waitingToRead = false;
            readOnly = !writable;
        }
        return (Outcome.Ok, "");
    }

    (Outcome, string) Fail(Outcome outcome, string reason)
    {
        Close();
        return (outcome, reason);
    }

    /// <summary>Every readable entry; one that is not (no key, an unknown kind, a value of another type) is skipped and named in the log.</summary>
    Dictionary<string, StoredValue> Load()
    {
        var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var skipped = 0;
        using var read = connection!.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM kv";
        using var rows = read.ExecuteReader();
        while (rows.Read())
        {
            var key = rows.GetValue(0) as string;
            var value = default(StoredValue);
            var problem = key == null ? "it has no key" : Decode(rows.GetValue(1), rows.GetValue(2), out value);
            if (problem == null) { loaded[key!] = value; continue; }
            skipped++;
            if (skipped <= SkippedNamed) Log?.Warn($"store: skipped an entry of {Path}{(key == null ? "" : $", '{key}'")}: {problem}");
        }
        if (skipped > 0) Log?.Warn($"store: {skipped} unreadable entries in {Path} were skipped; the other {loaded.Count} are kept");
        return loaded;
    }

    /// <summary>The stored value of a row, or why it cannot be read.</summary>
    static string? Decode(object kind, object raw, out StoredValue value)
    {
        value = default;
        if (kind is not long k || k is < 1 or > 3) return $"its kind is {Describe(kind)}, not 1, 2 or 3";
        switch ((ValueKind)k)
        {
            case ValueKind.String when raw is string text:
                value = StoredValue.Of(text);
                return null;
            case ValueKind.Int when raw is long n and >= int.MinValue and <= int.MaxValue:
                value = StoredValue.Of((int)n);
                return null;
            case ValueKind.Float when raw is long bits and >= int.MinValue and <= int.MaxValue:
                value = StoredValue.Of(BitConverter.Int32BitsToSingle((int)bits));
                return null;
            default:
                return $"it is marked {(ValueKind)k} but holds {Describe(raw)}";
        }
    }

    static string Describe(object raw) => raw switch
    {
        DBNull => "NULL",
        long n => $"the number {n}",
        double d => string.Create(CultureInfo.InvariantCulture, $"the number {d}"),
        string => "text",
        byte[] b => $"{b.Length} bytes of data",
        _ => raw.GetType().Name,
    };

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

    static int Code(SqliteException e) => SqliteFiles.Code(e);
    static bool IsBusy(Exception e) => SqliteFiles.IsBusy(e);
    static bool IsDamage(SqliteException e) => SqliteFiles.IsDamage(e);

    // ---------------------------------------------------------------- moving a bad file aside

    /// <summary>Renames the file (whatever it is) and its side files to <c>save.db.damaged-YYYYMMDD-HHMMSS</c>, kept for inspection.</summary>
    bool MoveAside()
    {
        Close();
        var target = SafeFiles.MoveAside(Path, Companions, out var problem);
        if (target == null)
        {
            Log?.Error($"store: moving {Path} aside failed ({problem})");
            return false;
        }
        MovedAsideTo = target;
        Log?.Warn($"store: the unusable save file was moved to {target}");
        return true;
    }

    static string Reason(Exception e) => e.Message;
}
