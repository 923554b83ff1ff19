/*
 * Synthesises the fight's effects as float sample arrays, which SoundCatalog lists as recipes and
 * SoundRecipe.MakePcm turns into 16-bit samples. A typical method allocates a buffer, runs a
 * per-sample loop of decaying sines and filtered noise, layers drums or bells on top, and passes
 * the result to Finish for edge fades and levelling. Aplause does its own finishing because it is
 * interleaved stereo with longer fades. Filters, noise and phases are locals, so calls share no
 * mutable state, and the noise seeds are fixed constants.
 */
namespace Filibuster.Content.Audio;

/// <summary>The fight's one-shot sounds, each built from the synthesiser's pieces. Mono unless it needs width.</summary>
internal static class SoundEffects
{
    /// <summary>
    /// Default peak level handed to Dsp.Master; -1.5 dB is a factor of about 0.84. Block passes -4
    /// dB (about 0.63) to sit below the others.
    /// </summary>
    const float PeakDb = -1.5f;

    /// <summary>
    /// The new array starts as silence, which the effects that layer with += depend on.
    /// </summary>
    static float[] Buffer(double seconds) => new float[Dsp.Samples(seconds)];

    /// <summary>
    /// Works in place and returns the same array. Fading comes before mastering, so the level is
    /// set on the signal as it will be heard.
    /// </summary>
    static float[] Finish(float[] s, int channels = 1, float peakDb = PeakDb)
    {
        Dsp.FadeEdges(s, channels, 16, Dsp.Samples(0.02));
        Dsp.Master(s, peakDb, 0.75f);
        return s;
    }

