namespace Filibuster.Fight;

/// <summary>
/// The fight's rule numbers, each named once. Times are seconds of game time, distances world units (between the
/// fighters' position markers where it says so), speeds units a second. Play and the computer's balance rest on these:
/// the fingerprint benchmark shows whether a change moved any fight.
/// </summary>
public static class FightRules
{
    // ---------------------------------------------------------------- health and hits

    /// <summary>Each fighter's health at the start; the bars show health over this.</summary>
    public const float StartHealth = 100f;

    /// <summary>What a thrown prop, bullet or held weapon takes off.</summary>
    public const float WeaponDamage = 6f;

    /// <summary>What a punch or kick takes off: a third of a weapon, so the specials matter.</summary>
    public const float MeleeDamage = 2f;

    /// <summary>
    /// A weapon hit leaves the fighter reeling this long: the knock-back carries it, and it neither walks nor is
    /// steered until then. Blows do not.
    /// </summary>
    public const float StunTime = 0.7f;

    /// <summary>The sideways impulse of a weapon hit, away from the thrower.</summary>
    public const float KnockBack = 5f;

    /// <summary>A punch's or kick's zone stays on this long once its clip switches it on, however short the clip's window.</summary>
    public const float HitZoneTime = 0.1f;

    /// <summary>The player's next punch or kick waits this long after the last (a fighter starts ready).</summary>
    public const float BlowInterval = 0.25f;

    // ---------------------------------------------------------------- the special

    /// <summary>A special recharges over this long (a fighter starts with it charged).</summary>
    public const float SpecialRecharge = 10f;

    /// <summary>A thrown prop's or bullet's speed.</summary>
    public const float ProjectileSpeed = 10f;

    /// <summary>The one push of torque that sets a spinning projectile turning.</summary>
    public const float ProjectileSpin = 180f;

    /// <summary>A projectile that hits nothing is removed after this long (it has long left the arena).</summary>
    public const float ProjectileLifetime = 10f;

    /// <summary>A pistol's muzzle flash is removed after this long.</summary>
    public const float MuzzleFlashLifetime = 3f;

    /// <summary>The speed a prop launched by a clip's throw event (a <c>Weapon</c>) is given per unit of direction.</summary>
    public const float LaunchSpeed = 6f;

    // ---------------------------------------------------------------- effects at hits (lifetimes)

    public const float WeaponHitEffectTime = 1f;
    /// <summary>The "ZandorWep(Clone)" projectile's own burst.</summary>
    public const float ZandorHitEffectTime = 0.7f;
    public const float BlowEffectTime = 0.5f;
    public const float BlockEffectTime = 1.5f;

    // ---------------------------------------------------------------- walking

    /// <summary>The player stops walking right when the opponent is closer than this (marker distance).</summary>
    public const float WalkLimit = 3.7f;

    // ---------------------------------------------------------------- the computer

    /// <summary>At range, the computer decides every this long (its first decision comes at once).</summary>
    public const float AiRangedInterval = 2.1f;

    /// <summary>Close up, the computer decides every this long (its first decision comes at once).</summary>
    public const float AiCloseInterval = 0.53f;

    /// <summary>From this marker distance on, the computer walks towards the player.</summary>
    public const float FarZone = 15f;

    /// <summary>Below this marker distance the computer fights close up; between the zones it decides at range.</summary>
    public const float CloseZone = 3.9f;

    /// <summary>The speed of the computer's step forward.</summary>
    public const float ForwardStepSpeed = 3f;

    /// <summary>
    /// Ranged decisions before the computer may step forward: after this many it stops holding its ground, so a
    /// player who keeps away is still closed on.
    /// </summary>
    public const int AiPatience = 5;

    /// <summary>Below this health the ranged decision of the hardest level blocks.</summary>
    public const float AiWaryHealth = 30f;

    /// <summary>Below this health a close decision that would kick blocks instead.</summary>
    public const float AiCloseWaryHealth = 35f;

    /// <summary>The computer's die: 1 to this.</summary>
    public const int DieFaces = 6;

    // ---------------------------------------------------------------- bars and stick

    /// <summary>How far a health bar drains in one frame towards the fighter's health.</summary>
    public const float BarDrainStep = 0.01f;

    /// <summary>A stick pushed up beyond this (of the rim's reach) jumps.</summary>
    public const float JumpThreshold = 0.95f;

    /// <summary>
    /// How long a jump key's push lasts at least. The fighter reads the stick every frame but takes off in a physics
    /// step, and at 60 frames a second some frames have none: a key tapped within one frame would be read as released
    /// before the take-off. A finger never touches for less than this.
    /// </summary>
    public const float MinimumKeyPush = 0.1f;
}
