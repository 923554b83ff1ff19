using System.Numerics;
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;

namespace Filibuster.Content.Interface;

/// <summary>The stage the main menu and the choice screens stand on, and the choice screens' own art.</summary>
public static partial class UiSkin
{
    public static readonly Vector2 BackdropSize = new(1920, 1080);

    /// <summary>
    /// The menus' stage: a night-blue hall under bunting, two spotlights crossing and a lit stage floor along the
    /// bottom where the fighters on show stand (from y 800 down).
    /// </summary>
    public static Sprite MenuBackdrop => Make("ui_menu_backdrop", BackdropSize, r =>
    {
        var s = BackdropSize;
        r.Rect(V(0, 0), s, Paint.Linear(V(0, 0), V(0, s.Y), Rgba.Hex("#101830"), Rgba.Hex("#1b2a52"), Rgba.Hex("#2a2350")));
        // faint stars of the hall's painted ceiling
        for (var i = 0; i < 46; i++)
        {
            var x = (i * 397 + 131) % 1900 + 10;
            var y = (i * 211 + 57) % 520 + 90;
            var k = 6f + (i * 7 % 5) * 2f;
            r.Polygon(StarPoints(V(x, y), k, k * 0.42f, 5), Paper.WithAlpha(0.08f + (i % 3) * 0.04f));
        }
        // spotlights from the upper corners, crossing over the middle of the stage
        r.Polygon([V(60, -20), V(260, -20), V(1380, 1000), V(880, 1000)], Paint.Linear(V(160, 0), V(1130, 1000), Paper.WithAlpha(0.16f), Paper.WithAlpha(0.02f)));
        r.Polygon([V(1860, -20), V(1660, -20), V(540, 1000), V(1040, 1000)], Paint.Linear(V(1760, 0), V(790, 1000), Paper.WithAlpha(0.16f), Paper.WithAlpha(0.02f)));
        // the stage
        r.Rect(V(0, 800), V(s.X, s.Y - 800), Paint.Linear(V(0, 800), V(0, s.Y), Rgba.Hex("#3a2a5e"), Rgba.Hex("#181230")));
        r.Ellipse(V(s.X / 2, 860), V(900, 90), Paper.WithAlpha(0.07f));
        r.Rect(V(0, 796), V(s.X, 8), Gold.WithAlpha(0.6f));
        for (var x = 0; x < s.X; x += 160) r.Line(V(x, 804), V(x - 120 + (x - s.X / 2) * 0.3f, s.Y), 2, Rgba.Black.WithAlpha(0.18f));
        // bunting along the top, in the two party colours and cream
        r.Path(new PathShape().MoveTo(-10, 18).QuadTo(s.X / 4, 70, s.X / 2, 22).QuadTo(s.X * 3 / 4, 70, s.X + 10, 18), null, Paper.WithAlpha(0.6f), 3);
        Rgba[] flags = [Blue, Paper, Red];
        for (var i = 0; i < 24; i++)
        {
            var x = 20 + i * 80f;
            var t = (x % (s.X / 2)) / (s.X / 2);
            var y = 20 + 4 * 24 * t * (1 - t) * 0.9f;
            r.Polygon([V(x - 28, y), V(x + 28, y), V(x, y + 58)], flags[i % 3].Shade(-0.1f), Ink.WithAlpha(0.6f), 2);
        }
    });

    /// <summary>A card in the description cards' shape (900×380) for the screen before anything is picked.</summary>
    public static Sprite ChoicePrompt(string title, string line) => Make($"ui_prompt_{title.ToLowerInvariant().Replace(' ', '_')}", V(900, 380), r =>
    {
        const float W = 900f, H = 380f;
        r.RoundRect(V(6, 10), V(W - 12, H - 14), 28f, new Paint { Color = Rgba.Black.WithAlpha(0.43f), Blur = 6f });
        r.RoundRect(V(4, 4), V(W - 12, H - 14), 28f, Paint.Linear(V(0, 0), V(0, H), Paper, PaperShade), Ink, 5f);
        r.RoundRect(V(4, 4), V(W - 12, 26f), 14f, Gold);
        var c = V(168, 200);
        r.Circle(c, 124, Paint.Radial(c - V(30, 36), 170, InkSoft.Shade(0.25f), InkSoft, Ink), Ink, 5);
        r.Text("?", c + V(0, 52), 150, Paper.WithAlpha(0.85f), TextAlign.Center, true);
        r.Text(title, V(330, 150), Fit(title, 500, 60), Ink, TextAlign.Left, true);
        r.Text(line, V(330, 220), Fit(line, 500, 34), InkSoft, TextAlign.Left);
    });

