/*
 * Draws the menu and campaign pictures in code: the title, party emblems and banners, the ladder's
 * medallions and markers, and the overlays around a campaign. Each picture hands Make a name, a
 * size and a callback that paints onto a SpriteRecipe, and the name carries the party, fight
 * number or lock state that changes the result. Shapes paint over earlier ones, so the order of
 * calls inside a callback is part of the design. Coordinates start at the upper left and y grows
 * downward. DrawEmblem is shared by four of the pictures, and the overlays build on DrawPanel.
 */
using System.Numerics;
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;

namespace Filibuster.Content.Interface;

public static partial class UiSkin
{
    // The menus and the campaign: the logo, the party art, the ladder and its overlays, the locked-mode notice.

    // ------------------------------------------------------------------ logo

    public static readonly Vector2 LogoSize = new(1500, 560);

    /// <summary>The game's title: "FILIBUSTER" in gold over a striking gavel, with a ribbon.</summary>
    public static Sprite Logo => Make("ui_logo", LogoSize, r =>
    {
        var s = LogoSize;
        // the gavel, striking its block from the upper right
        r.Ellipse(V(1260, 470), V(150, 22), new Paint { Color = Rgba.Black.WithAlpha(0.35f), Blur = 8 });
        r.RoundRect(V(1150, 420), V(220, 50), 12, Paint.Linear(V(0, 420), V(0, 470), Rgba.Hex("#a8703c"), Rgba.Hex("#6a4020")), Ink, 5);
        // Each pair is an angle in degrees and a length. As y grows downward, negative angles
        // point up, so the strokes fan out to both sides above the block. They start 150 from the
        // point of impact: -165 with 70 runs from about (1105, 381) to (1037, 363).
        foreach (var (a, len) in new[] { (-165f, 70f), (-140f, 60f), (-20f, 70f), (-45f, 60f) })
        {
            var rad = a * MathF.PI / 180f;
            var o = V(1250, 420);
            var dir = V(MathF.Cos(rad), MathF.Sin(rad));
            r.Line(o + dir * 150, o + dir * (150 + len), 10, Gold);
        }
        // The gavel is drawn in its own coordinates, with the origin where handle meets head, so
        // one translate and rotate tilts all its pieces together. Restore must come before the
        // title, or the word would be moved and tilted too.
        r.Save();
        r.Translate(1280, 318);
        r.Rotate(35);
        // The handle runs from -300 to 20 and the head starts at 0, so the head, painted next,
        // covers the last 20 units and hides the joint.
        r.RoundRect(V(-22, -300), V(44, 320), 22, Paint.Linear(V(-22, 0), V(22, 0), Rgba.Hex("#7a4a24"), Rgba.Hex("#c08850"), Rgba.Hex("#7a4a24")), Ink, 5);
        r.RoundRect(V(-125, 0), V(250, 104), 30, Paint.Linear(V(0, 0), V(0, 104), Rgba.Hex("#c08850"), Rgba.Hex("#7a4a24")), Ink, 6);
        // The two bands mirror each other about the handle and stand 2 units past the head at both
        // edges, so they look wrapped round it.
        r.Rect(V(-82, -2), V(24, 108), Gold, Ink, 4);
        r.Rect(V(58, -2), V(24, 108), Gold, Ink, 4);
        r.Restore();
        // the word
        var size = Fit("FILIBUSTER", 1180, 210);
        // The gradient and the last argument are worked out from the fitted size, so they follow
        // the word if its text or width changes. At a size of 200 the gradient would run from y
        // 150 to 300.
        Title(r, "FILIBUSTER", V(660, 300), size,
            Paint.Linear(V(0, 300 - size * 0.75f), V(0, 300), Rgba.Hex("#fff2c0"), Gold, GoldDeep), size * 0.12f);
        r.Polygon(StarPoints(V(70, 150), 44, 18, 5), Blue, Ink, 4);
        r.Polygon(StarPoints(V(150, 90), 28, 11, 5), Red, Ink, 3);
        // the ribbon under it
        var rib = new PathShape().MoveTo(170, 360).LineTo(1150, 360).LineTo(1110, 410).LineTo(1150, 460).LineTo(170, 460).LineTo(210, 410).Close();
        // The notched ends lie at 170 and 1150, which puts the ribbon's middle at x 660, where the
        // title and the slogan are centred too. Move all three together.
        r.Path(rib, Paint.Linear(V(0, 360), V(0, 460), Red.Shade(0.1f), RedDeep), Ink, 5);
        r.Text("DEBATE BY OTHER MEANS", V(660, 428), Fit("DEBATE BY OTHER MEANS", 820, 54), Paper, TextAlign.Center, true);
        _ = s;
    });


