using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Filibuster.Desktop.Audio;
using Filibuster.Desktop.Device;
using Filibuster.Desktop.Input;
using Filibuster.Desktop.Rendering;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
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

/// <summary>
/// The desktop host: the Raylib window, the engine's loop on the real clock, the draw list turned into textured quads,
/// the one audio stream, real input and the device services.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    readonly HostServices services;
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

    /// <summary>Opens the window, the sound device and the fonts, and creates the engine. Check <see cref="HasDisplay"/> first.</summary>
    public DesktopHost(HostOptions options, HostServices services, IAudioRenderer? audioRenderer = null)
    {
        this.options = options;
        this.services = services;
        // The shake follows the player's shake and flash setting at each hit, as it is when the hit lands.
        shake = new CameraShake { Pad = () => input.ActivePad, Strength = () => Frontend.DesktopSettingsManager.FlashLevel(Settings.Of(services.Store).ShakeFlash) };
        var log = services.Log;
        if (options.VirtualPad != null) input.Virtual = new Input.VirtualPad(options.VirtualPad, log);
        RaylibLog.Install(log, options.Verbose);

        // Skia, the glyph atlases and the sound device get ready while the window opens.
        var drawing = Task.Run(() =>
        {
            var r = new SpriteRasterizer();
            return (rasterizer: r, fonts: GameFonts.BakeAsync(r).Result);
        });
        var sound = Task.Run(() => new AudioOutput(log, options.Mute, audioRenderer));

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.Vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(options.Width, HostOptions.MinWidth), Math.Max(options.Height, HostOptions.MinHeight), GameInfo.Title);
        try
        {
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
            audio = sound.Result;
            (rasterizer, fonts) = drawing.Result;
        }
        catch
        {
            if (sound.IsCompletedSuccessfully) sound.Result.Dispose();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            throw;
        }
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
        window = new DesktopWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.Fullscreen) window.Toggle();

        // The time a video held the game is not a frame, and what was pressed to skip it stays with it.
        video = new FfmpegVideoPlayer(log, audio, () => { clock.Restart(); input.SwallowHeld(); }) { Enabled = !options.Smoke };
        quit.Ignore = options.Smoke;
        if (!rasterizer.HasGameFont) log.Warn("the game's font files were not found; text uses the system's default font");
        textures = new TextureCache(rasterizer, log);
        renderer = new DrawListRenderer(textures, fonts);

        Engine = new Engine(new EngineServices
        {
            Store = services.Store,
            Log = log,
            Random = new SeededRandom(options.Seed),
            Input = input,
            Devices = new DeviceServices { Vibration = shake, Video = video, Links = services.Links, Quit = quit, Window = window },
            GameService = services.GameService,
            MainThread = services.MainThread,
        });
        var saved = Settings.Of(services.Store);
        Engine.Audio.Mixer.musicVolume = saved.MusicVolume;
        Engine.Audio.Mixer.effectsVolume = saved.EffectsVolume;
        Engine.Render.FlashLevel = Frontend.DesktopSettingsManager.FlashLevel(saved.ShakeFlash);
        Engine.ScreenSize = RenderSize;
        Engine.Audio.muteWhenUnfocused = () => Settings.Of(services.Store).MuteUnfocused;
        // Everything the game plays reaches the speakers through the engine's mixer; a host may put its own source in.
        audio.Renderer = audioRenderer ?? new MixerAudioRenderer(Engine.Audio.Mixer);
    }

    public Engine Engine { get; }
    /// <summary>The draw list of the last frame (development tools read what was drawn).</summary>
    public DrawList? LastList { get; private set; }
    public IDiagnosticLog Log => services.Log;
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
        Engine.LoadSceneNow(scene);
        clock.Restart();
        while (!ShouldClose) RunFrame();
        return 0;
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

        if (presented) Present(list, screenshot);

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
    readonly Queue<(Sprite sprite, int bucket)> ahead = new();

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
                ahead.Enqueue((sprite, k));
            }
        }
        for (var n = 0; n < AheadPerFrame && ahead.TryDequeue(out var next); n++) textures.Want(next.sprite, next.bucket);
    }

    static int Bucket(Sprite sprite, float scale, in Matrix3x2 world) => TextureCache.BucketFor(sprite.RasterScale,
        QuadGeometry.NeededRasterScale(Matrix3x2.CreateScale(MathF.Max(scale, 1e-6f)) * world, sprite.WorldSize, sprite.size));

    void Present(DrawList list, string? screenshot)
    {
        Raylib.BeginDrawing();
        // Draw in render pixels whatever scale the window's DPI sets up.
        Rlgl.LoadIdentity();
        renderer.Draw(list, Engine.ScreenSize);
        if (screenshot != null) SaveScreen(screenshot);
        Raylib.EndDrawing();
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
        // Encoding a 720p PNG takes about 100 ms and needs no GL: the frames go on meanwhile.
        screenshotWrites.Add(Task.Run(() => WritePng(path, pixels, w, h)));
    }

    void WritePng(string path, byte[] rgba, int w, int h)
    {
        try
        {
            using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(w, h, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
            Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
            using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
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
    /// The smoke run plays every frame of a scene but draws only every this many, and the last few before its
    /// screenshot (so fades and textures made on the way have settled): software GL spends most of its time drawing.
    /// </summary>
    const int SmokePresentEvery = 8, SmokeSettleFrames = 4;

    public int RunSmoke(string dir, float seconds = 1.5f)
    {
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
                Step(dt, last ? path : null, presented: last || f % SmokePresentEvery == 0 || f >= frames - SmokeSettleFrames);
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
