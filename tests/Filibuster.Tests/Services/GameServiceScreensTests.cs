/*
 * Drives the sign-in, leaderboard and achievement screens through a headless host with keys, pad
 * and mouse, while the local service keeps its records in memory. Open builds a Rig around a
 * one-button menu scene and stops with the name panel showing; SignedIn goes on from there by
 * typing a name. Service work finishes apart from the frame that asked for it, so a test calls
 * Settle before it looks at a result. Screens and texts are then read by object name, and menuLog
 * must stay empty, since any entry means that input meant for a service screen reached the menu
 * below.
 */
using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Services;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.Services;

namespace Filibuster.Tests.Services;

/// <summary>The service's screens over a small kit menu, with the game's own local service in memory.</summary>
public class GameServiceScreensTests
{
    /// <summary>
    /// What a test holds on to. host and service are null until Open has run, because the host's
    /// own options create the service.
    /// </summary>
    public sealed class Rig
    {
        public HeadlessHost host = null!;
        public LocalGameService service = null!;
        /// <summary>
        /// Open may swap this before it builds the host; the service gets it through a lambda that
        /// reads the field when called.
        /// </summary>
        public MemoryGameServiceStore store = new();
        public readonly List<string> menuLog = new();

        /// <summary>
        /// Each round waits up to five seconds for the service to go idle, then runs one frame to
        /// deliver the answers. A delivered answer can start new work, so one round is not enough
        /// for a chain such as signing in.
        /// </summary>
        public void Settle()
        {
            for (var i = 0; i < 3; i++)
            {
                Assert.True(service.WaitIdle(TimeSpan.FromSeconds(5)));
                host.Step();
            }
        }

        /// <summary>
        /// The key is only queued by TapKey; the frame that follows is what handles it.
        /// </summary>
        public void Tap(Key k) { host.Input.TapKey(k); host.Step(); }

        /// <summary>
        /// Looked up on every use, because loading the scene again builds a new component and a
        /// kept reference would be to the old one.
        /// </summary>
        public PlayServices Play => GameObject.Find("PlayServices")!.GetComponent<PlayServices>()!;

        public string Shown => GameServiceScreens.Current?.name ?? "(none)";

        /// <summary>
        /// Plays the part of coming back to the menu: a new PlayServices starts and decides again
        /// whether to ask for a name.
        /// </summary>
        public void ReloadMenu() { host.Engine.LoadSceneNow("FirstScene"); Settle(); }
    }

    /// <summary>
    /// The order matters: the store is in place before the host can create the service, and the
    /// screens are installed before the scene loads, because PlayServices asks for the sign-in as
    /// soon as it starts.
    /// </summary>
    static Rig Open(MemoryGameServiceStore? store = null)
    {
        var rig = new Rig();
        if (store != null) rig.store = store;
        rig.host = new HeadlessHost(new HeadlessOptions
        {
            GameService = (q, log) => rig.service = new LocalGameService(() => rig.store, q, log),
        });
        GameServices.Install(rig.host.Engine);
        rig.host.Register("FirstScene", () =>
        {
            // As the main menu would be: a kit screen whose Space/Enter and Esc must not fire under the service's screens.
            var screen = UiKit.Screen("Menu", back: () => rig.menuLog.Add("menu back"));
            var b = UiKit.TextButton(screen.Root, "MenuButton", "MENU", UiKit.Middle, Vector2.Zero, UiSkin.ButtonSize, UiTone.Blue, () => rig.menuLog.Add("menu button"));
            screen.Navigator.first = b;
            new GameObject("PlayServices").AddComponent<PlayServices>();
        });
        // A scene with neither menu nor PlayServices, for leaving the panel by changing scene.
        rig.host.Register("Elsewhere", () => new GameObject("Elsewhere"));
        rig.host.Load("FirstScene");
        rig.Settle();
        return rig;
    }

