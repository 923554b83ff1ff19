using Filibuster.Platform.Core;
using Filibuster.Platform.Device;

namespace Filibuster.Platform.Audio;

/// <summary>
/// Plays a clip, and overlapping one-shots, on an object. Playback time advances with game time inside the engine
/// (step 7 of the loop), so <see cref="isPlaying"/> and <see cref="time"/> behave the same with or without a sound
/// card; the mixer only renders what the source says is playing. Hiding or removing the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots that can sound at once on a source; a further one replaces the one furthest along.</summary>
    public const int MaxOneShots = 8;

    internal struct OneShot
    {
        public AudioClip? clip;
        public double position;
        public double runStart;
        public float volumeScale;
        public int id;
        public bool active;
    }

    AudioClip? clipValue;
    float volumeValue = 1f;
    float pitchValue = 1f;
    float panValue;
    bool enabledFlag = true;
    bool warnedNoClip, warnedHidden;
    int shotSerial;

    // Read by the mixer. Stop, Play, seeking and a new clip change the generation; a natural end does not,
    // which lets the mixer play the last few milliseconds out instead of cutting them.
    internal double position;
    internal double runStart;
    internal bool playing, paused;
    internal int generation;
    internal readonly OneShot[] shots = new OneShot[MaxOneShots];
    internal MixVoice voice;
    internal readonly MixVoice[] shotVoices = new MixVoice[MaxOneShots];
    internal bool registered, listed;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the one playing.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            clipValue = value;
            playing = false;
            paused = false;
            position = 0;
            generation++;
        }
    }

    public bool loop { get; set; }
    /// <summary>Plays on silently (time still advances).</summary>
    public bool mute { get; set; }
    /// <summary>Starts the clip when the source goes live and whenever its object is shown again.</summary>
    public bool playOnAwake { get; set; }
    /// <summary>While this source sounds (muted or not), the mixer turns every <see cref="duckable"/> source down to its <see cref="AudioMixer.duckLevel"/>: voice over music.</summary>
    public bool ducksOthers { get; set; }
    /// <summary>Turned down while a <see cref="ducksOthers"/> source sounds.</summary>
    public bool duckable { get; set; }

    /// <summary>0..1.</summary>
    public float volume { get => volumeValue; set => volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>Playback rate: 2 plays twice as fast and an octave up, and the clip ends in half the time. 0.05..4.</summary>
    public float pitch { get => pitchValue; set => pitchValue = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f; }

    /// <summary>-1 (left only) .. 0 (both at full level) .. 1 (right only).</summary>
    public float panStereo { get => panValue; set => panValue = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!value) Stop();
            else if (playOnAwake && awakened && !destroyed && gameObject.activeInHierarchy) Play();
        }
    }

    /// <summary>
    /// Seconds into the clip. Setting it seeks (kept within the clip); when stopped, the next <see cref="Play"/>
    /// starts there. It returns to 0 when the clip ends or is stopped.
    /// </summary>
    public float time
    {
        get => (float)position;
        set
        {
            var length = clipValue?.length ?? 0f;
            position = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            runStart = position;
            generation++;
        }
    }

    /// <summary>True while the clip or any one-shot is sounding (muted counts; paused does not).</summary>
    public bool isPlaying
    {
        get
        {
            if (paused) return false;
            if (playing) return true;
            for (var i = 0; i < shots.Length; i++)
                if (shots[i].active) return true;
            return false;
        }
    }

    /// <summary>Plays the clip: from the start when it was playing already, otherwise from <see cref="time"/>.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        if (clipValue == null)
        {
            if (!warnedNoClip) { warnedNoClip = true; Engine.Current?.Log.Warn($"audio source on '{OwnerName}' has no clip to play"); }
            return;
        }
        if (playing || paused) position = 0;
        runStart = position;
        playing = true;
        paused = false;
        generation++;
    }

    /// <summary>Stops the clip and every one-shot; <see cref="time"/> returns to 0.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
        runStart = 0;
        generation++;
        for (var i = 0; i < shots.Length; i++)
        {
            shots[i].active = false;
            shots[i].clip = null;
            shots[i].id = ++shotSerial;
        }
    }

    public void Pause()
    {
        if (paused || !isPlaying) return;
        paused = true;
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        runStart = position;
        for (var i = 0; i < shots.Length; i++) shots[i].runStart = shots[i].position;
    }

    /// <summary>Plays a clip once over whatever the source is playing, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay()) return;
        if (oneShot == null)
        {
            if (!warnedNoClip) { warnedNoClip = true; Engine.Current?.Log.Warn($"audio source on '{OwnerName}' was asked to play a missing clip"); }
            return;
        }
        var slot = 0;
        for (var i = 0; i < shots.Length; i++)
        {
            if (!shots[i].active) { slot = i; break; }
            if (shots[i].position > shots[slot].position) slot = i;
        }
        shots[slot] = new OneShot
        {
            clip = oneShot,
            position = 0,
            volumeScale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f,
            id = ++shotSerial,
            active = true,
        };
    }

    bool CanPlay()
    {
        if (enabledFlag && !destroyed && gameObject.activeInHierarchy) return true;
        if (!warnedHidden)
        {
            warnedHidden = true;
            Engine.Current?.Log.Warn($"audio source on '{OwnerName}' is hidden, disabled or removed; it does not play");
        }
        return false;
    }

    string OwnerName => destroyed ? "(removed)" : name;

    internal void Advance(float dt)
    {
        if (paused) return;
        var step = (double)dt * pitchValue;
        if (playing)
        {
            var length = clipValue?.length ?? 0f;
            position += step;
            if (position >= length)
            {
                if (loop && length > 0f) position %= length;
                else
                {
                    playing = false;
                    position = 0;
                }
            }
        }
        for (var i = 0; i < shots.Length; i++)
        {
            ref var s = ref shots[i];
            if (!s.active) continue;
            s.position += step;
            if (s.position >= s.clip!.length) s.active = false;
        }
    }

    internal override void OnLive()
    {
        gameObject.engine.Audio.Register(this);
        if (playOnAwake && clipValue != null && enabledFlag) Play();
    }

    internal override void OnActiveChanged(bool active)
    {
        if (!active) Stop();
        else if (playOnAwake && clipValue != null && enabledFlag && !playing) Play();
    }

    internal override void OnRemoved()
    {
        Stop();
        gameObject.engine.Audio.Unregister(this);
    }
}
