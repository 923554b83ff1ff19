using System.Numerics;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Content.Fighters;

/// <summary>What <see cref="FighterContent.BuildPuppet"/> put on a fighter's object.</summary>
public sealed class FighterPuppet
{
    public required PuppetRenderer renderer { get; init; }
    public required Animator animator { get; init; }
    /// <summary>The object the puppet is drawn on and the markers live under: the root, or its scaled child "Puppet".</summary>
    public required GameObject drawing { get; init; }
    /// <summary>Child objects kept at the rig's markers: "fist", "leg", "hand", "PistolHeadPosition", "positionCheck", and the held weapon's tip (named after the weapon).</summary>
    public required IReadOnlyDictionary<string, GameObject> markers { get; init; }
    public GameObject? Marker(string name) => markers.TryGetValue(name, out var g) ? g : null;
}

/// <summary>
/// The fighters' art for the fight and the screens. Everything is built on first use and cached, so start-up stays fast.
/// Indices are the roster's; a bad index logs a warning and gives fighter 0.
/// </summary>
public static class FighterContent
{
    /// <summary>Sorting order of a fighter's parts on the world layer (parts add 0..<see cref="FighterRig.PartOrders"/>).</summary>
    public const int FighterSortingOrder = 100;

    static readonly Rig?[] rigs = new Rig?[Roster.Count];
    static readonly Sprite?[] portraits = new Sprite?[Roster.Count], icons = new Sprite?[Roster.Count], descriptions = new Sprite?[Roster.Count], podiums = new Sprite?[Roster.Count];
    static readonly Template?[] displays = new Template?[Roster.Count];
    static readonly Dictionary<(int, int), Template> projectileTemplates = new();
    static readonly object gate = new();

    static int Check(int index)
    {
        if (Roster.IsValid(index)) return index;
        Engine.Current?.Log.Write(Platform.Device.LogLevel.Warning, $"no fighter {index}; showing fighter 0");
        return 0;
    }

    public static Look Look(int index) => Looks.Get(Check(index));

    /// <summary>The fighter's skeleton with its painted parts (shared by every copy).</summary>
    public static Rig Rig(int index)
    {
        index = Check(index);
        lock (gate) return rigs[index] ??= FighterRig.Build(index);
    }

    /// <summary>Head and shoulders on a round campaign-coloured badge; the sprite is named with the fighter's identifier.</summary>
    public static Sprite Portrait(int index)
    {
        index = Check(index);
        lock (gate) return portraits[index] ??= Pictures.Portrait(index);
    }

    public static Sprite? Portrait(string identifier)
    {
        var i = Roster.IndexOf(identifier);
        return i < 0 ? null : Portrait(i);
    }

    /// <summary>The special button's icon: the fighter's prop, pistol or weapon on a round badge ("&lt;identifier&gt;Special").</summary>
    public static Sprite SpecialIcon(int index)
    {
        index = Check(index);
        lock (gate) return icons[index] ??= Pictures.SpecialIcon(index);
    }

    /// <summary>A card with the portrait, name, campaign group and special attack ("&lt;identifier&gt;Description", 900×380).</summary>
    public static Sprite Description(int index)
    {
        index = Check(index);
        lock (gate) return descriptions[index] ??= Pictures.Description(index);
    }

    public static Sprite Podium(int index)
    {
        index = Check(index);
        lock (gate) return podiums[index] ??= Pictures.Podium(index);
    }

