using System.Collections.Concurrent;
using Filibuster.Platform.Core;

namespace Filibuster.Platform.Services;

/// <summary>Where the local game service's jobs run.</summary>
public enum GameServiceJobs
{
    /// <summary>One at a time on the thread pool, off the main thread (the desktop).</summary>
    Worker,
    /// <summary>On the main thread at the next frame's posted-work step: the same order, at frames a test can count.</summary>
    NextFrame,
}

/// <summary>Runs the service's jobs one at a time, in the order posted; posting returns at once.</summary>
internal interface IJobQueue
{
    void Post(Action job);
    /// <summary>Waits until every job posted so far has run; false when the time ran out first.</summary>
    bool WaitIdle(TimeSpan timeout);
}

/// <summary>Jobs run on the main thread when the engine drains its posted work: deterministic, for headless runs.</summary>
internal sealed class FrameJobs(MainThreadQueue mainThread, Action<Exception> failed) : IJobQueue
{
    int pending;

    public void Post(Action job)
    {
        pending++;
        mainThread.Post(() =>
        {
            pending--;
            try { job(); }
            catch (Exception e) { failed(e); }
        });
    }

    /// <summary>Cannot wait on the thread that runs the jobs: true when none is pending, else false at once (step a frame).</summary>
    public bool WaitIdle(TimeSpan timeout) => pending == 0;
}

/// <summary>
/// Runs jobs one at a time, in the order posted, on the thread pool: posting returns at once and no thread is held
/// while there is nothing to do.
/// </summary>
internal sealed class SerialWorker(Action<Exception> failed) : IJobQueue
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
