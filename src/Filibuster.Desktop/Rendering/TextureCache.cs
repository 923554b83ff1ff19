using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;
using Raylib_cs;

namespace Filibuster.Desktop.Rendering;

/// <summary>
/// Sprite textures, rasterised on first use and kept until the window closes. A sprite drawn much larger on screen
/// than its raster gets a sharper copy in a power-of-two bucket, so zoomed pictures stay crisp.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Bucket k rasterises at RasterScale × 2^k; 3 allows up to eight times.</summary>
    public const int MaxBucket = 3;

    readonly Dictionary<long, Texture2D> textures = new();
    readonly SpriteRasterizer rasterizer;
    readonly IDiagnosticLog log;

    public TextureCache(SpriteRasterizer rasterizer, IDiagnosticLog log)
    {
        this.rasterizer = rasterizer;
        this.log = log;
    }

    public int Count => textures.Count;

    /// <summary>
    /// The bucket for a sprite shown at <paramref name="neededScale"/> screen pixels per sprite pixel: 0 (its own raster
    /// scale) until the picture would be stretched by more than a quarter, then the smallest doubling that covers it.
    /// </summary>
    public static int BucketFor(float rasterScale, float neededScale)
    {
        if (!(rasterScale > 0f)) rasterScale = 1f;
        if (!(neededScale > rasterScale * 1.25f)) return 0;
        var k = (int)MathF.Ceiling(MathF.Log2(neededScale / rasterScale) - 1e-4f);
        return Math.Clamp(k, 0, MaxBucket);
    }

    public static float ScaleOf(Sprite sprite, int bucket) => (sprite.RasterScale > 0f ? sprite.RasterScale : 1f) * (1 << bucket);

    public Texture2D Get(Sprite sprite, int bucket)
    {
        var key = ((long)sprite.Id << 4) | (uint)bucket;
        if (textures.TryGetValue(key, out var tex)) return tex;
        // A bucket beyond the largest raster Skia allows would only repeat the one below it.
        if (bucket > 0 && SpriteRasterizer.PixelSize(sprite, ScaleOf(sprite, bucket)).scale < ScaleOf(sprite, bucket - 1) * 1.01f)
            return Get(sprite, bucket - 1);
        tex = Load(sprite, ScaleOf(sprite, bucket));
        textures[key] = tex;
        return tex;
    }

    Texture2D Load(Sprite sprite, float scale)
    {
        try
        {
            using var bitmap = rasterizer.Rasterize(sprite, scale, premultiplied: true);
            var image = new Image
            {
                Data = (void*)bitmap.GetPixels(),
                Width = bitmap.Width,
                Height = bitmap.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(&tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
        catch (Exception e)
        {
            log.Error($"sprite '{sprite.name}' could not be rasterised; it is left out: {e.Message}");
            return Blank();
        }
    }

    static Texture2D Blank()
    {
        var image = Raylib.GenImageColor(1, 1, new Color(0, 0, 0, 0));
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return tex;
    }

    public void Dispose()
    {
        foreach (var tex in textures.Values) Raylib.UnloadTexture(tex);
        textures.Clear();
    }
}
