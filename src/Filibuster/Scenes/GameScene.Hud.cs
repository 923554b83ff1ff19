using System.Numerics;
using Filibuster.Content.Arenas;
using Filibuster.Content.Interface;
using Filibuster.Fight;
using Filibuster.Frontend;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;

namespace Filibuster.Scenes;

/// <summary>
/// The fight screen: the arena behind the world, then the bars, portraits and clock at the top, the stick at the
/// bottom left, attack, special and block at the bottom right (in the floor's band, below the fighters' feet), the
/// pause controls and the two end-of-fight panels; the tutorial's screens go on a canvas of their own above it all.
/// </summary>
public static partial class GameScene
{
    // Corners of the 1920×1080 reference canvas (anchors).
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Middle = new(0.5f, 0.5f);
    static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0);

    public const float PortraitSize = 150f;
    /// <summary>
    /// The on-screen controls sit in the floor's band, below the fighters' feet (907 canvas pixels down, 84 % of 1080),
    /// so a fighter driven to the screen's edge is not hidden behind them.
    /// </summary>
    public const float StickSize = 164f;
    /// <summary>The stick's gap to the bottom edge: its top then meets the feet's line.</summary>
    public const float StickMargin = 14f;
    public const float AttackSize = 150f;
    public const float SmallControlSize = 132f;
    /// <summary>Gap between the screen edge and the controls.</summary>
    public const float Margin = 22f;

    static void BuildBackdrop(GameManager gm)
    {
        var canvas = UIFactory.Canvas("BackdropCanvas", -100);
        canvas.behindWorld = true;
        var img = UiKit.Picture(canvas.transform, "Background", ArenaContent.Backdrop(0), Middle, Vector2.Zero,
            new Vector2(ArenaContent.PixelWidth, ArenaContent.PixelHeight));
        img.gameObject.AddComponent<BackdropFitter>().aspect = ArenaContent.PixelWidth / (float)ArenaContent.PixelHeight;
        gm.background = img;
    }

    /// <summary>The fight's screen; returns its menu focus, which lives only in the pause menu, the leave dialog and the end panels.</summary>
    static ScreenNavigator BuildHud(GameManager gm)
    {
        var screen = UiKit.Screen("FightCanvas", wholeScreen: false);
        var canvas = screen.Canvas;
        var root = screen.Root;

        // Paused, the arena and the fighters sink under a shade (the bars, clock and play button stay bright above it),
        // so the label and the leave button read clearly over titles painted on the backdrop and the fighters' heads.
        var pauseShade = UIFactory.Panel("PauseShade", root, UiSkin.Ink.WithAlpha(0.5f));
        pauseShade.raycastTarget = false;

        // ---------------------------------------------------------------- portraits and bars
        gm.playerPic = Portrait("PlayerPortrait", root, TopLeft, new Vector2(Margin + PortraitSize / 2, -(Margin + PortraitSize / 2)));
        gm.aiPic = Portrait("AiPortrait", root, TopRight, new Vector2(-(Margin + PortraitSize / 2), -(Margin + PortraitSize / 2)));

        var hm = canvas.gameObject.AddComponent<HealthManager>();
        var barX = Margin + PortraitSize + 8f;
        var healthY = -(Margin + 10 + UiSkin.HealthBarSize.Y / 2);
        hm.playerhlt = HealthBar("PlayerHealth", root, TopLeft, new Vector2(barX + UiSkin.HealthBarSize.X / 2, healthY), fromRight: false);
        hm.AiHlt = HealthBar("AiHealth", root, TopRight, new Vector2(-(barX + UiSkin.HealthBarSize.X / 2), healthY), fromRight: true);
        var specialY = -(Margin + 10 + UiSkin.HealthBarSize.Y + 4 + UiSkin.SpecialBarSize.Y / 2);
        hm.specialPlayer = SpecialBar("PlayerSpecial", root, TopLeft, new Vector2(barX + UiSkin.SpecialBarSize.X / 2, specialY), fromRight: false);
        hm.specialAi = SpecialBar("AiSpecial", root, TopRight, new Vector2(-(barX + UiSkin.SpecialBarSize.X / 2), specialY), fromRight: true);

        // ---------------------------------------------------------------- clock and pause
        var plate = UiKit.Picture(root, "ClockPlate", UiSkin.DarkPanel(300, 104), Top, new Vector2(0, -(Margin + 52)), new Vector2(300, 104));
        gm.timer = UiKit.Label(plate.transform, "Clock", "0:0.00", 58, Middle, new Vector2(0, 2), new Vector2(280, 90), UiSkin.Paper, bold: true);

        var pause = UiKit.PictureButton(root, "PausePlay", UiSkin.PauseIcon, Top, new Vector2(0, -(Margin + 104 + 14 + 48)), new Vector2(96), gm.pauseplayBtn,
            ColorBlock.defaultColorBlock);
        gm.pauseplaybtn = pause.gameObject;

        var pausetext = UiKit.Label(pauseShade.transform, "PausedLabel", "PAUSED", 120, Middle, new Vector2(0, 190), new Vector2(1000, 160), UiSkin.Gold, bold: true);
        pausetext.outlineColor = UiSkin.Ink;
        pausetext.outlineWidth = 6;
        gm.pausetext = pauseShade.gameObject;

        var leave = UiKit.TextButton(root, "LeaveButton", "LEAVE FIGHT", Middle, new Vector2(0, 40), UiSkin.ButtonSize, UiTone.Red, gm.backBtn);
        gm.backButton = leave.gameObject;
        // Paused, the play button (first) and LEAVE FIGHT are a menu; Esc and P stay the fight's pause keys.
        UiKit.Scope(pauseShade.gameObject, first: pause).extra = [pause, leave];

        // ---------------------------------------------------------------- the stick and the attack buttons
        var stickAt = new Vector2(Margin + StickSize / 2, StickMargin + StickSize / 2);
        var pad = UIFactory.Image("JoyStick", root, UiSkin.StickPad, BottomLeft, stickAt, new Vector2(StickSize));
        UiKit.Picture(pad.transform, "Knob", UiSkin.StickKnob, Middle, Vector2.Zero, new Vector2(StickSize * UiSkin.StickKnobSize.X / UiSkin.StickPadSize.X));
        pad.gameObject.AddComponent<JoyStick>();

        var attackAt = new Vector2(-(Margin + AttackSize / 2), Margin + AttackSize / 2 - 8);
        var attack = UiKit.PictureButton(root, "AttackButton", UiSkin.AttackButton, BottomRight, attackAt, new Vector2(AttackSize), gm.FistAttackBtn);

        var specialAt = new Vector2(attackAt.X - AttackSize / 2 - 16 - SmallControlSize / 2, Margin + SmallControlSize / 2);
        var socket = UiKit.Picture(root, "SpecialSocket", UiSkin.SpecialButton, BottomRight, specialAt, new Vector2(SmallControlSize));
        gm.specialattackbtn = UiKit.PictureButton(root, "SpecialButton", null, BottomRight, specialAt + new Vector2(0, 4), new Vector2(SmallControlSize * 0.78f),
            gm.SpecialAbilityAttackBtn, UiSkin.SpecialIconTint);

        var blockAt = new Vector2(specialAt.X - SmallControlSize - 16, Margin + SmallControlSize / 2);
        var block = UiKit.PictureButton(root, "BlockButton", UiSkin.BlockButton, BottomRight, blockAt, new Vector2(SmallControlSize), null);
        var hold = block.gameObject.AddComponent<PressRelease>();
        hold.onDown = gm.BlockOn;
        hold.onUp = gm.BlockOff;
        // The player's setting decides whether these show (the keys and the pad work either way).
        pad.gameObject.AddComponent<OnScreenControlsShown>().controls =
            [pad.gameObject, attack.gameObject, socket.gameObject, gm.specialattackbtn.gameObject, block.gameObject];

        // ---------------------------------------------------------------- leaving and the end of the fight
        // Esc's "no" is the fight's own pause key (FightKeys), so the dialog leaves Esc to it; the pad's east button too.
        var dialog = UiKit.YesNoDialog(root, "Leave", "LEAVE THE FIGHT?", "This fight will not count.\nYou go back to the main menu.",
            "LEAVE", UiTone.Red, gm.PauseEndYes, "KEEP FIGHTING", UiTone.Paper, gm.PauseEndNo);
        dialog.Scope.back = null;
        gm.pauseendpanel = dialog.gameObject;

        var arcade = EndPanel(root, "ArcadeEndPanel", out var arcadePic, out var arcadeButtons, out var arcadeLoading);
        gm.gameoverarcade = arcade.gameObject;
        gm.winOrlosepicArcade = arcadePic;
        gm.arcadenextbtn = UiKit.TextButton(arcadeButtons, "NextButton", "CONTINUE", Middle, Vector2.Zero, UiSkin.ButtonSize, UiTone.Gold, gm.arcadeMenuBtn).gameObject;
        gm.restartCampaignBattle = UiKit.TextButton(arcadeButtons, "RetryButton", "TRY AGAIN", Middle, Vector2.Zero, UiSkin.ButtonSize, UiTone.Gold, gm.RestartBtn).gameObject;
        gm.arcademenubtn = UiKit.TextButton(arcadeButtons, "LadderButton", "LADDER", Middle, Vector2.Zero, UiSkin.ButtonSize, UiTone.Blue, gm.arcadeMenuBtn).gameObject;
        UiKit.TextButton(arcadeButtons, "ArcadeMenuButton", "MAIN MENU", Middle, Vector2.Zero, UiSkin.ButtonSize, UiTone.Paper, gm.MenuBtn);
        gm.loadingtextarcade = arcadeLoading;

        var normal = EndPanel(root, "NormalEndPanel", out var normalPic, out var normalButtons, out var normalLoading);
        gm.gameovernormal = normal.gameObject;
        gm.winOrlosepicNormal = normalPic;
        normal.first = UiKit.TextButton(normalButtons, "RematchButton", "REMATCH", Middle, Vector2.Zero, UiSkin.ButtonSize, UiTone.Gold, gm.RestartBtn);
        UiKit.TextButton(normalButtons, "NormalMenuButton", "MAIN MENU", Middle, Vector2.Zero, UiSkin.ButtonSize, UiTone.Paper, gm.MenuBtn);
        gm.loadingtextnormal = normalLoading;

        // Hidden until their moment; the manager shows them.
        gm.backButton.SetActive(false);
        gm.pausetext.SetActive(false);
        gm.pauseendpanel.SetActive(false);
        gm.gameoverarcade.SetActive(false);
        gm.gameovernormal.SetActive(false);
        return screen.Navigator;
    }

    /// <summary>A fighter's portrait; with no fighter in the fight it shows nothing rather than an empty box.</summary>
    static Image Portrait(string name, Transform root, Vector2 anchor, Vector2 at)
    {
        var img = UiKit.Picture(root, name, null, anchor, at, new Vector2(PortraitSize));
        img.hideWithoutSprite = true;
        return img;
    }

    static GameObject HealthBar(string name, Transform root, Vector2 anchor, Vector2 at, bool fromRight)
    {
        var fill = UiKit.Bar(root, name, anchor, at, BarStyle.Health, fromRight);
        BarLook.Health(fill);
        return fill.gameObject;
    }

    static GameObject SpecialBar(string name, Transform root, Vector2 anchor, Vector2 at, bool fromRight)
    {
        var fill = UiKit.Bar(root, name, anchor, at, BarStyle.Special, fromRight);
        BarLook.Special(fill);
        return fill.gameObject;
    }

    /// <summary>A dimmed screen holding the menu focus, with the result picture, a row for the buttons and the loading label.</summary>
    static FocusScope EndPanel(Transform root, string name, out Image picture, out Transform buttons, out GameObject loading)
    {
        var scope = UiKit.Overlay(root, name, UiSkin.Ink.WithAlpha(0.6f));
        picture = UiKit.Picture(scope.transform, name + "Result", UiSkin.WinBanner, Middle, new Vector2(0, 150), UiSkin.ResultBannerSize);
        buttons = UIFactory.Element(name + "Buttons", scope.transform, Middle, new Vector2(0, -170), new Vector2(1400, UiSkin.ButtonSize.Y));
        buttons.gameObject.AddComponent<ButtonRow>();
        loading = UiKit.Loading(scope.transform, name + "Loading", Middle, new Vector2(0, -340)).gameObject;
        return scope;
    }

    // ---------------------------------------------------------------- tutorial

    static readonly string[] TutorialTriggers = ["TutorialOneFadeOut", "TutorialTwoFadeOut", "TutorialThreeFadeOut", "TutorialFourFadeOut"];

    /// <summary>The fade that follows each tap: quick enough that the next screen (0.3 s later) arrives over a clear view.</summary>
    public const float TutorialFadeSeconds = 0.25f;

    static void BuildTutorial()
    {
        var canvas = UIFactory.Canvas("TutorialCanvas", 50);
        var screens = new GameObject[UiSkin.TutorialScreenCount];
        for (var i = 0; i < screens.Length; i++)
        {
            var screen = UIFactory.Panel($"TutorialScreen{i + 1}", canvas.transform, UiSkin.Ink);
            var art = UiKit.Picture(screen.transform, $"TutorialArt{i + 1}", UiSkin.TutorialScreen(i), Middle, Vector2.Zero, UiSkin.TutorialSize);
            var anim = screen.gameObject.AddComponent<Animator>();
            anim.runtimeAnimatorController = AnimatedAlpha.FadeOutController(TutorialTriggers[i], TutorialFadeSeconds);
            screen.gameObject.AddComponent<AnimatedAlpha>().graphics = [screen, art];
            screens[i] = screen.gameObject;
        }
        var go = new GameObject("TutorialManager");
        go.AddComponent<AudioSource>();
        var tm = go.AddComponent<TutorialManager>();
        tm.screen1 = screens[0];
        tm.screen2 = screens[1];
        tm.screen3 = screens[2];
        tm.screen4 = screens[3];
    }
}
