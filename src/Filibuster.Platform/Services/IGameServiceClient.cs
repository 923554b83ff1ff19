namespace Filibuster.Platform.Services;

/// <summary>What the game asks of the client when it brings it up; the game asks for the defaults only.</summary>
public sealed class GameServiceConfiguration
{
    public static GameServiceConfiguration Default { get; } = new();
}

/// <summary>
/// The online game service as the game calls it: sign-in, the service's own screens, score and achievement reports.
/// Every call is made on the main thread and returns at once; the work happens elsewhere and a completion callback,
/// when there is one, runs later on the main thread (never inside the call).
/// </summary>
public interface IGameServiceClient
{
    void Initialize(GameServiceConfiguration configuration);

    /// <summary>Makes this the service the calls below go to.</summary>
    void Activate();

    /// <summary>Whether the player is signed in, as last known; answers at once.</summary>
    bool IsSignedIn { get; }

    /// <summary>Signs the player in, showing the service's own sign-in flow when it needs one.</summary>
    void SignIn(Action<bool> completed);

    void ShowLeaderboards();
    void ShowAchievements();

    void ReportScore(long score, string leaderboardId, Action<bool> completed);

    /// <summary>Progress in percent; 100 unlocks the achievement.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> completed);
}

/// <summary>A leaderboard or achievement as the game registered it with the service.</summary>
public sealed record GameServiceEntry(string Id, string Title, string Description = "");

/// <summary>What the game registered with the service: its leaderboards and achievements, in the order they are shown.</summary>
public sealed record GameServiceCatalog(IReadOnlyList<GameServiceEntry> Leaderboards, IReadOnlyList<GameServiceEntry> Achievements)
{
    public static GameServiceCatalog Empty { get; } = new([], []);
}

/// <summary>One score on a leaderboard: who, how much, when (local time).</summary>
public readonly record struct LeaderboardScore(string Name, long Score, DateTime Date);

public sealed record LeaderboardView(GameServiceEntry Board, IReadOnlyList<LeaderboardScore> Scores);

/// <summary>An achievement as the screens show it: unlocked at a local time, or locked (null).</summary>
public sealed record AchievementView(GameServiceEntry Achievement, DateTime? Unlocked);

/// <summary>
/// Draws the service's own screens over the game. The service calls it on the main thread; the game supplies it,
/// since only the game knows its look.
/// </summary>
public interface IGameServiceScreens
{
    /// <summary>Asks for the player's display name; <paramref name="answer"/> gets the name, or null for "not now".</summary>
    void AskName(Action<string?> answer);

    void ShowLeaderboards(string player, IReadOnlyList<LeaderboardView> boards);

    void ShowAchievements(string player, IReadOnlyList<AchievementView> achievements);

    /// <summary>A short notice that an achievement was just unlocked.</summary>
    void Unlocked(AchievementView achievement);
}
