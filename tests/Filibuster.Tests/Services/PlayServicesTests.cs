/*
 * Checks what PlayServices asks of the game-service client and when. Menu starts a headless host
 * around a RecordingClient, loads a scene holding PlayServices and runs a frame; tests then
 * compare the client's Calls, in order, with the lines they expect. The last test puts the real
 * local service in the client's place, with recorded screens, to see which reports are kept and
 * which are lost.
 */
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Services;
using Filibuster.Services;
using Filibuster.State;
using Filibuster.Tests.Platform;

namespace Filibuster.Tests.Services;

/// <summary>A game-service client that only writes down what it was asked.</summary>
internal sealed class RecordingClient : IGameServiceClient
{
    /// <summary>
    /// Set by the test alone. SignIn does not change it, so a signed-out client stays signed out
    /// however often it is asked.
    /// </summary>
    public bool SignedIn;
    public readonly List<string> Calls = new();

    public bool IsSignedIn => SignedIn;
    /// <summary>
    /// A configuration other than the default is written down differently, so it would fail the
    /// comparisons of the call list.
    /// </summary>
    public void Initialize(GameServiceConfiguration configuration) => Calls.Add(configuration == GameServiceConfiguration.Default ? "Initialize" : "Initialize(other)");
    public void Activate() => Calls.Add("Activate");
    /// <summary>
    /// The callback is never run here or in the two reports below, so the caller is left without an
    /// answer.
    /// </summary>
    public void SignIn(Action<bool> completed) => Calls.Add("SignIn");
    public void ShowLeaderboards() => Calls.Add("ShowLeaderboards");
    public void ShowAchievements() => Calls.Add("ShowAchievements");
    public void ReportScore(long score, string leaderboardId, Action<bool> completed) => Calls.Add($"Score {score} {leaderboardId}");
    public void ReportProgress(string achievementId, double progress, Action<bool> completed) => Calls.Add($"Progress {progress} {achievementId}");
}

public class PlayServicesTests
{
    /// <summary>
    /// The step after loading lets the component start, which is when the client is brought up. The
    /// returned component belongs to this first visit, and Calls already holds its start-up lines.
    /// </summary>
    static (HeadlessHost host, RecordingClient client, PlayServices play) Menu(bool signedIn)
    {
        var client = new RecordingClient { SignedIn = signedIn };
        PlayServices? play = null;
        var host = new HeadlessHost(new HeadlessOptions { GameService = (_, _) => client });
        host.Register("FirstScene", () => play = new GameObject("PlayServices").AddComponent<PlayServices>());
        host.Load("FirstScene").Step();
        return (host, client, play!);
    }

    [Theory]
    [InlineData(false, new[] { "Initialize", "Activate", "SignIn" })]
    [InlineData(true, new[] { "Initialize", "Activate" })]
    public void Each_menu_visit_brings_the_client_up_and_signs_in_unless_signed_in(bool signedIn, string[] calls)
    {
        var (host, client, _) = Menu(signedIn);
        Assert.Equal(calls, client.Calls);

        host.Engine.LoadSceneNow("FirstScene");
        host.Step();
        // The second visit repeats the same calls in the same order; nothing is skipped because
        // the client was brought up before.
        Assert.Equal(calls.Concat(calls), client.Calls);
    }

