using System.Numerics;
using Filibuster.Platform.Rendering;
using Raylib_cs;

namespace Filibuster.Desktop.Rendering;

/// <summary>
/// Draws a frame's draw list as textured quads through Raylib's batcher: the world through the camera, then the
/// interface scaled from the reference canvas. Every texture is premultiplied, so one blend rule covers sprites,
/// text and solid quads, and additive items switch to plain adding. Allocates nothing per frame.
/// </summary>
internal sealed unsafe class DrawListRenderer : IDisposable
{
    readonly TextureCache textures;
    readonly GameFonts fonts;
    readonly uint white;
    TextLine[] lines = new TextLine[16];
    int[] buckets = new int[256];
    bool additive;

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
        Raylib.ClearBackground(new Color(list.Background.R, list.Background.G, list.Background.B, (byte)255));
        // Mirrored items turn their quads round; nothing here has a back side to hide.
        Rlgl.DisableBackfaceCulling();
        additive = false;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        var world = QuadGeometry.WorldToScreen(list.Camera, screen);
        var canvas = QuadGeometry.CanvasToScreen(screen);
        var backItems = list.Backdrop.Items;
        var worldItems = list.World.Items;
        var uiItems = list.Interface.Items;
        var total = backItems.Length + worldItems.Length + uiItems.Length;
        if (buckets.Length < total) buckets = new int[total * 2];
        // Every texture the frame lacks is made in one go first, so a new scene's sprites rasterise in parallel.
        var w0 = backItems.Length;
        var u0 = w0 + worldItems.Length;
        Plan(backItems, canvas, 0);
        Plan(worldItems, world, w0);
        Plan(uiItems, canvas, u0);
        textures.LoadPending();

        for (var i = 0; i < backItems.Length; i++) DrawItem(in backItems[i], canvas, yDown: true, buckets[i]);
        for (var i = 0; i < worldItems.Length; i++) DrawItem(in worldItems[i], world, yDown: false, buckets[w0 + i]);
        for (var i = 0; i < uiItems.Length; i++) DrawItem(in uiItems[i], canvas, yDown: true, buckets[u0 + i]);

        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    void Plan(ReadOnlySpan<DrawItem> items, in Matrix3x2 layer, int offset)
    {
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind != DrawKind.Sprite || item.Sprite == null || item.Color.A == 0) continue;
            var m = item.Transform * layer;
            var bucket = TextureCache.BucketFor(item.Sprite.RasterScale, QuadGeometry.NeededRasterScale(m, item.Size, item.Sprite.size));
            buckets[offset + i] = bucket;
            textures.Want(item.Sprite, bucket);
        }
    }

    void DrawItem(in DrawItem item, in Matrix3x2 layer, bool yDown, int bucket)
    {
        if (item.Color.A == 0) return;
        var m = item.Transform * layer;
        switch (item.Kind)
        {
            case DrawKind.Sprite:
                if (item.Sprite == null) return;
                var tex = textures.Get(item.Sprite, bucket);
                SetAdditive(item.Additive);
                DrawPicture(tex.Id, in item, m, yDown);
                break;
            case DrawKind.Quad:
                SetAdditive(item.Additive);
                DrawPicture(white, in item, m, yDown);
                break;
            case DrawKind.Text:
                SetAdditive(item.Additive);
                DrawText(in item, m, yDown);
                break;
        }
    }

    void SetAdditive(bool on)
    {
        if (on == additive) return;
        additive = on;
        Raylib.BeginBlendMode(on ? BlendMode.Custom : BlendMode.AlphaPremultiply);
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

    public void Dispose() { }
}
