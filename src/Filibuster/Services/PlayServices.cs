using Filibuster.Platform.Core;
using Filibuster.Platform.Services;
using Filibuster.State;

namespace Filibuster.Services;

/// <summary>
/// The game's calls to the online game service, all fire-and-forget: one object in the main menu brings the client
/// up and signs in when the menu starts and serves the menu's leaderboard and achievements buttons; the campaign
/// ladder reports scores and achievements through the static operations. Nothing is read back, nothing is kept.
/// </summary>
public sealed class PlayServices : Behaviour
{
    /// <summary>The campaign achievement of each fighter, by identifier (compared exactly).</summary>
    static readonly Dictionary<string, Func<string>> fighterAchievements = new(StringComparer.Ordinal)
    {
        ["Nimbel"] = () => GameServiceIds.achievement_win_campaign_for_nimbel,
        ["Falken"] = () => GameServiceIds.achievement_win_campaign_for_falken,
        ["Ulmark"] = () => GameServiceIds.achievement_win_campaign_for_ulmark,
        ["Elmond"] = () => GameServiceIds.achievement_win_campaign_for_elmond,
        ["Penhold"] = () => GameServiceIds.achievement_win_campaign_for_penhold,
        ["Gorrin"] = () => GameServiceIds.achievement_win_campaign_for_gorrin,
        ["Tobrell"] = () => GameServiceIds.achievement_win_campaign_for_tobrell,
        ["Dalvin"] = () => GameServiceIds.achievement_win_campaign_for_dalvin,
        ["Kardel"] = () => GameServiceIds.achievement_win_campaign_for_kardel,
        ["Ivorn"] = () => GameServiceIds.achievement_win_campaign_for_ivorn,
        ["Quillan"] = () => GameServiceIds.achievement_win_campaign_for_quillan,
        ["Ostrel"] = () => GameServiceIds.achievement_win_campaign_for_ostrel,
        ["Trevane"] = () => GameServiceIds.achievement_win_campaign_for_trevane,
        ["Wendrel"] = () => GameServiceIds.achievement_win_campaign_for_wendrel,
        ["Heskel"] = () => GameServiceIds.achievement_win_campaign_for_heskel,
        ["Roswin"] = () => GameServiceIds.achievement_win_campaign_for_roswin,
        ["Selmar"] = () => GameServiceIds.achievement_win_campaign_for_selmar,
        ["Vantor"] = () => GameServiceIds.achievement_win_campaign_for_vantor,
        ["Brannoc"] = () => GameServiceIds.achievement_win_campaign_for_brannoc,
        ["Orrick"] = () => GameServiceIds.achievement_win_campaign_for_orrick,
        ["Merrow"] = () => GameServiceIds.achievement_win_campaign_for_merrow,
        ["Carrow"] = () => GameServiceIds.achievement_win_campaign_for_carrow,
    };

    static readonly Action<bool> ignore = static _ => { };

    static IGameServiceClient? Client => Engine.Current?.GameService;

    /// <summary>Each time the menu opens: the client is built, initialised and activated again, then the sign-in.</summary>
    protected override void Start()
    {
        if (Client is not { } client) return;
        var configuration = GameServiceConfiguration.Default;
        client.Initialize(configuration);
        client.Activate();
        signin();
    }

    void signin()
    {
        if (Client is not { } client || client.IsSignedIn) return;
        client.SignIn(ignore);
    }

    /// <summary>Whether the player is signed in, for a menu that wants to show it (the game's rules never ask).</summary>
    public static bool IsSignedIn => Client?.IsSignedIn == true;

    /// <summary>Asks the player to sign in unless signed in: a menu's own "sign in" control, any time after the menu opened.</summary>
    public static void OfferSignIn()
    {
        if (Client is { IsSignedIn: false } client) client.SignIn(ignore);
    }

    public void showleaderboard()
    {
        if (Client is { IsSignedIn: true } client) client.ShowLeaderboards();
    }

    public void showAchievements()
    {
        if (Client is { IsSignedIn: true } client) client.ShowAchievements();
    }

    /// <summary>Submits a score to a leaderboard while signed in; otherwise it is dropped, not kept for later.</summary>
    public static void putscore(string id, int score)
    {
        if (Client is { IsSignedIn: true } client) client.ReportScore(score, id, ignore);
    }

    /// <summary>Always handed to the client, signed in or not: what happens to it is the service's affair.</summary>
    public static void unlockCampaignAchivement(string party)
    {
        var id = party == Values.Democratic ? GameServiceIds.achievement_win_parliament_campaign : GameServiceIds.achievement_win_presidential_campaign;
        Client?.ReportProgress(id, 100.0, ignore);
    }

    public static void unlockCharacterAchivement(string fighter)
    {
        if (fighter == null || !fighterAchievements.TryGetValue(fighter, out var id)) return;
        Client?.ReportProgress(id(), 100.0, ignore);
    }
}
