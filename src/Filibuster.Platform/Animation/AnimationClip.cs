using System.Runtime.InteropServices;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;

namespace Filibuster.Platform.Animation;

/// <summary>How a pose channel moves from one key to the next; the mode belongs to the earlier key.</summary>
public enum KeyInterpolation
{
    /// <summary>Cubic Hermite through the neighbouring keys, flattened at turning points so it never overshoots.</summary>
    Smooth,
    /// <summary>Eases out of one key and into the next (smoothstep), stopping briefly at every key.</summary>
    Ease,
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
}

internal struct PoseKey
{
    public float time;
    public float value;
    public KeyInterpolation mode;
}

internal sealed class PoseTrack(int channel)
{
    public readonly int channel = channel;
    public readonly List<PoseKey> keys = new();
    /// <summary>The keys' segments with their tangents, made on first sampling; dropped when a key is added.</summary>
    public SegmentTable? table;
}

/// <summary>
/// A track's segments ready to evaluate: for each, its start key (time shifted by whole periods in a loop), its end
/// and the two tangents. Tangents depend only on the keys, so working them out once per track, instead of at every
/// sample, gives the same values for a fraction of the cost. Never changed once made (clips are shared).
/// </summary>
internal sealed class SegmentTable(bool loops, int keyCount, int segments)
{
    public readonly bool loops = loops;
    /// <summary>The keys the segments span: all of them, or in a loop those before a closing key that repeats the first.</summary>
    public readonly int keyCount = keyCount;
    public readonly PoseKey[] start = new PoseKey[segments];
    public readonly float[] endTime = new float[segments];
    public readonly float[] endValue = new float[segments];
    public readonly float[] m0 = new float[segments];
    public readonly float[] m1 = new float[segments];
}

/// <summary>
/// A clip: a length, a loop flag, pose channels keyed over time and events at marked times. Clips are shared data,
/// built once with the fluent methods and sampled by any number of animators:
/// <code>new AnimationClip("punch", 0.4f).Key("armR.rot", 0f, 10f).Key("armR.rot", 0.15f, -80f).Event(0.15f, "enablefistcollider")</code>
/// </summary>
public sealed class AnimationClip
{
    readonly List<PoseTrack> tracks = new();
    readonly List<AnimationEvent> eventList = new();
    int[] trackOfChannel = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name ?? "";
        if (!(length >= 0f) || float.IsInfinity(length))
        {
            Warn($"clip '{this.name}': length {length} is not a usable duration; using 0");
            length = 0f;
        }
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float length { get; }

    /// <summary>True when the clip starts over at its end; a clip of length 0 never loops.</summary>
    public bool loop { get; set; }

    /// <summary>The mode <see cref="Key(string, float, float)"/> gives new keys.</summary>
    public KeyInterpolation defaultInterpolation { get; set; } = KeyInterpolation.Smooth;

    public IReadOnlyList<AnimationEvent> events => eventList;
    internal List<AnimationEvent> EventList => eventList;

    public int channelCount => tracks.Count;

    /// <summary>Changes whenever a channel is added, so lookups of which channels the clip keys can be kept.</summary>
    internal int channelsVersion { get; private set; }

    /// <summary>The channel id of the clip's n-th channel (in the order they were first keyed).</summary>
    public int GetChannelId(int index) => tracks[index].channel;

    public bool HasChannel(int channelId) => TrackIndex(channelId) >= 0;

    internal bool loops => loop && length > 0f;

    // ---------------------------------------------------------------- building

    /// <summary>Sets the mode of the keys added after this call.</summary>
    public AnimationClip Interpolation(KeyInterpolation mode)
    {
        defaultInterpolation = mode;
        return this;
    }

    public AnimationClip Key(string channel, float time, float value) => Key(channel, time, value, defaultInterpolation);

    /// <summary>Keys a channel; a second key at the same time replaces the first.</summary>
    public AnimationClip Key(string channel, float time, float value, KeyInterpolation mode)
    {
        if (string.IsNullOrEmpty(channel)) { Warn($"clip '{name}': a key without a channel name is ignored"); return this; }
        if (!float.IsFinite(time) || !float.IsFinite(value))
        {
            Warn($"clip '{name}': key {channel} at {time} = {value} is not a number; ignored");
            return this;
        }
        if (time < 0f) { Warn($"clip '{name}': key {channel} at {time} s moved to 0"); time = 0f; }

        var track = TrackFor(PoseChannels.Id(channel));
        track.table = null;
        var key = new PoseKey { time = time, value = value, mode = mode };
        var keys = track.keys;
        var at = keys.Count;
        while (at > 0 && keys[at - 1].time > time) at--;
        if (at > 0 && keys[at - 1].time == time) keys[at - 1] = key;
        else keys.Insert(at, key);
        return this;
    }

