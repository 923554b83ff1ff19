using System.Diagnostics;
using System.Text.Json;
using Filibuster.Tests.Platform;

namespace Filibuster.Tests.Desktop;

/// <summary>
/// The game as a player gets it: published self-contained for Linux into a folder of its own, then started from that
/// folder with no .NET on the path, under the test's display.
/// </summary>
[StartsFirst, BesideProcessWide]
public sealed class PublishTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Filibuster.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run from inside the repository");
    }

    static (int code, string output, string errors) Run(ProcessStartInfo psi, TimeSpan limit)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{psi.FileName} did not end within {limit}\nstdout: {output.Result}\nstderr: {errors.Result}");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The file opened for this run alone, or null when another run has it open.</summary>
    static FileStream? TryHold(string path)
    {
        try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException) { return null; }
    }

    [NeedsDisplayFact]
    public void The_self_contained_linux_build_starts_from_its_own_folder_without_dotnet_and_plays_every_scene()
    {
        var out_ = Path.Combine(temp.Path, "Filibuster");
        // Build folders of its own, so the publish never touches the ones the tests were built in; kept between runs
        // (a later publish only builds what changed) unless another run of the suite holds them.
        var builds = Path.Combine(RepoRoot(), "tests", "Filibuster.Tests", "obj", "publish");
        Directory.CreateDirectory(builds);
        using var held = TryHold(Path.Combine(builds, "in-use"));
        var publish = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = RepoRoot(),
            ArgumentList =
            {
                "publish", Path.Combine(RepoRoot(), "src", "Filibuster.Desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained",
                "-o", out_, "--artifacts-path", held != null ? Path.Combine(builds, "artifacts") : Path.Combine(temp.Path, "build"), "-nologo",
            },
        };
        var (built, buildOut, buildErr) = Run(publish, TimeSpan.FromMinutes(4));
        Assert.True(built == 0, $"publish failed ({built})\n{buildOut}\n{buildErr}");

        // Everything it needs is in the folder: the runtime, the native libraries, the game's files.
        foreach (var file in new[] { "Filibuster.Desktop", "libcoreclr.so", "libraylib.so", "libSkiaSharp.so", "libe_sqlite3.so", "assets/fonts", "assets/voices", "assets/gameservice.json" })
            Assert.True(File.Exists(Path.Combine(out_, file)) || Directory.Exists(Path.Combine(out_, file)), $"the published folder has no {file}");
        using (var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(out_, "Filibuster.Desktop.runtimeconfig.json"))))
            Assert.True(config.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _), "the build is not self-contained");

        var shots = Path.Combine(temp.Path, "shots");
        var home = Directory.CreateDirectory(Path.Combine(temp.Path, "home")).FullName;
        var game = new ProcessStartInfo(Path.Combine(out_, "Filibuster.Desktop"))
        {
            WorkingDirectory = out_,
            // The published copy is what is tried: the frames between a scene's first and its screenshot are the plain smoke run's.
            ArgumentList = { "--smoke", shots, "--smoke-draw-every", "0", "--size", "1280x720" },
        };
        // A player's session: no dotnet to be found, a home of its own (where the game keeps its save).
        game.Environment.Clear();
        foreach (var name in new[] { "DISPLAY", "XAUTHORITY", "WAYLAND_DISPLAY", "XDG_RUNTIME_DIR" })
            if (Environment.GetEnvironmentVariable(name) is { } v) game.Environment[name] = v;
        game.Environment["PATH"] = "/nonexistent";
        game.Environment["HOME"] = home;
        game.Environment["DOTNET_ROOT"] = "/nonexistent";
        var (code, output, errors) = Run(game, TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"the published game's smoke run ended with {code}\nstdout: {output}\nstderr: {errors}");
        var pictures = Directory.GetFiles(shots, "*.png").Select(Path.GetFileName).ToList();
        Assert.Contains("GameScene.png", pictures);
        Assert.Contains("FirstScene.png", pictures);
        Assert.True(new FileInfo(Path.Combine(shots, "GameScene.png")).Length > 50_000, "the fight's screenshot is all but empty");
    }
}
