using Filibuster.Platform.Core;
using Filibuster.Platform.Device;

namespace Filibuster.Platform.Audio;

/// <summary>The mixer's memory of one sounding clip: where it reads and at what gain.</summary>
internal struct MixVoice
{
    public AudioClip? clip;
    public int generation;
    public bool active;
    // The render reached the clip's end before the game did; the same run must not start again.
    public bool ended;
    public double cursor;
    public double step;
    public bool loop;
    public float gainL, gainR;
    // Seconds the read runs ahead of the source, averaged over recent renders.
    public double drift;
}

/// <summary>
/// Mixes what the sources say is playing into one interleaved stereo stream at the host's output rate. The host
/// calls <see cref="Render(Span{float}, int)"/> on the main thread after each frame with as many frames as its
/// stream needs. Each voice reads its clip from a cursor that follows the source's playback time: small drift is
/// absorbed by a slight change of rate, large jumps (seeks, hitches) cross-fade; starts, stops and volume changes
/// ramp over a few milliseconds so nothing clicks. Nothing is allocated once the buffer has grown to the host's size.
/// </summary>
public sealed class AudioMixer
{
    const float RampSeconds = 0.004f;
    // Drift is judged on the error averaged over about this long, so the jitter of chunky stream buffers cancels out.
    const double DriftAverageSeconds = 0.25;
    const double DeadBandSeconds = 0.02;
    const double SnapSeconds = 0.2;
    // At most 2% faster or slower: a pitch change too small to hear on speech or music.
    const double MaxRateCorrection = 0.02;
    // Rate change per second of averaged error beyond the dead band: 10 ms off plays 2% faster or slower.
    const double CorrectionPerSecond = 2.0;
    const int TailCapacity = 32;
    // Ducking comes in quickly, so a line's first syllable is already clear, and lets go slowly, so the music swells back.
    const float DuckAttackSeconds = 0.08f;
    const float DuckReleaseSeconds = 0.5f;

    struct Tail
    {
        public MixVoice voice;
        public bool active;
    }

    readonly AudioSystem system;
    readonly Tail[] tails = new Tail[TailCapacity];
    int nextTail;
    float[] mix = [];
    float masterNow = -1f;
    float masterValue = 1f;
    float duckValue = 0.4f;
    float duckNow = 1f;
    float musicValue = 1f;
    float effectsValue = 1f;
    bool warnedRate;

    internal AudioMixer(AudioSystem system) => this.system = system;

