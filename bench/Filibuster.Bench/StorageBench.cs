/*
 * Measures the key-value store on a real file in a temporary folder, which is deleted even when a
 * step throws. The first block creates the file with 100 keys and closes it, the second opens it
 * again and again, and the third times writes and reads on one open store. The later steps rely on
 * the exact keys the first block wrote.
 */
using System.Diagnostics;
using Filibuster.Platform.Device;
using Filibuster.Platform.Storage;

namespace Filibuster.Bench;

/// <summary>What the save file costs: opening an existing one, a synced set, a cached get.</summary>
static class StorageBench
{
    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("filibuster-bench-").FullName;
        try
        {
            var path = Path.Combine(folder, SqliteKeyValueStore.FileName);
            var log = new MemoryLog();
            var first = Stopwatch.StartNew();
            using (var store = new SqliteKeyValueStore(path, log))
            {
                Console.WriteLine($"first store in the process (loads SQLite, creates the file): {first.Elapsed.TotalMilliseconds:F1} ms");
                for (var i = 0; i < 100; i++)
                {
                    // The remainder picks the type, so key 33 is an int, 34 a float and 35 a
                    // string; the read loop below asks for those three by name.
                    if (i % 3 == 0) store.SetInt($"int{i}", i);
                    else if (i % 3 == 1) store.SetFloat($"float{i}", i * 0.5f);
                    else store.SetString($"text{i}", $"value number {i}");
                }
            }

            var watch = Stopwatch.StartNew();
            var opens = new List<double>();
            // The first of the 21 opens is reported apart, which leaves 20 sorted values; the
            // median shown is the one at index 10, the upper of the middle two.
            for (var run = 0; run < 21; run++)
            {
                watch.Restart();
                using var store = new SqliteKeyValueStore(path, log);
                opens.Add(watch.Elapsed.TotalMilliseconds);
                if (store.Count != 100) throw new InvalidOperationException("the store lost keys");
            }
            var warm = opens.Skip(1).Order().ToList();
            Console.WriteLine($"open an existing store of 100 keys: first {opens[0]:F2} ms, then median {warm[warm.Count / 2]:F2} ms, max {warm[^1]:F2} ms");

            using (var store = new SqliteKeyValueStore(path, log))
            {
                const int sets = 200;
                watch.Restart();
                // Each value differs from the one before, and the last is 200, which is what the
                // next loop sets, so there not even the first call changes anything.
                for (var i = 0; i < sets; i++) store.SetInt("coins", i + 1);
                Console.WriteLine($"set (written and synced): {watch.Elapsed.TotalMilliseconds * 1000 / sets:F0} us each");

                watch.Restart();
                for (var i = 0; i < sets; i++) store.SetInt("coins", sets);
                Console.WriteLine($"set of an unchanged value: {watch.Elapsed.TotalMilliseconds * 1000 / sets:F2} us each");

                const int gets = 1_000_000;
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                long sum = 0;
                // Each pass adds 33 + 17 + 15 (the length of "value number 35"), or 65. Printing
                // the sum keeps the reads from being optimised away as unused.
                for (var i = 0; i < gets; i++) sum += store.GetInt("int33") + (int)store.GetFloat("float34") + store.GetString("text35").Length;
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Console.WriteLine($"get (int + float + string): {watch.Elapsed.TotalMilliseconds * 1e6 / gets:F0} ns per three, {allocated} bytes allocated in total ({sum})");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
