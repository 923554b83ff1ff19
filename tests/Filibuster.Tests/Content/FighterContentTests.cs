/*
 * Checks the fighters' pictures, rigs, clips, animator controllers and hit effects against the
 * roster, headless and in simulated time. Many tests walk the whole roster and compare content
 * tables with FighterInfo, so the two must agree index by index. The others build one puppet
 * through the Fighter helper, set animator parameters, step the host and then read the state, the
 * markers, the clip events or the draw list. A parameter shows its effect only after a step, which
 * is why each change is followed by one before anything is asserted.
 */
using System.Numerics;
using Filibuster.Content.Fighters;
using Filibuster.Fight;
using Filibuster.Platform;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Tests.Content;

/// <summary>Counts the clip events that reach the fighter's object, in order.</summary>
sealed class EventLog : Behaviour, IAnimationEventReceiver
{
    /// <summary>
    /// Kept in arrival order and never cleared, so a test sees every event since the fighter was
    /// built, repeats included.
    /// </summary>
    public readonly List<string> names = new();
    public void OnAnimationEvent(AnimationEvent e) => names.Add(e.functionName);
}

public class FighterContentTests
{
    /// <summary>
    /// Builds one fighter in a fresh host with a scene of its own, so each call is independent of
    /// the others, and returns it after the first step. The object stands at (1, -3), and tests
    /// compare marker positions with that point.
    /// </summary>
    static (HeadlessHost host, GameObject fighter, FighterPuppet puppet, EventLog log) Fighter(int index, bool mirrored = false)
    {
        var host = new HeadlessHost();
        GameObject? go = null;
        FighterPuppet? p = null;
        EventLog? log = null;
        // The callback runs during Load, not here. The locals are null until then, which is why
        // the return can use them only after Load.
        host.Register("fight", () =>
        {
            go = new GameObject("fighter");
            go.transform.position = new Vector3(1f, -3f, 0);
            // A negative X scale turns the drawing round, since fighters are drawn facing left.
            if (mirrored) go.transform.localScale = new Vector3(-1, 1, 1);
            p = FighterContent.BuildPuppet(go, index);
            // The log has to sit on the puppet's own object, because clip events are delivered
            // there.
            log = go.AddComponent<EventLog>();
        });
        host.Load("fight");
        host.Step();
        return (host, go!, p!, log!);
    }

