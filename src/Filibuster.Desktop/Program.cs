using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.InteropServices;
using Filibuster.Desktop.Demo;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Storage;
using Filibuster.Scenes;
using Filibuster.State;

namespace Filibuster.Desktop;

/// <summary>Exit codes the game's command line returns.</summary>
internal static class ExitCode
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int UnknownScene = 2;
    public const int NoDisplay = 3;
    /// <summary>
    /// The command line was not understood: an unknown option, a value that does not parse or is out of range, a
    /// <c>--set</c> naming a key the game does not save or a value of the wrong kind (the number of sysexits.h).
    /// </summary>
    public const int Usage = 64;
}

/// <summary>The options of a play session, as parsed from the command line.</summary>
internal sealed record PlayOptions
{
    public string? DataDir { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>--windowed or --fullscreen was given: the saved mode is not used.</summary>
    public bool ModeGiven { get; init; }
    /// <summary>--size was given: neither the saved size nor the display's fit is used.</summary>
    public bool SizeGiven { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Mute { get; init; }
    public string? Scene { get; init; }
    public bool FitToDisplay { get; init; }
    public bool SaveWindow { get; init; }
    public string? SmokeDir { get; init; }
    /// <summary>The smoke run draws every this many frames of a scene besides its first and last few (0: only those).</summary>
    public int SmokeDrawEvery { get; init; } = DesktopHost.SmokeDrawEvery;
    public string? Video { get; init; }
    public ulong? Seed { get; init; }
    public bool Verbose { get; init; }
    /// <summary>The device the prompts show until the player uses another (null: the keyboard, or a pad plugged in).</summary>
    public Filibuster.Platform.Input.InputDevice? Prompts { get; init; }
    /// <summary>Saved keys to write before the first scene ("FighterChoose=3"), for development.</summary>
    public IReadOnlyList<string> Presets { get; init; } = [];
    /// <summary>The file a pretend gamepad reads its moves from, for trying two players on one machine.</summary>
    public string? VirtualPad { get; init; }
}

internal static class Program
{
    static int Main(string[] args)
    {
        StartupTimeline.Begin();
        // The save opens sooner for SQLite being loaded meanwhile, whatever the command line turns out to ask.
        _ = Task.Run(SqliteKeyValueStore.LoadSqlite);
        return Run(args);
    }

    /// <summary>Parses and runs a command line; a line that does not parse gives <see cref="ExitCode.Usage"/>.</summary>
    internal static int Run(string[] args, InvocationConfiguration? configuration = null)
    {
        var parse = BuildCommandLine().Parse(args);
        var code = parse.Invoke(configuration);
        // The library's parse errors exit with 1, the code of a game that stopped on an error.
        return parse.Action is ParseErrorAction ? ExitCode.Usage : code;
    }

    // Options shared with subcommands (a headless "simulate" command, say) are recursive.
    internal static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder for saved progress and the log (default: ~/.local/share/Filibuster)",
        HelpName = "DIR",
        Recursive = true,
    };
    internal static readonly Option<ulong?> Seed = new("--seed")
    {
        Description = "Seed for the game's dice, to replay a session exactly",
        HelpName = "N",
        Recursive = true,
    };
    internal static readonly Option<bool> Verbose = new("--verbose", "-v")
    {
        Description = "Print every log line to the terminal, not only warnings and errors",
        Recursive = true,
    };
    internal static readonly Option<bool> Windowed = new("--windowed") { Description = "Start in a window (the default)" };
    internal static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start fullscreen (F11 or Alt+Enter switches)" };
    internal static readonly Option<(int w, int h)?> Size = new("--size")
    {
        Description = $"Window size, e.g. 1600x900 (at least {HostOptions.MinWidth}x{HostOptions.MinHeight})",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };
    internal static readonly Option<bool> Mute = new("--mute") { Description = "No sound (the game plays the same)" };
    internal static readonly Option<string?> Scene = new("--scene") { Description = "Start in this scene (for development)", HelpName = "NAME" };
    internal static readonly Option<string?> Video = new("--video")
    {
        Description = "Play this video first (Esc skips it), e.g. introvideo.mp4 from the game's assets",
        HelpName = "FILE",
    };
    internal static readonly Option<string[]> Set = new("--set")
    {
        Description = "Write a saved key before the first scene, e.g. --set ArcadeOrNormal=Normal --set FighterChoose=3 (repeatable; for development)",
        HelpName = "KEY=VALUE",
        AllowMultipleArgumentsPerToken = false,
    };
    internal static readonly Option<string?> VirtualPad = new("--virtual-pad")
    {
        Description = "Plug in a pretend gamepad moved by the lines appended to FILE (plug, unplug, down/up/tap BUTTON, stick X Y)",
        HelpName = "FILE",
    };
    internal static readonly Option<string?> PromptsFor = new("--prompts")
    {
        Description = "Show the prompts of this device from the start: keyboard or gamepad (they follow the device used after that)",
        HelpName = "DEVICE",
    };
    internal static readonly Option<string?> Smoke = new("--smoke")
    {
        Description = "Visit every scene, save a screenshot of each into DIR and exit",
        HelpName = "DIR",
    };

    internal static readonly Option<int?> SmokeDrawEvery = new("--smoke-draw-every")
    {
        Description = $"In a smoke run, draw every Nth frame of a scene besides its first and the last few before its screenshot (default {DesktopHost.SmokeDrawEvery}; 0 draws only those)",
        HelpName = "N",
    };

    public static RootCommand BuildCommandLine()
    {
        var root = new RootCommand($"{GameInfo.Title}: a 2D one-on-one fighting game.")
        {
            DataDir, Windowed, Fullscreen, Size, Mute, Scene, Set, Video, Smoke, SmokeDrawEvery, Seed, Verbose, VirtualPad, PromptsFor,
        };
        PromptsFor.AcceptOnlyFromAmong("keyboard", "gamepad");
        foreach (var o in root.Options)
            if (o is VersionOption v) v.Action = new PrintVersion();
        root.Validators.Add(r =>
        {
            if (r.GetValue(Windowed) && r.GetValue(Fullscreen)) r.AddError("--windowed and --fullscreen cannot both be given");
            if (r.GetValue(SmokeDrawEvery) is < 0) r.AddError("--smoke-draw-every takes 0 or more frames");
        });
        root.SetAction(parse => Play(ReadOptions(parse)));
        root.Subcommands.Add(SimulateCommand.Build());
        root.Subcommands.Add(SaveStressCommand.Build());
        root.Subcommands.Add(HitStripCommand.Build());
        return root;
    }

    internal static PlayOptions ReadOptions(ParseResult parse)
    {
        var size = parse.GetValue(Size);
        return new PlayOptions
        {
            DataDir = parse.GetValue(DataDir),
            Fullscreen = parse.GetValue(Fullscreen),
            ModeGiven = parse.GetValue(Fullscreen) || parse.GetValue(Windowed),
            SizeGiven = size != null,
            Width = size?.w ?? 1280,
            Height = size?.h ?? 720,
            Mute = parse.GetValue(Mute),
            Scene = parse.GetValue(Scene),
            SmokeDir = parse.GetValue(Smoke),
            SmokeDrawEvery = parse.GetValue(SmokeDrawEvery) ?? DesktopHost.SmokeDrawEvery,
            Video = parse.GetValue(Video),
            Seed = parse.GetValue(Seed),
            Verbose = parse.GetValue(Verbose),
            Prompts = parse.GetValue(PromptsFor) switch
            {
                "gamepad" => Filibuster.Platform.Input.InputDevice.Gamepad,
                "keyboard" => Filibuster.Platform.Input.InputDevice.Keyboard,
                _ => null,
            },
            Presets = parse.GetValue(Set) ?? [],
            VirtualPad = parse.GetValue(VirtualPad),
        };
    }

    /// <summary>"WxH" (or "W×H"); sizes under the minimum are raised to it, with a note.</summary>
    static (int w, int h)? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (!TryParseSize(text, out var w, out var h))
        {
            result.AddError($"--size '{text}' is not WIDTHxHEIGHT, e.g. 1280x720");
            return null;
        }
        return (w, h);
    }

