/*
 * Synthesises single pitched notes and mixes them into a buffer the caller owns. Render picks a
 * routine by Voice; the routine sets up local oscillators, filters and noise, then walks dst from
 * the note's start, shaping the sound with the Adsr from Envelope. Samples are added, not
 * assigned, so overlapping notes can share a buffer, which must hold valid audio or zeros
 * beforehand. The caller sizes dst as gate plus Tail, since a shorter span cuts the release off.
 * Only read-only tables are shared between calls, so a note depends on its arguments alone.
 */
namespace Filibuster.Content.Audio;

/// <summary>The band: every pitched instrument the music and effects play.</summary>
internal enum Voice
{
    Brass,      // trumpet-ish section lead: two detuned saws, filter opening on the attack
    Trombone,   // darker, slower brass for the low harmony
    Tuba,       // oom-pah bass
    FunkBass,   // plucky resonant bass
    PickBass,   // round picked bass for the softer tunes
    Clav,       // plucked comping (Karplus-Strong)
    Pizz,       // plucked strings, soft
    EPiano,     // two-operator FM electric piano
    Organ,      // drawbar organ
    Glock,      // glockenspiel bars
    Bell,       // FM tubular bell
    Strings,    // slow pad
    Piccolo,    // breathy high flute for the march
    Whistle,    // sine lead with vibrato
}

internal static class Instruments
{
    /// <summary>
    /// Arguments are attack, decay, sustain and release; all are seconds but sustain, which is a
    /// level. Glock and Bell sustain at 0, so they die away even while held.
    /// </summary>
    public static Adsr Envelope(Voice v) => v switch
    {
        Voice.Brass => new Adsr(0.035f, 0.25f, 0.8f, 0.09f),
        Voice.Trombone => new Adsr(0.05f, 0.3f, 0.75f, 0.12f),
        Voice.Tuba => new Adsr(0.02f, 0.18f, 0.6f, 0.08f),
        Voice.FunkBass => new Adsr(0.003f, 0.18f, 0.45f, 0.05f),
        Voice.PickBass => new Adsr(0.004f, 0.35f, 0.5f, 0.08f),
        Voice.Clav => new Adsr(0.002f, 0.3f, 0.6f, 0.03f),
        Voice.Pizz => new Adsr(0.002f, 0.5f, 0.5f, 0.15f),
        Voice.EPiano => new Adsr(0.003f, 0.9f, 0.35f, 0.3f),
        Voice.Organ => new Adsr(0.008f, 0.2f, 0.9f, 0.06f),
        Voice.Glock => new Adsr(0.001f, 0.6f, 0f, 0.9f),
        Voice.Bell => new Adsr(0.002f, 1.2f, 0f, 1.6f),
        Voice.Strings => new Adsr(0.25f, 0.8f, 0.85f, 0.5f),
        Voice.Piccolo => new Adsr(0.03f, 0.2f, 0.8f, 0.07f),
        Voice.Whistle => new Adsr(0.04f, 0.25f, 0.85f, 0.1f),
        _ => new Adsr(0.01f, 0.2f, 0.7f, 0.1f),
    };

    /// <summary>Seconds the note sounds past its gate.</summary>
    public static float Tail(Voice v) => Envelope(v).Release;

