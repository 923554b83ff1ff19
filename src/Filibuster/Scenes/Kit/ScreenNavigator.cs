using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;

namespace Filibuster.Scenes.Kit;

/// <summary>
/// A panel that takes the menu focus while it is shown (a dialog, a pause menu, an end-of-fight panel): the arrows
/// and the pad then move only between its own buttons, and Esc or the pad's east button calls its <see cref="back"/>
/// (the screen's back handler when it has none). When several are shown, the one shown last has the focus.
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>The button focused when the panel opens; the first shown button in it when null.</summary>
    public Button? first;
    /// <summary>What Esc and the pad's east button do while this panel has the focus; the screen's back when null.</summary>
    public Action? back;
    /// <summary>Buttons that belong to this panel without being under it (the fight's pause button, beside its pause menu).</summary>
    public Button[] extra = [];

    // One list per thread, as the engine is (Engine.Current): engines playing side by side on two threads (simulations)
    // would otherwise drop each other's panels as not theirs, and change one list at once.
    [ThreadStatic] static List<FocusScope>? shown;
    [ThreadStatic] static long clock;

    internal static List<FocusScope> Shown => shown ??= new();
    internal long shownAt;
    internal Button? remembered;

    protected override void OnEnable()
    {
        shownAt = ++clock;
        remembered = null;
        if (!Shown.Contains(this)) Shown.Add(this);
    }

    protected override void OnDisable() => Shown.Remove(this);
    protected override void OnDestroy() => Shown.Remove(this);

    /// <summary>The shown panel that has the focus, or null.</summary>
    internal static FocusScope? Top()
    {
        FocusScope? top = null;
        for (var i = Shown.Count - 1; i >= 0; i--)
        {
            var s = Shown[i];
            if (!IsAlive(s) || !s.isActiveAndEnabled) { Shown.RemoveAt(i); continue; }
            if (top == null || s.shownAt > top.shownAt) top = s;
        }
        return top;
    }
}

/// <summary>
/// Menus without a mouse, the same on every screen: moves a visible focus between the screen's shown, interactable
/// buttons with the arrows, WASD and the pad's stick and d-pad (to the nearest button that way, wrapping round at
/// the edge), presses the focused one with Enter, Space or the pad's south button, and calls <see cref="back"/>
/// with Esc or the pad's east button. While a <see cref="FocusScope"/> is shown the focus stays inside it. The
/// pointer works as ever, and moving it over a button moves the focus there.
/// </summary>
public sealed class ScreenNavigator : Behaviour
{
    /// <summary>The screen's back handler (Esc, pad east), or null for a screen with no way back.</summary>
    public Action? back;
    /// <summary>The button focused when the screen opens; the first shown one when null.</summary>
    public Button? first;
    /// <summary>
    /// False for a screen whose own buttons are not a menu (the fight's controls): the focus then lives only in its
    /// shown panels.
    /// </summary>
    public bool wholeScreen = true;

    readonly List<Button> candidates = new();
    Button? focused;
    Button? rootRemembered;
    FocusScope? scope;
    bool scopeKnown;
    GameObject? lastHover;
    Vector2 lastPointer;
    bool stickArmed = true;
    Button? keyHeld;
    Image? ring;
    Vector2 ringFor;
    Vector2 repeatDir;
    float repeatAt;

    /// <summary>Seconds a direction is held before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.12f;

    /// <summary>The focused button, or null.</summary>
    public Button? Focused => focused != null && IsAlive(focused) ? focused : null;

    /// <summary>True while one of the screen's panels is shown and holds the focus.</summary>
    public bool HasFocusScope => FocusScope.Top() != null;

    /// <summary>True while the shown panel with the focus has a back action of its own.</summary>
    public bool ScopeHasBack => FocusScope.Top() is { back: not null };

