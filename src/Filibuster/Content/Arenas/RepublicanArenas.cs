/*
 * Paints seven backdrops, one per public method, as ordered calls on the SpriteRecipe passed in.
 * Later shapes cover earlier ones, so each method works from the back wall or sky forwards, lays
 * the Floor, adds what lies on it, and finishes with CalmBand and Vignette. Machine and Chandelier
 * are local helpers for objects that one scene repeats; general pieces such as Crowd, Sign and
 * Column come from the static imports. Random detail is drawn from an ArtDice made inside the
 * method with a constant, so scenes share no dice. The only shared field is a palette that is read
 * and not written here.
 */
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;
using static Filibuster.Content.Arenas.ArenaPainter;

namespace Filibuster.Content.Arenas;

/// <summary>The "Republican" ladder, from a ranch's rodeo ring up to the marble chamber.</summary>
internal static class RepublicanArenas
{
    /// <summary>
    /// Colours for the bunting on the rodeo's grandstand; both swags use the same array.
    /// </summary>
    static readonly Rgba[] Flags = [C("#d8433b"), C("#f4ecd8"), C("#e8b64a"), C("#a82e28")];

    public static void RanchRodeo(SpriteRecipe r)
    {
        Band(r, 0, Horizon, C("#5d8fd0"), C("#a9c6e0"), C("#f1d39a"));
        // mesas on the horizon
        r.Polygon([V(-50, 560), V(200, 560), V(260, 440), V(620, 430), V(680, 560), V(1500, 570), V(1560, 470), V(1800, 460), V(1860, 570), V(2700, 570), V(2700, 700), V(-50, 700)], C("#c07a52"));
        r.Polygon([V(-50, 600), V(2700, 590), V(2700, 700), V(-50, 700)], C("#b06c48"));
        // the red barn
        r.Rect(V(1900, 330), V(520, Horizon - 330), Vertical(330, Horizon, C("#b83a30"), C("#8e2a22")));
        // The roof's eaves lie 10 below the wall's top and reach 30 past it on both sides, which
        // hides the wall's upper edge. The ridge at 2160 is the wall's centre.
        r.Polygon([V(1870, 340), V(2450, 340), V(2160, 190)], C("#7a241d"));
        r.Rect(V(2080, 460), V(160, Horizon - 460), C("#f4ecd8"));
        r.Line(V(2080, 460), V(2240, Horizon), 10, C("#f4ecd8"));
        r.Line(V(2240, 460), V(2080, Horizon), 10, C("#f4ecd8"));
        r.Rect(V(2090, 470), V(140, Horizon - 480), null, C("#f4ecd8"), 0);
        r.Rect(V(2110, 250), V(100, 70), C("#2b1a12"), C("#f4ecd8"), 8);
        // the grandstand with its crowd
        r.Rect(V(200, 420), V(1500, 230), C("#6b4a2e"));
        for (var i = 0; i < 4; i++) r.Rect(V(200, 430 + i * 56), V(1500, 10), C("#4e341f"));
        // Rows are painted from the top down, so a lower row overlaps the one behind it.
        // Spectators use the same step of 56 as the planks, 40 below each plank's y, so both loops
        // must change together.
        for (var row = 0; row < 4; row++)
            Crowd(r, 470 + row * 56f, 220, 1690, 0.42f, [C("#7a3a2a"), C("#3a4a6a"), C("#d8c49a"), C("#5a6a3a")], (uint)(70 + row), 40);
        r.Polygon([V(180, 420), V(1720, 420), V(1680, 360), V(220, 360)], C("#d8433b"));
        for (var x = 220f; x < 1680; x += 120) r.Polygon([V(x, 420), V(x + 60, 420), V(x + 56, 360), V(x + 4, 360)], C("#f4ecd8"));
        Sign(r, V(720, 280), V(460, 80), C("#f4ecd8"), C("#a82e28"), "RODEO DAYS", 52);
        // Two swags meet at x 950, the middle of the stand's 200 to 1700, so both have a span of
        // 750.
        Bunting(r, V(200, 360), V(950, 360), 50, Flags, 36);
        Bunting(r, V(950, 360), V(1700, 360), 50, Flags, 36);
        // the ring's fence
        Fence(r, -40, W + 40, Horizon + 6, 120, C("#a6743e"));
        // a windmill by the barn
        r.Line(V(2500, Horizon), V(2480, 200), 10, C("#5a5a5a"));
        r.Line(V(2460, Horizon), V(2480, 200), 10, C("#5a5a5a"));
        for (var i = 0; i < 8; i++)
        {
            // Eight blades stand 45 degrees apart around the hub where the two legs meet. With y
            // growing downwards, i = 2 points straight down, to (2480, 280).
            var a = i * MathF.PI / 4f;
            r.Line(V(2480, 200), V(2480 + MathF.Cos(a) * 80, 200 + MathF.Sin(a) * 80), 12, C("#e0ddd4"));
        }
        Floor(r, C("#c89a62"), C("#9a6e40"), C("#b88a54"), rows: 0);
        var d = new ArtDice(21);
        for (var i = 0; i < 60; i++)
        {
            // The position is drawn before the two radii, so swapping these statements would
            // change the whole scatter.
            var p = V(d.Range(0, W), d.Range(Horizon + 40, H));
            r.Ellipse(p, V(d.Range(8, 18), d.Range(3, 6)), C("#8a5e34").WithAlpha(0.35f));
        }
        CalmBand(r, C("#f1d39a"), 0.14f);
        Vignette(r, 0.35f);
    }

