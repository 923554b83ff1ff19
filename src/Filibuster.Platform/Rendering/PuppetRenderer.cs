using System.Numerics;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Core;

namespace Filibuster.Platform.Rendering;

/// <summary>What a pose channel moves on its bone. Every channel rests at 0.</summary>
public enum PoseChannelKind
{
    /// <summary>Degrees added to the bone's rest angle (counter-clockwise in the rig's own, unmirrored space).</summary>
    Rotation,
    /// <summary>World units added to the bone's rest offset.</summary>
    OffsetX,
    OffsetY,
    /// <summary>Added to the bone's scale of 1 (0.1 draws it 10% wider).</summary>
    StretchX,
    StretchY,
    /// <summary>Above 0.5 flips the bone's visibility: "show" for bones hidden at rest, "hide" for the others.</summary>
    Toggle,
}

/// <summary>
/// A jointed puppet: bones that each carry one sprite, placed by their parent's joint, plus named marker points.
/// Bones are added parent first. Each bone owns six pose channels named "&lt;bone&gt;.rot", ".x", ".y", ".sx", ".sy"
/// and ".show" (bones hidden at rest) or ".hide" (the others).
/// </summary>
public sealed class Rig
{
    public const int ChannelsPerBone = 6;

    /// <summary>
    /// A clip channel named with this before a rig channel ("drawn.torso.rot") is added to that channel for drawing only:
    /// the markers, and so whatever the game reads off them, never see it. Weight and follow-through live there.
    /// </summary>
    public const string DrawnOnly = "drawn.";

    /// <summary>A clip channel that squashes (below 0) or stretches the drawn puppet about its soles, keeping its area.</summary>
    public const string Squash = "drawn.squash";

    /// <summary>The drawn-only twin of a channel ("torso.rot" gives "drawn.torso.rot").</summary>
    public static string Drawn(string channel) => DrawnOnly + channel;

    public sealed class Bone
    {
        internal Bone(string name, int parent) { this.name = name; this.parent = parent; }
        public string name { get; }
        /// <summary>Index of the parent bone, -1 for a bone placed directly in the object's space.</summary>
        public int parent { get; }
        /// <summary>Where the bone's joint sits in its parent's space, in world units at scale 1.</summary>
        public Vector2 offset { get; set; }
        /// <summary>Rest angle in degrees.</summary>
        public float rotation { get; set; }
        public Vector2 scale { get; set; } = Vector2.One;
        /// <summary>The picture, its pivot at the joint; null for a bone that only carries others.</summary>
        public Sprite? sprite { get; set; }
        /// <summary>Added to the renderer's sorting order; higher draws on top.</summary>
        public int order { get; set; }
        public bool hiddenAtRest { get; set; }
    }

    public readonly record struct Marker(string name, int bone, Vector2 offset);

    readonly List<Bone> bones = new();
    readonly List<Marker> markers = new();
    readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> markerIndex = new(StringComparer.Ordinal);
    int[]? drawOrder;
    string[]? channelNames;

    public Rig(string name) => this.name = name;

    public string name { get; }
    public IReadOnlyList<Bone> Bones => bones;
    public IReadOnlyList<Marker> Markers => markers;
    public int ChannelCount => bones.Count * ChannelsPerBone;

    public Bone AddBone(string name, string? parent, Vector2 offset, Sprite? sprite = null, int order = 0, float rotation = 0f)
    {
        if (boneIndex.ContainsKey(name)) throw new ArgumentException($"rig '{this.name}' already has a bone '{name}'", nameof(name));
        var p = -1;
        if (parent != null && !boneIndex.TryGetValue(parent, out p))
            throw new ArgumentException($"rig '{this.name}': parent bone '{parent}' of '{name}' must be added first", nameof(parent));
        var b = new Bone(name, p) { offset = offset, sprite = sprite, order = order, rotation = rotation };
        boneIndex[name] = bones.Count;
        bones.Add(b);
        drawOrder = null;
        channelNames = null;
        return b;
    }

