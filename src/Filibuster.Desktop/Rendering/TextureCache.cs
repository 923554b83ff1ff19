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
    /// <summary>The texture the picture is in: its own, or the atlas page's it is packed on.</summary>
    public Texture2D Texture;
    /// <summary>Where the picture lies in <see cref="Texture"/>, in texture coordinates (all of it for a texture of its own).</summary>
    public float U0, V0, U1, V1;
    /// <summary>The page the picture is packed on, or null for a texture of its own.</summary>
    public AtlasPage? Page;
    /// <summary>The pixels its slot on the page takes, border included.</summary>
    public int PackedArea;
    /// <summary>When a frame last wanted the picture, in the cache's seconds.</summary>
    public double LastUsed;
    /// <summary>Every pixel fully opaque: drawn without blending, and whatever lies under it need not be drawn.</summary>
    public bool Opaque;
    /// <summary>The texture's filter is point sampling (set while it is drawn texel for pixel).</summary>
    public bool Point;

    public static CachedTexture Own(Texture2D texture, bool opaque) =>
        new() { Texture = texture, U0 = 0f, V0 = 0f, U1 = 1f, V1 = 1f, Opaque = opaque };
}

/// <summary>
/// Sprite textures, rasterised on first use. Each sprite is rasterised near the size it is shown at, in
/// quarter-octave buckets of its raster scale, so a picture is stretched or shrunk by at most 9%: plain bilinear
/// filtering then looks right, and costs the least fill (shrinking a large texture on software GL costs far more
/// than drawing it near its own size). Pictures of up to <see cref="AtlasPage.MaxSide"/> pixels a side are packed
/// onto shared atlas pages, so a frame draws from a handful of textures; larger ones get a texture of their own. A
/// sprite shown at the window's size (a backdrop) gets one texture of exactly its shown pixel size instead, which can
/// be drawn texel for pixel. What no frame has wanted for <see cref="StaleSeconds"/> is let go: a page when
/// nothing on it was wanted, a texture of its own likewise; and at a scene change a well-filled page whose pictures
/// are mostly no longer wanted is dropped whole, its few live pictures made again onto a fresh page when next wanted,
/// so pages do not fill up with the dead pictures of earlier scenes.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    public const int StepsPerOctave = 4;
    /// <summary>Bucket k rasterises at RasterScale × 2^(k / StepsPerOctave): from a sixteenth to eight times.</summary>
    public const int MinBucket = -4 * StepsPerOctave, MaxBucket = 3 * StepsPerOctave;
    /// <summary>The key slot of a sprite's texture made at its exact shown size.</summary>
    const int ExactSlot = 63;
    /// <summary>How long a picture no frame wants is kept.</summary>
    public const double StaleSeconds = 60;
    /// <summary>How often the cache looks for what to let go, in seconds (and at every scene change).</summary>
    const double SweepSeconds = 1;

    readonly Dictionary<long, CachedTexture> textures = new();
    readonly Dictionary<int, SettlingSize> exact = new();
    /// <summary>What to rasterise: at a scale (buckets), or at a pixel size (window-sized sprites) when the width is set.</summary>
    readonly List<(Sprite sprite, long key, float scale, int width, int height)> pending = new();
    readonly HashSet<long> pendingKeys = new();
    readonly Task<SpriteRasterizer> making;
    SpriteRasterizer rasterizer => making.Result;
    readonly IDiagnosticLog log;
    int frame;
    readonly List<AtlasPage> pages = new();
    readonly List<long> dropped = new();
    /// <summary>Seconds on the cache's own clock at this frame's start, and at the last sweep.</summary>
    double now, lastSweep;
    bool sceneChanged;
    readonly ITextureDevice device;
    readonly Func<double> clock;
    /// <summary>Textures of their own that live as long as the cache (the largest glyph atlases).</summary>
    readonly List<Texture2D> pinned = new();
    /// <summary>Window-sized pictures made ahead on a background thread, waiting to be uploaded on the main thread.</summary>
    readonly Dictionary<int, (Sprite sprite, int w, int h, Task<(SKBitmap? bitmap, bool opaque)> made)> preparing = new();
    /// <summary>The exact key of a prepared picture no frame has drawn yet; a newer one replaces it, so browsing keeps one.</summary>
    long preparedUnused = -1;


    /// <param name="device">The GPU's textures: the window's when null.</param>
    /// <param name="clock">Seconds, for how long a picture has gone unwanted: the process's running time when null.</param>
    public TextureCache(SpriteRasterizer rasterizer, IDiagnosticLog log, ITextureDevice? device = null, Func<double>? clock = null)
        : this(Task.FromResult(rasterizer), log, device, clock) { }

    /// <param name="rasterizer">Skia, still loading on another thread at start-up; waited for where a picture is made.</param>
    /// <param name="device">The GPU's textures: the window's when null.</param>
    /// <param name="clock">Seconds, for how long a picture has gone unwanted: the process's running time when null.</param>
    public TextureCache(Task<SpriteRasterizer> rasterizer, IDiagnosticLog log, ITextureDevice? device = null, Func<double>? clock = null)
    {
        making = rasterizer;
        this.log = log;
        this.device = device ?? RaylibTextureDevice.Instance;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        this.clock = clock ?? (() => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds);
    }

    public int Count => textures.Count;
    /// <summary>The atlas pages in use.</summary>
    public int Pages => pages.Count;
    /// <summary>How many pictures have been rasterised and uploaded since the cache was made.</summary>
    public int Made { get; private set; }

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
        now = clock();
        // Before the frame asks for its textures, so nothing it wants is let go, and a picture made ahead is found rather than made again.
        if (sceneChanged || now - lastSweep >= SweepSeconds) Sweep();
        if (preparing.Count > 0) AdoptPrepared();
    }

    /// <summary>Tells the cache a new scene is shown: the next frame looks for pages worth rebuilding.</summary>
    public void SceneChanged() => sceneChanged = true;

    /// <summary>Lets go of what has not been wanted for a while (see the class's summary).</summary>
    void Sweep()
    {
        var compact = sceneChanged;
        sceneChanged = false;
        lastSweep = now;
        dropped.Clear();
        foreach (var (key, tex) in textures)
            if (tex.Page == null && !IsExact(key) && now - tex.LastUsed > StaleSeconds) dropped.Add(key);
        foreach (var key in dropped)
            if (textures.Remove(key, out var tex)) device.Unload(tex.Texture);
        for (var i = pages.Count - 1; i >= 0; i--)
        {
            var page = pages[i];
            if (page.Pinned > 0) continue;
            var stale = now - page.LastUsed > StaleSeconds;
            if (!stale && !(compact && Fragmented(page))) continue;
            foreach (var key in page.Keys) textures.Remove(key);
            page.Dispose();
            pages.RemoveAt(i);
        }
    }

    /// <summary>True for a page more than half full of which less than a quarter is still wanted.</summary>
    bool Fragmented(AtlasPage page)
    {
        if (page.UsedArea * 2 < (long)AtlasPage.Size * AtlasPage.Size) return false;
        long live = 0;
        foreach (var key in page.Keys)
        {
            ref var tex = ref CollectionsMarshal.GetValueRefOrNullRef(textures, key);
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref tex) || now - tex.LastUsed > StaleSeconds) continue;
            live += tex.PackedArea;
        }
        return live * 4 < page.UsedArea;
    }

    /// <summary>Notes a bucket texture the frame will need; <see cref="LoadPending"/> makes all of them at once. Returns its key.</summary>
    public long Want(Sprite sprite, int bucket)
    {
        var key = Key(sprite, bucket);
        ref var tex = ref CollectionsMarshal.GetValueRefOrNullRef(textures, key);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref tex))
        {
            tex.LastUsed = now;
            if (tex.Page != null) tex.Page.LastUsed = now;
        }
        else if (pendingKeys.Add(key)) pending.Add((sprite, key, ScaleOf(sprite, bucket), 0, 0));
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
            textures[key] = CachedTexture.Own(Upload(bitmap), opaque);
            Made++;
            if (preparedUnused >= 0 && textures.Remove(preparedUnused, out var old))
            {
                device.Unload(old.Texture);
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
    /// <summary>Which of the pictures made are padded for an atlas page (see <see cref="AtlasPage.Padded"/>).</summary>
    bool[] madePacked = [];
    int madeCount;

    /// <summary>Pictures another cache made for the same sprites at the same sizes (a rehearsal of the first frame), by key.</summary>
    Dictionary<long, (int w, int h, SKBitmap bitmap, bool opaque, bool packed)>? premade;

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
            if (premade.TryAdd(key, (w, h, bitmap, other.madeOpaque[i], other.madePacked[i]))) other.made[i] = null;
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
            Array.Resize(ref madePacked, pending.Count);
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
                madePacked[i] = false;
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
                    madePacked[i] = p.packed;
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
                madePacked[i] = false;
                // Bucket pictures small enough for a page get their border here, off the window's thread.
                if (w == 0 && AtlasPage.Packs(bitmap.Width, bitmap.Height))
                {
                    made[i] = AtlasPage.Padded(bitmap);
                    madePacked[i] = true;
                    bitmap.Dispose();
                }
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
            if (textures.Remove(key, out var old) && old.Page == null) device.Unload(old.Texture);
            var tex = made[i] is not { } bmp ? CachedTexture.Own(Blank(), false)
                : madePacked[i] ? Pack(bmp, key, madeOpaque[i], pin: false)
                : CachedTexture.Own(Upload(bmp), madeOpaque[i]);
            tex.LastUsed = now;
            textures[key] = tex;
            made[i]?.Dispose();
            made[i] = null;
            madeErrors[i] = null;
        }
        Made += pending.Count;
        madeCount = 0;
        pending.Clear();
        pendingKeys.Clear();
    }

    /// <summary>Puts a padded picture onto the first page with room, opening a page when none has.</summary>
    CachedTexture Pack(SKBitmap padded, long key, bool opaque, bool pin)
    {
        AtlasPage? page = null;
        float u0 = 0, v0 = 0, u1 = 0, v1 = 0;
        foreach (var p in pages)
            if (p.TryAdd(padded, out u0, out v0, out u1, out v1)) { page = p; break; }
        if (page == null)
        {
            page = new AtlasPage(device);
            pages.Add(page);
            if (!page.TryAdd(padded, out u0, out v0, out u1, out v1)) throw new InvalidOperationException("a picture larger than an atlas page");
        }
        page.LastUsed = now;
        if (pin) page.Pinned++;
        else page.Keys.Add(key);
        return new CachedTexture
        {
            Texture = page.Texture,
            U0 = u0,
            V0 = v0,
            U1 = u1,
            V1 = v1,
            Page = page,
            PackedArea = padded.Width * padded.Height,
            Opaque = opaque,
            LastUsed = now,
        };
    }

    /// <summary>
    /// Puts a picture that lives as long as the window (a glyph atlas) onto a page if it is small enough, else into
    /// a texture of its own; the caller keeps the bitmap. On the window's thread; at start-up it may run while another
    /// thread plans and makes the first frame's pictures (<see cref="Want"/>, <see cref="RasteriseAhead"/>,
    /// <see cref="TakeMadeFrom"/>), which touch none of the pages.
    /// </summary>
    public CachedTexture Pin(SKBitmap picture)
    {
        if (!AtlasPage.Packs(picture.Width, picture.Height))
        {
            var own = CachedTexture.Own(Upload(picture), false);
            pinned.Add(own.Texture);
            return own;
        }
        using var padded = AtlasPage.Padded(picture);
        return Pack(padded, -1, false, pin: true);
    }

    /// <summary>A texture made elsewhere (a glyph atlas too large for a page) that lives, and goes, with the cache.</summary>
    public CachedTexture PinOwn(Texture2D texture)
    {
        pinned.Add(texture);
        return CachedTexture.Own(texture, false);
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
        if (missing.Texture.Id == 0) missing = CachedTexture.Own(Blank(), false);
        return ref missing;
    }

    CachedTexture missing;

    Texture2D Upload(SKBitmap bitmap) => device.Upload(bitmap);

    Texture2D Blank()
    {
        using var clear = new SKBitmap(new SKImageInfo(1, 1, SKColorType.Rgba8888, SKAlphaType.Premul));
        clear.Erase(SKColors.Transparent);
        return device.Upload(clear);
    }

    public void Dispose()
    {
        foreach (var p in preparing.Values)
            if (p.made.IsCompletedSuccessfully) p.made.Result.bitmap?.Dispose();
        preparing.Clear();
        for (var i = 0; i < madeCount; i++) made[i]?.Dispose();
        DropPremade();
        foreach (var tex in textures.Values)
            if (tex.Page == null) device.Unload(tex.Texture);
        foreach (var page in pages) page.Dispose();
        pages.Clear();
        foreach (var tex in pinned) device.Unload(tex);
        pinned.Clear();
        if (missing.Texture.Id != 0) device.Unload(missing.Texture);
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
