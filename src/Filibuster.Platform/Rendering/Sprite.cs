using System.Numerics;

namespace Filibuster.Platform.Rendering;

/// <summary>
/// A picture made from a recipe of shapes in its own pixel coordinates (origin top-left, y down).
/// The desktop host rasterises each sprite once (anti-aliased) and draws it as a textured quad; headless nothing is drawn.
/// </summary>
public sealed class Sprite
{
    static int nextId;

    public Sprite(string name, Vector2 size, SpriteRecipe recipe, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        if (!(size.X > 0 && size.Y > 0)) throw new ArgumentException($"sprite '{name}' needs a positive size", nameof(size));
        this.name = name;
        this.size = size;
        Recipe = recipe;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.pixelsPerUnit = pixelsPerUnit;
        Id = Interlocked.Increment(ref nextId);
    }

    public Sprite(string name, Vector2 size, Action<SpriteRecipe> draw, Vector2? pivot = null, float pixelsPerUnit = 100f)
        : this(name, size, Build(draw), pivot, pixelsPerUnit) { }

    static SpriteRecipe Build(Action<SpriteRecipe> draw) { var r = new SpriteRecipe(); draw(r); return r; }

    public string name { get; }
    /// <summary>Size in the sprite's own pixels.</summary>
    public Vector2 size { get; }
    /// <summary>The point the sprite is placed and rotated by, as a fraction of its size (0,0 top-left; 1,1 bottom-right).</summary>
    public Vector2 pivot { get; }
    /// <summary>How many of its pixels make one world unit.</summary>
    public float pixelsPerUnit { get; }
    public SpriteRecipe Recipe { get; }
    /// <summary>Unique per sprite: the host's texture cache key.</summary>
    public int Id { get; }
    /// <summary>Scale the host rasterises at, relative to <see cref="size"/> (2 gives crisper large pictures).</summary>
    public float RasterScale { get; init; } = 1f;

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => size / pixelsPerUnit;

    public override string ToString() => name;
}
