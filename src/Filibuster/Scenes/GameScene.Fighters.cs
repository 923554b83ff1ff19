using System.Numerics;
using Filibuster.Content.Arenas;
using Filibuster.Content.Fighters;
using Filibuster.Fight;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Scenes;

/// <summary>The fighter and projectile templates of the fight, and the values they play with.</summary>
public static partial class GameScene
{
    // ------------------------------------------------------------------ what the fighters play with

    /// <summary>
    /// The fighters are drawn this much larger than the rig's own measurements, so they stand about a third of the
    /// screen's height (3.1 to 3.5 of the camera's 10 units, sole to crown). The puppet and its markers live on a child
    /// of this scale; the root keeps (1,1,1) or (-1,1,1), which is how the rules tell which way a fighter faces.
    /// The fist, leg and held-weapon zones, being markers, grow with the child; the body box and the projectiles are
    /// sized with this factor here.
    /// </summary>
    public const float FighterScale = 1.35f;

    /// <summary>Walking and approach speed: about one and a half of the fighters' heights a second, the stage's 13 units between the spawn points in under three seconds.</summary>
    public const float FighterSpeed = 4.8f;

    /// <summary>
    /// Take-off speed. With <see cref="FighterGravityScale"/> it gives a hop of about 2.5 units (three quarters of the
    /// fighters' height) lasting 0.87 s: high enough to clear a low kick or a thrown prop, short enough to keep the
    /// fight moving, and the tallest crown stays under the pause button at the top of the jump.
    /// </summary>
    public const float FighterJumpForce = 11.5f;

    /// <summary>Snappier than real gravity, so a jump rises and lands like a fighting game's, not a moon walk.</summary>
    public const float FighterGravityScale = 2.7f;

    /// <summary>
    /// A weapon hit's impulse (<see cref="FightRules.KnockBack"/>, 5) then sends the victim back at about 4.2 units per
    /// second for its stun (<see cref="FightRules.StunTime"/>, 0.7 s).
    /// </summary>
    public const float FighterMass = 1.2f;

    /// <summary>Low, so a knock-back slides the victim about 2.5 units before the stun ends instead of stopping it dead.</summary>
    public const float FighterFriction = 0.15f;

    /// <summary>
    /// The distance marker sits this far behind the hips (world units). The rules measure between the markers: walking
    /// stops at 3.7 (<see cref="FightRules.WalkLimit"/>) and the computer's close zone starts at 3.9
    /// (<see cref="FightRules.CloseZone"/>), so the hips stop 1.5 and 1.7 units apart: the guards' fists just meet, the
    /// bodies (0.6 to 0.96 wide) keep a gap, and a punch (reaching 1.27 to 1.49 in front of the hips) or a kick (1.17 to
    /// 1.49) lands on the other's body. The far zone (15, <see cref="FightRules.FarZone"/>) begins when the hips are 12.8
    /// apart, which the spawn points give at the start on a 16:9 screen.
    /// </summary>
    public const float PositionCheckBehind = 1.1f;

    /// <summary>How much further back than the shoulders the body box reaches (world units).</summary>
    public const float BodyBackReach = 0.22f;

    /// <summary>The fist zone, in the puppet's units (drawn <see cref="FighterScale"/> larger): a little larger than the fist, so a punch that looks like it connects does.</summary>
    public static readonly Vector2 FistZoneSize = new(0.5f, 0.46f);
    /// <summary>The leg zone around the kicking foot, in the puppet's units; the shortest kickers still reach a slim body at the close zone's edge.</summary>
    public static readonly Vector2 LegZoneSize = new(0.56f, 0.42f);
    /// <summary>The striking end of a held weapon, in the puppet's units.</summary>
    public static readonly Vector2 HeldWeaponZoneSize = new(0.5f, 0.5f);

    /// <summary>Projectiles turn about two full turns a second after their one push of torque (<see cref="FightRules.ProjectileSpin"/>).</summary>
    public const float ProjectileSpinDegreesPerSecond = 720f;

    /// <summary>A fighter's physics layer; its body collides with the floor, the walls and the other fighter.</summary>
    public const int FighterLayer = 8;
    /// <summary>Hit zones, held weapons and projectiles: they touch fighters' bodies only, never each other, the floor or the walls.</summary>
    public const int AttackLayer = 9;

    static readonly Template?[] fighterTemplates = new Template?[Roster.Count];
    static readonly Template?[] projectileTemplates = new Template?[Roster.Count];
    static readonly Lock templateGate = new();

