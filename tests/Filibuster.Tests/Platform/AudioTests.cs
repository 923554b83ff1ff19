/*
 * Checks audio playback, mixing and clip decoding by running a headless host and inspecting the
 * samples it would output. Two clocks are involved: stepping the host advances each source's
 * playback time, while rendering the mixer pulls samples, and tests that listen to the output have
 * to drive both. Build supplies a host with one source, and Play steps and renders in proportion.
 * The clips are synthetic so that one output value answers a question: a constant shows gain, a
 * sine shows pitch and level, and a ramp shows the read position.
 */
using Filibuster.Platform;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;

namespace Filibuster.Tests.Platform;

public class AudioTests
{
    /// <summary>
    /// Output frames per second, so OutRate / 10 is 4800 stereo frames, or a tenth of a second.
    /// </summary>
    const int OutRate = 48000;

    static (HeadlessHost host, AudioSource source) Build(float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = frameTime });
        // Assigned inside the scene callback, so it is set only once Load has run that callback;
        // the null-forgiving return relies on this.
        AudioSource? source = null;
        host.Register("test", () => source = new GameObject("speaker").AddComponent<AudioSource>()).Load("test");
        return (host, source!);
    }

    static AudioClip Sine(float hz, float seconds, int rate, float amplitude = 0.5f, int channels = 1)
    {
        // A frame holds one sample per channel, so the array is frames * channels long and
        // interleaved. At 441 Hz and a rate of 22050 one cycle spans 50 frames.
        var frames = (int)(seconds * rate);
        var data = new float[frames * channels];
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                // The right channel of a stereo clip is inverted so the mapping of channels shows.
                data[i * channels + c] = (c == 0 ? 1f : -1f) * amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return AudioClip.Create($"sine{hz}", data, channels, rate);
    }

    /// <summary>
    /// A steady level makes gain readable from any single sample: 0.5 in and 0.3 out means a gain
    /// of 0.6.
    /// </summary>
    static AudioClip Constant(float value, float seconds, int rate = OutRate) =>
        AudioClip.Create("dc", Enumerable.Repeat(value, (int)(seconds * rate)).ToArray(), 1, rate);

    /// <summary>Steps the host and renders what each frame's time is worth, as the desktop host does.</summary>
    static float[] Play(HeadlessHost host, AudioMixer mixer, int frames, int rate = OutRate)
    {
        var output = new List<float>();
        // Carries the fraction of a frame left over from each step, so truncating to whole frames
        // does not let rendering drift behind game time. A 1/60 s step is worth about 800 frames.
        var owed = 0.0;
        while (output.Count < frames * 2)
        {
            host.Step();
            owed += host.FrameTime * rate;
            var n = (int)owed;
            owed -= n;
            var chunk = new float[n * 2];
            mixer.Render(chunk, rate);
            output.AddRange(chunk);
        }
        // The last chunk may overshoot the request. The surplus is cut from the result, but the
        // mixer has already rendered it, so a following call continues after it.
        return output.Take(frames * 2).ToArray();
    }

    /// <summary>Amplitude of one frequency in a channel of interleaved stereo (a single-bin Fourier sum).</summary>
    static double Amplitude(float[] stereo, int channel, double hz, int rate, int skip = 0)
    {
        // Summing against both cosine and sine makes the result independent of phase. A matching
        // sine of amplitude A sums to about A * n / 2, hence the factor 2 / n on return. It is
        // exact only over whole cycles, so callers allow a small tolerance.
        double re = 0, im = 0;
        var n = stereo.Length / 2 - skip;
        for (var i = 0; i < n; i++)
        {
            var s = stereo[2 * (i + skip) + channel];
            var ph = 2 * Math.PI * hz * i / rate;
            re += s * Math.Cos(ph);
            im += s * Math.Sin(ph);
        }
        return 2 * Math.Sqrt(re * re + im * im) / n;
    }

    // ---------------------------------------------------------------- playback time

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.033f)]
    public void NonLoopingClipStopsPlayingOnceItsLengthHasPassed(float frameTime)
    {
        var (host, source) = Build(frameTime);
        source.clip = Constant(0.1f, 0.5f);
        source.Play();
        Assert.True(source.isPlaying);

        // Stops short of the end, then crosses it: with a frame time of 0.1 the targets are 0.35 s
        // and then 0.55 s for a 0.5 s clip. Once finished, the source reports time zero rather
        // than its length.
        host.StepSeconds(0.5f - frameTime * 1.5f);
        Assert.True(source.isPlaying);
        Assert.True(source.time > 0.3f);
        host.StepSeconds(frameTime * 2f);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void LoopingClipKeepsPlayingAndWrapsItsTime()
    {
        var (host, source) = Build(0.1f);
        source.clip = Constant(0.1f, 0.25f);
        source.loop = true;
        source.Play();
        host.Step(7);
        Assert.True(source.isPlaying);
        Assert.Equal(0.2f, source.time, 3); // 0.7 s into a 0.25 s loop
    }

    [Fact]
    public void OneShotsOverlapAndCountAsPlaying()
    {
        // No clip is assigned, so isPlaying depends on the one-shots alone. After three steps the
        // long shot is 0.3 s in and the short one, started a step later, has passed its 0.15 s;
        // two more steps take the long one past 0.45 s.
        var (host, source) = Build(0.1f);
        var shortShot = Constant(0.1f, 0.15f);
        var longShot = Constant(0.1f, 0.45f);
        source.PlayOneShot(longShot);
        host.Step();
        source.PlayOneShot(shortShot);
        host.Step(2);
        Assert.True(source.isPlaying);
        Assert.Equal(1, source.shots.Count(s => s.active));
        host.Step(2);
        Assert.False(source.isPlaying);

        // Every earlier shot has ended, so all slots are free. Asking for three too many must
        // leave exactly MaxOneShots active; which requests survive is not checked.
        for (var i = 0; i < AudioSource.MaxOneShots + 3; i++) source.PlayOneShot(longShot);
        Assert.Equal(AudioSource.MaxOneShots, source.shots.Count(s => s.active));
    }

    [Fact]
    public void PauseHoldsTheTimeAndUnPauseGoesOn()
    {
        // Three steps, five paused steps and two more give 0.3 s and then 0.5 s, so the paused
        // steps must add nothing.
        var (host, source) = Build(0.1f);
        source.clip = Constant(0.1f, 1f);
        source.Play();
        host.Step(3);
        source.Pause();
        Assert.False(source.isPlaying);
        host.Step(5);
        Assert.Equal(0.3f, source.time, 4);
        source.UnPause();
        host.Step(2);
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, source.time, 4);
    }

    [Fact]
    public void HiddenOrRemovedSourcesStop()
    {
        var (host, source) = Build(0.1f);
        source.clip = Constant(0.1f, 5f);
        source.loop = true;
        source.Play();
        host.Step();
        // Hiding stops the source at once, without a step, and Play on a hidden source is refused
        // with a log message instead of being kept for later.
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.Play();
        Assert.False(source.isPlaying);
        Assert.True(host.Log.Contains("does not play"));

        source.gameObject.SetActive(true);
        source.Play();
        host.Step();
        GameObject.Destroy(source.gameObject);
        // The removal is checked after one more step, when the engine's audio list must have
        // dropped the source as well.
        host.Step();
        Assert.False(source.isPlaying);
        Assert.Equal(0, host.Engine.Audio.Count);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenLiveAndWhenShownAgain()
    {
        // The scene is built here rather than through Build because the clip and flags must be set
        // inside the callback. They are assigned after AddComponent, so playback has to begin
        // later than that call, yet before Load returns, since the host is never stepped.
        var host = new HeadlessHost();
        AudioSource? music = null;
        var clip = Constant(0.1f, 2f);
        host.Register("menu", () =>
        {
            music = new GameObject("music").AddComponent<AudioSource>();
            music.clip = clip;
            music.loop = true;
            music.playOnAwake = true;
        }).Load("menu");
        Assert.True(music!.isPlaying);
        music.gameObject.SetActive(false);
        music.gameObject.SetActive(true);
        Assert.True(music.isPlaying);
    }

    // ---------------------------------------------------------------- the mixer

    public static TheoryData<int, int, float> SineCases => new()
    {
        // clip rate, channels, pitch
        { 22050, 1, 1f },
        { 48000, 1, 1f },
        { 44100, 2, 1f },
        { 22050, 1, 1.5f },
    };

    [Theory, MemberData(nameof(SineCases))]
    public void MixerRendersASineAtItsPitchAndLevel(int clipRate, int channels, float pitch)
    {
        // The expected level is the clip amplitude times the volume, 0.5 * 0.8 = 0.4. Pitch scales
        // the frequency, so 1.5 moves the tone to 661.5 Hz.
        var (host, source) = Build();
        source.clip = Sine(441f, 1f, clipRate, 0.5f, channels);
        source.volume = 0.8f;
        source.pitch = pitch;
        source.Play();
        var output = Play(host, host.Engine.Audio.Mixer, OutRate / 4);

        var hz = 441.0 * pitch;
        Assert.Equal(0.4, Amplitude(output, 0, hz, OutRate), 0.01);
        Assert.Equal(0.4, Amplitude(output, 1, hz, OutRate), 0.01);
        // Without resampling the tone would sit at 441 * 48000 / rate.
        Assert.True(Amplitude(output, 0, hz * 1.1, OutRate) < 0.05);
        // The sum of both sides is stored in the left slots only, which lets Amplitude read it as
        // channel 0. Equal sides add up to 0.8 and inverted ones cancel to 0.
        var together = new float[output.Length];
        for (var i = 0; i < output.Length; i += 2) together[i] = output[i] + output[i + 1];
        // Mono reaches both sides in phase; a stereo clip keeps its inverted right channel.
        Assert.Equal(channels == 1 ? 0.8 : 0.0, Amplitude(together, 0, hz, OutRate), 0.02);
    }

    [Theory]
    [InlineData("source muted")]
    [InlineData("mixer muted")]
    [InlineData("master at zero")]
    [InlineData("stopped")]
    [InlineData("paused")]
    [InlineData("never played")]
    public void MixerIsSilentWhenNothingShouldBeHeard(string why)
    {
        var (host, source) = Build();
        var mixer = host.Engine.Audio.Mixer;
        source.clip = Sine(441f, 2f, 22050);
        // The state is changed before anything is rendered, so stopping or pausing leaves no
        // fading tail and every sample must be exactly zero.
        if (why != "never played") source.Play();
        switch (why)
        {
            case "source muted": source.mute = true; break;
            case "mixer muted": mixer.mute = true; break;
            case "master at zero": mixer.masterVolume = 0f; break;
            case "stopped": source.Stop(); break;
            case "paused": source.Pause(); break;
        }
        var output = Play(host, mixer, OutRate / 10);
        Assert.All(output, s => Assert.Equal(0f, s));
        // Muting and zero volume silence the output but let playback time run on; a source that is
        // stopped, paused or never started stays at zero. The 2 s clip cannot end within the 0.1 s
        // played, which would also reset the time.
        Assert.True(source.time > 0f == (why is "source muted" or "mixer muted" or "master at zero"));
    }

    [Fact]
    public void StoppingFadesOutQuicklyInsteadOfClicking()
    {
        var (host, source) = Build();
        var mixer = host.Engine.Audio.Mixer;
        source.clip = Constant(0.5f, 2f);
        source.Play();
        var before = Play(host, mixer, OutRate / 10);
        Assert.Equal(0.5f, before[^2], 3);

        source.Stop();
        var after = Play(host, mixer, OutRate / 10);
        // The first sample after Stop must still be near the old level, since a direct drop to
        // zero is what clicks. From there the left channel may only fall, and it must reach zero
        // within 5 ms, which is 240 frames.
        Assert.InRange(after[0], 0.45f, 0.5f);
        for (var i = 2; i < after.Length; i += 2) Assert.True(after[i] <= after[i - 2]);
        var fadeFrames = (int)(OutRate * 0.005);
        Assert.All(after.Skip(fadeFrames * 2), s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.activeVoices);
    }

    [Fact]
    public void A_line_ducks_the_music_while_it_sounds_and_lets_it_swell_back_after()
    {
        var (host, music) = Build();
        var mixer = host.Engine.Audio.Mixer;
        music.clip = Constant(0.5f, 4f);
        music.loop = true;
        music.duckable = true;
        music.Play();
        // The line is muted so that what is heard is the music alone; a muted line still ducks.
        var line = music.gameObject.AddComponent<AudioSource>();
        line.clip = Constant(0.3f, 0.5f);
        line.ducksOthers = true;
        line.mute = true;
        var other = music.gameObject.AddComponent<AudioSource>();
        other.clip = Constant(0.1f, 4f);
        other.loop = true;
        other.Play();
        // Music at 0.5 plus the other source at 0.1. The line has not been played yet, so nothing
        // is ducked.
        Assert.Equal(0.6f, Play(host, mixer, OutRate / 10)[^2], 3);

        line.Play();
        // Only 0.4 s of the 0.5 s line is played here, so it is still sounding at the last sample.
        var during = Play(host, mixer, OutRate * 4 / 10);
        // In within a tenth of a second, down to the duck level; a source that is not duckable is left alone.
        Assert.Equal(0.5f * mixer.duckLevel + 0.1f, during[(int)(OutRate * 0.15) * 2], 2);
        Assert.Equal(0.5f * mixer.duckLevel + 0.1f, during[^2], 3);

        // The line's last 0.1 s falls inside this stretch, so the quarter-second sample lies about
        // 0.15 s into the recovery and must be strictly between the ducked and the full level.
        var after = Play(host, mixer, OutRate);
        // The line has ended: the music comes back over about half a second, never jumping.
        var quarter = after[(int)(OutRate * 0.25) * 2];
        Assert.InRange(quarter, 0.5f * mixer.duckLevel + 0.12f, 0.58f);
        Assert.Equal(0.6f, after[^2], 3);
        Assert.Equal(1f, mixer.duckGain);
    }

    [Fact]
    public void MixerFollowsPlaybackTimeAcrossUnevenRendersAndAFastDeviceClock()
    {
        // A ramp clip whose sample value is its own time: the rendered value says where the mixer is reading.
        const int rate = 8000;
        const float seconds = 12f;
        var ramp = new float[(int)(seconds * rate)];
        for (var i = 0; i < ramp.Length; i++) ramp[i] = i / (float)ramp.Length;
        // The 600 steps cover 10 s, so the 12 s ramp never ends or wraps. Multiplying a rendered
        // value by the clip length gives the read position in seconds.
        var (host, source) = Build();
        var mixer = host.Engine.Audio.Mixer;
        source.clip = AudioClip.Create("ramp", ramp, 1, rate);
        source.Play();

        // The device takes 1% more than game time gives, in chunks of its own size; unchecked, the read
        // would run 100 ms ahead by the end.
        var sizes = new[] { 0, 1024, 0, 512, 1024, 256, 0, 0, 2048, 700 };
        var owed = 0.0;
        var last = 0f;
        var maxJump = 0f;
        for (var frame = 0; frame < 600; frame++)
        {
            host.Step();
            owed += host.FrameTime * OutRate * 1.01;
            // Each tenth frame renders everything still owed. Only then are the device and the
            // game level enough to compare positions; in between, the zero and small sizes leave
            // the output behind on purpose. The first second is left out of the comparison.
            var settle = frame % sizes.Length == sizes.Length - 1;
            var n = settle ? (int)owed : Math.Min((int)owed, sizes[frame % sizes.Length]);
            owed -= n;
            if (n == 0) continue;
            var chunk = new float[n * 2];
            mixer.Render(chunk, OutRate);
            for (var i = 0; i < chunk.Length; i += 2)
            {
                // The previous sample is kept across chunks, so a jump at a chunk boundary counts
                // too.
                maxJump = Math.Max(maxJump, Math.Abs(chunk[i] - last));
                last = chunk[i];
            }
            if (settle && frame > 60) Assert.InRange(last * seconds - source.time, -0.045, 0.045);
        }
        // Smooth all the way: the read never skips, it only runs a little slower than the device.
        Assert.True(maxJump < 1f / 6f / ramp.Length * 1.05f, $"jump {maxJump}");
    }

    [Fact]
    public void ResettingTimeToZeroRestartsTheSound()
    {
        const int rate = 8000;
        var ramp = new float[rate * 2];
        for (var i = 0; i < ramp.Length; i++) ramp[i] = i / (float)ramp.Length;
        var (host, source) = Build();
        var mixer = host.Engine.Audio.Mixer;
        source.clip = AudioClip.Create("ramp", ramp, 1, rate);
        source.Play();
        var first = Play(host, mixer, OutRate / 2);
        // Half a second into a 2 s ramp reads 0.25. After the reset a tenth of a second reads
        // 0.05, where carrying on would have given about 0.30.
        Assert.InRange(first[^2], 0.24f, 0.26f);

        source.time = 0f;
        var next = Play(host, mixer, OutRate / 10);
        // The restart reads from the top again while the old read fades out.
        Assert.InRange(next[^2], 0.04f, 0.06f);
    }

    [Fact]
    public void LoudMixesAreClampedAndShortOutputMatchesFloat()
    {
        var (host, source) = Build();
        var second = source.gameObject.AddComponent<AudioSource>();
        var mixer = host.Engine.Audio.Mixer;
        source.clip = Constant(0.8f, 1f);
        second.clip = Constant(0.8f, 1f);
        source.Play();
        second.Play();
        host.Step();
        var floats = new float[800 * 2];
        mixer.Render(floats, OutRate);
        // The two sources sum to 1.6, which must be held at 1 from the very first sample.
        Assert.All(floats, s => Assert.Equal(1f, s));

        // The master volume has to apply before clamping: 1.6 * 0.25 = 0.4, whereas clamping first
        // would give 0.25. The 30 steps keep both 1 s clips playing, and only the last sample is
        // checked.
        mixer.masterVolume = 0.25f;
        host.Step(30);
        var shorts = new short[800 * 2];
        mixer.Render(shorts, OutRate);
        Assert.Equal((short)MathF.Round(0.4f * 32767f), shorts[^1]);
    }

    [Theory]
    [InlineData(0.5f, 1f, 0.1f, 0.2f)]
    [InlineData(0f, 1f, 0f, 0.2f)]
    [InlineData(1f, 0.25f, 0.2f, 0.05f)]
    public void MusicClipsFollowTheMusicVolumeAndEverythingElseTheEffectsVolume(float music, float effects, float musicOut, float effectOut)
    {
        var (host, source) = Build();
        var shots = source.gameObject.AddComponent<AudioSource>();
        var mixer = host.Engine.Audio.Mixer;
        mixer.musicVolume = music;
        mixer.effectsVolume = effects;
        source.clip = Constant(0.2f, 2f);
        // The choice of volume hangs on the clip, not on the source. With a music volume of 0.5
        // this clip comes out at 0.2 * 0.5 = 0.1, while the unflagged one-shot below follows the
        // effects volume.
        source.clip.isMusic = true;
        source.Play();
        host.Step(20);
        var floats = new float[800 * 2];
        mixer.Render(floats, OutRate);
        Assert.Equal(musicOut, floats[^1], 3);

        source.Stop();
        shots.PlayOneShot(Constant(0.2f, 2f));
        host.Step(20);
        // The first render lets the stopped music fade out and the second is the one measured.
        // Both use the same buffer, so Render must overwrite its contents rather than add to them.
        mixer.Render(floats, OutRate);
        mixer.Render(floats, OutRate);
        Assert.Equal(effectOut, floats[^1], 3);
    }

    [Fact]
    public void RemovedSourceFadesOutOfTheMix()
    {
        var (host, source) = Build();
        var mixer = host.Engine.Audio.Mixer;
        source.clip = Constant(0.5f, 2f);
        source.Play();
        Play(host, mixer, OutRate / 10);
        // The mixer must go on sounding briefly after the source is gone: the first sample is
        // still close to 0.5 and the last is exactly zero.
        GameObject.Destroy(source.gameObject);
        var after = Play(host, mixer, OutRate / 10);
        Assert.True(after[0] > 0.4f);
        Assert.Equal(0f, after[^1]);
    }

    // ---------------------------------------------------------------- clips

    [Fact]
    public void ClipsComeFromFloatsShortsAndWaveFiles()
    {
        // Values are divided by 32768, so -32768 becomes exactly -1 while 32767 stays just below
        // 1. The samples property counts frames, so four values in two channels make 2.
        var shorts = new short[] { 0, 16384, -32768, 32767 };
        var fromShorts = AudioClip.FromPcm16("s", shorts, 2, 22050);
        Assert.Equal(2, fromShorts.samples);
        Assert.Equal(2 / 22050f, fromShorts.length, 6);
        Assert.Equal(new[] { 0f, 0.5f, -1f, 32767 / 32768f }, fromShorts.Data.ToArray());

        var wav = new List<byte>();
        void U32(uint v) => wav.AddRange(BitConverter.GetBytes(v));
        void U16(ushort v) => wav.AddRange(BitConverter.GetBytes(v));
        wav.AddRange("RIFF"u8.ToArray()); U32(0xFFFFFFFF); wav.AddRange("WAVE"u8.ToArray());
        // A 16-byte format chunk: PCM, one channel, 22050 Hz, 44100 bytes per second (22050 * 2),
        // 2 bytes per frame, 16 bits per sample.
        wav.AddRange("fmt "u8.ToArray()); U32(16); U16(1); U16(1); U32(22050); U32(44100); U16(2); U16(16);
        // An unrelated chunk of odd size. RIFF pads chunks to an even length, so the reader must
        // skip the fourth byte as well or it will miss the data chunk after it.
        wav.AddRange("LIST"u8.ToArray()); U32(3); wav.AddRange(new byte[] { 1, 2, 3, 0 });
        // The data size is a placeholder larger than the file, as streaming writers leave it.
        wav.AddRange("data"u8.ToArray()); U32(0xFFFFFFFF);
        foreach (var s in shorts) wav.AddRange(BitConverter.GetBytes(s));
        var fromWav = AudioClip.FromWav("w", wav.ToArray())!;
        Assert.Equal(22050, fromWav.frequency);
        Assert.Equal(1, fromWav.channels);
        Assert.Equal(fromShorts.Data.ToArray(), fromWav.Data.ToArray());

        Assert.Null(AudioClip.FromWav("junk", new byte[] { 1, 2, 3 }));
        // Three values in two channels hold one whole frame, so the third is dropped. NaN is
        // replaced by 0, which keeps it from spreading through the mix, and a rate of zero becomes
        // 44100.
        var odd = AudioClip.Create("odd", new[] { 0.1f, float.NaN, 0.3f }, 2, 0);
        Assert.Equal(1, odd.samples);
        Assert.Equal(44100, odd.frequency);
        Assert.Equal(new[] { 0.1f, 0f }, odd.Data.ToArray());
    }
}
