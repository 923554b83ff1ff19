/*
 * Runs the SQLite key-value store and the choice of data folder against real files in a temporary
 * folder, with the in-memory store as a yardstick for shared behaviour. Store tests open the save
 * through OpenStore, change it, and often open it again to see what reached the disk. Tests of
 * unusable files first spoil or lock the save, then check the store's state and the lines in the
 * shared log. Folder tests hand invented places to DataFolder.Resolve. Dispose releases locks and
 * sockets and restores write permission before the temporary folder is disposed.
 */
using System.Text.RegularExpressions;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Filibuster.Tests.Platform;

/// <summary>
/// Some tests rely on Unix modes, named pipes and /dev/zero. This first attribute only informs the
/// platform analyzer; it skips nothing at run time.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[StartsFirst, BesideProcessWide]
public sealed class StorageTests : IDisposable
{
    readonly TempFolder temp = new();
    /// <summary>
    /// One log serves the stores a test opens one after another, so lines add up across reopenings.
    /// A test that wants to know what a second opening logged has to note the count first.
    /// </summary>
    readonly MemoryLog log = new();

    string SavePath => temp.File("save.db");

    /// <summary>
    /// Each call opens a new store on the same path, and the caller disposes it. Disposing one and
    /// calling again is how the tests imitate the next start of the game.
    /// </summary>
    SqliteKeyValueStore OpenStore() => new(SavePath, log, readOnly: false, FileFixtures.QuickRetry);

    /// <summary>
    /// xunit calls this after a failed test too, so a lock, socket or unwritable folder left behind
    /// by a failed assertion is undone here.
    /// </summary>
    public void Dispose()
    {
        lockHolder?.Dispose();
        socket?.Dispose();
        // Entries cannot be deleted from a folder without write permission, so it has to come back
        // before temp is disposed.
        if (unwritable) FileFixtures.MakeWritable(temp.Path);
        temp.Dispose();
    }

    /// <summary>
    /// Floats are compared by bit pattern, because == calls NaN unequal to itself and 0f equal to
    /// -0f. Here 0f gives 0 while -0f gives int.MinValue, so a lost sign is noticed.
    /// </summary>
    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    // ---------------------------------------------------------------- values

    public static readonly TheoryData<string, ValueKind, object> Values = new()
    {
        { "zero", ValueKind.Int, 0 },
        { "negative", ValueKind.Int, -42 },
        { "min", ValueKind.Int, int.MinValue },
        { "max", ValueKind.Int, int.MaxValue },
        { "tenth", ValueKind.Float, 0.1f },
        { "floatMax", ValueKind.Float, float.MaxValue },
        { "floatLowest", ValueKind.Float, float.MinValue },
        { "denormal", ValueKind.Float, float.Epsilon },
        { "negativeZero", ValueKind.Float, -0f },
        { "nan", ValueKind.Float, float.NaN },
        { "infinity", ValueKind.Float, float.PositiveInfinity },
        { "minusInfinity", ValueKind.Float, float.NegativeInfinity },
        { "empty", ValueKind.String, "" },
        { "plain", ValueKind.String, "Chuck" },
        { "unicode", ValueKind.String, "Ünïcödé — 日本語 🥊" },
        { "controls", ValueKind.String, "a\0b\nc\td" },
        { "quotes", ValueKind.String, "it's \"x\"; DROP TABLE kv; --" },
        { "Plain", ValueKind.String, "another key: keys are case-sensitive" },
        { "", ValueKind.Int, 7 },
        { "ключ 🔑", ValueKind.Int, 12 },
    };

    /// <summary>
    /// The value arrives boxed, and unboxing needs the exact type: a row that pairs ValueKind.Float
    /// with an int would throw InvalidCastException instead of being converted.
    /// </summary>
    static void SetValue(IKeyValueStore store, string key, ValueKind kind, object value)
    {
        switch (kind)
        {
            case ValueKind.Int: store.SetInt(key, (int)value); break;
            case ValueKind.Float: store.SetFloat(key, (float)value); break;
            default: store.SetString(key, (string)value); break;
        }
    }

    static void AssertHolds(IKeyValueStore store, string key, ValueKind kind, object value)
    {
        // Checked first, because a stored 0 or empty string reads the same through the getters as
        // an absent key.
        Assert.True(store.HasKey(key), key);
        switch (kind)
        {
            case ValueKind.Int:
                Assert.Equal((int)value, store.GetInt(key));
                // The two getters of the other kinds must give their defaults, so a value is never
                // converted: 7 stored as an int reads as 0f and as an empty string.
                Assert.Equal(0f, store.GetFloat(key));
                Assert.Equal("", store.GetString(key));
                break;
            case ValueKind.Float:
                Assert.Equal(Bits((float)value), Bits(store.GetFloat(key)));
                Assert.Equal(0, store.GetInt(key));
                Assert.Equal("", store.GetString(key));
                break;
            default:
                Assert.Equal((string)value, store.GetString(key));
                Assert.Equal(0, store.GetInt(key));
                Assert.Equal(0f, store.GetFloat(key));
                break;
        }
    }

