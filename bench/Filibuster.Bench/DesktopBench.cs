using System.Diagnostics;
using System.Globalization;
using Filibuster.Desktop;
using Filibuster.Desktop.Demo;
using Raylib_cs;

namespace Filibuster.Bench;

/// <summary>
/// The desktop host against a bare Raylib window at 1280x720: uncapped frame time of the demo scene and of a fight
/// (the bot playing) versus a loop that only clears and one that draws a window-sized texture, time from process
/// start to the first presented frame, and a fight session's peak memory. Each variant runs in a fresh process
/// (so both pay the same runtime and driver start-up), alternately, three times; medians are compared. The fight's
/// start is the game's own executable opening it as a developer does (<c>--set</c> of a one-vs-one fight and
/// <c>--scene GameScene</c>), timed to its log line "first frame presented": in a fresh data folder (a first
/// launch) and again in the folder an earlier launch left (the save, its sound cache).
/// </summary>
static class DesktopBench
{
    public const string ChildMode = "desktop-child";
    const int Width = 1280, Height = 720;
    const int MeasuredFrames = 900;
    // Long enough for the demo to have shown each sprite at every size it takes, so no first rasterisation is timed.
    const double WarmupSeconds = 4;
    const int Rounds = 3;

    /// <summary>One child's figures: start to first frame (ms), mean frame (ms), allocation per frame (bytes).</summary>
    public readonly record struct ChildRun(double start, double frame, double alloc);

    public sealed record Results(List<ChildRun> bare, List<ChildRun> backdrop, List<ChildRun> game, List<ChildRun> fight,
        List<(double process, double managed)> peaks, List<double> launchFresh, List<double> launchAgain,
        List<(double made, double inListOrder)> batches, List<(int frames, int withoutNewTextures)> allocating,
        List<(double process, double managed)> barePeaks, List<(double process, double managed)> backdropPeaks, List<string> exits)
    {
        public double BareStart => BenchShared.Median(bare.Select(x => x.start));
        public double LaunchFresh => BenchShared.Median(launchFresh);
        public double LaunchAgain => BenchShared.Median(launchAgain);
        public double BackdropFrame => BenchShared.Median(backdrop.Select(x => x.frame));
        public double FightFrame => BenchShared.Median(fight.Select(x => x.frame));
    }