    // ------------------------------------------------------------------ party art

    public static readonly Vector2 EmblemSize = new(220, 220);
    /// <summary>
    /// PartyBanner paints at fixed coordinates laid out for this size, so changing it alone would
    /// not move or scale the art.
    /// </summary>
    public static readonly Vector2 PartyBannerSize = new(900, 260);

    /// <summary>The party's invented emblem: a ring of stars on blue, a column under stars on red.</summary>
    public static Sprite PartyEmblem(UiParty party) => Make($"ui_emblem_{Lower(party)}", EmblemSize, r => DrawEmblem(r, party, EmblemSize / 2f, 100));

    /// <summary>
    /// Paints into the caller's recipe around c, scaling positions and shapes by radius, which lets
    /// the same emblem serve at 100, 104, 74 and 58. The ink outlines keep a fixed width, so they
    /// look heavier on a small emblem.
    /// </summary>
    static void DrawEmblem(SpriteRecipe r, UiParty party, Vector2 c, float radius)
    {
        var main = PartyColor(party);
        r.Circle(c + V(0, radius * 0.06f), radius, new Paint { Color = Rgba.Black.WithAlpha(0.35f), Blur = 6 });
        // The gradient's centre sits up and to the left, so the disc looks lit from there. The far
        // rim is about 1.46 radii from that point, inside the gradient's 1.6, so the shading is
        // still changing at the edge.
        r.Circle(c, radius, Paint.Radial(c - V(radius * 0.3f, radius * 0.35f), radius * 1.6f, main.Shade(0.3f), main, main.Shade(-0.35f)), Ink, Outline);
        r.Circle(c, radius * 0.84f, null, Paper.WithAlpha(0.9f), radius * 0.05f);
        if (party == UiParty.Democratic)
        {
            r.Polygon(StarPoints(c, radius * 0.42f, radius * 0.17f, 5), Paper, Ink, 3);
            for (var i = 0; i < 7; i++)
            {
                // Seven stars stand 50 degrees apart, from -60 to 240. That leaves a wider gap of
                // 60 degrees at the top, around -90, and puts the fourth star straight below the
                // centre.
                var a = (-90 + 30 + i * 300f / 6f) * MathF.PI / 180f;
                r.Polygon(StarPoints(c + V(MathF.Cos(a), MathF.Sin(a)) * radius * 0.64f, radius * 0.1f, radius * 0.042f, 5), Gold);
            }
        }
        else
        {
            // Half-widths of the column's parts are multiples of w, and heights are fractions of
            // radius. For radius 100, w is 36, and the column runs from 28 above the centre to 50
            // below it, before the roof and base are added.
            var w = radius * 0.36f;
            var top = c.Y - radius * 0.28f;
            var bottom = c.Y + radius * 0.5f;
            r.Polygon([V(c.X - w * 1.25f, top), V(c.X + w * 1.25f, top), V(c.X, top - radius * 0.26f)], Paper, Ink, 3);
            r.Rect(V(c.X - w * 1.1f, top), V(w * 2.2f, radius * 0.08f), Paper, Ink, 3);
            // The 0.16 taken off the height is 0.08 for the slab above and 0.08 for the base
            // below. At radius 100 the shaft runs from -20 to 42, exactly where the base begins.
            r.Rect(V(c.X - w * 0.8f, top + radius * 0.08f), V(w * 1.6f, bottom - top - radius * 0.16f), Paper, Ink, 3);
            // Three grooves at -0.4w, 0 and 0.4w split the shaft, 1.6w wide, into four equal
            // strips.
            for (var i = 1; i < 4; i++) r.Line(V(c.X - w * 0.8f + i * w * 0.4f, top + radius * 0.14f), V(c.X - w * 0.8f + i * w * 0.4f, bottom - radius * 0.12f), 3, Ink.WithAlpha(0.5f));
            r.Rect(V(c.X - w * 1.2f, bottom - radius * 0.08f), V(w * 2.4f, radius * 0.1f), Paper, Ink, 3);
            // The outer two stars sit 0.06 of the radius lower than the middle one, which makes a
            // shallow arch over the roof.
            for (var i = -1; i <= 1; i++)
                r.Polygon(StarPoints(V(c.X + i * radius * 0.32f, c.Y - radius * 0.6f + MathF.Abs(i) * radius * 0.06f), radius * 0.09f, radius * 0.038f, 5), Gold);
        }
    }

