/*
 * Paints four backdrops, one per public method, by adding shapes to the SpriteRecipe it is given.
 * Nothing is returned and the class holds no state, so a scene depends on the recipe, the
 * constants in the code and the helpers imported from ArenaPainter. Call order is depth order: sky
 * or wall first, then scenery, then Floor and whatever lies on it, with CalmBand and Vignette
 * closing the scene. Coordinates are absolute, so parts that touch share hand-matched numbers and
 * have to be moved together. Palm is the one local helper, used by the beach scene.
 */
using Filibuster.Platform.Rendering;
using static Filibuster.Content.Arenas.ArenaPainter;

namespace Filibuster.Content.Arenas;

/// <summary>Places offered in free mode only: off the campaign trail.</summary>
internal static class FreeArenas
{
    public static void Rooftop(SpriteRecipe r)
    {
        Band(r, 0, Horizon, C("#060a1e"), C("#141c44"), C("#2c2c5a"));
        Stars(r, 420, 160, 17);
        // The soft halo goes down before the disc, so the disc covers its middle and only the rim
        // of light is left around it.
        r.Circle(V(2050, 170), 150, Soft(C("#f4f0d8").WithAlpha(0.25f), 40));
        r.Circle(V(2050, 170), 86, C("#f4f0d8"));
        r.Circle(V(2080, 150), 70, C("#141c44").WithAlpha(0.0f));
        r.Circle(V(2020, 150), 14, C("#dcd6bc"));
        r.Circle(V(2075, 200), 20, C("#dcd6bc"));
        Skyline(r, 680, 180, 420, C("#1a2046"), C("#ffd27a"), 23, 0.3f);
        // This skyline has the darker walls and is painted second, so it overlaps the one before
        // it and reads as nearer.
        Skyline(r, 720, 80, 260, C("#111533"), C("#ffe6a0"), 29, 0.22f);
        // the roof's parapet, a water tower and an aerial
        r.Rect(V(-4, 650), V(W + 8, Horizon - 650), Vertical(650, Horizon, C("#3a3a4e"), C("#2a2a3a")));
        // Spans y 640 to 658 and so covers the parapet's top edge at 650. Starting at -4 with a
        // width of W + 8 puts both ends 4 units outside the canvas.
        r.Rect(V(-4, 640), V(W + 8, 18), C("#4a4a60"));
        // Centre line of the water tower. Its legs, brace, tank, hoops and roof are offsets from
        // this value, so changing it moves the whole tower.
        var tx = 360f;
        r.Line(V(tx - 110, 640), V(tx - 90, 360), 12, C("#2a1e18"));
        r.Line(V(tx + 110, 640), V(tx + 90, 360), 12, C("#2a1e18"));
        r.Line(V(tx - 100, 500), V(tx + 100, 500), 8, C("#2a1e18"));
        // The tank reaches down to y 370 and hides the leg tops at 360. The gradient gets the same
        // x range as the rectangle, which puts the light colour in the middle and makes the tank
        // look round.
        r.Rect(V(tx - 130, 180), V(260, 190), Horizontal(tx - 130, tx + 130, C("#4a2e20"), C("#7a4e34"), C("#3a2418")));
        for (var i = 0; i < 4; i++) r.Line(V(tx - 130, 210 + i * 45), V(tx + 130, 210 + i * 45), 5, C("#2a1e18"));
        // The roof's base at 184 dips 4 below the tank's top at 180, so no gap shows, and it
        // overhangs the tank by 20 on both sides.
        r.Polygon([V(tx - 150, 184), V(tx + 150, 184), V(tx, 100)], C("#3a2418"));
        r.Line(V(2300, 640), V(2300, 300), 6, C("#5a5a70"));
        r.Line(V(2260, 380), V(2340, 380), 5, C("#5a5a70"));
        r.Line(V(2270, 440), V(2330, 440), 5, C("#5a5a70"));
        r.Circle(V(2300, 296), 8, C("#ff4a4a"));
        r.Circle(V(2300, 296), 26, Soft(C("#ff4a4a").WithAlpha(0.4f), 10));
        // a billboard for an invented candidate
        r.Rect(V(1660, 420), V(14, 230), C("#2a2a3a"));
        r.Rect(V(2000, 420), V(14, 230), C("#2a2a3a"));
        // The board ends at y 450 while its posts begin at 420, so it has to follow them to hide
        // their tops. The text's x of 1840 is the middle of 1540 and 2140.
        r.Rect(V(1540, 290), V(600, 160), Vertical(290, 450, C("#e8b64a"), C("#c89a3a")), C("#2a2a3a"), 6);
        r.Text("HONK IF UNDECIDED", V(1840, 388), 46, C("#1b2540"), TextAlign.Center, true);
        // vents
        foreach (var vx in new[] { 900f, 1540f })
        {
            r.RoundRect(V(vx - 70, 600), V(140, 70), 10, Vertical(600, 670, C("#7a7e90"), C("#4a4e60")), C("#2a2a3a"), 4);
            // Slats fall at y 616, 630, 644 and 658, inside the vent's 600 to 670.
            for (var i = 0; i < 4; i++) r.Line(V(vx - 50, 616 + i * 14), V(vx + 50, 616 + i * 14), 4, C("#2a2a3a"));
        }
        Floor(r, C("#3c3f4e"), C("#24263a"), C("#4a4e60"), lines: 0, rows: 3, 2f);
        CalmBand(r, C("#141c44"), 0.2f);
        Vignette(r, 0.5f);
    }

