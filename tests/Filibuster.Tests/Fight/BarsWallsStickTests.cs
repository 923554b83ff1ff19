/*
 * Tests what surrounds the fighters: the health and special bars, the walls at the screen's edges,
 * and the on-screen stick with the jump key that acts through it. Standing stops in the opening
 * lines with both fighters landed, so a test can set health, recharge or touches by hand. The
 * jump-key tests go on with Begin, because they need a running fight. At turns a point on the pad
 * into a screen position, so that the stick makes its own way back to a vector.
 */
using System.Numerics;
using Filibuster.Fight;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Physics;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Tests.Fight;

public class BarsWallsStickTests
{
    static FightRig Standing(Vector2? screen = null)
    {
        // Voices of 60 seconds outlast the steps these tests take, so the fight does not start
        // meanwhile.
        var rig = FightRig.Start(options: new FightRig.Options { VoiceLength = 60f, Screen = screen ?? new Vector2(1920, 1080) });
        Assert.True(rig.host.RunUntil(() => rig.P.OnGround && rig.A.OnGround, 2f));
        return rig;
    }

    /// <summary>
    /// Counts the frames in which the bar changed. The first frame without a change ends the count
    /// and is not included, so a bar already at rest gives 0. The limit of 200 is twice a full
    /// drain and ends the loop if the bar never settles.
    /// </summary>
    static int FramesUntilStill(FightRig rig, Image bar)
    {
        var frames = 0;
        var last = bar.fillAmount;
        while (frames < 200)
        {
            rig.Step();
            if (bar.fillAmount == last) return frames;
            last = bar.fillAmount;
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(2f, 2, 3)]
    [InlineData(6f, 6, 7)]
    [InlineData(150f, 100, 101)]
    public void A_health_bar_drains_a_hundredth_per_frame_until_it_reaches_the_health(float damage, int fewest, int most)
    {
        var rig = Standing();
        var bar = rig.bars.AiImage!;
        Assert.Equal(1f, bar.fillAmount);
        rig.A.health -= damage;
        // A loss of 2 needs two steps of 0.01 and may take a third through float rounding. A loss
        // of 150 leaves health at -50, but the bar has only its 100 steps to empty.
        Assert.InRange(FramesUntilStill(rig, bar), fewest, most);
        // The bar may stop up to one step below the health, with a little room for rounding, but
        // not above it or under zero.
        Assert.InRange(bar.fillAmount, Math.Max(0f, rig.A.healthpercent() - 0.0101f), Math.Max(0f, rig.A.healthpercent()));
        Assert.Equal(1f, rig.bars.plyimage!.fillAmount);
        rig.A.health = 100f;
        rig.Step(5);
        Assert.True(bar.fillAmount < 1f, "a bar never rises");
    }

    [Fact]
    public void A_special_bar_follows_the_recharge_and_keeps_its_last_value_while_ready()
    {
        var rig = Standing();
        var (p, bar) = (rig.P, rig.bars.plSpecial!);
        // An arbitrary value that would be overwritten if the bar were updated while the special
        // is ready.
        bar.fillAmount = 0.42f;
        rig.Step(5);
        Assert.Equal(0.42f, bar.fillAmount);
        p.specialready = false;
        p.startspecialattack = 0f;
        rig.Step();
        Assert.Equal(0f, bar.fillAmount);
        rig.Step();
        Assert.InRange(bar.fillAmount, 0.001f, 0.003f);
        rig.host.StepSeconds(5f);
        // Half full after about five seconds means about ten for the whole recharge, so the six
        // more allowed below are enough.
        Assert.Equal(0.5f, bar.fillAmount, 1);
        rig.host.RunUntil(() => p.specialready, 6f);
        var last = bar.fillAmount;
        // The bar stops being written once the special is ready, so it may rest slightly short of
        // full.
        Assert.InRange(last, 0.99f, 1f);
        rig.Step(10);
        Assert.Equal(last, bar.fillAmount);
    }

    [Fact]
    public void Without_both_fighters_no_bar_moves()
    {
        var rig = Standing();
        var removed = rig.A;
        // Health far below zero would show at once in any bar that was still being updated.
        removed.health = -50f;
        rig.P.health = -50f;
        // Two cases are tried: first the player's reference is missing, then it is restored and
        // the computer's fighter is destroyed.
        HealthManager.Player = null;
        rig.Step(5);
        Assert.Equal(1f, rig.bars.plyimage!.fillAmount);
        HealthManager.Player = rig.P;
        GameObject.Destroy(removed.gameObject);
        rig.Step(5);
        Assert.Equal((1f, 1f), (rig.bars.plyimage.fillAmount, rig.bars.AiImage!.fillAmount));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    public void The_walls_stand_just_outside_the_screen_edges_as_tall_as_the_view(int width, int height)
    {
        var rig = Standing(new Vector2(width, height));
        // The view is 10 units high, so half its width is 5 times the aspect ratio: about 8.89 for
        // 1920x1080.
        var half = 5f * width / height;
        var b = rig.borders;
        Assert.Equal(half, b.screenSize.X, 4);
        Assert.Equal(5f, b.screenSize.Y, 4);
        Assert.Equal(new Vector3(0, 0, -10), b.cameraPos);
        foreach (var (wall, side) in new[] { (b.rightCollider!, 1f), (b.leftCollider!, -1f) })
        {
            Assert.Same(b.transform, wall.parent);
            Assert.Equal(new Vector3(4f, 10f, 4f), wall.localScale);
            // A wall is 4 wide, so its centre lies 2 beyond the edge and its inner face falls
            // exactly on it.
            Assert.Equal(side * (half + 2f), wall.position.X, 4);
            Assert.Equal((0f, 0f), (wall.position.Y, wall.position.Z));
            var box = wall.gameObject.GetComponent<BoxCollider2D>()!;
            Assert.False(box.isTrigger);
            Assert.Equal(side * half, side > 0 ? box.bounds.min.X : box.bounds.max.X, 3);
            Assert.Equal(10f, box.bounds.size.Y, 3);
        }
        Assert.NotNull(GameObject.Find("RightCollider"));
        Assert.NotNull(GameObject.Find("LeftCollider"));

        rig.P.AiOrPlayer = "Held";
        rig.P.rb!.velocity = new Vector2(-8f, 0f);
        // The push is renewed each frame because the wall takes the speed away; the vertical speed
        // is kept so that gravity still works.
        for (var i = 0; i < 150; i++) { rig.P.rb.velocity = new Vector2(-8f, rig.P.rb.velocity.Y); rig.Step(); }
        // The fighter's body is 1 wide, so its centre comes to rest about 0.5 inside the edge.
        Assert.InRange(rig.P.transform.position.X, -half + 0.45f, -half + 0.6f);
    }

    /// <summary>A pointer event at a point of the pad given in fractions of its half size (x right, y up).</summary>
    static PointerEventData At(JoyStick stick, float x, float y)
    {
        var pad = stick.backgroundimage!.rectTransform;
        // On the rig's pad of 200 by 200, x 0.5 and y 1 give the local point (50, 100).
        var local = new Vector2(x * pad.rect.width / 2f, y * pad.rect.height / 2f);
        return FighterTests.Pointer(RectTransformUtility.CanvasToScreenPoint(pad.LocalToCanvas(local)));
    }

    [Theory]
    // finger (pad half-size fractions), vector x, vector z, walks, jumps
    [InlineData(0.001f, 0f, 0.001f, 0f, 1f, false)]
    [InlineData(-0.2f, 0.3f, -0.2f, 0.3f, -1f, false)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 0f, false)]
    [InlineData(0f, 1f, 0f, 1f, 0f, true)]
    [InlineData(0f, 0.96f, 0f, 0.96f, 0f, true)]
    [InlineData(0f, 0.94f, 0f, 0.94f, 0f, false)]
    [InlineData(0.7071f, 0.7071f, 0.7071f, 0.7071f, 1f, false)]
    [InlineData(3f, 0f, 1f, 0f, 1f, false)]
    [InlineData(-2f, 2f, -0.7071f, 0.7071f, -1f, false)]
    [InlineData(0.1f, 5f, 0.0200f, 0.9998f, 1f, true)]
    public void The_stick_turns_a_touch_into_a_vector_within_the_rim(float x, float y, float vx, float vz, float walk, bool jump)
    {
        var rig = Standing();
        var stick = rig.stick;
        stick.OnPointerDown(At(stick, x, y));
        // A touch beyond the rim is shortened to length 1 with its direction kept: (0.1, 5) is
        // about 5.001 long and becomes (0.02, 0.9998). Inside the rim it is taken as it is.
        Assert.Equal(vx, stick.inputVector.X, 3);
        Assert.Equal(0f, stick.inputVector.Y);
        Assert.Equal(vz, stick.inputVector.Z, 3);
        // Walking uses only the sign, so even 0.001 gives full speed, while a jump needs an upward
        // part between 0.94 and 0.96 or more; a full diagonal of 0.7071 does not reach it.
        Assert.Equal(walk, stick.Horizontal());
        Assert.Equal(jump, stick.Vertical());
        var knob = stick.JoyStickImage!.rectTransform.anchoredPosition;
        // The knob travels half the pad's size, 100 on a pad of 200.
        Assert.Equal(vx * 100f, knob.X, 1);
        Assert.Equal(vz * 100f, knob.Y, 1);

        stick.OnPointerUp(At(stick, x, y));
        Assert.Equal(Vector3.Zero, stick.inputVector);
        Assert.Equal(Vector2.Zero, stick.JoyStickImage.rectTransform.anchoredPosition);
    }

    [Fact]
    public void A_wide_pad_measures_each_direction_by_its_own_size_and_the_centre_falls_back_to_the_axis()
    {
        var rig = Standing();
        var stick = rig.stick;
        stick.backgroundimage!.rectTransform.sizeDelta = new Vector2(400, 200);
        stick.OnDrag(At(stick, 0.5f, 0.5f));
        Assert.Equal(0.5f, stick.inputVector.X, 3);
        Assert.Equal(0.5f, stick.inputVector.Z, 3);
        Assert.Equal(new Vector2(100f, 50f), stick.JoyStickImage!.rectTransform.anchoredPosition);

        // With x at exactly 0 the finger gives no direction, so the keys decide, although the
        // finger is still on the pad.
        stick.OnDrag(At(stick, 0f, 0.2f));
        rig.host.Input.KeyDown(Key.D);
        rig.Step();
        Assert.Equal(1f, stick.Horizontal());
        rig.host.Input.KeyUp(Key.D).KeyDown(Key.Left);
        rig.Step();
        Assert.Equal(-1f, stick.Horizontal());
    }

    [Fact]
    public void Landing_drops_only_the_upward_push_until_the_finger_moves()
    {
        var rig = Standing();
        var stick = rig.stick;
        // This point lies beyond the rim and is shortened to about (0.287, 0.958), which is still
        // high enough to jump.
        stick.OnDrag(At(stick, 0.3f, 1f));
        Assert.True(stick.Vertical());
        stick.OnGroundReset();
        Assert.False(stick.Vertical());
        Assert.Equal(1f, stick.Horizontal());
        Assert.Equal(new Vector2(stick.inputVector.X * 100f, 0f), stick.JoyStickImage!.rectTransform.anchoredPosition);
        // Shortening gives about 0.957 upwards, so this small movement is enough to bring the jump
        // back.
        stick.OnDrag(At(stick, 0.3f, 0.99f));
        Assert.True(stick.Vertical());
    }

    [Fact]
    public void A_jump_key_pushes_once_per_press_as_a_finger_would()
    {
        var rig = FightRig.Start().Begin();
        rig.A.AiOrPlayer = "Held";
        var (p, stick) = (rig.P, rig.stick);
        stick.PushUp();
        Assert.True(stick.Vertical());
        Assert.Equal(new Vector2(0f, 100f), stick.JoyStickImage!.rectTransform.anchoredPosition);
        rig.Step(2);
        Assert.False(p.OnGround);
        Assert.True(rig.host.RunUntil(() => p.OnGround, 3f));
        // No ReleaseUp has come since the first push, so this call stands for a key that is still
        // held.
        stick.PushUp();
        rig.Step(30);
        Assert.True(p.OnGround, "a held key does not jump again");
        stick.ReleaseUp();
        Assert.Equal(Vector3.Zero, stick.inputVector);
        stick.PushUp();
        rig.Step(2);
        Assert.False(p.OnGround, "a new press jumps");

        // A finger that takes over keeps its push when the key comes up.
        stick.OnDrag(At(stick, 0f, 1f));
        stick.ReleaseUp();
        Assert.True(stick.Vertical());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_jump_key_tapped_within_one_frame_still_jumps(int phase)
    {
        // Fast frames: most have no physics step, so the tap's release would come before any take-off.
        var rig = FightRig.Start().Begin();
        rig.A.AiOrPlayer = "Held";
        rig.host.FrameTime = 0.005f;
        // Starting up to three short frames later lets the tap fall at different points between
        // physics steps.
        rig.Step(phase);
        rig.stick.PushUp();
        rig.Step(1);
        rig.stick.ReleaseUp();
        rig.Step(1);
        Assert.True(rig.host.RunUntil(() => !rig.P.OnGround, 0.2f), "the tap jumps");
        Assert.True(rig.host.RunUntil(() => rig.stick.inputVector == Vector3.Zero, 0.2f), "and its push ends by itself");
    }

    [Fact]
    public void A_jump_key_pressed_again_right_after_a_tap_jumps_and_stays_held()
    {
        var rig = FightRig.Start().Begin();
        rig.A.AiOrPlayer = "Held";
        var stick = rig.stick;
        stick.PushUp();
        rig.Step(1);
        stick.ReleaseUp();
        rig.Step(2);
        // The new press comes soon after the tap's release, while the stick may still be keeping
        // the tap's push alive.
        stick.PushUp();
        Assert.True(rig.host.RunUntil(() => !rig.P.OnGround, 0.2f), "the press jumps");
        // Twice the minimum push time goes past the moment when the tap's delayed release would
        // have ended the push.
        rig.host.StepSeconds(FightRules.MinimumKeyPush * 2);
        Assert.True(stick.Vertical(), "the tap's release does not end the held press");
        stick.ReleaseUp();
        Assert.True(rig.host.RunUntil(() => stick.inputVector == Vector3.Zero, 0.2f), "letting go ends it");
    }

    [Fact]
    public void The_first_live_stick_is_the_instance_and_the_next_scene_brings_its_own()
    {
        var rig = Standing();
        var first = JoyStick.instance;
        Assert.Same(rig.stick, first);
        // A second stick made while the first is alive must not take its place.
        var spare = new GameObject("spare").AddComponent<JoyStick>();
        Assert.Same(first, JoyStick.instance);
        // Loading the scene again ends both old sticks, so the instance must now be the live one
        // that the new scene built.
        rig.host.Engine.LoadSceneNow(FightRig.Scene);
        rig.Step();
        Assert.NotSame(first, JoyStick.instance);
        Assert.NotSame(spare, JoyStick.instance);
        Assert.True(Component.IsAlive(JoyStick.instance));
    }
}
