/*
 * Paints the small pictures that fighters throw, shoot, hold and carry, and keeps the thrown,
 * held, pistol and bullet ones for reuse. A lookup asks the fighter's data whether the prop
 * applies, then, under one shared lock, returns the stored sprite or paints and stores it.
 * Painters draw from back to front on a Pen whose y axis points up, then turn the result into a
 * sprite with Make. PistolMuzzle and HeldWeaponTip repeat by hand distances drawn in PaintPistol
 * and PaintHeld, so a change to one side needs a matching change to the other.
 */
using System.Numerics;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Content.Fighters;

/// <summary>
/// The fighters' props: thrown specials, toy pistols and their shots, held weapons and the briefcase.
/// Pictures face left like the fighters; held ones have their grip at the sprite's pivot.
/// </summary>
public static class Props
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Keyed by roster index and look after Projectile has brought both into range, so an invalid
    /// index shares fighter 0's entry instead of adding its own.
    /// </summary>
    static readonly Dictionary<(int, int), Sprite> projectiles = new();
    /// <summary>
    /// Keyed by the index in the fighter's info. Fighters without the prop are turned away before
    /// the lookup, so no null is stored although the value type allows it.
    /// </summary>
    static readonly Dictionary<int, Sprite?> held = new(), pistols = new(), bullets = new();
    /// <summary>
    /// Guards the four dictionaries, which can't take a write while another thread reads. Painting
    /// happens inside the lock, so two threads asking together still paint a prop once. The lock is
    /// re-entrant for the thread holding it, and PaintProjectile relies on that when it calls
    /// Bullet.
    /// </summary>
    static readonly object gate = new();

    /// <summary>How many looks a fighter's thrown prop has (one picked at random per throw).</summary>
    public static int ProjectileVariants(int index) => Roster.Get(index).twoLooks ? 2 : 1;

    /// <summary>The thrown prop of a fighter whose special is a throw (for others, their bullet or weapon badge picture).</summary>
    public static Sprite Projectile(int index, int variant = 0)
    {
        // Has to come before the clamp, because ProjectileVariants looks this index up in the
        // roster.
        index = Roster.IsValid(index) ? index : 0;
        // The range is 0 to 0 for one look and 0 to 1 for two, so with two looks variant 5 becomes
        // 1 and -1 becomes 0.
        variant = Math.Clamp(variant, 0, ProjectileVariants(index) - 1);
        lock (gate)
        {
            // The entry is written only after painting returns, so a painter that throws leaves
            // nothing behind and the next call tries again.
            if (!projectiles.TryGetValue((index, variant), out var s))
                projectiles[(index, variant)] = s = PaintProjectile(index, variant);
            return s;
        }
    }

    public static Sprite? HeldWeaponSprite(FighterInfo info)
    {
        if (info.special != SpecialKind.Held) return null;
        lock (gate)
        {
            if (!held.TryGetValue(info.index, out var s)) held[info.index] = s = PaintHeld(info);
            return s;
        }
    }

    public static Sprite? PistolSprite(FighterInfo info)
    {
        if (!info.shoots) return null;
        lock (gate)
        {
            // Only the confetti flag reaches the painter, so two fighters with the same kind of
            // pistol get equal pictures, each stored under its own index.
            if (!pistols.TryGetValue(info.index, out var s)) pistols[info.index] = s = PaintPistol(info.special == SpecialKind.PistolFlash);
            return s;
        }
    }

    /// <summary>The bullet of a pistol fighter: a cork, or a confetti pellet.</summary>
    public static Sprite? Bullet(int index)
    {
        var info = Roster.Get(index);
        // This is the method's only null result. PaintProjectile depends on that: once shoots is
        // true, a sprite is certain.
        if (!info.shoots) return null;
        lock (gate)
        {
            if (!bullets.TryGetValue(info.index, out var s)) bullets[info.index] = s = info.special == SpecialKind.PistolFlash ? ConfettiPellet() : Cork();
            return s;
        }
    }

    /// <summary>The prop shown in the fist while winding up a throw.</summary>
    public static Sprite? InHandSprite(FighterInfo info) => info.throws ? Projectile(info.index) : null;

    /// <summary>The muzzle in the pistol bone's space.</summary>
    public static Vector2 PistolMuzzle(FighterInfo info) => info.special == SpecialKind.PistolFlash ? V(0.0f, -0.34f) : V(0.0f, -0.31f);

    /// <summary>The striking end of the held weapon in its bone's space.</summary>
    public static Vector2 HeldWeaponTip(FighterInfo info) => info.heldWeapon switch
    {
        "FalkenWep" => V(0, 1.1f),
        "HeskelWep" => V(0, 0.95f),
        "VantorWep" => V(0, 0.9f),
        "BrannocWep" => V(0, 1.0f),
        "MerrowWep" => V(0, 0.95f),
        _ => V(0, 0.5f),
    };

    // ------------------------------------------------------------------ thrown props

    static Sprite PaintProjectile(int index, int variant)
    {
        var id = Roster.Get(index).identifier;
        var pen = new Pen(-0.3f, 0.3f, -0.3f, 0.3f);
        // The cases are roster indices, so moving a fighter within the roster means moving its
        // case here too.
        switch (index)
        {
            case 0: Newspaper(pen); break;
            case 2: Shoe(pen); break;
            case 4: Clipboard(pen); break;
            case 5: Pie(pen); break;
            case 7: PaperPlane(pen); break;
            case 8: Envelope(pen); break;
            case 9: Tomato(pen); break;
            case 10: Duck(pen); break;
            case 11: BallotBox(pen); break;
            case 12: Megaphone(pen); break;
            // The only case that reads the variant. Giving another fighter two looks needs a
            // branch like this one, or both looks come out the same.
            case 13: if (variant == 0) Mug(pen); else Teacup(pen); break;
            case 15: Stapler(pen); break;
            case 16: Cabbage(pen); break;
            case 19: Bowler(pen); break;
            case 21: Trophy(pen); break;
            default:
                var info = Roster.Get(index);
                // The unused pen is dropped and the bullet's own sprite is handed on, so one
                // object ends up in both dictionaries. The lock taken by Projectile is entered a
                // second time here.
                if (info.shoots) return Bullet(index)!;
                // Fighters with neither a case above nor a pistol get the tomato, so the method
                // has a picture for every index.
                Tomato(pen);
                break;
        }
        // Only looks above 0 add their number: identifier X gives XProjectile for look 0 and
        // XProjectile1 for look 1. The invariant culture keeps that number the same under any
        // regional setting.
        return pen.Make($"{id}Projectile{(variant > 0 ? variant.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")}");
    }

    static void Newspaper(Pen p)
    {
        var paper = new Rgba(236, 232, 218);
        p.Capsule(V(-0.22f, 0.04f), V(0.22f, -0.04f), 0.15f, paper, 0.1f);
        // The print follows the roll's tilt: 0.016 down for each 0.09 across matches the roll's
        // fall of 0.08 over 0.44. The last stroke, k = 3, starts at (0.12, 0.012).
        for (var k = 0; k < 4; k++) p.Line(V(-0.15f + k * 0.09f, 0.06f - k * 0.016f), V(-0.13f + k * 0.09f, -0.03f - k * 0.016f), 0.012f, new Rgba(120, 120, 128));
        // Covers the roll's left end to show its open side. Pen positions are in pen units, but
        // ellipse radii are a hundred times finer, so 7.5 here means 0.075.
        p.Ellipse(V(-0.225f, 0.045f), new Vector2(4, 7.5f), paper.Shade(-0.15f), Pen.Edge(paper), Pen.Outline);
        p.Curve(V(-0.23f, 0.08f), V(-0.21f, 0.04f), V(-0.235f, 0.01f), 0.008f, new Rgba(100, 100, 110));
        p.Line(V(0.04f, 0.075f), V(0.06f, -0.085f), 0.02f, new Rgba(200, 60, 60));
    }

    static void Shoe(Pen p)
    {
        var leather = new Rgba(122, 72, 40);
        p.Smooth(leather, V(0.2f, 0.1f), V(0.22f, -0.08f), V(-0.05f, -0.1f), V(-0.24f, -0.08f), V(-0.26f, -0.0f), V(-0.1f, 0.03f), V(0.04f, 0.12f));
        // The sole goes over the bottom edge of the upper drawn just before, so it must stay after
        // it.
        p.Soft(Paint.Solid(leather.Shade(-0.5f)), V(0.22f, -0.06f), V(0.22f, -0.1f), V(-0.24f, -0.1f), V(-0.25f, -0.06f));
        p.Soft(Paint.Solid(leather.Shade(-0.35f)), V(0.18f, 0.1f), V(0.06f, 0.11f), V(0.08f, 0.06f), V(0.18f, 0.06f));
        // Each lace moves 0.04 right and 0.015 down, so the third runs from (0.06, 0.04) to (0.10,
        // 0.02).
        for (var k = 0; k < 3; k++) p.Line(V(-0.02f + k * 0.04f, 0.07f - k * 0.015f), V(0.02f + k * 0.04f, 0.05f - k * 0.015f), 0.012f, new Rgba(240, 220, 190));
        p.Ellipse(V(-0.16f, -0.03f), new Vector2(4, 2), Rgba.White.WithAlpha((byte)90));
    }

    static void Clipboard(Pen p)
    {
        var board = new Rgba(170, 122, 74);
        // RoundRect takes the top-left corner and a size that runs downwards: from 0.23 a height
        // of 0.46 ends at -0.23, which centres the board.
        p.RoundRect(V(-0.17f, 0.23f), V(0.34f, 0.46f), 0.03f, board);
        p.RoundRect(V(-0.14f, 0.17f), V(0.28f, 0.37f), 0.01f, new Rgba(250, 250, 246));
        // Odd rows stop at x 0.05 and even ones at 0.1, like uneven writing. The fifth row lies at
        // y -0.14, still on the sheet, which ends at -0.2.
        for (var k = 0; k < 5; k++) p.Line(V(-0.1f, 0.1f - k * 0.06f), V(0.1f - (k % 2) * 0.05f, 0.1f - k * 0.06f), 0.012f, new Rgba(120, 140, 190));
        p.RoundRect(V(-0.08f, 0.26f), V(0.16f, 0.07f), 0.02f, new Rgba(180, 184, 192));
    }

    static void Pie(Pen p)
    {
        var tin = new Rgba(190, 196, 204);
        p.Smooth(tin, V(-0.25f, -0.0f), V(0.25f, -0.0f), V(0.2f, -0.1f), V(-0.2f, -0.1f));
        // Tin, crust, cream and cherry are stacked in this order, each hiding the top edge of the
        // one before.
        p.Smooth(new Rgba(214, 160, 90), V(-0.25f, 0.0f), V(0.0f, 0.03f), V(0.25f, 0.0f), V(0.2f, -0.05f), V(-0.2f, -0.05f));
        var cream = new Rgba(252, 248, 240);
        p.Smooth(cream, V(-0.24f, 0.02f), V(-0.18f, 0.12f), V(-0.08f, 0.1f), V(0.0f, 0.17f), V(0.1f, 0.11f), V(0.19f, 0.13f), V(0.24f, 0.02f));
        p.Circle(V(0.0f, 0.2f), 0.04f, new Rgba(210, 30, 40));
        p.Curve(V(0.0f, 0.23f), V(0.03f, 0.28f), V(0.07f, 0.27f), 0.01f, new Rgba(60, 120, 40));
    }

    static void PaperPlane(Pen p)
    {
        var paper = new Rgba(248, 248, 244);
        // The three folds share the nose at (-0.27, 0), and each is darker than the last, which is
        // what makes the flat shapes read as folded paper.
        p.Poly(paper, null, true, V(-0.27f, 0.0f), V(0.22f, 0.1f), V(0.04f, -0.01f));
        p.Poly(paper.Shade(-0.12f), null, true, V(-0.27f, 0.0f), V(0.04f, -0.01f), V(0.2f, -0.08f));
        p.Poly(paper.Shade(-0.25f), null, true, V(-0.27f, 0.0f), V(0.2f, -0.08f), V(0.12f, -0.02f));
        p.Line(V(-0.05f, 0.03f), V(0.12f, 0.06f), 0.01f, new Rgba(70, 110, 200));
    }

    static void Envelope(Pen p)
    {
        var paper = new Rgba(240, 232, 210);
        p.RoundRect(V(-0.22f, 0.14f), V(0.44f, 0.28f), 0.02f, paper);
        p.Poly(paper.Shade(-0.08f), null, true, V(-0.22f, 0.14f), V(0.22f, 0.14f), V(0.0f, -0.02f));
        // The seal is centred 0.01 above the flap's point at y -0.02, so it hides the tip, and the
        // star then sits on the seal's centre.
        p.Circle(V(0.0f, -0.01f), 0.045f, new Rgba(200, 40, 44));
        FighterPainter.Star(p, V(0.0f, -0.01f), 0.026f, new Rgba(250, 220, 210));
        p.Text("VOTE", V(0.0f, -0.11f), 0.05f, new Rgba(120, 60, 60));
    }

    static void Tomato(Pen p)
    {
        var red = new Rgba(222, 50, 38);
        p.Smooth(red, V(-0.17f, 0.03f), V(-0.1f, 0.15f), V(0.0f, 0.12f), V(0.1f, 0.15f), V(0.17f, 0.03f), V(0.12f, -0.13f), V(-0.12f, -0.13f));
        p.Ellipse(V(-0.08f, 0.06f), new Vector2(4, 2.5f), Rgba.White.WithAlpha((byte)120));
        var leaf = new Rgba(70, 150, 60);
        for (var k = 0; k < 5; k++)
        {
            // Spreads five leaves over the upper half circle at 18, 54, 90, 126 and 162 degrees.
            var a = MathF.PI * (0.1f + k * 0.2f);
            // The fan is flattened, 0.09 wide but 0.04 high. For k = 2 the cosine is 0 and the
            // sine 1, so that leaf's tip is at (0, 0.17).
            p.Poly(leaf, null, true, V(0, 0.13f), V(MathF.Cos(a) * 0.09f, 0.13f + MathF.Sin(a) * 0.04f), V(MathF.Cos(a + 0.3f) * 0.05f, 0.13f + MathF.Sin(a + 0.3f) * 0.02f));
        }
        p.Line(V(0, 0.13f), V(0.01f, 0.19f), 0.02f, leaf.Shade(-0.2f));
    }

    static void Duck(Pen p)
    {
        var yellow = new Rgba(252, 214, 48);
        p.Smooth(yellow, V(-0.18f, -0.02f), V(-0.05f, 0.03f), V(0.12f, 0.02f), V(0.24f, 0.1f), V(0.22f, -0.08f), V(0.05f, -0.15f), V(-0.15f, -0.13f));
        p.Circle(V(-0.1f, 0.1f), 0.1f, yellow);
        p.Smooth(new Rgba(244, 128, 40), V(-0.19f, 0.09f), V(-0.29f, 0.08f), V(-0.29f, 0.05f), V(-0.19f, 0.05f));
        p.Dot(V(-0.13f, 0.13f), 0.018f, new Rgba(20, 20, 20));
        // The glint has to follow the eye, or the larger dark dot would cover it.
        p.Dot(V(-0.135f, 0.137f), 0.006f, Rgba.White);
        p.Curve(V(0.02f, -0.03f), V(0.08f, -0.08f), V(0.15f, -0.02f), 0.014f, yellow.Shade(-0.3f));
    }

    static void BallotBox(Pen p)
    {
        var wood = new Rgba(80, 92, 120);
        p.RoundRect(V(-0.2f, 0.15f), V(0.4f, 0.34f), 0.03f, wood);
        p.Poly(wood.Shade(0.25f), null, true, V(-0.2f, 0.15f), V(-0.14f, 0.22f), V(0.26f, 0.22f), V(0.2f, 0.15f));
        // The slot lies at y 0.185, midway up the lid, which spans 0.15 to 0.22.
        p.Line(V(-0.06f, 0.185f), V(0.12f, 0.185f), 0.018f, new Rgba(20, 20, 26));
        // The ballot starts at 0.19, just above the slot's centre line, and is drawn after it, so
        // the paper seems to stand in the slot.
        p.Poly(Rgba.White, null, true, V(-0.02f, 0.19f), V(0.08f, 0.19f), V(0.09f, 0.27f), V(-0.01f, 0.27f));
        FighterPainter.Star(p, V(0.0f, -0.02f), 0.08f, new Rgba(250, 250, 250));
    }

    static void Megaphone(Pen p)
    {
        var body = new Rgba(230, 70, 50);
        p.Poly(body, p.Lit(body, V(-0.2f, 0.2f), V(0.2f, -0.2f)), true, V(0.16f, 0.05f), V(-0.2f, 0.16f), V(-0.2f, -0.16f), V(0.16f, -0.05f));
        // Closes the horn's wide end: the radius of 16 equals the 0.16 from the axis to either
        // corner of the body.
        p.Ellipse(V(-0.2f, 0), new Vector2(5, 16), body.Shade(-0.35f), Pen.Edge(body), Pen.Outline);
        p.RoundRect(V(0.14f, 0.06f), V(0.1f, 0.12f), 0.02f, new Rgba(60, 60, 66));
        p.RoundRect(V(0.05f, -0.04f), V(0.05f, 0.14f), 0.02f, new Rgba(60, 60, 66));
        p.Line(V(-0.1f, 0.1f), V(0.1f, 0.04f), 0.015f, Rgba.White.WithAlpha((byte)110));
    }

    static void Mug(Pen p)
    {
        var red = new Rgba(200, 44, 50);
        p.Capsule(V(0.11f, 0.06f), V(0.11f, -0.06f), 0.1f, red);
        p.Capsule(V(0.11f, 0.06f), V(0.11f, -0.06f), 0.045f, new Rgba(0, 0, 0, 0));
        // The body ends at x 0.10, just short of the handle's axis at 0.11, and is painted later,
        // so it hides the handle's inner side.
        p.RoundRect(V(-0.14f, 0.15f), V(0.24f, 0.3f), 0.04f, red);
        p.Ellipse(V(-0.02f, 0.14f), new Vector2(11, 2.5f), new Rgba(90, 50, 30));
        p.Text("#1", V(-0.02f, -0.04f), 0.1f, Rgba.White);
    }

    static void Teacup(Pen p)
    {
        var china = new Rgba(240, 244, 250);
        p.Ellipse(V(0, -0.11f), new Vector2(22, 4), china.Shade(-0.1f), Pen.Edge(china), Pen.Outline);
        p.Curve(V(0.13f, 0.05f), V(0.25f, 0.02f), V(0.11f, -0.06f), 0.03f, china.Shade(-0.25f));
        // Painted after the saucer and the handle, so the cup stands in front of both.
        p.Smooth(china, V(-0.16f, 0.08f), V(0.16f, 0.08f), V(0.1f, -0.07f), V(0.0f, -0.1f), V(-0.1f, -0.07f));
        p.Ellipse(V(0, 0.075f), new Vector2(15.5f, 3), new Rgba(160, 100, 50));
        p.Line(V(-0.12f, 0.02f), V(0.12f, 0.02f), 0.02f, new Rgba(200, 44, 50));
    }

    static void Stapler(Pen p)
    {
        var red = new Rgba(196, 36, 40);
        p.RoundRect(V(-0.25f, -0.04f), V(0.5f, 0.07f), 0.03f, new Rgba(60, 60, 66));
        p.Smooth(red, V(-0.24f, 0.02f), V(-0.2f, 0.08f), V(0.22f, 0.1f), V(0.25f, 0.03f), V(0.2f, -0.0f));
        p.Line(V(-0.15f, 0.07f), V(0.15f, 0.08f), 0.012f, Rgba.White.WithAlpha((byte)110));
    }

    static void Cabbage(Pen p)
    {
        var green = new Rgba(120, 190, 80);
        p.Circle(V(0, 0), 0.17f, green.Shade(-0.15f));
        p.Smooth(green, V(-0.16f, 0.02f), V(-0.08f, 0.15f), V(0.06f, 0.16f), V(0.15f, 0.04f), V(0.05f, -0.05f));
        p.Smooth(green.Shade(0.1f), V(-0.05f, -0.02f), V(0.06f, 0.08f), V(0.16f, -0.03f), V(0.1f, -0.15f), V(-0.05f, -0.14f));
        // The veins start 0.08 apart, pass 0.05 apart through the middle and end 0.06 apart, so
        // they pinch together and then open slightly.
        for (var k = 0; k < 3; k++) p.Curve(V(-0.1f + k * 0.08f, -0.1f), V(-0.02f + k * 0.05f, 0.0f), V(0.0f + k * 0.06f, 0.1f), 0.01f, green.Shade(0.4f));
    }

    static void Bowler(Pen p)
    {
        var felt = new Rgba(42, 36, 36);
        p.Smooth(felt, V(-0.26f, -0.06f), V(0.0f, -0.02f), V(0.26f, -0.06f), V(0.22f, -0.12f), V(-0.24f, -0.12f));
        // The crown follows the brim and covers its middle. Its base runs from x -0.17 to 0.17,
        // which the band below has to match.
        p.Smooth(felt, V(-0.17f, -0.05f), V(-0.15f, 0.1f), V(0.0f, 0.18f), V(0.15f, 0.1f), V(0.17f, -0.05f));
        // Drawn on the recipe itself, not through the pen, so the corner is converted with P and
        // the size is given in recipe units: 34 for the crown's width of 0.34.
        p.R.Rect(p.P(V(-0.17f, -0.015f)), new Vector2(34, 4), new Rgba(90, 70, 60));
        p.Curve(V(-0.1f, 0.08f), V(0.0f, 0.15f), V(0.08f, 0.1f), 0.015f, Rgba.White.WithAlpha((byte)60));
    }

    static void Trophy(Pen p)
    {
        var gold = new Rgba(230, 186, 60);
        p.Curve(V(-0.13f, 0.15f), V(-0.25f, 0.1f), V(-0.1f, 0.0f), 0.03f, gold.Shade(-0.2f));
        p.Curve(V(0.13f, 0.15f), V(0.25f, 0.1f), V(0.1f, 0.0f), 0.03f, gold.Shade(-0.2f));
        // The gradient's ends also need P, since a paint works in recipe coordinates. It runs
        // across the cup from light at the left rim to dark at the right. The handles came first
        // so that the cup covers their inner ends.
        p.Smooth(gold, Paint.Linear(p.P(-0.15f, 0), p.P(0.15f, 0), gold.Shade(0.35f), gold, gold.Shade(-0.3f)), V(-0.15f, 0.18f), V(0.15f, 0.18f), V(0.1f, 0.0f), V(0.02f, -0.06f), V(-0.02f, -0.06f), V(-0.1f, 0.0f));
        p.RoundRect(V(-0.03f, -0.05f), V(0.06f, 0.1f), 0.01f, gold);
        p.RoundRect(V(-0.1f, -0.14f), V(0.2f, 0.07f), 0.015f, new Rgba(30, 28, 34));
        FighterPainter.Star(p, V(0, 0.1f), 0.045f, gold.Shade(0.5f));
    }

    // ------------------------------------------------------------------ pistols and shots

    static Sprite PaintPistol(bool confetti)
    {
        // Barrel along -y from the grip (the forearm's line), handle towards +x.
        var pen = new Pen(-0.12f, 0.2f, -0.4f, 0.1f);
        var body = confetti ? new Rgba(236, 90, 170) : new Rgba(60, 140, 230);
        var trim = confetti ? new Rgba(255, 214, 60) : new Rgba(250, 250, 250);
        pen.RoundRect(V(0.0f, 0.04f), V(0.14f, 0.08f), 0.03f, trim.Shade(-0.1f));
        // Measured down from y 0.07, the confetti barrel ends at -0.27 and the cork one at -0.23.
        pen.RoundRect(V(-0.06f, 0.07f), V(0.12f, confetti ? 0.34f : 0.3f), 0.04f, body);
        if (confetti)
        {
            // The funnel starts at -0.24, inside the barrel, and opens to -0.34, the distance
            // PistolMuzzle returns for this pistol.
            pen.Poly(trim, null, true, V(-0.06f, -0.24f), V(0.06f, -0.24f), V(0.1f, -0.34f), V(-0.1f, -0.34f));
            // The dots step down the barrel from (-0.02, -0.05) to (0.02, -0.17), in blue, green
            // and white.
            for (var k = 0; k < 3; k++) pen.Dot(V(-0.02f + k * 0.02f, -0.05f - k * 0.06f), 0.015f, k switch { 0 => new Rgba(80, 200, 255), 1 => new Rgba(120, 230, 90), _ => Rgba.White });
        }
        else
        {
            pen.RoundRect(V(-0.045f, -0.2f), V(0.09f, 0.08f), 0.02f, trim);
            // The plug fills y -0.27 to -0.32, so PistolMuzzle's -0.31 for this pistol lies just
            // inside its end.
            pen.RoundRect(V(-0.035f, -0.27f), V(0.07f, 0.05f), 0.015f, new Rgba(200, 160, 110));
        }
        pen.Capsule(V(0.04f, 0.0f), V(0.07f, -0.06f), 0.02f, new Rgba(60, 60, 66));
        pen.Line(V(-0.035f, 0.05f), V(-0.035f, -0.15f), 0.012f, Rgba.White.WithAlpha((byte)110));
        return pen.Make(confetti ? "ConfettiPistol" : "CorkPistol");
    }

    static Sprite Cork()
    {
        var pen = new Pen(-0.08f, 0.08f, -0.06f, 0.06f);
        var cork = new Rgba(200, 156, 100);
        // The narrow end points left, the way the shot faces. The ellipse drawn next closes it,
        // its radius of 3.5 matching the half height of 0.035.
        pen.Poly(cork, pen.Lit(cork, V(-0.07f, 0.05f), V(0.07f, -0.05f)), true, V(-0.065f, 0.035f), V(0.06f, 0.045f), V(0.06f, -0.045f), V(-0.065f, -0.035f));
        pen.Ellipse(V(-0.065f, 0), new Vector2(1.5f, 3.5f), cork.Shade(-0.2f));
        // Alternates the specks above and below the middle, at 0.015 and -0.012, so they don't
        // form a line.
        for (var k = 0; k < 4; k++) pen.Dot(V(-0.03f + k * 0.025f, (k % 2 == 0 ? 0.015f : -0.012f)), 0.006f, cork.Shade(-0.35f));
        return pen.Make("CorkBullet");
    }

    static Sprite ConfettiPellet()
    {
        var pen = new Pen(-0.08f, 0.08f, -0.08f, 0.08f);
        pen.Circle(V(0, 0), 0.06f, new Rgba(250, 90, 170));
        // This patch and the next keep their corners within about 0.051 of the centre, so they
        // stay on the pellet of radius 0.06.
        pen.Poly(new Rgba(80, 200, 255), null, false, V(-0.05f, 0.0f), V(0.0f, 0.05f), V(0.0f, 0.0f));
        pen.Poly(new Rgba(255, 214, 60), null, false, V(0.0f, 0.0f), V(0.05f, -0.01f), V(0.01f, -0.05f));
        pen.Dot(V(-0.02f, -0.02f), 0.014f, new Rgba(120, 230, 90));
        return pen.Make("ConfettiPellet");
    }

    // ------------------------------------------------------------------ held weapons (grip at the pivot, pointing up)

    static Sprite PaintHeld(FighterInfo info)
    {
        // The canvas reaches 0.2 below the grip for the shaft's butt and 1.2 above it. The highest
        // part is the flagpole's knob, centred at 1.12.
        var pen = new Pen(-0.32f, 0.32f, -0.2f, 1.2f);
        switch (info.heldWeapon)
        {
            case "FalkenWep":
                {
                    pen.Capsule(V(0, -0.15f), V(0, 1.1f), 0.045f, new Rgba(150, 110, 70));
                    pen.Circle(V(0, 1.12f), 0.05f, new Rgba(230, 190, 70));
                    var blue = new Rgba(48, 104, 214);
                    // The flag hangs to the right of the pole only and starts at x 0.02, so it
                    // overlaps the shaft without a gap.
                    pen.Smooth(blue, V(0.02f, 1.05f), V(0.3f, 0.97f), V(0.3f, 0.85f), V(0.3f, 0.73f), V(0.02f, 0.68f));
                    FighterPainter.Star(pen, V(0.14f, 0.87f), 0.07f, Rgba.White);
                    pen.Line(V(0.05f, 0.78f), V(0.28f, 0.76f), 0.02f, new Rgba(220, 60, 60));
                    break;
                }
            case "HeskelWep":
                {
                    var barrel = new Rgba(120, 24, 32);
                    pen.Capsule(V(0, -0.15f), V(0, 0.62f), 0.13f, barrel);
                    pen.RoundRect(V(-0.075f, 0.66f), V(0.15f, 0.1f), 0.02f, new Rgba(220, 184, 80));
                    // The nib's point is at 0.98, and HeldWeaponTip puts the striking end slightly
                    // inside it, at 0.95.
                    pen.Poly(new Rgba(210, 210, 218), pen.Lit(new Rgba(210, 210, 218), V(-0.06f, 0.9f), V(0.06f, 0.7f)), true, V(-0.065f, 0.7f), V(0.065f, 0.7f), V(0.0f, 0.98f));
                    pen.Line(V(0, 0.74f), V(0, 0.93f), 0.01f, new Rgba(40, 40, 50));
                    pen.Line(V(0.09f, 0.55f), V(0.09f, 0.2f), 0.03f, new Rgba(220, 184, 80));
                    break;
                }
            case "VantorWep":
                {
                    pen.Capsule(V(0, -0.15f), V(0, 0.78f), 0.07f, new Rgba(120, 72, 40));
                    var wood = new Rgba(150, 90, 50);
                    // The head spans y 0.95 to 0.71 and hides the shaft's top at 0.78. The two end
                    // caps reach x -0.31 and 0.31, almost the full canvas width of 0.32 to either
                    // side.
                    pen.RoundRect(V(-0.28f, 0.95f), V(0.56f, 0.24f), 0.06f, wood);
                    pen.RoundRect(V(-0.31f, 0.97f), V(0.08f, 0.28f), 0.03f, wood.Shade(-0.2f));
                    pen.RoundRect(V(0.23f, 0.97f), V(0.08f, 0.28f), 0.03f, wood.Shade(-0.2f));
                    pen.Line(V(-0.18f, 0.78f), V(0.18f, 0.78f), 0.02f, new Rgba(220, 184, 80));
                    break;
                }
            case "BrannocWep":
                {
                    pen.Capsule(V(0, -0.15f), V(0, 1.05f), 0.04f, new Rgba(120, 96, 70));
                    var cloth = new Rgba(236, 130, 44);
                    pen.Capsule(V(0.0f, 0.25f), V(0.0f, 1.0f), 0.18f, cloth, 0.2f);
                    // Each crease sits 0.18 above the last. The fourth runs from 0.89 to 0.91,
                    // still below the cloth's end at 1.0.
                    for (var k = 0; k < 4; k++) pen.Curve(V(-0.08f, 0.35f + k * 0.18f), V(0.0f, 0.3f + k * 0.18f), V(0.08f, 0.37f + k * 0.18f), 0.012f, cloth.Shade(-0.3f));
                    pen.Line(V(-0.09f, 0.6f), V(0.09f, 0.6f), 0.03f, new Rgba(250, 240, 220));
                    break;
                }
            case "MerrowWep":
                {
                    var canopy = new Rgba(110, 50, 130);
                    pen.Curve(V(0.0f, -0.12f), V(0.14f, -0.2f), V(0.12f, -0.04f), 0.04f, new Rgba(120, 72, 40));
                    pen.Capsule(V(0, -0.06f), V(0, 1.0f), 0.03f, new Rgba(60, 60, 66));
                    // The folded canopy covers the shaft from 0.2 to 0.92. The light line on its
                    // left and the dark one on its right, drawn next, give it roundness.
                    pen.Smooth(canopy, V(-0.02f, 0.92f), V(0.1f, 0.7f), V(0.11f, 0.35f), V(0.0f, 0.2f), V(-0.11f, 0.35f), V(-0.1f, 0.7f));
                    pen.Line(V(-0.05f, 0.35f), V(-0.02f, 0.85f), 0.01f, canopy.Shade(0.3f));
                    pen.Line(V(0.07f, 0.4f), V(0.02f, 0.85f), 0.01f, canopy.Shade(-0.3f));
                    pen.Line(V(-0.09f, 0.45f), V(0.09f, 0.45f), 0.025f, new Rgba(230, 180, 50));
                    break;
                }
            default:
                // Also taken when heldWeapon is null. The plain rod ends at 0.5, the same reach
                // HeldWeaponTip gives to names it doesn't list.
                pen.Capsule(V(0, -0.1f), V(0, 0.5f), 0.06f, new Rgba(120, 120, 120));
                break;
        }
        // The weapon's name becomes the sprite's name, and the fighter's identifier stands in only
        // when that name is null.
        return pen.Make(info.heldWeapon ?? $"{info.identifier}Wep");
    }

    /// <summary>
    /// Keeps no entry in the dictionaries above, so each call paints again with the accent colour
    /// of the look it is given, and a caller wanting reuse must hold on to the sprite.
    /// </summary>
    public static Sprite Briefcase(Look look)
    {
        // Hangs from the fist: the handle at the pivot.
        var pen = new Pen(-0.25f, 0.25f, -0.38f, 0.06f);
        var leather = look.accent;
        pen.Capsule(V(-0.06f, 0.0f), V(0.06f, 0.0f), 0.03f, leather.Shade(-0.3f));
        // The case begins 0.04 below the pivot and ends at -0.34, leaving the handle free in the
        // fist and a small margin above the canvas edge at -0.38.
        pen.RoundRect(V(-0.22f, -0.04f), V(0.44f, 0.3f), 0.04f, leather);
        pen.Line(V(-0.2f, -0.12f), V(0.2f, -0.12f), 0.012f, leather.Shade(-0.35f));
        pen.RoundRect(V(-0.16f, -0.08f), V(0.05f, 0.06f), 0.01f, new Rgba(220, 184, 80));
        pen.RoundRect(V(0.11f, -0.08f), V(0.05f, 0.06f), 0.01f, new Rgba(220, 184, 80));
        return pen.Make($"{look.identifier}.case");
    }
}
