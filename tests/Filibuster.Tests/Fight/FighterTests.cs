/*
 * Steps a hosted fight frame by frame and checks how a fighter walks, jumps, is stunned, pauses
 * and recharges. Each test builds its own rig, places the fighters or sets their fields, and
 * pushes the on-screen stick through Finger or a key. It then advances with Step or RunUntil and
 * reads back the fields, the animator values and the body's velocity. Input needs a frame to reach
 * the body, so the number of steps between a push and an assertion matters. The pause and end
 * flags are static on GameManager, not held by the rig.
 */
using System.Numerics;
using Filibuster.Fight;
using Filibuster.Platform.Core;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Tests.Fight;

public class FighterTests
{
    /// <summary>A free fight that has begun, the computer held out of the way of the tests.</summary>
    static FightRig Fight(float voice = 0.1f)
    {
        var rig = FightRig.Start(options: new FightRig.Options { VoiceLength = voice }).Begin();
        // Scene start sets this to "Player" or "Ai"; a third value matches neither, so the
        // opponent stays where a test puts it.
        rig.A.AiOrPlayer = "Bystander";
        return rig;
    }

    /// <summary>Pushes the stick as a finger at this point of the pad would (x right, y up, in pad fractions of its half size).</summary>
    static void Finger(FightRig rig, float x, float y)
    {
        var pad = rig.stick.backgroundimage!.rectTransform;
        // Fractions count from the pad's centre, so x = 0.3 lands 0.15 of the full width to the
        // right.
        var local = new Vector2(x * pad.rect.width / 2f, y * pad.rect.height / 2f);
        var screen = RectTransformUtility.CanvasToScreenPoint(pad.LocalToCanvas(local));
        rig.stick.OnDrag(Pointer(screen));
    }

