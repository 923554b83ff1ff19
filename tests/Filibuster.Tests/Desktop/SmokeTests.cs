using System.Diagnostics;
using Filibuster.Desktop;
using Filibuster.Tests.Platform;
using SkiaSharp;

namespace Filibuster.Tests.Desktop;

/// <summary>A test that opens a real window: skipped, saying why, where there is no display to open it on.</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (!DesktopHost.HasDisplay(out var why))
            Skip = $"{why}; bash .ci/run runs the tests under Xvfb";
    }

    /// <summary>A program the test runs besides the game; the test is skipped, saying so, where it is not on PATH.</summary>
    public string? Needs
    {
        get => needs;
        set
        {
            needs = value;
            if (value != null && Skip == null && SmokeTests.FindOnPath(value) == null) Skip = $"{value} is not installed; bash .ci/run installs it";
        }
    }

    string? needs;
}

[StartsFirst, BesideProcessWide]
public sealed class SmokeTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [NeedsDisplayFact]
    public void TheBuiltGameVisitsEverySceneAndEachScreenshotShowsARealPicture()
    {
        var shots = Path.Combine(temp.Path, "shots");
        // The smoke run sets up its own one-vs-one fight with the sound off, so the fight's screenshot shows it under way.
        var data = Path.Combine(temp.Path, "data");
        var (code, output, errors) = RunGame("--smoke", shots, "--size", "1280x720", "--data-dir", data);
        Assert.True(code == 0, $"smoke run exit code {code}\nstdout: {output}\nstderr: {errors}");
        using (var store = new Filibuster.Platform.Storage.SqliteKeyValueStore(Path.Combine(data, "save.db")))
        {
            Assert.Equal("Normal", store.GetString("ArcadeOrNormal"));
            Assert.Equal("OFF", store.GetString("SoundOFFON"));
        }

        var scenes = Filibuster.Desktop.Program.SceneNames();
        Assert.NotEmpty(scenes);
        var expected = scenes.Select(s => DesktopHost.FileNameFor(s) + ".png").Order().ToList();
        Assert.Equal(expected, Directory.GetFiles(shots).Select(f => Path.GetFileName(f)).Order().ToList());

        AssertRealPictures("", expected.Select(f => Path.Combine(shots, f)), (1280, 720));
    }

    // A fight opened from the command line with the window's size given is built, played and drawn for its first
    // frame while the window opens (on other threads, and rehearsed headless), then plays on in the window and closes
    // cleanly on SIGTERM, with nothing in the log worse than info.
    [NeedsDisplayFact]
    public void AFightOpenedFromTheCommandLineIsMadeWhileItsWindowOpensAndPlaysOn()
    {
        var dir = AppContext.BaseDirectory;
        var psi = new ProcessStartInfo(Path.Combine(dir, OperatingSystem.IsWindows() ? "Filibuster.Desktop.exe" : "Filibuster.Desktop"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--data-dir", Path.Combine(temp.Path, "data"), "--windowed", "--size", "1280x720", "--set", "ArcadeOrNormal=Normal",
            "--set", "FighterChoose=3", "--set", "FighterOponent=8", "--set", "Background=2", "--scene", "GameScene", "--verbose" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        var lines = new List<string>();
        var presented = Task.Run(() =>
        {
            for (var line = p.StandardError.ReadLine(); line != null; line = p.StandardError.ReadLine())
            {
                lock (lines) lines.Add(line);
                if (line.Contains("first frame presented", StringComparison.Ordinal)) return line;
            }
            return null;
        });
        Assert.True(presented.Wait(TimeSpan.FromMinutes(1)) && presented.Result != null, $"no first frame was presented:\n{string.Join('\n', lines)}");
        var rest = p.StandardError.ReadToEndAsync();
        Thread.Sleep(1500);
        Assert.False(p.HasExited, "the fight did not play on after its first frame");
        using (var stop = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) stop.WaitForExit();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not close on SIGTERM");
        Assert.Equal(0, p.ExitCode);
        lines.AddRange(rest.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("first scene rehearsed", presented.Result);
        Assert.Contains("first frame's pictures made", presented.Result);
        Assert.DoesNotContain(lines, l => l.Contains(" WARN ", StringComparison.Ordinal) || l.Contains(" ERROR ", StringComparison.Ordinal));
    }


    [Fact]
    public void A_blank_picture_is_told_from_a_real_one()
    {
        static SKBitmap Painted(Func<int, int, uint> colour)
        {
            var bitmap = new SKBitmap(new SKImageInfo(200, 100, SKColorType.Bgra8888, SKAlphaType.Premul));
            var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
            for (var y = 0; y < 100; y++)
                for (var x = 0; x < 200; x++) pixels[y * 200 + x] = colour(x, y);
            return bitmap;
        }
        const uint grey = 0xFF808080;
        using var blank = Painted((_, _) => grey);
        // 96% grey, the rest in a hundred colours: a menu's shade over nothing.
        using var shaded = Painted((x, y) => y < 96 ? grey : 0xFF000000 | (uint)(x % 100));
        // A grey band over a third of a picture of many colours.
        using var real = Painted((x, y) => x < 70 ? grey : 0xFF000000 | (uint)(x * 3 + y * 1000));
        Assert.Equal((1.0, 1), ColourSpread(blank));
        Assert.Equal((0.96, EnoughColours), ColourSpread(shaded));
        var (share, colours) = ColourSpread(real);
        Assert.True(share < 0.5 && colours == EnoughColours, $"{share} {colours}");
    }

    /// <summary>
    /// Each screenshot is a readable PNG of <paramref name="size"/> showing a real picture: no colour covers 95% of it
    /// and it has at least 64 colours. A few files are checked at once, each failure named.
    /// </summary>
    internal static void AssertRealPictures(string machine, IEnumerable<string> files, (int w, int h) size)
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = 4 }, file =>
        {
            var name = Path.GetFileName(file);
            using var bitmap = DecodeBgra(file);
            if (bitmap == null) failures.Add($"{name} is not a readable PNG");
            else if ((bitmap.Width, bitmap.Height) != size) failures.Add($"{name} is {bitmap.Width}x{bitmap.Height}, not {size.w}x{size.h}");
            else
            {
                var (dominantShare, colours) = ColourSpread(bitmap);
                if (!(dominantShare < 0.95 && colours >= EnoughColours))
                    failures.Add($"{name} looks blank: " + (dominantShare > 0.5 ? $"one colour covers {dominantShare:P1} of it, " : "")
                        + (colours < EnoughColours ? $"{colours} colours in all" : $"{EnoughColours} colours or more"));
            }
        });
        Assert.True(failures.IsEmpty, (machine == "" ? "" : machine + ": ") + string.Join("\n", failures.Order()));
    }

    static SKBitmap? DecodeBgra(string file)
    {
        using var codec = SKCodec.Create(file);
        if (codec == null) return null;
        // As SKBitmap.Decode reads a file, in four bytes a pixel.
        var info = codec.Info.WithColorType(SKColorType.Bgra8888);
        if (info.AlphaType == SKAlphaType.Unpremul) info = info.WithAlphaType(SKAlphaType.Premul);
        return SKBitmap.Decode(codec, info);
    }

    /// <summary>Enough colours for a real picture.</summary>
    const int EnoughColours = 64;

    /// <summary>
    /// The share of the picture (4 bytes a pixel) its commonest colour covers when one covers more than half (otherwise
    /// some share under a half), and how many colours it has, counted up to <see cref="EnoughColours"/>: all that tells
    /// a real picture from a blank one, found without a table of every colour (these checks run beside the monkey,
    /// whose memory figures are the process's).
    /// </summary>
    internal static (double dominantShare, int colours) ColourSpread(SKBitmap bitmap)
    {
        Assert.Equal(4, bitmap.BytesPerPixel);
        Assert.Equal(bitmap.Width * 4, bitmap.RowBytes);
        ReadOnlySpan<uint> pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
        // A majority vote: the only colour that can cover more than half of the picture is the one left standing.
        var candidate = pixels[0];
        var votes = 0L;
        var colours = new HashSet<uint>();
        var previous = ~pixels[0];
        foreach (var p in pixels)
        {
            if (votes == 0) candidate = p;
            votes += p == candidate ? 1 : -1;
            // Screens are mostly runs of one colour: a run is looked up once.
            if (p != previous && colours.Count < EnoughColours) colours.Add(p);
            previous = p;
        }
        return (pixels.Count(candidate) / (double)pixels.Length, colours.Count);
    }

    internal static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>Starts the built game (its own executable, beside the tests) and waits for it to end.</summary>
    static (int code, string output, string errors) RunGame(params string[] args) => RunGame(new Dictionary<string, string?>(), null, args);

    internal static (int code, string output, string errors) RunGame(Dictionary<string, string?> env, string[]? wrapper, params string[] args)
    {
        var dir = AppContext.BaseDirectory;
        var apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "Filibuster.Desktop.exe" : "Filibuster.Desktop");
        var command = new List<string>(wrapper ?? []);
        if (File.Exists(apphost)) command.Add(apphost);
        else command.AddRange([FindOnPath("dotnet") ?? "dotnet", Path.Combine(dir, "Filibuster.Desktop.dll")]);
        command.AddRange(args);
        // Started from the tests' folder whatever the process's current folder is (a process-wide test may have moved it).
        var psi = new ProcessStartInfo(command[0]) { WorkingDirectory = dir };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the smoke run did not end within three minutes\nstdout: {output.Result}\nstderr: {errors.Result}");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>
