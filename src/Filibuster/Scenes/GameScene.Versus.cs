/*
 * Adds the versus component to the manager's object and hands it the manager, keys, menu,
 * on-screen controls and three labels. The pause button, game-over panel and pause text must
 * already be set on the manager, because each is dereferenced here; Build therefore calls this
 * after BuildHud.
 */
using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Fight;
using Filibuster.Platform.Core;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;

namespace Filibuster.Scenes;

public static partial class GameScene
{
    /// <summary>
    /// Matched by object name at run time, so renaming a control without changing this list gives a
    /// null entry, not a compile error.
    /// </summary>
    static readonly string[] OnScreenControlNames = ["JoyStick", "AttackButton", "SpecialSocket", "SpecialButton", "BlockButton"];

    /// <summary>The versus fight's part of the screen: what it hides, its result lines on the one-vs-one panel, the pad notice.</summary>
    static void BuildVersus(GameObject managerObject, GameManager gm, FightKeys keys, ScreenNavigator menu)
    {
        var vs = managerObject.AddComponent<VersusFight>();
        vs.manager = gm;
        vs.keys = keys;
        vs.menu = menu;
        var root = gm.pauseplaybtn!.transform.parent!;
        // Keeps the order and length of the names; a control not found leaves null in its slot.
        vs.onScreenControls = Array.ConvertAll(OnScreenControlNames, n => root.FindDeep(n)?.gameObject);

        var panel = gm.gameovernormal!.transform;
        var result = UiKit.Label(panel, "VersusResult", "", 120, Middle, new Vector2(0, 190), new Vector2(1400, 160), UiSkin.Gold, bold: true);
        result.outlineColor = UiSkin.Ink;
        result.outlineWidth = 7f;
        // Starts empty and inactive, so the shared panel shows no versus text until the label is
        // filled and activated.
        result.gameObject.SetActive(false);
        vs.resultLabel = result;
        var score = UiKit.Label(panel, "VersusScore", "", 56, Middle, new Vector2(0, 50), new Vector2(1400, 80), UiSkin.Paper, bold: true);
        score.outlineColor = UiSkin.Ink;
        score.outlineWidth = 4f;
        score.gameObject.SetActive(false);
        vs.scoreLabel = score;

        // A child of the pause text, so it moves with that text and needs it active to be seen.
        var notice = UiKit.Label(gm.pausetext!.transform, "PadNotice", "", 44, Middle, new Vector2(0, -130), new Vector2(1500, 130), UiSkin.Paper, bold: true);
        notice.outlineColor = UiSkin.Ink;
        notice.outlineWidth = 4f;
        notice.gameObject.SetActive(false);
        vs.padNotice = notice;
    }
}