    /// <summary>The ring on the portrait that is picked: a thick gold circle with a tick badge at its lower right.</summary>
    public static Sprite PickedRing(float size) => Make($"ui_picked_{MathF.Round(size)}", V(size, size), r =>
    {
        var c = V(size / 2, size / 2);
        r.Circle(c, size * 0.47f, null, Ink, size * 0.075f);
        r.Circle(c, size * 0.47f, null, Gold, size * 0.045f);
        var b = V(size * 0.83f, size * 0.19f);
        r.Circle(b, size * 0.15f, Paint.Linear(b - V(0, size * 0.15f), b + V(0, size * 0.15f), Gold.Shade(0.3f), GoldDeep), Ink, size * 0.025f);
        r.Path(new PathShape().MoveTo(b.X - size * 0.07f, b.Y).LineTo(b.X - size * 0.015f, b.Y + size * 0.055f).LineTo(b.X + size * 0.075f, b.Y - size * 0.06f), null, Ink, size * 0.035f);
    });

    /// <summary>Laid over the player's own fighter on the opponent screen: the portrait greyed under a "YOU" ribbon.</summary>
    public static Sprite YouMarker(float size) => Make($"ui_you_{MathF.Round(size)}", V(size, size), r =>
    {
        var c = V(size / 2, size / 2);
        r.Circle(c, size * 0.48f, Ink.WithAlpha(0.35f));
        // Across the forehead, so the face stays in view below it.
        var w = size * 0.8f;
        var h = size * 0.26f;
        var top = size * 0.1f;
        r.RoundRect(V(c.X - w / 2, top), V(w, h), h * 0.3f, Paint.Linear(V(0, top), V(0, top + h), Gold.Shade(0.3f), GoldDeep), Ink, size * 0.025f);
        r.Text("YOU", V(c.X, top + h * 0.8f), h * 0.78f, Ink, TextAlign.Center, true);
    });

    public static readonly Vector2 ArrowButtonSize = new(120, 120);

    /// <summary>A round gold button with an arrow pointing left or right.</summary>
    public static Sprite ArrowButton(bool right) => Make(right ? "ui_arrow_right" : "ui_arrow_left", ArrowButtonSize, r =>
    {
        var s = ArrowButtonSize;
        var c = s / 2;
        r.Circle(c + V(0, 5), s.X * 0.44f, new Paint { Color = Rgba.Black.WithAlpha(0.4f), Blur = 5 });
        r.Circle(c, s.X * 0.44f, Paint.Radial(c - V(14, 16), s.X * 0.6f, Gold.Shade(0.45f), Gold, GoldDeep), Ink, Outline);
        var d = right ? 1f : -1f;
        r.Polygon([V(c.X + d * 26, c.Y), V(c.X - d * 16, c.Y - 30), V(c.X - d * 16, c.Y + 30)], Ink, Ink, 6);
    });

    /// <summary>A frame to lay over a picture of that size: ink and gold edges, open in the middle.</summary>
    public static Sprite PictureFrame(float width, float height) => Make($"ui_frame_{MathF.Round(width)}x{MathF.Round(height)}", V(width, height), r =>
    {
        r.RoundRect(V(4, 4), V(width - 8, height - 8), 16, null, Ink, 10);
        r.RoundRect(V(8, 8), V(width - 16, height - 16), 12, null, Gold, 5);
    });
}
