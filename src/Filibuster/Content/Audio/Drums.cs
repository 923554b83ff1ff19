/*
 * Synthesises drum hits as mono float buffers at Dsp.Rate from decaying sines, filtered noise and
 * square partials. Render maps a Drum to a shape method with fixed settings. The shape method
 * allocates its buffer and fills it in one loop, where time t drives the envelopes while phases
 * and filters carry state from sample to sample. Nothing outlives a call, so equal arguments give
 * equal samples. Shapes whose decay is cut off by the buffer's end pass through FadeTail before
 * they return.
 */
namespace Filibuster.Content.Audio;

internal enum Drum
{
    Kick,
    Snare,
    HatClosed,
    HatOpen,
    Clap,
    Crash,
    Tom,
    MarchSnare,  // tight, bright, rattling snares
    BassDrum,    // the big marching bass drum
    Cymbals,     // hand cymbals, choked
    Shaker,
    Timpani,
}

/// <summary>The drum kit. Each hit is rendered once per velocity-free shape and scaled when placed.</summary>
internal static class Drums
{
    /// <summary>
    /// Both kicks use a fixed noise seed and both toms use no noise, so those four ignore the seed.
    /// A Drum with no arm here yields one silent sample instead of throwing.
    /// </summary>
    public static float[] Render(Drum d, ulong seed) => d switch
    {
        Drum.Kick => Kick(0.42f, 150f, 48f, 0.035f, 1f),
        Drum.BassDrum => Kick(0.7f, 95f, 42f, 0.06f, 0.35f),
        Drum.Snare => Snare(seed, 0.2f, 185f, 0.55f, 1900f),
        Drum.MarchSnare => Snare(seed, 0.16f, 240f, 0.75f, 3200f),
        Drum.HatClosed => Hat(seed, 0.045f),
        Drum.HatOpen => Hat(seed, 0.28f),
        Drum.Clap => Clap(seed),
        Drum.Crash => Cymbal(seed, 1.8f, 4200f),
        Drum.Cymbals => Cymbal(seed, 0.55f, 3000f),
        Drum.Tom => Tom(140f, 0.35f),
        Drum.Timpani => Tom(82f, 0.9f),
        Drum.Shaker => Shaker(seed),
        _ => new float[1],
    };

