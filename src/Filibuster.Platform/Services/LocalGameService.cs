using Filibuster.Platform.Core;
using Filibuster.Platform.Device;

namespace Filibuster.Platform.Services;

/// <summary>
/// The game service of this machine: one player profile with a display name, the game's leaderboards and
/// achievements, kept by an <see cref="IGameServiceStore"/> (an SQLite file on the desktop). Calls return at once;
/// the work runs one job at a time off the main thread, and callbacks and screens come back through the main-thread
/// queue at a later frame. Signing in asks for the name once, through <see cref="Screens"/>; the player is signed in
/// from then on, in every later run too.
/// </summary>
public sealed class LocalGameService : IGameServiceClient, IDisposable
{
    /// <summary>How many of a board's best scores its screen shows.</summary>
    public const int ShownScores = 10;

    readonly Func<IGameServiceStore> open;
    readonly MainThreadQueue mainThread;
    readonly IDiagnosticLog log;
    readonly Func<DateTime> utcNow;
    readonly IJobQueue worker;

    // The worker's own.
    IGameServiceStore? store;
    GameServiceRecords records = new();

    volatile bool signedIn;
    volatile bool disposed;
    volatile GameServiceCatalog catalog = GameServiceCatalog.Empty;

    // The main thread's own: the sign-in that is waiting for the player, with everyone waiting for its outcome.
    SignInFlow? asking;

    /// <param name="open">Opens the records; called once, on the worker, at the first call or at <see cref="Start"/>.</param>
    /// <param name="utcNow">The clock that dates scores and unlocks (UTC).</param>
    /// <param name="jobs">Where the work runs: off the main thread, or at the next frames for runs that must replay exactly.</param>
    public LocalGameService(Func<IGameServiceStore> open, MainThreadQueue mainThread, IDiagnosticLog log, Func<DateTime>? utcNow = null,
        GameServiceJobs jobs = GameServiceJobs.Worker)
    {
        this.open = open;
        this.mainThread = mainThread;
        this.log = log;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        Action<Exception> failed = e => log.Error($"game service: a job failed: {e}");
        worker = jobs == GameServiceJobs.NextFrame ? new FrameJobs(mainThread, failed) : new SerialWorker(failed);
    }

    /// <summary>A service over the SQLite file at <paramref name="path"/>, opened in the background.</summary>
    public static LocalGameService OverFile(string path, MainThreadQueue mainThread, IDiagnosticLog log) =>
        new(() => SqliteGameServiceStore.Open(path, log), mainThread, log);

    /// <summary>The leaderboards and achievements the game registered; reports for anything else are refused.</summary>
    public GameServiceCatalog Catalog { get => catalog; set => catalog = value ?? GameServiceCatalog.Empty; }

    /// <summary>Draws the service's screens; set by the game on the main thread. Without it nothing is shown and sign-in fails.</summary>
    public IGameServiceScreens? Screens { get; set; }

    public bool IsSignedIn => signedIn;

    /// <summary>Opens the records in the background now rather than at the first call.</summary>
    public void Start() => Run(static () => { });

    public void Initialize(GameServiceConfiguration configuration) { }

    public void Activate() => Start();

    public void SignIn(Action<bool> completed) => Run(() =>
    {
        if (records.Player != null) { signedIn = true; Complete(completed, true); return; }
        mainThread.Post(() => Ask(completed));
    });

    public void ShowLeaderboards() => Run(() =>
    {
        if (!Usable("the leaderboards")) return;
        var player = records.Player!;
        var boards = BoardViews();
        mainThread.Post(() => Screens?.ShowLeaderboards(player, boards));
    });

    public void ShowAchievements() => Run(() =>
    {
        if (!Usable("the achievements")) return;
        var player = records.Player!;
        var list = catalog.Achievements.Select(View).ToList();
        mainThread.Post(() => Screens?.ShowAchievements(player, list));
    });

    public void ReportScore(long score, string leaderboardId, Action<bool> completed) => Run(() =>
    {
        if (!Usable($"a score for '{leaderboardId}'")) { Complete(completed, false); return; }
        if (!catalog.Leaderboards.Any(b => b.Id == leaderboardId))
        {
            log.Warn($"game service: no leaderboard '{leaderboardId}' is registered; the score {score} is refused");
            Complete(completed, false);
            return;
        }
        if (score < 0)
        {
            log.Warn($"game service: the score {score} for '{leaderboardId}' is negative; refused");
            Complete(completed, false);
            return;
        }
        var entry = new LeaderboardScore(records.Player!, score, utcNow());
        records.Scores.Add((leaderboardId, entry));
        store!.AddScore(leaderboardId, entry);
        log.Info($"game service: {score} recorded on '{leaderboardId}'");
        Complete(completed, true);
    });