    /// <summary>Adds one note into <paramref name="dst"/>, which holds gate plus tail.</summary>
    public static void Render(Voice v, Span<float> dst, float hz, float gate, float velocity, ulong seed)
    {
        // A Voice with no case here adds nothing to dst, although Envelope still gives it a
        // default shape, so a new voice needs an entry in both.
        switch (v)
        {
            case Voice.Brass: RenderBrass(dst, hz, gate, velocity, seed, bright: 1f, detune: 0.006f); break;
            case Voice.Trombone: RenderBrass(dst, hz, gate, velocity, seed, bright: 0.6f, detune: 0.004f); break;
            case Voice.Tuba: RenderTuba(dst, hz, gate, velocity); break;
            case Voice.FunkBass: RenderFunkBass(dst, hz, gate, velocity); break;
            case Voice.PickBass: RenderPickBass(dst, hz, gate, velocity); break;
            case Voice.Clav: RenderPluck(dst, hz, gate, velocity, seed, brightness: 0.9f, body: 0.992f, Voice.Clav); break;
            case Voice.Pizz: RenderPluck(dst, hz, gate, velocity, seed, brightness: 0.45f, body: 0.996f, Voice.Pizz); break;
            case Voice.EPiano: RenderEPiano(dst, hz, gate, velocity); break;
            case Voice.Organ: RenderOrgan(dst, hz, gate, velocity); break;
            case Voice.Glock: RenderGlock(dst, hz, gate, velocity); break;
            case Voice.Bell: RenderBell(dst, hz, gate, velocity, 1.4f, 3.2f); break;
            case Voice.Strings: RenderStrings(dst, hz, gate, velocity, seed); break;
            case Voice.Piccolo: RenderFlute(dst, hz, gate, velocity, seed, breath: 0.06f); break;
            case Voice.Whistle: RenderFlute(dst, hz, gate, velocity, seed, breath: 0.015f); break;
        }
    }

    static void RenderBrass(Span<float> dst, float hz, float gate, float vel, ulong seed, float bright, float detune)
    {
        // The envelope is chosen by brightness: 1 or more takes Brass and anything lower takes
        // Trombone, so changing bright in Render can also change the note's timing.
        var env = Envelope(bright >= 1f ? Voice.Brass : Voice.Trombone);
        var noise = new Noise(seed);
        // Start phases come from the seed, so the saws do not line up the same way in notes with
        // different seeds, yet a given seed repeats exactly.
        var a = new Osc(noise.Next());
        var b = new Osc(noise.Next());
        var c = new Osc(noise.Next());
        var filter = new Svf();
        for (var n = 0; n < dst.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var e = env.At(t, gate);
            // The envelope is also 0 on the very first sample, where the attack begins, so the
            // time test is needed to keep the loop from ending at once.
            if (e <= 0f && t > gate) break;
            // A brass note scoops up into pitch and its tone opens as the player blows harder.
            var scoop = 1f - 0.018f * MathF.Exp(-t / 0.03f);
            // Vibrato waits 0.25 s, then deepens over a third of a second, so short notes stay
            // straight.
            var vib = t > 0.25f ? 1f + 0.0035f * MathF.Sin(Dsp.TwoPi * 5.2f * t) * MathF.Min(1f, (t - 0.25f) * 3f) : 1f;
            var f = hz * scoop * vib;
            var s = a.Saw(f * (1f + detune)) + b.Saw(f * (1f - detune)) + 0.35f * c.Square(f * 0.5f, 0.4f);
            // Setting the filter costs a tangent, so it is done once per 16 samples. Sample 0 is
            // included, which matters because an Svf that was never set puts out silence from Low.
            if ((n & 15) == 0)
            {
                var blow = 1f - MathF.Exp(-t / 0.045f);
                // Cutoff follows pitch, velocity, breath and envelope. For Brass at 440 Hz and
                // full velocity it starts near 2.55 * 440 = 1121 Hz and, once blow is near 1 and e
                // is 0.8, reaches about 7.57 * 440 = 3331 Hz.
                var cutoff = hz * (1.2f + bright * (2.5f + 4.5f * vel) * (0.35f + 0.65f * blow) * (0.55f + 0.45f * e));
                filter.Set(MathF.Min(cutoff, 9000f), 0.9f);
            }
            dst[n] += filter.Low(s) * e * vel * 0.28f;
        }
    }