    /// <summary>0..1, applied to everything.</summary>
    public float masterVolume { get => masterValue; set => masterValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    public bool mute { get; set; }

    /// <summary>The gain of <see cref="AudioSource.duckable"/> sources while a <see cref="AudioSource.ducksOthers"/> one sounds, 0..1 (0.4 is about -8 dB).</summary>
    public float duckLevel { get => duckValue; set => duckValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.4f; }

    /// <summary>The gain ducking gives the duckable sources now: 1, or on its way to <see cref="duckLevel"/> and back.</summary>
    public float duckGain => duckNow;

    /// <summary>0..1, applied to clips marked as music (the player's music volume).</summary>
    public float musicVolume { get => musicValue; set => musicValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>0..1, applied to every other clip: effects and voices.</summary>
    public float effectsVolume { get => effectsValue; set => effectsValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>Voices rendered by the last call, fading ones included.</summary>
    public int activeVoices { get; private set; }

    /// <summary>Fills interleaved stereo floats (left, right, ...) in -1..1; returns the frames written.</summary>
    public int Render(Span<float> interleavedStereo, int outputRate)
    {
        var frames = interleavedStereo.Length / 2;
        if (!MixFrames(frames, outputRate)) { interleavedStereo.Clear(); return frames; }
        mix.AsSpan(0, frames * 2).CopyTo(interleavedStereo);
        return frames;
    }

    /// <summary>Fills interleaved stereo 16-bit samples; returns the frames written.</summary>
    public int Render(Span<short> interleavedStereo, int outputRate)
    {
        var frames = interleavedStereo.Length / 2;
        if (!MixFrames(frames, outputRate)) { interleavedStereo.Clear(); return frames; }
        var src = mix.AsSpan(0, frames * 2);
        for (var i = 0; i < src.Length; i++) interleavedStereo[i] = (short)MathF.Round(src[i] * 32767f);
        return frames;
    }

    float Group(AudioClip? clip) => clip != null && clip.isMusic ? musicValue : effectsValue;

    bool MixFrames(int frames, int rate)
    {
        if (frames <= 0) return false;
        if (rate <= 0)
        {
            if (!warnedRate) { warnedRate = true; Engine.Current?.Log.Error($"audio output rate {rate} Hz is not usable; rendering silence"); }
            return false;
        }
        if (mix.Length < frames * 2) mix = new float[frames * 2];
        var buffer = mix.AsSpan(0, frames * 2);
        buffer.Clear();
        var ramp = 1f / MathF.Max(1f, rate * RampSeconds);
        var voices = 0;

        var sources = system.sources;
        var duck = Duck(sources, frames / (float)rate);
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.registered) continue;
            var level = s.mute ? 0f : s.duckable ? s.volume * duck : s.volume;
            var pan = s.panStereo;
            var left = level * MathF.Min(1f, 1f - pan);
            var right = level * MathF.Min(1f, 1f + pan);

            var group = Group(s.clip);
            voices += Drive(ref s.voice, s.clip, s.generation, s.playing, s.paused, s.position, s.runStart,
                s.loop, s.pitch, left * group, right * group, buffer, frames, rate, ramp);
            for (var k = 0; k < s.shots.Length; k++)
            {
                ref var shot = ref s.shots[k];
                var scale = shot.volumeScale * Group(shot.clip);
                voices += Drive(ref s.shotVoices[k], shot.clip, shot.id, shot.active, s.paused, shot.position, shot.runStart,
                    false, s.pitch, left * scale, right * scale, buffer, frames, rate, ramp);
            }
        }

        for (var i = 0; i < tails.Length; i++)
        {
            ref var t = ref tails[i];
            if (!t.active) continue;
            voices++;
            if (MixVoiceInto(buffer, frames, ref t.voice, 0f, 0f, ramp, stopWhenSilent: true)) t.active = false;
        }
        activeVoices = voices;

        var target = mute ? 0f : masterValue;
        if (masterNow < 0f) masterNow = target;
        var master = masterNow;
        for (var i = 0; i < frames; i++)
        {
            if (master != target) master = Approach(master, target, ramp);
            buffer[2 * i] = Math.Clamp(buffer[2 * i] * master, -1f, 1f);
            buffer[2 * i + 1] = Math.Clamp(buffer[2 * i + 1] * master, -1f, 1f);
        }
        masterNow = master;
        return true;
    }

    /// <summary>Moves the ducking gain on by <paramref name="seconds"/>: down while any ducking source sounds, else back up.</summary>
    float Duck(List<AudioSource> sources, float seconds)
    {
        var ducking = false;
        for (var i = 0; i < sources.Count && !ducking; i++)
            ducking = sources[i].registered && sources[i].ducksOthers && sources[i].isPlaying;
        var target = ducking ? duckValue : 1f;
        var span = MathF.Max(1e-3f, 1f - duckValue);
        duckNow = duckNow > target
            ? MathF.Max(target, duckNow - span * seconds / DuckAttackSeconds)
            : MathF.Min(target, duckNow + span * seconds / DuckReleaseSeconds);
        return duckNow;
    }

    /// <summary>Keeps one voice in step with what its source says, and renders it; returns 1 when it sounded.</summary>
    int Drive(ref MixVoice v, AudioClip? clip, int generation, bool running, bool paused, double position, double runStart,
        bool loop, float pitch, float left, float right, Span<float> buffer, int frames, int rate, float ramp)
    {
        if (v.active && (v.generation != generation || !ReferenceEquals(v.clip, clip))) ToTail(ref v);
        var wanted = running && !paused && clip != null && clip.samples > 0;

        if (v.active)
        {
            if (wanted)
            {
                v.loop = loop;
                var nominal = (double)clip!.frequency / rate * pitch;
                var err = v.cursor + frames * nominal - position * clip.frequency;
                if (loop)
                {
                    var n = (double)clip.samples;
                    err -= Math.Floor(err / n + 0.5) * n;
                }
                var errSeconds = err / clip.frequency;
                v.drift += (errSeconds - v.drift) * Math.Min(1.0, frames / (rate * DriftAverageSeconds));
                if (Math.Abs(errSeconds) > SnapSeconds)
                {
                    // Too far off to catch up smoothly: fade the old read out while the new one fades in.
                    ToTail(ref v);
                    Start(ref v, clip, generation, position, runStart, loop, nominal, frames, left, right, forceFade: true);
                }
                else if (Math.Abs(v.drift) > DeadBandSeconds)
                {
                    var excess = v.drift - Math.CopySign(DeadBandSeconds, v.drift);
                    nominal *= 1.0 - Math.Clamp(excess * CorrectionPerSecond, -MaxRateCorrection, MaxRateCorrection);
                }
                v.step = nominal;
            }
            else if (!running && !paused)
            {
                // The game says this run has ended; play out the last bit the render has not reached yet,
                // unless the render has fallen so far behind that it would be heard as a late echo.
                v.loop = false;
                if ((v.clip!.samples - v.cursor) / (v.step * rate) > SnapSeconds)
                {
                    ToTail(ref v);
                    return 0;
                }
            }
            else
            {
                ToTail(ref v);
                return 0;
            }
        }
        else
        {
            if (!wanted || v.ended && v.generation == generation && ReferenceEquals(v.clip, clip)) return 0;
            var nominal = (double)clip!.frequency / rate * pitch;
            Start(ref v, clip, generation, position, runStart, loop, nominal, frames, left, right, forceFade: false);
        }

        if (MixVoiceInto(buffer, frames, ref v, left, right, ramp, stopWhenSilent: false))
        {
            v.active = false;
            v.ended = true;
        }
        return 1;
    }

    static void Start(ref MixVoice v, AudioClip clip, int generation, double position, double runStart, bool loop,
        double nominal, int frames, float left, float right, bool forceFade)
    {
        double cursor;
        if (!forceFade && position - runStart <= SnapSeconds)
        {
            // A run that began a moment ago starts where the game began it, attack included; the drift
            // correction absorbs the few milliseconds of lag.
            cursor = runStart * clip.frequency;
        }
        else
        {
            // Mid-run (unpaused, resynchronised): aim to reach the source's time at the end of this render.
            cursor = position * clip.frequency - frames * nominal;
            if (cursor < 0) cursor = loop ? cursor % clip.samples + clip.samples : 0;
        }
        v.clip = clip;
        v.generation = generation;
        v.active = true;
        v.ended = false;
        v.cursor = Math.Clamp(cursor, 0, clip.samples);
        v.step = nominal;
        v.loop = loop;
        v.drift = 0;
        var fromTop = v.cursor < 1.0 && !forceFade;
        v.gainL = fromTop ? left : 0f;
        v.gainR = fromTop ? right : 0f;
    }

    /// <summary>Moves a sounding voice to the fade-out pool so it ends without a click.</summary>
    void ToTail(ref MixVoice v)
    {
        if (v.active && (v.gainL != 0f || v.gainR != 0f))
        {
            var slot = -1;
            for (var i = 0; i < tails.Length; i++)
                if (!tails[i].active) { slot = i; break; }
            if (slot < 0) { slot = nextTail; nextTail = (nextTail + 1) % tails.Length; }
            tails[slot] = new Tail { voice = v, active = true };
        }
        v.active = false;
        v.ended = false;
    }

    /// <summary>A source that goes away fades out instead of stopping dead.</summary>
    internal void Release(AudioSource s)
    {
        ToTail(ref s.voice);
        for (var i = 0; i < s.shotVoices.Length; i++) ToTail(ref s.shotVoices[i]);
    }

    /// <summary>Adds the voice into the buffer with linear interpolation; true when it ran off its clip's end (or faded out).</summary>
    static bool MixVoiceInto(Span<float> buffer, int frames, ref MixVoice v, float left, float right, float ramp, bool stopWhenSilent)
    {
        var clip = v.clip!;
        var data = clip.RawData;
        var ch = clip.channels;
        var rightOffset = ch > 1 ? 1 : 0;
        var count = clip.samples;
        var cursor = v.cursor;
        var step = v.step;
        var loop = v.loop;
        var gl = v.gainL;
        var gr = v.gainR;
        var done = false;

        for (var i = 0; i < frames; i++)
        {
            if (cursor >= count)
            {
                if (!loop) { done = true; break; }
                cursor %= count;
            }
            var i0 = (int)cursor;
            var frac = (float)(cursor - i0);
            var b0 = i0 * ch;
            var l0 = data[b0];
            var r0 = data[b0 + rightOffset];
            float l1, r1;
            if (i0 + 1 < count)
            {
                var b1 = b0 + ch;
                l1 = data[b1];
                r1 = data[b1 + rightOffset];
            }
            else if (loop)
            {
                l1 = data[0];
                r1 = data[rightOffset];
            }
            else l1 = r1 = 0f;

            if (gl != left) gl = Approach(gl, left, ramp);
            if (gr != right) gr = Approach(gr, right, ramp);
            buffer[2 * i] += (l0 + (l1 - l0) * frac) * gl;
            buffer[2 * i + 1] += (r0 + (r1 - r0) * frac) * gr;
            cursor += step;

            if (stopWhenSilent && gl == 0f && gr == 0f) { done = true; break; }
        }

        v.cursor = cursor;
        v.gainL = gl;
        v.gainR = gr;
        return done;
    }

    static float Approach(float value, float target, float maxStep)
    {
        var d = target - value;
        return d > maxStep ? value + maxStep : d < -maxStep ? value - maxStep : target;
    }
}
