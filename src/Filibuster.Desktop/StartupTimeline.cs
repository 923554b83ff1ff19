using System.Diagnostics;
using System.Globalization;
using System.Text;
using Filibuster.Platform.Device;

namespace Filibuster.Desktop;

/// <summary>
/// Where a launch's time goes before its first frame: marks on one clock, from any thread, told in one info line (so
/// with <c>--verbose</c> on the terminal) when the first frame has been presented, with the runtime's own start before
/// <c>Main</c> and the JIT's share.
/// </summary>
internal static class StartupTimeline
{
    static readonly Stopwatch Clock = Stopwatch.StartNew();
    static readonly List<(string what, double ms)> Marks = [];
    static int told;

    /// <summary>Starts the clock: the first thing <c>Main</c> does.</summary>
    public static void Begin() => Mark("main");

    public static void Mark(string what)
    {
        var ms = Clock.Elapsed.TotalMilliseconds;
        lock (Marks) Marks.Add((what, ms));
    }

    /// <summary>Milliseconds since the process started, as the system counts it (to a hundredth of a second on Linux).</summary>
    public static double SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }

    /// <summary>The line, once per process: "first frame presented 305 ms after the process started: runtime 60 ms before Main, window open 150, ...".</summary>
    public static void FirstFrame(IDiagnosticLog log)
    {
        if (Interlocked.Exchange(ref told, 1) != 0) return;
        Mark("presented");
        var total = SinceProcessStart();
        var inv = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.Append(inv, $"first frame presented {total:0} ms after the process started");
        lock (Marks)
        {
            var main = Marks[0].ms;
            // The process's start is known to 10 ms; the runtime's share is what lies before Main on that clock.
            if (!double.IsNaN(total)) line.Append(inv, $": runtime {Math.Max(0, total - (Clock.Elapsed.TotalMilliseconds - main)):0} ms before Main");
            // Each mark as the time since Main it was reached at: marks of other threads interleave.
            foreach (var (what, ms) in Marks.Skip(1).OrderBy(m => m.ms)) line.Append(inv, $", {what} {ms - main:0}");
        }
        line.Append(inv, $"; JIT {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms on all threads");
        log.Info(line.ToString());
    }
}
