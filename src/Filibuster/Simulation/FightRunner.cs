using Filibuster.Fight;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Storage;
using Filibuster.Scenes;
using Filibuster.State;

namespace Filibuster.Simulation;

/// <summary>Who fights whom, where, and how the fight scene is told so (through the saved keys, as the menus would).</summary>
public sealed record FightSetup
{
    /// <summary>"Normal" (one-vs-one) or "Arcade" (a campaign fight).</summary>
    public string mode { get; init; } = Values.Normal;
    /// <summary>The campaign fight, 1..7 ("FightOne".."FightSeven"); in the one-vs-one mode it picks the arena (fight − 1).</summary>
    public int fight { get; init; } = 1;
    public int fighter { get; init; }
    public int opponent { get; init; } = 1;
    public string party { get; init; } = Values.Democratic;
    /// <summary>With sound on, the opening and closing voice lines run (their time is not fight time).</summary>
    public bool sound { get; init; }
    /// <summary>Leaves the first campaign fight's tutorial pending (someone must then tap through it).</summary>
    public bool tutorialPending { get; init; }

    /// <summary>Writes the keys the fight scene reads.</summary>
    public void WriteKeys(IKeyValueStore store)
    {
        var f = Math.Clamp(fight, 1, Keys.Fights.Length);
        if (mode == Values.Arcade) FightRequest.WriteArcade(store, party, Keys.Fights[f - 1], fighter, opponent);
        else if (mode == Values.Normal) FightRequest.WriteNormal(store, fighter, opponent, f - 1);
        else
        {
            // A mode the fight does not know (to see how the scene copes): the keys of a one-vs-one fight under it.
            FightRequest.WriteNormal(store, fighter, opponent, f - 1);
            store.SetString(Keys.ArcadeOrNormal, mode);
        }
        Settings.Of(store).SetSound(sound);
        if (!tutorialPending) Campaign.MarkTutorialDone(store);
    }
}

/// <summary>How a fight ended (or did not within the time allowed).</summary>
public readonly record struct FightResult(string winner, float fightTime, float playerHealth, float aiHealth, bool finished, double simulatedSeconds, int frames);

/// <summary>
/// Runs fights headless with the real fight scene and <see cref="FightBot"/> on the player's side: the same scene,
/// rules and computer opponent as in the window, only with a manual clock.
/// </summary>
public static class FightRunner
{
    /// <summary>The frame time fights are simulated at: the 60 frames a second the game is played at.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>A host with the scene loaded from the setup's keys and the bot in place, before the first frame.</summary>
    public static HeadlessHost Open(FightSetup setup, ulong seed, float frameTime = DefaultFrameTime, bool strict = true, bool bot = true)
    {
        var store = new MemoryKeyValueStore();
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, Store = store, FrameTime = frameTime, StrictHooks = strict });
        setup.WriteKeys(store);
        SceneRegistry.RegisterAll(host.Engine);
        host.Load(GameScene.Name);
        if (bot) AddBot(seed);
        return host;
    }

    /// <summary>Puts the bot into the running fight scene.</summary>
    public static FightBot AddBot(ulong seed)
    {
        var b = new GameObject("FightBot").AddComponent<FightBot>();
        b.manager = Manager;
        // Its own dice, apart from the computer's but fixed by the same seed.
        b.Seed(seed * 0x9E3779B97F4A7C15UL + 1);
        return b;
    }

    /// <summary>The running fight's manager, or null.</summary>
    public static GameManager? Manager => GameObject.Find("GameManager")?.GetComponent<GameManager>();

    /// <summary>Steps until the end-of-fight panel shows or <paramref name="maxSeconds"/> of game time have passed.</summary>
    public static FightResult Play(HeadlessHost host, float maxSeconds = 600f)
    {
        var gm = Manager ?? throw new InvalidOperationException("no fight scene is running");
        var start = host.Engine.Now;
        var startFrame = host.Engine.FrameCount;
        var finished = host.RunUntil(() => gm.completefight, maxSeconds);
        var p = HealthManager.Player;
        var a = HealthManager.Ai;
        return new FightResult(finished ? GameManager.winner : Values.winnerNone, gm.t, p?.health ?? 0f, a?.health ?? 0f, finished,
            host.Engine.Now - start, host.Engine.FrameCount - startFrame);
    }
}
