using Filibuster.Platform.Audio;
using Filibuster.Platform.Device;

namespace Filibuster.Content.Audio;

/// <summary>
/// Hands out every synthesised clip at once as a deferred <see cref="AudioClip"/> and makes its samples once, on
/// first need (a clip played, or asked for its samples) or in the background after <see cref="Prewarm"/>: a scene may
/// hold all the clips it could play, and a run that plays none (sound off) makes none. Made clips are kept as 16-bit
/// in memory for this run and, when given a folder, on disk for the next, whose header alone then gives a clip's
/// length. Thread-safe; every clip comes out the same whichever thread makes it and in whatever order.
/// </summary>
public sealed class SoundLibrary
{
    readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    readonly PcmCache? cache;
    readonly IDiagnosticLog? log;
    readonly object prewarmGate = new();
    readonly Dictionary<string, AudioClip> missing = new(StringComparer.Ordinal);
    /// <summary>One per recipe: a clip played while the background worker makes its file waits for that file instead of making the song twice at once.</summary>
    readonly Dictionary<string, object> making = new(StringComparer.Ordinal);
    Task? prewarm;

    /// <param name="cacheFolder">Where clips are kept between runs (e.g. <c>cache/audio</c> in the data folder); null keeps them in memory only.</param>
    /// <param name="log">Where trouble is reported; the background threads have no engine to ask.</param>
    public SoundLibrary(string? cacheFolder, IDiagnosticLog? log)
    {
        this.log = log;
        if (!string.IsNullOrWhiteSpace(cacheFolder)) cache = new PcmCache(cacheFolder, log);
        foreach (var r in SoundCatalog.All)
        {
            var recipe = r;
            var clip = AudioClip.Deferred(r.Name, () => Make(recipe), () => cache?.Shape(recipe) ?? recipe.Shape());
            clip.isMusic = r.IsMusic;
            clips[r.Name] = clip;
            making[r.Name] = new object();
        }
    }

    public string? CacheFolder => cache?.Folder;

    /// <summary>Every clip name this library can make.</summary>
    public IEnumerable<string> Names => clips.Keys;

    public bool Has(string name) => name != null && clips.ContainsKey(name);

    /// <summary>The clip, at once; its samples are made when it is first played or read.</summary>
    public AudioClip Get(string name) => name != null && clips.TryGetValue(name, out var c) ? c : Missing(name);

    /// <summary>The clip if its samples are ready; otherwise false at once, with their making started in the background.</summary>
    public bool TryGet(string name, out AudioClip clip)
    {
        clip = Get(name);
        if (clip.isLoaded) return true;
        clip.LoadInBackground();
        clip = null!;
        return false;
    }

    public bool IsReady(string name) => name != null && clips.TryGetValue(name, out var c) && c.isLoaded;

    /// <summary>Starts making every clip in the background, the menu's music first. Returns at once; calling again does nothing.</summary>
    public Task Prewarm()
    {
        lock (prewarmGate)
        {
            if (prewarm != null) return prewarm;
            // A few workers, never all cores: the first frames still need the main thread to be quick.
            // One worker: a song's synthesis holds tens of megabytes of scratch while it runs, and a few at once would
            // double a session's peak memory for a head start nobody needs (the intro and the menus take longer).
            const int workers = 1;
            var order = new System.Collections.Concurrent.ConcurrentQueue<SoundRecipe>(SoundCatalog.All);
            var tasks = new Task[workers];
            for (var w = 0; w < workers; w++)
                tasks[w] = Task.Factory.StartNew(() =>
                {
                    Platform.Core.BackgroundPriority.LowerThisThread();
                    while (order.TryDequeue(out var r)) Prepare(r);
                }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            prewarm = Task.WhenAll(tasks);
            return prewarm;
        }
    }

    /// <summary>
    /// Makes a clip ahead of its screen. With a disk cache a song is only made into its file, not kept: it is read
    /// back (a few milliseconds) when a screen plays it, so a session holds the music it plays and not all seven.
    /// </summary>
    void Prepare(SoundRecipe recipe)
    {
        var clip = clips[recipe.Name];
        if (clip.isLoaded) return;
        if (cache == null || !recipe.IsMusic)
        {
            _ = clip.Pcm.Length;
            return;
        }
        lock (making[recipe.Name])
        {
            if (clip.isLoaded || cache.Shape(recipe) != null) return;
            try
            {
                if (recipe.Song != null) cache.Save(recipe, recipe.Song());
                else cache.Save(recipe, recipe.MakePcm());
            }
            catch (Exception e) { log?.Error($"sound '{recipe.Name}' could not be made ahead ({e.GetType().Name}: {e.Message}); it is made when played"); }
        }
    }

    AudioClipPcm Make(SoundRecipe recipe)
    {
        try
        {
            lock (making[recipe.Name])
            {
                var pcm = cache?.Load(recipe);
                if (pcm == null)
                {
                    pcm = recipe.MakePcm();
                    cache?.Save(recipe, pcm);
                }
                return new AudioClipPcm(pcm, recipe.Channels, Dsp.Rate);
            }
        }
        catch (Exception e)
        {
            log?.Error($"sound '{recipe.Name}' could not be made ({e.GetType().Name}: {e.Message}); it stays silent");
            return new AudioClipPcm(new short[recipe.Channels * 256], recipe.Channels, Dsp.Rate);
        }
    }

    /// <summary>Synthesised sound is stored as 16-bit, and a fresh clip is rounded the same way, so cached and fresh are identical.</summary>
    internal static short[] Quantise(float[] samples)
    {
        var s = new short[samples.Length];
        Quantise(samples, s);
        return s;
    }

    internal static void Quantise(ReadOnlySpan<float> samples, Span<short> into)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var v = samples[i];
            if (!float.IsFinite(v)) v = 0f;
            into[i] = (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f);
        }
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
