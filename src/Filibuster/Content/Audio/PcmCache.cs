using System.Buffers.Binary;
using System.Text;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Device;

namespace Filibuster.Content.Audio;

/// <summary>
/// Synthesised clips kept on disk as 16-bit PCM, one file per clip and recipe version:
/// <c>&lt;name&gt;-v&lt;synthesis&gt;.&lt;recipe&gt;.pcm</c>. A header names the clip and its shape and a checksum covers the
/// samples, so a stale, cut or damaged file is noticed, removed and made again.
/// </summary>
internal sealed class PcmCache(string folder, IDiagnosticLog? log)
{
    static ReadOnlySpan<byte> Magic => "FBPCM\r\n\u001a"u8;
    const int FormatVersion = 1;
    const int FixedHeader = 8 + 4 * 5 + 8 + 2;

    public string Folder { get; } = folder;

    public string PathFor(SoundRecipe recipe) => Path.Combine(Folder, recipe.CacheKey + ".pcm");

    /// <summary>The cached samples as 16-bit values, or null when there is no usable file (a damaged one is removed).</summary>
    public short[]? Load(SoundRecipe recipe)
    {
        var path = PathFor(recipe);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"sound cache: cannot read {path} ({e.Message}); making '{recipe.Name}' again");
            return null;
        }
        var problem = Parse(bytes, recipe, out var samples);
        if (problem == null) return samples;
        log?.Warn($"sound cache: {path} {problem}; making '{recipe.Name}' again");
        TryDelete(path);
        return null;
    }

    /// <summary>
    /// The cached clip's shape from its header alone, or null when there is no file that looks whole (the samples are
    /// checked when they are read).
    /// </summary>
    public AudioClipShape? Shape(SoundRecipe recipe)
    {
        var path = PathFor(recipe);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            Span<byte> header = stackalloc byte[FixedHeader];
            if (file.Length < FixedHeader || file.Read(header) != FixedHeader || !header[..8].SequenceEqual(Magic)) return null;
            var format = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            var rate = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            var channels = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
            var frames = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
            var version = BinaryPrimitives.ReadInt32LittleEndian(header[24..]);
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[36..]);
            if (format != FormatVersion || rate != Dsp.Rate || channels != recipe.Channels || frames <= 0) return null;
            if (version != recipe.Version * 1000 + SoundRecipe.SynthesisVersion) return null;
            if (file.Length != FixedHeader + nameLength + (long)frames * channels * 2) return null;
            return new AudioClipShape(frames, channels, rate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static string? Parse(ReadOnlySpan<byte> file, SoundRecipe recipe, out short[]? samples)
    {
        samples = null;
        if (file.Length < FixedHeader || !file[..8].SequenceEqual(Magic)) return "is not a sound cache file";
        var format = BinaryPrimitives.ReadInt32LittleEndian(file[8..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(file[12..]);
        var channels = BinaryPrimitives.ReadInt32LittleEndian(file[16..]);
        var frames = BinaryPrimitives.ReadInt32LittleEndian(file[20..]);
        var version = BinaryPrimitives.ReadInt32LittleEndian(file[24..]);
        var checksum = BinaryPrimitives.ReadUInt64LittleEndian(file[28..]);
        var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(file[36..]);
        if (format != FormatVersion) return $"has format {format}";
        if (rate != Dsp.Rate || channels != recipe.Channels || frames <= 0) return "has the wrong shape";
        if (version != recipe.Version * 1000 + SoundRecipe.SynthesisVersion) return "is from another version";
        var payload = FixedHeader + nameLength;
        if (file.Length < payload || Encoding.UTF8.GetString(file.Slice(FixedHeader, nameLength)) != recipe.Name) return "belongs to another clip";
        var count = (long)frames * channels;
        if (file.Length - payload != count * 2) return "is cut short or too long";
        var body = file[payload..];
        if (Fnv(body) != checksum) return "is damaged";
        var s = new short[count];
        for (var i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(body.Slice(i * 2, 2));
        samples = s;
        return null;
    }

    /// <summary>Writes the clip beside its final name and moves it into place, so a reader never sees half a file.</summary>
    public void Save(SoundRecipe recipe, short[] samples)
    {
        var path = PathFor(recipe);
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temp, Encode(recipe, samples));
            File.Move(temp, path, overwrite: true);
            RemoveOtherVersions(recipe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"sound cache: cannot write {path} ({e.Message}); '{recipe.Name}' will be made again next start");
            TryDelete(temp);
        }
    }

    internal static byte[] Encode(SoundRecipe recipe, short[] samples)
    {
        var name = Encoding.UTF8.GetBytes(recipe.Name);
        var bytes = new byte[FixedHeader + name.Length + samples.Length * 2];
        Magic.CopyTo(bytes);
        var body = bytes.AsSpan(FixedHeader + name.Length);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(body.Slice(i * 2, 2), samples[i]);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), Dsp.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), recipe.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(20), samples.Length / recipe.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), recipe.Version * 1000 + SoundRecipe.SynthesisVersion);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(28), Fnv(body));
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(36), (ushort)name.Length);
        name.CopyTo(bytes.AsSpan(FixedHeader));
        return bytes;
    }

    void RemoveOtherVersions(SoundRecipe recipe)
    {
        foreach (var old in Directory.EnumerateFiles(Folder, recipe.Name + "-v*.pcm"))
            if (!string.Equals(Path.GetFileName(old), recipe.CacheKey + ".pcm", StringComparison.Ordinal)) TryDelete(old);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>FNV-1a over the bytes, eight at a time: quick, and any flipped byte changes it.</summary>
    static ulong Fnv(ReadOnlySpan<byte> data)
    {
        var h = 0xCBF29CE484222325UL;
        var i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            h ^= BinaryPrimitives.ReadUInt64LittleEndian(data[i..]);
            h *= 0x100000001B3UL;
            h ^= h >> 29;
        }
        for (; i < data.Length; i++) { h ^= data[i]; h *= 0x100000001B3UL; }
        return h;
    }
}
