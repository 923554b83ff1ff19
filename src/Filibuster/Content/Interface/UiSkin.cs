using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;

namespace Filibuster.Content.Interface;

public enum UiButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>The face colour of a button: cream paper for menus, the two party colours, gold for the one that matters most.</summary>
public enum UiTone { Paper, Blue, Red, Gold }

/// <summary>The campaign parties, in ladder order.</summary>
public enum UiParty { Democratic = 0, Republican = 1 }

/// <summary>
/// The interface art: one palette (<see cref="Ink"/> navy, <see cref="Paper"/> cream, <see cref="Gold"/>, and the party
/// blue and red), one corner radius (<see cref="CornerRadius"/>), one outline (<see cref="Outline"/>) and bold type
/// throughout. Sizes are canvas reference pixels (1920×1080). Pictures are built once per size and shared; every
/// sprite has a unique name. Text a menu draws over a button should use <see cref="TextOn"/>.
/// </summary>
public static partial class UiSkin
{
    public static readonly Rgba Ink = Rgba.Hex("#1b2540");
    public static readonly Rgba InkSoft = Rgba.Hex("#34426e");
    public static readonly Rgba Paper = Rgba.Hex("#f7efdc");
    public static readonly Rgba PaperShade = Rgba.Hex("#e4d3ad");
    public static readonly Rgba Gold = Rgba.Hex("#e8b64a");
    public static readonly Rgba GoldDeep = Rgba.Hex("#b4822a");
    public static readonly Rgba Blue = Rgba.Hex("#2f6fd6");
    public static readonly Rgba BlueDeep = Rgba.Hex("#1c4aa0");
    public static readonly Rgba Red = Rgba.Hex("#d8433b");
    public static readonly Rgba RedDeep = Rgba.Hex("#a02a24");
    public static readonly Rgba Grey = Rgba.Hex("#a3a7b0");
    public static readonly Rgba Health = Rgba.Hex("#4fc46a");

    public const float CornerRadius = 18f;
    public const float Outline = 5f;
    /// <summary>Height of the darker lip under a button face; a pressed face sinks by it.</summary>
    public const float ButtonLip = 9f;

    public static readonly Vector2 ButtonSize = new(360, 110);
    public static readonly Vector2 WideButtonSize = new(560, 120);
    public static readonly Vector2 RoundButtonSize = new(150, 150);

    /// <summary>The colour of text drawn over a button of that tone.</summary>
    public static Rgba TextOn(UiTone tone) => tone == UiTone.Paper || tone == UiTone.Gold ? Ink : Paper;

