using System.Numerics;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Fight;

// Special attacks: thrown projectiles, pistols and weapon objects shown and hidden by the special clip.
public sealed partial class CharacterMovement
{
    /// <summary>The roster fighter this is a spawned copy of, by its name ("Merrow(Clone)"); null for any other.</summary>
    FighterInfo? RosterFighter => Roster.OfClone(name);

    /// <summary>A copy of a fighter who swings a weapon held in the hand instead of throwing.</summary>
    bool IsHeldWeaponFighter => RosterFighter is { holds: true };

    public void AttackWepFunction()
    {
        if (IsHeldWeaponFighter) return;
        faceright = transform.localScale != Vector3.One;
        if (attackwep)
        {
            var info = RosterFighter;
            // A projectile that does not spin flies straight, turned to face its way.
            var copy = Launch(hand, straight: info is { straight: true });
            if (copy != null && info is { twoLooks: true })
            {
                var k = GameRandom.Range(0, 2);
                var look = copy.GetComponentInChildren<SpriteRenderer>(includeHidden: true);
                if (look != null && k < WendrelWeps.Length) look.sprite = WendrelWeps[k];
            }
            attackwep = false;
        }
        if (volumeoffon != Values.ON || AiOrPlayer != Values.Player && AiOrPlayer != Values.Ai) return;
        var bank = Sounds.Live;
        var sound = RosterFighter?.specialSound is { } own ? bank?.Clip(own)
            : AiOrPlayer == Values.Player ? bank?.specialme : bank?.specialai;
        GameUtils.playSound(sound, audioPl);
    }

    public void fireFromPistol()
    {
        if (attackwep)
        {
            var info = RosterFighter;
            if (info is { special: SpecialKind.PistolFlash } && GunFire != null)
                Destroy(Instantiate(GunFire, MuzzlePoint, Vector3.Zero), FightRules.MuzzleFlashLifetime);
            faceright = transform.localScale != Vector3.One;
            Launch(PistolHeadPosition, straight: info is { special: SpecialKind.Pistol });
            attackwep = false;
        }
        if (volumeoffon != Values.ON) return;
        AudioClip? sound = AiOrPlayer == Values.Player ? Sounds.Live?.specialme
            : AiOrPlayer == Values.Ai ? Sounds.Live?.specialai : null;
        if (sound != null) GameUtils.playSound(sound, audioPl);
    }

    Vector3 MuzzlePoint => (PistolHeadPosition ?? gameObject).transform.position;

    /// <summary>A copy of the projectile at the point, flying the way the fighter faces; removed after its lifetime.</summary>
    GameObject? Launch(GameObject? from, bool straight)
    {
        if (weapon == null) return null;
        var copy = Instantiate(weapon, (from ?? gameObject).transform.position, Vector3.Zero);
        var body = copy.GetComponent<Rigidbody2D>();
        if (body != null) body.velocity = new Vector2(faceright ? FightRules.ProjectileSpeed : -FightRules.ProjectileSpeed, 0f);
        if (straight)
        {
            var own = transform.eulerAngles;
            copy.transform.eulerAngles = new Vector3(own.X, faceright ? 0f : 180f, own.Z);
        }
        else body?.AddTorque(FightRules.ProjectileSpin, ForceMode2D.Force);
        Destroy(copy, FightRules.ProjectileLifetime);
        return copy;
    }

    public void showPistolWeapon() => Pistol()?.SetActive(true);
    public void hidePistolWeapon() => Pistol()?.SetActive(false);

    // The flashing pistol is TobrellWep, the plain one ElmondWep.
    GameObject? Pistol() => RosterFighter?.special switch
    {
        SpecialKind.PistolFlash => TobrellWep,
        SpecialKind.Pistol => ElmondWep,
        _ => null,
    };

    public void enableUstinWep() { if (IsHeldWeaponFighter) UstinWep?.SetActive(true); }
    public void disableUstinWep() { if (IsHeldWeaponFighter) UstinWep?.SetActive(false); }

    public void enableFennickWep() { if (IsNamed("Gilmot(Clone)")) FennickWep?.SetActive(true); }
    public void disableFennickWep() { if (IsNamed("Gilmot(Clone)")) FennickWep?.SetActive(false); }

    bool IsDrummelWepFighter => IsNamed("Drummel(Clone)", "Belgrum(Clone)") || IsNamed("Belgrum");

    public void enableDrummelWep() { if (IsDrummelWepFighter) DrummelWep?.SetActive(true); }
    public void disableDrummelWep() { if (IsDrummelWepFighter) DrummelWep?.SetActive(false); }
}