    /// <summary>A sine dropping in pitch with a short beater click.</summary>
    public static float[] Kick(float length, float startHz, float endHz, float sweep, float click)
    {
        var s = new float[Dsp.Samples(length)];
        // Phase counts cycles, not radians; wrapping it below 1 at each step keeps the cast to
        // float precise however long the hit.
        var phase = 0.0;
        var noise = new Noise(7);
        var clickFilter = new Svf();
        clickFilter.Set(3500f, 0.7f);
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            // Sweep is a time constant in seconds: Drum.Kick starts at 150 Hz, is near 85.5 Hz
            // after 0.035 s and settles towards 48 Hz.
            var f = endHz + (startHz - endHz) * MathF.Exp(-t / sweep);
            var amp = MathF.Exp(-t / (length * 0.38f)) * MathF.Min(1f, t / 0.0015f);
            var body = MathF.Sin((float)(phase * Math.PI * 2.0));
            // A touch of saturation thickens the body the way a real head does.
            body = MathF.Tanh(body * 1.6f) / MathF.Tanh(1.6f);
            var c = click * clickFilter.Low(noise.Bipolar()) * MathF.Exp(-t / 0.004f);
            s[n] = (body * amp + c) * 0.65f;
            phase += f / Dsp.Rate;
            phase -= Math.Floor(phase);
        }
        FadeTail(s);
        return s;
    }

    public static float[] Snare(ulong seed, float length, float toneHz, float rattle, float brightHz)
    {
        var s = new float[Dsp.Samples(length + 0.05f)];
        var noise = new Noise(seed);
        var band = new Svf();
        band.Set(brightHz, 0.8f);
        var high = new Svf();
        high.Set(900f, 0.7f);
        var p1 = 0.0;
        var p2 = 0.0;
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var attack = MathF.Min(1f, t / 0.001f);
            var tone = (MathF.Sin((float)(p1 * Math.PI * 2.0)) + 0.6f * MathF.Sin((float)(p2 * Math.PI * 2.0))) * MathF.Exp(-t / 0.045f);
            var x = noise.Bipolar();
            // Both filters hear the same noise sample but need an Svf each, because a call to Band
            // or High advances the filter's state.
            var snares = (band.Band(x) * 1.2f + high.High(x) * 0.5f) * MathF.Exp(-t / (length * 0.4f));
            s[n] = attack * (0.55f * tone + rattle * snares);
            var bend = 1f + 0.4f * MathF.Exp(-t / 0.01f);
            p1 += toneHz * bend / Dsp.Rate; p1 -= Math.Floor(p1);
            p2 += toneHz * 1.72f * bend / Dsp.Rate; p2 -= Math.Floor(p2);
        }
        FadeTail(s);
        return s;
    }

    public static float[] Hat(ulong seed, float decay)
    {
        // Decay is a time constant, not the duration: four of them bring the level to about 2%, so
        // 0.28 gives 1.12 s.
        var s = new float[Dsp.Samples(decay * 4f)];
        var noise = new Noise(seed);
        var high = new Svf();
        high.Set(7500f, 0.9f);
        // Detuned square partials give the metal its ring; noise alone sounds like steam.
        Span<float> metal = stackalloc float[] { 317f, 461f, 593f, 737f, 839f, 1033f };
        Span<double> ph = stackalloc double[6];
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var m = 0f;
            // The count must match the lengths of metal and ph. With the 2.4 factor the partials
            // lie between about 761 and 2479 Hz, under the 7500 Hz high-pass, so mainly their
            // upper harmonics come through.
            for (var i = 0; i < 6; i++)
            {
                m += ph[i] < 0.5 ? 1f : -1f;
                ph[i] += metal[i] * 2.4f / Dsp.Rate; ph[i] -= Math.Floor(ph[i]);
            }
            var x = 0.6f * noise.Bipolar() + 0.08f * m;
            s[n] = high.High(x) * MathF.Exp(-t / decay) * MathF.Min(1f, t / 0.0008f) * 0.8f;
        }
        FadeTail(s);
        return s;
    }

    public static float[] Clap(ulong seed)
    {
        var s = new float[Dsp.Samples(0.35f)];
        var noise = new Noise(seed);
        var band = new Svf();
        band.Set(1300f, 1.4f);
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            // Several hands a few milliseconds apart, then the room.
            var env = 0f;
            for (var k = 0; k < 4; k++)
            {
                var tk = t - k * 0.009f;
                // Hands start at 0, 9, 18 and 27 ms; before its start a hand's exponential would
                // grow instead of decay.
                if (tk >= 0f) env += MathF.Exp(-tk / 0.006f) * MathF.Min(1f, tk / 0.0006f);
            }
            // The room begins with the last hand, 3 * 0.009 = 0.027 s, so a change to the hand
            // count or spacing must move this time too.
            if (t > 0.027f) env += 0.6f * MathF.Exp(-(t - 0.027f) / 0.08f);
            s[n] = band.Band(noise.Bipolar()) * env * 1.6f;
        }
        FadeTail(s);
        return s;
    }

    public static float[] Cymbal(ulong seed, float length, float highHz)
    {
        // The buffer outlasts length: a Crash of 1.8 runs 2.88 s, by which time the envelope is
        // down to about 1%.
        var s = new float[Dsp.Samples(length * 1.6f)];
        var noise = new Noise(seed);
        var high = new Svf();
        high.Set(highHz, 0.6f);
        var shimmer = new Svf();
        shimmer.Set(9000f, 1.2f);
        Span<double> ph = stackalloc double[5];
        Span<float> metal = stackalloc float[] { 427f, 563f, 787f, 1171f, 1459f };
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var m = 0f;
            for (var i = 0; i < 5; i++)
            {
                m += ph[i] < 0.5 ? 1f : -1f;
                ph[i] += metal[i] * 1.9f / Dsp.Rate; ph[i] -= Math.Floor(ph[i]);
            }
            var x = noise.Bipolar() + 0.1f * m;
            var env = MathF.Exp(-t / (length * 0.35f)) * MathF.Min(1f, t / 0.002f);
            s[n] = (high.High(x) * 0.5f + shimmer.Band(x) * 0.4f) * env;
        }
        FadeTail(s);
        return s;
    }

    public static float[] Tom(float hz, float length)
    {
        var s = new float[Dsp.Samples(length)];
        var phase = 0.0;
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var f = hz * (1f + 0.5f * MathF.Exp(-t / 0.03f));
            s[n] = MathF.Sin((float)(phase * Math.PI * 2.0)) * MathF.Exp(-t / (length * 0.3f)) * MathF.Min(1f, t / 0.001f) * 0.8f;
            phase += f / Dsp.Rate; phase -= Math.Floor(phase);
        }
        FadeTail(s);
        return s;
    }

    public static float[] Shaker(ulong seed)
    {
        var s = new float[Dsp.Samples(0.09f)];
        var noise = new Noise(seed);
        var high = new Svf();
        high.Set(6000f, 0.8f);
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            // Half a sine over the 90 ms buffer, peaking at 45 ms and back near zero at the end,
            // so this shape needs no FadeTail.
            var env = MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.09f));
            s[n] = high.High(noise.Bipolar()) * env * env * 0.5f;
        }
        return s;
    }

    /// <summary>The last few milliseconds go to zero so a hit never ends on a step.</summary>
    static void FadeTail(float[] s)
    {
        // 6 ms rounds to 265 samples. A shorter buffer fades over its whole length and an empty
        // one is left alone. The last sample is multiplied by 0.
        var fade = Math.Min(s.Length, Dsp.Samples(0.006));
        for (var i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
    }
}