    /// <summary>A body blow: a pitched-down thump under a short slap of filtered noise.</summary>
    static float[] Thud(ulong seed, float startHz, float endHz, float length, float slapHz, float slap, float knock)
    {
        var s = Buffer(length);
        var noise = new Noise(seed);
        var band = new Svf();
        band.Set(slapHz, 1.1f);
        var low = new Svf();
        low.Set(600f, 0.7f);
        var phase = 0.0;
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            // The pitch falls exponentially from startHz towards endHz. For Punch1 it starts at
            // 180 Hz, is near 101 Hz after 25 ms and then settles towards 55 Hz.
            var f = endHz + (startHz - endHz) * MathF.Exp(-t / 0.025f);
            // The decay scales with length, so at the end of any thud the body is down to about 4%
            // and the closing fade has little left to hide.
            var body = MathF.Sin((float)(phase * Math.PI * 2.0)) * MathF.Exp(-t / (length * 0.3f));
            var x = noise.Bipolar();
            var hit = band.Band(x) * slap * MathF.Exp(-t / 0.018f) + low.Low(x) * knock * MathF.Exp(-t / 0.05f);
            // Tanh keeps the driven sum within -1 to 1, and the 1 ms ramp makes the first sample
            // zero so the blow starts without a click.
            s[n] = MathF.Tanh(1.8f * body + hit) * MathF.Min(1f, t / 0.001f);
            // Phase is accumulated in cycles because the pitch changes at each sample; computing
            // it as f * t would bend the glide. Wrapping it to 0..1 keeps the later cast to float
            // precise.
            phase += f / Dsp.Rate; phase -= Math.Floor(phase);
        }
        return Finish(s);
    }

    public static float[] Punch1() => Thud(11, 180f, 55f, 0.28f, 900f, 1.6f, 1.2f);
    public static float[] Punch2() => Thud(12, 240f, 80f, 0.22f, 1800f, 2.2f, 0.6f);
    public static float[] Punch3()
    {
        // The comic one: a hollow bonk that wobbles as it dies.
        var s = Thud(13, 320f, 120f, 0.3f, 600f, 1.0f, 1.4f);
        // The mixing loop runs to s.Length, so bonk must hold at least as many samples as the
        // thud.
        var bonk = Buffer(0.3);
        Instruments.RenderBell(bonk, 210f, 0.05f, 0.6f, 2.01f, 1.2f);
        for (var i = 0; i < s.Length; i++) s[i] += bonk[i] * 1.4f;
        // Thud has already finished its samples, but adding the bell raises the level, so the sum
        // is faded and levelled again.
        return Finish(s);
    }

    /// <summary>
    /// A guard taking the blow: a short, dry, muffled knock, low and without ring, so a blocked blow sounds duller than
    /// any that lands.
    /// </summary>
    public static float[] Block()
    {
        var s = Buffer(0.24);
        var noise = new Noise(21);
        var low = new Svf();
        low.Set(850f, 0.8f);
        var phase = 0.0;
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var f = 92f + 130f * MathF.Exp(-t / 0.012f);
            var body = MathF.Sin((float)(phase * Math.PI * 2.0)) * MathF.Exp(-t / 0.045f);
            var knock = low.Low(noise.Bipolar()) * 1.8f * MathF.Exp(-t / 0.018f);
            s[n] = MathF.Tanh(1.5f * body + knock) * MathF.Min(1f, t / 0.0015f);
            phase += f / Dsp.Rate; phase -= Math.Floor(phase);
        }
        var thump = Drums.Tom(85f, 0.16f);
        // The tom is added after the tanh, so this sum can pass 1 until Finish levels it.
        for (var n = 0; n < thump.Length && n < s.Length; n++) s[n] += thump[n] * 0.45f;
        return Finish(s, peakDb: -4f);
    }

    /// <summary>Something precious shatters: a crunch, a shower of glassy tinkles, a deflating slide-whistle fall.</summary>
    public static float[] Broke()
    {
        var s = Buffer(1.5);
        var noise = new Noise(31);
        var crunch = new Svf();
        crunch.Set(3500f, 0.8f);
        for (var n = 0; n < Dsp.Samples(0.12); n++)
        {
            var t = n / (float)Dsp.Rate;
            var grain = noise.Next() < 0.25f ? noise.Bipolar() : 0f;
            s[n] += crunch.High(grain + 0.3f * noise.Bipolar()) * 1.4f * MathF.Exp(-t / 0.04f);
        }
        var shard = Buffer(0.5);
        // The shards draw from the same noise sequence as the crunch, so adding or removing a draw
        // above moves and retunes all 16 of them.
        for (var k = 0; k < 16; k++)
        {
            // The power of 1.6 crowds the shards towards the start: a draw of 0.5 lands at about
            // 0.19 s rather than 0.285 s, and none starts later than 0.56 s.
            var at = Dsp.Samples(0.01 + 0.55 * Math.Pow(noise.Next(), 1.6));
            var hz = noise.Range(2400f, 6200f);
            // One buffer serves all the shards, so the previous bell is wiped before the next is
            // rendered.
            shard.AsSpan().Clear();
            Instruments.RenderBell(shard, hz, 0.01f, noise.Range(0.3f, 0.8f), noise.Range(1.3f, 3.9f), 1.4f);
            for (var i = 0; i < shard.Length && at + i < s.Length; i++)
                s[at + i] += shard[i] * MathF.Exp(-i / (float)Dsp.Samples(0.07)) * 0.9f;
        }
        // The cartoon afterthought: a slide whistle sinking, as if the thing itself were sorry.
        var start = Dsp.Samples(0.45);
        var phase = 0.0;
        for (var n = start; n < s.Length; n++)
        {
            var t = (n - start) / (float)Dsp.Rate;
            var f = 1300f * MathF.Pow(0.35f, t / 0.9f) * (1f + 0.02f * MathF.Sin(Dsp.TwoPi * 7f * t));
            // The envelope reaches zero 1 s into the fall while the buffer runs 1.05 s; without
            // the Max the tail would come back inverted.
            var env = MathF.Min(1f, t / 0.03f) * MathF.Max(0f, 1f - t / 1.0f);
            s[n] += MathF.Sin((float)(phase * Math.PI * 2.0)) * env * 0.35f;
            phase += f / Dsp.Rate; phase -= Math.Floor(phase);
        }
        return Finish(s);
    }

    /// <summary>A hall applauding: hundreds of claps placed at random, swelling and dying away, in stereo.</summary>
    public static float[] Aplause()
    {
        const double length = 4.0;
        var frames = Dsp.Samples(length);
        var s = new float[frames * 2];
        var noise = new Noise(41);
        var claps = new float[6][];
        // Only six claps are synthesised; random choice, gain and panning below make them pass for
        // a crowd.
        for (var i = 0; i < claps.Length; i++) claps[i] = OneClap(41 + (ulong)i, noise.Range(900f, 2200f));
        var t = 0.0;
        while (t < length - 0.2)
        {
            // Density swells in the first half second and thins out towards the end.
            var density = 180.0 * Math.Min(1.0, t / 0.5) * Math.Min(1.0, (length - 0.2 - t) / 1.8) + 8.0;
            // Gaps are drawn from an exponential distribution averaging about 1/density seconds:
            // some 5 ms at the peak of 188 claps a second. The 0.999 keeps the logarithm's
            // argument above zero, and the 8.0 added to density keeps the divisor above zero.
            t += -Math.Log(1.0 - noise.Next() * 0.999) / density;
            var clap = claps[noise.Range(0, claps.Length)];
            var at = Dsp.Samples(t);
            var (pl, pr) = Dsp.Pan(noise.Bipolar() * 0.9f);
            var gain = noise.Range(0.25f, 1f);
            // The last step can carry t past the end of the clip, in which case the bound on
            // frames drops the clap.
            for (var i = 0; i < clap.Length && at + i < frames; i++)
            {
                s[2 * (at + i)] += clap[i] * gain * pl;
                s[2 * (at + i) + 1] += clap[i] * gain * pr;
            }
        }
        var room = new Reverb(0.6f, 0.5f);
        // The reverb's input is a separate mono mix taken before Process touches s, so it is fed
        // only dry claps.
        var send = new float[frames];
        for (var f = 0; f < frames; f++) send[f] = (s[2 * f] + s[2 * f + 1]) * 0.5f;
        room.Process(send, s, 0.9f);
        Dsp.FadeEdges(s, 2, Dsp.Samples(0.08), Dsp.Samples(0.5));
        Dsp.Master(s, PeakDb, 0.7f);
        return s;
    }

    static float[] OneClap(ulong seed, float hz)
    {
        var s = Buffer(0.05);
        var noise = new Noise(seed);
        var band = new Svf();
        band.Set(hz, 1.3f);
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            // With a 9 ms decay the clap is below 1% at the end of its 50 ms buffer, so it needs
            // no closing fade.
            s[n] = band.Band(noise.Bipolar()) * MathF.Exp(-t / 0.009f) * MathF.Min(1f, t / 0.0005f);
        }
        return s;
    }

    /// <summary>The sad trombone: three falling steps and a long sagging last note with a wobbling mute.</summary>
    public static float[] Lose()
    {
        var s = Buffer(3.4);
        var steps = new (float start, float dur, float midi)[] { (0f, 0.42f, 55f), (0.48f, 0.42f, 54f), (0.96f, 0.42f, 53f), (1.44f, 1.7f, 52f) };
        var noise = new Noise(51);
        foreach (var (start, dur, midi) in steps)
        {
            var a = new Osc(noise.Next());
            var b = new Osc(noise.Next());
            var wah = new Svf();
            var env = new Adsr(0.04f, 0.3f, 0.85f, 0.15f);
            var s0 = Dsp.Samples(start);
            // The final note is recognised by its pitch, so changing 52 in the table means
            // changing it here too.
            var last = midi == 52f;
            // The extra 0.15 s matches the envelope's release. A step's tail therefore runs about
            // 0.09 s into the next note, which is why samples are added rather than assigned.
            for (var n = 0; n < Dsp.Samples(dur + 0.15f) && s0 + n < s.Length; n++)
            {
                var t = n / (float)Dsp.Rate;
                var hz = Dsp.MidiToHz(midi);
                // By the end of dur the pitch is down 1.2 semitones, a factor of 0.933: about 165
                // Hz sinks to 154 Hz.
                if (last)
                {
                    // The last note droops a semitone and shakes as the player runs out of breath.
                    hz *= MathF.Pow(2f, -MathF.Min(1f, t / dur) * 1.2f / 12f);
                    hz *= 1f + 0.018f * MathF.Sin(Dsp.TwoPi * 5.5f * t) * MathF.Min(1f, t / 0.4f);
                }
                // A plunger mute opening and closing: the "wah".
                var open = last ? 0.5f + 0.5f * MathF.Sin(Dsp.TwoPi * 2.6f * t - 1.5f) : MathF.Min(1f, t / 0.18f);
                // The filter is retuned every 16th sample to save work; n = 0 qualifies, so it is
                // set before its first use.
                if ((n & 15) == 0) wah.Set(hz * (1.5f + 5f * open), 2.5f);
                var x = a.Saw(hz) + b.Saw(hz * 1.004f);
                s[s0 + n] += wah.Low(x) * env.At(t, dur) * 0.4f;
            }
        }
        return Finish(s);
    }

    /// <summary>The player's special: air rushing up through a narrowing band, with a bright zap on top.</summary>
    public static float[] SpecialMe()
    {
        var s = Buffer(0.75);
        var noise = new Noise(61);
        var band = new Svf();
        var phase = 0.0;
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var u = t / 0.75f;
            // The band rises by equal ratios: 300 Hz at the start, 1200 Hz halfway, 4800 Hz at the
            // end.
            if ((n & 15) == 0) band.Set(300f * MathF.Pow(16f, u), 2.5f);
            var env = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.05f));
            var zap = MathF.Sin((float)(phase * Math.PI * 2.0)) * MathF.Exp(-t / 0.25f);
            s[n] = band.Band(noise.Bipolar()) * env * 2.2f + zap * 0.35f * MathF.Min(1f, t / 0.01f);
            phase += (500f + 2500f * u) / Dsp.Rate; phase -= Math.Floor(phase);
        }
        return Finish(s);
    }

    /// <summary>The computer's special: a falling laser with a ring-modulated buzz, darker than the player's.</summary>
    public static float[] SpecialAi()
    {
        var s = Buffer(0.7);
        var noise = new Noise(71);
        var band = new Svf();
        var c = 0.0;
        var m = 0.0;
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var u = t / 0.7f;
            var hz = 1800f * MathF.Pow(0.1f, u);
            if ((n & 15) == 0) band.Set(2800f * MathF.Pow(0.15f, u), 3f);
            // The second sine runs at half the main pitch and pushes its phase by up to 2.5
            // radians. Both phases advance from hz, so the ratio, and with it the timbre, holds as
            // the pitch falls.
            var fm = MathF.Sin((float)(c * Math.PI * 2.0) + 2.5f * MathF.Sin((float)(m * Math.PI * 2.0)));
            // The divisor in u must match the buffer length: past u = 1 the base turns negative
            // and Pow returns NaN.
            var env = MathF.Min(1f, t / 0.005f) * MathF.Pow(1f - u, 1.3f);
            s[n] = (fm * 0.5f + band.Band(noise.Bipolar()) * 1.4f) * env;
            c += hz / Dsp.Rate; c -= Math.Floor(c);
            m += hz * 0.5f / Dsp.Rate; m -= Math.Floor(m);
        }
        return Finish(s);
    }

    /// <summary>Trevane's campaign money: the clunk of a cash drawer and a bright two-bell ka-ching.</summary>
    public static float[] TrevaneWep()
    {
        var s = Buffer(1.2);
        var noise = new Noise(81);
        var clunk = new Svf();
        clunk.Set(1200f, 1.5f);
        for (var n = 0; n < Dsp.Samples(0.15); n++)
        {
            var t = n / (float)Dsp.Rate;
            // Two hits in one envelope: the first at once, the second at half strength peaking at
            // 50 ms.
            var rattle = MathF.Exp(-t / 0.01f) + 0.5f * MathF.Exp(-MathF.Abs(t - 0.05f) / 0.006f);
            s[n] += clunk.Band(noise.Bipolar()) * rattle * 2.5f;
        }
        var tom = Drums.Tom(180f, 0.15f);
        for (var n = 0; n < tom.Length; n++) s[n] += tom[n] * 0.7f;
        var bell = Buffer(1.0);
        Instruments.RenderBell(bell, Dsp.MidiToHz(88), 0.1f, 0.8f, 3.5f, 1.8f);
        Mix(s, bell, Dsp.Samples(0.12), 1.2f);
        bell.AsSpan().Clear();
        Instruments.RenderBell(bell, Dsp.MidiToHz(93), 0.3f, 0.9f, 3.5f, 1.8f);
        // The second bell starts at 0.2 s and lasts 1 s, which just fills the 1.2 s buffer.
        Mix(s, bell, Dsp.Samples(0.2), 1.3f);
        return Finish(s);
    }

    /// <summary>Kardel's throw: a loose spring let go, a boing that wobbles and settles.</summary>
    public static float[] KardelWep()
    {
        var s = Buffer(0.9);
        var phase = 0.0;
        var sub = 0.0;
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var wobble = 1f + 0.35f * MathF.Exp(-t / 0.25f) * MathF.Sin(Dsp.TwoPi * 11f * t);
            // The base pitch drops from 370 Hz to 150 Hz while the wobble, at first up to 35%
            // either way, dies out.
            var hz = (150f + 220f * MathF.Exp(-t / 0.08f)) * wobble;
            var env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / 0.3f);
            var tone = MathF.Sin((float)(phase * Math.PI * 2.0) + 1.2f * MathF.Sin((float)(sub * Math.PI * 2.0)));
            s[n] = tone * env;
            phase += hz / Dsp.Rate; phase -= Math.Floor(phase);
            sub += hz * 2f / Dsp.Rate; sub -= Math.Floor(sub);
        }
        return Finish(s);
    }

    /// <summary>Nimbel's spinning throw: a whirring rotor and a slide whistle rising as it flies.</summary>
    public static float[] NimbelWep()
    {
        var s = Buffer(1.0);
        var noise = new Noise(91);
        var band = new Svf();
        band.Set(900f, 3f);
        var phase = 0.0;
        for (var n = 0; n < s.Length; n++)
        {
            var t = n / (float)Dsp.Rate;
            var u = t / 1.0f;
            var spin = 14f + 10f * u;
            // The phase is spin * t with spin itself rising, so the pulse rate is 14 + 20t: it
            // goes from 14 to 34 a second, not to 24.
            var whirr = 0.5f + 0.5f * MathF.Sin(Dsp.TwoPi * spin * t);
            var air = band.Band(noise.Bipolar()) * whirr * whirr * 1.8f;
            // The whistle climbs from 600 Hz to 1800 Hz by about 0.71 s and then holds.
            var hz = 600f * MathF.Pow(3f, MathF.Min(1f, u * 1.4f));
            var whistle = MathF.Sin((float)(phase * Math.PI * 2.0)) * 0.35f * (1f + 0.05f * MathF.Sin(Dsp.TwoPi * 6f * t));
            var env = MathF.Min(1f, t / 0.04f) * MathF.Min(1f, (1f - u) / 0.2f);
            s[n] = (air + whistle) * env;
            phase += hz / Dsp.Rate; phase -= Math.Floor(phase);
        }
        return Finish(s);
    }

    /// <summary>
    /// Adds src into dst from sample at, which must not be negative; whatever runs past the end of
    /// dst is dropped.
    /// </summary>
    static void Mix(float[] dst, float[] src, int at, float gain)
    {
        for (var i = 0; i < src.Length && at + i < dst.Length; i++) dst[at + i] += src[i] * gain;
    }
}
