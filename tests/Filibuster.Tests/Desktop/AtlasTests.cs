using System.Numerics;
using Filibuster.Desktop.Rendering;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;
using Raylib_cs;
using SkiaSharp;

namespace Filibuster.Tests.Desktop;

public class AtlasTests
{
    /// <summary>Textures as pixel arrays the test can read back; unloading what is not loaded is a fault.</summary>
    sealed class PixelDevice : ITextureDevice
    {
        uint nextId = 1;
        public readonly Dictionary<uint, (int width, int height, uint[] pixels)> Live = new();

        Texture2D New(int w, int h)
        {
            var id = nextId++;
            Live[id] = (w, h, new uint[w * h]);
            return new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1 };
        }

        public Texture2D Upload(SKBitmap bitmap)
        {
            var tex = New(bitmap.Width, bitmap.Height);
            Update(tex, 0, 0, bitmap);
            return tex;
        }

        public Texture2D CreatePage(int size) => New(size, size);

        public void Update(Texture2D texture, int x, int y, SKBitmap bitmap)
        {
            var (w, h, pixels) = Live[texture.Id];
            Assert.True(x >= 0 && y >= 0 && x + bitmap.Width <= w && y + bitmap.Height <= h, "a copy past the texture's edge");
            var src = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
            for (var row = 0; row < bitmap.Height; row++)
                src.Slice(row * bitmap.RowBytes / 4, bitmap.Width).CopyTo(pixels.AsSpan((y + row) * w + x));
        }

        public void Unload(Texture2D texture) => Assert.True(Live.Remove(texture.Id), $"texture {texture.Id} unloaded twice");