    static string State(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    [Fact]
    public void Every_fighter_has_its_look_pictures_display_and_puppet_parts()
    {
        _ = new HeadlessHost();
        var looks = new HashSet<Look>();
        for (var i = 0; i < Roster.Count; i++)
        {
            var id = Roster.Get(i).identifier;
            // The roster and the looks are separate tables joined only by index; a fighter moved
            // in one of them fails here.
            Assert.Equal(id, FighterContent.Look(i).identifier);
            Assert.True(looks.Add(FighterContent.Look(i)), $"{id} shares a look");
            Assert.Equal(id, FighterContent.Portrait(i).name);
            // Lookup by index and lookup by identifier must lead to the same shared picture.
            Assert.Same(FighterContent.Portrait(i), FighterContent.Portrait(id));
            Assert.Equal(id + "Special", FighterContent.SpecialIcon(i).name);
            Assert.Equal(id + "Description", FighterContent.Description(i).name);
            Assert.Equal(id + "Display", FighterContent.DisplayTemplate(i).name);
            Assert.NotEmpty(FighterContent.SpecialText(i));
            foreach (var s in new[] { FighterContent.Portrait(i), FighterContent.SpecialIcon(i), FighterContent.Description(i) })
                Assert.NotEmpty(s.Recipe.Shapes);

            var rig = FighterContent.Rig(i);
            foreach (var m in new[] { FighterRig.Fist, FighterRig.Leg, FighterRig.Hand, FighterRig.PistolHead, FighterRig.PositionCheck })
                Assert.True(rig.MarkerIndex(m) >= 0, $"{id} lacks marker {m}");
            var info = Roster.Get(i);
            // Every rig has the weapon, pistol and prop bones, but only the one of the fighter's
            // kind carries a sprite. Fighter 1 (Held) has a weapon only; fighter 3 (Pistol) has a
            // pistol and also a bullet; fighter 0 (ThrownSpinning) has a prop only.
            Assert.Equal(info.special == SpecialKind.Held, rig.FindBone("weapon")!.sprite != null);
            Assert.Equal(info.shoots, rig.FindBone("pistol")!.sprite != null);
            Assert.Equal(info.throws, rig.FindBone("prop")!.sprite != null);
            Assert.Equal(info.shoots, Props.Bullet(i) != null);
        }
        // Fighter 13 is the one the roster marks with twoLooks, so its projectile needs two
        // different pictures.
        Assert.Equal(2, Props.ProjectileVariants(13));
        Assert.NotSame(Props.Projectile(13, 0), Props.Projectile(13, 1));
    }

    [Fact]
    public void A_bad_index_logs_and_falls_back_to_the_first_fighter()
    {
        var host = new HeadlessHost();
        // An index out of range falls back to fighter 0 with a log line, while an unknown name
        // gives null.
        Assert.Same(FighterContent.Portrait(0), FighterContent.Portrait(99));
        Assert.Null(FighterContent.Portrait("Nobody"));
        Assert.True(host.Log.Contains("no fighter 99"));
    }

    [Fact]
    public void Clips_are_well_formed_and_ask_only_for_known_operations()
    {
        var host = new HeadlessHost();
        host.Register("probe", () => { }).Load("probe");
        // The fight's own receiver answers each name the clips use (a bare fighter, so nothing it does has an effect).
        var receiver = new GameObject("probe").AddComponent<CharacterMovement>();
        // The set is used in both directions: the receiver must answer each name in it, and no
        // clip may use a name outside it.
        var known = new HashSet<string>(FighterAnimations.EventNames);
        foreach (var name in known)
            Assert.True(receiver.ReceiveAnimationEvent(new AnimationEvent(0f, name)), $"no fight operation answers '{name}'");
        // Names are matched by exact case. The clips ask for "enablefistcollider", so this
        // spelling has to be refused.
        Assert.False(receiver.ReceiveAnimationEvent(new AnimationEvent(0f, "enableFistCollider")));
        // The operations each attack asks for, in the order it asks.
        var expected = new Dictionary<string, string[]>
        {
            [FighterAnimations.PunchState] = new[] { "enablefistcollider", "disablefistcollider" },
            [FighterAnimations.KickState] = new[] { "enablelegcollider", "disablelegcollider" },
            [FighterAnimations.ThrowState] = new[] { "AttackWepFunction" },
            [FighterAnimations.SwingState] = new[] { "enableUstinWep", "disableUstinWep" },
            [FighterAnimations.PistolState] = new[] { "showPistolWeapon", "fireFromPistol", "hidePistolWeapon" },
        };
        for (var i = 0; i < Roster.Count; i++)
        {
            // Each fighter has all five attack clips, even those its kind does not use, because
            // the lookup by state below runs for the whole roster.
            var clips = FighterAnimations.Clips(i);
            foreach (var clip in clips.All)
            {
                Assert.True(clip.length > 0f, clip.name);
                foreach (var e in clip.events)
                {
                    Assert.Contains(e.functionName, known);
                    // An event must lie between the clip's start and its end, both included.
                    Assert.InRange(e.time, 0f, clip.length);
                }
            }
            // The comparison covers order and count, so a clip that drops its closing event,
            // doubles one or swaps two of them fails.
            foreach (var (state, names) in expected)
                Assert.Equal(names, clips[state].events.Select(e => e.functionName).ToArray());
            // Idle and walk repeat for as long as they are held; the die clip must not, or a
            // beaten fighter would fall again and again.
            Assert.True(clips[FighterAnimations.IdleState].loop && clips[FighterAnimations.WalkState].loop);
            Assert.False(clips[FighterAnimations.DieState].loop);
        }
    }

    [Fact]
    public void The_weight_layer_is_drawn_only_meets_each_clip_at_its_ends_and_shows_the_build()
    {
        _ = new HeadlessHost();
        var styles = new HashSet<MotionStyle>();
        for (var i = 0; i < Roster.Count; i++)
        {
            styles.Add(Looks.Get(i).motion);
            var rig = FighterContent.Rig(i);
            foreach (var clip in FighterAnimations.Clips(i).All)
            {
                var layered = 0;
                for (var k = 0; k < clip.channelCount; k++)
                {
                    var name = PoseChannels.Name(clip.GetChannelId(k));
                    // Only channels with the DrawnOnly prefix belong to the weight layer; the
                    // clip's other channels are not examined here.
                    if (!name.StartsWith(Rig.DrawnOnly, StringComparison.Ordinal)) continue;
                    layered++;
                    // With the prefix cut off, the rest of the name must be a channel of this rig,
                    // or the layer would move nothing. Squash is accepted under its full name.
                    Assert.True(name == Rig.Squash || rig.ChannelIndex(name[Rig.DrawnOnly.Length..]) >= 0, $"{clip.name}: {name} names no channel of the rig");
                    // States switch without blending: a layer that did not return to rest would jump at the switch.
                    var start = clip.Sample(name, 0f);
                    var end = clip.Sample(name, clip.length);
                    // A looping clip only has to end where it began, at whatever value that is, to
                    // repeat without a jump. A clip played once has to start at exactly 0 and come
                    // back to within 0.0001 of it.
                    if (clip.loop) Assert.Equal(start, end, 4);
                    else Assert.True(start == 0f && MathF.Abs(end) < 1e-4f, $"{clip.name}: {name} starts at {start}, ends at {end}");
                }
                Assert.True(layered > 0, $"{clip.name} has no weight layer");
            }
        }
        Assert.True(styles.Count >= 3, $"only {styles.Count} movement styles across the roster");

        // A heavy fighter sinks deeper into a punch and a landing; a springy one rebounds higher from the floor.
        static float Deepest(int index, string state)
        {
            var clip = FighterAnimations.Clips(index)[state];
            // Starting from 0 means a clip that never sinks gives 0, and the result is never
            // positive.
            var low = 0f;
            for (var t = 0f; t <= clip.length; t += 1f / 120f) low = MathF.Min(low, clip.Sample(Rig.Squash, t));
            return low;
        }
        // Fighters 2 and 0 stand for the two styles; the next line makes sure they still have
        // them, so a changed look fails there and not in the comparisons.
        int heavy = 2, springy = 0;
        Assert.Equal((MotionStyle.Heavy, MotionStyle.Springy), (Looks.Get(heavy).motion, Looks.Get(springy).motion));
        // Both depths are negative, so "less than 1.5 times" means deeper: with -0.04 for the
        // springy fighter, the heavy one has to go below -0.06.
        Assert.True(Deepest(heavy, "punch") < Deepest(springy, "punch") * 1.5f);
        var (h, s) = (FighterAnimations.Feel.For(MotionStyle.Heavy), FighterAnimations.Feel.For(MotionStyle.Springy));
        // Fifty samples at 120 a second cover the first 49 / 120 = 0.41 seconds of the landing.
        // Low finds the deepest squash and High the strongest rebound for the same base amount of
        // 0.07.
        float Low(FighterAnimations.Feel f) => Enumerable.Range(0, 50).Min(k => FighterLanding.Shape(k / 120f, 0.07f * f.weight, f.spring));
        float High(FighterAnimations.Feel f) => Enumerable.Range(0, 50).Max(k => FighterLanding.Shape(k / 120f, 0.07f * f.weight, f.spring));
        Assert.True(Low(h) < Low(s) * 1.5f && High(s) > High(h) * 1.5f);
        // The shape must end at exactly 0, so that nothing is left of the squash when the landing
        // is over.
        Assert.Equal(0f, FighterLanding.Shape(FighterLanding.Duration, 0.1f, 1f));
    }

    [Fact]
    public void Coming_down_from_a_jump_squashes_the_drawing_then_lets_it_settle()
    {
        var (host, _, puppet, _) = Fighter(5);
        var a = puppet.animator;
        a.SetBool("Jump", true);
        // The flag stays set, so the fighter is still in the jump state, and the squash must not
        // begin before it comes down.
        host.StepSeconds(0.3f);
        Assert.Equal("jump", State(a));
        Assert.Equal(0f, puppet.renderer.squash);
        // Clearing the flag is what counts as landing: the state goes back to idle and the squash
        // starts with it.
        a.SetBool("Jump", false);
        host.Step(2);
        Assert.Equal("idle", State(a));
        // A negative squash is the drawing pressed down; the limit asks for one that is clearly
        // under way after two steps.
        Assert.True(puppet.renderer.squash < -0.03f, $"squash {puppet.renderer.squash} on landing");
        host.StepSeconds(FighterLanding.Duration);
        // Two steps had already passed before the full duration was waited out, so the landing is
        // over and the value is exactly 0.
        Assert.Equal(0f, puppet.renderer.squash);
    }

    /// <summary>
    /// Each row names a fighter, a gallery page and the state shown on it. The expected frame count
    /// is worked out from the clip's length, so a retimed clip needs no change here.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "punch")]
    [InlineData(0, 4, "jump")]
    [InlineData(19, 5, "die")]
    public void The_clip_gallery_holds_each_strip_frame_a_thirtieth_of_a_second_after_the_one_before(int fighter, int page, string state)
    {
        var host = new HeadlessHost();
        Filibuster.Scenes.SceneRegistry.RegisterAll(host.Engine);
        host.Load(Filibuster.Scenes.GalleryClipsScene.Name);
        host.Step();
        var gallery = GameObject.Find("GalleryClips")!.GetComponent<Filibuster.Scenes.GalleryClips>()!;
        gallery.Show(fighter, page);
        // Held, not played: a second later every frame is where it was put (no exit to idle, no landing of the jump).
        host.StepSeconds(1f);
        var clip = FighterAnimations.Clips(fighter)[state];
        // One frame for each thirtieth that fits, plus the one at time 0: a clip of 0.5 seconds
        // gives 15 + 1 = 16. The added 0.001 keeps a product such as 14.9999 from losing a frame.
        var frames = (int)MathF.Floor(clip.length * 30f + 1e-3f) + 1;
        for (var k = 0; k < frames; k++)
        {
            var a = GameObject.Find($"{state}{k}")!.GetComponent<Animator>()!;
            Assert.Equal(state, State(a));
            // A frame that would fall on the clip's end is held a millisecond before it: in a clip
            // of 0.5 seconds, frame 15 stands at 0.499.
            Assert.Equal(MathF.Min(k / 30f, clip.length - 1e-3f), (float)a.StateTime, 3);
        }
        // The jump page has one more object after its counted frames; on the other pages the
        // numbering has to stop there.
        Assert.Equal(state == "jump", GameObject.Find($"{state}{frames}") != null);
    }

    [Fact]
    public void Controllers_have_every_parameter()
    {
        _ = new HeadlessHost();
        for (var i = 0; i < Roster.Count; i++)
        {
            var c = FighterAnimations.Controller(i);
            // A missing parameter gives a null type, so it fails the same comparison as one of the
            // wrong type.
            void Has(string name, AnimatorControllerParameterType type) => Assert.Equal(type, c.GetParameter(name)?.type);
            Has("Walk", AnimatorControllerParameterType.Float);
            foreach (var b in new[] { "Jumping", "Jump", "Block" }) Has(b, AnimatorControllerParameterType.Bool);
            foreach (var t in new[] { "FistAttack", "LegKick", "Hit", "LowKick", "Die", "Throw", "Pistol", "YessalSpeak" }) Has(t, AnimatorControllerParameterType.Trigger);
        }
    }

    [Theory]
    [InlineData(0, "throw")]   // thrown, spinning
    [InlineData(7, "throw")]   // thrown straight
    [InlineData(1, "swing")]   // held weapon
    [InlineData(20, "swing")]
    [InlineData(3, "throw")]   // pistol fighters still have a throw; their special is the Pistol trigger
    public void The_throw_trigger_plays_the_special_of_the_fighters_kind(int index, string state)
    {
        var (host, _, puppet, log) = Fighter(index);
        var a = puppet.animator;
        // One trigger serves both kinds: the fighter's controller decides whether it leads to the
        // throw or to the swing.
        a.SetTrigger("Throw");
        host.Step();
        Assert.Equal(state, State(a));
        host.StepSeconds(1.2f);
        Assert.Equal("idle", State(a));
        // The whole log is compared, so an event that fires twice, or one that idle sends before
        // or after the move, fails too.
        Assert.Equal(state == "swing" ? new[] { "enableUstinWep", "disableUstinWep" } : new[] { "AttackWepFunction" }, log.names.ToArray());
    }

    [Fact]
    public void Moves_and_reactions_reach_their_states_and_attacks_return_to_idle()
    {
        var (host, _, puppet, _) = Fighter(6);
        var a = puppet.animator;
        foreach (var (trigger, state) in new[] { ("FistAttack", "punch"), ("LegKick", "kick"), ("Hit", "hit"), ("LowKick", "lowkick"), ("Pistol", "pistol"), ("YessalSpeak", "speak") })
        {
            a.SetTrigger(trigger);
            host.Step();
            Assert.Equal(state, State(a));
            // The wait is longer than each of these moves, so the fighter must have found its own
            // way back to idle before the next trigger.
            host.StepSeconds(1.4f);
            Assert.Equal("idle", State(a));
        }
        // The sign gives the direction only; both lead to the same walk state.
        foreach (var walk in new[] { 1f, -1f })
        {
            a.SetFloat("Walk", walk);
            host.Step(2);
            Assert.Equal("walk", State(a));
            // The value is small but not 0: a slight push must count as standing still.
            a.SetFloat("Walk", 0.05f);
            host.Step(2);
            Assert.Equal("idle", State(a));
        }
        // Flags hold their state until they are cleared, unlike the triggers above, and two
        // different flags lead to the jump.
        foreach (var (flag, state) in new[] { ("Jump", "jump"), ("Jumping", "jump"), ("Block", "block") })
        {
            a.SetBool(flag, true);
            host.Step(2);
            Assert.Equal(state, State(a));
            a.SetBool(flag, false);
            host.Step(2);
            Assert.Equal("idle", State(a));
        }
    }

    [Fact]
    public void A_knocked_out_fighter_stays_down_whatever_is_set()
    {
        var (host, _, puppet, _) = Fighter(14);
        var a = puppet.animator;
        // Walk is left at 1 for the rest of the test, so it keeps asking for the walk state while
        // the fighter is down.
        a.SetFloat("Walk", 1f);
        host.Step(2);
        a.SetTrigger("Die");
        host.Step();
        Assert.Equal("die", State(a));
        // All of these are set at once after the fall, together with the flags below; none may
        // lead out of the die state during the next three seconds.
        foreach (var t in FighterAnimations.TriggerParameters) a.SetTrigger(t);
        a.SetBool("Jump", true);
        a.SetBool("Block", true);
        host.StepSeconds(3f);
        Assert.Equal("die", State(a));
        // Lying down: the hips are near the floor.
        Assert.True(puppet.renderer.MarkerWorld(FighterRig.PositionCheck).Y < -3f + 0.5f);
    }

    [Fact]
    public void Marker_children_follow_the_punch_and_the_mirror()
    {
        var (host, go, puppet, _) = Fighter(0);
        var fist = puppet.Marker("fist")!;
        var restX = fist.transform.position.X;
        // The object stands at X = 1, so a fist to the left of it shows which way the unmirrored
        // drawing faces.
        Assert.True(restX < go.transform.position.X, "a fighter faces left in its own drawing");
        puppet.animator.SetTrigger("FistAttack");
        host.StepSeconds(0.2f);
        // The punch goes further left, so X has to drop by more than 0.3 from its rest value.
        Assert.True(fist.transform.position.X < restX - 0.3f, "the fist moves out with the punch");

        var (_, mgo, mpuppet, _) = Fighter(0, mirrored: true);
        Assert.True(mpuppet.Marker("fist")!.transform.position.X > mgo.transform.position.X, "mirrored, the fist leads to the right");
        // The marker named after a held weapon exists only on a fighter who holds it: fighter 0
        // throws and gets null, fighter 1 has it.
        Assert.Null(mpuppet.Marker("FalkenWep"));
        var (_, _, held, _) = Fighter(1);
        Assert.NotNull(held.Marker("FalkenWep"));
    }

    [Fact]
    public void The_puppet_draws_its_parts_in_order_and_shows_the_pistol_only_while_shooting()
    {
        var (host, _, puppet, _) = Fighter(3);
        // Counts how often a sprite appears among the world items of one drawn frame.
        int Parts(DrawList list, Sprite? s) { var n = 0; foreach (var it in list.World.Items) if (it.Sprite == s) n++; return n; }
        var pistol = FighterContent.Rig(3).FindBone("pistol")!.sprite;
        var list = host.StepAndDraw();
        Assert.Equal(0, Parts(list, pistol));
        var torso = FighterContent.Rig(3).FindBone("torso")!;
        // Single also requires that the torso is drawn exactly once; none or two would throw.
        var item = list.World.Items.ToArray().Single(i => i.Sprite == torso.sprite);
        // A part's place in the drawing is its bone's order on top of the fighters' common base.
        Assert.Equal(FighterContent.FighterSortingOrder + torso.order, item.Order);
        puppet.animator.SetTrigger("Pistol");
        // After 0.3 seconds the shot is still playing and the pistol is drawn once; a second later
        // it must be gone again.
        host.StepSeconds(0.3f);
        Assert.Equal(1, Parts(host.StepAndDraw(), pistol));
        host.StepSeconds(1f);
        Assert.Equal(0, Parts(host.StepAndDraw(), pistol));
    }

    [Fact]
    public void Effects_burst_and_remove_themselves()
    {
        var host = new HeadlessHost();
        host.Register("fx", () => { });
        host.Load("fx");
        foreach (var name in Effects.Names)
        {
            var fx = GameObject.Instantiate(FighterContent.Effect(name), new Vector3(2, 1, 0), Vector3.Zero);
            var emitter = fx.GetComponent<ParticleEmitter>()!;
            // Particles must be alive straight after the copy is made, before any step has run.
            Assert.True(emitter.aliveCount > 0, name);
            host.StepSeconds(1.5f);
            // Gone from play: effects are pooled, so the copy waits hidden for the next hit.
            Assert.False(fx.activeInHierarchy, $"{name} is still there");
            var again = GameObject.Instantiate(FighterContent.Effect(name), new Vector3(-2, 0, 0), Vector3.Zero);
            // The second request must return the very object that was hidden, now active and at
            // the new position, not where it last burst.
            Assert.Same(fx, again);
            Assert.True(again.activeInHierarchy);
            Assert.Equal(new Vector3(-2, 0, 0), again.transform.position);
            // Every layer, those on child objects included.
            foreach (var layer in again.GetComponentsInChildren<ParticleEmitter>())
                Assert.True(layer.aliveCount > 0, $"{name}'s layer '{layer.name}' bursts again");
            host.StepSeconds(1.5f);
            // The reused copy has to hide itself as well, or an effect would vanish only the first
            // time.
            Assert.False(again.activeInHierarchy);
        }
        Assert.Empty(host.Log.Errors);
    }
}
