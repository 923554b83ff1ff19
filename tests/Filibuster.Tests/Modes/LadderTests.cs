/*
 * Checks the seven-fight campaign ladder in its real scene, over a store held in memory. Each test
 * seeds the store, usually through Campaign, and the LadderRig constructor then loads the scene
 * and runs one frame. From there a test reads what the ArcadeManager shows or calls one of its
 * button handlers and looks at the store. A scene that a handler asks for becomes active on the
 * next frame, which SceneAfterFrame runs. Opening the ladder again replaces rig.am, so a reference
 * taken earlier belongs to the previous scene. The time and score formatting tests need no scene.
 */
using Filibuster.Modes;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Scenes;
using Filibuster.State;
using static Filibuster.Tests.Modes.LadderRig;

namespace Filibuster.Tests.Modes;

public class LadderTests
{
    /// <summary>
    /// Copies the snapshot, so the result can be compared with the store after later writes.
    /// </summary>
    static Dictionary<string, object> Saved(LadderRig rig) => new(rig.store.Snapshot);

    /// <summary>
    /// Each party has a group of eight, 0 to 7 or 8 to 15, and the ladder lists it from the highest
    /// index down without the player. Player 6 is Tobrell, so the list goes from Dalvin straight to
    /// Gorrin. A player from outside the group, such as 16 or 20, leaves eight candidates for seven
    /// places: the ladder then starts one lower, at Tobrell, just as it does for player 7.
    /// </summary>
    [Theory]
    [InlineData("Democratic", 0, "Dalvin Tobrell Gorrin Penhold Elmond Ulmark Falken")]
    [InlineData("Democratic", 1, "Dalvin Tobrell Gorrin Penhold Elmond Ulmark Nimbel")]
    [InlineData("Democratic", 2, "Dalvin Tobrell Gorrin Penhold Elmond Falken Nimbel")]
    [InlineData("Democratic", 3, "Dalvin Tobrell Gorrin Penhold Ulmark Falken Nimbel")]
    [InlineData("Democratic", 4, "Dalvin Tobrell Gorrin Elmond Ulmark Falken Nimbel")]
    [InlineData("Democratic", 5, "Dalvin Tobrell Penhold Elmond Ulmark Falken Nimbel")]
    [InlineData("Democratic", 6, "Dalvin Gorrin Penhold Elmond Ulmark Falken Nimbel")]
    [InlineData("Democratic", 7, "Tobrell Gorrin Penhold Elmond Ulmark Falken Nimbel")]
    [InlineData("Democratic", 16, "Tobrell Gorrin Penhold Elmond Ulmark Falken Nimbel")]
    [InlineData("Democratic", 20, "Tobrell Gorrin Penhold Elmond Ulmark Falken Nimbel")]
    [InlineData("Republican", 8, "Roswin Heskel Wendrel Trevane Ostrel Quillan Ivorn")]
    [InlineData("Republican", 9, "Roswin Heskel Wendrel Trevane Ostrel Quillan Kardel")]
    [InlineData("Republican", 10, "Roswin Heskel Wendrel Trevane Ostrel Ivorn Kardel")]
    [InlineData("Republican", 11, "Roswin Heskel Wendrel Trevane Quillan Ivorn Kardel")]
    [InlineData("Republican", 12, "Roswin Heskel Wendrel Ostrel Quillan Ivorn Kardel")]
    [InlineData("Republican", 13, "Roswin Heskel Trevane Ostrel Quillan Ivorn Kardel")]
    [InlineData("Republican", 14, "Roswin Wendrel Trevane Ostrel Quillan Ivorn Kardel")]
    [InlineData("Republican", 15, "Heskel Wendrel Trevane Ostrel Quillan Ivorn Kardel")]
    [InlineData("Republican", 18, "Heskel Wendrel Trevane Ostrel Quillan Ivorn Kardel")]
    [InlineData("Republican", 21, "Heskel Wendrel Trevane Ostrel Quillan Ivorn Kardel")]
    public void The_ladder_walks_down_the_party_group_skipping_the_player(string party, int fighter, string opponents)
    {
        var rig = new LadderRig(Campaign(party, fighter));
        Assert.Equal(opponents.Split(' '), rig.Opponents);
        Assert.Equal(Roster.Get(fighter).identifier, rig.am.FighterChosen!.sprite!.name);
        // The first presidential image belongs to the Democratic campaign and the second to the
        // Republican one.
        Assert.Same(rig.am.presidentialImages[party == Values.Democratic ? 0 : 1], rig.am.presidential!.sprite);
    }

