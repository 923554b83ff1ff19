namespace Filibuster.Content.Audio;

/// <summary>Small signal-processing pieces the instruments and effects are built from. Everything runs at <see cref="Rate"/>.</summary>
internal static class Dsp
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);
    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Correction that takes the aliasing corner off a naive saw or square edge.</summary>
    public static float PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return (float)(t + t - t * t - 1.0); }
        if (t > 1.0 - dt) { t = (t - 1.0) / dt; return (float)(t * t + t + t + 1.0); }
        return 0f;
    }

    /// <summary>Constant-power pan: -1 left, 0 centre, 1 right.</summary>
    public static (float l, float r) Pan(float pan)
    {
        var a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var v in s) { var a = MathF.Abs(v); if (a > p) p = a; }
        return p;
    }

    public static void Scale(Span<float> s, float g)
    {
        for (var i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>Memoryless soft knee: untouched below <paramref name="knee"/>, bent smoothly towards 1 above it.</summary>
    public static float SoftClip(float x, float knee)
    {
        var a = MathF.Abs(x);
        if (a <= knee) return x;
        var room = 1f - knee;
        var bent = knee + room * MathF.Tanh((a - knee) / room);
        return x < 0 ? -bent : bent;
    }

    /// <summary>
    /// Masters a finished buffer: brings its peak near full scale, rounds the loudest peaks off with the soft knee,
    /// then sets the peak to <paramref name="peakDb"/>. Memoryless, so a loop seam stays a seam.
    /// </summary>
    public static void Master(Span<float> s, float peakDb, float knee = 0.6f)
    {
        var p = Peak(s);
        if (p <= 1e-9f) return;
        Scale(s, 1.05f / p);
        for (var i = 0; i < s.Length; i++) s[i] = SoftClip(s[i], knee);
        p = Peak(s);
        Scale(s, DbToGain(peakDb) / p);
    }

    /// <summary>Short linear fades so a one-shot starts and ends at rest (no click).</summary>
    public static void FadeEdges(Span<float> s, int channels, int fadeIn, int fadeOut)
    {
        var frames = s.Length / channels;
        fadeIn = Math.Min(fadeIn, frames);
        fadeOut = Math.Min(fadeOut, frames);
        for (var f = 0; f < fadeIn; f++)
            for (var c = 0; c < channels; c++) s[f * channels + c] *= f / (float)fadeIn;
        for (var f = 0; f < fadeOut; f++)
            for (var c = 0; c < channels; c++) s[(frames - 1 - f) * channels + c] *= f / (float)fadeOut;
    }
}

/// <summary>xorshift64* noise: seeded, so every render of a clip is the same.</summary>
internal struct Noise
{
    ulong state;

    public Noise(ulong seed) => state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL | 1UL;

    public ulong NextBits()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextBits() >> 40) / (float)(1 << 24);

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();
    public int Range(int min, int maxExclusive) => min + (int)(Next() * (maxExclusive - min));
}

/// <summary>Attack, decay, sustain, release. Linear attack, exponential decay, a release that reaches zero on time.</summary>
internal readonly struct Adsr(float attack, float decay, float sustain, float release)
{
    public readonly float Attack = Math.Max(attack, 0.0005f);
    public readonly float Decay = Math.Max(decay, 0.001f);
    public readonly float Sustain = sustain;
    public readonly float Release = Math.Max(release, 0.002f);

    /// <summary>Level <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float At(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        var r = (t - gate) / Release;
        if (r >= 1f) return 0f;
        var k = 1f - r;
        return Held(gate) * k * k;
    }

    float Held(float t)
    {
        if (t < Attack) return t / Attack;
        return Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / Decay);
    }

    public float Length(float gate) => gate + Release;
}

/// <summary>
/// Topology-preserving state-variable filter: stable while its cutoff moves, which the brass and bass sweeps rely on.
/// </summary>
internal struct Svf
{
    float ic1, ic2, a1, a2, a3, k;

    public void Set(float cutoffHz, float q)
    {
        cutoffHz = Math.Clamp(cutoffHz, 10f, Dsp.Rate * 0.45f);
        var g = MathF.Tan(MathF.PI * cutoffHz / Dsp.Rate);
        k = 1f / Math.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Low(float v0) { Run(v0, out _, out var low); return low; }
    public float Band(float v0) { Run(v0, out var band, out _); return band; }
    public float High(float v0) { Run(v0, out var band, out var low); return v0 - k * band - low; }

    void Run(float v0, out float v1, out float v2)
    {
        var v3 = v0 - ic2;
        v1 = a1 * ic1 + a2 * v3;
        v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
    }
}

/// <summary>One-pole low-pass, for gentle darkening and smoothing.</summary>
internal struct OnePole
{
    float z, a;
    public void Set(float cutoffHz) => a = 1f - MathF.Exp(-Dsp.TwoPi * cutoffHz / Dsp.Rate);
    public float Low(float x) { z += a * (x - z); return z; }
    public float High(float x) => x - Low(x);
}

/// <summary>A phase accumulator with band-limited saw and square.</summary>
internal struct Osc
{
    double phase;

