using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Filibuster.Desktop;
using Filibuster.Desktop.Demo;
using Raylib_cs;

namespace Filibuster.Bench;

/// <summary>
/// The desktop host against a bare Raylib window at 1280x720: uncapped frame time of the demo scene and of a fight
/// (the bot playing) versus a loop that only clears and one that draws a window-sized texture, time from process
/// start to the first presented frame, and a fight session's peak memory. Each variant runs in a fresh process
/// (so both pay the same runtime and driver start-up), alternately, three times; medians are compared.
/// </summary>
static class DesktopBench
{
    public const string ChildMode = "desktop-child";
    const int Width = 1280, Height = 720;
    const int MeasuredFrames = 900;
    // Long enough for the demo to have shown each sprite at every size it takes, so no first rasterisation is timed.
    const double WarmupSeconds = 4;
    const int Rounds = 3;

    public static int Run()
    {
        if (!DesktopHost.HasDisplay(out var why)) { Console.Error.WriteLine(why); return 3; }
        var bare = new List<(double start, double frame, double alloc)>();
        var backdrop = new List<(double start, double frame, double alloc)>();
        var game = new List<(double start, double frame, double alloc)>();
        var fight = new List<(double start, double frame, double alloc)>();
        var peaks = new List<(double process, double managed)>();
        var barePeaks = new List<(double process, double managed)>();
        var backdropPeaks = new List<(double process, double managed)>();
        var exits = new List<string>();
        for (var round = 0; round < Rounds; round++)
        {
            bare.Add(Measure("bare", barePeaks));
            backdrop.Add(Measure("backdrop", backdropPeaks));
            game.Add(Measure("game"));
            fight.Add(Measure("fight", peaks, exits));
        }
        static string Range(IEnumerable<double> xs, string format) =>
            xs.Min().ToString(format, CultureInfo.InvariantCulture) + "–" + xs.Max().ToString(format, CultureInfo.InvariantCulture);
        double Median(List<(double start, double frame, double alloc)> xs, Func<(double start, double frame, double alloc), double> f)
        {
            var v = xs.Select(f).OrderBy(x => x).ToList();
            return v[v.Count / 2];
        }
        var bareFrame = Median(bare, x => x.frame);
        var gameFrame = Median(game, x => x.frame);
        var bareStart = Median(bare, x => x.start);
        var gameStart = Median(game, x => x.start);
        Console.WriteLine($"frame time, uncapped ({Width}x{Height}, median of {Rounds} runs of {MeasuredFrames} frames):");
        Console.WriteLine($"  bare Raylib clear loop  {bareFrame:F3} ms");
        var backdropFrame = Median(backdrop, x => x.frame);
        Console.WriteLine($"  bare + one full-window texture  {backdropFrame:F3} ms   ratio {backdropFrame / bareFrame:F2} (what any full-screen picture costs)");
        Console.WriteLine($"  demo scene              {gameFrame:F3} ms   ratio {gameFrame / bareFrame:F2} (goal <= 1.5); against the textured loop {gameFrame / backdropFrame:F2}");
        Console.WriteLine($"  demo allocations        {Median(game, x => x.alloc):F0} bytes/frame");
        var fightFrame = Median(fight, x => x.frame);
        Console.WriteLine($"  fight scene, bot playing  {fightFrame:F3} ms ({Range(fight.Select(x => x.frame), "F3")})   ratio {fightFrame / backdropFrame:F2} against the textured loop (goal <= 1.2), {fightFrame / bareFrame:F2} against the clear loop");
        Console.WriteLine($"  fight allocations, whole process  {Median(fight, x => x.alloc):F0} bytes/frame (goal 0)");
        Console.WriteLine("process start to first presented frame:");
        Console.WriteLine($"  bare Raylib window      {bareStart:F0} ms ({Range(bare.Select(x => x.start), "F0")})");
        Console.WriteLine($"  game (demo scene)       {gameStart:F0} ms   ratio {gameStart / bareStart:F2} (goal <= 1.5)");
        var fightStart = Median(fight, x => x.start);
        Console.WriteLine($"  game (fight scene)      {fightStart:F0} ms ({Range(fight.Select(x => x.start), "F0")})   ratio {fightStart / bareStart:F2} (goal <= 1.5)");
        Console.WriteLine($"peak memory of a one-vs-one fight session with the sound on: {Range(peaks.Select(x => x.process), "F0")} MiB resident (goal <= 200), managed heap {Range(peaks.Select(x => x.managed), "F0")} MiB");
        foreach (var e in exits) Console.WriteLine($"  at the end: {e}");
        Console.WriteLine($"  the floor: a bare Raylib window that only clears {Range(barePeaks.Select(x => x.process), "F0")} MiB, with one full-window texture {Range(backdropPeaks.Select(x => x.process), "F0")} MiB");
        return 0;
    }

