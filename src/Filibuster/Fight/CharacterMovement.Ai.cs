/*
 * Chooses the computer fighter's moves from its horizontal distance to the opponent. AiMovement
 * walks left when far, hands middle range to AiThrow and close range to AiFistOrLegAttack. Both
 * add frame time to their own timer and, once it expires, drop the block, take a level and roll a
 * die. The outcome is mostly left in flags such as attackfist, attackwep and block, which other
 * methods of the class act on.
 */
using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.State;

namespace Filibuster.Fight;

// The computer's fighter: distance zones, ranged and close decisions by dice at three levels.
public sealed partial class CharacterMovement
{
    public void AiMovement()
    {
        if (enemyCM == null || !OnGround || GameManager.gameEnd) return;
        // Positive while this fighter stands to the right of its opponent, which is why
        // approaching means a negative velocity.
        var d = MarkerX(this) - MarkerX(enemyCM);
        if (d >= FightRules.FarZone)
        {
            block = false;
            // A weapon hit sets wepattack until its stun ends; writing the velocity meanwhile
            // would cancel the knock-back.
            if (!wepattack) SetVelocity(new Vector2(-speed, 0f));
        }
        else if (d >= FightRules.CloseZone) AiThrow();
        else
        {
            if (!wepattack) SetVelocity(Vector2.Zero);
            AiFistOrLegAttack();
        }
    }

    public void AiThrow()
    {
        AiStarttime += Time.deltaTime;
        if (AiStarttime < AiAttackTime) return;
        if (aitrigger < FightRules.AiPatience) SetVelocity(Vector2.Zero);
        aitrigger += 1;
        block = false;
        if (!wepattack) SetVelocity(Vector2.Zero);
        var level = Level(ranged: true);
        // A campaign fight this fighter does not know leaves the timer expired and decides nothing.
        if (level >= 0) aiThrowDifficulty(level);
    }

    public void AiFistOrLegAttack()
    {
        fightNumber = FightRequest.FightNumber;
        AiStartFistOrLeg += Time.deltaTime;
        if (AiStartFistOrLeg < AiAttackFistOrLegTime) return;
        block = false;
        var level = Level(ranged: false);
        if (level >= 0) aiLegOrFistDifficulty(level);
    }

    /// <summary>The difficulty: by the campaign fight, or 2 for ranged and 1 for close decisions in a free fight; -1 for none.</summary>
    int Level(bool ranged)
    {
        if (normalOrArcade != Values.Arcade) return ranged ? 2 : 1;
        return fightNumber switch
        {
            Keys.FightOne or Keys.FightTwo => 0,
            Keys.FightThree or Keys.FightFour or Keys.FightFive => 1,
            Keys.FightSix or Keys.FightSeven => 2,
            _ => -1,
        };
    }

    static int Roll() => GameRandom.Range(1, FightRules.DieFaces + 1);

    public void aiThrowDifficulty(int difficulty)
    {
        var r = Roll();
        var resetTimer = true;
        if (r <= 3 && !specialready)
        {
            if (difficulty != 0 || Roll() <= 3) block = true;
        }
        else if (r <= 2) AiSpecial();
        else if (r == 3 || r == 5 && specialready)
        {
            // Reached only with the special ready, since the first branch takes a 3 without it.
            // Levels 0 and 1 do nothing here but still restart the timer.
            if (difficulty == 2) AiSpecial();
        }
        else if (r == 4)
        {
            if (difficulty != 1) block = true;
        }
        else if (r == 5)
        {
            if (aitrigger >= FightRules.AiPatience) ForwardStep();
        }
        else if (health < FightRules.AiWaryHealth)
        {
            if (difficulty == 2) block = true;
            // Leaves the timer expired, so the next AiThrow call rolls again at once.
            resetTimer = false;
        }
        else if (aitrigger >= FightRules.AiPatience) ForwardStep();
        else resetTimer = false;
        if (resetTimer) AiStarttime = 0f;
    }

    public void aiLegOrFistDifficulty(int difficulty)
    {
        switch (Roll())
        {
            case 1: attackfist = true; break;
            case 2: legattack = true; break;
            case 3: if (difficulty != 0 || Roll() <= 3) attackfist = true; break;
            case 4: if (difficulty != 0) block = true; break;
            case 5:
                if (specialready) AiSpecial();
                else if (difficulty == 2) block = true;
                break;
            default:
                if (health < FightRules.AiCloseWaryHealth) block = true;
                else legattack = true;
                break;
        }
        // Restarted even when the roll chose nothing: a level 0 fighter rolling 4 waits a full
        // interval.
        AiStartFistOrLeg = 0f;
    }

    void AiSpecial()
    {
        // Only a request: for fighters with a projectile, AttackWepFunction or fireFromPistol
        // launches it and clears the flag.
        attackwep = true;
        anim?.SetTrigger(RosterFighter is { shoots: true } ? PistolId : ThrowId);
        startspecialattack = 0f;
        specialready = false;
    }

    void ForwardStep()
    {
        // Returns before aitrigger is cleared, so the spent patience still counts at a later roll.
        if (wepattack) return;
        SetVelocity(new Vector2(-FightRules.ForwardStepSpeed, 0f));
        aitrigger = 0;
    }
}
