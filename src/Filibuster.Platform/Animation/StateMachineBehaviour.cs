namespace Filibuster.Platform.Animation;

/// <summary>
/// Hooks attached to an animator state. The controller holds the originals; each animator gets its own shallow copy
/// when it binds the controller, so fields are per animator (lists and other references stay shared).
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The state was entered (its time is 0).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) { }

    /// <summary>Every frame the animator advances while in the state, after its time and events, the entering frame included.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) { }

    /// <summary>The state is being left, before the next state's enter.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) { }

    internal StateMachineBehaviour CopyForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}

/// <summary>A snapshot of an animator's current state.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string? stateName;

    internal AnimatorStateInfo(string name, int nameHash, float normalizedTime, float length, float speed, bool loop)
    {
        stateName = name;
        shortNameHash = nameHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    public string name => stateName ?? "";
    public int shortNameHash { get; }
    public int nameHash => shortNameHash;
    public int fullPathHash => shortNameHash;
    /// <summary>Time in the state in clip lengths: 0.5 is halfway through the first pass, 2.25 a quarter into the third.
    /// It goes past 1 for a clip that has ended and holds its last pose.</summary>
    public float normalizedTime { get; }
    /// <summary>The clip's length in seconds at speed 1 (1 for a state without a clip).</summary>
    public float length { get; }
    /// <summary>The state's speed times the animator's.</summary>
    public float speed { get; }
    public bool loop { get; }

    /// <summary>True for the state's name, with or without the "Base Layer." prefix.</summary>
    public bool IsName(string stateName)
    {
        if (stateName == null) return false;
        var n = name;
        if (stateName.Length == n.Length) return string.Equals(stateName, n, StringComparison.Ordinal);
        const string prefix = "Base Layer.";
        return stateName.Length == prefix.Length + n.Length
            && stateName.StartsWith(prefix, StringComparison.Ordinal)
            && stateName.EndsWith(n, StringComparison.Ordinal);
    }

    public override string ToString() => $"{name} {normalizedTime:0.###}";
}
