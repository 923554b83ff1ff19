/*
 * Turns a roster index into a clip set and an animator controller, both built on first request
 * under one lock and then kept for reuse. BuildClips derives poses from a guard stance sized by
 * the fighter's body, Make turns them into keyed clips, some of which also get events and
 * visibility toggles, and AddWeight then lays drawn-only motion over the finished set.
 * BuildController wires those same clips into states driven by the parameters named here. Pose,
 * event, toggle and AddWeight times are separate literals in seconds, so retiming a clip means
 * moving them together.
 */
using Filibuster.Platform.Animation;
using Filibuster.State;

namespace Filibuster.Content.Fighters;

/// <summary>
/// The fighters' clips and animator controllers. Clips are made per fighter because the crouch and the fall
/// depend on the build (feet stay on the ground, the fallen body rests on it); controllers differ by special kind.
/// </summary>
public static partial class FighterAnimations
{
    // Parameters, as the fight code sets them.
    public const string Walk = "Walk", Jumping = "Jumping", Jump = "Jump", Block = "Block";
    /// <summary>
    /// LegKick starts the fighter's own kick, while LowKick plays the reaction to being swept,
    /// which is why its transitions are wired like those of Hit and not like those of the attacks.
    /// </summary>
    public const string FistAttack = "FistAttack", LegKick = "LegKick", Hit = "Hit", LowKick = "LowKick", Die = "Die",
        Throw = "Throw", Pistol = "Pistol", YessalSpeak = "YessalSpeak";

    /// <summary>
    /// BuildController declares its parameters from these three arrays, so a new parameter constant
    /// must also join the array of its type before a transition can test it.
    /// </summary>
    public static readonly string[] FloatParameters = { Walk };
    public static readonly string[] BoolParameters = { Jumping, Jump, Block };
    public static readonly string[] TriggerParameters = { FistAttack, LegKick, Hit, LowKick, Die, Throw, Pistol, YessalSpeak };

    // States.
    public const string IdleState = "idle", WalkState = "walk", JumpState = "jump", BlockState = "block", PunchState = "punch", KickState = "kick",
        HitState = "hit", LowKickState = "lowkick", DieState = "die", ThrowState = "throw", SwingState = "swing", PistolState = "pistol", SpeakState = "speak";

    // Clip events the fight code answers.
    public const string EnableFist = "enablefistcollider", DisableFist = "disablefistcollider", EnableLeg = "enablelegcollider", DisableLeg = "disablelegcollider",
        ThrowRelease = "AttackWepFunction", EnableHeld = "enableUstinWep", DisableHeld = "disableUstinWep",
        ShowPistol = "showPistolWeapon", FirePistol = "fireFromPistol", HidePistol = "hidePistolWeapon", PlayAudio = "PlayAudio";

    /// <summary>Every operation a fighter clip may ask for.</summary>
    public static readonly string[] EventNames = { EnableFist, DisableFist, EnableLeg, DisableLeg, ThrowRelease, EnableHeld, DisableHeld, ShowPistol, FirePistol, HidePistol, PlayAudio };

    /// <summary>One fighter's clips by state name.</summary>
    public sealed class ClipSet
    {
        /// <summary>
        /// Keeps the dictionary it is handed without copying it, so the builder must be done adding
        /// clips by then.
        /// </summary>
        internal ClipSet(Dictionary<string, AnimationClip> clips) => this.clips = clips;
        readonly Dictionary<string, AnimationClip> clips;
        /// <summary>
        /// Throws KeyNotFoundException for a state that has no clip; ask Has first when the name
        /// may be unknown.
        /// </summary>
        public AnimationClip this[string state] => clips[state];
        public IEnumerable<AnimationClip> All => clips.Values;
        public bool Has(string state) => clips.ContainsKey(state);
    }

