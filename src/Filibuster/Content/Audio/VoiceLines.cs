using System.Collections.Concurrent;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.State;

namespace Filibuster.Content.Audio;

/// <summary>
/// Each fighter's spoken lines: an opening, a win and a lose line, shipped as OGG Vorbis under
/// <c>assets/voices/&lt;Identifier&gt;_start.ogg</c> (and <c>_win</c>, <c>_lose</c>) beside the game. Each is handed out
/// at once as a deferred clip: its length comes from the stream's headers, and it is decoded (to 16-bit) once, when it
/// is first played or in the background after <see cref="Prepare"/>, and kept. A fight holds every fighter's lines and
/// decodes only those of its two fighters; with the sound off it decodes none. A missing or broken file is logged once
/// and plays as silence. Thread-safe: a line asked for while a background thread decodes it waits for that decode.
/// </summary>
public static class VoiceLines
{
    public enum Kind { start, win, lose }

    // The file names are the roster's identifiers, indexed as the roster.
    static readonly string[] identifiers = Roster.All.Select(f => f.identifier).ToArray();

    static readonly object gate = new();
    static ConcurrentDictionary<string, Lazy<AudioClip>> decoded = new(StringComparer.Ordinal);
    const int SilentRate = 22050;
    static string folder = Path.Combine(AppContext.BaseDirectory, "assets", "voices");
    static IDiagnosticLog? log;

    public static int Count => identifiers.Length;

    /// <summary>Where the OGG files are read from; tests point it elsewhere. Setting it forgets what was decoded.</summary>
    public static string Folder
    {
        get => folder;
        set { lock (gate) { folder = value; decoded = new(StringComparer.Ordinal); } }
    }

    /// <summary>Where trouble is reported when no engine is running (background decoding has none to ask).</summary>
    public static IDiagnosticLog? Log { get => log; set => log = value; }

    public static AudioClip Start(int index) => Get(index, Kind.start);
    public static AudioClip Win(int index) => Get(index, Kind.win);
    public static AudioClip Lose(int index) => Get(index, Kind.lose);

    public static string FileName(int index, Kind kind) => $"{identifiers[index]}_{kind}.ogg";

    public static AudioClip Get(int index, Kind kind)
    {
        if ((uint)index >= (uint)identifiers.Length)
        {
            var name = $"voice {index} {kind}";
            return Entry(name, () =>
            {
                CurrentLog?.Warn($"{name}: no fighter has index {index}; staying quiet");
                return Silence(name);
            }).Value;
        }
        var file = FileName(index, kind);
        var path = Path.Combine(folder, file);
        return Entry(file, () => AudioClip.Deferred(Path.GetFileNameWithoutExtension(file),
            () => Read(path, CurrentLog) ?? new AudioClipPcm(new short[SilentRate / 10], 1, SilentRate),
            () => Measure(path) ?? new AudioClipShape(SilentRate / 10, 1, SilentRate))).Value;
    }

    /// <summary>True when the line has been decoded (tests, the start-up preparation).</summary>
    public static bool IsReady(int index, Kind kind) =>
        (uint)index < (uint)identifiers.Length && decoded.TryGetValue(FileName(index, kind), out var e) && e.IsValueCreated && e.Value.isLoaded;

    /// <summary>
    /// Starts decoding a fighter's three lines on a worker, unless they are in memory or on their way, and returns at
    /// once: the screens before a fight ask for the picked fighters' lines, so the fight's first line is ready when it
    /// is spoken. An index outside the roster is ignored.
    /// </summary>
    public static void Prepare(int index)
    {
        if ((uint)index >= (uint)identifiers.Length) return;
        foreach (var kind in Kinds) Get(index, kind).LoadInBackground();
    }

    static readonly Kind[] Kinds = Enum.GetValues<Kind>();

    static IDiagnosticLog? CurrentLog => log ?? Engine.Current?.Log;

    static Lazy<AudioClip> Entry(string key, Func<AudioClip> make) =>
        decoded.GetOrAdd(key, _ => new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>Decodes one OGG Vorbis file; null (after logging why) when it is missing or not a Vorbis stream.</summary>
    public static AudioClip? Load(string path, IDiagnosticLog? log) =>
        Read(path, log) is { } pcm ? AudioClip.Wrap(Path.GetFileNameWithoutExtension(path), pcm.pcm, pcm.channels, pcm.frequency) : null;

    static AudioClipPcm? Read(string path, IDiagnosticLog? log)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Decode(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            log?.Error($"voice line {path} cannot be played ({e.Message}); staying quiet");
            return null;
        }
    }

    /// <summary>The line's length, channels and rate from the stream's headers, without decoding; null when they cannot be read (decoding then tells).</summary>
    static AudioClipShape? Measure(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var reader = new NVorbis.VorbisReader(stream, closeOnDispose: false);
            var total = reader.TotalSamples;
            if (reader.Channels < 1 || reader.SampleRate <= 0 || total <= 0 || total > int.MaxValue / reader.Channels) return null;
            return new AudioClipShape((int)total, reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    internal static AudioClip Decode(string name, Stream stream)
    {
        var pcm = Decode(stream);
        return AudioClip.Wrap(name, pcm.pcm, pcm.channels, pcm.frequency);
    }

    static AudioClipPcm Decode(Stream stream)
    {
        using var reader = new NVorbis.VorbisReader(stream, closeOnDispose: false);
        var channels = reader.Channels;
        var rate = reader.SampleRate;
        if (channels < 1 || rate <= 0) throw new InvalidDataException("the stream declares no audio");
        var total = reader.TotalSamples;
        var data = new short[total > 0 && total < int.MaxValue / 4 ? (int)total * channels : 1 << 16];
        var count = 0;
        var chunk = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
        {
            if (count + read > data.Length) Array.Resize(ref data, Math.Max(count + read, data.Length * 2));
            for (var i = 0; i < read; i++) data[count + i] = AudioClip.ToPcm16(chunk[i]);
            count += read;
        }
        if (count == 0) throw new InvalidDataException("the stream holds no samples");
        if (count != data.Length) Array.Resize(ref data, count);
        return new AudioClipPcm(data, channels, rate);
    }

    static AudioClip Silence(string name) => AudioClip.Create(name, new float[SilentRate / 10], 1, SilentRate);
}