    public static void Diner(SpriteRecipe r)
    {
        // windows with the road outside, above a teal wall
        Band(r, 0, Horizon, C("#2f8f8a"), C("#3aa39d"));
        r.Rect(V(-4, 0), V(W + 8, 60), C("#d8433b"));
        r.Rect(V(-4, 60), V(W + 8, 14), C("#f4ecd8"));
        for (var i = 0; i < 5; i++)
        {
            // Windows start every 500 and are 420 wide, leaving 80 of wall between them; the last
            // ends at x 2500.
            var x = 80 + i * 500f;
            r.RoundRect(V(x, 110), V(420, 300), 24, Vertical(110, 410, C("#8fc4ec"), C("#f8d9a8")), C("#d9dde2"), 12);
            // The verge is inset by 12 at the sides and bottom, in step with the frame's 12-wide
            // outline.
            r.Rect(V(x + 12, 330), V(396, 68), C("#6a8a5a"));
            r.Line(V(x + 12, 366), V(x + 408, 366), 6, C("#e8e2c8"));
            r.Line(V(x + 210, 110), V(x + 210, 410), 8, C("#d9dde2"));
        }
        Neon(r, "EAT", V(330, 300), 120, C("#ff5a6a"));
        Neon(r, "PIE", V(2230, 300), 120, C("#5ad8ff"));
        // Below the fight's clock and pause button, which cover the top middle down to y 240.
        Sign(r, V(990, 248), V(580, 100), C("#f4ecd8"), C("#d8433b"), "SUNNY SIDE DINER", 56, 50);
        r.RoundRect(V(995, 350), V(570, 50), 14, C("#d8433b"), C("#f4ecd8"), 3);
        r.Text("OPEN 24 HRS  \u2022  BOTTOMLESS COFFEE", V(1280, 385), 28, C("#f4ecd8"), TextAlign.Center, true);
        // chrome strip, counter and stools
        r.Rect(V(-4, 430), V(W + 8, 16), Vertical(430, 446, C("#f4f6f8"), C("#9aa2aa")));
        r.Rect(V(-4, 560), V(W + 8, 30), Vertical(560, 590, C("#f4f6f8"), C("#b8c0c8")));
        r.Rect(V(-4, 590), V(W + 8, Horizon - 590), Vertical(590, Horizon, C("#d8433b"), C("#a82e28")));
        for (var x = 0f; x < W; x += 64) r.Line(V(x, 596), V(x, Horizon - 6), 4, C("#f4ecd8").WithAlpha(0.25f));
        // pie case on the counter
        r.RoundRect(V(1100, 460), V(360, 100), 14, C("#dff2f8").WithAlpha(0.55f), C("#b8c0c8"), 6);
        foreach (var px in new[] { 1170f, 1280f, 1390f })
        {
            // Pies are 88 wide and 110 apart, which leaves 22 between neighbours.
            r.Ellipse(V(px, 530), V(44, 16), C("#e0a050"));
            r.Polygon([V(px - 44, 530), V(px + 44, 530), V(px, 500)], C("#f2c07a"));
        }
        r.Rect(V(300, 470), V(80, 90), C("#b8c0c8"));
        r.Circle(V(340, 470), 40, C("#6a4a2e"), C("#b8c0c8"), 6);
        for (var i = 0; i < 9; i++)
        {
            var sx = 160 + i * 280f;
            // The post begins at y 650, inside the seat's 626 to 666, so the seat painted next
            // hides its top.
            r.Rect(V(sx - 8, 650), V(16, Horizon - 650), C("#b8c0c8"));
            r.Ellipse(V(sx, 646), V(54, 20), C("#d8433b"), C("#f4f6f8"), 5);
            r.Ellipse(V(sx, Horizon - 4), V(40, 10), C("#9aa2aa"));
        }
        // soft checker floor, low contrast so it stays calm
        Floor(r, C("#e9e0cc"), C("#c9bca2"), C("#d8433b").WithAlpha(0.0f));
        for (var row = 0; row < 6; row++)
        {
            // Squaring the row makes the rows deepen towards the viewer: they start at about 0, 9,
            // 36, 80, 142 and 222 below Horizon and end at 320. A row's y1 equals the next row's
            // y0, so no seam opens between them.
            var y0 = Horizon + 320f * row * row / 36f;
            var y1 = Horizon + 320f * (row + 1) * (row + 1) / 36f;
            for (var col = -12; col < 14; col++)
            {
                // Half the cells are skipped to make the checker. The bit test also works for
                // negative columns, where col % 2 would give -1 for odd values.
                if (((row + col) & 1) == 0) continue;
                // Maps a column edge to x at height y. A column is 121 wide at Horizon (110 * 0.55
                // * 2) and 220 wide at H, so the edges spread from CX like lines in perspective.
                // Neighbouring cells share edges because both call this with the same c.
                float X(float c, float y) => CX + (c * 110f - 0f) * (0.55f + 0.45f * (y - Horizon) / (H - Horizon)) * 2f;
                r.Polygon([V(X(col, y0), y0), V(X(col + 1, y0), y0), V(X(col + 1, y1), y1), V(X(col, y1), y1)], C("#b9463e").WithAlpha(0.28f));
            }
        }
        CalmBand(r, C("#2f8f8a"), 0.12f);
        Vignette(r, 0.35f);
    }

