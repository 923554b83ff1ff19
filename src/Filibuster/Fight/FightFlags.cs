using Filibuster.Frontend;
using Filibuster.Platform.Core;
using Filibuster.State;

namespace Filibuster.Fight;

/// <summary>
/// The fight's shared flags and single instances, one set per engine (<see cref="Engine.Get{T}"/>). The game reaches
/// them by their owners' static names (<see cref="GameManager.gameEnd"/>, <see cref="JoyStick.instance"/>...), which
/// forward here, so two engines (tests, simulations on several threads) never share a fight. A new engine starts with
/// every flag false, no winner and no instances; the owners reset them when a fight scene starts.
/// </summary>
public sealed class FightFlags
{
    public bool gameEnd;
    public bool pause;
    public string winner = Values.winnerNone;
    public bool gamestarts;
    public bool showpop;
    public bool tutorialCompleted;
    public CharacterMovement? player;
    public CharacterMovement? ai;
    public JoyStick? joyStick;
    public Sounds? sounds;
    public ThrowWeapon? throwWeapon;
    public Weapon? weapon;

    /// <summary>The running engine's flags.</summary>
    public static FightFlags Current => Engine.Require().Get<FightFlags>();
}
