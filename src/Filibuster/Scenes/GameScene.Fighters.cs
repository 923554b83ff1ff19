using System.Numerics;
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

    /// <summary>Walking and approach speed: the width of the stage (about 15 units) in under four seconds.</summary>
    public const float FighterSpeed = 4.2f;

    /// <summary>
    /// Take-off speed. With <see cref="FighterGravityScale"/> it gives a hop of about 2.1 units (a little under the
    /// fighters' own height) lasting 0.85 s: high enough to clear a low kick, short enough to keep the fight moving.
    /// </summary>
    public const float FighterJumpForce = 10.5f;

    /// <summary>Snappier than real gravity, so a jump rises and lands like a fighting game's, not a moon walk.</summary>
    public const float FighterGravityScale = 2.7f;

    /// <summary>A weapon hit's impulse of 5 then sends the victim back at about 4.2 units per second for its 0.7 s stun.</summary>
    public const float FighterMass = 1.2f;

    /// <summary>Low, so a knock-back slides the victim about 2.5 units before the stun ends instead of stopping it dead.</summary>
    public const float FighterFriction = 0.15f;

    /// <summary>
    /// The distance marker sits this far behind the hips. The rules measure between the markers: walking stops at 3.7
    /// and the computer's close zone starts at 3.9, so the hips stop 1.1 and 1.3 units apart: the guards' fists just
    /// meet, and a punch (reaching 0.94 to 1.1 in front of the hips) or a kick (0.87 to 1.1) lands on the other's body.
    /// The far zone (15) begins when the hips are 12.4 apart, which the spawn points give at the start.
    /// </summary>
    public const float PositionCheckBehind = 1.3f;

    /// <summary>The fist zone: a little larger than the fist, so a punch that looks like it connects does.</summary>
    public static readonly Vector2 FistZoneSize = new(0.5f, 0.46f);
    /// <summary>The leg zone around the kicking foot; the shortest kickers still reach a slim body at the close zone's edge.</summary>
    public static readonly Vector2 LegZoneSize = new(0.56f, 0.42f);
    /// <summary>The striking end of a held weapon.</summary>
    public static readonly Vector2 HeldWeaponZoneSize = new(0.5f, 0.5f);

    /// <summary>Projectiles turn about two full turns a second after their one push of torque 180.</summary>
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
        var puppet = FighterContent.BuildPuppet(go, index);

        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = FighterMass;
        rb.gravityScale = FighterGravityScale;
        rb.freezeRotation = true;
        var box = go.AddComponent<BoxCollider2D>();
        // Shoulders to soles, the belly included; the box's bottom is the soles, which stand on the floor.
        var width = body.torsoWidth + body.belly + 0.08f;
        box.size = new Vector2(width, body.height);
        box.offset = new Vector2(-body.belly * 0.5f, body.height * 0.5f);
        box.friction = FighterFriction;

        var fist = Zone(puppet, FighterRig.Fist, Tags.Fist, FistZoneSize, go);
        var leg = Zone(puppet, FighterRig.Leg, Tags.Leg, LegZoneSize, go);

        // A still marker behind the hips: the distance rules should not shake with the fighter's breathing.
        var check = puppet.Marker(FighterRig.PositionCheck)!;
        check.GetComponent<PuppetMarkerFollower>()!.enabled = false;
        check.transform.localPosition = new Vector3(PositionCheckBehind, body.hipHeight, 0f);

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
        cm.hiteffect = new Template?[] { FighterContent.Effect(Effects.WeaponHit), FighterContent.Effect(Effects.PunchHit), FighterContent.Effect(Effects.KickHit) };
        cm.blockEffect = FighterContent.Effect(Effects.BlockHit);
        cm.voskEffect = FighterContent.Effect(Effects.Vosk);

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
            pistol.transform.SetParent(go.transform, false);
            var f = pistol.AddComponent<PuppetMarkerFollower>();
            f.puppet = puppet.renderer;
            f.marker = FighterRig.PistolHead;
            pistol.SetActive(false);
            if (info.special == SpecialKind.PistolFlash)
            {
                cm.TobrellWep = pistol;
                cm.GunFire = FighterContent.Effect(Effects.MuzzleFlash);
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
        var size = r.sprite?.WorldSize ?? new Vector2(0.4f, 0.4f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        // One step of torque 180 gives a spin of 180 * 0.02 / inertia; a box's inertia is m (w² + h²) / 12.
        var spin = ProjectileSpinDegreesPerSecond * MathF.PI / 180f;
        rb.mass = 180f * Time.FixedStep / spin * 12f / MathF.Max(0.01f, size.X * size.X + size.Y * size.Y);
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = size * 0.85f;
        go.AddComponent<Weapon>();
    }
}
