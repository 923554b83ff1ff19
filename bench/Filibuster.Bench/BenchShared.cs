using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Filibuster.Bench;

/// <summary>What the benches share: medians and ranges, and starting child processes (this bench again, or the game).</summary>
static partial class BenchShared
{
    public static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static double Median(IEnumerable<double> xs)
    {
        var v = xs.OrderBy(x => x).ToList();
        return v.Count == 0 ? double.NaN : v[v.Count / 2];
    }

    /// <summary>"min–max" of the values in the format given.</summary>
    public static string Range(IEnumerable<double> xs, string format)
    {
        var v = xs.ToList();
        return v.Min().ToString(format, Inv) + "–" + v.Max().ToString(format, Inv);
    }

    /// <summary>This bench started again with the arguments given (a measured child in a fresh process).</summary>
    public static ProcessStartInfo Self(params string[] args)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>The game's executable beside the bench (the project reference builds it here).</summary>
    public static string GameExecutable()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Filibuster.Desktop.exe" : "Filibuster.Desktop");
        if (!File.Exists(exe)) throw new FileNotFoundException($"no game executable at {exe}");
        return exe;
    }

    /// <summary>The game's executable with the arguments given, its output read by the caller.</summary>
    public static ProcessStartInfo Game(params string[] args)
    {
        var psi = new ProcessStartInfo(GameExecutable()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Asks a process to end as Ctrl+C would (the game closes its window and its save), then waits for it.</summary>
    public static void Stop(Process p)
    {
        if (!p.HasExited)
        {
            if (OperatingSystem.IsLinux()) _ = kill(p.Id, 15);
            else p.Kill();
        }
        if (!p.WaitForExit(10_000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int kill(int pid, int signal);
}