    /// <summary>
    /// Typing replaces the suggested name rather than adding to it. The text gets a frame of its
    /// own before Enter, so the whole name is in the field when it is taken.
    /// </summary>
    static Rig SignedIn(string name = "Ada")
    {
        var rig = Open();
        rig.host.Input.Type(name);
        rig.host.Step();
        rig.Tap(Key.Enter);
        rig.Settle();
        Assert.True(rig.service.IsSignedIn);
        return rig;
    }

    /// <summary>
    /// Mouse clicks need screen points, so the rectangle's centre goes from local to canvas to
    /// screen space.
    /// </summary>
    static Vector2 Centre(string name)
    {
        var rt = GameObject.Find(name)!.GetComponent<RectTransform>()!;
        return RectTransformUtility.CanvasToScreenPoint(rt.LocalToCanvas(rt.rect.center));
    }

    static string Text(string name) => GameObject.Find(name)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_menu_opens_the_name_panel_and_a_typed_name_signs_in_without_the_keys_reaching_the_menu()
    {
        var rig = Open();
        Assert.Equal(GameServiceScreens.SignInName, rig.Shown);
        Assert.Equal(GameServiceScreens.SuggestedName, Text("NameText"));

        // Letters and Space are typing while the field has the keyboard: no focus walk, no button press.
        rig.host.Input.Type("Ada").TapKey(Key.A).TapKey(Key.D);
        rig.host.Step();
        rig.host.Input.Type(" Quill").TapKey(Key.Space);
        rig.host.Step();
        // A letter and its backspace in one frame cancel out, so the name must still be "Ada
        // Quill".
        rig.host.Input.Type("x\b");
        rig.host.Step();
        Assert.Equal(GameServiceScreens.SignInName, rig.Shown);
        // Only the beginning of the shown text is compared; the exact name is checked in the store
        // below.
        Assert.StartsWith("Ada Quill", Text("NameText"));

        rig.Tap(Key.Enter);
        rig.Settle();

        Assert.True(rig.service.IsSignedIn);
        Assert.Equal("Ada Quill", rig.store.Load().Player);
        Assert.False(GameServiceScreens.IsOpen);
        Assert.Empty(rig.menuLog);
        Assert.False(rig.host.Engine.Input.TypingText); // the keyboard is the menu's again

        rig.ReloadMenu();
        Assert.False(GameServiceScreens.IsOpen); // signed in: no panel on the next visit
    }

    [Fact]
    public void The_suggested_name_is_taken_as_it_is_with_the_pad()
    {
        var rig = Open();
        rig.host.Input.TapPad(PadButton.South);
        rig.host.Step();
        rig.Settle();
        Assert.Equal(GameServiceScreens.SuggestedName, rig.store.Load().Player);
    }

    [Fact]
    public void A_cleared_name_is_not_taken_and_the_panel_says_why()
    {
        var rig = Open();
        // One backspace clears the whole suggestion, and the three spaces must still count as an
        // empty name.
        rig.host.Input.Type("\b   ");
        rig.host.Step();
        rig.Tap(Key.Enter);
        rig.Settle();

        Assert.Equal(GameServiceScreens.SignInName, rig.Shown);
        Assert.Equal(GameServiceScreens.EmptyNameHint, Text("SignInHint"));
        Assert.False(rig.service.IsSignedIn);
        // The first new letter puts the ordinary hint back.
        rig.host.Input.Type("B");
        rig.host.Step();
        Assert.Equal(GameServiceScreens.SignInHint, Text("SignInHint"));
    }