    public static Rgba PartyColor(UiParty party) => party == UiParty.Republican ? Red : Blue;
    public static string PartyName(UiParty party) => party == UiParty.Republican ? "Republican" : "Democratic";

    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    static readonly Lock gate = new();

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Builds a sprite once per name.</summary>
    static Sprite Make(string name, Vector2 size, Action<SpriteRecipe> draw)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var s)) return s;
            var r = new SpriteRecipe();
            draw(r);
            s = new Sprite(name, size, r);
            cache[name] = s;
            return s;
        }
    }

    /// <summary>Sizes come from layout code and data; nonsense is logged and replaced, never thrown.</summary>
    static Vector2 Sane(string what, float w, float h, Vector2 fallback)
    {
        if (w >= 8 && h >= 8 && w <= 4096 && h <= 4096) return new Vector2(MathF.Round(w), MathF.Round(h));
        Engine.Current?.Log.Warn($"{what}: size {w}x{h} is not usable; using {fallback.X}x{fallback.Y}");
        return fallback;
    }

    static (Rgba top, Rgba bottom, Rgba lip, Rgba line) ToneColors(UiTone tone) => tone switch
    {
        UiTone.Blue => (Blue.Shade(0.18f), BlueDeep, Ink, Ink),
        UiTone.Red => (Red.Shade(0.15f), RedDeep, Rgba.Hex("#5a1612"), Ink),
        UiTone.Gold => (Gold.Shade(0.3f), GoldDeep, Rgba.Hex("#6a4a14"), Ink),
        _ => (Paper, PaperShade, Ink, Ink),
    };

    // ------------------------------------------------------------------ buttons

    /// <summary>A rounded button to draw a label over. The face sits on a darker lip; pressed, it sinks onto it.</summary>
    public static Sprite Button(UiButtonState state, float width, float height, UiTone tone = UiTone.Paper)
    {
        var size = Sane("button", width, height, ButtonSize);
        var name = $"ui_button_{Lower(tone)}_{Lower(state)}_{size.X}x{size.Y}";
        return Make(name, size, r => DrawButtonFace(r, size, state, tone, round: false));
    }

    public static Sprite Button(UiButtonState state, UiTone tone = UiTone.Paper) => Button(state, ButtonSize.X, ButtonSize.Y, tone);

    /// <summary>The wide menu button (560×120).</summary>
    public static Sprite WideButton(UiButtonState state, UiTone tone = UiTone.Paper) => Button(state, WideButtonSize.X, WideButtonSize.Y, tone);

    /// <summary>A round button to draw an icon or a short label over.</summary>
    public static Sprite RoundButton(UiButtonState state, float diameter, UiTone tone = UiTone.Paper)
    {
        var size = Sane("round button", diameter, diameter, RoundButtonSize);
        var name = $"ui_roundbutton_{Lower(tone)}_{Lower(state)}_{size.X}";
        return Make(name, size, r => DrawButtonFace(r, size, state, tone, round: true));
    }

    public static Sprite RoundButton(UiButtonState state, UiTone tone = UiTone.Paper) => RoundButton(state, RoundButtonSize.X, tone);

    static void DrawButtonFace(SpriteRecipe r, Vector2 size, UiButtonState state, UiTone tone, bool round)
    {
        var (top, bottom, lip, line) = ToneColors(tone);
        var margin = 7f;
        var w = size.X - margin * 2;
        var h = size.Y - margin * 2 - ButtonLip;
        var sink = state == UiButtonState.Pressed ? ButtonLip * 0.8f : 0f;
        if (state == UiButtonState.Disabled)
        {
            top = Rgba.Hex("#d4d4d0");
            bottom = Rgba.Hex("#b4b5b4");
            lip = Rgba.Hex("#7c8088");
            line = Rgba.Hex("#7c8088");
        }
        else if (state == UiButtonState.Hover)
        {
            top = top.Shade(0.25f);
            bottom = bottom.Shade(0.12f);
        }
        else if (state == UiButtonState.Pressed)
        {
            top = top.Shade(-0.08f);
            bottom = bottom.Shade(-0.12f);
        }
        var radius = round ? w / 2f : MathF.Min(CornerRadius, h / 2f);
        var face = V(margin, margin + sink);
        var faceSize = V(w, h);
        if (state == UiButtonState.Hover)
            r.RoundRect(V(margin - 5, margin - 5), V(w + 10, h + ButtonLip + 10), radius + 5, new Paint { Color = Gold.WithAlpha(0.85f), Blur = 6 });
        r.RoundRect(V(margin, margin + ButtonLip), faceSize, radius, lip);
        r.RoundRect(face, faceSize, radius, Paint.Linear(face, face + V(0, h), top, bottom), line, Outline);
        // a soft highlight across the upper half reads as a raised face
        var inset = MathF.Min(radius * 0.6f, 14f);
        r.RoundRect(face + V(inset, Outline + 2), V(w - inset * 2, h * 0.38f), MathF.Max(4f, radius - inset),
            Paint.Linear(face, face + V(0, h * 0.45f), Rgba.White.WithAlpha(state == UiButtonState.Disabled ? 0.15f : 0.38f), Rgba.White.WithAlpha(0f)));
        if (state == UiButtonState.Hover)
            r.RoundRect(face, faceSize, radius, null, Gold, 3);
    }

    // ------------------------------------------------------------------ panels

    /// <summary>A cream paper panel with the ink outline and a soft drop shadow (the shadow sits inside the size).</summary>
    public static Sprite Panel(float width, float height)
    {
        var size = Sane("panel", width, height, V(800, 500));
        return Make($"ui_panel_{size.X}x{size.Y}", size, r => DrawPanel(r, size, Paper, PaperShade, Ink, title: false));
    }

    /// <summary>A dialog: the paper panel with a navy title band across its top (<see cref="DialogTitleHeight"/> high).</summary>
    public static Sprite Dialog(float width, float height)
    {
        var size = Sane("dialog", width, height, V(900, 560));
        return Make($"ui_dialog_{size.X}x{size.Y}", size, r => DrawPanel(r, size, Paper, PaperShade, Ink, title: true));
    }

    /// <summary>A translucent navy panel for overlays over the fight (pause menu, notices).</summary>
    public static Sprite DarkPanel(float width, float height)
    {
        var size = Sane("dark panel", width, height, V(800, 500));
        return Make($"ui_darkpanel_{size.X}x{size.Y}", size, r => DrawPanel(r, size, InkSoft.WithAlpha(0.92f), Ink.WithAlpha(0.94f), Gold, title: false));
    }

    /// <summary>Height of a dialog's title band, where its title text goes.</summary>
    public const float DialogTitleHeight = 96f;
    /// <summary>How far inside a panel's edges content should start (the shadow and the border).</summary>
    public const float PanelInset = 28f;

    static void DrawPanel(SpriteRecipe r, Vector2 size, Rgba top, Rgba bottom, Rgba line, bool title)
    {
        var m = 14f;
        var w = size.X - m * 2;
        var h = size.Y - m * 2;
        r.RoundRect(V(m, m + 8), V(w, h), CornerRadius, new Paint { Color = Rgba.Black.WithAlpha(0.35f), Blur = 10 });
        r.RoundRect(V(m, m), V(w, h), CornerRadius, Paint.Linear(V(0, m), V(0, m + h), top, bottom), line, Outline);
        if (title)
        {
            var th = DialogTitleHeight - m;
            var band = new PathShape().MoveTo(m, m + th).LineTo(m, m + CornerRadius).QuadTo(m, m, m + CornerRadius, m)
                .LineTo(m + w - CornerRadius, m).QuadTo(m + w, m, m + w, m + CornerRadius).LineTo(m + w, m + th).Close();
            r.Path(band, Paint.Linear(V(0, m), V(0, m + th), InkSoft, Ink));
            r.Rect(V(m, m + th), V(w, 6), Gold);
            r.RoundRect(V(m, m), V(w, h), CornerRadius, null, line, Outline);
        }
        r.RoundRect(V(m + 10, m + 10 + (title ? DialogTitleHeight - m : 0)), V(w - 20, h - 20 - (title ? DialogTitleHeight - m : 0)), CornerRadius - 6, null, line.WithAlpha(0.18f), 2);
    }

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

    public static readonly Vector2 IconSize = new(96, 96);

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

    /// <summary>A back arrow for every screen's back button.</summary>
    public static Sprite BackIcon => Make("ui_icon_back", IconSize, r =>
    {
        DrawButtonFace(r, IconSize, UiButtonState.Normal, UiTone.Paper, round: true);
        var c = V(IconSize.X / 2f, (IconSize.Y - ButtonLip) / 2f);
        r.Line(c + V(-16, 0), c + V(18, 0), 9, Ink);
        r.Polygon([c + V(-24, 0), c + V(-4, -18), c + V(-4, 18)], Ink, Ink, 4);
    });

    public static readonly Vector2 SwitchSize = new(170, 84);

    /// <summary>The settings switch, on: a gold track with the knob to the right.</summary>
    public static Sprite SwitchOn => Make("ui_switch_on", SwitchSize, r => DrawSwitch(r, on: true));

    /// <summary>The settings switch, off: a grey track with the knob to the left.</summary>
    public static Sprite SwitchOff => Make("ui_switch_off", SwitchSize, r => DrawSwitch(r, on: false));

    static void DrawSwitch(SpriteRecipe r, bool on)
    {
        var s = SwitchSize;
        var h = s.Y - 14;
        r.RoundRect(V(6, 9), V(s.X - 12, h), h / 2f, new Paint { Color = Rgba.Black.WithAlpha(0.3f), Blur = 5 });
        r.RoundRect(V(6, 6), V(s.X - 12, h), h / 2f, on ? Paint.Linear(V(0, 6), V(0, 6 + h), Gold.Shade(0.2f), GoldDeep) : Paint.Linear(V(0, 6), V(0, 6 + h), Grey.Shade(-0.1f), Grey.Shade(-0.35f)), Ink, Outline);
        r.Text(on ? "ON" : "OFF", V(on ? 56 : s.X - 58, 6 + h / 2f + 10), 28, on ? Ink : Paper, TextAlign.Center, bold: true);
        var kx = on ? s.X - 6 - h / 2f : 6 + h / 2f;
        r.Circle(V(kx, 6 + h / 2f), h / 2f - 7, Paint.Radial(V(kx - 8, h / 2f - 4), h * 0.7f, Paper, PaperShade), Ink, 4);
    }

    // ------------------------------------------------------------------ shared shapes

    internal static PathShape Shield(Vector2 c, float s) =>
        new PathShape().MoveTo(c.X - s, c.Y - s * 0.8f).QuadTo(c.X, c.Y - s * 1.05f, c.X + s, c.Y - s * 0.8f)
            .QuadTo(c.X + s * 1.02f, c.Y + s * 0.45f, c.X, c.Y + s * 1.05f).QuadTo(c.X - s * 1.02f, c.Y + s * 0.45f, c.X - s, c.Y - s * 0.8f).Close();

    static string Lower<T>(T value) where T : struct, Enum => value.ToString().ToLowerInvariant();
}
