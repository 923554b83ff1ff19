using Filibuster.Platform.Device;

namespace Filibuster.Platform.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>How a condition tests its parameter. The test follows the parameter's type: Greater on an int compares ints.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equal,
    NotEqual,
}

public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold);

public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        this.type = type;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat { get; internal set; }
    public int defaultInt { get; internal set; }
    public bool defaultBool { get; internal set; }
}

/// <summary>
/// A transition to a state, taken the moment its conditions hold (and, with an exit time, once the source state's
/// time has reached it). Blending is not modelled: the next state starts at once.
/// </summary>
public sealed class AnimatorStateTransition
{
    readonly AnimatorController owner;
    readonly List<AnimatorCondition> conditionList = new();
    bool hasExit;
    float exit = 1f;
    bool toSelf;

    internal AnimatorStateTransition(AnimatorController owner, string? source, string destination)
    {
        this.owner = owner;
        sourceStateName = source;
        destinationStateName = destination;
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public string? sourceStateName { get; }
    public string destinationStateName { get; }
    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    public bool hasExitTime { get => hasExit; set { hasExit = value; owner.Touch(); } }

    /// <summary>In clip lengths. Below 1 on a looping state it comes round on every pass; 1 or more it waits that many passes.</summary>
    public float exitTime { get => exit; set { exit = value; owner.Touch(); } }

    /// <summary>Lets a transition from any state restart the state it targets when that is the current one.</summary>
    public bool canTransitionToSelf { get => toSelf; set { toSelf = value; owner.Touch(); } }

    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditionList.Add(new AnimatorCondition(mode, parameter ?? "", threshold));
        owner.Touch();
        return this;
    }

    /// <summary>A trigger is set (and is consumed when the transition is taken), or a bool is true.</summary>
    public AnimatorStateTransition If(string parameter) => When(AnimatorConditionMode.If, parameter);
    public AnimatorStateTransition IfNot(string parameter) => When(AnimatorConditionMode.IfNot, parameter);
    public AnimatorStateTransition Greater(string parameter, float threshold) => When(AnimatorConditionMode.Greater, parameter, threshold);
    public AnimatorStateTransition Less(string parameter, float threshold) => When(AnimatorConditionMode.Less, parameter, threshold);
    public AnimatorStateTransition Equal(string parameter, int value) => When(AnimatorConditionMode.Equal, parameter, value);
    public AnimatorStateTransition NotEqual(string parameter, int value) => When(AnimatorConditionMode.NotEqual, parameter, value);

    /// <summary>Waits for the source state's normalised time (1 = the end of its clip).</summary>
    public AnimatorStateTransition ExitTime(float normalizedTime = 1f)
    {
        hasExit = true;
        exit = normalizedTime;
        owner.Touch();
        return this;
    }

    public AnimatorStateTransition ToSelf(bool allow = true)
    {
        canTransitionToSelf = allow;
        return this;
    }

    public override string ToString() => $"{sourceStateName ?? "(any)"} -> {destinationStateName}";
}

/// <summary>A state of a controller: a clip played at a speed, the transitions out of it and its behaviours.</summary>
public sealed class AnimatorState
{
    readonly AnimatorController owner;
    internal readonly List<StateMachineBehaviour> behaviourList = new();
    internal readonly List<AnimatorStateTransition> transitionList = new();
    AnimationClip? clipValue;
    float speedValue;

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? clip, float speed)
    {
        this.owner = owner;
        this.name = name;
        nameHash = Animator.StringToHash(name);
        clipValue = clip;
        speedValue = speed;
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimationClip? clip { get => clipValue; set { clipValue = value; owner.Touch(); } }
    /// <summary>Multiplies the animator's speed; negative speeds hold the state's time.</summary>
    public float speed { get => speedValue; set { speedValue = value; owner.Touch(); } }
    public IReadOnlyList<StateMachineBehaviour> behaviours => behaviourList;
    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;

    public AnimatorState AddStateMachineBehaviour(StateMachineBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviourList.Add(behaviour);
        owner.Touch();
        return this;
    }

    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        AddStateMachineBehaviour(b);
        return b;
    }

    public AnimatorStateTransition AddTransition(string destination) => owner.AddTransition(name, destination);

    public override string ToString() => name;
}

