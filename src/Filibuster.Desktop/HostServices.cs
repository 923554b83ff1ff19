using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Services;
using Filibuster.Platform.Storage;

namespace Filibuster.Desktop;

/// <summary>The desktop's persistent pieces: where its files live, the saved store, the game service, the log and the link opener.</summary>
internal sealed class HostServices : IDisposable
{
    /// <summary>How long the first use of the store waits for it to open; past that the run plays on in memory.</summary>
    public TimeSpan StoreOpenLimit { get; init; } = TimeSpan.FromSeconds(20);

    public required DataFolder DataFolder { get; init; }
    /// <summary>Opened in the background at start-up (loading SQLite takes a while); the first use waits for it.</summary>
    public required Task<IKeyValueStore> OpeningStore { get; init; }
    /// <summary>The store, waited for at the first use; the same one on every thread (the window's and the start-up worker's).</summary>
    public IKeyValueStore Store
    {
        get
        {
            if (Volatile.Read(ref store) is { } s) return s;
            lock (storeGate) return store ??= WaitForStore();
        }
    }
    IKeyValueStore? store;
    readonly object storeGate = new();

    IKeyValueStore WaitForStore()
    {
        // Every wait on the store has an end: a file system that hangs must not hang the game with it.
        try
        {
            if (OpeningStore.Wait(StoreOpenLimit)) return OpeningStore.Result;
        }
        catch (AggregateException e)
        {
            Log.Error($"store: opening {DataFolder.SavePath} failed ({e.InnerException?.Message}); progress is kept in memory only this run");
            return new MemoryKeyValueStore(Log);
        }
        Log.Error($"store: {DataFolder.SavePath} did not open within {StoreOpenLimit.TotalSeconds:0} s; progress is kept in memory only this run");
        // Should it open after all, it is closed again: this run's values are in the memory store now.
        OpeningStore.ContinueWith(t => (t.Result as IDisposable)?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        return new MemoryKeyValueStore(Log);
    }

    public required HostLog Log { get; init; }
    public required ILinkOpener Links { get; init; }
    /// <summary>Where the game service's threads hand their callbacks to the main thread.</summary>
    public required MainThreadQueue MainThread { get; init; }
    /// <summary>The local game service on <c>gameservice.db</c>, opened in the background.</summary>
    public LocalGameService GameService => MakingGameService.Result;
    /// <summary>The service is made off the window's thread too: its first use loads a good deal of code.</summary>
    public required Task<LocalGameService> MakingGameService { get; init; }

    /// <summary>
    /// Builds the services for a run: the data folder (<c>--data-dir</c> or the user's), the log file in it and on
    /// standard error, the SQLite save store, the local game service and the desktop's link opener. Never throws; each falls back on its own.
    /// </summary>
    public static HostServices Create(string? dataDir, bool verbose)
    {
        var folder = DataFolder.Resolve(dataDir);
        // A folder that cannot be written (or none at all) gets no log file: the lines go to standard error.
        var file = new FileDiagnosticLog(folder.IsUsable && !folder.IsReadOnly ? folder.LogPath : "", verbose);
        var log = new HostLog(file);
        // The folder was chosen before there was a log to tell.
        foreach (var w in folder.Warnings) log.Warn(w);
        log.Info($"{GameInfo.Title} {GameInfo.Version}; data folder {folder.Path}");
        var store = folder.IsUsable
            ? Task.Run<IKeyValueStore>(() =>
            {
                var opened = new SqliteKeyValueStore(folder.SavePath, log, readOnly: folder.IsReadOnly);
                StartupTimeline.Mark("save opened");
                return opened;
            })
            : Task.FromResult<IKeyValueStore>(new MemoryKeyValueStore(log));
        var links = new LinkOpener(GameDefinition.Links.All, log);
        var mainThread = new MainThreadQueue();
        // Its file is opened by its first call, or by Start (a launch calls it once its first frame is shown).
        var gameService = Task.Run(() => LocalGameService.OverFile(folder.GameServicePath, mainThread, log));
        return new HostServices
        {
            DataFolder = folder,
            OpeningStore = store,
            Log = log,
            Links = links,
            MainThread = mainThread,
            MakingGameService = gameService,
        };
    }

    public void Dispose()
    {
        try { GameService.Dispose(); }
        catch (AggregateException e) { Log.Error($"game service: it could not be started ({e.InnerException?.Message})"); }
        (store as IDisposable)?.Dispose();
        if (store == null) OpeningStore.ContinueWith(t => (t.Result as IDisposable)?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        Log.Dispose();
    }
}

/// <summary>The desktop's log as the engine sees it: the file log (which also writes to standard error), counting errors.</summary>
internal sealed class HostLog : IDiagnosticLog, IDisposable
{
    readonly IDiagnosticLog inner;
    int errors;

    public HostLog(IDiagnosticLog inner) => this.inner = inner;

    /// <summary>How many errors have been logged: a smoke run fails on any.</summary>
    public int ErrorCount => Volatile.Read(ref errors);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref errors);
        inner.Write(level, message);
    }

    public void Dispose() => (inner as IDisposable)?.Dispose();
}
