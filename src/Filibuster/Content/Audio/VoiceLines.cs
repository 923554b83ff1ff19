using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.State;

namespace Filibuster.Content.Audio;

/// <summary>
/// Each fighter's spoken lines: an opening, a win and a lose line, shipped as OGG Vorbis under
/// <c>assets/voices/&lt;Identifier&gt;_start.ogg</c> (and <c>_win</c>, <c>_lose</c>) beside the game. Decoded on first use
/// and kept. A missing or broken file is logged once and plays as silence.
/// </summary>
public static class VoiceLines
{
    public enum Kind { start, win, lose }

    // The file names are the roster's identifiers, indexed as the roster.
    static readonly string[] identifiers = Roster.All.Select(f => f.identifier).ToArray();

    static readonly Dictionary<string, AudioClip> decoded = new(StringComparer.Ordinal);
    static string folder = Path.Combine(AppContext.BaseDirectory, "assets", "voices");

    public static int Count => identifiers.Length;

    /// <summary>Where the OGG files are read from; tests point it elsewhere.</summary>
    public static string Folder
    {
        get => folder;
        set { lock (decoded) { folder = value; decoded.Clear(); } }
    }

    public static AudioClip Start(int index) => Get(index, Kind.start);
    public static AudioClip Win(int index) => Get(index, Kind.win);
    public static AudioClip Lose(int index) => Get(index, Kind.lose);

    public static string FileName(int index, Kind kind) => $"{identifiers[index]}_{kind}.ogg";

    public static AudioClip Get(int index, Kind kind)
    {
        if ((uint)index >= (uint)identifiers.Length)
        {
            var name = $"voice {index} {kind}";
            lock (decoded)
            {
                if (decoded.TryGetValue(name, out var none)) return none;
                Engine.Current?.Log.Warn($"{name}: no fighter has index {index}; staying quiet");
                return decoded[name] = Silence(name);
            }
        }
        var file = FileName(index, kind);
        lock (decoded)
        {
            if (decoded.TryGetValue(file, out var clip)) return clip;
            clip = Load(Path.Combine(folder, file), Engine.Current?.Log) ?? Silence(file);
            decoded[file] = clip;
            return clip;
        }
    }

    /// <summary>Decodes one OGG Vorbis file; null (after logging why) when it is missing or not a Vorbis stream.</summary>
    public static AudioClip? Load(string path, IDiagnosticLog? log)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            using var stream = File.OpenRead(path);
            return Decode(name, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            log?.Error($"voice line {path} cannot be played ({e.Message}); staying quiet");
            return null;
        }
    }

    internal static AudioClip Decode(string name, Stream stream)
    {
        using var reader = new NVorbis.VorbisReader(stream, closeOnDispose: false);
        var channels = reader.Channels;
        var rate = reader.SampleRate;
        if (channels < 1 || rate <= 0) throw new InvalidDataException("the stream declares no audio");
        var total = reader.TotalSamples;
        var data = new List<float>(total > 0 && total < int.MaxValue / 4 ? (int)total * channels : 1 << 16);
        var chunk = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            for (var i = 0; i < read; i++) data.Add(chunk[i]);
        if (data.Count == 0) throw new InvalidDataException("the stream holds no samples");
        return AudioClip.Create(name, data.ToArray(), channels, rate);
    }

    static AudioClip Silence(string name) => AudioClip.Create(name, new float[2205], 1, 22050);
}
