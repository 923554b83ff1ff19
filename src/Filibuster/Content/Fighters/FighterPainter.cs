/*
 * Paints a fighter's limb segments, hands, feet and torso as separate sprites, taking colours and
 * clothing from the Look and sizes from the FighterBody. Each painter opens a Pen over a rectangle
 * in world units with its joint at the origin, y up and the front of the body at negative x, then
 * lays down shapes in covering order and ends with Make, which names the sprite after the fighter
 * and the part. The limb painters work alone, while Torso hands its one pen to Collar, adds the
 * lapels and buttons, and then hands it to Accessorise. Nothing is kept between calls, so the
 * order of shapes inside a painter is what matters.
 */
using System.Numerics;
using Filibuster.Platform.Rendering;

namespace Filibuster.Content.Fighters;

/// <summary>Paints a fighter's parts, each around its joint, facing left.</summary>
static class FighterPainter
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// A waistcoat has no sleeves of its own, so both arm segments take the shirt's colour; every
    /// other cut uses the suit. Torso makes the matching choice by filling the whole body with
    /// shirt first.
    /// </summary>
    static Rgba Sleeve(Look l) => l.cut == SuitCut.Waistcoat ? l.shirt : l.suit;

    // ------------------------------------------------------------------ limbs

    public static Sprite UpperArm(Look l, FighterBody b, bool back)
    {
        // A negative shade darkens, so the arm on the far side falls back behind the body.
        var c = Sleeve(l).Shade(back ? -0.22f : 0f);
        var w = b.armWidth;
        // The round end of the capsule reaches half a width past the elbow; a margin of a full
        // width leaves room for it and for the outline.
        var pen = new Pen(-w, w, -b.upperArm - w, w);
        pen.Capsule(V(0, 0), V(0, -b.upperArm), w, c);
        if (l.cut == SuitCut.Pinstripe) Stripes(pen, c, V(0, 0), V(0, -b.upperArm), w);
        // A crease at the elbow reads as cloth.
        pen.Curve(V(-w * 0.3f, -b.upperArm + 0.03f), V(0, -b.upperArm + 0.06f), V(w * 0.3f, -b.upperArm + 0.03f), 0.012f, Pen.Edge(c).WithAlpha((byte)110));
        return pen.Make($"{l.identifier}.{(back ? "armB" : "armF")}");
    }

    public static Sprite ForeArm(Look l, FighterBody b, bool back)
    {
        // The same shade as in UpperArm, so the two segments match at the elbow. Change both
        // together.
        var c = Sleeve(l).Shade(back ? -0.22f : 0f);
        var w = b.armWidth * 0.92f;
        var L = b.foreArm;
        var pen = new Pen(-w, w, -L - w, w);
        // The sleeve's centre line stops 0.02 short of the wrist, and the cuff below is painted
        // over its rounded end.
        pen.Capsule(V(0, 0), V(0, -L + 0.02f), w, c);
        if (l.cut == SuitCut.Pinstripe) Stripes(pen, c, V(0, 0), V(0, -L + 0.04f), w);
        // The shirt cuff at the wrist.
        var cuff = (l.cut == SuitCut.Waistcoat ? l.shirt.Shade(-0.06f) : l.shirt).Shade(back ? -0.2f : 0f);
        // RoundRect takes its top left corner and extends downwards, so the cuff straddles the
        // wrist: with a forearm of 0.32 it runs from -0.285 to -0.335.
        pen.RoundRect(V(-w * 0.48f, -L + 0.035f), V(w * 0.96f, 0.05f), 0.02f, cuff);
        // The band sits just above the cuff, on the near arm only. The same accessory also gives
        // the torso a chain in Accessorise.
        if (l.accessory == Accessory.Watch && !back)
            pen.RoundRect(V(-w * 0.5f, -L + 0.07f), V(w, 0.03f), 0.012f, new Rgba(214, 176, 70));
        return pen.Make($"{l.identifier}.{(back ? "foreB" : "foreF")}");
    }

    /// <summary>
    /// The origin is the wrist and the fist hangs below it by fistReach. With an arm width of 0.15
    /// the radius is 0.084 and the fist's centre lies at -0.0798, so the top of the fist reaches up
    /// to the wrist and covers the joint.
    /// </summary>
    public static Sprite Hand(Look l, FighterBody b, bool back)
    {
        var skin = l.skin.Shade(back ? -0.2f : 0f);
        var r = b.fistRadius;
        // The margins are uneven because the knuckles reach 1.1 radii to the front but only 1.0 to
        // the rear, and the bottom must clear the fist's centre plus a full radius.
        var pen = new Pen(-r * 1.5f, r * 1.4f, -b.fistReach - r * 1.4f, r * 0.7f);
        var c = V(0, -b.fistReach);
        // Fist: knuckles forward (left), thumb wrapped across.
        pen.Smooth(skin, c + V(-r * 1.05f, r * 0.35f), c + V(-r * 0.6f, r * 0.95f), c + V(r * 0.55f, r * 0.9f), c + V(r * 1.0f, r * 0.1f),
            c + V(r * 0.7f, -r * 0.85f), c + V(-r * 0.3f, -r * 1.0f), c + V(-r * 1.1f, -r * 0.45f));
        var crease = Pen.Edge(skin).WithAlpha((byte)150);
        pen.Curve(c + V(-r * 0.95f, -r * 0.05f), c + V(-r * 0.6f, r * 0.02f), c + V(-r * 0.35f, -r * 0.05f), 0.01f, crease);
        pen.Curve(c + V(-r * 0.95f, -r * 0.45f), c + V(-r * 0.6f, -r * 0.38f), c + V(-r * 0.35f, -r * 0.45f), 0.01f, crease);
        // The thumb goes on after the knuckle creases, slightly lighter, so that it lies across
        // the fist.
        pen.Smooth(skin.Shade(0.05f), c + V(-r * 0.55f, r * 0.45f), c + V(r * 0.05f, r * 0.55f), c + V(r * 0.25f, r * 0.2f), c + V(-r * 0.45f, r * 0.05f));
        return pen.Make($"{l.identifier}.{(back ? "handB" : "handF")}");
    }

    public static Sprite Thigh(Look l, FighterBody b, bool back)
    {
        var c = l.trousers.Shade(back ? -0.2f : 0f);
        var w = b.legWidth;
        var pen = new Pen(-w, w, -b.thigh - w, w);
        pen.Capsule(V(0, 0), V(0, -b.thigh), w, c, 0.1f);
        if (l.cut == SuitCut.Pinstripe) Stripes(pen, c, V(0, 0), V(0, -b.thigh), w);
        // The trouser crease lies forward of the middle, at 0.18 of the width. Shin repeats the
        // same fraction on its narrower leg, so the line carries on past the knee with only a tiny
        // step.
        pen.Line(V(-w * 0.18f, -0.02f), V(-w * 0.18f, -b.thigh + 0.02f), 0.01f, Pen.Edge(c).WithAlpha((byte)70));
        return pen.Make($"{l.identifier}.{(back ? "legB" : "legF")}");
    }

    public static Sprite Shin(Look l, FighterBody b, bool back)
    {
        var c = l.trousers.Shade(back ? -0.2f : 0f);
        // Slightly slimmer than the thigh, so the thigh's rounded end covers the width of the
        // knee; 0.18 gives 0.162.
        var w = b.legWidth * 0.9f;
        var L = b.shin;
        var pen = new Pen(-w, w, -L - w, w);
        pen.Capsule(V(0, 0), V(0, -L + 0.01f), w, c, 0.1f);
        if (l.cut == SuitCut.Pinstripe) Stripes(pen, c, V(0, 0), V(0, -L), w);
        pen.Line(V(-w * 0.18f, -0.02f), V(-w * 0.18f, -L + 0.02f), 0.01f, Pen.Edge(c).WithAlpha((byte)70));
        return pen.Make($"{l.identifier}.{(back ? "shinB" : "shinF")}");
    }

    /// <summary>
    /// The origin is the ankle joint and the ground is at minus the ankle height, with the toe to
    /// the left. Only the ankle height comes from the body; the shoe's length is fixed, so a change
    /// to it must also stay inside the fixed canvas.
    /// </summary>
    public static Sprite Foot(Look l, FighterBody b, bool back)
    {
        var c = l.shoes.Shade(back ? -0.25f : 0f);
        var a = b.ankle;
        var pen = new Pen(-0.26f, 0.12f, -a - 0.03f, 0.08f);
        pen.Smooth(c, V(0.07f, 0.03f), V(0.08f, -a + 0.01f), V(-0.05f, -a - 0.005f), V(-0.21f, -a + 0.0f), V(-0.23f, -a + 0.05f), V(-0.12f, -0.02f), V(-0.04f, 0.04f));
        // The dark sole is painted after the upper and hides its lower edge. It dips 0.01 below
        // ground level, within the canvas margin of 0.03.
        pen.Soft(Paint.Solid(c.Shade(-0.4f)), V(0.085f, -a + 0.02f), V(0.08f, -a - 0.01f), V(-0.22f, -a - 0.01f), V(-0.235f, -a + 0.02f));
        // The highlight's radii are in the pen's drawing units, not world units, unlike its
        // centre; 4.5 world units would dwarf the shoe.
        pen.Ellipse(V(-0.15f, -a + 0.045f), new Vector2(4.5f, 1.6f), Rgba.White.WithAlpha((byte)90));
        return pen.Make($"{l.identifier}.{(back ? "footB" : "footF")}");
    }

    /// <summary>
    /// Draws three lines along a limb, at -0.3, 0 and 0.3 of its width. The ends are pulled in by
    /// 0.02 vertically, so the first point has to be the upper one and the limb has to hang
    /// straight down.
    /// </summary>
    static void Stripes(Pen pen, Rgba c, Vector2 a, Vector2 bEnd, float w)
    {
        var s = c.Shade(0.35f).WithAlpha((byte)110);
        for (var k = -1; k <= 1; k++)
            pen.Line(a + V(k * w * 0.3f, -0.02f), bEnd + V(k * w * 0.3f, 0.02f), 0.006f, s);
    }

    // ------------------------------------------------------------------ torso

    public static Sprite Torso(Look l, FighterBody b)
    {
        // Half the chest, since the outline is measured out to each side from the middle. The
        // origin is the hip joint and T is the base of the neck.
        var w = b.torsoWidth / 2f;
        var T = b.torso;
        var bl = b.belly;
        // The belly widens the canvas only at the front. For the Round build the half width is
        // 0.25 and the belly 0.13, so the canvas starts at -0.5, while the outline's foremost
        // point is at -0.385.
        var pen = new Pen(-w - bl - 0.12f, w + 0.12f, -0.2f, T + 0.12f);

        // Trousers seat under the jacket hem, so the hips never show a gap.
        pen.Smooth(l.trousers, V(-w * 0.95f - bl * 0.4f, 0.06f), V(-w * 0.9f - bl * 0.3f, -0.12f), V(0, -0.17f), V(w * 0.85f, -0.12f), V(w * 0.9f, 0.06f));

        var jacket = l.suit;
        // The outline runs from the back shoulder down the back, along the hem, up the front and
        // over the neck. The belly counts in full at 0.3 of the torso's height, 0.6 at the hem and
        // 0.45 higher up, so the bulge sits low and tapers both ways.
        var body = new[]
        {
            V(w * 0.9f, T - 0.02f), V(w * 1.02f, T - 0.2f), V(w * 0.86f, T * 0.45f), V(w * 0.95f, -0.07f),
            V(-w * 0.2f, -0.1f), V(-w * 0.95f - bl * 0.6f, -0.07f), V(-w * 1.02f - bl, T * 0.3f), V(-w * 1.02f - bl * 0.45f, T * 0.66f),
            V(-w * 0.8f, T - 0.03f), V(-w * 0.2f, T + 0.03f), V(w * 0.4f, T + 0.03f),
        };
        // The x of the front opening, shifted forward because the body is seen partly turned.
        // Collar, lapels, buttons and accessories are all placed from it, so moving it moves them
        // together. The default body gives -0.0836, the Round one -0.1275.
        var xc = -w * 0.38f - bl * 0.25f;
        if (l.cut == SuitCut.Waistcoat)
        {
            // Shirt fills the whole outline first; the suit colour then covers only the front
            // panel, leaving the shoulders in shirt to match the sleeves.
            pen.Smooth(l.shirt, body);
            // The waistcoat: the front panel over the shirt.
            pen.Smooth(jacket, V(xc - w * 0.5f - bl * 0.3f, T * 0.72f), V(xc - 0.02f, T * 0.58f), V(xc + w * 0.75f, T * 0.8f), V(w * 0.85f, T * 0.45f),
                V(w * 0.9f, -0.04f), V(-w * 0.9f - bl * 0.6f, -0.05f), V(-w * 1.0f - bl, T * 0.3f));
            for (var k = 0; k < 4; k++) pen.Circle(V(xc + 0.01f, T * (0.5f - k * 0.13f)), 0.016f, jacket.Shade(-0.35f));
        }
        else
        {
            // Velvet gets a radial sheen, other cuts pass null. A Paint works in the pen's drawing
            // units, hence P for the centre and U for the radius.
            Paint? fill = l.cut == SuitCut.Velvet
                ? Paint.Radial(pen.P(xc, T * 0.55f), Pen.U(w * 1.6f), jacket.Shade(0.28f), jacket, jacket.Shade(-0.3f))
                : null;
            pen.Smooth(jacket, fill, body);
            if (l.cut == SuitCut.Pinstripe)
                for (var k = -3; k <= 3; k++)
                {
                    var x = xc + k * w * 0.28f;
                    pen.Line(V(x, T * 0.85f), V(x + 0.01f, -0.02f), 0.006f, jacket.Shade(0.35f).WithAlpha((byte)100));
                }
            // Back shading and the side seam give the torso its turn.
            pen.Soft(Paint.Solid(jacket.Shade(-0.3f).WithAlpha((byte)90)), V(w * 0.55f, T - 0.1f), V(w * 0.95f, T - 0.2f), V(w * 0.9f, -0.04f), V(w * 0.5f, 0.05f));
        }

        // The collar and neckwear must come before the lapels, which overlap the edges of the
        // shirt and of a wide scarf or cravat.
        Collar(pen, l, b, xc);

        if (l.cut != SuitCut.Waistcoat)
        {
            // Lapels either side of the opening.
            var lap = l.cut == SuitCut.Velvet ? jacket.Shade(-0.35f) : jacket.Shade(0.1f);
            // Collar asks for the same value, so the lapels meet at the height where the shirt's
            // point ends.
            var vy = NeckOpeningBottom(l, T);
            pen.Poly(lap, null, true, V(xc - 0.06f, T + 0.015f), V(xc - 0.13f, T - 0.08f), V(xc - 0.07f, T - 0.12f), V(xc - 0.005f, vy));
            pen.Poly(lap, null, true, V(xc + 0.08f, T + 0.02f), V(xc + 0.16f, T - 0.1f), V(xc + 0.1f, T - 0.13f), V(xc + 0.015f, vy));
            // The closing line and buttons.
            var edge = Pen.Edge(jacket).WithAlpha((byte)160);
            // The closing line bows forward with the belly, most strongly halfway down, and ends
            // at the hem.
            pen.Curve(V(xc + 0.005f, vy), V(xc - bl * 0.6f, vy * 0.5f), V(xc - 0.02f - bl * 0.3f, -0.07f), 0.012f, edge);
            var bc = jacket.Shade(-0.4f);
            // Double-breasted jackets get two columns of two buttons; the others get one column of
            // two, where the lower button moves further forward with the belly: 0.065 against
            // 0.039 for a belly of 0.13.
            if (l.cut == SuitCut.Double)
                for (var k = 0; k < 2; k++)
                {
                    pen.Circle(V(xc - 0.05f - bl * 0.3f, vy - 0.06f - k * 0.13f), 0.017f, bc);
                    pen.Circle(V(xc + 0.08f - bl * 0.3f, vy - 0.06f - k * 0.13f), 0.017f, bc);
                }
            else
                for (var k = 0; k < 2; k++) pen.Circle(V(xc + 0.012f - bl * (0.3f + 0.2f * k), vy - 0.05f - k * 0.14f), 0.017f, bc);
            // Hip pocket flap.
            pen.RoundRect(V(w * 0.05f, T * 0.2f), V(w * 0.6f, 0.035f), 0.01f, jacket.Shade(-0.08f));
        }

        // Last of all, so that pins, sashes and badges lie over the lapels and buttons.
        Accessorise(pen, l, b, xc);
        return pen.Make($"{l.identifier}.torso");
    }

    /// <summary>
    /// The height of the point of the neck opening, shared by the shirt and the lapels so they
    /// cannot drift apart. With a torso of 0.74 it is about 0.459 for an open collar and 0.407
    /// otherwise.
    /// </summary>
    static float NeckOpeningBottom(Look l, float T) => l.neck == Neckwear.OpenCollar ? T * 0.62f : T * 0.55f;

    /// <summary>
    /// Paints the shirt in the opening, then the collar points, then the neckwear. An open collar
    /// shows skin instead and returns early, so neckColor plays no part there. A neckwear value
    /// without a case ends up with a plain buttoned collar.
    /// </summary>
    static void Collar(Pen pen, Look l, FighterBody b, float xc)
    {
        var T = b.torso;
        var vy = NeckOpeningBottom(l, T);
        // Shirt showing in the opening.
        pen.Poly(l.shirt, null, true, V(xc - 0.075f, T + 0.02f), V(xc + 0.1f, T + 0.025f), V(xc + 0.01f, vy));
        if (l.neck == Neckwear.OpenCollar)
        {
            pen.Poly(l.skin, null, false, V(xc - 0.05f, T + 0.02f), V(xc + 0.07f, T + 0.02f), V(xc + 0.01f, T - 0.1f));
            pen.Poly(l.shirt, null, true, V(xc - 0.07f, T + 0.03f), V(xc - 0.1f, T - 0.06f), V(xc - 0.01f, T - 0.1f));
            pen.Poly(l.shirt, null, true, V(xc + 0.09f, T + 0.03f), V(xc + 0.12f, T - 0.06f), V(xc + 0.03f, T - 0.1f));
            return;
        }
        // Collar points.
        pen.Poly(l.shirt, null, true, V(xc - 0.07f, T + 0.03f), V(xc - 0.06f, T - 0.04f), V(xc + 0.0f, T - 0.0f));
        pen.Poly(l.shirt, null, true, V(xc + 0.09f, T + 0.03f), V(xc + 0.08f, T - 0.04f), V(xc + 0.02f, T - 0.0f));
        var n = l.neckColor;
        switch (l.neck)
        {
            case Neckwear.Tie:
            case Neckwear.KnitTie:
                pen.Poly(n, null, true, V(xc - 0.025f, T + 0.0f), V(xc + 0.045f, T + 0.0f), V(xc + 0.03f, T - 0.05f), V(xc - 0.01f, T - 0.05f));
                // The blade starts on the knot's lower edge. A knit tie ends square at 0.3 of the
                // torso's height, a plain one in a point at 0.2; both lower ends swing forward by
                // about half the belly.
                var tip = l.neck == Neckwear.KnitTie
                    ? new[] { V(xc - 0.01f, T - 0.05f), V(xc + 0.03f, T - 0.05f), V(xc + 0.04f - b.belly * 0.5f, T * 0.3f), V(xc - 0.03f - b.belly * 0.5f, T * 0.3f) }
                    : new[] { V(xc - 0.01f, T - 0.05f), V(xc + 0.03f, T - 0.05f), V(xc + 0.055f - b.belly * 0.5f, T * 0.28f), V(xc + 0.0f - b.belly * 0.6f, T * 0.2f), V(xc - 0.045f - b.belly * 0.5f, T * 0.28f) };
                pen.Poly(n, pen.Lit(n, V(xc - 0.05f, T), V(xc + 0.06f, T * 0.3f)), true, tip);
                if (l.neck == Neckwear.KnitTie)
                    for (var k = 1; k < 6; k++)
                    {
                        // Five bands split the blade into six equal lengths: it runs from T - 0.05
                        // to 0.3 T, which is 0.7 T - 0.05 long. With a torso of 0.74 the step is
                        // 0.078.
                        var y = T - 0.05f - k * (T * 0.7f - 0.05f) / 6f;
                        pen.Line(V(xc - 0.015f, y), V(xc + 0.035f, y), 0.006f, n.Shade(-0.3f));
                    }
                else
                    pen.Line(V(xc + 0.0f, T - 0.1f), V(xc - 0.01f - b.belly * 0.3f, T * 0.45f), 0.008f, n.Shade(0.35f).WithAlpha((byte)120));
                break;
            case Neckwear.BowTie:
                var k0 = V(xc + 0.01f, T - 0.01f);
                pen.Poly(n, null, true, k0, k0 + V(-0.08f, 0.04f), k0 + V(-0.08f, -0.045f));
                pen.Poly(n, null, true, k0, k0 + V(0.08f, 0.045f), k0 + V(0.08f, -0.04f));
                // The knot goes on last and hides the point where the two wings meet.
                pen.Circle(k0, 0.022f, n.Shade(-0.1f));
                break;
            case Neckwear.Cravat:
                pen.Smooth(n, V(xc - 0.07f, T + 0.02f), V(xc + 0.09f, T + 0.02f), V(xc + 0.07f, T - 0.12f), V(xc + 0.01f, T - 0.2f), V(xc - 0.06f, T - 0.12f));
                pen.Circle(V(xc + 0.01f, T - 0.08f), 0.018f, new Rgba(236, 206, 110));
                break;
            case Neckwear.Scarf:
                pen.Smooth(n, V(xc - 0.12f, T + 0.05f), V(xc + 0.16f, T + 0.06f), V(xc + 0.15f, T - 0.04f), V(xc - 0.12f, T - 0.05f));
                // The two tails start inside the wrap and are painted over it, in a darker and a
                // lighter tone so they stay apart where they overlap.
                pen.Smooth(n.Shade(-0.08f), V(xc - 0.02f, T - 0.02f), V(xc + 0.07f, T - 0.03f), V(xc + 0.06f - b.belly * 0.4f, T * 0.35f), V(xc - 0.04f - b.belly * 0.4f, T * 0.38f));
                pen.Smooth(n.Shade(0.05f), V(xc - 0.09f, T - 0.02f), V(xc + 0.0f, T - 0.03f), V(xc - 0.06f - b.belly * 0.4f, T * 0.45f), V(xc - 0.14f - b.belly * 0.4f, T * 0.48f));
                break;
        }
    }

    /// <summary>
    /// Adds the one accessory of the look. Positions hang from xc, or from the chest width for the
    /// sash, and accessories that cross the belly move forward with it.
    /// </summary>
    static void Accessorise(Pen pen, Look l, FighterBody b, float xc)
    {
        var T = b.torso;
        var w = b.torsoWidth / 2f;
        var a = l.accent;
        // The wearer's near lapel, where pins and flowers go.
        var lapel = V(xc + 0.12f, T - 0.14f);
        switch (l.accessory)
        {
            case Accessory.LapelPin:
                Star(pen, lapel, 0.03f, a);
                break;
            case Accessory.Flower:
                for (var k = 0; k < 5; k++)
                {
                    var ang = k * MathF.Tau / 5f;
                    pen.Circle(lapel + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * 0.022f, 0.018f, a);
                }
                pen.Circle(lapel, 0.014f, new Rgba(250, 230, 120));
                break;
            case Accessory.PocketSquare:
                pen.Poly(a, null, true, V(xc + 0.14f, T * 0.62f), V(xc + 0.2f, T * 0.66f), V(xc + 0.25f, T * 0.62f), V(xc + 0.24f, T * 0.6f), V(xc + 0.13f, T * 0.6f));
                break;
            case Accessory.Rosette:
                {
                    // The braces keep c local: all cases of a switch share one scope, and Medal
                    // declares its own c.
                    var c = V(xc + 0.15f, T * 0.66f);
                    pen.Poly(a.Shade(-0.15f), null, true, c + V(-0.03f, 0), c + V(-0.045f, -0.12f), c + V(-0.02f, -0.1f), c + V(0.0f, -0.13f), c + V(0.01f, 0));
                    pen.Poly(a.Shade(-0.05f), null, true, c + V(0.0f, 0), c + V(0.015f, -0.12f), c + V(0.035f, -0.09f), c + V(0.055f, -0.115f), c + V(0.03f, 0));
                    for (var k = 0; k < 12; k++)
                    {
                        var ang = k * MathF.Tau / 12f;
                        // The discs are 30 degrees apart on a ring of 0.045, so their centres lie
                        // about 0.023 apart and they overlap. Outlines would cut the ruffle into
                        // separate beads. The larger disc painted next covers the ring's inner
                        // edge.
                        pen.Circle(c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * 0.045f, 0.02f, a, outline: false);
                    }
                    pen.Circle(c, 0.04f, a.Shade(0.2f));
                    pen.Circle(c, 0.022f, Rgba.White);
                    break;
                }
            case Accessory.Pearls:
                for (var k = 0; k <= 8; k++)
                {
                    var t = k / 8f;
                    // Nine pearls hang along half a sine wave: both ends sit at T - 0.03 and the
                    // middle one, at t = 0.5, drops a further 0.09.
                    var p = V(xc - 0.09f + t * 0.2f, T - 0.03f - MathF.Sin(t * MathF.PI) * 0.09f);
                    pen.Circle(p, 0.016f, a);
                }
                break;
            case Accessory.Sash:
                // Runs from the back shoulder down to the front hip; the lower corners take most
                // or all of the belly so that the sash reaches the front edge.
                pen.Poly(a, pen.Lit(a, V(w, T), V(-w, 0)), true, V(w * 0.75f, T - 0.02f), V(w * 1.0f, T - 0.14f), V(-w * 1.0f - b.belly, 0.1f), V(-w * 0.85f - b.belly * 0.7f, -0.02f));
                pen.Line(V(w * 0.8f, T - 0.07f), V(-w * 0.92f - b.belly, 0.05f), 0.008f, Rgba.White.WithAlpha((byte)130));
                break;
            case Accessory.NameBadge:
                {
                    var tl = V(xc + 0.09f, T * 0.68f);
                    pen.RoundRect(tl, V(0.16f, 0.1f), 0.015f, Rgba.White);
                    // Drawn straight on the underlying surface, so the corner is converted with P
                    // while the size is already in drawing units.
                    pen.R.Rect(pen.P(tl + V(0.005f, -0.005f)), new Vector2(15f, 3.2f), a);
                    pen.Text("HI!", tl + V(0.08f, -0.088f), 0.045f, new Rgba(40, 40, 60));
                    break;
                }
            case Accessory.Watch:
                {
                    // A watch chain looping across the front.
                    var gold = new Rgba(222, 184, 80);
                    pen.Curve(V(xc - 0.02f - b.belly * 0.7f, T * 0.3f), V(xc + 0.1f - b.belly * 0.4f, T * 0.15f), V(xc + 0.22f, T * 0.3f), 0.012f, gold);
                    pen.Circle(V(xc + 0.22f, T * 0.3f), 0.018f, gold);
                    break;
                }
            case Accessory.Medal:
                {
                    var c = V(xc + 0.15f, T * 0.5f);
                    // The ribbon and its stripe come first, because the disc then covers their
                    // lower ends.
                    pen.Poly(new Rgba(30, 30, 36), null, true, c + V(-0.03f, 0.16f), c + V(0.03f, 0.16f), c + V(0.015f, 0.02f), c + V(-0.015f, 0.02f));
                    pen.Line(c + V(0, 0.16f), c + V(0, 0.03f), 0.012f, a);
                    pen.Circle(c, 0.05f, a);
                    Star(pen, c, 0.03f, a.Shade(0.35f));
                    break;
                }
        }
    }

    /// <summary>
    /// Draws a five-pointed star whose inner corners lie at 0.45 of the radius, so 0.03 gives
    /// 0.0135. The lighting runs from the upper left to the lower right of the star's own box and
    /// so scales with it.
    /// </summary>
    public static void Star(Pen pen, Vector2 c, float r, Rgba color)
    {
        // The rig's space is y up, so the first tip at 90 degrees points up.
        pen.Poly(color, pen.Lit(color, c + V(-r, r), c + V(r, -r)), true, Shapes.StarPoints(c, r, r * 0.45f, 5, 90f));
    }
}
