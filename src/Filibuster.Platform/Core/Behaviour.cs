using System.Collections;
using Filibuster.Platform.Physics;

namespace Filibuster.Platform.Core;

/// <summary>
/// The scripted component: lifecycle hooks the engine calls in the frame order, delayed calls and step routines.
/// Hooks run only while the object is shown and the behaviour is enabled.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledFlag = true;
    // Whether OnEnable was the last of the pair it heard: a behaviour woken by its object's first showing is told
    // both by its waking and by the showing, and a listener that subscribes in OnEnable must hear it once.
    bool toldEnabled;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (IsAttached) gameObject.engine.liveEpoch++;
            if (awakened && !destroyed && gameObject.activeInHierarchy) Tell(value);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && !destroyed && gameObject.activeInHierarchy;

    /// <summary>Set by the engine: true when the subclass overrides the hook, so empty hooks cost nothing per frame.</summary>
    internal bool hasUpdate, hasFixedUpdate;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    internal override void OnActiveChanged(bool active)
    {
        if (enabledFlag) Tell(active);
    }

    /// <summary>OnEnable or OnDisable, each only after the other (or, for OnEnable, first).</summary>
    internal void Tell(bool enabledNow)
    {
        if (toldEnabled == enabledNow) return;
        toldEnabled = enabledNow;
        if (enabledNow) OnEnable(); else OnDisable();
    }

    /// <summary>Runs the method after that many seconds of game time, at the first frame whose time has reached it.</summary>
    public void Invoke(Action method, float seconds) => gameObject.engine.Scheduler.Invoke(this, method, seconds);

    /// <summary>Runs the method after the delay and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action method, float seconds, float repeatRate) =>
        gameObject.engine.Scheduler.Invoke(this, method, seconds, repeatRate);

    public void CancelInvoke(Action method) => gameObject.engine.Scheduler.Cancel(this, method);
    public void CancelInvoke() => gameObject.engine.Scheduler.CancelAll(this);
    public bool IsInvoking(Action method) => gameObject.engine.Scheduler.IsInvoking(this, method);

    /// <summary>
    /// Starts a step routine. It runs at once up to its first yield; <c>yield return null</c> resumes it next frame
    /// (after the delayed calls), <see cref="WaitForEndOfFrame"/> after this frame's drawing,
    /// <see cref="WaitForSeconds"/> once that much game time has passed, and a nested routine when that one ends.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => gameObject.engine.Scheduler.Start(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine != null) gameObject.engine.Scheduler.Stop(routine); }
    public void StopAllCoroutines() => gameObject.engine.Scheduler.StopAll(this);
}
