/*
 * Stands in for a game service by posting false to the main-thread queue for sign-ins and reports,
 * so callers' callbacks still come after the call returns; it holds no records.
 */
using Filibuster.Platform.Core;

namespace Filibuster.Platform.Services;

/// <summary>No game service on this machine (benchmarks, tools): never signed in, every report refused, later.</summary>
public sealed class OfflineGameService(MainThreadQueue mainThread) : IGameServiceClient
{
    public bool IsSignedIn => false;
    public void Initialize(GameServiceConfiguration configuration) { }
    public void Activate() { }
    public void SignIn(Action<bool> completed) => mainThread.Post(() => completed(false));
    public void ShowLeaderboards() { }
    public void ShowAchievements() { }
    public void ReportScore(long score, string leaderboardId, Action<bool> completed) => mainThread.Post(() => completed(false));
    /// <summary>
    /// The id and progress are ignored: even 100 completes with false and unlocks nothing.
    /// </summary>
    public void ReportProgress(string achievementId, double progress, Action<bool> completed) => mainThread.Post(() => completed(false));
}
