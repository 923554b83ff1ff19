using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;

namespace Filibuster.Scenes.Kit;

/// <summary>Keeps a backdrop image covering its canvas's height at the picture's own shape, centred, as the camera sees the world.</summary>
public sealed class BackdropFitter : Behaviour
{
    public float aspect = 2560f / 1080f;
    RectTransform? rt;
    Canvas? canvas;

    protected override void Start()
    {
        rt = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>();
        Fit();
    }

    protected override void Update() => Fit();

    void Fit()
    {
        if (rt == null || canvas == null) return;
        var h = canvas.size.Y;
        var want = new Vector2(h * aspect, h);
        if (rt.sizeDelta != want) rt.sizeDelta = want;
    }
}

/// <summary>Calls one action when the pointer goes down on the element and another when it comes up (hold-to-block).</summary>
public sealed class PressRelease : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action? onDown, onUp;
    bool held;

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        onDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!held) return;
        held = false;
        onUp?.Invoke();
    }

    // A press cut short by the button vanishing (a panel shown over it) still lets go.
    protected override void OnDisable()
    {
        if (!held) return;
        held = false;
        onUp?.Invoke();
    }
}

/// <summary>Multiplies its graphics' alpha by the "alpha" channel of the animator on the object (the tutorial screens' fades).</summary>
public sealed class AnimatedAlpha : Behaviour
{
    public const string Channel = "alpha";
    public Graphic[] graphics = [];
    Animator? animator;
    Rgba[] baseColors = [];
    int channelId;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        channelId = PoseChannels.Id(Channel);
        baseColors = new Rgba[graphics.Length];
        for (var i = 0; i < graphics.Length; i++) baseColors[i] = graphics[i].color;
        Apply();
    }

    protected override void Update() => Apply();

    void Apply()
    {
        if (animator == null || !animator.TryGetChannel(channelId, out var a)) return;
        a = Math.Clamp(a, 0f, 1f);
        for (var i = 0; i < graphics.Length; i++)
            graphics[i].color = baseColors[i].WithAlpha((byte)(baseColors[i].A * a));
    }

    /// <summary>A controller that shows the screen and fades it out over <paramref name="seconds"/> on the trigger.</summary>
    public static AnimatorController FadeOutController(string trigger, float seconds)
    {
        var shown = new AnimationClip($"{trigger}.shown", 1f, loop: true).Key(Channel, 0f, 1f).Key(Channel, 1f, 1f);
        var fade = new AnimationClip($"{trigger}.fade", seconds, loop: false) { defaultInterpolation = KeyInterpolation.Ease }
            .Key(Channel, 0f, 1f).Key(Channel, seconds, 0f);
        var c = new AnimatorController(trigger);
        c.Trigger(trigger);
        c.State("shown", shown);
        c.State("faded", fade);
        c.Transition("shown", "faded", t => t.If(trigger));
        return c;
    }
}

/// <summary>Dresses a bar's fill by its amount: health turns red when low, the special bar shows stripes while it recharges.</summary>
public sealed class BarLook : Behaviour
{
    public Image? fill;
    public Sprite? full, partial;
    /// <summary>At or above this amount the bar shows <see cref="full"/>.</summary>
    public float threshold = 1f;

    protected override void Update()
    {
        if (fill == null) return;
        var s = fill.fillAmount >= threshold ? full : partial;
        if (fill.sprite != s) fill.sprite = s;
    }

    public static BarLook Health(Image fill)
    {
        var b = fill.gameObject.AddComponent<BarLook>();
        b.fill = fill;
        b.full = UiSkin.HealthBarFill;
        b.partial = UiSkin.HealthBarFillLow;
        b.threshold = 0.3f;
        return b;
    }

    public static BarLook Special(Image fill)
    {
        var b = fill.gameObject.AddComponent<BarLook>();
        b.fill = fill;
        b.full = UiSkin.SpecialBarFill;
        b.partial = UiSkin.SpecialBarRecharge;
        b.threshold = 0.999f;
        return b;
    }
}

/// <summary>Lines up the shown children of its element in a centred row, so a panel whose buttons come and go stays tidy.</summary>
public sealed class ButtonRow : Behaviour
{
    public float spacing = 40f;

    protected override void Update()
    {
        var t = transform;
        var width = 0f;
        var shown = 0;
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).gameObject;
            if (!c.activeSelf || c.GetComponent<RectTransform>() is not { } rt) continue;
            width += rt.sizeDelta.X;
            shown++;
        }
        if (shown == 0) return;
        var x = -(width + spacing * (shown - 1)) / 2f;
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).gameObject;
            if (!c.activeSelf || c.GetComponent<RectTransform>() is not { } rt) continue;
            var at = new Vector2(x + rt.sizeDelta.X / 2f, 0f);
            if (rt.anchoredPosition != at) rt.anchoredPosition = at;
            x += rt.sizeDelta.X + spacing;
        }
    }
}