    static void RenderTuba(Span<float> dst, float hz, float gate, float vel)
    {
        var env = Envelope(Voice.Tuba);
        var a = new Osc(0.0);
        var sub = new Osc(0.25);
        var filter = new Svf();
        // Unlike the brass, the tuba keeps one cutoff for the whole note, at 3.5 times its pitch,
        // so the tone stays equally dark up the scale.
        filter.Set(hz * 3.5f, 0.8f);
        for (var n = 0; n < dst.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var e = env.At(t, gate);
            var f = hz * (1f - 0.025f * MathF.Exp(-t / 0.025f));
            var s = 0.6f * a.Saw(f) + 0.8f * sub.Sine(f);
            dst[n] += filter.Low(s) * e * vel * 0.5f;
        }
    }

    static void RenderFunkBass(Span<float> dst, float hz, float gate, float vel)
    {
        var env = Envelope(Voice.FunkBass);
        var a = new Osc(0.0);
        var b = new Osc(0.5);
        var sub = new Osc(0.25);
        var filter = new Svf();
        for (var n = 0; n < dst.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var e = env.At(t, gate);
            // Velocity sets how far the filter opens: a 55 Hz note starts at 577 Hz for velocity 1
            // but 330 Hz for 0.5, and both close towards 82.5 Hz.
            if ((n & 15) == 0) filter.Set(hz * (1.5f + 9f * vel * MathF.Exp(-t / 0.07f)), 2.2f);
            var s = 0.55f * a.Saw(hz) + 0.35f * b.Square(hz * 1.003f, 0.35f);
            // The sub sine bypasses the filter, so the fundamental holds steady while the sweep
            // moves.
            dst[n] += (filter.Low(s) + 0.45f * sub.Sine(hz)) * e * vel * 0.42f;
        }
    }

    static void RenderPickBass(Span<float> dst, float hz, float gate, float vel)
    {
        var env = Envelope(Voice.PickBass);
        var a = new Osc(0.25);
        var b = new Osc(0.0);
        var filter = new Svf();
        for (var n = 0; n < dst.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var e = env.At(t, gate);
            // The sweep runs from 6 to 2 times the pitch whatever the velocity, and touches only
            // the overtones; the main sine is added unfiltered.
            if ((n & 31) == 0) filter.Set(hz * (2f + 4f * MathF.Exp(-t / 0.12f)), 0.7f);
            var s = a.Sine(hz) + 0.4f * filter.Low(b.Triangle(hz) + 0.5f * b.Saw(hz * 2f));
            dst[n] += s * e * vel * 0.45f;
        }
    }

    /// <summary>Karplus-Strong: a noise burst circulating in a tuned, damped delay loop.</summary>
    static void RenderPluck(Span<float> dst, float hz, float gate, float vel, ulong seed, float brightness, float body, Voice v)
    {
        var env = Envelope(v);
        var noise = new Noise(seed);
        // The loop's two-sample average delays by half a sample, which is taken off here to stay
        // in tune: 440 Hz needs 100.23 samples, so the line supplies 99.73. The pitch must be
        // above zero.
        var period = Dsp.Rate / hz - 0.5f;
        var line = new DelayLine((int)period + 4);
        var excite = (int)Math.Max(period, 8);
        var shape = new OnePole();
        shape.Set(600f + 4500f * brightness * vel);
        var last = 0f;
        var dc = new OnePole();
        // The averaging passes a constant offset almost undamped, so any offset in the noise burst
        // would linger in the loop; this 25 Hz high-pass keeps it out of the output.
        dc.Set(25f);
        for (var n = 0; n < dst.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var input = n < excite ? shape.Low(noise.Bipolar()) : 0f;
            var delayed = line.Read(period);
            // A note let go is muted by the fingers: the loop loses energy much faster after the gate.
            var loss = t < gate ? body : 0.9f;
            var smoothed = 0.5f * (delayed + last);
            last = delayed;
            // Read comes before Push, so a delay of 1 means the previous sample; swapping them
            // would shorten the loop by a sample and sharpen the pitch. Loss applies once per
            // trip, so high notes fade sooner.
            line.Push(input + loss * smoothed);
            var e = env.At(t, gate);
            // Listening to the loop rather than the burst keeps the pick's edge without a spike of raw noise.
            dst[n] += dc.High(smoothed) * e * vel * 1.3f;
        }
    }

