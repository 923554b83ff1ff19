using Filibuster.Content.Fighters;
using Filibuster.Content.Interface;
using Filibuster.Frontend;
using Filibuster.Modes;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Scenes.Kit;
using Filibuster.State;
using static Filibuster.Scenes.ChoiceLayout;

namespace Filibuster.Scenes;

/// <summary>
/// "ChooseACharacter": the player's fighter for a one-vs-one fight. The pick stands large on the left over its
/// description card; every fighter of the roster is a portrait in the grid on the right.
/// </summary>
public static class ChooseACharacterScene
{
    public const string Name = SceneNames.ChooseACharacter;

    public static void Build()
    {
        MenuMusic.Add();
        var manager = new GameObject("ChooseCharacter");
        var cc = manager.AddComponent<ChooseCharacter>();
        var screen = Stage("ChooseACharacterCanvas", "CHOOSE YOUR FIGHTER", cc.backBtn);
        var root = screen.Root;

        var buttons = FighterGrid(root, manager, cc.ActivateFighter);
        cc.fighterDesc = new Sprite?[Roster.Count];
        for (var i = 0; i < Roster.Count; i++) cc.fighterDesc[i] = FighterContent.Description(i);
        cc.choosefigherimage = DescriptionCard(root, UiSkin.ChoicePrompt("PICK A FIGHTER", "Anyone on the grid can fight for you."), new(470, 830), 0.8f).gameObject;

        UiKit.TextButton(root, "BackButton", "BACK", UiKit.Middle, At(1150, 960), UiSkin.ButtonSize, UiTone.Paper, cc.backBtn);
        cc.nextBtn = UiKit.TextButton(root, "PlayButton", "NEXT", UiKit.Middle, At(1650, 960), UiSkin.ButtonSize, UiTone.Gold, cc.PlayBtn);
        screen.Navigator.first = buttons[0];

        var ring = manager.AddComponent<PickedRing>();
        ring.picked = () => cc.x;
        ring.buttonOf = i => (uint)i < (uint)buttons.Length ? buttons[i] : null;
    }
}