    /// <summary>
    /// Both caches are indexed by roster index, hold null until a fighter is first asked for, and
    /// are read and written only while holding the gate.
    /// </summary>
    static readonly ClipSet?[] clipSets = new ClipSet?[Roster.Count];
    static readonly AnimatorController?[] controllers = new AnimatorController?[Roster.Count];
    static readonly object gate = new();

    /// <summary>
    /// Returns the same set on each call for an index, building it the first time; an index outside
    /// the roster gets fighter 0.
    /// </summary>
    public static ClipSet Clips(int index)
    {
        index = Roster.IsValid(index) ? index : 0;
        lock (gate) return clipSets[index] ??= new ClipSet(BuildClips(index));
    }

    /// <summary>The fighter's controller (shared by every copy of that fighter).</summary>
    public static AnimatorController Controller(int index)
    {
        index = Roster.IsValid(index) ? index : 0;
        lock (gate)
        {
            // A controller that already exists is returned before any clip work.
            if (controllers[index] is { } c) return c;
            // Fills the same cache slot as Clips, so the controller plays the very clip objects
            // that Clips hands out, whichever of the two is called first.
            var clips = clipSets[index] ??= new ClipSet(BuildClips(index));
            return controllers[index] = BuildController(Roster.Get(index), clips);
        }
    }

    // ------------------------------------------------------------------ poses

    /// <summary>A pose: channel values on top of the guard stance.</summary>
    sealed class Pose
    {
        public readonly Dictionary<string, float> v = new(StringComparer.Ordinal);
        public Pose With(params (string ch, float val)[] values)
        {
            // Works on a copy, so one pose can be the root of many variants without being changed
            // by them. Values given here replace inherited ones, and if a channel is named twice
            // the later value wins.
            var p = new Pose();
            foreach (var kv in v) p.v[kv.Key] = kv.Value;
            foreach (var (ch, val) in values) p.v[ch] = val;
            return p;
        }
    }

    /// <summary>How far the hip sinks when a leg bends so, its foot still on the ground.</summary>
    static float Drop(FighterBody b, float thigh, float shin)
    {
        var r = MathF.PI / 180f;
        // The shin angle is relative to the thigh, so the shin leans thigh + shin from the
        // vertical; the result is the straight leg's length minus the bent leg's height. With both
        // segments 0.4 long and both angles 10, that is 0.8 - (0.394 + 0.376), about 0.03.
        return b.thigh + b.shin - (b.thigh * MathF.Cos(thigh * r) + b.shin * MathF.Cos((thigh + shin) * r));
    }

    /// <summary>Legs at these angles, feet flat, the hip lowered to keep both soles down (the mean of the two).</summary>
    static (string, float)[] Stance(FighterBody b, float legF, float shinF, float legB, float shinB, float extraDrop = 0f) => new[]
    {
        ("legF.rot", legF), ("shinF.rot", shinF), ("footF.rot", -(legF + shinF)),
        ("legB.rot", legB), ("shinB.rot", shinB), ("footB.rot", -(legB + shinB)),
        ("body.y", -(Drop(b, legF, shinF) + Drop(b, legB, shinB)) / 2f - extraDrop),
    };

    /// <summary>
    /// Names each channel the other poses use, so a pose derived from it with With is complete, and
    /// a clip that ends on it undoes shifts such as body.x. The feet come out of Stance: the front
    /// one at -(-12 + 10) = 2 degrees, the back one at -(10 + 10) = -20, which cancels the lean of
    /// the leg.
    /// </summary>
    static Pose Guard(FighterBody b) => new Pose().With(("armF.rot", -40f), ("foreF.rot", -100f), ("handF.rot", 0f), ("armB.rot", -25f), ("foreB.rot", -95f), ("handB.rot", 0f),
        ("torso.rot", 3f), ("head.rot", -2f), ("body.x", 0f), ("body.rot", 0f), ("torso.sy", 0f)).With(Stance(b, -12f, 10f, 10f, 10f));

    // ------------------------------------------------------------------ clips

