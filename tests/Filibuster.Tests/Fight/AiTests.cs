/*
 * Tests how the computer's fighter chooses its moves from distance, difficulty level, health and
 * dice. In most tests both fighters are marked "Held", so the frame loop leaves them alone and the
 * test calls AiMovement or one of the two decision methods itself. Rolls are queued in rig.dice
 * beforehand, and Pending tells how many were not drawn. A decision timer is set to its limit
 * first, so that the decision falls due in that very call. The last test lets the computer act by
 * itself in a running fight.
 */
using System.Numerics;
using Filibuster.Fight;
using Filibuster.Platform.Storage;
using Filibuster.State;

namespace Filibuster.Tests.Fight;

public class AiTests
{
    /// <summary>A begun fight in which nobody acts on their own: the test calls the computer's rules itself.</summary>
    static FightRig Held(Action<IKeyValueStore>? keys = null, string[]? fighters = null)
    {
        var options = new FightRig.Options();
        if (fighters != null) options.Fighters = fighters;
        var rig = FightRig.Start(keys, options);
        // This comes before Begin, which steps into the running fight, where a computer left to
        // itself could draw dice and move its timers.
        rig.A.AiOrPlayer = rig.P.AiOrPlayer = "Held";
        rig.Begin();
        // What the computer's first fighting frame would have looked up.
        rig.A.enemyCM = rig.P;
        return rig;
    }

    /// <summary>
    /// Keys made here replace the rig's default keys as a whole, so the fighter indices are not
    /// written to the store.
    /// </summary>
    static Action<IKeyValueStore> Mode(string mode, string fight) => s =>
    {
        s.SetString(Keys.ArcadeOrNormal, mode);
        s.SetString(Keys.FightNumber, fight);
        s.SetInt(Keys.tutorial, 1);
        s.SetInt(Keys.ArcadeOponent, 1);
    };

    [Theory]
    // distance, stunned, zone
    [InlineData(15f, false, "far")]
    [InlineData(40f, true, "far")]
    [InlineData(14.99f, false, "middle")]
    [InlineData(3.9f, false, "middle")]
    [InlineData(3.89f, false, "close")]
    [InlineData(-2f, true, "close")]
    public void The_distance_picks_the_zone(float d, bool stunned, string zone)
    {
        var rig = Held();
        var a = rig.A;
        FightRig.Place(rig.P, -5f);
        // The distance is the computer's x minus the player's, so -2 puts it past the player,
        // which still counts as close.
        FightRig.Place(a, -5f + d);
        // The block starts raised so that the far zone can be seen to lower it.
        a.block = true;
        a.wepattack = stunned;
        a.AiStarttime = a.AiStartFistOrLeg = 0f;
        // A drift that is neither zero nor walking speed tells a velocity left alone from one that
        // was set.
        var drift = new Vector2(1.5f, 0f);
        a.rb!.velocity = drift;

        a.AiMovement();

        var dt = FightRig.Frame;
        // Far begins at 15 and close ends just below 3.9. Far walks towards the player and lowers
        // the block; middle and close each add one frame to their own timer only. A stunned
        // fighter keeps its drift, yet its block and timers follow the zone all the same.
        var (velocity, block, ranged, close) = zone switch
        {
            "far" => (stunned ? drift : new Vector2(-a.speed, 0f), false, 0f, 0f),
            "middle" => (drift, true, dt, 0f),
            _ => (stunned ? drift : Vector2.Zero, true, 0f, dt),
        };
        Assert.Equal(velocity, a.rb.velocity);
        Assert.Equal(block, a.block);
        Assert.Equal((ranged, close), (a.AiStarttime, a.AiStartFistOrLeg));
    }

    [Fact]
    public void Nothing_is_decided_in_the_air_after_the_end_or_before_the_opponent_is_known()
    {
        var rig = Held();
        var a = rig.A;
        FightRig.Place(rig.P, 0f);
        // At 20 apart the computer would walk at once, so a velocity still at zero after all three
        // calls shows that each condition stopped it.
        FightRig.Place(a, 20f);
        a.OnGround = false;
        a.AiMovement();
        a.OnGround = true;
        GameManager.gameEnd = true;
        a.AiMovement();
        // The flag is static and has to be cleared, or it would hide whether the missing opponent
        // alone stops the decision.
        GameManager.gameEnd = false;
        a.enemyCM = null;
        a.AiMovement();
        Assert.Equal(Vector2.Zero, a.rb!.velocity);
    }

