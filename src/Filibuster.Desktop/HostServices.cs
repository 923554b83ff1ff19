using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Services;
using Filibuster.Platform.Storage;

namespace Filibuster.Desktop;

/// <summary>The desktop's persistent pieces: where its files live, the saved store, the game service, the log and the link opener.</summary>
internal sealed class HostServices : IDisposable
{
    public required DataFolder DataFolder { get; init; }
    /// <summary>Opened in the background at start-up (loading SQLite takes a while); the first use waits for it.</summary>
    public required Task<IKeyValueStore> OpeningStore { get; init; }
    public IKeyValueStore Store => OpeningStore.Result;
    public required HostLog Log { get; init; }
    public required ILinkOpener Links { get; init; }
    /// <summary>Where the game service's threads hand their callbacks to the main thread.</summary>
    public required MainThreadQueue MainThread { get; init; }
    /// <summary>The local game service on <c>gameservice.db</c>, opened in the background.</summary>
    public required LocalGameService GameService { get; init; }

    /// <summary>
    /// Builds the services for a run: the data folder (<c>--data-dir</c> or the user's), the log file in it and on
    /// standard error, the SQLite save store, the local game service and the desktop's link opener. Never throws; each falls back on its own.
    /// </summary>
    public static HostServices Create(string? dataDir, bool verbose)
    {
        var folder = DataFolder.Resolve(dataDir);
        var file = new FileDiagnosticLog(folder.LogPath, verbose);
        var log = new HostLog(file);
        // The folder was chosen before there was a log to tell.
        foreach (var w in folder.Warnings) log.Warn(w);
        log.Info($"{GameInfo.Title} {GameInfo.Version}; data folder {folder.Path}");
        var store = Task.Run<IKeyValueStore>(() => new SqliteKeyValueStore(folder.SavePath, log));
        var links = new LinkOpener(GameDefinition.Links.All, log);
        var mainThread = new MainThreadQueue();
        var gameService = LocalGameService.OverFile(folder.GameServicePath, mainThread, log);
        gameService.Start();
        return new HostServices
        {
            DataFolder = folder,
            OpeningStore = store,
            Log = log,
            Links = links,
            MainThread = mainThread,
            GameService = gameService,
        };
    }

    public void Dispose()
    {
        GameService.Dispose();
        (Store as IDisposable)?.Dispose();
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
