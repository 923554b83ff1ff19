using System.Numerics;
using Filibuster.Platform.Rendering;

namespace Filibuster.Content.Fighters;

/// <summary>
/// Draws into a sprite recipe in world units with y up, around a joint at (0, 0): the puppet's parts are
/// designed in the same units the rig places them in. 100 sprite pixels make one unit.
/// </summary>
sealed class Pen
{
    public const float PixelsPerUnit = 100f;
    /// <summary>Parts are rasterised at twice their size so they stay crisp at full screen.</summary>
    public const float Raster = 2f;

    public readonly SpriteRecipe R = new();
    readonly float ox, oy, w, h;

    /// <summary>A canvas spanning x in [minX, maxX] and y in [minY, maxY] units around the joint.</summary>
    public Pen(float minX, float maxX, float minY, float maxY)
    {
        ox = -minX * PixelsPerUnit;
        oy = maxY * PixelsPerUnit;
        w = (maxX - minX) * PixelsPerUnit;
        h = (maxY - minY) * PixelsPerUnit;
    }

    public Vector2 P(float x, float y) => new(ox + x * PixelsPerUnit, oy - y * PixelsPerUnit);
    public Vector2 P(Vector2 v) => P(v.X, v.Y);
    public static float U(float units) => units * PixelsPerUnit;

    public Sprite Make(string name) =>
        new(name, new Vector2(MathF.Ceiling(w), MathF.Ceiling(h)), R, new Vector2(ox / MathF.Ceiling(w), oy / MathF.Ceiling(h)), PixelsPerUnit) { RasterScale = Raster };

    public static Rgba Edge(Rgba c) => c.Shade(-0.5f).WithAlpha((byte)(c.A * 0.8f));

    /// <summary>A fill lit from the upper left.</summary>
    public Paint Lit(Rgba c, Vector2 from, Vector2 to, float amount = 0.14f) => Paint.Linear(P(from), P(to), c.Shade(amount), c.Shade(-amount));

    public Paint Glow(Rgba c, Vector2 center, float radius, float amount = 0.16f) => Paint.Radial(P(center), U(radius), c.Shade(amount), c.Shade(-amount * 0.8f));

    public const float Outline = 0.018f;

    /// <summary>A round-ended bar from a to b with an outline (limbs, poles).</summary>
    public void Capsule(Vector2 a, Vector2 b, float width, Rgba color, float light = 0.14f)
    {
        var d = b - a;
        var n = d.LengthSquared() > 1e-8f ? Vector2.Normalize(new Vector2(-d.Y, d.X)) : Vector2.UnitX;
        var mid = (a + b) / 2f;
        R.Line(P(a), P(b), U(width + Outline * 2f), Edge(color));
        R.Line(P(a), P(b), U(width), Lit(color, mid + n * width / 2f, mid - n * width / 2f, light));
    }

    public void Smooth(Rgba color, params Vector2[] pts) => Smooth(color, null, pts);

    public void Smooth(Rgba color, Paint? fill, params Vector2[] pts)
    {
        var px = new Vector2[pts.Length];
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (var i = 0; i < pts.Length; i++) { px[i] = P(pts[i]); min = Vector2.Min(min, pts[i]); max = Vector2.Max(max, pts[i]); }
        fill ??= Lit(color, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y));
        R.Path(PathShape.SmoothClosed(px), fill, Edge(color), U(Outline));
    }

    /// <summary>A smooth closed shape without an outline (shading, highlights).</summary>
    public void Soft(Paint fill, params Vector2[] pts)
    {
        var px = new Vector2[pts.Length];
        for (var i = 0; i < pts.Length; i++) px[i] = P(pts[i]);
        R.Path(PathShape.SmoothClosed(px), fill);
    }

    public void Poly(Rgba color, Paint? fill, bool outline, params Vector2[] pts)
    {
        var px = new Vector2[pts.Length];
        for (var i = 0; i < pts.Length; i++) px[i] = P(pts[i]);
        R.Polygon(px, fill ?? color, outline ? Edge(color) : null, outline ? U(Outline) : 0f);
    }

    public void Circle(Vector2 c, float r, Rgba color, bool outline = true, float light = 0.16f) =>
        R.Circle(P(c), U(r), Glow(color, c + new Vector2(-r * 0.35f, r * 0.35f), r * 1.3f, light), outline ? Edge(color) : null, outline ? U(Outline) : 0f);

    public void Dot(Vector2 c, float r, Paint fill) => R.Circle(P(c), U(r), fill);

    /// <summary>An ellipse with radii in sprite pixels.</summary>
    public void Ellipse(Vector2 c, Vector2 radii, Paint fill, Paint? stroke = null, float strokeWidth = 0f) =>
        R.Ellipse(P(c), radii, fill, stroke, U(strokeWidth));

    public void Line(Vector2 a, Vector2 b, float width, Paint stroke) => R.Line(P(a), P(b), U(width), stroke);

    /// <summary>An open curve through three points as a stroked line (mouths, brows, creases).</summary>
    public void Curve(Vector2 a, Vector2 c, Vector2 b, float width, Paint stroke)
    {
        var path = new PathShape().MoveTo(P(a).X, P(a).Y).QuadTo(P(c).X, P(c).Y, P(b).X, P(b).Y);
        R.Add(new Shape { Kind = ShapeKind.Path, Path = path, Stroke = stroke, StrokeWidth = U(width) });
    }

    public void RoundRect(Vector2 topLeft, Vector2 size, float radius, Rgba color, bool outline = true)
    {
        var tl = P(topLeft);
        R.RoundRect(tl, size * PixelsPerUnit, U(radius), Lit(color, topLeft, topLeft + new Vector2(size.X, -size.Y)), outline ? Edge(color) : null, outline ? U(Outline) : 0f);
    }

    public void Text(string text, Vector2 at, float size, Rgba color, bool bold = true) =>
        R.Text(text, P(at), U(size), color, TextAlign.Center, bold);
}