    internal static PointerEventData Pointer(Vector2 screen)
    {
        var e = new PointerEventData();
        // Reflection sets the position even if its setter is not public, and nameof makes a rename
        // break the build instead of the test run.
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.position))!.SetValue(e, screen);
        return e;
    }

    [Fact]
    public void A_new_fighter_has_full_health_a_ready_special_and_is_not_on_the_ground()
    {
        var rig = FightRig.Start(s => { s.SetString(Keys.ArcadeOrNormal, Values.Arcade); s.SetString(Keys.FightNumber, "FightSix"); s.SetInt(Keys.tutorial, 1); });
        var p = rig.P;
        Assert.Equal((100f, 1f, 1f, true), (p.health, p.healthpercent(), p.specialtimer(), p.specialready));
        Assert.False(p.OnGround);
        Assert.False(rig.A.faceright);
        Assert.Equal(("FightSix", "Arcade"), (p.fightNumber, p.normalOrArcade));
        Assert.Same(p.rb, p.getRigidBody());
        Assert.False(p.fistcollider!.enabled || p.legcollider!.enabled);
        Assert.Null(p.enemyCM);

        // The same fight number is saved here, but free mode leaves the fighter's own copy empty.
        var free = FightRig.Start(s => { s.SetString(Keys.ArcadeOrNormal, Values.Normal); s.SetString(Keys.FightNumber, "FightSix"); });
        Assert.Equal("", free.P.fightNumber);
        // The share is not clamped: -3 of 100 gives -0.03, so a knocked-out fighter reads below
        // zero.
        p.health = -3f;
        Assert.Equal(-0.03f, p.healthpercent(), 5);
    }

    [Fact]
    public void Fennick_starts_with_its_weapon_hidden()
    {
        var rig = FightRig.Start(options: new FightRig.Options { Fighters = new[] { "Fennick", "Gilmot" } });
        Assert.False(rig.P.FennickWep!.activeSelf);
        Assert.True(rig.A.FennickWep!.activeSelf);
    }

    [Fact]
    public void Walking_right_stops_below_3_7_from_the_opponent_and_walking_left_has_no_limit()
    {
        var rig = Fight();
        var p = rig.P;
        FightRig.Place(rig.A, 4f);
        FightRig.Place(p, -1f);
        rig.Step();
        Finger(rig, 0.3f, 0f);
        // Input is read in the frame's update, after its physics step: it steers from the next frame.
        rig.Step(2);
        // A push of 0.3 already gives a full 1: the stick's direction counts, not how far it is
        // pushed.
        Assert.Equal(1f, p.movementX);
        Assert.Equal(p.speed, p.rb!.velocity.X, 3);
        // The limit is checked frame by frame, so the fighter comes to rest slightly inside 3.7,
        // not exactly on it.
        Assert.True(rig.host.RunUntil(() => p.rb.velocity.X == 0f, 1f));
        var gap = rig.A.positionCheck!.transform.position.X - p.positionCheck!.transform.position.X;
        Assert.InRange(gap, 3.6f, 3.7f);
        rig.Step(20);
        Assert.Equal(0f, p.rb.velocity.X);

        // Even -0.01 walks left at full speed, so the axis has no dead zone, and the limit that
        // just stopped the fighter does not hold it back.
        Finger(rig, -0.01f, 0.5f);
        rig.Step(2);
        Assert.Equal(-p.speed, p.rb.velocity.X, 3);
        // The opponent now stands behind the player. The gap is signed, opponent minus player, so
        // it is negative, counts as below 3.7 and still blocks walking right.
        FightRig.Place(rig.A, -6f);
        Finger(rig, 0.4f, 0f);
        rig.Step(5);
        Assert.Equal(0f, p.rb.velocity.X);
    }

    [Fact]
    public void A_centred_stick_on_the_ground_stops_the_fighter_dead_and_the_keys_axis_steers()
    {
        var rig = Fight();
        var p = rig.P;
        p.rb!.velocity = new Vector2(1.5f, 0.7f);
        rig.Step();
        Assert.Equal(Vector2.Zero, p.rb.velocity);
        rig.host.Input.KeyDown(Filibuster.Platform.Input.Key.A);
        rig.Step(2);
        Assert.Equal(-1f, p.movementX);
        Assert.Equal(-p.speed, p.rb.velocity.X, 3);
        // Walk holds the size of the movement, so it is 1 for a step to the left as well.
        Assert.Equal(1f, p.anim!.GetFloat("Walk"));
    }

    [Fact]
    public void While_stunned_the_last_input_stays_but_does_not_steer()
    {
        var rig = Fight();
        var p = rig.P;
        Finger(rig, -0.5f, 0f);
        rig.Step();
        p.wepattack = true;
        p.rb!.velocity = new Vector2(-5f, 0f);
        // Letting go would bring movementX to 0 if input were still read, so the -1 below shows
        // that the stun skips the reading.
        rig.stick.OnPointerUp(Pointer(Vector2.Zero));
        rig.Step(3);
        Assert.Equal(-1f, p.movementX);
        Assert.Equal(1f, p.anim!.GetFloat("Walk"));
        Assert.True(p.rb.velocity.X < -4f, "the knock-back carries on");
        // Ending the stun clears the knock-back at once, while movementX only catches up with the
        // released stick in the next frame.
        p.resetWepAttack();
        Assert.Equal(Vector2.Zero, p.rb.velocity);
        rig.Step();
        Assert.Equal(0f, p.movementX);
    }

    [Fact]
    public void A_push_up_jumps_once_from_the_ground_and_landing_resets_the_stick()
    {
        var rig = Fight();
        var p = rig.P;
        Finger(rig, 0f, 1f);
        rig.Step(2);
        Assert.True(p.Jump);
        Assert.False(p.OnGround);
        // The jump sets the upward speed to JumpForce, and gravity has had at most one frame to
        // reduce it.
        Assert.InRange(p.rb!.velocity.Y, p.JumpForce - 9.81f * FightRig.Frame - 0.01f, p.JumpForce);
        Assert.True(p.anim!.GetBool("Jumping") && p.anim.GetBool("Jump"));
        Assert.Equal(0f, p.anim.GetFloat("Walk"));
        Assert.True(rig.host.RunUntil(() => p.OnGround, 3f), "it lands");
        Assert.False(p.Jump);
        // Landing zeroes the stick's upward part, and no new drag event arrives from a still
        // finger, so nothing triggers a second jump.
        Assert.Equal(0f, rig.stick.inputVector.Z);
        rig.Step(30);
        Assert.True(p.OnGround, "a finger held still does not jump again");

        Finger(rig, 0f, 1f);
        p.block = true;
        rig.Step(5);
        Assert.True(p.OnGround && !p.Jump, "no jump while blocking");
        // The push made during the block is still held by the stick, so the jump starts without a
        // new drag.
        p.block = false;
        rig.Step(2);
        Assert.False(p.OnGround);
    }

    [Fact]
    public void A_landing_during_a_stun_leaves_the_push_and_any_other_contact_is_not_a_landing()
    {
        var rig = Fight();
        var p = rig.P;
        Finger(rig, 0f, 1f);
        rig.Step();
        p.wepattack = true;
        Assert.True(rig.host.RunUntil(() => p.OnGround, 3f));
        // A normal landing would have set this to 0; the stun keeps the push.
        Assert.Equal(1f, rig.stick.inputVector.Z, 3);

        var crate = new GameObject("crate");
        crate.AddComponent<Filibuster.Platform.Physics.BoxCollider2D>().size = new Vector2(2f, 0.2f);
        crate.transform.position = new Vector3(p.transform.position.X, -1.5f, 0f);
        // Both flags are set by hand to their mid-air values, so a contact wrongly taken for a
        // landing would flip them.
        p.OnGround = false;
        p.Jump = true;
        p.rb!.velocity = new Vector2(0f, 3f);
        rig.Step(8);
        Assert.False(p.OnGround);
        Assert.True(p.Jump);
    }

    [Fact]
    public void Pause_holds_both_fighters_and_stops_the_charge_which_runs_on_after_the_end()
    {
        var rig = Fight();
        var (p, a) = (rig.P, rig.A);
        p.specialready = false;
        p.startspecialattack = 0f;
        // The opponent must be computer-run again here, since the test also checks that pause
        // holds that side still.
        a.AiOrPlayer = "Ai";
        GameManager.pause = true;
        p.rb!.velocity = new Vector2(2f, 1f);
        a.rb!.velocity = new Vector2(-2f, 1f);
        Finger(rig, 0.5f, 0f);
        rig.Step(25);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (p.rb.velocity, a.rb.velocity));
        Assert.Equal((0f, 0f), (p.movementX, p.startspecialattack));
        GameManager.pause = false;
        GameManager.gameEnd = true;
        rig.host.StepSeconds(5f);
        // Five seconds fill half the charge, so a full one takes ten; the 10.1 seconds in total
        // then give at most 1.01.
        Assert.Equal(0.5f, p.specialtimer(), 1);
        Assert.Equal(Vector2.Zero, p.rb.velocity);
        rig.host.StepSeconds(5.1f);
        Assert.True(p.specialready);
        Assert.InRange(p.specialtimer(), 1f, 1.01f);
    }

    [Fact]
    public void The_attack_cool_down_counts_up_to_its_limit_only()
    {
        var rig = Fight();
        var p = rig.P;
        p.StartFistOrLeg = 0f;
        rig.Step(5);
        Assert.Equal(5 * FightRig.Frame, p.StartFistOrLeg, 4);
        rig.Step(20);
        // Frame time is added only while the count is below the limit, so the last addition can
        // overshoot by up to one frame.
        Assert.InRange(p.StartFistOrLeg, p.AttackFistOrLegTime, p.AttackFistOrLegTime + FightRig.Frame);
        var reached = p.StartFistOrLeg;
        rig.Step(10);
        Assert.Equal(reached, p.StartFistOrLeg);
    }

    [Fact]
    public void Before_the_fight_begins_the_player_reads_no_input()
    {
        var rig = FightRig.Start(options: new FightRig.Options { VoiceLength = 5f });
        // A new fighter starts off the ground, so it needs time to drop before OnGround can prove
        // that no jump happened.
        rig.Step(60);
        Finger(rig, 0.6f, 1f);
        rig.Step(10);
        Assert.Equal(0f, rig.P.movementX);
        Assert.False(rig.P.Jump);
        Assert.True(rig.P.OnGround);
    }
}
