using System.Numerics;
using Filibuster.Platform.Rendering;
using Raylib_cs;

namespace Filibuster.Desktop.Rendering;

/// <summary>
/// Draws a frame's draw list as textured quads through Raylib's batcher: the backdrop canvases, the world through the
/// camera, then the interface scaled from the reference canvas. Every texture is premultiplied, so one blend rule covers sprites,
/// text and solid quads, and additive items too: their vertex alpha is 0, which turns that rule into a plain add, so
/// they need no change of blending (each change is a flush). Large opaque pictures are drawn without
/// blending, and nothing under an opaque picture that fills the window is drawn at all (not even the clear): on
/// software GL, fill is what a frame costs. Within each layer the items are put in an order of few draw calls
/// (<see cref="DrawBatcher"/>): sprites share atlas pages and text shares a page's glyph atlas, so a layer takes a
/// call per page and blending rather than one per picture. Allocates nothing per frame.
/// </summary>
internal sealed unsafe class DrawListRenderer
{
    enum Blend { Premultiplied, Off }

    readonly TextureCache textures;
    readonly GameFonts fonts;
    readonly CachedTexture white;
    readonly DrawBatcher batcher = new();
    TextLine[] lines = new TextLine[16];
    long[] keys = new long[256];
    Matrix3x2[] matrices = new Matrix3x2[256];
    Blend[] blends = new Blend[256];
    Blend blend;
    float largeArea;
    /// <summary>The texture of the draw call being filled, and whether a flush has ended it since.</summary>
    uint batchTexture;
    bool flushed;
    long listState;

    /// <summary>
    /// The draw calls the last frame made: a new one starts whenever the texture changes and after every flush (a
    /// change of blending or of a texture's filter), as Raylib's batcher cuts them.
    /// </summary>
    public int Batches { get; private set; }

    /// <summary>The draw calls the last frame's items would have taken in list order: the changes of texture or blending.</summary>
    public int ListOrderBatches { get; private set; }