/// <summary>
/// Shared animation logic: parameters with defaults, states, transitions. Built once, fluently; each
/// <see cref="Animator"/> keeps its own parameter values and current state. The first state added is the default.
/// <code>
/// new AnimatorController("fighter")
///     .Float("speed").Trigger("punch")
///     .State("idle", idle).State("walk", walk).State("punch", punch)
///     .Transition("idle", "walk", t => t.Greater("speed", 0.1f))
///     .Transition("walk", "idle", t => t.Less("speed", 0.1f))
///     .AnyState("punch", t => t.If("punch"))
///     .Transition("punch", "idle", t => t.ExitTime(1f));
/// </code>
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorControllerParameter> parameterList = new();
    readonly List<AnimatorState> stateList = new();
    readonly List<AnimatorStateTransition> anyList = new();
    string? defaultName;
    int version;
    CompiledController? compiled;

    public AnimatorController(string name = "controller") => this.name = name ?? "";

    public string name { get; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorState> states => stateList;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyList;
    public string? defaultStateName => defaultName ?? (stateList.Count > 0 ? stateList[0].name : null);

    internal void Touch() => version++;
    internal int Version => version;

    // ---------------------------------------------------------------- building

    public AnimatorController Float(string name, float defaultValue = 0f)
    {
        AddParameter(name, AnimatorControllerParameterType.Float).defaultFloat = defaultValue;
        return this;
    }

    public AnimatorController Int(string name, int defaultValue = 0)
    {
        AddParameter(name, AnimatorControllerParameterType.Int).defaultInt = defaultValue;
        return this;
    }

    public AnimatorController Bool(string name, bool defaultValue = false)
    {
        AddParameter(name, AnimatorControllerParameterType.Bool).defaultBool = defaultValue;
        return this;
    }

    public AnimatorController Trigger(string name)
    {
        AddParameter(name, AnimatorControllerParameterType.Trigger);
        return this;
    }

    /// <summary>Adds a parameter; a second one with the same name replaces the first.</summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        var p = new AnimatorControllerParameter(name, type);
        var at = parameterList.FindIndex(x => x.name == name);
        if (at >= 0) parameterList[at] = p; else parameterList.Add(p);
        Touch();
        return p;
    }

    public AnimatorController State(string name, AnimationClip? clip, float speed = 1f, params StateMachineBehaviour[] behaviours)
    {
        var s = AddState(name, clip, speed);
        foreach (var b in behaviours) s.AddStateMachineBehaviour(b);
        return this;
    }

    /// <summary>Adds a state, or returns the one of that name after giving it the clip and speed.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        var existing = GetState(name);
        if (existing != null)
        {
            existing.clip = clip;
            existing.speed = speed;
            return existing;
        }
        var s = new AnimatorState(this, name, clip, speed);
        stateList.Add(s);
        for (var i = 0; i < pendingTransitions.Count; i++)
        {
            if (pendingTransitions[i].sourceStateName != name) continue;
            s.transitionList.Add(pendingTransitions[i]);
            pendingTransitions.RemoveAt(i--);
        }
        Touch();
        return s;
    }

    public AnimatorController Default(string stateName)
    {
        defaultName = stateName;
        Touch();
        return this;
    }

    public AnimatorController Transition(string from, string to, Action<AnimatorStateTransition>? configure = null)
    {
        var t = AddTransition(from, to);
        configure?.Invoke(t);
        return this;
    }

    public AnimatorController AnyState(string to, Action<AnimatorStateTransition>? configure = null)
    {
        var t = AddAnyStateTransition(to);
        configure?.Invoke(t);
        return this;
    }

    /// <summary>Adds a transition; states may be added later, names are checked when an animator first uses the controller.</summary>
    public AnimatorStateTransition AddTransition(string from, string to)
    {
        var t = new AnimatorStateTransition(this, from ?? "", to ?? "");
        var source = GetState(t.sourceStateName!);
        if (source != null) source.transitionList.Add(t);
        else pendingTransitions.Add(t);
        Touch();
        return t;
    }

    public AnimatorStateTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorStateTransition(this, null, to ?? "");
        anyList.Add(t);
        Touch();
        return t;
    }

    // Transitions added before their source state exists.
    readonly List<AnimatorStateTransition> pendingTransitions = new();

    public AnimatorState? GetState(string name)
    {
        foreach (var s in stateList)
            if (s.name == name) return s;
        return null;
    }

    public AnimatorControllerParameter? GetParameter(string name)
    {
        foreach (var p in parameterList)
            if (p.name == name) return p;
        return null;
    }

    // ---------------------------------------------------------------- the runtime form

    /// <summary>
    /// The resolved form animators run on; rebuilt after the controller changes, reporting problems once. Controllers
    /// are content, shared by the engines of every thread: one of them builds the form, the others wait for it.
    /// </summary>
    internal CompiledController Compile(IDiagnosticLog? log)
    {
        lock (compileGate)
        {
            if (compiled != null && compiled.version == version) return compiled;
            compiled = CompiledController.Build(this, version, log);
            return compiled;
        }
    }

    readonly Lock compileGate = new();

    internal IReadOnlyList<AnimatorStateTransition> PendingTransitions => pendingTransitions;

    public override string ToString() => name;
}

