/*
 * Paints any moment of the title sequence from its time alone: the constructor fixes the fonts,
 * the two figure outlines and each confetti piece's starting values, and nothing is changed
 * afterwards, so frames can be drawn in any order. Draw is the entry point and layers the scene
 * from back to front on a 1280 by 720 canvas whose y axis points down. The scenery sits inside a
 * shaken transform, while the tagline, flash and fade are drawn outside it. Most motion is timed
 * from Strike and SecondStrike, using Smooth for eased changes and decaying exponentials for
 * impacts.
 */
using SkiaSharp;

namespace Filibuster.Tools.IntroVideo;

/// <summary>
/// The intro's title card as a function of time: a rally stage in the dark, blue and red spotlights sweeping, two
/// candidates in silhouette at their sides of the podium, a gavel that strikes at <see cref="Strike"/> as the word
/// "Filibuster" slams down, a burst of confetti, a second strike with the tagline, then a fade.
/// </summary>
internal sealed class TitleAnimation
{
    public const int Width = 1280, Height = 720, Fps = 30;
    public const double Length = 7.0;
    /// <summary>
    /// 7.0 s at 30 frames a second gives 210 frames; the cast drops any fraction if Length is
    /// changed.
    /// </summary>
    public static int Frames => (int)(Length * Fps);

    /// <summary>Seconds in: the gavel's first strike and its second, in step with the sting's crashes.</summary>
    public const double Strike = 1.6, SecondStrike = 3.6;

    static readonly SKColor Blue = SKColor.Parse("#2f6fe4");
    static readonly SKColor Red = SKColor.Parse("#e23b3b");
    static readonly SKColor Gold = SKColor.Parse("#f2c14e");
    static readonly SKColor Navy = SKColor.Parse("#14224d");
    static readonly SKColor Ink = SKColor.Parse("#07080f");

    /// <summary>
    /// FloorY is the line the figures stand on, and TitleY is where the falling title comes to
    /// rest.
    /// </summary>
    const float FloorY = 600f, TitleY = 228f;
    /// <summary>
    /// The contact point on the lectern. The gavel's pivot and the impact lines are derived from
    /// it, so moving it moves them together, but the podium has its own fixed coordinates.
    /// </summary>
    static readonly SKPoint Block = new(712, 446);

    readonly Confetti[] confetti;
    readonly SKTypeface titleFace, tagFace;
    readonly SKPath leftCandidate, rightCandidate;

    /// <summary>
    /// Holds launch values, not current ones: pixels, pixels per second, and launch in seconds of
    /// the clip. ConfettiLayer works out the present position from them for each frame.
    /// </summary>
    struct Confetti
    {
        public float x, y, vx, vy, spin, phase, w, h, launch;
        public SKColor color;
    }

    public TitleAnimation()
    {
        titleFace = Face("DejaVu Serif", SKFontStyle.Bold);
        tagFace = Face("Lato", SKFontStyle.Bold);
        // The outlines are built once here because joining the body parts is work that no frame
        // needs to repeat.
        leftCandidate = Candidate(pointing: true);
        rightCandidate = Candidate(pointing: false);

        // A fixed seed gives the same confetti on each run. The pieces draw from one sequence, so
        // adding or removing a NextDouble call reshuffles everything after it.
        var rng = new Random(20261223);
        var colors = new[] { Blue, Red, SKColors.White, Gold };
        confetti = new Confetti[360];
        for (var i = 0; i < confetti.Length; i++)
        {
            // The first 220 pieces burst from behind the title at the strike. The other 140 start
            // 20 to 220 pixels above the top edge and are released between 1.7 and 4.2 s.
            var burst = i < 220;
            // With y pointing down, -PI/2 is straight up; the random part spreads the burst 1.3
            // radians to either side.
            var angle = burst ? -Math.PI / 2 + (rng.NextDouble() - 0.5) * 2.6 : 0;
            var speed = burst ? 380 + rng.NextDouble() * 620 : 0;
            confetti[i] = new Confetti
            {
                x = burst ? 640 + (float)(rng.NextDouble() - 0.5) * 300 : (float)(rng.NextDouble() * Width),
                y = burst ? 250 : -20 - (float)rng.NextDouble() * 200,
                vx = burst ? (float)(Math.Cos(angle) * speed) : (float)(rng.NextDouble() - 0.5) * 60,
                vy = burst ? (float)(Math.Sin(angle) * speed) : 60 + (float)rng.NextDouble() * 80,
                spin = 4 + (float)rng.NextDouble() * 10,
                phase = (float)(rng.NextDouble() * Math.PI * 2),
                w = 8 + (float)rng.NextDouble() * 7,
                h = 5 + (float)rng.NextDouble() * 4,
                launch = (float)(burst ? Strike : Strike + 0.1 + rng.NextDouble() * 2.5),
                color = colors[rng.Next(colors.Length)],
            };
        }
    }

