using System.Numerics;
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;

namespace Filibuster.Content.Interface;

public static partial class UiSkin
{
    // ------------------------------------------------------------------ the quiet screens' backdrop

    /// <summary>The backdrop of the intro screen: the 21:9 picture shown as tall as the screen.</summary>
    public static readonly Vector2 ScreenBackdropSize = new(2560, 1080);

    /// <summary>
    /// A night-blue chamber: a spotlit lectern seen from the gallery, bunting at the top and faint seats rising behind;
    /// dark and calm, so panels and text over it read. One per accent colour.
    /// </summary>
    public static Sprite ScreenBackdrop(UiTone accent) => Make($"ui_screen_backdrop_{accent}", ScreenBackdropSize, r =>
    {
        var s = ScreenBackdropSize;
        r.Rect(V(0, 0), s, Paint.Linear(V(0, 0), V(0, s.Y), Rgba.Hex("#0e1430"), Rgba.Hex("#1b2550"), Rgba.Hex("#2a2346")));
        // rows of gallery seats rising behind, as soft arcs
        for (var row = 0; row < 7; row++)
        {
            var y = 330 + row * 95f;
            var arc = new PathShape().MoveTo(-40, y + 160).QuadTo(s.X / 2, y - 60, s.X + 40, y + 160).LineTo(s.X + 40, y + 190)
                .QuadTo(s.X / 2, y - 30, -40, y + 190).Close();
            r.Path(arc, Rgba.Hex("#2d3a72").WithAlpha(0.18f + row * 0.03f));
        }
        // the spotlight on the floor
        r.Ellipse(V(s.X / 2, 960), V(760, 150), Paint.Radial(V(s.X / 2, 960), 760, Rgba.Hex("#f3d98a").WithAlpha(0.28f), Rgba.Hex("#f3d98a").WithAlpha(0f)));
        r.Polygon([V(s.X / 2 - 140, 0), V(s.X / 2 + 140, 0), V(s.X / 2 + 700, 1040), V(s.X / 2 - 700, 1040)],
            Paint.Linear(V(0, 0), V(0, 1040), Rgba.Hex("#fff3c8").WithAlpha(0.10f), Rgba.Hex("#fff3c8").WithAlpha(0.02f)));
        // bunting across the top in the accent and the two party colours
        var colours = new[] { AccentOf(accent), Paper, Red, Paper, Blue };
        for (var i = 0; i < 30; i++)
        {
            var x = i * 90f - 20;
            var sag = 40 * MathF.Sin(i / 29f * MathF.PI);
            r.Polygon([V(x, 40 + sag), V(x + 84, 40 + sag), V(x + 42, 112 + sag)], colours[i % colours.Length].WithAlpha(0.85f), Ink, 3);
        }
        r.Path(new PathShape().MoveTo(-20, 40).QuadTo(s.X / 2, 120, s.X + 20, 40), null, GoldDeep, 5);
        // scattered stars
        var seed = 17u;
        for (var i = 0; i < 40; i++)
        {
            seed = seed * 1664525u + 1013904223u;
            var x = (seed >> 8) % (uint)s.X;
            seed = seed * 1664525u + 1013904223u;
            var y = 170 + (seed >> 8) % 300u;
            r.Polygon(StarPoints(V(x, y), 9 + i % 4 * 3, 4 + i % 4, 5), Paper.WithAlpha(0.10f + i % 3 * 0.05f));
        }
    });

    static Rgba AccentOf(UiTone tone) => tone switch { UiTone.Blue => Blue, UiTone.Red => Red, UiTone.Gold => Gold, _ => Paper };

    // ------------------------------------------------------------------ the intro screen

    public static readonly Vector2 IntroPosterSize = new(1280, 640);