    static Dictionary<string, AnimationClip> BuildClips(int index)
    {
        var info = Roster.Get(index);
        var b = FighterBody.For(Looks.Get(index).build);
        var g = Guard(b);
        var id = info.identifier;
        var d = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);

        // Starts and ends on the same pose so the loop has no jump. The extra drop of 0.015 sinks
        // the hip a little at mid-breath while the leg angles stay put.
        d[IdleState] = Make($"{id}.idle", 1.6f, true, KeyInterpolation.Smooth, g,
            (0f, g),
            (0.8f, g.With(("torso.rot", 4.5f), ("torso.sy", 0.015f), ("head.rot", 0.5f), ("armF.rot", -37f), ("foreF.rot", -104f), ("armB.rot", -22f), ("foreB.rot", -99f))
                .With(Stance(b, -12f, 10f, 10f, 10f, 0.015f))),
            (1.6f, g));

        // The walk is two mirrored halves of 0.36 seconds: stepB swaps the leg angles of stepA,
        // and passB those of passA. The steps lower the hip through Stance, while the passing
        // poses set body.y to 0, the height of a straight leg, so the body rises between steps.
        var stepA = g.With(("armF.rot", -44f), ("armB.rot", -20f), ("torso.rot", 5f)).With(Stance(b, -26f, 8f, 20f, 6f));
        var passA = g.With(("armF.rot", -40f), ("armB.rot", -24f), ("torso.rot", 4f)).With(("legF.rot", -2f), ("shinF.rot", 4f), ("footF.rot", -2f), ("legB.rot", -8f), ("shinB.rot", 40f), ("footB.rot", -20f), ("body.y", 0f));
        var stepB = g.With(("armF.rot", -36f), ("armB.rot", -28f), ("torso.rot", 5f)).With(Stance(b, 20f, 6f, -26f, 8f));
        var passB = g.With(("armF.rot", -40f), ("armB.rot", -24f), ("torso.rot", 4f)).With(("legF.rot", -8f), ("shinF.rot", 40f), ("footF.rot", -20f), ("legB.rot", -2f), ("shinB.rot", 4f), ("footB.rot", -2f), ("body.y", 0f));
        d[WalkState] = Make($"{id}.walk", 0.72f, true, KeyInterpolation.Smooth, g, (0f, stepA), (0.18f, passA), (0.36f, stepB), (0.54f, passB), (0.72f, stepA));

        // The jump ends tucked instead of returning to guard, because the controller stays in this
        // state until both jump flags are false.
        var tuck = g.With(("armF.rot", -120f), ("foreF.rot", -50f), ("armB.rot", -100f), ("foreB.rot", -60f), ("torso.rot", 8f), ("head.rot", 4f),
            ("legF.rot", -62f), ("shinF.rot", 80f), ("footF.rot", -8f), ("legB.rot", -18f), ("shinB.rot", 70f), ("footB.rot", -30f), ("body.y", 0.06f));
        d[JumpState] = Make($"{id}.jump", 0.5f, false, KeyInterpolation.Ease, g, (0f, g), (0.18f, tuck), (0.5f, tuck.With(("armF.rot", -110f), ("armB.rot", -92f))));

        var block = g.With(("armF.rot", -72f), ("foreF.rot", -112f), ("handF.rot", -10f), ("armB.rot", -58f), ("foreB.rot", -118f), ("torso.rot", -4f), ("head.rot", 8f))
            .With(Stance(b, -20f, 24f, 16f, 20f));
        // Ends on the raised guard, not on the stance, since the state lasts for as long as Block
        // is set.
        d[BlockState] = Make($"{id}.block", 0.3f, false, KeyInterpolation.Ease, g, (0f, g), (0.1f, block), (0.3f, block.With(("head.rot", 6f))));

