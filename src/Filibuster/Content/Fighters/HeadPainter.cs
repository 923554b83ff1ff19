/*
 * Builds the head picture that hangs on the rig's head bone, with the neck joint as its origin.
 * Head makes a fresh HeadJob for each call; its constructor fixes the head's centre, radii,
 * colours and pen, and Draw then runs the paint steps on that one pen and turns the result into a
 * sprite. Later steps cover earlier ones, so the order of the calls in Draw decides what hides
 * what. Nearly every step places its shapes through H, in fractions of the head's radii, so one
 * set of numbers fits each body build. The fighter looks left, so negative x is towards the face
 * and positive x towards the back of the head.
 */
using System.Numerics;
using Filibuster.Platform.Rendering;

namespace Filibuster.Content.Fighters;

/// <summary>Paints a fighter's head around the neck joint: a three-quarter view looking left.</summary>
static class HeadPainter
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// A new job per call means a new pen, so nothing painted for one fighter carries over into the
    /// next one's sprite.
    /// </summary>
    public static Sprite Head(Look l, FighterBody b) => new HeadJob(l, b).Draw();

    /// <summary>
    /// Holds what the paint steps share for one head. The fields are set once in the constructor
    /// and only read afterwards; what changes from step to step is the picture held by the pen.
    /// </summary>
    sealed class HeadJob
    {
        readonly Look l;
        readonly FighterBody b;
        /// <summary>
        /// Half width and half height of the head, in rig units.
        /// </summary>
        readonly float rx, ry;
        /// <summary>
        /// Centre of the skull, and the zero point for H.
        /// </summary>
        readonly Vector2 c;
        readonly Pen pen;
        readonly Rgba skin, hair, brow;

        /// <summary>
        /// The centre is one ry above the neck length, so the bottom of the head's ellipse, H(0,
        /// -1), falls exactly at height b.neck, and its top, H(0, 1), at b.neck + 2 * ry.
        /// </summary>
        public HeadJob(Look look, FighterBody body)
        {
            l = look; b = body;
            rx = b.headRx; ry = b.headRy;
            c = V(0.02f, b.neck + ry);
            // The canvas must hold the largest headwear. The wide hat's brim ends at 0.02 + 0.55 =
            // 0.57, inside the 0.62 edge, and the top hat rises 0.42 above the crown, inside the
            // 0.5 of headroom. Anything larger needs wider bounds here.
            pen = new Pen(-0.62f, 0.62f, -0.12f, b.neck + ry * 2f + 0.5f);
            skin = l.skin;
            hair = l.hairColor;
            // Bald heads take their brows from the skin, since hair colour is not used on the
            // scalp. Other brows are a shade of the hair, with a stronger step for light hair:
            // channels of 200, 190 and 180 add up to 570, above 560, so -0.15 applies.
            brow = l.hair == HairStyle.Bald ? l.skin.Shade(-0.55f) : hair.Shade(hair.R + hair.G + hair.B > 560 ? -0.15f : -0.1f);
        }

        /// <summary>
        /// Maps head fractions to rig units. With rx = 0.2, H(-0.5, 0) lies 0.1 left of the centre.
        /// Values beyond 1 are allowed and reach outside the skull, as hair, noses and beards do.
        /// </summary>
        Vector2 H(float fx, float fy) => c + V(rx * fx, ry * fy);

        /// <summary>
        /// Paints from back to front. The neck starts 0.06 below the joint, so it overlaps the
        /// torso and leaves no gap when the head bone turns.
        /// </summary>
        public Sprite Draw()
        {
            // Must come before the neck and skull, which cover its inner part and leave only what
            // shows around the head.
            BackHair();
            // Neck into the collar.
            pen.Capsule(V(-0.02f, -0.06f), V(0.0f, b.neck + ry * 0.4f), rx * 0.62f, skin.Shade(-0.12f), 0.08f);
            Skull();
            Ear();
            Face();
            FrontHair();
            Glasses();
            Whiskers();
            // Comes after the whiskers so that a moustache or beard cannot cover the lips.
            Mouth();
            // Comes last so that hats lie over the hair and the headset's microphone over the
            // cheek and beard.
            Headwear();
            return pen.Make($"{l.identifier}.head");
        }

        void Skull()
        {
            // Widens only the lower face of round and stocky builds. The jaw corner goes from 0.78
            // to about 0.84 and the chin from -0.98 to about -1.06, slightly below the top of the
            // neck; the points above the middle stay put.
            var jowl = l.build is BuildKind.Round or BuildKind.Stocky ? 1.08f : 1f;
            var pts = new[]
            {
                H(0.0f, 1.0f), H(0.78f, 0.78f), H(1.0f, 0.08f), H(0.78f * jowl, -0.62f), H(0.1f, -0.98f * jowl),
                H(-0.55f, -0.9f * jowl), H(-0.9f * jowl, -0.45f), H(-1.0f, 0.05f), H(-0.86f, 0.62f),
            };
            // The outline runs clockwise from the crown down the back of the head, under the chin
            // and up the face. The gradient is centred up and to the left, so the forehead is
            // lightest and the nape darkest. Its centre and radius are converted with P and U
            // because paints work in canvas pixels.
            pen.Smooth(skin, Platform.Rendering.Paint.Radial(pen.P(H(-0.3f, 0.35f)), Pen.U(rx * 1.9f), skin.Shade(0.12f), skin, skin.Shade(-0.16f)), pts);
            // Cheek blush.
            pen.R.Ellipse(pen.P(H(-0.42f, -0.35f)), new Vector2(Pen.U(rx * 0.28f), Pen.U(ry * 0.16f)), new Platform.Rendering.Paint { Color = new Rgba(230, 110, 100, 70), Blur = 4f });
            // Seven dots in two rows: k % 4 picks the column, the whole-number k / 4 the row, and
            // odd k are lifted by 0.04 to break the grid. For k = 5 that gives column 1, row 1, at
            // (-0.48, -0.28).
            if (l.freckles)
                for (var k = 0; k < 7; k++)
                    pen.Dot(H(-0.6f + (k % 4) * 0.12f, -0.2f - (k / 4) * 0.12f + (k % 2) * 0.04f), 0.008f, skin.Shade(-0.35f).WithAlpha((byte)160));
        }

        void Ear()
        {
            // Only the ear's position follows the head size. Its outline uses fixed offsets in rig
            // units, so it is equally big on all heads.
            var e = H(0.3f, -0.05f);
            pen.Smooth(skin.Shade(-0.04f), e + V(-0.03f, 0.07f), e + V(0.05f, 0.08f), e + V(0.065f, 0.0f), e + V(0.03f, -0.08f), e + V(-0.03f, -0.06f));
            pen.Curve(e + V(0.0f, 0.05f), e + V(0.045f, 0.02f), e + V(0.0f, -0.04f), 0.012f, skin.Shade(-0.35f).WithAlpha((byte)170));
            // The look has a single accessory value, so a fighter with earrings can't also wear
            // one of the hats or the headset.
            if (l.accessory == Accessory.Earrings)
            {
                pen.Circle(e + V(0.0f, -0.1f), 0.022f, new Rgba(230, 190, 80));
            }
        }

        void Face()
        {
            var ink = new Rgba(34, 26, 24);
            // Eyes: the near one larger, the far one squeezed by the turn.
            Eye(H(-0.18f, 0.1f), 0.048f, 0.055f, ink);
            // These two eye centres are repeated in Glasses. Move them in both places or the
            // lenses will no longer sit over the eyes.
            Eye(H(-0.72f, 0.1f), 0.03f, 0.05f, ink);
            // Brows.
            var bw = l.bushyBrows ? 0.04f : l.wrinkles ? 0.028f : 0.022f;
            // Mouth 3 is the downturned one. The tilt lowers only the brow ends next to the nose,
            // the near one from 0.32 to 0.27, which turns the same brows into a scowl.
            var tilt = l.mouth == 3 ? -0.05f : 0f;
            pen.Curve(H(-0.36f, 0.32f + tilt), H(-0.2f, 0.42f), H(0.0f, 0.34f), bw, brow);
            pen.Curve(H(-0.86f, 0.3f), H(-0.75f, 0.38f), H(-0.6f, 0.34f + tilt), bw * 0.85f, brow);
            // Nose, pointing the way the fighter faces.
            var n = l.nose;
            var edge = Pen.Edge(skin);
            if (l.hookNose)
                pen.Smooth(skin.Shade(-0.02f), Platform.Rendering.Paint.Solid(skin.Shade(-0.02f)), H(-0.58f, 0.08f), H(-0.92f - 0.12f * n, 0.0f), H(-1.02f - 0.22f * n, -0.28f), H(-0.86f - 0.1f * n, -0.36f), H(-0.62f, -0.3f));
            else
                pen.Smooth(skin.Shade(-0.02f), Platform.Rendering.Paint.Solid(skin.Shade(-0.02f)), H(-0.6f, 0.04f), H(-0.9f - 0.08f * n, -0.08f), H(-1.0f - 0.17f * n, -0.26f), H(-0.85f - 0.08f * n, -0.36f), H(-0.6f, -0.3f));
            pen.Curve(H(-0.72f, -0.3f), H(-0.66f, -0.36f), H(-0.56f, -0.3f), 0.012f, edge.WithAlpha((byte)150));
            if (l.wrinkles)
            {
                var line = skin.Shade(-0.3f).WithAlpha((byte)150);
                pen.Curve(H(-0.5f, 0.6f), H(-0.2f, 0.66f), H(0.15f, 0.6f), 0.01f, line);
                pen.Curve(H(-0.45f, 0.7f), H(-0.2f, 0.76f), H(0.1f, 0.7f), 0.01f, line);
                pen.Line(H(0.0f, 0.1f), H(0.1f, 0.16f), 0.009f, line);
                pen.Line(H(0.0f, 0.05f), H(0.1f, 0.02f), 0.009f, line);
                pen.Curve(H(-0.5f, -0.3f), H(-0.38f, -0.45f), H(-0.35f, -0.62f), 0.01f, line);
            }
        }

        /// <summary>
        /// The radii come in rig units, but Ellipse takes them in pixels, hence U; its outline
        /// width stays in rig units.
        /// </summary>
        void Eye(Vector2 at, float rxE, float ryE, Rgba ink)
        {
            pen.Ellipse(at, new Vector2(Pen.U(rxE), Pen.U(ryE)), Rgba.White, Pen.Edge(skin).WithAlpha((byte)120), 0.008f);
            // The pupil is shifted left of the eye's centre, so the fighter looks where he faces.
            // Sizing it by the smaller radius keeps it round and in proportion in the narrow far
            // eye: 0.03 * 0.62 gives about 0.019, against 0.030 in the near one.
            pen.Dot(at + V(-rxE * 0.3f, -ryE * 0.05f), Math.Min(rxE, ryE) * 0.62f, ink);
            // The catch light goes on top of the pupil, so it must be drawn after it.
            pen.Dot(at + V(-rxE * 0.45f, ryE * 0.25f), Math.Min(rxE, ryE) * 0.2f, Rgba.White);
            if (l.lashes)
                pen.Curve(at + V(-rxE * 1.1f, ryE * 0.6f), at + V(0, ryE * 1.35f), at + V(rxE * 1.1f, ryE * 0.55f), 0.014f, ink);
            else
                pen.Curve(at + V(-rxE * 1.05f, ryE * 0.5f), at + V(0, ryE * 1.2f), at + V(rxE * 1.05f, ryE * 0.45f), 0.008f, skin.Shade(-0.4f));
        }

        void Mouth()
        {
            // Fixed offsets from this point keep the mouth the same width on all heads; only its
            // place follows the face.
            var m = H(-0.55f, -0.55f);
            var ink = new Rgba(90, 34, 34);
            // The lashes flag also selects the red lip colour, so changing it affects both the
            // eyes and the mouth.
            var lip = l.lashes ? new Rgba(196, 64, 74) : ink;
            switch (l.mouth)
            {
                // An open grin: the dark opening first, then the teeth over its upper part, then
                // the lip line across both.
                case 1:
                    pen.Soft(Platform.Rendering.Paint.Solid(new Rgba(110, 36, 40)), m + V(-0.09f, 0.02f), m + V(0.09f, 0.03f), m + V(0.0f, -0.07f));
                    pen.Soft(Platform.Rendering.Paint.Solid(Rgba.White), m + V(-0.08f, 0.018f), m + V(0.08f, 0.026f), m + V(0.0f, -0.015f));
                    pen.Curve(m + V(-0.1f, 0.025f), m + V(0.0f, -0.095f), m + V(0.1f, 0.035f), 0.014f, lip);
                    break;
                // A lopsided smile, with the end towards the ear 0.04 higher than the other.
                case 2:
                    pen.Curve(m + V(-0.08f, 0.0f), m + V(0.02f, -0.03f), m + V(0.09f, 0.04f), 0.016f, lip);
                    break;
                case 3:
                    pen.Curve(m + V(-0.08f, -0.03f), m + V(0.0f, 0.03f), m + V(0.08f, -0.03f), 0.016f, lip);
                    break;
                // Any other value, zero included, gives a straight, neutral mouth.
                default:
                    pen.Line(m + V(-0.07f, 0.0f), m + V(0.07f, 0.0f), 0.016f, lip);
                    break;
            }
        }

        /// <summary>
        /// Paints only hair that shows behind the skull. The five styles listed here also have a
        /// case in FrontHair, which adds the part over the forehead; the remaining styles have
        /// nothing behind the head.
        /// </summary>
        void BackHair()
        {
            var h = hair;
            switch (l.hair)
            {
                case HairStyle.Ponytail:
                    pen.Smooth(h, H(0.6f, 0.55f), H(1.1f, 0.45f), H(1.45f, -0.3f), H(1.35f, -1.2f), H(1.15f, -1.3f), H(1.05f, -0.4f), H(0.7f, 0.1f));
                    break;
                case HairStyle.Bob:
                    pen.Smooth(h, H(-0.4f, 0.9f), H(0.6f, 1.05f), H(1.18f, 0.4f), H(1.2f, -0.55f), H(0.9f, -0.8f), H(0.1f, -0.6f), H(-0.1f, 0.2f));
                    break;
                case HairStyle.LongWavy:
                    pen.Smooth(h, H(-0.3f, 1.0f), H(0.7f, 1.05f), H(1.2f, 0.3f), H(1.35f, -0.6f), H(1.2f, -1.35f), H(0.8f, -1.45f), H(0.4f, -1.0f), H(0.1f, -0.2f));
                    break;
                case HairStyle.Afro:
                    for (var k = 0; k < 11; k++)
                    {
                        // Spreads eleven puffs evenly from -0.35 pi (-63 degrees, behind the jaw)
                        // over the top to 1.1 pi (198 degrees, beside the face). The open stretch
                        // at the bottom leaves the chin and neck free.
                        var ang = MathF.PI * (-0.35f + k * 1.45f / 10f);
                        pen.Circle(c + V(rx * 0.2f, ry * 0.25f) + new Vector2(MathF.Cos(ang) * rx * 1.2f, MathF.Sin(ang) * ry * 1.12f), rx * 0.42f, h, true, 0.1f);
                    }
                    // Fills the middle of the ring and hides the inner halves of the puffs, so
                    // that only their outer bumps form the outline.
                    pen.Circle(c + V(rx * 0.2f, ry * 0.3f), rx * 1.15f, h, false, 0.08f);
                    break;
                case HairStyle.Bun:
                    pen.Circle(H(0.75f, 0.82f), rx * 0.45f, h);
                    pen.Curve(H(0.55f, 0.95f), H(0.75f, 0.6f), H(0.98f, 0.88f), 0.01f, h.Shade(-0.35f));
                    break;
            }
        }

        /// <summary>
        /// Paints the hair lying over the skull. Most outlines go from the forehead over the crown
        /// to the nape and return along the hairline, so the last points decide how much face stays
        /// visible. A style without a case gets no hair here.
        /// </summary>
        void FrontHair()
        {
            var h = hair;
            var shine = new Platform.Rendering.Paint { Color = h.Shade(0.45f).WithAlpha((byte)120), Blur = 2.5f };
            switch (l.hair)
            {
                case HairStyle.Bald:
                    // No hair, just a blurred white gloss on the scalp. It goes straight to the
                    // renderer, so the position and radii are converted to pixels first.
                    pen.R.Ellipse(pen.P(H(-0.15f, 0.78f)), new Vector2(Pen.U(rx * 0.35f), Pen.U(ry * 0.1f)), new Platform.Rendering.Paint { Color = Rgba.White.WithAlpha((byte)110), Blur = 3f });
                    break;
                case HairStyle.Horseshoe:
                    pen.R.Ellipse(pen.P(H(-0.15f, 0.78f)), new Vector2(Pen.U(rx * 0.35f), Pen.U(ry * 0.1f)), new Platform.Rendering.Paint { Color = Rgba.White.WithAlpha((byte)110), Blur = 3f });
                    pen.Smooth(h, H(0.1f, 0.35f), H(0.6f, 0.62f), H(1.06f, 0.3f), H(1.0f, -0.3f), H(0.62f, -0.35f), H(0.45f, 0.05f));
                    break;
                case HairStyle.CombOver:
                    pen.Smooth(h, H(-0.8f, 0.62f), H(-0.4f, 1.02f), H(0.4f, 1.06f), H(0.95f, 0.6f), H(1.05f, -0.1f), H(0.55f, -0.1f), H(0.5f, 0.55f), H(-0.2f, 0.78f));
                    for (var k = 0; k < 4; k++)
                        pen.Curve(H(0.8f, 0.5f - k * 0.06f), H(0.0f, 1.0f - k * 0.05f), H(-0.75f, 0.62f - k * 0.02f), 0.01f, h.Shade(-0.25f));
                    pen.Soft(shine, H(-0.2f, 0.98f), H(0.3f, 1.02f), H(0.3f, 0.94f), H(-0.2f, 0.9f));
                    break;
                case HairStyle.SidePart:
                case HairStyle.Quiff:
                case HairStyle.Bun:
                case HairStyle.Ponytail:
                    {
                        // The four styles share one cap of hair. The quiff only raises the front,
                        // for instance from 1.14 to 1.45, and its shine must rise with it; bun and
                        // ponytail get their distinguishing part from BackHair.
                        var q = l.hair == HairStyle.Quiff;
                        pen.Smooth(h, H(-0.95f, 0.45f), H(-0.85f, q ? 1.2f : 0.95f), H(-0.3f, q ? 1.45f : 1.14f), H(0.45f, 1.08f), H(0.95f, 0.72f), H(1.1f, 0.1f),
                            H(0.85f, -0.35f), H(0.5f, -0.2f), H(0.42f, 0.45f), H(-0.1f, 0.62f), H(-0.6f, 0.55f));
                        pen.Curve(H(-0.4f, 0.62f), H(-0.3f, 0.9f), H(-0.35f, 1.08f), 0.012f, h.Shade(-0.3f));
                        pen.Soft(shine, H(-0.6f, q ? 1.25f : 0.98f), H(0.0f, q ? 1.35f : 1.08f), H(0.0f, q ? 1.22f : 1.0f), H(-0.55f, q ? 1.12f : 0.9f));
                        break;
                    }
                case HairStyle.Crop:
                case HairStyle.Buzz:
                    {
                        var buzz = l.hair == HairStyle.Buzz;
                        // At alpha 215 of 255 the scalp shows through the buzz cut. It also lies a
                        // little flatter than the crop and skips the light strands.
                        var hc = buzz ? h.WithAlpha((byte)215) : h;
                        pen.Smooth(hc, H(-0.9f, 0.5f), H(-0.6f, buzz ? 1.0f : 1.06f), H(0.3f, buzz ? 1.04f : 1.1f), H(0.92f, 0.7f), H(1.04f, 0.1f), H(0.75f, -0.3f), H(0.48f, -0.15f), H(0.4f, 0.45f), H(-0.5f, 0.58f));
                        if (!buzz)
                            for (var k = 0; k < 6; k++)
                                pen.Line(H(-0.6f + k * 0.25f, 0.95f), H(-0.55f + k * 0.25f, 0.85f), 0.01f, h.Shade(0.25f).WithAlpha((byte)150));
                        break;
                    }
                case HairStyle.Curls:
                    for (var k = 0; k < 12; k++)
                    {
                        // Twelve curls from 9 to 189 degrees, about 16 degrees apart, cover the
                        // crown from the back of the head to the temple. The first two are drawn
                        // in to 0.9 of the width.
                        var ang = MathF.PI * (0.05f + k * 1.0f / 11f);
                        var r = k < 2 ? 0.9f : 1.0f;
                        pen.Circle(c + V(rx * 0.1f, ry * 0.05f) + new Vector2(MathF.Cos(ang) * rx * r, MathF.Sin(ang) * ry * 1.0f), rx * 0.3f, h, true, 0.2f);
                    }
                    // Continues the curls down the back of the head, at heights -0.1, -0.38 and
                    // -0.66.
                    for (var k = 0; k < 3; k++) pen.Circle(H(0.95f, -0.1f - k * 0.28f), rx * 0.26f, h, true, 0.2f);
                    break;
                case HairStyle.Bob:
                    pen.Smooth(h, H(-1.0f, 0.3f), H(-0.8f, 0.95f), H(0.0f, 1.15f), H(0.9f, 0.85f), H(1.15f, 0.2f), H(0.7f, -0.2f), H(0.4f, 0.4f), H(-0.3f, 0.52f), H(-0.75f, 0.28f));
                    pen.Soft(shine, H(-0.5f, 1.0f), H(0.2f, 1.08f), H(0.2f, 0.98f), H(-0.5f, 0.88f));
                    break;
                case HairStyle.LongWavy:
                    pen.Smooth(h, H(-0.95f, 0.4f), H(-0.75f, 1.0f), H(0.1f, 1.14f), H(0.9f, 0.85f), H(1.15f, 0.0f), H(0.7f, -0.35f), H(0.42f, 0.3f), H(-0.2f, 0.58f), H(-0.6f, 0.4f));
                    for (var k = 0; k < 3; k++) pen.Curve(H(0.0f + k * 0.25f, 0.95f), H(0.35f + k * 0.2f, 0.7f), H(0.3f + k * 0.25f, 0.4f), 0.012f, h.Shade(-0.3f));
                    break;
                case HairStyle.Spiky:
                    {
                        var pts = new List<Vector2> { H(-0.92f, 0.45f) };
                        for (var k = 0; k < 7; k++)
                        {
                            // Seven spikes, from about 166 degrees at the forehead to 25 degrees
                            // at the back. Each adds a root just inside the skull's edge and then
                            // a tip outside it.
                            var ang = MathF.PI * (0.92f - k * 0.13f);
                            pts.Add(c + new Vector2(MathF.Cos(ang) * rx * 0.95f, MathF.Sin(ang) * ry * 0.95f));
                            // The tip lies half a step on, since roots are 0.13 pi apart, so each
                            // spike stands midway between two roots.
                            var a2 = ang - MathF.PI * 0.065f;
                            pts.Add(c + new Vector2(MathF.Cos(a2) * rx * 1.38f, MathF.Sin(a2) * ry * 1.3f));
                        }
                        // Closes the outline behind the ear and along the hairline. The points
                        // must keep running round in this order, or the shape would cross itself.
                        pts.Add(H(1.05f, 0.0f)); pts.Add(H(0.5f, -0.1f)); pts.Add(H(0.4f, 0.45f)); pts.Add(H(-0.5f, 0.55f));
                        pen.Poly(h, pen.Lit(h, H(-1f, 1.3f), H(1f, 0f)), true, pts.ToArray());
                        break;
                    }
                case HairStyle.SlickedBack:
                    pen.Smooth(h, H(-0.7f, 0.72f), H(-0.3f, 1.06f), H(0.5f, 1.05f), H(1.0f, 0.62f), H(1.06f, -0.05f), H(0.6f, -0.2f), H(0.45f, 0.5f), H(-0.3f, 0.78f));
                    for (var k = 0; k < 4; k++) pen.Curve(H(-0.5f, 0.86f - k * 0.04f), H(0.3f, 1.0f - k * 0.08f), H(0.95f, 0.5f - k * 0.1f), 0.01f, h.Shade(0.35f).WithAlpha((byte)150));
                    // A grey temple for one fighter, found by identifier and only within this
                    // hairstyle. Changing either the identifier or the style drops it.
                    if (l.identifier == "Carrow")
                        pen.Smooth(new Rgba(190, 190, 196), H(0.5f, 0.35f), H(0.8f, 0.45f), H(0.85f, -0.1f), H(0.55f, -0.05f));
                    break;
                case HairStyle.Afro:
                    pen.Smooth(h, H(-0.92f, 0.45f), H(-0.7f, 0.9f), H(0.2f, 1.05f), H(0.8f, 0.7f), H(0.6f, 0.2f), H(-0.3f, 0.55f));
                    break;
                case HairStyle.Pompadour:
                    pen.Smooth(h, H(-1.0f, 0.65f), H(-1.05f, 1.3f), H(-0.5f, 1.65f), H(0.3f, 1.45f), H(0.95f, 0.9f), H(1.08f, 0.15f), H(0.8f, -0.3f), H(0.45f, -0.2f), H(0.4f, 0.5f), H(-0.4f, 0.62f));
                    pen.Curve(H(-0.85f, 1.25f), H(-0.4f, 1.55f), H(0.3f, 1.3f), 0.012f, h.Shade(-0.2f));
                    pen.Curve(H(-0.7f, 1.0f), H(-0.2f, 1.25f), H(0.5f, 1.05f), 0.012f, h.Shade(-0.2f));
                    break;
                case HairStyle.Receding:
                    pen.Smooth(h, H(-0.1f, 0.98f), H(0.5f, 1.0f), H(0.98f, 0.62f), H(1.06f, -0.05f), H(0.65f, -0.3f), H(0.42f, 0.2f), H(0.2f, 0.7f));
                    // A separate small tuft at the front, ahead of the main hair.
                    pen.Smooth(h, H(-0.4f, 0.95f), H(-0.25f, 1.01f), H(-0.05f, 0.95f), H(-0.25f, 0.88f));
                    break;
            }
        }

        void Glasses()
        {
            var frame = l.identifier == "Merrow" ? new Rgba(150, 60, 160) : new Rgba(30, 30, 36);
            // The same centres as the eyes in Face.
            var near = H(-0.18f, 0.1f);
            var far = H(-0.72f, 0.1f);
            var glass = new Rgba(200, 230, 255, 60);
            switch (l.glasses)
            {
                case GlassesKind.Rectangular:
                    // Sizes passed to the renderer are pixels, offsets are rig units, and the two
                    // agree at 100 pixels to the unit: the corner lies 0.085 left of the eye and
                    // the lens is 17 wide, so it is centred.
                    pen.R.RoundRect(pen.P(near + V(-0.085f, 0.055f)), new Vector2(17, 11), 3f, glass, frame, 2.4f);
                    pen.R.RoundRect(pen.P(far + V(-0.045f, 0.055f)), new Vector2(8, 11), 2.5f, glass, frame, 2.4f);
                    break;
                case GlassesKind.Round:
                    pen.Ellipse(near, new Vector2(8, 8), glass, frame, 0.024f);
                    pen.Ellipse(far, new Vector2(4.5f, 7.5f), glass, frame, 0.024f);
                    break;
                case GlassesKind.HalfMoon:
                    // Moves the stored centres, not just the lenses, so that the bridge and the
                    // arm drawn after the switch come down with them.
                    near += V(0, -0.04f); far += V(0, -0.04f);
                    // Pixel y grows downwards, so adding 11 bends the curve below the flat upper
                    // edge. A quadratic curve reaches half the height of its control point, which
                    // makes the lens 5.5 pixels deep.
                    pen.R.Path(new PathShape().MoveTo(pen.P(near).X - 8, pen.P(near).Y).QuadTo(pen.P(near).X, pen.P(near).Y + 11, pen.P(near).X + 8, pen.P(near).Y).Close(), glass, frame, 2.2f);
                    pen.R.Path(new PathShape().MoveTo(pen.P(far).X - 4, pen.P(far).Y).QuadTo(pen.P(far).X, pen.P(far).Y + 9, pen.P(far).X + 4, pen.P(far).Y).Close(), glass, frame, 2.2f);
                    break;
                case GlassesKind.Monocle:
                    pen.Ellipse(near, new Vector2(8, 8), glass, new Rgba(214, 180, 80), 0.02f);
                    // Returns instead of breaking, because a monocle has neither bridge nor arm.
                    return;
                default:
                    return;
            }
            // Shared by the framed kinds: the bridge joins the facing edges of the lenses, 0.08
            // and 0.04 from their centres, and the arm runs from the near lens back to the ear.
            pen.Line(near + V(-0.08f, 0.01f), far + V(0.04f, 0.01f), 0.014f, frame);
            pen.Line(near + V(0.08f, 0.02f), H(0.32f, 0.05f), 0.014f, frame);
        }

        void Whiskers()
        {
            // A bald look gets a fixed dark colour for its whiskers in place of hairColor; the
            // identifier check below overrides either choice.
            var h = l.hair == HairStyle.Bald ? new Rgba(40, 30, 26) : l.hairColor;
            if (l.identifier == "Elmond") h = new Rgba(200, 198, 192);
            switch (l.facial)
            {
                case Filibuster.Content.Fighters.FacialHair.Moustache:
                    pen.Smooth(h, H(-0.82f, -0.38f), H(-0.55f, -0.34f), H(-0.25f, -0.42f), H(-0.3f, -0.52f), H(-0.55f, -0.46f), H(-0.85f, -0.5f));
                    break;
                case Filibuster.Content.Fighters.FacialHair.PencilMoustache:
                    pen.Curve(H(-0.78f, -0.45f), H(-0.55f, -0.38f), H(-0.3f, -0.45f), 0.016f, h);
                    break;
                case Filibuster.Content.Fighters.FacialHair.Walrus:
                    pen.Smooth(h, H(-0.92f, -0.3f), H(-0.55f, -0.3f), H(-0.15f, -0.38f), H(-0.1f, -0.62f), H(-0.35f, -0.58f), H(-0.55f, -0.7f), H(-0.8f, -0.6f), H(-1.0f, -0.66f));
                    for (var k = 0; k < 4; k++) pen.Line(H(-0.8f + k * 0.18f, -0.38f), H(-0.82f + k * 0.18f, -0.56f), 0.008f, h.Shade(-0.2f));
                    break;
                case Filibuster.Content.Fighters.FacialHair.Handlebar:
                    pen.Smooth(h, H(-0.8f, -0.38f), H(-0.55f, -0.33f), H(-0.3f, -0.4f), H(-0.4f, -0.48f), H(-0.55f, -0.44f), H(-0.75f, -0.48f));
                    // The two ends curl up again, from -0.44 down to -0.5 and back to -0.3.
                    pen.Curve(H(-0.78f, -0.44f), H(-1.1f, -0.5f), H(-1.05f, -0.3f), 0.02f, h);
                    pen.Curve(H(-0.34f, -0.44f), H(-0.05f, -0.5f), H(-0.02f, -0.3f), 0.02f, h);
                    break;
                case Filibuster.Content.Fighters.FacialHair.Goatee:
                    pen.Smooth(h, H(-0.72f, -0.68f), H(-0.4f, -0.68f), H(-0.35f, -0.95f), H(-0.55f, -1.08f), H(-0.75f, -0.9f));
                    pen.Smooth(h, H(-0.75f, -0.4f), H(-0.55f, -0.37f), H(-0.35f, -0.42f), H(-0.4f, -0.47f), H(-0.72f, -0.46f));
                    break;
                case Filibuster.Content.Fighters.FacialHair.Stubble:
                    // A blurred patch at alpha 70 of 255 over the jaw, so the skin shows through
                    // as a shadow instead of a solid beard.
                    pen.Soft(new Platform.Rendering.Paint { Color = h.WithAlpha((byte)70), Blur = 1.5f }, H(-0.9f, -0.35f), H(-0.3f, -0.4f), H(0.35f, -0.3f), H(0.6f, -0.6f), H(0.1f, -0.98f), H(-0.55f, -0.95f), H(-0.9f, -0.55f));
                    break;
                case Filibuster.Content.Fighters.FacialHair.Beard:
                case Filibuster.Content.Fighters.FacialHair.BushyBeard:
                    {
                        // Stretches only the lower edge. The lowest point goes from -1.15 to about
                        // -1.44, while the cheeks and the part round the mouth stay the same. The
                        // strands use the same factor for their lower ends and so stay within the
                        // beard.
                        var big = l.facial == FacialHair.BushyBeard ? 1.25f : 1f;
                        pen.Smooth(h, H(0.45f, -0.1f), H(0.75f, -0.45f), H(0.4f, -0.95f * big), H(-0.25f, -1.15f * big), H(-0.75f, -0.95f * big), H(-0.95f, -0.6f), H(-0.8f, -0.38f),
                            H(-0.4f, -0.4f), H(-0.3f, -0.62f), H(-0.55f, -0.72f), H(-0.75f, -0.62f), H(-0.6f, -0.5f), H(-0.2f, -0.45f), H(0.2f, -0.3f));
                        for (var k = 0; k < 4; k++) pen.Curve(H(-0.6f + k * 0.25f, -0.8f), H(-0.55f + k * 0.25f, -0.95f * big), H(-0.65f + k * 0.25f, -1.05f * big), 0.009f, h.Shade(-0.25f));
                        break;
                    }
            }
        }

        void Headwear()
        {
            // The crown of the skull. The boater, wide hat, top hat and bowler use fixed offsets
            // from it and keep one size on all heads, while the flat cap and the headset's band
            // are placed with H and stretch with the head.
            var top = H(0.0f, 1.0f);
            // Accessories without a case add nothing here: earrings are painted with the ear, and
            // the briefcase is a bone of its own in FighterRig.
            switch (l.accessory)
            {
                case Accessory.Headset:
                    {
                        var band = new Rgba(40, 40, 46);
                        pen.Curve(H(0.35f, 0.0f), H(0.4f, 1.5f), H(0.05f, 1.0f), 0.028f, band);
                        pen.Circle(H(0.32f, -0.05f), 0.05f, band);
                        pen.Curve(H(0.3f, -0.1f), H(0.0f, -0.55f), H(-0.55f, -0.55f), 0.014f, band);
                        pen.Circle(H(-0.58f, -0.55f), 0.022f, new Rgba(70, 70, 80));
                        break;
                    }
                case Accessory.Boater:
                    {
                        var straw = new Rgba(232, 200, 122);
                        pen.Smooth(straw, top + V(-0.42f, -0.02f), top + V(0.0f, 0.04f), top + V(0.42f, -0.0f), top + V(0.36f, -0.07f), top + V(-0.4f, -0.08f));
                        // The position is the upper left corner and the size extends downwards, so
                        // the crown ends at 0.17 - 0.16 = 0.01, just inside the brim painted
                        // before it.
                        pen.RoundRect(top + V(-0.24f, 0.17f), V(0.46f, 0.16f), 0.02f, straw);
                        // The ribbon's width is in pixels and has to match the crown: 46 pixels
                        // for 0.46 units. The other hats' bands follow the same rule.
                        pen.R.Rect(pen.P(top + V(-0.24f, 0.08f)), new Vector2(46, 5), l.accent);
                        break;
                    }
                case Accessory.WideHat:
                    {
                        var felt = l.accent;
                        pen.Smooth(felt, top + V(-0.5f, -0.02f), top + V(-0.2f, 0.06f), top + V(0.3f, 0.05f), top + V(0.55f, 0.04f), top + V(0.4f, -0.08f), top + V(-0.45f, -0.1f));
                        pen.Smooth(felt, top + V(-0.26f, 0.0f), top + V(-0.22f, 0.24f), top + V(0.0f, 0.2f), top + V(0.22f, 0.26f), top + V(0.27f, 0.0f));
                        pen.R.Rect(pen.P(top + V(-0.255f, 0.06f)), new Vector2(52, 4), felt.Shade(-0.45f));
                        break;
                    }
                case Accessory.TopHat:
                    {
                        var silk = new Rgba(34, 28, 40);
                        pen.Smooth(silk, top + V(-0.38f, -0.03f), top + V(0.0f, 0.02f), top + V(0.38f, -0.02f), top + V(0.34f, -0.08f), top + V(-0.36f, -0.09f));
                        // Reaches from 0.42 down to -0.02, so its lower edge overlaps the brim.
                        // The band and the faint streak of light must follow it to remain visible.
                        pen.RoundRect(top + V(-0.22f, 0.42f), V(0.44f, 0.44f), 0.03f, silk);
                        pen.R.Rect(pen.P(top + V(-0.22f, 0.1f)), new Vector2(44, 6), l.accent);
                        pen.Line(top + V(-0.15f, 0.38f), top + V(-0.15f, 0.12f), 0.02f, Rgba.White.WithAlpha((byte)50));
                        break;
                    }
                case Accessory.FlatCap:
                    {
                        var tweed = l.accent;
                        pen.Smooth(tweed, H(-1.25f, 0.62f), H(-0.7f, 0.7f), H(-0.2f, 1.22f), H(0.6f, 1.18f), H(1.05f, 0.7f), H(0.7f, 0.55f), H(-0.6f, 0.82f), H(-1.2f, 0.55f));
                        for (var k = 0; k < 4; k++) pen.Line(H(-0.4f + k * 0.3f, 1.1f), H(-0.3f + k * 0.3f, 0.8f), 0.008f, tweed.Shade(-0.25f));
                        break;
                    }
                case Accessory.Bowler:
                    {
                        var felt = l.accent;
                        pen.Smooth(felt, top + V(-0.36f, -0.02f), top + V(0.0f, 0.03f), top + V(0.36f, -0.01f), top + V(0.3f, -0.08f), top + V(-0.34f, -0.08f));
                        pen.Smooth(felt, top + V(-0.26f, 0.0f), top + V(-0.22f, 0.2f), top + V(0.0f, 0.3f), top + V(0.22f, 0.2f), top + V(0.26f, 0.0f));
                        pen.R.Rect(pen.P(top + V(-0.255f, 0.06f)), new Vector2(51, 4), felt.Shade(0.2f));
                        break;
                    }
            }
        }
    }
}
