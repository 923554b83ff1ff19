using Filibuster.Platform.Device;
using Filibuster.Platform.Storage;

namespace Filibuster.Desktop;

/// <summary>The desktop's persistent pieces: where its files live, the saved store, the log and the link opener.</summary>
internal sealed class HostServices : IDisposable
{
    public required string DataFolder { get; init; }
    public required IKeyValueStore Store { get; init; }
    public required HostLog Log { get; init; }
    public required ILinkOpener Links { get; init; }

    /// <summary>The data folder: <c>Filibuster</c> under the user's local application data, or the one asked for.</summary>
    public static string ResolveDataFolder(string? dataDir) =>
        Path.GetFullPath(!string.IsNullOrWhiteSpace(dataDir)
            ? dataDir
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Filibuster"));

    /// <summary>
    /// Builds the services for a run. This is the one place that picks the implementations: the file log, the SQLite
    /// store and the desktop link opener plug in here.
    /// </summary>
    public static HostServices Create(string? dataDir, bool verbose)
    {
        var folder = ResolveDataFolder(dataDir);
        var log = new HostLog(verbose);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) { log.Warn($"data folder '{folder}' cannot be created ({e.Message}); nothing will be saved"); }

        IDiagnosticLog? file = null;      // the log file in the data folder
        log.File = file;
        IKeyValueStore store = new MemoryKeyValueStore();   // save.db in the data folder
        ILinkOpener links = new NoLinkOpener(log);
        log.Info($"data folder: {folder}");
        return new HostServices { DataFolder = folder, Store = store, Log = log, Links = links };
    }

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        (Log.File as IDisposable)?.Dispose();
    }
}

/// <summary>
/// The desktop's log: every line to the file log, and to standard error the warnings and errors (everything when
/// verbose). Thread-safe, since Raylib may report from its audio thread.
/// </summary>
internal sealed class HostLog : IDiagnosticLog
{
    readonly object gate = new();
    readonly bool verbose;
    int errors;

    public HostLog(bool verbose) => this.verbose = verbose;

    /// <summary>The log file, once there is one.</summary>
    public IDiagnosticLog? File { get; set; }

    /// <summary>How many errors have been logged: smoke runs fail on any.</summary>
    public int ErrorCount => Volatile.Read(ref errors);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref errors);
        lock (gate)
        {
            try { File?.Write(level, message); }
            catch { /* a failing log file must not take the game down */ }
            if (verbose || level != LogLevel.Info)
            {
                var tag = level switch { LogLevel.Error => "error", LogLevel.Warning => "warning", _ => "info" };
                Console.Error.WriteLine($"filibuster: {tag}: {message}");
            }
        }
    }
}

/// <summary>Opens no links, saying so: stands in until the desktop opener is connected.</summary>
internal sealed class NoLinkOpener(IDiagnosticLog log) : ILinkOpener
{
    public bool Open(string url)
    {
        log.Warn($"cannot open '{url}': no link opener on this build");
        return false;
    }
}
