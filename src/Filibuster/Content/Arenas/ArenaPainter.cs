using System.Numerics;
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;

namespace Filibuster.Content.Arenas;

/// <summary>A tiny deterministic dice for scattering props, so a backdrop looks the same on every run.</summary>
internal struct ArtDice(uint seed)
{
    uint state = seed * 2654435761u + 1013904223u;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x1000000;
    }

    public float Range(float a, float b) => a + (b - a) * Next();
    public int Pick(int count) => Math.Min(count - 1, (int)(Next() * count));
}

/// <summary>
/// Drawing helpers shared by the backdrops. Every backdrop is <see cref="ArenaContent.PixelWidth"/> ×
/// <see cref="ArenaContent.PixelHeight"/> pixels; <see cref="Horizon"/> is where the floor meets the back wall and
/// <see cref="Feet"/> the line the fighters stand on.
/// </summary>
internal static class ArenaPainter
{
    public const float W = ArenaContent.PixelWidth;
    public const float H = ArenaContent.PixelHeight;
    public const float CX = W / 2f;
    public static readonly float Horizon = ArenaContent.PixelHeight * ArenaContent.HorizonFraction;
    public static readonly float Feet = ArenaContent.PixelHeight * ArenaContent.FloorFraction;

    public static Vector2 V(float x, float y) => new(x, y);
    public static Rgba C(string hex) => Rgba.Hex(hex);

    public static Paint Vertical(float y0, float y1, params Rgba[] colors) => Paint.Linear(V(0, y0), V(0, y1), colors);
    public static Paint Horizontal(float x0, float x1, params Rgba[] colors) => Paint.Linear(V(x0, 0), V(x1, 0), colors);
    public static Paint Soft(Rgba c, float blur) => new() { Color = c, Blur = blur };

    /// <summary>A full-width band filled top to bottom with a gradient.</summary>
    public static void Band(SpriteRecipe r, float y0, float y1, params Rgba[] colors) =>
        r.Rect(V(-4, y0), V(W + 8, y1 - y0), Vertical(y0, y1, colors));

    /// <summary>
    /// The floor: a gradient from the horizon down, receding lines towards a vanishing point above the centre,
    /// a soft contact shadow along the wall and a calm, darker front edge so feet read against it.
    /// </summary>
    public static void Floor(SpriteRecipe r, Rgba back, Rgba front, Rgba line, int lines = 0, int rows = 0, float lineWidth = 3f)
    {
        var hz = Horizon;
        Band(r, hz, H, back, front);
        var vanish = V(CX, hz - 900);
        for (var i = 0; i <= lines; i++)
        {
            if (lines == 0) break;
            var xb = -1800f + i * (W + 3600f) / lines;
            // Where the line from the vanishing point to the bottom crosses the horizon.
            var t = (hz - vanish.Y) / (H - vanish.Y);
            var xt = vanish.X + (xb - vanish.X) * t;
            r.Line(V(xt, hz), V(xb, H), lineWidth, line);
        }
        for (var i = 1; i <= rows; i++)
        {
            // Rows get further apart towards the viewer.
            var f = i / (float)(rows + 1);
            var y = hz + (H - hz) * f * f;
            r.Line(V(-10, y), V(W + 10, y), lineWidth * 0.8f, line);
        }
        r.Rect(V(-4, hz - 6), V(W + 8, 46), Vertical(hz - 6, hz + 40, Rgba.Black.WithAlpha(0.35f), Rgba.Black.WithAlpha(0f)));
    }

    /// <summary>The edge where floor meets wall: a thin skirting line.</summary>
    public static void Skirting(SpriteRecipe r, Rgba c, float height = 14f) =>
        r.Rect(V(-4, Horizon - height), V(W + 8, height), Vertical(Horizon - height, Horizon, c.Shade(0.15f), c.Shade(-0.2f)));

