using System.Numerics;

namespace Filibuster.Platform.Rendering;

/// <summary>How a shape is filled or stroked: a colour or a gradient, optionally blurred (soft shadows, glows).</summary>
public sealed record Paint
{
    public Rgba Color { get; init; } = Rgba.White;
    public Gradient? Gradient { get; init; }
    /// <summary>Gaussian blur radius in sprite pixels; 0 is sharp.</summary>
    public float Blur { get; init; }

    public static Paint Solid(Rgba c) => new() { Color = c };
    public static implicit operator Paint(Rgba c) => new() { Color = c };

    public static Paint Linear(Vector2 from, Vector2 to, params Rgba[] colors) =>
        new() { Gradient = new Gradient(GradientKind.Linear, from, to, 0f, colors, null) };

    public static Paint Radial(Vector2 center, float radius, params Rgba[] colors) =>
        new() { Gradient = new Gradient(GradientKind.Radial, center, center, radius, colors, null) };
}

public enum GradientKind { Linear, Radial }

/// <summary>A gradient in sprite pixels; stops are 0..1, evenly spread when null.</summary>
public sealed record Gradient(GradientKind Kind, Vector2 From, Vector2 To, float Radius, Rgba[] Colors, float[]? Stops);

public enum TextAlign { Left, Center, Right }

public enum PathVerb { Move, Line, Quad, Cubic, Close }

/// <summary>A path of lines and curves in sprite pixels.</summary>
public sealed class PathShape
{
    internal readonly List<(PathVerb verb, Vector2 a, Vector2 b, Vector2 c)> parts = new();
    public IReadOnlyList<(PathVerb verb, Vector2 a, Vector2 b, Vector2 c)> Parts => parts;

    public PathShape MoveTo(float x, float y) { parts.Add((PathVerb.Move, new(x, y), default, default)); return this; }
    public PathShape LineTo(float x, float y) { parts.Add((PathVerb.Line, new(x, y), default, default)); return this; }
    public PathShape QuadTo(float cx, float cy, float x, float y) { parts.Add((PathVerb.Quad, new(cx, cy), new(x, y), default)); return this; }
    public PathShape CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) { parts.Add((PathVerb.Cubic, new(c1x, c1y), new(c2x, c2y), new(x, y))); return this; }
    public PathShape Close() { parts.Add((PathVerb.Close, default, default, default)); return this; }

    /// <summary>A closed smooth curve through the points (Catmull-Rom turned into cubic pieces).</summary>
    public static PathShape SmoothClosed(params Vector2[] pts)
    {
        var p = new PathShape();
        if (pts.Length < 3) return p;
        p.MoveTo(pts[0].X, pts[0].Y);
        for (var i = 0; i < pts.Length; i++)
        {
            var p0 = pts[(i - 1 + pts.Length) % pts.Length];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % pts.Length];
            var p3 = pts[(i + 2) % pts.Length];
            var c1 = p1 + (p2 - p0) / 6f;
            var c2 = p2 - (p3 - p1) / 6f;
            p.CubicTo(c1.X, c1.Y, c2.X, c2.Y, p2.X, p2.Y);
        }
        return p.Close();
    }
}

public enum ShapeKind { Circle, Ellipse, Rect, RoundRect, Polygon, Path, Line, Text, Save, Restore, Translate, Rotate, Scale, ClipRect }

/// <summary>One drawing step of a recipe.</summary>
public sealed record Shape
{
    public ShapeKind Kind { get; init; }
    public Paint? Fill { get; init; }
    public Paint? Stroke { get; init; }
    public float StrokeWidth { get; init; }
    public Vector2 A { get; init; }
    public Vector2 B { get; init; }
    public float Radius { get; init; }
    public Vector2[]? Points { get; init; }
    public PathShape? Path { get; init; }
    public string? Text { get; init; }
    public float FontSize { get; init; }
    public TextAlign Align { get; init; }
    public bool Bold { get; init; }
}

/// <summary>
/// The shapes a sprite is made of, in order. Coordinates are the sprite's pixels (origin top-left, y down);
/// Save/Translate/Rotate/Scale/Restore compose like a canvas's transform stack.
/// </summary>
public sealed class SpriteRecipe
{
    readonly List<Shape> shapes = new();
    public IReadOnlyList<Shape> Shapes => shapes;

