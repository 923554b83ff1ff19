/*
 * Checks what the ladder does when all seven fights are won: the best total, submissions,
 * completion panel, reset and split times. Completed writes a finished campaign into the save,
 * lets the test override keys, and opens the ladder with a signed-in client that records its
 * calls. Reopening the rig on the same store then shows what persists between visits. A greater
 * total counts as the better record throughout.
 */
using Filibuster.Modes;
using Filibuster.Platform.Audio;
using Filibuster.Scenes;
using Filibuster.Services;
using Filibuster.State;
using Filibuster.Tests.Services;
using static Filibuster.Tests.Modes.LadderRig;

namespace Filibuster.Tests.Modes;

public class CampaignRecordTests
{
    /// <summary>
    /// Seven fights of 25 s total 175 s, shown as 00:02:55 and submitted as 175000 ms.
    /// </summary>
    static readonly float[] SevenWins = [25f, 25f, 25f, 25f, 25f, 25f, 25f];

    static (LadderRig rig, RecordingClient service) Completed(Action<Filibuster.Platform.Storage.IKeyValueStore>? more = null,
        string party = Values.Republican, int fighter = 20, float[]? times = null, string sound = "OFF")
    {
        var service = new RecordingClient { SignedIn = true };
        // The extra keys are written after the campaign's own, so a test can replace any of them.
        var rig = new LadderRig(s => { Campaign(party, fighter, sound, times ?? SevenWins)(s); more?.Invoke(s); }, service);
        return (rig, service);
    }

    /// <summary>
    /// A missing record or a lower one, such as 100, is replaced by 175 and submitted. An equal 175
    /// is left alone, and a higher 400 stays.
    /// </summary>
    [Theory]
    [InlineData(null, 175f, true)]
    [InlineData(100f, 175f, true)]
    [InlineData(175f, 175f, false)]
    [InlineData(400f, 400f, false)]
    public void The_best_total_is_written_and_submitted_on_a_first_completion_or_a_greater_total(float? stored, float best, bool submitted)
    {
        var (rig, service) = Completed(s => { if (stored is { } v) s.SetFloat(Keys.bestscore, v); });
        Assert.Equal(Values.Complete, rig.am.fightnumber);
        Assert.Equal("00:02:55", rig.am.totaltime!.text);
        Assert.Equal(best, rig.store.GetFloat(Keys.bestscore));
        var expected = new List<string>
        {
            $"Progress 100 {GameServiceIds.achievement_win_presidential_campaign}",
            $"Progress 100 {GameServiceIds.achievement_win_campaign_for_merrow}",
        };
        if (submitted) expected.Add($"Score 175000 {GameServiceIds.leaderboard_leaderboard_for_presidential_campaign}");
        Assert.Equal(expected, service.Calls);

        // Every visit asks for the achievements again; the same total is not submitted twice.
        service.Calls.Clear();
        rig.Open();
        Assert.Equal(expected.Take(2), service.Calls);
    }

    [Fact]
    public void The_submitted_score_is_the_total_in_milliseconds_with_the_fraction_dropped()
    {
        // These times add up to about 571.8739 s, or 571873.9 ms. Dropping the fraction gives
        // 571873, where rounding would give 571874.
        var (_, service) = Completed(party: Values.Democratic, fighter: 3, times: [60.5f, 61.25f, 70.1239f, 80f, 90f, 100f, 110f]);
        Assert.Equal([
            $"Progress 100 {GameServiceIds.achievement_win_parliament_campaign}",
            $"Progress 100 {GameServiceIds.achievement_win_campaign_for_elmond}",
            $"Score 571873 {GameServiceIds.leaderboard_leaderboard_for_parliament_campaign}"], service.Calls);
    }

    /// <summary>
    /// A missing flag or 0 shows the panel with its picture. A flag of 1 sets the picture but keeps
    /// the panel hidden, and 7 does neither.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(0, true, true)]
    [InlineData(1, false, true)]
    [InlineData(7, false, false)]
    public void The_completion_panel_shows_until_its_menu_button_is_pressed(int? complete, bool shown, bool pictured)
    {
        var (rig, _) = Completed(s => { if (complete is { } v) s.SetInt(Keys.campaigncomplete, v); }, sound: "ON");
        var am = rig.am;
        Assert.Equal(shown, am.completeCampaignPanel!.gameObject.activeSelf);
        Assert.Equal(pictured ? am.finishCampaignSprites[1] : null, am.completeCampaignPanel.sprite);
        Assert.False(am.playbtn!.activeSelf);
        Assert.True(am.restartbtn!.activeSelf);
        Assert.All(rig.Arrows, Assert.False);
        Assert.All(rig.Markers, Assert.True);
        var source = am.GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying && source.loop && source.clip == am.win);

