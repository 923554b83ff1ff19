using Filibuster.Platform.Device;
using Microsoft.Data.Sqlite;

namespace Filibuster.Platform.Storage;

/// <summary>
/// What the game's SQLite files (the save, the game service's records) share: looking at a file before SQLite does,
/// side files that would trip it, and telling a busy file from a damaged one.
/// </summary>
internal static class SqliteFiles
{
    /// <summary>SQLite's side files of a database, by suffix.</summary>
    public static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    /// <summary>
    /// Readies the file for SQLite to open, or says why it cannot be: a missing file is made here, the user's alone
    /// (SQLite gives its side files the same permissions), unless only reading is allowed; something other than a
    /// regular file in its place is damage; a file there is made private (unless only read) and its header checked.
    /// Null when SQLite may open it; else whether it counts as damage (moved aside) or a failure (kept), and why.
    /// </summary>
    public static (bool damaged, string why)? ReadyForOpen(string path, bool readOnly, string whyNoFile)
    {
        var info = SafeFiles.Inspect(path, followLinks: true);
        if (info.Kind == EntryKind.Missing)
        {
            if (readOnly) return (false, whyNoFile);
            using var created = SafeFiles.OpenRegular(path, FileAccess.Write, CreateMode.CreateNew, followLinks: false, out var problem);
            if (created == null && SafeFiles.Inspect(path, followLinks: true).Kind != EntryKind.File) return (false, problem ?? "");
            return null;
        }
        if (info.Kind != EntryKind.File) return (true, $"{SafeFiles.Describe(info.Kind)} is in its place");
        if (!readOnly) SafeFiles.MakePrivate(path, folder: false);
        var header = HeaderProblem(path, out var unreadable);
        return header == null ? null : (!unreadable, header);
    }

    /// <summary>
    /// What is wrong with the file's first bytes, or null (a file of no bytes is a new database to SQLite). Checked
    /// before SQLite sees the file: closing a connection to a file it cannot read deletes the -wal beside it. Never
    /// blocks: a named pipe swapped in since an earlier look is refused. <paramref name="unreadable"/> is set when a
    /// regular file is there but cannot be read (not a damaged file: one the user cannot open).
    /// </summary>
    public static string? HeaderProblem(string path, out bool unreadable)
    {
        unreadable = false;
        using var file = SafeFiles.OpenRegular(path, FileAccess.Read, CreateMode.Never, followLinks: true, out var problem);
        if (file == null)
        {
            unreadable = SafeFiles.Inspect(path, followLinks: true).Kind == EntryKind.File;
            return unreadable ? $"it cannot be read: {problem}" : problem;
        }
        if (file.Length == 0) return null;
        // The smallest database is one 512-byte page.
        if (file.Length < 512) return $"the file is only {file.Length} bytes long";
        Span<byte> start = stackalloc byte[16];
        file.ReadExactly(start);
        return start.SequenceEqual(Magic) ? null : "it is not an SQLite database";
    }

    /// <summary>
    /// Side files that SQLite would trip on are moved aside on their own: a folder or a pipe named like the log, or a
    /// log left without its database (it belongs to a file that is gone). False when one cannot be moved.
    /// </summary>
    /// <param name="who">The log lines' prefix ("store"); <paramref name="file"/> names the database ("save file").</param>
    /// <param name="fallback">What happens when a side file cannot be moved ("progress is kept in memory only this run").</param>
    public static bool PrepareCompanions(string path, IDiagnosticLog? log, string who, string file, string fallback)
    {
        var mainMissing = SafeFiles.Inspect(path, followLinks: true).Kind == EntryKind.Missing;
        foreach (var suffix in Companions)
        {
            var companion = path + suffix;
            var kind = SafeFiles.Inspect(companion).Kind;
            if (kind == EntryKind.Missing || (kind == EntryKind.File && !mainMissing)) continue;
            var what = kind == EntryKind.File ? $"left without its {file}" : $"{SafeFiles.Describe(kind)}, not a file";
            var moved = SafeFiles.MoveAside(companion, [], out var problem);
            if (moved == null)
            {
                log?.Error($"{who}: {companion} is {what} and cannot be moved aside ({problem}); {fallback}");
                return false;
            }
            log?.Warn($"{who}: {companion} was {what}; moved it to {moved}");
        }
        return true;
    }

    public static int Code(SqliteException e) => e.SqliteErrorCode & 0xFF;
    public static bool IsBusy(Exception e) => e is SqliteException s && Code(s) is 5 or 6; // SQLITE_BUSY, SQLITE_LOCKED
    public static bool IsDamage(SqliteException e) => Code(e) is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB
}