    /// <summary>
    /// The text names the route in a failure message. By the keys, Right first moves the focus to
    /// the "not now" button, so that Enter presses it instead of taking the name.
    /// </summary>
    public static readonly TheoryData<string, Action<Rig>> WaysOut = new()
    {
        { "Esc", r => r.Tap(Key.Escape) },
        { "pad east", r => { r.host.Input.TapPad(PadButton.East); r.host.Step(); } },
        { "not now, by the keys", r => { r.Tap(Key.Right); r.Tap(Key.Enter); } },
        { "not now, by the mouse", r => { r.host.Input.Click(Centre("SignInLater")); r.host.Step(); } },
        { "another scene", r => { r.host.Engine.LoadSceneNow("Elsewhere"); r.host.Step(); } },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Leaving_the_panel_leaves_the_player_signed_out_and_the_next_menu_visit_asks_again(string how, Action<Rig> leave)
    {
        var rig = Open();
        leave(rig);
        rig.Settle();

        Assert.False(GameServiceScreens.IsOpen, how);
        Assert.False(rig.service.IsSignedIn);
        Assert.Null(rig.store.Load().Player);
        Assert.Empty(rig.menuLog);

        // Declining is not remembered: the same rig asks again on its next visit.
        rig.ReloadMenu();
        Assert.Equal(GameServiceScreens.SignInName, rig.Shown);
    }

    [Fact]
    public void The_leaderboards_show_both_boards_best_first_as_times_and_close_with_back()
    {
        var rig = SignedIn();
        // Scores are milliseconds: 125,500 is 2 min 5.5 s and 3,725,900 is 1 h 2 min 5.9 s. The
        // smaller is sent first, so finding the larger in row 1 shows that the board sorts and
        // does not keep the order of arrival.
        PlayServices.putscore(GameServiceIds.leaderboard_leaderboard_for_parliament_campaign, 125_500);
        PlayServices.putscore(GameServiceIds.leaderboard_leaderboard_for_parliament_campaign, 3_725_900);
        rig.Settle();

        rig.Play.showleaderboard();
        rig.Settle();

        Assert.Equal(GameServiceScreens.LeaderboardsName, rig.Shown);
        Assert.Equal("01:02:05.900", RowText("BoardBlueRow1", "Time"));
        Assert.Equal("00:02:05.500", RowText("BoardBlueRow2", "Time"));
        Assert.Equal("Ada", RowText("BoardBlueRow1", "Name"));
        Assert.Null(GameObject.Find("BoardBlueRow3"));
        Assert.Equal(GameServiceScreens.EmptyBoard, Text("BoardRedEmptyText"));
        Assert.Equal("Signed in as Ada", Text("LeaderboardsLine"));

        rig.host.Input.Click(Centre("LeaderboardsBack"));
        rig.host.Step();
        Assert.False(GameServiceScreens.IsOpen);
        Assert.Empty(rig.menuLog);
    }

    /// <summary>
    /// Label names such as "Time" repeat in every row, so a search of the whole scene could return
    /// another row's text. Only the row's direct children are searched, and a missing label throws
    /// with both names.
    /// </summary>
    static string RowText(string row, string label)
    {
        var t = GameObject.Find(row)!.transform;
        for (var i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.name == label) return t.GetChild(i).gameObject.GetComponent<Text>()!.text;
        throw new InvalidOperationException($"{row} has no {label}");
    }

    [Fact]
    public void The_achievements_list_all_24_with_their_unlock_dates_and_a_notice_comes_for_each_new_unlock()
    {
        var rig = SignedIn();
        PlayServices.unlockCampaignAchivement("Republican");
        PlayServices.unlockCharacterAchivement("Carrow");
        rig.Settle();

        var notice = GameObject.Find(GameServiceScreens.NoticeName)!.GetComponent<GameServiceScreens.UnlockNotice>()!;
        Assert.Equal("Sworn In", notice.Showing?.Achievement.Title);
        // The two unlocks queue for one notice. The extra tenth of a second carries the clock past
        // the first one's time, so the second must be showing.
        rig.host.StepSeconds(GameServiceScreens.UnlockNotice.Seconds + 0.1f);
        Assert.Equal("Dark Horse", notice.Showing?.Achievement.Title);

        rig.Play.showAchievements();
        rig.Settle();
        Assert.Equal(GameServiceScreens.AchievementsName, rig.Shown);
        Assert.Equal("2 of 24 unlocked  ·  Ada", Text("AchievementsLine"));
        var whens = Enumerable.Range(1, 24).Select(i => RowText($"Achievement{i}", "When")).ToList();
        Assert.Equal(22, whens.Count(w => w == "Locked"));
        // The list counts from 0 and the rows from 1: index 1 is Achievement2 and index 23 is
        // Achievement24.
        Assert.StartsWith("Unlocked ", whens[1]);
        Assert.StartsWith("Unlocked ", whens[23]);
        Assert.Equal(GameServiceIds.Achievements.Select(a => a.Title), Enumerable.Range(1, 24).Select(i => RowText($"Achievement{i}", "Title")));

        rig.host.Input.TapPad(PadButton.East);
        rig.host.Step();
        Assert.False(GameServiceScreens.IsOpen);
        // The second notice has already been up for some frames, so one more full period must end
        // it and leave nothing queued.
        rig.host.StepSeconds(GameServiceScreens.UnlockNotice.Seconds);
        Assert.Null(notice.Showing);
        Assert.Empty(rig.menuLog);
    }

    [Fact]
    public void The_buttons_do_nothing_while_signed_out()
    {
        var rig = Open();
        rig.Tap(Key.Escape);
        rig.Settle();
        rig.Play.showleaderboard();
        rig.Play.showAchievements();
        rig.Settle();
        Assert.False(GameServiceScreens.IsOpen);

        // A menu's own sign-in control brings the panel back, once.
        PlayServices.OfferSignIn();
        // The second request comes while the first is still pending and must not build a second
        // panel, which the count of root objects below checks.
        PlayServices.OfferSignIn();
        rig.Settle();
        Assert.Equal(GameServiceScreens.SignInName, rig.Shown);
        Assert.Single(rig.host.Engine.AllRoots(), r => r.name == GameServiceScreens.SignInName);
    }

    /// <summary>
    /// No Settle here: this service does its work in the host's frames, so results can be pinned to
    /// an exact number of steps.
    /// </summary>
    [Fact]
    public void The_headless_hosts_own_service_answers_at_the_same_frames_every_run()
    {
        var host = new HeadlessHost();
        GameServices.Install(host.Engine);
        host.Register("FirstScene", () => new GameObject("PlayServices").AddComponent<PlayServices>());
        host.Load("FirstScene");

        host.Step(); // the menu starts and asks; the service looks at its records in this frame's posted work
        Assert.False(GameServiceScreens.IsOpen);
        host.Step();
        Assert.Equal(GameServiceScreens.SignInName, GameServiceScreens.Current?.name);

        var answers = new List<bool>();
        host.GameService.SignIn(answers.Add); // joins the sign-in that is waiting for the player
        host.Input.TapKey(Key.Enter);
        host.Step(); // the name is taken and kept in this frame's posted work
        Assert.True(PlayServices.IsSignedIn);
        // The player already counts as signed in, but the waiting callback is only answered in a
        // later frame.
        Assert.Empty(answers);
        host.Step(2);
        Assert.Equal([true], answers);
    }

    /// <summary>
    /// Milliseconds are cut, not rounded up, at 59,999. Hours neither wrap at 24 nor stop at two
    /// digits: 360,000,000 ms is 100 hours.
    /// </summary>
    [Theory]
    [InlineData(0L, "00:00:00.000")]
    [InlineData(123L, "00:00:00.123")]
    [InlineData(59_999L, "00:00:59.999")]
    [InlineData(125_500L, "00:02:05.500")]
    [InlineData(3_725_900L, "01:02:05.900")]
    [InlineData(360_000_000L, "100:00:00.000")]
    [InlineData(int.MaxValue, "596:31:23.647")]
    public void Scores_read_as_campaign_times(long ms, string shown) => Assert.Equal(shown, GameServiceScreens.ScoreTime(ms));
}
