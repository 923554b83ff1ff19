/*
 * Paints the seven backdrops of the first campaign ladder, arenas 0 to 6, as vector shapes
 * recorded into a SpriteRecipe. ArenaContent's painters table calls one public method per arena,
 * passes it an empty recipe and keeps the result for both backdrop and thumbnail. Later shapes
 * cover earlier ones, so the order of calls is the depth order: wall or sky, scenery, Floor, floor
 * details, then CalmBand and Vignette. Coordinates are pixels with y growing downwards; Horizon is
 * 756 and CX is 1280. Scenery often runs a few pixels below Horizon so that the Floor painted
 * afterwards trims it to a clean edge. Scattered details use fixed ArtDice seeds, so a picture
 * comes out the same on every run.
 */
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;
using static Filibuster.Content.Arenas.ArenaPainter;

namespace Filibuster.Content.Arenas;

/// <summary>The "Democratic" ladder, from a small town's steps up to the capitol.</summary>
internal static class DemocraticArenas
{
    /// <summary>
    /// Bunting takes these in turn by index modulo length, so their order here is the order of the
    /// pennants along a string.
    /// </summary>
    static readonly Rgba[] Flags = [C("#2f6fd6"), C("#f4ecd8"), C("#e8b64a"), C("#1f4fa8")];

    /// <summary>
    /// Builds the town hall from back to front: sky and trees, facade, doors, steps, then the
    /// columns and cloth that hang before them.
    /// </summary>
    public static void TownHallSteps(SpriteRecipe r)
    {
        Band(r, 0, Horizon, C("#7fb6ec"), C("#bcdcf4"), C("#e6f0f2"));
        Cloud(r, 260, 170, 1.1f, C("#ffffff"));
        Cloud(r, 2290, 120, 0.9f, C("#f6fbff"));
        Cloud(r, 1900, 300, 0.6f, C("#f2f8ff"));
        Tree(r, 140, Horizon - 60, 1.5f, C("#4f8f4a"));
        Tree(r, 2420, Horizon - 60, 1.6f, C("#4a8a46"));

        var stone = C("#e9dfc9");
        // The wall, cornice, columns and bunting are placed from this value, but the pediment's
        // peak, clock, doors, steps and banners use fixed heights. Moving the roof line means
        // moving those by hand as well.
        var top = 210f;
        // facade and pediment
        r.Rect(V(360, top), V(1840, Horizon - top), Vertical(top, Horizon, C("#d9cdb2"), C("#c7b999")));
        r.Polygon([V(700, top), V(1860, top), V(1280, 40)], Vertical(40, top, stone.Shade(0.1f), stone.Shade(-0.05f)), C("#b9aa88"), 6);
        // A smaller triangle inside the first leaves a stone frame around the recessed field: its
        // peak is at 76 against 40, and its base 16 px higher.
        r.Polygon([V(800, top - 16), V(1760, top - 16), V(1280, 76)], C("#d8cbae"));
        r.Circle(V(1280, 150), 44, C("#f7f1e2"), C("#8a7a58"), 6);
        r.Line(V(1280, 150), V(1280, 120), 5, C("#3a3326"));
        r.Line(V(1280, 150), V(1302, 158), 5, C("#3a3326"));
        // The cornice spans y 196 to 226, so it covers the pediment's lower edge and the columns
        // can start right under it.
        r.Rect(V(330, top - 14), V(1900, 30), Vertical(top - 14, top + 16, stone.Shade(0.15f), stone.Shade(-0.12f)));
        // doors in the shade of the portico
        r.Rect(V(420, top + 16), V(1720, 400), Vertical(top, top + 400, Rgba.Black.WithAlpha(0.25f), Rgba.Black.WithAlpha(0.05f)));
        foreach (var dx in new[] { 980f, 1280f, 1580f })
        {
            // A corner radius of 70 is half the door's width, which turns the top into a full
            // round arch.
            r.RoundRect(V(dx - 70, 400), V(140, 240), 70, Vertical(400, 640, C("#6a4a2f"), C("#4b3320")), C("#a6916a"), 6);
            r.Line(V(dx, 410), V(dx, 640), 4, C("#3a2618"));
        }
        // steps
        for (var i = 0; i < 4; i++)
        {
            // Treads start at y 640, 669, 698 and 727. Each is 30 high on a pitch of 29, so
            // neighbours overlap by a pixel and no gap shows between them.
            var y = 640f + i * 29f;
            // The inset shrinks from 300 to 90, making each lower step 70 px wider on both sides,
            // as if it came nearer.
            var inset = 300f - i * 70f;
            r.Rect(V(inset, y), V(W - inset * 2, 30), Vertical(y, y + 30, stone.Shade(0.12f), stone.Shade(-0.15f)));
        }
        // Centres run from 470 to 2087, nearly even about the middle. The columns end at 640, on
        // the top step, and come after the doors so that they stand in front of them.
        for (var i = 0; i < 8; i++) Column(r, 470 + i * 231, top + 16, 640, 64, stone);
        // The two strings share the point at x 1280 and so read as one garland. The sag moves the
        // curve's control point, and the curve dips by half of that: 45 px here.
        Bunting(r, V(430, top + 60), V(1280, top + 60), 90, Flags);
        Bunting(r, V(1280, top + 60), V(2130, top + 60), 90, Flags);
        HangingBanner(r, 700, 300, 110, 200, C("#2f6fd6"), C("#f4ecd8"));
        HangingBanner(r, 1860, 300, 110, 200, C("#2f6fd6"), C("#f4ecd8"));
        // lamp posts
        foreach (var lx in new[] { 260f, 2300f })
        {
            // The post reaches 10 px below the horizon, and the lamp's globe, drawn next, covers
            // its upper end.
            r.Rect(V(lx - 7, 430), V(14, Horizon - 430 + 10), C("#2b2f38"));
            r.Circle(V(lx, 420), 26, C("#fff4d2"), C("#2b2f38"), 5);
        }
        // Five rows fall at y 765, 792, 837, 900 and 981, because Floor squares each row's
        // fraction to widen the gaps towards the viewer.
        Floor(r, C("#b9ae9a"), C("#8d8372"), C("#a09580"), lines: 22, rows: 5);
        // The haze fades in from about y 317 and stops at the horizon, so it softens the scenery
        // and leaves the floor as it is. It has to follow the scenery to have that effect.
        CalmBand(r, C("#e8eef2"), 0.10f);
        Vignette(r, 0.3f);
    }