    public static void TalkRadio(SpriteRecipe r)
    {
        Band(r, 0, Horizon, C("#2a2430"), C("#3a3140"));
        // acoustic foam tiles
        for (var y = 0f; y < Horizon - 40; y += 90)
            for (var x = ((int)(y / 90) % 2) * 45f - 45; x < W; x += 90)
            {
                // Two triangles meeting at the tile's centre, light above and dark below, suggest
                // a pyramid; the wall shows through at the sides. Even rows start at x -45 and odd
                // ones at 0, which shifts alternate rows by half a tile.
                r.Polygon([V(x, y), V(x + 90, y), V(x + 45, y + 45)], C("#453a4c"));
                r.Polygon([V(x, y + 90), V(x + 90, y + 90), V(x + 45, y + 45)], C("#2e2634"));
            }
        // the control-room window
        r.RoundRect(V(700, 160), V(1160, 400), 20, C("#1b1f2a"), C("#6b5a40"), 20);
        // The pane is inset by 20 from the frame on all sides.
        r.Rect(V(720, 180), V(1120, 360), Vertical(180, 540, C("#3a5a6a"), C("#1a2a34")));
        r.Rect(V(740, 430), V(1080, 110), C("#141a20"));
        // The remainder varies the bars without dice: the first heights are 30, 67, 64 and 61. The
        // tallest possible is 69, which ends at y 519, inside the console's bottom at 540.
        for (var i = 0; i < 30; i++) r.Rect(V(770 + i * 34, 450), V(14, 30 + (i * 37 % 40)), C("#8aa2b0").WithAlpha(0.6f));
        for (var i = 0; i < 8; i++) r.Circle(V(800 + i * 130, 420), 8, i % 3 == 0 ? C("#ff5a4a") : C("#5affb0"));
        // The glare goes over the console and its lamps because it lies on the glass in front of
        // them.
        r.Polygon([V(740, 200), V(900, 200), V(780, 420), V(740, 420)], Rgba.White.WithAlpha(0.06f));
        // ON AIR light, hung in front of the window's top, below the fight's clock and pause button
        r.Ellipse(V(1280, 290), V(260, 80), Soft(C("#ff5a4a").WithAlpha(0.25f), 30));
        r.RoundRect(V(1080, 244), V(400, 96), 20, C("#2a0c0c"), C("#6b5a40"), 6);
        // The lit face leaves 20 of the dark housing at either side and 14 above and below; its
        // gradient range must match its height.
        r.RoundRect(V(1100, 258), V(360, 68), 12, Vertical(258, 326, C("#ff5a4a"), C("#c8281e")));
        r.Text("ON AIR", V(1280, 312), 56, C("#fff1e8"), TextAlign.Center, true);
        // the microphone on its boom arm
        r.Line(V(2200, 0), V(2140, 260), 14, C("#5a5a62"));
        r.Line(V(2140, 260), V(1980, 380), 12, C("#5a5a62"));
        // The body starts at y 360, above the arm's end at (1980, 380), so painting it after the
        // arm hides the joint.
        r.RoundRect(V(1930, 360), V(90, 150), 45, Vertical(360, 510, C("#4a4a52"), C("#1a1a22")), C("#8a8a92"), 5);
        for (var i = 0; i < 5; i++) r.Line(V(1942, 390 + i * 22), V(2008, 390 + i * 22), 3, C("#8a8a92").WithAlpha(0.6f));
        // the host's desk along the wall
        r.Rect(V(-4, 600), V(W + 8, Horizon - 600), Vertical(600, Horizon, C("#6b4a2e"), C("#4a3220")));
        r.Rect(V(-4, 590), V(W + 8, 20), C("#8a6440"));
        // The box stands on the desk at y 600, and comes after the desk's edge strip so that it
        // overlaps the strip.
        r.RoundRect(V(240, 520), V(200, 80), 8, C("#1a1a22"), C("#5a5a62"), 4);
        for (var i = 0; i < 6; i++) r.Line(V(260 + i * 32, 540), V(260 + i * 32, 580), 8, C("#e8b64a"));
        r.Text("CALL IN: 555-0199", V(340, 650), 28, C("#f4ecd8").WithAlpha(0.7f), TextAlign.Center, true);
        r.Circle(V(2300, 560), 30, C("#d8433b").WithAlpha(0.8f));
        // The base starts at the circle's centre line and covers its lower half, leaving a dome.
        r.Rect(V(2270, 560), V(60, 30), C("#4a3220"));
        Floor(r, C("#5a2a2e"), C("#3a1a1e"), C("#6a3a3e"), rows: 0);
        CalmBand(r, C("#2a2430"), 0.2f);
        Vignette(r, 0.45f);
    }

