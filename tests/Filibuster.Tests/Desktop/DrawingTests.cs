using System.Numerics;
using Filibuster.Desktop.Rendering;
using Filibuster.Platform;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;

namespace Filibuster.Tests.Desktop;

public class DrawingTests
{
    // A 16:9 screen, a smaller one, a squarer and a wider one: the canvas grows in the spare direction.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1200, 900)]
    [InlineData(2560, 1080)]
    public void InterfaceItemsAreDrawnWhereThePointerFindsThemOnAnyWindowShape(int width, int height)
    {
        var screen = new Vector2(width, height);
        var host = new HeadlessHost(new HeadlessOptions { ScreenSize = screen });
        RectTransform? corner = null, centre = null;
        host.Register("ui", () =>
        {
            var canvas = UIFactory.Canvas().transform;
            corner = UIFactory.Image("corner", canvas, null, Vector2.One, new Vector2(-100, -50), new Vector2(200, 100)).rectTransform;
            centre = UIFactory.Image("centre", canvas, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300)).rectTransform;
        }).Load("ui");
        var items = host.StepAndDraw().Interface.Items.ToArray();
        Assert.Equal(2, items.Length);

        var toScreen = QuadGeometry.CanvasToScreen(screen);
        (Vector2 topLeft, Vector2 bottomRight) Drawn(in DrawItem item)
        {
            var m = item.Transform * toScreen;
            return (Vector2.Transform(QuadGeometry.Local(item.Size, item.Pivot, true, 0, 0), m),
                Vector2.Transform(QuadGeometry.Local(item.Size, item.Pivot, true, 1, 1), m));
        }

        var scale = MathF.Min(width / 1920f, height / 1080f);
        var (cornerTl, cornerBr) = Drawn(items[0]);
        // The top-right element sits in the window's top-right corner, whatever the shape.
        AssertNear(new Vector2(width - 200 * scale, 0), cornerTl);
        AssertNear(new Vector2(width, 100 * scale), cornerBr);
        var (centreTl, centreBr) = Drawn(items[1]);
        AssertNear(screen / 2, (centreTl + centreBr) / 2);

