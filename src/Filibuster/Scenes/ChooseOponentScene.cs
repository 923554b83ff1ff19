/*
 * Builds the opponent choice round a ChooseOponent component, which must exist before Stage and
 * the grid because they take its methods as callbacks. FighterGrid supplies the displays and the
 * portrait buttons, and Build adds a marker to each button and fills the description array. All of
 * these share the roster index, so one number picks out a fighter's button, display and
 * description. PickedRing reads the same number from co.x.
 */
using System.Numerics;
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
/// "ChooseOponent": the computer's fighter, laid out as the fighter screen. The player's own fighter carries a
/// "YOU" marker (each button's first child) and cannot be picked.
/// </summary>
public static class ChooseOponentScene
{
    public const string Name = SceneNames.ChooseOponent;

    public static void Build()
    {
        MenuMusic.Add();
        var manager = new GameObject("ChooseOponent");
        var co = manager.AddComponent<ChooseOponent>();
        var screen = Stage("ChooseOponentCanvas", "CHOOSE YOUR OPPONENT", co.backBtn);
        var root = screen.Root;

        var buttons = FighterGrid(root, manager, co.ActivateFighter);
        co.buttons = new GameObject?[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Every button gets a marker, hidden at first, since the player's own fighter is not
            // looked up while building.
            var marker = UiKit.Picture(buttons[i].transform, "YouMarker", UiSkin.YouMarker(PortraitSize), UiKit.Middle, Vector2.Zero, new Vector2(PortraitSize));
            marker.gameObject.SetActive(false);
            // The component takes the game objects, while the ring below keeps using the Button
            // array; both have the same order.
            co.buttons[i] = buttons[i].gameObject;
        }
        co.fighterDesc = new Sprite?[Roster.Count];
        for (var i = 0; i < Roster.Count; i++) co.fighterDesc[i] = FighterContent.Description(i);
        co.choosefigherimage = DescriptionCard(root, UiSkin.ChoicePrompt("PICK AN OPPONENT", "The computer fights with this one."), new(470, 830), 0.8f).gameObject;

        UiKit.TextButton(root, "BackButton", "BACK", UiKit.Middle, At(1150, 960), UiSkin.ButtonSize, UiTone.Paper, co.backBtn);
        co.nextBtn = UiKit.TextButton(root, "PlayButton", "NEXT", UiKit.Middle, At(1650, 960), UiSkin.ButtonSize, UiTone.Gold, co.PlayBtn);

        var ring = manager.AddComponent<PickedRing>();
        ring.picked = () => co.x;
        // The unsigned comparison covers both ends of the array with one test, and an index
        // outside it gives null, so the ring is hidden.
        ring.buttonOf = i => (uint)i < (uint)buttons.Length ? buttons[i] : null;
    }
}
