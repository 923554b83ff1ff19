/*
 * Drives the real scenes in a headless host by pressing buttons by name, then checks which scene,
 * panel and request values result. Open seeds an in-memory store, registers the scenes, loads the
 * first one and returns a Walk, whose Press and Back become mouse, key or pad input followed by
 * stepped frames. Results are read from the active scene, from components found by object name,
 * and from static state such as FightRequest and Campaign. The order of presses matters, because
 * later screens show what was confirmed on earlier ones.
 */
using System.Numerics;
using Filibuster.Fight;
using Filibuster.Modes;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Services;
using Filibuster.Platform.Input;
using Filibuster.Platform.Storage;
using Filibuster.Platform.UI;
using Filibuster.Scenes;
using Filibuster.Scenes.Kit;
using Filibuster.Services;
using Filibuster.Simulation;
using Filibuster.State;

namespace Filibuster.Tests.Scenes;

/// <summary>
/// The real menu and choice scenes walked as a player would, with one kind of input at a time: the mouse (clicks on
/// the buttons' places), the keyboard or the pad (the focus moved with the arrows or the d-pad, pressed with Enter or A).
/// </summary>
public class MenuWalkTests
{
    public enum Via { Mouse, Keys, Pad }

    sealed class Walk(HeadlessHost host, Via via)
    {
        /// <summary>
        /// The initializer reads the constructor parameter; inside the methods the same name means
        /// this field.
        /// </summary>
        public readonly HeadlessHost host = host;
        public string Scene => host.Engine.ActiveScene.name;
        public IKeyValueStore Store => host.Store;

        /// <summary>Uses the button named so, by this walk's input, and lets two frames pass.</summary>
        public void Press(string name)
        {
            var b = Find(name);
            // A disabled or hidden button fails here by name, where a click on it would otherwise
            // just do nothing and the test would fail later for a less clear reason.
            Assert.True(b.interactable && b.isActiveAndEnabled, $"{name} cannot be pressed");
            if (via == Via.Mouse)
            {
                var at = RectTransformUtility.CanvasToScreenPoint(Centre(b));
                // Move, press and release each get a frame of their own, so the screen meets them
                // as separate events; the extra frame after the release leaves time for what the
                // click started.
                host.Input.PointerMove(at);
                host.Step();
                host.Input.PointerDown(at);
                host.Step();
                host.Input.PointerUp(at);
                host.Step(2);
                return;
            }
            // Taken once and kept for the whole loop, which holds because direction steps only
            // move the focus within this screen.
            var nav = Navigator();
            // As a player does: step towards it, the longer way first, until it has the focus.
            for (var i = 0; i < 40 && nav.Focused != b; i++)
            {
                // Without a focused button there is no place to measure the direction from. The
                // limit of 40 steps turns a focus that circles without arriving into the failed
                // assertion below instead of an endless loop.
                Assert.NotNull(nav.Focused);
                // Y grows downwards here. With the target at (700, 500) and the focus at (640,
                // 300), d is (60, 200): the vertical part is larger, so Down is tapped. A tie also
                // goes to the vertical.
                var d = Centre(b) - Centre(nav.Focused!);
                var (key, pad) = MathF.Abs(d.X) > MathF.Abs(d.Y)
                    ? d.X > 0 ? (Key.Right, PadButton.DpadRight) : (Key.Left, PadButton.DpadLeft)
                    : d.Y > 0 ? (Key.Down, PadButton.DpadDown) : (Key.Up, PadButton.DpadUp);
                Tap(key, pad);
            }
            Assert.True(nav.Focused == b, $"the focus did not reach {name}; it is on {nav.Focused?.name}");
            // Tap steps one frame and the line after it a second, which makes up the two frames
            // promised above.
            Tap(Key.Enter, PadButton.South);
            host.Step();
        }

        /// <summary>The back action (Esc, pad B); the mouse has its own back buttons.</summary>
        public void Back()
        {
            // Tap sets only the pad apart, so a mouse walk sends Escape here; the hall of fame
            // test uses that to leave the service's screens.
            Tap(Key.Escape, PadButton.East);
            host.Step();
        }

        void Tap(Key key, PadButton pad)
        {
            if (via == Via.Pad) host.Input.TapPad(pad); else host.Input.TapKey(key);
            host.Step();
        }

        /// <summary>
        /// Static, so a test can also look at a button's state without pressing it. A panel that is
        /// closed is not found by name, which is why the tests take null to mean "not shown".
        /// </summary>
        public static Button Find(string name)
        {
            var go = GameObject.Find(name);
            Assert.True(go != null, $"no {name} shown in {SceneManager.ActiveSceneName}");
            return go!.GetComponent<Button>()!;
        }

