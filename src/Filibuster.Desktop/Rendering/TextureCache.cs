using System.Numerics;
using System.Runtime.InteropServices;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;
using Raylib_cs;
using SkiaSharp;

namespace Filibuster.Desktop.Rendering;

/// <summary>A sprite's texture and what the renderer needs to know of its pixels.</summary>
internal struct CachedTexture
{
    public Texture2D Texture;
    /// <summary>Every pixel fully opaque: drawn without blending, and whatever lies under it need not be drawn.</summary>
    public bool Opaque;
    /// <summary>The texture's filter is point sampling (set while it is drawn texel for pixel).</summary>
    public bool Point;
    /// <summary>When a frame last drew it (or asked whether it hides what lies under it), in stopwatch ticks.</summary>
    public long LastUsed;
}

/// <summary>
/// Sprite textures, rasterised on first use and kept while they are drawn: a large one no frame has drawn for a while
/// (a banner's sizes as it zoomed in, the pictures of a screen left behind) is let go and made again if it is needed
/// again. Each sprite is rasterised near the
/// size it is shown at, in quarter-octave buckets of its raster scale, so a picture is stretched or shrunk by at
/// most 9%: plain bilinear filtering then looks right, and costs the least fill (shrinking a large texture on
/// software GL costs far more than drawing it near its own size). A sprite shown at the window's size (a backdrop)
/// gets one texture of exactly its shown pixel size instead, which can be drawn texel for pixel.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    public const int StepsPerOctave = 4;
    /// <summary>Bucket k rasterises at RasterScale × 2^(k / StepsPerOctave): from a sixteenth to eight times.</summary>
    public const int MinBucket = -4 * StepsPerOctave, MaxBucket = 3 * StepsPerOctave;
    /// <summary>The key slot of a sprite's texture made at its exact shown size.</summary>
    const int ExactSlot = 63;

    readonly Dictionary<long, CachedTexture> textures = new();
    readonly Dictionary<int, SettlingSize> exact = new();
    /// <summary>What to rasterise: at a scale (buckets), or at a pixel size (window-sized sprites) when the width is set.</summary>
    readonly List<(Sprite sprite, long key, float scale, int width, int height)> pending = new();
    readonly HashSet<long> pendingKeys = new();
    readonly Task<SpriteRasterizer> making;
    SpriteRasterizer rasterizer => making.Result;
    readonly IDiagnosticLog log;
    int frame;
    /// <summary>Window-sized pictures made ahead on a background thread, waiting to be uploaded on the main thread.</summary>
    readonly Dictionary<int, (Sprite sprite, int w, int h, Task<(SKBitmap? bitmap, bool opaque)> made)> preparing = new();
    /// <summary>The exact key of a prepared picture no frame has drawn yet; a newer one replaces it, so browsing keeps one.</summary>
    long preparedUnused = -1;


    public TextureCache(SpriteRasterizer rasterizer, IDiagnosticLog log) : this(Task.FromResult(rasterizer), log) { }

    /// <param name="rasterizer">Skia, still loading on another thread at start-up; waited for where a picture is made.</param>
    public TextureCache(Task<SpriteRasterizer> rasterizer, IDiagnosticLog log)
    {
        making = rasterizer;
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

    static long ExactKey(Sprite sprite) => ((long)sprite.Id << 6) | ExactSlot;

    /// <summary>True for the key of a texture made at a window-sized sprite's exact shown size.</summary>
    public static bool IsExact(long key) => (key & 63) == ExactSlot;

    /// <summary>Counts frames, for how long a window-sized sprite has wanted a new size.</summary>
    public void BeginFrame()
    {
        frame++;
        now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (now - lastSweep > System.Diagnostics.Stopwatch.Frequency)
        {
            lastSweep = now;
            DropUnused(now - UnusedSeconds * System.Diagnostics.Stopwatch.Frequency);
        }
        // Before the frame asks for its textures, so a picture made ahead is found rather than made again.
        if (preparing.Count > 0) AdoptPrepared();
    }

    /// <summary>Seconds a large texture may go undrawn before it is let go.</summary>
    public const int UnusedSeconds = 10;
    /// <summary>
    /// Textures of at most this many pixels are kept however long they go undrawn: they cost little, and the
    /// particles' sizes made ahead for a fight must not be made again between blows.
    /// </summary>
    public const int KeptPixels = 256 * 256;
    // From the cache's making, so a texture put in before the first frame (a first frame made ahead) is not counted
    // as undrawn since the machine started.
    long now = System.Diagnostics.Stopwatch.GetTimestamp(), lastSweep = System.Diagnostics.Stopwatch.GetTimestamp();
    readonly List<long> unused = new();

    /// <summary>Unloads the large bucket textures no frame has used since <paramref name="before"/>.</summary>
    void DropUnused(long before)
    {
        foreach (var (key, tex) in textures)
            if (Droppable(key, tex, before)) unused.Add(key);
        foreach (var key in unused)
            if (textures.Remove(key, out var tex)) Raylib.UnloadTexture(tex.Texture);
        unused.Clear();
    }

    /// <summary>
    /// True for a texture to let go: a large bucket texture last used before <paramref name="before"/>. Small ones and
    /// window-sized pictures stay (a backdrop made ahead waits undrawn for its scene).
    /// </summary>
    internal static bool Droppable(long key, in CachedTexture tex, long before) =>
        !IsExact(key) && tex.LastUsed < before && (long)tex.Texture.Width * tex.Texture.Height > KeptPixels;

    /// <summary>Notes a bucket texture the frame will need; <see cref="LoadPending"/> makes all of them at once. Returns its key.</summary>
    public long Want(Sprite sprite, int bucket)
    {
        var key = Key(sprite, bucket);
        if (!textures.ContainsKey(key) && pendingKeys.Add(key)) pending.Add((sprite, key, ScaleOf(sprite, bucket), 0, 0));
        return key;
    }

    /// <summary>
    /// Notes the texture of a sprite shown <paramref name="width"/> by <paramref name="height"/> screen pixels, made at
    /// exactly that size (see <see cref="SettlingSize"/> for when it is made again).
    /// </summary>
    public long WantExact(Sprite sprite, int width, int height)
    {
        var key = ExactKey(sprite);
        if (key == preparedUnused) preparedUnused = -1;
        var (w, h) = (Math.Clamp(width, 1, SpriteRasterizer.MaxSide), Math.Clamp(height, 1, SpriteRasterizer.MaxSide));
        ref var size = ref CollectionsMarshal.GetValueRefOrAddDefault(exact, sprite.Id, out _);
        if (size.Want(w, h, frame) && pendingKeys.Add(key)) pending.Add((sprite, key, 0f, w, h));
        return key;
    }

    /// <summary>
    /// Starts making a window-sized picture at <paramref name="width"/> × <paramref name="height"/> on a background
    /// thread, unless it already has a texture or is on its way; a later frame uploads it when it is done, and a frame
    /// that wants it before then waits for it rather than making it again. Called on the cache's own thread.
    /// </summary>
    public void PrepareExact(Sprite sprite, int width, int height)
    {
        if (exact.ContainsKey(sprite.Id) || preparing.ContainsKey(sprite.Id)) return;
        var (w, h) = (Math.Clamp(width, 1, SpriteRasterizer.MaxSide), Math.Clamp(height, 1, SpriteRasterizer.MaxSide));
        preparing[sprite.Id] = (sprite, w, h, Task.Run<(SKBitmap?, bool)>(() =>
        {
            try
            {
                var bitmap = rasterizer.Rasterize(sprite, w, h);
                return (bitmap, IsOpaque(bitmap.GetPixelSpan()));
            }
            catch (Exception e)
            {
                log.Warn($"sprite '{sprite.name}' could not be made ahead ({e.Message}); it is made when first shown");
                return (null, false);
            }
        }));
    }

    /// <summary>Uploads the pictures made ahead that are done; one whose sprite was drawn meanwhile is dropped.</summary>
    void AdoptPrepared()
    {
        List<int>? done = null;
        foreach (var (id, p) in preparing)
            if (p.made.IsCompleted) (done ??= []).Add(id);
        if (done == null) return;
        foreach (var id in done)
        {
            preparing.Remove(id, out var p);
            var (made, opaque) = p.made.Result;
            if (made == null) continue;
            using var bitmap = made;
            if (exact.ContainsKey(p.sprite.Id)) continue;
            ref var size = ref CollectionsMarshal.GetValueRefOrAddDefault(exact, p.sprite.Id, out _);
            size.Want(p.w, p.h, frame);
            var key = ExactKey(p.sprite);
            textures[key] = new CachedTexture { Texture = Upload(bitmap), Opaque = opaque, LastUsed = now };
            if (preparedUnused >= 0 && textures.Remove(preparedUnused, out var old))
            {
                Raylib.UnloadTexture(old.Texture);
                exact.Remove((int)(preparedUnused >> 6));
            }
            preparedUnused = key;
        }
    }

    /// <summary>Rasterises every wanted texture, in parallel when there are several (a scene's first frame).</summary>
    public void LoadPending()
    {
        // The rasterising closure lives in its own method: captured locals would cost an allocation every frame.
        if (pending.Count > 0) RasterisePending();
    }

    /// <summary>
    /// Rasterises every wanted texture without uploading it: no GL is touched, so this runs on any thread, before the
    /// window is open (the first frame's pictures are made while it opens). <see cref="LoadPending"/> uploads them.
    /// </summary>
    public void RasteriseAhead()
    {
        if (pending.Count > 0) Rasterise();
    }

    /// <summary>Pictures of the pending textures already made (the first <see cref="madeCount"/>), waiting for their upload.</summary>
    SKBitmap?[] made = [];
    bool[] madeOpaque = [];
    string?[] madeErrors = [];
    int madeCount;

    /// <summary>Pictures another cache made for the same sprites at the same sizes (a rehearsal of the first frame), by key.</summary>
    Dictionary<long, (int w, int h, SKBitmap bitmap, bool opaque)>? premade;

    /// <summary>
    /// Takes the pictures <paramref name="other"/> has made and not uploaded: wanted here later under the same key and
    /// size, they are used instead of being made again. Neither cache may be in use on another thread meanwhile.
    /// </summary>
    public void TakeMadeFrom(TextureCache other)
    {
        premade ??= new();
        for (var i = 0; i < other.madeCount; i++)
        {
            if (other.made[i] is not { } bitmap) continue;
            var (_, key, _, w, h) = other.pending[i];
            if (premade.TryAdd(key, (w, h, bitmap, other.madeOpaque[i]))) other.made[i] = null;
        }
    }

    /// <summary>Drops the pictures taken from another cache that no frame asked for.</summary>
    public void DropPremade()
    {
        if (premade == null) return;
        foreach (var p in premade.Values) p.bitmap.Dispose();
        premade = null;
    }

    void Rasterise()
    {
        if (made.Length < pending.Count)
        {
            Array.Resize(ref made, pending.Count);
            Array.Resize(ref madeOpaque, pending.Count);
            Array.Resize(ref madeErrors, pending.Count);
        }
        var from = madeCount;
        // A window-sized picture already being made ahead at this size is waited for, not made twice.
        for (var i = from; i < pending.Count; i++)
        {
            var (sprite, _, _, w, h) = pending[i];
            if (w > 0 && preparing.TryGetValue(sprite.Id, out var p) && p.w == w && p.h == h)
            {
                preparing.Remove(sprite.Id);
                (made[i], madeOpaque[i]) = p.made.Result;
            }
        }
        if (premade != null)
            for (var i = from; i < pending.Count; i++)
            {
                var (_, key, _, w, h) = pending[i];
                if (!premade.Remove(key, out var p)) continue;
                if (made[i] == null && p.w == w && p.h == h)
                {
                    made[i] = p.bitmap;
                    madeOpaque[i] = p.opaque;
                }
                else p.bitmap.Dispose();
            }
        void Raster(int i)
        {
            if (made[i] != null) return;
            try
            {
                var (sprite, _, scale, w, h) = pending[i];
                var bitmap = made[i] = w > 0 ? rasterizer.Rasterize(sprite, w, h) : rasterizer.Rasterize(sprite, scale);
                madeOpaque[i] = IsOpaque(bitmap.GetPixelSpan());
            }
            catch (Exception e) { madeErrors[i] = e.Message; }
        }
        if (pending.Count - from == 1) Raster(from);
        else if (pending.Count > from) Parallel.For(from, pending.Count, Raster);
        madeCount = pending.Count;
    }

    void RasterisePending()
    {
        Rasterise();
        for (var i = 0; i < pending.Count; i++)
        {
            var (sprite, key, _, _, _) = pending[i];
            if (madeErrors[i] != null) log.Error($"sprite '{sprite.name}' could not be rasterised; it is left out: {madeErrors[i]}");
            // A window-sized sprite made again for a new size replaces the one it had.
            if (textures.Remove(key, out var old)) Raylib.UnloadTexture(old.Texture);
            textures[key] = made[i] is { } bmp
                ? new CachedTexture { Texture = Upload(bmp), Opaque = madeOpaque[i], LastUsed = now }
                : new CachedTexture { Texture = Blank(), LastUsed = now };
            made[i]?.Dispose();
            made[i] = null;
            madeErrors[i] = null;
        }
        madeCount = 0;
        pending.Clear();
        pendingKeys.Clear();
    }

    /// <summary>True when every pixel of an RGBA picture is fully opaque.</summary>
    public static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        // Alpha is the last byte of each pixel, the top byte of the little-endian word.
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var mask = new Vector<uint>(alpha);
            for (; i + Vector<uint>.Count <= pixels.Length; i += Vector<uint>.Count)
                if (!Vector.EqualsAll(new Vector<uint>(pixels[i..]) & mask, mask)) return false;
        }
        for (; i < pixels.Length; i++)
            if ((pixels[i] & alpha) != alpha) return false;
        return rgba.Length >= 4;
    }

    /// <summary>The texture under a key from <see cref="Want"/> or <see cref="WantExact"/>, once <see cref="LoadPending"/> has run.</summary>
    public ref CachedTexture Get(long key)
    {
        ref var tex = ref CollectionsMarshal.GetValueRefOrNullRef(textures, key);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref tex))
        {
            tex.LastUsed = now;
            return ref tex;
        }
        // Not wanted before drawing: a slip in the renderer, shown as nothing rather than as another picture.
        if (missing.Texture.Id == 0) missing.Texture = Blank();
        return ref missing;
    }

    CachedTexture missing;

    /// <summary>A texture of the bitmap's RGBA pixels, bilinear and clamped (the caller keeps the bitmap).</summary>
    internal static Texture2D Upload(SKBitmap bitmap)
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
        foreach (var p in preparing.Values)
            if (p.made.IsCompletedSuccessfully) p.made.Result.bitmap?.Dispose();
        preparing.Clear();
        for (var i = 0; i < madeCount; i++) made[i]?.Dispose();
        DropPremade();
        foreach (var tex in textures.Values) Raylib.UnloadTexture(tex.Texture);
        if (missing.Texture.Id != 0) Raylib.UnloadTexture(missing.Texture);
        missing = default;
        textures.Clear();
        exact.Clear();
    }
}

/// <summary>
/// The size a window-sized sprite's texture is made at. The first size is made at once; a new one only once it has
/// held for <see cref="SettleFrames"/> frames, and until then the texture it has is stretched, so dragging a window's
/// edge does not rasterise a backdrop on every frame.
/// </summary>
internal struct SettlingSize
{
    public const int SettleFrames = 12;

    int width, height, wantedWidth, wantedHeight, wantedSince;

    /// <summary>Notes the size wanted in <paramref name="frame"/>; true when the texture is to be made at it now.</summary>
    public bool Want(int w, int h, int frame)
    {
        if (width == 0)
        {
            (width, height, wantedWidth, wantedHeight) = (w, h, w, h);
            return true;
        }
        if (width == w && height == h)
        {
            (wantedWidth, wantedHeight) = (w, h);
            return false;
        }
        if (wantedWidth != w || wantedHeight != h)
        {
            (wantedWidth, wantedHeight, wantedSince) = (w, h, frame);
            return false;
        }
        if (frame - wantedSince < SettleFrames) return false;
        (width, height) = (w, h);
        return true;
    }
}