    static void RenderEPiano(Span<float> dst, float hz, float gate, float vel)
    {
        var env = Envelope(Voice.EPiano);
        var carrier = 0.0;
        var modulator = 0.0;
        var tine = 0.0;
        for (var n = 0; n < dst.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var e = env.At(t, gate);
            // The modulation index sets brightness: at velocity 1 it falls from 2.55 towards 0.15,
            // so hard notes start bright and mellow as they ring.
            var index = (0.6f + 1.8f * vel) * MathF.Exp(-t / 0.35f) + 0.15f;
            var m = MathF.Sin((float)(modulator * Math.PI * 2.0)) * index;
            var s = MathF.Sin((float)(carrier * Math.PI * 2.0) + m);
            s += 0.12f * vel * MathF.Sin((float)(tine * Math.PI * 2.0)) * MathF.Exp(-t / 0.05f);
            // A slow tremolo gives the electric piano its shimmer.
            s *= 1f + 0.08f * MathF.Sin(Dsp.TwoPi * 4.5f * t);
            dst[n] += s * e * vel * 0.32f;
            carrier += hz / Dsp.Rate;
            modulator += hz / Dsp.Rate;
            tine += hz * 14f / Dsp.Rate;
            carrier -= Math.Floor(carrier);
            modulator -= Math.Floor(modulator);
            tine -= Math.Floor(tine);
        }
    }

    /// <summary>
    /// Entry 0 is the tone an octave below the note and entry h is harmonic h. RenderOrgan's phase
    /// array and loop both assume eight entries; a level of 0 skips that harmonic.
    /// </summary>
    static readonly float[] drawbars = { 0.5f, 1f, 0.7f, 0.45f, 0f, 0.25f, 0f, 0.2f };

    static void RenderOrgan(Span<float> dst, float hz, float gate, float vel)
    {
        var env = Envelope(Voice.Organ);
        Span<double> ph = stackalloc double[8];
        for (var n = 0; n < dst.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var e = env.At(t, gate);
            var vib = 1f + 0.002f * MathF.Sin(Dsp.TwoPi * 6.3f * t);
            var s = 0f;
            for (var h = 0; h < 8; h++)
            {
                if (drawbars[h] == 0f) continue;
                var ratio = h == 0 ? 0.5f : h;
                s += drawbars[h] * MathF.Sin((float)(ph[h] * Math.PI * 2.0));
                ph[h] += hz * ratio * vib / Dsp.Rate;
                ph[h] -= Math.Floor(ph[h]);
            }
            // Lifts the level by up to 30%, fading to nothing over the first 4 ms; it scales the
            // tone rather than adding noise.
            var click = t < 0.004f ? (1f - t / 0.004f) * 0.3f : 0f;
            dst[n] += (s + click * s) * e * vel * 0.16f;
        }
    }

    // Bar partials of a struck metal bar, slightly off the textbook ratios so it sounds like our own set.
    static readonly float[] glockRatios = { 1f, 2.76f, 5.41f, 8.93f };
    /// <summary>
    /// Levels and decays are indexed alongside glockRatios, whose length drives the loop, so a
    /// ratio added there needs an entry in both.
    /// </summary>
    static readonly float[] glockLevels = { 1f, 0.38f, 0.16f, 0.06f };
    static readonly float[] glockDecays = { 0.9f, 0.35f, 0.14f, 0.06f };