    [Fact]
    public void A_new_campaign_points_at_the_first_fight_and_introduces_itself_once()
    {
        var rig = new LadderRig(Campaign(Values.Republican, fighter: 9));
        var am = rig.am;
        Assert.Equal([true, false, false, false, false, false, false], rig.Arrows);
        Assert.All(rig.Markers, Assert.False);
        Assert.Equal("00:00:00", am.totaltime!.text);
        Assert.Equal(Keys.FightOne, am.fightnumber);
        Assert.True(am.playbtn!.activeSelf);
        Assert.False(am.restartbtn!.activeSelf);
        Assert.True(am.firstScreen!.gameObject.activeSelf);
        Assert.Same(am.republicanScreens[0], am.firstScreen.sprite);
        Assert.Equal(Keys.FirstScreen, am.activeScreen);

        // Closing the screen stores 1 under the key named by activeScreen. The field itself keeps
        // its value until the scene is opened again.
        am.onClickedScreenButton();
        Assert.False(am.firstScreen.gameObject.activeSelf);
        Assert.Equal(1, rig.store.GetInt(Keys.FirstScreen));
        Assert.Equal(Keys.FirstScreen, am.activeScreen);

        rig.Open();
        // The local am still refers to the manager of the first opening, so the checks after Open
        // have to go through rig.am.
        Assert.False(rig.am.firstScreen!.gameObject.activeSelf);
        Assert.Equal("", rig.am.activeScreen);

        // The reset brings it back for the next campaign.
        rig.am.ResetYES();
        rig.Open();
        Assert.True(rig.am.firstScreen!.gameObject.activeSelf);
    }

    [Fact]
    public void The_introduction_shows_only_on_the_first_fight_and_closing_nothing_writes_nothing()
    {
        // One won fight puts the campaign past its start, so no introduction is due and
        // activeScreen is empty. The click must then not create the FirstScreen key.
        var rig = new LadderRig(Campaign(times: [31f]));
        Assert.False(rig.am.firstScreen!.gameObject.activeSelf);
        Assert.Equal("", rig.am.activeScreen);
        rig.am.onClickedScreenButton();
        Assert.False(rig.store.HasKey(Keys.FirstScreen));
    }

    [Fact]
    public void Progress_stops_at_the_first_fight_not_won_though_later_keys_hold_times()
    {
        // Fight two lost (0), fight three won anyway: the ladder waits at fight two.
        var rig = new LadderRig(Campaign(times: [30.5f, 0f, 40f]));
        Assert.Equal([true, false, false, false, false, false, false], rig.Markers);
        Assert.Equal([false, true, false, false, false, false, false], rig.Arrows);
        Assert.Equal(Keys.FightTwo, rig.am.fightnumber);
        // The label adds up only the fights before the one the ladder waits at, here 30.5 s shown
        // without its fraction. TotalTime adds every saved time: 30.5 + 0 + 40 = 70.5.
        Assert.Equal("00:00:30", rig.am.totaltime!.text);
        Assert.Equal(70.5f, ArcadeManager.TotalTime());
        // Each won fight shows its time; the ones ahead are faded.
        Assert.Equal("00:00:30", rig.am.fightTimes[0]!.text);
        Assert.True(rig.am.fightTimes[0]!.gameObject.activeSelf);
        Assert.False(rig.am.fightTimes[2]!.gameObject.activeSelf);
        // Fight three is faded although a time is saved for it, because it lies beyond the waiting
        // fight. Fight two, the next to play, keeps its full colour.
        Assert.Equal(ArcadeManager.AheadTint, rig.am.buttons[2]!.image!.color);
        Assert.Equal(Rgba.White, rig.am.buttons[1]!.image!.color);
    }

    /// <summary>
    /// A missing sound key counts as on, while "on" in lower case does not. Coming from the intro
    /// screen, marked by 1, keeps the ladder music off even with sound on.
    /// </summary>
    [Theory]
    [InlineData(0, "ON", true)]
    [InlineData(0, null, true)]
    [InlineData(1, "ON", false)]
    [InlineData(0, "OFF", false)]
    [InlineData(0, "on", false)]
    public void The_ladder_music_plays_only_with_sound_on_and_not_after_the_intro_screen(int fromIntro, string? sound, bool plays)
    {
        var rig = new LadderRig(s =>
        {
            // Campaign returns an action, so it is invoked on the store first and the extra key is
            // added afterwards. A null sound leaves the sound key unset.
            Campaign(sound: sound)(s);
            s.SetInt(Keys.FirstCampaignScreen, fromIntro);
        });
        var source = rig.am.GetComponent<Filibuster.Platform.Audio.AudioSource>()!;
        Assert.Equal(plays, source.isPlaying && source.clip == rig.am.normal && source.loop);
    }

