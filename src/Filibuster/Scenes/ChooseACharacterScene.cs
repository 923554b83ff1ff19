using Filibuster.Content.Interface;
using Filibuster.Frontend;
using Filibuster.Modes;
using Filibuster.Platform.Core;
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
        var buttons = FighterScreen(screen, manager, cc, UiSkin.ChoicePrompt("PICK A FIGHTER", "Anyone on the grid can fight for you."));
        screen.Navigator.first = buttons[0];
        PickedBy(1, screen, manager, cc, buttons, []);
    }
}