        var punchWind = g.With(("armF.rot", -28f), ("foreF.rot", -125f), ("torso.rot", -3f), ("armB.rot", -32f));
        var punchHit = g.With(("armF.rot", -86f), ("foreF.rot", -6f), ("handF.rot", 6f), ("torso.rot", 12f), ("head.rot", 2f), ("body.x", -0.07f), ("armB.rot", 8f), ("foreB.rot", -112f))
            .With(Stance(b, -22f, 14f, 16f, 8f));
        // The fist counts from 0.15 to 0.29, around the extended pose held from 0.17 to 0.25.
        // AddWeight keeps its chest and striking-arm layers at 0 from 0.145 to 0.29, so a change
        // to this window must be made there too.
        d[PunchState] = Make($"{id}.punch", 0.45f, false, KeyInterpolation.Ease, g, (0f, g), (0.09f, punchWind), (0.17f, punchHit), (0.25f, punchHit.With(("armF.rot", -84f))), (0.45f, g))
            .Event(0.15f, EnableFist).Event(0.29f, DisableFist);

        var chamber = g.With(("legF.rot", -78f), ("shinF.rot", 105f), ("footF.rot", -15f), ("legB.rot", 4f), ("shinB.rot", 4f), ("footB.rot", -8f), ("body.y", 0f),
            ("torso.rot", -6f), ("armF.rot", -30f), ("armB.rot", -10f));
        var extend = chamber.With(("legF.rot", -92f), ("shinF.rot", 4f), ("footF.rot", 8f), ("torso.rot", -14f), ("head.rot", -4f), ("body.x", 0.05f), ("armF.rot", -20f), ("foreF.rot", -110f), ("armB.rot", 10f));
        // The leg counts from 0.2 to 0.36, just wider than the extension held from 0.22 to 0.32;
        // AddWeight holds its chest layer at 0 from 0.12 to 0.36 to match. Passing through the
        // chamber again at 0.42 folds the knee before the foot comes down.
        d[KickState] = Make($"{id}.kick", 0.55f, false, KeyInterpolation.Ease, g, (0f, g), (0.12f, chamber), (0.22f, extend), (0.32f, extend.With(("legF.rot", -90f))), (0.42f, chamber), (0.55f, g))
            .Event(0.2f, EnableLeg).Event(0.36f, DisableLeg);

        var recoil = g.With(("torso.rot", -16f), ("head.rot", -20f), ("body.x", 0.1f), ("armF.rot", -12f), ("foreF.rot", -70f), ("armB.rot", 5f), ("foreB.rot", -60f))
            .With(Stance(b, -18f, 16f, 14f, 14f));
        d[HitState] = Make($"{id}.hit", 0.35f, false, KeyInterpolation.Ease, g, (0f, g), (0.07f, recoil), (0.16f, recoil.With(("head.rot", -14f))), (0.35f, g));

        // The front leg is off the floor here, so the hip is lowered for the back leg alone with
        // Drop, not by the mean of both legs as Stance does.
        var hop = g.With(("torso.rot", 20f), ("head.rot", 12f), ("armF.rot", -20f), ("foreF.rot", -60f), ("armB.rot", -50f), ("foreB.rot", -70f),
            ("legF.rot", -30f), ("shinF.rot", 60f), ("footF.rot", -20f), ("legB.rot", 6f), ("shinB.rot", 12f), ("footB.rot", -18f), ("body.y", -Drop(b, 6f, 12f)), ("body.x", 0.04f));
        d[LowKickState] = Make($"{id}.lowkick", 0.45f, false, KeyInterpolation.Ease, g, (0f, g), (0.1f, hop), (0.24f, hop.With(("torso.rot", 16f), ("legF.rot", -24f))), (0.45f, g));

