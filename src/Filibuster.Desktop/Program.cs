using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.InteropServices;
using Filibuster.Desktop.Demo;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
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
    static int Main(string[] args) => Run(args);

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

    public static RootCommand BuildCommandLine()
    {
        var root = new RootCommand($"{GameInfo.Title}: a 2D one-on-one fighting game.")
        {
            DataDir, Windowed, Fullscreen, Size, Mute, Scene, Set, Video, Smoke, Seed, Verbose, VirtualPad, PromptsFor,
        };
        PromptsFor.AcceptOnlyFromAmong("keyboard", "gamepad");
        foreach (var o in root.Options)
            if (o is VersionOption v) v.Action = new PrintVersion();
        root.Validators.Add(r =>
        {
            if (r.GetValue(Windowed) && r.GetValue(Fullscreen)) r.AddError("--windowed and --fullscreen cannot both be given");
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

    /// <summary>The names of every scene, found without opening a window.</summary>
    internal static List<string> SceneNames()
    {
        var probe = new HeadlessHost(new HeadlessOptions { StrictHooks = false });
        RegisterScenes(probe.Engine);
        return new List<string>(probe.Engine.Scenes.Keys);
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
        using var services = HostServices.Create(o.DataDir, o.Verbose);
        var log = services.Log;
        if (defaultFight)
        {
            // No menu yet: a plain launch starts a one-vs-one fight, as the menus would have asked for it.
            GameDefinition.PresetDefaultFight(services.Store);
            log.Info($"no start scene registered; opening a one-vs-one fight");
        }
        if (o.SmokeDir != null)
        {
            // The fight's screenshot shows two fighters under way: one-vs-one, and with the sound off the fight skips its wait for the opening lines.
            GameDefinition.PresetDefaultFight(services.Store);
            services.Store.SetString(Filibuster.State.Keys.SoundOFFON, Filibuster.State.Values.OFF);
            // The ladder's shows a party's ladder (without a party it sends the player back to the party choice).
            if (!services.Store.HasKey(Filibuster.State.Keys.Party)) services.Store.SetString(Filibuster.State.Keys.Party, Filibuster.State.Values.Democratic);
        }
        foreach (var p in presets)
        {
            p.Apply(services.Store);
            log.Info($"preset {p}");
        }

        o = WithSavedWindow(o, Settings.Of(services.Store));

        // The music and the fight's sounds are made on background workers while the intro and the menus run, and the
        // voices of the fight the save is set up for are decoded; with the sound switched off nothing is played, so
        // nothing is made (a clip is made when first played, should the player switch the sound on).
        if (Settings.Of(services.Store).SoundOn) _ = GameDefinition.PrepareInBackground(services.DataFolder.Path, log, services.Store);
        else Filibuster.Content.Audio.SoundBank.UseDataFolder(services.DataFolder.Path, log);

        DesktopHost? host = null;
        try
        {
            host = OpenHost(o, services, firstScene: o.SmokeDir == null ? first : null);
            // Ctrl+C in the terminal or a session's logout closes the window as its close button does: the save is
            // left whole and the textures are freed before the window goes.
            var open = host;
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; open.RequestClose(); });
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; open.RequestClose(); });
            return o.SmokeDir != null ? host.RunSmoke(o.SmokeDir) : host.Run(first, o.Video);
        }
        catch (Exception e)
        {
            log.Error($"the game stopped: {e}");
            return ExitCode.Failed;
        }
        finally
        {
            host?.Dispose();
        }
    }

    /// <summary>
    /// The window the player had last time, where the command line does not say otherwise; the first launch fits the
    /// window to the display. Smoke runs keep the size they are given and save nothing.
    /// </summary>
    internal static PlayOptions WithSavedWindow(PlayOptions o, SettingsView saved)
    {
        if (o.SmokeDir != null) return o;
        var size = o.SizeGiven ? null : saved.WindowSize;
        return o with
        {
            Fullscreen = o.ModeGiven ? o.Fullscreen : saved.WindowMode != WindowMode.Windowed,
            Width = size?.width ?? o.Width,
            Height = size?.height ?? o.Height,
            FitToDisplay = !o.SizeGiven && size == null,
            SaveWindow = true,
        };
    }

    /// <summary>Opens the window with every scene registered: the start of every session (and of the desktop benchmark).</summary>
    /// <param name="uncapped">No vsync and no frame cap (benchmarks).</param>
    /// <param name="firstScene">The scene the session opens on, whose content is made while the window opens.</param>
    internal static DesktopHost OpenHost(PlayOptions o, HostServices services, bool uncapped = false, string? firstScene = null)
    {
        var warming = Warmup.Start(firstScene);
        var (w, h) = ClampSize(o.Width, o.Height);
        if (w != o.Width || h != o.Height) services.Log.Warn($"window size {o.Width}x{o.Height} is outside what fits; using {w}x{h}");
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
        }, services);
        RegisterScenes(host.Engine);
        if (o.Prompts is { } device) host.Engine.Input.LastDevice = device;
        // Normally done by now; a failure here only means the scene makes its content itself.
        try { warming.Wait(); } catch (AggregateException e) { services.Log.Warn($"start-up preparation failed: {e.InnerException?.Message}"); }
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
