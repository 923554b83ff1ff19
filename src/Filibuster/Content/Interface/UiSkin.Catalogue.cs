/*
 * Gathers the interface pictures into one list by calling the skin's own factories and properties.
 * Loops over the tone, state and party enums pick up new enum values by themselves, while single
 * pictures are named one by one, so a new one shows up only once it is added here.
 */
using Filibuster.Platform.Rendering;

namespace Filibuster.Content.Interface;

public static partial class UiSkin
{
    /// <summary>
    /// Every picture the skin promises, at its standard sizes: the gallery shows them and tests check them.
    /// Sized factories (<see cref="Panel"/>, <see cref="Dialog"/>, <see cref="Button(UiButtonState, float, float, UiTone)"/>)
    /// appear once at a typical size.
    /// </summary>
    public static IReadOnlyList<Sprite> All()
    {
        // A fresh list is built on each call, so the caller's copy shares no list with another
        // caller.
        var list = new List<Sprite>();
        foreach (var tone in Enum.GetValues<UiTone>())
            foreach (var state in Enum.GetValues<UiButtonState>())
            {
                // Three shapes are added for each pair of tone and state, so one more tone adds
                // three pictures per state.
                list.Add(Button(state, tone));
                list.Add(WideButton(state, tone));
                list.Add(RoundButton(state, tone));
            }
        list.Add(Panel(800, 500));
        list.Add(Dialog(900, 560));
        list.Add(DarkPanel(800, 500));
        list.AddRange([HealthBarFrame, HealthBarFill, HealthBarFillLow, SpecialBarFrame, SpecialBarFill, SpecialBarRecharge]);
        list.AddRange([StickPad, StickKnob, AttackButton, BlockButton, SpecialButton]);
        list.AddRange([PauseIcon, PlayIcon, BackIcon, SwitchOn, SwitchOff]);
        list.AddRange([WinBanner, LoseBanner, Logo, Loading, LockedNotice]);
        foreach (var party in Enum.GetValues<UiParty>())
        {
            list.Add(PartyEmblem(party));
            list.Add(PartyBanner(party));
            list.Add(CampaignComplete(party));
            list.Add(LadderIntro(party));
            // Seven ladder places, 0 to 6, each open and locked, make 14 buttons per party. The
            // badge loop further down uses the same count and must change with it.
            for (var f = 0; f < 7; f++)
            {
                list.Add(LadderButton(party, f));
                list.Add(LadderButton(party, f, locked: true));
            }
        }
        list.AddRange([LadderWonMarker, LadderArrow]);
        foreach (var party in Enum.GetValues<UiParty>()) list.Add(LadderBackdrop(party));
        for (var f = 0; f < 7; f++) list.Add(LadderBadge(f));
        list.AddRange([LadderRoad, LadderPointer, LadderFinalHalo, LadderTimePlate, LadderCandidateCard, LadderNote(0), LadderNote(1)]);
        list.AddRange([AchievementMedal, AchievementLock, Trophy, NameFieldBox(720, 112), AchievementTile(424, 104, true), AchievementTile(424, 104, false)]);
        foreach (var party in Enum.GetValues<UiParty>()) list.AddRange([ScoreRow(820, 52, party, best: true), ScoreRow(820, 52, party, best: false)]);
        // Adds two pictures per tutorial screen, the default one and the one for a pad.
        for (var i = 0; i < TutorialScreenCount; i++) { list.Add(TutorialScreen(i)); list.Add(TutorialScreen(i, pad: true)); }
        return list;
    }
}
