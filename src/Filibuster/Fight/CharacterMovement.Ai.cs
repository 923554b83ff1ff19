namespace Filibuster.Fight;

// The computer's fighter: distance zones, ranged and close decisions by dice at three levels.
public sealed partial class CharacterMovement
{
    public void AiMovement() { }
    public void AiThrow() { }
    public void AiFistOrLegAttack() { }
    public void aiThrowDifficulty(int difficulty) { _ = difficulty; }
    public void aiLegOrFistDifficulty(int difficulty) { _ = difficulty; }
}