        // And the pointer finds each one where it is drawn.
        foreach (var (rect, (tl, br)) in new[] { (corner!, (cornerTl, cornerBr)), (centre!, (centreTl, centreBr)) })
        {
            Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rect, tl + new Vector2(2, 2)), $"{rect.name} top-left");
            Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rect, br - new Vector2(2, 2)), $"{rect.name} bottom-right");
            Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, tl - new Vector2(2, 2)), $"{rect.name} outside");
        }
    }

    // A sprite is rasterised within an eighth of an octave (9%) of the size it is shown at, so bilinear filtering
    // neither blurs it nor reads far more texels than it draws; sizes beyond the cache's range take its end buckets.
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1.333f)]
    [InlineData(1f, 0.37f)]
    [InlineData(0.5f, 3.7f)]
    [InlineData(1f, 1.09f)]
    [InlineData(1f, 1.1f)]
    public void SpritesAreRasterisedNearTheSizeTheyAreShownAt(float rasterScale, float needed)
    {
        var sprite = new Sprite("probe", new Vector2(100, 100), _ => { }) { RasterScale = rasterScale };
        var scale = TextureCache.ScaleOf(sprite, TextureCache.BucketFor(rasterScale, needed));
        Assert.InRange(scale / needed, 0.917f, 1.091f);
    }

    [Theory]
    [InlineData(1000f, TextureCache.MaxBucket)]
    [InlineData(0.0001f, TextureCache.MinBucket)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void OutlandishScalesFallBackToABucketThatExists(float needed, int bucket) =>
        Assert.Equal(bucket, TextureCache.BucketFor(1f, needed));

    // Opaque pictures are drawn without blending and hide what lies under them, so a single pixel short of full
    // alpha must count: the ones the vector loop reads and the ones left over after it.
    [Theory]
    [InlineData(37, -1, true)]
    [InlineData(37, 0, false)]
    [InlineData(37, 36, false)]
    [InlineData(1, 0, false)]
    [InlineData(0, -1, false)]
    public void APictureIsOpaqueOnlyWhenEveryPixelIs(int pixels, int seeThrough, bool opaque)
    {
        var rgba = new byte[pixels * 4];
        Array.Fill(rgba, (byte)255);
        if (seeThrough >= 0) rgba[seeThrough * 4 + 3] = 254;
        Assert.Equal(opaque, TextureCache.IsOpaque(rgba));
    }

    // A backdrop made at the window's size keeps its edges opaque even where that size is no whole multiple of its
    // own (a 2560-wide arena shown 1706.7 pixels wide); a picture with rounded corners is not opaque.
    [Fact]
    public void PicturesMadeAtTheirShownSizeStayOpaqueToTheirEdges()
    {
        using var rasterizer = new SpriteRasterizer();
        var backdrop = new Sprite("wall", new Vector2(2560, 1080), r => r.Rect(Vector2.Zero, new Vector2(2560, 1080), Rgba.Hex("#336699")));
        var badge = new Sprite("badge", new Vector2(200, 100), r => r.RoundRect(Vector2.Zero, new Vector2(200, 100), 20, Rgba.Hex("#336699")));
        using (var bitmap = rasterizer.Rasterize(backdrop, 1707, 720))
        {
            Assert.Equal((1707, 720), (bitmap.Width, bitmap.Height));
            Assert.True(TextureCache.IsOpaque(bitmap.GetPixelSpan()));
        }
        using (var bitmap = rasterizer.Rasterize(badge, 1280, 640))
            Assert.False(TextureCache.IsOpaque(bitmap.GetPixelSpan()));
    }

    // A clip keeps what follows inside its rectangle, in the coordinates it was set in, until the Restore lifts it:
    // a picture included into a bigger one is cut where its own picture would be.
    [Fact]
    public void AClipCutsLaterShapesUntilItsRestore()
    {
        using var rasterizer = new SpriteRasterizer();
        var sprite = new Sprite("clipped", new Vector2(100, 100), r =>
        {
            r.Save();
            r.Translate(10, 10);
            r.Scale(2, 2);
            r.ClipRect(Vector2.Zero, new Vector2(20, 20)); // 10..50 on the picture
            r.Rect(new Vector2(-5, -5), new Vector2(100, 100), Rgba.Hex("#ff0000"));
            r.Restore();
            r.Rect(new Vector2(80, 80), new Vector2(20, 20), Rgba.Hex("#0000ff"));
        });
        using var bitmap = rasterizer.Rasterize(sprite, 100, 100);
        Assert.Equal(255, bitmap.GetPixel(30, 30).Alpha);   // inside the clip
        Assert.Equal(0, bitmap.GetPixel(60, 30).Alpha);     // the red rect ran on here, cut
        Assert.Equal(0, bitmap.GetPixel(5, 5).Alpha);       // and before the clip's corner
        Assert.Equal(255, bitmap.GetPixel(90, 90).Blue);    // drawn after the Restore, not clipped
    }

    // The arena backdrop at 1280x720: made at its shown size, drawn texel for pixel, and hiding the window, until a
    // vertical shake uncovers an edge (the clear is then needed) or a turn tilts it.
    // side of the texture, ticks since last used (of 100 allowed), a window-sized picture -> let go
    [Theory]
    [InlineData(512, 150, false, true)]
    [InlineData(512, 50, false, false)]
    [InlineData(256, 150, false, false)]
    [InlineData(2048, 150, true, false)]
    public void OnlyLargeBucketTexturesLeftUndrawnAreLetGo(int side, long idle, bool windowSized, bool dropped)
    {
        var sprite = new Sprite("panel", new Vector2(side, side), r => { });
        var key = (long)sprite.Id << 6 | (windowSized ? 63L : 20L);
        var tex = new CachedTexture { Texture = new Raylib_cs.Texture2D { Width = side, Height = side }, LastUsed = 1000 };
        Assert.Equal(dropped, TextureCache.Droppable(key, tex, 1000 + idle - 100));
    }

    [Fact]
    public void WindowSizedPicturesAreMadeAtTheirSizeAndHideTheWindowOnlyWhileTheyCoverIt()
    {
        var screen = new Vector2(1280, 720);
        var size = new Vector2(2560, 1080) / 108f;
        var pivot = new Vector2(0.5f, 0.5f);
        Matrix3x2 Through(Vector2 shake, float turn = 0f) =>
            Matrix3x2.CreateRotation(turn) * QuadGeometry.WorldToScreen(new CameraView { HalfHeight = 5, Shake = shake }, screen);

        var still = Through(Vector2.Zero);
        Assert.True(QuadGeometry.WindowSized(still, size, screen, out var w, out var h));
        Assert.Equal((1707, 720), (w, h));
        Assert.True(QuadGeometry.TexelForPixel(still, size, w, h));
        Assert.True(QuadGeometry.CoversScreen(still, size, pivot, false, screen));

        var sideways = Through(new Vector2(0.3f, 0));
        Assert.True(QuadGeometry.CoversScreen(sideways, size, pivot, false, screen));
        var shaken = Through(new Vector2(0, 0.05f));
        Assert.True(QuadGeometry.WindowSized(shaken, size, screen, out _, out _));
        Assert.False(QuadGeometry.CoversScreen(shaken, size, pivot, false, screen));

        var tilted = Through(Vector2.Zero, 0.01f);
        Assert.False(QuadGeometry.WindowSized(tilted, size, screen, out _, out _));
        Assert.False(QuadGeometry.CoversScreen(tilted, size, pivot, false, screen));
        Assert.False(QuadGeometry.TexelForPixel(tilted, size, w, h));

        // A picture short of the window is made in the usual buckets; one stretched past a pixel is filtered.
        Assert.False(QuadGeometry.WindowSized(still, size * 0.7f, screen, out _, out _));
        Assert.False(QuadGeometry.TexelForPixel(Through(Vector2.Zero) * Matrix3x2.CreateScale(1.002f), size, w, h));
        Assert.True(QuadGeometry.TexelForPixel(Matrix3x2.CreateScale(-1f, 1f) * still, size, w, h));
    }

    // While a window's edge is dragged its backdrop is not made again on every frame: a new size is made once it
    // has held for a moment, and going back to the size it has costs nothing.
    [Fact]
    public void AWindowSizedPictureIsMadeAgainOnlyOnceItsNewSizeHolds()
    {
        var size = new SettlingSize();
        var frame = 0;
        Assert.True(size.Want(1280, 720, frame++));
        Assert.False(size.Want(1280, 720, frame++));
        for (var w = 1281; w < 1281 + 3 * SettlingSize.SettleFrames; w++) Assert.False(size.Want(w, 720, frame++));
        var made = -1;
        for (var f = 0; f <= SettlingSize.SettleFrames && made < 0; f++)
            if (size.Want(1600, 900, frame++)) made = f;
        Assert.Equal(SettlingSize.SettleFrames, made);
        Assert.False(size.Want(1600, 900, frame++));
        for (var f = 0; f < 3 * SettlingSize.SettleFrames; f++)
            Assert.False(size.Want(f % 2 == 0 ? 1280 : 1600, f % 2 == 0 ? 720 : 900, frame++));
    }

    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, drawn at {actual}");
}
