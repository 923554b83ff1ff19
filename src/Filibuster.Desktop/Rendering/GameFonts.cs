using Filibuster.Platform.Device;
using Raylib_cs;

namespace Filibuster.Desktop.Rendering;

/// <summary>
/// One face of the game's font baked into a Raylib atlas at one pixel size, with its atlas premultiplied like every
/// other texture and a direct code point → glyph table so drawing needs no native look-ups.
/// </summary>
internal sealed unsafe class BakedFont : IGlyphAdvance, IDisposable
{
    /// <summary>Code points above this go through the fallback glyph; the game's symbols all lie below.</summary>
    const int TableSize = 0x2700;

    readonly int[] glyphOf = new int[TableSize];
    readonly float[] advance = new float[TableSize];
    Font font;

    public BakedFont(string? path, int pixelHeight, float emPerLine, float ascentPerLine)
    {
        EmPerLine = emPerLine;
        AscentPerLine = ascentPerLine;
        var codepoints = GameFonts.Codepoints;
        font = path != null ? Raylib.LoadFontEx(path, pixelHeight, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        Owned = path != null && font.GlyphCount > 0;
        if (!Owned) font = Raylib.GetFontDefault();
        if (Owned) Premultiply();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);

        var fallback = -1;
        for (var i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value == '?') fallback = i;
        if (fallback < 0) fallback = 0;
        Array.Fill(glyphOf, fallback);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < TableSize) glyphOf[cp] = i;
        }
        for (var cp = 0; cp < TableSize; cp++)
        {
            var g = glyphOf[cp];
            var a = font.Glyphs[g].AdvanceX;
            advance[cp] = (a != 0 ? a : font.Recs[g].Width) / LineHeight;
        }
    }

    public bool Owned { get; }
    public Font Font => font;
    /// <summary>The atlas's line height in pixels: Raylib bakes the font so that ascent + descent fill it.</summary>
    public float LineHeight => font.BaseSize > 0 ? font.BaseSize : 1f;
    /// <summary>The font's em size divided by its line height (the game sizes text by em, as Skia does).</summary>
    public float EmPerLine { get; }
    /// <summary>The baseline's distance from the line's top, as a fraction of the line height.</summary>
    public float AscentPerLine { get; }
    public uint TextureId => font.Texture.Id;

    public int GlyphIndex(int codepoint) => (uint)codepoint < TableSize ? glyphOf[codepoint] : glyphOf['?'];

    /// <summary>Advance of a character on a line 1 unit high.</summary>
    public float Advance(int codepoint) => (uint)codepoint < TableSize ? advance[codepoint] : advance['?'];

    public ref GlyphInfo Glyph(int index) => ref font.Glyphs[index];
    public Rectangle Rect(int index) => font.Recs[index];
    public int Padding => font.GlyphPadding;

    void Premultiply()
    {
        // Raylib's atlas is white with coverage in alpha; the renderer blends premultiplied.
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(&image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(&texture);
        Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
    }

    public void Dispose()
    {
        if (Owned) Raylib.UnloadFont(font);
        font = default;
    }
}

/// <summary>The game's font for the window: regular and bold, each baked small and large so text stays crisp at any size.</summary>
internal sealed class GameFonts : IDisposable
{
    public const int SmallPixels = 36;
    public const int LargePixels = 112;

    /// <summary>ASCII, Latin-1 and the few symbols the game's texts use (dashes, quotes, bullet, ellipsis, arrows, ×).</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x25CF]);
        return list.ToArray();
    }

    readonly BakedFont[] faces = new BakedFont[4];

    public GameFonts(IDiagnosticLog log, SpriteRasterizer metricsSource)
    {
        var regular = Assets.Find(Assets.RegularFont);
        var bold = Assets.Find(Assets.BoldFont);
        if (regular == null || bold == null) log.Warn("the game's font was not found beside the executable; using Raylib's built-in font");
        for (var b = 0; b < 2; b++)
        {
            var (ascent, descent) = metricsSource.VerticalMetrics(b == 1);
            var line = ascent + descent > 0f ? ascent + descent : 1.2f;
            var path = b == 1 ? bold : regular;
            faces[b * 2] = new BakedFont(path, SmallPixels, 1f / line, ascent / line);
            faces[b * 2 + 1] = new BakedFont(path, LargePixels, 1f / line, ascent / line);
        }
    }

    /// <summary>The face to draw with for a line this many screen pixels high.</summary>
    public BakedFont Pick(bool bold, float screenLinePixels) =>
        faces[(bold ? 2 : 0) + (screenLinePixels > SmallPixels * 1.25f ? 1 : 0)];

    /// <summary>The face whose advances lay text out: the large bake.</summary>
    public BakedFont Metrics(bool bold) => faces[bold ? 3 : 1];

    public void Dispose()
    {
        foreach (var f in faces) f?.Dispose();
    }
}