    /// <summary>The fight template of a roster fighter, named with its identifier (a copy is "&lt;identifier&gt;(Clone)").</summary>
    public static Template FighterTemplate(int index)
    {
        index = Roster.IsValid(index) ? index : 0;
        lock (templateGate)
            return fighterTemplates[index] ??= new Template(Roster.Get(index).identifier, go => DressFighter(go, index)) { Data = index };
    }

    /// <summary>The thrown prop or bullet of a fighter's special, named "&lt;identifier&gt;Projectile" or "&lt;identifier&gt;Bullet".</summary>
    public static Template ProjectileTemplate(int index)
    {
        index = Roster.IsValid(index) ? index : 0;
        lock (templateGate)
        {
            if (projectileTemplates[index] is { } t) return t;
            var name = FighterContent.ProjectileTemplate(index).name;
            // Pooled: a special is thrown every ten seconds or so, and a landed copy can fly again.
            return projectileTemplates[index] = new Template(name, go => DressProjectile(go, index)) { Pooled = true };
        }
    }

    /// <summary>The name a copy of the fighter's own weapon carries: objects of that name never hurt it.</summary>
    public static string WeaponName(int index)
    {
        var info = Roster.Get(index);
        return info.special == SpecialKind.Held ? info.heldWeapon! : ProjectileTemplate(index).name + "(Clone)";
    }

    static void DressFighter(GameObject go, int index)
    {
        var info = Roster.Get(index);
        var body = FighterBody.For(FighterContent.Look(index).build);
        go.layer = FighterLayer;
        var puppet = FighterContent.BuildPuppet(go, index, scale: FighterScale);

        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = FighterMass;
        rb.gravityScale = FighterGravityScale;
        rb.freezeRotation = true;
        var box = go.AddComponent<BoxCollider2D>();
        // Shoulders to soles, the belly included, at the drawn size; the box's bottom is the soles, which stand on the floor.
        // It reaches a little further back than the shoulders, over the rear elbow and the back of the head, so a
        // fighter pushed against a wall keeps its whole figure on the screen (its back is +x).
        var width = (body.torsoWidth + body.belly + 0.08f) * FighterScale;
        var height = body.height * FighterScale;
        box.size = new Vector2(width + BodyBackReach, height);
        box.offset = new Vector2(-body.belly * 0.5f * FighterScale + BodyBackReach * 0.5f, height * 0.5f);
        box.friction = FighterFriction;

        var fist = Zone(puppet, FighterRig.Fist, Tags.Fist, FistZoneSize, go);
        var leg = Zone(puppet, FighterRig.Leg, Tags.Leg, LegZoneSize, go);

        // A still marker behind the hips, on the root in world units: the distance rules should not shake with the
        // fighter's breathing.
        var check = puppet.Marker(FighterRig.PositionCheck)!;
        check.GetComponent<PuppetMarkerFollower>()!.enabled = false;
        check.transform.SetParent(go.transform, false);
        check.transform.localPosition = new Vector3(PositionCheckBehind, body.hipHeight * FighterScale, 0f);

        var shadow = ContactShadow.Add(go, ArenaContent.FloorY, new Vector2((body.torsoWidth + body.belly) * 2.6f, 0.26f) * FighterScale, 0.85f);
        shadow.puppet = puppet.renderer;
        shadow.hipsMarker = puppet.renderer.rig!.MarkerIndex(FighterRig.PositionCheck);
        shadow.hipHeight = body.hipHeight * FighterScale;
        // Knocked out the fighter lies on its back: head and torso behind the hips, the bent legs in front.
        var upper = body.torso + body.neck + body.headRy * 2f;
        var lower = body.thigh + body.shin;
        shadow.lyingLength = (upper + lower) * FighterScale;
        shadow.lyingBehind = (upper - lower) * 0.5f * FighterScale;

        var audio = go.AddComponent<AudioSource>();

        var cm = go.AddComponent<CharacterMovement>();
        cm.speed = FighterSpeed;
        cm.JumpForce = FighterJumpForce;
        cm.hand = puppet.Marker(FighterRig.Hand);
        cm.fist = fist;
        cm.leg = leg;
        cm.positionCheck = check;
        cm.PistolHeadPosition = puppet.Marker(FighterRig.PistolHead);
        cm.audioPl = audio;
        cm.weapon = ProjectileTemplate(index);
        cm.wepname = WeaponName(index);
        cm.hiteffect = new Template?[] { Effect(Effects.WeaponHit), Effect(Effects.PunchHit), Effect(Effects.KickHit) };
        cm.blockEffect = Effect(Effects.BlockHit);
        cm.voskEffect = Effect(Effects.Vosk);

        if (info.special == SpecialKind.Held)
        {
            // The puppet draws the weapon during the swing; this is its striking end, live between the clip's two events.
            var wep = puppet.Marker(info.heldWeapon!)!;
            wep.tag = Tags.Weapon;
            wep.layer = AttackLayer;
            var c = wep.AddComponent<BoxCollider2D>();
            c.isTrigger = true;
            c.size = HeldWeaponZoneSize;
            wep.SetActive(false);
            cm.UstinWep = wep;
        }
        if (info.shoots)
        {
            // The puppet draws the pistol while its clip runs; this object is the pistol the special shows and hides.
            var pistol = new GameObject(info.identifier + "Wep");
            pistol.transform.SetParent(puppet.drawing.transform, false);
            var f = pistol.AddComponent<PuppetMarkerFollower>();
            f.puppet = puppet.renderer;
            f.marker = FighterRig.PistolHead;
            pistol.SetActive(false);
            if (info.special == SpecialKind.PistolFlash)
            {
                cm.TobrellWep = pistol;
                // Its own flash, which faces the way this fighter does.
                cm.GunFire = Effects.MuzzleFlashFor(go, FighterScale);
            }
            else cm.ElmondWep = pistol;
        }
        if (Props.ProjectileVariants(index) > 1)
        {
            var looks = new Sprite?[Props.ProjectileVariants(index)];
            for (var v = 0; v < looks.Length; v++) looks[v] = Props.Projectile(index, v);
            cm.WendrelWeps = looks;
        }
    }

