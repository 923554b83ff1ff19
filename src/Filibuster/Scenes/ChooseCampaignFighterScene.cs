/*
 * Builds the campaign's fighter choice and wires it to a CampaignFighterManager, which receives
 * the buttons, pictures, descriptions and hidden displays. Three blocks of roster indexes feed it:
 * 0 to 7 and 8 to 15 for the two parties, and 16 to 20 for the independents, with Carrow at an
 * index of its own. Clicks report button numbers, not roster indexes, because the eight party
 * buttons serve either party. The same numbers look up the button that PickedRing marks.
 */
using System.Numerics;
using Filibuster.Content.Fighters;
using Filibuster.Content.Interface;
using Filibuster.Frontend;
using Filibuster.Modes;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.State;
using static Filibuster.Scenes.ChoiceLayout;

namespace Filibuster.Scenes;

/// <summary>
/// "ChooseCampaignFighter": the campaign fighter. Eight buttons carry the party's own fighters (their pictures set by
/// the party), a row below the five independents and, for the "Republican" party, Carrow; the pick stands on the left.
/// </summary>
public static class ChooseCampaignFighterScene
{
    public const string Name = SceneNames.ChooseCampaignFighter;
    const int PartySize = 8;
    const int Extras = 5;
    /// <summary>
    /// Follows the two party blocks, 0 to 7 and 8 to 15; a change to the roster's order has to be
    /// matched here and in the calls to Pictures and Displays.
    /// </summary>
    const int FirstExtraFighter = 16;

    public static void Build()
    {
        MenuMusic.Add();
        var go = new GameObject("CampaignFighterManager");
        var cm = go.AddComponent<CampaignFighterManager>();
        var screen = Stage("ChooseCampaignFighterCanvas", "CHOOSE YOUR CANDIDATE", cm.backBtn);
        var root = screen.Root;
        go.transform.position = World(StageFeet.X, StageFeet.Y);

        // The same rule as the screen's own: any party but "Democratic" is set up as "Republican".
        var democratic = FightRequest.Party == Values.Democratic;
        // Only the heading depends on the party here; the material of both parties is handed over
        // further down.
        Heading(root, democratic ? "DEMOCRATIC CANDIDATES" : "REPUBLICAN CANDIDATES", 190);
        cm.buttons = new Button?[PartySize];
        // Cell lays eight portraits out in two rows of four with a step of 166: button 0 is
        // centred at (1151, 297) and button 7 at (1649, 463).
        for (var i = 0; i < PartySize; i++)
            cm.buttons[i] = UiKit.PictureButton(root, $"PartyButton{i}", null, UiKit.Middle, At(Cell(i, PartySize, 4, 1400, 222).X, Cell(i, PartySize, 4, 1400, 222).Y),
                new Vector2(PortraitSize), ClickOf(cm, i));

        Heading(root, "INDEPENDENTS", 580);
        // Six portraits of 150 with five gaps of 16 take 980, which fits the row's width of 1000.
        var row = UIFactory.Element("Independents", root, UiKit.Middle, At(1400, 688), new Vector2(1000, PortraitSize));
        row.gameObject.AddComponent<ButtonRow>().spacing = PortraitGap;
        for (var i = 0; i < Extras; i++)
        {
            var fighter = FirstExtraFighter + i;
            // The picture comes from the roster index, but the click sends FirstExtra + i, the
            // manager's own numbering.
            UiKit.PictureButton(row.transform, $"{Roster.Get(fighter).identifier}Button", FighterContent.Portrait(fighter), UiKit.Middle, Vector2.Zero,
                new Vector2(PortraitSize), ClickOf(cm, CampaignFighterManager.FirstExtra + i));
        }
        // Added after the independents, so they stay children 0 to 4 of the row, which the
        // GetChild lookup below relies on.
        var carrow = UiKit.PictureButton(row.transform, "CarrowButton", FighterContent.Portrait(Roster.CampaignOnlyIndex), UiKit.Middle, Vector2.Zero,
            new Vector2(PortraitSize), ClickOf(cm, CampaignFighterManager.CarrowButton));
        cm.carrowBtn = carrow.gameObject;

        // Both parties' sets are loaded with the same slot order as the buttons: slot 3 is fighter
        // 3 in the Democratic arrays and fighter 11 in the Republican ones.
        cm.democraticImages = Pictures(0, PartySize, FighterContent.Portrait);
        cm.republicanImages = Pictures(PartySize, PartySize, FighterContent.Portrait);
        cm.democraticDescriptions = Pictures(0, PartySize, FighterContent.Description);
        cm.republicanDescriptions = Pictures(PartySize, PartySize, FighterContent.Description);
        cm.extraDescriptions = Pictures(FirstExtraFighter, Extras, FighterContent.Description);
        cm.carrowDesc = FighterContent.Description(Roster.CampaignOnlyIndex);
        cm.democraticFighters = Displays(go, 0, PartySize);
        cm.republicanFighters = Displays(go, PartySize, PartySize);
        cm.extraFighters = Displays(go, FirstExtraFighter, Extras);
        cm.carrowFighter = Displays(go, Roster.CampaignOnlyIndex, 1)[0];
        cm.charDesc = DescriptionCard(root, UiSkin.ChoicePrompt("PICK A CANDIDATE", "Your party's own, or an independent."), new(470, 830), 0.8f).gameObject;

        UiKit.TextButton(root, "BackButton", "BACK", UiKit.Middle, At(1150, 960), UiSkin.ButtonSize, UiTone.Paper, cm.backBtn);
        cm.nextBtn = UiKit.TextButton(root, "PlayButton", "START", UiKit.Middle, At(1650, 960), UiSkin.ButtonSize, UiTone.Gold, cm.playBtn);
        // Play waits for a pick: the screen itself only ever turns it on.
        cm.nextBtn.interactable = false;
        screen.Navigator.first = cm.buttons[0];

        // A dictionary keyed by button number spares the ring from assuming that the numbers run
        // without gaps. An unknown number yields null, which hides the ring.
        var buttonsByIndex = new Dictionary<int, Button?>();
        for (var i = 0; i < PartySize; i++) buttonsByIndex[i] = cm.buttons[i];
        for (var i = 0; i < Extras; i++) buttonsByIndex[CampaignFighterManager.FirstExtra + i] = row.transform.GetChild(i).gameObject.GetComponent<Button>();
        buttonsByIndex[CampaignFighterManager.CarrowButton] = carrow;
        var ring = go.AddComponent<PickedRing>();
        ring.picked = () => cm.pressedBtn;
        ring.buttonOf = i => buttonsByIndex.GetValueOrDefault(i);
    }

