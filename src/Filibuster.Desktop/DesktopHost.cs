using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Filibuster.Desktop.Audio;
using Filibuster.Desktop.Device;
using Filibuster.Desktop.Input;
using Filibuster.Desktop.Rendering;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Input;
using Filibuster.Platform.Rendering;
using Filibuster.State;
using Raylib_cs;

namespace Filibuster.Desktop;

/// <summary>How the desktop window is opened.</summary>
internal sealed record HostOptions
{
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public bool Vsync { get; init; } = true;
    /// <summary>Frames per second at most (0: no cap). Without a working vsync this keeps a core from spinning.</summary>
    public int FrameCap { get; init; } = -1;
    public ulong Seed { get; init; } = 1;
    public bool Verbose { get; init; }
    /// <summary>The file a pretend gamepad reads its moves from (<c>--virtual-pad</c>), or null.</summary>
    public string? VirtualPad { get; init; }
    /// <summary>Video playback and quitting are switched off, so every scene can be visited unattended.</summary>
    public bool Smoke { get; init; }
    /// <summary>The window is sized for the display it opens on (no size was given or saved).</summary>
    public bool FitToDisplay { get; init; }
    /// <summary>The window's mode and windowed size are saved when the session ends, for the next launch.</summary>
    public bool SaveWindow { get; init; }
}

/// <summary>What a session starts with besides its window: the save's presets, its scenes and the scene it opens on.</summary>
internal sealed record HostStart
{
    /// <summary>Registers the scenes with the new engine.</summary>
    public Action<Engine> Register { get; init; } = static _ => { };
    /// <summary>Writes what the save must hold before the first scene (presets), once the save is open; runs while the window opens.</summary>
    public Action<HostServices>? PrepareSave { get; init; }
    /// <summary>The content the first scene makes ahead (<see cref="Warmup"/>), waited for before that scene is built.</summary>
    public Task? FirstSceneContent { get; init; }
    /// <summary>The scene the session opens on.</summary>
    public string? FirstScene { get; init; }
    /// <summary>
    /// What the save is known to hold before it is open (the command line's presets): the keys of the rehearsal's
    /// save, see <see cref="PlayAhead"/>.
    /// </summary>
    public Action<Platform.Storage.IKeyValueStore>? KnownSave { get; init; }
    /// <summary>
    /// Work for later screens (the sound made ahead), started once a first frame made ahead is on the screen: before
    /// it the cores belong to the window and the first scene. Without one it starts before the first frame, which may
    /// hold the game (a video).
    /// </summary>
    public Action? LaterWork { get; init; }
    /// <summary>
    /// Build <see cref="FirstScene"/> and play its first frame while the window opens (when the window's size is
    /// known before it opens); only for a scene whose first frame needs no window (not one that plays a video). The
    /// scene is also rehearsed at once on a headless engine over a save of <see cref="KnownSave"/>, while the real save
    /// opens: the code it runs is ready, the content it makes is shared, and the pictures of its first frame are
    /// taken by the real one wherever they are the same.
    /// </summary>
    public bool PlayAhead { get; init; }
}

