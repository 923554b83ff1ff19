using System.Numerics;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Storage;
using Filibuster.Fight;
using Filibuster.Simulation;
using Filibuster.State;
using Filibuster.Platform.Device;
using Xunit.Abstractions;

namespace Filibuster.Tests.Reliability;

/// <summary>
/// Saved values nobody should find in a save (edited by hand, written by a broken build) put before each of the
/// game's scenes, which then runs a while headless, drawing too: no exception and no error line, whatever the value.
/// The save is otherwise one a player could have, on the way to a one-vs-one fight or to a campaign fight. The suite
/// sets every key of one kind to the same bad value at once (the others stay good, so a bad mode does not hide bad
/// fighters), per scene; FILIBUSTER_BAD_VALUES=all runs each key on its own too (the full table, by hand).
/// </summary>
public class BadSavedValuesTests(ITestOutputHelper output)
{
    const float RunSeconds = 10f;
    // A fight is played to its end first: the bot fights on the player's side.
    const float FightSeconds = 400f;

    public static readonly IReadOnlyDictionary<KeyKind, (string name, object value)[]> Bad = new Dictionary<KeyKind, (string, object)[]>
    {
        [KeyKind.Int] = [("-1", -1), ("past the roster", Roster.Count), ("1000", 1000), ("int.MaxValue", int.MaxValue), ("int.MinValue", int.MinValue)],
        [KeyKind.Float] = [("NaN", float.NaN), ("+inf", float.PositiveInfinity), ("-inf", float.NegativeInfinity), ("-1", -1f), ("float.MaxValue", float.MaxValue)],
        [KeyKind.String] = [("empty", ""), ("long", new string('W', 20_000)), ("other case", "arcade"), ("lower on", "on"), ("control chars", "\u001b[2J\n\0")],
    };

    static bool Full => Environment.GetEnvironmentVariable("FILIBUSTER_BAD_VALUES") == "all";

    public const string OneVsOne = "one-vs-one", Campaign = "campaign";

    /// <summary>Scene × save × (a kind, every key of it at once | one key) × the bad value's number.</summary>
    public static TheoryData<string, string, string, int> Cases()
    {
        var data = new TheoryData<string, string, string, int>();
        foreach (var scene in GameDefinition.Scenes)
            foreach (var save in new[] { OneVsOne, Campaign })
            {
                foreach (var kind in Enum.GetValues<KeyKind>())
                    for (var v = 0; v < Bad[kind].Length; v++) data.Add(scene.Name, save, $"every {kind}", v);
                if (!Full) continue;
                foreach (var key in Keys.Kinds.Keys)
                    for (var v = 0; v < Bad[Keys.Kinds[key]].Length; v++) data.Add(scene.Name, save, key, v);
            }
        return data;
    }

    /// <summary>A save a player could have on the way to a fight of that kind.</summary>
    internal static void GoodSave(IKeyValueStore store, string save)
    {
        if (save == OneVsOne) new FightSetup { fighter = 6, opponent = 14 }.WriteKeys(store);
        else new FightSetup { mode = Values.Arcade, fight = 3, party = Values.Republican, fighter = 10, opponent = 12 }.WriteKeys(store);
        if (!store.HasKey(Keys.Party)) store.SetString(Keys.Party, Values.Democratic);
        store.SetInt(Keys.tutorial, 1);
        store.SetFloat(Keys.FightOne, 41.5f);
        store.SetFloat(Keys.FightTwo, 52.25f);
        store.SetFloat(Keys.bestscore, 250f);
        Settings.Of(store).SetSound(false);
    }

    static void Put(IKeyValueStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
    }

    /// <summary>A run of the scene with the save as given (the test fails on any exception).</summary>
    internal static HeadlessHost Run(string scene, Action<IKeyValueStore> save, float seconds, ulong seed = 5)
    {
        var store = new MemoryKeyValueStore();
        save(store);
        var host = new HeadlessHost(new HeadlessOptions { Store = store, Seed = seed, ScreenSize = new Vector2(1280, 720) });
        GameDefinition.Register(host.Engine, withDevScenes: false);
        host.Load(scene);
        // In the fight the bot plays on the player's side, so the fight reaches its end (and records what it records).
        // A mode that is neither of the two spawns no fighter, by design (a warning says so): then there is no end to reach.
        host.Step(2);
        if (scene == SceneNames.GameScene && FightRunner.Manager is { } fight && HealthManager.Player != null)
        {
            FightRunner.AddBot(seed);
            Assert.True(host.RunUntil(() => fight.completefight, FightSeconds), $"the fight did not end within {FightSeconds} s");
        }
        var frames = (int)(seconds / host.FrameTime);
        for (var f = 0; f < frames; f++)
        {
            if (f % 6 == 0) host.StepAndDraw();
            else host.Step();
        }
        return host;
    }

    [Theory, MemberData(nameof(Cases))]
    public void A_bad_saved_value_never_throws_nor_logs_an_error_in_any_scene(string scene, string save, string key, int which)
    {
        var every = key.StartsWith("every ", StringComparison.Ordinal) ? Enum.Parse<KeyKind>(key[6..]) : (KeyKind?)null;
        var what = every != null ? $"every {every} key at {Bad[every.Value][which].name}" : $"{key} = {Bad[Keys.Kinds[key]][which].name}";
        var host = Run(scene, store =>
        {
            GoodSave(store, save);
            foreach (var (k, kind) in Keys.Kinds)
                if (kind == every || key == k)
                    Put(store, k, Bad[kind][which].value);
        }, RunSeconds);
        Assert.True(!host.Log.Errors.Any(), $"{scene} ({save}) with {what}: {string.Join(" | ", host.Log.Errors)}");
        Assert.True(host.Engine.Now >= RunSeconds - 0.1, $"{scene} with {what}: the clock stopped at {host.Engine.Now}");
        var warnings = host.Log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message[..Math.Min(120, l.message.Length)]).Distinct().ToList();
        output.WriteLine($"{scene} ({save}) with {what}: ends in {host.Engine.ActiveScene.name}; {warnings.Count} warnings: {string.Join(" | ", warnings.Take(4))}");
    }
}
