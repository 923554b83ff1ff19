using Filibuster.Content.Arenas;
using Filibuster.Platform.Core;
using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>
/// On the screens before a fight: asks the host to make the next fight's arena picture ahead, so the fight's first
/// frame does not wait for its largest picture. The arena follows the saved choices (the one-vs-one arena, or the
/// campaign's next fight) and is asked for again whenever they point at another one.
/// </summary>
public sealed class FightPreparation : Behaviour
{
    int asked = -1;

    protected override void Update()
    {
        var arena = NextArena();
        if (arena < 0 || arena == asked) return;
        asked = arena;
        Engine.Require().Render.PrepareBackdrop(ArenaContent.Backdrop(arena));
    }

    /// <summary>The arena the next fight will be fought in as the saved keys stand, or -1 when no fight is set up.</summary>
    public static int NextArena()
    {
        var mode = FightRequest.Mode;
        var arena = -1;
        if (mode == Values.Normal) arena = FightRequest.NormalArena;
        else if (mode == Values.Arcade && Campaign.NextFight() < Campaign.FightCount)
            arena = FightRequest.CampaignArena(FightRequest.Party, Campaign.NextFightNumber());
        return arena >= 0 && arena < ArenaContent.Count ? arena : -1;
    }
}