    protected override void Update()
    {
        var input = Engine.Require().Input;
        var top = FocusScope.Top();
        if (!scopeKnown || top != scope) EnterScope(top);
        Gather(top);

        if (focused != null && (!IsAlive(focused) || !candidates.Contains(focused))) SetFocus(null);
        FollowPointer();
        if (focused == null && candidates.Count > 0 && (top != null || wholeScreen)) SetFocus(Default(top));

        var move = Vector2.Zero;
        var pressedDir = Vector2.Zero;
        if (Bindings.Pressed(input, PlayerAction.Up)) pressedDir = new Vector2(0, -1);
        else if (Bindings.Pressed(input, PlayerAction.Down)) pressedDir = new Vector2(0, 1);
        else if (Bindings.Pressed(input, PlayerAction.Left)) pressedDir = new Vector2(-1, 0);
        else if (Bindings.Pressed(input, PlayerAction.Right)) pressedDir = new Vector2(1, 0);
        var stick = Bindings.StickDirection(input, Bindings.StickPush);
        if (Bindings.StickDirection(input, Bindings.StickRelease) == Vector2.Zero) stickArmed = true;
        else if (stickArmed && stick != Vector2.Zero)
        {
            stickArmed = false;
            // Canvas space is y down; the stick's y is up.
            if (pressedDir == Vector2.Zero) pressedDir = new Vector2(stick.X, -stick.Y);
        }
        // A held direction repeats, so a long list or a grid is crossed without tapping every step.
        var now = Time.time;
        if (pressedDir != Vector2.Zero)
        {
            move = repeatDir = pressedDir;
            repeatAt = now + RepeatDelay;
        }
        else if (repeatDir != Vector2.Zero && Holding(input, repeatDir))
        {
            if (now >= repeatAt)
            {
                move = repeatDir;
                repeatAt = now + RepeatInterval;
            }
        }
        else repeatDir = Vector2.Zero;
        if (move != Vector2.Zero && focused != null) Move(move);

        if (keyHeld != null && (!IsAlive(keyHeld) || !Bindings.Held(input, PlayerAction.Confirm)))
        {
            if (IsAlive(keyHeld)) keyHeld.isKeyDown = false;
            keyHeld = null;
        }
        if (Bindings.Pressed(input, PlayerAction.Confirm) && focused != null)
        {
            var pressed = focused;
            pressed.isKeyDown = true;
            keyHeld = pressed;
            pressed.Press();
        }
        if (Bindings.Pressed(input, PlayerAction.Back))
        {
            // A panel without a back of its own falls back on the screen's.
            var action = top?.back ?? back;
            action?.Invoke();
        }
        // A press that opened or closed a panel moves the focus into it or back at once.
        var after = FocusScope.Top();
        if (after != scope)
        {
            EnterScope(after);
            if (focused == null && candidates.Count > 0 && (after != null || wholeScreen)) SetFocus(Default(after));
        }
        UpdateRing();
    }

    static bool Holding(Filibuster.Platform.Input.InputState input, Vector2 dir)
    {
        var action = dir.Y < 0 ? PlayerAction.Up : dir.Y > 0 ? PlayerAction.Down : dir.X < 0 ? PlayerAction.Left : PlayerAction.Right;
        if (Bindings.Held(input, action)) return true;
        var stick = Bindings.StickDirection(input, Bindings.StickRelease);
        return stick != Vector2.Zero && new Vector2(stick.X, -stick.Y) == dir;
    }

    void EnterScope(FocusScope? top)
    {
        // Remember where the focus was, so closing a dialog puts it back on the button that opened it.
        if (scopeKnown)
        {
            if (scope == null) rootRemembered = Focused;
            else if (IsAlive(scope)) scope.remembered = Focused;
        }
        scope = top;
        scopeKnown = true;
        SetFocus(null);
        Gather(top);
        var back = top == null ? rootRemembered : top.remembered;
        if (back != null && IsAlive(back) && candidates.Contains(back)) SetFocus(back);
    }

    Button? Default(FocusScope? top)
    {
        var want = top != null ? top.first : first;
        if (want != null && IsAlive(want) && candidates.Contains(want)) return want;
        return candidates.Count > 0 ? candidates[0] : null;
    }