    /// <summary>
    /// Tries the named family, then the default family in the same style, then the library default,
    /// so a machine without these fonts still renders. Text is measured when drawn and stays
    /// centred whichever face is found.
    /// </summary>
    static SKTypeface Face(string family, SKFontStyle style) =>
        SKFontManager.Default.MatchFamily(family, style) ?? SKTypeface.FromFamilyName(null, style) ?? SKTypeface.Default;

    public void Draw(SKCanvas c, double t)
    {
        // Wipes the previous frame, as callers reuse one surface.
        c.Clear(Ink);
        // Paired with the Restore below, so the shake offset neither builds up from frame to frame
        // nor reaches the overlays.
        c.Save();
        var shake = Shake(t);
        c.Translate(shake.X, shake.Y);

        Backdrop(c, t);
        Spotlights(c, t);
        Bunting(c, t);
        Floor(c);
        // The figures stand 340 pixels either side of the centre line at 640; the last argument,
        // -1 or 1, tells which side.
        CandidateFigure(c, leftCandidate, 300, Blue, t, -1);
        CandidateFigure(c, rightCandidate, 980, Red, t, 1);
        Podium(c);
        Gavel(c, t);
        Title(c, t);
        ConfettiLayer(c, t);
        c.Restore();

        // These come after the Restore, so the tagline stays steady to read, and the flash and
        // fade cover the exact frame without a shaken gap at an edge.
        Tagline(c, t);
        Flash(c, t);
        // Fade in from black and out again at the end.
        var fade = Math.Min(Smooth(t / 0.35), Smooth((Length - t) / 0.7));
        if (fade < 1)
        {
            using var black = new SKPaint { Color = Ink.WithAlpha((byte)(255 * (1 - fade))) };
            c.DrawRect(0, 0, Width, Height, black);
        }
    }

    static SKPoint Shake(double t)
    {
        // Gives nothing before its strike, then the full amplitude, divided by e every 0.09 s: 14
        // pixels at 1.6 s is about 5 at 1.69 s.
        float Hit(double at, float amp)
        {
            var d = t - at;
            return d < 0 ? 0 : amp * (float)Math.Exp(-d / 0.09);
        }
        var a = Hit(Strike, 14) + Hit(SecondStrike, 8);
        // Different frequencies on the two axes keep the jolt from tracing a plain circle.
        return new SKPoint(a * (float)Math.Sin(t * 97), a * (float)Math.Cos(t * 131));
    }

    void Backdrop(SKCanvas c, double t)
    {
        using var bg = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(640, 330), 820,
                new[] { SKColor.Parse("#22337a"), SKColor.Parse("#0f1636"), Ink }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
        };
        // Reaches 40 pixels beyond each edge, more than the largest shake of about 14, so no bare
        // strip shows.
        c.DrawRect(-40, -40, Width + 80, Height + 80, bg);

