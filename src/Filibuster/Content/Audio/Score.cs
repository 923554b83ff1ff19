namespace Filibuster.Content.Audio;

internal readonly record struct Note(double Beat, double Length, float Midi, float Velocity);

/// <summary>One chord of a progression: where it starts, how long it lasts, its root and its intervals.</summary>
internal readonly record struct Chord(double Beat, double Length, int Root, int[] Intervals)
{
    public int Third => Intervals.Length > 1 ? Intervals[1] : 4;
    public int Fifth => Intervals.Length > 2 ? Intervals[2] : 7;
    public int Seventh => Intervals.Length > 3 ? Intervals[3] : 12;
}

/// <summary>An instrument's line in a score, with its place in the mix.</summary>
internal sealed class Part(Voice voice, float gain, float pan, float reverb, float delay)
{
    public readonly Voice Voice = voice;
    public readonly float Gain = gain, Pan = pan, Reverb = reverb, Delay = delay;
    public readonly List<Note> Notes = new();
    /// <summary>Seconds of random timing slack per note, for a played rather than typed feel.</summary>
    public float Looseness = 0.004f;

    public Part Add(double beat, double length, float midi, float velocity)
    {
        Notes.Add(new Note(beat, length, midi, velocity));
        return this;
    }
}

/// <summary>The drum line of a score.</summary>
internal sealed class DrumPart(float gain, float reverb)
{
    public readonly float Gain = gain, Reverb = reverb;
    public readonly List<(double beat, Drum drum, float velocity, float pan)> Hits = new();

    /// <summary>
    /// Lays a step pattern over bars: one character per sixteenth, 'X' loud, 'x' normal, 'o' soft, 'g' ghost,
    /// 'r' a two-stroke roll, '.' nothing. The pattern repeats until the bars are filled.
    /// </summary>
    public DrumPart Pattern(int startBar, int bars, Drum drum, string steps, float velocity = 1f, float pan = 0f, int beatsPerBar = 4)
    {
        var total = bars * beatsPerBar * 4;
        for (var i = 0; i < total; i++)
        {
            var c = steps[i % steps.Length];
            var v = c switch { 'X' => 1f, 'x' => 0.8f, 'o' => 0.55f, 'g' => 0.28f, 'r' => 0.5f, _ => 0f };
            if (v == 0f) continue;
            var beat = startBar * beatsPerBar + i * 0.25;
            Hits.Add((beat, drum, v * velocity, pan));
            if (c == 'r') Hits.Add((beat + 0.125, drum, v * velocity * 0.8f, pan));
        }
        return this;
    }

    public DrumPart Hit(double beat, Drum drum, float velocity, float pan = 0f)
    {
        Hits.Add((beat, drum, velocity, pan));
        return this;
    }
}

/// <summary>
/// A loop of music: parts, drums and a shared room, rendered to stereo PCM whose end flows into its start.
/// </summary>
internal sealed class Score(float bpm, int bars, int beatsPerBar = 4)
{
    public readonly float Bpm = bpm;
    public readonly int Bars = bars;
    public readonly int BeatsPerBar = beatsPerBar;
    public readonly List<Part> Parts = new();
    public readonly List<DrumPart> DrumParts = new();
    /// <summary>Late off-beat sixteenths, as a fraction of a sixteenth (0 straight, 0.3 a lazy funk lilt).</summary>
    public float Swing;
    public float RoomSize = 0.55f, RoomDamping = 0.5f, RoomWet = 1f;
    public double DelayBeats = 0.75;
    public float DelayFeedback = 0.35f;
    public float PeakDb = -1.5f;
    /// <summary>False for a one-shot: what rings past the end is cut instead of folded onto the start.</summary>
    public bool Loop = true;

    public double SecondsPerBeat => 60.0 / Bpm;
    public int LoopFrames => (int)Math.Round(Bars * BeatsPerBar * SecondsPerBeat * Dsp.Rate);

    public Part Part(Voice v, float gain, float pan = 0f, float reverb = 0.2f, float delay = 0f)
    {
        var p = new Part(v, gain, pan, reverb, delay);
        Parts.Add(p);
        return p;
    }

    public DrumPart Drums(float gain, float reverb = 0.12f)
    {
        var d = new DrumPart(gain, reverb);
        DrumParts.Add(d);
        return d;
    }

    double BeatToSeconds(double beat)
    {
        var sixteenth = beat * 4.0;
        var whole = Math.Floor(sixteenth + 1e-9);
        var frac = sixteenth - whole;
        // Only notes that fall on an odd sixteenth lean late; everything else stays on the grid.
        if (Swing != 0f && frac < 1e-6 && ((long)whole & 1) == 1) sixteenth += Swing;
        return sixteenth / 4.0 * SecondsPerBeat;
    }

