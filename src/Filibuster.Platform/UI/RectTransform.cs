using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;

namespace Filibuster.Platform.UI;

/// <summary>An axis-aligned rectangle from its lower corner and size.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Lower edges inside, upper edges outside, so neighbouring rectangles never both contain a point.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}

/// <summary>
/// Places a UI object inside its parent's rectangle, as common engines do: the anchors are fractions of the parent's
/// rectangle ((0,0) its lower-left corner, (1,1) its upper-right), <see cref="sizeDelta"/> is the size beyond the
/// anchors' span, <see cref="anchoredPosition"/> moves the pivot from its anchor point and <see cref="pivot"/> is the
/// fraction of this rectangle it is placed, scaled and rotated by. The local space has its origin at the pivot and y up.
/// The object's <see cref="Transform.localScale"/> and z rotation (degrees, anticlockwise on screen) apply about the
/// pivot; its <see cref="Transform.localPosition"/> is not used. An object under a canvas without a RectTransform
/// fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal, Vertical }

    /// <summary>Lets an element stand for its object's transform (as a parent, for instance).</summary>
    public static implicit operator Transform(RectTransform rt) => rt.transform;

    Vector2 anchorMinV = new(0.5f), anchorMaxV = new(0.5f), pivotV = new(0.5f), sizeDeltaV = new(100f), anchoredPositionV;

    public Vector2 anchorMin { get => anchorMinV; set => anchorMinV = Checked(value, anchorMinV, nameof(anchorMin)); }
    public Vector2 anchorMax { get => anchorMaxV; set => anchorMaxV = Checked(value, anchorMaxV, nameof(anchorMax)); }
    public Vector2 pivot { get => pivotV; set => pivotV = Checked(value, pivotV, nameof(pivot)); }
    public Vector2 sizeDelta { get => sizeDeltaV; set => sizeDeltaV = Checked(value, sizeDeltaV, nameof(sizeDelta)); }
    public Vector2 anchoredPosition { get => anchoredPositionV; set => anchoredPositionV = Checked(value, anchoredPositionV, nameof(anchoredPosition)); }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionV - sizeDeltaV * pivotV;
        set
        {
            var d = Checked(value, offsetMin, nameof(offsetMin)) - offsetMin;
            sizeDeltaV -= d;
            anchoredPositionV += d * (Vector2.One - pivotV);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionV + sizeDeltaV * (Vector2.One - pivotV);
        set
        {
            var d = Checked(value, offsetMax, nameof(offsetMax)) - offsetMax;
            sizeDeltaV += d;
            anchoredPositionV += d * pivotV;
        }
    }

    /// <summary>Makes the rectangle this wide or high, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        LayoutOf(gameObject, out _, out _, out var parentRect, out _);
        var i = axis == Axis.Horizontal ? 0 : 1;
        var span = (anchorMaxV - anchorMinV) * parentRect.size;
        var d = sizeDeltaV;
        if (i == 0) d.X = size - span.X; else d.Y = size - span.Y;
        sizeDelta = d;
    }

    /// <summary>Fills the parent, inset by the offsets (left-bottom, right-top).</summary>
    public void Stretch(Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        anchorMinV = Vector2.Zero;
        anchorMaxV = Vector2.One;
        sizeDeltaV = Vector2.Zero;
        anchoredPositionV = Vector2.Zero;
        this.offsetMin = offsetMin;
        this.offsetMax = offsetMax;
    }

    /// <summary>The rectangle in local space (origin at the pivot, y up).</summary>
    public Rect rect { get { LayoutOf(gameObject, out var r, out _, out _, out _); return r; } }

    /// <summary>Maps local points (y up) to canvas points (reference pixels, y down).</summary>
    public Matrix3x2 localToCanvasMatrix { get { LayoutOf(gameObject, out _, out var m, out _, out _); return m; } }

    public Vector2 LocalToCanvas(Vector2 local) => Vector2.Transform(local, localToCanvasMatrix);

    /// <summary>A canvas point in local space; false (and zero) when the element is squashed flat.</summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(localToCanvasMatrix, out var inv)) { local = default; return false; }
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    /// <summary>The pivot in canvas space. Setting it moves <see cref="anchoredPosition"/> so the pivot lands there.</summary>
    public Vector2 canvasPosition
    {
        get => Vector2.Transform(Vector2.Zero, localToCanvasMatrix);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) { Checked(value, default, nameof(canvasPosition)); return; }
            LayoutOf(gameObject, out _, out _, out var parentRect, out var parentM);
            if (!Matrix3x2.Invert(parentM, out var inv)) return;
            var inParent = Vector2.Transform(value, inv);
            anchoredPositionV = inParent - AnchorPoint(parentRect);
        }
    }

    /// <summary>
    /// The four corners in canvas space (reference pixels, y down), in the order lower-left, upper-left, upper-right,
    /// lower-right as seen on screen.
    /// </summary>
    public void GetWorldCorners(Span<Vector2> fourCorners)
    {
        if (fourCorners.Length < 4)
        {
            Engine.Current?.Log.Error("RectTransform.GetWorldCorners needs room for four corners");
            return;
        }
        LayoutOf(gameObject, out var r, out var m, out _, out _);
        fourCorners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        fourCorners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        fourCorners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        fourCorners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    public void GetWorldCorners(Vector2[] fourCorners) => GetWorldCorners(fourCorners.AsSpan());

    /// <summary>The root canvas this element is under, or null.</summary>
    public Canvas? canvas => FindCanvas(gameObject);

    internal static Canvas? FindCanvas(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>The element's RectTransform, added (filling the parent, so the layout does not change) when it has none.</summary>
    internal static RectTransform Require(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt != null) return rt;
        rt = go.AddComponent<RectTransform>();
        rt.anchorMinV = Vector2.Zero;
        rt.anchorMaxV = Vector2.One;
        rt.sizeDeltaV = Vector2.Zero;
        return rt;
    }

    Vector2 AnchorPoint(in Rect parentRect) =>
        parentRect.min + (anchorMinV + (anchorMaxV - anchorMinV) * pivotV) * parentRect.size;

    /// <summary>This element's rectangle and local-to-canvas matrix inside a parent's.</summary>
    internal void Layout(in Rect parentRect, in Matrix3x2 parentToCanvas, out Rect local, out Matrix3x2 localToCanvas)
    {
        var size = (anchorMaxV - anchorMinV) * parentRect.size + sizeDeltaV;
        var at = AnchorPoint(parentRect) + anchoredPositionV;
        local = new Rect(-pivotV.X * size.X, -pivotV.Y * size.Y, size.X, size.Y);
        var t = transform;
        var s = t.localScale;
        var z = t.localEulerAngles.Z;
        var m = z == 0f
            ? new Matrix3x2(s.X, 0f, 0f, s.Y, at.X, at.Y)
            : Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(z * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(at);
        localToCanvas = m * parentToCanvas;
    }

    /// <summary>
    /// Lays out an object from the root canvas down: its rectangle and matrix, and its parent's. Objects under no
    /// canvas are laid out in a canvas the size of the screen.
    /// </summary>
    internal static void LayoutOf(GameObject go, out Rect rect, out Matrix3x2 m, out Rect parentRect, out Matrix3x2 parentM)
    {
        var canvas = go.GetComponent<Canvas>();
        var parent = go.transform.parent;
        if (canvas != null && canvas.isRootCanvas || parent == null && canvas == null && go.GetComponent<RectTransform>() == null)
        {
            Canvas.RootLayout(Canvas.SizeFor(go.engine.ScreenSize), out rect, out m);
            parentRect = rect;
            parentM = m;
            return;
        }
        if (parent == null) Canvas.RootLayout(Canvas.SizeFor(go.engine.ScreenSize), out parentRect, out parentM);
        else LayoutOf(parent.gameObject, out parentRect, out parentM, out _, out _);
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) { rect = parentRect; m = parentM; }
        else rt.Layout(parentRect, parentM, out rect, out m);
    }

    static Vector2 Checked(Vector2 value, Vector2 old, string what)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y)) return value;
        Engine.Current?.Log.Warn($"RectTransform.{what} = {value} is not a finite value; kept {old}");
        return old;
    }
}

/// <summary>Conversions between screen points and UI rectangles. Canvases are overlays, so the camera is ignored.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point (pixels, y down) in the rectangle's local space (origin at its pivot, y up). True whenever the
    /// conversion exists, inside the rectangle or not; false only for an element squashed flat.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        _ = cam;
        if (rect == null || rect.destroyed) { localPoint = default; return false; }
        var canvasPoint = screenPoint / Canvas.ScaleFor(rect.gameObject.engine.ScreenSize);
        return rect.CanvasToLocal(canvasPoint, out localPoint);
    }

    /// <summary>True when the screen point falls inside the rectangle (lower edges in, upper edges out).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    /// <summary>The screen point of a canvas point.</summary>
    public static Vector2 CanvasToScreenPoint(Vector2 canvasPoint) =>
        canvasPoint * Canvas.ScaleFor(Engine.Require().ScreenSize);
}