    public static void FactoryFloor(SpriteRecipe r)
    {
        Band(r, 0, Horizon, C("#3e4650"), C("#5a6470"), C("#6a7480"));
        // skylights
        for (var i = 0; i < 5; i++)
        {
            var x = 150 + i * 520f;
            r.Polygon([V(x, 140), V(x + 180, 20), V(x + 360, 140)], Vertical(20, 140, C("#d8ecf8"), C("#8fb0c8")), C("#2a3038"), 8);
            // The light shaft widens from 280 below the skylight to 460 at Horizon. It is painted
            // before the trusses and machines, so they stand in front of it without being tinted.
            r.Polygon([V(x + 40, 150), V(x + 320, 150), V(x + 420, Horizon), V(x - 40, Horizon)], new Paint { Color = C("#e8f4ff").WithAlpha(0.07f), Blur = 14 });
        }
        // steel trusses
        r.Rect(V(-4, 140), V(W + 8, 24), C("#c8562a"));
        r.Rect(V(-4, 250), V(W + 8, 18), C("#c8562a"));
        for (var x = 0f; x < W; x += 110)
        {
            // Two diagonals cross in each 110-wide bay, and their ends at y 160 and 252 land on
            // the upper and lower beams.
            r.Line(V(x, 160), V(x + 110, 252), 8, C("#a8461f"));
            r.Line(V(x + 110, 160), V(x, 252), 8, C("#a8461f"));
        }
        for (var x = 100f; x < W; x += 800) r.Rect(V(x, 160), V(40, Horizon - 160), Horizontal(x, x + 40, C("#7a3a1a"), C("#c8562a"), C("#7a3a1a")));
        // presses and a conveyor of crates
        Machine(r, 300, C("#3f6a8a"));
        Machine(r, 2240, C("#3f6a8a"));
        r.Rect(V(560, 620), V(1440, 40), C("#2a2e34"));
        // Rollers sit at y 640, the middle of the belt's 620 to 660.
        for (var x = 580f; x < 2000; x += 60) r.Circle(V(x, 640), 14, C("#7a828c"));
        r.Rect(V(560, 660), V(20, Horizon - 660), C("#2a2e34"));
        r.Rect(V(1980, 660), V(20, Horizon - 660), C("#2a2e34"));
        var d = new ArtDice(3);
        for (var x = 640f; x < 1940; x += 230)
        {
            // A crate is at most 110 high and 132 wide, so a step of 230 keeps crates apart.
            // Taking s from 620 stands it on the belt whatever its size. The sparks use the same
            // dice afterwards, so adding a crate changes them too.
            var s = d.Range(80, 110);
            r.Rect(V(x, 620 - s), V(s * 1.2f, s), Vertical(620 - s, 620, C("#c89a5a"), C("#9a6e3a")), C("#6a4a26"), 4);
            r.Line(V(x, 620 - s * 0.5f), V(x + s * 1.2f, 620 - s * 0.5f), 5, C("#6a4a26").WithAlpha(0.6f));
        }
        Sign(r, V(900, 320), V(760, 110), C("#e8b64a"), C("#1b1b1b"), "SAFETY FIRST  \u2022  0 DAYS", 48);
        // sparks by the press
        for (var i = 0; i < 24; i++)
        {
            // In radians, from about -149 to -23 degrees. The sine is negative over that range, so
            // with y growing downwards the sparks all fly upwards.
            var a = d.Range(-2.6f, -0.4f);
            var len = d.Range(30, 90);
            var o = V(520, 470);
            r.Line(o, o + V(MathF.Cos(a) * len, MathF.Sin(a) * len), 3, C("#ffd36b").WithAlpha(0.85f));
        }
        r.Circle(V(520, 470), 40, Soft(C("#ffc04a").WithAlpha(0.5f), 20));
        Floor(r, C("#7a7e82"), C("#55585c"), C("#6a6e72"), lines: 0, rows: 3, 2f);
        // Yellow and black stripes interlock: yellow takes the first 60 of a 120 step and black
        // the second, both leaning 20 to the left at the bottom, so their slanted edges meet.
        // Changing the step, lean or start in one loop means changing the other.
        for (var x = -40f; x < W; x += 120)
            r.Polygon([V(x, Horizon + 2), V(x + 60, Horizon + 2), V(x + 40, Horizon + 22), V(x - 20, Horizon + 22)], C("#e8b64a"));
        for (var x = -40f; x < W; x += 120)
            r.Polygon([V(x + 60, Horizon + 2), V(x + 120, Horizon + 2), V(x + 100, Horizon + 22), V(x + 40, Horizon + 22)], C("#1b1b1b"));
        CalmBand(r, C("#4a525c"), 0.18f);
        Vignette(r, 0.45f);
    }