        public int Pages => Live.Values.Count(t => t.width == AtlasPage.Size && t.height == AtlasPage.Size);
    }

    static Sprite Solid(string name, int w, int h, Rgba colour) =>
        new(name, new Vector2(w, h), r => r.Rect(Vector2.Zero, new Vector2(w, h), colour));

    static uint Rgba8(Rgba c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    // Pictures arrive one by one and are packed where they rest lowest: none overlaps another or leaves the page,
    // equal squares tile it with nothing to spare, and mixed sizes still fill most of it before it is full.
    [Fact]
    public void PackedRectanglesStayInsideThePageNeverOverlapAndFillIt()
    {
        var packer = new SkylinePacker(AtlasPage.Size, AtlasPage.Size);
        var squares = 0;
        while (packer.TryPlace(64, 64, out _, out _)) squares++;
        Assert.Equal(32 * 32, squares);
        Assert.False(packer.TryPlace(1, 1, out _, out _));

        packer.Clear();
        var random = new Random(5);
        var placed = new List<(int x, int y, int w, int h)>();
        for (var i = 0; i < 3000; i++)
        {
            var (w, h) = (random.Next(4, 260), random.Next(4, 260));
            if (packer.TryPlace(w, h, out var x, out var y)) placed.Add((x, y, w, h));
        }
        foreach (var (x, y, w, h) in placed) Assert.True(x >= 0 && y >= 0 && x + w <= AtlasPage.Size && y + h <= AtlasPage.Size);
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                Assert.False(a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h, $"{a} overlaps {b}");
            }
        Assert.Equal(placed.Sum(p => (long)p.w * p.h), packer.UsedArea);
        Assert.True(packer.UsedArea > 0.85 * AtlasPage.Size * AtlasPage.Size, $"only {packer.UsedArea} of the page used");

        Assert.False(packer.TryPlace(AtlasPage.Size + 1, 1, out _, out _));
        Assert.False(packer.TryPlace(0, 5, out _, out _));
    }

    // The border repeats the picture's outermost pixels, as clamping a texture of its own would, and the picture's
    // texture coordinates are those of its pixels inside that border.
    [Fact]
    public void APackedPictureIsBorderedByItsOwnEdgePixels()
    {
        using var picture = new SKBitmap(new SKImageInfo(5, 3, SKColorType.Rgba8888, SKAlphaType.Premul));
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 5; x++) picture.SetPixel(x, y, new SKColor((byte)(x * 50), (byte)(y * 100), 7, 255));
        using var padded = AtlasPage.Padded(picture);
        const int pad = AtlasPage.Pad;
        Assert.Equal((5 + 2 * pad, 3 + 2 * pad), (padded.Width, padded.Height));
        for (var y = 0; y < padded.Height; y++)
            for (var x = 0; x < padded.Width; x++)
                Assert.Equal(picture.GetPixel(Math.Clamp(x - pad, 0, 4), Math.Clamp(y - pad, 0, 2)), padded.GetPixel(x, y));

        var (u0, v0, u1, v1) = AtlasPage.Region(100, 40, padded.Width, padded.Height);
        Assert.Equal((100f + pad, 40f + pad, 105f + pad, 43f + pad), (u0 * AtlasPage.Size, v0 * AtlasPage.Size, u1 * AtlasPage.Size, v1 * AtlasPage.Size));
    }

    // Sprites rasterised together share a page, and what bilinear sampling can read round each one (its border) is
    // its own colour only, whoever its neighbours are; a picture too large for a page gets a texture of its own.
    [Fact]
    public void SpritesShareAPageWithoutReadingTheirNeighbours()
    {
        var device = new PixelDevice();
        using var rasterizer = new SpriteRasterizer();
        using var cache = new TextureCache(rasterizer, new MemoryLog(), device, () => 0);
        var random = new Random(11);
        var colours = Enumerable.Range(0, 60).Select(i => new Rgba((byte)(i * 4), (byte)(255 - i * 4), (byte)(i * 37 % 256))).ToList();
        var sprites = colours.Select((c, i) => Solid($"s{i}", random.Next(3, 90), random.Next(3, 90), c)).ToList();
        var large = Solid("large", AtlasPage.MaxSide + 1, 40, new Rgba(9, 9, 9));
        cache.BeginFrame();
        var keys = sprites.Select(s => cache.Want(s, 0)).ToList();
        var largeKey = cache.Want(large, 0);
        cache.LoadPending();

        Assert.Equal(1, cache.Pages);
        for (var i = 0; i < sprites.Count; i++)
        {
            var tex = cache.Get(keys[i]);
            Assert.NotNull(tex.Page);
            Assert.True(tex.Opaque);
            var (w, _, pixels) = device.Live[tex.Texture.Id];
            var colour = colours[i];
            int x0 = (int)MathF.Round(tex.U0 * w) - AtlasPage.Pad, x1 = (int)MathF.Round(tex.U1 * w) + AtlasPage.Pad;
            int y0 = (int)MathF.Round(tex.V0 * w) - AtlasPage.Pad, y1 = (int)MathF.Round(tex.V1 * w) + AtlasPage.Pad;
            Assert.Equal(((int)sprites[i].size.X, (int)sprites[i].size.Y), (x1 - x0 - 2 * AtlasPage.Pad, y1 - y0 - 2 * AtlasPage.Pad));
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                    Assert.True(pixels[y * w + x] == Rgba8(colour), $"{sprites[i].name} reads {pixels[y * w + x]:x8} at {x},{y}");
        }
        var own = cache.Get(largeKey);
        Assert.Null(own.Page);
        Assert.Equal((AtlasPage.MaxSide + 1, 40), (own.Texture.Width, own.Texture.Height));
        Assert.Equal((0f, 0f, 1f, 1f), (own.U0, own.V0, own.U1, own.V1));
    }

    // The first frame's pictures made ahead off the window's thread, by the cache itself and by a rehearsal's cache it
    // takes them from, are packed onto a page when the window's thread uploads them, bordered like those made in the
    // frame, and nothing is uploaded before then; a picture too large for a page still gets a texture of its own.
    [Fact]
    public async Task PicturesMadeAheadArePackedOntoAPageWhenUploaded()
    {
        var device = new PixelDevice();
        using var rasterizer = new SpriteRasterizer();
        var (red, blue) = (new Rgba(200, 10, 10), new Rgba(10, 10, 200));
        var rehearsed = Solid("rehearsed", 30, 20, red);
        var ahead = Solid("ahead", 17, 41, blue);
        var large = Solid("large", AtlasPage.MaxSide + 1, 8, red);

        using var cache = new TextureCache(rasterizer, new MemoryLog(), device, () => 0);
        using (var rehearsal = new TextureCache(rasterizer, new MemoryLog(), device, () => 0))
        {
            await Task.Run(() =>
            {
                rehearsal.Want(rehearsed, 0);
                rehearsal.Want(large, 0);
                rehearsal.RasteriseAhead();
            });
            cache.TakeMadeFrom(rehearsal);
        }
        await Task.Run(() =>
        {
            cache.Want(rehearsed, 0);
            cache.Want(ahead, 0);
            cache.RasteriseAhead();
        });
        Assert.Empty(device.Live);

        var keys = Frame(cache, rehearsed, ahead, large);
        Assert.Equal(1, cache.Pages);
        foreach (var (key, colour) in keys.Zip([red, blue]))
        {
            var tex = cache.Get(key);
            Assert.NotNull(tex.Page);
            var (w, _, pixels) = device.Live[tex.Texture.Id];
            int x0 = (int)MathF.Round(tex.U0 * w) - AtlasPage.Pad, x1 = (int)MathF.Round(tex.U1 * w) + AtlasPage.Pad;
            int y0 = (int)MathF.Round(tex.V0 * w) - AtlasPage.Pad, y1 = (int)MathF.Round(tex.V1 * w) + AtlasPage.Pad;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                    Assert.True(pixels[y * w + x] == Rgba8(colour), $"{pixels[y * w + x]:x8} at {x},{y}");
        }
        var own = cache.Get(keys[2]);
        Assert.Null(own.Page);
        Assert.Equal((AtlasPage.MaxSide + 1, 8), (own.Texture.Width, own.Texture.Height));
    }

    /// <summary>One frame that wants these sprites at their own size, at the clock's time.</summary>
    static long[] Frame(TextureCache cache, params Sprite[] sprites)
    {
        cache.BeginFrame();
        var keys = sprites.Select(s => cache.Want(s, 0)).ToArray();
        cache.LoadPending();
        return keys;
    }

    // Nothing is let go while a frame still wants something on its page; a page nobody wants for a while goes whole,
    // as does a texture of its own, and a picture wanted again is simply made again. A page holding glyph atlases stays.
    [Fact]
    public void PagesNobodyWantsAreLetGoAndWhatIsWantedAgainIsMadeAgain()
    {
        var device = new PixelDevice();
        using var rasterizer = new SpriteRasterizer();
        var now = 0.0;
        using var cache = new TextureCache(rasterizer, new MemoryLog(), device, () => now);
        var (kept, left, large) = (Solid("kept", 40, 40, new Rgba(200, 0, 0)), Solid("left", 40, 40, new Rgba(0, 200, 0)), Solid("large", 900, 30, new Rgba(0, 0, 200)));
        var keys = Frame(cache, kept, left, large);
        var (page, own) = (cache.Get(keys[0]).Texture.Id, cache.Get(keys[2]).Texture.Id);
        Assert.Equal((1, 3), (device.Pages, cache.Count));

        for (; now < 3 * TextureCache.StaleSeconds; now += 0.5) Frame(cache, kept);
        // The picture left behind shares the page still in use; the large one has gone.
        Assert.Equal(2, cache.Count);
        Assert.True(device.Live.ContainsKey(page));
        Assert.False(device.Live.ContainsKey(own));

        for (var end = now + 2 * TextureCache.StaleSeconds; now < end; now += 0.5) Frame(cache);
        Assert.Equal(0, cache.Count);
        Assert.Empty(device.Live);

        var again = Frame(cache, kept, large);
        Assert.Equal(2, cache.Count);
        Assert.True(device.Live.ContainsKey(cache.Get(again[0]).Texture.Id));
        Assert.Equal(1, device.Pages);

        using var glyphs = new SKBitmap(new SKImageInfo(256, 128, SKColorType.Rgba8888, SKAlphaType.Premul));
        var pinned = cache.Pin(glyphs);
        for (var end = now + 3 * TextureCache.StaleSeconds; now < end; now += 0.5) Frame(cache);
        cache.SceneChanged();
        Frame(cache);
        Assert.True(device.Live.ContainsKey(pinned.Texture.Id));
    }

    // A scene change rebuilds a page that is mostly dead pictures of earlier scenes: it is dropped whole and the
    // picture still in use is made again onto a fresh page; without a scene change the page stays as it is.
    [Fact]
    public void ASceneChangeRebuildsAPageOfMostlyDeadPictures()
    {
        var device = new PixelDevice();
        using var rasterizer = new SpriteRasterizer();
        var now = 0.0;
        using var cache = new TextureCache(rasterizer, new MemoryLog(), device, () => now);
        var dead = Enumerable.Range(0, 9).Select(i => Solid($"dead{i}", 500, 500, new Rgba((byte)(i * 20), 50, 50))).ToArray();
        var live = Solid("live", 60, 60, new Rgba(1, 2, 3));
        Frame(cache, [.. dead, live]);
        var first = cache.Get(Frame(cache, live)[0]);
        for (; now < TextureCache.StaleSeconds + 5; now += 0.5) Frame(cache, live);
        Assert.Equal(10, cache.Count);
        Assert.True(device.Live.ContainsKey(first.Texture.Id));

        cache.SceneChanged();
        var rebuilt = cache.Get(Frame(cache, live)[0]);
        Assert.Equal(1, cache.Count);
        Assert.False(device.Live.ContainsKey(first.Texture.Id));
        Assert.True(device.Live.ContainsKey(rebuilt.Texture.Id));
        Assert.Equal(1, device.Pages);
    }

    // Whatever the layout, items that overlap are drawn in list order, and items that overlap nothing in between
    // gather by state into fewer draw calls than list order takes.
    [Fact]
    public void ReorderingKeepsTheOrderOfOverlappingItemsAndGathersTheRest()
    {
        var batcher = new DrawBatcher();
        var random = new Random(3);
        foreach (var (count, states, maxSide) in new[] { (12, 2, 400), (200, 3, 120), (400, 6, 60), (300, 40, 30) })
        {
            batcher.Clear();
            var boxes = new ScreenBox[count];
            var state = new long[count];
            var runs = 0;
            for (var i = 0; i < count; i++)
            {
                float x = random.Next(0, 1280), y = random.Next(0, 720);
                boxes[i] = new ScreenBox(x, y, x + random.Next(1, maxSide), y + random.Next(1, maxSide));
                state[i] = random.Next(states);
                if (i == 0 || state[i] != state[i - 1]) runs++;
                batcher.Add(i, state[i], boxes[i]);
            }
            var order = batcher.Order().ToArray();
            Assert.Equal(Enumerable.Range(0, count), order.Order());
            var at = new int[count];
            for (var k = 0; k < count; k++) at[order[k]] = k;
            for (var i = 0; i < count; i++)
                for (var j = i + 1; j < count; j++)
                    if (boxes[i].Overlaps(boxes[j])) Assert.True(at[i] < at[j], $"{i} and {j} overlap but were swapped");
            var calls = 1;
            for (var k = 1; k < count; k++) if (state[order[k]] != state[order[k - 1]]) calls++;
            Assert.Equal(batcher.Groups, calls);
            Assert.True(calls < runs, $"{calls} draw calls against {runs} in list order");
        }
    }

    // Two key caps each with its letter on top (caps on the page, letters in the glyph atlas): both caps go first,
    // then both letters. A picture drawn between two that it overlaps keeps its place.
    [Fact]
    public void CaptionsOnTheirCapsGatherAndAnOverlappingPictureKeepsItsPlace()
    {
        var batcher = new DrawBatcher();
        const long page = 1, glyphs = 2;
        batcher.Add(0, page, new ScreenBox(0, 0, 64, 64));
        batcher.Add(1, glyphs, new ScreenBox(20, 20, 44, 44));
        batcher.Add(2, page, new ScreenBox(100, 0, 164, 64));
        batcher.Add(3, glyphs, new ScreenBox(120, 20, 144, 44));
        Assert.Equal([0, 2, 1, 3], batcher.Order().ToArray());
        Assert.Equal(2, batcher.Groups);

        batcher.Clear();
        batcher.Add(0, page, new ScreenBox(0, 0, 100, 100));
        batcher.Add(1, glyphs, new ScreenBox(50, 50, 150, 150));
        batcher.Add(2, page, new ScreenBox(90, 90, 200, 200));
        Assert.Equal([0, 1, 2], batcher.Order().ToArray());
        Assert.Equal(3, batcher.Groups);
    }

    // Under the premultiplied rule (source + destination × (1 − source alpha)) an additive item's vertex colour adds
    // its tinted texel to what is there, exactly as adding would, so it needs no blend change.
    [Theory]
    [InlineData(255, 255, 255, 255)]
    [InlineData(255, 200, 40, 128)]
    [InlineData(10, 250, 90, 3)]
    public void AnAdditiveItemAddsUnderThePremultipliedBlend(byte r, byte g, byte b, byte a)
    {
        var tint = new Rgba(r, g, b, a);
        var (vr, _, _, va) = QuadGeometry.VertexColor(tint, additive: true);
        var (pr, _, _, pa) = QuadGeometry.Premultiply(tint);
        Assert.Equal((pr, (byte)0), (vr, va));
        Assert.Equal((pr, pa), (QuadGeometry.VertexColor(tint, additive: false).r, QuadGeometry.VertexColor(tint, additive: false).a));
        const float texel = 0.8f, texelAlpha = 0.9f, under = 0.3f;
        var source = texel * vr / 255f;
        var sourceAlpha = texelAlpha * va / 255f;
        Assert.Equal(under + texel * pr / 255f, source + under * (1f - sourceAlpha), 5);
    }
}