        am.PanelMenuBtn();
        // Whatever the flag was before, the menu button stores 1, so the next visit finds the
        // panel dismissed.
        Assert.Equal(1, rig.store.GetInt(Keys.campaigncomplete));
        Assert.Equal(SceneNames.FirstScene, rig.SceneAfterFrame());
        Assert.False(rig.Open().am.completeCampaignPanel!.gameObject.activeSelf);
    }

    [Fact]
    public void A_won_campaign_starts_over_through_the_reset_and_shows_the_panel_again_at_the_next_completion()
    {
        // The flag starts at 1, so the panel can return at the end only if the reset clears that
        // flag along with the fight times.
        var (rig, _) = Completed(s => s.SetInt(Keys.campaigncomplete, 1));
        Assert.False(rig.am.completeCampaignPanel!.gameObject.activeSelf);
        // The restart button in Play's place asks first.
        rig.am.restartbtn!.GetComponent<Filibuster.Platform.UI.Button>()!.Press();
        Assert.True(rig.am.resetPanel!.activeSelf);
        rig.am.ResetYES();
        Assert.Equal(SceneNames.FirstScene, rig.SceneAfterFrame());
        Assert.Equal(Keys.FightOne, rig.Open().am.fightnumber);
        // The reset ends the campaign but keeps the record it set.
        Assert.Equal(175f, rig.store.GetFloat(Keys.bestscore));

        foreach (var key in Keys.Fights) rig.store.SetFloat(key, 30f);
        Assert.True(rig.Open().am.completeCampaignPanel!.gameObject.activeSelf);
    }

    /// <summary>
    /// The splits are this campaign minus the record: 25 - 30 = -5.0 for six fights and 25 - 35 =
    /// -10.0 for the last. The record total is 6 × 30 + 35 = 215 s, so the campaign as a whole
    /// stands at 175 - 215 = -40.0. Negative splits take the SplitBehind colour because longer
    /// times are better here.
    /// </summary>
    [Fact]
    public void After_a_completion_each_fight_shows_its_split_against_the_record_campaign()
    {
        var (rig, _) = Completed(s =>
        {
            foreach (var key in CampaignRecords.BestFights) s.SetFloat(key, 30f);
            s.SetFloat(CampaignRecords.BestFights[6], 35f);
            s.SetFloat(Keys.bestscore, 215f);
        });
        var am = rig.am;
        Assert.Equal(215f, rig.store.GetFloat(Keys.bestscore));
        Assert.Equal(Enumerable.Repeat("-5.0 s", 6).Append("-10.0 s"), am.fightSplits.Select(t => t!.text));
        Assert.All(am.fightSplits, t => Assert.True(t!.gameObject.activeSelf));
        Assert.Equal("RECORD 00:03:35   THIS CAMPAIGN -40.0 s", am.recordLine!.text);
        Assert.Equal(ArcadeManager.SplitBehind, am.fightSplits[0]!.color);
        Assert.All(am.fightTimes, t => Assert.Equal("00:00:25", t!.text));
    }

    [Fact]
    public void A_campaign_that_becomes_the_record_keeps_its_fight_times_and_shows_no_splits()
    {
        // The old record of 100 s loses to 175 s, so its 10 s fight times must be overwritten with
        // the new 25 s ones. Splits are hidden because the campaign would be compared with itself.
        var (rig, _) = Completed(s => { s.SetFloat(Keys.bestscore, 100f); foreach (var key in CampaignRecords.BestFights) s.SetFloat(key, 10f); });
        Assert.Equal(SevenWins, CampaignRecords.BestFights.Select(rig.store.GetFloat));
        Assert.All(rig.am.fightSplits, t => Assert.False(t!.gameObject.activeSelf));
        Assert.Equal("RECORD CAMPAIGN 00:02:55", rig.am.recordLine!.text);
        Assert.Contains("new record", rig.am.completeRecordLine!.text);
    }

    [Fact]
    public void Seven_absurd_times_cannot_make_an_infinite_record()
    {
        // One time of 3e38 fits in a float, but seven of them exceed its maximum of about 3.4e38
        // and would sum to infinity. The total is held at float.MaxValue, and the score likewise
        // stops at int.MaxValue.
        var (rig, _) = Completed(times: [3e38f, 3e38f, 3e38f, 3e38f, 3e38f, 3e38f, 3e38f]);
        Assert.Equal(float.MaxValue, rig.store.GetFloat(Keys.bestscore));
        Assert.Equal(int.MaxValue, ArcadeManager.ScoreOf(float.MaxValue));
    }
}
