using System.Collections.Concurrent;

namespace Filibuster.Platform.Services;

/// <summary>
/// Runs jobs one at a time, in the order posted, on the thread pool: posting returns at once and no thread is held
/// while there is nothing to do.
/// </summary>
internal sealed class SerialWorker(Action<Exception> failed)
{
    readonly ConcurrentQueue<Action> jobs = new();
    readonly object idleGate = new();
    int running;
    int pending;

    public void Post(Action job)
    {
        Interlocked.Increment(ref pending);
        jobs.Enqueue(job);
        if (Interlocked.CompareExchange(ref running, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static w => ((SerialWorker)w!).Run(), this);
    }

    void Run()
    {
        while (true)
        {
            while (jobs.TryDequeue(out var job))
            {
                try { job(); }
                catch (Exception e) { failed(e); }
                finally
                {
                    if (Interlocked.Decrement(ref pending) == 0)
                        lock (idleGate) Monitor.PulseAll(idleGate);
                }
            }
            Volatile.Write(ref running, 0);
            // A job posted after the queue looked empty but before the flag dropped found the worker still running.
            if (jobs.IsEmpty || Interlocked.CompareExchange(ref running, 1, 0) != 0) return;
        }
    }

    /// <summary>Waits until every job posted so far has run; false when the time ran out first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (idleGate)
        {
            while (Volatile.Read(ref pending) > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(idleGate, left)) return Volatile.Read(ref pending) == 0;
            }
            return true;
        }
    }
}