    public void ReportProgress(string achievementId, double progress, Action<bool> completed) => Run(() =>
    {
        if (!Usable($"progress on '{achievementId}'")) { Complete(completed, false); return; }
        var info = catalog.Achievements.FirstOrDefault(a => a.Id == achievementId);
        if (info == null)
        {
            log.Warn($"game service: no achievement '{achievementId}' is registered; the report is refused");
            Complete(completed, false);
            return;
        }
        if (!double.IsFinite(progress))
        {
            log.Warn($"game service: progress {progress} on '{achievementId}' is not a number; refused");
            Complete(completed, false);
            return;
        }
        records.Achievements.TryGetValue(achievementId, out var was);
        // Unlocked stays unlocked, with its first date; progress only goes up.
        if (was.unlocked != null) { Complete(completed, true); return; }
        var now = Math.Max(was.progress, Math.Clamp(progress, 0, 100));
        DateTime? unlocked = now >= 100 ? utcNow() : null;
        if (now != was.progress || unlocked != null)
        {
            records.Achievements[achievementId] = (now, unlocked);
            store!.SaveAchievement(achievementId, now, unlocked);
        }
        if (unlocked != null)
        {
            log.Info($"game service: achievement '{achievementId}' unlocked");
            var view = new AchievementView(info, unlocked.Value.ToLocalTime());
            mainThread.Post(() => Screens?.Unlocked(view));
        }
        Complete(completed, true);
    });

    /// <summary>
    /// Waits until every call made so far has been worked through (tests, shutdown); false on timeout. With
    /// <see cref="GameServiceJobs.NextFrame"/> it cannot wait: it tells whether anything is pending, and frames do the work.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout) => worker.WaitIdle(timeout);

    /// <summary>Lets the calls made so far finish (up to two seconds) and closes the records.</summary>
    public void Dispose()
    {
        if (disposed) return;
        if (worker is FrameJobs)
        {
            // The jobs run on this thread: nothing can be using the records now.
            disposed = true;
            store?.Dispose();
            store = null;
            return;
        }
        worker.Post(() => { store?.Dispose(); store = null; disposed = true; });
        if (!worker.WaitIdle(TimeSpan.FromSeconds(2))) log.Warn("game service: calls were still running at shutdown");
    }

    // ---------------------------------------------------------------- the worker's side

    void Run(Action job)
    {
        if (disposed) return;
        worker.Post(() =>
        {
            if (disposed) return;
            EnsureOpen();
            job();
        });
    }

    void EnsureOpen()
    {
        if (store != null) return;
        try { store = open(); }
        catch (Exception e)
        {
            // The stores catch what they expect; anything else still must not take the game service down.
            log.Error($"game service: the records could not be opened ({e.Message}); they are kept in memory only this run");
            store = new MemoryGameServiceStore();
        }
        try { records = store.Load(); }
        catch (Exception e)
        {
            log.Error($"game service: the records could not be read ({e.Message}); starting afresh in memory");
            records = new GameServiceRecords();
        }
        signedIn = records.Player != null;
        log.Info(signedIn ? "game service: signed in from the saved profile" : "game service: no profile yet; signed out");
    }

    bool Usable(string what)
    {
        if (signedIn) return true;
        log.Info($"game service: not signed in; {what} not shown or recorded");
        return false;
    }

    void Complete(Action<bool> completed, bool ok) => mainThread.Post(() => completed(ok));

    List<LeaderboardView> BoardViews()
    {
        var boards = new List<LeaderboardView>(catalog.Leaderboards.Count);
        foreach (var board in catalog.Leaderboards)
        {
            var best = records.Scores.Where(s => s.board == board.Id).Select(s => s.score)
                .OrderByDescending(s => s.Score).ThenBy(s => s.Date).Take(ShownScores)
                .Select(s => s with { Date = s.Date.ToLocalTime() }).ToList();
            boards.Add(new LeaderboardView(board, best));
        }
        return boards;
    }

    AchievementView View(GameServiceEntry a) =>
        new(a, records.Achievements.TryGetValue(a.Id, out var r) && r.unlocked is { } u ? u.ToLocalTime() : null);

    // ---------------------------------------------------------------- the main thread's side

    sealed class SignInFlow
    {
        public readonly List<Action<bool>> waiting = new();
        public bool answered;
    }

    void Ask(Action<bool> completed)
    {
        if (asking != null) { asking.waiting.Add(completed); return; }
        if (Screens == null)
        {
            log.Warn("game service: no sign-in screen is set up; staying signed out");
            Complete(completed, false);
            return;
        }
        var flow = new SignInFlow();
        flow.waiting.Add(completed);
        asking = flow;
        Screens.AskName(name => Answered(flow, name));
    }

    void Answered(SignInFlow flow, string? name)
    {
        if (flow.answered) return;
        flow.answered = true;
        Run(() =>
        {
            var ok = SignedInAs(name);
            mainThread.Post(() =>
            {
                if (asking == flow) asking = null;
                foreach (var c in flow.waiting) Complete(c, ok);
            });
        });
    }

    bool SignedInAs(string? typed)
    {
        if (records.Player != null) return true;
        if (typed == null) { log.Info("game service: sign-in put off; signed out"); return false; }
        var name = PlayerName.Clean(typed);
        if (name == null) { log.Info("game service: the name given has no usable characters; signed out"); return false; }
        records.Player = name;
        records.PlayerSince = utcNow();
        store!.SaveProfile(name, records.PlayerSince);
        signedIn = true;
        log.Info($"game service: signed in as '{name}'");
        return true;
    }
}
