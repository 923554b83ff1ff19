using System.Numerics;
using Filibuster.Platform.UI;
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;

namespace Filibuster.Content.Interface;

public static partial class UiSkin
{
    // The fight's screen: the bars, the on-screen controls, the pause and play icons and the result banners.

    // ------------------------------------------------------------------ bars

    public static readonly Vector2 HealthBarSize = new(640, 72);
    /// <summary>Where the health fill sits inside the health frame (top-left offset; the fill is <see cref="HealthFillSize"/>).</summary>
    public static readonly Vector2 HealthFillOffset = new(16, 14);
    public static readonly Vector2 HealthFillSize = new(608, 36);
    public static readonly Vector2 SpecialBarSize = new(440, 48);
    public static readonly Vector2 SpecialFillOffset = new(12, 10);
    public static readonly Vector2 SpecialFillSize = new(416, 20);

    /// <summary>The health bar's frame: a navy case with a gold rim and a dark trough the fill is drawn over.</summary>
    public static Sprite HealthBarFrame => Make("ui_health_frame", HealthBarSize, r => DrawBarFrame(r, HealthBarSize, HealthFillOffset, HealthFillSize));

    /// <summary>The health fill (show it as a horizontal fill; mirror it for the right-hand fighter).</summary>
    public static Sprite HealthBarFill => Make("ui_health_fill", HealthFillSize, r => DrawBarFill(r, HealthFillSize, Health.Shade(0.3f), Health, Health.Shade(-0.3f)));

    /// <summary>The health fill once health runs low.</summary>
    public static Sprite HealthBarFillLow => Make("ui_health_fill_low", HealthFillSize, r => DrawBarFill(r, HealthFillSize, Red.Shade(0.35f), Red, RedDeep));

    public static Sprite SpecialBarFrame => Make("ui_special_frame", SpecialBarSize, r => DrawBarFrame(r, SpecialBarSize, SpecialFillOffset, SpecialFillSize));

    /// <summary>The special bar full: bright gold, ready to fire.</summary>
    public static Sprite SpecialBarFill => Make("ui_special_fill", SpecialFillSize, r =>
    {
        DrawBarFill(r, SpecialFillSize, Gold.Shade(0.45f), Gold, GoldDeep);
        for (var x = 30f; x < SpecialFillSize.X; x += 60) r.Polygon(StarPoints(V(x, SpecialFillSize.Y / 2f), 7, 3, 5), Rgba.White.WithAlpha(0.55f));
    });

    /// <summary>The special bar while it recharges: a cooler, striped fill that grows back to full.</summary>
    public static Sprite SpecialBarRecharge => Make("ui_special_recharge", SpecialFillSize, r =>
    {
        var s = SpecialFillSize;
        DrawBarFill(r, s, Rgba.Hex("#8fb4e8"), Rgba.Hex("#5a86c8"), Rgba.Hex("#3a5a94"));
        for (var x = -s.Y; x < s.X; x += 22) r.Polygon([V(x, s.Y), V(x + 10, s.Y), V(x + 10 + s.Y, 0), V(x + s.Y, 0)], Rgba.White.WithAlpha(0.22f));
    });

    static void DrawBarFrame(SpriteRecipe r, Vector2 size, Vector2 fillAt, Vector2 fillSize)
    {
        var radius = MathF.Min(CornerRadius, size.Y / 2f - 2);
        r.RoundRect(V(2, 6), size - V(4, 6), radius, new Paint { Color = Rgba.Black.WithAlpha(0.4f), Blur = 5 });
        r.RoundRect(V(2, 2), size - V(4, 8), radius, Paint.Linear(V(0, 0), V(0, size.Y), InkSoft, Ink), Gold, 4);
        r.RoundRect(fillAt - V(3, 3), fillSize + V(6, 6), MathF.Min(radius - 4, fillSize.Y / 2f + 3), Rgba.Hex("#0c1124"));
        r.RoundRect(fillAt - V(3, 3), fillSize + V(6, 6), MathF.Min(radius - 4, fillSize.Y / 2f + 3), null, Rgba.Black.WithAlpha(0.5f), 2);
    }

    static void DrawBarFill(SpriteRecipe r, Vector2 size, Rgba light, Rgba mid, Rgba dark)
    {
        var radius = MathF.Min(CornerRadius - 6, size.Y / 2f);
        r.RoundRect(V(0, 0), size, radius, Paint.Linear(V(0, 0), V(0, size.Y), light, mid, dark));
        r.RoundRect(V(6, 3), V(size.X - 12, size.Y * 0.32f), radius / 2f, Rgba.White.WithAlpha(0.35f));
    }

