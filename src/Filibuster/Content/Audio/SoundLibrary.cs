using Filibuster.Platform.Audio;
using Filibuster.Platform.Device;

namespace Filibuster.Content.Audio;

/// <summary>
/// Makes each synthesised clip once, on first use or in the background after <see cref="Prewarm"/>, and keeps it:
/// in memory for this run and, when given a folder, on disk for the next. Thread-safe; every clip comes out the same
/// whichever thread makes it and in whatever order.
/// </summary>
public sealed class SoundLibrary
{
    sealed class Entry(SoundRecipe recipe, SoundLibrary owner)
    {
        public readonly SoundRecipe Recipe = recipe;
        public readonly Lazy<AudioClip> Clip = new(() => owner.Make(recipe), LazyThreadSafetyMode.ExecutionAndPublication);
        public int Queued;
    }

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly PcmCache? cache;
    readonly IDiagnosticLog? log;
    readonly object prewarmGate = new();
    readonly Dictionary<string, AudioClip> missing = new(StringComparer.Ordinal);
    Task? prewarm;

    /// <param name="cacheFolder">Where clips are kept between runs (e.g. <c>cache/audio</c> in the data folder); null keeps them in memory only.</param>
    /// <param name="log">Where trouble is reported; the background threads have no engine to ask.</param>
    public SoundLibrary(string? cacheFolder, IDiagnosticLog? log)
    {
        this.log = log;
        if (!string.IsNullOrWhiteSpace(cacheFolder)) cache = new PcmCache(cacheFolder, log);
        foreach (var r in SoundCatalog.All) entries[r.Name] = new Entry(r, this);
    }

    public string? CacheFolder => cache?.Folder;

    /// <summary>Every clip name this library can make.</summary>
    public IEnumerable<string> Names => entries.Keys;

    public bool Has(string name) => name != null && entries.ContainsKey(name);

    /// <summary>The clip, made now if nobody has made it yet (waiting for a background thread already on it).</summary>
    public AudioClip Get(string name)
    {
        if (name != null && entries.TryGetValue(name, out var e)) return e.Clip.Value;
        return Missing(name);
    }

    /// <summary>The clip if it is ready; otherwise false at once, with its making started in the background.</summary>
    public bool TryGet(string name, out AudioClip clip)
    {
        if (name == null || !entries.TryGetValue(name, out var e))
        {
            clip = Missing(name);
            return true;
        }
        if (e.Clip.IsValueCreated) { clip = e.Clip.Value; return true; }
        Queue(e);
        clip = null!;
        return false;
    }

    public bool IsReady(string name) => name != null && entries.TryGetValue(name, out var e) && e.Clip.IsValueCreated;

    /// <summary>Starts making every clip in the background, the menu's music first. Returns at once; calling again does nothing.</summary>
    public Task Prewarm()
    {
        lock (prewarmGate)
        {
            if (prewarm != null) return prewarm;
            // A few workers, never all cores: the first frames still need the main thread to be quick.
            var workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
            var order = new System.Collections.Concurrent.ConcurrentQueue<Entry>(SoundCatalog.All.Select(r => entries[r.Name]));
            var tasks = new Task[workers];
            for (var w = 0; w < workers; w++)
                tasks[w] = Task.Factory.StartNew(() =>
                {
                    Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
                    while (order.TryDequeue(out var e)) _ = e.Clip.Value;
                }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            prewarm = Task.WhenAll(tasks);
            return prewarm;
        }
    }

    void Queue(Entry e)
    {
        if (Interlocked.Exchange(ref e.Queued, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static entry => _ = entry.Clip.Value, e, preferLocal: false);
    }

    AudioClip Make(SoundRecipe recipe)
    {
        try
        {
            var pcm = cache?.Load(recipe);
            if (pcm == null)
            {
                pcm = Quantise(recipe.Render());
                cache?.Save(recipe, pcm);
            }
            return ToClip(recipe, pcm);
        }
        catch (Exception e)
        {
            log?.Error($"sound '{recipe.Name}' could not be made ({e.GetType().Name}: {e.Message}); it stays silent");
            return AudioClip.Create(recipe.Name, new float[recipe.Channels * 256], recipe.Channels, Dsp.Rate).Music(recipe.IsMusic);
        }
    }

    /// <summary>Synthesised sound is stored as 16-bit, and a fresh clip is rounded the same way, so cached and fresh are identical.</summary>
    internal static short[] Quantise(float[] samples)
    {
        var s = new short[samples.Length];
        for (var i = 0; i < s.Length; i++)
        {
            var v = samples[i];
            if (!float.IsFinite(v)) v = 0f;
            s[i] = (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f);
        }
        return s;
    }

    internal static AudioClip ToClip(SoundRecipe recipe, short[] pcm)
    {
        var data = new float[pcm.Length];
        for (var i = 0; i < data.Length; i++) data[i] = pcm[i] / 32768f;
        return AudioClip.Create(recipe.Name, data, recipe.Channels, Dsp.Rate).Music(recipe.IsMusic);
    }

    AudioClip Missing(string? name)
    {
        name ??= "(null)";
        lock (missing)
        {
            if (missing.TryGetValue(name, out var clip)) return clip;
            log?.Error($"sound '{name}' is not one the game makes; playing silence instead");
            clip = AudioClip.Create(name, new float[256], 1, Dsp.Rate);
            missing[name] = clip;
            return clip;
        }
    }
}

internal static class ClipGroups
{
    public static AudioClip Music(this AudioClip clip, bool music)
    {
        clip.isMusic = music;
        return clip;
    }
}