    /// <summary>The party's banner: a ribbon in its colour with the emblem and the party's name.</summary>
    public static Sprite PartyBanner(UiParty party) => Make($"ui_banner_{Lower(party)}", PartyBannerSize, r =>
    {
        var main = PartyColor(party);
        var deep = party == UiParty.Republican ? RedDeep : BlueDeep;
        // folded tails behind the ribbon
        r.Polygon([V(20, 90), V(150, 90), V(150, 230), V(20, 230), V(70, 160)], deep.Shade(-0.2f), Ink, 4);
        // Mirrors the left tail about x 450, so 20 becomes 880 and 70 becomes 830. The ribbon
        // painted next covers the inner part of both tails, leaving the notched ends and a strip
        // below it in view.
        r.Polygon([V(880, 90), V(750, 90), V(750, 230), V(880, 230), V(830, 160)], deep.Shade(-0.2f), Ink, 4);
        r.RoundRect(V(90, 50), V(720, 160), 10, Paint.Linear(V(0, 50), V(0, 210), main.Shade(0.15f), deep), Ink, Outline);
        r.Rect(V(90, 62), V(720, 6), Gold);
        r.Rect(V(90, 192), V(720, 6), Gold);
        DrawEmblem(r, party, V(170, 130), 104);
        var name = PartyName(party).ToUpperInvariant();
        // Centred at 530 rather than on the banner: the emblem reaches to x 274, and a name held
        // to 450 wide stays between about 305 and 755.
        r.Text(name, V(530, 142), Fit(name, 450, 84), Paper, TextAlign.Center, true, Ink, 6);
        // Outlined and clear of the gold stripe below, so the small word reads on the party's colour.
        r.Text("CAMPAIGN", V(530, 182), 30, Gold, TextAlign.Center, true, Ink, 4);
    });


    public static readonly Vector2 CampaignCompleteSize = new(1400, 820);

