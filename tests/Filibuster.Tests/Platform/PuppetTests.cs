using System.Numerics;
using Filibuster.Platform;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;

namespace Filibuster.Tests.Platform;

public class PuppetTests
{
    /// <summary>
    /// Where the marker must be: every channel of the current clip sampled afresh and the bone placed by walking up
    /// its parents, none of the renderer's remembered work used.
    /// </summary>
    static Vector2 Expected(PuppetRenderer puppet, Animator animator, int marker)
    {
        var rig = puppet.rig!;
        var clip = animator.CurrentClip!;
        var pose = new float[rig.ChannelCount];
        for (var i = 0; i < pose.Length; i++) pose[i] = clip.Sample(PoseChannels.Id(rig.ChannelName(i)), (float)animator.StateTime);
        var mk = rig.Markers[marker];
        return Vector2.Transform(mk.offset, rig.SolveBone(mk.bone, pose) * puppet.transform.WorldMatrix);
    }

    [Fact]
    public void Markers_and_their_followers_sit_where_the_pose_puts_them_through_clip_changes_held_poses_drawing_and_rig_edits()
    {
        var rig = new Rig("arm");
        rig.AddBone("body", null, new Vector2(0, 1));
        rig.AddBone("upper", "body", new Vector2(0.2f, 0.5f));
        var lower = rig.AddBone("lower", "upper", new Vector2(0, -0.4f));
        rig.AddBone("hair", "body", new Vector2(0, 0.8f), sprite: new Sprite("hair", new Vector2(0.2f, 0.2f), _ => { }));
        var fist = rig.AddMarker("fist", "lower", new Vector2(0, -0.3f));

        // A looping wave, then a punch that ends and holds its last pose; the hair moves in both but carries no marker.
        var wave = new AnimationClip("wave", 0.5f, loop: true)
            .Keys("upper.rot", 0f, 0f, 0.25f, 40f, 0.5f, 0f).Keys("body.y", 0f, 0f, 0.25f, 0.1f).Keys("hair.rot", 0f, 0f, 0.3f, 20f);
        var punch = new AnimationClip("punch", 0.3f)
            .Keys("upper.rot", 0f, 10f, 0.3f, 85f).Keys("lower.rot", 0f, -30f, 0.2f, 0f).Keys("hair.sx", 0f, 0f, 0.3f, 0.5f);
        var controller = new AnimatorController().Trigger("punch")
            .State("wave", wave).State("punch", punch)
            .Transition("wave", "punch", t => t.If("punch"));

        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1f / 60f });
        PuppetRenderer? puppet = null;
        Animator? animator = null;
        GameObject? zone = null;
        host.Register("S", () =>
        {
            var go = new GameObject("fighter");
            go.transform.position = new Vector3(3, -2, 0);
            go.transform.localScale = new Vector3(-1, 1, 1);
            puppet = go.AddComponent<PuppetRenderer>();
            puppet.rig = rig;
            animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            zone = new GameObject("zone");
            zone.transform.SetParent(go.transform, false);
            var f = zone.AddComponent<PuppetMarkerFollower>();
            f.marker = "fist";
        });
        host.Load("S");

        for (var frame = 0; frame < 90; frame++)
        {
            if (frame == 20) animator!.SetTrigger("punch");
            if (frame == 70) lower.offset = new Vector2(0.1f, -0.5f);
            // The follower moves in the frame's steps, before the animator advances: to the marker of this moment.
            var before = Expected(puppet!, animator!, fist);
            if (frame % 3 == 0) host.StepAndDraw(); else host.Step();
            var placed = zone!.transform.position;
            // A rest edit shows from the next pose on; the pose of this moment was placed before it.
            if (frame != 70) Assert.True(Vector2.Distance(before, new Vector2(placed.X, placed.Y)) < 1e-4f, $"frame {frame}: follower at {placed}, marker was at {before}");
            var at = puppet!.MarkerWorld(fist);
            var expected = Expected(puppet, animator!, fist);
            Assert.True(Vector2.Distance(expected, at) < 1e-4f, $"frame {frame}: marker at {at}, pose puts it at {expected}");
        }
        Assert.Equal("punch", animator!.GetCurrentAnimatorStateInfo().name);
    }

    [Fact]
    public void The_drawn_only_layer_and_the_squash_move_the_picture_but_never_the_markers()
    {
        var rig = new Rig("arm");
        rig.AddBone("body", null, new Vector2(0, 1));
        rig.AddBone("upper", "body", new Vector2(0.2f, 0.5f), sprite: new Sprite("upper", new Vector2(0.1f, 0.4f), _ => { }));
        var fist = rig.AddMarker("fist", "upper", new Vector2(0, -0.4f));
        // The clip's own swing, a drawn-only swing twice as far on top, and a squash to 80 % height in the middle.
        var clip = new AnimationClip("swing", 1f) { defaultInterpolation = KeyInterpolation.Linear }
            .Keys("upper.rot", 0f, 0f, 1f, 30f).Keys(Rig.Drawn("upper.rot"), 0f, 0f, 1f, 60f).Keys(Rig.Squash, 0f, 0f, 0.5f, -0.2f, 1f, 0f);
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.25f });
        PuppetRenderer? puppet = null;
        Animator? animator = null;
        host.Register("S", () =>
        {
            var go = new GameObject("fighter");
            puppet = go.AddComponent<PuppetRenderer>();
            puppet.rig = rig;
            animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = new AnimatorController().State("swing", clip);
        }).Load("S");

        for (var frame = 1; frame <= 3; frame++)
        {
            var drawn = host.StepAndDraw().World.Items.ToArray().Single(i => i.Sprite?.name == "upper").Transform;
            var t = (float)animator!.StateTime;
            Assert.InRange(t, 0.01f, 0.99f);
            var squash = t <= 0.5f ? -0.4f * t : -0.4f * (1f - t);
            // The marker turns with the clip's channel only.
            var pose = new float[rig.ChannelCount];
            pose[rig.ChannelIndex("upper.rot")] = 30f * t;
            var marker = Vector2.Transform(rig.Markers[fist].offset, rig.SolveBone(rig.Markers[fist].bone, pose));
            Assert.True(Vector2.Distance(marker, puppet!.MarkerWorld(fist)) < 1e-4f, $"frame {frame}: the marker moved with the drawn layer");
            // The picture turns with both and is squashed about the soles (the origin), keeping its area.
            pose[rig.ChannelIndex("upper.rot")] = 90f * t;
            var expected = rig.SolveBone(rig.BoneIndex("upper"), pose) * Matrix3x2.CreateScale(1f / MathF.Sqrt(1f + squash), 1f + squash);
            for (var k = 0; k < 6; k++)
                Assert.True(MathF.Abs(GetM(drawn, k) - GetM(expected, k)) < 1e-4f, $"frame {frame}: drawn {drawn}, expected {expected}");
        }
    }

    static float GetM(Matrix3x2 m, int k) => k switch { 0 => m.M11, 1 => m.M12, 2 => m.M21, 3 => m.M22, 4 => m.M31, _ => m.M32 };
}