    public int AddMarker(string name, string bone, Vector2 offset)
    {
        markerBones = null;
        if (!boneIndex.TryGetValue(bone, out var b)) throw new ArgumentException($"rig '{this.name}' has no bone '{bone}' for marker '{name}'", nameof(bone));
        markerIndex[name] = markers.Count;
        markers.Add(new Marker(name, b, offset));
        return markers.Count - 1;
    }

    public int BoneIndex(string name) => boneIndex.TryGetValue(name, out var i) ? i : -1;
    public int MarkerIndex(string name) => markerIndex.TryGetValue(name, out var i) ? i : -1;
    public Bone? FindBone(string name) => boneIndex.TryGetValue(name, out var i) ? bones[i] : null;

    public static int Channel(int bone, PoseChannelKind kind) => bone * ChannelsPerBone + (int)kind;

    /// <summary>The index of a channel by its name ("armF.rot"), or -1.</summary>
    public int ChannelIndex(string channel)
    {
        var dot = channel.LastIndexOf('.');
        if (dot <= 0 || !boneIndex.TryGetValue(channel[..dot], out var b)) return -1;
        var kind = channel[(dot + 1)..] switch
        {
            "rot" => PoseChannelKind.Rotation,
            "x" => PoseChannelKind.OffsetX,
            "y" => PoseChannelKind.OffsetY,
            "sx" => PoseChannelKind.StretchX,
            "sy" => PoseChannelKind.StretchY,
            "show" or "hide" => PoseChannelKind.Toggle,
            _ => (PoseChannelKind)(-1),
        };
        return (int)kind < 0 ? -1 : Channel(b, kind);
    }

    public string ChannelName(int channel)
    {
        var names = channelNames ??= BuildChannelNames();
        return (uint)channel < (uint)names.Length ? names[channel] : "";
    }

    string[] BuildChannelNames()
    {
        var names = new string[ChannelCount];
        for (var i = 0; i < bones.Count; i++)
        {
            var n = bones[i].name;
            names[i * ChannelsPerBone + 0] = n + ".rot";
            names[i * ChannelsPerBone + 1] = n + ".x";
            names[i * ChannelsPerBone + 2] = n + ".y";
            names[i * ChannelsPerBone + 3] = n + ".sx";
            names[i * ChannelsPerBone + 4] = n + ".sy";
            names[i * ChannelsPerBone + 5] = n + (bones[i].hiddenAtRest ? ".show" : ".hide");
        }
        return names;
    }

    /// <summary>Bone indices from back to front (by order, then by the order they were added).</summary>
    public int[] DrawOrder
    {
        get
        {
            if (drawOrder != null) return drawOrder;
            var idx = new int[bones.Count];
            for (var i = 0; i < idx.Length; i++) idx[i] = i;
            Array.Sort(idx, (a, b) => bones[a].order != bones[b].order ? bones[a].order.CompareTo(bones[b].order) : a.CompareTo(b));
            return drawOrder = idx;
        }
    }

    /// <summary>Places every bone in the rig's space for the pose (null or short: channels at rest). Fills <paramref name="world"/> and <paramref name="visible"/>.</summary>
    public void Solve(ReadOnlySpan<float> pose, Span<Matrix3x2> world, Span<bool> visible)
    {
        for (var i = 0; i < bones.Count; i++)
        {
            world[i] = Local(i, pose);
            var b = bones[i];
            var toggled = Value(pose, Channel(i, PoseChannelKind.Toggle)) > 0.5f;
            var shown = b.hiddenAtRest ? toggled : !toggled;
            if (b.parent >= 0)
            {
                world[i] *= world[b.parent];
                shown &= visible[b.parent];
            }
            visible[i] = shown;
        }
    }

    bool[]? markerBones;

    /// <summary>The bones that carry a marker or lie above one: all that placing the markers needs.</summary>
    internal bool[] MarkerBones
    {
        get
        {
            if (markerBones is { } done && done.Length == bones.Count) return done;
            var mask = new bool[bones.Count];
            foreach (var mk in markers)
                for (var i = mk.bone; i >= 0 && !mask[i]; i = bones[i].parent) mask[i] = true;
            return markerBones = mask;
        }
    }