        // A slow sunburst behind the stage, brighter once the gavel has fallen.
        var glow = (float)(0.35 + 0.65 * Smooth((t - Strike) / 0.6));
        c.Save();
        c.Translate(640, 430);
        c.RotateDegrees((float)(t * 6));
        using var ray = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#2a3f8f").WithAlpha((byte)(70 * glow)) };
        // Eighteen wedges of 10 degrees, one every 20 degrees, leave equal gaps. Their 1100 pixel
        // length passes the farthest corner, some 771 pixels from the centre, so the ends stay out
        // of view.
        for (var i = 0; i < 18; i++)
        {
            using var p = new SKPath();
            p.MoveTo(0, 0);
            var a0 = i * Math.PI * 2 / 18;
            var a1 = a0 + Math.PI / 18;
            p.LineTo((float)(Math.Cos(a0) * 1100), (float)(Math.Sin(a0) * 1100));
            p.LineTo((float)(Math.Cos(a1) * 1100), (float)(Math.Sin(a1) * 1100));
            p.Close();
            c.DrawPath(p, ray);
        }
        c.Restore();
    }

    void Spotlights(SKCanvas c, double t)
    {
        // Blue from the left, red from the right, each swinging across the stage and back.
        Spot(c, new SKPoint(140, -60), 18 + 16 * Math.Sin(t * 1.3), Blue, t);
        Spot(c, new SKPoint(1140, -60), -18 - 16 * Math.Sin(t * 1.3 + 0.9), Red, t);
    }

    static void Spot(SKCanvas c, SKPoint from, double degrees, SKColor color, double t)
    {
        // Turns a tilt from the vertical into a canvas angle: 0 degrees becomes 90, straight down.
        var a = (90 - degrees) * Math.PI / 180;
        var dir = new SKPoint((float)Math.Cos(a), (float)Math.Sin(a));
        // The normal is perpendicular to the beam and sets its width on both sides: 28 pixels at
        // the lamp, 340 at the far end.
        var normal = new SKPoint(-dir.Y, dir.X);
        const float reach = 820f, spread = 170f;
        var end = new SKPoint(from.X + dir.X * reach, from.Y + dir.Y * reach);
        using var path = new SKPath();
        path.MoveTo(from.X + normal.X * 14, from.Y + normal.Y * 14);
        path.LineTo(end.X + normal.X * spread, end.Y + normal.Y * spread);
        path.LineTo(end.X - normal.X * spread, end.Y - normal.Y * spread);
        path.LineTo(from.X - normal.X * 14, from.Y - normal.Y * 14);
        path.Close();
        // Alpha rises from 110 to 160 in the 0.3 s after the first strike.
        var strength = (byte)(110 + 50 * Smooth((t - Strike) / 0.3));
        // Plus adds light to what is already there, so crossing beams brighten each other instead
        // of covering. The gradient fades to zero alpha, which hides the beam's cut end.
        using var beam = new SKPaint
        {
            IsAntialias = true,
            BlendMode = SKBlendMode.Plus,
            Shader = SKShader.CreateLinearGradient(from, end, new[] { color.WithAlpha(strength), color.WithAlpha(0) }, SKShaderTileMode.Clamp),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18),
        };
        c.DrawPath(path, beam);
        // Where the beam meets the floor it leaves a soft pool.
        var hit = from.Y + dir.Y * ((FloorY + 30 - from.Y) / Math.Max(dir.Y, 0.2f));
        var hx = from.X + dir.X * ((FloorY + 30 - from.Y) / Math.Max(dir.Y, 0.2f));
        using var pool = new SKPaint
        {
            IsAntialias = true,
            BlendMode = SKBlendMode.Plus,
            Color = color.WithAlpha(60),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 30),
        };
        c.DrawOval(new SKRect(hx - 200, hit - 30, hx + 200, hit + 30), pool);
    }

    static void Bunting(SKCanvas c, double t)
    {
        // Pennants on a sagging string across the top, stirring a little.
        var colors = new[] { Red, SKColors.White, Blue };
        using var line = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#c9c2b0"), StrokeWidth = 2, Style = SKPaintStyle.Stroke };
        using var flag = new SKPaint { IsAntialias = true };
        const int count = 22;
        // A parabola in u from 0 to 1: 4u(1 - u) peaks at 1, so the string hangs from y = 34 at
        // the ends to 80 in the middle. Its ends lie 20 pixels outside the frame.
        SKPoint At(float u) => new(-20 + u * (Width + 40), 34 + 46 * 4 * u * (1 - u));
        using (var rope = new SKPath())
        {
            rope.MoveTo(At(0));
            for (var i = 1; i <= 40; i++) rope.LineTo(At(i / 40f));
            c.DrawPath(rope, line);
        }
        for (var i = 0; i < count; i++)
        {
            // Each pennant fills the middle 80 percent of its slot, 48 of 60 pixels, leaving a gap
            // to its neighbours.
            var u0 = (i + 0.1f) / count;
            var u1 = (i + 0.9f) / count;
            var p0 = At(u0);
            var p1 = At(u1);
            // The phase step of 0.7 per pennant sends the sway along the string as a ripple
            // instead of moving all tips together.
            var sway = (float)Math.Sin(t * 2.2 + i * 0.7) * 6;
            var tip = new SKPoint((p0.X + p1.X) / 2 + sway, (p0.Y + p1.Y) / 2 + 44);
            using var tri = new SKPath();
            tri.MoveTo(p0);
            tri.LineTo(p1);
            tri.LineTo(tip);
            tri.Close();
            flag.Color = colors[i % 3].WithAlpha(230);
            c.DrawPath(tri, flag);
        }
    }

    static void Floor(SKCanvas c)
    {
        using var floor = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, FloorY), new SKPoint(0, Height),
                new[] { SKColor.Parse("#1a1f3d"), SKColor.Parse("#090a14") }, SKShaderTileMode.Clamp),
        };
        // Overlaps the sides and bottom by 40 pixels for the same reason as the backdrop: the
        // shake moves it.
        c.DrawRect(-40, FloorY, Width + 80, Height - FloorY + 40, floor);
        using var edge = new SKPaint { Color = SKColor.Parse("#3b4a8a"), StrokeWidth = 3 };
        c.DrawLine(-40, FloorY, Width + 40, FloorY, edge);
    }

    /// <summary>A candidate in a suit, one arm raised: drawn as one outline so the rim light follows the whole figure.</summary>
    static SKPath Candidate(bool pointing)
    {
        // Coordinates have their origin on the ground between the feet, with negative y upwards,
        // so the figure can be placed, mirrored and tilted about that point.
        var body = new SKPath();
        body.AddCircle(0, -318, 38);
        using var torso = new SKPath();
        torso.MoveTo(-78, -250);
        torso.CubicTo(-40, -272, 40, -272, 78, -250);
        torso.LineTo(64, -110);
        torso.LineTo(-64, -110);
        torso.Close();
        using var legs = new SKPath();
        // The legs start at -120, above the torso's lower edge at -110. Neighbouring parts need
        // such overlaps, or the union would leave separate islands with their own rims.
        legs.AddRoundRect(new SKRoundRect(new SKRect(-58, -120, -8, 0), 10));
        legs.AddRoundRect(new SKRoundRect(new SKRect(8, -120, 58, 0), 10));
        legs.AddOval(new SKRect(-70, -16, -4, 4));
        legs.AddOval(new SKRect(4, -16, 70, 4));
        using var neck = new SKPath();
        neck.AddRect(new SKRect(-14, -290, 14, -262));

        using var arms = new SKPath();
        // The raised arm: a finger to the sky for one, a fist for the other.
        arms.MoveTo(62, -240);
        arms.LineTo(110, -330);
        arms.LineTo(124, -420);
        arms.MoveTo(-62, -240);
        arms.LineTo(-86, -170);
        arms.LineTo(-70, -110);
        using var armPaint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 36, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        // The arms are bare lines, and a union works on filled areas, so the 36 pixel stroke is
        // first turned into a shape of its own.
        using var armShape = armPaint.GetFillPath(arms);
        using var hand = new SKPath();
        if (pointing)
        {
            hand.AddCircle(124, -424, 22);
            hand.AddRoundRect(new SKRoundRect(new SKRect(116, -486, 132, -430), 8));
        }
        else
        {
            hand.AddCircle(124, -428, 28);
        }
        // outline owns the path built so far. Each successful union replaces it and disposes the
        // old one; if a union returns null, that part is left out and the earlier outline carries
        // on. The caller owns the result.
        var outline = body;
        foreach (var part in new[] { torso, legs, neck, armShape, hand })
        {
            var next = outline.Op(part, SKPathOp.Union);
            if (next != null) { outline.Dispose(); outline = next; }
        }
        return outline;
    }

    static void CandidateFigure(SKCanvas c, SKPath figure, float x, SKColor rim, double t, int side)
    {
        // They lean towards the podium when the gavel lands, and bob a little while they wait.
        var lean = (float)(4 * Smooth((t - Strike) / 0.25)) * -side + (float)Math.Sin(t * 3 + side) * 1.2f;
        // Half a sine wave gives a single jump: 0 at the strike, 14 pixels at its middle 0.175 s
        // later, and back to the ground at 0.35 s. The clamp holds it at the ends outside that
        // span.
        var hop = (float)(Math.Max(0, Math.Sin(Math.Clamp((t - Strike) / 0.35, 0, 1) * Math.PI)) * 14);
        c.Save();
        c.Translate(x, FloorY - hop);
        // The outline has its raised arm on the positive x side, so mirroring the right-hand
        // figure makes both arms rise on the side nearest the podium.
        if (side > 0) c.Scale(-1, 1);
        c.RotateDegrees(lean * side);
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 10,
            Color = rim.WithAlpha(220),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7),
        };
        // The glow goes down before the dark fill, which covers the half of the stroke lying
        // inside the body and leaves light around the outside.
        c.DrawPath(figure, glow);
        using var fill = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#05060b") };
        c.DrawPath(figure, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = rim.WithAlpha(160) };
        c.DrawPath(figure, edge);
        // A sliver of campaign-coloured tie is all the light picks out of the suit.
        using var tie = new SKPaint { IsAntialias = true, Color = rim.WithAlpha(200) };
        using var tiePath = new SKPath();
        tiePath.MoveTo(-6, -262);
        tiePath.LineTo(6, -262);
        tiePath.LineTo(10, -170);
        tiePath.LineTo(0, -156);
        tiePath.LineTo(-10, -170);
        tiePath.Close();
        c.DrawPath(tiePath, tie);
        c.Restore();
    }

    static void Podium(SKCanvas c)
    {
        using var body = new SKPath();
        body.MoveTo(520, 460);
        body.LineTo(760, 460);
        body.LineTo(735, FloorY + 8);
        body.LineTo(545, FloorY + 8);
        body.Close();
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12) };
        // Drawn first so that the podium's body hides all but the shadow around its foot.
        c.DrawOval(new SKRect(500, FloorY - 6, 780, FloorY + 22), shadow);
        // The gradient runs between the x values of the body's top corners; if the podium is
        // moved, these must move with it.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(520, 0), new SKPoint(760, 0),
                new[] { SKColor.Parse("#1d3270"), SKColor.Parse("#2b4796"), Navy }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp),
        };
        c.DrawPath(body, paint);
        // Two stripes, red over white, across the front panel.
        using var white = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#eef0f6") };
        using var red = new SKPaint { IsAntialias = true, Color = Red };
        c.DrawRect(new SKRect(528, 560, 752, 572), white);
        c.DrawRect(new SKRect(530, 572, 750, 582), red);
        // The top, a wooden lectern edge.
        using var top = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 446), new SKPoint(0, 466),
                new[] { SKColor.Parse("#b07a43"), SKColor.Parse("#6e4524") }, SKShaderTileMode.Clamp),
        };
        // Spans y from 446 to 468 and so covers the body's top edge at 460.
        c.DrawRoundRect(new SKRoundRect(new SKRect(505, 446, 775, 468), 6), top);
        // Emblem: a gold ring with a ballot tick.
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Gold };
        c.DrawCircle(640, 510, 30, ring);
        using var tick = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = Gold, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var tickPath = new SKPath();
        tickPath.MoveTo(626, 510);
        tickPath.LineTo(637, 522);
        tickPath.LineTo(656, 497);
        c.DrawPath(tickPath, tick);
        // The sound block the gavel comes down on.
        using var block = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, Block.Y - 12), new SKPoint(0, Block.Y + 2),
                new[] { SKColor.Parse("#a56a35"), SKColor.Parse("#5b3519") }, SKShaderTileMode.Clamp),
        };
        // Reaches from 434 to 450, overlapping the lectern's top edge so that the block appears to
        // rest on it.
        c.DrawOval(new SKRect(Block.X - 42, Block.Y - 12, Block.X + 42, Block.Y + 4), block);
    }

    /// <summary>Gavel angle: raised and wound up, whipped down onto the block, a bounce, then again for the tagline.</summary>
    static double GavelAngle(double t)
    {
        // Angles in degrees: 0 lies on the block and negative values lift the head.
        const double raised = -70, waiting = -25;
        // One strike in four phases: hold at from, ease up to raised until 0.22 s before at, whip
        // down, rebound. The wind-up must begin earlier than at - 0.22, because the span between
        // them is a divisor.
        double Swing(double at, double windUpFrom, double from)
        {
            if (t < windUpFrom) return from;
            if (t < at - 0.22) return from + (raised - from) * Smooth((t - windUpFrom) / (at - 0.22 - windUpFrom));
            // The cube makes the fall start slowly and end fast: halfway through, at u = 0.5, the
            // gavel has moved from -70 to just -61.25, and it reaches 0 exactly at the strike.
            if (t < at) { var u = (t - (at - 0.22)) / 0.22; return raised - raised * u * u * u; }
            // A couple of rebounds off the block, each smaller, then it lies still.
            var d = t - at;
            // Abs with the minus sign keeps the angle at or below 0, so the head bounces up and
            // does not pass through the block. A rebound lasts about 0.17 s; the middle of the
            // first is near -9 degrees.
            return -18 * Math.Exp(-d / 0.12) * Math.Abs(Math.Sin(d * 18));
        }
        // By 2.8 s the first strike's rebound has shrunk to under a thousandth of a degree, so the
        // second swing can start from 0 without a visible jump.
        return t < 2.8 ? Swing(Strike, 0.4, waiting) : Swing(SecondStrike, 2.8, 0);
    }

    static void Gavel(SKCanvas c, double t)
    {
        // Positive turns clockwise on screen, which lifts the head; the swing is written as a downward angle.
        var angle = -GavelAngle(t);
        // The gavel turns about a point out to the right; at rest its head sits on the block.
        var pivot = new SKPoint(Block.X + 250, Block.Y - 78);
        c.Save();
        c.Translate(pivot.X, pivot.Y);
        c.RotateDegrees((float)angle);
        using var handle = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, -9), new SKPoint(0, 9),
                new[] { SKColor.Parse("#c48a4f"), SKColor.Parse("#6b4020") }, SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(new SKRoundRect(new SKRect(-250, -9, 40, 9), 9), handle);
        // The head: a rounded barrel across the end of the handle, with gold bands.
        c.Save();
        // Moves the origin to the handle's left end, so the barrel and its bands are drawn around
        // their own centre while still turning with the handle.
        c.Translate(-250, 4);
        using var barrel = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(-36, 0), new SKPoint(36, 0),
                new[] { SKColor.Parse("#5d3416"), SKColor.Parse("#b97a3d"), SKColor.Parse("#6b3c1a") }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(new SKRoundRect(new SKRect(-36, -62, 36, 62), 16), barrel);
        using var band = new SKPaint { IsAntialias = true, Color = Gold };
        c.DrawRect(new SKRect(-37, -42, 37, -32), band);
        c.DrawRect(new SKRect(-37, 32, 37, 42), band);
        c.Restore();
        c.Restore();

        // A ring of impact lines around the block for a moment after each strike.
        foreach (var at in new[] { Strike, SecondStrike })
        {
            var d = t - at;
            if (d < 0 || d > 0.3) continue;
            // Progress from 0 to 1 over 0.3 s. Halfway, the lines run from radius 90 to 130, 3
            // pixels thick and at half opacity.
            var k = (float)(d / 0.3);
            using var burst = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 * (1 - k), Color = SKColors.White.WithAlpha((byte)(255 * (1 - k))), StrokeCap = SKStrokeCap.Round };
            for (var i = 0; i < 10; i++)
            {
                // Ten lines over nine 20 degree steps, from PI to 2 PI, which is the upper half of
                // the circle with y pointing down.
                var a = Math.PI + i * Math.PI / 9;
                var r0 = 50 + 80 * k;
                var r1 = r0 + 40;
                c.DrawLine(Block.X + (float)(Math.Cos(a) * r0), Block.Y - 30 + (float)(Math.Sin(a) * r0 * 0.6),
                           Block.X + (float)(Math.Cos(a) * r1), Block.Y - 30 + (float)(Math.Sin(a) * r1 * 0.6), burst);
            }
        }
    }

    void Title(SKCanvas c, double t)
    {
        const double drop = 0.28;
        // The title is absent until 1.32 s, when it starts its fall from above the frame.
        if (t < Strike - drop) return;
        float y, sx = 1, sy = 1;
        if (t < Strike)
        {
            var u = (t - (Strike - drop)) / drop;
            // Squaring u accelerates the drop from -120 to TitleY: halfway through, at 1.46 s, it
            // is still at y = -33.
            y = (float)(-120 + (TitleY + 120) * u * u);
        }
        else
        {
            // Squash on landing, then a springy settle.
            var d = t - Strike;
            // Starts at 1 on landing, so the word is at once 1.16 times as wide and 0.8 times as
            // tall, then swings around its normal size as the exponential dies out.
            var spring = (float)(Math.Exp(-d / 0.14) * Math.Cos(d * 26));
            sx = 1 + 0.16f * spring;
            sy = 1 - 0.2f * spring;
            y = TitleY;
        }
        // The second strike makes the word jump to 1.05 times its size and ring briefly; before it
        // the factor is exactly 1.
        var pulse = t > SecondStrike ? 1 + 0.05f * (float)(Math.Exp(-(t - SecondStrike) / 0.12) * Math.Cos((t - SecondStrike) * 30)) : 1f;
        using var font = new SKFont(titleFace, 156);
        const string word = "Filibuster";
        var width = font.MeasureText(word);
        c.Save();
        c.Translate(640, y);
        c.Scale(sx * pulse, sy * pulse);
        // Centres the word on the translated origin, so the squash and the pulse scale it about
        // its middle.
        var x = -width / 2;
        var baseline = 52f;
        using var shadow = new SKPaint { IsAntialias = true, Color = Red.WithAlpha(235) };
        c.DrawText(word, x + 7, baseline + 9, font, shadow);
        // Half of the 14 pixel stroke falls inside the letters, so the outline goes under the fill
        // and over the shadow.
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeJoin = SKStrokeJoin.Round, Color = Navy };
        c.DrawText(word, x, baseline, font, outline);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, -70), new SKPoint(0, 60),
                new[] { SKColors.White, SKColor.Parse("#dfe4f2") }, SKShaderTileMode.Clamp),
        };
        c.DrawText(word, x, baseline, font, fill);
        // A glint sweeps across the letters after the landing.
        var g = (t - Strike - 0.5) / 0.6;
        if (g > 0 && g < 1)
        {
            // The bright band is 100 pixels wide and travels from wholly left of the word to
            // wholly right of it, so it neither appears nor vanishes on the letters.
            using var glint = new SKPaint
            {
                IsAntialias = true,
                BlendMode = SKBlendMode.SrcATop,
                Shader = SKShader.CreateLinearGradient(new SKPoint(x + (float)g * (width + 200) - 200, -80), new SKPoint(x + (float)g * (width + 200) - 100, 80),
                    new[] { SKColors.Transparent, SKColor.Parse("#fff6d0").WithAlpha(200), SKColors.Transparent }, SKShaderTileMode.Clamp),
            };
            // The layer holds nothing but the letters redrawn, and SrcATop paints where something
            // already exists in it. Without the layer the opaque scene would count as existing,
            // and the band would show as a rectangle.
            c.SaveLayer();
            c.DrawText(word, x, baseline, font, fill);
            c.DrawRect(x - 20, -120, width + 40, 240, glint);
            c.Restore();
        }
        c.Restore();
    }

    void ConfettiLayer(SKCanvas c, double t)
    {
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var p in confetti)
        {
            var d = (float)(t - p.launch);
            if (d < 0) continue;
            // Drag settles each piece to a gentle fall; gravity and a little flutter do the rest.
            const float drag = 2.2f, fall = 110f;
            // The position is solved directly from the time since launch, with no stepping. Speed
            // decays by exp(-2.2d), so sideways travel tends to vx / 2.2: a piece starting at 1000
            // pixels per second drifts at most about 455.
            var decay = (float)Math.Exp(-drag * d);
            var x = p.x + p.vx * (1 - decay) / drag + (float)Math.Sin(d * 3 + p.phase) * 12;
            // The launch speed fades out, leaving the steady fall of 110 pixels per second. The
            // last term adds a pull downwards that also fades, as decay outruns d squared.
            var y = p.y + (p.vy - fall) * (1 - decay) / drag + fall * d + 160 * d * d * decay;
            if (y > Height + 20) continue;
            // Stands in for a paper rectangle turning over: the sign picks the lit or the darker
            // side, and the size squeezes its height.
            var flip = (float)Math.Cos(d * p.spin + p.phase);
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees((d * p.spin * 30 + p.phase * 57) % 360);
            // The minimum of 0.12 keeps a piece seen edge-on as a thin sliver instead of letting
            // it blink out.
            c.Scale(1, Math.Max(Math.Abs(flip), 0.12f));
            paint.Color = flip > 0 ? p.color : Shade(p.color);
            c.DrawRect(-p.w / 2, -p.h / 2, p.w, p.h, paint);
            c.Restore();
        }
    }

    void Tagline(SKCanvas c, double t)
    {
        // Fades in from 3.7 s, just after the second strike, to full strength at 4.2 s, while y
        // slides up from 392 to 372.
        var u = Smooth((t - SecondStrike - 0.1) / 0.5);
        if (u <= 0) return;
        using var font = new SKFont(tagFace, 34) { Embolden = true };
        const string text = "T H E   D E B A T E   G E T S   P H Y S I C A L";
        var w = font.MeasureText(text);
        var y = 372 + 20 * (1 - (float)u);
        using var back = new SKPaint { IsAntialias = true, Color = new SKColor(5, 8, 20, (byte)(170 * u)) };
        // The plate is sized from the measured text with 26 pixels on either side, so it fits a
        // fallback font too.
        c.DrawRoundRect(new SKRoundRect(new SKRect(640 - w / 2 - 26, y - 38, 640 + w / 2 + 26, y + 14), 10), back);
        using var paint = new SKPaint { IsAntialias = true, Color = Gold.WithAlpha((byte)(255 * u)) };
        c.DrawText(text, 640 - w / 2, y, font, paint);
    }

    static void Flash(SKCanvas c, double t)
    {
        // Takes the stronger of the two flashes instead of their sum. The first starts at 0.65 and
        // drops under the 0.01 cut-off after roughly 0.29 s.
        var a = 0.0;
        foreach (var (at, strength) in new[] { (Strike, 0.65), (SecondStrike, 0.35) })
            if (t >= at) a = Math.Max(a, strength * Math.Exp(-(t - at) / 0.07));
        if (a < 0.01) return;
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * a)), BlendMode = SKBlendMode.Plus };
        c.DrawRect(0, 0, Width, Height, paint);
    }

    /// <summary>
    /// Scales the channels to 70 percent; the result is opaque whatever the input's alpha.
    /// </summary>
    static SKColor Shade(SKColor c) => new((byte)(c.Red * 0.7), (byte)(c.Green * 0.7), (byte)(c.Blue * 0.7));

    static double Smooth(double u)
    {
        // The clamp lets callers pass times before or after their transition and get a steady 0 or
        // 1. The curve is flat at both ends, so movements start and stop gently: 0.25 gives about
        // 0.16, and 0.5 gives 0.5.
        u = Math.Clamp(u, 0, 1);
        return u * u * (3 - 2 * u);
    }
}
