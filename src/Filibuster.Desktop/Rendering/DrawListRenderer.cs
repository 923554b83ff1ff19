using System.Numerics;
using Filibuster.Platform.Rendering;
using Raylib_cs;

namespace Filibuster.Desktop.Rendering;

/// <summary>
/// Draws a frame's draw list as textured quads through Raylib's batcher: the backdrop canvases, the world through the
/// camera, then the interface scaled from the reference canvas. Every texture is premultiplied, so one blend rule covers sprites,
/// text and solid quads, and additive items switch to plain adding. Large opaque pictures are drawn without
/// blending, and nothing under an opaque picture that fills the window is drawn at all (not even the clear): on
/// software GL, fill is what a frame costs. Allocates nothing per frame.
/// </summary>
internal sealed unsafe class DrawListRenderer
{
    enum Blend { Premultiplied, Additive, Off }

    readonly TextureCache textures;
    readonly GameFonts fonts;
    readonly uint white;
    TextLine[] lines = new TextLine[16];
    long[] keys = new long[256];
    Blend blend;
    float largeArea;

    public DrawListRenderer(TextureCache textures, GameFonts fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
        white = Rlgl.GetTextureIdDefault();
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ONE, Rlgl.FUNC_ADD);
    }

    /// <summary>Draws the list onto the current frame (between BeginDrawing and EndDrawing), in render pixels.</summary>
    public void Draw(DrawList list, Vector2 screen)
    {
        textures.BeginFrame();
        var world = QuadGeometry.WorldToScreen(list.Camera, screen);
        var canvas = QuadGeometry.CanvasToScreen(screen);
        var back = QuadGeometry.BackdropToScreen(list.Camera, screen);
        var backItems = list.Backdrop.Items;
        var worldItems = list.World.Items;
        var uiItems = list.Interface.Items;
        var w0 = backItems.Length;
        var u0 = w0 + worldItems.Length;
        // Every texture the frame lacks is made in one go first, so a new scene's sprites rasterise in parallel.
        Plan(list, screen, textures, ref keys);
        textures.LoadPending();

        var first = LastCover(backItems, worldItems, uiItems, world, back, canvas, screen);
        if (first < 0) Raylib.ClearBackground(new Color(list.Background.R, list.Background.G, list.Background.B, (byte)255));
        // Blending off pays for its two batch flushes on pictures of a quarter of the window or more.
        largeArea = screen.X * screen.Y * 0.25f;
        // Mirrored items turn their quads round; nothing here has a back side to hide.
        Rlgl.DisableBackfaceCulling();
        blend = Blend.Premultiplied;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        for (var i = Math.Max(first, 0); i < backItems.Length; i++) DrawItem(in backItems[i], back, yDown: true, keys[i]);
        for (var i = Math.Max(first - w0, 0); i < worldItems.Length; i++) DrawItem(in worldItems[i], world, yDown: false, keys[w0 + i]);
        for (var i = Math.Max(first - u0, 0); i < uiItems.Length; i++) DrawItem(in uiItems[i], canvas, yDown: true, keys[u0 + i]);

        SetBlend(Blend.Premultiplied);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Notes the texture of every picture of the list (see <see cref="TextureCache.Want"/>) under its item's index; touches no GL.</summary>
    static void Plan(DrawList list, Vector2 screen, TextureCache textures, ref long[] keys)
    {
        var backItems = list.Backdrop.Items;
        var worldItems = list.World.Items;
        var total = backItems.Length + worldItems.Length + list.Interface.Items.Length;
        if (keys.Length < total) keys = new long[total * 2];
        Plan(backItems, QuadGeometry.BackdropToScreen(list.Camera, screen), 0, screen, textures, keys);
        Plan(worldItems, QuadGeometry.WorldToScreen(list.Camera, screen), backItems.Length, screen, textures, keys);
        Plan(list.Interface.Items, QuadGeometry.CanvasToScreen(screen), backItems.Length + worldItems.Length, screen, textures, keys);
    }

    /// <summary>
    /// Makes the pictures a frame will draw, without drawing or uploading anything: a first frame's list is planned
    /// on another thread while the window opens, and its <see cref="Draw"/> then only uploads and draws.
    /// </summary>
    public static void Ahead(DrawList list, Vector2 screen, TextureCache textures)
    {
        var keys = Array.Empty<long>();
        Plan(list, screen, textures, ref keys);
        textures.RasteriseAhead();
    }

    static void Plan(ReadOnlySpan<DrawItem> items, in Matrix3x2 layer, int offset, Vector2 screen, TextureCache textures, long[] keys)
    {
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind != DrawKind.Sprite || item.Sprite == null || item.Color.A == 0) continue;
            var m = item.Transform * layer;
            keys[offset + i] = QuadGeometry.WindowSized(m, item.Size, screen, out var w, out var h)
                ? textures.WantExact(item.Sprite, w, h)
                : textures.Want(item.Sprite, TextureCache.BucketFor(item.Sprite.RasterScale, QuadGeometry.NeededRasterScale(m, item.Size, item.Sprite.size)));
        }
    }

    /// <summary>The index (backdrop items first, then the world's, then the interface's) of the last item that hides the whole window, or -1.</summary>
    int LastCover(ReadOnlySpan<DrawItem> backItems, ReadOnlySpan<DrawItem> worldItems, ReadOnlySpan<DrawItem> uiItems, in Matrix3x2 world, in Matrix3x2 back, in Matrix3x2 canvas, Vector2 screen)
    {
        var last = -1;
        var w0 = backItems.Length;
        var u0 = w0 + worldItems.Length;
        for (var i = 0; i < backItems.Length; i++)
            if (HidesWindow(in backItems[i], back, true, keys[i], screen)) last = i;
        for (var i = 0; i < worldItems.Length; i++)
            if (HidesWindow(in worldItems[i], world, false, keys[w0 + i], screen)) last = w0 + i;
        for (var i = 0; i < uiItems.Length; i++)
            if (HidesWindow(in uiItems[i], canvas, true, keys[u0 + i], screen)) last = u0 + i;
        return last;
    }

    bool HidesWindow(in DrawItem item, in Matrix3x2 layer, bool yDown, long key, Vector2 screen) =>
        Opaque(in item, key) && item.Fill == FillMethod.None
        && QuadGeometry.CoversScreen(item.Transform * layer, item.Size, item.Pivot, yDown, screen);

    /// <summary>True when the item paints every pixel of its quad fully: an opaque picture or a solid quad, untinted by alpha.</summary>
    bool Opaque(in DrawItem item, long key) =>
        item.Color.A == 255 && !item.Additive
        && (item.Kind == DrawKind.Quad || (item.Kind == DrawKind.Sprite && item.Sprite != null && textures.Get(key).Opaque));

    void DrawItem(in DrawItem item, in Matrix3x2 layer, bool yDown, long key)
    {
        if (item.Color.A == 0) return;
        var m = item.Transform * layer;
        switch (item.Kind)
        {
            case DrawKind.Sprite:
                if (item.Sprite == null) return;
                ref var tex = ref textures.Get(key);
                SetBlend(PictureBlend(in item, key, m));
                if (TextureCache.IsExact(key)) SampleTexelForPixel(ref tex, QuadGeometry.TexelForPixel(m, item.Size, tex.Texture.Width, tex.Texture.Height));
                DrawPicture(tex.Texture.Id, in item, m, yDown);
                break;
            case DrawKind.Quad:
                SetBlend(PictureBlend(in item, key, m));
                DrawPicture(white, in item, m, yDown);
                break;
            case DrawKind.Text:
                SetBlend(item.Additive ? Blend.Additive : Blend.Premultiplied);
                DrawText(in item, m, yDown);
                break;
        }
    }

    Blend PictureBlend(in DrawItem item, long key, in Matrix3x2 m) =>
        item.Additive ? Blend.Additive
        : Opaque(in item, key) && QuadGeometry.ScreenArea(m, item.Size) >= largeArea ? Blend.Off
        : Blend.Premultiplied;

    void SetBlend(Blend to)
    {
        if (to == blend) return;
        // Raylib's blend modes flush the batch when they change; switching blending off and on needs it done here.
        if (blend == Blend.Off || to == Blend.Off) Rlgl.DrawRenderBatchActive();
        if (blend == Blend.Off) Rlgl.EnableColorBlend();
        if (to == Blend.Off) Rlgl.DisableColorBlend();
        else Raylib.BeginBlendMode(to == Blend.Additive ? BlendMode.Custom : BlendMode.AlphaPremultiply);
        blend = to;
    }

    /// <summary>Point sampling while a window-sized picture is drawn texel for pixel, bilinear while it is stretched.</summary>
    void SampleTexelForPixel(ref CachedTexture tex, bool point)
    {
        if (tex.Point == point) return;
        // The filter is the texture's own state: quads already batched with it must be drawn under the old one.
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureFilter(tex.Texture, point ? TextureFilter.Point : TextureFilter.Bilinear);
        tex.Point = point;
    }

    void DrawPicture(uint texture, in DrawItem item, in Matrix3x2 m, bool yDown)
    {
        var (r, g, b, a) = QuadGeometry.Premultiply(item.Color);
        if (item.Fill == FillMethod.Radial360)
        {
            Span<Vector2> fan = stackalloc Vector2[8];
            var n = QuadGeometry.RadialFan(item.FillAmount, item.FillFromEnd, fan);
            for (var i = 1; i + 1 < n; i++)
            {
                // Each slice is a quad with its last corner doubled, so it batches with the plain quads.
                Quad(texture, r, g, b, a, item.Size, item.Pivot, yDown, m, fan[0], fan[i], fan[i + 1], fan[i + 1]);
            }
            return;
        }
        if (!QuadGeometry.FillRect(item.Fill, item.FillAmount, item.FillFromEnd, out var u0, out var v0, out var u1, out var v1)) return;
        Quad(texture, r, g, b, a, item.Size, item.Pivot, yDown, m, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0));
    }

    static void Quad(uint texture, byte r, byte g, byte b, byte a, Vector2 size, Vector2 pivot, bool yDown, in Matrix3x2 m,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Vertex(size, pivot, yDown, m, t0);
        Vertex(size, pivot, yDown, m, t1);
        Vertex(size, pivot, yDown, m, t2);
        Vertex(size, pivot, yDown, m, t3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 size, Vector2 pivot, bool yDown, in Matrix3x2 m, Vector2 uv)
    {
        var p = Vector2.Transform(QuadGeometry.Local(size, pivot, yDown, uv.X, uv.Y), m);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Text sits in the item's box (Size around Pivot), aligned left, centred or right and centred vertically;
    /// with no size the box is the item's origin. FontSize is the em size in the item's units. Lines wrap at the
    /// box's width.
    /// </summary>
    void DrawText(in DrawItem item, in Matrix3x2 m, bool yDown)
    {
        var text = item.TextSpan;
        if (text.IsEmpty || !(item.FontSize > 0f)) return;
        // Lay glyphs out y-down; world items flip that into their y-up space.
        var tm = yDown ? m : Matrix3x2.CreateScale(1f, -1f) * m;
        var em = item.FontSize;
        var metrics = fonts.Metrics(item.Bold);
        var atlas = fonts.Pick(item.Bold, em * QuadGeometry.PixelsPerUnit(tm));
        var lineHeight = metrics.LineHeight * em;

        var size = new Vector2(MathF.Abs(item.Size.X), MathF.Abs(item.Size.Y));
        var left = -item.Pivot.X * size.X;
        var top = -item.Pivot.Y * size.Y;
        var count = TextLayout.Layout(text, em, size.X, metrics, ref lines);
        var baseline = top + (size.Y - count * lineHeight) * 0.5f + metrics.Ascent * em;

        var (r, g, b, a) = QuadGeometry.Premultiply(item.Color);
        var k = em / atlas.EmPixels;
        var texture = atlas.Texture.Id;
        for (var li = 0; li < count; li++, baseline += lineHeight)
        {
            ref var line = ref lines[li];
            var x = item.Align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => left + size.X - line.Width,
                _ => left + (size.X - line.Width) * 0.5f,
            };
            for (var i = line.Start; i < line.End;)
            {
                var cp = TextLayout.CodepointAt(text, i, out var units);
                i += units;
                ref readonly var glyph = ref atlas.Glyph(cp);
                if (glyph.Width > 0f)
                {
                    var x0 = x + glyph.Left * k;
                    var y0 = baseline + glyph.Top * k;
                    var x1 = x0 + glyph.Width * k;
                    var y1 = y0 + glyph.Height * k;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(texture);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(r, g, b, a);
                    GlyphVertex(tm, x0, y0, glyph.U0, glyph.V0);
                    GlyphVertex(tm, x0, y1, glyph.U0, glyph.V1);
                    GlyphVertex(tm, x1, y1, glyph.U1, glyph.V1);
                    GlyphVertex(tm, x1, y0, glyph.U1, glyph.V0);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                }
                x += metrics.Advance(cp) * em;
            }
        }
    }

    static void GlyphVertex(in Matrix3x2 m, float x, float y, float s, float t)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