internal struct CompiledCondition
{
    public int parameter;
    public AnimatorControllerParameterType type;
    public AnimatorConditionMode mode;
    public float threshold;
}

internal sealed class CompiledTransition
{
    public int destination;
    public bool hasExitTime;
    public double exitTime;
    public bool canTransitionToSelf;
    public CompiledCondition[] conditions = [];
    /// <summary>False when a condition can never hold (unknown parameter, wrong test for its type).</summary>
    public bool possible = true;
}

internal sealed class CompiledState
{
    public string name = "";
    public int nameHash;
    public AnimationClip? clip;
    public float speed;
    public StateMachineBehaviour[] behaviours = [];
    public CompiledTransition[] transitions = [];
    /// <summary>Seconds one pass takes at speed 1; a state without a clip counts as one second.</summary>
    public double length => clip?.length ?? 1.0;
    // Read from the clip each time: its loop flag may be changed after the controller was compiled.
    public bool loops => clip?.loops ?? false;
    public bool hasExitTransitions;
}

internal sealed class CompiledController
{
    public int version;
    public AnimatorControllerParameter[] parameters = [];
    public readonly Dictionary<int, int> parameterByHash = new();
    public CompiledState[] states = [];
    public readonly Dictionary<int, int> stateByHash = new();
    public CompiledTransition[] any = [];
    public int defaultState = -1;