        // Knocked out: the knees give, the body tips back onto the ground and stays there.
        var rest = MathF.Max(b.torsoWidth * 0.5f, b.headRx + 0.02f) + 0.03f;
        var buckle = g.With(("torso.rot", -10f), ("head.rot", -16f), ("armF.rot", -10f), ("foreF.rot", -40f), ("armB.rot", 10f), ("foreB.rot", -30f)).With(Stance(b, -30f, 50f, 20f, 40f));
        // body.y is an offset from standing hip height, so rest - hipHeight leaves the hip at rest
        // above the floor. With a torso width of 0.3, a headRx of 0.12 and a hip height of 0.8,
        // rest is max(0.15, 0.14) + 0.03 = 0.18 and body.y is -0.62.
        var down = g.With(("body.rot", -86f), ("body.y", rest - b.hipHeight), ("body.x", 0.55f), ("torso.rot", -2f), ("head.rot", 10f),
            ("armF.rot", -150f), ("foreF.rot", -30f), ("armB.rot", -120f), ("foreB.rot", -20f),
            ("legF.rot", -30f), ("shinF.rot", 42f), ("footF.rot", -30f), ("legB.rot", -6f), ("shinB.rot", 14f), ("footB.rot", -20f));
        // Halfway over, the hips are already low and the legs turned against the body so the feet stay above the floor.
        var tip = buckle.With(("body.rot", -45f), ("body.y", -b.hipHeight * 0.5f), ("body.x", 0.3f), ("legF.rot", 10f), ("shinF.rot", 40f), ("footF.rot", -20f),
            ("legB.rot", 30f), ("shinB.rot", 35f), ("footB.rot", -30f), ("armF.rot", -90f), ("foreF.rot", -40f), ("armB.rot", -70f), ("head.rot", 4f));
        // The body touches down 0.02 above its rest height, bounces to 0.07 at 0.7 and lies still
        // from 0.82. AddWeight adds (spring - 1) * 0.04 on screen at that peak, so a spring of 2
        // shows 0.11 and one of 0.35 about 0.044.
        d[DieState] = Make($"{id}.die", 1.1f, false, KeyInterpolation.Ease, g, (0f, g), (0.22f, buckle), (0.42f, tip), (0.6f, down.With(("body.y", rest - b.hipHeight + 0.02f))),
            (0.7f, down.With(("body.y", rest - b.hipHeight + 0.07f), ("head.rot", 16f))), (0.82f, down), (1.1f, down.With(("armF.rot", -145f))));

        var windUp = g.With(("armF.rot", -190f), ("foreF.rot", 40f), ("handF.rot", 10f), ("torso.rot", -10f), ("head.rot", -4f), ("body.x", 0.05f), ("armB.rot", -60f), ("foreB.rot", -40f))
            .With(Stance(b, -18f, 12f, 16f, 14f));
        var release = g.With(("armF.rot", -98f), ("foreF.rot", -8f), ("handF.rot", -10f), ("torso.rot", 14f), ("head.rot", 4f), ("body.x", -0.08f), ("armB.rot", 15f), ("foreB.rot", -90f))
            .With(Stance(b, -24f, 18f, 18f, 8f));
        d[ThrowState] = Make($"{id}.throw", 0.7f, false, KeyInterpolation.Ease, g, (0f, g), (0.24f, windUp), (0.36f, release), (0.46f, release.With(("armF.rot", -80f), ("foreF.rot", -20f))), (0.7f, g))
            .Event(0.36f, ThrowRelease);
        // The prop vanishes at 0.36, the moment ThrowRelease fires, so the two times must stay
        // equal. Fighters that do not throw get no prop.show channel at all.
        if (info.throws) Toggle(d[ThrowState], "prop.show", 0f, 0.36f);