    /// <summary>
    /// Each row holds a label for failures, the call, the one line it should record and whether it
    /// needs a signed-in player. Rows for static methods ignore the component they are given.
    /// </summary>
    public static readonly TheoryData<string, Action<PlayServices>, string, bool> Operations = new()
    {
        { "leaderboard button", p => p.showleaderboard(), "ShowLeaderboards", true },
        { "achievements button", p => p.showAchievements(), "ShowAchievements", true },
        { "score", _ => PlayServices.putscore(GameServiceIds.leaderboard_leaderboard_for_parliament_campaign, 123), $"Score 123 {GameServiceIds.leaderboard_leaderboard_for_parliament_campaign}", true },
        { "campaign achievement", _ => PlayServices.unlockCampaignAchivement("Democratic"), $"Progress 100 {GameServiceIds.achievement_win_parliament_campaign}", false },
        { "fighter achievement", _ => PlayServices.unlockCharacterAchivement("Merrow"), $"Progress 100 {GameServiceIds.achievement_win_campaign_for_merrow}", false },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Screens_and_scores_need_a_signed_in_player_while_unlocks_are_always_sent(string what, Action<PlayServices> call, string sent, bool needsSignIn)
    {
        foreach (var signedIn in new[] { true, false })
        {
            var (_, client, play) = Menu(signedIn);
            // Drops the start-up calls, so that only the operation's own line is left to compare.
            client.Calls.Clear();
            call(play);
            // The condition before the question mark is the whole "or". A score while signed out
            // must record nothing; an unlock while signed out must still record its one line.
            Assert.True(!needsSignIn || signedIn ? client.Calls.SequenceEqual([sent]) : client.Calls.Count == 0, $"{what}, signed in {signedIn}: {string.Join(", ", client.Calls)}");
        }
    }

    /// <summary>
    /// Only the exact text "Democratic" gives the parliament achievement. A different case, a
    /// trailing space or an empty party gives the presidential one instead of being refused.
    /// </summary>
    [Theory]
    [InlineData("Democratic", true)]
    [InlineData("Republican", false)]
    [InlineData("", false)]
    [InlineData("democratic", false)]
    [InlineData("Democratic ", false)]
    public void The_campaign_achievement_follows_the_party_exactly(string party, bool parliament)
    {
        var (_, client, _) = Menu(signedIn: false);
        client.Calls.Clear();
        PlayServices.unlockCampaignAchivement(party);
        var id = parliament ? GameServiceIds.achievement_win_parliament_campaign : GameServiceIds.achievement_win_presidential_campaign;
        Assert.Equal([$"Progress 100 {id}"], client.Calls);
    }

    [Fact]
    public void Every_fighter_of_the_roster_has_its_own_achievement_and_other_names_have_none()
    {
        var (_, client, _) = Menu(signedIn: true);
        client.Calls.Clear();
        foreach (var f in Roster.All) PlayServices.unlockCharacterAchivement(f.identifier);

        // The expected id is found by name, from the identifier in lower case. Single throws if a
        // fighter has no entry or more than one.
        var expected = Roster.All.Select(f => GameServiceIds.Achievements.Single(a => a.Name == "achievement_win_campaign_for_" + f.identifier.ToLowerInvariant()).Id);
        Assert.Equal(expected.Select(id => $"Progress 100 {id}"), client.Calls);
        // Twenty-two different lines show that no two fighters share an achievement.
        Assert.Equal(22, client.Calls.Distinct().Count());

        client.Calls.Clear();
        // Near misses in case, spacing or clone suffix send nothing at all, unlike an unknown
        // party above.
        foreach (var other in new[] { "merrow", "MERROW", "Yessal", "Merrow(Clone)", "", " Merrow" }) PlayServices.unlockCharacterAchivement(other);
        Assert.Empty(client.Calls);
    }

    [Fact]
    public void With_the_local_service_a_score_sent_while_signed_out_is_not_kept_for_later()
    {
        var screens = new RecordingScreens();
        LocalGameService? service = null;
        var host = new HeadlessHost(new HeadlessOptions { GameService = (q, log) => service = new LocalGameService(() => new MemoryGameServiceStore(), q, log) });
        // Catalogue and screens are set by hand before the scene loads, because the recorded
        // screens take the place of the game's own.
        service!.Catalog = GameServiceIds.Catalog;
        service.Screens = screens;
        host.Register("FirstScene", () => new GameObject("PlayServices").AddComponent<PlayServices>());
        void Settle() { for (var i = 0; i < 3; i++) { Assert.True(service.WaitIdle(TimeSpan.FromSeconds(5))); host.Step(); } }

        host.Load("FirstScene");
        Settle();
        screens.Asked.Single()(null); // "not now"
        Settle();
        // Both are sent with nobody signed in. PlayServices holds back the score, while the unlock
        // does reach the service, which must not store it for whoever signs in next.
        PlayServices.putscore(GameServiceIds.leaderboard_leaderboard_for_presidential_campaign, 90_000);
        PlayServices.unlockCampaignAchivement("Republican");

        host.Engine.LoadSceneNow("FirstScene"); // the next visit offers the sign-in again
        Settle();
        // Asked[1] is the second visit's question; answering it with a name signs the player in.
        screens.Asked[1]("Pell");
        Settle();
        Assert.True(service.IsSignedIn);
        var play = GameObject.Find("PlayServices")!.GetComponent<PlayServices>()!;
        play.showleaderboard();
        play.showAchievements();
        Settle();

        Assert.All(screens.Boards.Single().boards, b => Assert.Empty(b.Scores));
        Assert.All(screens.AchievementLists.Single().list, a => Assert.Null(a.Unlocked));

        // Signed in now, the next menu visit does not ask again, and reports are kept.
        host.Engine.LoadSceneNow("FirstScene");
        // Sent before the new scene has run a frame: the sign-in belongs to the service, so the
        // report is kept all the same.
        PlayServices.putscore(GameServiceIds.leaderboard_leaderboard_for_presidential_campaign, 90_000);
        Settle();
        Assert.Equal(2, screens.Asked.Count);
        GameObject.Find("PlayServices")!.GetComponent<PlayServices>()!.showleaderboard();
        Settle();
        // The last showing is the fresh one, and the presidential board is the second in it.
        Assert.Equal([90_000L], screens.Boards[^1].boards[1].Scores.Select(s => s.Score));
    }
}
