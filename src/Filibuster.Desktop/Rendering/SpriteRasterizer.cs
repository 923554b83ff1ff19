using System.Numerics;
using Filibuster.Platform.Rendering;
using SkiaSharp;

namespace Filibuster.Desktop.Rendering;

/// <summary>
/// Turns a sprite's recipe into pixels with Skia: anti-aliased shapes, gradients, blurred paints, paths and text in the
/// game's font. Needs no window, so tools (gallery screenshots, the intro renderer) use it as the game does.
/// </summary>
public sealed class SpriteRasterizer : IDisposable
{
    /// <summary>The largest side a sprite is rasterised at; larger requests are scaled down to fit.</summary>
    public const int MaxSide = 4096;

    readonly SKTypeface regular;
    readonly SKTypeface bold;
    readonly bool ownsFaces;

    /// <param name="regularFont">A TTF file; the bundled font when null.</param>
    /// <param name="boldFont">A TTF file; the bundled bold font when null.</param>
    public SpriteRasterizer(string? regularFont = null, string? boldFont = null)
    {
        var regularPath = regularFont ?? Assets.Find(Assets.RegularFont);
        var boldPath = boldFont ?? Assets.Find(Assets.BoldFont);
        var r = regularPath != null && File.Exists(regularPath) ? SKTypeface.FromFile(regularPath) : null;
        var b = boldPath != null && File.Exists(boldPath) ? SKTypeface.FromFile(boldPath) : null;
        ownsFaces = r != null && b != null;
        if (!ownsFaces)
        {
            // Without the bundled font the system's default still draws readable text.
            r?.Dispose();
            b?.Dispose();
            r = SKTypeface.Default;
            b = SKTypeface.Default;
        }
        regular = r!;
        bold = b!;
    }

    /// <summary>True when the bundled font files were found and are used.</summary>
    public bool HasGameFont => ownsFaces;

    /// <summary>The game's typeface, regular or bold.</summary>
    public SKTypeface Face(bool bold) => bold ? this.bold : regular;

    /// <summary>The pixel size a sprite gets at a scale, and the scale actually used once clamped to <see cref="MaxSide"/>.</summary>
    public static (int width, int height, float scale) PixelSize(Sprite sprite, float scale)
    {
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 1f;
        var largest = MathF.Max(sprite.size.X, sprite.size.Y) * scale;
        if (largest > MaxSide) scale *= MaxSide / largest;
        var w = Math.Clamp((int)MathF.Ceiling(sprite.size.X * scale - 1e-3f), 1, MaxSide);
        var h = Math.Clamp((int)MathF.Ceiling(sprite.size.Y * scale - 1e-3f), 1, MaxSide);
        return (w, h, scale);
    }

    /// <summary>Rasterises the sprite at <paramref name="scale"/> times its size into a new RGBA bitmap the caller owns.</summary>
    /// <param name="premultiplied">Premultiplied alpha (what the desktop's textures use) or straight alpha.</param>
    public SKBitmap Rasterize(Sprite sprite, float scale = 1f, bool premultiplied = true)
    {
        var (w, h, s) = PixelSize(sprite, scale);
        return RasterizeInto(sprite, w, h, premultiplied ? SKAlphaType.Premul : SKAlphaType.Unpremul, s, s);
    }

    /// <summary>
    /// Rasterises the sprite filling a premultiplied bitmap of exactly <paramref name="width"/> by <paramref name="height"/>
    /// pixels (clamped to <see cref="MaxSide"/>), stretched to it: the picture's edges are the bitmap's, so a sprite
    /// that is opaque to its edges stays opaque.
    /// </summary>
    public SKBitmap Rasterize(Sprite sprite, int width, int height)
    {
        var w = Math.Clamp(width, 1, MaxSide);
        var h = Math.Clamp(height, 1, MaxSide);
        return RasterizeInto(sprite, w, h, SKAlphaType.Premul, w / sprite.size.X, h / sprite.size.Y);
    }

