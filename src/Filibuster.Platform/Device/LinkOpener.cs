using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Filibuster.Platform.Core;

namespace Filibuster.Platform.Device;

/// <summary>
/// Opens the game's configured https links with the desktop's opener (<c>xdg-open</c>, <c>open</c>, <c>explorer.exe</c>).
/// The address goes to the opener as one argument, never through a shell, and only when it is exactly a configured one;
/// the opener is found on PATH only.
/// </summary>
public sealed class LinkOpener : ILinkOpener
{
    readonly HashSet<string> allowed = new(StringComparer.Ordinal);
    readonly IDiagnosticLog? log;
    readonly Func<ProcessStartInfo, bool> startProcess;
    readonly bool realStart;

    /// <param name="allowedAddresses">The only addresses that open; entries that are not plain https addresses are dropped with a warning.</param>
    /// <param name="log">The running engine's log when null.</param>
    /// <param name="startProcess">Starts the opener without waiting and tells whether it started; the real one unless given (tests).</param>
    /// <param name="opener">The opener program; the desktop's own unless given.</param>
    public LinkOpener(IEnumerable<string> allowedAddresses, IDiagnosticLog? log = null,
        Func<ProcessStartInfo, bool>? startProcess = null, string? opener = null)
    {
        this.log = log;
        realStart = startProcess == null;
        this.startProcess = startProcess ?? StartDetached;
        Opener = opener ?? DefaultOpener;
        foreach (var address in allowedAddresses)
        {
            if (IsPlainHttps(address)) allowed.Add(address);
            else Log?.Warn($"links: '{Printable(address)}' is not a plain https address; it will not be opened");
        }
    }

    public string Opener { get; }
    public IReadOnlyCollection<string> Allowed => allowed;

    public static string DefaultOpener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    IDiagnosticLog? Log => log ?? Engine.Current?.Log;

    public bool Open(string url)
    {
        if (url == null || !allowed.Contains(url) || !IsPlainHttps(url))
        {
            Log?.Warn($"links: refused to open '{Printable(url)}': not one of the game's https links");
            return false;
        }
        var program = Opener;
        // Given a bare name, the runtime would look in the game's own and the current folder before PATH: a program
        // planted where the game was started would be run. The opener is looked up on PATH alone, as a shell does.
        if (realStart && !Path.IsPathRooted(program) && !OperatingSystem.IsWindows())
        {
            var found = Storage.SafeFiles.FindOnPath(program, Environment.GetEnvironmentVariable("PATH"));
            if (found == null)
            {
                Log?.Warn($"links: cannot open {url}: the opener '{Opener}' is not on PATH");
                return false;
            }
            program = found;
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            if (startProcess(start)) { Log?.Info($"links: opened {url}"); return true; }
            Log?.Warn($"links: {Opener} did not start for {url}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log?.Warn($"links: cannot open {url}: the opener '{Opener}' could not be started ({e.Message})");
        }
        return false;
    }

    /// <summary>An absolute https address with a host, no user name or password, and no control characters or spaces.</summary>
    public static bool IsPlainHttps(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        foreach (var c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && uri.Scheme == Uri.UriSchemeHttps
            && uri.UserInfo.Length == 0
            && uri.Host.Length > 0;
    }

    static bool StartDetached(ProcessStartInfo start)
    {
        // Not waiting: the opener hands the address to the browser and exits on its own; the runtime reaps it.
        using var process = Process.Start(start);
        return process != null;
    }

    /// <summary>The address as it can safely appear in one log line.</summary>
    static string Printable(string? text)
    {
        if (text == null) return "(none)";
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Length > 200 ? sb.ToString(0, 200) + "…" : sb.ToString();
    }
}
