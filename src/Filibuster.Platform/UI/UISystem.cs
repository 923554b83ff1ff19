using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;

namespace Filibuster.Platform.UI;

/// <summary>
/// Delivers pointer events and clicks to the canvas elements and draws the canvases.
/// Canvases go by sorting order; inside one, parents draw before their children and siblings in order, so the
/// element drawn last at a point is the top-most one there and the one the pointer reaches.
/// </summary>
/// <remarks>
/// Interface items are in canvas pixels (y down); the host draws a canvas point at screen point × <see cref="ScaleFactor"/>.
/// An item's quad spans <see cref="DrawItem.Size"/> in its own y-down units, with <see cref="DrawItem.Pivot"/> the
/// fraction of it (from the top-left) at its origin, and <see cref="DrawItem.Transform"/> maps it into the canvas.
/// Vertical fills grow from the bottom of the quad unless <see cref="DrawItem.FillFromEnd"/>.
/// </remarks>
public sealed class UISystem
{
    enum Kind { Down, Up, Click, Drag, Enter, Exit }

    readonly List<Canvas> canvases = new();
    readonly PointerEventData data = new();
    bool orderDirty;

    GameObject? hover;
    bool pressing;
    GameObject? downTarget, upTarget, dragTarget, clickTarget;
    Vector2 lastPosition;
    bool seenPointer;
    Engine? engine;

    /// <summary>The UI of the running engine.</summary>
    public static UISystem Current => Engine.Require().UI;

    /// <summary>True when the pointer was over a pointer-target element at this frame's input step.</summary>
    public bool IsPointerOverUI => CurrentHover != null;

    /// <summary>The top-most pointer-target element under the pointer at this frame's input step, or null.</summary>
    public GameObject? CurrentHover => hover != null && !hover.destroyed && hover.activeInHierarchy ? hover : null;

    /// <summary>The object holding the current press (its down or click handler), or null when the pointer is up.</summary>
    public GameObject? CurrentPress => pressing ? data.pointerPress : null;

    /// <summary>Screen pixels per canvas pixel for the running engine's screen.</summary>
    public float ScaleFactor => Canvas.ScaleFor((engine ?? Engine.Require()).ScreenSize);

    public int CanvasCount => canvases.Count;

    internal void Add(Canvas c)
    {
        engine ??= c.gameObject.engine;
        if (!canvases.Contains(c)) canvases.Add(c);
        orderDirty = true;
    }

    internal void Remove(Canvas c) => canvases.Remove(c);
    internal void CanvasOrderChanged() => orderDirty = true;

