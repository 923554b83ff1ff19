namespace Filibuster.Platform.Audio;

/// <summary>Keeps the live audio sources and advances their playback in game time.</summary>
public sealed class AudioSystem
{
    internal readonly List<AudioSource> sources = new();
    bool dirty;

    public AudioSystem() => Mixer = new AudioMixer(this);

    /// <summary>Renders what the sources play into the host's output stream.</summary>
    public AudioMixer Mixer { get; }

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
