using Filibuster.Platform.Animation;
using Filibuster.Platform.Rendering;

namespace Filibuster.Content.Fighters;

// Weight, anticipation and follow-through, drawn on top of the clips. The clips' own channels are what the fight reads
// (fist, foot and hand markers hang off them), so they stay exactly as they are; everything here goes on drawn-only
// channels (Rig.DrawnOnly) that add to them on screen and that no marker sees. A layer is 0 at each end of its clip,
// so states still meet where they always did.
public static partial class FighterAnimations
{
    /// <summary>How strongly a movement style shows: depth of squash, spring of the rebound, lag of head and arms.</summary>
    internal readonly record struct Feel(float weight, float spring, float lag, float sway, float bob, float breath, float settle)
    {
        public static Feel For(MotionStyle style) => style switch
        {
            // Sinks deep into every blow and landing, hardly rebounds, rolls from foot to foot.
            MotionStyle.Heavy => new Feel(weight: 1.6f, spring: 0.35f, lag: 0.8f, sway: 4.5f, bob: 0.03f, breath: 0.022f, settle: 0.035f),
            // Light on the feet: shallow squash, a lively rebound, a high bounce in the walk.
            MotionStyle.Springy => new Feel(weight: 0.65f, spring: 2f, lag: 0.75f, sway: 1.5f, bob: 0.05f, breath: 0.009f, settle: -0.02f),
            // Long limbs: head and arms trail the body and swing past it.
            MotionStyle.Lanky => new Feel(weight: 0.9f, spring: 1f, lag: 1.7f, sway: 3f, bob: 0.032f, breath: 0.013f, settle: 0.01f),
            _ => new Feel(weight: 1f, spring: 0.9f, lag: 1f, sway: 2.5f, bob: 0.035f, breath: 0.014f, settle: 0f),
        };
    }

    const string Squash = Rig.Squash;
    static readonly string TorsoRot = Rig.Drawn("torso.rot"), TorsoSy = Rig.Drawn("torso.sy"), HeadRot = Rig.Drawn("head.rot"), HeadY = Rig.Drawn("head.y"),
        ArmF = Rig.Drawn("armF.rot"), ForeF = Rig.Drawn("foreF.rot"), ArmB = Rig.Drawn("armB.rot"), ForeB = Rig.Drawn("foreB.rot"),
        LegF = Rig.Drawn("legF.rot"), ShinF = Rig.Drawn("shinF.rot"), LegB = Rig.Drawn("legB.rot"), ShinB = Rig.Drawn("shinB.rot"), BodyY = Rig.Drawn("body.y");

    /// <summary>Keys a drawn-only channel; the clip's own channels are never touched here.</summary>
    static void Layer(AnimationClip clip, string channel, KeyInterpolation mode, params (float t, float v)[] keys)
    {
        foreach (var (t, v) in keys) clip.Key(channel, Math.Clamp(t, 0f, clip.length), v, mode);
    }