        static Vector2 Centre(Button b)
        {
            // The rectangle's centre is local to the button; turning it into canvas coordinates
            // lets buttons under different parents be compared.
            var rt = b.GetComponent<RectTransform>()!;
            return rt.LocalToCanvas(rt.rect.center);
        }

        static ScreenNavigator Navigator()
        {
            // Looks only at the active root objects themselves, not at their children, and takes
            // the first navigator it meets.
            foreach (var root in SceneManager.GetActiveScene().RootObjects)
                if (root.activeSelf && root.GetComponent<ScreenNavigator>() is { } nav) return nav;
            throw new InvalidOperationException("the screen has no menu focus");
        }
    }

    static Walk Open(Via via, Action<IKeyValueStore> keys, ulong seed = 3, Func<MainThreadQueue, IDiagnosticLog, IGameServiceClient>? service = null)
    {
        // The store is filled before the host exists, so the first scene already loads with the
        // saved values a test asks for.
        var store = new MemoryKeyValueStore();
        keys(store);
        var host = new HeadlessHost(new HeadlessOptions
        {
            Store = store,
            Seed = seed,
            ScreenSize = new Vector2(1280, 720),
            // Unless a test is about it, no service: its sign-in offer would come up over the screens at its own pace.
            GameService = service ?? ((q, _) => new OfflineGameService(q))
        });
        SceneRegistry.RegisterAll(host.Engine);
        // Screens of other parts of the game that may not be built here: the road only needs to reach them.
        foreach (var s in new[] { SceneNames.ArcadeScene, SceneNames.Settings, SceneNames.AboutUs })
            if (!host.Engine.Scenes.ContainsKey(s)) host.Register(s, () => new GameObject("stand-in"));
        host.Load(SceneNames.FirstScene);
        host.Step(2);
        return new Walk(host, via);
    }

    /// <summary>
    /// Finds the component on the scene's object of that name; fetch it again after each scene
    /// change, since the old one belongs to the scene left behind.
    /// </summary>
    static T Manager<T>(string name) where T : Component => GameObject.Find(name)!.GetComponent<T>()!;

    [Theory]
    [InlineData(Via.Mouse)]
    [InlineData(Via.Keys)]
    [InlineData(Via.Pad)]
    public void A_one_vs_one_fight_is_reached_from_the_menu_and_leads_back_to_it(Via via)
    {
        // The saved best score of 250 is what opens one vs one here; with an empty store the same
        // button only shows the locked notice.
        var w = Open(via, s =>
        {
            s.SetFloat(Keys.bestscore, 250f);
            Settings.Of(s).SetSound(false);
        });
        Assert.Equal(SceneNames.FirstScene, w.Scene);

        w.Press("OneVsOneButton");
        Assert.Equal(SceneNames.ChooseACharacter, w.Scene);
        Assert.Equal(Values.Normal, FightRequest.Mode);
        // Play stays disabled until a fighter is picked.
        Assert.False(Walk.Find("PlayButton").interactable);
        // Two picks in a row: the second must replace the first. The filter below collects the
        // index of each shown fighter, so a Heskel left showing would add a second number to the
        // expected [6].
        w.Press("HeskelButton");
        w.Press("TobrellButton");
        var cc = Manager<ChooseCharacter>("ChooseCharacter");
        Assert.Equal(6, cc.x);
        Assert.Equal([6], Enumerable.Range(0, cc.objects.Length).Where(i => cc.objects[i]!.activeSelf));
        w.Press("PlayButton");
        Assert.Equal(SceneNames.ChooseOponent, w.Scene);
        Assert.Equal(6, FightRequest.NormalFighter);

        var co = Manager<ChooseOponent>("ChooseOponent");
        // The player's own fighter, 6, is marked on the opponent screen. Its button can still be
        // pressed, but the press must not count as a pick.
        Assert.True(co.buttons[6]!.transform.GetChild(0).gameObject.activeSelf);
        w.Press("TobrellButton");
        Assert.Equal(-1, co.x);
        w.Press("DalvinButton");
        Assert.Equal(7, co.x);
        w.Press("PlayButton");
        Assert.Equal(SceneNames.ChooseBackground, w.Scene);
        Assert.Equal(7, FightRequest.NormalOpponent);

        var bm = Manager<ChooseBackgroundManager>("ChooseBackgroundManager");
        Assert.True(bm.player[6]!.activeSelf);
        Assert.True(bm.ai[7]!.activeSelf);
        // Left from the first arena wraps round to the last; the three presses to the right then
        // pass 0 and 1 and stop at 2.
        w.Press("LeftArrow");
        Assert.Equal(bm.backgrounds.Length - 1, bm.x);
        w.Press("RightArrow");
        w.Press("RightArrow");
        w.Press("RightArrow");
        Assert.Equal(2, bm.x);
        w.Press("PlayButton");
        Assert.Equal(SceneNames.GameScene, w.Scene);
        Assert.Equal(2, FightRequest.NormalArena);

        var gm = FightRunner.Manager!;
        // The spawned fighters carry their roster name plus "(Clone)": 6 is Tobrell and 7 is
        // Dalvin, as picked above.
        Assert.Equal("Tobrell(Clone)", gm.player!.name);
        Assert.Equal("Dalvin(Clone)", gm.ai!.name);
        Assert.Same(gm.backgrounds[2], gm.background!.sprite);
        // The expected win belongs to this bot setting and to Open's default seed of 3; changing
        // either may change who wins.
        FightRunner.AddBot(3);
        var result = FightRunner.Play(w.host, 400f);
        Assert.True(result.finished);
        Assert.Equal(Values.winnerPlayer, result.winner);
        Assert.True(gm.gameovernormal!.activeSelf);
        // A moment to read the result, as anyone would before reaching for a button.
        w.host.StepSeconds(0.5f);

        w.Press("NormalMenuButton");
        Assert.Equal(SceneNames.FirstScene, w.Scene);
    }

