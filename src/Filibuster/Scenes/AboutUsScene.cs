/*
 * Builds the about screen in one pass: the manager comes first because its methods serve as the
 * handlers of the stage and the buttons, then the stage, then the panel with its texts and
 * buttons. Two references are handed over at the end, the notice label to the manager and the
 * first button to the navigator.
 */
using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Frontend;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Scenes.Kit;
using Filibuster.State;

namespace Filibuster.Scenes;

/// <summary>"AboutUs": the title, a few words about the game, the rate and terms links and the way back (also Esc).</summary>
public static class AboutUsScene
{
    public const string Name = SceneNames.AboutUs;

    public static void Build()
    {
        MenuMusic.Add();

        var manager = new GameObject("AboutUsManager").AddComponent<AboutUsManager>();
        var screen = ChoiceLayout.Stage("AboutCanvas", "", manager.BackToMenu);
        var root = screen.Root;
        UiKit.Picture(root, "Logo", UiSkin.Logo, UiKit.Top, new Vector2(0, -200), UiSkin.LogoSize * 0.55f);

        var size = new Vector2(1300, 560);
        // Texts and buttons are parented to this panel and placed from its edges or middle, so
        // moving it carries them along; the logo and the link notice hang on the root and stay
        // put.
        var panel = UiKit.Panel(root, "Panel", UiKit.Middle, new Vector2(0, -150), size).transform;
        UiKit.Label(panel, "About", $"{GameInfo.Title} {GameInfo.Version}", 48, UiKit.Top, new Vector2(0, -80), new Vector2(1100, 64), UiSkin.Ink, bold: true);
        UiKit.Label(panel, "Blurb",
            "A one-on-one fighting game of made-up politicians: pick a party, climb a ladder of seven fights, then take on anyone in any hall. Every name, face and voice is invented.",
            34, UiKit.Top, new Vector2(0, -190), new Vector2(1120, 150), UiSkin.InkSoft);
        var rate = UiKit.TextButton(panel, "rateButton", "RATE THE GAME", UiKit.Middle, new Vector2(-300, -70), UiSkin.WideButtonSize, UiTone.Blue, manager.rateButton);
        UiKit.TextButton(panel, "termsBtn", "TERMS OF USE", UiKit.Middle, new Vector2(300, -70), UiSkin.WideButtonSize, UiTone.Red, manager.termsBtn);
        UiKit.TextButton(panel, "BackToMenu", "BACK", UiKit.Bottom, new Vector2(0, 90), UiSkin.ButtonSize, UiTone.Gold, manager.BackToMenu);
        // Starts empty, so nothing shows here until text is set through the manager's reference.
        manager.linkNotice = UiKit.Label(root, "LinkNotice", "", 32, UiKit.Bottom, new Vector2(0, 60), new Vector2(1600, 60), UiSkin.Paper, bold: true);
        // Key and pad selection starts on the rate button, not on BACK.
        screen.Navigator.first = rate;
    }
}
