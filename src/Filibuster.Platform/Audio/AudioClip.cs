using System.Buffers.Binary;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;

namespace Filibuster.Platform.Audio;

/// <summary>Sound in memory: interleaved float PCM in -1..1 with its sample rate and channel count.</summary>
public sealed class AudioClip
{
    readonly float[] data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
        length = (float)((double)samples / frequency);
    }

    public string name { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Frames: one sample per channel each.</summary>
    public int samples { get; }
    /// <summary>Seconds.</summary>
    public float length { get; }

    /// <summary>Music is mixed at the music volume, everything else (effects, voices) at the effects volume.</summary>
    public bool isMusic { get; set; }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Data => data;
    internal float[] RawData => data;

    /// <summary>
    /// Makes a clip of interleaved float samples. The array is kept, not copied (synthesised sounds hand theirs over);
    /// samples that are not numbers become silence and a trailing partial frame is dropped.
    /// </summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        name ??= "";
        (channels, frequency) = Check(name, channels, frequency);
        var whole = interleaved.Length - interleaved.Length % channels;
        var data = whole == interleaved.Length ? interleaved : interleaved[..whole];
        for (var i = 0; i < data.Length; i++)
            if (!float.IsFinite(data[i])) data[i] = 0f;
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>Makes a clip of interleaved signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int channels, int frequency)
    {
        name ??= "";
        (channels, frequency) = Check(name, channels, frequency);
        var data = new float[interleaved.Length - interleaved.Length % channels];
        for (var i = 0; i < data.Length; i++) data[i] = interleaved[i] / 32768f;
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>Makes a clip of interleaved signed 16-bit little-endian samples given as bytes.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<byte> littleEndian, int channels, int frequency)
    {
        name ??= "";
        (channels, frequency) = Check(name, channels, frequency);
        var count = littleEndian.Length / 2;
        var data = new float[count - count % channels];
        for (var i = 0; i < data.Length; i++)
            data[i] = BinaryPrimitives.ReadInt16LittleEndian(littleEndian.Slice(i * 2, 2)) / 32768f;
        return new AudioClip(name, data, channels, frequency);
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
