/*
 * Checks the demonstration fight that an idle main menu starts, above all that it leaves the
 * player's own data alone. SeedPlayer writes a save and a service file into a temporary folder,
 * OpenMenu runs the game on them, and WaitForDemo lets the idle clock run out. During the
 * demonstration the engine works on a scratch store and an offline service, and afterwards it is
 * back on the player's own. Whatever OpenMenu opens is kept in a list, so that it can be closed
 * before the files are hashed or opened again.
 */
using System.Numerics;
using Filibuster.Fight;
using Filibuster.Frontend;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Input;
using Filibuster.Platform.Services;
using Filibuster.Platform.Storage;
using Filibuster.Scenes;
using Filibuster.Services;
using Filibuster.Simulation;
using Filibuster.State;
using Filibuster.Tests.Platform;

namespace Filibuster.Tests.Frontend;

/// <summary>The demonstration fight the main menu starts when left alone, on the real save files of a data folder.</summary>
public sealed class AttractModeTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly List<IDisposable> open = new();

    /// <summary>
    /// Services and stores are closed first because they hold files in the folder, which is removed
    /// last.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in open) d.Dispose();
        temp.Dispose();
    }

    string SavePath => temp.File("save.db");
    string ServicePath => temp.File(SqliteGameServiceStore.FileName);

    /// <summary>A player with progress, a profile, a score on each board and a medal, written and closed.</summary>
    void SeedPlayer(string sound)
    {
        var log = new MemoryLog();
        using (var store = new SqliteKeyValueStore(SavePath, log))
        {
            store.SetString(Keys.SoundOFFON, sound);
            store.SetFloat(Keys.MusicVolume, 0.25f);
            store.SetString(Keys.ShakeFlash, nameof(EffectsLevel.Off));
            store.SetInt(Keys.ArcadeChosen, 1);
            store.SetString(Keys.Party, Values.Republican);
            // The save says arcade with fighter 3 against 4, while the demonstration has to
            // request a normal fight. A request built from the player's mode would therefore show
            // up as isArcade being true.
            store.SetString(Keys.ArcadeOrNormal, Values.Arcade);
            store.SetInt(Keys.FighterChoose, 3);
            store.SetInt(Keys.FighterOponent, 4);
            store.SetInt(Keys.Background, 1);
            store.SetFloat(Keys.FightOne, 41.5f);
            Campaign.MarkTutorialDone(store);
        }
        using var records = SqliteGameServiceStore.Open(ServicePath, log);
        var when = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);
        records.SaveProfile("Mira", when);
        records.AddScore(GameServiceIds.leaderboard_leaderboard_for_parliament_campaign, new LeaderboardScore("Mira", 312_000, when));
        records.SaveAchievement(GameServiceIds.achievement_win_campaign_for_nimbel, 100, when);
    }

    /// <summary>Every file of the data folder, by name and content.</summary>
    SortedDictionary<string, string> Files()
    {
        // Ordinal order makes two listings comparable whatever order the folder is read in. A
        // changed byte alters a hash, and an added or removed file alters the set of names.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(temp.Path))
            files[Path.GetFileName(f)] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)));
        return files;
    }

    /// <summary>The game on the folder's files, in the main menu.</summary>
    HeadlessHost OpenMenu(ulong seed = 5)
    {
        var log = new MemoryLog();
        var store = new SqliteKeyValueStore(SavePath, log);
        LocalGameService? service = null;
        var host = new HeadlessHost(new HeadlessOptions
        {
            Seed = seed,
            Store = store,
            GameService = (q, l) => service = LocalGameService.OverFile(ServicePath, q, l),
        });
        // The host's constructor must already have called the GameService factory by now, since
        // that call is what fills this variable.
        open.Add(service!);
        open.Add(store);
        SceneRegistry.RegisterAll(host.Engine);
        host.Load(FirstScene.Name);
        Settle(host, service!);
        return host;
    }

    static void Settle(HeadlessHost host, LocalGameService service)
    {
        // Waiting and stepping take turns because a step may give the service new work, which the
        // next round then waits for.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(service.WaitIdle(TimeSpan.FromSeconds(5)));
            host.Step();
        }
    }

    static string Scene(HeadlessHost host) => host.Engine.ActiveScene.name;

    /// <summary>Steps until the idle clock has run out and the demonstration's fight is built.</summary>
    static AttractMode WaitForDemo(HeadlessHost host)
    {
        // This waits a full idle period whatever has already passed. If the menu was idle before
        // the call, the demonstration starts sooner and has been running for a while on return.
        host.StepSeconds(AttractIdle.IdleSeconds + 0.1f);
        host.Step(2);
        Assert.Equal(GameScene.Name, Scene(host));
        return Assert.IsType<AttractMode>(AttractMode.Running);
    }

    [Fact]
    public void Left_alone_the_menu_starts_a_demonstration_after_thirty_seconds_and_not_before_and_input_puts_the_count_back()
    {
        SeedPlayer(Values.OFF);
        var host = OpenMenu();
        // Where the pointer rests when the window opens is no sign of anyone.
        host.Input.PointerMove(new Vector2(50, 50));

        // Together 20 s and IdleSeconds - 1 are well over the limit, so still being in the menu
        // shows that the key press started the count again.
        host.StepSeconds(20f);
        host.Input.TapKey(Key.Down);
        host.StepSeconds(AttractIdle.IdleSeconds - 1f);
        Assert.Equal(FirstScene.Name, Scene(host));
        Assert.Null(AttractMode.Running);

        // The mouse moved is input too; resting it where it was is not.
        host.Input.PointerMove(new Vector2(100, 100));
        host.StepSeconds(2f);
        host.Input.PointerMove(new Vector2(100, 100));
        // Counted from the real move, 2 s plus IdleSeconds - 2.5 s stops half a second short of
        // the limit.
        host.StepSeconds(AttractIdle.IdleSeconds - 2.5f);
        Assert.Equal(FirstScene.Name, Scene(host));

        var demo = WaitForDemo(host);
        Assert.True(host.Engine.OnStandIns);
        Assert.Same(demo.Scratch, host.Engine.Store);
        Assert.IsType<OfflineGameService>(host.Engine.GameService);
        Assert.NotEqual(demo.Fighter, demo.Opponent);
        Assert.NotEqual(Roster.CampaignOnlyIndex, demo.Fighter);
        Assert.NotEqual(Roster.CampaignOnlyIndex, demo.Opponent);
        var request = FightRequest.Read(demo.Scratch);
        Assert.False(request.isArcade);
        Assert.Equal((demo.Fighter, demo.Opponent, demo.Arena), (request.fighter, request.opponent, request.arena));
    }

    [Theory]
    [InlineData("key", Values.ON)]
    [InlineData("click", Values.OFF)]
    [InlineData("pad", Values.OFF)]
    [InlineData("stick", Values.ON)]
    public void Any_key_click_or_pad_use_during_the_demonstration_returns_to_the_menu_at_once_on_the_player_s_own_store(string input, string sound)
    {
        SeedPlayer(sound);
        var host = OpenMenu();
        var own = host.Engine.Store;
        var demo = WaitForDemo(host);
        var settings = Settings.Of(demo.Scratch);
        // Sound, music volume and shake level must match the player's save, and the rows try sound
        // both on and off. Vibration was not seeded, yet it has to read off here.
        Assert.Equal((sound, 0.25f, EffectsLevel.Off, Values.OFF), (settings.Sound, settings.MusicVolume, settings.ShakeFlash, settings.Vibration));
        // The bot has to exist before the input comes, so that the input interrupts a fight under
        // way and not a scene still being set up.
        host.StepSeconds(3f);
        Assert.NotNull(demo.Bot);

        _ = input switch
        {
            "key" => host.Input.TapKey(Key.J),
            "click" => host.Input.Click(new Vector2(960, 540)),
            "pad" => host.Input.TapPad(PadButton.South),
            _ => host.Input.Stick(new Vector2(0.9f, 0f)),
        };
        host.Step(2);
        Assert.Equal(FirstScene.Name, Scene(host));
        Assert.False(host.Engine.OnStandIns);
        // The comparison is by reference: the very store the player had must be put back, not a
        // second one opened on the same file.
        Assert.Same(own, host.Engine.Store);
        Assert.Null(AttractMode.Running);
        Assert.DoesNotContain(host.Engine.AllRoots(), r => r.name == "AttractMode");
    }

    [Fact]
    public void A_whole_demonstration_fight_leaves_the_save_the_boards_and_the_medals_byte_for_byte_as_they_were()
    {
        SeedPlayer(Values.OFF);
        // One plain visit of the menu first, so whatever a visit itself does to the files is in the "before".
        var first = OpenMenu();
        first.StepSeconds(1f);
        // Closing frees the files for hashing and for the next OpenMenu, and clearing the list
        // keeps Dispose from closing them a second time.
        foreach (var d in open) d.Dispose();
        open.Clear();
        var before = Files();
        Assert.Contains(SqliteGameServiceStore.FileName, before.Keys);

        var host = OpenMenu(seed: 11);
        var demo = WaitForDemo(host);
        // Whatever the game writes while the demonstration runs lands in its scratch store.
        Prefs.Store.SetInt(Keys.ArcadeChosen, 7);
        // The player's save holds 1 under this key, so a write that got through to it would alter
        // the file and fail the final comparison.
        Assert.Equal(7, demo.Scratch.GetInt(Keys.ArcadeChosen));

        // A real fight, fought to its end by the bot against the computer, then the menu again by itself.
        Assert.True(host.RunUntil(() => FightRunner.Manager is { completefight: true }, 900f), "the demonstration's fight never ended");
        // A named winner shows that the fight was decided and not just broken off.
        Assert.NotEqual(Values.winnerNone, GameManager.winner);
        Assert.True(host.RunUntil(() => Scene(host) == FirstScene.Name, AttractMode.EndHold + 1f), "the demonstration never came back to the menu");
        Assert.False(host.Engine.OnStandIns);
        host.StepSeconds(1f);

        // The files are hashed only after closing, so that anything written during the close
        // counts in the comparison too.
        foreach (var d in open) d.Dispose();
        open.Clear();
        Assert.Equal(before, Files());
    }
}
