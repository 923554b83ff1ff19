using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;

namespace Filibuster.Scenes.Kit;

/// <summary>A screen's canvas and its menu focus, as <see cref="UiKit.Screen"/> makes them.</summary>
public readonly record struct KitScreen(Canvas Canvas, ScreenNavigator Navigator)
{
    public Transform Root => Canvas.transform;
}

/// <summary>A bar's look: its frame, the fill's place in it (from the frame's top-left corner) and the fill's picture.</summary>
public sealed record BarStyle(Sprite Frame, Vector2 FrameSize, Vector2 FillOffset, Vector2 FillSize, Sprite Fill)
{
    public static BarStyle Health => new(UiSkin.HealthBarFrame, UiSkin.HealthBarSize, UiSkin.HealthFillOffset, UiSkin.HealthFillSize, UiSkin.HealthBarFill);
    public static BarStyle Special => new(UiSkin.SpecialBarFrame, UiSkin.SpecialBarSize, UiSkin.SpecialFillOffset, UiSkin.SpecialFillSize, UiSkin.SpecialBarFill);
}

/// <summary>
/// The screen kit: every screen is built from these, in the skin's look, so buttons hover, focus and press alike
/// and every screen works with the keys and the pad. Positions are as <see cref="UIFactory"/>'s: an anchor in the
/// parent ((0,0) lower left), an offset and a size in reference pixels, y up.
/// </summary>
public static partial class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Middle = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    /// <summary>The size of button labels.</summary>
    public const float ButtonTextSize = 40f;

    /// <summary>
    /// A screen: a canvas with the menu focus on it. <paramref name="back"/> is what Esc and the pad's east button
    /// do (null: nothing). A screen whose own buttons are not a menu (the fight) passes
    /// <paramref name="wholeScreen"/> false, so only its shown panels take the focus.
    /// </summary>
    public static KitScreen Screen(string name, Action? back = null, int sortingOrder = 0, bool wholeScreen = true)
    {
        var canvas = UIFactory.Canvas(name, sortingOrder);
        var nav = canvas.gameObject.AddComponent<ScreenNavigator>();
        nav.back = back;
        nav.wholeScreen = wholeScreen;
        // A menu says how it is worked, with the keys or the pad buttons of the device in hand.
        if (wholeScreen) Hints(canvas.transform, "MenuHints", BottomRight, new Vector2(-20, 38), MenuPrompts(back != null));
        return new KitScreen(canvas, nav);
    }

    /// <summary>Text that lets the pointer through to what lies under it.</summary>
    public static Text Label(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 at, Vector2 box,
        Rgba? color = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UIFactory.Text(name, parent, text, size, anchor, at, box, align, color ?? UiSkin.Ink);
        t.raycastTarget = false;
        t.bold = bold;
        return t;
    }

    /// <summary>A picture; it lets the pointer through unless <paramref name="catchesPointer"/>.</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 at, Vector2 size, bool catchesPointer = false)
    {
        var img = UIFactory.Image(name, parent, sprite, anchor, at, size);
        img.raycastTarget = catchesPointer;
        return img;
    }

    /// <summary>A skinned button with a bold label: hover, pressed and disabled faces, and the focus ring when focused.</summary>
    public static Button TextButton(Transform parent, string name, string text, Vector2 anchor, Vector2 at, Vector2 size, UiTone tone, Action? onClick)
    {
        var b = UIFactory.Button(name, parent, null, anchor, at, size, onClick);
        UiSkin.Style(b, tone);
        Label(b.transform, name + "Label", text, ButtonTextSize, Middle, new Vector2(0, UiSkin.ButtonLip / 2), size - new Vector2(30, 20), UiSkin.TextOn(tone), bold: true);
        return b;
    }

    /// <summary>The gentle tint a picture button shows: lighter under the pointer or the focus, darker pressed.</summary>
    public static readonly ColorBlock PictureTint = new()
    {
        normalColor = Rgba.White,
        highlightedColor = new Rgba(255, 250, 236),
        pressedColor = new Rgba(200, 200, 200),
        disabledColor = new Rgba(200, 200, 200, 128),
    };

    /// <summary>A button that is a picture (an icon, a portrait, a ladder step), tinted by its state.</summary>
    public static Button PictureButton(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 at, Vector2 size, Action? onClick,
        ColorBlock? tint = null)
    {
        var b = UIFactory.Button(name, parent, sprite, anchor, at, size, onClick);
        b.colors = tint ?? PictureTint;
        return b;
    }

    /// <summary>
    /// A framed box (the skin's paper panel unless given another look). As a <paramref name="focusScope"/> it holds the
    /// menu focus while shown, and <paramref name="back"/> is its Esc.
    /// </summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Sprite? look = null,
        bool focusScope = false, Action? back = null)
    {
        var box = UIFactory.Image(name, parent, look ?? UiSkin.Panel(size.X, size.Y), anchor, at, size);
        if (focusScope) Scope(box.gameObject, back);
        return box;
    }

    /// <summary>
    /// A layer over the whole screen, dimming what is under it and catching the pointer, that holds the menu focus
    /// while shown (end-of-fight panels, dialogs). <paramref name="back"/> is its Esc.
    /// </summary>
    public static FocusScope Overlay(Transform parent, string name, Rgba dim, Action? back = null)
    {
        var layer = UIFactory.Panel(name, parent, dim);
        return Scope(layer.gameObject, back);
    }

    /// <summary>Makes an object a focus scope.</summary>
    public static FocusScope Scope(GameObject go, Action? back = null, Button? first = null)
    {
        var s = go.AddComponent<FocusScope>();
        s.back = back;
        s.first = first;
        return s;
    }

    /// <summary>A yes/no question over a dimmed screen; its two buttons, for the caller to keep.</summary>
    public readonly record struct YesNo(FocusScope Scope, Button Yes, Button No)
    {
        public GameObject gameObject => Scope.gameObject;
    }

    /// <summary>
    /// A dialog asking a yes/no question over a dimmed screen: title band, text, the yes button on the left and the no
    /// button on the right. It opens with the focus on "no" (the safe answer), and Esc answers "no". The answers are
    /// the caller's: neither hides the dialog by itself (a "no" usually does, in its handler).
    /// </summary>
    public static YesNo YesNoDialog(Transform parent, string name, string title, string text,
        string yesText, UiTone yesTone, Action onYes, string noText, UiTone noTone, Action onNo, Vector2? size = null)
    {
        var s = size ?? new Vector2(960, 480);
        var scope = Overlay(parent, name, UiSkin.Ink.WithAlpha(0.55f), onNo);
        var box = Picture(scope.transform, name + "Box", UiSkin.Dialog(s.X, s.Y), Middle, Vector2.Zero, s, catchesPointer: true);
        Label(box.transform, name + "Title", title, 54, Top, new Vector2(0, -56), new Vector2(s.X - 80, 70), UiSkin.Paper, bold: true);
        Label(box.transform, name + "Text", text, 40, Middle, new Vector2(0, 20), new Vector2(s.X - 120, 130), UiSkin.Ink);
        var gap = MathF.Max(UiSkin.ButtonSize.X / 2 + 20, s.X / 4 - 40);
        var yes = TextButton(box.transform, name + "Yes", yesText, Middle, new Vector2(-gap, -140), UiSkin.ButtonSize, yesTone, onYes);
        var no = TextButton(box.transform, name + "No", noText, Middle, new Vector2(gap, -140), UiSkin.ButtonSize, noTone, onNo);
        scope.first = no;
        return new YesNo(scope, yes, no);
    }

    /// <summary>
    /// A bar: its frame with the fill on top; returns the fill, a horizontally filled image whose amount the caller
    /// drives. A right-hand bar (<paramref name="fromRight"/>) mirrors the fill's place and drains towards its own corner.
    /// </summary>
    public static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 at, BarStyle style, bool fromRight = false)
    {
        var f = Picture(parent, name + "Frame", style.Frame, anchor, at, style.FrameSize);
        // The fill's centre, from the frame's centre (the offsets are from its top-left corner).
        var centre = new Vector2(style.FillOffset.X + style.FillSize.X / 2 - style.FrameSize.X / 2, style.FrameSize.Y / 2 - style.FillOffset.Y - style.FillSize.Y / 2);
        if (fromRight) centre.X = -centre.X;
        var fill = Picture(f.transform, name, style.Fill, Middle, centre, style.FillSize);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = fromRight ? 1 : 0;
        fill.fillAmount = 1f;
        return fill;
    }

    /// <summary>An on/off switch with its two pictures (the skin's unless given); a click flips it and tells <paramref name="onChanged"/>.</summary>
    public static OnOffSwitch Switch(Transform parent, string name, Vector2 anchor, Vector2 at, bool on, Action<bool>? onChanged,
        Sprite? onSprite = null, Sprite? offSprite = null, Vector2? size = null)
    {
        var b = PictureButton(parent, name, null, anchor, at, size ?? UiSkin.SwitchSize, null);
        var sw = b.gameObject.AddComponent<OnOffSwitch>();
        sw.image = b.image;
        sw.onSprite = onSprite ?? UiSkin.SwitchOn;
        sw.offSprite = offSprite ?? UiSkin.SwitchOff;
        sw.onChanged = onChanged;
        sw.isOn = on;
        b.onClick.AddListener(sw.Toggle);
        return sw;
    }

    /// <summary>
    /// A notice (a picture, or a paper panel when none is given) with a countdown of whole seconds at
    /// <paramref name="countAt"/>; hidden until <see cref="CountdownNotice.Show"/>.
    /// </summary>
    public static CountdownNotice Countdown(Transform parent, string name, Sprite? picture, Vector2 anchor, Vector2 at, Vector2 size,
        float seconds, Vector2 countAt, Action? onFinished = null)
    {
        var notice = Picture(parent, name, picture ?? UiSkin.Panel(size.X, size.Y), anchor, at, size);
        var count = Label(notice.transform, name + "Count", "", 64, Middle, countAt, new Vector2(160, 90), UiSkin.Ink, bold: true);
        var c = notice.gameObject.AddComponent<CountdownNotice>();
        c.seconds = seconds;
        c.count = count;
        c.onFinished = onFinished;
        notice.gameObject.SetActive(false);
        return c;
    }

    /// <summary>The skin's "Loading…" caption, hidden; it takes itself down again when the load it announces fails.</summary>
    public static LoadingLabel Loading(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2? size = null)
    {
        var img = Picture(parent, name, UiSkin.Loading, anchor, at, size ?? new Vector2(560, 130));
        var l = img.gameObject.AddComponent<LoadingLabel>();
        img.gameObject.SetActive(false);
        return l;
    }
}