    /// <summary>How many numbers place a bone against its parent: angle, offset x and y, scale x and y.</summary>
    internal const int PlacementInputs = 5;

    /// <summary>
    /// Places only the bones of <see cref="MarkerBones"/> (parents come before their children). A bone whose placement
    /// numbers are bit for bit those of the last call (<paramref name="inputs"/>, <paramref name="local"/>) and whose
    /// parent did not move keeps its matrix: held and slow poses leave most of a puppet still from frame to frame.
    /// <paramref name="moved"/> tells which bones changed; with <paramref name="remembered"/> false everything is placed afresh.
    /// </summary>
    internal void SolveMarkerBones(ReadOnlySpan<float> pose, Span<Matrix3x2> world, Span<Matrix3x2> local, Span<int> inputs, Span<bool> moved, bool remembered)
    {
        var mask = MarkerBones;
        for (var i = 0; i < bones.Count; i++)
        {
            if (!mask[i]) continue;
            Placement(i, pose, out var rot, out var off, out var sx, out var sy);
            var k = i * PlacementInputs;
            // Every slot is stored, so a first call (nothing remembered) leaves them all filled for the next.
            var unchanged = Remember(ref inputs[k], rot) & Remember(ref inputs[k + 1], off.X) & Remember(ref inputs[k + 2], off.Y)
                & Remember(ref inputs[k + 3], sx) & Remember(ref inputs[k + 4], sy);
            var same = remembered && unchanged;
            if (!same) local[i] = Place(rot, off, sx, sy);
            var p = bones[i].parent;
            if (same && (p < 0 || !moved[p])) { moved[i] = false; continue; }
            world[i] = p >= 0 ? local[i] * world[p] : local[i];
            moved[i] = true;
        }
    }

    /// <summary>True when the slot already holds the value's bits; otherwise stores them.</summary>
    static bool Remember(ref int slot, float value)
    {
        var bits = BitConverter.SingleToInt32Bits(value);
        if (slot == bits) return true;
        slot = bits;
        return false;
    }

    /// <summary>The bone's placement in the rig's space, walking up its parents only.</summary>
    public Matrix3x2 SolveBone(int bone, ReadOnlySpan<float> pose)
    {
        var m = Matrix3x2.Identity;
        for (var i = bone; i >= 0; i = bones[i].parent) m *= Local(i, pose);
        return m;
    }

    Matrix3x2 Local(int i, ReadOnlySpan<float> pose)
    {
        Placement(i, pose, out var rot, out var off, out var sx, out var sy);
        return Place(rot, off, sx, sy);
    }

    /// <summary>The numbers that place a bone against its parent: its rest values plus the pose's channels.</summary>
    void Placement(int i, ReadOnlySpan<float> pose, out float radians, out Vector2 offset, out float sx, out float sy)
    {
        var b = bones[i];
        var c = i * ChannelsPerBone;
        radians = (b.rotation + Value(pose, c)) * (MathF.PI / 180f);
        offset = b.offset + new Vector2(Value(pose, c + 1), Value(pose, c + 2));
        sx = b.scale.X + Value(pose, c + 3);
        sy = b.scale.Y + Value(pose, c + 4);
    }

    /// <summary>Scale, then turn, then move: the product of the three matrices written out, without its terms of zero.</summary>
    static Matrix3x2 Place(float radians, Vector2 offset, float sx, float sy)
    {
        var r = Matrix3x2.CreateRotation(radians);
        return new Matrix3x2(sx * r.M11, sx * r.M12, sy * r.M21, sy * r.M22, offset.X, offset.Y);
    }

    static float Value(ReadOnlySpan<float> pose, int channel) => (uint)channel < (uint)pose.Length ? pose[channel] : 0f;
}

