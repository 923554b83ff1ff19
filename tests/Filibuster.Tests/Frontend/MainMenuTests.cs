/*
 * Drives the main menu's buttons through FirstSceneManager and checks the panels, the scene
 * reached and the saved keys. Open builds a bare menu inside a ScreenRig and hands back a Menu,
 * whose properties read the live objects. A button changes panels and labels at once, while a
 * scene change shows after a frame has been stepped or through the rig's Press. The locked
 * one-vs-one notice runs on frame time, so its tests set or add up the frame lengths.
 */
using Filibuster.Frontend;
using Filibuster.Platform.Core;
using Filibuster.Platform.Storage;
using Filibuster.State;
using Filibuster.Tests.Modes;
using static Filibuster.Tests.Modes.ScreenRig;

namespace Filibuster.Tests.Frontend;

public class MainMenuTests
{
    /// <summary>
    /// The properties look at the objects on each access, so one Menu stays valid through a whole
    /// test and can be asked again after each press.
    /// </summary>
    sealed record Menu(ScreenRig rig, FirstSceneManager fm)
    {
        public bool exit => fm.exitpanel!.activeSelf;
        public bool board => fm.leaderAchivPanel!.activeSelf;
        public bool party => fm.chooseParty!.activeSelf;
        public bool notice => fm.onevsonetext!.activeSelf;
        public bool oneVsOne => fm.onevsonebutton!.interactable;
    }

    static Menu Open(Action<IKeyValueStore>? keys = null)
    {
        FirstSceneManager? fm = null;
        var rig = ScreenRig.Open(() =>
        {
            // The fields are filled after AddComponent, so the start that hides the loading label
            // and shows the leaderboard entry has to run after this builder has finished.
            fm = new GameObject("FirstSceneManager").AddComponent<FirstSceneManager>();
            fm.exitpanel = Hidden("ExitPanel");
            fm.leaderAchivPanel = Hidden("LeaderAchivPanel");
            fm.chooseParty = Hidden("ChooseParty");
            fm.onevsonetext = Hidden("LockedNotice");
            fm.onevsonebutton = PlayButton();
            // Hidden here so that finding it active afterwards proves the start has shown it.
            fm.leaderbord = Hidden("Leaderboard");
            // Shown in the layout, so the start's hiding it is seen.
            fm.loadingText = new GameObject("Loading");
        }, keys);
        return new Menu(rig, fm!);
    }

    [Fact]
    public void The_menu_starts_with_its_panels_closed_the_leaderboard_entry_shown_and_no_loading_label()
    {
        var m = Open();
        Assert.False(m.fm.loadingText!.activeSelf);
        Assert.True(m.fm.leaderbord!.activeSelf);
        Assert.False(m.exit || m.board || m.party || m.notice);
        Assert.True(m.oneVsOne);
        Assert.False(m.fm.NoticeRunning);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(-1, true)]
    public void The_campaign_button_goes_to_the_ladder_only_while_a_campaign_is_under_way(int? arcadeChosen, bool underWay)
    {
        var m = Open(s =>
        {
            // Null leaves the key absent, which must act like a saved 0. The row with -1 shows
            // that a campaign counts as under way for a nonzero value, not just a positive one.
            if (arcadeChosen is { } v) s.SetInt(Keys.ArcadeChosen, v);
            // Set to 1 so that the reset to 0 on entering the ladder can be seen.
            s.SetInt(Keys.FirstCampaignScreen, 1);
        });
        Assert.Equal(underWay, m.fm.CampaignUnderWay);
        // Taken after the menu has opened, so that only writes made by the press can make a
        // difference.
        var before = m.rig.Saved;
        m.fm.ArcadeBtn();
        Assert.Equal(!underWay, m.party);
        // The loading label is checked before the step because it must appear with the press,
        // ahead of the scene change.
        Assert.Equal(underWay, m.fm.loadingText!.activeSelf);
        m.rig.host.Step();
        if (underWay)
        {
            Assert.Equal(SceneNames.ArcadeScene, m.rig.Scene);
            Assert.Equal(Values.Arcade, m.rig.Store.GetString(Keys.ArcadeOrNormal));
            Assert.Equal(0, m.rig.Store.GetInt(Keys.FirstCampaignScreen));
        }
        else
        {
            Assert.Equal(Fixture, m.rig.Scene);
            Assert.Equal(before, m.rig.Saved);
        }
    }