        var raise = g.With(("armF.rot", -180f), ("foreF.rot", 20f), ("handF.rot", 0f), ("torso.rot", -8f), ("head.rot", -4f), ("body.x", 0.04f), ("armB.rot", -40f), ("foreB.rot", -70f));
        var chop = g.With(("armF.rot", -68f), ("foreF.rot", -12f), ("handF.rot", 100f), ("torso.rot", 18f), ("head.rot", 6f), ("body.x", -0.08f), ("armB.rot", 10f), ("foreB.rot", -95f))
            .With(Stance(b, -26f, 20f, 18f, 8f));
        // The held weapon counts from 0.24, just after the raise, through the chop at 0.38, until
        // 0.46.
        d[SwingState] = Make($"{id}.swing", 0.75f, false, KeyInterpolation.Ease, g, (0f, g), (0.22f, raise), (0.38f, chop), (0.5f, chop.With(("armF.rot", -58f), ("handF.rot", 110f))), (0.75f, g))
            .Event(0.24f, EnableHeld).Event(0.46f, DisableHeld);
        Toggle(d[SwingState], "weapon.show", 0f, 0.72f);

        var aim = g.With(("armF.rot", -90f), ("foreF.rot", -2f), ("handF.rot", 0f), ("torso.rot", 2f), ("head.rot", 0f), ("armB.rot", -30f), ("foreB.rot", -100f));
        var kickBack = aim.With(("armF.rot", -108f), ("foreF.rot", -10f), ("torso.rot", -5f), ("head.rot", -6f), ("body.x", 0.03f));
        // Keying aim at both 0.2 and 0.4 holds the arm steady until the shot; FirePistol falls on
        // the second key, so the recoil to kickBack starts only once the shot is fired.
        d[PistolState] = Make($"{id}.pistol", 0.9f, false, KeyInterpolation.Ease, g, (0f, g), (0.2f, aim), (0.4f, aim), (0.47f, kickBack), (0.62f, aim), (0.9f, g))
            .Event(0.02f, ShowPistol).Event(0.4f, FirePistol).Event(0.84f, HidePistol);
        Toggle(d[PistolState], "pistol.show", 0f, 0.84f);

