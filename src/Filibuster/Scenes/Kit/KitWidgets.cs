using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;

namespace Filibuster.Scenes.Kit;

/// <summary>
/// The "Loading…" caption of a screen that opens another. Shown with a load request, it stays up until the new
/// scene replaces this one; when the load fails (the scene is not there) it takes itself down, so the screen stays
/// usable instead of promising a scene that never comes.
/// </summary>
public sealed class LoadingLabel : Behaviour
{
    Action<string>? onFailed;
    Engine? listening;

    /// <summary>Shows the caption and asks for the scene; false (caption down again) when it cannot load.</summary>
    public bool Load(string scene)
    {
        gameObject.SetActive(true);
        var ok = SceneManager.LoadScene(scene);
        if (!ok) gameObject.SetActive(false);
        return ok;
    }

    protected override void OnEnable()
    {
        onFailed ??= _ => Hide();
        listening = Engine.Require();
        listening.SceneLoadFailed += onFailed;
    }

    protected override void OnDisable() => StopListening();
    protected override void OnDestroy() => StopListening();

    // Shown without a load on the way (its request failed before it was shown, or none was made): nothing is coming.
    protected override void Update()
    {
        if (!SceneManager.isLoading) Hide();
    }

    void Hide()
    {
        if (IsAlive(this) && gameObject.activeSelf) gameObject.SetActive(false);
    }

    void StopListening()
    {
        if (listening != null && onFailed != null) listening.SceneLoadFailed -= onFailed;
        listening = null;
    }
}

/// <summary>
/// An on/off switch: a button whose picture is <see cref="onSprite"/> or <see cref="offSprite"/>. A click flips it
/// and tells <see cref="onChanged"/>; a screen that keeps the state itself (a saved setting) clears
/// <see cref="flipsItself"/>, handles <see cref="onClick"/> and shows the result with <see cref="isOn"/>.
/// </summary>
public sealed class OnOffSwitch : Behaviour
{
    public Image? image;
    public Sprite? onSprite, offSprite;
    public bool flipsItself = true;
    public Action<bool>? onChanged;
    /// <summary>Called on every click, before any flip.</summary>
    public Action? onClick;
    bool on = true;

    /// <summary>Which picture shows; setting it changes only the picture (no <see cref="onChanged"/>).</summary>
    public bool isOn
    {
        get => on;
        set { on = value; Show(); }
    }

    protected override void Start() => Show();

    /// <summary>The switch's click.</summary>
    public void Toggle()
    {
        onClick?.Invoke();
        if (!flipsItself) return;
        on = !on;
        Show();
        onChanged?.Invoke(on);
    }

    void Show()
    {
        var s = on ? onSprite : offSprite;
        if (image != null && IsAlive(image) && image.sprite != s) image.sprite = s;
    }
}

/// <summary>
/// A notice that shows for <see cref="seconds"/> and counts down in its label (whole seconds, rounded up), then
/// hides itself and calls <see cref="onFinished"/>. <see cref="Show"/> starts it afresh; <see cref="Cancel"/> stops
/// it where it is without the call.
/// </summary>
public sealed class CountdownNotice : Behaviour
{
    public float seconds = 5f;
    /// <summary>Shows the seconds left; optional (a notice may only time itself).</summary>
    public Text? count;
    public Action? onFinished;

    readonly char[] digits = new char[8];
    int shownSeconds = -1;

    /// <summary>Seconds left; 0 when it is not running.</summary>
    public float remaining { get; private set; }
    public bool running => remaining > 0f && IsAlive(this) && gameObject.activeInHierarchy;

    public void Show()
    {
        remaining = seconds > 0f ? seconds : 0f;
        shownSeconds = -1;
        gameObject.SetActive(true);
        Display();
    }

    public void Cancel()
    {
        remaining = 0f;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (remaining <= 0f) return;
        remaining -= Time.deltaTime;
        if (remaining > 0f)
        {
            Display();
            return;
        }
        remaining = 0f;
        gameObject.SetActive(false);
        onFinished?.Invoke();
    }

    void Display()
    {
        if (count == null) return;
        var whole = (int)MathF.Ceiling(remaining);
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        if (whole.TryFormat(digits, out var n, provider: System.Globalization.CultureInfo.InvariantCulture)) count.SetText(digits.AsSpan(0, n));
    }
}
