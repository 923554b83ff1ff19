using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;

namespace Filibuster.Desktop.Rendering;

/// <summary>Where a glyph sits in its atlas and how it stands on the baseline, in the atlas's pixels (y down).</summary>
internal struct AtlasGlyph
{
    /// <summary>Advance in em (a fraction of the font size).</summary>
    public float Advance;
    public float Left, Top, Width, Height;
    public float U0, V0, U1, V1;
}

/// <summary>
/// One face of the game's font rendered by Skia into a glyph atlas at one em size: white glyphs, so only their
/// coverage is kept (one byte a pixel until uploaded, then a grey-and-alpha texture that samples as premultiplied
/// white). Baked on any thread (start-up does it while the window opens); only <see cref="Upload"/> needs the window.
/// </summary>
internal sealed unsafe class GlyphAtlas : IGlyphAdvance, IDisposable
{
    /// <summary>Code points at or above this draw as '?'; every symbol the game uses lies below.</summary>
    public const int TableSize = 0x2700;
    const int Pad = 2;

    readonly AtlasGlyph[] glyphs;
    readonly int[] glyphOf = new int[TableSize];
    SKBitmap? pixels;

    GlyphAtlas(float em, float ascent, float descent, AtlasGlyph[] glyphs, SKBitmap pixels)
    {
        EmPixels = em;
        Ascent = ascent;
        Descent = descent;
        this.glyphs = glyphs;
        this.pixels = pixels;
    }

    /// <summary>The em size the atlas was rendered at, in pixels.</summary>
    public float EmPixels { get; }
    /// <summary>Above the baseline, in em.</summary>
    public float Ascent { get; }
    /// <summary>Below the baseline, in em.</summary>
    public float Descent { get; }
    public float LineHeight => Ascent + Descent;
    /// <summary>The texture the atlas is in (an atlas page, for the smaller sizes), and where in it.</summary>
    public CachedTexture Texture { get; private set; }

    public static GlyphAtlas Bake(SKTypeface face, float emPixels, int[] codepoints)
    {
        using var font = new SKFont(face, emPixels) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };
        var m = font.Metrics;
        var ids = new ushort[codepoints.Length];
        font.GetGlyphs(codepoints, ids);
        var widths = new float[ids.Length];
        var bounds = new SKRect[ids.Length];
        font.GetGlyphWidths(ids, widths, bounds, null);

        // Shelf packing in rows of a fixed width.
        var atlasW = emPixels > 60 ? 1024 : emPixels > 24 ? 512 : 256;
        int x = Pad, y = Pad, rowH = 0;
        var places = new (int x, int y)[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            var w = (int)MathF.Ceiling(bounds[i].Width) + 2 * Pad;
            var h = (int)MathF.Ceiling(bounds[i].Height) + 2 * Pad;
            if (x + w > atlasW) { x = Pad; y += rowH; rowH = 0; }
            places[i] = (x, y);
            x += w;
            rowH = Math.Max(rowH, h);
        }
        // Only as tall as the rows need (a power of two left the largest atlas two-fifths empty).
        var atlasH = (y + rowH + Pad + 3) / 4 * 4;