    public SpriteRecipe Add(Shape s) { shapes.Add(s); return this; }

    public SpriteRecipe Circle(Vector2 c, float r, Paint? fill, Paint? stroke = null, float strokeWidth = 0) =>
        Add(new Shape { Kind = ShapeKind.Circle, A = c, Radius = r, Fill = fill, Stroke = stroke, StrokeWidth = strokeWidth });

    public SpriteRecipe Ellipse(Vector2 c, Vector2 radii, Paint? fill, Paint? stroke = null, float strokeWidth = 0) =>
        Add(new Shape { Kind = ShapeKind.Ellipse, A = c, B = radii, Fill = fill, Stroke = stroke, StrokeWidth = strokeWidth });

    /// <summary>A rectangle from its top-left corner and size.</summary>
    public SpriteRecipe Rect(Vector2 topLeft, Vector2 size, Paint? fill, Paint? stroke = null, float strokeWidth = 0) =>
        Add(new Shape { Kind = ShapeKind.Rect, A = topLeft, B = size, Fill = fill, Stroke = stroke, StrokeWidth = strokeWidth });

    public SpriteRecipe RoundRect(Vector2 topLeft, Vector2 size, float radius, Paint? fill, Paint? stroke = null, float strokeWidth = 0) =>
        Add(new Shape { Kind = ShapeKind.RoundRect, A = topLeft, B = size, Radius = radius, Fill = fill, Stroke = stroke, StrokeWidth = strokeWidth });

    public SpriteRecipe Polygon(Vector2[] points, Paint? fill, Paint? stroke = null, float strokeWidth = 0) =>
        Add(new Shape { Kind = ShapeKind.Polygon, Points = points, Fill = fill, Stroke = stroke, StrokeWidth = strokeWidth });

    public SpriteRecipe Path(PathShape path, Paint? fill, Paint? stroke = null, float strokeWidth = 0) =>
        Add(new Shape { Kind = ShapeKind.Path, Path = path, Fill = fill, Stroke = stroke, StrokeWidth = strokeWidth });

    /// <summary>A thick line with round ends.</summary>
    public SpriteRecipe Line(Vector2 from, Vector2 to, float width, Paint stroke) =>
        Add(new Shape { Kind = ShapeKind.Line, A = from, B = to, Stroke = stroke, StrokeWidth = width });

    /// <summary>Text in the game's font; <paramref name="at"/> is the baseline point the alignment refers to.</summary>
    public SpriteRecipe Text(string text, Vector2 at, float size, Paint fill, TextAlign align = TextAlign.Center, bool bold = false, Paint? outline = null, float outlineWidth = 0) =>
        Add(new Shape { Kind = ShapeKind.Text, Text = text, A = at, FontSize = size, Fill = fill, Align = align, Bold = bold, Stroke = outline, StrokeWidth = outlineWidth });

    public SpriteRecipe Save() => Add(new Shape { Kind = ShapeKind.Save });
    public SpriteRecipe Restore() => Add(new Shape { Kind = ShapeKind.Restore });
    public SpriteRecipe Translate(float x, float y) => Add(new Shape { Kind = ShapeKind.Translate, A = new(x, y) });
    /// <summary>Rotates later shapes by degrees (clockwise on screen) about the current origin.</summary>
    public SpriteRecipe Rotate(float degrees) => Add(new Shape { Kind = ShapeKind.Rotate, Radius = degrees });
    public SpriteRecipe Scale(float x, float y) => Add(new Shape { Kind = ShapeKind.Scale, A = new(x, y) });
    /// <summary>Later shapes show only inside this rectangle (in the current coordinates) until the matching Restore.</summary>
    public SpriteRecipe ClipRect(Vector2 at, Vector2 size) => Add(new Shape { Kind = ShapeKind.ClipRect, A = at, B = size });

    /// <summary>Appends another recipe's shapes (inside Save/Restore).</summary>
    public SpriteRecipe Include(SpriteRecipe other)
    {
        Save();
        shapes.AddRange(other.shapes);
        return Restore();
    }
}