    /// <summary>The fighter's special attack in a sentence or two.</summary>
    public static string SpecialText(int index) => Check(index) switch
    {
        0 => "Hurls a rolled-up morning paper, spinning end over end. Yesterday's headlines still sting.",
        1 => "Swings a long flag pole with a starry pennant. Keeps opponents at a respectful distance.",
        2 => "Pulls off a well-worn brogue and sends it spinning. He walks lopsided afterwards.",
        3 => "Fires a toy cork pistol. The cork flies dead straight and pops right on target.",
        4 => "Flings her clipboard, agenda and all. Every item is a point of order.",
        5 => "Launches a cream pie with a cherry on top. The oldest argument in politics.",
        6 => "Blasts a confetti pistol: a burst of colour and a spinning pellet that smarts.",
        7 => "Folds a memo into a paper plane that glides straight at the enemy. Sharp edges.",
        8 => "Slings a sealed ballot envelope, flat and fast. The vote is in.",
        9 => "Lobs a ripe tomato, spinning. Hecklers' favourite, since forever.",
        10 => "Throws a squeaky rubber duck. Nobody takes it seriously until it lands.",
        11 => "Heaves a whole ballot box at the rival. Heavy, spinning and perfectly legal.",
        12 => "Throws her megaphone bell-first. Loud in every sense.",
        13 => "Hurls whatever is on the desk: a mug or a teacup, spinning. Hot either way.",
        14 => "Swings a fountain pen the size of a cane. Signs treaties and bruises alike.",
        15 => "Sends a heavy stapler spinning across the stage. Everything gets pinned down.",
        16 => "Tosses a head of home-grown cabbage. Organic, local and surprisingly hard.",
        17 => "Brings down a giant gavel. Order, order!",
        18 => "Swats with a rolled-up campaign banner. It unfurls with a thwack.",
        19 => "Sends his bowler hat spinning like a discus. It always finds its way back.",
        20 => "Jabs and swipes with a sturdy closed umbrella. Rain or shine.",
        21 => "Flings a golden trophy, spinning. He has plenty more where that came from.",
        _ => "",
    };

    /// <summary>
    /// Makes a fighter of <paramref name="root"/>: the puppet renderer, an animator running the fighter's controller,
    /// and marker children that follow the fist, foot, hand, muzzle and held weapon every frame.
    /// Mirror the root (local scale x = -1) to face right. The soles are at the root's origin.
    /// With a <paramref name="scale"/> other than 1 the renderer and the markers go on a child "Puppet" of that scale,
    /// so the root keeps its unit (or mirrored) scale while everything drawn, and the markers' colliders, grow with it;
    /// the animator stays on the root, where the clip events' receivers are.
    /// </summary>
    public static FighterPuppet BuildPuppet(GameObject root, int index, int sortingOrder = FighterSortingOrder, float scale = 1f)
    {
        index = Check(index);
        var info = Roster.Get(index);
        var drawing = root;
        if (scale != 1f)
        {
            drawing = new GameObject("Puppet");
            drawing.transform.SetParent(root.transform, false);
            drawing.transform.localScale = new Vector3(scale, scale, 1f);
        }
        var renderer = drawing.AddComponent<PuppetRenderer>();
        renderer.rig = Rig(index);
        renderer.sortingOrder = sortingOrder;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = FighterAnimations.Controller(index);
        renderer.animator = animator;
        var feel = FighterAnimations.Feel.For(Looks.Get(index).motion);
        var landing = root.AddComponent<FighterLanding>();
        landing.puppet = renderer;
        landing.animator = animator;
        landing.jump = FighterAnimations.Clips(index)[FighterAnimations.JumpState];
        landing.depth = 0.07f * feel.weight;
        landing.spring = feel.spring;

        var markers = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        void Follow(string child, string marker)
        {
            var go = new GameObject(child);
            go.transform.SetParent(drawing.transform, false);
            var f = go.AddComponent<PuppetMarkerFollower>();
            f.puppet = renderer;
            f.marker = marker;
            markers[child] = go;
        }
        Follow(FighterRig.Fist, FighterRig.Fist);
        Follow(FighterRig.Leg, FighterRig.Leg);
        Follow(FighterRig.Hand, FighterRig.Hand);
        Follow(FighterRig.PistolHead, FighterRig.PistolHead);
        Follow(FighterRig.PositionCheck, FighterRig.PositionCheck);
        if (info.heldWeapon != null) Follow(info.heldWeapon, FighterRig.WeaponTip);
        // Place them now, so colliders added on top start where the puppet's parts are.
        foreach (var m in markers.Values)
        {
            var p = renderer.MarkerWorld(m.GetComponent<PuppetMarkerFollower>()!.marker);
            m.transform.position = new Vector3(p, root.transform.position.Z);
        }
        return new FighterPuppet { renderer = renderer, animator = animator, drawing = drawing, markers = markers };
    }

