using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;
using Raylib_cs;
using SkiaSharp;

namespace Filibuster.Desktop.Rendering;

/// <summary>
/// Sprite textures, rasterised on first use and kept until the window closes. Each sprite is rasterised near the
/// size it is shown at, in quarter-octave buckets of its raster scale, so a picture is stretched or shrunk by at
/// most 9%: plain bilinear filtering then looks right, and costs the least fill (shrinking a large texture on
/// software GL costs far more than drawing it near its own size).
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    public const int StepsPerOctave = 4;
    /// <summary>Bucket k rasterises at RasterScale × 2^(k / StepsPerOctave): from a sixteenth to eight times.</summary>
    public const int MinBucket = -4 * StepsPerOctave, MaxBucket = 3 * StepsPerOctave;

    readonly Dictionary<long, Texture2D> textures = new();
    readonly List<(Sprite sprite, int bucket)> pending = new();
    readonly HashSet<long> pendingKeys = new();
    readonly SpriteRasterizer rasterizer;
    readonly IDiagnosticLog log;

    public TextureCache(SpriteRasterizer rasterizer, IDiagnosticLog log)
    {
        this.rasterizer = rasterizer;
        this.log = log;
    }

    public int Count => textures.Count;

    /// <summary>The bucket for a sprite shown at <paramref name="neededScale"/> screen pixels per sprite pixel: the nearest one.</summary>
    public static int BucketFor(float rasterScale, float neededScale)
    {
        if (!(rasterScale > 0f)) rasterScale = 1f;
        if (!(neededScale > 0f) || float.IsInfinity(neededScale)) return 0;
        var k = MathF.Round(MathF.Log2(neededScale / rasterScale) * StepsPerOctave);
        return (int)Math.Clamp(k, MinBucket, MaxBucket);
    }

    public static float ScaleOf(Sprite sprite, int bucket) =>
        (sprite.RasterScale > 0f ? sprite.RasterScale : 1f) * MathF.Pow(2f, bucket / (float)StepsPerOctave);

    static long Key(Sprite sprite, int bucket) => ((long)sprite.Id << 6) | (uint)(bucket - MinBucket);

    /// <summary>Notes a texture the frame will need; <see cref="LoadPending"/> makes all of them at once.</summary>
    public void Want(Sprite sprite, int bucket)
    {
        var key = Key(sprite, bucket);
        if (textures.ContainsKey(key) || !pendingKeys.Add(key)) return;
        pending.Add((sprite, bucket));
    }

    /// <summary>Rasterises every wanted texture, in parallel when there are several (a scene's first frame).</summary>
    public void LoadPending()
    {
        // The rasterising closure lives in its own method: captured locals would cost an allocation every frame.
        if (pending.Count > 0) RasterisePending();
    }

    void RasterisePending()
    {
        var bitmaps = new SKBitmap?[pending.Count];
        var errors = new string?[pending.Count];
        void Raster(int i)
        {
            try { bitmaps[i] = rasterizer.Rasterize(pending[i].sprite, ScaleOf(pending[i].sprite, pending[i].bucket)); }
            catch (Exception e) { errors[i] = e.Message; }
        }
        if (pending.Count == 1) Raster(0);
        else Parallel.For(0, pending.Count, Raster);
        for (var i = 0; i < pending.Count; i++)
        {
            var (sprite, bucket) = pending[i];
            if (errors[i] != null) log.Error($"sprite '{sprite.name}' could not be rasterised; it is left out: {errors[i]}");
            textures[Key(sprite, bucket)] = bitmaps[i] is { } bmp ? Upload(bmp) : Blank();
            bitmaps[i]?.Dispose();
        }
        pending.Clear();
        pendingKeys.Clear();
    }

    public Texture2D Get(Sprite sprite, int bucket)
    {
        if (textures.TryGetValue(Key(sprite, bucket), out var tex)) return tex;
        Want(sprite, bucket);
        LoadPending();
        return textures[Key(sprite, bucket)];
    }

    static Texture2D Upload(SKBitmap bitmap)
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