    public Osc(double startPhase) => phase = startPhase;

    public float Sine(float hz)
    {
        var v = MathF.Sin((float)(phase * Math.PI * 2.0));
        Advance(hz);
        return v;
    }

    public float Saw(float hz)
    {
        var dt = hz / (double)Dsp.Rate;
        var v = (float)(2.0 * phase - 1.0) - Dsp.PolyBlep(phase, dt);
        Advance(hz);
        return v;
    }

    public float Square(float hz, float width = 0.5f)
    {
        var dt = hz / (double)Dsp.Rate;
        var v = phase < width ? 1f : -1f;
        v += Dsp.PolyBlep(phase, dt);
        var shifted = phase + (1.0 - width);
        if (shifted >= 1.0) shifted -= 1.0;
        v -= Dsp.PolyBlep(shifted, dt);
        Advance(hz);
        return v;
    }

    public float Triangle(float hz)
    {
        var v = (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase);
        Advance(hz);
        return v;
    }

    void Advance(float hz)
    {
        phase += hz / (double)Dsp.Rate;
        phase -= Math.Floor(phase);
    }
}

/// <summary>A delay line with fractional reads.</summary>
internal sealed class DelayLine
{
    readonly float[] buffer;
    int write;

    public DelayLine(int maxSamples) => buffer = new float[Math.Max(maxSamples, 2) + 2];

    public void Push(float x)
    {
        buffer[write] = x;
        write = (write + 1) % buffer.Length;
    }

    /// <summary>The sample pushed <paramref name="delay"/> samples ago (1 = the last one).</summary>
    public float Read(float delay)
    {
        delay = Math.Clamp(delay, 1f, buffer.Length - 2);
        var pos = write - delay;
        while (pos < 0) pos += buffer.Length;
        var i0 = (int)pos;
        var frac = pos - i0;
        var i1 = (i0 + 1) % buffer.Length;
        return buffer[i0] + (buffer[i1] - buffer[i0]) * frac;
    }
}

/// <summary>
/// A stereo room: parallel damped combs into series all-passes per side, the sides tuned apart for width.
/// </summary>
internal sealed class Reverb
{
    static readonly int[] combLengths = { 1103, 1171, 1259, 1327, 1409, 1483, 1549, 1613 };
    static readonly int[] allpassLengths = { 547, 433, 337, 227 };
    const int Spread = 29;

    readonly float[][] combs = new float[16][];
    readonly float[] combStore = new float[16];
    readonly int[] combPos = new int[16];
    readonly float[][] allpasses = new float[8][];
    readonly int[] allpassPos = new int[8];
    readonly float feedback, damp;

    /// <param name="size">0..1, longer tail as it grows.</param>
    /// <param name="damping">0..1, darker tail as it grows.</param>
    public Reverb(float size, float damping)
    {
        feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        damp = 0.05f + 0.6f * Math.Clamp(damping, 0f, 1f);
        for (var i = 0; i < 8; i++)
        {
            combs[i] = new float[combLengths[i]];
            combs[i + 8] = new float[combLengths[i] + Spread];
        }
        for (var i = 0; i < 4; i++)
        {
            allpasses[i] = new float[allpassLengths[i]];
            allpasses[i + 4] = new float[allpassLengths[i] + Spread];
        }
    }

    /// <summary>Adds the room's answer to a mono send into the stereo output.</summary>
    public void Process(ReadOnlySpan<float> send, Span<float> stereo, float wet)
    {
        var frames = Math.Min(send.Length, stereo.Length / 2);
        for (var n = 0; n < frames; n++)
        {
            var input = send[n] * 0.015f;
            stereo[2 * n] += wet * Side(input, 0);
            stereo[2 * n + 1] += wet * Side(input, 1);
        }
    }

    float Side(float input, int side)
    {
        var sum = 0f;
        var c0 = side * 8;
        for (var i = c0; i < c0 + 8; i++)
        {
            var buf = combs[i];
            var p = combPos[i];
            var y = buf[p];
            combStore[i] = y * (1f - damp) + combStore[i] * damp;
            buf[p] = input + combStore[i] * feedback;
            combPos[i] = p + 1 == buf.Length ? 0 : p + 1;
            sum += y;
        }
        var a0 = side * 4;
        for (var i = a0; i < a0 + 4; i++)
        {
            var buf = allpasses[i];
            var p = allpassPos[i];
            var b = buf[p];
            buf[p] = sum + b * 0.5f;
            sum = b - sum;
            allpassPos[i] = p + 1 == buf.Length ? 0 : p + 1;
        }
        return sum;
    }
}
