using System.Collections.Concurrent;

namespace Filibuster.Platform.Core;

/// <summary>
/// Work handed to the game's main thread from any other thread (a service's completion callbacks): posted at once,
/// run by the engine at the next frame, in the order posted. An empty queue costs a check and allocates nothing.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Safe from any thread; the action runs on the main thread during a later frame.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public bool IsEmpty => queue.IsEmpty;

    /// <summary>
    /// Runs what was posted before this call began; work posted while it runs waits for the next frame, so a
    /// callback that posts again cannot hold the frame. Returns how many ran.
    /// </summary>
    internal int Drain(Action<Exception> failed)
    {
        if (queue.IsEmpty) return 0;
        var count = queue.Count;
        var ran = 0;
        for (; ran < count && queue.TryDequeue(out var action); ran++)
        {
            try { action(); }
            catch (Exception e) when (e is not HookException) { failed(e); }
        }
        return ran;
    }
}
