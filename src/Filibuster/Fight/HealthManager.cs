using Filibuster.Platform.Core;
using Filibuster.Platform.UI;

namespace Filibuster.Fight;

/// <summary>The four bars: health and special charge of both fighters.</summary>
public sealed class HealthManager : Behaviour
{
    // The fighters the bars follow; set by the fight manager when a fight scene starts.
    public static CharacterMovement? Player;
    public static CharacterMovement? Ai;

    public GameObject? playerhlt, AiHlt;
    public GameObject? specialPlayer, specialAi;
    public Image? plyimage, AiImage;
    public Image? plSpecial, aiSpecial;

    protected override void Start() { }
    protected override void Update() { }
}
