using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Filibuster.Platform.Device;
using Raylib_cs;

namespace Filibuster.Desktop;

/// <summary>Routes Raylib's own messages into the game's log: warnings and errors only, unless verbose.</summary>
internal static unsafe class RaylibLog
{
    static IDiagnosticLog? target;

    /// <summary>While set, Raylib's warnings are logged as info (for steps whose failure the host reports itself).</summary>
    public static bool Quiet { get; set; }

    public static void Install(IDiagnosticLog log, bool verbose)
    {
        target = log;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = target;
        if (log == null) return;
        try
        {
            var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var l = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => Quiet ? LogLevel.Info : LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Info,
            };
            log.Write(l, message);
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }
}
