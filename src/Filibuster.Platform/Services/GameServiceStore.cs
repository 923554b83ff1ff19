namespace Filibuster.Platform.Services;

/// <summary>Everything the local game service keeps: the player's profile, the scores and the achievements (times in UTC).</summary>
public sealed class GameServiceRecords
{
    public string? Player { get; set; }
    public DateTime PlayerSince { get; set; }
    public List<(string board, LeaderboardScore score)> Scores { get; } = new();
    public Dictionary<string, (double progress, DateTime? unlocked)> Achievements { get; } = new(StringComparer.Ordinal);

    public GameServiceRecords Copy()
    {
        var c = new GameServiceRecords { Player = Player, PlayerSince = PlayerSince };
        c.Scores.AddRange(Scores);
        foreach (var pair in Achievements) c.Achievements[pair.Key] = pair.Value;
        return c;
    }
}

/// <summary>
/// Where the local game service keeps its records. Called from the service's worker only, one call at a time.
/// A failing store logs and goes on: the service keeps the run's changes in memory.
/// </summary>
public interface IGameServiceStore : IDisposable
{
    GameServiceRecords Load();
    void SaveProfile(string name, DateTime since);
    void AddScore(string board, LeaderboardScore score);
    void SaveAchievement(string id, double progress, DateTime? unlocked);
}

/// <summary>Records in memory: tests and hosts without a data folder. One instance outlives the services opened on it.</summary>
public sealed class MemoryGameServiceStore : IGameServiceStore
{
    readonly object gate = new();
    readonly GameServiceRecords records = new();

    public GameServiceRecords Load() { lock (gate) return records.Copy(); }
    public void SaveProfile(string name, DateTime since) { lock (gate) { records.Player = name; records.PlayerSince = since; } }
    public void AddScore(string board, LeaderboardScore score) { lock (gate) records.Scores.Add((board, score)); }
    public void SaveAchievement(string id, double progress, DateTime? unlocked) { lock (gate) records.Achievements[id] = (progress, unlocked); }
    public void Dispose() { }
}
