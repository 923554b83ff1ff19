using System.Numerics;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Core;

namespace Filibuster.Fight;

/// <summary>Spawns a projectile at its own position and launches it; an animation calls <see cref="ThrowWep"/>.</summary>
public sealed class ThrowWeapon : Behaviour, IAnimationEventReceiver
{
    public static ThrowWeapon? instance { get => FightFlags.Current.throwWeapon; set => FightFlags.Current.throwWeapon = value; }

    public Template? weapon;

    protected override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    // The engine keeps the slot for its whole run: a thrower left in it would keep its fight scene after the fight.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ThrowWep(int x)
    {
        if (weapon == null) return;
        var copy = Instantiate(weapon, transform.position, Vector3.Zero);
        copy.GetComponent<Weapon>()?.direction(x);
    }

    // The clip's frame passes the direction as its int parameter.
    public void OnAnimationEvent(AnimationEvent e)
    {
        if (e.functionName == "ThrowWep") ThrowWep(e.intParameter);
    }
}
