using Raylib_cs;
using SkiaSharp;

namespace Filibuster.Desktop.Rendering;

/// <summary>What the texture cache asks of the GPU: the window's GL in the game, a stand-in in tests.</summary>
internal interface ITextureDevice
{
    /// <summary>A texture of the bitmap's RGBA pixels, bilinear and clamped (the caller keeps the bitmap).</summary>
    Texture2D Upload(SKBitmap bitmap);

    /// <summary>An empty RGBA texture of <paramref name="size"/> × <paramref name="size"/>, bilinear and clamped: an atlas page.</summary>
    Texture2D CreatePage(int size);

    /// <summary>Copies the bitmap's pixels into the texture with their top-left corner at (x, y).</summary>
    void Update(Texture2D texture, int x, int y, SKBitmap bitmap);

    void Unload(Texture2D texture);
}

/// <summary>Textures in the window's GL context, through Raylib; on the window's thread only.</summary>
internal sealed unsafe class RaylibTextureDevice : ITextureDevice
{
    public static readonly RaylibTextureDevice Instance = new();

    public Texture2D Upload(SKBitmap bitmap)
    {
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = bitmap.Width,
            Height = bitmap.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public Texture2D CreatePage(int size)
    {
        var id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Update(Texture2D texture, int x, int y, SKBitmap bitmap) =>
        // Rows go up tightly packed: an RGBA bitmap's rows are its width × 4 bytes.
        Rlgl.UpdateTexture(texture.Id, x, y, bitmap.Width, bitmap.Height, PixelFormat.UncompressedR8G8B8A8, (void*)bitmap.GetPixels());

    public void Unload(Texture2D texture)
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
    }
}
