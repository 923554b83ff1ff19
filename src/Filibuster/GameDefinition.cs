using Filibuster.Content.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Storage;
using Filibuster.Scenes;
using Filibuster.Services;
using Filibuster.State;

namespace Filibuster;

/// <summary>A scene of the game: its name, its builder and, optionally, content to make on spare cores before it first opens.</summary>
public sealed record SceneEntry(string Name, Action Build, Func<Task>? Prepare = null);

/// <summary>The about screen's two addresses; configuration of the build, opened only when they are plain https addresses.</summary>
public sealed record AboutLinks(string StorePage, string TermsPage)
{
    public IReadOnlyList<string> All => [StorePage, TermsPage];
}

/// <summary>
/// What the game is, as the hosts see it: its scenes, where a launch begins, what to prepare while the window opens
/// and the links it may open. The desktop reads this and names no scene itself.
/// </summary>
public static class GameDefinition
{
    /// <summary>The product's scenes. A new screen is one line here.</summary>
    public static readonly SceneEntry[] Scenes =
    [
        new(StartupScene.Name, StartupScene.Build),
        new(SceneNames.IntroScene, IntroScreenScene.Build),
        new(SceneNames.Settings, SettingsScene.Build),
        new(SceneNames.AboutUs, AboutUsScene.Build),
        new(SceneNames.FirstScene, FirstScene.Build),
        new(SceneNames.ChooseACharacter, ChooseACharacterScene.Build),
        new(SceneNames.ChooseOponent, ChooseOponentScene.Build),
        new(SceneNames.ChooseBackground, ChooseBackgroundScene.Build),
        new(SceneNames.ChooseCampaignFighter, ChooseCampaignFighterScene.Build),
        new(SceneNames.GameScene, GameScene.Build),
        new(SceneNames.ArcadeScene, ArcadeScene.Build, ArcadeScene.PrepareAsync),
    ];

    /// <summary>Development scenes: registered beside the product's, visited by the smoke run, opened only by name (<c>--scene</c>).</summary>
    public static readonly SceneEntry[] DevScenes =
    [
        new(GalleryScene.Name, GalleryScene.Build),
        new(GalleryArtScene.Name, GalleryArtScene.Build),
        new(GalleryKitScene.Name, GalleryKitScene.Build),
        new(GalleryClipsScene.Name, GalleryClipsScene.Build),
        new(ServiceScreensScene.SignIn, ServiceScreensScene.BuildSignIn),
        new(ServiceScreensScene.Leaderboards, ServiceScreensScene.BuildLeaderboards),
        new(ServiceScreensScene.Achievements, ServiceScreensScene.BuildAchievements),
    ];

    /// <summary>
    /// Where a plain launch begins: the first of these that is registered. The start-up scene plays the intro video and
    /// leads to the menu, so it counts only once the menu is there.
    /// </summary>
    public static readonly string[] StartScenes = [StartupScene.Name, SceneNames.FirstScene];

    /// <summary>
    /// The one-vs-one pick a plain launch fights with while the game has no menu yet: the mode always, the fighters
    /// and the arena only where the save has none.
    /// </summary>
    public const int DefaultFighter = 0, DefaultOpponent = 8, DefaultArena = 0;

    public static readonly AboutLinks Links = new(
        StorePage: "https://filibuster-game.example.org/rate",
        TermsPage: "https://filibuster-game.example.org/terms");

    /// <summary>
    /// Work a session starts at launch on low-priority background workers, for screens further on: every sound, made
    /// (or read from the data folder's cache) while the intro and the menus run, and the voice lines of the fight the
    /// save in <paramref name="store"/> is set up for.
    /// </summary>
    public static Task PrepareInBackground(string? dataFolder, Platform.Device.IDiagnosticLog? log, IKeyValueStore? store = null) =>
        SoundBank.PrepareInBackground(dataFolder, log, store == null ? null : FightRequest.Read(store));

    /// <summary>Registers the game with the engine's game service, then the product's scenes, and the development ones too unless told not to.</summary>
    public static void Register(Engine engine, bool withDevScenes = true)
    {
        GameServices.Install(engine);
        foreach (var s in Scenes) engine.RegisterScene(s.Name, s.Build);
        if (withDevScenes)
            foreach (var s in DevScenes) engine.RegisterScene(s.Name, s.Build);
    }

    public static bool IsDevScene(string name) => Array.Exists(DevScenes, s => s.Name == name);

    /// <summary>The content a scene can make before it loads, or null.</summary>
    public static Func<Task>? PreparerFor(string? scene)
    {
        foreach (var s in Scenes) if (s.Name == scene) return s.Prepare;
        foreach (var s in DevScenes) if (s.Name == scene) return s.Prepare;
        return null;
    }

    /// <summary>
    /// The scene a launch without <c>--scene</c> opens, given what is registered: the first start scene there is, else
    /// a one-vs-one fight (with <see cref="PresetDefaultFight"/> to be written first). Never a development scene.
    /// </summary>
    public static string PlainLaunchScene(Func<string, bool> isRegistered, out bool needsDefaultFight)
    {
        foreach (var s in StartScenes)
            if (isRegistered(s) && (s != StartupScene.Name || isRegistered(SceneNames.FirstScene))) { needsDefaultFight = false; return s; }
        needsDefaultFight = true;
        return SceneNames.GameScene;
    }

    /// <summary>Writes the fight request keys a menu would have written for a one-vs-one fight.</summary>
    public static void PresetDefaultFight(IKeyValueStore store)
    {
        store.SetString(Keys.ArcadeOrNormal, Values.Normal);
        if (!store.HasKey(Keys.FighterChoose)) store.SetInt(Keys.FighterChoose, DefaultFighter);
        if (!store.HasKey(Keys.FighterOponent)) store.SetInt(Keys.FighterOponent, DefaultOpponent);
        if (!store.HasKey(Keys.Background)) store.SetInt(Keys.Background, DefaultArena);
    }
}
