using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;

namespace Filibuster.Desktop.Rendering;

/// <summary>
/// One shared texture that small sprite pictures are packed into, so that a frame's pictures need a handful of
/// textures and so a handful of draw calls. Each picture sits inside a border of <see cref="Pad"/> pixels repeating
/// its edge, so bilinear sampling at its edge reads what a texture of its own, clamped, would read, and never a
/// neighbour. Pages are bilinear, clamped and without mipmaps, as the sprites' own textures are.
/// </summary>
internal sealed class AtlasPage : IDisposable
{
    public const int Size = 2048;
    public const int Pad = 2;
    /// <summary>Pictures with a longer side keep a texture of their own.</summary>
    public const int MaxSide = 512;

    readonly SkylinePacker packer = new(Size, Size);
    readonly ITextureDevice device;

    /// <summary>A new empty page (on the window's thread).</summary>
    public AtlasPage(ITextureDevice device)
    {
        this.device = device;
        Texture = device.CreatePage(Size);
    }

    public Texture2D Texture { get; private set; }
    /// <summary>The cache keys of the pictures on the page.</summary>
    public List<long> Keys { get; } = [];
    /// <summary>When a picture of the page was last wanted, in the cache's seconds.</summary>
    public double LastUsed;
    /// <summary>Pictures that live as long as the window (the glyph atlases): the page is never dropped.</summary>
    public int Pinned;
    public long UsedArea => packer.UsedArea;

    /// <summary>True when a picture of this size goes onto a page.</summary>
    public static bool Packs(int width, int height) => width > 0 && height > 0 && width <= MaxSide && height <= MaxSide;

    /// <summary>
    /// Copies a padded picture (from <see cref="Padded"/>) onto the page if there is room, and gives the texture
    /// coordinates of the picture inside its border.
    /// </summary>
    public bool TryAdd(SKBitmap padded, out float u0, out float v0, out float u1, out float v1)
    {
        u0 = v0 = u1 = v1 = 0f;
        if (!packer.TryPlace(padded.Width, padded.Height, out var x, out var y)) return false;
        device.Update(Texture, x, y, padded);
        (u0, v0, u1, v1) = Region(x, y, padded.Width, padded.Height);
        return true;
    }

    /// <summary>The texture coordinates of the picture in a padded slot placed at (x, y).</summary>
    public static (float u0, float v0, float u1, float v1) Region(int x, int y, int paddedWidth, int paddedHeight) =>
        ((x + Pad) / (float)Size, (y + Pad) / (float)Size, (x + paddedWidth - Pad) / (float)Size, (y + paddedHeight - Pad) / (float)Size);

    /// <summary>
    /// A copy of an RGBA picture inside a border of <see cref="Pad"/> pixels that repeats its outermost pixels (the
    /// corners fill the corners), as clamping to the edge would. The caller owns the result.
    /// </summary>
    public static SKBitmap Padded(SKBitmap picture)
    {
        int w = picture.Width, h = picture.Height, pw = w + 2 * Pad, ph = h + 2 * Pad;
        var padded = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, picture.AlphaType));
        var src = MemoryMarshal.Cast<byte, uint>(picture.GetPixelSpan());
        var dst = MemoryMarshal.Cast<byte, uint>(padded.GetPixelSpan());
        var srcStride = picture.RowBytes / 4;
        var dstStride = padded.RowBytes / 4;
        for (var y = 0; y < ph; y++)
        {
            var row = src.Slice(Math.Clamp(y - Pad, 0, h - 1) * srcStride, w);
            var line = dst.Slice(y * dstStride, pw);
            row.CopyTo(line[Pad..]);
            line[..Pad].Fill(row[0]);
            line[(Pad + w)..].Fill(row[w - 1]);
        }
        return padded;
    }

    public void Dispose()
    {
        device.Unload(Texture);
        Texture = default;
        Keys.Clear();
    }
}
