using System.Numerics;
using Filibuster.Platform.Core;

namespace Filibuster.Platform.UI;

/// <summary>
/// The root of an interface: every object below it is laid out by its <see cref="RectTransform"/> and drawn over the world.
/// Canvas space is measured in reference pixels with the origin at the top-left and y downwards;
/// screen pixels are canvas pixels times <see cref="ScaleFactor"/>.
/// </summary>
/// <remarks>
/// The scale is min(width/1920, height/1080): a layout made for 1920×1080 stays whole on any window shape, with no bars.
/// In the spare direction the canvas grows past the reference (1280×1024 gives a 1920×1536 canvas), so elements
/// anchored to an edge follow the window's edge and centred ones stay centred.
/// </remarks>
public sealed class Canvas : Component
{
    public static readonly Vector2 referenceResolution = new(1920f, 1080f);

    static int nextSeq;
    internal readonly int seq = Interlocked.Increment(ref nextSeq);
    int order;

    /// <summary>Canvases draw by this order (higher on top, then the older one below); events reach the top one first.</summary>
    public int sortingOrder
    {
        get => order;
        set { order = value; if (awakened && !destroyed) gameObject.engine.UI.CanvasOrderChanged(); }
    }

    /// <summary>A switched-off canvas neither draws nor takes pointer events.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>
    /// Drawn before the world instead of over it, and never a pointer target: for backdrops laid out like the
    /// interface (an arena picture filling the screen behind the fighters).
    /// </summary>
    public bool behindWorld { get; set; }

    /// <summary>Screen pixels per canvas pixel for a screen of this size (1 for a size that is not positive).</summary>
    public static float ScaleFor(Vector2 screenSize)
    {
        if (!(screenSize.X > 0f && screenSize.Y > 0f) || !float.IsFinite(screenSize.X) || !float.IsFinite(screenSize.Y)) return 1f;
        return MathF.Min(screenSize.X / referenceResolution.X, screenSize.Y / referenceResolution.Y);
    }

    /// <summary>The canvas size in canvas pixels for a screen of this size.</summary>
    public static Vector2 SizeFor(Vector2 screenSize)
    {
        var s = ScaleFor(screenSize);
        return screenSize.X > 0f && screenSize.Y > 0f && float.IsFinite(screenSize.X) && float.IsFinite(screenSize.Y)
            ? screenSize / s
            : referenceResolution;
    }

    public float ScaleFactor => ScaleFor(gameObject.engine.ScreenSize);

    /// <summary>The canvas size in canvas pixels: at least 1920×1080, matching the window's shape.</summary>
    public Vector2 size => SizeFor(gameObject.engine.ScreenSize);

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <summary>False for a canvas inside another canvas: it is then laid out and drawn as an element of that one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The canvas's own rectangle (centred on the canvas, y up) and the matrix from it into canvas space.</summary>
    internal static void RootLayout(Vector2 canvasSize, out Rect rect, out Matrix3x2 localToCanvas)
    {
        rect = new Rect(-canvasSize.X * 0.5f, -canvasSize.Y * 0.5f, canvasSize.X, canvasSize.Y);
        localToCanvas = new Matrix3x2(1f, 0f, 0f, -1f, canvasSize.X * 0.5f, canvasSize.Y * 0.5f);
    }

    internal override void OnLive() => gameObject.engine.UI.Add(this);
    internal override void OnRemoved() => gameObject.engine.UI.Remove(this);
}
