using Filibuster.Fight;
using Filibuster.Platform.Audio;
using Filibuster.Simulation;
using Filibuster.State;

namespace Filibuster.Bench;

/// <summary>
/// Records what a few whole fights sound like, with sound on, into 48 kHz stereo WAV files for a loudness meter
/// (e.g. ffmpeg's ebur128): the whole mix, the voice lines alone and the music alone. Each stem replays the same fights
/// (same seeds, so the same moments) with every other source muted; muted sources still play, so nothing in the
/// fight, the music's ducking included, changes between the three.
/// </summary>
static class LoudnessBench
{
    const int Rate = 48000;

    public static void Run(string[] args)
    {
        var dir = args.Length > 1 ? args[1] : "loudness";
        var fights = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3;
        Directory.CreateDirectory(dir);
        foreach (var stem in new[] { "mix", "lines", "music" })
        {
            var path = Path.Combine(dir, stem + ".wav");
            var samples = new List<short>();
            for (var i = 0; i < fights; i++) Capture(i, stem, samples);
            Write(path, samples);
            Console.WriteLine($"{stem}: {samples.Count / 2 / (double)Rate:0.0} s in {Path.GetFullPath(path)}");
        }
    }

    static void Capture(int i, string stem, List<short> into)
    {
        var setup = new FightSetup { mode = Values.Normal, fight = 1 + i % 7, fighter = i * 5 % Roster.Count, opponent = (i * 7 + 3) % Roster.Count, sound = true };
        var host = FightRunner.Open(setup, (ulong)i + 1, 1f / 60f, strict: false);
        var gm = FightRunner.Manager!;
        var lines = Filibuster.Platform.Core.GameObject.Find("CharacterSounds")?.GetComponent<AudioSource>();
        var music = gm.GetComponent<AudioSource>();
        var chunk = new short[2 * Rate / 60];
        var end = host.Engine.Now + 240.0;
        // Until the applause has ended, after the end-of-fight panel.
        var after = -1.0;
        while (host.Engine.Now < end)
        {
            foreach (var s in host.Engine.Audio.sources)
                s.mute = stem switch { "lines" => s != lines, "music" => s != music, _ => false };
            host.Step(1);
            host.Engine.Audio.Mixer.Render(chunk, Rate);
            into.AddRange(chunk);
            if (gm.completefight && after < 0) after = host.Engine.Now + 4.0;
            if (after > 0 && host.Engine.Now >= after) break;
        }
    }

    static void Write(string path, List<short> samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        var bytes = samples.Count * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(Rate);
        w.Write(Rate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in samples) w.Write(s);
    }
}
