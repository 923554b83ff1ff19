using System.Diagnostics;
using Filibuster.Platform.Device;

namespace Filibuster.Tests.Platform;

public sealed class DeviceTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly MemoryLog log = new();

    public void Dispose() => temp.Dispose();

    // ---------------------------------------------------------------- links

    const string Site = "https://filibuster.example/";
    const string Credits = "https://filibuster.example/credits?lang=en";

    public static readonly TheoryData<string?, bool> Addresses = new()
    {
        { Site, true },
        { Credits, true },
        { "http://filibuster.example/", false },
        { "HTTPS://FILIBUSTER.EXAMPLE/", false },
        { "https://filibuster.example", false },
        { "https://filibuster.example/evil", false },
        { "https://filibuster.example/.evil.example", false },
        { Credits + "&x=1", false },
        { "https://user:secret@filibuster.example/", false },
        { Site + "\n", false },
        { " " + Site, false },
        { "javascript:alert(1)", false },
        { "file:///etc/passwd", false },
        { "-https://filibuster.example/", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void OnlyAConfiguredHttpsAddressOpensAndGoesAsOneArgument(string? url, bool opens)
    {
        var started = new List<ProcessStartInfo>();
        var links = new LinkOpener(new[] { Site, Credits }, log, s => { started.Add(s); return true; }, "opener");

        Assert.Equal(opens, links.Open(url!));

        if (!opens)
        {
            Assert.Empty(started);
            var refusal = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, refusal.level);
            Assert.DoesNotContain('\n', refusal.message);
            return;
        }
        var start = Assert.Single(started);
        Assert.Equal("opener", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(new[] { url }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void ConfiguredAddressesThatAreNotPlainHttpsAreDropped()
    {
        var links = new LinkOpener(new[] { Site, "http://filibuster.example/", "https://me:pw@filibuster.example/", "https://x.example/\r" }, log,
            _ => true, "opener");
        Assert.Equal(new[] { Site }, links.Allowed);
        Assert.Equal(3, log.Lines.Count(l => l.level == LogLevel.Warning));
        Assert.False(links.Open("http://filibuster.example/"));
        Assert.DoesNotContain(log.Lines, l => l.message.Contains('\r'));
    }

    [Fact]
    public void AMissingOpenerIsLoggedAndAnswersFalse()
    {
        var links = new LinkOpener(new[] { Site }, log, opener: temp.File("no-such-opener"));
        Assert.False(links.Open(Site));
        Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("could not be started"));

        var refused = new LinkOpener(new[] { Site }, log, _ => false, "opener");
        Assert.False(refused.Open(Site));
    }

    [Fact]
    public void TheDesktopOpenerIsThePlatformsOwn()
    {
        var expected = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, new LinkOpener(new[] { Site }, log).Opener);
    }

    // ---------------------------------------------------------------- the log file

    const string LinePattern = @"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} (INFO|WARN|ERROR) ";

    string LogPath => temp.File(FileDiagnosticLog.FileName);

    [Fact]
    public void LinesGoToTheFileAndWarningsToStandardError()
    {
        var stderr = new StringWriter();
        using (var file = new FileDiagnosticLog(LogPath, errorOutput: stderr))
        {
            Assert.True(file.WritesFile);
            file.Info("scene 'Menu' loaded");
            file.Warn("key 'x' held an int");
            file.Error("boom\n   at Somewhere()\r\n   at Elsewhere()\n");
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(5, lines.Length);
        Assert.Matches(LinePattern + "scene 'Menu' loaded$", lines[0]);
        Assert.Matches(LinePattern.Replace("(INFO|WARN|ERROR)", "WARN") + "key 'x' held an int$", lines[1]);
        Assert.Matches(LinePattern.Replace("(INFO|WARN|ERROR)", "ERROR") + "boom$", lines[2]);
        Assert.Equal("       at Somewhere()", lines[3]);
        Assert.Equal("       at Elsewhere()", lines[4]);

        var echoed = stderr.ToString();
        Assert.DoesNotContain("INFO", echoed);
        Assert.Contains("WARN key 'x' held an int", echoed);
        Assert.Contains("ERROR boom", echoed);

        var verboseErr = new StringWriter();
        using (var verbose = new FileDiagnosticLog(LogPath, verbose: true, errorOutput: verboseErr)) verbose.Info("hello");
        Assert.Matches(LinePattern + "hello", verboseErr.ToString());
    }

    [Fact]
    public void EachRunRotatesThePreviousLogOnce()
    {
        for (var run = 1; run <= 3; run++)
        {
            using var file = new FileDiagnosticLog(LogPath, errorOutput: TextWriter.Null);
            file.Info($"run {run}");
        }
        Assert.EndsWith("run 3", Assert.Single(File.ReadAllLines(LogPath)));
        Assert.EndsWith("run 2", Assert.Single(File.ReadAllLines(LogPath + ".1")));
        Assert.Equal(2, Directory.GetFiles(temp.Path).Length);
    }

    [Fact]
    public void TheFileStopsAtItsCapAndLaterLinesGoToStandardError()
    {
        var stderr = new StringWriter();
        using (var file = new FileDiagnosticLog(LogPath, errorOutput: stderr, maxBytes: 1000))
        {
            for (var i = 0; i < 100; i++) file.Warn($"line {i:D3} " + new string('x', 40));
            Assert.False(file.WritesFile);
        }
        var size = new FileInfo(LogPath).Length;
        Assert.InRange(size, 900, 1200);
        var lines = File.ReadAllLines(LogPath);
        Assert.Contains("reached", lines[^1]);
        Assert.Contains("line 099", stderr.ToString());
    }

    [Fact]
    public void AnUnwritableLogFileLeavesStandardErrorOnly()
    {
        Directory.CreateDirectory(LogPath);
        Directory.CreateDirectory(LogPath + ".1");
        var stderr = new StringWriter();
        using var file = new FileDiagnosticLog(LogPath, errorOutput: stderr);

        Assert.False(file.WritesFile);
        file.Warn("still reported");
        file.Info("quiet");

        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("standard error only", lines[0]);
        Assert.EndsWith("WARN still reported", lines[1]);
    }

    [Fact]
    public void SavedTextReachesTheTerminalAndTheFileEscapedAndCut()
    {
        var stderr = new StringWriter();
        var huge = $"\"FightNumber\" holds \"{new string('z', 1_000_000)}\", not a campaign fight";
        using (var file = new FileDiagnosticLog(LogPath, errorOutput: stderr))
        {
            file.Warn("name \u001b]0;owned\u0007\u001b[2J\u009b31m\u202eevil\u0000 end");
            file.Warn(huge);
            file.Warn("fake\n2026-01-01 00:00:00.000 ERROR forged");
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(4, lines.Length);
        Assert.EndsWith(@"name \x1b]0;owned\x07\x1b[2J\u009b31m\u202eevil\x00 end", lines[0]);
        Assert.InRange(lines[1].Length, LogText.MaxChars, LogText.MaxChars + 100);
        Assert.EndsWith($"... ({huge.Length - LogText.MaxChars} more characters)", lines[1]);
        // A line break in a value cannot forge an entry: it continues the one before, indented.
        Assert.Equal("    2026-01-01 00:00:00.000 ERROR forged", lines[3]);
        foreach (var text in new[] { File.ReadAllText(LogPath), stderr.ToString() })
        {
            Assert.DoesNotContain(text, c => c is < ' ' and not '\n' and not '\r' || c is >= '\u007f' and <= '\u009f' || c == '\u202e');
            Assert.True(text.Length < 3 * LogText.MaxChars, $"{text.Length} characters logged");
        }
        // An emoji's two halves stay together; a lone half is escaped.
        Assert.Equal("🥊 \\ud83e", LogText.Clean("🥊 \ud83e"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheLogFileIsTheUsersAloneAndNeverWrittenThroughALinkOrAPipe()
    {
        var victim = temp.File("someone-elses.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(LogPath, victim);
        using (var file = new FileDiagnosticLog(LogPath, errorOutput: TextWriter.Null)) file.Info("hello");
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.EndsWith("hello", File.ReadAllText(LogPath).TrimEnd());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogPath));

        File.Delete(LogPath);
        File.Delete(LogPath + ".1");
        FileFixtures.MakeFifo(LogPath);
        var stderr = new StringWriter();
        using (var file = FileFixtures.WithinLimit(() => new FileDiagnosticLog(LogPath, errorOutput: stderr), "opening a named pipe as the log"))
        {
            Assert.False(file.WritesFile);
            file.Warn("still reported");
        }
        Assert.Contains("a named pipe is in its place", stderr.ToString());
        Assert.Contains("still reported", stderr.ToString());
    }

    [Fact]
    public void LinesFromManyThreadsStayWhole()
    {
        using (var file = new FileDiagnosticLog(LogPath, errorOutput: TextWriter.Null))
        {
            var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
            {
                for (var i = 0; i < 250; i++) file.Info($"thread {t} line {i} " + new string('y', 60));
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
        }
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2000, lines.Length);
        Assert.All(lines, l => Assert.Matches(LinePattern + @"thread \d line \d+ y{60}$", l));
    }

    [Fact]
    public void ATeeGoesOnPastALogThatThrows()
    {
        var second = new MemoryLog();
        var tee = new TeeLog(log, new ThrowingLog(), second);
        tee.Warn("both");
        Assert.True(log.Contains("both", LogLevel.Warning));
        Assert.True(second.Contains("both", LogLevel.Warning));
    }

    sealed class ThrowingLog : IDiagnosticLog
    {
        public void Write(LogLevel level, string message) => throw new IOException("disk gone");
    }
}
