namespace Filibuster.Platform.Device;

public enum LogLevel { Info, Warning, Error }

/// <summary>The diagnostic log: a file in the data folder and standard error on the desktop, memory in tests.</summary>
public interface IDiagnosticLog
{
    void Write(LogLevel level, string message);
}

public static class DiagnosticLogExtensions
{
    public static void Info(this IDiagnosticLog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warn(this IDiagnosticLog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this IDiagnosticLog log, string message) => log.Write(LogLevel.Error, message);
}

/// <summary>Keeps log lines in memory; tests read them.</summary>
public sealed class MemoryLog : IDiagnosticLog
{
    readonly List<(LogLevel level, string message)> lines = new();
    public IReadOnlyList<(LogLevel level, string message)> Lines => lines;
    public void Write(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }
    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (lines)
            return lines.Any(l => l.message.Contains(fragment, StringComparison.Ordinal) && (level == null || l.level == level));
    }
    public IEnumerable<string> Errors { get { lock (lines) return lines.Where(l => l.level == LogLevel.Error).Select(l => l.message).ToList(); } }
}