    void SortCanvases()
    {
        if (!orderDirty) return;
        orderDirty = false;
        // Insertion sort: stable, in place, and the list is short and nearly sorted.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.seq < b.seq;

    static bool Drawable(Canvas c) => c.enabled && !c.destroyed && c.gameObject.activeInHierarchy && c.isRootCanvas;

    // ---------------------------------------------------------------- drawing

    /// <summary>Adds every shown canvas's graphics to the layer, in drawing order: those drawn behind the world, or the others.</summary>
    internal void Emit(DrawLayer layer, bool behindWorld = false)
    {
        SortCanvases();
        var order = layer.Count;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!Drawable(c) || c.behindWorld != behindWorld) continue;
            Canvas.RootLayout(c.size, out var rect, out var m);
            EmitObject(c.gameObject, rect, m, layer, ref order);
        }
    }

    static void EmitObject(GameObject go, in Rect rect, in Matrix3x2 m, DrawLayer layer, ref int order)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.enabled && g.awakened && !g.destroyed)
                g.Emit(layer, rect, m, ref order);
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf || child.destroyed) continue;
            LayoutChild(child, rect, m, out var cr, out var cm);
            EmitObject(child, cr, cm, layer, ref order);
        }
    }

    static void LayoutChild(GameObject child, in Rect parentRect, in Matrix3x2 parentM, out Rect rect, out Matrix3x2 m)
    {
        var rt = child.GetComponent<RectTransform>();
        if (rt == null) { rect = parentRect; m = parentM; }
        else rt.Layout(parentRect, parentM, out rect, out m);
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The top-most shown element with an enabled pointer-target graphic under a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!Drawable(c) || c.behindWorld) continue;
            var p = c.ScreenToCanvas(screenPoint);
            Canvas.RootLayout(c.size, out var rect, out var m);
            var hit = HitObject(c.gameObject, rect, m, p);
            if (hit != null) return hit;
        }
        return null;
    }

    // Walks in reverse drawing order, so the first hit is the top-most.
    static GameObject? HitObject(GameObject go, in Rect rect, in Matrix3x2 m, Vector2 canvasPoint)
    {
        var children = go.transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf || child.destroyed) continue;
            LayoutChild(child, rect, m, out var cr, out var cm);
            var hit = HitObject(child, cr, cm, canvasPoint);
            if (hit != null) return hit;
        }
        if (!IsTarget(go)) return null;
        if (!(rect.width > 0f && rect.height > 0f) || !Matrix3x2.Invert(m, out var inv)) return null;
        return rect.Contains(Vector2.Transform(canvasPoint, inv)) ? go : null;
    }

    static bool IsTarget(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { raycastTarget: true, enabled: true, awakened: true, destroyed: false }) return true;
        return false;
    }

    // ---------------------------------------------------------------- pointer events

    /// <summary>
    /// The input step: finds the element under the pointer, updates hover, then delivers down, drag, up and click.
    /// A press and release sampled in one frame are delivered as down, up, click; a release and a new press as up, down.
    /// </summary>
    internal void ProcessInput(Engine e)
    {
        engine = e;
        var input = e.Input;
        // Headless runs without a pointer would otherwise hit-test the whole interface every frame for nothing.
        if (!input.PointerKnown) return;
        var pos = input.PointerPosition;
        data.delta = seenPointer ? pos - lastPosition : Vector2.Zero;
        data.position = pos;
        data.button = PointerEventData.InputButton.Left;
        lastPosition = pos;
        seenPointer = true;

        if (hover != null && hover.destroyed) hover = null;
        UpdateHover(Raycast(pos));
        data.pointerEnter = hover;

        var pressed = input.PointerPressed;
        var released = input.PointerReleased;
        var reclick = pressed && released && input.PointerHeld;

        if (reclick)
        {
            // Up from the last press, then down again: the new press is still held.
            Release();
            Press(pos);
            return;
        }
        if (pressed) Press(pos);
        else if (pressing && data.delta != Vector2.Zero)
        {
            data.dragging = true;
            Send(dragTarget, Kind.Drag);
        }
        if (released) Release();
    }

    void Press(Vector2 pos)
    {
        pressing = true;
        data.pressPosition = pos;
        data.dragging = false;
        downTarget = FindHandler<IPointerDownHandler>(hover);
        clickTarget = FindHandler<IPointerClickHandler>(hover);
        dragTarget = FindHandler<IDragHandler>(hover);
        upTarget = FindHandler<IPointerUpHandler>(hover);
        data.pointerPress = downTarget ?? clickTarget;
        data.pointerDrag = dragTarget;
        Send(downTarget, Kind.Down);
    }

    void Release()
    {
        if (!pressing) return;
        pressing = false;
        Send(upTarget, Kind.Up);
        if (clickTarget != null && FindHandler<IPointerClickHandler>(CurrentHover) == clickTarget) Send(clickTarget, Kind.Click);
        data.dragging = false;
        data.pointerPress = null;
        data.pointerDrag = null;
        downTarget = upTarget = dragTarget = clickTarget = null;
    }

    void UpdateHover(GameObject? next)
    {
        if (next == hover) return;
        var old = hover;
        hover = next;
        data.pointerEnter = next;
        // Everything the pointer left, up to the first object that still holds it; then everything it entered.
        for (var t = old?.transform; t != null; t = t.parent)
        {
            if (next != null && IsAncestorOrSelf(t, next.transform)) break;
            Send(t.gameObject, Kind.Exit);
        }
        for (var t = next?.transform; t != null; t = t.parent)
        {
            if (old != null && IsAncestorOrSelf(t, old.transform)) break;
            Send(t.gameObject, Kind.Enter);
        }
    }

    static bool IsAncestorOrSelf(Transform ancestor, Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>The object itself or its nearest parent with a live handler of the kind.</summary>
    static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.transform; t != null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && Usable(components[i])) return t.gameObject;
        }
        return null;
    }

    static bool Usable(Component c) => !c.destroyed && c.awakened && (c is not Behaviour b || b.enabled);

    void Send(GameObject? go, Kind kind)
    {
        if (go == null || go.destroyed || !go.activeInHierarchy) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!Usable(c)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: if (c is IPointerDownHandler down) down.OnPointerDown(data); break;
                    case Kind.Up: if (c is IPointerUpHandler up) up.OnPointerUp(data); break;
                    case Kind.Click: if (c is IPointerClickHandler click) click.OnPointerClick(data); break;
                    case Kind.Drag: if (c is IDragHandler drag) drag.OnDrag(data); break;
                    case Kind.Enter: if (c is IPointerEnterHandler enter) enter.OnPointerEnter(data); break;
                    case Kind.Exit: if (c is IPointerExitHandler exit) exit.OnPointerExit(data); break;
                }
            }
            catch (Exception ex) when (ex is not HookException)
            {
                (engine ?? Engine.Require()).HookFailed(c, HookName(kind), ex);
            }
            // A handler may hide its own object; the rest of it hears nothing more.
            if (go.destroyed || !go.activeInHierarchy) return;
        }
    }

    static string HookName(Kind kind) => kind switch
    {
        Kind.Down => nameof(IPointerDownHandler.OnPointerDown),
        Kind.Up => nameof(IPointerUpHandler.OnPointerUp),
        Kind.Click => nameof(IPointerClickHandler.OnPointerClick),
        Kind.Drag => nameof(IDragHandler.OnDrag),
        Kind.Enter => nameof(IPointerEnterHandler.OnPointerEnter),
        _ => nameof(IPointerExitHandler.OnPointerExit),
    };
}