    /// <summary>Every figure of the bench, <paramref name="rounds"/> alternating rounds of each variant.</summary>
    public static Results Collect(int rounds = Rounds)
    {
        var r = new Results([], [], [], [], [], [], [], [], [], [], [], []);
        var folder = Directory.CreateTempSubdirectory("filibuster-bench-launch-").FullName;
        try
        {
            for (var round = 0; round < rounds; round++)
            {
                r.bare.Add(Measure("bare", r.barePeaks));
                r.backdrop.Add(Measure("backdrop", r.backdropPeaks));
                r.game.Add(Measure("game"));
                r.fight.Add(Measure("fight", r.peaks, r.batches, r.allocating, r.exits));
                var fresh = Directory.CreateTempSubdirectory("filibuster-bench-fresh-").FullName;
                try { r.launchFresh.Add(LaunchFight(fresh)); }
                finally { Directory.Delete(fresh, recursive: true); }
                // The first round's launch leaves the folder as a player's earlier session would.
                if (round == 0) LaunchFight(folder);
                r.launchAgain.Add(LaunchFight(folder));
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
        return r;
    }

    public static int Run()
    {
        if (!DesktopHost.HasDisplay(out var why)) { Console.Error.WriteLine(why); return 3; }
        var r = Collect();
        var bareFrame = BenchShared.Median(r.bare.Select(x => x.frame));
        var gameFrame = BenchShared.Median(r.game.Select(x => x.frame));
        var gameStart = BenchShared.Median(r.game.Select(x => x.start));
        Console.WriteLine($"frame time, uncapped ({Width}x{Height}, median of {r.bare.Count} runs of {MeasuredFrames} frames):");
        Console.WriteLine($"  bare Raylib clear loop  {bareFrame:F3} ms");
        Console.WriteLine($"  bare + one full-window texture  {r.BackdropFrame:F3} ms   ratio {r.BackdropFrame / bareFrame:F2} (what any full-screen picture costs)");
        Console.WriteLine($"  demo scene              {gameFrame:F3} ms   ratio {gameFrame / bareFrame:F2} (goal <= 1.5); against the textured loop {gameFrame / r.BackdropFrame:F2}");
        Console.WriteLine($"  demo allocations        {BenchShared.Median(r.game.Select(x => x.alloc)):F0} bytes/frame");
        Console.WriteLine($"  fight scene, bot playing  {r.FightFrame:F3} ms ({BenchShared.Range(r.fight.Select(x => x.frame), "F3")})   ratio {r.FightFrame / r.BackdropFrame:F2} against the textured loop (goal <= 1.2), {r.FightFrame / bareFrame:F2} against the clear loop");
        Console.WriteLine($"  fight draw calls  {BenchShared.Range(r.batches.Select(x => x.made), "F1")} per frame (texture, blend and filter changes cut them; {BenchShared.Range(r.batches.Select(x => x.inListOrder), "F1")} in list order)");
        Console.WriteLine($"  fight allocations, whole process  {BenchShared.Median(r.fight.Select(x => x.alloc)):F0} bytes/frame (goal 0 in steady frames); frames allocating on the main thread {BenchShared.Range(r.allocating.Select(x => (double)x.frames), "F0")} of {MeasuredFrames}, of which made no new texture (a sprite's first size): {BenchShared.Range(r.allocating.Select(x => (double)x.withoutNewTextures), "F0")}");
        Console.WriteLine("process start to first presented frame:");
        Console.WriteLine($"  bare Raylib window      {r.BareStart:F0} ms ({BenchShared.Range(r.bare.Select(x => x.start), "F0")})");
        Console.WriteLine($"  game (demo scene, in the bench's process)  {gameStart:F0} ms   ratio {gameStart / r.BareStart:F2}");
        Console.WriteLine($"  game's executable, GameScene, first launch  {r.LaunchFresh:F0} ms ({BenchShared.Range(r.launchFresh, "F0")})   ratio {r.LaunchFresh / r.BareStart:F2} (goal <= 1.5)");
        Console.WriteLine($"  game's executable, GameScene, a later launch  {r.LaunchAgain:F0} ms ({BenchShared.Range(r.launchAgain, "F0")})   ratio {r.LaunchAgain / r.BareStart:F2}");
        Console.WriteLine($"peak memory of a one-vs-one fight session with the sound on: {BenchShared.Range(r.peaks.Select(x => x.process), "F0")} MiB resident (goal <= 200), managed heap {BenchShared.Range(r.peaks.Select(x => x.managed), "F0")} MiB");
        foreach (var e in r.exits) Console.WriteLine($"  at the end: {e}");
        Console.WriteLine($"  the floor: a bare Raylib window that only clears {BenchShared.Range(r.barePeaks.Select(x => x.process), "F0")} MiB, with one full-window texture {BenchShared.Range(r.backdropPeaks.Select(x => x.process), "F0")} MiB");
        return 0;
    }

    /// <summary>
    /// The game's executable opening a one-vs-one fight in <paramref name="dataDir"/> at 1280x720: milliseconds from
    /// starting the process to its log line "first frame presented"; then it is asked to close, as Ctrl+C does.
    /// </summary>
    public static double LaunchFight(string dataDir)
    {
        var psi = BenchShared.Game("--data-dir", dataDir, "--windowed", "--size", $"{Width}x{Height}",
            "--set", "ArcadeOrNormal=Normal", "--set", "FighterChoose=3", "--set", "FighterOponent=8", "--set", "Background=2",
            "--scene", "GameScene", "--verbose");
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        var first = double.NaN;
        for (var line = p.StandardError.ReadLine(); line != null; line = p.StandardError.ReadLine())
            if (line.Contains("first frame presented", StringComparison.Ordinal))
            {
                first = watch.Elapsed.TotalMilliseconds;
                break;
            }
        var rest = p.StandardError.ReadToEndAsync();
        BenchShared.Stop(p);
        if (double.IsNaN(first)) throw new InvalidOperationException($"the game showed no first frame (exit {p.ExitCode}): {rest.Result}");
        return first;
    }

    static ChildRun Measure(string variant, List<(double process, double managed)>? peaks = null,
        List<(double made, double inListOrder)>? batches = null, List<(int frames, int withoutNewTextures)>? allocating = null,
        List<string>? exits = null)
    {
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(BenchShared.Self(ChildMode, variant))!;
        _ = p.StandardError.ReadToEndAsync();
        double start = double.NaN, frame = double.NaN, alloc = double.NaN;
        for (var line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
        {
            if (line == "presented") start = watch.Elapsed.TotalMilliseconds;
            else if (line.StartsWith("frame ", StringComparison.Ordinal)) frame = double.Parse(line[6..], CultureInfo.InvariantCulture);
            else if (line.StartsWith("alloc ", StringComparison.Ordinal)) alloc = double.Parse(line[6..], CultureInfo.InvariantCulture);
            else if (line.StartsWith("batches ", StringComparison.Ordinal) && batches != null)
            {
                var parts = line[8..].Split(' ');
                batches.Add((double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture)));
            }
            else if (line.StartsWith("allocating ", StringComparison.Ordinal) && allocating != null)
            {
                var parts = line[11..].Split(' ');
                allocating.Add((int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture)));
            }
            else if (line.StartsWith("at exit ", StringComparison.Ordinal)) exits?.Add(line[8..]);
            else if (line.StartsWith("peak ", StringComparison.Ordinal) && peaks != null)
            {
                var parts = line[5..].Split(' ');
                peaks.Add((double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture)));
            }
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || double.IsNaN(start) || double.IsNaN(frame)) throw new InvalidOperationException($"{variant} run failed (exit {p.ExitCode})");
        return new ChildRun(start, frame, alloc);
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
            long batches = 0, listOrder = 0;
            int allocating = 0, allocatingWithoutNewTextures = 0;
            for (var i = 0; i < MeasuredFrames; i++)
            {
                var (bytes0, made0) = (GC.GetAllocatedBytesForCurrentThread(), host.TexturesMade);
                host.RunFrame();
                if (GC.GetAllocatedBytesForCurrentThread() != bytes0)
                {
                    allocating++;
                    if (host.TexturesMade == made0) allocatingWithoutNewTextures++;
                }
                batches += host.Batches.made;
                listOrder += host.Batches.inListOrder;
            }
            var ms = watch.Elapsed.TotalMilliseconds / MeasuredFrames;
            var bytes = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)MeasuredFrames;
            Console.Error.WriteLine(FormattableString.Invariant($"main thread {(GC.GetAllocatedBytesForCurrentThread() - beforeMain) / (double)MeasuredFrames:F1} bytes/frame"));
            Console.WriteLine(FormattableString.Invariant($"frame {ms:F4}"));
            Console.WriteLine(FormattableString.Invariant($"alloc {bytes:F1}"));
            Console.WriteLine(FormattableString.Invariant($"batches {batches / (double)MeasuredFrames:F1} {listOrder / (double)MeasuredFrames:F1}"));
            Console.WriteLine(FormattableString.Invariant($"allocating {allocating} {allocatingWithoutNewTextures}"));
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
