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

/// <summary>Takes a render's mastered samples in order, a block at a time.</summary>
internal interface IPcmSink
{
    void Write(ReadOnlySpan<float> samples);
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

    /// <summary>Frames mixed at a time: the room, the echoes and the filters run over one block before the next is mixed.</summary>
    internal const int BlockFrames = 8192;

    /// <summary>A note or drum hit placed in the mix, with every dice roll it takes already made.</summary>
    struct Placed
    {
        /// <summary>The frames it adds to the mix, and for a note the frames it is made at (it may run past the mix's end).</summary>
        public int Start, Length, Made;
        public float Gain, Left, Right, Reverb, Delay;
        // A note: its voice and what it is played with; a hit: its take.
        public Voice Voice;
        public float Hz, Gate, Velocity;
        public ulong Seed;
        public float[]? Take;
        public float[]? Rendered;
        public bool IsNote;
    }

    /// <summary>The dice the score is rendered with: the same seed gives the same song to the bit.</summary>
    public ulong Seed;
    /// <summary>A one-shot's fade-in and fade-out, in frames, applied after mastering so it starts and ends at rest.</summary>
    public int FadeInFrames, FadeOutFrames;

    /// <summary>The interleaved stereo samples a render gives: <see cref="LoopFrames"/> frames.</summary>
    public int OutputLength => LoopFrames * 2;

    delegate void BlockSink(ReadOnlySpan<float> block, int firstFrame);

    /// <summary>
    /// Renders the loop, mastered, into <paramref name="sink"/> in order: interleaved stereo of exactly
    /// <see cref="LoopFrames"/> frames, a block at a time. The mix is made twice, once to find its peak and once to
    /// hand out, so no whole-length buffer is held; each sample is summed, folded, mastered and faded in the same order
    /// as a whole-length mix would do it, and comes out the same to the bit.
    /// </summary>
    public void Render(IPcmSink sink)
    {
        var loop = LoopFrames;
        var tail = Dsp.Samples(3.5);
        var frames = loop + tail;
        var length = loop * 2;
        var placed = Place(Seed, frames);
        // Note buffers are handed from note to note, and from the first pass to the second.
        var spare = new List<float[]>();

        // The first pass keeps only the start, with the tail that rings past the end folded onto it.
        var fold = Loop ? Math.Min(tail * 2, length) : 0;
        var head = new float[Math.Min(tail * 2, length)];
        var rest = new float[fold];
        var peak = 0f;
        Mix(placed, frames, frames, spare, (block, b0) =>
        {
            for (var k = 0; k < block.Length; k++)
            {
                var i = b0 * 2 + k;
                if (i < head.Length) head[i] = block[k];
                else if (i < length) peak = Louder(peak, block[k]);
                else if (i - length < fold) rest[i - length] = block[k];
            }
        });
        for (var i = 0; i < fold; i++) head[i] += rest[i];
        foreach (var v in head) peak = Louder(peak, v);

        // Dsp.Master's steps one sample at a time: to 1.05 of the peak, the soft knee, then the gain that puts the bent
        // peak at PeakDb (the knee is odd and never falls, so the bent peak is the bent loudest sample).
        const float knee = 0.6f;
        var master = peak > 1e-9f;
        var toKnee = master ? 1.05f / peak : 1f;
        var gain = master ? Dsp.DbToGain(PeakDb) / Dsp.SoftClip(peak * toKnee, knee) : 1f;
        var fadeIn = Math.Min(FadeInFrames, loop);
        var fadeOut = Math.Min(FadeOutFrames, loop);
        var output = new float[BlockFrames * 2];
        Mix(placed, frames, loop, spare, (block, b0) =>
        {
            var n = Math.Min(block.Length, length - b0 * 2);
            for (var k = 0; k < n; k++)
            {
                var i = b0 * 2 + k;
                var v = i < head.Length ? head[i] : block[k];
                if (master) v = Dsp.SoftClip(v * toKnee, knee) * gain;
                var f = i / 2;
                if (f < fadeIn) v *= f / (float)fadeIn;
                if (f >= loop - fadeOut) v *= (loop - 1 - f) / (float)fadeOut;
                output[k] = v;
            }
            sink.Write(output.AsSpan(0, n));
        });
    }

    static float Louder(float peak, float v)
    {
        var a = MathF.Abs(v);
        return a > peak ? a : peak;
    }

