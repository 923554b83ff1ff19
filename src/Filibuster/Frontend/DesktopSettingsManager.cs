using System.Globalization;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>
/// The settings a desktop player looks for beside the two switches: music and effects volume, the window's mode and
/// size, the fight's on-screen controls, screen shake and flashes, whether the sound plays on while the window is in the
/// background, and a page of the keyboard and pad controls. Each
/// change is saved under its own key and applied at once; none touches the keys the switches use.
/// </summary>
public sealed class DesktopSettingsManager : Behaviour
{
    /// <summary>A volume step of the arrows: a tenth.</summary>
    public const float VolumeStep = 0.1f;

    public Image? musicBar, effectsBar;
    public Text? musicValue, effectsValue, modeValue, sizeValue, controlsValue, shakeValue, backgroundValue;
    public GameObject? controlsPage;

    static readonly OnScreenControls[] controlModes = [OnScreenControls.Auto, OnScreenControls.Always, OnScreenControls.Never];
    static readonly EffectsLevel[] effectLevels = [EffectsLevel.Full, EffectsLevel.Reduced, EffectsLevel.Off];

    static IWindowSettings Window => Engine.Require().Devices.Window;

    protected override void Start()
    {
        controlsPage?.SetActive(false);
        ShowAll();
    }

    public void MusicVolumeDown() => SetMusic(Settings.MusicVolume - VolumeStep);
    public void MusicVolumeUp() => SetMusic(Settings.MusicVolume + VolumeStep);
    public void EffectsVolumeDown() => SetEffects(Settings.EffectsVolume - VolumeStep);
    public void EffectsVolumeUp() => SetEffects(Settings.EffectsVolume + VolumeStep);

    /// <summary>Windowed and fullscreen take turns, whichever arrow is pressed.</summary>
    public void WindowModeBtn()
    {
        var full = Settings.WindowMode == WindowMode.Windowed;
        Settings.WindowMode = full ? WindowMode.Fullscreen : WindowMode.Windowed;
        Window.SetFullscreen(full);
        ShowAll();
    }

    public void WindowSizeDown() => StepSize(-1);
    public void WindowSizeUp() => StepSize(+1);

    public void OnScreenControlsDown() => StepControls(-1);
    public void OnScreenControlsUp() => StepControls(+1);
    public void ShakeFlashDown() => StepShake(-1);
    public void ShakeFlashUp() => StepShake(+1);

    /// <summary>Muted and playing take turns, whichever arrow is pressed; the mixer asks each time the focus goes.</summary>
    public void MuteUnfocusedBtn()
    {
        Settings.MuteUnfocused = !Settings.MuteUnfocused;
        ShowAll();
    }

    public void ControlsBtn() => controlsPage?.SetActive(true);
    public void CloseControlsBtn() => controlsPage?.SetActive(false);

    void SetMusic(float v)
    {
        Settings.MusicVolume = Round(v);
        Engine.Require().Audio.Mixer.musicVolume = Settings.MusicVolume;
        ShowAll();
    }

    void SetEffects(float v)
    {
        Settings.EffectsVolume = Round(v);
        Engine.Require().Audio.Mixer.effectsVolume = Settings.EffectsVolume;
        ShowAll();
    }

    // Steps of a tenth added as floats drift (0.30000001); the saved value stays on the tenths.
    static float Round(float v) => Math.Clamp(MathF.Round(v * 10f) / 10f, 0f, 1f);

    void StepSize(int step)
    {
        var sizes = Window.OfferedSizes;
        if (sizes.Count == 0) return;
        var now = Window.Size;
        var i = IndexOf(sizes, now);
        // A size not on the list (dragged by the window's edge) steps to the nearest listed one in that direction.
        if (i < 0) i = step > 0 ? Count(sizes, s => s.width * s.height < now.width * now.height) - 1 : Count(sizes, s => s.width * s.height <= now.width * now.height);
        var next = Math.Clamp(i + step, 0, sizes.Count - 1);
        var (w, h) = sizes[next];
        Settings.SetWindowSize(w, h);
        Window.SetSize(w, h);
        ShowAll();
    }

    void StepControls(int step)
    {
        Settings.OnScreenControls = controlModes[Wrap(Array.IndexOf(controlModes, Settings.OnScreenControls) + step, controlModes.Length)];
        ShowAll();
    }

    void StepShake(int step)
    {
        Settings.ShakeFlash = effectLevels[Wrap(Array.IndexOf(effectLevels, Settings.ShakeFlash) + step, effectLevels.Length)];
        Engine.Require().Render.FlashLevel = FlashLevel(Settings.ShakeFlash);
        ShowAll();
    }

    /// <summary>How strongly shakes and flashes show at a level: full, a third, none.</summary>
    public static float FlashLevel(EffectsLevel level) => level switch { EffectsLevel.Reduced => 0.35f, EffectsLevel.Off => 0f, _ => 1f };

    static int Wrap(int i, int n) => ((i % n) + n) % n;

    static int IndexOf(IReadOnlyList<(int width, int height)> sizes, (int width, int height) size)
    {
        for (var i = 0; i < sizes.Count; i++) if (sizes[i] == size) return i;
        return -1;
    }

    static int Count(IReadOnlyList<(int width, int height)> sizes, Func<(int width, int height), bool> test)
    {
        var n = 0;
        foreach (var s in sizes) if (test(s)) n++;
        return n;
    }

    void ShowAll()
    {
        var music = Settings.MusicVolume;
        var effects = Settings.EffectsVolume;
        if (musicBar != null) musicBar.fillAmount = music;
        if (effectsBar != null) effectsBar.fillAmount = effects;
        musicValue?.SetText(Percent(music));
        effectsValue?.SetText(Percent(effects));
        modeValue?.SetText(Settings.WindowMode == WindowMode.Windowed ? "Windowed" : "Fullscreen");
        var (w, h) = Window.Size;
        sizeValue?.SetText(string.Create(CultureInfo.InvariantCulture, $"{w} x {h}"));
        controlsValue?.SetText(Settings.OnScreenControls switch
        {
            OnScreenControls.Always => "Shown",
            OnScreenControls.Never => "Hidden",
            _ => "Automatic",
        });
        shakeValue?.SetText(Settings.ShakeFlash switch { EffectsLevel.Reduced => "Reduced", EffectsLevel.Off => "Off", _ => "On" });
        backgroundValue?.SetText(Settings.MuteUnfocused ? "Muted" : "Plays on");
    }

    static string Percent(float v) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100f):0}%");
}
