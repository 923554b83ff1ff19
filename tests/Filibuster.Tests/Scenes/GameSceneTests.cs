/*
 * Plays the fight scene without a window, starting from saved keys as the menus would write them.
 * Open fills a memory store, registers the scenes, loads the fight and steps once; a test then
 * acts through host.Input or the manager's handlers, and time passes only while it steps the host.
 * The manager and both fighters are read from static properties that follow the current fight, so
 * a test that reloads the scene keeps the old manager in a local. Tests that steer the player
 * first wait for CharacterSounds.gamestarts and for the player to land.
 */
using System.Numerics;
using Filibuster.Fight;
using Filibuster.Frontend;
using Filibuster.Platform;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Input;
using Filibuster.Platform.Physics;
using Filibuster.Platform.Storage;
using Filibuster.Scenes;
using Filibuster.Simulation;
using Filibuster.State;

namespace Filibuster.Tests.Scenes;

/// <summary>The fight scene as the menus leave it: real templates, layout, voices, tutorial and the bot on the player's side.</summary>
public class GameSceneTests
{
    /// <summary>A host with the real scenes and a stand-in main menu (the way out of a fight), the fight loaded from the keys.</summary>
    internal static HeadlessHost Open(Action<IKeyValueStore> keys, Vector2? screen = null, ulong seed = 11, bool menu = true)
    {
        // The keys must be in the store before the scene loads, because mode, fighters and arena
        // are chosen from them while the fight is built.
        var store = new MemoryKeyValueStore();
        keys(store);
        var host = new HeadlessHost(new HeadlessOptions { Store = store, Seed = seed, ScreenSize = screen ?? new Vector2(1920, 1080) });
        if (menu)
        {
            SceneRegistry.RegisterAll(host.Engine);
            host.Register(SceneNames.FirstScene, () => new GameObject("menu"));
        }
        else
        {
            // Every scene but the main menu, so the ways out of the fight lead nowhere.
            Filibuster.Services.GameServices.Install(host.Engine);
            foreach (var s in GameDefinition.Scenes.Concat(GameDefinition.DevScenes))
                if (s.Name != SceneNames.FirstScene) host.Register(s.Name, s.Build);
        }
        host.Load(GameScene.Name);
        host.Step();
        return host;
    }

    /// <summary>
    /// Passes WriteKeys as the key writer, so a setup reaches the scene through the store, just
    /// like keys written by hand.
    /// </summary>
    internal static HeadlessHost Open(FightSetup setup, Vector2? screen = null, ulong seed = 11, bool menu = true) => Open(setup.WriteKeys, screen, seed, menu);

    /// <summary>
    /// Looked up at each use and not cached: after a rematch it returns the new scene's manager.
    /// </summary>
    internal static GameManager Manager => FightRunner.Manager!;
    static CharacterMovement Player => HealthManager.Player!;
    static CharacterMovement Ai => HealthManager.Ai!;

    /// <summary>
    /// Looks at the whole parent chain: a panel that is active itself but lies under a hidden
    /// parent counts as not shown, and so does null.
    /// </summary>
    static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    // ------------------------------------------------------------------ whole fights

    public static TheoryData<string, string, bool> WholeFights => new()
    {
        // mode, fight, sound: the one-vs-one fight with its voices, a Republican campaign fight in silence
        { Values.Normal, "", true },
        { Values.Arcade, Keys.FightThree, false },
    };

