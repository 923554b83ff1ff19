using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;

namespace Filibuster.Platform.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle. A shown, enabled graphic with <see cref="raycastTarget"/>
/// also makes its object a target of pointer events.
/// </summary>
public abstract class Graphic : Behaviour
{
    RectTransform? rt;

    private protected Graphic() { }

    public Rgba color { get; set; } = Rgba.White;

    /// <summary>When false the pointer goes through this graphic to whatever lies below. A fully transparent graphic still catches it.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>A button's state colour, multiplied into <see cref="color"/> when drawn.</summary>
    internal Rgba tint = Rgba.White;

    /// <summary>The colour drawn: <see cref="color"/> times the tint a button puts on it.</summary>
    public Rgba drawnColor => color * tint;

    public RectTransform rectTransform
    {
        get
        {
            if (rt == null || rt.destroyed) rt = RectTransform.Require(gameObject);
            return rt;
        }
    }

    /// <summary>The root canvas this graphic is under, or null.</summary>
    public Canvas? canvas => RectTransform.FindCanvas(gameObject);

    /// <summary>Adds this frame's items for a rectangle (local, y up) placed by the matrix into canvas space.</summary>
    internal abstract void Emit(DrawLayer layer, in Rect rect, in Matrix3x2 localToCanvas, ref int order);

    /// <summary>Turns a local (y up) quad into a draw item's quad (y down from its top-left corner).</summary>
    internal static Matrix3x2 BoxToCanvas(float left, float top, in Matrix3x2 localToCanvas) =>
        new Matrix3x2(1f, 0f, 0f, -1f, left, top) * localToCanvas;
}

public enum ImageType
{
    Simple,
    /// <summary>Drawn as <see cref="Simple"/>: sprites are recipes, so there are no borders to keep.</summary>
    Sliced,
    /// <summary>Shows <see cref="Image.fillAmount"/> of the picture, by <see cref="Image.fillMethod"/>.</summary>
    Filled,
}

/// <summary>
/// A sprite stretched over the rectangle, or a plain coloured panel when it has no sprite.
/// Filled images show part of themselves: horizontal fills from the left (origin 1: the right), vertical from the
/// bottom (origin 1: the top), radial from twelve o'clock clockwise (or anticlockwise).
/// </summary>
public sealed class Image : Graphic
{
    float amount = 1f;

    public Sprite? sprite { get; set; }
    /// <summary>Drawn instead of <see cref="sprite"/> while set (a button's state sprites).</summary>
    public Sprite? overrideSprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 fills from the left or bottom, 1 from the right or top; radial fills always start at the top.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    /// <summary>Keeps the sprite's shape, fitted inside the rectangle about its pivot.</summary>
    public bool preserveAspect { get; set; }
    /// <summary>Draws nothing while it has no sprite (a portrait with no one to show), instead of a plain panel.</summary>
    public bool hideWithoutSprite { get; set; }