    [Theory]
    // mode, fight, ranged level, close level (-1: no decision)
    [InlineData("Arcade", "FightOne", 0, 0)]
    [InlineData("Arcade", "FightTwo", 0, 0)]
    [InlineData("Arcade", "FightThree", 1, 1)]
    [InlineData("Arcade", "FightFive", 1, 1)]
    [InlineData("Arcade", "FightSix", 2, 2)]
    [InlineData("Arcade", "FightSeven", 2, 2)]
    [InlineData("Arcade", "", -1, -1)]
    [InlineData("Arcade", "Complete", -1, -1)]
    [InlineData("Normal", "FightOne", 2, 1)]
    [InlineData("Normal", "", 2, 1)]
    public void The_difficulty_follows_the_mode_and_the_campaign_fight(string mode, string fight, int ranged, int close)
    {
        var rig = Held(Mode(mode, fight));
        var a = rig.A;
        a.specialready = true;

        // A 4 tells the levels apart: a ranged decision blocks at 0 and 2, a close one at 1 and 2.
        FightRig.Place(rig.P, 0f);
        FightRig.Place(a, 8f);
        // With the timer at its limit, the frame added by the next call makes the ranged decision
        // due.
        a.AiStarttime = a.AiAttackTime;
        rig.dice.Enqueue(4);
        a.AiMovement();
        Assert.Equal(ranged is 0 or 2, a.block);
        // Without a known fight the timer is not reset but runs on, one frame past its limit.
        Assert.Equal(ranged >= 0 ? 0f : a.AiAttackTime + FightRig.Frame, a.AiStarttime, 5);
        // The count goes up even in the rows where no decision is made.
        Assert.Equal(1, a.aitrigger);

        FightRig.Place(a, 2f);
        a.AiStartFistOrLeg = a.AiAttackFistOrLegTime;
        rig.dice.Enqueue(4);
        a.AiMovement();
        // At level 0 the ranged 4 has just raised the block, so the false expected here also shows
        // that the close decision lowers it.
        Assert.Equal(close is 1 or 2, a.block);
        // Where no level was found, both fours are still queued.
        Assert.Equal(close < 0 ? 2 : 0, rig.dice.Pending);
    }

    [Fact]
    public void Without_a_known_campaign_fight_the_computer_stands_still_and_counts_every_frame()
    {
        var rig = Held(Mode("Arcade", "FightEight"));
        var a = rig.A;
        FightRig.Place(rig.P, 0f);
        FightRig.Place(a, 8f);
        for (var i = 0; i < 6; i++)
        {
            // The velocity is given anew before each call; otherwise the first call's zero would
            // hide a later call that did nothing.
            a.rb!.velocity = new Vector2(-1f, 0f);
            a.AiMovement();
            Assert.Equal(Vector2.Zero, a.rb.velocity);
        }
        Assert.Equal(6, a.aitrigger);
        Assert.False(a.block || a.attackwep);
    }

    [Fact]
    public void The_close_decision_rereads_the_fight_from_the_saved_keys()
    {
        var rig = Held(Mode("Arcade", "FightOne"));
        var a = rig.A;
        FightRig.Place(rig.P, 0f);
        FightRig.Place(a, 2f);
        // The fight began under "FightOne", so only a fresh read of the store can bring in
        // "FightSix" now.
        rig.store.SetString(Keys.FightNumber, "FightSix");
        // A 5 without a special does nothing at level 1 but blocks at level 2, so the block shows
        // which level was used.
        rig.dice.Enqueue(5);
        a.specialready = false;
        a.AiStartFistOrLeg = a.AiAttackFistOrLegTime;
        a.AiMovement();
        Assert.Equal("FightSix", a.fightNumber);
        Assert.True(a.block, "level 2 blocks on a 5 without a special");
    }

    /// <summary>
    /// What a ranged decision can lead to. Forward is a step towards the player at walking speed,
    /// which also sets the decision count back to zero.
    /// </summary>
    public enum Out { Nothing, Special, Block, Forward }

