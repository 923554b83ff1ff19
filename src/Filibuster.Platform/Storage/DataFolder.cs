using Filibuster.Platform.Device;

namespace Filibuster.Platform.Storage;

/// <summary>
/// The folder holding the save file, the game service's file and the log: the one given by <c>--data-dir</c>, else
/// <c>Filibuster</c> under the user's local application data. One that cannot be written falls back to a temp folder.
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "Filibuster";

    DataFolder(string path, bool isFallback, List<string> warnings)
    {
        Path = path;
        IsFallback = isFallback;
        Warnings = warnings;
    }

    public string Path { get; }

    /// <summary>True when the wanted folder could not be used and a temp folder stands in (progress may not last).</summary>
    public bool IsFallback { get; }

    /// <summary>What went wrong while resolving, for a log that did not exist yet when the folder was chosen.</summary>
    public IReadOnlyList<string> Warnings { get; }

    public string SavePath => System.IO.Path.Combine(Path, SqliteKeyValueStore.FileName);
    public string GameServicePath => System.IO.Path.Combine(Path, Services.SqliteGameServiceStore.FileName);
    public string LogPath => System.IO.Path.Combine(Path, FileDiagnosticLog.FileName);

    /// <summary>Never throws. Warnings go to <paramref name="log"/> when given, and always to <see cref="Warnings"/>.</summary>
    public static DataFolder Resolve(string? dataDir, IDiagnosticLog? log = null) =>
        Resolve(dataDir, log, Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), System.IO.Path.GetTempPath());

    internal static DataFolder Resolve(string? dataDir, IDiagnosticLog? log, string? localAppData, string tempRoot)
    {
        var warnings = new List<string>();
        void Warn(string message) { warnings.Add(message); log?.Warn(message); }

        string? wanted;
        if (dataDir != null)
        {
            wanted = dataDir;
            if (string.IsNullOrWhiteSpace(dataDir)) { Warn("data folder: the given folder name is empty"); wanted = null; }
        }
        else if (string.IsNullOrEmpty(localAppData))
        {
            Warn("data folder: this system names no local application data folder");
            wanted = null;
        }
        else
        {
            wanted = System.IO.Path.Combine(localAppData, AppFolderName);
        }

        if (wanted != null)
        {
            var problem = TryUse(wanted, out var full);
            if (problem == null) return new DataFolder(full, false, warnings);
            Warn($"data folder: {wanted} cannot be used ({problem})");
        }

        // A fixed temp name keeps progress across runs while the home folder is unusable.
        var temp = System.IO.Path.Combine(tempRoot, AppFolderName);
        var tempProblem = TryUse(temp, out var tempFull);
        if (tempProblem == null)
        {
            Warn($"data folder: using {tempFull} instead; progress may not last");
            return new DataFolder(tempFull, true, warnings);
        }
        try
        {
            var unique = Directory.CreateTempSubdirectory(AppFolderName + "-").FullName;
            Warn($"data folder: {temp} cannot be used either ({tempProblem}); using {unique}; progress will not last");
            return new DataFolder(unique, true, warnings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing writable at all: the store and the log have their own fallbacks for a folder that fails.
            Warn($"data folder: no temp folder can be created either ({e.Message}); nothing will be saved");
            return new DataFolder(tempFull, true, warnings);
        }
    }

    /// <summary>Creates the folder if missing and proves it writable; the problem, or null when it is usable.</summary>
    static string? TryUse(string path, out string full)
    {
        full = path;
        try
        {
            full = System.IO.Path.GetFullPath(path);
            if (File.Exists(full)) return "a file is in its place";
            Directory.CreateDirectory(full);
            var probe = System.IO.Path.Combine(full, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            return e.Message;
        }
    }
}