/// <summary>
/// Another source of a puppet's pose (previews, tools) when the object has no animator. Returns false when it has none to give,
/// and the renderer falls back to its own <see cref="PuppetRenderer.pose"/>.
/// </summary>
public interface IPoseSource
{
    bool SamplePose(Rig rig, Span<float> into);
}

/// <summary>
/// Draws a <see cref="Rig"/>: each bone's sprite placed by its joint, mirrored with the object's transform,
/// on the world layer at <see cref="Renderer.sortingOrder"/> plus the bone's order. The pose is read from a
/// <see cref="Animation.Animator"/> on the object (its current clip's channels, by the rig's channel names), else from an
/// <see cref="IPoseSource"/>, else from <see cref="pose"/>.
/// </summary>
public sealed class PuppetRenderer : Renderer
{
    Rig? rigValue;
    float[] staticPose = Array.Empty<float>();
    float[] livePose = Array.Empty<float>();
    Matrix3x2[] world = Array.Empty<Matrix3x2>();
    bool[] visible = Array.Empty<bool>();
    IPoseSource? source;
    bool sourceLooked;
    Animator? animatorField;
    bool animatorLooked;
    int[] channelIds = Array.Empty<int>();
    // The animator's pose of the moment, kept until its clip or time moves on: every marker follower reads it
    // in the physics step and in the frame, and sampling every channel for each of them would add up.
    AnimationClip? cachedClip;
    double cachedTime;
    // How much of that pose is sampled and placed (rig space): all of it for drawing, the markers' chains for the rest.
    bool sampledAll, solvedMarkers, solvedAll;
    int poseVersion;
    // The slots of livePose the planned clip keys, with its tracks: the markers' bones first, then the rest. Looked up
    // once per clip, so a sample evaluates only keyed channels and the others stay at rest.
    AnimationClip? plannedClip;
    int plannedVersion;
    bool[]? plannedMask;
    int[] keyedSlots = Array.Empty<int>();
    int[] keyedTracks = Array.Empty<int>();
    int keyedCount, keyedMarkerCount;
    // The markers' bones as last placed (see Rig.SolveMarkerBones).
    Matrix3x2[] boneLocal = Array.Empty<Matrix3x2>();
    int[] placementBits = Array.Empty<int>();
    bool[] boneMoved = Array.Empty<bool>();
    bool placementsRemembered;
    bool[]? solvedMask;
    // The planned clip's drawn-only tracks (see Rig.DrawnOnly) and the pose and bones they give, kept apart from the
    // markers' so that nothing the game reads moves with them.
    int[] drawnIds = Array.Empty<int>();
    int[] drawnSlots = Array.Empty<int>();
    int[] drawnTracks = Array.Empty<int>();
    int drawnCount, squashTrack = -1;
    float[] drawnPose = Array.Empty<float>();
    Matrix3x2[] drawnWorld = Array.Empty<Matrix3x2>();
    bool[] drawnVisible = Array.Empty<bool>();
    static readonly int squashId = PoseChannels.Id(Rig.Squash);

    public Rig? rig
    {
        get => rigValue;
        set
        {
            rigValue = value;
            var n = value?.ChannelCount ?? 0;
            staticPose = new float[n];
            livePose = new float[n];
            var b = value?.Bones.Count ?? 0;
            world = new Matrix3x2[b];
            visible = new bool[b];
            channelIds = new int[n];
            for (var i = 0; i < n; i++) channelIds[i] = PoseChannels.Id(value!.ChannelName(i));
            drawnIds = new int[n];
            for (var i = 0; i < n; i++) drawnIds[i] = PoseChannels.Id(Rig.Drawn(value!.ChannelName(i)));
            drawnSlots = new int[n];
            drawnTracks = new int[n];
            drawnPose = new float[n];
            drawnWorld = new Matrix3x2[b];
            drawnVisible = new bool[b];
            keyedSlots = new int[n];
            keyedTracks = new int[n];
            boneLocal = new Matrix3x2[b];
            placementBits = new int[b * Rig.PlacementInputs];
            boneMoved = new bool[b];
            cachedClip = null;
            plannedClip = null;
            placementsRemembered = false;
            solvedMarkers = solvedAll = false;
        }
    }

