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
        var img = UIFactory.Image("Background", canvas.transform, ArenaContent.Backdrop(0), Middle, Vector2.Zero,
            new Vector2(ArenaContent.PixelWidth, ArenaContent.PixelHeight));
        img.raycastTarget = false;
        img.gameObject.AddComponent<BackdropFitter>().aspect = ArenaContent.PixelWidth / (float)ArenaContent.PixelHeight;
        gm.background = img;
    }

    static void BuildHud(GameManager gm)
    {
        var canvas = UIFactory.Canvas("FightCanvas");
        var root = canvas.transform;

        // Paused, the arena and the fighters sink under a shade (the bars, clock and play button stay bright above it),
        // so the label and the leave button read clearly over titles painted on the backdrop and the fighters' heads.
        var pauseShade = UIFactory.Panel("PauseShade", root, UiSkin.Ink.WithAlpha(0.5f));
        pauseShade.raycastTarget = false;

        // ---------------------------------------------------------------- portraits and bars
        gm.playerPic = Picture("PlayerPortrait", root, null, TopLeft, new Vector2(Margin + PortraitSize / 2, -(Margin + PortraitSize / 2)), new Vector2(PortraitSize));
        gm.aiPic = Picture("AiPortrait", root, null, TopRight, new Vector2(-(Margin + PortraitSize / 2), -(Margin + PortraitSize / 2)), new Vector2(PortraitSize));

        var hm = canvas.gameObject.AddComponent<HealthManager>();
        var barX = Margin + PortraitSize + 8f;
        hm.playerhlt = Bar("PlayerHealth", root, TopLeft, new Vector2(barX + UiSkin.HealthBarSize.X / 2, -(Margin + 10 + UiSkin.HealthBarSize.Y / 2)),
            UiSkin.HealthBarFrame, UiSkin.HealthBarSize, UiSkin.HealthFillOffset, UiSkin.HealthFillSize, UiSkin.HealthBarFill, fromRight: false, health: true);
        hm.AiHlt = Bar("AiHealth", root, TopRight, new Vector2(-(barX + UiSkin.HealthBarSize.X / 2), -(Margin + 10 + UiSkin.HealthBarSize.Y / 2)),
            UiSkin.HealthBarFrame, UiSkin.HealthBarSize, UiSkin.HealthFillOffset, UiSkin.HealthFillSize, UiSkin.HealthBarFill, fromRight: true, health: true);
        var specialY = -(Margin + 10 + UiSkin.HealthBarSize.Y + 4 + UiSkin.SpecialBarSize.Y / 2);
        hm.specialPlayer = Bar("PlayerSpecial", root, TopLeft, new Vector2(barX + UiSkin.SpecialBarSize.X / 2, specialY),
            UiSkin.SpecialBarFrame, UiSkin.SpecialBarSize, UiSkin.SpecialFillOffset, UiSkin.SpecialFillSize, UiSkin.SpecialBarFill, fromRight: false, health: false);
        hm.specialAi = Bar("AiSpecial", root, TopRight, new Vector2(-(barX + UiSkin.SpecialBarSize.X / 2), specialY),
            UiSkin.SpecialBarFrame, UiSkin.SpecialBarSize, UiSkin.SpecialFillOffset, UiSkin.SpecialFillSize, UiSkin.SpecialBarFill, fromRight: true, health: false);

        // ---------------------------------------------------------------- clock and pause
        var plate = Picture("ClockPlate", root, UiSkin.DarkPanel(300, 104), Top, new Vector2(0, -(Margin + 52)), new Vector2(300, 104));
        plate.raycastTarget = false;
        gm.timer = Label("Clock", plate.transform, "0:0.00", 58, Middle, new Vector2(0, 2), new Vector2(280, 90), UiSkin.Paper);
        gm.timer.bold = true;

        var pause = UIFactory.Button("PausePlay", root, UiSkin.PauseIcon, Top, new Vector2(0, -(Margin + 104 + 14 + 48)), new Vector2(96), gm.pauseplayBtn);
        gm.pauseplaybtn = pause.gameObject;

        var pausetext = Label("PausedLabel", pauseShade.transform, "PAUSED", 120, Middle, new Vector2(0, 190), new Vector2(1000, 160), UiSkin.Gold);
        pausetext.bold = true;
        pausetext.outlineColor = UiSkin.Ink;
        pausetext.outlineWidth = 6;
        gm.pausetext = pauseShade.gameObject;

        gm.backButton = TextButton("LeaveButton", root, "LEAVE FIGHT", Middle, new Vector2(0, 40), UiSkin.ButtonSize, UiTone.Red, gm.backBtn).gameObject;

        // ---------------------------------------------------------------- the stick and the attack buttons
        var stickAt = new Vector2(Margin + StickSize / 2, StickMargin + StickSize / 2);
        var pad = UIFactory.Image("JoyStick", root, UiSkin.StickPad, BottomLeft, stickAt, new Vector2(StickSize));
        var knob = UIFactory.Image("Knob", pad.transform, UiSkin.StickKnob, Middle, Vector2.Zero, new Vector2(StickSize * UiSkin.StickKnobSize.X / UiSkin.StickPadSize.X));
        knob.raycastTarget = false;
        pad.gameObject.AddComponent<JoyStick>();

        var attackAt = new Vector2(-(Margin + AttackSize / 2), Margin + AttackSize / 2 - 8);
        var attack = UIFactory.Button("AttackButton", root, UiSkin.AttackButton, BottomRight, attackAt, new Vector2(AttackSize), gm.FistAttackBtn);
        attack.colors = PressTint;

        var specialAt = new Vector2(attackAt.X - AttackSize / 2 - 16 - SmallControlSize / 2, Margin + SmallControlSize / 2);
        Picture("SpecialSocket", root, UiSkin.SpecialButton, BottomRight, specialAt, new Vector2(SmallControlSize)).raycastTarget = false;
        var special = UIFactory.Button("SpecialButton", root, null, BottomRight, specialAt + new Vector2(0, 4), new Vector2(SmallControlSize * 0.78f), gm.SpecialAbilityAttackBtn);
        special.colors = new ColorBlock
        {
            normalColor = Rgba.White,
            highlightedColor = new Rgba(255, 246, 220),
            pressedColor = new Rgba(210, 200, 180),
            // Not ready: the icon sinks into its socket until the bar is full again.
            disabledColor = new Rgba(90, 96, 120, 150),
        };
        gm.specialattackbtn = special;

        var blockAt = new Vector2(specialAt.X - SmallControlSize - 16, Margin + SmallControlSize / 2);
        var block = UIFactory.Button("BlockButton", root, UiSkin.BlockButton, BottomRight, blockAt, new Vector2(SmallControlSize));
        block.colors = PressTint;
        var hold = block.gameObject.AddComponent<PressRelease>();
        hold.onDown = gm.BlockOn;
        hold.onUp = gm.BlockOff;

        // ---------------------------------------------------------------- leaving and the end of the fight
        gm.pauseendpanel = LeaveDialog(root, gm);
        gm.gameoverarcade = EndPanel(root, "ArcadeEndPanel", out var arcadePic, out var arcadeButtons, out var arcadeLoading);
        gm.winOrlosepicArcade = arcadePic;
        gm.arcadenextbtn = TextButton("NextButton", arcadeButtons, "CONTINUE", Middle, new Vector2(-200, 0), UiSkin.ButtonSize, UiTone.Gold, gm.arcadeMenuBtn).gameObject;
        gm.restartCampaignBattle = TextButton("RetryButton", arcadeButtons, "TRY AGAIN", Middle, new Vector2(-400, 0), UiSkin.ButtonSize, UiTone.Gold, gm.RestartBtn).gameObject;
        gm.arcademenubtn = TextButton("LadderButton", arcadeButtons, "LADDER", Middle, new Vector2(0, 0), UiSkin.ButtonSize, UiTone.Blue, gm.arcadeMenuBtn).gameObject;
        TextButton("ArcadeMenuButton", arcadeButtons, "MAIN MENU", Middle, new Vector2(0, 0), UiSkin.ButtonSize, UiTone.Paper, gm.MenuBtn);
        gm.loadingtextarcade = arcadeLoading;

        gm.gameovernormal = EndPanel(root, "NormalEndPanel", out var normalPic, out var normalButtons, out var normalLoading);
        gm.winOrlosepicNormal = normalPic;
        TextButton("RematchButton", normalButtons, "REMATCH", Middle, new Vector2(-200, 0), UiSkin.ButtonSize, UiTone.Gold, gm.RestartBtn);
        TextButton("NormalMenuButton", normalButtons, "MAIN MENU", Middle, new Vector2(200, 0), UiSkin.ButtonSize, UiTone.Paper, gm.MenuBtn);
        gm.loadingtextnormal = normalLoading;

        // Hidden until their moment; the manager shows them.
        gm.backButton.SetActive(false);
        gm.pausetext.SetActive(false);
        gm.pauseendpanel.SetActive(false);
        gm.gameoverarcade.SetActive(false);
        gm.gameovernormal.SetActive(false);
        gm.loadingtextarcade.SetActive(false);
        gm.loadingtextnormal.SetActive(false);
    }

    static readonly ColorBlock PressTint = new()
    {
        normalColor = Rgba.White,
        highlightedColor = new Rgba(255, 250, 236),
        pressedColor = new Rgba(200, 200, 200),
        disabledColor = new Rgba(200, 200, 200, 128),
    };

    /// <summary>A bar's frame with its fill on top; returns the fill, whose image the bars drive.</summary>
    static GameObject Bar(string name, Transform root, Vector2 anchor, Vector2 at, Sprite frame, Vector2 frameSize, Vector2 fillOffset, Vector2 fillSize,
        Sprite fillSprite, bool fromRight, bool health)
    {
        var f = Picture(name + "Frame", root, frame, anchor, at, frameSize);
        f.raycastTarget = false;
        // The fill's centre, from the frame's centre (the offsets are from its top-left corner).
        var centre = new Vector2(fillOffset.X + fillSize.X / 2 - frameSize.X / 2, frameSize.Y / 2 - fillOffset.Y - fillSize.Y / 2);
        if (fromRight) centre.X = -centre.X;
        var fill = Picture(name, f.transform, fillSprite, Middle, centre, fillSize);
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // The right-hand fighter's bars drain towards its own corner, as the left-hand one's do.
        fill.fillOrigin = fromRight ? 1 : 0;
        fill.fillAmount = 1f;
        if (health) BarLook.Health(fill); else BarLook.Special(fill);
        return fill.gameObject;
    }

    static GameObject LeaveDialog(Transform root, GameManager gm)
    {
        var size = new Vector2(960, 480);
        var dim = UIFactory.Panel("LeaveDialog", root, UiSkin.Ink.WithAlpha(0.55f));
        var box = Picture("LeaveBox", dim.transform, UiSkin.Dialog(size.X, size.Y), Middle, Vector2.Zero, size);
        var title = Label("LeaveTitle", box.transform, "LEAVE THE FIGHT?", 54, Top, new Vector2(0, -56), new Vector2(size.X - 80, 70), UiSkin.Paper);
        title.bold = true;
        Label("LeaveText", box.transform, "This fight will not count.\nYou go back to the main menu.", 40, Middle, new Vector2(0, 20), new Vector2(size.X - 120, 130), UiSkin.Ink);
        TextButton("LeaveYes", box.transform, "LEAVE", Middle, new Vector2(-200, -140), UiSkin.ButtonSize, UiTone.Red, gm.PauseEndYes);
        TextButton("LeaveNo", box.transform, "KEEP FIGHTING", Middle, new Vector2(200, -140), UiSkin.ButtonSize, UiTone.Paper, gm.PauseEndNo);
        return dim.gameObject;
    }

    /// <summary>A dimmed screen with the result picture, a row for the buttons and the loading label.</summary>
    static GameObject EndPanel(Transform root, string name, out Image picture, out Transform buttons, out GameObject loading)
    {
        var dim = UIFactory.Panel(name, root, UiSkin.Ink.WithAlpha(0.6f));
        picture = Picture(name + "Result", dim.transform, UiSkin.WinBanner, Middle, new Vector2(0, 150), UiSkin.ResultBannerSize);
        picture.raycastTarget = false;
        buttons = UIFactory.Element(name + "Buttons", dim.transform, Middle, new Vector2(0, -170), new Vector2(1400, UiSkin.ButtonSize.Y));
        buttons.gameObject.AddComponent<ButtonRow>();
        var l = Picture(name + "Loading", dim.transform, UiSkin.Loading, Middle, new Vector2(0, -340), new Vector2(560, 130));
        l.raycastTarget = false;
        loading = l.gameObject;
        return dim.gameObject;
    }

    static Image Picture(string name, Transform parent, Sprite? sprite, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var img = UIFactory.Image(name, parent, sprite, anchor, at, size);
        return img;
    }

    static Text Label(string name, Transform parent, string text, float size, Vector2 anchor, Vector2 at, Vector2 box, Rgba color)
    {
        var t = UIFactory.Text(name, parent, text, size, anchor, at, box, TextAnchor.MiddleCenter, color);
        t.raycastTarget = false;
        return t;
    }

    static Button TextButton(string name, Transform parent, string text, Vector2 anchor, Vector2 at, Vector2 size, UiTone tone, Action onClick)
    {
        var b = UIFactory.Button(name, parent, null, anchor, at, size, onClick);
        UiSkin.Style(b, tone);
        var label = Label(name + "Label", b.transform, text, 40, Middle, new Vector2(0, UiSkin.ButtonLip / 2), size - new Vector2(30, 20), UiSkin.TextOn(tone));
        label.bold = true;
        return b;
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
            var art = UIFactory.Image($"TutorialArt{i + 1}", screen.transform, UiSkin.TutorialScreen(i), Middle, Vector2.Zero, UiSkin.TutorialSize);
            art.raycastTarget = false;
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