    static void RenderGlock(Span<float> dst, float hz, float gate, float vel)
    {
        var env = Envelope(Voice.Glock);
        for (var p = 0; p < glockRatios.Length; p++)
        {
            var f = hz * glockRatios[p];
            // Partials above 19845 Hz are dropped, as they would approach or pass half the sample
            // rate and fold back as false tones. A 2500 Hz note loses its 8.93 partial (22325 Hz)
            // but keeps the 5.41 one.
            if (f > Dsp.Rate * 0.45f) continue;
            var phase = 0.0;
            for (var n = 0; n < dst.Length; n++)
            {
                var t = n / (float)Dsp.Rate;
                // The ring comes from glockDecays; the envelope only adds the release. Dividing by
                // its level at the gate makes that factor start at 1, so there is normally no
                // jump, and it is 0.25 halfway through the release. The floor avoids dividing by
                // zero when gate is 0.
                var e = MathF.Exp(-t / glockDecays[p]) * MathF.Min(1f, t / 0.0008f) * (t < gate ? 1f : env.At(t, gate) / Math.Max(env.At(gate, gate), 1e-4f));
                dst[n] += MathF.Sin((float)(phase * Math.PI * 2.0)) * glockLevels[p] * e * vel * 0.3f;
                phase += f / Dsp.Rate;
                phase -= Math.Floor(phase);
            }
        }
    }

    /// <summary>Two-operator FM bell: an inharmonic modulator whose index dies away with the ring.</summary>
    public static void RenderBell(Span<float> dst, float hz, float gate, float vel, float ratio, float depth)
    {
        var env = Envelope(Voice.Bell);
        var c = 0.0;
        var m = 0.0;
        for (var n = 0; n < dst.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var e = MathF.Exp(-t / 0.8f) * MathF.Min(1f, t / 0.002f);
            if (t > gate) e *= env.At(t, gate) / Math.Max(env.At(gate, gate), 1e-4f);
            var index = depth * MathF.Exp(-t / 0.5f);
            // The modulator runs at ratio times the pitch; with 1.4, a 440 Hz bell is modulated at
            // 616 Hz, which places overtones off the harmonic series. Depth sets how strong they
            // are at the strike.
            var s = MathF.Sin((float)(c * Math.PI * 2.0) + index * MathF.Sin((float)(m * Math.PI * 2.0)));
            dst[n] += s * e * vel * 0.3f;
            c += hz / Dsp.Rate; c -= Math.Floor(c);
            m += hz * ratio / Dsp.Rate; m -= Math.Floor(m);
        }
    }

    static void RenderStrings(Span<float> dst, float hz, float gate, float vel, ulong seed)
    {
        var env = Envelope(Voice.Strings);
        var noise = new Noise(seed);
        var o1 = new Osc(noise.Next());
        var o2 = new Osc(noise.Next());
        var o3 = new Osc(noise.Next());
        var filter = new Svf();
        filter.Set(Math.Min(hz * 5f, 4500f), 0.6f);
        for (var n = 0; n < dst.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var e = env.At(t, gate);
            var vib = 1f + 0.003f * MathF.Sin(Dsp.TwoPi * 5.5f * t + 1f);
            // Only the first saw has vibrato; the others sit 0.7% above and 0.6% below, so the
            // beating between the three keeps shifting.
            var s = o1.Saw(hz * vib) + o2.Saw(hz * 1.007f) + o3.Saw(hz * 0.994f);
            dst[n] += filter.Low(s) * e * vel * 0.16f;
        }
    }

    static void RenderFlute(Span<float> dst, float hz, float gate, float vel, ulong seed, float breath)
    {
        var env = Envelope(Voice.Piccolo);
        var noise = new Noise(seed);
        var osc = new Osc(0.0);
        var over = new Osc(0.0);
        var air = new Svf();
        air.Set(hz * 2f, 3f);
        for (var n = 0; n < dst.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var e = env.At(t, gate);
            var vib = 1f + 0.005f * MathF.Sin(Dsp.TwoPi * 5.8f * t) * MathF.Min(1f, t * 4f);
            // The overtone shares the vibrato and the starting phase, so it stays locked an octave
            // above. Breath is noise narrowed around that same octave.
            var s = osc.Sine(hz * vib) + 0.12f * over.Sine(hz * 2f * vib) + breath * 8f * air.Band(noise.Bipolar());
            dst[n] += s * e * vel * 0.3f;
        }
    }
}
