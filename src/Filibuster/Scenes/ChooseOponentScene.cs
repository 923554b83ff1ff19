using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Frontend;
using Filibuster.Modes;
using Filibuster.Platform.Core;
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
        var buttons = FighterScreen(screen, manager, co, UiSkin.ChoicePrompt("PICK AN OPPONENT", "The computer fights with this one."));
        co.buttons = new GameObject?[buttons.Length];
        var markers = new GameObject?[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var marker = UiKit.Picture(buttons[i].transform, "YouMarker", UiSkin.YouMarker(PortraitSize), UiKit.Middle, Vector2.Zero, new Vector2(PortraitSize));
            marker.gameObject.SetActive(false);
            co.buttons[i] = buttons[i].gameObject;
            markers[i] = marker.gameObject;
        }

        // After the manager's start has read the player's fighter: the focus opens on a fighter that can be picked.
        var opening = manager.AddComponent<OpeningFocus>();
        opening.manager = co;
        opening.navigator = screen.Navigator;
        PickedBy(2, screen, manager, co, buttons, markers);
    }
}

/// <summary>Opens the opponent screen's focus on the first fighter that is not the player's own.</summary>
public sealed class OpeningFocus : Behaviour
{
    public ChooseOponent? manager;
    public ScreenNavigator? navigator;

    protected override void Start()
    {
        if (manager == null || navigator == null) return;
        for (var i = 0; i < manager.buttons.Length; i++)
            if (i != manager.m && manager.buttons[i]?.GetComponent<Platform.UI.Button>() is { } b)
            {
                navigator.first = b;
                return;
            }
    }
}