    void Gather(FocusScope? top)
    {
        candidates.Clear();
        if (top != null)
        {
            Collect(top.gameObject);
            foreach (var b in top.extra) if (b != null && Usable(b) && !candidates.Contains(b)) candidates.Add(b);
            return;
        }
        if (!wholeScreen) return;
        var roots = SceneManager.GetActiveScene().RootObjects;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].activeSelf && roots[i].GetComponent<Canvas>() is { behindWorld: false, enabled: true }) Collect(roots[i]);
    }

    void Collect(GameObject go)
    {
        if (!go.activeSelf || go.destroyed) return;
        if (go.GetComponent<Button>() is { } b && Usable(b)) candidates.Add(b);
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject);
    }

    static bool Usable(Button b) => IsAlive(b) && b.interactable && b.isActiveAndEnabled;

    // Only a pointer that moves takes the focus: a button appearing under a mouse left resting (a panel opening) does not.
    void FollowPointer()
    {
        var input = Engine.Require().Input;
        var hover = Engine.Require().UI.CurrentHover;
        var moved = input.PointerKnown && input.PointerPosition != lastPointer;
        lastPointer = input.PointerPosition;
        if (hover == lastHover || !moved) return;
        lastHover = hover;
        var b = hover?.GetComponentInParent<Button>();
        if (b != null && candidates.Contains(b)) SetFocus(b);
    }

    void SetFocus(Button? b)
    {
        if (focused == b) return;
        if (focused != null && IsAlive(focused)) focused.isFocused = false;
        focused = b;
        if (b != null) b.isFocused = true;
    }

    /// <summary>
    /// The nearest button in that direction (canvas space, y down), looking first within 45° of it; with none there,
    /// round to the far end of the same row or column; then anything that way. Otherwise the focus stays.
    /// </summary>
    void Move(Vector2 dir)
    {
        var from = Centre(focused!);
        Button? ahead = null, round = null, aside = null;
        float aheadScore = float.MaxValue, roundScore = float.MaxValue, asideScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == focused) continue;
            var v = Centre(b) - from;
            var along = Vector2.Dot(v, dir);
            var across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            var score = along + 2f * across;
            if (along > 1f)
            {
                if (across <= along) Keep(b, score, ref ahead, ref aheadScore);
                else Keep(b, score, ref aside, ref asideScore);
            }
            // Behind, the one furthest back wins: along is negative there.
            else if (along < -1f && across <= -along * 0.5f) Keep(b, score, ref round, ref roundScore);
        }
        var to = ahead ?? round ?? aside;
        if (to != null) SetFocus(to);
    }

    static void Keep(Button b, float score, ref Button? best, ref float bestScore)
    {
        if (score < bestScore) { bestScore = score; best = b; }
    }

    static Vector2 Centre(Button b)
    {
        var rt = b.GetComponent<RectTransform>();
        return rt == null ? Vector2.Zero : rt.LocalToCanvas(rt.rect.center);
    }

    void UpdateRing()
    {
        var b = Focused;
        if (b == null)
        {
            if (ring != null && IsAlive(ring) && ring.gameObject.activeSelf) ring.gameObject.SetActive(false);
            return;
        }
        if (ring == null || !IsAlive(ring)) ring = MakeRing();
        var rt = ring.rectTransform;
        if (rt.transform.parent != b.transform) rt.transform.SetParent(b.transform, false);
        if (!ring.gameObject.activeSelf) ring.gameObject.SetActive(true);
        var size = b.GetComponent<RectTransform>()?.rect.size ?? Vector2.Zero;
        if (size != ringFor)
        {
            ringFor = size;
            var round = MathF.Abs(size.X - size.Y) < 1f;
            var reach = UiSkin.FocusRingReach;
            ring.sprite = UiSkin.FocusRing(size.X + reach * 2, size.Y + reach * 2, round);
        }
    }

    Image MakeRing()
    {
        var reach = UiSkin.FocusRingReach;
        var rt = UIFactory.Stretch("FocusRing", null, offsetMin: new Vector2(-reach, -reach), offsetMax: new Vector2(reach, reach));
        var img = rt.gameObject.AddComponent<Image>();
        img.raycastTarget = false;
        ringFor = Vector2.Zero;
        return img;
    }
}
