using System.Diagnostics;
using System.Globalization;
using Filibuster.Desktop;
using Filibuster.Platform.Device;
using Filibuster.Platform.Services;
using Filibuster.Platform.Storage;
using Filibuster.Tests.Platform;
using Xunit.Abstractions;

namespace Filibuster.Tests.Desktop;

/// <summary>
/// The built game's <c>savestress</c> command writes saved keys and says which are done; it is killed outright at
/// random moments (the open and the first write included), and after each kill the save and the game service's
/// records must open as they are, hold every write reported done and nothing half-written. FILIBUSTER_SAVE_KILLS sets how many kills (10 by default).
/// </summary>
[StartsFirst, BesideProcessWide]
public sealed class SaveCrashTests(ITestOutputHelper output) : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    static int Kills => int.TryParse(Environment.GetEnvironmentVariable("FILIBUSTER_SAVE_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 10;

    [Fact]
    public void AGameKilledWhileSavingLosesNoReportedWriteAndLeavesNoneHalfWritten()
    {
        var data = temp.File("data");
        var random = new System.Random(20261224);
        var allDone = -1L;
        var writesSeen = 0L;
        var killsBeforeAWrite = 0;
        var clock = Stopwatch.StartNew();
        for (var kill = 1; kill <= Kills; kill++)
        {
            // Every other kill counts its moment from the first write rather than from the start: on a loaded machine
            // the runtime's start alone can take longer than the 900 ms drawn, and no kill would reach the writes.
            var (lastDone, started) = RunAndKill(data, TimeSpan.FromMilliseconds(random.Next(0, 900)), fromFirstWrite: kill % 2 == 0);
            Assert.True(started == -1 || started == allDone + 1, $"kill {kill}: the run began at write {started} after {allDone} was in the save");
            if (lastDone < 0) killsBeforeAWrite++;
            else
            {
                writesSeen += lastDone - started + 1;
                allDone = lastDone;
            }

            var log = new MemoryLog();
            // As the next start of the game would find it (a kill before the folder was made leaves none).
            using var store = new SqliteKeyValueStore(DataFolder.Resolve(data).SavePath, log);
            Assert.True(store.IsPersistent, $"kill {kill}: the save does not open");
            Assert.Null(store.MovedAsideTo);
            Assert.True(log.Lines.Count == 0, $"kill {kill}: {string.Join(" | ", log.Lines.Select(l => l.message))}");
            // Each slot holds the last write reported done for it, or the one after the last reported (done, not yet said).
            var last = SaveStressCommand.LastWrite(store);
            Assert.True(last == allDone || last == allDone + 1, $"kill {kill}: the save's last write is {last}, the last reported {allDone}");
            for (var slot = 0; slot < SaveStressCommand.Slots; slot++)
            {
                var key = SaveStressCommand.KeyOf(slot);
                var expected = last - ((last - slot) % SaveStressCommand.Slots + SaveStressCommand.Slots) % SaveStressCommand.Slots;
                if (expected < 0) { Assert.False(store.HasKey(key)); continue; }
                var value = store.GetString(key);
                Assert.True(SaveStressCommand.WriteOf(value) == expected, $"kill {kill}: {key} holds '{value[..Math.Min(40, value.Length)]}', not write {expected}");
            }

            // The game service's file: write N's score is N, written before the save's, so its scores are 0..last or 0..last+1.
            using var records = SqliteGameServiceStore.Open(DataFolder.Resolve(data).GameServicePath, log);
            Assert.Null(records.MovedAsideTo);
            // A kill before its first open leaves no file: starting a fresh one is the one line allowed.
            Assert.True(records.IsPersistent && log.Lines.All(l => l.level == LogLevel.Info), $"kill {kill}: the game service's file: {string.Join(" | ", log.Lines.Select(l => l.message))}");
            var scores = records.Load().Scores.Where(s => s.board == SaveStressCommand.Board).Select(s => s.score.Score).Order().ToList();
            var top = scores.Count - 1L;
            Assert.True(scores.SequenceEqual(Enumerable.Range(0, scores.Count).Select(n => (long)n)), $"kill {kill}: the scores are not each write once: {string.Join(",", scores.Take(20))}...");
            Assert.True(top == last || top == last + 1, $"kill {kill}: the last score is {top}, the save's last write {last}");
            allDone = last;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Kills} kills in {clock.Elapsed.TotalSeconds:0} s: {writesSeen} writes reported done, all found whole in both files; {killsBeforeAWrite} kills came before the run's first write; the save's last write is {allDone}"));
        Assert.True(writesSeen > 0, "no write was reported done before any kill");
    }

    /// <summary>
    /// Starts the built game's savestress and kills it <paramref name="delay"/> after its start, or after it says it
    /// begins writing; the last write it reported and where it began.
    /// </summary>
    static (long lastDone, long started) RunAndKill(string data, TimeSpan delay, bool fromFirstWrite)
    {
        var dir = AppContext.BaseDirectory;
        var apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "Filibuster.Desktop.exe" : "Filibuster.Desktop");
        var psi = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet");
        if (!File.Exists(apphost)) psi.ArgumentList.Add(Path.Combine(dir, "Filibuster.Desktop.dll"));
        foreach (var a in new[] { "savestress", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        // From the tests' folder whatever the process's current folder is (a process-wide test may have moved it).
        psi.WorkingDirectory = dir;
        long lastDone = -1, started = -1;
        var writing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var p = Process.Start(psi)!;
        var reading = Task.Run(() =>
        {
            for (var line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
            {
                if (line.StartsWith("done ", StringComparison.Ordinal)) Volatile.Write(ref lastDone, long.Parse(line.AsSpan(5), CultureInfo.InvariantCulture));
                else if (line.StartsWith("start ", StringComparison.Ordinal))
                {
                    started = long.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                    writing.TrySetResult();
                }
            }
        });
        var errors = p.StandardError.ReadToEndAsync();
        if (fromFirstWrite) Assert.True(writing.Task.Wait(TimeSpan.FromSeconds(30)), "the stress run did not begin writing within 30 s");
        Thread.Sleep(delay);
        p.Kill(); // SIGKILL: nothing of the program runs after it
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the killed program did not end");
        Assert.True(reading.Wait(TimeSpan.FromSeconds(30)), "its output did not end");
        if (p.ExitCode == 0 || !errors.Wait(TimeSpan.FromSeconds(5)) || errors.Result.Length > 0)
            Assert.Fail($"the stress run ended by itself (code {p.ExitCode}) or complained: {errors.Result}");
        return (Volatile.Read(ref lastDone), started);
    }
}