    internal static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        var parts = text.Trim().Split('x', 'X', '\u00d7');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)) return false;
        return w > 0 && h > 0;
    }

    /// <summary>Clamps a window size into what the window allows and a screen can show.</summary>
    internal static (int w, int h) ClampSize(int w, int h) =>
        (Math.Clamp(w, HostOptions.MinWidth, 7680), Math.Clamp(h, HostOptions.MinHeight, 4320));

    /// <summary>Registers every scene: the game's own and its development scenes, then the desktop's demo (a development scene too).</summary>
    internal static void RegisterScenes(Engine engine)
    {
        GameDefinition.Register(engine);
        DemoScene.Register(engine);
    }

    /// <summary>Scenes for development only: reachable with <c>--scene</c> and visited by the smoke run, never opened by a plain launch.</summary>
    internal static bool IsDevScene(string name) => GameDefinition.IsDevScene(name) || name == DemoScene.Name;

    /// <summary>
    /// The names of every scene in the order <see cref="RegisterScenes"/> registers them, read from the tables without
    /// making an engine (the command line is checked before the window opens, and that is on the start-up's path).
    /// </summary>
    internal static List<string> SceneNames()
    {
        var names = new List<string>();
        foreach (var s in GameDefinition.Scenes) names.Add(s.Name);
        foreach (var s in GameDefinition.DevScenes) names.Add(s.Name);
        names.Add(DemoScene.Name);
        return names;
    }

    static int Play(PlayOptions o)
    {
        var names = SceneNames();
        if (o.SmokeDir == null && o.Scene != null && !names.Contains(o.Scene))
        {
            Console.Error.WriteLine($"filibuster: no scene named '{LogText.Clean(o.Scene, 200)}'. Scenes: {string.Join(", ", names)}");
            return ExitCode.UnknownScene;
        }
        var first = o.Scene ?? GameDefinition.PlainLaunchScene(names.Contains, out _);
        var defaultFight = o.Scene == null && o.SmokeDir == null && first == Filibuster.State.SceneNames.GameScene;
        if (!KeyPresets.TryParseAll(o.Presets, out var presets, out var bad))
        {
            Console.Error.WriteLine($"filibuster: --set {LogText.Clean(bad, 200)}");
            return ExitCode.Usage;
        }
        if (!DesktopHost.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"filibuster: {why}");
            return ExitCode.NoDisplay;
        }
        // The smoke run never touches the player's save: without --data-dir it works in a folder of its own, removed after.
        var scratch = o.SmokeDir != null && o.DataDir == null ? Directory.CreateTempSubdirectory("filibuster-smoke-").FullName : null;
        try
        {
            return Play(o with { DataDir = o.DataDir ?? scratch }, presets, first, defaultFight);
        }
        finally
        {
            if (scratch != null)
                try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int Play(PlayOptions o, List<KeyPreset> presets, string first, bool defaultFight)
    {
        StartupTimeline.Mark("command line read");
        // The data folder, the log, the save and the game service are made while the window opens: their first use
        // loads a good deal of code, and the window needs none of it.
        var starting = Task.Run(() =>
        {
            var made = HostServices.Create(o.DataDir, o.Verbose);
            StartupTimeline.Mark("services started");
            return made;
        });
        using var stop = new ServicesOnceMade(starting);

        // What the save must hold before the first scene, written once it is open.
        void PrepareSave(HostServices services)
        {
            var store = services.Store;
            var log = services.Log;
            void Write()
            {
                if (defaultFight)
                {
                    // No menu yet: a plain launch starts a one-vs-one fight, as the menus would have asked for it.
                    GameDefinition.PresetDefaultFight(store);
                    log.Info($"no start scene registered; opening a one-vs-one fight");
                }
                if (o.SmokeDir != null)
                {
                    // The fight's screenshot shows two fighters under way: one-vs-one, and with the sound off the fight skips its wait for the opening lines.
                    GameDefinition.PresetDefaultFight(store);
                    store.SetString(Filibuster.State.Keys.SoundOFFON, Filibuster.State.Values.OFF);
                    // The ladder's shows a party's ladder (without a party it sends the player back to the party choice).
                    if (!store.HasKey(Filibuster.State.Keys.Party)) store.SetString(Filibuster.State.Keys.Party, Filibuster.State.Values.Democratic);
                }
                foreach (var p in presets)
                {
                    p.Apply(store);
                    log.Info($"preset {p}");
                }
            }
            // One sync for all of them: each write alone is synced before it returns.
            if (store is SqliteKeyValueStore file) file.Batch(Write);
            else Write();
            // Before the first scene hands out its clips: they are kept in the data folder's cache.
            Filibuster.Content.Audio.SoundBank.UseDataFolder(services.DataFolder.Path, log);
            StartupTimeline.Mark("save read");
        }

        // The music and the fight's sounds are made on background workers while the intro and the menus run, from the
        // first frame on (before it, the cores are the window's and the first scene's), and the voices of the fight the
        // save is set up for are decoded; with the sound switched off nothing is played, so nothing is made (a clip is
        // made when first played, should the player switch the sound on).
        void StartLaterWork()
        {
            var services = starting.Result;
            // The game service's file is opened now too (a call made earlier opens it then): the save opened faster without it beside.
            services.GameService.Start();
            if (Settings.Of(services.Store).SoundOn) _ = GameDefinition.PrepareInBackground(services.DataFolder.Path, services.Log, services.Store);
        }

        // The window waits for the save only where the save says how it opens; otherwise the presets are written
        // while it opens (a preset can then change nothing about the window, which the command line has fixed).
        var windowFixed = o.SmokeDir != null || (o.SizeGiven && o.ModeGiven);
        if (!windowFixed) PrepareSave(starting.Result);
        o = WithSavedWindow(o, windowFixed ? null : Settings.Of(starting.Result.Store));

        DesktopHost? host = null;
        try
        {
            // A first frame that plays a video needs the window: the start-up scene's is played once it is open.
            var ahead = o.SmokeDir == null && o.Video == null && first != StartupScene.Name;
            host = OpenHost(o, starting, firstScene: o.SmokeDir == null ? first : null, playAhead: ahead, prepareSave: windowFixed ? PrepareSave : null,
                laterWork: StartLaterWork,
                knownSave: store =>
                {
                    if (defaultFight) GameDefinition.PresetDefaultFight(store);
                    foreach (var p in presets) p.Apply(store);
                });
            // Ctrl+C in the terminal or a session's logout closes the window as its close button does: the save is
            // left whole and the textures are freed before the window goes.
            var open = host;
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; open.RequestClose(); });
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; open.RequestClose(); });
            return o.SmokeDir != null ? host.RunSmoke(o.SmokeDir, o.SmokeDrawEvery) : host.Run(first, o.Video);
        }
        catch (Exception e)
        {
            starting.Result.Log.Error($"the game stopped: {e}");
            return ExitCode.Failed;
        }
        finally
        {
            host?.Dispose();
        }
    }

    /// <summary>Closes the services made in the background at the end of the session (whenever they were made).</summary>
    sealed class ServicesOnceMade(Task<HostServices> starting) : IDisposable
    {
        public void Dispose() => starting.Result.Dispose();
    }

    /// <summary>
    /// The window the player had last time, where the command line does not say otherwise; the first launch fits the
    /// window to the display. Smoke runs keep the size they are given and save nothing. <paramref name="saved"/> may
    /// be null only when the command line gives both the size and the mode (or for a smoke run).
    /// </summary>
    internal static PlayOptions WithSavedWindow(PlayOptions o, SettingsView? saved)
    {
        if (o.SmokeDir != null) return o;
        var size = o.SizeGiven ? null : saved?.WindowSize;
        return o with
        {
            Fullscreen = o.ModeGiven ? o.Fullscreen : saved?.WindowMode is { } mode && mode != WindowMode.Windowed,
            Width = size?.width ?? o.Width,
            Height = size?.height ?? o.Height,
            FitToDisplay = !o.SizeGiven && size == null,
            SaveWindow = true,
        };
    }

    /// <summary>Opens the window with every scene registered: the start of every session (and of the desktop benchmark).</summary>
    /// <param name="uncapped">No vsync and no frame cap (benchmarks).</param>
    /// <param name="firstScene">The scene the session opens on, whose content is made while the window opens.</param>
    /// <param name="playAhead">Also build that scene and play its first frame while the window opens (see <see cref="HostStart.PlayAhead"/>).</param>
    /// <param name="prepareSave">Presets to write once the save is open, while the window opens.</param>
    /// <param name="knownSave">Writes what the save will hold as far as the command line tells (its presets), for the rehearsal.</param>
    /// <param name="laterWork">Work for later screens, started once the first frame is shown (see <see cref="HostStart.LaterWork"/>).</param>
    internal static DesktopHost OpenHost(PlayOptions o, HostServices services, bool uncapped = false, string? firstScene = null) =>
        OpenHost(o, Task.FromResult(services), uncapped, firstScene);

    /// <param name="services">The services, being made on another thread.</param>
    internal static DesktopHost OpenHost(PlayOptions o, Task<HostServices> services, bool uncapped = false, string? firstScene = null,
        bool playAhead = false, Action<HostServices>? prepareSave = null, Action<IKeyValueStore>? knownSave = null, Action? laterWork = null)
    {
        var warming = Warmup.Start(firstScene);
        var (w, h) = ClampSize(o.Width, o.Height);
        var smoke = o.SmokeDir != null;
        var host = new DesktopHost(new HostOptions
        {
            Width = w,
            Height = h,
            Fullscreen = o.Fullscreen,
            Mute = o.Mute,
            Seed = o.Seed ?? ((ulong)Environment.TickCount64 ^ ((ulong)Environment.ProcessId << 32)),
            Verbose = o.Verbose,
            Smoke = smoke,
            FitToDisplay = o.FitToDisplay && !smoke,
            SaveWindow = o.SaveWindow && !smoke,
            Vsync = !smoke && !uncapped,
            FrameCap = smoke || uncapped ? 0 : -1,
            VirtualPad = o.VirtualPad,
        }, services, new HostStart
        {
            Register = engine =>
            {
                RegisterScenes(engine);
                if (o.Prompts is { } device) engine.Input.LastDevice = device;
            },
            PrepareSave = prepareSave,
            // Normally done by the time the scene is built; a failure only means the scene makes its content itself.
            FirstSceneContent = warming,
            FirstScene = firstScene,
            PlayAhead = playAhead,
            KnownSave = knownSave,
            LaterWork = laterWork,
        });
        if (w != o.Width || h != o.Height) host.Log.Warn($"window size {o.Width}x{o.Height} is outside what fits; using {w}x{h}");
        return host;
    }

    sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"{GameInfo.Title} {GameInfo.Version}");
            return ExitCode.Ok;
        }
    }
}
