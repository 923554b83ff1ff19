using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>
/// The settings screen's two switches, sound and vibration, each a button whose picture says its state. A press writes
/// the new value at once; the music objects hear it in their next frame. A saved value other than "ON" or "OFF" (which
/// the game never writes) leaves the picture as laid out and the button doing nothing.
/// </summary>
public sealed class SettingsManager : Behaviour
{
    /// <summary>[0] the picture of a switch that is on, [1] of one that is off; both switches use the pair.</summary>
    public Sprite?[] sprites = new Sprite?[2];
    public GameObject? volumebtn;
    public GameObject? vibratebtn;

    protected override void Start()
    {
        Show(volumebtn, Settings.Sound);
        Show(vibratebtn, Settings.Vibration);
        Engine.Require().Log.Info($"language index {LanguageSettings.langCheck()}");
    }

    public void VolumeBTN()
    {
        var now = Settings.Sound;
        if (Flip(now) is not { } next) return;
        Settings.Sound = next;
        Show(volumebtn, next);
    }

    public void VibrateBTN()
    {
        var now = Settings.Vibration;
        if (Flip(now) is not { } next) return;
        Settings.Vibration = next;
        Show(vibratebtn, next);
    }

    public void MenuBtn() => SceneManager.LoadScene(SceneNames.FirstScene);

    /// <summary>True when the switch shows its on picture (the screen's own view of it; tests).</summary>
    public bool ShowsOn(GameObject? button) => Picture(button) is { } p && p.sprite == Sprite(0) && p.sprite != null;

    static string? Flip(string value) => value switch
    {
        Values.ON => Values.OFF,
        Values.OFF => Values.ON,
        _ => null,
    };

    void Show(GameObject? button, string value)
    {
        var picture = Picture(button);
        if (picture == null) return;
        if (value == Values.ON) picture.sprite = Sprite(0);
        else if (value == Values.OFF) picture.sprite = Sprite(1);
    }

    Sprite? Sprite(int i) => i < sprites.Length ? sprites[i] : null;

    static Image? Picture(GameObject? button) => button?.GetComponent<Image>();
}