    public static CompiledController Build(AnimatorController source, int version, IDiagnosticLog? log)
    {
        var c = new CompiledController { version = version };
        var what = $"controller '{source.name}'";

        c.parameters = source.parameters.ToArray();
        for (var i = 0; i < c.parameters.Length; i++)
        {
            var p = c.parameters[i];
            if (!c.parameterByHash.TryAdd(p.nameHash, i))
                log?.Warn($"{what}: parameter '{p.name}' has the same hash as '{c.parameters[c.parameterByHash[p.nameHash]].name}'; it cannot be reached");
        }

        c.states = new CompiledState[source.states.Count];
        for (var i = 0; i < c.states.Length; i++)
        {
            var s = source.states[i];
            if (!c.stateByHash.TryAdd(s.nameHash, i))
                log?.Warn($"{what}: state '{s.name}' has the same hash as another state; it cannot be reached");
            var speed = s.speed;
            if (!(speed >= 0f) || float.IsInfinity(speed))
            {
                log?.Warn($"{what}: state '{s.name}' has speed {speed}; it holds still");
                speed = 0f;
            }
            c.states[i] = new CompiledState
            {
                name = s.name,
                nameHash = s.nameHash,
                clip = s.clip,
                speed = speed,
                behaviours = s.behaviourList.ToArray(),
            };
            // Made now, while the scene is set up, rather than at the clip's first frame in play.
            s.clip?.PrepareSampling();
        }

        foreach (var t in source.PendingTransitions)
            log?.Warn($"{what}: transition {t} leaves a state that does not exist; dropped");

        for (var i = 0; i < c.states.Length; i++)
        {
            var list = new List<CompiledTransition>();
            foreach (var t in source.states[i].transitionList)
            {
                var ct = CompileTransition(c, t, what, log);
                if (ct != null) list.Add(ct);
            }
            c.states[i].transitions = list.ToArray();
            c.states[i].hasExitTransitions = list.Exists(static t => t.hasExitTime);
        }

        var any = new List<CompiledTransition>();
        foreach (var t in source.anyStateTransitions)
        {
            var ct = CompileTransition(c, t, what, log);
            if (ct != null) any.Add(ct);
        }
        c.any = any.ToArray();

        if (c.states.Length == 0) log?.Warn($"{what} has no states");
        else
        {
            var name = source.defaultStateName!;
            if (c.stateByHash.TryGetValue(Animator.StringToHash(name), out var d)) c.defaultState = d;
            else
            {
                log?.Warn($"{what}: default state '{name}' does not exist; using '{c.states[0].name}'");
                c.defaultState = 0;
            }
        }
        return c;
    }

    static CompiledTransition? CompileTransition(CompiledController c, AnimatorStateTransition t, string what, IDiagnosticLog? log)
    {
        if (!c.stateByHash.TryGetValue(Animator.StringToHash(t.destinationStateName), out var dest))
        {
            log?.Warn($"{what}: transition {t} goes to a state that does not exist; dropped");
            return null;
        }
        var ct = new CompiledTransition
        {
            destination = dest,
            hasExitTime = t.hasExitTime,
            exitTime = t.exitTime,
            canTransitionToSelf = t.canTransitionToSelf,
        };
        if (t.hasExitTime && (!(t.exitTime >= 0f) || float.IsInfinity(t.exitTime)))
        {
            log?.Warn($"{what}: transition {t} has exit time {t.exitTime}; using 1");
            ct.exitTime = 1.0;
        }
        if (!t.hasExitTime && t.conditions.Count == 0)
            log?.Warn($"{what}: transition {t} has neither conditions nor an exit time; it is taken at once");

        ct.conditions = new CompiledCondition[t.conditions.Count];
        for (var i = 0; i < ct.conditions.Length; i++)
        {
            var cond = t.conditions[i];
            if (!c.parameterByHash.TryGetValue(Animator.StringToHash(cond.parameter), out var p))
            {
                log?.Warn($"{what}: transition {t} tests parameter '{cond.parameter}', which does not exist; it is never taken");
                ct.possible = false;
                continue;
            }
            var type = c.parameters[p].type;
            if (!Fits(cond.mode, type))
            {
                log?.Warn($"{what}: transition {t} tests {type} parameter '{cond.parameter}' with {cond.mode}; it is never taken");
                ct.possible = false;
            }
            ct.conditions[i] = new CompiledCondition { parameter = p, type = type, mode = cond.mode, threshold = cond.threshold };
        }
        return ct;
    }

    static bool Fits(AnimatorConditionMode mode, AnimatorControllerParameterType type) => type switch
    {
        AnimatorControllerParameterType.Trigger => mode == AnimatorConditionMode.If,
        AnimatorControllerParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        AnimatorControllerParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less
                  or AnimatorConditionMode.Equal or AnimatorConditionMode.NotEqual,
    };
}
