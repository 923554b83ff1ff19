namespace Filibuster.Platform.Animation;

/// <summary>
/// A named operation a clip asks for at a marked time ("enablefistcollider", "PlayAudio"), with an optional parameter.
/// Events are shared clip data: receivers read them and must not keep per-object state in them.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName ?? "";
    }

    /// <summary>Seconds into the clip (at speed 1).</summary>
    public float time { get; internal set; }
    public string functionName { get; }
    public string stringParameter { get; set; } = "";
    public float floatParameter { get; set; }
    public int intParameter { get; set; }
    /// <summary>Any object the receiver expects, for example the <see cref="Audio.AudioClip"/> of a "PlayAudio" event.</summary>
    public object? objectReferenceParameter { get; set; }

    public override string ToString() => $"{functionName}@{time:0.###}";
}

/// <summary>
/// Implemented by behaviours on an animator's object to receive its clip events. Every live, enabled receiver on the
/// object gets every event and picks the ones it knows by <see cref="AnimationEvent.functionName"/>.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent e);
}
