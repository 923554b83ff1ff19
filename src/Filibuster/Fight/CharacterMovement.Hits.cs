using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;
using Filibuster.State;

namespace Filibuster.Fight;

// Attacks, hit zones and what a fighter does when a fist, leg or weapon touches it.
public sealed partial class CharacterMovement
{

    public void attackfistfunction()
    {
        if (!attackfist) return;
        anim?.SetTrigger(FistAttackId);
        attackfist = false;
    }

    public void attacklegfunction()
    {
        if (!legattack) return;
        anim?.SetTrigger(LegKickId);
        legattack = false;
    }

    public void enablefistcollider() => fistcolider = true;
    // Only the request ends: a zone that is on stays on until its timer has run.
    public void disablefistcollider() => fistcolider = false;
    public void enablelegcollider() => legcolider = true;
    public void disablelegcollider() => legcolider = false;

    Action? resetCall;

    public void resetWepAttack()
    {
        wepattack = false;
        SetVelocity(Vector2.Zero);
    }

    /// <summary>Keeps each requested zone on for its full time, then switches it off.</summary>
    void RunHitZoneTimers(float dt)
    {
        RunHitZone(ref fistcolider, ref fiststarttime, fisttotaltime, fistcollider, dt);
        RunHitZone(ref legcolider, ref legstarttime, legtotaltime, legcollider, dt);
    }

    static void RunHitZone(ref bool requested, ref float elapsed, float total, BoxCollider2D? zone, float dt)
    {
        if (!requested) return;
        elapsed += dt;
        if (zone != null) zone.enabled = true;
        if (elapsed < total) return;
        if (zone != null) zone.enabled = false;
        requested = false;
        elapsed = 0f;
    }

    /// <summary>Hit contact: an opponent's zone or a weapon touched one of this fighter's colliders.</summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.gameObject;
        var tag = obj.tag;
        if (tag == Tags.Weapon) WeaponHit(obj);
        else if (tag == Tags.Fist) MeleeHit(obj, fistHit: true);
        else if (tag == Tags.Leg) MeleeHit(obj, fistHit: false);
    }

    void WeaponHit(GameObject wep)
    {
        if (AiOrPlayer != Values.Ai && AiOrPlayer != Values.Player) return;
        var wepName = wep.name;
        if (wepName == wepname) return;
        var position = wep.transform.position;
        var held = IsHeldWeapon(wepName);
        if (block)
        {
            Blocked(position);
            if (!held) Destroy(wep);
            return;
        }
        anim?.SetTrigger(HitId);
        if (!held) Destroy(wep);
        if (wepName == "ZandorWep(Clone)") Effect(voskEffect, position, FightRules.ZandorHitEffectTime);
        else Effect(HitEffect(0), position, FightRules.WeaponHitEffectTime);
        PlayBankSound(Sounds.Live?.broke);
        if (AiOrPlayer == Values.Player) Vibrate();
        health -= FightRules.WeaponDamage;
        if (health < 0f)
        {
            KnockOut();
            return;
        }
        if (AiOrPlayer == Values.Ai && rb != null) rb.isKinematic = false;
        wepattack = true;
        SetVelocity(Vector2.Zero);
        // Pushed away from the opponent: the player stands on the left, the computer on the right.
        rb?.AddForce(new Vector2(AiOrPlayer == Values.Ai ? FightRules.KnockBack : -FightRules.KnockBack, 0f), ForceMode2D.Impulse);
        Invoke(resetCall ??= resetWepAttack, FightRules.StunTime);
    }

    void MeleeHit(GameObject zone, bool fistHit)
    {
        var position = zone.transform.position;
        if (block)
        {
            Blocked(position);
            return;
        }
        anim?.SetTrigger(fistHit ? HitId : LowKickId);
        Effect(HitEffect(fistHit ? 1 : 2), position, FightRules.BlowEffectTime);
        if (volumeoffon == Values.ON)
        {
            var punch = Sounds.Live?.punch;
            var i = GameRandom.Range(0, 3);
            if (punch != null && i < punch.Length) GameUtils.playSound(punch[i], audioPl);
        }
        if (AiOrPlayer == Values.Player) Vibrate();
        health -= FightRules.MeleeDamage;
        if (health < 0f) KnockOut();
    }

    void Blocked(Vector3 position)
    {
        PlayBankSound(Sounds.Live?.block);
        Effect(blockEffect, position, FightRules.BlockEffectTime);
    }

    void KnockOut()
    {
        SetVelocity(Vector2.Zero);
        GameManager.gameEnd = true;
        anim?.SetTrigger(DieId);
    }

    /// <summary>The roster's held weapons belong to a fighter's body and stay in place when they hit.</summary>
    static bool IsHeldWeapon(string objectName) => Roster.IsHeldWeapon(objectName);

    Template? HitEffect(int i) => i < hiteffect.Length ? hiteffect[i] : null;

    static void Effect(Template? template, Vector3 position, float lifetime)
    {
        if (template == null) return;
        Destroy(Instantiate(template, position, Vector3.Zero), lifetime);
    }

    /// <summary>A sound of the bank on this fighter's source, when the sound setting allows it.</summary>
    void PlayBankSound(Platform.Audio.AudioClip? clip)
    {
        if (volumeoffon == Values.ON) GameUtils.playSound(clip, audioPl);
    }

    /// <summary>The phone's short buzz, unless vibration has been switched off; the setting is read at each hit.</summary>
    static void Vibrate()
    {
        if (Settings.VibrationOn) Engine.Require().Devices.Vibration.Vibrate();
    }
}