    /// <summary>Darkens the corners a little so the middle, where the fight is, draws the eye.</summary>
    public static void Vignette(SpriteRecipe r, float strength = 0.45f)
    {
        r.Rect(V(0, 0), V(520, H), Horizontal(0, 520, Rgba.Black.WithAlpha(strength), Rgba.Black.WithAlpha(0f)));
        r.Rect(V(W - 520, 0), V(520, H), Horizontal(W - 520, W, Rgba.Black.WithAlpha(0f), Rgba.Black.WithAlpha(strength)));
        r.Rect(V(0, 0), V(W, 160), Vertical(0, 160, Rgba.Black.WithAlpha(strength * 0.6f), Rgba.Black.WithAlpha(0f)));
    }

    /// <summary>Lowers the contrast of the band the fighters stand in, keeping it readable behind them.</summary>
    public static void CalmBand(SpriteRecipe r, Rgba haze, float alpha = 0.18f)
    {
        var top = Feet - 470;
        r.Rect(V(-4, top - 120), V(W + 8, 120), Vertical(top - 120, top, haze.WithAlpha(0f), haze.WithAlpha(alpha)));
        r.Rect(V(-4, top), V(W + 8, Horizon - top), haze.WithAlpha(alpha));
    }

    /// <summary>Triangular pennants hanging on a sagging string between two points.</summary>
    public static void Bunting(SpriteRecipe r, Vector2 a, Vector2 b, float sag, Rgba[] colors, float flag = 46f)
    {
        var mid = (a + b) / 2f + V(0, sag);
        r.Path(new PathShape().MoveTo(a.X, a.Y).QuadTo(mid.X, mid.Y, b.X, b.Y), null, C("#3a3a3a"), 3f);
        var n = (int)(Vector2.Distance(a, b) / (flag * 1.25f));
        for (var i = 0; i < n; i++)
        {
            var t0 = (i + 0.1f) / n;
            var t1 = (i + 0.9f) / n;
            var p0 = Quad(a, mid, b, t0);
            var p1 = Quad(a, mid, b, t1);
            var tip = (p0 + p1) / 2f + V(0, flag * 1.05f);
            r.Polygon([p0, p1, tip], colors[i % colors.Length], Rgba.Black.WithAlpha(0.25f), 2f);
        }
    }

