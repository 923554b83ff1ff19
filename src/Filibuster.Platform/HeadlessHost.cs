using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Input;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.Services;
using Filibuster.Platform.Storage;
using System.Numerics;

namespace Filibuster.Platform;

public sealed class HeadlessOptions
{
    public ulong Seed { get; init; } = 1;
    /// <summary>A random source to use instead of the seeded one (for example a <see cref="QueuedRandom"/>).</summary>
    public IRandomSource? Random { get; init; }
    public IKeyValueStore? Store { get; init; }
    public Vector2 ScreenSize { get; init; } = new(1920, 1080);
    public float FrameTime { get; init; } = 1f / 60f;
    /// <summary>Rethrow what a hook throws (the default for tests); false logs it and goes on, as play does.</summary>
    public bool StrictHooks { get; init; } = true;
    /// <summary>
    /// Makes the game service from the host's main-thread queue and log. By default a local service in memory whose
    /// work runs at the next frames, so a run replays exactly.
    /// </summary>
    public Func<MainThreadQueue, IDiagnosticLog, IGameServiceClient>? GameService { get; init; }
}

/// <summary>
/// The engine's loop with a manual clock, scripted input, recording devices and a seeded random source.
/// Every test, benchmark and tool runs the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Log = new MemoryLog();
        Input = new ScriptedInput();
        Devices = new HeadlessDevices();
        Store = options.Store ?? new MemoryKeyValueStore();
        FrameTime = options.FrameTime;
        MainThread = new MainThreadQueue();
        GameService = options.GameService?.Invoke(MainThread, Log)
                      ?? new LocalGameService(static () => new MemoryGameServiceStore(), MainThread, Log, jobs: GameServiceJobs.NextFrame);
        Engine = new Engine(new EngineServices
        {
            Store = Store,
            Log = Log,
            Random = options.Random ?? new SeededRandom(options.Seed),
            Input = Input,
            Devices = Devices.AsServices(),
            GameService = GameService,
            MainThread = MainThread,
            StrictHooks = options.StrictHooks,
        })
        { ScreenSize = options.ScreenSize };
    }

    public Engine Engine { get; }
    public MemoryLog Log { get; }
    public ScriptedInput Input { get; }
    public HeadlessDevices Devices { get; }
    public IKeyValueStore Store { get; }
    public MainThreadQueue MainThread { get; }
    public IGameServiceClient GameService { get; }

    /// <summary>Seconds each <see cref="Step"/> advances game time.</summary>
    public float FrameTime { get; set; }

    public HeadlessHost Register(string scene, Action build) { Engine.RegisterScene(scene, build); return this; }

    /// <summary>Loads a scene at once, as the first scene of a run.</summary>
    public HeadlessHost Load(string scene) { Engine.LoadSceneNow(scene); return this; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(FrameTime);
    }

    /// <summary>Steps frames until at least that much game time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        var end = Engine.Now + seconds - 1e-6;
        while (Engine.Now < end) Engine.Frame(FrameTime);
    }

    /// <summary>Steps until the condition holds or the time is up; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var end = Engine.Now + maxSeconds;
        while (!condition())
        {
            if (Engine.Now >= end) return false;
            Engine.Frame(FrameTime);
        }
        return true;
    }

    /// <summary>One frame with the drawing step, returning its draw list.</summary>
    public DrawList StepAndDraw() => Engine.Frame(FrameTime, draw: true)!;
}