    /// <summary>
    /// Draws a press centred on x. Heights are fixed and the body stretches down to Horizon; paint
    /// is the base colour, which the body and head shade differently.
    /// </summary>
    static void Machine(SpriteRecipe r, float x, Rgba paint)
    {
        r.Rect(V(x - 160, 300), V(320, Horizon - 300), Vertical(300, Horizon, paint.Shade(0.1f), paint.Shade(-0.25f)), C("#1f2a34"), 5);
        r.Rect(V(x - 190, 280), V(380, 60), paint.Shade(-0.1f), C("#1f2a34"), 5);
        r.Rect(V(x - 60, 340), V(120, 180), C("#2a3038"));
        r.Rect(V(x - 80, 500), V(160, 40), C("#9aa2aa"));
        r.Circle(V(x + 100, 400), 30, C("#d8d2c0"), C("#1f2a34"), 5);
        // The needle runs 16 right and 16 up from the hub, about 23 long, so it stays inside the
        // dial's radius of 30.
        r.Line(V(x + 100, 400), V(x + 116, 384), 4, C("#d8433b"));
        r.Rect(V(x - 140, 620), V(280, 24), C("#e8b64a"));
    }

    public static void GolfClub(SpriteRecipe r)
    {
        Band(r, 0, Horizon, C("#6aa8e8"), C("#a8d0f0"), C("#e2f0f0"));
        Cloud(r, 600, 140, 1f, C("#ffffff"));
        Cloud(r, 1700, 100, 0.8f, C("#ffffff"));
        // rolling greens
        r.Path(PathShape.SmoothClosed(V(-200, 560), V(400, 470), V(1000, 530), V(1600, 450), V(2300, 520), V(2800, 480), V(2800, 800), V(-200, 800)), C("#6aa84e"));
        r.Path(PathShape.SmoothClosed(V(-200, 640), V(600, 580), V(1300, 630), V(2000, 570), V(2800, 620), V(2800, 800), V(-200, 800)), C("#5a9a44"));
        // the clubhouse
        r.Rect(V(1820, 330), V(600, 280), Vertical(330, 610, C("#fbf7ee"), C("#e2dccc")));
        r.Polygon([V(1790, 340), V(2450, 340), V(2360, 250), V(1880, 250)], C("#a82e28"));
        // Five windows at a step of 112 run from x 1860 to 2378, nearly centred on a wall of 1820
        // to 2420.
        for (var i = 0; i < 5; i++) r.RoundRect(V(1860 + i * 112, 400), V(70, 110), 30, Vertical(400, 510, C("#9fc2e0"), C("#5a7a9a")), C("#d8d2c0"), 4);
        r.Rect(V(1820, 560), V(600, 50), C("#d8d2c0"));
        Sign(r, V(1940, 270), V(360, 56), C("#1f5a36"), C("#f4ecd8"), "THE OLD OAK CLUB", 30);
        Tree(r, 1700, 610, 1.2f, C("#3f7a3a"));
        Tree(r, 200, 600, 1.5f, C("#3f7a3a"));
        Tree(r, 480, 560, 1.0f, C("#4a8a42"));
        // the green with its flag and a bunker
        r.Ellipse(V(1100, 640), V(300, 46), C("#7ac25a"));
        r.Ellipse(V(1180, 640), V(16, 6), C("#1b2a14"));
        r.Line(V(1180, 640), V(1180, 470), 6, C("#f4ecd8"));
        // The flag starts at x 1183, the right edge of a pole 6 wide centred on 1180. The pole's
        // foot is the centre of the hole.
        r.Polygon([V(1183, 470), V(1270, 496), V(1183, 522)], C("#d8433b"));
        r.Ellipse(V(700, 690), V(200, 34), C("#f2e2b0"));
        // a cart
        r.RoundRect(V(2500, 600), V(180, 80), 16, C("#f4ecd8"), C("#5a5a5a"), 4);
        r.Rect(V(2510, 540), V(160, 12), C("#1f5a36"));
        r.Line(V(2520, 550), V(2520, 600), 5, C("#5a5a5a"));
        r.Line(V(2660, 550), V(2660, 600), 5, C("#5a5a5a"));
        // Wheels reach from y 668 to 712 and come after the body, so they overlap its bottom edge
        // at 680.
        r.Circle(V(2540, 690), 22, C("#2a2a2a"));
        r.Circle(V(2650, 690), 22, C("#2a2a2a"));
        // the fairway in mown stripes
        Floor(r, C("#6fb052"), C("#4f8a3a"), C("#000000").WithAlpha(0f));
        // Stepping by 2 while a stripe is one unit wide leaves an equal gap between stripes.
        // Floor's own third colour is transparent, so these are the pattern on the grass.
        for (var i = -8; i < 10; i += 2)
        {
            // Gives the x of stripe edge k at height y. One unit is 90 wide at Horizon and 360 at
            // H, so the stripe for i = 0 goes from CX to CX + 90 at the top and CX to CX + 360 at
            // the bottom.
            float X(float k, float y) => CX + k * 180f * (0.5f + 1.5f * (y - Horizon) / (H - Horizon));
            r.Polygon([V(X(i, Horizon), Horizon), V(X(i + 1, Horizon), Horizon), V(X(i + 1, H), H), V(X(i, H), H)], C("#ffffff").WithAlpha(0.07f));
        }
        CalmBand(r, C("#e2f0f0"), 0.1f);
        Vignette(r, 0.3f);
    }

