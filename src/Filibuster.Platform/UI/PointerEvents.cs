using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;

namespace Filibuster.Platform.UI;

/// <summary>
/// What a pointer handler is told. One instance is reused for every event, so read it during the call
/// and keep copies of the values, never the object.
/// </summary>
public sealed class PointerEventData
{
    public enum InputButton { Left, Right, Middle }

    /// <summary>The pointer in screen pixels, y downwards.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>How far the pointer moved since the last frame, in screen pixels.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Where the current (or last) press went down, in screen pixels.</summary>
    public Vector2 pressPosition { get; internal set; }
    public InputButton button { get; internal set; }
    /// <summary>The top-most element under the pointer this frame.</summary>
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The object that took the press (its down handler, or its click handler when it has none).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object that receives drags of the current press.</summary>
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>True while the pointer has moved with the press held.</summary>
    public bool dragging { get; internal set; }

    /// <summary>Always null: every canvas is an overlay; kept so handlers read as they usually do.</summary>
    public Camera? pressEventCamera => null;
    public Camera? enterEventCamera => null;
}

/// <summary>The pointer went down on this element (or a child without a down handler of its own).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The pointer that went down on this element came up, wherever it is now.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>The pointer went down and up on this element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>The pointer moved while held after going down on this element, wherever it is now.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>The pointer came over this element or one of its children.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer left this element and all of its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>
/// A list of parameterless listeners (a button's click). Invoking allocates nothing, and listeners added or
/// removed while it runs take effect from the next call.
/// </summary>
public sealed class UIEvent
{
    Action[] listeners = [];

    public UIEvent() { }
    internal UIEvent(Component owner) => Owner = owner;

    /// <summary>The component blamed in the log when a listener throws.</summary>
    internal Component? Owner { get; }

    public int listenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        if (listener == null)
        {
            Engine.Current?.Log.Warn("UIEvent.AddListener: a null listener was ignored");
            return;
        }
        // Copy on write: Invoke walks whatever array it started with.
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last-added copy of the listener, if any.</summary>
    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = [];

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) when (e is not HookException) { Report(current[i], e); }
        }
    }

    void Report(Action listener, Exception e)
    {
        var engine = Engine.Current;
        if (engine == null) throw new HookException($"listener {listener.Method.Name} failed", e);
        if (Owner != null)
        {
            engine.HookFailed(Owner, listener.Method.Name, e);
            return;
        }
        engine.Log.Error($"UI listener {listener.Method.Name} failed: {e}");
        if (engine.Services.StrictHooks) throw new HookException($"listener {listener.Method.Name} failed", e);
    }
}
