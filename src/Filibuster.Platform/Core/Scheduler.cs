using Filibuster.Platform.Device;
using System.Collections;

namespace Filibuster.Platform.Core;

/// <summary>Yield this from a step routine to resume it after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this from a step routine to resume it once that many seconds of game time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running step routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; stack.Push(body); }
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeAt;
    internal bool atEndOfFrame;
    internal int yieldedFrame;
    public bool Finished { get; internal set; }
}

/// <summary>Delayed calls and step routines, run in the frame order of the engine.</summary>
internal sealed class Scheduler(EngineClock clock)
{
    // Game time accumulates frame times in doubles; a tiny allowance keeps "reached" robust against rounding.
    const double Epsilon = 1e-6;

    struct Call
    {
        public Behaviour Owner;
        public Action Method;
        public double Due;
        public float Repeat;
        public bool Repeats;
    }

    readonly List<Call> calls = new();
    readonly List<Routine> routines = new();
    readonly List<Routine> routineStep = new();

    public void Invoke(Behaviour owner, Action method, float seconds, float repeat = -1f) =>
        calls.Add(new Call { Owner = owner, Method = method, Due = clock.Now + Math.Max(0f, seconds), Repeat = repeat, Repeats = repeat > 0f });

    public void Cancel(Behaviour owner, Action method)
    {
        for (var i = calls.Count - 1; i >= 0; i--)
            if (calls[i].Owner == owner && calls[i].Method.Equals(method)) calls.RemoveAt(i);
    }

    public void CancelAll(Behaviour owner)
    {
        for (var i = calls.Count - 1; i >= 0; i--)
            if (calls[i].Owner == owner) calls.RemoveAt(i);
    }

    public bool IsInvoking(Behaviour owner, Action method)
    {
        foreach (var c in calls)
            if (c.Owner == owner && c.Method.Equals(method)) return true;
        return false;
    }

    public int PendingCalls => calls.Count;

    /// <summary>Runs the delayed calls whose time has come, in the order they were asked for.</summary>
    public void RunDueCalls()
    {
        var now = clock.Now + Epsilon;
        // Calls added while running wait for a later frame, even with a zero delay.
        var count = calls.Count;
        for (var i = 0; i < count && i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Due > now) continue;
            if (c.Owner.destroyed || c.Owner.gameObject.destroyed)
            {
                calls.RemoveAt(i); i--; count--;
                continue;
            }
            if (c.Repeats)
            {
                c.Due += c.Repeat;
                calls[i] = c;
            }
            else
            {
                calls.RemoveAt(i); i--; count--;
            }
            Engine.Guard(c.Owner, c.Method);
        }
    }

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        Advance(r);
        if (!r.Finished) routines.Add(r);
        return r;
    }

    public void Stop(Routine r) { r.Finished = true; routines.Remove(r); }

    public void StopAll(Behaviour owner)
    {
        for (var i = routines.Count - 1; i >= 0; i--)
            if (routines[i].Owner == owner) { routines[i].Finished = true; routines.RemoveAt(i); }
    }

    /// <summary>Resumes routines waiting for this point of the frame: the next frame (false) or its end (true).</summary>
    public void ResumeRoutines(bool endOfFrame)
    {
        if (routines.Count == 0) return;
        routineStep.Clear();
        routineStep.AddRange(routines);
        var now = clock.Now + Epsilon;
        foreach (var r in routineStep)
        {
            if (r.Finished) continue;
            if (r.Owner.destroyed || r.Owner.gameObject.destroyed) { Stop(r); continue; }
            if (r.atEndOfFrame != endOfFrame || r.resumeAt > now) continue;
            // A routine that yielded for the next frame waits for a later frame than the one it yielded in.
            if (!endOfFrame && r.yieldedFrame >= clock.FrameCount) continue;
            // Routines of hidden or disabled behaviours wait, as their hooks do.
            if (!r.Owner.isActiveAndEnabled) continue;
            Advance(r);
            if (r.Finished) routines.Remove(r);
        }
        // Held after the pass, the copy would keep the last routines' scene until some later scene runs one.
        routineStep.Clear();
    }

    void Advance(Routine r)
    {
        r.yieldedFrame = clock.FrameCount;
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Engine.Current?.Log.Error($"step routine of {r.Owner.GetType().Name} on '{r.Owner.name}' failed: {e}");
                r.Finished = true;
                return;
            }
            if (!moved) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case WaitForEndOfFrame:
                    r.atEndOfFrame = true; r.resumeAt = 0;
                    return;
                case WaitForSeconds w:
                    r.atEndOfFrame = false; r.resumeAt = clock.Now + w.Seconds;
                    return;
                default:
                    r.atEndOfFrame = false; r.resumeAt = 0;
                    return;
            }
        }
        r.Finished = true;
    }

    public void Clear() { calls.Clear(); foreach (var r in routines) r.Finished = true; routines.Clear(); }

    /// <summary>Drops calls and routines of behaviours that no longer exist (after a scene change).</summary>
    public void DropDead()
    {
        for (var i = calls.Count - 1; i >= 0; i--)
            if (calls[i].Owner.destroyed || calls[i].Owner.gameObject.destroyed) calls.RemoveAt(i);
        for (var i = routines.Count - 1; i >= 0; i--)
            if (routines[i].Owner.destroyed || routines[i].Owner.gameObject.destroyed) { routines[i].Finished = true; routines.RemoveAt(i); }
    }
}
