using Filibuster.Platform.Core;
using Filibuster.Platform.Device;

namespace Filibuster.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on an object: its parameter values, current state and the state's time.
/// Advances once a frame (step 7 of the loop) while the object is shown and the animator enabled: transitions are
/// checked first, then time moves on, clip events fire, and an exit-time transition reached on the way is taken at
/// that moment with the rest of the frame's time going to the next state.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>A frame that jumps over more than this many lengths of a looping clip fires only the events of its last this many lengths.</summary>
    public const int MaxLoopPassesPerFrame = 4;

    /// <summary>Exit-time transitions taken in one frame, at most (guards chains of empty states).</summary>
    public const int MaxTransitionsPerFrame = 8;

    AnimatorController? controllerValue;
    CompiledController? cc;
    float[] floats = [];
    int[] ints = [];
    bool[] bools = [];
    StateMachineBehaviour[][] stateBehaviours = [];
    int current = -1;
    // Seconds of clip time since the state was entered (state and animator speed applied), not wrapped.
    double time;
    // The current moment has not been played yet: events and exit points exactly here are still due.
    bool fresh;
    // The default state's enter hooks wait for the first advance, so they run in the frame loop.
    bool enterPending;
    int entrySerial;
    bool enabledFlag = true;
    float speedValue = 1f;
    HashSet<int>? warnedParameters;
    HashSet<string>? warnedEvents;
    internal bool registered, listed;

    public bool enabled { get => enabledFlag; set => enabledFlag = value; }

    /// <summary>Multiplies every state's speed; 0 or below holds the pose.</summary>
    public float speed { get => speedValue; set => speedValue = float.IsFinite(value) ? value : 1f; }

    /// <summary>The controller; assigning one starts it afresh in its default state with default parameters.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controllerValue;
        set
        {
            if (ReferenceEquals(controllerValue, value)) return;
            controllerValue = value;
            Unbind();
        }
    }

    public AnimatorController? controller { get => runtimeAnimatorController; set => runtimeAnimatorController = value; }

    /// <summary>The clip of the current state, or null.</summary>
    public AnimationClip? CurrentClip
    {
        get
        {
            var c = Ensure();
            return c == null || current < 0 ? null : c.states[current].clip;
        }
    }

    public bool HasState(string stateName) => Ensure()?.stateByHash.ContainsKey(StringToHash(stateName)) ?? false;

    public bool HasParameter(string parameterName) => Ensure()?.parameterByHash.ContainsKey(StringToHash(parameterName)) ?? false;

    /// <summary>Starts the controller over: default state, default parameters (enter hooks run at the next advance).</summary>
    public void Rebind() => Unbind();

    /// <summary>FNV-1a of the name: stable across runs, so ids can be kept in static fields.</summary>
    public static int StringToHash(string name)
    {
        if (name == null) return 0;
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h ^= ch;
            h *= 16777619u;
        }
        return (int)h;
    }

    // ---------------------------------------------------------------- parameters

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    void SetFloat(int id, float value, string? name)
    {
        var p = Find(id, name, AnimatorControllerParameterType.Float);
        if (p >= 0) floats[p] = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);
    float GetFloat(int id, string? name) { var p = Find(id, name, AnimatorControllerParameterType.Float); return p >= 0 ? floats[p] : 0f; }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    void SetInteger(int id, int value, string? name)
    {
        var p = Find(id, name, AnimatorControllerParameterType.Int);
        if (p >= 0) ints[p] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);
    int GetInteger(int id, string? name) { var p = Find(id, name, AnimatorControllerParameterType.Int); return p >= 0 ? ints[p] : 0; }

    /// <summary>Sets a bool (or a trigger, which is a bool that transitions reset).</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);

    void SetBool(int id, bool value, string? name)
    {
        var p = Find(id, name, AnimatorControllerParameterType.Bool);
        if (p >= 0) bools[p] = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);
    bool GetBool(int id, string? name) { var p = Find(id, name, AnimatorControllerParameterType.Bool); return p >= 0 && bools[p]; }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken (or it is reset).</summary>
    public void SetTrigger(string name) => SetTriggerValue(StringToHash(name), true, name);
    public void SetTrigger(int id) => SetTriggerValue(id, true, null);
    public void ResetTrigger(string name) => SetTriggerValue(StringToHash(name), false, name);
    public void ResetTrigger(int id) => SetTriggerValue(id, false, null);

    void SetTriggerValue(int id, bool value, string? name)
    {
        var p = Find(id, name, AnimatorControllerParameterType.Trigger);
        if (p >= 0) bools[p] = value;
    }

    /// <summary>The parameter's slot, or -1 after warning once about an unknown name or a mismatched type.</summary>
    int Find(int id, string? name, AnimatorControllerParameterType type)
    {
        var c = Ensure();
        if (c == null)
        {
            WarnParameterOnce(0, "has no controller; parameter calls are ignored");
            return -1;
        }
        if (!c.parameterByHash.TryGetValue(id, out var p))
        {
            WarnParameterOnce(id, $"has no parameter '{name ?? "#" + id}'");
            return -1;
        }
        var actual = c.parameters[p].type;
        // Triggers are bools that transitions reset, so the bool calls reach them too.
        var fits = actual == type
            || type == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger;
        if (!fits)
        {
            WarnParameterOnce(id, $"parameter '{c.parameters[p].name}' is a {actual}, not a {type}; the call is ignored");
            return -1;
        }
        return p;
    }

    void WarnParameterOnce(int key, string message)
    {
        warnedParameters ??= new HashSet<int>();
        if (warnedParameters.Add(key))
            Engine.Current?.Log.Warn($"animator on '{OwnerName}' ({controllerValue?.name ?? "no controller"}) {message}");
    }

    string OwnerName => destroyed ? "(removed)" : name;

    // ---------------------------------------------------------------- states

    /// <summary>
    /// Switches to a state now. Without a time it leaves the current state alone when that is the one asked for;
    /// with a normalised time it (re)starts the state there.
    /// </summary>
    public void Play(string stateName, float normalizedTime = float.NegativeInfinity)
    {
        var c = Ensure();
        if (c == null) { WarnParameterOnce(0, "has no controller; Play is ignored"); return; }
        var hash = StringToHash(stateName);
        if (!c.stateByHash.TryGetValue(hash, out var index))
        {
            WarnParameterOnce(hash, $"has no state '{stateName}'; Play is ignored");
            return;
        }
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (index == current) return;
            normalizedTime = 0f;
        }
        var start = float.IsFinite(normalizedTime) ? Math.Max(0.0, normalizedTime * c.states[index].length) : 0.0;
        EnterState(index, start);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0)
    {
        _ = layerIndex;
        var c = Ensure();
        return c == null || current < 0 ? default : Info(c.states[current]);
    }

    /// <summary>This animator's copy of a state behaviour of that kind, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        Ensure();
        foreach (var list in stateBehaviours)
            foreach (var b in list)
                if (b is T t) return t;
        return null;
    }

    AnimatorStateInfo Info(CompiledState st)
    {
        var normalized = st.length > 0 ? (float)(time / st.length) : 1f;
        var total = Math.Max(0f, speedValue * st.speed);
        return new AnimatorStateInfo(st.name, st.nameHash, normalized, (float)st.length, total, st.loops);
    }

    // ---------------------------------------------------------------- pose

    /// <summary>The current state's value for a pose channel at its time (a finished clip holds its last pose); 0 when the clip lacks it.</summary>
    public float GetChannel(int channelId)
    {
        TryGetChannel(channelId, out var v);
        return v;
    }

    public float GetChannel(string channel) => PoseChannels.TryGetId(channel, out var id) ? GetChannel(id) : 0f;

    /// <summary>Seconds into the current state: with <see cref="CurrentClip"/> it fixes the pose, so readers can cache it.</summary>
    internal double StateTime => time;

    public bool TryGetChannel(int channelId, out float value)
    {
        var clip = CurrentClip;
        if (clip == null) { value = 0f; return false; }
        return clip.TrySampleLocal(channelId, clip.LocalTime(time), out value);
    }

    /// <summary>Writes the current clip's channels into a buffer indexed by channel id; channels it lacks keep their values.</summary>
    public void SamplePose(Span<float> pose)
    {
        var clip = CurrentClip;
        clip?.SamplePoseLocal(clip.LocalTime(time), pose);
    }

    // ---------------------------------------------------------------- lifecycle

    internal override void OnLive() => gameObject.engine.Animation.Register(this);

    internal override void OnRemoved() => gameObject.engine.Animation.Unregister(this);

    void Unbind()
    {
        cc = null;
        current = -1;
        entrySerial++;
    }

    CompiledController? Ensure()
    {
        var src = controllerValue;
        if (src == null) return null;
        if (cc != null && cc.version == src.Version) return cc;
        Bind(src.Compile(Engine.Current?.Log));
        return cc;
    }

    void Bind(CompiledController c)
    {
        cc = c;
        var n = c.parameters.Length;
        floats = new float[n];
        ints = new int[n];
        bools = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var p = c.parameters[i];
            floats[i] = p.defaultFloat;
            ints[i] = p.defaultInt;
            bools[i] = p.type == AnimatorControllerParameterType.Bool && p.defaultBool;
        }
        stateBehaviours = new StateMachineBehaviour[c.states.Length][];
        for (var i = 0; i < c.states.Length; i++)
        {
            var src = c.states[i].behaviours;
            var copies = new StateMachineBehaviour[src.Length];
            for (var j = 0; j < src.Length; j++) copies[j] = src[j].CopyForAnimator();
            stateBehaviours[i] = copies;
        }
        entrySerial++;
        current = c.defaultState;
        time = 0;
        fresh = true;
        enterPending = current >= 0;
    }

    bool Usable => enabledFlag && !destroyed && gameObject.activeInHierarchy;

    // ---------------------------------------------------------------- the frame

    internal void Advance(float dt)
    {
        if (!Usable) return;
        var c = Ensure();
        if (c == null || current < 0) return;
        if (enterPending)
        {
            enterPending = false;
            CallEnter(current);
            if (!Usable || !ReferenceEquals(c, cc)) return;
        }

        TryTransition(c, double.NaN, 0, false);
        if (!Usable || !ReferenceEquals(c, cc)) return;

        var remaining = (double)dt;
        var hops = 0;
        for (var guard = 0; guard < 4 * MaxTransitionsPerFrame; guard++)
        {
            var st = c.states[current];
            var rate = Math.Max(0.0, (double)speedValue * st.speed);
            var u0 = time;
            var u1 = rate > 0 && remaining > 0 ? u0 + remaining * rate : u0;
            var inclusive = fresh;
            var exitAt = NextExitPoint(c, st, u0, inclusive, u1);
            var end = double.IsNaN(exitAt) ? u1 : exitAt;

            var serial = entrySerial;
            if (!FireEvents(st, u0, end, inclusive)) return;
            time = end;
            fresh = false;
            if (double.IsNaN(exitAt)) break;

            remaining = rate > 0 ? Math.Max(0.0, remaining - (exitAt - u0) / rate) : 0.0;
            var moved = TryTransition(c, exitAt, u0, inclusive);
            if (!Usable || !ReferenceEquals(c, cc)) return;
            if (moved)
            {
                if (++hops >= MaxTransitionsPerFrame) break;
                continue;
            }
            if (entrySerial != serial) break;
        }

        CallUpdate(current);
    }

    /// <summary>The earliest exit point of the state's exit-time transitions in (u0, u1] ([u0, u1] when inclusive), or NaN.</summary>
    static double NextExitPoint(CompiledController c, CompiledState st, double u0, bool inclusive, double u1)
    {
        var best = double.NaN;
        if (st.hasExitTransitions)
            foreach (var t in st.transitions)
                Consider(t, st, u0, inclusive, u1, ref best);
        foreach (var t in c.any)
            Consider(t, st, u0, inclusive, u1, ref best);
        return best;
    }

    static void Consider(CompiledTransition t, CompiledState st, double u0, bool inclusive, double u1, ref double best)
    {
        if (!t.hasExitTime || !t.possible) return;
        var p = ExitPointAfter(t, st, u0, inclusive);
        if (!double.IsNaN(p) && p <= u1 && !(p >= best)) best = p;
    }

    /// <summary>Where the transition's exit time next comes round from u0 on; NaN once a one-off exit point is behind.</summary>
    static double ExitPointAfter(CompiledTransition t, CompiledState st, double u0, bool inclusive)
    {
        var length = st.length;
        double p;
        if (length <= 0) p = 0;
        else if (!st.loops || t.exitTime >= 1) p = t.exitTime * length;
        else
        {
            p = (Math.Floor(u0 / length) + t.exitTime) * length;
            if (p < u0 || p == u0 && !inclusive) p += length;
        }
        if (p < u0 || p == u0 && !inclusive) return double.NaN;
        return p;
    }

    /// <summary>Takes the first transition that is ready: transitions from any state first, then the current state's, in the order added.</summary>
    bool TryTransition(CompiledController c, double dueAt, double u0, bool inclusive)
    {
        var st = c.states[current];
        foreach (var t in c.any)
        {
            if (t.destination == current && !t.canTransitionToSelf) continue;
            if (Ready(t, st, dueAt, u0, inclusive)) { Take(t); return true; }
        }
        foreach (var t in st.transitions)
            if (Ready(t, st, dueAt, u0, inclusive)) { Take(t); return true; }
        return false;
    }

    bool Ready(CompiledTransition t, CompiledState st, double dueAt, double u0, bool inclusive)
    {
        if (!t.possible) return false;
        if (t.hasExitTime)
        {
            // A one-off exit time (non-looping clip, or a whole number of passes) stays reached once passed.
            var reached = st.length <= 0 || (!st.loops || t.exitTime >= 1) && time >= t.exitTime * st.length;
            if (!reached && (double.IsNaN(dueAt) || ExitPointAfter(t, st, u0, inclusive) != dueAt)) return false;
        }
        foreach (ref readonly var cond in t.conditions.AsSpan())
            if (!Holds(in cond)) return false;
        return true;
    }

    bool Holds(in CompiledCondition cond)
    {
        var p = cond.parameter;
        switch (cond.type)
        {
            case AnimatorControllerParameterType.Float:
                return cond.mode == AnimatorConditionMode.Greater ? floats[p] > cond.threshold : floats[p] < cond.threshold;
            case AnimatorControllerParameterType.Int:
                var v = ints[p];
                var th = (int)cond.threshold;
                return cond.mode switch
                {
                    AnimatorConditionMode.Greater => v > cond.threshold,
                    AnimatorConditionMode.Less => v < cond.threshold,
                    AnimatorConditionMode.Equal => v == th,
                    _ => v != th,
                };
            default:
                return cond.mode == AnimatorConditionMode.IfNot ? !bools[p] : bools[p];
        }
    }

    void Take(CompiledTransition t)
    {
        foreach (ref readonly var cond in t.conditions.AsSpan())
            if (cond.type == AnimatorControllerParameterType.Trigger) bools[cond.parameter] = false;
        EnterState(t.destination, 0);
    }

    void EnterState(int index, double start)
    {
        var serial = ++entrySerial;
        if (current >= 0 && !enterPending)
        {
            CallExit(current);
            // An exit hook that played another state has the last word.
            if (serial != entrySerial) return;
        }
        enterPending = false;
        current = index;
        time = start;
        fresh = true;
        CallEnter(index);
    }

    /// <summary>Fires the clip events whose moments lie in (u0, u1] ([u0, u1] when inclusive); false when a receiver moved the animator elsewhere.</summary>
    bool FireEvents(CompiledState st, double u0, double u1, bool inclusive)
    {
        var clip = st.clip;
        if (clip == null) return true;
        var events = clip.EventList;
        if (events.Count == 0) return true;

        if (!clip.loops)
        {
            if (u0 > clip.length) return true;
            for (var i = 0; i < events.Count; i++)
            {
                double t = events[i].time;
                if ((t > u0 || inclusive && t == u0) && t <= u1 && !Dispatch(events[i], t)) return false;
            }
            return true;
        }

        double length = clip.length;
        var lo = u0;
        if (u1 - u0 > MaxLoopPassesPerFrame * length)
        {
            lo = u1 - MaxLoopPassesPerFrame * length;
            inclusive = false;
        }
        // One pass either side absorbs rounding at pass boundaries; the interval test decides.
        var k0 = Math.Max(0L, (long)Math.Floor(lo / length) - 1);
        var k1 = (long)Math.Floor(u1 / length) + 1;
        for (var k = k0; k <= k1; k++)
        {
            var passStart = k * length;
            for (var i = 0; i < events.Count; i++)
            {
                var t = passStart + events[i].time;
                if ((t > lo || inclusive && t == lo) && t <= u1 && !Dispatch(events[i], t)) return false;
            }
        }
        return true;
    }

    bool Dispatch(AnimationEvent e, double at)
    {
        time = at;
        var serial = entrySerial;
        var c = cc;
        var comps = gameObject.Components;
        var count = comps.Count;
        var heard = false;
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is not IAnimationEventReceiver receiver || comp.destroyed || !comp.awakened) continue;
            if (comp is Behaviour b && !b.isActiveAndEnabled) continue;
            heard = true;
            try { receiver.OnAnimationEvent(e); }
            catch (Exception ex) when (ex is not HookException)
            {
                gameObject.engine.HookFailed(comp, nameof(IAnimationEventReceiver.OnAnimationEvent), ex);
            }
            if (serial != entrySerial || !ReferenceEquals(c, cc) || !Usable) return false;
        }
        if (!heard)
        {
            warnedEvents ??= new HashSet<string>(StringComparer.Ordinal);
            if (warnedEvents.Add(e.functionName))
                gameObject.engine.Log.Warn($"animation event '{e.functionName}' on '{OwnerName}' has no receiver (no enabled IAnimationEventReceiver on the object)");
        }
        return true;
    }

    void CallEnter(int state)
    {
        var list = stateBehaviours[state];
        if (list.Length == 0) return;
        var info = Info(cc!.states[state]);
        foreach (var b in list)
        {
            try { b.OnStateEnter(this, info); }
            catch (Exception ex) when (ex is not HookException) { gameObject.engine.HookFailed(this, b.GetType().Name + ".OnStateEnter", ex); }
        }
    }

    void CallUpdate(int state)
    {
        var list = stateBehaviours[state];
        if (list.Length == 0) return;
        var info = Info(cc!.states[state]);
        foreach (var b in list)
        {
            try { b.OnStateUpdate(this, info); }
            catch (Exception ex) when (ex is not HookException) { gameObject.engine.HookFailed(this, b.GetType().Name + ".OnStateUpdate", ex); }
        }
    }

    void CallExit(int state)
    {
        var list = stateBehaviours[state];
        if (list.Length == 0) return;
        var info = Info(cc!.states[state]);
        foreach (var b in list)
        {
            try { b.OnStateExit(this, info); }
            catch (Exception ex) when (ex is not HookException) { gameObject.engine.HookFailed(this, b.GetType().Name + ".OnStateExit", ex); }
        }
    }
}