    [Theory]
    // level, roll, second roll (0: none), special ready, health, decisions so far, outcome, timer reset
    [InlineData(0, 1, 0, true, 100f, 1, Out.Special, true)]
    [InlineData(1, 2, 0, true, 100f, 1, Out.Special, true)]
    [InlineData(0, 3, 0, true, 100f, 1, Out.Nothing, true)]
    [InlineData(1, 3, 0, true, 100f, 1, Out.Nothing, true)]
    [InlineData(2, 3, 0, true, 100f, 1, Out.Special, true)]
    [InlineData(0, 2, 3, false, 100f, 1, Out.Block, true)]
    [InlineData(0, 1, 4, false, 100f, 1, Out.Nothing, true)]
    [InlineData(1, 3, 0, false, 100f, 1, Out.Block, true)]
    [InlineData(2, 1, 0, false, 100f, 1, Out.Block, true)]
    [InlineData(0, 4, 0, true, 100f, 1, Out.Block, true)]
    [InlineData(1, 4, 0, false, 100f, 1, Out.Nothing, true)]
    [InlineData(2, 4, 0, true, 100f, 1, Out.Block, true)]
    [InlineData(1, 5, 0, true, 100f, 6, Out.Nothing, true)]
    [InlineData(2, 5, 0, true, 100f, 1, Out.Special, true)]
    [InlineData(0, 5, 0, false, 100f, 5, Out.Forward, true)]
    [InlineData(2, 5, 0, false, 100f, 4, Out.Nothing, true)]
    [InlineData(0, 6, 0, true, 29f, 6, Out.Nothing, false)]
    [InlineData(2, 6, 0, true, 29f, 6, Out.Block, false)]
    [InlineData(1, 6, 0, false, 30f, 5, Out.Forward, true)]
    [InlineData(2, 6, 0, false, 30f, 4, Out.Nothing, false)]
    public void Ranged_decisions(int level, int roll, int second, bool ready, float health, int decisions, Out outcome, bool reset)
    {
        var rig = Held();
        var a = rig.A;
        a.specialready = ready;
        a.health = health;
        a.aitrigger = decisions;
        // The timer starts at its limit, so the rows without a reset must leave it there, as a 6
        // does at level 0 with health 29.
        a.AiStarttime = a.AiAttackTime;
        a.rb!.velocity = new Vector2(0.5f, 0f);
        rig.dice.Enqueue(roll);
        // Only level 0 rows roll twice: a 2 followed by a 3 blocks, while a 1 followed by a 4 does
        // nothing.
        if (second > 0) rig.dice.Enqueue(second);

        a.aiThrowDifficulty(level);

        // Nothing may be left in the queue, so a row with a second roll proves that it was drawn.
        Assert.Equal(0, rig.dice.Pending);
        AssertOutcome(a, outcome, decisions, ready);
        Assert.Equal(reset ? 0f : a.AiAttackTime, a.AiStarttime);
    }

    [Theory]
    // level, roll, second roll, special ready, health, outcome (punch/kick as their own)
    [InlineData(0, 1, 0, false, 100f, "punch")]
    [InlineData(2, 2, 0, true, 100f, "kick")]
    [InlineData(0, 3, 3, true, 100f, "punch")]
    [InlineData(0, 3, 4, true, 100f, "nothing")]
    [InlineData(1, 3, 0, true, 100f, "punch")]
    [InlineData(0, 4, 0, true, 100f, "nothing")]
    [InlineData(1, 4, 0, true, 100f, "block")]
    [InlineData(2, 4, 0, true, 100f, "block")]
    [InlineData(0, 5, 0, true, 100f, "special")]
    [InlineData(1, 5, 0, false, 100f, "nothing")]
    [InlineData(2, 5, 0, false, 100f, "block")]
    [InlineData(0, 6, 0, true, 34f, "block")]
    [InlineData(1, 6, 0, true, 35f, "kick")]
    public void Close_decisions(int level, int roll, int second, bool ready, float health, string outcome)
    {
        var rig = Held();
        var a = rig.A;
        a.specialready = ready;
        a.health = health;
        a.AiStartFistOrLeg = a.AiAttackFistOrLegTime;
        rig.dice.Enqueue(roll);
        if (second > 0) rig.dice.Enqueue(second);

        a.aiLegOrFistDifficulty(level);

        Assert.Equal(0, rig.dice.Pending);
        // All four flags are compared together, so an outcome also fails when a second move is
        // started beside it.
        Assert.Equal((outcome == "punch", outcome == "kick", outcome == "block", outcome == "special"),
            (a.attackfist, a.legattack, a.block, a.attackwep));
        // The close timer goes back to zero in every row, even when nothing was chosen, unlike the
        // ranged one.
        Assert.Equal(0f, a.AiStartFistOrLeg);
    }