    static (double start, double frame, double alloc) Measure(string variant, List<(double process, double managed)>? peaks = null, List<string>? exits = null)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        psi.ArgumentList.Add(ChildMode);
        psi.ArgumentList.Add(variant);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        double start = double.NaN, frame = double.NaN, alloc = double.NaN;
        for (var line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
        {
            if (line == "presented") start = watch.Elapsed.TotalMilliseconds;
            else if (line.StartsWith("frame ", StringComparison.Ordinal)) frame = double.Parse(line[6..], CultureInfo.InvariantCulture);
            else if (line.StartsWith("alloc ", StringComparison.Ordinal)) alloc = double.Parse(line[6..], CultureInfo.InvariantCulture);
            else if (line.StartsWith("at exit ", StringComparison.Ordinal)) exits?.Add(line[8..]);
            else if (line.StartsWith("peak ", StringComparison.Ordinal) && peaks != null)
            {
                var parts = line[5..].Split(' ');
                peaks.Add((double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture)));
            }
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || double.IsNaN(start) || double.IsNaN(frame)) throw new InvalidOperationException($"{variant} run failed (exit {p.ExitCode})");
        return (start, frame, alloc);
    }

    /// <summary>One measured run in this process: prints "presented" after the first frame, then the mean frame time.</summary>
    public static int Child(string variant)
    {
        if (variant is "bare" or "backdrop") return Bare(variant == "backdrop");
        if (variant == "fight") return Fight();
        var data = Directory.CreateTempSubdirectory("filibuster-bench-").FullName;
        try
        {
            using var services = HostServices.Create(data, verbose: false);
            using var host = Filibuster.Desktop.Program.OpenHost(new PlayOptions { Width = Width, Height = Height, Mute = true }, services, uncapped: true,
                firstScene: DemoScene.Name);
            host.Engine.LoadSceneNow(DemoScene.Name);
            host.RunFrame();
            Console.WriteLine("presented");
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < WarmupSeconds) host.RunFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < MeasuredFrames; i++) host.RunFrame();
            var ms = watch.Elapsed.TotalMilliseconds / MeasuredFrames;
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
            Console.WriteLine(FormattableString.Invariant($"frame {ms:F4}"));
            Console.WriteLine(FormattableString.Invariant($"alloc {bytes:F1}"));
            return 0;
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// A one-vs-one fight opened directly, as <c>--scene GameScene</c> after <c>--set</c> does, with the bot on the
    /// player's side (the frames the headless fight bench plays) and the sound on, its preparation started as a
    /// launch starts it. Allocations are counted over the whole process: sprites are rasterised on pool threads.
    /// </summary>
    static int Fight()
    {
        var data = Directory.CreateTempSubdirectory("filibuster-bench-").FullName;
        try
        {
            using var services = HostServices.Create(data, verbose: false);
            var setup = new Filibuster.Simulation.FightSetup { fighter = 3, opponent = 8, sound = true };
            setup.WriteKeys(services.Store);
            var preparing = GameDefinition.PrepareInBackground(services.DataFolder.Path, services.Log, services.Store);
            var t0 = Stopwatch.StartNew();
            using var host = Filibuster.Desktop.Program.OpenHost(new PlayOptions { Width = Width, Height = Height, Mute = true }, services, uncapped: true,
                firstScene: Filibuster.Scenes.GameScene.Name);
            var tOpen = t0.Elapsed.TotalMilliseconds;
            host.Engine.LoadSceneNow(Filibuster.Scenes.GameScene.Name);
            Filibuster.Simulation.FightRunner.AddBot(7);
            var tBuild = t0.Elapsed.TotalMilliseconds;
            host.RunFrame();
            Console.Error.WriteLine($"since start {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms; open {tOpen:0}, build {tBuild - tOpen:0}, first frame {t0.Elapsed.TotalMilliseconds - tBuild:0}");
            Console.WriteLine("presented");
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < WarmupSeconds || !preparing.IsCompleted) host.RunFrame();
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var beforeMain = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < MeasuredFrames; i++) host.RunFrame();
            var ms = watch.Elapsed.TotalMilliseconds / MeasuredFrames;
            var bytes = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)MeasuredFrames;
            Console.Error.WriteLine(FormattableString.Invariant($"main thread {(GC.GetAllocatedBytesForCurrentThread() - beforeMain) / (double)MeasuredFrames:F1} bytes/frame"));
            Console.WriteLine(FormattableString.Invariant($"frame {ms:F4}"));
            Console.WriteLine(FormattableString.Invariant($"alloc {bytes:F1}"));
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            var gc = GC.GetGCMemoryInfo(GCKind.Any);
            Console.WriteLine(FormattableString.Invariant($"peak {self.PeakWorkingSet64 / 1048576.0:F1} {Math.Max(gc.HeapSizeBytes, GC.GetTotalMemory(false)) / 1048576.0:F1}"));
            Console.WriteLine("at exit " + MemoryAtExit(gc));
            return 0;
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// What the process holds at the end of the fight (as /proc/self/status and smaps_rollup count it): anonymous
    /// memory (the managed heap, the driver's textures, malloc), file-backed pages (libraries, the GL driver's code),
    /// shared memory (JIT code and the window's image), the collector's committed size and the threads.
    /// </summary>
    static string MemoryAtExit(GCMemoryInfo gc)
    {
        try
        {
            var status = File.ReadAllLines("/proc/self/status");
            string Field(string name) => status.FirstOrDefault(l => l.StartsWith(name + ":", StringComparison.Ordinal))?[(name.Length + 1)..].Trim() ?? "?";
            string MiB(string name) => long.TryParse(Field(name).Split(' ')[0], out var kb) ? (kb / 1024.0).ToString("F0", CultureInfo.InvariantCulture) : "?";
            return FormattableString.Invariant(
                $"resident {MiB("VmRSS")} MiB: anonymous {MiB("RssAnon")}, file-backed {MiB("RssFile")}, shared {MiB("RssShmem")}; the collector's committed {gc.TotalCommittedBytes / 1048576.0:F0}; {Field("Threads")} threads");
        }
        catch (IOException) { return "(no /proc here)"; }
    }

    /// <summary>The bare loop: clear, and with <paramref name="textured"/> one window-sized texture drawn as the demo's backdrop is.</summary>
    static unsafe int Bare(bool textured)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(Width, Height, "Filibuster");
        Raylib.SetTargetFPS(0);
        var clear = new Color(12, 14, 24, 255);
        var texture = default(Texture2D);
        if (textured)
        {
            var image = Raylib.GenImageGradientLinear(1920, 1080, 0, Color.DarkBlue, Color.Orange);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            if (textured)
            {
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 1920, 1080), new Rectangle(0, 0, Width, Height), default, 0f, Color.White);
                Raylib.EndBlendMode();
            }
            Raylib.EndDrawing();
        }
        Frame();
        Console.WriteLine("presented");
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1) Frame();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++) Frame();
        Console.WriteLine(FormattableString.Invariant($"frame {watch.Elapsed.TotalMilliseconds / MeasuredFrames:F4}"));
        Console.WriteLine("alloc 0");
        using (var self = Process.GetCurrentProcess())
        {
            self.Refresh();
            Console.WriteLine(FormattableString.Invariant($"peak {self.PeakWorkingSet64 / 1048576.0:F1} 0"));
        }
        if (textured) Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }
}