    /// <summary>
    /// The intro screen's picture: a campaign poster. The usual one says "THE CAMPAIGN STARTS HERE" under a rising sun of
    /// both party colours; the other (<paramref name="march"/>), for the fighter with his own march, is a red and gold
    /// parade poster with a band of stars.
    /// </summary>
    public static Sprite IntroPoster(bool march) => Make(march ? "ui_intro_poster_march" : "ui_intro_poster", IntroPosterSize, r =>
    {
        var s = IntroPosterSize;
        var top = march ? Rgba.Hex("#7a1812") : Rgba.Hex("#1c2f6e");
        var bottom = march ? Rgba.Hex("#3c0a08") : Rgba.Hex("#121a3c");
        r.RoundRect(V(10, 18), s - V(20, 20), CornerRadius, new Paint { Color = Rgba.Black.WithAlpha(0.4f), Blur = 10 });
        r.RoundRect(V(10, 10), s - V(20, 24), CornerRadius, Paint.Linear(V(0, 10), V(0, s.Y - 14), top, bottom), Ink, Outline);
        var centre = V(s.X / 2, 470);
        // sun rays, short enough to stay on the poster
        for (var i = 0; i < 18; i++)
        {
            var a0 = MathF.PI + i * MathF.PI / 18f;
            var a1 = a0 + MathF.PI / 36f;
            var ray = march ? (i % 2 == 0 ? Gold : Rgba.Hex("#c0392b")) : (i % 2 == 0 ? Red : Blue);
            r.Polygon([centre, centre + V(MathF.Cos(a0), MathF.Sin(a0)) * 440, centre + V(MathF.Cos(a1), MathF.Sin(a1)) * 440], ray.WithAlpha(0.55f));
        }
        // the sun rising behind the horizon band
        r.Circle(centre, 120, Paint.Radial(centre, 120, Rgba.Hex("#fff6d0"), march ? Gold : Rgba.Hex("#f3c969")), Ink, 5);
        var bandTop = 470f;
        var band = Paint.Linear(V(0, bandTop), V(0, s.Y), bottom.Shade(-0.1f), bottom);
        r.RoundRect(V(12, bandTop), V(s.X - 24, s.Y - 14 - bandTop - 2), CornerRadius - 2, band);
        r.Rect(V(12, bandTop), V(s.X - 24, 40), band);
        r.Line(V(12, bandTop), V(s.X - 12, bandTop), 5, Ink);
        r.RoundRect(V(10, 10), s - V(20, 24), CornerRadius, null, Ink, Outline);
        if (march)
        {
            for (var i = 0; i < 11; i++)
                r.Polygon(StarPoints(V(100 + i * 108, 90), 30, 12, 5), Gold, Ink, 3);
        }
        else
        {
            r.Polygon(StarPoints(V(130, 110), 56, 22, 5), Blue, Ink, 4);
            r.Polygon(StarPoints(V(s.X - 130, 110), 56, 22, 5), Red, Ink, 4);
        }
        var line1 = march ? "THE GRAND MARCH" : "THE CAMPAIGN";
        var line2 = march ? "STRIKES UP" : "STARTS HERE";
        Title(r, line1, V(s.X / 2, 250), Fit(line1, 1000, 120), Paint.Linear(V(0, 160), V(0, 250), Rgba.Hex("#fff2c0"), Gold, GoldDeep));
        Title(r, line2, V(s.X / 2, 370), Fit(line2, 900, 96), Paper);
        r.Text(march ? "ONE FIGHTER. ONE BAND. SEVEN FIGHTS." : "SEVEN FIGHTS TO THE TOP OF THE TICKET", V(s.X / 2, 590), 40, Paper, TextAlign.Center, true);
    });

    // ------------------------------------------------------------------ settings rows

    /// <summary>A settings row's plate: a soft band the label and its control sit on.</summary>
    public static readonly Vector2 SettingsRowSize = new(1240, 82);

    public static Sprite SettingsRow => Make("ui_settings_row", SettingsRowSize, r =>
    {
        r.RoundRect(V(4, 6), SettingsRowSize - V(8, 12), 14, Paint.Linear(V(0, 6), V(0, SettingsRowSize.Y - 6), PaperShade.WithAlpha(0.55f), PaperShade.WithAlpha(0.3f)),
            Ink.WithAlpha(0.25f), 2);
    });

    /// <summary>A small arrow button face pointing left or right (the settings' steppers).</summary>
    public static readonly Vector2 StepperSize = new(84, 76);

    public static Sprite Stepper(bool right, UiButtonState state) => Make($"ui_stepper_{(right ? "r" : "l")}_{state}", StepperSize, r =>
    {
        var face = state switch
        {
            UiButtonState.Hover => Paper.Shade(0.1f),
            UiButtonState.Pressed => PaperShade,
            UiButtonState.Disabled => Grey,
            _ => Paper,
        };
        var sink = state == UiButtonState.Pressed ? ButtonLip : 0f;
        r.RoundRect(V(4, 4 + ButtonLip), StepperSize - V(8, 8 + ButtonLip), 14, GoldDeep, Ink, 4);
        r.RoundRect(V(4, 4 + sink), StepperSize - V(8, 8 + ButtonLip), 14, face, Ink, 4);
        var c = V(StepperSize.X / 2, (StepperSize.Y - ButtonLip) / 2 + sink);
        var d = right ? 1f : -1f;
        r.Polygon([c + V(-12 * d, -18), c + V(16 * d, 0), c + V(-12 * d, 18)], Ink);
    });
}
