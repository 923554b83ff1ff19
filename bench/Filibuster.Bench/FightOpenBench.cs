using System.Diagnostics;
using System.Globalization;
using Filibuster.Content.Audio;
using Filibuster.Desktop;
using Filibuster.Desktop.Demo;
using Filibuster.Platform.Core;
using Filibuster.State;

namespace Filibuster.Bench;

/// <summary>
/// How long a player waits for the fight: from the Play of the screen before it (the scene request) to the fight's first
/// presented frame, in the desktop window at 1280x720. "cold" opens the fight with nothing made beforehand; "prepared"
/// lets the launch's background preparation finish while an earlier screen runs, as the intro and menus give it time
/// to, on the arena screen (which has the arena's picture made ahead); "cached" does the same in a second session, whose sound comes from the disk cache. Each in a fresh process,
/// three rounds, medians. With FIGHT_OPEN_SPLIT=1 in the environment a child (run on its own) also tells the scene's
/// build, its first logic frame and a second opening of the same fight in the same session on standard error.
/// </summary>
static class FightOpenBench
{
    public const string ChildMode = "fight-open-child";
    const int Rounds = 3;

    /// <summary>Per variant ("cold", "prepared", "cached"), the first and the next frame of each round, in milliseconds.</summary>
    public static Dictionary<string, List<(double first, double second)>> Collect(int rounds = Rounds)
    {
        var results = new Dictionary<string, List<(double first, double second)>>();
        var cacheDir = Directory.CreateTempSubdirectory("filibuster-bench-open-").FullName;
        try
        {
            for (var round = 0; round < rounds; round++)
                foreach (var variant in new[] { "cold", "prepared", "cached" })
                {
                    if (variant == "prepared") foreach (var d in Directory.GetDirectories(cacheDir)) Directory.Delete(d, true);
                    (results.TryGetValue(variant, out var l) ? l : results[variant] = new()).Add(Measure(variant, cacheDir));
                }
        }
        finally { Directory.Delete(cacheDir, recursive: true); }
        return results;
    }

    public static int Run()
    {
        if (!DesktopHost.HasDisplay(out var why)) { Console.Error.WriteLine(why); return 3; }
        var results = Collect();
        Console.WriteLine($"Play to the fight's first frame, 1280x720 (median of {Rounds} fresh processes; goal <= 100 ms):");
        foreach (var (variant, xs) in results)
            Console.WriteLine($"  {variant,-9} first frame {BenchShared.Median(xs.Select(x => x.first)),7:F0} ms   next frame {BenchShared.Median(xs.Select(x => x.second)),6:F1} ms");
        return 0;
    }

    static (double first, double second) Measure(string variant, string dataDir)
    {
        using var p = Process.Start(BenchShared.Self(ChildMode, variant, dataDir))!;
        _ = p.StandardError.ReadToEndAsync();
        double first = double.NaN, second = double.NaN;
        for (var line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && parts[0] == "open")
            {
                first = double.Parse(parts[1], CultureInfo.InvariantCulture);
                second = double.Parse(parts[2], CultureInfo.InvariantCulture);
            }
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || double.IsNaN(first)) throw new InvalidOperationException($"{variant} run failed (exit {p.ExitCode})");
        return (first, second);
    }

    public static int Child(string variant, string dataDir)
    {
        // "cold" gets a folder of its own, so it finds no cache either.
        var data = variant == "cold" ? Directory.CreateTempSubdirectory("filibuster-bench-cold-").FullName : dataDir;
        try
        {
            using var services = HostServices.Create(data, verbose: false);
            using var host = Filibuster.Desktop.Program.OpenHost(new PlayOptions { Width = 1280, Height = 720, Mute = true }, services, uncapped: true);
            FightRequest.WriteNormal(services.Store, 3, 12, 2);
            Settings.Of(services.Store).SetSound(true);
            var ready = variant == "cold" ? Task.CompletedTask : SoundBank.PrepareInBackground(services.DataFolder.Path, services.Log);
            // The screen before the fight, running until the preparation is done (the intro and the menus take longer):
            // the arena screen, which has the arena made ahead; "cold" waits on the desktop's demo, which prepares nothing.
            host.Engine.LoadSceneNow(variant == "cold" ? DemoScene.Name : SceneNames.ChooseBackground);
            var earlier = Stopwatch.StartNew();
            while (!ready.IsCompleted || earlier.Elapsed.TotalSeconds < 1) host.RunFrame();
            var watch = Stopwatch.StartNew();
            if (Environment.GetEnvironmentVariable("FIGHT_OPEN_SPLIT") == "1")
            {
                host.Engine.LoadSceneNow(SceneNames.GameScene);
                Console.Error.WriteLine(FormattableString.Invariant($"build {watch.Elapsed.TotalMilliseconds:F1}"));
                var logic = Stopwatch.StartNew();
                host.Engine.Frame(1f / 60f, draw: true);
                Console.Error.WriteLine(FormattableString.Invariant($"first logic frame {logic.Elapsed.TotalMilliseconds:F1}"));
            }
            else SceneManager.LoadScene(SceneNames.GameScene);
            host.RunFrame();
            var first = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            host.RunFrame();
            var second = watch.Elapsed.TotalMilliseconds;
            if (Environment.GetEnvironmentVariable("FIGHT_OPEN_SPLIT") == "1")
            {
                // The same fight opened again: what is left once the code and the textures are warm.
                SceneManager.LoadScene(DemoScene.Name);
                for (var i = 0; i < 30; i++) host.RunFrame();
                var again = Stopwatch.StartNew();
                SceneManager.LoadScene(SceneNames.GameScene);
                host.RunFrame();
                Console.Error.WriteLine(FormattableString.Invariant($"second open {again.Elapsed.TotalMilliseconds:F1}"));
            }
            Console.WriteLine(FormattableString.Invariant($"open {first:F2} {second:F2}"));
            return 0;
        }
        finally { if (variant == "cold") Directory.Delete(data, recursive: true); }
    }
}
