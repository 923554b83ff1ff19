using System.Numerics;
using Filibuster.Platform.Core;

namespace Filibuster.Platform.Rendering;

/// <summary>A component that puts items on the frame's world draw list while its object is shown.</summary>
public abstract class Renderer : Component
{
    public bool enabled { get; set; } = true;
    /// <summary>Higher orders draw on top.</summary>
    public int sortingOrder { get; set; }
    public Rgba color { get; set; } = Rgba.White;

    internal override void OnLive() => gameObject.engine.Render.Add(this);
    internal override void OnRemoved() => gameObject.engine.Render.Remove(this);

    // Drawing-only effects of an object above (see DrawEffects) and the items a hold keeps drawing.
    internal DrawEffects? effects;
    internal DrawItem[] held = Array.Empty<DrawItem>();
    internal int heldCount, heldStamp;

    /// <summary>Adds this frame's items. Called only while the object is shown and the renderer enabled.</summary>
    protected internal abstract void Emit(DrawLayer world);
}

/// <summary>Draws a sprite at its object's transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public bool additive { get; set; }
    /// <summary>Overrides the sprite's world size when set (x, y in world units).</summary>
    public Vector2? size { get; set; }

    protected internal override void Emit(DrawLayer world)
    {
        if (sprite == null) return;
        ref var item = ref world.Add();
        item.Kind = DrawKind.Sprite;
        item.Sprite = sprite;
        item.Size = size ?? sprite.WorldSize;
        item.Pivot = sprite.pivot;
        var m = transform.WorldMatrix;
        if (flipX || flipY) m = Matrix3x2.CreateScale(flipX ? -1 : 1, flipY ? -1 : 1) * m;
        item.Transform = m;
        item.Color = color;
        item.Order = sortingOrder;
        item.Additive = additive;
    }
}

/// <summary>Draws a line of text in the world (names over fighters, floating labels).</summary>
public sealed class TextRenderer : Renderer
{
    public string text { get; set; } = "";
    /// <summary>Font size in world units.</summary>
    public float fontSize { get; set; } = 0.5f;
    public TextAlign alignment { get; set; } = TextAlign.Center;
    public bool bold { get; set; }

    protected internal override void Emit(DrawLayer world)
    {
        if (string.IsNullOrEmpty(text)) return;
        ref var item = ref world.Add();
        item.Kind = DrawKind.Text;
        item.Text = text;
        item.FontSize = fontSize;
        item.Align = alignment;
        item.Bold = bold;
        item.Transform = transform.WorldMatrix;
        item.Color = color;
        item.Order = sortingOrder;
    }
}
