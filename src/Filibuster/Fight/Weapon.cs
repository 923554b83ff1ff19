using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;

namespace Filibuster.Fight;

/// <summary>A projectile that can be launched sideways with a spin.</summary>
public sealed class Weapon : Behaviour
{
    public static Weapon? instance { get => FightFlags.Current.weapon; set => FightFlags.Current.weapon = value; }

    Rigidbody2D? rb;

    // Looked up on creation so direction() works on the copy it was just made into.
    protected override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
        rb = GetComponent<Rigidbody2D>();
    }

    // The engine keeps the slot for its whole run: a copy left in it would keep its fight scene after the fight.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void direction(int x)
    {
        if (rb == null) return;
        rb.velocity = new Vector2(FightRules.LaunchSpeed * x, 0f);
        rb.AddTorque(FightRules.ProjectileSpin, ForceMode2D.Force);
    }
}
