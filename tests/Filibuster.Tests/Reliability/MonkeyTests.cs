using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Input;
using Filibuster.Platform.Services;
using Filibuster.Platform.Storage;
using Filibuster.Tests.Platform;
using Filibuster.State;
using Xunit.Abstractions;

namespace Filibuster.Tests.Reliability;

/// <summary>
/// A monkey at the controls: random pointer presses anywhere, random keys and pad buttons, random text, in the real
/// scenes headless, following wherever they lead. Each session starts in a scene the dice pick (so every scene is
/// reached) and runs until it has lasted its time; a quit from the main menu's exit dialog puts the monkey back on
/// the menu. The dice are seeded: a failure names its seed and frame and replays. FILIBUSTER_MONKEY_MINUTES sets the
/// simulated minutes (10 in the suite; 60 for the hour by hand), FILIBUSTER_MONKEY_SEED the seed.
/// </summary>
// Alone: its memory figures are the process's, which other tests running beside it would blur.
[Collection(ProcessWide.Name)]
public sealed class MonkeyTests(ITestOutputHelper output)
{
    static double Minutes => double.TryParse(Environment.GetEnvironmentVariable("FILIBUSTER_MONKEY_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 10;
    static int Seed => int.TryParse(Environment.GetEnvironmentVariable("FILIBUSTER_MONKEY_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 20261224;

    static readonly Key[] KeysPressed = [Key.A, Key.D, Key.W, Key.S, Key.J, Key.K, Key.L, Key.P, Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.Escape, Key.Enter, Key.Backspace, Key.Tab];
    static readonly Vector2 Screen = new(1280, 720);

    sealed class Figures
    {
        public long frames, clicks, keys, pads, texts, quits, sessions, sceneChanges;
        public readonly Dictionary<string, int> visits = new(StringComparer.Ordinal);
        public int maxObjects;
        public readonly List<(double minute, int objects, long bytes)> samples = new();
        /// <summary>Every scene the run has built, weakly: one left must be gone, whatever still holds an object of it.</summary>
        public readonly List<(string name, WeakReference scene)> built = new();
        public Scene? current;
    }

    [Fact]
    public void Random_controls_across_every_scene_throw_nothing_log_no_error_and_keep_objects_and_memory_bounded()
    {
        var dice = new System.Random(Seed);
        var figures = new Figures();
        var totalFrames = (long)(Minutes * 60 * 60);
        var clock = Stopwatch.StartNew();
        var scenes = GameDefinition.Scenes.Select(s => s.Name).ToArray();
        // The real files, as on the desktop: the save and the game service's records in a data folder of the run's own.
        using var temp = new TempFolder();
        using var store = new SqliteKeyValueStore(temp.File(SqliteKeyValueStore.FileName));
        // A save a player could have: a one-vs-one pick made, so a session that starts in the fight has fighters.
        BadSavedValuesTests.GoodSave(store, BadSavedValuesTests.OneVsOne);
        var host = new HeadlessHost(new HeadlessOptions
        {
            Store = store,
            Seed = (ulong)Seed,
            ScreenSize = Screen,
            GameService = (q, log) => new LocalGameService(() => SqliteGameServiceStore.Open(temp.File(SqliteGameServiceStore.FileName), log), q, log,
                jobs: GameServiceJobs.NextFrame),
        });
        GameDefinition.Register(host.Engine, withDevScenes: false);
        // Screens the menus lead to that another part of the game builds: the road to them is what is played here.
        foreach (var name in new[] { SceneNames.IntroScene, SceneNames.Settings, SceneNames.AboutUs })
            if (!host.Engine.Scenes.ContainsKey(name)) host.Register(name, () => new GameObject("stand-in"));
        var quits = 0;
        var nextSample = 0L;
        var held = new List<Action>();
        var order = new List<string>();

        while (figures.frames < totalFrames)
        {
            // A session: 10 to 60 simulated seconds from a scene the dice pick (each scene once a round, in a shuffled
            // order), the save as the last session left it.
            if (order.Count == 0) order.AddRange(scenes.OrderBy(_ => dice.Next()));
            figures.sessions++;
            host.Load(order[^1]);
            order.RemoveAt(order.Count - 1);
            var sessionEnd = figures.frames + dice.Next(10 * 60, 60 * 60);
            var scene = host.Engine.ActiveScene.name;
            Count(figures, scene);
            Built(host, figures);
            while (figures.frames < sessionEnd && figures.frames < totalFrames)
            {
                Poke(host, dice, figures, held);
                try
                {
                    if (figures.frames % 10 == 0) host.StepAndDraw();
                    else host.Step();
                }
                catch (Exception e)
                {
                    Assert.Fail($"seed {Seed}, frame {figures.frames}, scene '{host.Engine.ActiveScene.name}': {e}");
                }
                figures.frames++;
                Assert.True(!host.Log.Errors.Any(), $"seed {Seed}, frame {figures.frames}, scene '{host.Engine.ActiveScene.name}': {string.Join(" | ", host.Log.Errors)}");
                if (host.Devices.Quits != quits)
                {
                    // The exit dialog said yes: a player would start the game again, at the menu.
                    quits = host.Devices.Quits;
                    figures.quits++;
                    host.Load(SceneNames.FirstScene);
                }
                Built(host, figures);
                if (host.Engine.ActiveScene.name != scene)
                {
                    scene = host.Engine.ActiveScene.name;
                    figures.sceneChanges++;
                    Count(figures, scene);
                }
                if (figures.frames >= nextSample)
                {
                    nextSample += 60 * 60;
                    Sample(host, figures);
                }
            }
        }
        Sample(host, figures);
        ((IDisposable)host.GameService).Dispose();
        var kept = Kept(host, figures);

        var s = figures.samples;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey seed {Seed}: {figures.frames / 3600.0:0.0} simulated minutes in {clock.Elapsed.TotalSeconds:0} s; {figures.sessions} sessions, {figures.sceneChanges} scene changes, {figures.quits} quits recovered"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"presses: {figures.clicks} pointer, {figures.keys} keys, {figures.pads} pad, {figures.texts} texts; 0 exceptions, 0 error lines, {host.Log.Lines.Count(l => l.level == LogLevel.Warning)} warnings"));
        var lines = host.Log.Lines;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the run's log holds {lines.Count} lines, {lines.Sum(l => l.message.Length) * 2 / 1024} KB of text; warnings: {string.Join(" | ", lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).Distinct().Take(5))}"));
        output.WriteLine("visits: " + string.Join(", ", figures.visits.OrderBy(v => v.Key).Select(v => $"{v.Key} {v.Value}")));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenes built: {figures.built.Count}, left and still reachable: {kept.Count}; live objects: max {figures.maxObjects}; managed memory after a full collection, per minute (MB): {string.Join(" ", s.Select(x => (x.bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture)))}"));

        // Every product scene was played in.
        foreach (var name in scenes) Assert.True(figures.visits.ContainsKey(name), $"the monkey never reached {name}");
        // Live objects stay within what the busiest scene holds; memory does not climb with play once warmed up.
        Assert.True(figures.maxObjects < 20_000, $"{figures.maxObjects} live objects");
        // A scene left and still reachable keeps all its objects: a few of them an hour is the heap creeping.
        Assert.True(kept.Count == 0, $"{kept.Count} scenes left are still reachable: {string.Join(", ", kept.Take(10))}");
        if (s.Count >= 6)
        {
            var warm = s.Skip(2).Select(x => x.bytes).ToList();
            var firstHalf = warm.Take(warm.Count / 2).Max();
            var lastHalf = warm.Skip(warm.Count / 2).Max();
            Assert.True(lastHalf < firstHalf * 1.25 + 16 * 1048576, $"memory climbs: {firstHalf / 1048576} MB at most in the first half, {lastHalf / 1048576} MB in the second");
        }
    }

    static void Count(Figures f, string scene) => f.visits[scene] = f.visits.GetValueOrDefault(scene) + 1;

    /// <summary>Notes the active scene when it is a new one (a reload of the same name is a new scene too).</summary>
    static void Built(HeadlessHost host, Figures f)
    {
        var active = host.Engine.ActiveScene;
        if (ReferenceEquals(active, f.current)) return;
        f.current = active;
        f.built.Add((active.name, new WeakReference(active)));
    }

    /// <summary>The scenes left that a full collection does not free, by name and when they were built.</summary>
    static List<string> Kept(HeadlessHost host, Figures f)
    {
        f.current = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var kept = new List<string>();
        for (var i = 0; i < f.built.Count; i++)
            if (f.built[i].scene.Target is Scene s && !ReferenceEquals(s, host.Engine.ActiveScene)) kept.Add($"{f.built[i].name} (scene {i + 1})");
        return kept;
    }

    static void Sample(HeadlessHost host, Figures f)
    {
        var objects = 0;
        foreach (var root in host.Engine.AllRoots()) objects += root.GetComponentsInChildren<Component>().Count;
        f.maxObjects = Math.Max(f.maxObjects, objects);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        f.samples.Add((f.frames / 3600.0, objects, GC.GetTotalMemory(forceFullCollection: true)));
    }

    /// <summary>Now and then a random press, hold or release; what is held is let go a little later.</summary>
    static void Poke(HeadlessHost host, System.Random dice, Figures f, List<Action> held)
    {
        if (held.Count > 0 && dice.Next(12) == 0)
        {
            var i = dice.Next(held.Count);
            held[i]();
            held.RemoveAt(i);
        }
        if (dice.Next(6) != 0) return;
        var input = host.Input;
        var at = new Vector2(dice.NextSingle() * Screen.X, dice.NextSingle() * Screen.Y);
        switch (dice.Next(10))
        {
            case 0 or 1:
                input.Click(at);
                f.clicks++;
                break;
            case 2:
                input.PointerDown(at);
                held.Add(() => input.PointerUp(new Vector2(dice.NextSingle() * Screen.X, dice.NextSingle() * Screen.Y)));
                f.clicks++;
                break;
            case 3 or 4:
                input.TapKey(KeysPressed[dice.Next(KeysPressed.Length)]);
                f.keys++;
                break;
            case 5:
                var key = KeysPressed[dice.Next(KeysPressed.Length)];
                input.KeyDown(key);
                held.Add(() => input.KeyUp(key));
                f.keys++;
                break;
            case 6 or 7:
                input.TapPad((PadButton)dice.Next((int)PadButton.Count));
                f.pads++;
                break;
            case 8:
                var pad = (PadButton)dice.Next((int)PadButton.Count);
                input.PadDown(pad);
                held.Add(() => input.PadUp(pad));
                input.Stick(new Vector2(dice.NextSingle() * 2 - 1, dice.NextSingle() * 2 - 1));
                f.pads++;
                break;
            default:
                input.Type(dice.Next(3) == 0 ? "Zoë 🥊\u0007" : new string((char)('a' + dice.Next(26)), dice.Next(1, 6)));
                f.texts++;
                break;
        }
    }
}