/// <summary>
/// The desktop host: the Raylib window, the engine's loop on the real clock, the draw list turned into textured quads,
/// the one audio stream, real input and the device services.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    readonly HostServices services = null!;
    readonly HostOptions options;
    readonly DesktopInput input = new();
    readonly CameraShake shake;
    readonly DesktopQuit quit = new();
    readonly Stopwatch clock = new();
    readonly AudioOutput audio;
    readonly FfmpegVideoPlayer video;
    readonly SpriteRasterizer rasterizer;
    readonly TextureCache textures;
    readonly GameFonts fonts;
    readonly DrawListRenderer renderer;
    readonly DesktopWindow window;
    Scene? shownScene;
    bool disposed;

    /// <summary>True when a window can be opened here; otherwise why not.</summary>
    /// <remarks>
    /// GLFW crashes the process when it cannot reach a display, so on Linux the X server is tried first. The
    /// bundled GLFW speaks X11 only; a Wayland desktop serves it through XWayland, which sets DISPLAY.
    /// </remarks>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set (to run without a screen, use xvfb-run)"
                : "no X display: DISPLAY is not set; the game's window needs X11 or XWayland";
            return false;
        }
        // A busy X server may refuse one connection; a few tries tell that from no server.
        var connected = X11.TryConnect();
        for (var attempt = 1; connected == false && attempt < 3; attempt++)
        {
            Thread.Sleep(200);
            connected = X11.TryConnect();
        }
        switch (connected)
        {
            case false:
                reason = $"no display: the X server at DISPLAY={display} cannot be reached";
                return false;
            case null:
                reason = "no display: libX11 (libx11-6) is not installed";
                return false;
            default:
                return true;
        }
    }

    /// <summary>
    /// Opens the window, the sound device and the fonts, and creates the engine with its scenes registered. Check
    /// <see cref="HasDisplay"/> first. Everything but the window is done on other threads while the window opens: the
    /// engine is made there, and with <see cref="HostStart.PlayAhead"/> its first scene is built, its first frame
    /// played and that frame's pictures made, so the window shows the scene as soon as it is open.
    /// </summary>
    public DesktopHost(HostOptions options, HostServices services, HostStart? start = null, IAudioRenderer? audioRenderer = null)
        : this(options, Task.FromResult(services), start, audioRenderer) { }

    /// <param name="starting">The services, made on another thread while the window opens (their first use loads a good deal of code).</param>
    public DesktopHost(HostOptions options, Task<HostServices> starting, HostStart? start = null, IAudioRenderer? audioRenderer = null)
    {
        this.options = options;
        start ??= new HostStart();
        laterWork = start.LaterWork;
        // The shake follows the player's shake and flash setting at each hit, as it is when the hit lands.
        shake = new CameraShake { Pad = () => input.ActivePad, Strength = () => Frontend.DesktopSettingsManager.FlashLevel(Settings.Of(services.Store).ShakeFlash) };
        // Raylib's lines while the window opens are kept until the log is there.
        RaylibLog.Install(starting, options.Verbose);

        // Skia, the glyph atlases and the sound device get ready while the window opens.
        var drawing = Task.Run(() =>
        {
            var r = new SpriteRasterizer();
            StartupTimeline.Mark("drawing library loaded");
            return r;
        });
        var baking = drawing.ContinueWith(d =>
        {
            var baked = GameFonts.BakeAsync(d.Result).Result;
            StartupTimeline.Mark("fonts baked");
            return baked;
        }, TaskScheduler.Default);
        var sound = Task.Run(() =>
        {
            var output = new AudioOutput(starting.Result.Log, options.Mute, audioRenderer);
            StartupTimeline.Mark("sound device open");
            return output;
        });
        var (width, height) = (Math.Max(options.Width, HostOptions.MinWidth), Math.Max(options.Height, HostOptions.MinHeight));
        // The window's size is known before it opens unless it is fitted to the display or fullscreen.
        var aheadSize = options.FitToDisplay || options.Fullscreen ? (Vector2?)null : new Vector2(width, height);
        window = new DesktopWindow(width, height);
        var playAhead = start.PlayAhead && start.FirstScene != null ? aheadSize : null;
        var rehearsal = playAhead is { } rehearsalSize ? Rehearse(start, rehearsalSize, drawing, starting) : null;
        // Made here so that the window's thread can pin the glyph atlases onto its pages while the start-up thread
        // still plans the first frame into it (the two touch separate parts of the cache).
        var pictures = new TextureCache(drawing, new LogOnceOpen(starting));
        var engine = OnThreadOfItsOwn("start-up", () => MakeEngine(starting.Result, start, sound, playAhead, rehearsal, audioRenderer, pictures));

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.Vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        StartupTimeline.Mark("window opening");
        Raylib.InitWindow(width, height, GameInfo.Title);
        StartupTimeline.Mark("window open");
        try
        {
            services = starting.Result;
            RaylibLog.Flush();
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
            audio = sound.Result;
            rasterizer = drawing.Result;
            fonts = baking.Result;
            fonts.UploadWhile(() => !engine.IsCompleted, pictures);
            (Engine, video, textures, ahead) = engine.Result;
        }
        catch
        {
            if (sound.IsCompletedSuccessfully) sound.Result.Dispose();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            throw;
        }
        Engine.MakeCurrent();
        var log = services.Log;
        if (options.VirtualPad != null) input.Virtual = new Input.VirtualPad(options.VirtualPad, log);
        Raylib.SetWindowMinSize(HostOptions.MinWidth, HostOptions.MinHeight);
        // Esc is the game's pause key, never a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(options.FrameCap >= 0 ? options.FrameCap : Math.Max(60, refresh) * 2);
        if (options.FitToDisplay)
        {
            var monitor = Raylib.GetCurrentMonitor();
            var fit = DesktopWindow.FirstSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.SetWindowSize(fit.w, fit.h);
            DesktopWindow.CentreNow(fit);
            log.Info($"window {fit.w}x{fit.h} for a {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)} display");
        }
        window.Opened(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.Fullscreen) window.Toggle();
        quit.Ignore = options.Smoke;
        if (!rasterizer.HasGameFont) log.Warn("the game's font files were not found; text uses the system's default font");
        renderer = new DrawListRenderer(textures, fonts);
        // A frame played for another size (a display that scales the window) is not shown: the next one is drawn for this one.
        if (ahead is { } a && a.screen != RenderSize) ahead = ahead with { list = null };
        Engine.ScreenSize = RenderSize;
    }

    /// <summary>A first frame played while the window opened: its scene, and its draw list for a window of that size (null: not to be shown).</summary>
    sealed record FirstFrame(string scene, DrawList? list, Vector2 screen);

    FirstFrame? ahead;

    /// <summary>
    /// The start-up thread's part: the save's presets, the engine and its scenes, and with a size to play for, the
    /// first scene's first frame and its pictures (no GL: the window is still opening on the main thread).
    /// </summary>
    (Engine, FfmpegVideoPlayer, TextureCache, FirstFrame?) MakeEngine(HostServices services, HostStart start, Task<AudioOutput> sound,
        Vector2? aheadSize, Rehearsal? rehearsal, IAudioRenderer? audioRenderer, TextureCache cache)
    {
        var log = services.Log;
        start.PrepareSave?.Invoke(services);
        var output = sound.Result;
        // The time a video held the game is not a frame, and what was pressed to skip it stays with it.
        var player = new FfmpegVideoPlayer(log, output, () => { clock.Restart(); input.SwallowHeld(); }) { Enabled = !options.Smoke };
        var engine = new Engine(new EngineServices
        {
            Store = services.Store,
            Log = log,
            Random = new SeededRandom(options.Seed),
            Input = input,
            Devices = new DeviceServices { Vibration = shake, Video = player, Links = services.Links, Quit = quit, Window = window },
            GameService = services.GameService,
            MainThread = services.MainThread,
        });
        var saved = Settings.Of(services.Store);
        engine.Audio.Mixer.musicVolume = saved.MusicVolume;
        engine.Audio.Mixer.effectsVolume = saved.EffectsVolume;
        engine.Render.FlashLevel = Frontend.DesktopSettingsManager.FlashLevel(saved.ShakeFlash);
        engine.Audio.muteWhenUnfocused = () => Settings.Of(services.Store).MuteUnfocused;
        // Everything the game plays reaches the speakers through the engine's mixer; a host may put its own source in.
        output.Renderer = audioRenderer ?? new MixerAudioRenderer(engine.Audio.Mixer);
        start.Register(engine);
        StartupTimeline.Mark("scenes registered");
        try { start.FirstSceneContent?.Wait(); }
        catch (AggregateException e) { log.Warn($"start-up preparation failed: {e.InnerException?.Message}"); }
        if (aheadSize is not { } screen || start.FirstScene is not { } first) return (engine, player, cache, null);

        engine.ScreenSize = screen;
        // Built after the rehearsal's, which began before the save was open: then everything it needs is made.
        rehearsal?.Played.Wait();
        engine.LoadSceneNow(first);
        StartupTimeline.Mark("first scene built");
        // No device is read before the window is open: the first frame sees nothing pressed, as a launch does.
        engine.InputSource = NothingYet.Instance;
        var list = engine.Frame(0f, draw: true);
        engine.InputSource = input;
        StartupTimeline.Mark("first frame played");
        if (rehearsal?.Pictures.Result is { } rehearsed)
        {
            cache.TakeMadeFrom(rehearsed);
            rehearsed.Dispose();
        }
        if (list != null) DrawListRenderer.Ahead(list, screen, cache);
        StartupTimeline.Mark("first frame's pictures made");
        return (engine, player, cache, new FirstFrame(first, list, screen));
    }

    /// <summary>The services' log, for what is made before they are there: a line waits for them.</summary>
    sealed class LogOnceOpen(Task<HostServices> starting) : IDiagnosticLog
    {
        public void Write(LogLevel level, string message) => starting.Result.Log.Write(level, message);
    }

    /// <summary>The rehearsal's two steps: its first frame played (the scene's code and content are ready), then its pictures made.</summary>
    sealed record Rehearsal(Task Played, Task<TextureCache?> Pictures);

    /// <summary>
    /// The first scene played once on a headless engine of its own over a save holding only what the command line
    /// says (and the sound off, so nothing is synthesised for it), and the pictures of its first frame made for the
    /// window's size. A failure changes nothing but the time the real scene takes.
    /// </summary>
    Rehearsal Rehearse(HostStart start, Vector2 screen, Task<SpriteRasterizer> drawing, Task<HostServices> starting)
    {
        var played = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var pictures = OnThreadOfItsOwn<TextureCache?>("rehearsal", () =>
        {
            try
            {
                var store = new Platform.Storage.MemoryKeyValueStore();
                start.KnownSave?.Invoke(store);
                Settings.Of(store).SetSound(false);
                var host = new Platform.HeadlessHost(new Platform.HeadlessOptions { Store = store, Seed = options.Seed, StrictHooks = false });
                start.Register(host.Engine);
                host.Engine.ScreenSize = screen;
                // A backdrop the scene asks for is begun at once, beside the rest of its building and its first frame.
                var cache = new TextureCache(drawing, starting.Result.Log);
                var h = (int)screen.Y;
                host.Engine.Render.BackdropRequested += b => cache.PrepareExact(b, (int)MathF.Round(h * b.size.X / b.size.Y), h);
                host.Engine.LoadSceneNow(start.FirstScene!);
                var list = host.Engine.Frame(0f, draw: true);
                StartupTimeline.Mark("first scene rehearsed");
                played.TrySetResult();
                if (list != null) DrawListRenderer.Ahead(list, screen, cache);
                StartupTimeline.Mark("rehearsal's pictures made");
                return cache;
            }
            catch (Exception e)
            {
                starting.Result.Log.Info($"start-up: rehearsing '{start.FirstScene}' failed ({e.GetType().Name}: {e.Message}); it is built as usual");
                return null;
            }
            finally { played.TrySetResult(); }
        });
        return new Rehearsal(played.Task, pictures);
    }

    /// <summary>
    /// Runs start-up work on a thread that ends with it: an engine made there leaves no running engine behind on a
    /// pool thread (<see cref="Engine.Current"/> is per thread).
    /// </summary>
    static Task<T> OnThreadOfItsOwn<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        })
        { IsBackground = true, Name = name };
        thread.Start();
        return done.Task;
    }

    /// <summary>The input of the frame played before the window is open: nothing held, nothing pressed.</summary>
    sealed class NothingYet : IInputSource
    {
        public static readonly NothingYet Instance = new();
        public void Sample(InputState state, Engine engine) { }
    }

    public Engine Engine { get; }
    /// <summary>The draw list of the last frame (development tools read what was drawn).</summary>
    public DrawList? LastList { get; private set; }
    public IDiagnosticLog Log => services.Log;
    /// <summary>The draw calls the last presented frame made, and those its items would have taken in list order (for the bench).</summary>
    public (int made, int inListOrder) Batches => (renderer.Batches, renderer.ListOrderBatches);
    /// <summary>How many pictures the cache has rasterised so far (for the bench).</summary>
    public int TexturesMade => textures.Made;
    public AudioOutput Audio => audio;

    public static Vector2 RenderSize => new(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));

    volatile bool closeRequested;

    /// <summary>Asks the loop to end after the current frame; safe from any thread (a signal handler).</summary>
    public void RequestClose() => closeRequested = true;

    public bool ShouldClose => closeRequested || Raylib.WindowShouldClose() || quit.QuitRequested;

    /// <summary>Loads the first scene and runs until the window is closed or the game quits; plays a video first when given.</summary>
    public int Run(string scene, string? video = null)
    {
        if (video != null)
        {
            if (!this.video.Play(video)) Log.Warn($"video '{video}' could not be played");
            if (Raylib.WindowShouldClose()) return 0;
        }
        if (video == null && ahead?.scene == scene) ShowFirstFrame();
        else
        {
            // This frame may be a video's (the start-up scene's): it holds the game until the video ends.
            StartLaterWork();
            Engine.LoadSceneNow(scene);
            StartupTimeline.Mark("first scene built");
        }
        StartLaterWork();
        ahead = null;
        textures.DropPremade();
        clock.Restart();
        while (!ShouldClose) RunFrame();
        return 0;
    }

    Action? laterWork;

    void StartLaterWork()
    {
        var work = laterWork;
        laterWork = null;
        try { work?.Invoke(); }
        catch (Exception e) { Log.Error($"start-up: the work for later screens could not be started ({e.Message})"); }
    }

    /// <summary>Presents the frame played while the window opened, when it was played for this window's size.</summary>
    void ShowFirstFrame()
    {
        if (ahead?.list is not { } list) return;
        LastList = list;
        Present(list, null);
        AfterPresent(list);
    }

    /// <summary>One frame on the real clock.</summary>
    public void RunFrame()
    {
        var dt = (float)clock.Elapsed.TotalSeconds;
        clock.Restart();
        Step(dt, null);
    }

    /// <summary>
    /// One frame of <paramref name="dt"/> seconds; saves what it drew when given a path. A frame not
    /// <paramref name="presented"/> plays and builds its draw list as any other but leaves the window as it was.
    /// </summary>
    public void Step(float dt, string? screenshot, bool presented = true)
    {
        audio.Pump();
        Engine.Render.Shake = shake.Step(dt);
        Engine.ScreenSize = RenderSize;
        var list = Engine.Frame(dt, draw: true)!;
        LastList = list;
        if (!anyPresented) StartupTimeline.Mark("first frame played");

        if (presented) Present(list, screenshot);
        AfterPresent(list);
    }

    /// <summary>What follows a frame: the pictures the game wants made ahead, and the window's changes.</summary>
    void AfterPresent(DrawList list)
    {
        // Backdrops the game wants ready before their scene opens, made at the height they will be shown at.
        while (Engine.Render.TakeBackdropToPrepare(out var backdrop))
        {
            var h = (int)Engine.ScreenSize.Y;
            textures.PrepareExact(backdrop, (int)MathF.Round(h * backdrop.size.X / backdrop.size.Y), h);
        }
        PrepareScales(list);

        if (input.FullscreenRequested)
        {
            input.FullscreenRequested = false;
            window.Toggle();
        }
        window.Apply();
    }

    /// <summary>Textures a frame may make ahead of their first drawing; a handful, so no frame makes many at once.</summary>
    const int AheadPerFrame = 12;
    /// <summary>
    /// The largest side made ahead: larger sizes belong to the rare big bursts (a knock-out's shock ring reaches 650
    /// pixels at 720p), made when first drawn rather than held from the fight's start.
    /// </summary>
    const int AheadLargest = 256;
    readonly Queue<(Sprite sprite, int bucket)> scalesAhead = new();

    /// <summary>
    /// The sizes the game says a sprite will be drawn at in the world (particles growing and shrinking as they age),
    /// as the texture buckets the renderer will ask for at this window's size, made a few a frame from the next one on.
    /// </summary>
    void PrepareScales(DrawList list)
    {
        while (Engine.Render.TakeScalesToPrepare(out var sprite, out var smallest, out var largest))
        {
            var world = QuadGeometry.WorldToScreen(list.Camera, Engine.ScreenSize);
            for (int k = Bucket(sprite, smallest, world), last = Bucket(sprite, largest, world); k <= last; k++)
            {
                var (w, h, _) = SpriteRasterizer.PixelSize(sprite, TextureCache.ScaleOf(sprite, k));
                if (Math.Max(w, h) > AheadLargest) break;
                scalesAhead.Enqueue((sprite, k));
            }
        }
        for (var n = 0; n < AheadPerFrame && scalesAhead.TryDequeue(out var next); n++) textures.Want(next.sprite, next.bucket);
    }

    static int Bucket(Sprite sprite, float scale, in Matrix3x2 world) => TextureCache.BucketFor(sprite.RasterScale,
        QuadGeometry.NeededRasterScale(Matrix3x2.CreateScale(MathF.Max(scale, 1e-6f)) * world, sprite.WorldSize, sprite.size));

    bool anyPresented;

    void Present(DrawList list, string? screenshot)
    {
        if (Engine.ActiveScene != shownScene)
        {
            // The pictures of the scene before it stop being wanted now: the atlas pages may be worth rebuilding.
            shownScene = Engine.ActiveScene;
            textures.SceneChanged();
        }
        Raylib.BeginDrawing();
        // Draw in render pixels whatever scale the window's DPI sets up.
        Rlgl.LoadIdentity();
        renderer.Draw(list, Engine.ScreenSize);
        if (screenshot != null) SaveScreen(screenshot);
        if (!anyPresented) StartupTimeline.Mark("first frame drawn");
        Raylib.EndDrawing();
        if (!anyPresented)
        {
            anyPresented = true;
            StartupTimeline.FirstFrame(Log);
        }
    }

    readonly List<Task> screenshotWrites = [];

    void SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        // TakeScreenshot drops the folder of its path; reading the screen and exporting keeps it.
        var image = Raylib.LoadImageFromScreen();
        byte[] pixels;
        int w = image.Width, h = image.Height;
        try
        {
            pixels = new byte[w * h * 4];
            unsafe { new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels); }
        }
        finally { Raylib.UnloadImage(image); }
        // Encoding a PNG (15 ms at 720p, 75 ms at 3840x2160) needs no GL: the frames go on meanwhile.
        screenshotWrites.Add(Task.Run(() => WritePng(path, pixels, w, h)));
    }

    void WritePng(string path, byte[] rgba, int w, int h)
    {
        try
        {
            using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(w, h, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
            Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
            // Filtering each row against the one above and the quickest deflate: a sixth of the time of Skia's
            // defaults (which try every filter on every row) for files about a third larger.
            using var pixels = bitmap.PeekPixels();
            using var data = pixels.Encode(new SkiaSharp.SKPngEncoderOptions(SkiaSharp.SKPngEncoderFilterFlags.Up, 1))
                ?? throw new IOException("the PNG encoder gave nothing");
            using var file = File.Create(path);
            data.SaveTo(file);
        }
        catch (Exception e) { Log.Error($"screenshot '{path}' could not be written ({e.Message})"); }
    }

    /// <summary>Waits for the screenshots still being written.</summary>
    public void FinishScreenshots()
    {
        Task.WaitAll(screenshotWrites);
        screenshotWrites.Clear();
    }

    /// <summary>
    /// The smoke run plays every frame of a scene but draws only every this many (by default), and the last few before
    /// its screenshot (so fades and textures made on the way have settled): software GL spends most of its time drawing.
    /// </summary>
    public const int SmokeDrawEvery = 8;
    const int SmokeSettleFrames = 4;

    /// <summary>
    /// Visits every registered scene for <paramref name="seconds"/> of 60 Hz frames and saves a PNG of each into
    /// <paramref name="dir"/>, named after the scene; a scene's first frame and its last few are drawn, and every
    /// <paramref name="drawEvery"/>th between them (none when 0). Returns 0 when every scene ran without an error logged.
    /// </summary>
    public int RunSmoke(string dir, int drawEvery = SmokeDrawEvery, float seconds = 1.5f)
    {
        StartLaterWork();
        Directory.CreateDirectory(dir);
        var names = new List<string>(Engine.Scenes.Keys);
        var failed = new List<string>();
        const float dt = 1f / 60f;
        var frames = Math.Max(1, (int)MathF.Round(seconds / dt));
        foreach (var name in names)
        {
            if (Raylib.WindowShouldClose()) { failed.Add("(window closed)"); break; }
            var errorsBefore = services.Log.ErrorCount;
            var path = Path.Combine(dir, FileNameFor(name) + ".png");
            Engine.LoadSceneNow(name);
            for (var f = 0; f < frames; f++)
            {
                var moved = Engine.ActiveScene.name != name;
                if (moved) Log.Info($"smoke: scene '{name}' went on to '{Engine.ActiveScene.name}'; the screenshot shows that");
                var last = moved || f == frames - 1;
                var drawn = last || f == 0 || (drawEvery > 0 && f % drawEvery == 0) || f >= frames - SmokeSettleFrames;
                Step(dt, last ? path : null, presented: drawn);
                if (last) break;
            }
            if (services.Log.ErrorCount > errorsBefore) failed.Add(name);
        }
        FinishScreenshots();
        foreach (var name in names)
        {
            if (File.Exists(Path.Combine(dir, FileNameFor(name) + ".png"))) continue;
            Log.Error($"smoke: no screenshot of '{name}'");
            if (!failed.Contains(name)) failed.Add(name);
        }
        if (failed.Count > 0)
        {
            Console.Error.WriteLine($"smoke: {failed.Count} of {names.Count} scenes logged errors: {string.Join(", ", failed)}");
            return 1;
        }
        Console.WriteLine($"smoke: {names.Count} scenes, screenshots in {Path.GetFullPath(dir)}");
        return 0;
    }

    /// <summary>The mode and the windowed size of this session, for the next launch.</summary>
    void SaveWindow()
    {
        try
        {
            var saved = Settings.Of(services.Store);
            saved.SetWindowMode(window.Fullscreen ? WindowMode.Fullscreen : WindowMode.Windowed);
            var (w, h) = window.Size;
            saved.SetWindowSize(w, h);
        }
        catch (Exception e) { Log.Warn($"the window's size and mode could not be saved ({e.Message})"); }
    }

    /// <summary>A scene name as a file name: letters, digits, '-' and '_' kept, anything else made '_'.</summary>
    public static string FileNameFor(string scene)
    {
        Span<char> buf = stackalloc char[Math.Min(scene.Length, 100)];
        for (var i = 0; i < buf.Length; i++)
        {
            var c = scene[i];
            buf[i] = char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_';
        }
        return buf.Length == 0 ? "_" : new string(buf);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        FinishScreenshots();
        if (options.SaveWindow) SaveWindow();
        // Textures and fonts live in the GL context, so they go before the window does.
        textures.Dispose();
        fonts.Dispose();
        rasterizer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>Just enough of Xlib to ask whether the X server answers.</summary>
internal static unsafe class X11
{
    /// <summary>True when the display opens, false when it does not, null when Xlib itself is missing.</summary>
    public static bool? TryConnect()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return null;
            var display = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (display == 0) return false;
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            return true;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
