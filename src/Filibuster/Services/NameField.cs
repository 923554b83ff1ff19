using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.Services;
using Filibuster.Platform.UI;

namespace Filibuster.Services;

/// <summary>
/// A one-line field for a display name: takes the typed characters a name may hold, Backspace deletes, a caret
/// blinks. While it is shown it has the keyboard (letters and Space reach no one else). A suggested value shows
/// faded and goes at the first key, so a player on a pad can take it as it is.
/// </summary>
public sealed class NameField : Behaviour
{
    public const float BlinkSeconds = 0.5f;

    public Text? label;
    public Rgba typedColor = Rgba.White;
    public Rgba suggestedColor = Rgba.White;
    /// <summary>Told after every change, with the field's value.</summary>
    public Action<string>? onChanged;

    readonly char[] chars = new char[PlayerName.MaxLength];
    readonly char[] shown = new char[PlayerName.MaxLength + 1];
    int count;
    bool suggested;
    float blink;
    bool dirty = true;

    public string value => new(chars, 0, count);
    public bool isSuggestion => suggested;

    /// <summary>Puts a value in; a suggestion is replaced by the first character typed.</summary>
    public void SetValue(string text, bool suggestion)
    {
        count = 0;
        foreach (var c in text)
            if (count < chars.Length && PlayerName.Accepts(c)) chars[count++] = c;
        suggested = suggestion && count > 0;
        blink = 0f;
        dirty = true;
    }

    protected override void OnEnable() => Engine.Require().Input.CaptureText(this);
    protected override void OnDisable() => Engine.Current?.Input.ReleaseText(this);
    protected override void OnDestroy() => Engine.Current?.Input.ReleaseText(this);

    protected override void Update()
    {
        var changed = false;
        foreach (var c in Input.TypedChars)
        {
            if (c == InputState.Backspace)
            {
                if (suggested) { count = 0; suggested = false; }
                else if (count > 0) count--;
                changed = true;
            }
            else if (PlayerName.Accepts(c))
            {
                if (suggested) { count = 0; suggested = false; }
                if (count < chars.Length) chars[count++] = (char)c;
                changed = true;
            }
        }
        if (changed) { blink = 0f; dirty = true; onChanged?.Invoke(value); }

        var wasOn = blink < BlinkSeconds;
        blink += Time.deltaTime;
        if (blink >= 2 * BlinkSeconds) blink -= 2 * BlinkSeconds;
        if (wasOn != blink < BlinkSeconds) dirty = true;
        if (dirty) Show();
    }

    void Show()
    {
        dirty = false;
        if (label == null) return;
        chars.AsSpan(0, count).CopyTo(shown);
        var n = count;
        // No caret over a suggestion: it is not being edited yet.
        if (!suggested && blink < BlinkSeconds) shown[n++] = '|';
        label.SetText(shown.AsSpan(0, n));
        label.color = suggested ? suggestedColor : typedColor;
    }
}
