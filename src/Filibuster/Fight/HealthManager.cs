using Filibuster.Platform.Core;
using Filibuster.Platform.UI;

namespace Filibuster.Fight;

/// <summary>The four bars: health and special charge of both fighters.</summary>
public sealed class HealthManager : Behaviour
{
    // The fighters the bars follow; set by the fight manager when a fight scene starts.
    public static CharacterMovement? Player { get => FightFlags.Current.player; set => FightFlags.Current.player = value; }
    public static CharacterMovement? Ai { get => FightFlags.Current.ai; set => FightFlags.Current.ai = value; }


    public GameObject? playerhlt, AiHlt;
    public GameObject? specialPlayer, specialAi;
    public Image? plyimage, AiImage;
    public Image? plSpecial, aiSpecial;

    protected override void Start()
    {
        plyimage = playerhlt?.GetComponent<Image>();
        AiImage = AiHlt?.GetComponent<Image>();
        plSpecial = specialPlayer?.GetComponent<Image>();
        aiSpecial = specialAi?.GetComponent<Image>();
    }

    protected override void Update()
    {
        var p = Player;
        var a = Ai;
        if (!IsAlive(p) || !IsAlive(a)) return;
        Drain(plyimage, p!.healthpercent());
        Drain(AiImage, a!.healthpercent());
        Follow(plSpecial, p.specialtimer());
        Follow(aiSpecial, a.specialtimer());
    }

    // The bar steps down by a fixed amount per frame towards the health fraction and never rises.
    static void Drain(Image? bar, float fraction)
    {
        if (bar != null && bar.fillAmount > fraction) bar.fillAmount -= FightRules.BarDrainStep;
    }

    // A ready special keeps the last value below full that the bar showed.
    static void Follow(Image? bar, float fraction)
    {
        if (bar != null && fraction < 1f) bar.fillAmount = fraction;
    }
}
