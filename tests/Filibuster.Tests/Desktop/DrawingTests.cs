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

    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, drawn at {actual}");
}
