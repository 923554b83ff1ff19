using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Filibuster.Platform.Device;
using Raylib_cs;

namespace Filibuster.Desktop;

/// <summary>Routes Raylib's own messages into the game's log: warnings and errors only, unless verbose.</summary>
internal static unsafe class RaylibLog
{
    static IDiagnosticLog? target;
    static Task<HostServices>? pending;
    static readonly List<(LogLevel level, string message)> early = [];

    /// <summary>While set, Raylib's warnings are logged as info (for steps whose failure the host reports itself).</summary>
    public static bool Quiet { get; set; }

    public static void Install(IDiagnosticLog log, bool verbose)
    {
        target = log;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Installs the routing before the log exists: lines that come first are kept and written once it does.</summary>
    public static void Install(Task<HostServices> services, bool verbose)
    {
        target = null;
        pending = services;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Writes the lines kept so far, once the log is there.</summary>
    public static void Flush() => _ = Target();

    /// <summary>The log, once there is one; the lines kept until then are written first.</summary>
    static IDiagnosticLog? Target()
    {
        if (target != null) return target;
        if (pending is not { IsCompletedSuccessfully: true } ready) return null;
        var log = ready.Result.Log;
        lock (early)
        {
            foreach (var (level, message) in early) log.Write(level, message);
            early.Clear();
        }
        return target = log;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var l = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => Quiet ? LogLevel.Info : LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Info,
            };
            if (Target() is { } log) log.Write(l, message);
            else if (pending != null)
                lock (early)
                    if (early.Count < 500) early.Add((l, message));
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }
}