    [Theory]
    [InlineData(Values.Democratic)]
    [InlineData(Values.Republican)]
    public void A_party_choice_starts_a_campaign_for_it(string party)
    {
        var m = Open(s => s.SetInt(Keys.FirstCampaignScreen, 1));
        m.fm.ArcadeBtn();
        // The party panel is open by now, as it would be for a player. The choice saves the party
        // and the mode and clears the first-screen mark set above.
        Assert.Equal(SceneNames.ChooseCampaignFighter, m.rig.Press(() => m.fm.chosenParty(party)));
        Assert.Equal(party, m.rig.Store.GetString(Keys.Party));
        Assert.Equal(Values.Arcade, m.rig.Store.GetString(Keys.ArcadeOrNormal));
        Assert.Equal(0, m.rig.Store.GetInt(Keys.FirstCampaignScreen));
    }

    [Fact]
    public void Closing_the_party_panel_stays_in_the_menu()
    {
        var m = Open();
        m.fm.ArcadeBtn();
        Assert.Equal(Fixture, m.rig.Press(m.fm.closeChoosePartyPanel));
        Assert.False(m.party);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0f, false)]
    [InlineData(1e-30f, true)]
    [InlineData(312.5f, true)]
    [InlineData(-4f, true)]
    public void The_one_vs_one_mode_opens_once_a_campaign_has_been_completed(float? best, bool open)
    {
        // A missing score and a saved 0 both keep the mode locked. The rows with 1e-30 and -4 rule
        // out rounding and a greater-than-zero test: a nonzero score opens it.
        var m = Open(s => { if (best is { } b) s.SetFloat(Keys.bestscore, b); });
        m.fm.OneVsOneBTN();
        m.rig.host.Step();
        if (open)
        {
            Assert.Equal(SceneNames.ChooseACharacter, m.rig.Scene);
            Assert.Equal(Values.Normal, m.rig.Store.GetString(Keys.ArcadeOrNormal));
        }
        else
        {
            Assert.Equal(Fixture, m.rig.Scene);
            // A refused press must not leave a mode behind, since the key tells later screens
            // which kind of game was chosen.
            Assert.False(m.rig.Store.HasKey(Keys.ArcadeOrNormal));
            Assert.True(m.fm.NoticeRunning);
            Assert.True(m.notice);
            Assert.False(m.oneVsOne);
        }
    }

    [Fact]
    public void The_locked_notice_stays_until_the_frames_add_up_to_five_seconds_then_unlocks_the_button()
    {
        var m = Open();
        m.fm.OneVsOneBTN();
        // Frames of uneven length: their sum is what counts. 40 × 0.1 + 50 × 0.0199 = 4.995 s.
        foreach (var (dt, frames) in new[] { (0.1f, 40), (0.0199f, 50) })
        {
            m.rig.host.FrameTime = dt;
            for (var i = 0; i < frames; i++)
            {
                m.rig.host.Step();
                Assert.True(m.notice);
                Assert.False(m.oneVsOne);
            }
        }
        // Pressing again meanwhile changes nothing.
        m.fm.OneVsOneBTN();
        // The second press has not reset the count, which stands near 4.995. The next frame of
        // 0.01 takes it to about 5.005, past the limit.
        Assert.True(m.fm.NoticeElapsed > 4.99f);
        m.rig.host.FrameTime = 0.01f;
        m.rig.host.Step();
        Assert.False(m.notice);
        Assert.False(m.fm.NoticeRunning);
        Assert.True(m.oneVsOne);
        // The count returns to 0 at the end, otherwise the next notice would close on its first
        // frame.
        Assert.Equal(0f, m.fm.NoticeElapsed);

        // A second notice counts from 0 again.
        m.fm.OneVsOneBTN();
        m.rig.host.StepSeconds(4.9f);
        Assert.True(m.notice);
        m.rig.host.StepSeconds(0.2f);
        Assert.False(m.notice);
    }

    [Fact]
    public void The_campaign_button_cuts_the_notice_short_and_the_one_vs_one_button_stays_locked_for_the_visit()
    {
        var m = Open();
        m.fm.OneVsOneBTN();
        m.rig.host.StepSeconds(2f);
        // Pressed 2 seconds into the notice. Unlocking the button belongs to the notice's natural
        // end, so cutting it short leaves the button locked, even after 10 more seconds.
        m.fm.ArcadeBtn();
        Assert.False(m.notice);
        Assert.False(m.fm.NoticeRunning);
        Assert.True(m.party);
        m.rig.host.StepSeconds(10f);
        Assert.False(m.notice);
        Assert.False(m.oneVsOne);
    }

    /// <summary>
    /// Opening one panel closes the other. In "LEL" the leaderboard shows, gives way to the exit
    /// panel and then replaces it, ending as false, true. In "ELCE" the close leaves neither open
    /// before the last E.
    /// </summary>
    public static TheoryData<string, bool, bool> PanelSteps => new()
    {
        // presses in turn (E exit, N no, L leaderboard, C close leaderboard), exit panel shown, leaderboard panel shown
        { "E", true, false },
        { "EE", true, false },
        { "EN", false, false },
        { "L", false, true },
        { "LE", true, false },
        { "EL", false, true },
        { "LEL", false, true },
        { "LC", false, false },
        { "N", false, false },
        { "ELCE", true, false },
    };

    [Theory, MemberData(nameof(PanelSteps))]
    public void The_exit_and_leaderboard_panels_never_show_together(string presses, bool exit, bool board)
    {
        var m = Open();
        // Opened before the presses so that the last assertion can show that none of them closes
        // it.
        m.fm.ArcadeBtn();
        foreach (var p in presses)
        {
            switch (p)
            {
                case 'E': m.fm.exitBtn(); break;
                case 'N': m.fm.NoExitBtn(); break;
                case 'L': m.fm.openLeaderAchivPanel(); break;
                case 'C': m.fm.closeLeaderAchivPanel(); break;
            }
            // Checked after each press, because an overlap in the middle of a sequence could be
            // gone by its end.
            Assert.False(m.exit && m.board);
        }
        Assert.Equal((exit, board), (m.exit, m.board));
        // The party panel is independent of both.
        Assert.True(m.party);
    }

    [Fact]
    public void Confirming_the_exit_quits_and_writes_nothing()
    {
        var m = Open();
        var before = m.rig.Saved;
        m.fm.exitBtn();
        // The first button just asks; the quit request may come from the confirmation alone.
        Assert.False(m.rig.host.Devices.QuitRequested);
        m.fm.YesExitBtn();
        Assert.True(m.rig.host.Devices.QuitRequested);
        Assert.Equal(before, m.rig.Saved);
    }

    [Theory]
    [InlineData("about", SceneNames.AboutUs)]
    [InlineData("settings", SceneNames.Settings)]
    [InlineData("records", Fixture)]
    public void The_other_buttons_open_their_screens_and_write_nothing(string button, string scene)
    {
        var m = Open();
        var before = m.rig.Saved;
        // The records row expects the rig's own scene, so that press must leave the player where
        // they are.
        Action press = button switch { "about" => m.fm.AboutUsBtn, "settings" => m.fm.SettingsBtn, _ => m.fm.RecordsBtn };
        Assert.Equal(scene, m.rig.Press(press));
        Assert.Equal(before, m.rig.Saved);
    }
}