    /// <summary>The animator whose current clip poses the puppet; by default the one on the object.</summary>
    public Animator? animator
    {
        get
        {
            // Looked up until found: the animator may be added after the renderer.
            if (animatorField == null && !animatorLooked && IsAttached) animatorField = gameObject.GetComponent<Animator>();
            return animatorField;
        }
        set { animatorField = value; animatorLooked = true; }
    }

    /// <summary>The pose used when the object has no pose source (or it gives none): one value per rig channel.</summary>
    public float[] pose => staticPose;

    /// <summary>The pose source; by default the first component of the object that is one.</summary>
    public IPoseSource? poseSource
    {
        get
        {
            if (!sourceLooked && IsAttached)
            {
                sourceLooked = true;
                source ??= gameObject.GetComponent<IPoseSource>();
            }
            return source;
        }
        set { source = value; sourceLooked = true; }
    }

    /// <summary>Scales every part's tint on top of <see cref="Renderer.color"/> (hit flashes).</summary>
    public Rgba tint { get; set; } = Rgba.White;

    /// <summary>Squash (below 0) or stretch of the drawing about the soles, added to the clip's <see cref="Rig.Squash"/>; drawing only.</summary>
    public float squash { get; set; }

    public void SetPose(string channel, float value)
    {
        var i = rigValue?.ChannelIndex(channel) ?? -1;
        if (i >= 0) staticPose[i] = value;
        else Engine.Current?.Log.Write(Device.LogLevel.Warning, $"puppet on '{(IsAttached ? name : "?")}' has no pose channel '{channel}'");
    }

    public void ClearPose() => Array.Clear(staticPose);

    /// <summary>
    /// The pose of this moment: the animator's current clip, else the pose source's, else the static pose. The
    /// animator's is kept until its clip or time moves on; without <paramref name="full"/> only the channels of the
    /// markers' bones need to be right.
    /// </summary>
    ReadOnlySpan<float> CurrentPose(bool full = true)
    {
        var a = animator;
        var clip = a != null && !a.destroyed && a.enabled ? a.CurrentClip : null;
        var r = rigValue;
        if (clip != null && r != null)
        {
            var t = a!.StateTime;
            if (clip == cachedClip && t == cachedTime)
            {
                if (full && !sampledAll) { Sample(clip, t, keyedMarkerCount, keyedCount); sampledAll = true; }
                return livePose;
            }
            solvedMarkers = solvedAll = false;
            poseVersion++;
            cachedClip = clip;
            cachedTime = t;
            Plan(clip, r.MarkerBones);
            Sample(clip, t, 0, full ? keyedCount : keyedMarkerCount);
            sampledAll = full;
            return livePose;
        }
        cachedClip = null;
        // The pose source below writes into livePose.
        plannedClip = null;
        solvedMarkers = solvedAll = false;
        poseVersion++;
        var s = poseSource;
        if (s != null && r != null)
        {
            if (s.SamplePose(r, livePose)) return livePose;
        }
        return staticPose;
    }