    public static void GalaBallroom(SpriteRecipe r)
    {
        Band(r, 0, Horizon, C("#4a0f18"), C("#7a1c28"), C("#5a1420"));
        // damask hint on the wall
        for (var y = 80f; y < Horizon; y += 120)
            for (var x = ((int)(y / 120) % 2) * 80f; x < W; x += 160)
                r.Polygon(StarPoints(V(x, y), 22, 8, 4, 0), C("#e8b64a").WithAlpha(0.09f));
        // gold pilasters and drapes
        for (var i = 0; i < 7; i++)
        {
            var x = 100 + i * 393f;
            // The gradient covers the pilaster's own 60 units, so it has to be built from x for
            // each one to keep the highlight in its middle.
            r.Rect(V(x - 30, 60), V(60, Horizon - 60), Horizontal(x - 30, x + 30, C("#8a6a2a"), C("#f0d48a"), C("#b08a3a")));
        }
        foreach (var (x0, x1) in new[] { (130f, 460f), (2100f, 2430f) })
        {
            for (var k = 0; k < 5; k++)
            {
                var x = x0 + k * (x1 - x0) / 5f;
                // A curtain is five folds, 66 wide for 130 to 460. The extra 2 lets the next fold
                // overlap this one and hides hairline seams.
                r.Rect(V(x, 40), V((x1 - x0) / 5f + 2, Horizon - 40), Horizontal(x, x + (x1 - x0) / 5f, C("#6a0e18"), C("#b02a38"), C("#6a0e18")));
            }
            // The swag's control point is at y 260, but the curve only reaches halfway to it, so
            // its lowest point is 150.
            r.Path(new PathShape().MoveTo(x0, 40).QuadTo((x0 + x1) / 2, 260, x1, 40).Close(), C("#8a1420"), C("#e8b64a"), 6);
        }
        r.Rect(V(-4, 20), V(W + 8, 40), Vertical(20, 60, C("#f0d48a"), C("#8a6a2a")));
        // chandeliers
        foreach (var (cx, s) in new[] { (700f, 1f), (1280f, 1.25f), (1860f, 1f) })
            Chandelier(r, cx, s);
        // tables in the back
        for (var i = 0; i < 6; i++)
        {
            var tx = 380 + i * 360f;
            r.Ellipse(V(tx, 640), V(130, 26), C("#f8f2e4"));
            // The cloth's straight sides join the two ellipses: one gives the rounded table top at
            // 640, the other the rounded hem at 740.
            r.Rect(V(tx - 130, 640), V(260, 100), Vertical(640, 740, C("#f8f2e4"), C("#d8ccb4")));
            r.Ellipse(V(tx, 740), V(130, 20), C("#d8ccb4"));
            r.Line(V(tx, 640), V(tx, 570), 4, C("#e8b64a"));
            r.Circle(V(tx, 560), 14, Soft(C("#ffe9b0"), 6));
            r.Circle(V(tx - 60, 560), 28, C("#d8433b").WithAlpha(0.9f));
            r.Circle(V(tx + 60, 570), 24, C("#f4ecd8").WithAlpha(0.9f));
        }
        // parquet floor
        Floor(r, C("#a8743e"), C("#7a4e26"), C("#6a4020"), lines: 30, rows: 4, 2f);
        // The pool of light is painted after the parquet so that it falls on it.
        r.Ellipse(V(CX, 900), V(900, 110), Soft(C("#ffe9b0").WithAlpha(0.12f), 30));
        CalmBand(r, C("#4a0f18"), 0.2f);
        Vignette(r, 0.45f);
    }