    /// <summary>
    /// Taking x as a parameter gives each handler its own copy. A lambda written in the for loop
    /// would share the loop's single i, and every party button would report 8.
    /// </summary>
    static Action ClickOf(CampaignFighterManager cm, int x) => () => cm.onButtonClick(x);

    static void Heading(Transform root, string text, float y)
    {
        var t = UiKit.Label(root, "Heading", text, 40, UiKit.Middle, At(1400, y), new Vector2(1000, 56), UiSkin.Paper, bold: true);
        t.outlineColor = UiSkin.Ink;
        t.outlineWidth = 4f;
    }

    /// <summary>
    /// Slot i holds the picture of fighter first + i, so a call with first 8 and count 8 puts
    /// fighter 15 in slot 7.
    /// </summary>
    static Sprite?[] Pictures(int first, int count, Func<int, Sprite> picture)
    {
        var list = new Sprite?[count];
        for (var i = 0; i < count; i++) list[i] = picture(first + i);
        return list;
    }

    /// <summary>
    /// Slot i holds the hidden display of fighter first + i. The manager must already stand at
    /// StageFeet, since its position is where the displays are created.
    /// </summary>
    static GameObject?[] Displays(GameObject manager, int first, int count)
    {
        var list = new GameObject?[count];
        for (var i = 0; i < count; i++)
        {
            list[i] = Display(first + i, manager.transform, manager.transform.position, StageScale, faceRight: true);
            // A zero offset puts all the displays on the manager's own point, so whichever one is
            // active stands in the same place.
            list[i]!.transform.localPosition = Vector3.Zero;
        }
        return list;
    }
}