    [Theory]
    [InlineData(Via.Mouse)]
    [InlineData(Via.Keys)]
    [InlineData(Via.Pad)]
    public void The_campaign_road_runs_through_the_party_and_the_fighter_choice_to_the_ladder(Via via)
    {
        // Nothing is saved, so no campaign is under way and the button opens the party panel
        // instead of the ladder.
        var w = Open(via, _ => { });
        w.Press("CampaignButton");
        Assert.True(GameObject.Find("ChooseParty") != null);
        // Closing the panel and opening it again, as one who changed their mind.
        if (via == Via.Mouse) w.Press("PartyClose"); else w.Back();
        Assert.Null(GameObject.Find("ChooseParty"));
        w.Press("CampaignButton");
        w.Press("RepublicanButton");
        Assert.Equal(SceneNames.ChooseCampaignFighter, w.Scene);
        Assert.Equal(Values.Republican, FightRequest.Party);

        var cm = Manager<CampaignFighterManager>("CampaignFighterManager");
        // Order matters as well as content: the buttons are numbered by place, so PartyButton3
        // below is Ostrel, counted from 0.
        Assert.Equal(["Kardel", "Ivorn", "Quillan", "Ostrel", "Trevane", "Wendrel", "Heskel", "Roswin"], cm.buttons.Select(b => b!.image!.sprite!.name));
        w.Press("PartyButton3");
        Assert.True(cm.republicanFighters[3]!.activeSelf);
        // Carrow stands apart from the eight party buttons, so picking him must also hide the
        // party fighter shown before. He is sent on as fighter 21.
        w.Press("CarrowButton");
        Assert.False(cm.republicanFighters[3]!.activeSelf);
        Assert.True(cm.carrowFighter!.activeSelf);
        w.Press("PlayButton");
        Assert.Equal(SceneNames.ArcadeScene, w.Scene);
        Assert.Equal(21, FightRequest.CampaignFighter);
        Assert.True(Campaign.ArcadeChosen);

        // Back in the menu, the campaign now under way goes straight to the ladder.
        w.host.Load(SceneNames.FirstScene);
        w.host.Step();
        w.Press("CampaignButton");
        Assert.Equal(SceneNames.ArcadeScene, w.Scene);
    }

    [Theory]
    [InlineData(Via.Mouse)]
    [InlineData(Via.Keys)]
    public void The_locked_one_vs_one_notice_and_the_exit_confirmation_work_in_the_real_menu(Via via)
    {
        // An empty store has no best score, so one vs one is locked and pressing it keeps the
        // player in the menu.
        var w = Open(via, _ => { });
        w.Press("OneVsOneButton");
        Assert.Equal(SceneNames.FirstScene, w.Scene);
        var notice = GameObject.Find("LockedNotice");
        Assert.NotNull(notice);
        // The notice takes the logo's place and disables the button while it shows; all three are
        // undone when its time is up.
        Assert.Null(GameObject.Find("Logo"));
        Assert.False(Walk.Find("OneVsOneButton").interactable);
        // The notice must be gone by 5.1 seconds.
        w.host.StepSeconds(5.1f);
        Assert.Null(GameObject.Find("LockedNotice"));
        Assert.NotNull(GameObject.Find("Logo"));
        Assert.True(Walk.Find("OneVsOneButton").interactable);

        w.Press("ExitButton");
        Assert.NotNull(GameObject.Find("ExitPanel"));
        w.Press("ExitPanelNo");
        Assert.Null(GameObject.Find("ExitPanel"));
        Assert.False(w.host.Devices.QuitRequested);
        // On the menu itself the back action opens the exit confirmation, just as the Exit button
        // does.
        if (via == Via.Keys) w.Back(); else w.Press("ExitButton");
        w.Press("ExitPanelYes");
        Assert.True(w.host.Devices.QuitRequested);
    }

