using Filibuster.Content.Arenas;
using Filibuster.Content.Audio;
using Filibuster.Platform.Core;
using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>
/// On the screens before a fight: asks the host to make the next fight's arena picture ahead, so the fight's first
/// frame does not wait for its largest picture, and with the sound on has the picked fighters' voice lines decoded,
/// so the fight's first line is there when it is spoken. Both follow the saved choices (the one-vs-one picks and
/// arena, or the campaign's next fight) and are asked for again whenever those change.
/// </summary>
public sealed class FightPreparation : Behaviour
{
    int asked = -1, askedFighter = -1, askedOpponent = -1;

    protected override void Update()
    {
        var arena = NextArena();
        if (arena >= 0 && arena != asked)
        {
            asked = arena;
            Engine.Require().Render.PrepareBackdrop(ArenaContent.Backdrop(arena));
        }
        if (!Settings.SoundOn) return;
        var next = FightRequest.Read();
        if (!next.spawns) return;
        if (next.fighter != askedFighter) VoiceLines.Prepare(askedFighter = next.fighter);
        if (next.opponent != askedOpponent) VoiceLines.Prepare(askedOpponent = next.opponent);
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