    // ------------------------------------------------------------------ on-screen controls

    public static readonly Vector2 StickPadSize = new(300, 300);
    public static readonly Vector2 StickKnobSize = new(140, 140);

    /// <summary>The on-screen stick's base: a translucent ring with direction marks.</summary>
    public static Sprite StickPad => Make("ui_stick_pad", StickPadSize, r =>
    {
        var c = StickPadSize / 2f;
        r.Circle(c, 140, Paint.Radial(c, 140, Ink.WithAlpha(0.25f), Ink.WithAlpha(0.55f)), Paper.WithAlpha(0.75f), 5);
        r.Circle(c, 100, null, Paper.WithAlpha(0.22f), 3);
        for (var i = 0; i < 4; i++)
        {
            r.Save();
            r.Translate(c.X, c.Y);
            r.Rotate(i * 90);
            r.Polygon([V(-18, -104), V(18, -104), V(0, -126)], Paper.WithAlpha(0.8f));
            r.Restore();
        }
    });

    /// <summary>The on-screen stick's knob.</summary>
    public static Sprite StickKnob => Make("ui_stick_knob", StickKnobSize, r =>
    {
        var c = StickKnobSize / 2f;
        r.Circle(c + V(0, 5), 62, new Paint { Color = Rgba.Black.WithAlpha(0.4f), Blur = 6 });
        r.Circle(c, 62, Paint.Radial(c - V(18, 22), 90, Paper, PaperShade, Rgba.Hex("#b9a27a")), Ink, Outline);
        r.Circle(c, 38, null, Ink.WithAlpha(0.2f), 3);
    });

    /// <summary>The on-screen attack button: red, with a burst.</summary>
    public static Sprite AttackButton => Make("ui_attack_button", RoundButtonSize, r =>
    {
        DrawButtonFace(r, RoundButtonSize, UiButtonState.Normal, UiTone.Red, round: true);
        var c = V(RoundButtonSize.X / 2f, (RoundButtonSize.Y - ButtonLip) / 2f);
        r.Polygon(StarPoints(c, 44, 22, 8, -90), Paper, Ink, 3);
        r.Polygon(StarPoints(c, 20, 10, 8, -67), Gold);
    });

    /// <summary>The on-screen block button: blue, with a shield.</summary>
    public static Sprite BlockButton => Make("ui_block_button", RoundButtonSize, r =>
    {
        DrawButtonFace(r, RoundButtonSize, UiButtonState.Normal, UiTone.Blue, round: true);
        var c = V(RoundButtonSize.X / 2f, (RoundButtonSize.Y - ButtonLip) / 2f);
        r.Path(Shield(c, 36), Paint.Linear(c - V(0, 40), c + V(0, 40), Paper, PaperShade), Ink, 4);
        r.Line(c + V(0, -30), c + V(0, 34), 6, Blue);
    });

    /// <summary>The on-screen special button's empty socket; the fighter's own icon is drawn over it.</summary>
    public static Sprite SpecialButton => Make("ui_special_button", RoundButtonSize, r =>
    {
        DrawButtonFace(r, RoundButtonSize, UiButtonState.Normal, UiTone.Gold, round: true);
        var c = V(RoundButtonSize.X / 2f, (RoundButtonSize.Y - ButtonLip) / 2f);
        r.Circle(c, 44, Ink.WithAlpha(0.12f), Ink.WithAlpha(0.3f), 3);
    });


    /// <summary>The pause icon: two bars in a paper round button.</summary>
    public static Sprite PauseIcon => Make("ui_icon_pause", IconSize, r =>
    {
        DrawButtonFace(r, IconSize, UiButtonState.Normal, UiTone.Paper, round: true);
        var c = V(IconSize.X / 2f, (IconSize.Y - ButtonLip) / 2f);
        r.RoundRect(c + V(-17, -18), V(12, 36), 4, Ink);
        r.RoundRect(c + V(5, -18), V(12, 36), 4, Ink);
    });

    /// <summary>The play (resume) icon.</summary>
    public static Sprite PlayIcon => Make("ui_icon_play", IconSize, r =>
    {
        DrawButtonFace(r, IconSize, UiButtonState.Normal, UiTone.Paper, round: true);
        var c = V(IconSize.X / 2f, (IconSize.Y - ButtonLip) / 2f);
        r.Polygon([c + V(-12, -20), c + V(20, 0), c + V(-12, 20)], Ink, Ink, 5);
    });


