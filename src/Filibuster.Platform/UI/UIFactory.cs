using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;

namespace Filibuster.Platform.UI;

/// <summary>
/// Short ways to build interface objects in scene code. Positions follow <see cref="RectTransform"/>: anchors are
/// fractions of the parent ((0,0) lower-left), positions and sizes canvas pixels with y up.
/// </summary>
public static class UIFactory
{
    /// <summary>A root object with a canvas.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element whose pivot sits <paramref name="anchoredPosition"/> away from one anchor point of its parent.</summary>
    public static RectTransform Element(string name, Transform? parent, Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>An element spanning its anchors (the whole parent by default), inset by the offsets.</summary>
    public static RectTransform Stretch(string name, Transform? parent, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        rt.anchorMin = anchorMin ?? Vector2.Zero;
        rt.anchorMax = anchorMax ?? Vector2.One;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    /// <summary>A plain coloured panel filling its parent.</summary>
    public static Image Panel(string name, Transform? parent, Rgba color)
    {
        var img = Stretch(name, parent).gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    public static Image Image(string name, Transform? parent, Sprite? sprite, Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Rgba? color = null)
    {
        var img = Element(name, parent, anchor, anchoredPosition, size).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Rgba.White;
        return img;
    }

    public static Text Text(string name, Transform? parent, string text, float fontSize, Vector2 anchor, Vector2 anchoredPosition, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, Rgba? color = null)
    {
        var t = Element(name, parent, anchor, anchoredPosition, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Rgba.White;
        return t;
    }

    /// <summary>An image with a button on it; the click listener is optional.</summary>
    public static Button Button(string name, Transform? parent, Sprite? sprite, Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Action? onClick = null)
    {
        var go = Image(name, parent, sprite, anchor, anchoredPosition, size).gameObject;
        var b = go.AddComponent<Button>();
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }
}