    static void AddWeight(Dictionary<string, AnimationClip> d, Feel f)
    {
        const KeyInterpolation S = KeyInterpolation.Smooth, E = KeyInterpolation.Ease;
        var w = f.weight;
        var k = f.spring;
        var lag = f.lag;
        var st = f.settle;

        // Idle: one slow breath a loop; the chest lifts, the shoulders rise with it and the head follows a beat late.
        // Springy fighters stay up on their toes with a little bounce.
        var idle = d[IdleState];
        Layer(idle, TorsoSy, S, (0f, 0f), (0.8f, f.breath), (1.6f, 0f));
        Layer(idle, ArmF, S, (0f, 0f), (0.85f, 1.2f + f.breath * 60f), (1.6f, 0f));
        Layer(idle, ArmB, S, (0f, 0f), (0.85f, 1.5f + f.breath * 60f), (1.6f, 0f));
        Layer(idle, HeadRot, S, (0f, 0f), (0.5f, 0.6f * lag), (1.0f, -1.4f * lag), (1.6f, 0f));
        Layer(idle, HeadY, S, (0f, 0f), (0.95f, f.breath * 0.5f), (1.6f, 0f));
        if (k > 1.2f) Layer(idle, Squash, S, (0f, 0f), (0.4f, -0.012f), (0.8f, 0.004f), (1.2f, -0.012f), (1.6f, 0f));
        else Layer(idle, Squash, S, (0f, 0f), (0.8f, f.breath * 0.35f), (1.6f, 0f));

        // Walk: the body drops as each foot takes the weight and rises over it as the other passes; the chest rolls
        // onto the planted side and the head bobs a little after the body.
        var walk = d[WalkState];
        var bob = f.bob;
        Layer(walk, Squash, S, (0f, -bob * 0.4f), (0.06f, -bob), (0.19f, bob * 0.45f * k), (0.36f, -bob * 0.4f), (0.42f, -bob), (0.55f, bob * 0.45f * k), (0.72f, -bob * 0.4f));
        Layer(walk, TorsoRot, S, (0f, f.sway * 0.7f), (0.09f, f.sway), (0.27f, -f.sway * 0.2f), (0.36f, -f.sway * 0.7f), (0.45f, -f.sway), (0.63f, f.sway * 0.2f), (0.72f, f.sway * 0.7f));
        Layer(walk, HeadRot, S, (0f, 0f), (0.12f, -f.sway * 0.6f * lag), (0.36f, 0f), (0.48f, f.sway * 0.6f * lag), (0.72f, 0f));
        Layer(walk, HeadY, S, (0f, 0.004f), (0.1f, -0.016f * lag), (0.24f, 0.01f), (0.36f, 0.004f), (0.46f, -0.016f * lag), (0.6f, 0.01f), (0.72f, 0.004f));
        Layer(walk, ArmB, S, (0f, -4f * lag), (0.36f, 4f * lag), (0.72f, -4f * lag));

        // Jump: a deep crouch as the legs drive, a stretch leaving the floor, then the tuck (the landing is FighterLanding's).
        var jump = d[JumpState];
        Layer(jump, Squash, E, (0f, 0f), (0.05f, -0.075f * w), (0.13f, 0.06f + 0.03f * k), (0.26f, 0f), (0.5f, 0f));
        Layer(jump, HeadRot, E, (0f, 0f), (0.05f, -4f), (0.15f, 4f * lag), (0.3f, 0f), (0.5f, 0f));
        Layer(jump, ArmB, E, (0f, 0f), (0.05f, 12f), (0.16f, -16f * lag), (0.34f, 0f), (0.5f, 0f));
        Layer(jump, ArmF, E, (0f, 0f), (0.05f, 10f), (0.16f, -12f * lag), (0.34f, 0f), (0.5f, 0f));

        // Block: brace, the knees take the weight.
        var block = d[BlockState];
        Layer(block, Squash, E, (0f, 0f), (0.08f, -0.035f * w), (0.17f, 0.008f * k), (0.3f, 0f));
        Layer(block, HeadRot, E, (0f, 0f), (0.1f, 4f * lag), (0.3f, 0f));

        // Punch: coil back and sink, drive up through the blow and hold it, carry on past it once the fist is spent,
        // then settle. Nothing on the striking arm or the chest while the fist counts.
        var punch = d[PunchState];
        Layer(punch, Squash, E, (0f, 0f), (0.08f, -0.04f * w), (0.17f, 0.018f * k), (0.25f, 0.012f * k), (0.35f + st, -0.028f * w), (0.45f, 0f));
        Layer(punch, TorsoRot, E, (0f, 0f), (0.09f, -6f), (0.145f, 0f), (0.29f, 0f), (0.34f, 5f * k), (0.4f + st * 0.5f, -1.5f * k), (0.45f, 0f));
        Layer(punch, ArmF, E, (0f, 0f), (0.09f, 10f), (0.145f, 0f), (0.29f, 0f), (0.33f, -7f * lag), (0.4f, 2f), (0.45f, 0f));
        Layer(punch, ForeF, E, (0f, 0f), (0.09f, -8f), (0.145f, 0f), (0.45f, 0f));
        Layer(punch, HeadRot, E, (0f, 0f), (0.09f, -4f), (0.17f, 5f), (0.25f, 4f), (0.36f, -3f * lag), (0.45f, 0f));
        Layer(punch, ArmB, E, (0f, 0f), (0.09f, -8f), (0.17f, 12f), (0.29f, 9f), (0.38f, -3f * lag), (0.45f, 0f));

        // Kick: sink on the standing leg and lean in, snap the head back as the leg lands its blow, arms out for
        // balance, then the foot comes down with the body's weight on it.
        var kick = d[KickState];
        Layer(kick, Squash, E, (0f, 0f), (0.07f, -0.045f * w), (0.16f, 0.012f * k), (0.22f, 0.015f * k), (0.32f, 0.006f), (0.47f + st, -0.04f * w), (0.55f, 0f));
        Layer(kick, TorsoRot, E, (0f, 0f), (0.07f, 5f), (0.12f, 0f), (0.36f, 0f), (0.42f, -4f * k), (0.5f, 1.5f * k), (0.55f, 0f));
        Layer(kick, HeadRot, E, (0f, 0f), (0.07f, 4f), (0.22f, -7f), (0.32f, -6f), (0.44f, 5f * lag), (0.55f, 0f));
        Layer(kick, ArmB, E, (0f, 0f), (0.1f, 6f), (0.22f, 20f), (0.32f, 18f), (0.46f, -5f * lag), (0.55f, 0f));
        Layer(kick, ArmF, E, (0f, 0f), (0.1f, -4f), (0.22f, -14f), (0.32f, -12f), (0.46f, 4f * lag), (0.55f, 0f));

        // Struck: the blow lands on the front, so the chest and head snap back past the clip's recoil, overshoot
        // forward as the fighter gathers itself, and settle.
        var hit = d[HitState];
        Layer(hit, Squash, E, (0f, 0f), (0.04f, -0.05f * w), (0.12f, 0.012f * k), (0.22f, -0.016f * w), (0.35f, 0f));
        Layer(hit, TorsoRot, E, (0f, 0f), (0.035f, -9f), (0.1f, -2f), (0.24f, 3.5f * k), (0.35f, 0f));
        Layer(hit, HeadRot, E, (0f, 0f), (0.03f, -13f), (0.1f, -3f), (0.22f, 6f * lag), (0.35f, 0f));
        Layer(hit, ArmF, E, (0f, 0f), (0.05f, 12f), (0.2f, -4f * lag), (0.35f, 0f));
        Layer(hit, ArmB, E, (0f, 0f), (0.05f, 14f), (0.2f, -4f * lag), (0.35f, 0f));

        // Swept at the shins: a hop off the floor, a heavy landing.
        var low = d[LowKickState];
        Layer(low, Squash, E, (0f, 0f), (0.05f, -0.045f * w), (0.11f, 0.035f * k), (0.3f + st, -0.035f * w), (0.45f, 0f));
        Layer(low, HeadRot, E, (0f, 0f), (0.06f, 9f), (0.3f, -5f * lag), (0.45f, 0f));
        Layer(low, ArmB, E, (0f, 0f), (0.08f, -18f * lag), (0.3f, 6f), (0.45f, 0f));

        // Knocked out: the knees give, the body slams flat and squashes, rebounds once (a heavy body hardly, a light one
        // higher), the head and limbs flop after it, and everything settles still.
        var die = d[DieState];
        Layer(die, Squash, E, (0f, 0f), (0.1f, -0.03f * w), (0.22f, -0.04f * w), (0.42f, 0f), (0.6f, -0.11f * w), (0.66f, 0.03f * k), (0.74f, 0f), (0.82f, -0.045f * w), (0.92f, 0.008f * k), (1.1f, 0f));
        Layer(die, BodyY, E, (0f, 0f), (0.6f, 0f), (0.7f, (k - 1f) * 0.04f), (0.82f, 0f), (1.1f, 0f));
        Layer(die, HeadRot, E, (0f, 0f), (0.22f, -8f), (0.42f, -6f), (0.6f, 0f), (0.65f, 14f * lag), (0.76f, -6f * lag), (0.92f, 2.5f), (1.1f, 0f));
        Layer(die, ArmF, E, (0f, 0f), (0.6f, 0f), (0.66f, -22f * lag), (0.8f, 9f), (0.94f, -3f), (1.1f, 0f));
        Layer(die, ArmB, E, (0f, 0f), (0.6f, 0f), (0.67f, -18f * lag), (0.82f, 8f), (0.96f, -2f), (1.1f, 0f));
        Layer(die, LegF, E, (0f, 0f), (0.6f, 0f), (0.66f, -12f), (0.8f, 5f), (1.1f, 0f));
        Layer(die, ShinF, E, (0f, 0f), (0.6f, 0f), (0.68f, 14f), (0.84f, -4f), (1.1f, 0f));
        Layer(die, LegB, E, (0f, 0f), (0.6f, 0f), (0.67f, -9f), (0.82f, 4f), (1.1f, 0f));
        Layer(die, ShinB, E, (0f, 0f), (0.6f, 0f), (0.69f, 10f), (0.86f, -3f), (1.1f, 0f));

        // Throw: sink into the wind-up, rise into the release, follow through past it and settle.
        var thr = d[ThrowState];
        Layer(thr, Squash, E, (0f, 0f), (0.14f, -0.035f * w), (0.24f, -0.02f * w), (0.36f, 0.016f * k), (0.5f + st, -0.028f * w), (0.7f, 0f));
        Layer(thr, TorsoRot, E, (0f, 0f), (0.24f, -5f), (0.32f, 0f), (0.4f, 0f), (0.5f, 6f * k), (0.6f, -1.5f * k), (0.7f, 0f));
        Layer(thr, HeadRot, E, (0f, 0f), (0.24f, -4f), (0.36f, 5f), (0.52f, -3f * lag), (0.7f, 0f));
        Layer(thr, ArmB, E, (0f, 0f), (0.24f, -10f), (0.38f, 14f), (0.55f, -4f * lag), (0.7f, 0f));

        // Swing: gather the weapon up, drop the body's weight into the chop and hold it there, then recover.
        var swing = d[SwingState];
        Layer(swing, Squash, E, (0f, 0f), (0.12f, -0.035f * w), (0.22f, 0.012f * k), (0.38f, -0.03f * w), (0.5f, -0.02f * w), (0.62f + st, 0.006f * k), (0.75f, 0f));
        Layer(swing, TorsoRot, E, (0f, 0f), (0.18f, -5f), (0.24f, 0f), (0.46f, 0f), (0.56f, 5f * k), (0.66f, -1.2f), (0.75f, 0f));
        Layer(swing, HeadRot, E, (0f, 0f), (0.22f, -4f), (0.38f, 6f), (0.5f, 5f), (0.62f, -3f * lag), (0.75f, 0f));
        Layer(swing, ArmB, E, (0f, 0f), (0.22f, -10f), (0.38f, 14f), (0.5f, 12f), (0.64f, -4f * lag), (0.75f, 0f));

        // Pistol: the shot kicks through the whole body.
        var pistol = d[PistolState];
        Layer(pistol, Squash, E, (0f, 0f), (0.2f, -0.012f * w), (0.4f, 0f), (0.44f, -0.028f * w), (0.56f, 0.006f * k), (0.9f, 0f));
        Layer(pistol, HeadRot, E, (0f, 0f), (0.4f, 0f), (0.45f, -6f), (0.6f, 2.5f * lag), (0.9f, 0f));
        Layer(pistol, ArmB, E, (0f, 0f), (0.4f, 0f), (0.46f, 8f), (0.62f, -3f * lag), (0.9f, 0f));

        // Speaking: the head nods on the stressed words and the body rises with them.
        var speak = d[SpeakState];
        Layer(speak, Squash, E, (0f, 0f), (0.25f, -0.012f * w), (0.45f, 0.012f * k), (0.7f, -0.01f * w), (0.95f, 0.008f * k), (1.2f, 0f));
        Layer(speak, HeadRot, E, (0f, 0f), (0.3f, 3f * lag), (0.5f, -3.5f * lag), (0.8f, 4f * lag), (1.0f, -2f * lag), (1.2f, 0f));
    }
}
