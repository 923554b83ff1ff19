using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.State;

namespace Filibuster.Content.Audio;

/// <summary>
/// Each fighter's spoken lines: an opening, a win and a lose line, shipped as OGG Vorbis under
/// <c>assets/voices/&lt;Identifier&gt;_start.ogg</c> (and <c>_win</c>, <c>_lose</c>) beside the game, named with the
/// roster's identifiers. Decoded on first use and kept. A missing or broken file is logged once and plays as silence.
/// The game's lines come from the folder beside it; a <see cref="VoiceLineSet"/> reads another (tests).
/// </summary>
public static class VoiceLines
{
    public enum Kind { start, win, lose }

    static readonly VoiceLineSet shipped = new(Path.Combine(AppContext.BaseDirectory, "assets", "voices"));

    public static int Count => Roster.Count;

    /// <summary>Where the game's OGG files are read from.</summary>
    public static string Folder => shipped.Folder;

    public static AudioClip Start(int index) => shipped.Get(index, Kind.start);
    public static AudioClip Win(int index) => shipped.Get(index, Kind.win);
    public static AudioClip Lose(int index) => shipped.Get(index, Kind.lose);
    public static AudioClip Get(int index, Kind kind) => shipped.Get(index, kind);

    public static string FileName(int index, Kind kind) => $"{Roster.All[index].identifier}_{kind}.ogg";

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

    internal static AudioClip Silence(string name) => AudioClip.Create(name, new float[2205], 1, 22050);
}

/// <summary>The voice lines of one folder, each decoded once and kept; safe to use from several threads.</summary>
public sealed class VoiceLineSet(string folder)
{
    readonly Dictionary<string, AudioClip> decoded = new(StringComparer.Ordinal);

    public string Folder => folder;

    public AudioClip Get(int index, VoiceLines.Kind kind)
    {
        if (!Roster.IsValid(index))
        {
            var name = $"voice {index} {kind}";
            lock (decoded)
            {
                if (decoded.TryGetValue(name, out var none)) return none;
                Engine.Current?.Log.Warn($"{name}: no fighter has index {index}; staying quiet");
                return decoded[name] = VoiceLines.Silence(name);
            }
        }
        var file = VoiceLines.FileName(index, kind);
        lock (decoded)
        {
            if (decoded.TryGetValue(file, out var clip)) return clip;
            clip = VoiceLines.Load(Path.Combine(folder, file), Engine.Current?.Log) ?? VoiceLines.Silence(file);
            decoded[file] = clip;
            return clip;
        }
    }
}