    [Theory]
    [InlineData(Via.Mouse)]
    [InlineData(Via.Keys)]
    public void The_hall_of_fame_offers_the_sign_in_and_then_opens_the_services_boards_and_medals(Via via)
    {
        // Declared ahead of Open because the factory passed to it assigns this variable; it is
        // null until the host has made its service.
        LocalGameService? service = null;
        var w = Open(via, _ => { }, service: (q, log) => service = new LocalGameService(static () => new MemoryGameServiceStore(), q, log));
        // Waits for the service to go idle, then steps a frame so the game can take up the answer.
        // Three rounds, because one answer may set off the next request.
        void Settle()
        {
            for (var i = 0; i < 3; i++)
            {
                Assert.True(service!.WaitIdle(TimeSpan.FromSeconds(5)));
                w.host.Step();
            }
        }
        // Gives a readable word instead of null, so a failed comparison says that no service
        // screen was up.
        string Shown() => GameServiceScreens.Current?.name ?? "(none)";

        // The menu offers the sign-in when it opens; not now.
        Settle();
        Assert.Equal(GameServiceScreens.SignInName, Shown());
        w.Press("SignInLater");
        Settle();
        Assert.Equal("(none)", Shown());

        w.Press("HallOfFameButton");
        // Both lists stay closed until the player has signed in.
        Assert.False(Walk.Find("LeaderboardsButton").interactable);
        Assert.False(Walk.Find("AchievementsButton").interactable);
        w.Press("SignInButton");
        Settle();
        Assert.Equal(GameServiceScreens.SignInName, Shown());
        // Typed without choosing a field first, so the sign-in screen has to be ready for text as
        // soon as it opens.
        w.host.Input.Type("Mayor");
        w.host.Step();
        w.Press("SignInOk");
        Settle();
        Assert.True(PlayServices.IsSignedIn);
        Assert.Null(GameObject.Find("SignInButton"));

        w.Press("LeaderboardsButton");
        Settle();
        Assert.Equal(GameServiceScreens.LeaderboardsName, Shown());
        w.Back();
        Settle();
        Assert.Equal("(none)", Shown());
        w.Press("AchievementsButton");
        Settle();
        Assert.Equal(GameServiceScreens.AchievementsName, Shown());
        w.Back();
        Settle();
        // Back from the service's screen lands in the hall of fame, which closes as ever.
        Assert.NotNull(GameObject.Find("LeaderAchivPanel"));
        w.Press("HallClose");
        Assert.Null(GameObject.Find("LeaderAchivPanel"));
    }

    [Fact]
    public void Saved_fighters_outside_the_roster_fall_back_to_fighter_0_on_the_real_screens_with_a_log_line()
    {
        // Valid numbers run from 0 to 21, so 99 misses the range above and -3 misses it below.
        var w = Open(Via.Mouse, s =>
        {
            s.SetString(Keys.ArcadeOrNormal, Values.Normal);
            s.SetInt(Keys.FighterChoose, 99);
            s.SetInt(Keys.FighterOponent, -3);
        });
        w.host.Load(SceneNames.ChooseOponent);
        w.host.Step();
        var co = Manager<ChooseOponent>("ChooseOponent");
        Assert.Equal(0, co.m);
        Assert.True(co.buttons[0]!.transform.GetChild(0).gameObject.activeSelf);
        w.Press("OstrelButton");
        Assert.Equal(11, co.x);

        // Ostrel was never confirmed with Play, so the saved -3 still stands when this screen
        // loads and the opponent falls back to 0 as well.
        w.host.Load(SceneNames.ChooseBackground);
        w.host.Step();
        var bm = Manager<ChooseBackgroundManager>("ChooseBackgroundManager");
        Assert.True(bm.player[0]!.activeSelf);
        Assert.True(bm.ai[0]!.activeSelf);
        Assert.True(w.host.Log.Contains("saved \"FighterChoose\" = 99 is outside 0..21; using 0"));
        Assert.True(w.host.Log.Contains("saved \"FighterOponent\" = -3 is outside 0..21; using 0"));
        // A bad saved number is logged, but must not count as an error.
        Assert.Empty(w.host.Log.Errors);
    }
}