    SKBitmap RasterizeInto(Sprite sprite, int w, int h, SKAlphaType alpha, float scaleX, float scaleY)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, alpha));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scaleX, scaleY);
        Draw(canvas, sprite.Recipe);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>Draws a recipe onto any Skia canvas in the canvas's current coordinates.</summary>
    public void Draw(SKCanvas canvas, SpriteRecipe recipe)
    {
        var saves = 0;
        foreach (var shape in recipe.Shapes)
        {
            switch (shape.Kind)
            {
                case ShapeKind.Save: canvas.Save(); saves++; break;
                case ShapeKind.Restore:
                    // An unmatched Restore would pop the caller's own state.
                    if (saves > 0) { canvas.Restore(); saves--; }
                    break;
                case ShapeKind.Translate: canvas.Translate(shape.A.X, shape.A.Y); break;
                case ShapeKind.Rotate: canvas.RotateDegrees(shape.Radius); break;
                case ShapeKind.Scale: canvas.Scale(shape.A.X, shape.A.Y); break;
                case ShapeKind.ClipRect: canvas.ClipRect(SKRect.Create(shape.A.X, shape.A.Y, shape.B.X, shape.B.Y), antialias: true); break;
                case ShapeKind.Text: DrawText(canvas, shape); break;
                default: DrawGeometry(canvas, shape); break;
            }
        }
        for (; saves > 0; saves--) canvas.Restore();
    }

    static void DrawGeometry(SKCanvas canvas, Shape shape)
    {
        using var path = BuildPath(shape);
        if (path == null) return;
        if (shape.Kind != ShapeKind.Line && shape.Fill != null)
        {
            using var fill = MakePaint(shape.Fill, SKPaintStyle.Fill, 0f);
            canvas.DrawPath(path, fill);
        }
        if (shape.Stroke != null && shape.StrokeWidth > 0f)
        {
            using var stroke = MakePaint(shape.Stroke, SKPaintStyle.Stroke, shape.StrokeWidth);
            if (shape.Kind == ShapeKind.Line) stroke.StrokeCap = SKStrokeCap.Round;
            canvas.DrawPath(path, stroke);
        }
    }

    static SKPath? BuildPath(Shape shape)
    {
        var path = new SKPath();
        switch (shape.Kind)
        {
            case ShapeKind.Circle:
                path.AddCircle(shape.A.X, shape.A.Y, MathF.Abs(shape.Radius));
                break;
            case ShapeKind.Ellipse:
                path.AddOval(SKRect.Create(shape.A.X - shape.B.X, shape.A.Y - shape.B.Y, shape.B.X * 2f, shape.B.Y * 2f));
                break;
            case ShapeKind.Rect:
                path.AddRect(SKRect.Create(shape.A.X, shape.A.Y, shape.B.X, shape.B.Y));
                break;
            case ShapeKind.RoundRect:
                path.AddRoundRect(SKRect.Create(shape.A.X, shape.A.Y, shape.B.X, shape.B.Y), shape.Radius, shape.Radius);
                break;
            case ShapeKind.Polygon:
                if (shape.Points is not { Length: >= 2 } pts) { path.Dispose(); return null; }
                path.MoveTo(pts[0].X, pts[0].Y);
                for (var i = 1; i < pts.Length; i++) path.LineTo(pts[i].X, pts[i].Y);
                path.Close();
                break;
            case ShapeKind.Line:
                path.MoveTo(shape.A.X, shape.A.Y);
                path.LineTo(shape.B.X, shape.B.Y);
                break;
            case ShapeKind.Path:
                if (shape.Path == null) { path.Dispose(); return null; }
                foreach (var (verb, a, b, c) in shape.Path.Parts)
                {
                    switch (verb)
                    {
                        case PathVerb.Move: path.MoveTo(a.X, a.Y); break;
                        case PathVerb.Line: path.LineTo(a.X, a.Y); break;
                        case PathVerb.Quad: path.QuadTo(a.X, a.Y, b.X, b.Y); break;
                        case PathVerb.Cubic: path.CubicTo(a.X, a.Y, b.X, b.Y, c.X, c.Y); break;
                        case PathVerb.Close: path.Close(); break;
                    }
                }
                break;
            default:
                path.Dispose();
                return null;
        }
        return path;
    }

    void DrawText(SKCanvas canvas, Shape shape)
    {
        if (string.IsNullOrEmpty(shape.Text) || !(shape.FontSize > 0f) || shape.Fill == null && shape.Stroke == null) return;
        using var font = new SKFont(shape.Bold ? bold : regular, shape.FontSize) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var align = shape.Align switch { TextAlign.Left => SKTextAlign.Left, TextAlign.Right => SKTextAlign.Right, _ => SKTextAlign.Center };
        var lineStep = font.Spacing;
        var y = shape.A.Y;
        foreach (var line in shape.Text.Split('\n'))
        {
            // The outline goes underneath so the letters keep their full shape.
            if (shape.Stroke != null && shape.StrokeWidth > 0f)
            {
                using var stroke = MakePaint(shape.Stroke, SKPaintStyle.Stroke, shape.StrokeWidth);
                stroke.StrokeJoin = SKStrokeJoin.Round;
                canvas.DrawText(line, shape.A.X, y, align, font, stroke);
            }
            if (shape.Fill != null)
            {
                using var fill = MakePaint(shape.Fill, SKPaintStyle.Fill, 0f);
                canvas.DrawText(line, shape.A.X, y, align, font, fill);
            }
            y += lineStep;
        }
    }

    static SKPaint MakePaint(Paint paint, SKPaintStyle style, float strokeWidth)
    {
        var p = new SKPaint
        {
            IsAntialias = true,
            Style = style,
            StrokeWidth = strokeWidth,
            StrokeJoin = SKStrokeJoin.Round,
            Color = ToSk(paint.Color),
        };
        if (paint.Gradient is { } g && g.Colors is { Length: > 0 })
        {
            if (g.Colors.Length == 1)
            {
                p.Color = ToSk(g.Colors[0]);
            }
            else
            {
                var colors = new SKColor[g.Colors.Length];
                for (var i = 0; i < colors.Length; i++) colors[i] = ToSk(g.Colors[i]);
                var stops = g.Stops != null && g.Stops.Length == colors.Length ? g.Stops : null;
                // The gradient carries the colours; the paint keeps only its opacity.
                p.Color = new SKColor(255, 255, 255, paint.Color.A);
                p.Shader = g.Kind == GradientKind.Radial
                    ? SKShader.CreateRadialGradient(ToSk(g.From), MathF.Max(g.Radius, 1e-3f), colors, stops, SKShaderTileMode.Clamp)
                    : SKShader.CreateLinearGradient(ToSk(g.From), ToSk(g.To), colors, stops, SKShaderTileMode.Clamp);
            }
        }
        if (paint.Blur > 0f)
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, BlurSigma(paint.Blur));
        return p;
    }

    /// <summary>Skia's own rule for turning a blur radius into a Gaussian's sigma.</summary>
    internal static float BlurSigma(float radius) => radius > 0f ? 0.57735f * radius + 0.5f : 0f;

    static SKColor ToSk(Rgba c) => new(c.R, c.G, c.B, c.A);
    static SKPoint ToSk(Vector2 v) => new(v.X, v.Y);

    public void Dispose()
    {
        if (!ownsFaces) return;
        regular.Dispose();
        bold.Dispose();
    }
}