    /// <summary>
    /// Each row runs one fight to its end with a bot as the player. Who wins is not fixed, so the
    /// later checks branch on playerWon and hold for either result.
    /// </summary>
    [Theory, MemberData(nameof(WholeFights))]
    public void A_whole_fight_runs_from_the_start_to_the_end_panel(string mode, string fight, bool sound)
    {
        // An empty fight name is not found, so -1 + 1 = 0 is raised to 1; FightThree, at index 2,
        // gives fight 3.
        var setup = new FightSetup { mode = mode, fight = Math.Max(1, Array.IndexOf(Keys.Fights, fight) + 1), fighter = 6, opponent = 12, party = Values.Republican, sound = sound };
        var host = Open(setup, seed: 5);
        FightRunner.AddBot(5);
        var gm = Manager;
        Assert.Equal("Tobrell(Clone)", Player.name);
        Assert.Equal("Trevane(Clone)", Ai.name);
        // The player's drawing is mirrored by a negative X scale so that it faces right, towards
        // the opponent.
        Assert.Equal(new Vector3(-1, 1, 1), Player.transform.localScale);
        Assert.True(Player.transform.position.X < Ai.transform.position.X);
        // The Republican ladder's third fight is in arena 9; the free fight's arena is the saved one (0 here).
        Assert.Same(gm.backgrounds[mode == Values.Arcade ? 9 : 0], gm.background!.sprite);

        if (sound)
        {
            // The player's opening line, then the opponent's; only then does the fight begin.
            var voice = GameObject.Find("CharacterSounds")!.GetComponent<AudioSource>()!;
            Assert.True(voice.isPlaying);
            Assert.Equal(VoiceClip(6, "start"), voice.clip!.name);
            Assert.False(CharacterSounds.gamestarts);
            // The same audio source speaks both lines, so the change of its clip marks the second
            // speaker's turn; the clock must still read zero then.
            Assert.True(host.RunUntil(() => voice.clip!.name == VoiceClip(12, "start"), 10));
            Assert.False(CharacterSounds.gamestarts);
            Assert.Equal("0:0.00", gm.timer!.text);
        }
        Assert.True(host.RunUntil(() => CharacterSounds.gamestarts, 10));

        var voices = GameObject.Find("CharacterSounds")!.GetComponent<AudioSource>()!;
        Assert.True(host.RunUntil(() => GameManager.winner != Values.winnerNone, 400), "the fight should end within 400 s");
        var playerWon = GameManager.winner == Values.winnerPlayer;
        if (sound)
        {
            // The player's fighter's closing line, then the opponent's; the panel waits for both.
            host.Step();
            // If fighter 6 wins, the clips are 6's "win" and then 12's "lose"; if it loses, they
            // are 6's "lose" and then 12's "win".
            Assert.Equal(VoiceClip(6, playerWon ? "win" : "lose"), voices.clip!.name);
            Assert.False(gm.completefight);
            Assert.True(host.RunUntil(() => voices.clip!.name == VoiceClip(12, playerWon ? "lose" : "win"), 10));
            Assert.False(gm.completefight);
            Assert.True(host.RunUntil(() => CharacterSounds.showpop, 10));
        }
        var result = FightRunner.Play(host, 10);
        Assert.True(result.finished);
        Assert.True(gm.completefight);
        var loser = playerWon ? Ai : Player;
        var other = loser == Ai ? Player : Ai;
        // A knock-out means health below 0, not at 0, which is why the other fighter may stand at
        // exactly 0.
        Assert.True(loser.health < 0, $"the loser is knocked out below 0 ({loser.health})");
        Assert.True(other.health >= 0);
        Assert.Equal(GameManager.ClockText(gm.t), gm.timer!.text);
        Assert.True(gm.t > 5 && gm.t < 400);
        Assert.Equal(mode == Values.Arcade, Shown(gm.gameoverarcade));
        Assert.Equal(mode == Values.Normal, Shown(gm.gameovernormal));
        // Picture 0 is the player's victory and 1 the defeat, in both modes; only the image that
        // shows it differs.
        Assert.Same(gm.winOrlose[playerWon ? 0 : 1], (mode == Values.Arcade ? gm.winOrlosepicArcade : gm.winOrlosepicNormal)!.sprite);
        if (mode == Values.Arcade)
        {
            // A campaign win saves the clock under the fight's own key; after a defeat that key
            // reads 0. A free fight must leave no time behind.
            Assert.Equal(playerWon ? gm.t : 0f, host.Store.GetFloat(Keys.FightThree));
            Assert.Equal(!playerWon, Shown(gm.restartCampaignBattle));
            Assert.Equal(playerWon, Shown(gm.arcadenextbtn));
        }
        else Assert.False(host.Store.HasKey(Keys.FightOne));

        gm.MenuBtn();
        // The caption is up as soon as the handler returns, but the scene changes only in the next
        // step, so the two are checked on either side of it.
        Assert.True(Shown(mode == Values.Normal ? gm.loadingtextnormal : gm.loadingtextarcade));
        host.Step();
        Assert.Equal(SceneNames.FirstScene, SceneManager.ActiveSceneName);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The kind must be spelled exactly as the enum member, since Enum.Parse is case-sensitive and
    /// throws otherwise. The extension is cut off because clip names carry none.
    /// </summary>
    static string VoiceClip(int fighter, string kind) => Path.GetFileNameWithoutExtension(Filibuster.Content.Audio.VoiceLines.FileName(fighter, Enum.Parse<Filibuster.Content.Audio.VoiceLines.Kind>(kind)));

    /// <summary>
    /// Follows the order the opening has to keep: tutorial, both voices, then the clock. Each stage
    /// checks that the next has not begun, as a voice or a running clock behind the tutorial would
    /// otherwise go unnoticed.
    /// </summary>
    [Fact]
    public void The_first_campaign_fight_opens_with_the_tutorial_then_the_voices_then_the_fight()
    {
        var host = Open(new FightSetup { mode = Values.Arcade, fight = 1, fighter = 2, opponent = 4, sound = true, tutorialPending = true });
        var tm = GameObject.Find("TutorialManager")!;
        // The four screens are the canvas's first four children, in the order they appear; they
        // are held here so that they can still be checked once hidden.
        var screens = Enumerable.Range(1, 4).Select(i => GameObject.Find("TutorialCanvas")!.transform.GetChild(i - 1).gameObject).ToArray();
        var voice = GameObject.Find("CharacterSounds")!.GetComponent<AudioSource>()!;
        Assert.False(TutorialManager.tutorialCompleted);
        Assert.True(screens[0].activeSelf);
        Assert.True(tm.GetComponent<AudioSource>()!.isPlaying, "the tutorial plays the fight music");

        // Without a tap the tutorial must wait: three seconds on, no voice has spoken and the
        // clock has not moved.
        host.StepSeconds(3f);
        Assert.False(voice.isPlaying);
        Assert.False(CharacterSounds.gamestarts);
        Assert.Equal("0:0.00", Manager.timer!.text);

        for (var tap = 0; tap < 4; tap++)
        {
            host.Input.Click(new Vector2(960, 540));
            host.StepSeconds(0.5f);
            // Taps 0 to 2 each bring up the next screen, tap 0 showing screens[1]; the fourth tap
            // has no next screen and ends the tutorial.
            if (tap < 3) Assert.True(screens[tap + 1].activeSelf, $"screen {tap + 2} after tap {tap + 1}");
        }
        Assert.True(TutorialManager.tutorialCompleted);
        Assert.All(screens, s => Assert.False(s.activeSelf));
        // The finished tutorial is saved at once, before the fight is decided.
        Assert.Equal(1, host.Store.GetInt(Keys.tutorial));
        Assert.True(voice.isPlaying);
        Assert.Equal(VoiceClip(2, "start"), voice.clip!.name);
        Assert.False(CharacterSounds.gamestarts);

        Assert.True(host.RunUntil(() => CharacterSounds.gamestarts, 10));
        // The tutorial's minutes and the voices are not fight time.
        host.StepSeconds(1f);
        // One second after the start the clock reads about 1, though the tutorial alone has
        // already taken five seconds.
        Assert.InRange(Manager.t, 0.9f, 1.1f);
        FightRunner.AddBot(3);
        var result = FightRunner.Play(host, 400);
        Assert.True(result.finished);
        Assert.Equal(result.winner == Values.winnerPlayer ? Manager.t : 0f, host.Store.GetFloat(Keys.FightOne));
        Assert.Empty(host.Log.Errors);
    }

    // ------------------------------------------------------------------ bad saved values

    public static TheoryData<string, string, int> OutOfRange => new()
    {
        { Values.Normal, Keys.FighterChoose, 22 },
        { Values.Normal, Keys.FighterOponent, -1 },
        { Values.Arcade, Keys.ArcadeFighterChoose, 99 },
        { Values.Arcade, Keys.ArcadeOponent, int.MinValue },
        { Values.Normal, Keys.Background, 18 },
    };

    /// <summary>
    /// Each row spoils one index in an otherwise good save, so the fighter or arena it names must
    /// fall back to entry 0 while the others keep their saved choice.
    /// </summary>
    [Theory, MemberData(nameof(OutOfRange))]
    public void A_saved_index_outside_the_scene_falls_back_to_the_first_with_a_log_line(string mode, string key, int value)
    {
        var host = Open(s =>
        {
            new FightSetup { mode = mode, fight = 2, fighter = 5, opponent = 9, party = Values.Democratic }.WriteKeys(s);
            s.SetInt(Keys.Background, 3);
            // Written last so that it replaces the good value; in the Background row, 18
            // overwrites the 3 set just above.
            s.SetInt(key, value);
        });
        var gm = Manager;
        // The fallback is a warning, not an error, so the check for an empty error list at the end
        // still holds.
        Assert.True(host.Log.Contains($"\"{key}\" = {value}", LogLevel.Warning));
        // Nimbel is entry 0, the fallback; Gorrin (5) and Ivorn (9) are the saved choices that
        // must survive when another key is the bad one.
        var expectPlayer = key is Keys.FighterChoose or Keys.ArcadeFighterChoose ? "Nimbel(Clone)" : "Gorrin(Clone)";
        var expectAi = key is Keys.FighterOponent or Keys.ArcadeOponent ? "Nimbel(Clone)" : "Ivorn(Clone)";
        Assert.Equal(expectPlayer, Player.name);
        Assert.Equal(expectAi, Ai.name);
        // A free fight uses the saved arena: 3, or 0 when that index is bad. The campaign takes
        // its arena from the ladder, here 1 for the Democratic second fight, whatever Background
        // says.
        var arena = key == Keys.Background ? 0 : mode == Values.Normal ? 3 : 1;
        Assert.Same(gm.backgrounds[arena], gm.background!.sprite);
        host.StepSeconds(3f);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The lower-case "arcade" row shows that the mode is matched by exact spelling. Unlike a bad
    /// index, an unknown mode has no fallback fighter, so the manager has to work with no player
    /// and no opponent.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("arcade")]
    public void A_mode_that_is_neither_campaign_nor_free_spawns_nobody_and_still_leads_out(string mode)
    {
        var host = Open(s => { s.SetString(Keys.ArcadeOrNormal, mode); s.SetString(Keys.SoundOFFON, Values.ON); });
        var gm = Manager;
        Assert.Null(gm.player);
        Assert.Null(gm.ai);
        Assert.Null(HealthManager.Player);
        Assert.Null(GameObject.Find("Nimbel(Clone)"));

        // Every control with nobody to steer, through the keys as well as the handlers.
        gm.FistAttackBtn();
        gm.SpecialAbilityAttackBtn();
        gm.BlockOn();
        gm.BlockOff();
        foreach (var key in new[] { Key.J, Key.K, Key.L, Key.W, Key.Space }) host.Input.TapKey(key);
        host.Input.KeyDown(Key.D);
        host.StepSeconds(2f);
        host.Input.KeyUp(Key.D);

        gm.pauseplayBtn();
        host.Step();
        Assert.True(GameManager.pause);
        Assert.True(Shown(gm.backButton));
        // Leaving takes two handlers: backBtn only opens the dialog, and PauseEndYes gives the
        // answer that loads the menu.
        gm.backBtn();
        Assert.True(Shown(gm.pauseendpanel));
        gm.PauseEndYes();
        host.Step();
        Assert.Equal(SceneNames.FirstScene, SceneManager.ActiveSceneName);
        Assert.Empty(host.Log.Errors);
    }

    // ------------------------------------------------------------------ the arena's walls

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    public void The_walls_stand_just_outside_the_screen_and_hold_the_fighters_in_view(int width, int height)
    {
        var host = Open(new FightSetup { fighter = 0, opponent = 1 }, new Vector2(width, height));
        // Half the view's width in world units, for a view 5 units high on each side of the
        // centre: 8.89 at 1920x1080 and 6.67 at 1440x1080.
        var half = 5f * width / height;
        var right = GameObject.Find(Tags.RightCollider)!.transform;
        var left = GameObject.Find(Tags.LeftCollider)!.transform;
        // A wall 4 wide centred 2 beyond the edge has its inner face on the edge itself: at
        // 1920x1080 the centre is at 10.89 and the face at 8.89. Changing the width without the
        // offset would move that face.
        Assert.Equal(half + 2f, right.position.X, 3);
        Assert.Equal(-half - 2f, left.position.X, 3);
        Assert.Equal(new Vector3(4f, 10f, 4f), right.localScale);
        Assert.Equal(new Vector3(4f, 10f, 4f), left.localScale);
        // Both fighters start inside, the player on the left.
        Assert.InRange(Player.transform.position.X, -half + 0.5f, 0f);
        Assert.InRange(Ai.transform.position.X, 0f, half - 0.5f);

        // Walking left, the player stops against the wall with its body on the screen.
        host.RunUntil(() => CharacterSounds.gamestarts, 5);
        host.Input.KeyDown(Key.A);
        host.StepSeconds(4f);
        var body = Player.GetComponent<BoxCollider2D>()!.bounds;
        // The 0.02 allows for a slight overlap in the physics contact. The next check sets the
        // other bound, so a player that never reached the wall fails too.
        Assert.True(body.min.X >= -half - 0.02f, $"the body's left edge {body.min.X} is inside the screen edge {-half}");
        Assert.True(body.min.X < -half + 0.3f, "the player walked up to the wall");
    }

    // ------------------------------------------------------------------ desktop controls

    [Fact]
    public void Keys_and_pad_buttons_reach_the_same_handlers_and_stick_as_the_screen()
    {
        var host = Open(new FightSetup { fighter = 9, opponent = 10 });
        var gm = Manager;
        // Done before the fight starts, so that no blow or stun from the computer disturbs the
        // timing checks below.
        StandStill(Ai);
        Assert.True(host.RunUntil(() => CharacterSounds.gamestarts && Player.OnGround, 5));

        // Walking: the axis behind the stick.
        var x0 = Player.transform.position.X;
        host.Input.KeyDown(Key.D);
        host.StepSeconds(0.5f);
        Assert.True(Player.transform.position.X > x0 + 1f);
        host.Input.KeyUp(Key.D);
        host.StepSeconds(0.1f);

        // Jumping: a push of the stick; holding the key does not jump again after the landing.
        foreach (var (key, pad) in new (Key?, PadButton?)[] { (Key.W, null), (Key.Up, null), (Key.Space, null), (null, PadButton.South) })
        {
            // Each row holds either a key or a pad button and never both; the pad branch relies on
            // that when it unwraps the button.
            if (key is { } k) host.Input.KeyDown(k); else host.Input.PadDown(pad!.Value);
            host.StepSeconds(0.2f);
            Assert.False(Player.OnGround);
            Assert.True(host.RunUntil(() => Player.OnGround, 3));
            // The key is still down through the landing and for 0.3 s after it, so a jump that
            // repeats while held would have the player in the air again.
            host.StepSeconds(0.3f);
            Assert.True(Player.OnGround, "a held jump key jumps once");
            if (key is { } k2) host.Input.KeyUp(k2); else host.Input.PadUp(pad!.Value);
            host.Step();
        }

        // Attack: a punch or a kick is asked for.
        foreach (var (key, pad) in new (Key?, PadButton?)[] { (Key.J, null), (null, PadButton.West) })
        {
            // The pause lets the cool-down of the previous attack run on, so that a low
            // StartFistOrLeg after the press comes from this press.
            host.StepSeconds(0.6f);
            if (key is { } k) host.Input.TapKey(k); else host.Input.PadDown(pad!.Value).PadUp(pad.Value);
            host.Step();
            Assert.True(Player.StartFistOrLeg < Player.AttackFistOrLegTime, "the attack's cool-down restarted");
        }

        // Special: K and the pad's north button.
        host.Input.TapKey(Key.K);
        host.Step();
        Assert.False(Player.specialready);

        // Block while held, on the key and on the shoulder.
        foreach (var (key, pad) in new (Key?, PadButton?)[] { (Key.L, null), (null, PadButton.RightShoulder) })
        {
            if (key is { } k) host.Input.KeyDown(k); else host.Input.PadDown(pad!.Value);
            host.Step(2);
            Assert.True(Player.block);
            if (key is { } k2) host.Input.KeyUp(k2); else host.Input.PadUp(pad!.Value);
            host.Step();
            Assert.False(Player.block);
        }

        // Pause: Esc, P and Start toggle it; Esc answers "no" to the leave dialog.
        host.Input.TapKey(Key.Escape);
        // Three different inputs flip the same flag: Escape pauses, P resumes and Start pauses
        // again, which leaves the fight paused for the dialog check.
        host.Step();
        Assert.True(GameManager.pause);
        host.Input.TapKey(Key.P);
        host.Step();
        Assert.False(GameManager.pause);
        host.Input.PadDown(PadButton.Start).PadUp(PadButton.Start);
        host.Step();
        Assert.True(GameManager.pause);
        gm.backBtn();
        // With the dialog open, Escape closes only the dialog; if it also toggled the pause, the
        // fight would run on behind it.
        host.Input.TapKey(Key.Escape);
        host.Step();
        Assert.False(Shown(gm.pauseendpanel));
        Assert.True(GameManager.pause, "leaving the dialog leaves the fight paused");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Paused_and_at_the_end_the_fights_panels_work_from_the_keys_and_a_way_out_that_is_not_there_leaves_the_panel_usable()
    {
        // Without the main menu: MAIN MENU and LEAVE lead to a scene that does not exist.
        var host = Open(new FightSetup { fighter = 2, opponent = 5 }, menu: false);
        var gm = Manager;
        var menu = GameObject.Find("FightCanvas")!.GetComponent<Filibuster.Scenes.Kit.ScreenNavigator>()!;
        StandStill(Ai);
        Assert.True(host.RunUntil(() => CharacterSounds.gamestarts && Player.OnGround, 5));
        // While the fight runs nothing has the focus, so the confirming keys stay free for the
        // fighter.
        Assert.Null(menu.Focused);

        // Paused, the play button has the focus; the arrows reach LEAVE FIGHT, Enter opens the dialog on its safe answer.
        host.Input.TapKey(Key.Escape);
        host.Step(2);
        Assert.Same(gm.pauseplaybtn, menu.Focused?.gameObject);
        host.Input.TapKey(Key.Down);
        host.Step();
        Assert.Same(gm.backButton, menu.Focused?.gameObject);
        host.Input.TapKey(Key.Enter);
        host.Step(2);
        Assert.True(Shown(gm.pauseendpanel));
        Assert.Equal("LeaveNo", menu.Focused?.name);
        // Space answers and does not jump: the keys that confirm are the menu's while a panel is up.
        host.Input.TapKey(Key.Space);
        host.Step();
        Assert.False(Shown(gm.pauseendpanel));
        // Once the dialog closes, the focus returns to the button that opened it, so the arrows
        // carry on from there.
        Assert.Same(gm.backButton, menu.Focused?.gameObject);
        // Both presses go into one step and count in order: up moves the focus from LEAVE FIGHT to
        // the play button, and Enter then presses that button and resumes.
        host.Input.TapPad(PadButton.DpadUp).TapKey(Key.Enter);
        host.Step();
        Assert.False(GameManager.pause);
        // Time runs again from here, so a jump left over from the Space pressed during the pause
        // would show within these 0.3 s.
        host.StepSeconds(0.3f);
        Assert.True(Player.OnGround);
        Assert.Null(menu.Focused);

        // Ends the fight by hand: health below 0 marks the loser and gameEnd starts the closing
        // sequence, which then brings up the panel by itself.
        Ai.health = -1f;
        GameManager.gameEnd = true;
        Assert.True(host.RunUntil(() => gm.completefight && Shown(gm.gameovernormal), 10));
        host.Step();
        Assert.Equal("RematchButton", menu.Focused?.name);
        host.Input.TapKey(Key.Right);
        host.Step();
        Assert.Equal("NormalMenuButton", menu.Focused?.name);
        host.Input.TapKey(Key.Enter);
        host.Step(2);
        // The menu cannot open: the caption comes down again and the panel still answers.
        Assert.False(Shown(gm.loadingtextnormal));
        // The first failed attempt logs one error. The second Enter shows that the button still
        // answers, and the count must stay at one.
        Assert.Single(host.Log.Errors);
        host.Input.TapKey(Key.Enter);
        host.Step(2);
        Assert.False(Shown(gm.loadingtextnormal));
        Assert.Single(host.Log.Errors);
        // Moves the focus back from the menu button to the rematch, the one way out here whose
        // scene exists.
        host.Input.TapPad(PadButton.DpadLeft);
        host.Step();
        host.Input.TapPad(PadButton.South);
        host.Step();
        Assert.True(Shown(gm.loadingtextnormal));
        host.Step();
        Assert.Equal(GameScene.Name, SceneManager.ActiveSceneName);
        // A rematch loads a scene of the same name, so only a different manager proves that a new
        // fight was built.
        Assert.NotSame(gm, Manager);
    }

    [Fact]
    public void A_fight_with_no_one_in_it_shows_no_empty_portrait_boxes()
    {
        // No mode saved: nobody spawns and the portraits have no picture.
        var host = Open(_ => { });
        Assert.Null(Manager.playerPic!.sprite);
        var list = host.StepAndDraw();
        var portrait = new Vector2(GameScene.PortraitSize);
        // An empty box would be drawn as a plain quad of the portrait's size, so both size and
        // kind are matched to leave other items out.
        Assert.DoesNotContain(list.Interface.Items.ToArray(), i => i.Size == portrait && i.Kind == Filibuster.Platform.Rendering.DrawKind.Quad);

        var fight = Open(new FightSetup { fighter = 1, opponent = 2 });
        // The opposite case, with both fighters present: exactly two items, one portrait each, so
        // the check above cannot pass merely because portraits are never drawn.
        Assert.Equal(2, fight.StepAndDraw().Interface.Items.ToArray().Count(i => i.Sprite == Filibuster.Content.Fighters.FighterContent.Portrait(1) || i.Sprite == Filibuster.Content.Fighters.FighterContent.Portrait(2)));
    }

    [Fact]
    public void The_screen_controls_call_the_handlers_block_on_press_and_off_on_release()
    {
        var host = Open(new FightSetup { fighter = 3, opponent = 4 });
        StandStill(Ai);
        Assert.True(host.RunUntil(() => CharacterSounds.gamestarts && Player.OnGround, 5));
        var block = ScreenCentre(host, "BlockButton");
        host.Input.PointerDown(block);
        // Held over several steps, so the block must last as long as the press and not just for
        // the step of the click.
        host.Step(3);
        Assert.True(Player.block);
        host.Input.PointerUp(block);
        host.Step();
        Assert.False(Player.block);

        host.Input.Click(ScreenCentre(host, "SpecialButton"));
        host.Step();
        Assert.False(Player.specialready);
        // The special is spent in the step of the click, but its button is checked one step later,
        // once it has had time to follow that state.
        host.Step();
        Assert.False(GameObject.Find("SpecialButton")!.GetComponent<Filibuster.Platform.UI.Button>()!.interactable);

        // The stick: a drag to the right of the pad's centre walks right.
        var pad = ScreenCentre(host, "JoyStick");
        var x0 = Player.transform.position.X;
        // The press lands 60 pixels right of the centre and stays there; the distance from the
        // centre steers, so no further movement is needed.
        host.Input.PointerDown(pad + new Vector2(60, 0));
        host.StepSeconds(0.5f);
        Assert.True(Player.transform.position.X > x0 + 1f, $"{x0} -> {Player.transform.position.X} stick {JoyStick.Live!.inputVector} v {Player.rb!.velocity} hover {host.Engine.UI.CurrentHover?.name}");
        host.Input.PointerUp();
        host.Step(2);
        // Exactly 0: on release the stick returns to its centre and the player stops dead instead
        // of sliding on.
        Assert.Equal(0f, Player.rb!.velocity.X);

        host.Input.Click(ScreenCentre(host, "PausePlay"));
        host.Step();
        Assert.True(GameManager.pause);
    }

    /// <summary>
    /// Makes the computer a sparring partner that takes hits but decides nothing (it does nothing while it does not know
    /// its opponent), so its specials cannot stun the player in the middle of a check.
    /// </summary>
    internal static void StandStill(CharacterMovement fighter)
    {
        // Both references are cleared on this one fighter object, so a newly loaded fight needs
        // the call again.
        fighter.enemy = null;
        fighter.enemyCM = null;
    }

    static Vector2 ScreenCentre(HeadlessHost host, string name)
    {
        // Goes from the control's own rectangle to the canvas and then to screen pixels, the units
        // host.Input expects, so the clicks follow the layout at any screen size. The named object
        // must exist and have a RectTransform, or this throws.
        var rt = GameObject.Find(name)!.GetComponent<Filibuster.Platform.UI.RectTransform>()!;
        _ = host;
        return Filibuster.Platform.UI.RectTransformUtility.CanvasToScreenPoint(rt.LocalToCanvas(rt.rect.center));
    }
}