    /// <summary>
    /// Layers a sunset, hills, ferris wheel, tents and lights, then lays a dirt path over the
    /// grass.
    /// </summary>
    public static void CountyFair(SpriteRecipe r)
    {
        Band(r, 0, Horizon, C("#4b3a78"), C("#c2577a"), C("#f29a5c"), C("#f8c77a"));
        // The blurred halo goes down before the sharp disc, and the hills that follow cover the
        // sun's lower part.
        r.Circle(V(1900, 560), 120, Soft(C("#ffd98a").WithAlpha(0.7f), 40));
        r.Circle(V(1900, 560), 80, C("#ffe2a0"));
        // distant hills
        r.Path(PathShape.SmoothClosed(V(-200, 700), V(300, 560), V(800, 620), V(1400, 540), V(2000, 610), V(2800, 560), V(2800, 800), V(-200, 800)), C("#7a4a6a"));
        // ferris wheel
        var wc = V(520, 360);
        // The two legs come before the rim and spokes, so the wheel turns in front of its stand.
        // They end at 716, below the rim's lowest point at 650.
        r.Line(wc, V(380, Horizon - 40), 14, C("#3b2c4a"));
        r.Line(wc, V(660, Horizon - 40), 14, C("#3b2c4a"));
        r.Circle(wc, 290, null, C("#f4ecd8"), 10);
        r.Circle(wc, 270, null, C("#e8b64a"), 4);
        // Twelve cabins sit 30 degrees apart. With y growing downwards, i = 3 gives the bottom one
        // at (520, 650). An even count keeps the two cabin colours alternating all the way round.
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6f;
            var p = wc + V(MathF.Cos(a) * 290, MathF.Sin(a) * 290);
            r.Line(wc, p, 4, C("#f4ecd8").WithAlpha(0.8f));
            // The cabin is offset straight down from its pivot and not turned with the spoke, so
            // it hangs level at every angle.
            r.RoundRect(p + V(-26, 4), V(52, 40), 10, i % 2 == 0 ? C("#d8433b") : C("#2f6fd6"), C("#3b2c4a"), 3);
            r.Circle(p, 9, C("#ffe8a8"));
        }
        r.Circle(wc, 30, C("#e8b64a"), C("#3b2c4a"), 5);
        // tents
        Tent(r, 1080, 470, 300, C("#d8433b"));
        Tent(r, 1500, 500, 260, C("#2f6fd6"));
        Tent(r, 2200, 440, 340, C("#e8b64a"));
        // The strings meet at (1300, 120), and their outer ends lie beyond the picture so no loose
        // wire shows. A count of 22 gives 23 bulbs, since StringLights puts one at both ends.
        StringLights(r, V(-20, 90), V(1300, 120), 120, C("#ffd36b"), 22);
        StringLights(r, V(1300, 120), V(2600, 70), 130, C("#ffd36b"), 22);
        // hay bales
        foreach (var hx in new[] { 180f, 330f, 2420f })
        {
            // The bale is 96 high from 90 above the horizon, so its last 6 px go under the grass
            // and it looks settled in it.
            r.RoundRect(V(hx - 80, Horizon - 90), V(160, 96), 18, Vertical(Horizon - 90, Horizon, C("#e9c36a"), C("#b98b3a")), C("#8a6424"), 4);
            r.Line(V(hx - 80, Horizon - 50), V(hx + 80, Horizon - 50), 3, C("#8a6424"));
        }
        Sign(r, V(1720, 590), V(260, 90), C("#f4ecd8"), C("#2f6fd6"), "PIE CONTEST", 34);
        // The post is centred at x 1850, the middle of the 260 px wide board above it.
        r.Rect(V(1845, 680), V(10, 80), C("#6b4a2e"));
        // With neither lines nor rows, Floor lays down just the gradient and the shadow along the
        // wall; the line colour has no effect.
        Floor(r, C("#8ea052"), C("#5e6e34"), C("#7d8d48"), rows: 0);
        // The path widens from 760 px at the horizon to 1840 at the bottom, centred on x 1280. It
        // must follow Floor, whose gradient would otherwise cover it.
        r.Polygon([V(900, Horizon), V(1660, Horizon), V(2200, H), V(360, H)], Vertical(Horizon, H, C("#c9a46a"), C("#a7824e")));
        CalmBand(r, C("#f2b27a"), 0.14f);
        Vignette(r, 0.4f);
    }

    /// <summary>
    /// Draws a striped tent centred on x with its roof peak at top; the flagpole rises another 40
    /// px. Call it before Floor, which hides the bottom edge.
    /// </summary>
    static void Tent(SpriteRecipe r, float x, float top, float width, Rgba stripe)
    {
        var w2 = width / 2f;
        var baseY = Horizon + 4;
        r.Rect(V(x - w2, top + 110), V(width, baseY - top - 110), Vertical(top + 110, baseY, C("#f4ecd8"), C("#d9ccb0")));
        // Steps of two colour the first, third and fifth of five equal panels, so both outer edges
        // carry the stripe. At width 300 each panel is 60 px.
        for (var i = 0; i < 5; i += 2)
            r.Rect(V(x - w2 + i * width / 5f, top + 110), V(width / 5f, baseY - top - 110), stripe.Shade(-0.05f));
        // The roof reaches 10 px below the top of the walls and 30 px past each side, which hides
        // the seam and forms eaves.
        r.Polygon([V(x - w2 - 30, top + 120), V(x + w2 + 30, top + 120), V(x, top)], stripe, stripe.Shade(-0.35f), 4);
        r.Polygon([V(x - 20, top + 120), V(x + 20, top + 120), V(x, top)], C("#f4ecd8"));
        r.RoundRect(V(x - 50, top + 150), V(100, baseY - top - 150), 30, Vertical(top + 150, baseY, C("#3b2c1e"), C("#1d140c")));
        r.Line(V(x, top), V(x, top - 40), 5, C("#3b2c4a"));
        r.Polygon([V(x, top - 40), V(x + 44, top - 30), V(x, top - 18)], C("#f4ecd8"));
    }

    /// <summary>
    /// Sets a curved screen and a light rig over a glossy stage, with a blue and a red lectern
    /// facing off at the sides.
    /// </summary>
    public static void DebateStudio(SpriteRecipe r)
    {
        Band(r, 0, Horizon, C("#070b1f"), C("#0f1c44"), C("#1a2d63"));
        // the big curved screen
        r.Path(new PathShape().MoveTo(300, 560).QuadTo(1280, 470, 2260, 560).LineTo(2260, 130).QuadTo(1280, 60, 300, 130).Close(),
            Vertical(80, 560, C("#2a5fc4"), C("#17367c")), C("#6f9ae6"), 6);
        for (var i = 0; i < 9; i++)
        {
            // Nine stars run from x 420 to 2140, with the fifth exactly at the centre.
            var x = 420 + i * 215f;
            // The row sinks with distance from the middle, by about 17 px at the ends, to follow
            // the bend of the screen's top edge.
            var y = 120 + MathF.Abs(x - 1280) * 0.02f;
            r.Polygon(StarPoints(V(x, y + 40), 26, 11, 5), C("#f4ecd8").WithAlpha(0.35f));
        }
        // Below the fight's clock and pause button, which cover the top middle down to y 240.
        r.Text("DEBATE NIGHT", V(1280, 365), 130, C("#f4ecd8"), TextAlign.Center, true, C("#0c1533"), 8);
        r.Text("LIVE  \u2022  TOWN CHANNEL 4", V(1280, 445), 44, C("#e8b64a"), TextAlign.Center, true);
        // light truss
        r.Rect(V(0, 20), V(W, 26), C("#2a2f3e"));
        // Each brace starts where the last one ended, and the final one runs past the right edge
        // so the truss has no visible end.
        for (var x = 0f; x < W; x += 60) r.Line(V(x, 20), V(x + 60, 46), 4, C("#454c62"));
        for (var i = 0; i < 6; i++)
        {
            var lx = 260 + i * 408f;
            // The foot of each cone shifts outwards by a fifth of the lamp's distance from the
            // centre: the lamp at 260 lands 204 px further left. Floor covers the cone below the
            // horizon.
            LightCone(r, V(lx, 60), lx - 360 + (lx - CX) * 0.2f, lx + 360 + (lx - CX) * 0.2f, Horizon + 90, C("#bcd4ff"), 0.10f);
            r.RoundRect(V(lx - 30, 40), V(60, 50), 10, C("#1b1f2a"), C("#5a6278"), 3);
            r.Circle(V(lx, 82), 16, C("#e6eeff"));
        }
        // lecterns at both ends
        Lectern(r, 420, Horizon + 10, 1.1f, C("#2a4f9a"), C("#1f3f88"));
        // Mirrors the other lectern about x 1280, in red. Its foot is 10 px below the horizon and
        // is trimmed by Floor.
        Lectern(r, 2140, Horizon + 10, 1.1f, C("#9a2f2a"), C("#7a2320"));
        // glossy stage with a ring
        Floor(r, C("#1a2550"), C("#0b1130"), C("#24336a"), rows: 0);
        r.Ellipse(V(CX, 850), V(900, 120), null, C("#e8b64a").WithAlpha(0.35f), 6);
        r.Ellipse(V(CX, 850), V(860, 108), null, C("#6f9ae6").WithAlpha(0.25f), 3);
        // A fading strip of the screen's edge colour acts as its reflection; it lies on top of the
        // floor and so comes after it.
        r.Rect(V(0, Horizon), V(W, 60), Vertical(Horizon, Horizon + 60, C("#6f9ae6").WithAlpha(0.18f), C("#6f9ae6").WithAlpha(0f)));
        CalmBand(r, C("#0b1130"), 0.22f);
        Vignette(r, 0.5f);
    }

    /// <summary>
    /// Lays a brick wall course by course, then adds windows, banner, lamps and furniture over it.
    /// </summary>
    public static void UnionHall(SpriteRecipe r)
    {
        var brick = C("#9a4b34");
        Band(r, 0, Horizon, C("#7d3b2a"), C("#9a4b34"), C("#8a4330"));
        // Bricks take rolls from this dice in loop order, so an extra roll or a changed loop bound
        // reshuffles the tinted bricks that follow.
        var d = new ArtDice(7);
        for (var y = 0f; y < Horizon; y += 36)
        {
            r.Line(V(-4, y), V(W + 4, y), 4, C("#5e2c1f").WithAlpha(0.55f));
            // Odd courses shift by 48 px, half of a 96 px brick, to stagger the joints: the course
            // at y 36 starts at x -48.
            var off = ((int)(y / 36) % 2) * 48f;
            for (var x = -off; x < W; x += 96)
            {
                r.Line(V(x, y), V(x, y + 36), 4, C("#5e2c1f").WithAlpha(0.55f));
                // About one brick in eight gets its own tint. The 90 by 30 patch leaves 3 px on
                // each side of its 96 by 36 cell, keeping the mortar visible.
                if (d.Next() < 0.12f) r.Rect(V(x + 3, y + 3), V(90, 30), brick.Shade(d.Range(-0.15f, 0.12f)));
            }
        }
        // high windows
        for (var i = 0; i < 6; i++)
        {
            var x = 230 + i * 420f;
            r.RoundRect(V(x - 110, 80), V(220, 200), 10, Vertical(80, 280, C("#cfe4f2"), C("#8fb0c8")), C("#3c3c40"), 10);
            r.Line(V(x, 80), V(x, 280), 6, C("#3c3c40"));
            r.Line(V(x - 110, 180), V(x + 110, 180), 6, C("#3c3c40"));
            // Every beam lands 160 px to the right of its window, so the light seems to come from
            // one direction.
            r.Polygon([V(x - 100, 290), V(x + 100, 290), V(x + 260, Horizon), V(x + 60, Horizon)], new Paint { Color = C("#fff2cc").WithAlpha(0.07f), Blur = 12 });
        }
        // the hall's banner
        r.Rect(V(560, 320), V(1440, 150), Vertical(320, 470, C("#2f6fd6"), C("#1f4fa8")), C("#e8b64a"), 8);
        r.Text("WORKERS' HALL  \u2022  LOCAL 207", V(1280, 390), 64, C("#f4ecd8"), TextAlign.Center, true);
        r.Text("STRONGER TOGETHER SINCE 1931", V(1280, 446), 34, C("#e8b64a"), TextAlign.Center, true);
        // hanging lamps
        foreach (var lx in new[] { 400f, 1280f, 2160f })
        {
            r.Line(V(lx, 0), V(lx, 250), 4, C("#2a2a2a"));
            r.Polygon([V(lx - 60, 290), V(lx + 60, 290), V(lx + 24, 250), V(lx - 24, 250)], C("#2f5a3a"));
            r.Ellipse(V(lx, 292), V(50, 10), C("#fff0c2"));
            // The wide, faint glow comes after the banner, so the middle lamp also lights the
            // cloth.
            r.Circle(V(lx, 300), 90, Soft(C("#ffe9b0").WithAlpha(0.18f), 40));
        }
        // stacked chairs and a notice board at the sides
        for (var i = 0; i < 5; i++) Chair(r, 200 + i * 20, Horizon + 4 - i * 10, 1.2f, C("#6f7780"));
        // Each further chair moves 20 px right and 10 px up over the one before, which reads as a
        // leaning stack.
        for (var i = 0; i < 5; i++) Chair(r, 2300 + i * 20, Horizon + 4 - i * 10, 1.2f, C("#6f7780"));
        r.Rect(V(350, 520), V(180, 130), C("#b48a5a"), C("#5a3d22"), 6);
        r.Rect(V(370, 540), V(60, 44), C("#f4ecd8"));
        r.Rect(V(446, 548), V(66, 50), C("#e8d77a"));
        r.Rect(V(384, 596), V(80, 40), C("#cfe0f4"));
        // The skirting ends exactly at the horizon, where Floor begins, so the two meet without a
        // gap.
        Skirting(r, C("#4a3a2c"), 20);
        // Forty divisions make floorboards 154 px apart at the bottom edge and about 113 at the
        // horizon.
        Floor(r, C("#a67a4c"), C("#7a5432"), C("#6a4526"), lines: 40, rows: 0, 2.5f);
        CalmBand(r, C("#6a3325"), 0.18f);
        Vignette(r, 0.45f);
    }

    /// <summary>
    /// Paints the open bay and its skyline first, then masks both sides with wall before adding the
    /// frame, sign and buses.
    /// </summary>
    public static void BusDepot(SpriteRecipe r)
    {
        Band(r, 0, Horizon, C("#59606b"), C("#6c7480"), C("#545a64"));
        // corrugated wall
        for (var x = 0f; x < W; x += 28) r.Rect(V(x, 0), V(12, Horizon), C("#7b838f").WithAlpha(0.35f));
        // the open bay with an evening sky
        r.Rect(V(860, 110), V(840, Horizon - 110), Vertical(110, Horizon, C("#2c3f7a"), C("#d86f5a"), C("#f3b36a")));
        // Skyline fills the whole width of the picture. The two wall panels that follow cut it
        // down to the bay between x 860 and 1700, so they must stay after it.
        Skyline(r, Horizon, 60, 220, C("#2b2540"), C("#ffd27a"), 5, 0.25f);
        r.Rect(V(0, 0), V(860, Horizon), C("#636b77"));
        r.Rect(V(1700, 0), V(W - 1700, Horizon), C("#636b77"));
        // The wall panels have just covered the first set of ribs, so the ribs are drawn again on
        // either side of the bay.
        for (var x = 0f; x < 860; x += 28) r.Rect(V(x, 0), V(12, Horizon), C("#7b838f").WithAlpha(0.35f));
        for (var x = 1700f; x < W; x += 28) r.Rect(V(x, 0), V(12, Horizon), C("#7b838f").WithAlpha(0.35f));
        r.Rect(V(840, 90), V(880, 36), C("#3a3f48"));
        r.Rect(V(864, 126), V(832, 70), Vertical(126, 196, C("#4a505a"), C("#3a3f48")));
        r.Rect(V(840, 110), V(24, Horizon - 110), C("#e8b64a"));
        r.Rect(V(1696, 110), V(24, Horizon - 110), C("#e8b64a"));
        // Slanted bars, each 48 px high on a pitch of 60, make warning stripes on both posts. The
        // last runs past the horizon and is trimmed by Floor.
        for (var y = 120f; y < Horizon; y += 60)
        {
            r.Polygon([V(840, y), V(864, y + 24), V(864, y + 48), V(840, y + 24)], C("#2b2b2b"));
            r.Polygon([V(1696, y), V(1720, y + 24), V(1720, y + 48), V(1696, y + 24)], C("#2b2b2b"));
        }
        // Hung below the bay's header, clear of the fight's clock and pause button.
        Sign(r, V(1080, 240), V(400, 60), C("#e8b64a"), C("#1b2540"), "BAY 3  \u2022  CAMPAIGN FLEET", 30);
        Bus(r, 80, C("#2f6fd6"));
        Bus(r, 1760, C("#2f6fd6"));
        // fluorescent tubes
        foreach (var lx in new[] { 300f, 1280f, 2260f })
        {
            // The middle position falls in the open bay, where there is no ceiling to hold a tube.
            // The exact comparison works because the value is the same literal as in the list.
            if (lx == 1280f) continue;
            r.RoundRect(V(lx - 160, 60), V(320, 18), 9, C("#f4fbff"));
            r.Ellipse(V(lx, 80), V(260, 40), Soft(C("#e8f6ff").WithAlpha(0.3f), 24));
        }
        Floor(r, C("#6b6f74"), C("#45484d"), C("#5c6066"), rows: 0);
        // The two lane marks mirror each other about x 1280 and grow from 30 to 50 px wide towards
        // the viewer.
        r.Polygon([V(600, Horizon), V(630, Horizon), V(330, H), V(280, H)], C("#e8b64a").WithAlpha(0.7f));
        r.Polygon([V(1930, Horizon), V(1960, Horizon), V(2280, H), V(2230, H)], C("#e8b64a").WithAlpha(0.7f));
        r.Ellipse(V(900, 990), V(180, 30), C("#2a2c30").WithAlpha(0.5f));
        r.Ellipse(V(1780, 820), V(120, 18), C("#2a2c30").WithAlpha(0.4f));
        CalmBand(r, C("#50565f"), 0.15f);
        Vignette(r, 0.45f);
    }

    /// <summary>
    /// Draws a bus 720 px long with x at its left end. Its height is fixed against Horizon, so
    /// callers choose just position and stripe colour.
    /// </summary>
    static void Bus(SpriteRecipe r, float x, Rgba paint)
    {
        var top = 360f;
        var bottom = Horizon - 20;
        var len = 720f;
        r.Ellipse(V(x + len / 2, Horizon + 4), V(len / 2, 16), Soft(Rgba.Black.WithAlpha(0.45f), 10));
        r.RoundRect(V(x, top), V(len, bottom - top), 36, Vertical(top, bottom, C("#f4ecd8"), C("#ded2b6")), C("#2b2b2b"), 4);
        r.Rect(V(x, top + 170), V(len, 60), paint);
        r.Rect(V(x, top + 234), V(len, 16), C("#d8433b"));
        // Six windows on a 110 px pitch end at 680, leaving the same 40 px margin at both ends of
        // the bus.
        for (var i = 0; i < 6; i++) r.RoundRect(V(x + 40 + i * 110, top + 40), V(90, 100), 10, Vertical(top + 40, top + 140, C("#9fc2e0"), C("#4f6f8f")), C("#2b2b2b"), 3);
        r.Text("ON THE ROAD", V(x + len / 2, top + 216), 46, C("#f4ecd8"), TextAlign.Center, true);
        r.Polygon(StarPoints(V(x + len - 60, top + 200), 26, 11, 5), C("#f4ecd8"));
        // Wheels sit 140 px in from each end, centred on the body's lower edge, and Floor hides
        // what falls below the horizon.
        foreach (var wx in new[] { x + 140, x + len - 140 })
        {
            r.Circle(V(wx, bottom), 52, C("#1e1f22"));
            r.Circle(V(wx, bottom), 24, C("#9a9ea6"));
        }
    }

    /// <summary>
    /// Stacks crowd tiers, a big screen, balloons, spotlights, signs and confetti. One dice serves
    /// balloons and confetti, so changing the balloon loop also moves the confetti.
    /// </summary>
    public static void ConventionFloor(SpriteRecipe r)
    {
        Band(r, 0, Horizon, C("#060914"), C("#0e1633"), C("#162252"));
        // tiers of seats full of people
        for (var row = 0; row < 5; row++)
        {
            var y = 300 + row * 70f;
            // Each band is 70 px high, the same as the pitch between tiers, so they join without
            // gaps. Nearer rows are lighter.
            r.Rect(V(-4, y - 40), V(W + 8, 70), C("#101a3c").Shade(row * 0.04f));
            // Heads grow from scale 0.55 to 0.79 towards the front, and each row has its own seed
            // so the rows don't repeat one pattern. Starting and ending outside the picture lets
            // figures be cut off at the edges.
            Crowd(r, y + 20, -20, W + 20, 0.55f + row * 0.06f, [C("#223366"), C("#2a3d78"), C("#1a2a55"), C("#3a2a55")], (uint)(40 + row), 46);
        }
        // the jumbotron, hung low enough to stay clear of the fight's clock and pause button
        r.RoundRect(V(960, 248), V(640, 212), 14, C("#0c0f18"), C("#4a5470"), 6);
        r.Rect(V(978, 266), V(604, 176), Vertical(266, 442, C("#2f6fd6"), C("#1a3e8e")));
        r.Polygon(StarPoints(V(1070, 354), 52, 21, 5), C("#f4ecd8"));
        r.Text("FOUR MORE", V(1345, 342), 62, C("#f4ecd8"), TextAlign.Center, true);
        r.Text("DEBATES!", V(1345, 410), 62, C("#e8b64a"), TextAlign.Center, true);
        // balloons
        var d = new ArtDice(99);
        Rgba[] balloon = [C("#2f6fd6"), C("#f4ecd8"), C("#d8433b"), C("#5f96ea")];
        for (var i = 0; i < 70; i++)
        {
            var p = V(d.Range(0, W), d.Range(-20, 250));
            // Drops balloons that would hang over the screen or the space above it, so fewer than
            // 70 may appear. A dropped balloon has used its two position rolls but no colour roll.
            if (p.X > 900 && p.X < 1660 && p.Y > 30) continue;
            var c = balloon[d.Pick(balloon.Length)];
            // The gradient's centre lies up and to the left of the balloon's own, giving it a
            // highlight on that side.
            r.Ellipse(p, V(26, 32), Paint.Radial(p - V(8, 10), 40, c.Shade(0.4f), c, c.Shade(-0.3f)));
            r.Line(p + V(0, 32), p + V(4, 70), 1.5f, C("#d9d9d9").WithAlpha(0.5f));
        }
        // spotlights
        LightCone(r, V(200, 0), 700, 1100, Horizon + 60, C("#d6e4ff"), 0.12f);
        LightCone(r, V(2360, 0), 1460, 1860, Horizon + 60, C("#d6e4ff"), 0.12f);
        // delegation signs on poles
        string[] states = ["NORTH", "LAKES", "DELTA", "COAST", "PLAINS", "RIDGE"];
        for (var i = 0; i < states.Length; i++)
        {
            var sx = 180 + i * 440f;
            r.Line(V(sx, 560), V(sx, Horizon), 8, C("#c8c8c8"));
            r.RoundRect(V(sx - 90, 520), V(180, 60), 8, C("#f4ecd8"), C("#2f6fd6"), 5);
            r.Text(states[i], V(sx, 563), 36, C("#1f4fa8"), TextAlign.Center, true);
        }
        // confetti
        for (var i = 0; i < 160; i++)
        {
            var p = V(d.Range(0, W), d.Range(0, Horizon));
            // Moves the origin to the piece so that it turns about its own middle. Without the
            // matching Restore, the shifts would add up and displace everything drawn later.
            r.Save(); r.Translate(p.X, p.Y); r.Rotate(d.Range(0, 180));
            r.Rect(V(-6, -3), V(12, 6), balloon[d.Pick(balloon.Length)].WithAlpha(0.85f));
            r.Restore();
        }
        Floor(r, C("#1f3d86"), C("#122a62"), C("#2a4c9a"), lines: 0, rows: 0);
        // The carpet seams are 240 px apart at the horizon and 320 at the bottom, which gives the
        // floor depth.
        for (var i = 0; i < 12; i++) r.Line(V(-100 + i * 240, Horizon), V(-500 + i * 320, H), 18, C("#2a4c9a").WithAlpha(0.35f));
        // This is the strongest haze in the ladder, as the crowd tiers directly behind the
        // fighters are full of detail.
        CalmBand(r, C("#0e1633"), 0.38f);
        Vignette(r, 0.5f);
    }

    /// <summary>
    /// Works down from the dome to the entablature, columns, ropes and inlaid floor.
    /// </summary>
    public static void CapitolRotunda(SpriteRecipe r)
    {
        var marble = C("#efe7da");
        Band(r, 0, Horizon, C("#c9b99c"), C("#e7dcc8"), C("#d8ccb4"));
        // the dome's underside: coffered rings around a bright oculus
        r.Ellipse(V(CX, -40), V(1400, 360), Vertical(-400, 320, C("#b8a27c"), C("#d9c8a6")));
        // The rings share a centre 40 px above the picture, so just their lower arcs show, as a
        // dome seen from below.
        for (var i = 0; i < 4; i++)
            r.Ellipse(V(CX, -40), V(1300 - i * 260, 330 - i * 70), null, C("#a38c64"), 8);
        // Dividing by 17 spreads 18 ribs from 0 to π with both ends included. The sine is then
        // never negative, so the ribs point down into view.
        for (var i = 0; i < 18; i++)
        {
            var a = MathF.PI * (i / 17f);
            r.Line(V(CX + MathF.Cos(a) * 300, -40 + MathF.Sin(a) * 90), V(CX + MathF.Cos(a) * 1300, -40 + MathF.Sin(a) * 330), 5, C("#a38c64").WithAlpha(0.7f));
        }
        r.Ellipse(V(CX, -40), V(280, 90), Paint.Radial(V(CX, -40), 300, C("#fffbe8"), C("#fff2c8"), C("#e8d9b0")));
        // The shaft of light widens from 400 to 1040 px and comes before the columns, which
        // therefore stand in front of it.
        r.Polygon([V(CX - 200, 40), V(CX + 200, 40), V(CX + 520, Horizon + 60), V(CX - 520, Horizon + 60)], new Paint { Color = C("#fff6d8").WithAlpha(0.14f), Blur = 16 });
        // the entablature below the dome
        r.Rect(V(-4, 300), V(W + 8, 56), Vertical(300, 356, marble.Shade(0.1f), marble.Shade(-0.15f)));
        r.Rect(V(-4, 356), V(W + 8, 14), C("#b59f78"));
        r.Text("WE THE VOTERS  \u2022  WE THE VOTERS  \u2022  WE THE VOTERS", V(CX, 342), 34, C("#8a7550"), TextAlign.Center, true);
        // recess panels and columns in a gentle curve
        for (var i = 0; i < 9; i++)
        {
            var x = 120 + i * 290f;
            // Zero at the middle column and about 0.91 at the outermost, which makes the widths
            // run from 60 to about 84 px so the outer columns look nearer.
            var depth = MathF.Abs(x - CX) / CX;
            var w = 60 + depth * 26;
            // Nine columns leave eight gaps, hence the check. A 210 px recess starting 40 px in is
            // centred in the 290 px between two columns.
            if (i < 8) r.RoundRect(V(x + 40, 420), V(210, 250), 100, Vertical(420, 670, C("#cdbf9f"), C("#b8a886")));
            Column(r, x, 370, 690 + depth * 40, w, marble);
        }
        r.Rect(V(-4, 690), V(W + 8, Horizon - 690), Vertical(690, Horizon, marble.Shade(-0.05f), marble.Shade(-0.2f)));
        // velvet ropes
        for (var i = 0; i < 5; i++)
        {
            var x = 180 + i * 550f;
            // Five posts carry four ropes, so the last post starts none. The rope hangs 35 px,
            // half the distance to its control point.
            if (i < 4) r.Path(new PathShape().MoveTo(x, 650).QuadTo(x + 275, 720, x + 550, 650), null, C("#1f4fa8"), 12);
            // Dark edges around a bright middle make the flat strip look like a round brass post.
            r.Rect(V(x - 8, 640), V(16, 110), Horizontal(x - 8, x + 8, C("#8a6a2a"), C("#f0d48a"), C("#8a6a2a")));
            r.Circle(V(x, 636), 16, C("#f0d48a"));
            r.Ellipse(V(x, 752), V(34, 10), C("#8a6a2a"));
        }
        // polished floor with an inlaid ring
        Floor(r, C("#e6dccb"), C("#bfb29a"), C("#cbbfa8"), rows: 0);
        r.Ellipse(V(CX, 880), V(1100, 130), null, C("#1f4fa8").WithAlpha(0.45f), 18);
        r.Ellipse(V(CX, 880), V(1040, 118), null, C("#b59f78").WithAlpha(0.5f), 6);
        r.Polygon(StarPoints(V(CX, 880), 170, 60, 8, -90), C("#b59f78").WithAlpha(0.2f));
        r.Rect(V(0, Horizon), V(W, 80), Vertical(Horizon, Horizon + 80, Rgba.White.WithAlpha(0.15f), Rgba.White.WithAlpha(0f)));
        CalmBand(r, C("#e9dfcc"), 0.16f);
        Vignette(r, 0.35f);
    }
}