    /// <summary>The picture shown when a party's seven-fight campaign is won.</summary>
    public static Sprite CampaignComplete(UiParty party) => Make($"ui_campaign_complete_{Lower(party)}", CampaignCompleteSize, r =>
    {
        var s = CampaignCompleteSize;
        var main = PartyColor(party);
        var deep = party == UiParty.Republican ? RedDeep : BlueDeep;
        r.RoundRect(V(14, 22), s - V(28, 28), CornerRadius, new Paint { Color = Rgba.Black.WithAlpha(0.4f), Blur = 10 });
        r.RoundRect(V(14, 14), s - V(28, 28), CornerRadius, Paint.Radial(V(700, 380), 800, main.Shade(0.2f), deep, deep.Shade(-0.4f)), Gold, 8);
        for (var i = 0; i < 20; i++)
        {
            // Twenty steps of 18 degrees make a full turn. Each ray is about 11 degrees wide, so
            // dark gaps remain between them.
            r.Save(); r.Translate(700, 380); r.Rotate(i * 18);
            r.Polygon([V(0, 0), V(-60, -640), V(60, -640)], Paper.WithAlpha(0.07f));
            r.Restore();
        }
        // the trophy
        var c = V(700, 330);
        r.Ellipse(c + V(0, 230), V(170, 24), new Paint { Color = Rgba.Black.WithAlpha(0.4f), Blur = 8 });
        r.RoundRect(c + V(-130, 180), V(260, 50), 8, Paint.Linear(c + V(0, 180), c + V(0, 230), Rgba.Hex("#7a4a24"), Rgba.Hex("#4a2a14")), Ink, 5);
        // The stem overlaps the plinth by 6 units, and the cup painted next covers its top 10, so
        // no gap shows at either joint.
        r.Rect(c + V(-30, 90), V(60, 96), Paint.Linear(c + V(-30, 0), c + V(30, 0), GoldDeep, Gold.Shade(0.4f), GoldDeep), Ink, 5);
        r.Path(new PathShape().MoveTo(c.X - 150, c.Y - 170).LineTo(c.X + 150, c.Y - 170).QuadTo(c.X + 150, c.Y + 100, c.X, c.Y + 100).QuadTo(c.X - 150, c.Y + 100, c.X - 150, c.Y - 170).Close(),
            Paint.Linear(c + V(-150, 0), c + V(150, 0), GoldDeep, Rgba.Hex("#ffe9a8"), Gold, GoldDeep), Ink, 6);
        // Each handle is stroked twice along the same path, 22 wide in ink and then 12 in gold,
        // which leaves an ink edge of 5 on both sides. Keep the two paths identical.
        r.Path(new PathShape().MoveTo(c.X - 146, c.Y - 130).QuadTo(c.X - 240, c.Y - 130, c.X - 200, c.Y - 40).QuadTo(c.X - 170, c.Y + 10, c.X - 110, c.Y + 20), null, Ink, 22);
        r.Path(new PathShape().MoveTo(c.X - 146, c.Y - 130).QuadTo(c.X - 240, c.Y - 130, c.X - 200, c.Y - 40).QuadTo(c.X - 170, c.Y + 10, c.X - 110, c.Y + 20), null, Gold, 12);
        r.Path(new PathShape().MoveTo(c.X + 146, c.Y - 130).QuadTo(c.X + 240, c.Y - 130, c.X + 200, c.Y - 40).QuadTo(c.X + 170, c.Y + 10, c.X + 110, c.Y + 20), null, Ink, 22);
        r.Path(new PathShape().MoveTo(c.X + 146, c.Y - 130).QuadTo(c.X + 240, c.Y - 130, c.X + 200, c.Y - 40).QuadTo(c.X + 170, c.Y + 10, c.X + 110, c.Y + 20), null, Gold, 12);
        DrawEmblem(r, party, c + V(0, -50), 74);
        // confetti
        var seed = party == UiParty.Republican ? 77u : 33u;
        Rgba[] bits = [Gold, Paper, main.Shade(0.4f), Red, Blue];
        for (var i = 0; i < 90; i++)
        {
            // The confetti comes from a small number sequence on a uint that wraps on overflow,
            // with a fixed start for each party, so a party's picture has the same scatter each
            // time it is drawn. Starting from 33, the first step gives 1068833548 and so x = 40 +
            // 508 = 548.
            seed = seed * 1664525u + 1013904223u;
            var x = 40 + seed % 1320;
            seed = seed * 1664525u + 1013904223u;
            var y = 40 + seed % 360;
            // Keeps confetti off the trophy. Pieces that land there are dropped, not placed again,
            // so fewer than 90 appear. The skip comes before Save, which keeps Save and Restore
            // paired, and 700f makes the subtraction a float one, as a uint would wrap for x below
            // 700.
            if (MathF.Abs(x - 700f) < 260 && y > 120) continue;
            // Angle and colour reuse the number that gave y. Because 180 and the five colours both
            // divide 360, the height settles both: a y offset of 203 gives 23 degrees and entry 3,
            // Red.
            r.Save(); r.Translate(x, y); r.Rotate(seed % 180);
            r.Rect(V(-9, -4), V(18, 8), bits[seed % (uint)bits.Length]);
            r.Restore();
        }
        Title(r, "CAMPAIGN COMPLETE", V(700, 650), Fit("CAMPAIGN COMPLETE", 1200, 110), Paint.Linear(V(0, 560), V(0, 650), Rgba.Hex("#fff2c0"), Gold));
        var line = party == UiParty.Republican ? "The Republican ticket sweeps all seven races!" : "The Democratic ticket carries all seven races!";
        r.Text(line, V(700, 724), Fit(line, 1200, 46), Paper, TextAlign.Center, true, Ink, 5);
        r.Text("One-vs-one mode is now open.", V(700, 778), 34, Gold, TextAlign.Center, true);
    });

    // ------------------------------------------------------------------ the ladder

    public static readonly Vector2 LadderButtonSize = new(180, 200);
    public static readonly Vector2 LadderMarkerSize = new(110, 110);
    public static readonly Vector2 LadderArrowSize = new(110, 64);

