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
}

[StartsFirst]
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

        foreach (var file in expected)
        {
            using var bitmap = SKBitmap.Decode(Path.Combine(shots, file));
            Assert.True(bitmap != null, $"{file} is not a readable PNG");
            Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
            var (dominantShare, colours) = ColourSpread(bitmap);
            Assert.True(dominantShare < 0.95 && colours >= 64,
                $"{file} looks blank: one colour covers {dominantShare:P1} of it, {colours} colours in all");
        }
    }

    /// <summary>How much of the picture its commonest colour covers, and how many colours it has.</summary>
    static (double dominantShare, int colours) ColourSpread(SKBitmap bitmap)
    {
        var counts = new Dictionary<uint, int>();
        var pixels = bitmap.Pixels;
        foreach (var p in pixels) counts[(uint)p] = counts.GetValueOrDefault((uint)p) + 1;
        return (counts.Values.Max() / (double)pixels.Length, counts.Count);
    }

    /// <summary>Starts the built game (its own executable, beside the tests) and waits for it to end.</summary>
    static (int code, string output, string errors) RunGame(params string[] args)
    {
        var dir = AppContext.BaseDirectory;
        var apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "Filibuster.Desktop.exe" : "Filibuster.Desktop");
        var psi = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet");
        if (!File.Exists(apphost)) psi.ArgumentList.Add(Path.Combine(dir, "Filibuster.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the smoke run did not end within two minutes\nstdout: {output.Result}\nstderr: {errors.Result}");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }
}