    // ------------------------------------------------------------------ end of fight

    public static readonly Vector2 ResultBannerSize = new(1200, 420);

    /// <summary>Shown to the winner of a fight.</summary>
    public static Sprite WinBanner => Make("ui_result_win", ResultBannerSize, r =>
    {
        var c = V(600, 200);
        for (var i = 0; i < 16; i++)
        {
            r.Save(); r.Translate(c.X, c.Y); r.Rotate(i * 22.5f);
            r.Polygon([V(0, 0), V(-40, -420), V(40, -420)], Paint.Radial(V(0, 0), 400, Gold.WithAlpha(i % 2 == 0 ? 0.45f : 0.25f), Gold.WithAlpha(0f)));
            r.Restore();
        }
        Ribbon(r, V(120, 130), V(960, 170), Paint.Linear(V(0, 130), V(0, 300), Gold.Shade(0.35f), GoldDeep), GoldDeep.Shade(-0.3f), droop: false);
        Title(r, "ELECTED!", V(600, 268), Fit("ELECTED!", 820, 150), Paint.Linear(V(0, 160), V(0, 270), Paper, Rgba.Hex("#ffe9b8")));
        r.Text("YOU WIN THE DEBATE", V(600, 370), 44, Paper, TextAlign.Center, true, Ink, 6);
        foreach (var (x, y, s) in new[] { (150f, 90f, 40f), (1050f, 90f, 40f), (260f, 50f, 26f), (940f, 50f, 26f) })
            r.Polygon(StarPoints(V(x, y), s, s * 0.42f, 5), Paper, Ink, 4);
    });

    /// <summary>Shown to the loser of a fight.</summary>
    public static Sprite LoseBanner => Make("ui_result_lose", ResultBannerSize, r =>
    {
        Ribbon(r, V(120, 130), V(960, 170), Paint.Linear(V(0, 130), V(0, 300), Rgba.Hex("#6a7490"), InkSoft), Ink, droop: true);
        Title(r, "VOTED OUT", V(600, 272), Fit("VOTED OUT", 820, 140), Paint.Linear(V(0, 160), V(0, 270), Rgba.Hex("#dfe3ea"), Grey));
        r.Text("YOU LOSE THIS ROUND", V(600, 372), 44, Paper, TextAlign.Center, true, Ink, 6);
        // a torn ballot tumbling down
        r.Save(); r.Translate(1040, 110); r.Rotate(18);
        r.Rect(V(-50, -60), V(100, 120), Paper, Ink, 4);
        for (var i = 0; i < 3; i++) r.Rect(V(-34, -40 + i * 30), V(18, 18), null, Ink, 3);
        r.Line(V(-30, -36), V(-20, -26), 4, Red);
        r.Restore();
    });

    static void Ribbon(SpriteRecipe r, Vector2 at, Vector2 size, Paint fill, Rgba fold, bool droop)
    {
        var d = droop ? 26f : 0f;
        var tail = 110f;
        r.Polygon([at + V(-tail + 20, 40 + d), at + V(60, 40 + d), at + V(60, size.Y + 40 + d), at + V(-tail + 20, size.Y + 40 + d), at + V(-tail + 70, size.Y / 2 + 40 + d)], fold, Ink, 4);
        r.Polygon([at + V(size.X + tail - 20, 40 + d), at + V(size.X - 60, 40 + d), at + V(size.X - 60, size.Y + 40 + d), at + V(size.X + tail - 20, size.Y + 40 + d), at + V(size.X + tail - 70, size.Y / 2 + 40 + d)], fold, Ink, 4);
        var body = new PathShape().MoveTo(at.X, at.Y).QuadTo(at.X + size.X / 2, at.Y - 30 + d * 2, at.X + size.X, at.Y)
            .LineTo(at.X + size.X, at.Y + size.Y).QuadTo(at.X + size.X / 2, at.Y + size.Y - 30 + d * 2, at.X, at.Y + size.Y).Close();
        r.Path(body, fill, Ink, Outline);
    }


    /// <summary>The fight's special button over its icon: not ready, the icon sinks into its socket until the bar is full again.</summary>
    public static readonly Platform.UI.ColorBlock SpecialIconTint = new()
    {
        normalColor = Rgba.White,
        highlightedColor = new Rgba(255, 246, 220),
        pressedColor = new Rgba(210, 200, 180),
        disabledColor = new Rgba(90, 96, 120, 150),
    };
}