    /// <summary>Mixes the first <paramref name="until"/> frames block by block: the notes and hits, the room, the echoes, the DC filter.</summary>
    void Mix(Placed[] placed, int frames, int until, List<float[]> spare, BlockSink sink)
    {
        var mix = new float[BlockFrames * 2];
        var reverbSend = new float[BlockFrames];
        var delaySend = new float[BlockFrames * 2];
        var room = new Reverb(RoomSize, RoomDamping);
        var echo = new PingPong(Dsp.Samples(DelayBeats * SecondsPerBeat), DelayFeedback, frames);
        OnePole dcLeft = default, dcRight = default;
        dcLeft.Set(18f);
        dcRight.Set(18f);
        var first = 0;

        for (var b0 = 0; b0 < until; b0 += BlockFrames)
        {
            var n = Math.Min(BlockFrames, frames - b0);
            var b1 = b0 + n;
            Array.Clear(mix, 0, n * 2);
            Array.Clear(reverbSend, 0, n);
            Array.Clear(delaySend, 0, n * 2);
            // Everything placed before a block that has ended ringing is never visited again.
            while (first < placed.Length && placed[first].Start + placed[first].Length <= b0 && placed[first].Rendered == null) first++;
            for (var i = first; i < placed.Length; i++)
            {
                ref var p = ref placed[i];
                var end = p.Start + p.Length;
                if (p.Length <= 0 || end <= b0 || p.Start >= b1) continue;
                var samples = p.IsNote ? Rendered(ref p, spare) : p.Take!;
                var from = Math.Max(b0, p.Start);
                var to = Math.Min(b1, end);
                for (var f = from; f < to; f++)
                {
                    var v = samples[f - p.Start] * p.Gain;
                    var k = f - b0;
                    mix[2 * k] += v * p.Left;
                    mix[2 * k + 1] += v * p.Right;
                    reverbSend[k] += v * p.Reverb;
                    if (p.Delay != 0f)
                    {
                        delaySend[2 * k] += v * p.Delay * p.Left;
                        delaySend[2 * k + 1] += v * p.Delay * p.Right;
                    }
                }
                if (end <= b1 && p.Rendered != null)
                {
                    spare.Add(p.Rendered);
                    p.Rendered = null;
                }
            }

            room.Process(reverbSend.AsSpan(0, n), mix.AsSpan(0, n * 2), RoomWet);
            echo.Process(delaySend.AsSpan(0, n * 2), mix.AsSpan(0, n * 2));
            for (var k = 0; k < n; k++)
            {
                mix[2 * k] = dcLeft.High(mix[2 * k]);
                mix[2 * k + 1] = dcRight.High(mix[2 * k + 1]);
            }
            sink(mix.AsSpan(0, n * 2), b0);
        }
        // A pass that stops early leaves notes still ringing: the next pass makes them again.
        for (var i = 0; i < placed.Length; i++)
        {
            if (placed[i].Rendered is { } buffer) spare.Add(buffer);
            placed[i].Rendered = null;
        }
    }

    /// <summary>Every note and hit in the order the mix adds them, with the dice rolled in the order they always were.</summary>
    Placed[] Place(ulong seed, int frames)
    {
        var list = new List<Placed>();
        var noise = new Noise(seed);
        var longest = Dsp.Samples(8.0);
        foreach (var part in Parts)
        {
            var (pl, pr) = Dsp.Pan(part.Pan);
            var tailSec = Instruments.Tail(part.Voice);
            foreach (var note in part.Notes)
            {
                var start = BeatToSeconds(note.Beat) + noise.Bipolar() * part.Looseness;
                var gate = (float)(BeatToSeconds(note.Beat + note.Length) - BeatToSeconds(note.Beat));
                var length = Math.Min(longest, Dsp.Samples(gate + tailSec));
                var s0 = Math.Max(0, (int)Math.Round(start * Dsp.Rate));
                var vel = note.Velocity * (1f + 0.05f * noise.Bipolar());
                list.Add(new Placed
                {
                    IsNote = true,
                    Start = s0,
                    Length = Math.Min(length, frames - s0),
                    Made = length,
                    Gain = part.Gain,
                    Left = pl,
                    Right = pr,
                    Reverb = part.Reverb,
                    Delay = part.Delay,
                    Voice = part.Voice,
                    Hz = Dsp.MidiToHz(note.Midi),
                    Gate = gate,
                    Velocity = vel,
                    Seed = noise.NextBits(),
                });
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
                list.Add(new Placed
                {
                    Start = s0,
                    Length = Math.Min(take.Length, frames - s0),
                    Gain = drums.Gain * velocity * (1f + 0.04f * noise.Bipolar()),
                    Left = pl,
                    Right = pr,
                    Reverb = drums.Reverb,
                    Take = take,
                });
            }
        }
        return list.ToArray();
    }

    const int QuarterSecond = Dsp.Rate / 4;

    /// <summary>A note's samples, made when its first block is mixed and kept until its last; buffers are handed on.</summary>
    static float[] Rendered(ref Placed p, List<float[]> spare)
    {
        if (p.Rendered != null) return p.Rendered;
        var best = -1;
        for (var i = 0; i < spare.Count; i++)
            if (spare[i].Length >= p.Made && (best < 0 || spare[i].Length < spare[best].Length)) best = i;
        float[] buffer;
        if (best >= 0)
        {
            buffer = spare[best];
            spare[best] = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        // Sizes rounded up to a quarter second, so a buffer fits most notes that come after its own.
        else buffer = new float[(p.Made + QuarterSecond - 1) / QuarterSecond * QuarterSecond];
        var span = buffer.AsSpan(0, p.Made);
        span.Clear();
        Instruments.Render(p.Voice, span, p.Hz, p.Gate, p.Velocity, p.Seed);
        return p.Rendered = buffer;
    }

    /// <summary>Echoes that bounce between the sides, each darker than the last, run a block at a time.</summary>
    sealed class PingPong
    {
        readonly float[]? left, right;
        readonly float feedback;
        OnePole toneL, toneR;
        int frame;

        public PingPong(int delay, float feedback, int frames)
        {
            this.feedback = feedback;
            // As long as the whole mix or longer, the echo would never come back within it.
            if (delay <= 0 || delay >= frames) return;
            left = new float[delay];
            right = new float[delay];
            toneL.Set(3500f);
            toneR.Set(3500f);
        }

        public void Process(ReadOnlySpan<float> send, Span<float> mix)
        {
            if (left == null || right == null) return;
            var delay = left.Length;
            for (var k = 0; k < mix.Length / 2; k++, frame++)
            {
                // The slot holds what went in a delay ago (nothing yet in the first pass round).
                var slot = frame % delay;
                var fromL = left[slot];
                var fromR = right[slot];
                left[slot] = send[2 * k] + toneR.Low(fromR) * feedback;
                right[slot] = send[2 * k + 1] + toneL.Low(fromL) * feedback;
                mix[2 * k] += fromR;
                mix[2 * k + 1] += fromL;
            }
        }
    }
}
