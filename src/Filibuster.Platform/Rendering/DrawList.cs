using System.Numerics;

namespace Filibuster.Platform.Rendering;

public enum DrawKind
{
    /// <summary>A sprite as a textured quad.</summary>
    Sprite,
    /// <summary>A solid coloured quad (panel backgrounds, flashes).</summary>
    Quad,
    /// <summary>A line of text in the game's font.</summary>
    Text,
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// One thing to draw. The quad spans <see cref="Size"/> around <see cref="Pivot"/> in its own units and
/// <see cref="Transform"/> places it: in world units (y up) for world items, in canvas reference pixels
/// (1920×1080, y down) for interface items. A negative scale in the transform mirrors it.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public Matrix3x2 Transform;
    public Vector2 Size;
    public Vector2 Pivot;
    public Rgba Color;
    public int Order;
    public FillMethod Fill;
    /// <summary>0..1 of the picture shown when <see cref="Fill"/> is set; horizontal fills from the left unless <see cref="FillFromEnd"/>.</summary>
    public float FillAmount;
    public bool FillFromEnd;
    public string? Text;
    /// <summary>Text kept as characters in a buffer its label reuses (used when <see cref="Text"/> is null).</summary>
    public ReadOnlyMemory<char> Chars;
    /// <summary>The characters of a text item, whichever way they are held.</summary>
    public readonly ReadOnlySpan<char> TextSpan => Text != null ? Text.AsSpan() : Chars.Span;
    public float FontSize;
    public TextAlign Align;
    public bool Bold;
    /// <summary>Additive blending (glows, muzzle flashes, sparks).</summary>
    public bool Additive;
}

/// <summary>A growable array of items, reused from frame to frame.</summary>
public sealed class DrawLayer
{
    DrawItem[] items = new DrawItem[256];
    long[] keys = new long[256];

    public int Count { get; private set; }
    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);
    public ref DrawItem this[int i] => ref items[i];

    public void Clear()
    {
        // Drop references so removed sprites and strings can be collected.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public ref DrawItem Add()
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref keys, keys.Length * 2);
        }
        items[Count] = default;
        return ref items[Count++];
    }

    /// <summary>Sorts by order, keeping the order of addition among equals.</summary>
    public void SortByOrder()
    {
        for (var i = 0; i < Count; i++) keys[i] = ((long)items[i].Order << 32) | (uint)i;
        Array.Sort(keys, items, 0, Count);
    }
}

/// <summary>
/// The frame's drawing: the backdrop canvases (canvas units, behind everything), world items by sorting order, then the
/// interface on top, in hierarchy order.
/// </summary>
public sealed class DrawList
{
    /// <summary>Items of canvases drawn behind the world, in canvas reference pixels like <see cref="Interface"/>.</summary>
    public DrawLayer Backdrop { get; } = new();
    public DrawLayer World { get; } = new();
    public DrawLayer Interface { get; } = new();

    /// <summary>The camera the world items are seen through this frame.</summary>
    public CameraView Camera;

    /// <summary>The colour behind everything.</summary>
    public Rgba Background = new(12, 14, 24);

    public void Clear()
    {
        Backdrop.Clear();
        World.Clear();
        Interface.Clear();
    }
}

/// <summary>What the host needs of the camera: the centre, the visible half-height and a shake offset, in world units.</summary>
public struct CameraView
{
    public Vector2 Position;
    public float HalfHeight;
    public Vector2 Shake;
}