    [Fact]
    public void EveryKindSurvivesAReopenBitForBit()
    {
        using (var store = OpenStore())
        {
            // The whole table is written before any row is read back. If keys were folded to one
            // case, "Plain" would have overwritten "plain" by then and the check of "plain" would
            // fail.
            foreach (var row in Values) SetValue(store, (string)row[0], (ValueKind)row[1], row[2]);
            foreach (var row in Values) AssertHolds(store, (string)row[0], (ValueKind)row[1], row[2]);
        }
        using (var store = OpenStore())
        {
            Assert.True(store.IsPersistent);
            // The table has 20 rows with distinct keys, the empty key among them, so a merged or
            // dropped key shows as a smaller count.
            Assert.Equal(Values.Count, store.Count);
            foreach (var row in Values)
            {
                AssertHolds(store, (string)row[0], (ValueKind)row[1], row[2]);
                Assert.Equal((ValueKind)row[1], store.KindOf((string)row[0]));
            }
        }
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void AValueIsOnDiskWhenItsSetterReturns()
    {
        using var store = OpenStore();
        store.SetInt("coins", 150);
        store.SetString("name", "Gus");

        // Another connection sees the file as it is now, before the store is closed or checkpointed.
        using var reader = new SqliteConnection($"Data Source={SavePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var cmd = reader.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM kv WHERE (key = 'coins' AND value = 150) OR (key = 'name' AND value = 'Gus')";
        // SQLite returns count(*) as a 64-bit integer, hence 2L. The count is 2 only if both rows
        // are there with the expected values.
        Assert.Equal(2L, cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA journal_mode";
        // WAL mode is recorded in the database file, so this separate connection reports the mode
        // the store chose.
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public void ABatchOfSetsReadsAtOnceAndReachesTheFileTogetherWhenItReturns()
    {
        using var store = OpenStore();
        // Written outside the batch, so the reader's count starts at 1. That shows the reader does
        // see the table, and that a missing batch row is not just a blind query.
        store.SetInt("before", 1);
        using var reader = new SqliteConnection($"Data Source={SavePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var cmd = reader.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM kv WHERE key IN ('before', 'fighter', 'arena', 'mode')";
        store.Batch(() =>
        {
            store.SetInt("fighter", 3);
            store.SetInt("arena", 2);
            store.SetString("mode", "Normal");
            // The store reads its own sets at once; the file has none of them until the batch is over.
            Assert.Equal((3, 2, "Normal"), (store.GetInt("fighter"), store.GetInt("arena"), store.GetString("mode")));
            // Only "before" counts here. The reader holds no transaction open, so running the same
            // command again after the batch sees the newest commit and gives 1 + 3 = 4.
            Assert.Equal(1L, cmd.ExecuteScalar());
        });
        Assert.Equal(4L, cmd.ExecuteScalar());
        Assert.Equal(0, store.PendingWrites);
    }

    public static TheoryData<string> StoreKinds => new() { "memory", "sqlite" };

    /// <summary>
    /// Gives the shared-behaviour tests either store behind the interface. Callers dispose it
    /// through a cast to IDisposable, which also copes with a store that is not disposable.
    /// </summary>
    IKeyValueStore Make(string kind) => kind == "memory" ? new MemoryKeyValueStore(log) : OpenStore();

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void AbsentKeysAndOtherKindsReadAsDefaults(string kind)
    {
        var store = Make(kind);
        try
        {
            Assert.False(store.HasKey("missing"));
            Assert.Equal(0, store.GetInt("missing"));
            Assert.Equal(0f, store.GetFloat("missing"));
            Assert.Equal("", store.GetString("missing"));

            store.SetFloat("volume", 0.5f);
            Assert.False(store.HasKey("Volume"));
            Assert.Equal(0, store.GetInt("volume"));
            // The repeated read is deliberate: the wrong kind is asked for twice, and the log must
            // still hold exactly one warning about 'volume'.
            Assert.Equal(0, store.GetInt("volume"));
            Assert.Equal(0.5f, store.GetFloat("volume"));
            Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("'volume'"));

            // A null key reads as an absent one, and setting it must not throw. A null string
            // value, by contrast, creates the key and reads back as an empty string.
            Assert.Equal(0, store.GetInt(null!));
            Assert.False(store.HasKey(null!));
            store.SetInt(null!, 3);
            store.SetString("nothing", null!);
            Assert.True(store.HasKey("nothing"));
            Assert.Equal("", store.GetString("nothing"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void SettingAnotherKindReplacesTheKeyAndWarnsOnce(string kind)
    {
        var store = Make(kind);
        try
        {
            // The kind changes twice, from int to string to float, yet only one line may say what
            // 'best' held. The last set decides both value and kind.
            store.SetInt("best", 3);
            store.SetString("best", "three");
            store.SetFloat("best", 3.5f);
            Assert.Equal(3.5f, store.GetFloat("best"));
            Assert.Equal(0, store.GetInt("best"));
            Assert.Equal("", store.GetString("best"));
            Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("'best' held"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
        // Only the SQLite store has a file to reopen. Its first store is disposed by now, so the
        // kind found below comes from the disk.
        if (kind != "sqlite") return;
        using var reopened = OpenStore();
        Assert.Equal(ValueKind.Float, reopened.KindOf("best"));
        Assert.Equal(3.5f, reopened.GetFloat("best"));
    }

    [Fact]
    public void MemoryAndSqliteStoresAgreeOnTheSameOperations()
    {
        (string op, string key, object value)[] script =
        {
            ("int", "a", 1), ("float", "b", 2.25f), ("string", "c", "x"),
            ("int", "a", -1), ("string", "a", "now text"), ("float", "c", float.NaN),
            ("int", "A", 5), ("string", "d", ""), ("float", "b", -0f), ("int", "b", 0),
            ("string", "e", "é"), ("float", "e", 1e-40f), ("string", "c", "back to text"),
        };
        // "f" is never written and covers absent keys; "A" beside "a" shows that case keeps keys
        // apart.
        string[] probes = { "a", "A", "b", "c", "d", "e", "f" };
        var memory = new MemoryKeyValueStore(log);
        // Compares the stores through each getter for each probe, whatever kind the key holds, so
        // defaults for the wrong kind have to agree too. The message names the step and key where
        // they first differ.
        void Compare(IKeyValueStore sqlite, string when)
        {
            foreach (var key in probes)
            {
                Assert.True(memory.HasKey(key) == sqlite.HasKey(key), $"{when}: HasKey({key})");
                Assert.True(memory.GetInt(key) == sqlite.GetInt(key), $"{when}: GetInt({key})");
                // Compared as bits because "c" holds NaN for part of the script, which == would
                // report as a difference even between equal stores.
                Assert.True(Bits(memory.GetFloat(key)) == Bits(sqlite.GetFloat(key)), $"{when}: GetFloat({key})");
                Assert.True(memory.GetString(key) == sqlite.GetString(key), $"{when}: GetString({key})");
            }
        }
        using (var sqlite = OpenStore())
        {
            foreach (var (op, key, value) in script)
            {
                foreach (var store in new IKeyValueStore[] { memory, sqlite })
                {
                    if (op == "int") store.SetInt(key, (int)value);
                    else if (op == "float") store.SetFloat(key, (float)value);
                    else store.SetString(key, (string)value);
                }
                Compare(sqlite, $"after {op} {key}");
            }
        }
        // The memory store still holds the end state of the whole script, so it serves as the
        // expected content of the file.
        using (var reopened = OpenStore()) Compare(reopened, "after reopening");
        // The script leaves a, A, b, c, d and e. Changing a key's kind replaces it and must not
        // add a second entry.
        Assert.Equal(6, memory.Count);
        Assert.Equal("back to text", memory.Snapshot["c"]);
    }

    [Fact]
    public void GameCodeWritesThroughTheEngineAndFindsItNextRun()
    {
        // Each round has its own store and host, and the store is disposed at the end of the
        // round. Run 1 finds no key and writes 0 + 1 = 1; run 2 reads that 1 from the file and
        // writes 2.
        for (var run = 1; run <= 2; run++)
        {
            using var store = OpenStore();
            var host = new HeadlessHost(new HeadlessOptions { Store = store });
            host.Register("Menu", () => new GameObject("counter").AddComponent<LaunchCounter>()).Load("Menu");
            // Two steps must still raise the counter by only one, since the counting is done in
            // Start and not in an update.
            host.Step(2);
            Assert.Equal(run, store.GetInt("launches"));
        }
    }

    /// <summary>
    /// Reaches the store through the engine, as game code does, instead of being handed it by the
    /// test. An absent key reads as 0, so the first run needs no special case.
    /// </summary>
    sealed class LaunchCounter : Behaviour
    {
        protected internal override void Start()
        {
            var store = Engine.Require().Store;
            store.SetInt("launches", store.GetInt("launches") + 1);
        }
    }

    // ---------------------------------------------------------------- unusable files

    /// <summary>A real save file with enough rows to span many pages.</summary>
    void MakeRealSave()
    {
        // Gives 300 rows of 200 characters, about 60,000 bytes of text. Closing the store moves
        // the log's content into save.db, so cutting or overwriting that file afterwards hits the
        // real data.
        using var store = OpenStore();
        for (var i = 0; i < 300; i++) store.SetString($"key{i}", new string((char)('a' + i % 26), 200));
    }

    /// <summary>
    /// Outcomes of opening. Moved: the old entry is renamed and an empty store starts. Kept: the
    /// save is used. ReadOnly: values load but changes stay in memory. Left: the file is neither
    /// used nor touched. They are constants because the switch in the test needs constant labels.
    /// </summary>
    const string Moved = "moved aside", Kept = "kept", ReadOnly = "read-only", Left = "left as it is";

    /// <summary>Each odd save file, what becomes of it, and what the log gives as the reason.</summary>
    public static TheoryData<string, string, string> OddFiles => new()
    {
        { "random bytes", Moved, "not an SQLite database" },
        { "truncated database", Moved, "malformed" },
        { "truncated header", Moved, "only 60 bytes" },
        { "another program's database", Moved, "another program's" },
        { "folder", Moved, "a folder is in its place" },
        { "named pipe", Moved, "a named pipe is in its place" },
        { "socket", Moved, "a socket is in its place" },
        { "link to a device", Moved, "a device is in its place" },
        { "random bytes with a folder as its log", Moved, "not an SQLite database" },
        { "empty file", Kept, "" },
        { "locked by another process", Kept, "" },
        { "a NULL row", Kept, "'broken': it is marked Int but holds NULL" },
        { "good save with a folder as its log", Kept, "save.db-wal was a folder, not a file" },
        { "read-only folder", ReadOnly, "can only be read" },
        { "newer layout", Left, "a newer version of the game wrote it" },
    };

    /// <summary>
    /// An open connection that plays the other program and keeps the save locked for as long as it
    /// lives; null when no lock is held.
    /// </summary>
    SqliteConnection? lockHolder;
    System.Net.Sockets.Socket? socket;
    /// <summary>
    /// True while temp's folder lacks write permission, so Dispose knows whether it has to restore
    /// it.
    /// </summary>
    bool unwritable;

    /// <summary>
    /// Changes the save behind the store's back, and creates the file if it is missing. Without
    /// pooling, disposing the connection really closes the file, so no handle lingers when a store
    /// opens it next.
    /// </summary>
    void Sql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The values 150 and "Gus" are the ones later assertions look for to tell a kept save from a
    /// fresh one.
    /// </summary>
    void MakeGoodSave()
    {
        using var store = OpenStore();
        store.SetInt("coins", 150);
        store.SetString("name", "Gus");
    }

    /// <summary>
    /// Puts the odd entry in place before any store under test opens it. Locks, sockets and
    /// permissions it sets up are recorded in fields, so that they outlast this method and can be
    /// undone.
    /// </summary>
    void MakeOdd(string kind)
    {
        switch (kind)
        {
            case "random bytes":
            case "random bytes with a folder as its log":
                var junk = new byte[5000];
                // The fixed seed makes the same junk in each run.
                new System.Random(7).NextBytes(junk);
                File.WriteAllBytes(SavePath, junk);
                // One variant has a plain file as its log and the other a folder, so moving aside
                // is tried with both sorts of side entry.
                if (kind == "random bytes") File.WriteAllBytes(SavePath + "-wal", junk[..100]);
                else Directory.CreateDirectory(SavePath + "-wal");
                break;
            case "truncated database":
            case "truncated header":
                MakeRealSave();
                // An SQLite header is 100 bytes long, so 60 bytes cut into the header itself. Half
                // the length keeps the header whole but loses pages it refers to, which is a
                // different kind of damage.
                using (var f = new FileStream(SavePath, FileMode.Open))
                    f.SetLength(kind == "truncated header" ? 60 : f.Length / 2);
                break;
            case "another program's database":
                // A sound database, but with a foreign table and application_id left at SQLite's
                // default of 0. It must be set aside although nothing in it is broken.
                Sql("CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('someone', 10);");
                break;
            case "newer layout":
                // The store's own application_id marks the file as one of its saves, while
                // user_version 2 marks a later layout. That combination separates "left as it is"
                // from another program's database, which is moved.
                Sql("CREATE TABLE kv2 (k, v); INSERT INTO kv2 VALUES ('coins', 9); PRAGMA application_id = " + SqliteKeyValueStore.ApplicationId + "; PRAGMA user_version = 2;");
                break;
            case "folder":
                Directory.CreateDirectory(SavePath);
                // Lets the test check that a folder is moved together with its contents.
                File.WriteAllText(Path.Combine(SavePath, "inside.txt"), "kept");
                break;
            case "named pipe":
                FileFixtures.MakeFifo(SavePath);
                break;
            case "socket":
                socket = FileFixtures.MakeSocket(SavePath);
                break;
            case "link to a device":
                File.CreateSymbolicLink(SavePath, "/dev/zero");
                break;
            case "empty file":
                // What a kill during the very first start leaves.
                File.WriteAllBytes(SavePath, []);
                break;
            case "locked by another process":
                MakeGoodSave();
                lockHolder = new SqliteConnection($"Data Source={SavePath};Pooling=False");
                lockHolder.Open();
                // BEGIN IMMEDIATE takes the write lock at once. In WAL mode readers are still let
                // in, so the store can load the save but has to put off its own writes.
                using (var begin = lockHolder.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
                break;
            case "a NULL row":
                MakeGoodSave();
                Sql("INSERT INTO kv VALUES ('broken', 1, NULL)");
                break;
            case "good save with a folder as its log":
                MakeGoodSave();
                // The store has closed by now, and SQLite removes the log when the last connection
                // closes, so the name is free for a folder.
                Directory.CreateDirectory(SavePath + "-wal");
                break;
            case "read-only folder":
                MakeGoodSave();
                // Comes after the save is made, since creating it needs write permission in the
                // folder.
                FileFixtures.MakeUnwritable(temp.Path);
                unwritable = true;
                break;
        }
    }

    void ReleaseLock()
    {
        // Closing the connection rolls back its open transaction and so frees the lock.
        lockHolder?.Dispose();
        lockHolder = null;
    }

    /// <summary>Opening must end, whatever is in the file's place.</summary>
    SqliteKeyValueStore OpenWithinLimit()
    {
        return FileFixtures.WithinLimit(OpenStore, "opening the store");
    }

    /// <summary>
    /// Each row goes through one course: make the odd entry, open the store, check outcome and log,
    /// set coins to 50, then open again. For "truncated header" the 60 bytes are moved aside, the
    /// first store is empty, and the second opening finds 50 and moves nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddFiles))]
    public void EachOddSaveFileIsKeptReadOrMovedAsideWithALogLine(string kind, string outcome, string reason)
    {
        MakeOdd(kind);
        var info = SafeFiles.Inspect(SavePath);
        // Only a regular file is read. For a folder, pipe, socket or link this stays null, because
        // reading a pipe or /dev/zero here would block or never end.
        var before = info.Kind == EntryKind.File ? File.ReadAllBytes(SavePath) : null;

        using (var store = OpenWithinLimit())
        {
            if (reason != "") Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains(reason));
            Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
            switch (outcome)
            {
                case Moved:
                    Assert.True(store.IsPersistent);
                    Assert.Equal(0, store.Count);
                    // Also asserts that the path is not null, which gives the lines below a plain
                    // string.
                    var movedTo = Assert.IsType<string>(store.MovedAsideTo);
                    Assert.Matches(@"save\.db\.damaged-\d{8}-\d{6}$", movedTo);
                    Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("cannot be used"));
                    // What was there is kept as it was, for inspection.
                    Assert.Equal(info.Kind, SafeFiles.Inspect(movedTo).Kind);
                    if (before != null) Assert.Equal(before, File.ReadAllBytes(movedTo));
                    if (kind == "folder") Assert.True(File.Exists(Path.Combine(movedTo, "inside.txt")));
                    if (kind == "random bytes") Assert.True(File.Exists(movedTo + "-wal"));
                    break;
                case Kept:
                    Assert.True(store.IsPersistent);
                    Assert.Null(store.MovedAsideTo);
                    // An empty file counts as a new save: it is used where it is, and the values
                    // read as defaults. The other kept saves must still give 150 and "Gus".
                    Assert.Equal(kind == "empty file" ? 0 : 150, store.GetInt("coins"));
                    Assert.Equal(kind == "empty file" ? "" : "Gus", store.GetString("name"));
                    // Cases without a reason must open silently, including a save that is merely
                    // locked for writing.
                    if (reason == "") Assert.Empty(log.Lines);
                    break;
                case ReadOnly:
                    Assert.True(store.IsReadOnly);
                    // Persistent means that changes will reach the file, so a save that can be
                    // read but not written counts as not persistent even though its values loaded.
                    Assert.False(store.IsPersistent);
                    Assert.Equal(150, store.GetInt("coins"));
                    break;
                case Left:
                    Assert.False(store.IsPersistent);
                    Assert.Null(store.MovedAsideTo);
                    break;
            }
            // Setting and reading back must work after every outcome, even where nothing can be
            // written to the file. Whether the 50 lasts is checked by the second opening below.
            store.SetInt("coins", 50);
            Assert.Equal(50, store.GetInt("coins"));
            if (kind == "locked by another process")
            {
                // The set of coins above is the one change waiting for the lock.
                Assert.Equal(1, store.PendingWrites);
                Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("another program holds it locked"));
                ReleaseLock();
                // The store tries again by itself every few seconds, off the caller's thread.
                for (var waited = 0; store.PendingWrites > 0 && waited < 100; waited++) Thread.Sleep(100);
                // The wait above gives up after 100 rounds of 100 ms, about 10 seconds, so a store
                // that never retries fails here instead of hanging the test.
                Assert.Equal(0, store.PendingWrites);
                Assert.Contains(log.Lines, l => l.level == LogLevel.Info && l.message.Contains("takes writes again"));
            }
        }

        // Restored before the second opening, which then runs in a normal folder. Clearing the
        // flag tells Dispose that nothing is left to undo.
        if (unwritable) { FileFixtures.MakeWritable(temp.Path); unwritable = false; }
        // The set of coins to 50 must not have changed a byte of a read-only save or of one with a
        // newer layout.
        if (outcome is ReadOnly or Left) Assert.Equal(before, File.ReadAllBytes(SavePath));

        // Every time: the next start finds the same, and what was saved.
        var lines = log.Lines.Count;
        using (var store = OpenStore())
        {
            Assert.Null(store.MovedAsideTo);
            // ReadOnly gives 150 because the 50 stayed in memory. Left gives 0, since the coins in
            // the newer layout are not read. In the other cases the 50 was written and comes back.
            Assert.Equal(outcome switch { ReadOnly => 150, Left => 0, _ => 50 }, store.GetInt("coins"));
        }
        // A second opening has nothing new to report, except that a newer layout is mentioned with
        // one line each time. The NULL row case is exempt from this count.
        if (kind != "a NULL row") Assert.Equal(lines + (outcome == Left ? 1 : 0), log.Lines.Count);
        // Entries ending in -wal are companions of a moved save and are not counted. One moved
        // save for Moved and none otherwise also shows that the second opening moved nothing.
        Assert.True(Directory.GetFileSystemEntries(temp.Path, "save.db.damaged-*").Count(p => !p.EndsWith("-wal", StringComparison.Ordinal)) == (outcome == Moved ? 1 : 0));
    }

    [Fact]
    public void UnreadableEntriesAreSkippedWithALogLineAndTheRestOfTheSaveIsKept()
    {
        MakeGoodSave();
        // Makes the third good row beside coins and name, which is where the count of 3 below
        // comes from.
        using (var store = OpenStore()) store.SetFloat("volume", 0.75f);
        // Sorted by key in the file: bad rows come first, between the good ones and last.
        Sql("""
            INSERT INTO kv VALUES ('a null', 1, NULL), ('b text for an int', 1, 'seven'), ('d blob', 3, x'00ff'),
                ('e real', 2, 1.5), ('f too big', 1, 5000000000), ('g unknown kind', 9, 1), ('h text kind', 'x', 1),
                (x'6b6579', 1, 3), ('zz null string', 3, NULL)
            """);

        using (var store = OpenStore())
        {
            Assert.True(store.IsPersistent);
            Assert.Null(store.MovedAsideTo);
            Assert.Equal(3, store.Count);
            Assert.Equal(150, store.GetInt("coins"));
            Assert.Equal("Gus", store.GetString("name"));
            Assert.Equal(0.75f, store.GetFloat("volume"));
            Assert.False(store.HasKey("a null"));
            Assert.False(store.HasKey("zz null string"));
            // Eight skipped rows have a text key that the log can quote. 'f too big' is refused
            // because 5000000000 exceeds int.MaxValue, 2147483647.
            foreach (var key in new[] { "a null", "b text for an int", "d blob", "e real", "f too big", "g unknown kind", "h text kind", "zz null string" })
                Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains($"'{key}'"));
            Assert.Contains(log.Lines, l => l.message.Contains("it has no key"));
            // Eight named rows and the one whose key is a blob make 9; coins, name and volume are
            // the 3 that stay.
            Assert.Contains(log.Lines, l => l.message.Contains("9 unreadable entries") && l.message.Contains("the other 3 are kept"));
            // A skipped key set again is written over the bad row.
            store.SetInt("a null", 4);
        }
        // Shows that the bad row was replaced in the file and not only hidden by the value in
        // memory.
        using (var store = OpenStore()) Assert.Equal(4, store.GetInt("a null"));
    }

    [Fact]
    public void ASaveLockedAgainstReadersIsReadOnceFreeAndTheRunsChangesWin()
    {
        MakeGoodSave();
        // Exclusive locking keeps even readers out, for as long as the other program likes.
        lockHolder = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        lockHolder.Open();
        // With exclusive locking mode the connection keeps its lock after COMMIT, until it closes.
        // The update to 151 differs from the 150 saved before, so finding 151 later proves the
        // file was read after the release.
        using (var cmd = lockHolder.CreateCommand()) { cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE kv SET value = 151 WHERE key = 'coins'; COMMIT;"; cmd.ExecuteNonQuery(); }

        using (var store = OpenWithinLimit())
        {
            // The store opens without having read anything yet. It still counts as persistent and
            // moves nothing aside, because a lock is not damage.
            Assert.True(store.WaitingToRead);
            Assert.True(store.IsPersistent);
            Assert.Null(store.MovedAsideTo);
            Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("locked by another program"));
            // Set while the file's own "Gus" is still unknown to the store. After the release this
            // change has to win over the file's value, while the untouched coins come from the
            // file.
            store.SetString("name", "Rae");
            // Retry reports whether the file could be used: false while the lock is held, true
            // once it has been released.
            Assert.False(store.Retry());

            ReleaseLock();
            Assert.True(store.Retry());
            Assert.False(store.WaitingToRead);
            Assert.Equal(151, store.GetInt("coins"));
            Assert.Equal("Rae", store.GetString("name"));
        }
        using (var store = OpenStore())
        {
            // Both halves of the merge must be on disk: the other program's coins and this run's
            // name.
            Assert.Equal(151, store.GetInt("coins"));
            Assert.Equal("Rae", store.GetString("name"));
        }
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path, "save.db.damaged-*"));
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void WritesPutOffByALockAreKeptAndOnlyLostWithAnErrorIfItNeverEnds()
    {
        using (var store = OpenStore())
        {
            // Reaches the file before the lock is taken, so it is the value left if the later
            // changes are lost.
            store.SetInt("coins", 1);
            lockHolder = new SqliteConnection($"Data Source={SavePath};Pooling=False");
            lockHolder.Open();
            using (var begin = lockHolder.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }

            store.SetInt("coins", 2);
            store.SetString("name", "Gus");

            Assert.True(store.IsPersistent);
            // One pending write for coins and one for name. The getters already give the new
            // values, as reads do not wait for the file.
            Assert.Equal(2, store.PendingWrites);
            Assert.Equal(2, store.GetInt("coins"));
            Assert.Equal("Gus", store.GetString("name"));
            Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("'coins'") && l.message.Contains("locked"));
        }
        // The store was closed with the lock still held, which ended its last chance to write, so
        // the loss of both changes must be logged as an error.
        Assert.Contains(log.Errors, e => e.Contains("2 changes could not be written") && e.Contains("lost"));
        ReleaseLock();
        // The 2 never reached the file, so the 1 written before the lock is back.
        using (var store = OpenStore()) Assert.Equal(1, store.GetInt("coins"));
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path, "save.db.damaged-*"));
    }

    [Fact]
    public void AFileDamagedDuringPlayIsReplacedByAFreshOneHoldingEveryValue()
    {
        MakeRealSave();
        using (var store = OpenStore())
        {
            // Someone scribbles over the table's pages; another connection's write makes the store re-read them.
            using (var f = new FileStream(SavePath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            {
                // The first 4096 bytes, with the SQLite header, stay intact, so the file still
                // looks like a database and the damage shows only when table pages are read.
                f.Position = 4096;
                f.Write(Enumerable.Repeat((byte)0xA5, (int)f.Length - 4096).ToArray());
            }
            using (var other = new SqliteConnection($"Data Source={SavePath};Pooling=False"))
            {
                other.Open();
                using var cmd = other.CreateCommand();
                cmd.CommandText = "CREATE TABLE scribble (x)";
                cmd.ExecuteNonQuery();
            }

            // This write runs into the damage. It must succeed all the same: the bad file is moved
            // aside and a fresh one takes its place.
            store.SetInt("coins", 9);

            Assert.True(store.IsPersistent);
            Assert.NotNull(store.MovedAsideTo);
            Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("turned out damaged"));
            store.SetInt("gems", 3);
        }
        using (var store = OpenStore())
        {
            Assert.Null(store.MovedAsideTo);
            // The 300 rows of the real save plus coins and gems.
            Assert.Equal(302, store.Count);
            Assert.Equal(9, store.GetInt("coins"));
            Assert.Equal(3, store.GetInt("gems"));
            // Row 2 was filled with 'a' + 2 = 'c'. Its page was overwritten on disk, so the value
            // can only have come from what the store held in memory.
            Assert.Equal(new string('c', 200), store.GetString("key2"));
        }
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void WhenNoFileCanBeCreatedTheStoreRunsInMemory()
    {
        File.WriteAllText(temp.File("blocker"), "a file where the folder should be");
        // The parent of this path is a regular file, so neither the folder nor the save can be
        // created, whatever the permissions are.
        using var store = new SqliteKeyValueStore(Path.Combine(temp.File("blocker"), "save.db"), log);

        Assert.False(store.IsPersistent);
        Assert.Null(store.MovedAsideTo);
        // Checked before the set below: the error comes from the opening itself.
        Assert.Single(log.Errors);
        store.SetFloat("volume", 0.25f);
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Equal("a file where the folder should be", File.ReadAllText(temp.File("blocker")));
    }

    [Fact]
    public void ASetAfterCloseIsKeptInMemoryWithAWarning()
    {
        // Disposed by hand instead of with using, because the sets have to come after the close.
        var store = OpenStore();
        store.Dispose();
        store.SetInt("late", 4);
        store.SetInt("later", 5);
        Assert.Equal(4, store.GetInt("late"));
        // Two sets follow the close, but only one warning may appear.
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("after the save file was closed"));
    }

    // ---------------------------------------------------------------- the data folder

    static readonly UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    /// <summary>
    /// Compared for equality, so any permission for group or others makes the check fail.
    /// </summary>
    static readonly UnixFileMode UserFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Builds the places Resolve may choose from out of invented values, so the user's real folders
    /// stay out of the test. A null stands for a variable that is not set; the temp root and the
    /// user are filled in for each test.
    /// </summary>
    DataFolder.Places PlacesWith(string? xdg = null, string? home = null, string? appData = null) =>
        new(xdg, home, appData, TempRoot, SafeFiles.CurrentUser);

    /// <summary>
    /// Reading this property creates the folder, and does nothing further if it exists.
    /// PrivateFallback goes through it, so merely asking for that path makes the root too.
    /// </summary>
    string TempRoot
    {
        get
        {
            var root = temp.File("tmp");
            Directory.CreateDirectory(root);
            return root;
        }
    }

    /// <summary>
    /// The first choice for a fallback, spelled out here so that a test can plant something at the
    /// path before Resolve gets there. It has to match the name Resolve forms.
    /// </summary>
    string PrivateFallback => Path.Combine(TempRoot, $"Filibuster-{SafeFiles.CurrentUser}");

    [Fact]
    public void TheGivenDataFolderIsCreatedForTheUserAloneAndHoldsTheFiles()
    {
        var wanted = Path.Combine(temp.Path, "nested", "data");
        var folder = DataFolder.Resolve(wanted, log);

        Assert.Equal(wanted, folder.Path);
        Assert.False(folder.IsFallback);
        Assert.True(Directory.Exists(wanted));
        // Resolving must leave nothing behind in the folder, not even a file used to test whether
        // it can be written.
        Assert.Empty(Directory.GetFileSystemEntries(wanted));
        Assert.Equal(Path.Combine(wanted, "save.db"), folder.SavePath);
        Assert.Equal(Path.Combine(wanted, "gameservice.db"), folder.GameServicePath);
        Assert.Equal(Path.Combine(wanted, "filibuster.log"), folder.LogPath);
        Assert.Empty(folder.Warnings);
        Assert.Empty(log.Lines);

        Assert.Equal(UserOnly, File.GetUnixFileMode(wanted));
        using (var store = new SqliteKeyValueStore(folder.SavePath, log)) store.SetInt("coins", 1);
        using (var file = new FileDiagnosticLog(folder.LogPath, errorOutput: TextWriter.Null)) file.Info("x");
        Assert.Equal(UserFile, File.GetUnixFileMode(folder.SavePath));
        Assert.Equal(UserFile, File.GetUnixFileMode(folder.LogPath));

        // A save an earlier version left open to everyone is closed; its side files follow it.
        File.SetUnixFileMode(folder.SavePath, UserFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var store = new SqliteKeyValueStore(folder.SavePath, log))
        {
            store.SetInt("coins", 2);
            // Checked while the store is open, because SQLite deletes the log when the last
            // connection closes.
            Assert.Equal(UserFile, File.GetUnixFileMode(folder.SavePath + "-wal"));
        }
        Assert.Equal(UserFile, File.GetUnixFileMode(folder.SavePath));
    }

    public static TheoryData<string, string?, string?, string?, string> UserFolders => new()
    {
        { "XDG_DATA_HOME first", "/xdg", "/home/pat", "/appdata", "/xdg" },
        { "a relative XDG_DATA_HOME is ignored", "rel", "/home/pat", "/appdata", "/home/pat/.local/share" },
        { "no HOME", null, null, "/appdata", "/appdata" },
    };

    [Theory]
    [MemberData(nameof(UserFolders))]
    public void WithoutADataDirTheFolderIsFilibusterInTheUsersDataFolder(string why, string? xdg, string? home, string? appData, string expected)
    {
        // Moves absolute sample paths below the temp folder: "/xdg" becomes temp.Path + "/xdg".
        // Null and the relative "rel" pass unchanged, so Resolve sees the unset and relative cases
        // as they are.
        string? Under(string? p) => p == null || !p.StartsWith('/') ? p : temp.Path + p;
        var folder = DataFolder.Resolve(null, log, PlacesWith(Under(xdg), Under(home), Under(appData)));
        // Joined with + because Path.Combine would drop temp.Path before a part that starts with a
        // slash. In the second row "rel" is passed over, and the result is
        // /home/pat/.local/share/Filibuster below the temp folder.
        Assert.True(Path.Combine(temp.Path + expected, "Filibuster") == folder.Path, why);
        Assert.True(Directory.Exists(folder.Path));
        Assert.Empty(folder.Warnings);
    }

    public static TheoryData<string> BadFolders => new() { "file in the way", "no HOME nor app data", "empty name", "nul in the name" };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void ABadDataFolderFallsBackToAPrivateTempFolderWithAWarning(string kind)
    {
        File.WriteAllText(temp.File("taken"), "x");
        // Three cases pair a bad folder name with a usable app data place, and still have to end
        // in the private fallback: a folder that was asked for is not quietly swapped for the
        // usual one. The other case asks for none and has no place to offer.
        var (dataDir, places) = kind switch
        {
            "file in the way" => (temp.File("taken"), PlacesWith(appData: temp.File("appdata"))),
            "no HOME nor app data" => ((string?)null, PlacesWith()),
            "empty name" => ("  ", PlacesWith(appData: temp.File("appdata"))),
            _ => ("bad\0name", PlacesWith(appData: temp.File("appdata"))),
        };

        var folder = DataFolder.Resolve(dataDir, log, places);

        Assert.True(folder.IsFallback);
        Assert.True(folder.IsUsable);
        Assert.Equal(PrivateFallback, folder.Path);
        Assert.Equal(UserOnly, File.GetUnixFileMode(folder.Path));
        Assert.Equal(SafeFiles.CurrentUser, SafeFiles.Inspect(folder.Path).Owner);
        Assert.NotEmpty(folder.Warnings);
        // Each warning the folder carries must also be in the log, with no extra ones on either
        // side.
        Assert.Equal(folder.Warnings.Count, log.Lines.Count(l => l.level == LogLevel.Warning));
        Assert.Equal("x", File.ReadAllText(temp.File("taken")));
    }

    public static TheoryData<string> PlantedFallbacks => new() { "another user's folder", "a folder open to all", "a link", "a file" };

    [Theory]
    [MemberData(nameof(PlantedFallbacks))]
    public void AFallbackFolderSomeoneElseMadeInAdvanceIsNeverUsed(string kind)
    {
        // The target for the link case. It must still be empty at the end, which shows that
        // nothing was written through the link.
        var planted = temp.File("planted");
        Directory.CreateDirectory(planted);
        switch (kind)
        {
            case "another user's folder":
                Directory.CreateDirectory(PrivateFallback, UserOnly);
                // Giving a folder to another user needs root, so without it this case fails with a
                // clear message instead of passing untested.
                if (SafeFiles.CurrentUser == 0) Assert.Equal(0, FileFixtures.Run("chown", "12345", PrivateFallback));
                else Assert.Fail("making a folder of another user needs root");
                break;
            case "a folder open to all":
                Directory.CreateDirectory(PrivateFallback);
                // Set in a separate step because the mode given when a folder is created is cut
                // down by the process's umask.
                File.SetUnixFileMode(PrivateFallback, UserOnly | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
                break;
            case "a link":
                Directory.CreateSymbolicLink(PrivateFallback, planted);
                break;
            default:
                File.WriteAllText(PrivateFallback, "x");
                break;
        }

        // Stands where the data folder is asked for, which makes that folder unusable and forces
        // Resolve on to the fallback.
        File.WriteAllText(temp.File("taken-by-a-file"), "");
        var folder = DataFolder.Resolve(temp.File("taken-by-a-file"), log, PlacesWith());
        try
        {
            Assert.True(folder.IsFallback);
            // The planted path must be passed over for another folder that keeps the Filibuster-
            // prefix, belongs to the current user and is open to that user alone.
            Assert.NotEqual(PrivateFallback, folder.Path);
            Assert.Matches(Regex.Escape(Path.DirectorySeparatorChar + "Filibuster-"), folder.Path);
            Assert.Equal(UserOnly, File.GetUnixFileMode(folder.Path));
            Assert.Equal(SafeFiles.CurrentUser, SafeFiles.Inspect(folder.Path).Owner);
            Assert.Empty(Directory.GetFileSystemEntries(planted));
            Assert.Contains(folder.Warnings, w => w.Contains("cannot be used either"));
        }
        finally
        {
            // Removed in finally, so a failed assertion does not leave the fallback folder behind.
            Directory.Delete(folder.Path, recursive: true);
        }
    }

    [Fact]
    public void TheWriteProbeNeverFollowsALinkIntoAnotherFile()
    {
        var wanted = temp.File("data");
        Directory.CreateDirectory(wanted);
        var victim = temp.File("victim.txt");
        File.WriteAllText(victim, "someone's notes");
        // The probe's name once was fixed and known in advance.
        File.CreateSymbolicLink(Path.Combine(wanted, $".write-test-{Environment.ProcessId}"), victim);

        var folder = DataFolder.Resolve(wanted, log, PlacesWith());

        Assert.False(folder.IsFallback);
        Assert.Equal("someone's notes", File.ReadAllText(victim));
        // Only the link made above is left, so Resolve has cleaned up whatever it wrote to test
        // the folder.
        Assert.Single(Directory.GetFileSystemEntries(wanted));
    }

    [Fact]
    public void AReadOnlyDataFolderStillGivesItsSaveToReadOnlyPlay()
    {
        var wanted = temp.File("data");
        Directory.CreateDirectory(wanted);
        // Saved and closed while the folder can still be written, so the 150 is in save.db before
        // permission is taken away.
        using (var store = new SqliteKeyValueStore(Path.Combine(wanted, "save.db"), log)) store.SetInt("coins", 150);
        FileFixtures.MakeUnwritable(wanted);
        try
        {
            var folder = DataFolder.Resolve(wanted, log, PlacesWith());
            Assert.Equal(wanted, folder.Path);
            Assert.True(folder.IsReadOnly);
            Assert.False(folder.IsFallback);
            Assert.Contains(folder.Warnings, w => w.Contains("cannot be written") && w.Contains("not saved"));

            using var store = new SqliteKeyValueStore(folder.SavePath, log, readOnly: true);
            Assert.True(store.IsReadOnly);
            Assert.Equal(150, store.GetInt("coins"));
            // A read-only store accepts the change for the current run; the last line of the test
            // shows that it never reached the file.
            store.SetInt("coins", 1);
            Assert.Equal(1, store.GetInt("coins"));
        }
        finally
        {
            // Needed even after a failure, so that the folder can be cleaned up, and it lets the
            // last opening below run normally.
            FileFixtures.MakeWritable(wanted);
        }
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
        using (var again = new SqliteKeyValueStore(Path.Combine(wanted, "save.db"), log)) Assert.Equal(150, again.GetInt("coins"));
    }
}
