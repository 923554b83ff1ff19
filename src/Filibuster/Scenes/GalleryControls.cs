using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.State;
using static Filibuster.Scenes.Kit.UiKit;

namespace Filibuster.Scenes;

/// <summary>
/// The development galleries' screen, on the kit: the page title on a plate at the top with PREV and NEXT beside it
/// (NEXT focused), and Esc back to the main menu when there is one. The pager turns pages with
/// ←/→ and a click on the page itself as well.
/// </summary>
public static class GalleryControls
{
    public sealed record Parts(Text title, Button previous, Button next, ScreenNavigator navigator);

    public static Parts Build(Action previous, Action next)
    {
        var screen = Screen("GalleryCanvas", back: Leave, sortingOrder: 10);
        var root = screen.Root;
        var plate = Picture(root, "TitlePlate", UiSkin.DarkPanel(1500, 100), Top, new Vector2(0, -58), new Vector2(1500, 100));
        var title = Label(plate.transform, "Title", "", 38, Middle, new Vector2(0, 2), new Vector2(1440, 70), UiSkin.Paper, bold: true);
        // Beside the plate, clear of the pages (which fill the screen below it).
        var size = new Vector2(180, 92);
        var prev = TextButton(root, "Previous", "< PREV", TopLeft, new Vector2(16 + size.X / 2, -58), size, UiTone.Paper, previous);
        var nextButton = TextButton(root, "Next", "NEXT >", TopRight, new Vector2(-(16 + size.X / 2), -58), size, UiTone.Gold, next);
        screen.Navigator.first = nextButton;
        return new Parts(title, prev, nextButton, screen.Navigator);
    }

    /// <summary>A click that turns the page: on the page itself, not on one of the screen's buttons.</summary>
    public static bool ClickedOnPage() =>
        Filibuster.Platform.Input.Input.GetMouseButtonDown(0) && !UISystem.Current.IsPointerOverUI;

    static void Leave()
    {
        if (Filibuster.Platform.Core.SceneManager.IsRegistered(SceneNames.FirstScene)) Filibuster.Platform.Core.SceneManager.LoadScene(SceneNames.FirstScene);
    }
}
