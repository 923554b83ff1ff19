using System.Numerics;
using Filibuster.Fight;
using Filibuster.Modes;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Services;
using Filibuster.Platform.Storage;
using Filibuster.Platform.UI;
using Filibuster.Scenes;
using Filibuster.Scenes.Kit;
using Filibuster.Simulation;
using Filibuster.State;

namespace Filibuster.Tests.Scenes;

/// <summary>The versus road through the real menu, pick, arena and fight scenes, each player on their own controls.</summary>
// The menus\' shown focus panels are one list for the whole process: these walks run alone, not beside other screens.
[Collection(ProcessWide.Name)]
public class VersusWalkTests
{
    /// <summary>One player's menu controls: four directions and a confirm, on keys or on a pad slot.</summary>
    sealed record Hands(Key up, Key down, Key left, Key right, Key confirm, int pad = -1);

    static readonly Hands Player1Keys = new(Key.W, Key.S, Key.A, Key.D, Key.Space);
    static readonly Hands Player2Keys = new(Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter);
    static readonly Hands Player2Pad = new(Key.None, Key.None, Key.None, Key.None, Key.None, pad: 1);

    static HeadlessHost Open(Action<IKeyValueStore> keys)
    {
        var store = new MemoryKeyValueStore();
        keys(store);
        var host = new HeadlessHost(new HeadlessOptions
        {
            Store = store,
            Seed = 3,
            ScreenSize = new Vector2(1280, 720),
            GameService = (q, _) => new OfflineGameService(q),
        });
        SceneRegistry.RegisterAll(host.Engine);
        foreach (var s in new[] { SceneNames.ArcadeScene, SceneNames.Settings, SceneNames.AboutUs })
            if (!host.Engine.Scenes.ContainsKey(s)) host.Register(s, () => new GameObject("stand-in"));
        host.Load(SceneNames.FirstScene);
        host.Step(2);
        return host;
    }

    static ScreenNavigator Navigator()
    {
        foreach (var root in SceneManager.GetActiveScene().RootObjects)
            if (root.activeSelf && root.GetComponent<ScreenNavigator>() is { } nav) return nav;
        throw new InvalidOperationException("the screen has no menu focus");
    }

    static Button Find(string name) => GameObject.Find(name)!.GetComponent<Button>()!;

    static Vector2 Centre(Button b)
    {
        var rt = b.GetComponent<RectTransform>()!;
        return rt.LocalToCanvas(rt.rect.center);
    }

    static void Tap(HeadlessHost host, Hands hands, Key key, PadButton pad)
    {
        if (hands.pad >= 0) host.Input.TapPad(hands.pad, pad); else host.Input.TapKey(key);
        host.Step();
    }

    /// <summary>Steps the focus to the button with these hands, as a player does, and presses it.</summary>
    static void Press(HeadlessHost host, Hands hands, string name)
    {
        var b = Find(name);
        var nav = Navigator();
        for (var i = 0; i < 40 && nav.Focused != b; i++)
        {
            var d = Centre(b) - Centre(nav.Focused!);
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) Tap(host, hands, d.X > 0 ? hands.right : hands.left, d.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft);
            else Tap(host, hands, d.Y > 0 ? hands.down : hands.up, d.Y > 0 ? PadButton.DpadDown : PadButton.DpadUp);
        }
        Assert.True(nav.Focused == b, $"the focus did not reach {name}; it is on {nav.Focused?.name}");
        Tap(host, hands, hands.confirm, PadButton.South);
        host.Step();
    }

    /// <summary>The other player's hands leave the focus where it is.</summary>
    static void Untouched(HeadlessHost host, Hands others)
    {
        var nav = Navigator();
        var was = nav.Focused;
        Tap(host, others, others.right, PadButton.DpadRight);
        Tap(host, others, others.down, PadButton.DpadDown);
        Assert.Same(was, nav.Focused);
    }

    static string Title() => GameObject.Find("Title")!.GetComponent<Text>()!.text;
    static string ButtonOf(int fighter) => Roster.Get(fighter).identifier + "Button";

    [Fact]
    public void Two_players_go_from_the_menu_through_their_picks_and_the_arena_into_a_fight_and_back_to_their_last_picks()
    {
        // No campaign has been won: versus is open from the start (one vs one is not).
        var host = Open(s => Settings.Of(s).SetSound(false));
        Assert.False(Campaign.OneVsOneOpen);
        Press(host, Player1Keys, "VersusButton");
        Assert.Equal(SceneNames.ChooseACharacter, host.Engine.ActiveScene.name);
        Assert.Equal("PLAYER 1: CHOOSE YOUR FIGHTER", Title());

        // Player 1's pick, with WASD and Space; the arrows are player 2's and do nothing here.
        Untouched(host, Player2Keys);
        Press(host, Player1Keys, ButtonOf(3));
        Assert.Equal(3, GameObject.Find("ChooseCharacter")!.GetComponent<ChooseCharacter>()!.x);
        Press(host, Player1Keys, "PlayButton");
        Assert.Equal(SceneNames.ChooseOponent, host.Engine.ActiveScene.name);
        Assert.Equal("PLAYER 2: CHOOSE YOUR FIGHTER", Title());

        // Player 2 plugs a pad in on their screen: it is picked up and moves the focus; player 1's keys do not.
        Untouched(host, Player1Keys);
        host.Input.PlugPad(1, true);
        host.Step();
        Press(host, Player2Pad, ButtonOf(5));
        Assert.Equal(5, GameObject.Find("ChooseOponent")!.GetComponent<ChooseOponent>()!.x);
        Press(host, Player2Keys, "PlayButton");
        Assert.Equal(SceneNames.ChooseBackground, host.Engine.ActiveScene.name);
        Press(host, Player2Keys, "PlayButton");
        Assert.Equal(SceneNames.GameScene, host.Engine.ActiveScene.name);
        host.Step(2);

        var gm = FightRunner.Manager!;
        Assert.True(gm.versus);
        Assert.True(HealthManager.Ai!.secondPlayer);
        Assert.Equal(Roster.Get(3).identifier + "(Clone)", HealthManager.Player!.name);
        Assert.Equal(Roster.Get(5).identifier + "(Clone)", HealthManager.Ai!.name);

        // Out through the pause menu, then versus again: each player's screen opens on their last pick.
        gm.pauseplayBtn();
        gm.backBtn();
        gm.PauseEndYes();
        host.Step(2);
        Assert.Equal(SceneNames.FirstScene, host.Engine.ActiveScene.name);
        Find("VersusButton").Press();
        host.Step(2);
        Assert.Equal(3, GameObject.Find("ChooseCharacter")!.GetComponent<ChooseCharacter>()!.x);
        Assert.Same(Find(ButtonOf(3)), Navigator().Focused);
        Press(host, Player1Keys, "PlayButton");
        Assert.Equal(5, GameObject.Find("ChooseOponent")!.GetComponent<ChooseOponent>()!.x);

        // The one-player road afterwards is as ever: nothing picked, the computer on the other side.
        host.Store.SetFloat(Keys.bestscore, 250f);
        Press(host, Player2Keys, "BackButton");
        Press(host, Player1Keys, "BackButton");
        Assert.Equal(SceneNames.FirstScene, host.Engine.ActiveScene.name);
        Find("OneVsOneButton").Press();
        host.Step(2);
        Assert.Equal("CHOOSE YOUR FIGHTER", Title());
        Assert.Equal(-1, GameObject.Find("ChooseCharacter")!.GetComponent<ChooseCharacter>()!.x);
        Assert.False(Versus.On);
        Assert.Empty(host.Log.Errors);
    }
}