/// The built game's smoke run on machines that lack something or have more: each must pass, and the log must say
/// what the game made of it. Each machine is a class of its own, so the runs go at once and beside the other tests.
/// </summary>
public static class EnvironmentSmokeTests
{
    [StartsFirst]
    public sealed class NoSoundDevice : SmokeRunOn
    {
        [NeedsDisplayFact] public void TheSmokeRunPassesWithNoSoundDevice() => SmokeOn("no sound device");
    }

    [StartsFirst]
    public sealed class RealSoundDevice : SmokeRunOn
    {
        [NeedsDisplayFact(Needs = "pulseaudio")] public void TheSmokeRunPassesWithARealSoundDevice() => SmokeOn("a real sound device");
    }

    [StartsFirst]
    public sealed class NoFfmpeg : SmokeRunOn
    {
        [NeedsDisplayFact] public void TheSmokeRunPassesWithoutFfmpeg() => SmokeOn("no ffmpeg");
    }

    [StartsFirst]
    public sealed class SmallWindow : SmokeRunOn
    {
        [NeedsDisplayFact] public void TheSmokeRunPassesInA320x180Window() => SmokeOn("a 320x180 window");
    }

    [StartsFirst]
    public sealed class LargeScreen : SmokeRunOn
    {
        [NeedsDisplayFact(Needs = "xvfb-run")] public void TheSmokeRunPassesOnA3840x2160Screen() => SmokeOn("a 3840x2160 screen");
    }
}