    /// <summary>Keys a channel from pairs: time, value, time, value, ...</summary>
    public AnimationClip Keys(string channel, params ReadOnlySpan<float> timeValuePairs)
    {
        if ((timeValuePairs.Length & 1) != 0)
            Warn($"clip '{name}': keys for {channel} end with a time that has no value; it is ignored");
        for (var i = 0; i + 1 < timeValuePairs.Length; i += 2)
            Key(channel, timeValuePairs[i], timeValuePairs[i + 1]);
        return this;
    }

    public AnimationClip Event(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public AnimationClip Event(float time, string functionName, string parameter) =>
        AddEvent(new AnimationEvent(time, functionName) { stringParameter = parameter ?? "" });

    public AnimationClip Event(float time, string functionName, float parameter) =>
        AddEvent(new AnimationEvent(time, functionName) { floatParameter = parameter });

    public AnimationClip Event(float time, string functionName, int parameter) =>
        AddEvent(new AnimationEvent(time, functionName) { intParameter = parameter });

    public AnimationClip Event(float time, string functionName, object? parameter) =>
        AddEvent(new AnimationEvent(time, functionName) { objectReferenceParameter = parameter });

    /// <summary>Adds an event; its time is kept within the clip.</summary>
    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!float.IsFinite(e.time) || e.time < 0f || e.time > length)
        {
            var t = float.IsFinite(e.time) ? Math.Clamp(e.time, 0f, length) : 0f;
            Warn($"clip '{name}': event {e.functionName} at {e.time} s lies outside 0..{length} s; moved to {t}");
            e.time = t;
        }
        if (e.functionName.Length == 0) Warn($"clip '{name}': event at {e.time} s has no function name");
        var at = eventList.Count;
        while (at > 0 && eventList[at - 1].time > e.time) at--;
        eventList.Insert(at, e);
        return this;
    }

    PoseTrack TrackFor(int channel)
    {
        var index = TrackIndex(channel);
        if (index >= 0) return tracks[index];
        var track = new PoseTrack(channel);
        tracks.Add(track);
        channelsVersion++;
        if (channel >= trackOfChannel.Length)
        {
            var old = trackOfChannel.Length;
            Array.Resize(ref trackOfChannel, Math.Max(channel + 1, old * 2));
            Array.Fill(trackOfChannel, -1, old, trackOfChannel.Length - old);
        }
        trackOfChannel[channel] = tracks.Count - 1;
        return track;
    }

    int TrackIndex(int channel) => (uint)channel < (uint)trackOfChannel.Length ? trackOfChannel[channel] : -1;

    static void Warn(string message) => Engine.Current?.Log.Warn(message);

    // ---------------------------------------------------------------- sampling

    /// <summary>Clip time of a play position: wrapped for looping clips, held at the ends otherwise.</summary>
    internal float LocalTime(double position)
    {
        if (loops)
        {
            var w = position % length;
            if (w < 0) w += length;
            return (float)w;
        }
        return (float)Math.Clamp(position, 0.0, length);
    }

    /// <summary>The channel's value at a clip time (wrapped or held as the clip plays); 0 for a channel it lacks.</summary>
    public float Sample(int channelId, float time)
    {
        TrySample(channelId, time, out var v);
        return v;
    }

    public float Sample(string channel, float time) =>
        PoseChannels.TryGetId(channel, out var id) ? Sample(id, time) : 0f;

    public bool TrySample(int channelId, float time, out float value)
    {
        var index = TrackIndex(channelId);
        if (index < 0) { value = 0f; return false; }
        value = Evaluate(tracks[index], LocalTime(time));
        return true;
    }

    /// <summary>Writes the clip's channels at a clip time into a buffer indexed by channel id; other slots are left alone.</summary>
    public void SamplePose(float time, Span<float> pose) => SamplePoseLocal(LocalTime(time), pose);

    internal void SamplePoseLocal(float t, Span<float> pose)
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if ((uint)track.channel < (uint)pose.Length) pose[track.channel] = Evaluate(track, t);
        }
    }

    internal bool TrySampleLocal(int channelId, float t, out float value)
    {
        var index = TrackIndex(channelId);
        if (index < 0) { value = 0f; return false; }
        value = Evaluate(tracks[index], t);
        return true;
    }

    /// <summary>The track of the clip's n-th channel at a clip time (for callers that looked the track up once).</summary>
    internal float EvaluateTrack(int trackIndex, float t) => Evaluate(tracks[trackIndex], t);

    /// <summary>The track index of a channel id, or -1.</summary>
    internal int TrackOf(int channelId) => TrackIndex(channelId);

    /// <summary>Makes the segment tables of every channel with two keys or more, so sampling allocates nothing later.</summary>
    internal void PrepareSampling()
    {
        for (var i = 0; i < tracks.Count; i++)
            if (tracks[i].keys.Count > 1) TableOf(tracks[i]);
    }

    SegmentTable TableOf(PoseTrack track)
    {
        var table = track.table;
        var loops = this.loops;
        if (table != null && table.loops == loops) return table;
        var keys = CollectionsMarshal.AsSpan(track.keys);
        table = loops ? LoopingTable(keys) : HeldTable(keys);
        // Published whole: another engine's thread may sample the same clip.
        Volatile.Write(ref track.table, table);
        return table;
    }

    float Evaluate(PoseTrack track, float t)
    {
        var keys = CollectionsMarshal.AsSpan(track.keys);
        var n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1) return keys[0].value;
        var table = TableOf(track);
        var loops = table.loops;
        if (loops)
        {
            if (table.keyCount == 1) return keys[0].value;
            // Segment j + 1 starts at key j; j = -1 is the wrap from the last key into the first.
            var s = t < keys[0].time ? 0 : LastAtOrBefore(keys, table.keyCount, t) + 1;
            return Segment(table.start[s], table.endTime[s], table.endValue[s], table.m0[s], table.m1[s], t);
        }
        if (t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        var j = LastAtOrBefore(keys, n, t);
        return Segment(table.start[j], table.endTime[j], table.endValue[j], table.m0[j], table.m1[j], t);
    }

    static SegmentTable HeldTable(ReadOnlySpan<PoseKey> keys)
    {
        var n = keys.Length;
        var table = new SegmentTable(false, n, n - 1);
        for (var j = 0; j + 1 < n; j++)
        {
            var a = keys[j];
            var b = keys[j + 1];
            float m0 = 0f, m1 = 0f;
            if (a.mode == KeyInterpolation.Smooth)
            {
                if (j > 0) m0 = Tangent(keys[j - 1].time, keys[j - 1].value, a.time, a.value, b.time, b.value);
                if (j + 2 < n) m1 = Tangent(a.time, a.value, b.time, b.value, keys[j + 2].time, keys[j + 2].value);
            }
            table.start[j] = a;
            table.endTime[j] = b.time;
            table.endValue[j] = b.value;
            table.m0[j] = m0;
            table.m1[j] = m1;
        }
        return table;
    }

    SegmentTable LoopingTable(ReadOnlySpan<PoseKey> keys)
    {
        var n = keys.Length;
        // A key at the clip's end that repeats the first key's moment is the same key one period on.
        var m = n > 1 && keys[n - 1].time >= keys[0].time + length - 1e-6f ? n - 1 : n;
        var table = new SegmentTable(true, m, m == 1 ? 0 : m + 1);
        if (m == 1) return table;
        for (var j = -1; j < m; j++)
        {
            var a = Virtual(keys, m, j);
            var b = Virtual(keys, m, j + 1);
            float m0 = 0f, m1 = 0f;
            if (a.mode == KeyInterpolation.Smooth)
            {
                var p = Virtual(keys, m, j - 1);
                var q = Virtual(keys, m, j + 2);
                m0 = Tangent(p.time, p.value, a.time, a.value, b.time, b.value);
                m1 = Tangent(a.time, a.value, b.time, b.value, q.time, q.value);
            }
            table.start[j + 1] = a;
            table.endTime[j + 1] = b.time;
            table.endValue[j + 1] = b.value;
            table.m0[j + 1] = m0;
            table.m1[j + 1] = m1;
        }
        return table;
    }

    /// <summary>Key j of the endless repetition of the first m keys, its time shifted by whole periods.</summary>
    PoseKey Virtual(ReadOnlySpan<PoseKey> keys, int m, int j)
    {
        var idx = ((j % m) + m) % m;
        var period = (j - idx) / m;
        var k = keys[idx];
        k.time += period * length;
        return k;
    }

    static int LastAtOrBefore(ReadOnlySpan<PoseKey> keys, int count, float t)
    {
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].time <= t) lo = mid; else hi = mid - 1;
        }
        return Math.Min(lo, count - 1);
    }

    static float Tangent(float t0, float v0, float t1, float v1, float t2, float v2)
    {
        var dl = t1 > t0 ? (v1 - v0) / (t1 - t0) : 0f;
        var dr = t2 > t1 ? (v2 - v1) / (t2 - t1) : 0f;
        if (dl * dr <= 0f) return 0f;
        var m = t2 > t0 ? (v2 - v0) / (t2 - t0) : 0f;
        var limit = 3f * MathF.Min(MathF.Abs(dl), MathF.Abs(dr));
        return Math.Clamp(m, -limit, limit);
    }

    static float Segment(PoseKey a, float bt, float bv, float m0, float m1, float t)
    {
        var h = bt - a.time;
        if (h <= 0f) return bv;
        var s = Math.Clamp((t - a.time) / h, 0f, 1f);
        switch (a.mode)
        {
            case KeyInterpolation.Step: return a.value;
            case KeyInterpolation.Linear: return a.value + (bv - a.value) * s;
            case KeyInterpolation.Ease: return a.value + (bv - a.value) * (s * s * (3f - 2f * s));
            default:
                var s2 = s * s;
                var s3 = s2 * s;
                return (2f * s3 - 3f * s2 + 1f) * a.value + (s3 - 2f * s2 + s) * h * m0
                     + (-2f * s3 + 3f * s2) * bv + (s3 - s2) * h * m1;
        }
    }

    public override string ToString() => name;
}
