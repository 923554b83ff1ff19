using System.Buffers.Binary;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;

namespace Filibuster.Platform.Audio;

/// <summary>
/// Sound as interleaved signed 16-bit PCM with its sample rate and channel count: half the memory of float samples,
/// and all the precision a mixed game needs. A clip may be deferred: its shape and samples are made by functions run
/// on first need (the shape alone, when only the length is asked for, by a cheaper probe), so a scene can hold every
/// clip it might play and only those it plays are ever made. Thread-safe: whoever asks first makes it, others wait.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Samples per unit of float sound: 16-bit full scale.</summary>
    public const float Scale = 32768f;
    internal const float InverseScale = 1f / 32768f;

    short[]? data;
    int frames = -1;
    int channelCount;
    int rate;
    float seconds;
    Func<AudioClipShape?>? probe;
    Func<AudioClipPcm>? load;
    readonly object gate = new();

    AudioClip(string name, short[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        SetShape(data.Length / channels, channels, frequency);
    }

    AudioClip(string name, Func<AudioClipPcm> load, Func<AudioClipShape?>? probe)
    {
        this.name = name;
        this.load = load;
        this.probe = probe;
    }

    public string name { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get { Resolve(); return rate; } }
    public int channels { get { Resolve(); return channelCount; } }
    /// <summary>Frames: one sample per channel each.</summary>
    public int samples { get { Resolve(); return frames; } }
    /// <summary>Seconds.</summary>
    public float length { get { Resolve(); return seconds; } }

    void Resolve()
    {
        if (Volatile.Read(ref frames) < 0) Shape();
    }

    /// <summary>Music is mixed at the music volume, everything else (effects, voices) at the effects volume.</summary>
    public bool isMusic { get; set; }

    /// <summary>True once the samples are in memory (a deferred clip that nobody has played is not).</summary>
    public bool isLoaded => Volatile.Read(ref data) != null;

    /// <summary>The interleaved 16-bit samples (made now for a deferred clip).</summary>
    public ReadOnlySpan<short> Pcm => RawData;

    /// <summary>Sample <paramref name="index"/> of the interleaved data as a float in -1..1.</summary>
    public float Sample(int index) => RawData[index] * InverseScale;

    /// <summary>The samples as floats in -1..1 (a copy: for measuring and tests, not for the frame loop).</summary>
    public float[] ToFloats()
    {
        var d = RawData;
        var f = new float[d.Length];
        for (var i = 0; i < f.Length; i++) f[i] = d[i] * InverseScale;
        return f;
    }

    internal short[] RawData => Volatile.Read(ref data) ?? Load();

    int loading;

    /// <summary>Starts making the samples on a worker thread when they are not in memory yet; returns at once.</summary>
    public void LoadInBackground()
    {
        if (isLoaded || Interlocked.Exchange(ref loading, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static c => c.Load(), this, preferLocal: false);
    }

    /// <summary>True when the samples are in memory; otherwise starts making them in the background.</summary>
    internal bool ReadyToMix()
    {
        if (isLoaded) return true;
        LoadInBackground();
        return false;
    }

    void SetShape(int frameCount, int channelsValue, int frequencyValue)
    {
        channelCount = channelsValue;
        rate = frequencyValue;
        seconds = (float)((double)frameCount / frequencyValue);
        Volatile.Write(ref frames, frameCount);
    }

    void Shape()
    {
        lock (gate)
        {
            if (frames < 0)
            {
                var p = probe;
                probe = null;
                var found = p == null ? null : Run(p, "cannot be measured", () => null);
                if (found is { } shape)
                {
                    var c = Checked(shape);
                    SetShape(c.frames, c.channels, c.frequency);
                }
                else Load();
            }
        }
    }

    short[] Load()
    {
        lock (gate)
        {
            if (data != null) return data;
            var made = Run(load!, "cannot be made", () => new AudioClipPcm(new short[256], 1, 44100));
            var (ch, hz) = Check(name, made.channels, made.frequency);
            var pcm = made.pcm ?? [];
            var whole = pcm.Length - pcm.Length % ch;
            if (whole == 0) pcm = new short[ch];
            else if (whole != pcm.Length) pcm = pcm[..whole];
            var count = pcm.Length / ch;
            if (frames >= 0 && (count != frames || ch != channelCount || hz != rate))
                Engine.Current?.Log.Warn($"sound '{name}' has {count} frames of {ch} channels at {hz} Hz, not the {frames} of {channelCount} at {rate} measured before");
            SetShape(count, ch, hz);
            load = null;
            probe = null;
            Volatile.Write(ref data, pcm);
            return pcm;
        }
    }

    T Run<T>(Func<T> make, string failed, Func<T> fallback)
    {
        try { return make(); }
        catch (Exception e)
        {
            Engine.Current?.Log.Error($"sound '{name}' {failed} ({e.GetType().Name}: {e.Message}); it stays silent");
            return fallback();
        }
    }

    AudioClipShape Checked(AudioClipShape s)
    {
        var (ch, hz) = Check(name, s.channels, s.frequency);
        return new AudioClipShape(Math.Max(1, s.frames), ch, hz);
    }

    /// <summary>
    /// Makes a clip of interleaved float samples in -1..1, stored as 16-bit: values past full scale are clipped,
    /// samples that are not numbers become silence and a trailing partial frame is dropped.
    /// </summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        name ??= "";
        (channels, frequency) = Check(name, channels, frequency);
        var whole = interleaved.Length - interleaved.Length % channels;
        var data = new short[whole];
        for (var i = 0; i < whole; i++) data[i] = ToPcm16(interleaved[i]);
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>A float sample as 16-bit: rounded, clipped to full scale; not-a-number is silence.</summary>
    public static short ToPcm16(float v) =>
        float.IsFinite(v) ? (short)Math.Clamp(MathF.Round(v * Scale), short.MinValue, short.MaxValue) : (short)0;

    /// <summary>Makes a clip of interleaved signed 16-bit samples (copied).</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int channels, int frequency)
    {
        name ??= "";
        (channels, frequency) = Check(name, channels, frequency);
        return new AudioClip(name, interleaved[..(interleaved.Length - interleaved.Length % channels)].ToArray(), channels, frequency);
    }

    /// <summary>Makes a clip that keeps the array of interleaved 16-bit samples it is given (not copied).</summary>
    public static AudioClip Wrap(string name, short[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        name ??= "";
        (channels, frequency) = Check(name, channels, frequency);
        var whole = interleaved.Length - interleaved.Length % channels;
        return new AudioClip(name, whole == interleaved.Length ? interleaved : interleaved[..whole], channels, frequency);
    }

    /// <summary>Makes a clip of interleaved signed 16-bit little-endian samples given as bytes.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<byte> littleEndian, int channels, int frequency)
    {
        name ??= "";
        (channels, frequency) = Check(name, channels, frequency);
        var count = littleEndian.Length / 2;
        var data = new short[count - count % channels];
        for (var i = 0; i < data.Length; i++) data[i] = BinaryPrimitives.ReadInt16LittleEndian(littleEndian.Slice(i * 2, 2));
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>
    /// A clip made on first need: <paramref name="load"/> gives its samples; <paramref name="probe"/>, when given,
    /// gives its shape alone (so asking the length does not make the samples), or null when only making them can tell.
    /// Either may throw: the clip is then silent and the trouble is logged.
    /// </summary>
    public static AudioClip Deferred(string name, Func<AudioClipPcm> load, Func<AudioClipShape?>? probe = null)
    {
        ArgumentNullException.ThrowIfNull(load);
        return new AudioClip(name ?? "", load, probe);
    }

    /// <summary>
    /// Reads a RIFF WAVE file (8/16/24/32-bit PCM or 32-bit float). Returns null after logging why for anything else.
    /// Data sizes larger than the file (streamed writers leave placeholders) are cut to what is there.
    /// </summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> file)
    {
        name ??= "";
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            return Fail(name, "is not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = (int)Math.Min(size, (uint)(file.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) return Fail(name, "has a short format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in the first two bytes of its sub-format GUID.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) return Fail(name, "has its data before its format");
                return Decode(name, file.Slice(body, available), format, channels, rate, bits);
            }
            pos = body + available + (available & 1);
        }
        return Fail(name, "has no data chunk");
    }

    static AudioClip? Decode(string name, ReadOnlySpan<byte> body, int format, int channels, int rate, int bits)
    {
        if (channels < 1 || rate <= 0) return Fail(name, $"declares {channels} channels at {rate} Hz");
        var bytes = bits / 8;
        var supported = format == 1 && bits is 8 or 16 or 24 or 32 || format == 3 && bits == 32;
        if (!supported) return Fail(name, $"uses format {format} with {bits} bits, which is not read");
        var frames = body.Length / (bytes * channels);
        var data = new float[frames * channels];
        for (var i = 0; i < data.Length; i++)
        {
            var s = body.Slice(i * bytes, bytes);
            data[i] = (format, bits) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | s[1] << 8 | s[2] << 16) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return Create(name, data, channels, rate);
    }

    static AudioClip? Fail(string name, string why)
    {
        Engine.Current?.Log.Error($"sound '{name}' {why}; it is not loaded");
        return null;
    }

    static (int channels, int frequency) Check(string name, int channels, int frequency)
    {
        if (channels < 1)
        {
            Engine.Current?.Log.Warn($"sound '{name}': {channels} channels makes no sense; reading it as mono");
            channels = 1;
        }
        if (frequency <= 0)
        {
            Engine.Current?.Log.Warn($"sound '{name}': sample rate {frequency} makes no sense; using 44100 Hz");
            frequency = 44100;
        }
        return (channels, frequency);
    }

    public override string ToString() => name;
}

/// <summary>What a deferred clip's probe tells: its length in frames, its channels and its sample rate.</summary>
public readonly record struct AudioClipShape(int frames, int channels, int frequency);

/// <summary>What a deferred clip's loader gives: interleaved 16-bit samples (kept, not copied), channels, sample rate.</summary>
public readonly record struct AudioClipPcm(short[] pcm, int channels, int frequency);