    /// <summary>One of the fight's effects, as large as the fighters are drawn.</summary>
    public static Template Effect(string name) => FighterContent.Effect(name, FighterScale);

    /// <summary>A trigger zone on a puppet marker, switched off until a blow's clip switches it on.</summary>
    static GameObject Zone(FighterPuppet puppet, string marker, string tag, Vector2 size, GameObject owner)
    {
        var go = puppet.Marker(marker)!;
        go.tag = tag;
        go.layer = AttackLayer;
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = size;
        c.enabled = false;
        go.AddComponent<FistAttack>().owner = owner;
        return go;
    }

    static void DressProjectile(GameObject go, int index)
    {
        go.tag = Tags.Weapon;
        go.layer = AttackLayer;
        FighterContent.DressProjectile(go, index);
        var r = go.GetComponent<SpriteRenderer>()!;
        // The props are drawn facing left like the fighters; turned to face their flight, they must face right unturned.
        r.flipX = true;
        // As large as in the thrower's hand; the collider grows with the object's scale.
        go.transform.localScale = new Vector3(FighterScale, FighterScale, 1f);
        var size = r.sprite?.WorldSize ?? new Vector2(0.4f, 0.4f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        // One step of torque 180 gives a spin of 180 * 0.02 / inertia, and a body with only triggers on it has an
        // inertia of mass / 6 (triggers carry no mass of their own), whatever the prop's size.
        var spin = ProjectileSpinDegreesPerSecond * MathF.PI / 180f;
        rb.mass = FightRules.ProjectileSpin * Time.FixedStep * 6f / spin;
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = size * 0.85f;
        go.AddComponent<Weapon>();
        // A faint blot on the floor under a thrown prop shows how high it flies; a pistol's pellet is too small for one.
        if (Roster.Get(index).throws)
        {
            var shadow = ContactShadow.Add(go, ArenaContent.FloorY, new Vector2(size.X * 0.9f, 0.12f) * FighterScale, 0.4f);
            shadow.fadeHeight = 4f;
        }
    }
}

/// <summary>
/// Fills the effect and projectile pools when the fight starts, so the first hits and specials take a copy from the
/// pool like all the later ones instead of building one in the middle of the fight.
/// </summary>
public sealed class PoolWarmer : Behaviour
{
    public Template[] effects = [];
    public int copies = 3;

    protected override void Start()
    {
        // Far below the floor and gone before this frame is drawn.
        var away = new System.Numerics.Vector3(0f, -100f, 0f);
        var made = new List<GameObject>();
        foreach (var t in effects)
            for (var i = 0; i < copies; i++) made.Add(Instantiate(t, away, System.Numerics.Vector3.Zero));
        foreach (var cm in new[] { Filibuster.Fight.HealthManager.Player, Filibuster.Fight.HealthManager.Ai })
        {
            if (IsAlive(cm) && cm!.weapon is { Pooled: true } w)
                for (var i = 0; i < 2; i++) made.Add(Instantiate(w, away, System.Numerics.Vector3.Zero));
            // A pistol's flash is the fighter's own.
            if (IsAlive(cm) && cm!.GunFire is { Pooled: true } flash)
                for (var i = 0; i < 2; i++) made.Add(Instantiate(flash, away, System.Numerics.Vector3.Zero));
        }
        foreach (var go in made) Destroy(go);
    }
}
