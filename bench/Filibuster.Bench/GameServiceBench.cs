using System.Diagnostics;
using Filibuster.Platform;
using Filibuster.Platform.Device;
using Filibuster.Platform.Services;

namespace Filibuster.Bench;

/// <summary>
/// What the local game service costs the game: how long a call holds the main thread, how many frames its callback
/// takes to come back, and how long the records take to open in the background with many scores in them.
/// </summary>
static class GameServiceBench
{
    static readonly GameServiceCatalog catalog = new([new("board", "Board")], [new("ach", "Achievement")]);

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("filibuster-bench-").FullName;
        try
        {
            var path = Path.Combine(folder, SqliteGameServiceStore.FileName);
            var log = new MemoryLog();
            var watch = Stopwatch.StartNew();
            using (var store = SqliteGameServiceStore.Open(path, log))
            {
                Console.WriteLine($"first open in the process (loads SQLite, creates the file): {watch.Elapsed.TotalMilliseconds:F1} ms, on the service's worker");
                store.SaveProfile("Bench", DateTime.UtcNow);
                for (var i = 0; i < 1000; i++) store.AddScore("board", new LeaderboardScore("Bench", 100_000 + i, DateTime.UtcNow));
            }
            watch.Restart();
            using (var store = SqliteGameServiceStore.Open(path, log))
                Console.WriteLine($"open with 1000 scores: {watch.Elapsed.TotalMilliseconds:F2} ms ({store.Load().Scores.Count} read back)");

            LocalGameService? service = null;
            var host = new HeadlessHost(new HeadlessOptions { GameService = (q, l) => service = LocalGameService.OverFile(path, q, l) });
            service!.Catalog = catalog;
            service.Start();
            service.WaitIdle(TimeSpan.FromSeconds(5));

            var calls = new List<double>();
            var frames = new List<int>();
            for (var run = 0; run < 200; run++)
            {
                var done = false;
                watch.Restart();
                service.ReportScore(200_000 + run, "board", _ => done = true);
                calls.Add(watch.Elapsed.TotalMilliseconds * 1000);
                var n = 0;
                // Frames of 1/60 s of real time, as the desktop's would be.
                while (!done && n < 600) { Thread.Sleep(16); host.Step(); n++; }
                frames.Add(n);
            }
            calls.Sort();
            frames.Sort();
            Console.WriteLine($"a report holds the main thread: median {calls[calls.Count / 2]:F1} us, max {calls[^1]:F1} us");
            Console.WriteLine($"its callback arrives after: median {frames[frames.Count / 2]} frames, max {frames[^1]} (at 60 per second; written and synced meanwhile)");
            service.Dispose();
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
