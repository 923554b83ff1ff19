using System.Globalization;
using System.Text;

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

    /// <param name="path">The log file, usually <c>DataFolder.LogPath</c>.</param>
    /// <param name="verbose">Info lines go to standard error too (the file always gets every line).</param>
    /// <param name="errorOutput">Standard error unless given (tests).</param>
    /// <param name="maxBytes">Past this size the file stops growing and lines go to standard error only.</param>
    public FileDiagnosticLog(string path, bool verbose = false, TextWriter? errorOutput = null, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        Verbose = verbose;
        this.errorOutput = errorOutput ?? Console.Error;
        this.maxBytes = maxBytes;
        try
        {
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file = new StreamWriter(stream, Utf8) { AutoFlush = true };
        }
        catch (Exception e)
        {
            file = null;
            ToErrorOutput(Format(LogLevel.Warning, $"log: cannot write {path} ({e.Message}); logging to standard error only"));
        }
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
        var text = message ?? "";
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