    public static void PressPool(SpriteRecipe r)
    {
        Band(r, 0, Horizon, C("#3a4250"), C("#5a6472"), C("#4a525e"));
        // the building's front: stone blocks, tall lit windows, an entrance awning
        r.Rect(V(-4, 0), V(W + 8, Horizon), Vertical(0, Horizon, C("#5a5e66"), C("#3e424a")));
        for (var y = 0f; y < Horizon; y += 60) r.Line(V(-4, y), V(W + 4, y), 3, C("#2e3238").WithAlpha(0.6f));
        for (var i = 0; i < 7; i++)
        {
            var x = 120 + i * 380f;
            // Window 3 would span x 1260 to 1460, inside the doorway at 1060 to 1500. Window 2
            // ends at 1080, and its last 20 units are covered because the doorway is painted
            // later.
            if (i == 3) continue;
            r.Rect(V(x, 90), V(200, 300), Vertical(90, 390, C("#ffe6a8"), C("#d8a860")), C("#2e3238"), 10);
            r.Line(V(x + 100, 90), V(x + 100, 390), 6, C("#2e3238"));
        }
        r.Rect(V(1060, 160), V(440, Horizon - 160), Vertical(160, Horizon, C("#2a1e16"), C("#1a120c")));
        // The awning sits below the fight's clock and pause button, which cover the top middle down to y 240.
        r.Polygon([V(1000, 246), V(1560, 246), V(1600, 346), V(960, 346)], C("#1f4fa8"), C("#0f2f68"), 4);
        r.Text("PRESS ENTRANCE", V(1280, 316), 44, C("#f4ecd8"), TextAlign.Center, true);
        // Light from the doorway starts at y 356, 10 below the awning's front edge, and fades
        // towards the ground.
        r.Rect(V(1080, 356), V(400, Horizon - 356), Vertical(356, Horizon, C("#ffe6a8").WithAlpha(0.35f), C("#ffe6a8").WithAlpha(0.1f)));
        // microphones and a camera on tripods, umbrellas of the waiting reporters
        foreach (var (ux, c) in new[] { (300f, C("#d8433b")), (620f, C("#1b2540")), (1950f, C("#e8b64a")), (2280f, C("#2f6fd6")) })
        {
            // The shaft is painted first so that the canopy hides its top end.
            r.Line(V(ux, 420), V(ux + 10, Horizon - 10), 6, C("#1a1a1a"));
            // The dome runs from the left rim to the right with its control point at y 290, which
            // puts the crown halfway there, at 365. The path then returns right to left in four
            // scallops 75 wide; their controls sit 20 above the rim, so the hem lifts by 10 in the
            // middle of each.
            r.Path(new PathShape().MoveTo(ux - 150, 440).QuadTo(ux, 290, ux + 150, 440).QuadTo(ux + 112, 420, ux + 75, 440)
                .QuadTo(ux + 37, 420, ux, 440).QuadTo(ux - 37, 420, ux - 75, 440).QuadTo(ux - 112, 420, ux - 150, 440).Close(),
                Vertical(300, 440, c.Shade(0.2f), c.Shade(-0.2f)));
            // The coat takes its upper colour from the umbrella's c, so one entry in the list
            // colours the whole figure.
            r.RoundRect(V(ux - 55, 470), V(110, Horizon - 470), 40, Vertical(470, Horizon, c.Shade(-0.55f), C("#15181e")));
            r.Circle(V(ux - 4, 452), 30, C("#2a2e36"));
        }
        var cx = 800f;
        r.Line(V(cx, 560), V(cx - 60, Horizon), 6, C("#1a1a1a"));
        r.Line(V(cx, 560), V(cx + 60, Horizon), 6, C("#1a1a1a"));
        r.RoundRect(V(cx - 70, 490), V(140, 80), 10, C("#2a2a2e"), C("#6a6a70"), 4);
        // The lens is centred 10 beyond the body's right edge at cx + 70, so it has to come after
        // the body to overlap it.
        r.Circle(V(cx + 80, 530), 34, C("#1a1a1e"), C("#6a6a70"), 5);
        r.Circle(V(cx - 40, 480), 10, C("#ff4a4a"));
        Sign(r, V(1720, 470), V(160, 60), C("#f4ecd8"), C("#d8433b"), "NEWS 9", 30);
        // wet pavement, with the lights smeared in it
        Floor(r, C("#3a3e46"), C("#23262c"), C("#2e3238"), lines: 0, rows: 3, 2f);
        for (var i = 0; i < 7; i++)
        {
            if (i == 3) continue;
            // This is the centre of the matching window, 120 + 100, so the smear lies straight
            // below it. The skipped index must stay the same as in the window loop.
            var x = 220 + i * 380f;
            // The paint is built by hand because it needs a blur as well as a gradient. The
            // gradient's end points repeat the rectangle's top and bottom, Horizon + 20 and
            // Horizon + 220, so a change of height must be made in both places.
            r.Rect(V(x - 60, Horizon + 20), V(120, 200), new Paint { Gradient = new Gradient(GradientKind.Linear, V(0, Horizon + 20), V(0, Horizon + 220), 0, [C("#ffe6a8").WithAlpha(0.16f), C("#ffe6a8").WithAlpha(0f)], null), Blur = 14 });
        }
        r.Rect(V(1100, Horizon + 10), V(360, 260), Vertical(Horizon + 10, Horizon + 270, C("#ffe6a8").WithAlpha(0.2f), C("#ffe6a8").WithAlpha(0f)));
        var d = new ArtDice(5);
        // Ripples are outlines only, as the fill is null. Their centres start 30 below Horizon,
        // which keeps them on the pavement.
        for (var i = 0; i < 40; i++)
            r.Ellipse(V(d.Range(0, W), d.Range(Horizon + 30, H)), V(d.Range(20, 60), d.Range(3, 8)), null, C("#9aa6b8").WithAlpha(0.3f), 2);
        // Rain comes after the people and the floor so that it falls in front of them.
        Rain(r, 420, 9, C("#c8d4e6"));
        CalmBand(r, C("#3a4250"), 0.2f);
        Vignette(r, 0.45f);
    }