    /// <summary>Finds the slots the clip keys, when it is not the clip planned last; the others are set at rest.</summary>
    void Plan(AnimationClip clip, bool[] markerBones)
    {
        if (clip == plannedClip && clip.channelsVersion == plannedVersion && markerBones == plannedMask) return;
        plannedClip = clip;
        plannedVersion = clip.channelsVersion;
        plannedMask = markerBones;
        // Channels the clip does not key rest at 0, as in the static pose.
        Array.Clear(livePose);
        var k = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < livePose.Length; i++)
            {
                if (markerBones[i / Rig.ChannelsPerBone] != (pass == 0)) continue;
                var track = clip.TrackOf(channelIds[i]);
                if (track < 0) continue;
                keyedSlots[k] = i;
                keyedTracks[k] = track;
                k++;
            }
            if (pass == 0) keyedMarkerCount = k;
        }
        keyedCount = k;
        var d = 0;
        for (var i = 0; i < livePose.Length; i++)
        {
            var track = clip.TrackOf(drawnIds[i]);
            if (track < 0) continue;
            drawnSlots[d] = i;
            drawnTracks[d] = track;
            d++;
        }
        drawnCount = d;
        squashTrack = clip.TrackOf(squashId);
    }

    /// <summary>Samples the planned keyed slots from..to (see <see cref="Plan"/>).</summary>
    void Sample(AnimationClip clip, double time, int from, int to)
    {
        var local = clip.LocalTime(time);
        for (var k = from; k < to; k++) livePose[keyedSlots[k]] = clip.EvaluateTrack(keyedTracks[k], local);
    }

    /// <summary>A marker's point in the world for the current pose and transform.</summary>
    public Vector2 MarkerWorld(int marker)
    {
        var r = rigValue;
        if (r == null || (uint)marker >= (uint)r.Markers.Count) return IsAttached ? new Vector2(transform.position.X, transform.position.Y) : default;
        var mk = r.Markers[marker];
        var m = SolvedBone(r, mk.bone) * transform.WorldMatrix;
        return Vector2.Transform(mk.offset, m);
    }

    /// <summary>A marker's point in the object's own space (the rig's) for the current pose, and its bone's angle there.</summary>
    internal Vector2 MarkerLocal(int marker, bool withAngle, out float angle, out int version)
    {
        var r = rigValue;
        if (r == null || (uint)marker >= (uint)r.Markers.Count) { angle = 0f; version = poseVersion; return default; }
        var mk = r.Markers[marker];
        var m = SolvedBone(r, mk.bone);
        version = poseVersion;
        angle = withAngle ? MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI) : 0f;
        return Vector2.Transform(mk.offset, m);
    }

    /// <summary>Changes whenever the pose may have changed (always, for poses not from an animator).</summary>
    internal int PoseVersion
    {
        get
        {
            CurrentPose(full: false);
            return poseVersion;
        }
    }

    /// <summary>A bone's placement for the current pose, from the bones solved once per animator pose.</summary>
    Matrix3x2 SolvedBone(Rig r, int bone)
    {
        if (world.Length != r.Bones.Count) rig = r;
        var pose = CurrentPose(full: false);
        // Only the animator's pose is cached; the other sources may change it at any time.
        if (cachedClip == null) return r.SolveBone(bone, pose);
        if (!solvedMarkers && !solvedAll)
        {
            // A marker added since covers bones the last pass did not place.
            var mask = r.MarkerBones;
            if (mask != solvedMask) { solvedMask = mask; placementsRemembered = false; }
            r.SolveMarkerBones(pose, world, boneLocal, placementBits, boneMoved, placementsRemembered);
            placementsRemembered = true;
            solvedMarkers = true;
        }
        return world[bone];
    }

    public Vector2 MarkerWorld(string marker) => MarkerWorld(rigValue?.MarkerIndex(marker) ?? -1);

    /// <summary>The world angle in degrees of a marker's bone (for pointing projectiles along a muzzle).</summary>
    public float MarkerAngle(int marker)
    {
        var r = rigValue;
        if (r == null || (uint)marker >= (uint)r.Markers.Count) return 0f;
        var m = SolvedBone(r, r.Markers[marker].bone) * transform.WorldMatrix;
        return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
    }

    protected internal override void Emit(DrawLayer layer)
    {
        var r = rigValue;
        if (r == null || r.Bones.Count == 0) return;
        if (world.Length != r.Bones.Count) rig = r;
        var pose = CurrentPose();
        var drawnBones = world;
        var drawnShown = visible;
        var stretch = squash;
        var clip = cachedClip;
        if (clip != null && drawnCount > 0)
        {
            // The clip's drawn-only layer on top of its pose, placed in bones of its own: the markers keep theirs.
            var local = clip.LocalTime(cachedTime);
            pose.CopyTo(drawnPose);
            for (var k = 0; k < drawnCount; k++) drawnPose[drawnSlots[k]] += clip.EvaluateTrack(drawnTracks[k], local);
            r.Solve(drawnPose, drawnWorld, drawnVisible);
            drawnBones = drawnWorld;
            drawnShown = drawnVisible;
        }
        else if (!(solvedAll && clip != null))
        {
            r.Solve(pose, world, visible);
            solvedAll = clip != null;
            // The bones are placed anew here, so what the markers' pass remembers no longer matches them.
            placementsRemembered = false;
        }
        if (clip != null && squashTrack >= 0) stretch += clip.EvaluateTrack(squashTrack, clip.LocalTime(cachedTime));
        var objectWorld = transform.WorldMatrix;
        // About the soles (the object's origin), wider as it gets shorter so the figure keeps its bulk.
        if (stretch != 0f) objectWorld = Matrix3x2.CreateScale(1f / MathF.Sqrt(MathF.Max(0.2f, 1f + stretch)), MathF.Max(0.2f, 1f + stretch)) * objectWorld;
        var col = color * tint;
        var order = r.DrawOrder;
        for (var k = 0; k < order.Length; k++)
        {
            var i = order[k];
            var b = r.Bones[i];
            if (b.sprite == null || !drawnShown[i]) continue;
            ref var item = ref layer.Add();
            item.Kind = DrawKind.Sprite;
            item.Sprite = b.sprite;
            item.Size = b.sprite.WorldSize;
            item.Pivot = b.sprite.pivot;
            item.Transform = drawnBones[i] * objectWorld;
            item.Color = col;
            item.Order = sortingOrder + b.order;
        }
    }
}