    /// <summary>Renders the loop: interleaved stereo of exactly <see cref="LoopFrames"/> frames, mastered.</summary>
    public float[] Render(ulong seed)
    {
        var loop = LoopFrames;
        var tail = Dsp.Samples(3.5);
        var frames = loop + tail;
        var mix = new float[frames * 2];
        var reverbSend = new float[frames];
        var delaySend = new float[frames * 2];
        var noise = new Noise(seed);
        var scratch = new float[Dsp.Samples(8.0)];

        foreach (var part in Parts)
        {
            var (pl, pr) = Dsp.Pan(part.Pan);
            var tailSec = Instruments.Tail(part.Voice);
            foreach (var note in part.Notes)
            {
                var start = BeatToSeconds(note.Beat) + noise.Bipolar() * part.Looseness;
                var gate = (float)(BeatToSeconds(note.Beat + note.Length) - BeatToSeconds(note.Beat));
                var length = Math.Min(scratch.Length, Dsp.Samples(gate + tailSec));
                var s0 = Math.Max(0, (int)Math.Round(start * Dsp.Rate));
                var span = scratch.AsSpan(0, length);
                span.Clear();
                var vel = note.Velocity * (1f + 0.05f * noise.Bipolar());
                Instruments.Render(part.Voice, span, Dsp.MidiToHz(note.Midi), gate, vel, noise.NextBits());
                Place(span, s0, part.Gain, pl, pr, part.Reverb, part.Delay, mix, reverbSend, delaySend);
            }
        }

        foreach (var drums in DrumParts)
        {
            var kit = new Dictionary<Drum, float[][]>();
            foreach (var (beat, drum, velocity, pan) in drums.Hits)
            {
                // A few takes of each drum, chosen in turn, keep repeated hits from sounding machine-copied.
                if (!kit.TryGetValue(drum, out var takes))
                {
                    takes = new float[3][];
                    for (var i = 0; i < takes.Length; i++) takes[i] = Audio.Drums.Render(drum, seed * 31 + (ulong)drum * 7 + (ulong)i);
                    kit[drum] = takes;
                }
                var take = takes[noise.Range(0, takes.Length)];
                var start = BeatToSeconds(beat) + noise.Bipolar() * 0.0015;
                var s0 = Math.Max(0, (int)Math.Round(start * Dsp.Rate));
                var (pl, pr) = Dsp.Pan(pan);
                Place(take, s0, drums.Gain * velocity * (1f + 0.04f * noise.Bipolar()), pl, pr, drums.Reverb, 0f, mix, reverbSend, delaySend);
            }
        }

        new Reverb(RoomSize, RoomDamping).Process(reverbSend, mix, RoomWet);
        PingPong(delaySend, mix, Dsp.Samples(DelayBeats * SecondsPerBeat), DelayFeedback);
        RemoveDc(mix);

        // The tail that rings past the end belongs to the start of the next pass.
        var output = new float[loop * 2];
        Array.Copy(mix, output, output.Length);
        if (Loop)
            for (var i = 0; i < tail * 2 && i < output.Length; i++) output[i] += mix[loop * 2 + i];
        Dsp.Master(output, PeakDb);
        return output;
    }

    static void Place(ReadOnlySpan<float> s, int start, float gain, float pl, float pr, float reverb, float delay,
        float[] mix, float[] reverbSend, float[] delaySend)
    {
        var frames = reverbSend.Length;
        var n = Math.Min(s.Length, frames - start);
        for (var i = 0; i < n; i++)
        {
            var v = s[i] * gain;
            var f = start + i;
            mix[2 * f] += v * pl;
            mix[2 * f + 1] += v * pr;
            reverbSend[f] += v * reverb;
            if (delay != 0f)
            {
                delaySend[2 * f] += v * delay * pl;
                delaySend[2 * f + 1] += v * delay * pr;
            }
        }
    }

    /// <summary>Echoes that bounce between the sides, each darker than the last.</summary>
    static void PingPong(float[] send, float[] mix, int delay, float feedback)
    {
        var frames = mix.Length / 2;
        if (delay <= 0 || delay >= frames) return;
        var bufL = new float[frames];
        var bufR = new float[frames];
        var toneL = new OnePole();
        var toneR = new OnePole();
        toneL.Set(3500f);
        toneR.Set(3500f);
        for (var f = 0; f < frames; f++)
        {
            var fromL = f >= delay ? bufL[f - delay] : 0f;
            var fromR = f >= delay ? bufR[f - delay] : 0f;
            bufL[f] = send[2 * f] + toneR.Low(fromR) * feedback;
            bufR[f] = send[2 * f + 1] + toneL.Low(fromL) * feedback;
            mix[2 * f] += fromR;
            mix[2 * f + 1] += fromL;
        }
    }

    static void RemoveDc(float[] mix)
    {
        var l = new OnePole();
        var r = new OnePole();
        l.Set(18f);
        r.Set(18f);
        for (var f = 0; f < mix.Length / 2; f++)
        {
            mix[2 * f] = l.High(mix[2 * f]);
            mix[2 * f + 1] = r.High(mix[2 * f + 1]);
        }
    }
}
