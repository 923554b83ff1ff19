using System.Numerics;
using Filibuster.Fight;
using Filibuster.Platform.Core;

namespace Filibuster.Simulation;

/// <summary>
/// Plays the player's side of a fight as a fair human would: it walks in with the stick, punches and kicks with the
/// attack button when in reach, blocks now and then, fires the special whenever it is ready and sometimes jumps.
/// It steers only through the on-screen stick and the fight manager's button handlers, so it can do nothing a
/// player could not. Its dice are its own (seeded), so the computer's dice are not disturbed by how it plays.
/// </summary>
public sealed class FightBot : Behaviour
{
    /// <summary>The marker distance at which the player's walk stops (the rules' limit) plus a little.</summary>
    public const float Reach = 3.75f;

    public GameManager? manager;
    /// <summary>Seconds between two decisions while in reach: a quick player, not a machine.</summary>
    public float thinkMin = 0.3f, thinkMax = 0.75f;
    /// <summary>Chance of a block (held 0.4 to 0.9 s) instead of a blow at each decision in reach.</summary>
    public float blockChance = 0.2f;
    /// <summary>Chance of hopping at each decision while walking in.</summary>
    public float jumpChance = 0.04f;

    SeededRandom dice = new(1);
    float nextThink, blockUntil;
    bool blocking;

    public void Seed(ulong seed) => dice = new SeededRandom(seed);

    protected override void Update()
    {
        var gm = manager;
        var stick = JoyStick.Live;
        var me = HealthManager.Player;
        var foe = HealthManager.Ai;
        if (gm == null || stick == null || !IsAlive(me) || !IsAlive(foe) || me!.positionCheck == null || foe!.positionCheck == null) return;
        if (!CharacterSounds.gamestarts || GameManager.gameEnd || GameManager.pause)
        {
            Steer(stick, 0f);
            if (blocking && GameManager.gameEnd) blocking = false;
            return;
        }

        var now = Time.time;
        if (blocking)
        {
            if (now < blockUntil) return;
            blocking = false;
            gm.BlockOff();
        }

        var d = foe.positionCheck.transform.position.X - me.positionCheck.transform.position.X;
        // The special is worth firing from anywhere: projectiles fly the whole stage.
        if (me.specialready && now >= nextThink)
        {
            gm.SpecialAbilityAttackBtn();
            Think(now);
        }
        if (d > Reach)
        {
            Steer(stick, 1f);
            if (now >= nextThink)
            {
                if (me.OnGround && dice.NextFloat() < jumpChance) Hop(stick, 1f);
                Think(now);
            }
            return;
        }

        // In reach: stand still (a blow needs it), then strike or guard.
        Steer(stick, 0f);
        if (now < nextThink || me.rb == null || me.rb.velocity.X != 0f) return;
        if (dice.NextFloat() < blockChance)
        {
            gm.BlockOn();
            blocking = me.block;
            blockUntil = now + 0.4f + 0.5f * dice.NextFloat();
        }
        else gm.FistAttackBtn();
        Think(now);
    }

    void Think(float now) => nextThink = now + thinkMin + (thinkMax - thinkMin) * dice.NextFloat();

    /// <summary>
    /// Holds the stick sideways as a finger on the pad would (any sideways deflection is a full-speed walk). A push up
    /// stays until the landing drops it; the finger then sits near the top, just off the centre line, so it still walks.
    /// </summary>
    static void Steer(JoyStick stick, float x)
    {
        var v = stick.inputVector;
        stick.inputVector = new Vector3(v.Z > 0f ? x * 0.05f : x * 0.8f, 0f, v.Z);
    }

    /// <summary>A finger pushed to the top of the pad, a hair to the walking side.</summary>
    static void Hop(JoyStick stick, float x) => stick.inputVector = new Vector3(x * 0.05f, 0f, 0.99f);
}