    [Fact]
    public void Play_hands_the_next_fight_and_its_opponent_to_the_fight()
    {
        // Two fights are won, so the third is next. Player 12 is Trevane, which leaves Roswin,
        // Heskel and Wendrel as the first three opponents. FirstCampaignScreen starts at 1, so the
        // 0 read later must have been written by Play.
        var rig = new LadderRig(s => { Campaign(Values.Republican, fighter: 12, times: [20f, 25f])(s); s.SetInt(Keys.FirstCampaignScreen, 1); });
        rig.am.improvedPlayArcadeButton();
        Assert.Equal(Keys.FightThree, rig.store.GetString(Keys.FightNumber));
        Assert.Equal("Wendrel", rig.am.fightoponent);
        Assert.Equal(Roster.IndexOf("Wendrel"), rig.store.GetInt(Keys.ArcadeOponent));
        Assert.Equal(0, rig.store.GetInt(Keys.FirstCampaignScreen));
        Assert.True(rig.am.loadingText!.activeSelf);
        Assert.Equal(SceneNames.GameScene, rig.SceneAfterFrame());
    }

    [Theory]
    [InlineData("portrait not a fighter")]
    [InlineData("no button of that name")]
    public void Play_writes_the_fight_number_even_when_the_opponent_is_not_found(string fault)
    {
        // The opponent 5 and the flag 1 are saved beforehand, so finding them unchanged shows that
        // Play wrote neither. Fight one is won, which makes buttons[1] the button of the next
        // fight.
        var rig = new LadderRig(s => { Campaign(times: [20f])(s); s.SetInt(Keys.ArcadeOponent, 5); s.SetInt(Keys.FirstCampaignScreen, 1); });
        if (fault.StartsWith("portrait", StringComparison.Ordinal))
            rig.am.buttons[1]!.image!.sprite = new Sprite("Yessal", new System.Numerics.Vector2(8), new SpriteRecipe());
        else rig.am.buttons[1]!.gameObject.SetActive(false);
        rig.am.improvedPlayArcadeButton();
        Assert.Equal(Keys.FightTwo, rig.store.GetString(Keys.FightNumber));
        Assert.Equal(5, rig.store.GetInt(Keys.ArcadeOponent));
        Assert.Equal(1, rig.store.GetInt(Keys.FirstCampaignScreen));
        Assert.Equal(SceneNames.GameScene, rig.SceneAfterFrame());
    }

    [Fact]
    public void The_menu_button_leaves_without_writing()
    {
        var rig = new LadderRig(Campaign(times: [20f]));
        var before = Saved(rig);
        rig.am.MenuBtn();
        Assert.Equal(SceneNames.FirstScene, rig.SceneAfterFrame());
        Assert.Equal(before, Saved(rig));
    }