    /// <summary>
    /// Draws a chandelier centred on x. Heights are multiplied by s from the top of the canvas, not
    /// from the ceiling, so a larger one also hangs lower: the main ring is at y 200 for 1 and 250
    /// for 1.25. The cord starts at a fixed 60, so s has to stay above 0.4 for it to run downwards.
    /// </summary>
    static void Chandelier(SpriteRecipe r, float x, float s)
    {
        r.Line(V(x, 60), V(x, 150 * s), 4, C("#b08a3a"));
        r.Circle(V(x, 210 * s), 180 * s, Soft(C("#ffe9b0").WithAlpha(0.18f), 40));
        // Both rings have a null fill, so the glow behind them stays visible through the middle.
        r.Ellipse(V(x, 200 * s), V(150 * s, 40 * s), null, C("#f0d48a"), 6);
        r.Ellipse(V(x, 170 * s), V(90 * s, 26 * s), null, C("#f0d48a"), 5);
        for (var i = 0; i < 9; i++)
        {
            // Nine strands 35 apart run from 140 left of centre to 140 right, just inside the
            // ring's half-width of 150. Spacing and ring both scale with s, so they keep fitting.
            var px = x - 140 * s + i * 35 * s;
            r.Line(V(px, 200 * s), V(px, 240 * s), 3, C("#e8f4ff").WithAlpha(0.8f));
            r.Polygon([V(px - 6 * s, 240 * s), V(px + 6 * s, 240 * s), V(px, 258 * s)], C("#ffffff"));
            r.Circle(V(px, 190 * s), 6 * s, C("#fff4d2"));
        }
        r.Polygon([V(x - 14 * s, 200 * s), V(x + 14 * s, 200 * s), V(x, 290 * s)], C("#f0d48a"));
    }

