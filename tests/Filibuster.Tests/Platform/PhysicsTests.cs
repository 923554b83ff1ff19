/*
 * Tests the 2D physics world through game objects, colliders and bodies in a headless host. Run
 * builds a scene and fixes one physics step per frame, so step counts translate directly into
 * simulated time. Obj, Box and Body assemble the objects, and Recorder components log the contact
 * hooks for later assertions. Tests change components between steps, then check how soon the world
 * follows and how often a contact is reported. Expected numbers come from box geometry and from
 * velocity being updated before position within a step.
 */
using System.Numerics;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Physics;

namespace Filibuster.Tests.Platform;

public class PhysicsTests
{
    /// <summary>
    /// Serves as the frame time and in the expected results, so both follow the engine if its fixed
    /// step changes.
    /// </summary>
    const float Step = Time.FixedStep;

    /// <summary>Hears every contact hook of its object, with the other side as the hook saw it.</summary>
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Kept in order of arrival, which tests rely on when they read the first or last entry.
        /// </summary>
        public readonly List<(string kind, Collider2D other, string tag, Vector2 point)> hits = new();

        /// <summary>
        /// The tag and point are copied at the moment of contact. Trigger hits carry no contact
        /// point, so theirs stays at the default.
        /// </summary>
        protected internal override void OnCollisionEnter2D(Collision2D collision) =>
            hits.Add(("collision", collision.collider, collision.tag, collision.contactPoint));

        protected internal override void OnTriggerEnter2D(Collider2D other) => hits.Add(("trigger", other, other.tag, default));