    /// <summary>
    /// A selection-screen display of the fighter: a large puppet playing idle on a campaign-coloured podium, with a
    /// slow sparkle of its colour. Named "&lt;identifier&gt;Display"; the soles are at the object's origin.
    /// </summary>
    public static Template DisplayTemplate(int index)
    {
        index = Check(index);
        lock (gate)
        {
            return displays[index] ??= new Template($"{Roster.Get(index).identifier}Display", go =>
            {
                var podium = new GameObject("podium");
                podium.transform.SetParent(go.transform, false);
                var pr = podium.AddComponent<SpriteRenderer>();
                pr.sprite = Podium(index);
                pr.sortingOrder = FighterSortingOrder - 2;
                var puppet = new GameObject("puppet");
                puppet.transform.SetParent(go.transform, false);
                puppet.transform.localPosition = new Vector3(0, 0.05f, 0);
                var r = puppet.AddComponent<PuppetRenderer>();
                r.rig = Rig(index);
                r.sortingOrder = FighterSortingOrder;
                var a = puppet.AddComponent<Animator>();
                a.runtimeAnimatorController = FighterAnimations.Controller(index);
                var sparkle = new GameObject("sparkle");
                sparkle.transform.SetParent(go.transform, false);
                sparkle.transform.localPosition = new Vector3(0, 1.3f, 0);
                var e = sparkle.AddComponent<ParticleEmitter>();
                e.settings = Sparkle(index);
                e.sortingOrder = FighterSortingOrder - 1;
                sparkle.AddComponent<ParticleBurst>().destroyWhenDone = false;
            })
            { Data = index };
        }
    }

    static readonly ParticleSettings?[] sparkles = new ParticleSettings?[Roster.Count];
    static Sprite? sparkleSprite;

    static ParticleSettings Sparkle(int index) => sparkles[index] ??= new ParticleSettings
    {
        sprites = new[] { sparkleSprite ??= new Sprite("fx.sparkle", new Vector2(24, 24), r =>
        {
            r.Polygon(new[] { new Vector2(12, 0), new Vector2(14.5f, 9.5f), new Vector2(24, 12), new Vector2(14.5f, 14.5f), new Vector2(12, 24), new Vector2(9.5f, 14.5f), new Vector2(0, 12), new Vector2(9.5f, 9.5f) }, Rgba.White);
        }) },
        maxParticles = 24,
        rate = 6f,
        lifetimeMin = 1.2f,
        lifetimeMax = 2f,
        speedMin = 0.1f,
        speedMax = 0.35f,
        angle = 90f,
        spread = 30f,
        radius = 1.1f,
        sizeStart = 0.5f,
        sizeEnd = 1.1f,
        spinMin = -90f,
        spinMax = 90f,
        colorStart = Looks.Get(index).group.Shade(0.5f),
        colorEnd = Looks.Get(index).group.Shade(0.3f).WithAlpha((byte)0),
        additive = true,
        mirrorWithTransform = false,
    };

    /// <summary>The prop a throwing fighter's special sends flying, on its own object (the fight adds the body and collider).</summary>
    public static void DressProjectile(GameObject go, int index, int variant = 0, int sortingOrder = FighterSortingOrder + FighterRig.PartOrders + 2)
    {
        index = Check(index);
        var r = go.AddComponent<SpriteRenderer>();
        var info = Roster.Get(index);
        r.sprite = info.shoots ? Props.Bullet(index) : Props.Projectile(index, variant);
        r.sortingOrder = sortingOrder;
    }

    /// <summary>A template of the fighter's thrown prop (or bullet), named "&lt;identifier&gt;Projectile" (a second look adds its number).</summary>
    public static Template ProjectileTemplate(int index, int variant = 0)
    {
        index = Check(index);
        variant = Math.Clamp(variant, 0, Props.ProjectileVariants(index) - 1);
        lock (gate)
        {
            if (projectileTemplates.TryGetValue((index, variant), out var t)) return t;
            var id = Roster.Get(index).identifier;
            t = new Template(Roster.Get(index).shoots ? $"{id}Bullet" : variant == 0 ? $"{id}Projectile" : $"{id}Projectile{variant}", go => DressProjectile(go, index, variant));
            projectileTemplates[(index, variant)] = t;
            return t;
        }
    }

    /// <summary>One of the fight's particle effects by name (see <see cref="Effects.Names"/>).</summary>
    public static Template Effect(string name, float scale = 1f) => Effects.Template(name, scale);
}
