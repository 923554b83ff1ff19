using System.Globalization;
using System.Text;
using Filibuster.Platform.Storage;

namespace Filibuster.Platform.Device;

/// <summary>
/// The desktop's log: lines like <c>2026-12-23 07:53:47.123 WARN message</c> in <c>filibuster.log</c> (the previous
/// run's kept as <c>filibuster.log.1</c>) and on standard error. Thread-safe; never throws.
/// </summary>
public sealed class FileDiagnosticLog : IDiagnosticLog, IDisposable
{
    public const string FileName = "filibuster.log";
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    readonly object gate = new();
    readonly TextWriter errorOutput;
    readonly long maxBytes;
    StreamWriter? file;
    long written;

    /// <param name="path">The log file, usually <c>DataFolder.LogPath</c>; empty for standard error only.</param>
    /// <param name="verbose">Info lines go to standard error too (the file always gets every line).</param>
    /// <param name="errorOutput">Standard error unless given (tests).</param>
    /// <param name="maxBytes">Past this size the file stops growing and lines go to standard error only.</param>
    public FileDiagnosticLog(string path, bool verbose = false, TextWriter? errorOutput = null, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        Verbose = verbose;
        this.errorOutput = errorOutput ?? Console.Error;
        this.maxBytes = maxBytes;
        // No path: standard error only (the data folder cannot be written).
        if (path.Length == 0) return;
        try
        {
            file = OpenFile(path, out var problem);
            if (file == null) ToErrorOutput(Format(LogLevel.Warning, $"log: cannot write {path} ({problem}); logging to standard error only"));
        }
        catch (Exception e)
        {
            file = null;
            ToErrorOutput(Format(LogLevel.Warning, $"log: cannot write {path} ({e.Message}); logging to standard error only"));
        }
    }

    /// <summary>
    /// Keeps the previous run's log and starts a new file, the user's alone. A link in the log's place is never followed
    /// (it would make the log write into another file), a pipe or a device never opened (it would hang the start).
    /// </summary>
    static StreamWriter? OpenFile(string path, out string? problem)
    {
        var kind = SafeFiles.Inspect(path).Kind;
        if (kind is not (EntryKind.Missing or EntryKind.File or EntryKind.Link)) { problem = $"{SafeFiles.Describe(kind)} is in its place"; return null; }
        var create = CreateMode.CreateNew;
        // A link is renamed with the old log, never written through.
        if (kind != EntryKind.Missing)
        {
            try
            {
                File.Move(path, path + ".1", overwrite: true);
                SafeFiles.MakePrivate(path + ".1", folder: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                create = CreateMode.Truncate;
            }
        }
        var stream = SafeFiles.OpenRegular(path, FileAccess.Write, create, followLinks: false, out problem);
        if (stream == null) return null;
        stream.SetLength(0);
        return new StreamWriter(stream, Utf8) { AutoFlush = true };
    }

    public string Path { get; }
    public bool Verbose { get; set; }

    /// <summary>False once the file could not be opened or written, or reached its size cap.</summary>
    public bool WritesFile { get { lock (gate) return file != null; } }

    public void Write(LogLevel level, string message)
    {
        try
        {
            var line = Format(level, message);
            lock (gate)
            {
                if (file != null) ToFile(line);
                if (level != LogLevel.Info || Verbose) ToErrorOutput(line);
            }
        }
        catch (Exception)
        {
            // A log that throws would turn a reported problem into a crash.
        }
    }

    void ToFile(string line)
    {
        try
        {
            var bytes = Utf8.GetByteCount(line) + 1;
            if (written + bytes > maxBytes)
            {
                var note = Format(LogLevel.Warning, $"log: {Path} reached {maxBytes / 1024} KB; later lines go to standard error only");
                file!.WriteLine(note);
                StopFile();
                ToErrorOutput(note);
                return;
            }
            file!.WriteLine(line);
            written += bytes;
        }
        catch (Exception e)
        {
            StopFile();
            ToErrorOutput(Format(LogLevel.Warning, $"log: writing {Path} failed ({e.Message}); logging to standard error only"));
        }
    }

    void StopFile()
    {
        try { file?.Dispose(); } catch (Exception) { }
        file = null;
    }

    void ToErrorOutput(string line)
    {
        try { errorOutput.WriteLine(line); errorOutput.Flush(); } catch (Exception) { }
    }

    internal static string Format(LogLevel level, string? message)
    {
        var label = level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" };
        var text = LogText.Clean(message);
        // Continuation lines (stack traces) are indented so every line that starts with a date starts an entry.
        if (text.Contains('\n') || text.Contains('\r'))
            text = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').TrimEnd('\n').Replace("\n", "\n    ", StringComparison.Ordinal);
        return $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {label} {text}";
    }

    public void Dispose()
    {
        lock (gate) StopFile();
    }
}

/// <summary>Writes every line to several logs (the file log and an in-game console, say); one failing does not stop the others.</summary>
public sealed class TeeLog : IDiagnosticLog
{
    readonly IDiagnosticLog[] logs;

    public TeeLog(params IDiagnosticLog[] logs) => this.logs = logs;

    public void Write(LogLevel level, string message)
    {
        foreach (var log in logs)
        {
            try { log.Write(level, message); } catch (Exception) { }
        }
    }
}

/// <summary>
/// Makes text safe to print on a terminal or in a log: control characters (escape sequences included) are written as
/// <c>\xNN</c> or <c>\uNNNN</c>, and very long text is cut. Saved strings and file names reach the log this way.
/// </summary>
public static class LogText
{
    /// <summary>The most characters of one message that are kept; a stack trace fits.</summary>
    public const int MaxChars = 8192;

    /// <summary>Line breaks are kept (the log indents continuation lines); tabs too.</summary>
    public static string Clean(string? text, int maxChars = MaxChars)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var cut = 0;
        if (text.Length > maxChars)
        {
            var keep = char.IsHighSurrogate(text[maxChars - 1]) ? maxChars - 1 : maxChars;
            cut = text.Length - keep;
            text = text[..keep];
        }
        var clean = true;
        foreach (var c in text)
            if (NeedsEscape(c)) { clean = false; break; }
        if (clean && !HasLoneSurrogate(text)) return cut == 0 ? text : string.Create(CultureInfo.InvariantCulture, $"{text}... ({cut} more characters)");

        var b = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { b.Append(c).Append(text[++i]); continue; }
            if (char.IsSurrogate(c) || NeedsEscape(c))
                b.Append(c < 0x80 ? string.Create(CultureInfo.InvariantCulture, $"\\x{(int)c:x2}") : string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"));
            else
                b.Append(c);
        }
        if (cut > 0) b.Append(CultureInfo.InvariantCulture, $"... ({cut} more characters)");
        return b.ToString();
    }

    // C0 and C1 controls and DEL start terminal sequences; the bidirectional overrides and line separators reorder
    // or break what a reader sees.
    static bool NeedsEscape(char c) =>
        (c < 0x20 && c is not '\n' and not '\r' and not '\t') || c is >= '\u007f' and <= '\u009f' ||
        c is >= '\u202a' and <= '\u202e' || c is >= '\u2066' and <= '\u2069' || c is '\u2028' or '\u2029';

    static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }
}
