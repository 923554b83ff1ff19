using System.Numerics;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using static Filibuster.Platform.Rendering.Shapes;

namespace Filibuster.Content.Interface;

public static partial class UiSkin
{
    /// <summary>How far the focus ring reaches outside the button it marks.</summary>
    public const float FocusRingReach = 16f;

    /// <summary>
    /// The keyboard and pad focus: a bright gold band edged in navy, in a soft gold glow, drawn around a button
    /// (<paramref name="width"/> × <paramref name="height"/> is the ring's own size, the button plus
    /// <see cref="FocusRingReach"/> all round). The navy edges carry it over cream panels, the gold over dark ones and
    /// the fight; it differs from the hover look (a glow on the face itself), which a focused button shows as well.
    /// </summary>
    public static Sprite FocusRing(float width, float height, bool round)
    {
        var size = Sane("focus ring", width, height, ButtonSize + new Vector2(FocusRingReach * 2));
        var name = $"ui_focus_{(round ? "round" : "rect")}_{size.X}x{size.Y}";
        return Make(name, size, r =>
        {
            var inset = 8f;
            var w = size.X - inset * 2;
            var h = size.Y - inset * 2;
            var radius = round ? MathF.Min(w, h) / 2f : MathF.Min(CornerRadius + FocusRingReach * 0.5f, h / 2f);
            var at = V(inset, inset);
            var box = V(w, h);
            r.RoundRect(at, box, radius, null, new Paint { Color = Gold.WithAlpha(0.6f), Blur = 5 }, 14);
            r.RoundRect(at, box, radius, null, Ink, 10);
            r.RoundRect(at, box, radius, null, Paint.Linear(at, at + V(0, h), Gold.Shade(0.45f), Gold), 5);
        });
    }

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


    public static readonly Vector2 IconSize = new(96, 96);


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


    /// <summary>"Loading..." on a small dark plate.</summary>
    public static Sprite Loading => Make("ui_loading", new Vector2(560, 130), r =>
    {
        DrawPanel(r, new Vector2(560, 130), InkSoft.WithAlpha(0.92f), Ink.WithAlpha(0.94f), Gold, title: false);
        r.Text("Loading...", V(300, 84), 54, Paper, TextAlign.Center, true);
        r.Circle(V(82, 65), 20, null, Gold, 6);
        r.Path(new PathShape().MoveTo(82, 45).QuadTo(102, 45, 102, 65), null, Paper, 6);
    });


    // ------------------------------------------------------------------ dressing a UI button

    /// <summary>
    /// Dresses a UI button in the skin at its own size: the normal face on its image, and the hover, pressed and
    /// disabled faces swapped in by the button. Round buttons take the smaller side as their diameter.
    /// </summary>
    public static void Style(Button button, UiTone tone = UiTone.Paper, bool round = false)
    {
        var image = button.image;
        if (image == null)
        {
            Filibuster.Platform.Core.Engine.Current?.Log.Write(Filibuster.Platform.Device.LogLevel.Warning, $"skin: button '{button.name}' has no image to dress");
            return;
        }
        var size = image.rectTransform.rect.size;
        Platform.Rendering.Sprite Face(UiButtonState s) => round ? RoundButton(s, MathF.Min(size.X, size.Y), tone) : Button(s, size.X, size.Y, tone);
        image.sprite = Face(UiButtonState.Normal);
        button.spriteState = new SpriteState
        {
            highlightedSprite = Face(UiButtonState.Hover),
            pressedSprite = Face(UiButtonState.Pressed),
            disabledSprite = Face(UiButtonState.Disabled),
        };
        button.transition = Transition.SpriteSwap;
    }
}
