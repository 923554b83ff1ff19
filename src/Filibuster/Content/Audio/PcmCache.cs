using System.Buffers.Binary;
using System.Runtime.InteropServices;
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
    /// <remarks>Read straight into the samples' array, so loading a song holds it once, not twice.</remarks>
    public short[]? Load(SoundRecipe recipe)
    {
        var path = PathFor(recipe);
        string? problem;
        short[]? samples;
        try
        {
            if (!File.Exists(path)) return null;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            problem = Read(file, recipe, out samples);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"sound cache: cannot read {path} ({e.Message}); making '{recipe.Name}' again");
            return null;
        }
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
            if (file.Length < FixedHeader || file.ReadAtLeast(header, FixedHeader, throwOnEndOfStream: false) != FixedHeader || !header[..8].SequenceEqual(Magic)) return null;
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

    /// <summary>Reads a whole cache file: null and the samples, or what is wrong with it.</summary>
    internal static string? Read(Stream file, SoundRecipe recipe, out short[]? samples)
    {
        samples = null;
        Span<byte> header = stackalloc byte[FixedHeader];
        if (file.ReadAtLeast(header, FixedHeader, throwOnEndOfStream: false) != FixedHeader || !header[..8].SequenceEqual(Magic)) return "is not a sound cache file";
        var format = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        var channels = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
        var frames = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
        var version = BinaryPrimitives.ReadInt32LittleEndian(header[24..]);
        var checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[28..]);
        var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[36..]);
        if (format != FormatVersion) return $"has format {format}";
        if (rate != Dsp.Rate || channels != recipe.Channels || frames <= 0) return "has the wrong shape";
        if (version != recipe.Version * 1000 + SoundRecipe.SynthesisVersion) return "is from another version";
        Span<byte> name = stackalloc byte[nameLength];
        if (file.ReadAtLeast(name, nameLength, throwOnEndOfStream: false) != nameLength || Encoding.UTF8.GetString(name) != recipe.Name) return "belongs to another clip";
        var count = (long)frames * channels;
        if (file.Length - file.Position != count * 2) return "is cut short or too long";
        var s = new short[count];
        var body = MemoryMarshal.AsBytes(s.AsSpan());
        if (file.ReadAtLeast(body, body.Length, throwOnEndOfStream: false) != body.Length) return "is cut short or too long";
        var hash = new Fnv();
        hash.Add(body);
        if (hash.Value != checksum) return "is damaged";
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(s, s);
        samples = s;
        return null;
    }

    /// <summary>Writes the clip beside its final name and moves it into place, so a reader never sees half a file.</summary>
    public void Save(SoundRecipe recipe, short[] samples) => Save(recipe, samples, null);

    /// <summary>Renders a song straight into its file, a block at a time, as the 16-bit clip the score makes, without holding that clip.</summary>
    public void Save(SoundRecipe recipe, Score song) => Save(recipe, null, song);

    void Save(SoundRecipe recipe, short[]? pcm, Score? song)
    {
        var path = PathFor(recipe);
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                Write(file, recipe, pcm, song);
            File.Move(temp, path, overwrite: true);
            RemoveOtherVersions(recipe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"sound cache: cannot write {path} ({e.Message}); '{recipe.Name}' will be made again next start");
            TryDelete(temp);
        }
    }

    /// <summary>The header, then the samples a chunk at a time; the checksum goes into the header once they are all out.</summary>
    static void Write(Stream file, SoundRecipe recipe, short[]? pcm, Score? song)
    {
        var count = pcm?.Length ?? song!.OutputLength;
        var name = Encoding.UTF8.GetBytes(recipe.Name);
        var header = new byte[FixedHeader + name.Length];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), Dsp.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), recipe.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(20), count / recipe.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), recipe.Version * 1000 + SoundRecipe.SynthesisVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(36), (ushort)name.Length);
        name.CopyTo(header.AsSpan(FixedHeader));
        file.Write(header);

        var body = new Body(file);
        if (pcm != null)
            for (var offset = 0; offset < pcm.Length; offset += Body.Chunk) body.Write(pcm.AsSpan(offset, Math.Min(Body.Chunk, pcm.Length - offset)));
        else song!.Render(body);
        body.Flush();
        if (body.Count != count) throw new IOException($"'{recipe.Name}' gave {body.Count} samples, not {count}");
        Span<byte> sum = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(sum, body.Checksum);
        file.Position = 28;
        file.Write(sum);
    }

    /// <summary>The samples as they go out: 16-bit little-endian, checksummed, in chunks of a multiple of eight bytes.</summary>
    sealed class Body(Stream file) : IPcmSink
    {
        public const int Chunk = 4096;
        readonly short[] chunk = new short[Chunk];
        int filled;
        Fnv hash;

        public int Count { get; private set; }
        public ulong Checksum => hash.Value;

        public void Write(ReadOnlySpan<float> samples)
        {
            while (!samples.IsEmpty)
            {
                var n = Math.Min(samples.Length, Chunk - filled);
                SoundLibrary.Quantise(samples[..n], chunk.AsSpan(filled, n));
                Took(n);
                samples = samples[n..];
            }
        }

        public void Write(ReadOnlySpan<short> samples)
        {
            while (!samples.IsEmpty)
            {
                var n = Math.Min(samples.Length, Chunk - filled);
                samples[..n].CopyTo(chunk.AsSpan(filled, n));
                Took(n);
                samples = samples[n..];
            }
        }

        void Took(int n)
        {
            filled += n;
            Count += n;
            if (filled == Chunk) Flush();
        }

        public void Flush()
        {
            if (filled == 0) return;
            var part = chunk.AsSpan(0, filled);
            if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(part, part);
            var bytes = MemoryMarshal.AsBytes(part);
            hash.Add(bytes);
            file.Write(bytes);
            filled = 0;
        }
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

    /// <summary>
    /// FNV-1a over the bytes, eight at a time: quick, and any flipped byte changes it. Fed in pieces, every piece but the
    /// last must be a multiple of eight bytes long.
    /// </summary>
    internal struct Fnv
    {
        ulong h;
        bool started;

        public readonly ulong Value => started ? h : 0xCBF29CE484222325UL;

        public void Add(ReadOnlySpan<byte> data)
        {
            if (!started) { h = 0xCBF29CE484222325UL; started = true; }
            var i = 0;
            for (; i + 8 <= data.Length; i += 8)
            {
                h ^= BinaryPrimitives.ReadUInt64LittleEndian(data[i..]);
                h *= 0x100000001B3UL;
                h ^= h >> 29;
            }
            for (; i < data.Length; i++) { h ^= data[i]; h *= 0x100000001B3UL; }
        }
    }
}