    static void AssertOutcome(CharacterMovement a, Out outcome, int decisions, bool wasReady)
    {
        Assert.Equal(outcome == Out.Special, a.attackwep);
        Assert.Equal(outcome == Out.Special, a.anim!.GetBool("Throw"));
        // Only throwing spends the special: a ready one must survive the other outcomes, and one
        // that was not ready must not become so.
        Assert.Equal(wasReady && outcome != Out.Special, a.specialready);
        if (outcome == Out.Special) Assert.Equal(0f, a.startspecialattack);
        Assert.Equal(outcome == Out.Block, a.block);
        // The step's -3 is the rig's fighter speed of 3 turned towards the player; 0.5 is the
        // drift that the test set beforehand.
        Assert.Equal(outcome == Out.Forward ? new Vector2(-3f, 0f) : new Vector2(0.5f, 0f), a.rb!.velocity);
        Assert.Equal(outcome == Out.Forward ? 0 : decisions, a.aitrigger);
    }

    [Fact]
    public void The_pistol_fighters_pull_their_pistol_and_a_stunned_computer_takes_no_forward_step()
    {
        // The default keys give the computer fighter 1, so it is Elmond whose special is tested
        // here.
        var rig = Held(fighters: new[] { "Ivorn", "Elmond" });
        var a = rig.A;
        rig.dice.Enqueue(1);
        a.aiThrowDifficulty(0);
        Assert.True(a.anim!.GetBool("Pistol"));
        Assert.False(a.anim.GetBool("Throw"));
        Assert.False(a.specialready);

        a.wepattack = true;
        // Five decisions and a 5 with no special ready would bring a step forward at -3; the stun
        // leaves both velocity and count as they were.
        a.aitrigger = 5;
        a.rb!.velocity = new Vector2(4f, 0f);
        rig.dice.Enqueue(5);
        a.aiThrowDifficulty(1);
        Assert.Equal((new Vector2(4f, 0f), 5), (a.rb.velocity, a.aitrigger));
    }

    [Fact]
    public void A_ranged_decision_holds_the_computer_even_stunned_while_it_has_decided_four_times_or_fewer()
    {
        var rig = Held();
        var a = rig.A;
        FightRig.Place(rig.P, 0f);
        FightRig.Place(a, 8f);
        a.wepattack = true;
        // Four is the last count that still holds the computer in place. This call raises it to 5,
        // so the next one leaves the velocity of 2 alone.
        a.aitrigger = 4;
        a.AiStarttime = a.AiAttackTime;
        a.rb!.velocity = new Vector2(2f, 0f);
        rig.dice.Enqueue(4);
        a.AiMovement();
        Assert.Equal(Vector2.Zero, a.rb.velocity);
        Assert.Equal(5, a.aitrigger);

        a.AiStarttime = a.AiAttackTime;
        a.rb.velocity = new Vector2(2f, 0f);
        rig.dice.Enqueue(4);
        a.AiMovement();
        Assert.Equal(new Vector2(2f, 0f), a.rb.velocity);
    }

    [Fact]
    public void In_play_the_computer_walks_in_decides_at_once_in_each_zone_and_attacks()
    {
        // Short voices bring the opening lines to an end within the two seconds allowed below.
        var rig = FightRig.Start(options: new FightRig.Options { VoiceLength = 0.05f });
        Assert.True(rig.host.RunUntil(() => rig.P.OnGround && rig.A.OnGround, 2f));
        FightRig.Place(rig.P, -8f);
        FightRig.Place(rig.A, 8f);
        rig.P.AiOrPlayer = "Held";
        // Ranged: 5 with a special ready throws at level 2; close: 1 punches.
        rig.dice.Enqueue(5, 1);
        Assert.True(rig.host.RunUntil(() => CharacterSounds.gamestarts, 2f));
        Assert.True(rig.host.RunUntil(() => rig.A.rb!.velocity.X < 0f, 0.5f), "it approaches from afar");
        Assert.True(rig.host.RunUntil(() => rig.A.attackwep || !rig.A.specialready, 6f), "its first ranged decision comes on entering the middle zone");
        // One roll of the two is left, so exactly one decision was made on the way in.
        Assert.Equal(1, rig.dice.Pending);
        FightRig.Place(rig.A, rig.P.transform.position.X + 5f);
        // Place sets the velocity to zero, so the push comes after it; it carries the computer
        // from 5 apart to below 3.9, into the close zone.
        rig.A.rb!.velocity = new Vector2(-4f, 0f);
        Assert.True(rig.host.RunUntil(() => rig.dice.Pending == 0, 6f), "a close decision follows on arrival");
        rig.Step(3);
        Assert.Equal("punch", rig.A.anim!.GetCurrentAnimatorStateInfo().name);
    }
}
