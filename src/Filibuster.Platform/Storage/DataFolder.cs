using System.Globalization;
using Filibuster.Platform.Device;

namespace Filibuster.Platform.Storage;

/// <summary>
/// The folder holding the save file, the game service's file and the log: the one given by <c>--data-dir</c>, else
/// <c>Filibuster</c> in the user's data folder (<c>$XDG_DATA_HOME</c>, else <c>~/.local/share</c>, else the system's
/// local application data). Folders the game makes are the user's alone. One that can be read but not written is
/// used read-only when it holds a save; when none can be used, a private folder under the temp folder stands in.
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "Filibuster";

    /// <summary>Where the per-user folders are, as the process's environment tells (tests give their own).</summary>
    internal readonly record struct Places(string? XdgDataHome, string? Home, string? LocalAppData, string TempRoot, uint? User);

    DataFolder(string path, bool isFallback, bool isReadOnly, bool isUsable, List<string> warnings)
    {
        Path = path;
        IsFallback = isFallback;
        IsReadOnly = isReadOnly;
        IsUsable = isUsable;
        Warnings = warnings;
    }

    public string Path { get; }

    /// <summary>True when the wanted folder could not be used and a temp folder stands in (progress may not last).</summary>
    public bool IsFallback { get; }

    /// <summary>True when the folder holds a save but cannot be written: the save is read, progress is not kept.</summary>
    public bool IsReadOnly { get; }

    /// <summary>False when no folder at all could be used: nothing may be written to <see cref="Path"/>.</summary>
    public bool IsUsable { get; }

    /// <summary>What went wrong while resolving, for a log that did not exist yet when the folder was chosen.</summary>
    public IReadOnlyList<string> Warnings { get; }

    public string SavePath => System.IO.Path.Combine(Path, SqliteKeyValueStore.FileName);
    public string GameServicePath => System.IO.Path.Combine(Path, Services.SqliteGameServiceStore.FileName);
    public string LogPath => System.IO.Path.Combine(Path, FileDiagnosticLog.FileName);

    /// <summary>Never throws. Warnings go to <paramref name="log"/> when given, and always to <see cref="Warnings"/>.</summary>
    public static DataFolder Resolve(string? dataDir, IDiagnosticLog? log = null) =>
        Resolve(dataDir, log, new Places(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetEnvironmentVariable("HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
            System.IO.Path.GetTempPath(),
            SafeFiles.CurrentUser));

    internal static DataFolder Resolve(string? dataDir, IDiagnosticLog? log, Places places)
    {
        var warnings = new List<string>();
        void Warn(string message) { warnings.Add(message); log?.Warn(message); }

        var wanted = new List<string>();
        if (dataDir != null)
        {
            // A folder given on the command line is never swapped for the user's own: it was given to keep that one as it is.
            if (string.IsNullOrWhiteSpace(dataDir)) Warn("data folder: the given folder name is empty");
            else wanted.Add(dataDir);
        }
        else
        {
            if (System.IO.Path.IsPathFullyQualified(places.XdgDataHome ?? "")) wanted.Add(System.IO.Path.Combine(places.XdgDataHome!, AppFolderName));
            if (!OperatingSystem.IsWindows() && System.IO.Path.IsPathFullyQualified(places.Home ?? ""))
                wanted.Add(System.IO.Path.Combine(places.Home!, ".local", "share", AppFolderName));
            if (!string.IsNullOrEmpty(places.LocalAppData)) wanted.Add(System.IO.Path.Combine(places.LocalAppData, AppFolderName));
            if (wanted.Count == 0) Warn("data folder: this system names no folder for the user's data (HOME is not set)");
        }

        foreach (var path in wanted.Distinct(StringComparer.Ordinal))
        {
            var problem = TryUse(path, ours: dataDir == null, out var full, out var readable);
            if (problem == null) return new DataFolder(full, false, false, true, warnings);
            if (readable)
            {
                Warn($"data folder: {full} cannot be written ({problem}); reading the save there, progress made this run is not saved");
                return new DataFolder(full, false, true, true, warnings);
            }
            Warn($"data folder: {path} cannot be used ({problem})");
        }
        return Fallback(places, Warn, warnings);
    }

    /// <summary>
    /// A folder under the temp folder that only this user can have made: one named for the user, kept across runs
    /// when it is a real folder of theirs closed to everyone else, else a fresh one of a random name.
    /// </summary>
    static DataFolder Fallback(Places places, Action<string> warn, List<string> warnings)
    {
        var name = places.User is { } uid ? $"{AppFolderName}-{uid.ToString(CultureInfo.InvariantCulture)}" : $"{AppFolderName}-{Environment.UserName}";
        var stable = System.IO.Path.Combine(places.TempRoot, name);
        var problem = SafeFiles.EnsurePrivateFolder(stable) ?? SafeFiles.ProbeWritable(stable);
        if (problem == null)
        {
            warn($"data folder: using {stable} instead; progress may not last");
            return new DataFolder(stable, true, false, true, warnings);
        }
        try
        {
            var unique = Directory.CreateTempSubdirectory(AppFolderName + "-").FullName;
            var uniqueProblem = SafeFiles.EnsurePrivateFolder(unique) ?? SafeFiles.ProbeWritable(unique);
            if (uniqueProblem == null)
            {
                warn($"data folder: {stable} cannot be used either ({problem}); using {unique}; progress will not last");
                return new DataFolder(unique, true, false, true, warnings);
            }
            problem = uniqueProblem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        // Nothing at all: the store keeps progress in memory and the log writes to standard error only.
        warn($"data folder: no private temp folder can be made either ({problem}); nothing will be saved");
        return new DataFolder(stable, true, false, false, warnings);
    }

    /// <summary>
    /// Creates the folder if missing (the user's alone) and proves it writable; the problem, or null when it is usable.
    /// <paramref name="readable"/> tells that a folder that cannot be written still holds a save to read.
    /// </summary>
    static string? TryUse(string path, bool ours, out string full, out bool readable)
    {
        full = path;
        readable = false;
        try
        {
            full = System.IO.Path.GetFullPath(path);
            var kind = SafeFiles.Inspect(full, followLinks: true).Kind;
            if (kind == EntryKind.Missing)
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(full);
                else Directory.CreateDirectory(full, SafeFiles.PrivateFolder);
            }
            else if (kind != EntryKind.Directory)
            {
                return $"{SafeFiles.Describe(kind)} is in its place";
            }
            // The game's own folder, made open to others by an earlier version, is closed again.
            else if (ours)
            {
                SafeFiles.MakePrivate(full, folder: true);
            }
            var problem = SafeFiles.ProbeWritable(full);
            if (problem != null)
                readable = SafeFiles.Inspect(System.IO.Path.Combine(full, SqliteKeyValueStore.FileName), followLinks: true) is { Kind: EntryKind.File, Size: > 0 };
            return problem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            return e.Message;
        }
    }
}