    static Vector2 Quad(Vector2 a, Vector2 c, Vector2 b, float t) =>
        (1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b;

    /// <summary>A string of glowing bulbs along a sagging wire.</summary>
    public static void StringLights(SpriteRecipe r, Vector2 a, Vector2 b, float sag, Rgba glow, int bulbs)
    {
        var mid = (a + b) / 2f + V(0, sag);
        r.Path(new PathShape().MoveTo(a.X, a.Y).QuadTo(mid.X, mid.Y, b.X, b.Y), null, C("#2a2320"), 3f);
        for (var i = 0; i <= bulbs; i++)
        {
            var p = Quad(a, mid, b, i / (float)bulbs);
            r.Circle(p + V(0, 8), 18, Soft(glow.WithAlpha(0.45f), 14));
            r.Circle(p + V(0, 8), 7, glow.Shade(0.5f));
        }
    }

    /// <summary>A soft cone of light from a point down to a floor span.</summary>
    public static void LightCone(SpriteRecipe r, Vector2 from, float x0, float x1, float bottom, Rgba c, float alpha = 0.16f)
    {
        r.Polygon([from + V(-14, 0), from + V(14, 0), V(x1, bottom), V(x0, bottom)],
            new Paint { Gradient = new Gradient(GradientKind.Linear, from, V(from.X, bottom), 0, [c.WithAlpha(alpha), c.WithAlpha(0f)], null), Blur = 10 });
        r.Ellipse(V((x0 + x1) / 2f, bottom), V((x1 - x0) / 2f, 26), Soft(c.WithAlpha(alpha * 0.9f), 18));
    }

    /// <summary>Rows of head-and-shoulder silhouettes (an audience), each row darker towards the back.</summary>
    public static void Crowd(SpriteRecipe r, float baseY, float x0, float x1, float scale, Rgba[] colors, uint seed, float spacing = 62f)
    {
        var d = new ArtDice(seed);
        for (var x = x0; x < x1; x += spacing * scale * d.Range(0.8f, 1.15f))
        {
            var c = colors[d.Pick(colors.Length)];
            var h = d.Range(0.9f, 1.15f) * scale;
            var y = baseY - d.Range(0, 10) * scale;
            r.Ellipse(V(x, y), V(34 * h, 44 * h), c);
            r.Circle(V(x, y - 58 * h), 21 * h, c.Shade(0.08f));
            if (d.Next() < 0.2f)
            {
                // a placard held up
                var pc = d.Next() < 0.5f ? C("#f4ecd8") : colors[0].Shade(0.4f);
                r.Line(V(x + 20 * h, y - 40 * h), V(x + 24 * h, y - 120 * h), 5 * h, C("#6b4b2a"));
                r.RoundRect(V(x - 18 * h, y - 170 * h), V(86 * h, 56 * h), 4 * h, pc, Rgba.Black.WithAlpha(0.3f), 2);
            }
        }
    }

    /// <summary>A classical column with base, shaft flutes and a capital.</summary>
    public static void Column(SpriteRecipe r, float x, float top, float bottom, float width, Rgba stone)
    {
        var light = stone.Shade(0.25f);
        var dark = stone.Shade(-0.25f);
        var shaft = Horizontal(x - width / 2f, x + width / 2f, dark, light, stone, dark.Shade(-0.1f));
        r.Rect(V(x - width / 2f, top + 40), V(width, bottom - top - 76), shaft);
        for (var i = 1; i < 5; i++)
        {
            var fx = x - width / 2f + width * i / 5f;
            r.Line(V(fx, top + 52), V(fx, bottom - 48), 3, dark.WithAlpha(0.35f));
        }
        r.RoundRect(V(x - width * 0.72f, top), V(width * 1.44f, 26), 6, Horizontal(x - width, x + width, dark, light, dark));
        r.Rect(V(x - width * 0.6f, top + 24), V(width * 1.2f, 18), stone.Shade(-0.1f));
        r.Rect(V(x - width * 0.66f, bottom - 38), V(width * 1.32f, 18), stone.Shade(-0.05f));
        r.RoundRect(V(x - width * 0.76f, bottom - 22), V(width * 1.52f, 22), 4, Horizontal(x - width, x + width, dark, light, dark));
    }

    /// <summary>A tall window with an arched top, panes and a glow.</summary>
    public static void ArchWindow(SpriteRecipe r, float x, float top, float width, float height, Rgba glass, Rgba frame)
    {
        var w2 = width / 2f;
        var path = new PathShape().MoveTo(x - w2, top + height).LineTo(x - w2, top + w2)
            .CubicTo(x - w2, top - w2 * 0.33f, x + w2, top - w2 * 0.33f, x + w2, top + w2).LineTo(x + w2, top + height).Close();
        r.Path(path, Vertical(top, top + height, glass.Shade(0.35f), glass, glass.Shade(-0.15f)), frame, 8);
        r.Line(V(x, top - 4), V(x, top + height), 6, frame);
        for (var i = 1; i < 4; i++) r.Line(V(x - w2, top + w2 + i * (height - w2) / 4f), V(x + w2, top + w2 + i * (height - w2) / 4f), 5, frame);
    }

    /// <summary>Star field for night skies.</summary>
    public static void Stars(SpriteRecipe r, float yMax, int count, uint seed)
    {
        var d = new ArtDice(seed);
        for (var i = 0; i < count; i++)
        {
            var p = V(d.Range(0, W), d.Range(0, yMax) * d.Range(0.3f, 1f));
            var s = d.Range(1.2f, 3.4f);
            r.Circle(p, s * 2.5f, Soft(C("#cfe0ff").WithAlpha(0.25f), 4));
            r.Circle(p, s, C("#f4f7ff").WithAlpha(d.Range(0.5f, 1f)));
        }
    }

    /// <summary>A soft, flat-bottomed cumulus cloud.</summary>
    public static void Cloud(SpriteRecipe r, float x, float y, float s, Rgba c)
    {
        r.Ellipse(V(x, y + 10 * s), V(170 * s, 34 * s), Soft(c.Shade(-0.08f), 6));
        r.Circle(V(x - 80 * s, y - 6 * s), 50 * s, c);
        r.Circle(V(x, y - 30 * s), 72 * s, c);
        r.Circle(V(x + 85 * s, y - 4 * s), 55 * s, c);
        r.Ellipse(V(x, y + 12 * s), V(160 * s, 30 * s), c);
    }

    /// <summary>A speaker's lectern with an invented round seal on its front.</summary>
    public static void Lectern(SpriteRecipe r, float x, float floorY, float s, Rgba wood, Rgba seal)
    {
        var w = 150 * s;
        var h = 220 * s;
        r.Ellipse(V(x, floorY), V(w * 0.7f, 14 * s), Soft(Rgba.Black.WithAlpha(0.35f), 8));
        r.Polygon([V(x - w * 0.42f, floorY - h), V(x + w * 0.42f, floorY - h), V(x + w * 0.5f, floorY), V(x - w * 0.5f, floorY)],
            Horizontal(x - w / 2f, x + w / 2f, wood.Shade(-0.2f), wood.Shade(0.15f), wood.Shade(-0.25f)));
        r.RoundRect(V(x - w * 0.58f, floorY - h - 26 * s), V(w * 1.16f, 30 * s), 6 * s, wood.Shade(0.1f));
        Seal(r, V(x, floorY - h * 0.55f), 40 * s, seal);
    }

    /// <summary>An invented round seal: a ring, a five-point star and a laurel hint. No real emblem.</summary>
    public static void Seal(SpriteRecipe r, Vector2 c, float radius, Rgba color)
    {
        r.Circle(c, radius, color.Shade(-0.2f), C("#f0d48a"), radius * 0.12f);
        r.Circle(c, radius * 0.7f, null, C("#f0d48a").WithAlpha(0.7f), radius * 0.05f);
        r.Polygon(StarPoints(c, radius * 0.5f, radius * 0.21f, 5), C("#f7e7b4"));
    }

    /// <summary>A hanging cloth banner with a pointed tail and a star, in campaign colours.</summary>
    public static void HangingBanner(SpriteRecipe r, float x, float top, float width, float height, Rgba cloth, Rgba trim)
    {
        var w2 = width / 2f;
        r.Polygon([V(x - w2, top), V(x + w2, top), V(x + w2, top + height), V(x, top + height - width * 0.3f), V(x - w2, top + height)],
            Horizontal(x - w2, x + w2, cloth.Shade(-0.15f), cloth.Shade(0.1f), cloth.Shade(-0.2f)));
        r.Line(V(x - w2 + 10, top + 10), V(x - w2 + 10, top + height - 12), 5, trim.WithAlpha(0.8f));
        r.Line(V(x + w2 - 10, top + 10), V(x + w2 - 10, top + height - 12), 5, trim.WithAlpha(0.8f));
        r.Polygon(StarPoints(V(x, top + height * 0.38f), width * 0.26f, width * 0.11f, 5), trim);
        r.Rect(V(x - w2 - 8, top - 8), V(width + 16, 14), C("#5a4630"));
    }

    /// <summary>A rectangular window of a skyline building, lit or dark.</summary>
    public static void Skyline(SpriteRecipe r, float baseY, float minH, float maxH, Rgba body, Rgba lit, uint seed, float litChance = 0.35f)
    {
        var d = new ArtDice(seed);
        var x = -40f;
        while (x < W + 40)
        {
            var bw = d.Range(110, 240);
            var bh = d.Range(minH, maxH);
            var shade = body.Shade(d.Range(-0.12f, 0.08f));
            r.Rect(V(x, baseY - bh), V(bw, bh + 4), shade);
            if (d.Next() < 0.3f) r.Rect(V(x + bw * 0.3f, baseY - bh - 40), V(bw * 0.4f, 42), shade);
            for (var wy = baseY - bh + 24; wy < baseY - 20; wy += 34)
                for (var wx = x + 14; wx < x + bw - 22; wx += 28)
                    if (d.Next() < litChance) r.Rect(V(wx, wy), V(14, 18), lit.WithAlpha(d.Range(0.55f, 1f)));
            x += bw + d.Range(-10, 14);
        }
    }

    /// <summary>A leafy tree: trunk and a clustered crown.</summary>
    public static void Tree(SpriteRecipe r, float x, float baseY, float s, Rgba leaf)
    {
        r.Ellipse(V(x, baseY), V(90 * s, 12 * s), Soft(Rgba.Black.WithAlpha(0.25f), 6));
        r.Polygon([V(x - 14 * s, baseY), V(x + 14 * s, baseY), V(x + 8 * s, baseY - 150 * s), V(x - 8 * s, baseY - 150 * s)], C("#6b4a2e"));
        r.Circle(V(x - 60 * s, baseY - 170 * s), 70 * s, leaf.Shade(-0.15f));
        r.Circle(V(x + 55 * s, baseY - 180 * s), 75 * s, leaf.Shade(-0.1f));
        r.Circle(V(x, baseY - 240 * s), 90 * s, leaf);
        r.Circle(V(x - 25 * s, baseY - 265 * s), 45 * s, leaf.Shade(0.15f));
    }

    /// <summary>A wooden fence with posts and two rails along a line.</summary>
    public static void Fence(SpriteRecipe r, float x0, float x1, float baseY, float height, Rgba wood)
    {
        r.Rect(V(x0, baseY - height * 0.8f), V(x1 - x0, height * 0.12f), wood.Shade(0.05f));
        r.Rect(V(x0, baseY - height * 0.42f), V(x1 - x0, height * 0.12f), wood.Shade(-0.05f));
        for (var x = x0; x <= x1; x += height * 0.9f)
            r.Rect(V(x - height * 0.06f, baseY - height), V(height * 0.12f, height), Horizontal(x - 8, x + 8, wood.Shade(-0.25f), wood.Shade(0.1f)));
    }

    /// <summary>A short rectangular sign board with centred text.</summary>
    public static void Sign(SpriteRecipe r, Vector2 topLeft, Vector2 size, Rgba board, Rgba ink, string text, float fontSize, float radius = 10)
    {
        r.RoundRect(topLeft + V(0, 8), size, radius, Soft(Rgba.Black.WithAlpha(0.3f), 8));
        r.RoundRect(topLeft, size, radius, Vertical(topLeft.Y, topLeft.Y + size.Y, board.Shade(0.12f), board.Shade(-0.1f)), board.Shade(-0.35f), 4);
        r.Text(text, topLeft + V(size.X / 2f, size.Y / 2f + fontSize * 0.36f), fontSize, ink, TextAlign.Center, bold: true);
    }

    /// <summary>A glowing neon word (a blurred halo under a bright core).</summary>
    public static void Neon(SpriteRecipe r, string text, Vector2 at, float size, Rgba color)
    {
        r.Text(text, at, size, Soft(color.WithAlpha(0.8f), 18), TextAlign.Center, bold: true);
        r.Text(text, at, size, color.Shade(0.55f), TextAlign.Center, bold: true, color, 3);
    }

    /// <summary>Slanting rain streaks over the whole picture.</summary>
    public static void Rain(SpriteRecipe r, int count, uint seed, Rgba c)
    {
        var d = new ArtDice(seed);
        for (var i = 0; i < count; i++)
        {
            var p = V(d.Range(-100, W), d.Range(-40, H));
            var len = d.Range(30, 70);
            r.Line(p, p + V(len * 0.25f, len), d.Range(1.5f, 3f), c.WithAlpha(d.Range(0.25f, 0.55f)));
        }
    }

    /// <summary>A folding chair seen from the front.</summary>
    public static void Chair(SpriteRecipe r, float x, float baseY, float s, Rgba c)
    {
        r.Line(V(x - 26 * s, baseY), V(x - 22 * s, baseY - 110 * s), 6 * s, c.Shade(-0.3f));
        r.Line(V(x + 26 * s, baseY), V(x + 22 * s, baseY - 110 * s), 6 * s, c.Shade(-0.3f));
        r.RoundRect(V(x - 30 * s, baseY - 120 * s), V(60 * s, 44 * s), 6 * s, c);
        r.RoundRect(V(x - 32 * s, baseY - 60 * s), V(64 * s, 12 * s), 4 * s, c.Shade(-0.15f));
    }
}
