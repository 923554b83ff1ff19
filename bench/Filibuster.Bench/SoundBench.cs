/*
 * Times the sound library in a temporary folder that serves as its disk cache and is removed at
 * the end. Each clip is first made by one library that starts with an empty folder, then loaded
 * back by new libraries over the same folder. After that the folder is emptied to time a full
 * prewarm from nothing, and a second prewarm finds the files the first one left. The order
 * matters, since each step depends on what the previous one left on disk. Decoding the voice lines
 * comes last and does not use the folder.
 */
using System.Diagnostics;
using Filibuster.Content.Audio;
using Filibuster.Platform.Device;

namespace Filibuster.Bench;

/// <summary>What the synthesised sound costs: making each clip, reading it back from the disk cache, a full prewarm.</summary>
static class SoundBench
{
    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("filibuster-bench-sound-").FullName;
        try
        {
            var log = new MemoryLog();
            var cold = new SoundLibrary(folder, log);
            var total = 0.0;
            var watch = new Stopwatch();
            Console.WriteLine($"{"clip",-16} {"length",8} {"synthesise+save",16} {"cache load",11}");
            var loads = new List<(string name, double ms)>();
            foreach (var name in cold.Names)
            {
                watch.Restart();
                var clip = cold.Get(name);
                var made = watch.Elapsed.TotalMilliseconds;
                total += made;
                // Best of three loads from disk, each by a fresh library so nothing is in memory.
                var best = double.MaxValue;
                for (var i = 0; i < 3; i++)
                {
                    var warm = new SoundLibrary(folder, log);
                    watch.Restart();
                    _ = warm.Get(name);
                    best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
                }
                loads.Add((name, best));
                Console.WriteLine($"{name,-16} {clip.length,7:F2}s {made,13:F0} ms {best,8:F1} ms");
            }
            Console.WriteLine($"all clips one after another: {total:F0} ms to make, {loads.Sum(l => l.ms):F0} ms to load from the cache");
            Console.WriteLine($"cache on disk: {Directory.EnumerateFiles(folder).Sum(f => new FileInfo(f).Length) / 1048576.0:F1} MiB");

            // Without emptying the folder the next prewarm would find the clips made above and
            // measure loading instead of synthesis.
            foreach (var f in Directory.EnumerateFiles(folder)) File.Delete(f);
            watch.Restart();
            new SoundLibrary(folder, log).Prewarm().Wait();
            // The worker count is computed here and not asked of the library: a quarter of the
            // cores, held between 1 and 3, so 8 cores give 2 and 16 give 3.
            Console.WriteLine($"prewarm from nothing on {Math.Clamp(Environment.ProcessorCount / 4, 1, 3)} background workers: {watch.Elapsed.TotalMilliseconds:F0} ms");
            watch.Restart();
            new SoundLibrary(folder, log).Prewarm().Wait();
            Console.WriteLine($"prewarm from the cache: {watch.Elapsed.TotalMilliseconds:F0} ms");
            if (log.Errors.Any()) Console.WriteLine($"errors: {string.Join("; ", log.Errors)}");

            watch.Restart();
            for (var i = 0; i < VoiceLines.Count; i++) { _ = VoiceLines.Start(i); _ = VoiceLines.Win(i); _ = VoiceLines.Lose(i); }
            Console.WriteLine($"decode all {VoiceLines.Count * 3} voice lines: {watch.Elapsed.TotalMilliseconds:F0} ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