        var bitmap = new SKBitmap(new SKImageInfo(atlasW, atlasH, SKColorType.Alpha8, SKAlphaType.Premul));
        var table = new AtlasGlyph[ids.Length];
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            Span<ushort> one = stackalloc ushort[1];
            for (var i = 0; i < ids.Length; i++)
            {
                var b = bounds[i];
                var (px, py) = places[i];
                // The glyph box starts Pad inside its slot; the pen goes where that puts the glyph's top-left.
                var penX = px + Pad - b.Left;
                var penY = py + Pad - b.Top;
                if (b.Width > 0 && b.Height > 0)
                {
                    one[0] = ids[i];
                    using var blob = SKTextBlob.Create(MemoryMarshalBytes(one), SKTextEncoding.GlyphId, font);
                    if (blob != null) canvas.DrawText(blob, penX, penY, paint);
                }
                var w = MathF.Ceiling(b.Width) + 2 * Pad;
                var h = MathF.Ceiling(b.Height) + 2 * Pad;
                table[i] = new AtlasGlyph
                {
                    Advance = widths[i] / emPixels,
                    Left = b.Left - Pad,
                    Top = b.Top - Pad,
                    Width = b.Width > 0 ? w : 0,
                    Height = b.Height > 0 ? h : 0,
                    U0 = (float)px / atlasW,
                    V0 = (float)py / atlasH,
                    U1 = (px + w) / atlasW,
                    V1 = (py + h) / atlasH,
                };
            }
        }

        var atlas = new GlyphAtlas(emPixels, -m.Ascent / emPixels, m.Descent / emPixels, table, bitmap);
        var fallback = Array.IndexOf(codepoints, '?');
        Array.Fill(atlas.glyphOf, Math.Max(fallback, 0));
        for (var i = 0; i < codepoints.Length; i++)
        {
            // A code point the face lacks keeps the fallback rather than showing the font's empty box.
            if (ids[i] == 0 && codepoints[i] != '?') continue;
            if ((uint)codepoints[i] < TableSize) atlas.glyphOf[codepoints[i]] = i;
        }
        return atlas;
    }

    static ReadOnlySpan<byte> MemoryMarshalBytes(Span<ushort> ids) => System.Runtime.InteropServices.MemoryMarshal.AsBytes(ids);

    public ref readonly AtlasGlyph Glyph(int codepoint) => ref glyphs[(uint)codepoint < TableSize ? glyphOf[codepoint] : glyphOf['?']];

    public float Advance(int codepoint) => Glyph(codepoint).Advance;

    /// <summary>Moves the atlas into a texture (on the window's thread), onto a page of the cache when it fits, and lets the pixels go.</summary>
    public void Upload(TextureCache cache)
    {
        if (pixels == null) return;
        if (AtlasPage.Packs(pixels.Width, pixels.Height))
        {
            // A page holds RGBA: the coverage becomes premultiplied white there.
            using var rgba = Expanded(pixels);
            Texture = cache.Pin(rgba);
        }
        else Texture = cache.PinOwn(UploadCoverage(pixels));
        pixels.Dispose();
        pixels = null;
    }

    /// <summary>An alpha-only bitmap as premultiplied white RGBA, each pixel (a, a, a, a).</summary>
    static SKBitmap Expanded(SKBitmap coverage)
    {
        int w = coverage.Width, h = coverage.Height;
        var rgba = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var rows = (byte*)coverage.GetPixels();
        var dst = (uint*)rgba.GetPixels();
        for (var y = 0; y < h; y++)
        {
            var src = rows + (long)y * coverage.RowBytes;
            var line = dst + (long)y * w;
            for (var x = 0; x < w; x++) line[x] = src[x] * 0x01010101u;
        }
        return rgba;
    }

    /// <summary>
    /// A texture of an alpha-only bitmap as grey and alpha both the coverage: Raylib samples such a texture as
    /// (grey, grey, grey, alpha), which is the premultiplied white the text is drawn with, at half the bytes of RGBA.
    /// </summary>
    static Texture2D UploadCoverage(SKBitmap coverage)
    {
        int w = coverage.Width, h = coverage.Height;
        var data = (byte*)NativeMemory.Alloc((nuint)(w * h * 2));
        try
        {
            var rows = (byte*)coverage.GetPixels();
            for (var y = 0; y < h; y++)
            {
                var src = rows + (long)y * coverage.RowBytes;
                var dst = data + (long)y * w * 2;
                for (var x = 0; x < w; x++) dst[2 * x] = dst[2 * x + 1] = src[x];
            }
            var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
        finally { NativeMemory.Free(data); }
    }

    public void Dispose()
    {
        pixels?.Dispose();
        pixels = null;
        // The texture is the cache's, and goes with it.
        Texture = default;
    }
}

/// <summary>
/// The game's font for the window, regular and bold, each baked at three em sizes so text is drawn from an atlas
/// no more than about twice its size on screen and stays crisp without mipmaps.
/// </summary>
internal sealed class GameFonts : IDisposable
{
    public static readonly float[] EmSizes = [18f, 44f, 110f];

    /// <summary>ASCII, Latin-1 and the few symbols the game's texts use (dashes, quotes, bullet, ellipsis, euro, arrows, ●).</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x25CF]);
        return list.ToArray();
    }

    readonly GlyphAtlas[] atlases;

    GameFonts(GlyphAtlas[] atlases) => this.atlases = atlases;

    /// <summary>Bakes every atlas in parallel, off the window's thread; each becomes a texture when first drawn with.</summary>
    public static Task<GameFonts> BakeAsync(SpriteRasterizer faces) => Task.Run(() =>
    {
        var n = EmSizes.Length;
        var result = new GlyphAtlas[n * 2];
        Parallel.For(0, n * 2, i => result[i] = GlyphAtlas.Bake(faces.Face(bold: i >= n), EmSizes[i % n], Codepoints));
        return new GameFonts(result);
    });

    /// <summary>The atlas to draw with for text whose em is this many screen pixels, uploaded to <paramref name="cache"/> when first picked; on the window's thread.</summary>
    public GlyphAtlas Pick(bool bold, float screenEmPixels, TextureCache cache)
    {
        var n = EmSizes.Length;
        var i = 0;
        while (i < n - 1 && screenEmPixels > EmSizes[i] * 1.15f) i++;
        var atlas = atlases[(bold ? n : 0) + i];
        // Uploading on first use keeps the sizes a screen never shows off the start-up path.
        atlas.Upload(cache);
        return atlas;
    }

    /// <summary>
    /// Uploads atlases not drawn with yet, one at a time while <paramref name="idle"/> holds: the window's thread does
    /// it while it would otherwise wait (for the first scene's frame), so that frame uploads less.
    /// </summary>
    public void UploadWhile(Func<bool> idle, TextureCache cache)
    {
        foreach (var a in atlases)
        {
            if (!idle()) return;
            a.Upload(cache);
        }
    }

    /// <summary>The atlas whose advances lay text out: the largest, whose metrics are the least rounded.</summary>
    public GlyphAtlas Metrics(bool bold) => atlases[(bold ? 2 : 1) * EmSizes.Length - 1];

    public void Dispose()
    {
        foreach (var a in atlases) a.Dispose();
    }
}
