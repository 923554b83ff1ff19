/*
 * Checks what a blow does to the fighter it touches: damage, animator trigger, effect, sound,
 * vibration, stun and knockout. Standing starts a FightRig and waits until both fighters are on
 * the floor; Touch then lays a tagged trigger zone over one of them and steps once, so the physics
 * contact runs the fighter's own hit code. Queued dice fix the random punch sound. The later tests
 * work the fighters' own fist and leg zones instead, through attack requests or the enable and
 * disable calls.
 */
using System.Numerics;
using Filibuster.Fight;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;
using Filibuster.State;

namespace Filibuster.Tests.Fight;

public class HitTests
{
    /// <summary>Both fighters on the floor; long opening lines keep the fight (and the computer) from starting.</summary>
    static FightRig Standing(string[]? fighters = null, Action<Filibuster.Platform.Storage.IKeyValueStore>? keys = null)
    {
        var options = new FightRig.Options { VoiceLength = 60f };
        if (fighters != null) options.Fighters = fighters;
        var rig = FightRig.Start(keys, options);
        Assert.True(rig.host.RunUntil(() => rig.P.OnGround && rig.A.OnGround, 2f));
        return rig;
    }

    /// <summary>A trigger zone with this tag and name appears over the fighter's body; the contact comes in the next step.</summary>
    static GameObject Touch(FightRig rig, CharacterMovement f, string tag, string name)
    {
        var zone = new GameObject(name) { tag = tag };
        var box = zone.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.3f, 0.3f);
        // A trigger reports the contact without pushing the fighter, so movement seen afterwards
        // comes from the hit code.
        box.isTrigger = true;
        zone.transform.position = new Vector3(f.transform.position.X, f.transform.position.Y + 1f, 0f);
        rig.Step();
        return zone;
    }

    /// <summary>
    /// Only root objects are searched and destroyed ones are skipped, so an effect counts from its
    /// creation until its removal.
    /// </summary>
    static int Count(string name) => Engine.Require().AllRoots().Count(o => o.name == name && !o.destroyed);

    /// <summary>
    /// The rows show the rules: a weapon costs 6 and a fist or leg 2, a block costs nothing, and a
    /// fighter's own weapon is ignored. Of the weapons that land or are blocked, those named with
    /// (Clone) are removed while FalkenWep and HeskelWep stay. With an empty role a weapon does
    /// nothing but a fist still hurts.
    /// </summary>
    [Theory]
    // role, tag, touching name, blocking, trigger, effect, sound, vibrates, damage, stunned, zone removed
    [InlineData("Player", "Weapon", "QuillanWep(Clone)", false, "Hit", "weaponhit(Clone)", "broke", true, 6f, true, true)]
    [InlineData("Ai", "Weapon", "ZandorWep(Clone)", false, "Hit", "voskeffect(Clone)", "broke", false, 6f, true, true)]
    [InlineData("Ai", "Weapon", "FalkenWep", false, "Hit", "weaponhit(Clone)", "broke", false, 6f, true, false)]
    [InlineData("Player", "Weapon", "QuillanWep(Clone)", true, null, "blockeffect(Clone)", "block", false, 0f, false, true)]
    [InlineData("Ai", "Weapon", "HeskelWep", true, null, "blockeffect(Clone)", "block", false, 0f, false, false)]
    [InlineData("Player", "Weapon", "IvornWep(Clone)", true, null, null, null, false, 0f, false, false)]
    [InlineData("Ai", "Weapon", "QuillanWep(Clone)", false, null, null, null, false, 0f, false, false)]
    [InlineData("Player", "Fist", "fist", false, "Hit", "punchhit(Clone)", "punch2", true, 2f, false, false)]
    [InlineData("Ai", "Leg", "leg", false, "LowKick", "kickhit(Clone)", "punch0", false, 2f, false, false)]
    [InlineData("Ai", "Fist", "fist", true, null, "blockeffect(Clone)", "block", false, 0f, false, false)]
    [InlineData("Player", "Leg", "leg", true, null, "blockeffect(Clone)", "block", false, 0f, false, false)]
    [InlineData("", "Fist", "fist", false, "Hit", "punchhit(Clone)", "punch1", false, 2f, false, false)]
    [InlineData("", "Weapon", "QuillanWep(Clone)", false, null, null, null, false, 0f, false, false)]
    [InlineData("Player", "Untagged", "crate", false, null, null, null, false, 0f, false, false)]
    public void Hit_table(string role, string tag, string touching, bool blocking, string? trigger, string? effect, string? sound,
        bool vibrates, float damage, bool stunned, bool removed)
    {
        var rig = Standing();
        // The computer is "Quillan": a "QuillanWep(Clone)" on it is its own weapon, as "IvornWep(Clone)" is the player's.
        var f = role == "Ai" ? rig.A : rig.P;
        if (role == "") f.AiOrPlayer = "";
        f.block = blocking;
        // The last digit of a punch sound is the die that selects it: "punch2" queues '2' - '0' =
        // 2. Other sounds give -1 and queue nothing.
        var punchDie = sound is { } s && s.StartsWith("punch", StringComparison.Ordinal) ? s[^1] - '0' : -1;
        if (punchDie >= 0) rig.dice.Enqueue(punchDie);
        var vibrations = rig.host.Devices.Vibrations;

        var zone = Touch(rig, f, tag, touching);

        Assert.Equal(100f - damage, f.health);
        // A null trigger matches neither name, so both must be unset.
        foreach (var t in new[] { "Hit", "LowKick" }) Assert.Equal(t == trigger, f.anim!.GetBool(t));
        foreach (var e in new[] { "weaponhit(Clone)", "voskeffect(Clone)", "punchhit(Clone)", "kickhit(Clone)", "blockeffect(Clone)" })
            Assert.Equal(e == effect ? 1 : 0, Count(e));
        if (sound != null)
        {
            Assert.Equal(sound, f.audioPl!.clip!.name);
            Assert.True(f.audioPl.isPlaying);
        }
        else Assert.False(f.audioPl!.isPlaying);
        Assert.Equal(vibrates ? 1 : 0, rig.host.Devices.Vibrations - vibrations);
        Assert.Equal(stunned, f.wepattack);
        Assert.Equal(removed, zone.destroyed);
        Assert.Equal(0, rig.dice.Pending);
        Assert.False(GameManager.gameEnd);

        if (effect == null) return;
        var life = effect switch { "weaponhit(Clone)" => 1.0f, "voskeffect(Clone)" => 0.7f, "blockeffect(Clone)" => 1.5f, _ => 0.5f };
        // Touch has already used the step in which the effect appeared. For a punch, 0.5 s less
        // two frames leaves it present, and two more steps must remove it.
        rig.host.StepSeconds(life - 2 * FightRig.Frame);
        Assert.Equal(1, Count(effect));
        rig.Step(2);
        Assert.Equal(0, Count(effect));
    }

    [Fact]
    public void Both_fighters_of_one_template_share_a_weapon_name_that_hurts_neither()
    {
        var rig = Standing(new[] { "Ivorn" });
        Touch(rig, rig.A, "Weapon", "IvornWep(Clone)");
        Touch(rig, rig.P, "Weapon", "IvornWep(Clone)");
        Assert.Equal((100f, 100f), (rig.P.health, rig.A.health));
    }

    [Fact]
    public void Vibration_switched_off_stays_off_and_sound_off_silences_hits()
    {
        var rig = Standing(keys: s =>
        {
            s.SetString(Keys.ArcadeOrNormal, Values.Normal);
            s.SetString(Keys.VibrateOFFON, "OFF");
            s.SetString(Keys.SoundOFFON, "OFF");
        });
        Touch(rig, rig.P, "Weapon", "QuillanWep(Clone)");
        Touch(rig, rig.P, "Fist", "fist");
        Assert.Equal(0, rig.host.Devices.Vibrations);
        Assert.Equal(92f, rig.P.health);
        Assert.False(rig.P.audioPl!.isPlaying);
        // The key changes in mid-fight and the next hit vibrates, so the setting has to be read at
        // the hit, not once at the start.
        rig.store.SetString(Keys.VibrateOFFON, "ON");
        Touch(rig, rig.P, "Leg", "leg");
        Assert.Equal(1, rig.host.Devices.Vibrations);
    }

    [Fact]
    public void A_weapon_stun_pushes_the_victim_away_and_the_first_reset_ends_it()
    {
        var rig = Standing();
        var (p, a) = (rig.P, rig.A);
        // Set beforehand so that the check after the hit shows the stun clearing it; a kinematic
        // body would not be moved by the push.
        a.rb!.isKinematic = true;
        Touch(rig, a, "Weapon", "IvornWep(Clone)");
        Assert.False(a.rb.isKinematic);
        Assert.True(a.rb.velocity.X > 0f, "the computer is pushed right, away from the player");
        Assert.Equal(FightRules.KnockBack / a.rb.mass, a.rb.velocity.X, 2);
        Touch(rig, p, "Weapon", "QuillanWep(Clone)");
        Assert.True(p.rb!.velocity.X < 0f, "the player is pushed left");

        // The second hit on the computer lands about 0.5 s after the first. The stun still ends
        // some 0.7 s after the first hit, not 0.7 s after the second, as the checks on both sides
        // of that moment show.
        rig.host.StepSeconds(0.5f - FightRig.Frame);
        Touch(rig, a, "Weapon", "IvornWep(Clone)");
        Assert.True(a.wepattack);
        rig.host.StepSeconds(0.2f - 2 * FightRig.Frame);
        Assert.True(a.wepattack);
        rig.Step(2);
        Assert.False(a.wepattack);
        Assert.Equal(Vector2.Zero, a.rb.velocity);
        // The second hit's own reset is still due, about 0.7 s after that hit. It zeroes the
        // velocity set here, although the stun is already over.
        a.rb.velocity = new Vector2(1f, 0f);
        rig.host.StepSeconds(0.5f);
        Assert.Equal(Vector2.Zero, a.rb.velocity);
        Assert.Equal(88f, a.health);
    }

    [Fact]
    public void Health_at_zero_fights_on_and_only_below_zero_knocks_out()
    {
        var rig = Standing();
        var a = rig.A;
        // 2 - 2 leaves exactly 0, which is not a knockout; the kick then takes it to -2, which is.
        a.health = 2f;
        Touch(rig, a, "Fist", "fist");
        Assert.Equal(0f, a.health);
        Assert.False(GameManager.gameEnd);
        Assert.False(a.anim!.GetBool("Die"));
        a.rb!.velocity = new Vector2(0.3f, 0f);
        Touch(rig, a, "Leg", "leg");
        Assert.True(GameManager.gameEnd);
        Assert.True(a.anim.GetBool("Die"));
        Assert.Equal(-2f, a.health);

        // A weapon that knocks out neither stuns nor pushes; hits after the end still count.
        var p = rig.P;
        p.health = 3f;
        Touch(rig, p, "Weapon", "QuillanWep(Clone)");
        Assert.Equal(-3f, p.health);
        Assert.False(p.wepattack);
        Assert.Equal(0f, p.rb!.velocity.X);
    }

    [Fact]
    public void A_punch_request_becomes_the_trigger_in_the_next_physics_step_and_its_clip_opens_the_zone_for_a_tenth()
    {
        var rig = Standing();
        var p = rig.P;
        p.attackfist = true;
        rig.Step();
        Assert.False(p.attackfist);
        Assert.Equal("punch", p.anim!.GetCurrentAnimatorStateInfo().name);
        var onFrames = 0;
        for (var i = 0; i < 20; i++)
        {
            rig.Step();
            if (p.fistcollider!.enabled) onFrames++;
        }
        Assert.Equal(5, onFrames);
        // The flag fistcolider is separate from the collider fistcollider; it too must be cleared
        // once the zone has closed.
        Assert.False(p.fistcolider);

        p.legattack = true;
        rig.Step();
        Assert.Equal("kick", p.anim.GetCurrentAnimatorStateInfo().name);
    }

    [Fact]
    public void A_blow_of_the_player_lands_on_the_computer_through_the_real_zone()
    {
        var rig = Standing();
        FightRig.Place(rig.P, 2.2f);
        FightRig.Place(rig.A, 3.6f);
        rig.dice.Enqueue(1);
        rig.P.enablefistcollider();
        // Three steps with the zone open cost 2 only once, so one opening lands one blow.
        rig.Step(3);
        Assert.Equal(98f, rig.A.health);
        Assert.Equal(100f, rig.P.health);
    }

    [Fact]
    public void A_disable_before_the_time_leaves_the_zone_on_until_a_later_enable_finishes_it()
    {
        var rig = Standing();
        var p = rig.P;
        p.enablefistcollider();
        rig.Step(2);
        // Only two frames are on the timer, so this call neither closes the zone nor resets the
        // timer, which then stands still at two frames through ten steps. The next enable goes on
        // from there: two more steps make four, and the zone closes one or two steps later.
        p.disablefistcollider();
        rig.Step(10);
        Assert.True(p.fistcollider!.enabled);
        Assert.Equal(2 * FightRig.Frame, p.fiststarttime, 4);
        p.enablefistcollider();
        rig.Step(2);
        Assert.True(p.fistcollider.enabled);
        var frames = 0;
        while (p.fistcollider.enabled && frames < 10) { rig.Step(); frames++; }
        Assert.InRange(frames, 1, 2);
        Assert.Equal(0f, p.fiststarttime);
    }

    [Fact]
    public void At_a_long_frame_the_zone_is_switched_on_and_off_within_one_update()
    {
        var rig = Standing();
        // A single step now lasts as long as the zone's whole opening time, so enable, timing and
        // disable fall into one update.
        rig.host.FrameTime = 0.1f;
        var a = rig.A;
        a.enablelegcollider();
        rig.Step();
        Assert.False(a.legcollider!.enabled);
        Assert.False(a.legcolider);
        Assert.Equal(100f, rig.P.health);
    }
}