        var open = g.With(("armF.rot", -62f), ("foreF.rot", -55f), ("handF.rot", -30f), ("armB.rot", -20f), ("foreB.rot", -60f), ("torso.rot", 1f), ("head.rot", 5f));
        d[SpeakState] = Make($"{id}.speak", 1.2f, false, KeyInterpolation.Ease, g, (0f, g), (0.2f, open), (0.45f, open.With(("armF.rot", -75f), ("foreF.rot", -40f), ("head.rot", -3f))),
            (0.7f, open.With(("head.rot", 6f))), (0.95f, open.With(("armF.rot", -70f))), (1.2f, g));
        // Must come after the clips above are made: it looks each one up by state name and would
        // throw on a missing one. It clamps its key times to the clip's length, so shortening a
        // clip piles its late keys up at the end. The build shapes the poses; the motion style
        // enters only here.
        AddWeight(d, Feel.For(Looks.Get(index).motion));
        return d;
    }

    /// <summary>Keys every channel named in any of the poses at every moment, so each pose is held exactly.</summary>
    static AnimationClip Make(string name, float length, bool loop, KeyInterpolation mode, Pose baseline, params (float t, Pose p)[] keys)
    {
        var clip = new AnimationClip(name, length, loop) { defaultInterpolation = mode };
        var channels = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (_, p) in keys) channels.UnionWith(p.v.Keys);
        // A channel that only some poses name still gets a key at each moment, taken from the
        // baseline where the pose lacks it, or 0 if the baseline lacks it too. Without that, it
        // would drift between distant keys instead of holding its value.
        foreach (var ch in channels)
            foreach (var (t, p) in keys)
                clip.Key(ch, t, p.v.TryGetValue(ch, out var val) ? val : baseline.v.GetValueOrDefault(ch));
        return clip;
    }

    /// <summary>Shows a part from <paramref name="on"/> to <paramref name="off"/> seconds.</summary>
    static void Toggle(AnimationClip clip, string channel, float on, float off)
    {
        // Step keys switch at once rather than blending, so the part is never half shown; the last
        // key keeps it hidden to the end of the clip.
        clip.Key(channel, on, 1f, KeyInterpolation.Step);
        clip.Key(channel, off, 0f, KeyInterpolation.Step);
        clip.Key(channel, clip.length, 0f, KeyInterpolation.Step);
    }

    // ------------------------------------------------------------------ controller

    static readonly string[] FreeStates = { IdleState, WalkState, JumpState, BlockState };
    /// <summary>
    /// Actions run to their end and then return to idle. DieState is in neither list, which is what
    /// leaves it without a way out.
    /// </summary>
    static readonly string[] ActionStates = { PunchState, KickState, HitState, LowKickState, ThrowState, SwingState, PistolState, SpeakState };

    static AnimatorController BuildController(FighterInfo info, ClipSet clips)
    {
        var c = new AnimatorController($"{info.identifier}.fighter");
        foreach (var p in FloatParameters) c.Float(p);
        foreach (var p in BoolParameters) c.Bool(p);
        foreach (var p in TriggerParameters) c.Trigger(p);

        c.State(IdleState, clips[IdleState]);
        foreach (var s in new[] { WalkState, JumpState, BlockState, PunchState, KickState, HitState, LowKickState, DieState, ThrowState, SwingState, PistolState, SpeakState })
            c.State(s, clips[s]);

        // The held-weapon fighters swing their weapon where the others throw.
        var special = info.special == SpecialKind.Held ? SwingState : ThrowState;

        // No transition leaves the knock-out, and none from any state is used, so nothing can wake a fallen fighter.
        foreach (var from in FreeStates.Concat(ActionStates))
        {
            // The action states include HitState and LowKickState themselves, so a struck fighter
            // can be struck again and the reaction re-entered, and any attack can be cut short by
            // a blow.
            c.Transition(from, DieState, t => t.If(Die));
            c.Transition(from, HitState, t => t.If(Hit));
            c.Transition(from, LowKickState, t => t.If(LowKick));
        }
        foreach (var from in FreeStates)
        {
            // Attacks start from the free states only, so a punch cannot turn straight into a
            // kick; the fighter has to come back through idle first.
            c.Transition(from, PunchState, t => t.If(FistAttack));
            c.Transition(from, KickState, t => t.If(LegKick));
            // The same Throw trigger serves both kinds of fighter; only the target state differs.
            c.Transition(from, special, t => t.If(Throw));
            c.Transition(from, PistolState, t => t.If(Pistol));
            if (from is IdleState or WalkState) c.Transition(from, SpeakState, t => t.If(YessalSpeak));
        }
        foreach (var from in new[] { IdleState, WalkState, BlockState })
        {
            c.Transition(from, JumpState, t => t.If(Jump));
            // Two separate transitions mean either flag starts the jump, whereas conditions
            // chained on one transition must all hold, so leaving the jump below needs both flags
            // false.
            c.Transition(from, JumpState, t => t.If(Jumping));
        }
        c.Transition(JumpState, IdleState, t => t.IfNot(Jump).IfNot(Jumping));
        foreach (var from in new[] { IdleState, WalkState })
            c.Transition(from, BlockState, t => t.If(Block));
        c.Transition(BlockState, IdleState, t => t.IfNot(Block));
        // Walk is signed, so each direction needs its own transition: 0.3 passes this one and -0.3
        // the next. The way back chains both limits, so 0.05 returns to idle while 0.3 fails the
        // first test and keeps walking.
        c.Transition(IdleState, WalkState, t => t.Greater(Walk, 0.1f));
        c.Transition(IdleState, WalkState, t => t.Less(Walk, -0.1f));
        c.Transition(WalkState, IdleState, t => t.Less(Walk, 0.1f).Greater(Walk, -0.1f));
        // Each action clip ends on the guard pose that idle begins with, so the return at the
        // clip's end shows no jump.
        foreach (var s in ActionStates) c.Transition(s, IdleState, t => t.ExitTime(1f));
        return c;
    }
}
