namespace Filibuster.Platform.Audio;

/// <summary>Keeps the live audio sources and advances their playback in game time.</summary>
public sealed class AudioSystem
{
    internal readonly List<AudioSource> sources = new();
    bool dirty;

    public AudioSystem() => Mixer = new AudioMixer(this);

    /// <summary>Renders what the sources play into the host's output stream.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>
    /// Whether the sound goes quiet while the window is unfocused (the player's setting); asked each time the focus goes,
    /// so a changed setting counts from the next time. Without one it does.
    /// </summary>
    public Func<bool>? muteWhenUnfocused { get; set; }

    bool focused = true;

    /// <summary>Follows the window's focus: the mixer falls silent when it goes (if the setting says so) and sounds when it comes back.</summary>
    internal void FollowFocus(bool windowFocused)
    {
        if (windowFocused == focused) return;
        focused = windowFocused;
        Mixer.focusMuted = !windowFocused && (muteWhenUnfocused?.Invoke() ?? true);
    }

    /// <summary>Sources that are live (shown or hidden).</summary>
    public int Count { get; private set; }

    internal void Register(AudioSource s)
    {
        if (s.registered) return;
        s.registered = true;
        Count++;
        if (s.listed) return;
        s.listed = true;
        sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        if (!s.registered) return;
        s.registered = false;
        Count--;
        dirty = true;
        Mixer.Release(s);
    }

    internal void Advance(float dt)
    {
        var count = sources.Count;
        for (var i = 0; i < count; i++)
        {
            var s = sources[i];
            if (s.registered) s.Advance(dt);
        }
        if (dirty)
        {
            dirty = false;
            for (var i = sources.Count - 1; i >= 0; i--)
            {
                if (sources[i].registered) continue;
                sources[i].listed = false;
                sources.RemoveAt(i);
            }
        }
    }
}