    public static void BeachResort(SpriteRecipe r)
    {
        Band(r, 0, 520, C("#3a9ae0"), C("#8ccaf0"), C("#dff0f4"));
        r.Circle(V(520, 180), 170, Soft(C("#fff4c8").WithAlpha(0.5f), 50));
        r.Circle(V(520, 180), 90, C("#fff6d8"));
        Cloud(r, 1500, 150, 0.8f, C("#ffffff"));
        Cloud(r, 2200, 240, 0.6f, C("#ffffff"));
        // the sea with its sparkle, then the sand
        Band(r, 520, 640, C("#1f8ac0"), C("#3ab0d0"));
        // The same dice serve the sand grains near the end of the method. The sparkle loop makes
        // three Range calls per glint, 180 in all, so changing its count or its calls also
        // rearranges the grains.
        var d = new ArtDice(31);
        for (var i = 0; i < 60; i++)
        {
            // The range stays 10 inside the sea's edges at 520 and 640, so glints don't touch the
            // sky or the shore.
            var y = d.Range(530, 630);
            var x = d.Range(0, W);
            r.Line(V(x, y), V(x + d.Range(20, 70), y), 3, C("#e8fbff").WithAlpha(0.55f));
        }
        // Only the wavy upper edge of the foam is meant to be seen: the shape runs down to 700,
        // but the sand painted next begins at 660 and covers the rest.
        r.Path(new PathShape().MoveTo(-10, 650).QuadTo(640, 620, 1280, 646).QuadTo(1920, 670, W + 10, 640).LineTo(W + 10, 700).LineTo(-10, 700).Close(), C("#f4fbff").WithAlpha(0.8f));
        r.Rect(V(-4, 660), V(W + 8, Horizon - 660), Vertical(660, Horizon, C("#f4e2b8"), C("#e8d2a0")));
        // a sailboat and the resort's cabanas
        r.Polygon([V(1800, 540), V(1920, 540), V(1900, 556), V(1820, 556)], C("#f4ecd8"));
        r.Polygon([V(1860, 536), V(1860, 420), V(1920, 530)], C("#f4ecd8"));
        r.Polygon([V(1852, 536), V(1852, 440), V(1808, 530)], C("#d8433b"));
        foreach (var (x, c) in new[] { (700f, C("#d8433b")), (1000f, C("#2f6fd6")), (1300f, C("#e8b64a")) })
        {
            // Cabana parts are offsets from x. The roof reaches 30 past the posts, and the four
            // curtains are 24 wide with gaps of 24, starting at x - 96.
            r.Rect(V(x - 100, 560), V(10, 180), C("#8a6a40"));
            r.Rect(V(x + 90, 560), V(10, 180), C("#8a6a40"));
            r.Polygon([V(x - 130, 570), V(x + 130, 570), V(x, 490)], c);
            for (var k = 0; k < 4; k++)
                r.Rect(V(x - 96 + k * 48, 570), V(24, 70), c.WithAlpha(0.85f));
            r.RoundRect(V(x - 80, 690), V(160, 24), 8, C("#f4ecd8"), C("#b8a47a"), 3);
        }
        Palm(r, 200, Horizon + 10, 1.2f);
        Palm(r, 2380, Horizon + 10, 1.35f);
        // The smaller scale and a foot 40 higher than the other palms' make this one look further
        // away.
        Palm(r, 2120, Horizon - 30, 0.9f);
        // a beach ball and an umbrella at the side
        var bp = V(1900, 700);
        r.Circle(bp, 40, C("#f4ecd8"));
        // A panel is the sliver between two curves joining the ball's top and bottom. A control
        // point 40 out bulges by half of that, so the red runs from 5 to 20 left of centre at mid
        // height; the blue panel mirrors it.
        r.Path(new PathShape().MoveTo(bp.X, bp.Y - 40).QuadTo(bp.X - 40, bp.Y, bp.X, bp.Y + 40).QuadTo(bp.X - 10, bp.Y, bp.X, bp.Y - 40).Close(), C("#d8433b"));
        r.Path(new PathShape().MoveTo(bp.X, bp.Y - 40).QuadTo(bp.X + 40, bp.Y, bp.X, bp.Y + 40).QuadTo(bp.X + 10, bp.Y, bp.X, bp.Y - 40).Close(), C("#2f6fd6"));
        Floor(r, C("#ecd6a4"), C("#d4b478"), C("#000000").WithAlpha(0f));
        // The grains follow Floor because it would otherwise paint over them.
        for (var i = 0; i < 80; i++)
            r.Circle(V(d.Range(0, W), d.Range(Horizon + 30, H)), d.Range(1.5f, 3.5f), C("#b8985c").WithAlpha(0.5f));
        r.Rect(V(-4, Horizon - 6), V(W + 8, 46), Vertical(Horizon - 6, Horizon + 40, C("#000000").WithAlpha(0f), C("#000000").WithAlpha(0f)));
        CalmBand(r, C("#dff0f4"), 0.1f);
        Vignette(r, 0.25f);
    }