/// <summary>Keeps its object at a marker of a puppet each frame (attack zones, projectile spawn points).</summary>
public sealed class PuppetMarkerFollower : Behaviour
{
    int markerId = -1;
    bool resolved, warned;
    int followedVersion = -1;
    Vector3 followedLocal;
    PuppetRenderer? puppetValue;
    string markerName = "";

    public PuppetRenderer? puppet { get => puppetValue; set { puppetValue = value; resolved = false; } }
    public string marker { get => markerName; set { markerName = value ?? ""; resolved = false; } }
    /// <summary>Also turn with the marker's bone.</summary>
    public bool followRotation { get; set; }

    public int markerIndex { get { Resolve(); return markerId; } }

    void Resolve()
    {
        if (resolved) return;
        resolved = true;
        puppetValue ??= GetComponentInParent<PuppetRenderer>();
        markerId = puppetValue?.rig?.MarkerIndex(markerName) ?? -1;
        if (markerId < 0 && !warned)
        {
            warned = true;
            Engine.Current?.Log.Write(Device.LogLevel.Warning, $"'{name}' follows marker '{markerName}', which its puppet does not have");
        }
    }

    protected internal override void FixedUpdate() => Follow();
    protected internal override void Update() => Follow();

    /// <summary>Moves the object to the marker now.</summary>
    public void Follow()
    {
        Resolve();
        if (markerId < 0 || puppet == null || puppet.destroyed) return;
        if (transform.parent == puppet.transform)
        {
            // A child of the puppet sits at the marker in the puppet's own space, which only the pose changes:
            // the point is placed once per pose, however often the physics steps and the frame ask.
            var version = puppet.PoseVersion;
            if (version == followedVersion && transform.localPosition == followedLocal) return;
            var local = puppet.MarkerLocal(markerId, followRotation, out var angle, out version);
            followedVersion = version;
            followedLocal = new Vector3(local, transform.localPosition.Z);
            transform.localPosition = followedLocal;
            if (followRotation)
            {
                var le = transform.localEulerAngles;
                transform.localEulerAngles = new Vector3(le.X, le.Y, angle);
            }
            return;
        }
        var p = puppet.MarkerWorld(markerId);
        var z = transform.position.Z;
        transform.position = new Vector3(p, z);
        if (followRotation)
        {
            var e = transform.eulerAngles;
            transform.eulerAngles = new Vector3(e.X, e.Y, puppet.MarkerAngle(markerId));
        }
    }
}