    /// <summary>The part shown when filled, 0..1; values outside are clamped and a non-number counts as 0.</summary>
    public float fillAmount
    {
        get => amount;
        set
        {
            if (float.IsNaN(value))
            {
                Engine.Current?.Log.Warn($"Image.fillAmount on '{(destroyed ? "(removed)" : name)}' set to NaN; using 0");
                value = 0f;
            }
            amount = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Sizes the rectangle to the sprite's own pixel size.</summary>
    public void SetNativeSize()
    {
        var s = overrideSprite ?? sprite;
        if (s != null) rectTransform.sizeDelta = s.size;
    }

    internal override void Emit(DrawLayer layer, in Rect rect, in Matrix3x2 localToCanvas, ref int order)
    {
        if (!(rect.width > 0f && rect.height > 0f)) return;
        var c = drawnColor;
        if (c.A == 0) return;
        var s = overrideSprite ?? sprite;
        if (s == null && hideWithoutSprite) return;
        var size = rect.size;
        if (preserveAspect && s != null)
        {
            var spriteRatio = s.size.X / s.size.Y;
            if (spriteRatio > size.X / size.Y) size.Y = size.X / spriteRatio;
            else size.X = size.Y * spriteRatio;
        }
        ref var item = ref layer.Add();
        item.Kind = s != null ? DrawKind.Sprite : DrawKind.Quad;
        item.Sprite = s;
        item.Size = size;
        // The rectangle's pivot as a fraction from its top-left corner; a fitted picture shrinks about the same point.
        item.Pivot = new Vector2(-rect.x / rect.width, 1f + rect.y / rect.height);
        item.Transform = new Matrix3x2(1f, 0f, 0f, -1f, 0f, 0f) * localToCanvas;
        item.Color = c;
        item.Order = order++;
        if (type == ImageType.Filled && fillMethod != FillMethod.None)
        {
            item.Fill = fillMethod;
            item.FillAmount = amount;
            item.FillFromEnd = fillMethod == FillMethod.Radial360 ? !fillClockwise : fillOrigin == 1;
        }
    }
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text in the game's font inside the rectangle. Each item's quad is the box the host lays the text in:
/// horizontally by its alignment, vertically centred, lines <see cref="LineHeight"/> × the font size apart.
/// Upper and lower alignments get a box as tall as the lines at the rectangle's top or bottom.
/// </summary>
public sealed class Text : Graphic
{
    public const float LineHeight = 1.2f;

    float size = 32f;
    string textValue = "";
    // Text set as characters (a clock changing every frame) lives in this reused buffer instead of a new string.
    char[]? chars;
    int charCount;
    bool usingChars;
    string? charsString;

    public string text
    {
        get
        {
            if (!usingChars) return textValue;
            return charsString ??= new string(chars!, 0, charCount);
        }
        set
        {
            textValue = value ?? "";
            usingChars = false;
            charsString = null;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> textSpan => usingChars ? chars.AsSpan(0, charCount) : textValue.AsSpan();

    /// <summary>
    /// Shows these characters, copied into a buffer the label keeps: text that changes every frame costs no allocation
    /// (the buffer only grows when a longer text comes). Reading <see cref="text"/> afterwards makes the string once.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (usingChars && value.SequenceEqual(chars.AsSpan(0, charCount))) return;
        if (chars == null || chars.Length < value.Length) chars = new char[Math.Max(16, value.Length)];
        value.CopyTo(chars);
        charCount = value.Length;
        usingChars = true;
        charsString = null;
    }
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool bold { get; set; }

    /// <summary>The font size in canvas pixels.</summary>
    public float fontSize
    {
        get => size;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                Engine.Current?.Log.Warn($"Text.fontSize {value} is not a size; kept {size}");
                return;
            }
            size = value;
        }
    }

    /// <summary>Drawn around the text when set, <see cref="outlineWidth"/> canvas pixels out.</summary>
    public Rgba? outlineColor { get; set; }
    public float outlineWidth { get; set; } = 2f;
    /// <summary>Drawn under the text when set, moved by <see cref="shadowDistance"/> (x right, y up).</summary>
    public Rgba? shadowColor { get; set; }
    public Vector2 shadowDistance { get; set; } = new(2f, -2f);

    internal override void Emit(DrawLayer layer, in Rect rect, in Matrix3x2 localToCanvas, ref int order)
    {
        var s = textSpan;
        if (s.IsEmpty || size <= 0f || !(rect.width > 0f && rect.height > 0f)) return;
        var c = drawnColor;
        if (c.A == 0) return;

        var lines = 1;
        foreach (var ch in s) if (ch == '\n') lines++;
        var row = (int)alignment / 3;
        var boxHeight = row == 1 ? rect.height : MathF.Min(rect.height, lines * size * LineHeight);
        var top = row == 2 ? rect.yMin + boxHeight : rect.yMax;
        var box = new Vector2(rect.width, boxHeight);
        var align = ((int)alignment % 3) switch { 0 => TextAlign.Left, 2 => TextAlign.Right, _ => TextAlign.Center };

        if (shadowColor is { } shadow)
        {
            var d = shadowDistance;
            Add(layer, Graphic.BoxToCanvas(rect.xMin + d.X, top + d.Y, localToCanvas), box, Faded(shadow, c), align, ref order);
        }
        if (outlineColor is { } outline && outlineWidth > 0f)
        {
            var w = outlineWidth;
            var oc = Faded(outline, c);
            Add(layer, Graphic.BoxToCanvas(rect.xMin - w, top - w, localToCanvas), box, oc, align, ref order);
            Add(layer, Graphic.BoxToCanvas(rect.xMin + w, top - w, localToCanvas), box, oc, align, ref order);
            Add(layer, Graphic.BoxToCanvas(rect.xMin - w, top + w, localToCanvas), box, oc, align, ref order);
            Add(layer, Graphic.BoxToCanvas(rect.xMin + w, top + w, localToCanvas), box, oc, align, ref order);
        }
        Add(layer, Graphic.BoxToCanvas(rect.xMin, top, localToCanvas), box, c, align, ref order);
    }

    // Effects fade with the text they belong to.
    static Rgba Faded(Rgba effect, Rgba main) => effect.WithAlpha((byte)(effect.A * main.A / 255));

    void Add(DrawLayer layer, in Matrix3x2 boxToCanvas, Vector2 box, Rgba c, TextAlign align, ref int order)
    {
        ref var item = ref layer.Add();
        item.Kind = DrawKind.Text;
        if (usingChars) item.Chars = new ReadOnlyMemory<char>(chars, 0, charCount);
        else item.Text = textValue;
        item.FontSize = size;
        item.Align = align;
        item.Bold = bold;
        item.Size = box;
        item.Pivot = Vector2.Zero;
        item.Transform = boxToCanvas;
        item.Color = c;
        item.Order = order++;
    }
}