/// <summary>A smoke run of the built game on a machine as the game may find it, with what the log must say.</summary>
[BesideProcessWide]
public abstract class SmokeRunOn : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    protected void SmokeOn(string machine)
    {
        var shots = Path.Combine(temp.Path, "shots");
        var data = Path.Combine(temp.Path, "data");
        var env = new Dictionary<string, string?>();
        string[]? wrapper = null;
        var size = (w: 1280, h: 720);
        using var sound = machine == "a real sound device" ? NullSink.Start(temp.File("pulse")) : null;
        switch (machine)
        {
            case "no sound device":
                // Neither sound server nor sound card to be found, whatever this machine has.
                env["PULSE_SERVER"] = "unix:" + temp.File("no-such-socket");
                env["ALSA_CONFIG_PATH"] = temp.File("no-such-alsa.conf");
                env["JACK_NO_START_SERVER"] = "1";
                break;
            case "a real sound device":
                env["PULSE_SERVER"] = "unix:" + sound!.Socket;
                break;
            case "no ffmpeg":
                var bin = Directory.CreateDirectory(temp.File("bin")).FullName;
                env["PATH"] = bin;
                env["DOTNET_ROOT"] = Path.GetFullPath(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
                break;
            case "a 320x180 window":
                // Below the smallest window the game draws: it opens its smallest instead and says so.
                size = (320, 180);
                break;
            case "a 3840x2160 screen":
                wrapper = [SmokeTests.FindOnPath("xvfb-run")!, "-a", "-s", "-screen 0 3840x2160x24"];
                size = (3840, 2160);
                break;
        }

        // What is drawn between a scene's first frame and its screenshot is the same on every machine, and the plain
        // smoke run draws it; here the machine is what is tried.
        var (code, output, errors) = SmokeTests.RunGame(env, wrapper, "--smoke", shots, "--smoke-draw-every", "0",
            "--size", $"{size.w}x{size.h}", "--data-dir", data, "--verbose");
        Assert.True(code == 0, $"{machine}: smoke run exit code {code}\nstdout: {output}\nstderr: {errors}");
        var log = File.ReadAllText(Path.Combine(data, "filibuster.log"));
        Assert.DoesNotContain(" ERROR ", log);
        var expected = size.w < HostOptions.MinWidth ? (HostOptions.MinWidth, HostOptions.MinHeight) : size;
        switch (machine)
        {
            case "no sound device": Assert.Contains("no sound device: the game runs silent", log); break;
            case "a real sound device": Assert.Contains("PulseAudio", log); Assert.DoesNotContain("no sound device", log); break;
            case "a 320x180 window": Assert.Contains("window size 320x180 is outside what fits; using 640x360", log); break;
        }
        var files = Directory.GetFiles(shots, "*.png");
        Assert.Equal(Filibuster.Desktop.Program.SceneNames().Count, files.Length);
        SmokeTests.AssertRealPictures(machine, files, expected);
    }

    /// <summary>A PulseAudio server of the test's own with one null sink (a real device that plays to nowhere).</summary>
    sealed class NullSink : IDisposable
    {
        readonly Process server;
        public string Socket { get; }

        NullSink(Process server, string socket) { this.server = server; Socket = socket; }

        public static NullSink Start(string folder)
        {
            var pulseaudio = SmokeTests.FindOnPath("pulseaudio");
            Directory.CreateDirectory(folder);
            var socket = Path.Combine(folder, "native");
            var psi = new ProcessStartInfo(pulseaudio!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--daemonize=no", "-n", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
                         "-L", "module-null-sink sink_name=filibuster_test", "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1" })
                psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = folder;
            psi.Environment["XDG_RUNTIME_DIR"] = folder;
            var server = Process.Start(psi)!;
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            for (var i = 0; i < 100 && !File.Exists(socket) && !server.HasExited; i++) Thread.Sleep(50);
            Assert.True(File.Exists(socket), "the PulseAudio server did not start");
            return new NullSink(server, socket);
        }

        public void Dispose()
        {
            try { server.Kill(); server.WaitForExit(5000); } catch (InvalidOperationException) { }
            server.Dispose();
        }
    }
}
