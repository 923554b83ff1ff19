namespace Filibuster.Platform.Animation;

/// <summary>Advances every live animator once a frame and fires their clip events.</summary>
public sealed class AnimationSystem
{
    readonly List<Animator> animators = new();
    bool dirty;

    /// <summary>Animators that are live (shown or hidden).</summary>
    public int Count { get; private set; }

    internal void Register(Animator a)
    {
        if (a.registered) return;
        a.registered = true;
        Count++;
        if (a.listed) return;
        a.listed = true;
        animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        if (!a.registered) return;
        a.registered = false;
        Count--;
        dirty = true;
    }

    internal void Advance(float dt)
    {
        // Animators made by this frame's events start next frame.
        var count = animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a.registered) a.Advance(dt);
        }
        if (dirty)
        {
            dirty = false;
            for (var i = animators.Count - 1; i >= 0; i--)
            {
                if (animators[i].registered) continue;
                animators[i].listed = false;
                animators.RemoveAt(i);
            }
        }
    }
}