    /// <summary>
    /// Draws a palm whose trunk stands at (x, baseY) and leans right. Offsets are multiplied by s,
    /// so the tree grows from its foot: at 1.2 the crown is 564 above baseY. The fronds' outline
    /// stays 3 wide at any scale.
    /// </summary>
    static void Palm(SpriteRecipe r, float x, float baseY, float s)
    {
        r.Path(new PathShape().MoveTo(x - 18 * s, baseY).QuadTo(x - 10 * s, baseY - 250 * s, x + 60 * s, baseY - 470 * s)
            .LineTo(x + 80 * s, baseY - 462 * s).QuadTo(x + 16 * s, baseY - 250 * s, x + 18 * s, baseY).Close(),
            Horizontal(x - 20 * s, x + 80 * s, C("#7a5a34"), C("#a8804a")));
        var top = V(x + 70 * s, baseY - 470 * s);
        float[] angles = [-160, -120, -70, -20, 20, 60];
        foreach (var a in angles)
        {
            var rad = a * MathF.PI / 180f;
            // Angles are in degrees and y grows downwards, so negative ones point up. The added 90
            // makes the tips droop: at -20 with s = 1, the tip lies 207 right of the crown and 49
            // below it, while mid is about 48 above it, which gives the frond its arch.
            var tip = top + V(MathF.Cos(rad) * 220 * s, MathF.Sin(rad) * 120 * s + 90 * s);
            var mid = top + V(MathF.Cos(rad) * 120 * s, MathF.Sin(rad) * 110 * s - 10 * s);
            r.Path(new PathShape().MoveTo(top.X, top.Y).QuadTo(mid.X, mid.Y - 30 * s, tip.X, tip.Y).QuadTo(mid.X, mid.Y + 20 * s, top.X, top.Y).Close(), C("#3a9a4a"), C("#2a7a3a"), 3);
        }
        // The coconuts come last and cover the point where the fronds meet.
        r.Circle(top + V(-8 * s, 10 * s), 16 * s, C("#6a4a2a"));
        r.Circle(top + V(14 * s, 14 * s), 16 * s, C("#5a3a1e"));
    }