        public int Count(string kind) => hits.Count(h => h.kind == kind);
        /// <summary>
        /// Names are read from the colliders when this is called, not when they were hit.
        /// </summary>
        public string[] Others => hits.Select(h => $"{h.kind}:{h.other.name}").ToArray();
    }

    /// <summary>
    /// Static means having no Rigidbody2D. Body tells just Kinematic from the rest, so a caller
    /// must not call it for Static or it would get a dynamic body.
    /// </summary>
    public enum Kind { Static, Dynamic, Kinematic }

    /// <summary>One physics step per frame, so a test can count steps.</summary>
    static HeadlessHost Run(Action build)
    {
        // Step(50) is therefore 50 physics steps, one second at 0.02 s each.
        var host = new HeadlessHost { FrameTime = Step };
        // Loading runs the build callback before this returns, so the variables that a test's
        // callback assigns can be used straight afterwards.
        host.Register("physics", build).Load("physics");
        return host;
    }

    static GameObject Obj(string name, Vector2 position, Transform? parent = null, string? tag = null)
    {
        var go = new GameObject(name);
        if (tag != null) go.tag = tag;
        // Passing false keeps local values on parenting. The position set next is then relative to
        // the parent and is mirrored with it when the parent's X scale is negative.
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(position, 0f);
        return go;
    }

    static BoxCollider2D Box(GameObject go, Vector2 size, bool trigger = false, Vector2 offset = default)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        // The offset is in the object's own space, so it turns and mirrors with the object.
        box.offset = offset;
        box.isTrigger = trigger;
        return box;
    }

    static Rigidbody2D Body(GameObject go, Kind kind = Kind.Dynamic, float gravityScale = 1f)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.isKinematic = kind == Kind.Kinematic;
        rb.gravityScale = gravityScale;
        return rb;
    }

    /// <summary>
    /// World position without Z, read from the transform. It therefore checks that the body's
    /// motion was written back, not just the solver's own state.
    /// </summary>
    static Vector2 Pos(GameObject go) => new(go.transform.position.X, go.transform.position.Y);

    // ---------------------------------------------------------------- falling and resting

    [Fact]
    public void A_falling_body_lands_on_the_ground_and_both_hear_one_collision_with_the_others_tag()
    {
        GameObject crate = null!, ground = null!;
        Recorder crateHears = null!, groundHears = null!;
        var host = Run(() =>
        {
            ground = Obj("Ground", new Vector2(0f, 0f), tag: "Floor");
            Box(ground, new Vector2(20f, 1f));
            groundHears = ground.AddComponent<Recorder>();
            crate = Obj("Crate", new Vector2(0f, 3f), tag: "Cargo");
            Body(crate);
            Box(crate, new Vector2(1f, 1f));
            crateHears = crate.AddComponent<Recorder>();
        });

        // Ten steps are 0.2 s, a fall of roughly 0.2 units. The gap below the crate is 2 units, so
        // no contact is due yet.
        host.Step(10);
        Assert.Empty(crateHears.hits);
        Assert.True(Pos(crate).Y < 3f - 0.1f, "the body falls and its transform follows it");

        // Long enough to land and then rest for many steps. A single entry shows that a lasting
        // contact is not reported again.
        host.Step(140);
        var landed = Assert.Single(crateHears.hits);
        Assert.Equal(("collision", "Floor", "Ground"), (landed.kind, landed.tag, landed.other.name));
        var heard = Assert.Single(groundHears.hits);
        Assert.Equal(("collision", "Cargo", "Crate"), (heard.kind, heard.tag, heard.other.name));
        // The ground's top is at 0.5 and half the crate is 0.5, so its centre rests at 1 and the
        // contact lies at 0.5.
        Assert.Equal(1f, Pos(crate).Y, 0.05f);
        Assert.Equal(0.5f, landed.point.Y, 0.05f);
        Assert.Equal(0f, crate.transform.eulerAngles.Z, 0.5f);
    }

    // ---------------------------------------------------------------- trigger contacts of every kind of pair

    [Theory]
    [InlineData(Kind.Static, true, Kind.Dynamic, false, true)]
    [InlineData(Kind.Dynamic, true, Kind.Static, false, true)]
    [InlineData(Kind.Dynamic, true, Kind.Dynamic, true, true)]
    [InlineData(Kind.Dynamic, true, Kind.Kinematic, false, true)]
    // Aether pairs nothing without a dynamic body; these are found by the world's own pass.
    [InlineData(Kind.Kinematic, true, Kind.Static, false, true)]
    [InlineData(Kind.Static, true, Kind.Kinematic, false, true)]
    [InlineData(Kind.Kinematic, true, Kind.Kinematic, true, true)]
    [InlineData(Kind.Static, true, Kind.Static, false, false)]
    [InlineData(Kind.Static, true, Kind.Static, true, false)]
    [InlineData(Kind.Static, true, Kind.Dynamic, true, true)]
    public void A_trigger_switched_on_while_overlapping_reports_once_until_the_overlap_ends(
        Kind aKind, bool aTrigger, Kind bKind, bool bTrigger, bool reports)
    {
        GameObject a = null!, b = null!;
        BoxCollider2D bBox = null!;
        Recorder aHears = null!, bHears = null!;
        var host = Run(() =>
        {
            a = Obj("A", Vector2.Zero);
            // Gravity is off so that dynamic bodies stay where they are put and the overlap
            // changes only when the test moves or switches something.
            if (aKind != Kind.Static) Body(a, aKind, gravityScale: 0f);
            Box(a, Vector2.One, aTrigger);
            aHears = a.AddComponent<Recorder>();
            b = Obj("B", new Vector2(0.5f, 0f));
            if (bKind != Kind.Static) Body(b, bKind, gravityScale: 0f);
            bBox = Box(b, Vector2.One, bTrigger);
            // The boxes overlap from the start, half a unit apart with sides of 1. Building this
            // one disabled makes the switch-on below the start of the contact.
            bBox.enabled = false;
            bHears = b.AddComponent<Recorder>();
        });

        host.Step(3);
        Assert.Empty(aHears.hits);
        Assert.Empty(bHears.hits);

        bBox.enabled = true;
        host.Step(1);
        // With 0 the multiples below stay 0 as well, so the same assertions prove silence for
        // pairs that must not report.
        var expected = reports ? 1 : 0;
        Assert.Equal(expected, aHears.Count("trigger"));
        Assert.Equal(expected, bHears.Count("trigger"));
        if (reports)
        {
            // Each side is given the other's collider itself, whichever of the two is the trigger.
            Assert.Same(bBox, aHears.hits[0].other);
            Assert.Same(a.GetComponent<BoxCollider2D>(), bHears.hits[0].other);
        }

        // The overlap goes on for 20 more steps without adding a hit on either side.
        host.Step(20);
        Assert.Equal(expected, aHears.hits.Count);
        Assert.Equal(expected, bHears.hits.Count);

        // At x = 6 the boxes are 4.5 units apart, which ends the overlap. Coming back must count
        // as a new contact, and for a static object this also shows that its collider follows the
        // transform.
        a.transform.position = new Vector3(6f, 0f, 0f);
        host.Step(3);
        a.transform.position = new Vector3(0f, 0f, 0f);
        host.Step(1);
        Assert.Equal(2 * expected, aHears.Count("trigger"));
        Assert.Equal(2 * expected, bHears.Count("trigger"));

        // Switching the collider off ends the overlap just as moving away did, so switching it on
        // again gives the third report.
        bBox.enabled = false;
        host.Step(2);
        bBox.enabled = true;
        host.Step(1);
        Assert.Equal(3 * expected, aHears.hits.Count);
        // One trigger in the pair is enough to keep both sides from hearing a collision.
        Assert.Equal(0, aHears.Count("collision") + bHears.Count("collision"));
    }

    // ---------------------------------------------------------------- compound bodies

    sealed class Fighter
    {
        public GameObject root = null!, hand = null!, fist = null!, leg = null!;
        public BoxCollider2D bodyBox = null!, fistBox = null!, legBox = null!;
        public Recorder rootHears = null!, fistHears = null!, legHears = null!;

        /// <summary>A body 1×2 on the root, a fist zone on a hand that overlaps the body, a leg zone reaching below the feet.</summary>
        public static Fighter Build(string name, Vector2 at, bool facingLeft)
        {
            var f = new Fighter();
            f.root = Obj(name, at, tag: "Player");
            // Mirroring the root carries over to hand, fist and leg, whose local positions are the
            // same for both facings.
            if (facingLeft) f.root.transform.localScale = new Vector3(-1f, 1f, 1f);
            var rb = Body(f.root);
            // Keeps the fighter upright, so the limb positions worked out from the root hold after
            // landing.
            rb.freezeRotation = true;
            rb.mass = 70f;
            f.bodyBox = Box(f.root, new Vector2(1f, 2f));
            f.rootHears = f.root.AddComponent<Recorder>();
            f.hand = Obj("Hand", new Vector2(0.3f, 0.3f), f.root.transform);
            // Hand and fist offsets add up to x = 0.5, so the zone spans 0.3 to 0.7 and straddles
            // the body's edge at 0.5. That overlap must stay silent within one fighter.
            f.fist = Obj("Fist", new Vector2(0.2f, 0f), f.hand.transform, tag: "Fist");
            f.fistBox = Box(f.fist, new Vector2(0.4f, 0.4f), trigger: true);
            f.fistHears = f.fist.AddComponent<Recorder>();
            // The zone's lower edge is 0.95 + 0.2 = 1.15 below the root while the feet are at 1,
            // so it reaches 0.15 into the ground when standing.
            f.leg = Obj("Leg", new Vector2(0.25f, -0.95f), f.root.transform, tag: "Leg");
            f.legBox = Box(f.leg, new Vector2(0.4f, 0.4f), trigger: true);
            f.legHears = f.leg.AddComponent<Recorder>();
            return f;
        }
    }

    [Fact]
    public void A_fighters_own_colliders_never_touch_and_its_root_hears_what_its_limbs_touch()
    {
        Fighter left = null!, right = null!;
        Collider2D groundBox = null!;
        Recorder groundHears = null!;
        var host = Run(() =>
        {
            var ground = Obj("Ground", new Vector2(0f, -0.5f), tag: "Floor");
            groundBox = Box(ground, new Vector2(20f, 1f));
            groundHears = ground.AddComponent<Recorder>();
            // The ground's top is at 0, so the feet start 0.02 above it. The body boxes end at 0.5
            // and begin at 1.1, which leaves a gap that the left fist, reaching 0.7, does not yet
            // cross.
            left = Fighter.Build("Left", new Vector2(0f, 1.02f), facingLeft: false);
            right = Fighter.Build("Right", new Vector2(1.6f, 1.02f), facingLeft: true);
            // Guard down: only the left fist is out.
            right.fistBox.enabled = false;
        });

        host.Step(50);
        foreach (var f in new[] { left, right })
        {
            // The body lands on the ground; the leg zone reaches into it; nothing of the fighter touches itself.
            Assert.Equal(new[] { "collision:Ground", "trigger:Ground" }, f.rootHears.Others.Order().ToArray());
            Assert.Equal(new[] { "trigger:Ground" }, f.legHears.Others);
            Assert.Empty(f.fistHears.hits);
            Assert.Equal(1f, Pos(f.root).Y, 0.05f);
        }
        // Two fighters give one body collision and one leg trigger each. The ground has no body of
        // its own and still hears all four.
        Assert.Equal(4, groundHears.hits.Count);
        Assert.Equal(2, groundHears.Count("trigger"));

        // The left fighter's hand swings forward: the fist zone follows it into the right fighter's body.
        left.hand.transform.localPosition = new Vector3(0.75f, 0.3f, 0f);
        // The fist's centre is now at 0.75 + 0.2 = 0.95 and its front edge at 1.15, just past the
        // other body's edge at 1.1. One step must be enough to notice a child moved by its
        // transform.
        host.Step(1);
        Assert.Equal(new[] { "trigger:Right" }, left.fistHears.Others);
        Assert.Contains("trigger:Right", left.rootHears.Others);
        // The ground contacts came earlier, so the newest entry is the punch. It names the fist's
        // collider and tag, not the fighter that owns it.
        Assert.Equal("trigger:Fist", right.rootHears.Others.Last());
        Assert.Same(left.fistBox, right.rootHears.hits[^1].other);
        Assert.Empty(right.fistHears.hits);

        // The fist stays inside the other body, so ten more steps must not report it again.
        host.Step(10);
        Assert.Single(left.fistHears.hits);
    }

    [Fact]
    public void A_mirrored_bodys_child_zone_lies_on_the_mirrored_side()
    {
        GameObject fighter = null!;
        BoxCollider2D zone = null!;
        Recorder leftProbe = null!, rightProbe = null!;
        var host = Run(() =>
        {
            fighter = Obj("Fighter", Vector2.Zero);
            fighter.transform.localScale = new Vector3(-1f, 1f, 1f);
            Body(fighter, gravityScale: 0f).freezeRotation = true;
            Box(fighter, new Vector2(0.5f, 0.5f));
            var hand = Obj("Hand", new Vector2(1f, 0.2f), fighter.transform);
            // The hand's 1 and the offset's 0.1 make 1.1, and the parent's scale turns that into
            // -1.1, where the left probe stands. If the offset were not mirrored too, the centre
            // would be at -0.9.
            zone = Box(hand, new Vector2(0.4f, 0.4f), trigger: true, offset: new Vector2(0.1f, 0f));
            var l = Obj("LeftProbe", new Vector2(-1.1f, 0.2f));
            Box(l, new Vector2(0.2f, 0.2f), trigger: true);
            leftProbe = l.AddComponent<Recorder>();
            var r = Obj("RightProbe", new Vector2(1.1f, 0.2f));
            Box(r, new Vector2(0.2f, 0.2f), trigger: true);
            rightProbe = r.AddComponent<Recorder>();
        });

        host.Step(1);
        Assert.Equal(new[] { "trigger:Hand" }, leftProbe.Others);
        Assert.Empty(rightProbe.hits);
        Assert.Equal(-1.1f, zone.bounds.center.X, 0.001f);
        // The negative scale moves the box but must not give its bounds a negative size.
        Assert.Equal(new Vector2(0.4f, 0.4f), zone.bounds.size, new Vector2Comparer(1e-5f));

        // Turning round at run time moves the zone to the other side before the next step.
        fighter.transform.localScale = Vector3.One;
        host.Step(1);
        Assert.Equal(new[] { "trigger:Hand" }, rightProbe.Others);
        // The left probe keeps its one earlier hit: losing the zone is not reported as a new
        // contact.
        Assert.Single(leftProbe.hits);
        // Flipping the scale must not shift the body itself.
        Assert.Equal(Vector2.Zero, Pos(fighter));
    }

    // ---------------------------------------------------------------- hidden objects

    public enum Hide { ColliderObject, BodyObject, StaticParent, BuiltHidden }

    [Theory]
    [InlineData(Hide.ColliderObject)]
    [InlineData(Hide.BodyObject)]
    [InlineData(Hide.StaticParent)]
    [InlineData(Hide.BuiltHidden)]
    public void Hidden_objects_take_no_contacts_and_start_one_when_shown_again(Hide what)
    {
        GameObject mover = null!, part = null!, zoneParent = null!;
        Recorder zoneHears = null!;
        var host = Run(() =>
        {
            zoneParent = Obj("Stand", Vector2.Zero);
            var zone = Obj("Zone", Vector2.Zero, zoneParent.transform);
            Box(zone, new Vector2(2f, 2f), trigger: true);
            zoneHears = zone.AddComponent<Recorder>();
            mover = Obj("Mover", Vector2.Zero);
            Body(mover, gravityScale: 0f);
            part = Obj("Part", new Vector2(0.2f, 0f), mover.transform);
            Box(part, Vector2.One);
            // Hides the zone while the scene is still being built, unlike the other cases, which
            // hide an object after loading.
            if (what == Hide.BuiltHidden) zoneParent.SetActive(false);
        });
        // StaticParent and BuiltHidden both fall to the zone's parent. For BuiltHidden the call
        // below repeats a state already set, and showing it again works as for the others.
        var hidden = what switch
        {
            Hide.ColliderObject => part,
            Hide.BodyObject => mover,
            _ => zoneParent,
        };
        // Done before the first step, so the overlapping boxes have had no chance to make contact.
        hidden.SetActive(false);

        host.Step(5);
        Assert.Empty(zoneHears.hits);

        // The part lies wholly inside the zone, so showing either side starts a contact in the
        // very next step without any movement.
        hidden.SetActive(true);
        host.Step(1);
        Assert.Equal(new[] { "trigger:Part" }, zoneHears.Others);
        host.Step(5);
        Assert.Single(zoneHears.hits);
    }

    // ---------------------------------------------------------------- motion

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_alone()
    {
        Rigidbody2D rb = null!;
        var host = Run(() =>
        {
            var go = Obj("Platform", new Vector2(0f, 2f));
            rb = Body(go, Kind.Kinematic);
            Box(go, new Vector2(2f, 0.5f));
        });
        rb.velocity = new Vector2(2f, 0f);
        // A kinematic body must ignore this impulse, and also gravity, which the default scale of
        // 1 would otherwise apply. Either would show as a change in Y.
        rb.AddForce(new Vector2(0f, 500f), ForceMode2D.Impulse);

        host.Step(50);
        // 2 units a second for 50 steps of 0.02 s is 2 units along X. Body and transform are
        // compared separately to catch a missing write-back.
        Assert.Equal(new Vector2(2f, 2f), rb.position, new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(2f, 2f), Pos(rb.gameObject), new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(2f, 0f), rb.velocity);
    }

    [Fact]
    public void A_fast_body_stops_at_a_thin_wall_instead_of_passing_through()
    {
        Rigidbody2D rb = null!;
        Recorder wallHears = null!;
        var host = Run(() =>
        {
            var wall = Obj("Wall", new Vector2(5f, 0f));
            // The wall spans x from 4.95 to 5.05. In steps of 1.5 the shot would be at 4.5 and
            // then at 6, on either side of it without ever overlapping.
            Box(wall, new Vector2(0.1f, 4f));
            wallHears = wall.AddComponent<Recorder>();
            var go = Obj("Shot", Vector2.Zero);
            rb = Body(go, gravityScale: 0f);
            Box(go, new Vector2(0.2f, 0.2f));
        });
        // 1.5 m a step: without a swept test the shot would jump the wall.
        rb.velocity = new Vector2(75f, 0f);
        host.Step(20);
        Assert.True(rb.position.X < 5f, $"the shot stays in front of the wall, at {rb.position.X}");
        // Being stopped by the sweep still counts as one ordinary collision for the wall.
        Assert.Equal(new[] { "collision:Shot" }, wallHears.Others);
    }

    public enum Push { Impulse, Force, TorqueImpulse, TorqueForce, FrozenTorqueImpulse }

    [Theory]
    // mass 2, 1×1 box (inertia 2/6): velocity at once, after one step, after five steps
    [InlineData(Push.Impulse, 2f, 2f, 2f)]
    [InlineData(Push.Force, 0f, 0.4f, 0.4f)]
    [InlineData(Push.TorqueImpulse, 12f * Rad2Deg, 12f * Rad2Deg, 12f * Rad2Deg)]
    [InlineData(Push.TorqueForce, 0f, 0.24f * Rad2Deg, 0.24f * Rad2Deg)]
    [InlineData(Push.FrozenTorqueImpulse, 0f, 0f, 0f)]
    public void Impulses_change_velocity_at_once_and_forces_act_for_one_step(Push push, float now, float afterOne, float afterFive)
    {
        // An impulse of 4 on mass 2 gives 2 units a second, and a force of 40 gives 40 / 2 × 0.02
        // = 0.4 after a step. With inertia 1/3 a torque impulse of 4 gives 12 radians a second,
        // and a torque of 4 gives 12 × 0.02 = 0.24. Angular velocity is read in degrees, hence the
        // factor.
        Rigidbody2D rb = null!;
        var host = Run(() =>
        {
            var go = Obj("Puck", Vector2.Zero);
            rb = Body(go, gravityScale: 0f);
            rb.mass = 2f;
            rb.freezeRotation = push == Push.FrozenTorqueImpulse;
            Box(go, Vector2.One);
        });
        var angular = push is Push.TorqueImpulse or Push.TorqueForce or Push.FrozenTorqueImpulse;
        float Read() => angular ? rb.angularVelocity : rb.velocity.X;
        switch (push)
        {
            case Push.Impulse: rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse); break;
            // With no mode given the push is a force, which waits for the next step before it
            // changes the velocity.
            case Push.Force: rb.AddForce(new Vector2(40f, 0f)); break;
            case Push.TorqueImpulse: case Push.FrozenTorqueImpulse: rb.AddTorque(4f, ForceMode2D.Impulse); break;
            case Push.TorqueForce: rb.AddTorque(4f); break;
        }

        Assert.Equal(now, Read(), 0.01f);
        host.Step(1);
        Assert.Equal(afterOne, Read(), 0.01f);
        // A force is used up by one step. If it were kept, the velocity after five steps would be
        // five times as large.
        host.Step(4);
        Assert.Equal(afterFive, Read(), 0.01f);
        // The pose written back matches the motion: each step moves by the velocity at its end.
        var travelled = afterFive * Step * 5f;
        // The largest turn is 12 radians a second for 0.1 s, about 69 degrees, so the angle does
        // not wrap at 360.
        if (angular) Assert.Equal(travelled, rb.transform.eulerAngles.Z, 0.05f);
        else Assert.Equal(travelled, Pos(rb.gameObject).X, 0.001f);
        // A push through the centre must not spin the body, and a torque must not move it.
        Assert.Equal(0f, angular ? rb.velocity.X : rb.angularVelocity, 0.001f);
    }

    /// <summary>
    /// Has to be a constant because the attribute arguments above use it.
    /// </summary>
    const float Rad2Deg = 180f / MathF.PI;

    [Fact]
    public void A_body_keeps_its_set_mass_while_its_zones_are_shown_hidden_reshaped_and_made_solid_or_trigger()
    {
        Rigidbody2D rb = null!;
        GameObject weapon = null!, fist = null!;
        BoxCollider2D guard = null!;
        var host = Run(() =>
        {
            var go = Obj("Fighter", Vector2.Zero);
            rb = Body(go, gravityScale: 0f);
            rb.mass = 2f;
            rb.freezeRotation = true;
            Box(go, new Vector2(1f, 3f));
            fist = Obj("Fist", new Vector2(0.8f, 0f), go.transform);
            Box(fist, new Vector2(0.4f, 0.4f), trigger: true);
            weapon = Obj("Weapon", new Vector2(1f, 1f), go.transform);
            Box(weapon, new Vector2(0.5f, 0.5f), trigger: true);
            var g = Obj("Guard", new Vector2(-0.8f, 0f), go.transform);
            guard = Box(g, new Vector2(0.3f, 0.3f), trigger: true);
        });
        // These run in order on the same body: the weapon must be hidden before it is shown, and
        // the guard made solid before it is a trigger again.
        var moves = new Action[]
        {
            () => weapon.SetActive(false),
            () => fist.transform.localPosition = new Vector3(1.1f, 0.3f, 0f),
            () => weapon.SetActive(true),
            () => guard.isTrigger = false,
            () => guard.isTrigger = true,
        };
        foreach (var move in moves)
        {
            // A step on each side of the change lets the world take it in before the mass is
            // measured.
            host.Step(1);
            move();
            host.Step(1);
            // An impulse of 4 on 2 kg: 2 units a second, whatever the zones are doing.
            rb.velocity = Vector2.Zero;
            rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
            // The velocity from an impulse reveals the mass in use: 4 / 2 = 2. Had a changed zone
            // added to the mass or reset it, the result would differ.
            Assert.Equal(2f, rb.velocity.X, 0.001f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-0.5f)]
    public void Gravity_pulls_by_the_bodys_scale(float scale)
    {
        Rigidbody2D rb = null!;
        var host = Run(() =>
        {
            var go = Obj("Ball", new Vector2(0f, 10f));
            rb = Body(go, gravityScale: scale);
            Box(go, new Vector2(0.2f, 0.2f));
        });
        // 25 steps are 0.5 s, so scale 2 gives -9.81 and scale -0.5 gives about 2.45 upwards.
        // Nothing is below the ball to stop it.
        host.Step(25);
        Assert.Equal(-9.81f * 0.5f * scale, rb.velocity.Y, 0.01f);
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_before_the_next_step()
    {
        GameObject ball = null!;
        Rigidbody2D rb = null!;
        Recorder zoneHears = null!;
        var host = Run(() =>
        {
            var zone = Obj("Goal", new Vector2(10f, 10f));
            Box(zone, new Vector2(1f, 1f), trigger: true);
            zoneHears = zone.AddComponent<Recorder>();
            ball = Obj("Ball", Vector2.Zero);
            rb = Body(ball);
            Box(ball, new Vector2(0.2f, 0.2f));
        });
        host.Step(10);
        var fallingAt = rb.velocity;
        Assert.True(fallingAt.Y < -1f);

        ball.transform.position = new Vector3(10f, 10f, 3f);
        // The body reports the new place at once, before any step has run.
        Assert.Equal(new Vector2(10f, 10f), rb.position);
        host.Step(1);
        // The teleport keeps the falling speed. Gravity is added first and the new velocity then
        // moves the ball: about -1.962 - 0.196 = -2.158, times 0.02, puts it some 0.043 below 10.
        Assert.Equal(new Vector2(10f, 10f) + (fallingAt + new Vector2(0f, -9.81f * Step)) * Step, Pos(ball), new Vector2Comparer(1e-3f));
        // The world is two-dimensional and writes back X and Y, so the depth set by the caller
        // must survive the step.
        Assert.Equal(3f, ball.transform.position.Z);
        Assert.Equal(new[] { "trigger:Ball" }, zoneHears.Others);

        // Through the body as well, and with the rotation.
        rb.position = new Vector2(-4f, 0f);
        rb.rotation = 30f;
        // Without speed and gravity the step adds no motion, so the pose read back must be exactly
        // the one set through the body.
        rb.velocity = Vector2.Zero;
        rb.gravityScale = 0f;
        host.Step(1);
        Assert.Equal(new Vector2(-4f, 0f), Pos(ball), new Vector2Comparer(1e-4f));
        Assert.Equal(30f, ball.transform.eulerAngles.Z, 0.01f);
    }

    // ---------------------------------------------------------------- filters and lifecycle

    public enum Filter { None, Pair, Layers, PairWhileResting }

    [Theory]
    [InlineData(Filter.None)]
    [InlineData(Filter.Pair)]
    [InlineData(Filter.Layers)]
    [InlineData(Filter.PairWhileResting)]
    public void Ignored_colliders_and_layers_pass_through_each_other(Filter filter)
    {
        BoxCollider2D groundBox = null!, crateBox = null!;
        GameObject crate = null!;
        Recorder crateHears = null!;
        var host = Run(() =>
        {
            var ground = Obj("Ground", Vector2.Zero);
            ground.layer = 9;
            groundBox = Box(ground, new Vector2(20f, 1f));
            crate = Obj("Crate", new Vector2(0f, 1.5f));
            crate.layer = 8;
            Body(crate);
            crateBox = Box(crate, Vector2.One);
            crateHears = crate.AddComponent<Recorder>();
        });
        if (filter == Filter.Pair) Physics2D.IgnoreCollision(crateBox, groundBox);
        // The layers are given here as 9 and 8 and queried below as 8 and 9, since the order
        // within a pair must not matter. The collider pair is checked the same way.
        if (filter == Filter.Layers) Physics2D.IgnoreLayerCollision(9, 8);
        // The crate starts 0.5 above its resting height and lands after about a third of a second,
        // so 50 steps leave it settled or well below the ground.
        host.Step(50);
        if (filter == Filter.PairWhileResting)
        {
            Assert.Single(crateHears.hits);
            // The contact already exists here, so ignoring the pair has to end it and let the
            // resting crate drop.
            Physics2D.IgnoreCollision(groundBox, crateBox);
            Assert.True(Physics2D.GetIgnoreCollision(crateBox, groundBox));
            host.Step(50);
        }

        if (filter == Filter.None)
        {
            Assert.Single(crateHears.hits);
            Assert.Equal(1f, Pos(crate).Y, 0.05f);
        }
        else
        {
            Assert.True(Pos(crate).Y < -1f, $"the crate falls through, at {Pos(crate).Y}");
            // The crate that rested first keeps its one hit from landing. Pairs ignored from the
            // start report none.
            Assert.Equal(filter == Filter.PairWhileResting ? 1 : 0, crateHears.hits.Count);
        }
        // Outside the layer case the pair must read as not ignored, so the setting must not carry
        // over from another run.
        Assert.Equal(filter == Filter.Layers, Physics2D.GetIgnoreLayerCollision(8, 9));
    }

    [Fact]
    public void A_long_resting_body_falls_when_its_ground_goes_and_a_new_scene_starts_an_empty_world()
    {
        GameObject ground = null!, crate = null!;
        BoxCollider2D groundBox = null!;
        var host = Run(() =>
        {
            ground = Obj("Ground", Vector2.Zero);
            groundBox = Box(ground, new Vector2(20f, 1f));
            crate = Obj("Crate", new Vector2(0f, 1.5f));
            Body(crate);
            Box(crate, Vector2.One);
        });
        host.Register("other", () =>
        {
            var go = Obj("Ball", Vector2.Zero);
            Body(go);
            Box(go, Vector2.One);
        });
        // Long past the time a sleeping solver would put the crate to sleep; teleported off the edge, it falls.
        host.Step(150);
        Assert.Equal(1f, Pos(crate).Y, 0.05f);
        // The ground ends at x = 10 and the crate's near edge is at 11.5, so nothing is beneath
        // it.
        crate.transform.position = new Vector3(12f, 1.5f, 0f);
        host.Step(10);
        Assert.True(Pos(crate).Y < 1.4f, $"the teleported crate falls, at {Pos(crate).Y}");

        crate.transform.position = new Vector3(0f, 1.5f, 0f);
        host.Step(150);
        groundBox.enabled = false;
        host.Step(10);
        // From rest at 1, ten steps of falling bring it to roughly 0.8, well under the limit.
        Assert.True(Pos(crate).Y < 0.9f, $"the crate falls once the ground is off, at {Pos(crate).Y}");

        crate.transform.position = new Vector3(0f, 1.5f, 0f);
        // A teleport keeps velocity, so the speed gained in the last fall is cleared before the
        // crate is set down again.
        crate.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        groundBox.enabled = true;
        host.Step(150);
        Assert.Equal(1f, Pos(crate).Y, 0.05f);
        GameObject.Destroy(ground);
        host.Step(10);
        Assert.True(Pos(crate).Y < 0.9f, $"the crate falls once the ground is gone, at {Pos(crate).Y}");
        // With the ground destroyed, the crate's own box is what remains in the world.
        Assert.Equal(1, host.Engine.ActiveScene.Physics.ColliderCount);

        host.Load("other");
        // Fetched after loading, because the new scene has its own world. One body and one
        // collider show that nothing came over from the old scene.
        var physics = host.Engine.ActiveScene.Physics;
        host.Step(10);
        Assert.Equal((1, 1), (physics.BodyCount, physics.ColliderCount));
        Assert.True(Pos(GameObject.Find("Ball")!).Y < 0f);
    }

    [Fact]
    public void A_body_added_at_run_time_takes_over_the_static_colliders_on_and_below_its_object()
    {
        GameObject crate = null!;
        Recorder lidHears = null!;
        var host = Run(() =>
        {
            Box(Obj("Ground", Vector2.Zero, tag: "Floor"), new Vector2(20f, 1f));
            crate = Obj("Crate", new Vector2(0f, 3f));
            Box(crate, Vector2.One);
            var lid = Obj("Lid", new Vector2(0f, -0.6f), crate.transform);
            Box(lid, new Vector2(1f, 0.2f));
            lidHears = lid.AddComponent<Recorder>();
        });
        host.Step(10);
        // Without a body the crate is static, so the height must be exactly unchanged.
        Assert.Equal(3f, Pos(crate).Y);

        crate.AddComponent<Rigidbody2D>();
        host.Step(100);
        // It rests on the child's box, which now moves with the body.
        Assert.Equal(1.2f, Pos(crate).Y, 0.05f);
        // The lid hears the contact made by its own box although the body sits on its parent.
        Assert.Equal(new[] { "collision:Ground" }, lidHears.Others);
        var physics = host.Engine.ActiveScene.Physics;
        // The ground, crate and lid boxes are the three colliders. The ground is static and does
        // not count as a body.
        Assert.Equal((1, 3), (physics.BodyCount, physics.ColliderCount));
    }

    [Fact]
    public void Bad_values_are_logged_and_ignored()
    {
        Rigidbody2D rb = null!;
        BoxCollider2D box = null!;
        var host = Run(() =>
        {
            var go = Obj("Ball", Vector2.Zero);
            rb = Body(go, gravityScale: 0f);
            box = Box(go, Vector2.One);
        });
        // Four bad values follow, a negative mass, two not-a-number values and an infinity, and
        // each must leave the former value in place and log one warning.
        rb.mass = -3f;
        rb.velocity = new Vector2(float.NaN, 1f);
        rb.AddForce(new Vector2(float.PositiveInfinity, 0f), ForceMode2D.Impulse);
        box.size = new Vector2(float.NaN, 1f);
        host.Step(5);
        Assert.Equal(1f, rb.mass);
        Assert.Equal(Vector2.Zero, rb.velocity);
        Assert.Equal(Vector2.One, box.size);
        Assert.Equal(4, host.Log.Lines.Count(l => l.level == LogLevel.Warning && l.message.Contains("ignoring")));

        // A box with no area takes no contacts and says so once, instead of breaking the solver.
        box.size = new Vector2(0f, 1f);
        host.Step(5);
        // Five steps pass with the flat box, yet the message may appear once, not once a step.
        Assert.Single(host.Log.Lines, l => l.message.Contains("has no area"));
        Assert.Equal(Vector2.Zero, Pos(rb.gameObject));
    }

    sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// The tolerance is the distance between the two points, not a limit for each axis.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code. With a tolerance no code taken from
        /// the coordinates could promise that, so it is constant.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