    public DrawListRenderer(TextureCache textures, GameFonts fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
        white = CachedTexture.Own(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 }, true);
    }

    /// <summary>Draws the list onto the current frame (between BeginDrawing and EndDrawing), in render pixels.</summary>
    public void Draw(DrawList list, Vector2 screen)
    {
        textures.BeginFrame();
        Batches = ListOrderBatches = 0;
        flushed = true;
        listState = -1;
        var world = QuadGeometry.WorldToScreen(list.Camera, screen);
        var canvas = QuadGeometry.CanvasToScreen(screen);
        var back = QuadGeometry.BackdropToScreen(list.Camera, screen);
        var backItems = list.Backdrop.Items;
        var worldItems = list.World.Items;
        var uiItems = list.Interface.Items;
        var total = backItems.Length + worldItems.Length + uiItems.Length;
        if (keys.Length < total)
        {
            keys = new long[total * 2];
            matrices = new Matrix3x2[total * 2];
            blends = new Blend[total * 2];
        }
        var w0 = backItems.Length;
        var u0 = w0 + worldItems.Length;
        // Every texture the frame lacks is made in one go first, so a new scene's sprites rasterise in parallel.
        Plan(list, screen, textures, keys, matrices);
        textures.LoadPending();

        var first = LastCover(backItems, worldItems, uiItems, back, world, canvas, screen);
        if (first < 0) Raylib.ClearBackground(new Color(list.Background.R, list.Background.G, list.Background.B, (byte)255));
        // Blending off pays for its two batch flushes on pictures of a quarter of the window or more.
        largeArea = screen.X * screen.Y * 0.25f;
        // Mirrored items turn their quads round; nothing here has a back side to hide.
        Rlgl.DisableBackfaceCulling();
        blend = Blend.Premultiplied;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        DrawLayer(backItems, yDown: true, 0, Math.Max(first, 0));
        DrawLayer(worldItems, yDown: false, w0, Math.Max(first - w0, 0));
        DrawLayer(uiItems, yDown: true, u0, Math.Max(first - u0, 0));

        SetBlend(Blend.Premultiplied);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Notes every item's placement and the texture of every picture of the list (see <see cref="TextureCache.Want"/>)
    /// under its item's index, in arrays long enough for all the list's items; touches no GL.
    /// </summary>
    static void Plan(DrawList list, Vector2 screen, TextureCache textures, long[] keys, Matrix3x2[] matrices)
    {
        var backItems = list.Backdrop.Items;
        var worldItems = list.World.Items;
        Plan(backItems, QuadGeometry.BackdropToScreen(list.Camera, screen), 0, screen, textures, keys, matrices);
        Plan(worldItems, QuadGeometry.WorldToScreen(list.Camera, screen), backItems.Length, screen, textures, keys, matrices);
        Plan(list.Interface.Items, QuadGeometry.CanvasToScreen(screen), backItems.Length + worldItems.Length, screen, textures, keys, matrices);
    }

    /// <summary>
    /// Makes the pictures a frame will draw, without drawing or uploading anything: a first frame's list is planned
    /// on another thread while the window opens, and its <see cref="Draw"/> then only uploads and draws (packing the
    /// small pictures, already padded here, onto atlas pages).
    /// </summary>
    public static void Ahead(DrawList list, Vector2 screen, TextureCache textures)
    {
        var total = list.Backdrop.Items.Length + list.World.Items.Length + list.Interface.Items.Length;
        Plan(list, screen, textures, new long[total], new Matrix3x2[total]);
        textures.RasteriseAhead();
    }

    /// <summary>Notes a layer's placements and textures; items are numbered across the layers from <paramref name="offset"/>.</summary>
    static void Plan(ReadOnlySpan<DrawItem> items, in Matrix3x2 layer, int offset, Vector2 screen, TextureCache textures, long[] keys, Matrix3x2[] matrices)
    {
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            var m = matrices[offset + i] = item.Transform * layer;
            if (item.Kind != DrawKind.Sprite || item.Sprite == null || item.Color.A == 0) continue;
            keys[offset + i] = QuadGeometry.WindowSized(m, item.Size, screen, out var w, out var h)
                ? textures.WantExact(item.Sprite, w, h)
                : textures.Want(item.Sprite, TextureCache.BucketFor(item.Sprite.RasterScale, QuadGeometry.NeededRasterScale(m, item.Size, item.Sprite.size)));
        }
    }

    /// <summary>The index (backdrop items first, then the world's, then the interface's) of the last item that hides the whole window, or -1.</summary>
    int LastCover(ReadOnlySpan<DrawItem> backItems, ReadOnlySpan<DrawItem> worldItems, ReadOnlySpan<DrawItem> uiItems, in Matrix3x2 back, in Matrix3x2 world, in Matrix3x2 canvas, Vector2 screen)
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

    /// <summary>Draws a layer's items from <paramref name="from"/> on, in the batcher's order.</summary>
    void DrawLayer(ReadOnlySpan<DrawItem> items, bool yDown, int offset, int from)
    {
        batcher.Clear();
        for (var i = from; i < items.Length; i++)
        {
            if (!Prepare(in items[i], yDown, offset + i, out var texture, out var box)) continue;
            var state = (long)texture << 2 | (long)blends[offset + i];
            if (state != listState) ListOrderBatches++;
            listState = state;
            batcher.Add(i, state, box);
        }
        foreach (var i in batcher.Order()) DrawItem(in items[i], yDown, offset + i);
    }

    /// <summary>The texture and blending an item is drawn with and the screen pixels it may touch; false when it draws nothing.</summary>
    bool Prepare(in DrawItem item, bool yDown, int index, out uint texture, out ScreenBox box)
    {
        texture = 0;
        box = default;
        if (item.Color.A == 0) return false;
        ref readonly var m = ref matrices[index];
        switch (item.Kind)
        {
            case DrawKind.Sprite:
                if (item.Sprite == null) return false;
                texture = textures.Get(keys[index]).Texture.Id;
                break;
            case DrawKind.Quad:
                texture = white.Texture.Id;
                break;
            case DrawKind.Text:
                blends[index] = Blend.Premultiplied;
                return Text(in item, m, yDown, emit: false, out texture, out box);
            default:
                return false;
        }
        blends[index] = PictureBlend(in item, keys[index], m);
        box = QuadBox(m, item.Size, item.Pivot, yDown);
        return true;
    }

    /// <summary>The screen rectangle round a quad, a pixel wider on each side for the filtering at its edges.</summary>
    static ScreenBox QuadBox(in Matrix3x2 m, Vector2 size, Vector2 pivot, bool yDown)
    {
        var a = Vector2.Transform(QuadGeometry.Local(size, pivot, yDown, 0f, 0f), m);
        var b = Vector2.Transform(QuadGeometry.Local(size, pivot, yDown, 1f, 0f), m);
        var c = Vector2.Transform(QuadGeometry.Local(size, pivot, yDown, 0f, 1f), m);
        var d = Vector2.Transform(QuadGeometry.Local(size, pivot, yDown, 1f, 1f), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)) - Vector2.One;
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) + Vector2.One;
        // A point that is not a number overlaps everything, so such an item keeps its place.
        if (!float.IsFinite(min.X + min.Y + max.X + max.Y)) return new ScreenBox(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
        return new ScreenBox(min.X, min.Y, max.X, max.Y);
    }

    void DrawItem(in DrawItem item, bool yDown, int index)
    {
        ref readonly var m = ref matrices[index];
        SetBlend(blends[index]);
        switch (item.Kind)
        {
            case DrawKind.Sprite:
                ref var tex = ref textures.Get(keys[index]);
                if (TextureCache.IsExact(keys[index])) SampleTexelForPixel(ref tex, QuadGeometry.TexelForPixel(m, item.Size, tex.Texture.Width, tex.Texture.Height));
                DrawPicture(in tex, in item, m, yDown);
                break;
            case DrawKind.Quad:
                DrawPicture(in white, in item, m, yDown);
                break;
            case DrawKind.Text:
                Text(in item, m, yDown, emit: true, out _, out _);
                break;
        }
    }

    Blend PictureBlend(in DrawItem item, long key, in Matrix3x2 m) =>
        Opaque(in item, key) && QuadGeometry.ScreenArea(m, item.Size) >= largeArea ? Blend.Off : Blend.Premultiplied;

    void SetBlend(Blend to)
    {
        if (to == blend) return;
        flushed = true;
        // Quads already batched are drawn under the blending they were given.
        Rlgl.DrawRenderBatchActive();
        if (to == Blend.Off) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        blend = to;
    }

    /// <summary>Point sampling while a window-sized picture is drawn texel for pixel, bilinear while it is stretched.</summary>
    void SampleTexelForPixel(ref CachedTexture tex, bool point)
    {
        if (tex.Point == point) return;
        // The filter is the texture's own state: quads already batched with it must be drawn under the old one.
        Rlgl.DrawRenderBatchActive();
        flushed = true;
        Raylib.SetTextureFilter(tex.Texture, point ? TextureFilter.Point : TextureFilter.Bilinear);
        tex.Point = point;
    }

    void DrawPicture(in CachedTexture tex, in DrawItem item, in Matrix3x2 m, bool yDown)
    {
        var (r, g, b, a) = QuadGeometry.VertexColor(item.Color, item.Additive);
        if (item.Fill == FillMethod.Radial360)
        {
            Span<Vector2> fan = stackalloc Vector2[8];
            var n = QuadGeometry.RadialFan(item.FillAmount, item.FillFromEnd, fan);
            for (var i = 1; i + 1 < n; i++)
            {
                // Each slice is a quad with its last corner doubled, so it batches with the plain quads.
                Quad(in tex, r, g, b, a, item.Size, item.Pivot, yDown, m, fan[0], fan[i], fan[i + 1], fan[i + 1]);
            }
            return;
        }
        if (!QuadGeometry.FillRect(item.Fill, item.FillAmount, item.FillFromEnd, out var u0, out var v0, out var u1, out var v1)) return;
        Quad(in tex, r, g, b, a, item.Size, item.Pivot, yDown, m, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0));
    }

    /// <summary>Counts the draw call a quad of this texture starts, if it starts one.</summary>
    void Count(uint texture)
    {
        if (!flushed && texture == batchTexture) return;
        Batches++;
        batchTexture = texture;
        flushed = false;
    }

    /// <summary>A quad whose corners are points of the picture (u, v from 0 to 1), sampled where the picture lies in its texture.</summary>
    void Quad(in CachedTexture tex, byte r, byte g, byte b, byte a, Vector2 size, Vector2 pivot, bool yDown, in Matrix3x2 m,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        var texture = tex.Texture.Id;
        Count(texture);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Vertex(in tex, size, pivot, yDown, m, t0);
        Vertex(in tex, size, pivot, yDown, m, t1);
        Vertex(in tex, size, pivot, yDown, m, t2);
        Vertex(in tex, size, pivot, yDown, m, t3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(in CachedTexture tex, Vector2 size, Vector2 pivot, bool yDown, in Matrix3x2 m, Vector2 uv)
    {
        var p = Vector2.Transform(QuadGeometry.Local(size, pivot, yDown, uv.X, uv.Y), m);
        Rlgl.TexCoord2f(tex.U0 + uv.X * (tex.U1 - tex.U0), tex.V0 + uv.Y * (tex.V1 - tex.V0));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Text sits in the item's box (Size around Pivot), aligned left, centred or right and centred vertically;
    /// with no size the box is the item's origin. FontSize is the em size in the item's units. Lines wrap at the
    /// box's width. Draws the glyphs when <paramref name="emit"/>, else only measures the screen pixels they cover;
    /// false when no glyph shows.
    /// </summary>
    bool Text(in DrawItem item, in Matrix3x2 m, bool yDown, bool emit, out uint texture, out ScreenBox box)
    {
        texture = 0;
        box = default;
        var text = item.TextSpan;
        if (text.IsEmpty || !(item.FontSize > 0f)) return false;
        // Lay glyphs out y-down; world items flip that into their y-up space.
        var tm = yDown ? m : Matrix3x2.CreateScale(1f, -1f) * m;
        var em = item.FontSize;
        var metrics = fonts.Metrics(item.Bold);
        var atlas = fonts.Pick(item.Bold, em * QuadGeometry.PixelsPerUnit(tm), textures);
        var lineHeight = metrics.LineHeight * em;

        var size = new Vector2(MathF.Abs(item.Size.X), MathF.Abs(item.Size.Y));
        var left = -item.Pivot.X * size.X;
        var top = -item.Pivot.Y * size.Y;
        var count = TextLayout.Layout(text, em, size.X, metrics, ref lines);
        var baseline = top + (size.Y - count * lineHeight) * 0.5f + metrics.Ascent * em;

        var (r, g, b, a) = QuadGeometry.VertexColor(item.Color, item.Additive);
        var k = em / atlas.EmPixels;
        var tex = atlas.Texture;
        texture = tex.Texture.Id;
        var (su, sv) = (tex.U1 - tex.U0, tex.V1 - tex.V0);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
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
                    if (emit)
                    {
                        Count(texture);
                        Rlgl.CheckRenderBatchLimit(4);
                        Rlgl.SetTexture(texture);
                        Rlgl.Begin(DrawMode.Quads);
                        Rlgl.Color4ub(r, g, b, a);
                        float u0 = tex.U0 + glyph.U0 * su, v0 = tex.V0 + glyph.V0 * sv, u1 = tex.U0 + glyph.U1 * su, v1 = tex.V0 + glyph.V1 * sv;
                        GlyphVertex(tm, x0, y0, u0, v0);
                        GlyphVertex(tm, x0, y1, u0, v1);
                        GlyphVertex(tm, x1, y1, u1, v1);
                        GlyphVertex(tm, x1, y0, u1, v0);
                        Rlgl.End();
                        Rlgl.SetTexture(0);
                    }
                    else
                    {
                        // The glyph's corners: a turned item turns its box, so all four count.
                        var a0 = Vector2.Transform(new Vector2(x0, y0), tm);
                        var a1 = Vector2.Transform(new Vector2(x1, y0), tm);
                        var a2 = Vector2.Transform(new Vector2(x0, y1), tm);
                        var a3 = Vector2.Transform(new Vector2(x1, y1), tm);
                        min = Vector2.Min(min, Vector2.Min(Vector2.Min(a0, a1), Vector2.Min(a2, a3)));
                        max = Vector2.Max(max, Vector2.Max(Vector2.Max(a0, a1), Vector2.Max(a2, a3)));
                    }
                }
                x += metrics.Advance(cp) * em;
            }
        }
        if (emit) return true;
        if (!(min.X <= max.X && min.Y <= max.Y)) return false;
        box = new ScreenBox(min.X - 1f, min.Y - 1f, max.X + 1f, max.Y + 1f);
        return true;
    }

    static void GlyphVertex(in Matrix3x2 m, float x, float y, float s, float t)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