    [Theory]
    [InlineData("")]
    [InlineData("democratic")]
    [InlineData("Green")]
    public void A_party_that_is_not_one_of_the_two_sends_the_player_back_to_the_party_choice(string party)
    {
        var rig = new LadderRig(s => { Campaign(party, times: [20f, 30f])(s); s.SetInt(Keys.ArcadeChosen, 1); });
        // The refusal happens while the ladder opens, without any handler being pressed. The
        // ladder is still the active scene at this point, and the menu takes over on the next
        // frame.
        Assert.True(rig.am.partyRefused);
        Assert.True(rig.host.Log.Contains($"saved \"Party\" = \"{party}\" is not a party"));
        Assert.Equal(1, rig.store.GetInt(CampaignRecords.ChooseParty));
        Assert.Equal(0, rig.store.GetInt(Keys.ArcadeChosen));
        // The saved fight times survive the refusal. Only the choice is taken back, with
        // ArcadeChosen returning to 0 and the party choice being requested.
        Assert.Equal(20f, rig.store.GetFloat(Keys.FightOne));
        Assert.Equal(SceneNames.FirstScene, rig.SceneAfterFrame());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-12f)]
    public void A_damaged_fight_time_counts_as_a_fight_not_won_and_reaches_no_total(float damaged)
    {
        // The bad time comes first, so the ladder waits at fight one and its label stays at zero
        // although six later fights have times. TotalTime skips the bad value and gives 6 × 30 =
        // 180. A NaN that was added in would turn the whole sum into NaN.
        var rig = new LadderRig(Campaign(times: [damaged, 30f, 30f, 30f, 30f, 30f, 30f]));
        Assert.Equal(Keys.FightOne, rig.am.fightnumber);
        Assert.Equal("00:00:00", rig.am.totaltime!.text);
        Assert.Equal(180f, ArcadeManager.TotalTime());
        Assert.True(rig.host.Log.Contains("saved \"FightOne\""));
        Assert.False(rig.store.HasKey(Keys.bestscore));
    }

    /// <summary>
    /// Fractions are dropped, not rounded, so 59.99 stays at 59 seconds. 3725.9 is 3600 + 2 × 60 +
    /// 5, shown as 01:02:05. Hours neither wrap at a day nor stop at two digits.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.99f, "00:00:59")]
    [InlineData(125.5f, "00:02:05")]
    [InlineData(3725.9f, "01:02:05")]
    [InlineData(360000f, "100:00:00")]
    public void Times_show_as_hours_minutes_and_seconds(float seconds, string shown) =>
        Assert.Equal(shown, ArcadeManager.formatTime(seconds));

    /// <summary>
    /// Splits are rounded to tenths, so -0.96 becomes -1.0. A value that rounds to zero gets ± in
    /// place of a sign, and from a minute on the minutes are split off: -65 is -1:05.0.
    /// </summary>
    [Theory]
    [InlineData(3.24f, "+3.2 s")]
    [InlineData(-0.96f, "-1.0 s")]
    [InlineData(0.01f, "±0.0 s")]
    [InlineData(-65f, "-1:05.0")]
    public void Splits_show_their_sign_and_tenths(float seconds, string shown) =>
        Assert.Equal(shown, ArcadeManager.formatSplit(seconds));

    /// <summary>
    /// 0.9999 s is 999.9 ms and scores 999, so a run is never reported as slower than it was, at
    /// most a fraction of a millisecond faster.
    /// </summary>
    [Theory]
    [InlineData(0.9999f, 999)]
    [InlineData(0.1239f, 123)]
    [InlineData(571.8739f, 571873)]
    public void The_leaderboard_gets_whole_milliseconds_with_the_fraction_dropped(float total, int score) =>
        Assert.Equal(score, ArcadeManager.ScoreOf(total));

    [Fact]
    public void The_reset_asks_first_and_no_changes_nothing()
    {
        var rig = new LadderRig(Campaign(times: [20f, 0f]));
        var before = Saved(rig);
        rig.am.ResetBtn();
        Assert.True(rig.am.resetPanel!.activeSelf);
        // A second press leaves the panel open, so the button opens it and does not toggle it.
        rig.am.ResetBtn();
        Assert.True(rig.am.resetPanel.activeSelf);
        rig.am.ResetNo();
        Assert.False(rig.am.resetPanel.activeSelf);
        Assert.Equal(before, Saved(rig));
        Assert.Equal(ArcadeScene.Name, rig.SceneAfterFrame());
    }

    [Fact]
    public void The_reset_zeroes_only_the_fight_keys_that_exist_and_keeps_the_records()
    {
        var rig = new LadderRig(s =>
        {
            // Fights one to five have times, six has no key and seven is saved as 0. This covers
            // the three states a fight key can be in when the reset runs.
            Campaign(times: [20f, 21f, 22f, 23f, 24f])(s);
            s.SetFloat(Keys.FightSeven, 0f);
            s.SetFloat(Keys.bestscore, 300f);
            s.SetInt(Keys.ArcadeChosen, 1);
            s.SetInt(Keys.campaigncomplete, 1);
            s.SetInt(Keys.FirstScreen, 1);
            s.SetInt(Keys.ArcadeOponent, 4);
            s.SetString(Keys.FightNumber, Keys.FightSix);
            s.SetInt(Keys.tutorial, 1);
        });
        rig.am.ResetYES();
        for (var i = 0; i < 5; i++) Assert.Equal(0f, rig.store.GetFloat(Keys.Fights[i]));
        // HasKey is needed here, because reading a missing key and reading a stored 0 could look
        // the same. The reset must not create keys for fights that were never played.
        Assert.False(rig.store.HasKey(Keys.FightSix));
        Assert.Equal(0f, rig.store.GetFloat(Keys.FightSeven));
        Assert.Equal((0, 0, "Arcade", 0), (rig.store.GetInt(Keys.ArcadeChosen), rig.store.GetInt(Keys.campaigncomplete),
            rig.store.GetString(Keys.ArcadeOrNormal), rig.store.GetInt(Keys.FirstCampaignScreen)));
        foreach (var k in new[] { Keys.FirstScreen, Keys.SecondScreen, Keys.ThirdScreen }) Assert.Equal(0, rig.store.GetInt(k));
        // These values outlive the reset: the best score, the last opponent and fight number, the
        // tutorial flag and the party.
        Assert.Equal((300f, 4, Keys.FightSix, 1, Values.Democratic), (rig.store.GetFloat(Keys.bestscore), rig.store.GetInt(Keys.ArcadeOponent),
            rig.store.GetString(Keys.FightNumber), rig.store.GetInt(Keys.tutorial), rig.store.GetString(Keys.Party)));
        Assert.Equal(SceneNames.FirstScene, rig.SceneAfterFrame());
    }
}