    /// <summary>A fight of a campaign ladder (fight 0..6), as a medallion with its number; the last is the final.</summary>
    public static Sprite LadderButton(UiParty party, int fight, bool locked = false)
    {
        // An out-of-range fight still gets a picture, that of the nearest end: 9 becomes 6, the
        // final, and -1 becomes 0. The name below uses the clamped value, so it matches what is
        // drawn.
        var f = Math.Clamp(fight, 0, 6);
        // The warning gives the request as passed, counted from 0, and the number shown, counted
        // from 1. With no current engine it is skipped and the picture is still made.
        if (f != fight) Filibuster.Platform.Core.Engine.Current?.Log.Write(Filibuster.Platform.Device.LogLevel.Warning, $"ladder button: no fight {fight}; showing {f + 1}");
        return Make($"ui_ladder_{Lower(party)}_{f + 1}{(locked ? "_locked" : "")}", LadderButtonSize, r =>
        {
            var c = V(90, 86);
            var main = locked ? Grey : PartyColor(party);
            var final = f == 6;
            r.Circle(c + V(0, 6), 76, new Paint { Color = Rgba.Black.WithAlpha(0.4f), Blur = 6 });
            if (final && !locked)
                for (var i = 0; i < 12; i++)
                {
                    r.Save(); r.Translate(c.X, c.Y); r.Rotate(i * 30);
                    // Each point starts 70 from the centre, under the disc of radius 74 painted
                    // afterwards, so only the tips reaching out to 88 show as a crown.
                    r.Polygon([V(-14, -70), V(14, -70), V(0, -88)], Gold, Ink, 3);
                    r.Restore();
                }
            r.Circle(c, 74, Paint.Radial(c - V(22, 26), 120, main.Shade(0.3f), main, main.Shade(-0.4f)), Ink, Outline);
            r.Circle(c, 60, null, final && !locked ? Gold : Paper.WithAlpha(0.8f), 5);
            var label = (f + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            r.Text(label, V(c.X, c.Y + 30), 84, locked ? Rgba.Hex("#e8e8e8") : Paper, TextAlign.Center, true, Ink, 6);
            if (final) r.Text("FINAL", V(c.X, 192), 32, locked ? Grey : Gold, TextAlign.Center, true, Ink, 5);
            if (locked)
            {
                // The padlock comes last so that it lies over the medallion's lower right. Its
                // shackle ends 2 units inside the body, which joins the two.
                r.RoundRect(V(c.X + 24, c.Y + 24), V(44, 36), 6, Rgba.Hex("#5a5e68"), Ink, 3);
                r.Path(new PathShape().MoveTo(c.X + 32, c.Y + 26).LineTo(c.X + 32, c.Y + 14).QuadTo(c.X + 46, c.Y - 2, c.X + 60, c.Y + 14).LineTo(c.X + 60, c.Y + 26), null, Ink, 5);
            }
        });
    }

    /// <summary>Put over a ladder fight that has been won: a rosette with a tick.</summary>
    public static Sprite LadderWonMarker => Make("ui_ladder_won", LadderMarkerSize, r =>
    {
        var c = V(55, 48);
        r.Polygon([c + V(-26, 10), c + V(-10, 10), c + V(-16, 60), c + V(-28, 50), c + V(-38, 58)], Red, Ink, 3);
        r.Polygon([c + V(26, 10), c + V(10, 10), c + V(16, 60), c + V(28, 50), c + V(38, 58)], Blue, Ink, 3);
        // Fourteen points with radii as close as 44 and 36 give a scalloped rosette rather than a
        // spiky star. It covers the upper ends of the ribbon tails.
        r.Polygon(StarPoints(c, 44, 36, 14), Gold, Ink, 4);
        r.Circle(c, 28, Paper, Ink, 3);
        r.Path(new PathShape().MoveTo(c.X - 14, c.Y + 1).LineTo(c.X - 3, c.Y + 12).LineTo(c.X + 16, c.Y - 12), null, Health.Shade(-0.3f), 8);
    });

    /// <summary>The arrow between two ladder fights, pointing right.</summary>
    public static Sprite LadderArrow => Make("ui_ladder_arrow", LadderArrowSize, r =>
    {
        r.Polygon([V(8, 22), V(62, 22), V(62, 8), V(102, 32), V(62, 56), V(62, 42), V(8, 42)], Paper, Ink, 5);
    });

    // ------------------------------------------------------------------ overlays

    public static readonly Vector2 LadderIntroSize = new(1400, 800);
    public static readonly Vector2 LockedNoticeSize = new(1000, 460);

    /// <summary>
    /// Each entry is drawn as one row without wrapping, so line breaks are chosen here. LadderIntro
    /// has room for five: a sixth row would land at y 650, on the row of dots at 660.
    /// </summary>
    static readonly string[] democraticIntro =
    [
        "Seven races stand between you and the capitol.",
        "Shake hands on the town hall steps, win over the county fair,",
        "outtalk the studio, rally the union hall and the bus depot,",
        "then bring the convention to its feet.",
        "The last word waits under the rotunda.",
    ];

    static readonly string[] republicanIntro =
    [
        "Seven races stand between you and the marble chamber.",
        "Hold your ground at the rodeo, work the diner's counter,",
        "own the airwaves, walk the factory floor,",
        "charm the golf club and dazzle the gala.",
        "Then take the floor where the votes are counted.",
    ];

    /// <summary>The few lines that open a party's campaign ladder.</summary>
    public static IReadOnlyList<string> LadderIntroLines(UiParty party) => party == UiParty.Republican ? republicanIntro : democraticIntro;

    /// <summary>The overlay that introduces a party's campaign, ending with "Click or press Enter to continue".</summary>
    public static Sprite LadderIntro(UiParty party) => Make($"ui_ladder_intro_{Lower(party)}", LadderIntroSize, r =>
    {
        var s = LadderIntroSize;
        var main = PartyColor(party);
        DrawPanel(r, s, Paper, PaperShade, Ink, title: true);
        // Works out to y 102, just under the gold line that DrawPanel puts from 96 to 102 below
        // the title band. The 14 on either side is the panel's own margin.
        r.Rect(V(14, 14 + DialogTitleHeight - 14 + 6), V(s.X - 28, 10), main);
        var title = $"THE {PartyName(party).ToUpperInvariant()} CAMPAIGN";
        r.Text(title, V(s.X / 2, 80), Fit(title, s.X - 300, 58), Paper, TextAlign.Center, true);
        // Small and high enough in the corners that a long first line passes under them.
        DrawEmblem(r, party, V(100, 56 + 110), 58);
        DrawEmblem(r, party, V(s.X - 100, 56 + 110), 58);
        var lines = LadderIntroLines(party);
        for (var i = 0; i < lines.Count; i++)
            r.Text(lines[i], V(s.X / 2, 270 + i * 76), Fit(lines[i], s.X - 200, 46), Ink, TextAlign.Center, i == 0);
        // seven dots: the road ahead
        for (var i = 0; i < 7; i++)
        {
            // Six gaps of 110 span 660, so starting 330 left of the middle centres the row, from
            // 370 to 1030. Each link stops 24 short of both dot centres, and the last dot has
            // none.
            var x = s.X / 2 - 330 + i * 110;
            if (i < 6) r.Line(V(x + 24, 660), V(x + 86, 660), 6, Ink.WithAlpha(0.4f));
            r.Circle(V(x, 660), i == 6 ? 26 : 18, i == 6 ? Gold : main, Ink, 4);
        }
        r.Text("Click or press Enter to continue", V(s.X / 2, 750), 40, GoldDeep.Shade(-0.2f), TextAlign.Center, true);
    });

    /// <summary>Told when the one-vs-one mode is chosen before any campaign has been completed.</summary>
    public static Sprite LockedNotice => Make("ui_locked_notice", LockedNoticeSize, r =>
    {
        var s = LockedNoticeSize;
        DrawPanel(r, s, Paper, PaperShade, Ink, title: true);
        r.Text("ONE-VS-ONE IS LOCKED", V(s.X / 2 + 30, 80), 52, Paper, TextAlign.Center, true);
        // a padlock
        var c = V(150, 270);
        r.Path(new PathShape().MoveTo(c.X - 44, c.Y).LineTo(c.X - 44, c.Y - 50).QuadTo(c.X - 44, c.Y - 100, c.X, c.Y - 100).QuadTo(c.X + 44, c.Y - 100, c.X + 44, c.Y - 50).LineTo(c.X + 44, c.Y), null, Ink, 30);
        r.Path(new PathShape().MoveTo(c.X - 44, c.Y).LineTo(c.X - 44, c.Y - 50).QuadTo(c.X - 44, c.Y - 100, c.X, c.Y - 100).QuadTo(c.X + 44, c.Y - 100, c.X + 44, c.Y - 50).LineTo(c.X + 44, c.Y), null, Grey, 16);
        // Painted after the shackle and starting 10 above its open ends, so the body hides them.
        r.RoundRect(c + V(-80, -10), V(160, 130), 16, Paint.Linear(c, c + V(0, 120), Gold.Shade(0.3f), GoldDeep), Ink, Outline);
        r.Circle(c + V(0, 45), 16, Ink);
        r.Rect(c + V(-6, 50), V(12, 36), Ink);
        // The text is centred at 620, not 500, because the padlock fills the left side as far as x
        // 230.
        r.Text("Win a whole campaign first:", V(620, 220), 44, Ink, TextAlign.Center, true);
        r.Text("all seven races of either party.", V(620, 280), 40, Ink, TextAlign.Center, false);
        r.Text("Then any two candidates can settle it", V(620, 340), 36, InkSoft, TextAlign.Center, false);
        r.Text("one on one, wherever you like.", V(620, 386), 36, InkSoft, TextAlign.Center, false);
    });
}