    public static void MarbleChamber(SpriteRecipe r)
    {
        // One base colour for the columns and the cornice, so that they stay matched.
        var marble = C("#e8e0d2");
        Band(r, 0, Horizon, C("#cfc6b6"), C("#e6ded0"), C("#d2c8b6"));
        // veined marble panels
        var d = new ArtDice(11);
        for (var i = 0; i < 30; i++)
        {
            var x = d.Range(0, W);
            var y = d.Range(40, 500);
            // A vein has an outline and no fill, and wanders 120 right and 140 down from its
            // start. Veins go down before the drapes and columns, which cover those that run
            // behind them.
            r.Path(new PathShape().MoveTo(x, y).CubicTo(x + 60, y + 30, x + 40, y + 90, x + 120, y + 140), null, C("#b0a690").WithAlpha(0.35f), 2);
        }
        // the dais and its red drapes
        r.Rect(V(820, 40), V(920, 520), Vertical(40, 560, C("#8a1c22"), C("#6a1218")));
        for (var k = 0; k < 8; k++) r.Line(V(850 + k * 120, 60), V(850 + k * 120, 560), 10, C("#5a0e14").WithAlpha(0.6f));
        // As the curve reaches only halfway to its control point, the swag hangs to y 140.
        r.Path(new PathShape().MoveTo(820, 40).QuadTo(1280, 240, 1740, 40).Close(), C("#a82e28"), C("#e8b64a"), 8);
        Seal(r, V(1280, 330), 110, C("#7a1a1e"));
        for (var i = 0; i < 4; i++)
        {
            // The two groups mirror each other about x 1280: the inner columns at 770 and 1790 are
            // both 510 from it. A new step must be used in both calls.
            Column(r, 260 + i * 170, 60, 620, 70, marble);
            Column(r, 1790 + i * 170, 60, 620, 70, marble);
        }
        // The cornice reaches down to y 64 and is painted after the columns, hiding their tops at
        // 60.
        r.Rect(V(-4, 20), V(W + 8, 44), Vertical(20, 64, marble.Shade(0.1f), marble.Shade(-0.2f)));
        r.Text("ORDER  \u2022  ORDER  \u2022  ORDER", V(CX, 54), 32, C("#8a7550"), TextAlign.Center, true);
        // the presiding desk
        r.Rect(V(940, 500), V(680, 130), Vertical(500, 630, C("#6b4226"), C("#4a2c18")), C("#e8b64a"), 4);
        r.Rect(V(920, 488), V(720, 24), C("#8a5a34"));
        r.RoundRect(V(1240, 430), V(80, 70), 14, C("#5a1418"));
        // The panelling begins at 600 and covers the last 30 of the presiding desk, which
        // therefore seems to stand behind it. The gilt strip that follows hides the seam.
        r.Rect(V(-4, 600), V(W + 8, Horizon - 600), Vertical(600, Horizon, C("#7a4a2a"), C("#4a2c18")));
        r.Rect(V(-4, 596), V(W + 8, 12), C("#e8b64a").WithAlpha(0.7f));
        // curved rows of member desks
        for (var row = 0; row < 2; row++)
        {
            var y = 640 + row * 56f;
            for (var i = 0; i < 10; i++)
            {
                // Desks 0 to 4 go left of the centre and 5 to 9 right, with k counting outwards on
                // both sides.
                var side = i < 5 ? -1 : 1;
                var k = i % 5;
                // The second row starts 40 further out. For row 0 and i = 7, k is 2, so the desk
                // is centred at CX + 860.
                var x = CX + side * (520 + k * 170f + row * 40);
                // Outer desks are raised by 12 per step, which bends the row into an arc: at k = 2
                // the desk's top is at y 586 instead of 610.
                var lift = k * 12f;
                r.RoundRect(V(x - 70, y - lift - 30), V(140, 50), 6, Vertical(y - lift - 30, y - lift + 20, C("#8a5a34"), C("#5a3a20")), C("#3a2414"), 3);
            }
        }
        Floor(r, C("#9a2a2e"), C("#6a161a"), C("#000000").WithAlpha(0f));
        // Gilt lines near the carpet's two edges; they follow Floor, which would otherwise cover
        // them.
        r.Rect(V(-4, Horizon + 10), V(W + 8, 10), C("#e8b64a").WithAlpha(0.6f));
        r.Rect(V(-4, H - 40), V(W + 8, 10), C("#e8b64a").WithAlpha(0.5f));
        CalmBand(r, C("#d2c8b6"), 0.16f);
        Vignette(r, 0.4f);
    }
}
