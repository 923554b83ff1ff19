using System.Text.RegularExpressions;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Filibuster.Tests.Platform;

public sealed class StorageTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly MemoryLog log = new();

    string SavePath => temp.File("save.db");

    SqliteKeyValueStore OpenStore() => new(SavePath, log);

    public void Dispose() => temp.Dispose();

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
        Assert.True(store.HasKey(key), key);
        switch (kind)
        {
            case ValueKind.Int:
                Assert.Equal((int)value, store.GetInt(key));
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
            foreach (var row in Values) SetValue(store, (string)row[0], (ValueKind)row[1], row[2]);
            foreach (var row in Values) AssertHolds(store, (string)row[0], (ValueKind)row[1], row[2]);
        }
        using (var store = OpenStore())
        {
            Assert.True(store.IsPersistent);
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
        Assert.Equal(2L, cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    public static TheoryData<string> StoreKinds => new() { "memory", "sqlite" };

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
            Assert.Equal(0, store.GetInt("volume"));
            Assert.Equal(0.5f, store.GetFloat("volume"));
            Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("'volume'"));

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
        string[] probes = { "a", "A", "b", "c", "d", "e", "f" };
        var memory = new MemoryKeyValueStore(log);
        void Compare(IKeyValueStore sqlite, string when)
        {
            foreach (var key in probes)
            {
                Assert.True(memory.HasKey(key) == sqlite.HasKey(key), $"{when}: HasKey({key})");
                Assert.True(memory.GetInt(key) == sqlite.GetInt(key), $"{when}: GetInt({key})");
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
        using (var reopened = OpenStore()) Compare(reopened, "after reopening");
        Assert.Equal(6, memory.Count);
        Assert.Equal("back to text", memory.Snapshot["c"]);
    }

    [Fact]
    public void GameCodeWritesThroughTheEngineAndFindsItNextRun()
    {
        for (var run = 1; run <= 2; run++)
        {
            using var store = OpenStore();
            var host = new HeadlessHost(new HeadlessOptions { Store = store });
            host.Register("Menu", () => new GameObject("counter").AddComponent<LaunchCounter>()).Load("Menu");
            host.Step(2);
            Assert.Equal(run, store.GetInt("launches"));
        }
    }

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
        using var store = OpenStore();
        for (var i = 0; i < 300; i++) store.SetString($"key{i}", new string((char)('a' + i % 26), 200));
    }

    /// <summary>Each bad file and what the warning gives as the reason.</summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "garbage bytes", "not an SQLite database" },
        { "truncated database", "malformed" },
        { "truncated header", "only 60 bytes" },
        { "another program's database", "another program's" },
        { "newer layout", "layout version is 2" },
        { "empty file", "empty" },
        { "folder in its place", "a folder is in its place" },
    };

    void MakeBad(string kind)
    {
        switch (kind)
        {
            case "garbage bytes":
                var junk = new byte[5000];
                new System.Random(7).NextBytes(junk);
                File.WriteAllBytes(SavePath, junk);
                File.WriteAllBytes(SavePath + "-wal", junk[..100]);
                break;
            case "truncated database":
            case "truncated header":
                MakeRealSave();
                using (var f = new FileStream(SavePath, FileMode.Open))
                    f.SetLength(kind == "truncated header" ? 60 : f.Length / 2);
                break;
            case "another program's database":
            case "newer layout":
                using (var c = new SqliteConnection($"Data Source={SavePath};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = kind == "newer layout"
                        ? "CREATE TABLE kv (key TEXT PRIMARY KEY, kind INTEGER, value); PRAGMA application_id = " + SqliteKeyValueStore.ApplicationId + "; PRAGMA user_version = 2;"
                        : "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('someone', 10);";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "empty file":
                File.WriteAllBytes(SavePath, Array.Empty<byte>());
                break;
            case "folder in its place":
                Directory.CreateDirectory(SavePath);
                File.WriteAllText(Path.Combine(SavePath, "inside.txt"), "kept");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnusableFileIsMovedAsideAndTheGameStartsEmpty(string kind, string reason)
    {
        MakeBad(kind);
        var before = Directory.Exists(SavePath) ? null : File.ReadAllBytes(SavePath);

        string movedTo;
        using (var store = OpenStore())
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.Count);
            movedTo = Assert.IsType<string>(store.MovedAsideTo);
            Assert.Matches(@"save\.db\.damaged-\d{8}-\d{6}$", movedTo);
            Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("cannot be used") && l.message.Contains(reason));
            Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
            store.SetInt("coins", 50);
        }

        // The bad file is kept as it was, for inspection.
        if (before == null) Assert.True(File.Exists(Path.Combine(movedTo, "inside.txt")));
        else Assert.Equal(before, File.ReadAllBytes(movedTo));
        if (kind == "garbage bytes") Assert.True(File.Exists(movedTo + "-wal"));

        var warnings = log.Lines.Count;
        using (var store = OpenStore())
        {
            Assert.Null(store.MovedAsideTo);
            Assert.Equal(50, store.GetInt("coins"));
            Assert.Equal(1, store.Count);
        }
        Assert.Equal(warnings, log.Lines.Count);
        Assert.Single(Directory.GetFileSystemEntries(temp.Path, "save.db.damaged-*"), p => !p.EndsWith("-wal", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileLockedByAnotherProcessIsMovedAside()
    {
        using (var store = OpenStore()) store.SetInt("coins", 1);
        using var holder = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }

        using (var store = OpenStore())
        {
            Assert.True(store.IsPersistent);
            Assert.NotNull(store.MovedAsideTo);
            Assert.Equal(0, store.GetInt("coins"));
            store.SetInt("coins", 2);
        }
        using (var store = OpenStore()) Assert.Equal(2, store.GetInt("coins"));
    }

    [Fact]
    public void AWriteThatFailsIsReportedAndKeptInMemory()
    {
        using var store = OpenStore();
        store.SetInt("coins", 1);
        using var holder = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }

        store.SetInt("coins", 2);
        store.SetString("name", "Gus");

        Assert.False(store.IsPersistent);
        Assert.Equal(2, store.GetInt("coins"));
        Assert.Equal("Gus", store.GetString("name"));
        Assert.Single(log.Lines, l => l.level == LogLevel.Error && l.message.Contains("'coins'"));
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

            store.SetInt("coins", 9);

            Assert.True(store.IsPersistent);
            Assert.NotNull(store.MovedAsideTo);
            Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("turned out damaged"));
            store.SetInt("gems", 3);
        }
        using (var store = OpenStore())
        {
            Assert.Null(store.MovedAsideTo);
            Assert.Equal(302, store.Count);
            Assert.Equal(9, store.GetInt("coins"));
            Assert.Equal(3, store.GetInt("gems"));
            Assert.Equal(new string('c', 200), store.GetString("key2"));
        }
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void WhenNoFileCanBeCreatedTheStoreRunsInMemory()
    {
        File.WriteAllText(temp.File("blocker"), "a file where the folder should be");
        using var store = new SqliteKeyValueStore(Path.Combine(temp.File("blocker"), "save.db"), log);

        Assert.False(store.IsPersistent);
        Assert.Null(store.MovedAsideTo);
        Assert.Single(log.Errors);
        store.SetFloat("volume", 0.25f);
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Equal("a file where the folder should be", File.ReadAllText(temp.File("blocker")));
    }

    [Fact]
    public void ASetAfterCloseIsKeptInMemoryWithAWarning()
    {
        var store = OpenStore();
        store.Dispose();
        store.SetInt("late", 4);
        store.SetInt("later", 5);
        Assert.Equal(4, store.GetInt("late"));
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("after the save file was closed"));
    }

    // ---------------------------------------------------------------- the data folder

    [Fact]
    public void TheGivenDataFolderIsCreatedAndHoldsTheFiles()
    {
        var wanted = Path.Combine(temp.Path, "nested", "data");
        var folder = DataFolder.Resolve(wanted, log);

        Assert.Equal(wanted, folder.Path);
        Assert.False(folder.IsFallback);
        Assert.True(Directory.Exists(wanted));
        Assert.Empty(Directory.GetFileSystemEntries(wanted));
        Assert.Equal(Path.Combine(wanted, "save.db"), folder.SavePath);
        Assert.Equal(Path.Combine(wanted, "gameservice.db"), folder.GameServicePath);
        Assert.Equal(Path.Combine(wanted, "filibuster.log"), folder.LogPath);
        Assert.Empty(folder.Warnings);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void WithoutADataDirTheFolderIsFilibusterUnderLocalAppData()
    {
        var appData = temp.File("appdata");
        var folder = DataFolder.Resolve(null, log, appData, temp.File("tmp"));
        Assert.Equal(Path.Combine(appData, "Filibuster"), folder.Path);
        Assert.True(Directory.Exists(folder.Path));
        Assert.Empty(folder.Warnings);
    }

    public static TheoryData<string> BadFolders => new() { "file in the way", "no app data", "empty name", "nul in the name" };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void ABadDataFolderFallsBackToTempWithAWarning(string kind)
    {
        var tempRoot = temp.File("tmp");
        Directory.CreateDirectory(tempRoot);
        File.WriteAllText(temp.File("taken"), "x");
        var (dataDir, appData) = kind switch
        {
            "file in the way" => (temp.File("taken"), temp.File("appdata")),
            "no app data" => ((string?)null, ""),
            "empty name" => ("  ", temp.File("appdata")),
            _ => ("bad\0name", temp.File("appdata")),
        };

        var folder = DataFolder.Resolve(dataDir, log, appData, tempRoot);

        Assert.True(folder.IsFallback);
        Assert.Equal(Path.Combine(tempRoot, "Filibuster"), folder.Path);
        Assert.True(Directory.Exists(folder.Path));
        Assert.NotEmpty(folder.Warnings);
        Assert.Equal(folder.Warnings.Count, log.Lines.Count(l => l.level == LogLevel.Warning));
        Assert.Equal("x", File.ReadAllText(temp.File("taken")));
    }

    [Fact]
    public void WhenTheTempFolderIsBlockedTooAUniqueOneIsUsed()
    {
        File.WriteAllText(temp.File("Filibuster"), "in the way");
        var folder = DataFolder.Resolve(temp.File("Filibuster"), log, null, temp.Path);
        try
        {
            Assert.True(folder.IsFallback);
            Assert.True(Directory.Exists(folder.Path));
            Assert.Matches(Regex.Escape(Path.DirectorySeparatorChar + "Filibuster-"), folder.Path);
        }
        finally
        {
            Directory.Delete(folder.Path, recursive: true);
        }
    }
}