    public static void GreenRoom(SpriteRecipe r)
    {
        Band(r, 0, Horizon, C("#3f6a56"), C("#4f7e66"), C("#44705a"));
        for (var x = 0f; x < W; x += 80) r.Rect(V(x, 0), V(40, Horizon), C("#ffffff").WithAlpha(0.035f));
        r.Rect(V(-4, 520), V(W + 8, Horizon - 520), Vertical(520, Horizon, C("#365a48"), C("#2a4a3a")));
        // The rail spans 512 to 526 and hides the seam where the lower wall begins at 520.
        r.Rect(V(-4, 512), V(W + 8, 14), C("#e8d9b0"));
        // the mirror with its bulbs
        r.RoundRect(V(300, 140), V(560, 340), 16, Vertical(140, 480, C("#cfe0e8"), C("#8aa4b0")), C("#2a2a2a"), 12);
        r.Polygon([V(340, 160), V(480, 160), V(360, 460), V(320, 460)], Rgba.White.WithAlpha(0.18f));
        for (var i = 0; i < 8; i++)
        {
            // Bulbs run from x 320 to 838, within the mirror's 300 to 860, and sit across its top
            // edge at 140.
            var bx = 320 + i * 74f;
            r.Circle(V(bx, 132), 26, Soft(C("#fff2c8").WithAlpha(0.5f), 10));
            r.Circle(V(bx, 132), 14, C("#fffaf0"));
        }
        r.Rect(V(260, 500), V(640, 30), C("#6a4a2e"));
        // the couch
        r.RoundRect(V(1000, 430), V(560, 230), 40, Vertical(430, 660, C("#a83a48"), C("#7a2a34")), C("#5a1e26"), 4);
        r.RoundRect(V(960, 520), V(90, 180), 30, C("#8a2e3a"));
        r.RoundRect(V(1510, 520), V(90, 180), 30, C("#8a2e3a"));
        // The two cushions fill the space between the arms exactly: 1050 to 1280 and 1280 to 1510.
        // Moving an arm opens a gap unless the cushions move too.
        r.RoundRect(V(1050, 560), V(230, 100), 20, C("#b84656"));
        r.RoundRect(V(1280, 560), V(230, 100), 20, C("#b44252"));
        r.Rect(V(1010, 700), V(20, 50), C("#3a2418"));
        r.Rect(V(1530, 700), V(20, 50), C("#3a2418"));
        // a TV on the wall, a snack table, a plant and the call sheet
        // (low on the wall, clear of the fight's clock and pause button)
        r.RoundRect(V(1110, 242), V(340, 180), 12, C("#111418"), C("#3a3a3a"), 6);
        // The screen is inset by 16 from the case on all four sides.
        r.Rect(V(1126, 258), V(308, 148), Vertical(258, 406, C("#2f6fd6"), C("#1a3e8e")));
        r.Text("ON IN 5", V(1280, 352), 56, C("#f4ecd8"), TextAlign.Center, true);
        r.Rect(V(1900, 560), V(380, 24), C("#f4ecd8"));
        r.Rect(V(1900, 584), V(380, 170), Vertical(584, 754, C("#e8e0d0"), C("#c8beaa")));
        r.Ellipse(V(1990, 552), V(60, 14), C("#e8b64a"));
        r.RoundRect(V(2080, 470), V(60, 90), 10, C("#4a2a1a"), C("#2a1a10"), 3);
        r.Ellipse(V(2200, 552), V(50, 12), C("#d8433b"));
        r.Circle(V(2180, 540), 14, C("#f0a040"));
        r.Circle(V(2215, 542), 14, C("#90c050"));
        r.Polygon([V(2380, Horizon), V(2460, Horizon), V(2480, 640), V(2360, 640)], C("#c8744a"));
        foreach (var a in new[] { -60f, -35f, -10f, 15f, 40f })
        {
            // Here a is measured from straight up, hence the 90 taken off. For -60 the tip lands
            // near (2229, 510), up and to the left of the pot's rim at (2420, 640).
            var rad = (a - 90) * MathF.PI / 180f;
            var tip = V(2420 + MathF.Cos(rad) * 220, 640 + MathF.Sin(rad) * 260);
            // Out and back curves have controls 40 either side of the midpoint, so the leaf is 40
            // wide in the middle and pointed at both ends.
            r.Path(new PathShape().MoveTo(2420, 640).QuadTo((2420 + tip.X) / 2 - 40, (640 + tip.Y) / 2, tip.X, tip.Y).QuadTo((2420 + tip.X) / 2 + 40, (640 + tip.Y) / 2, 2420, 640).Close(), C("#4a9a4a"));
        }
        r.Rect(V(1700, 200), V(110, 150), C("#f4ecd8"), C("#b8a47a"), 3);
        for (var i = 0; i < 5; i++) r.Line(V(1715, 230 + i * 22), V(1795, 230 + i * 22), 4, C("#8a8a8a"));
        r.Circle(V(1755, 196), 8, C("#d8433b"));
        Floor(r, C("#7a6a58"), C("#54483a"), C("#6a5a48"), lines: 0, rows: 0);
        CalmBand(r, C("#3f6a56"), 0.15f);
        Vignette(r, 0.4f);
    }
}
