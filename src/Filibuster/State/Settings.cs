using System.Globalization;
using Filibuster.Platform.Storage;

namespace Filibuster.State;

/// <summary>How the window is shown.</summary>
public enum WindowMode { Windowed, Fullscreen, Borderless }

/// <summary>When the fight's on-screen stick and buttons are shown.</summary>
public enum OnScreenControls
{
    /// <summary>Shown once the mouse or a touch is used on the fight, hidden while only keys and pads play.</summary>
    Auto,
    Always,
    Never,
}

/// <summary>How strongly the screen shakes and flashes at hits.</summary>
public enum EffectsLevel { Full, Reduced, Off }

/// <summary>
/// The settings over one store. The sound and vibration switches and the language are the keys the screens have always
/// used; the desktop's own settings live under keys of their own beside them, each with its range and a default that
/// an absent, out-of-range or unreadable value falls back to (logged once per key).
/// </summary>
public readonly struct SettingsView(IKeyValueStore store)
{
    public const float DefaultVolume = 1f;
    public const int MinWindowWidth = 640, MinWindowHeight = 360, MaxWindowSide = 16384;

    public IKeyValueStore Store => store;

    // ---------------------------------------------------------------- the switches

    /// <summary>"SoundOFFON" as the sound readers take it: the saved text, or "ON" when absent.</summary>
    public string Sound => store.HasKey(Keys.SoundOFFON) ? store.GetString(Keys.SoundOFFON) : Values.ON;

    /// <summary>"SoundOFFON" as saved, or null when absent (the music objects tell the two apart).</summary>
    public string? SoundSaved => store.HasKey(Keys.SoundOFFON) ? store.GetString(Keys.SoundOFFON) : null;

    /// <summary>Sound plays: the switch reads "ON" (any other text is silence).</summary>
    public bool SoundOn => Sound == Values.ON;

    public void SetSound(string value) => store.SetString(Keys.SoundOFFON, value);
    public void SetSound(bool on) => store.SetString(Keys.SoundOFFON, on ? Values.ON : Values.OFF);

    /// <summary>"VibrateOFFON": the saved text, or "ON" when absent.</summary>
    public string Vibration => store.HasKey(Keys.VibrateOFFON) ? store.GetString(Keys.VibrateOFFON) : Values.ON;
    public bool VibrationOn => Vibration == Values.ON;
    public void SetVibration(string value) => store.SetString(Keys.VibrateOFFON, value);
    public void SetVibration(bool on) => store.SetString(Keys.VibrateOFFON, on ? Values.ON : Values.OFF);

    /// <summary>"lang": the language index, written 0 when it is first asked for. It selects nothing yet.</summary>
    public int LangCheck()
    {
        if (store.HasKey(Keys.lang)) return store.GetInt(Keys.lang);
        store.SetInt(Keys.lang, 0);
        return 0;
    }

    // ---------------------------------------------------------------- the desktop's settings

    /// <summary>Music volume 0..1 ("MusicVolume"); full when absent.</summary>
    public float MusicVolume => Volume(Keys.MusicVolume);
    public void SetMusicVolume(float value) => store.SetFloat(Keys.MusicVolume, ClampVolume(value));

    /// <summary>Volume of the voices and effects 0..1 ("EffectsVolume"); full when absent.</summary>
    public float EffectsVolume => Volume(Keys.EffectsVolume);
    public void SetEffectsVolume(float value) => store.SetFloat(Keys.EffectsVolume, ClampVolume(value));

    /// <summary>"WindowMode": "Windowed" (also when absent), "Fullscreen" or "Borderless".</summary>
    public WindowMode WindowMode => Choice(Keys.WindowMode, WindowMode.Windowed);
    public void SetWindowMode(WindowMode value) => store.SetString(Keys.WindowMode, value.ToString());

    /// <summary>
    /// The window's size in pixels ("WindowWidth", "WindowHeight"), or null when not saved or out of range: the host
    /// then picks one for the screen.
    /// </summary>
    public (int width, int height)? WindowSize
    {
        get
        {
            if (!store.HasKey(Keys.WindowWidth) || !store.HasKey(Keys.WindowHeight)) return null;
            var w = store.GetInt(Keys.WindowWidth);
            var h = store.GetInt(Keys.WindowHeight);
            if (WindowSizeFits(w, h)) return (w, h);
            Prefs.WarnOnce(store, Keys.WindowWidth, $"saved window size {w}x{h} is outside {MinWindowWidth}x{MinWindowHeight}..{MaxWindowSide}x{MaxWindowSide}; using the default");
            return null;
        }
    }

    /// <summary>Saves the window's size, kept within the range.</summary>
    public void SetWindowSize(int width, int height)
    {
        store.SetInt(Keys.WindowWidth, Math.Clamp(width, MinWindowWidth, MaxWindowSide));
        store.SetInt(Keys.WindowHeight, Math.Clamp(height, MinWindowHeight, MaxWindowSide));
    }

    public static bool WindowSizeFits(int width, int height) =>
        width is >= MinWindowWidth and <= MaxWindowSide && height is >= MinWindowHeight and <= MaxWindowSide;

    /// <summary>"OnScreenControls": "Auto" (also when absent), "Always" or "Never".</summary>
    public OnScreenControls OnScreenControls => Choice(Keys.OnScreenControls, OnScreenControls.Auto);
    public void SetOnScreenControls(OnScreenControls value) => store.SetString(Keys.OnScreenControls, value.ToString());

    /// <summary>"ShakeFlash": "Full" (also when absent), "Reduced" or "Off".</summary>
    public EffectsLevel ShakeFlash => Choice(Keys.ShakeFlash, EffectsLevel.Full);
    public void SetShakeFlash(EffectsLevel value) => store.SetString(Keys.ShakeFlash, value.ToString());

    /// <summary>"MuteUnfocused": the sound goes quiet while the window is not in front; on unless saved as "OFF".</summary>
    public bool MuteUnfocused => !store.HasKey(Keys.MuteUnfocused) || store.GetString(Keys.MuteUnfocused) != Values.OFF;
    public void SetMuteUnfocused(bool on) => store.SetString(Keys.MuteUnfocused, on ? Values.ON : Values.OFF);

    float Volume(string key)
    {
        if (!store.HasKey(key)) return DefaultVolume;
        var v = store.GetFloat(key);
        if (v is >= 0f and <= 1f) return v;
        Prefs.WarnOnce(store, key, string.Create(CultureInfo.InvariantCulture, $"saved \"{key}\" = {v} is outside 0..1; using {DefaultVolume}"));
        return DefaultVolume;
    }

    static float ClampVolume(float v) => float.IsNaN(v) ? DefaultVolume : Math.Clamp(v, 0f, 1f);

    T Choice<T>(string key, T fallback) where T : struct, Enum
    {
        if (!store.HasKey(key)) return fallback;
        var text = store.GetString(key);
        if (TryChoice<T>(text, out var v)) return v;
        Prefs.WarnOnce(store, key, $"saved \"{key}\" = \"{text}\" is not one of {string.Join(", ", Enum.GetNames<T>())}; using {fallback}");
        return fallback;
    }

    /// <summary>A choice's saved text: one of the names exactly (no numbers, no other case).</summary>
    static bool TryChoice<T>(string text, out T value) where T : struct, Enum
    {
        foreach (var v in Enum.GetValues<T>())
            if (string.Equals(v.ToString(), text, StringComparison.Ordinal)) { value = v; return true; }
        value = default;
        return false;
    }

    /// <summary>
    /// Why a value given for one of the desktop's settings is out of its range, or null when it fits (or the key is
    /// not one of them): the command line's presets are checked with it before anything is written.
    /// </summary>
    public static string? Check(KeyPreset preset) => preset.key switch
    {
        Keys.MusicVolume or Keys.EffectsVolume when !(preset.floatValue is >= 0f and <= 1f) => $"{preset.key} is a volume from 0 to 1",
        Keys.WindowWidth when preset.intValue is < MinWindowWidth or > MaxWindowSide => $"{preset.key} is {MinWindowWidth} to {MaxWindowSide} pixels",
        Keys.WindowHeight when preset.intValue is < MinWindowHeight or > MaxWindowSide => $"{preset.key} is {MinWindowHeight} to {MaxWindowSide} pixels",
        Keys.WindowMode when !TryChoice<WindowMode>(preset.stringValue, out _) => $"{preset.key} is one of {string.Join(", ", Enum.GetNames<WindowMode>())}",
        Keys.OnScreenControls when !TryChoice<OnScreenControls>(preset.stringValue, out _) => $"{preset.key} is one of {string.Join(", ", Enum.GetNames<OnScreenControls>())}",
        Keys.ShakeFlash when !TryChoice<EffectsLevel>(preset.stringValue, out _) => $"{preset.key} is one of {string.Join(", ", Enum.GetNames<EffectsLevel>())}",
        _ => null,
    };
}

/// <summary>The settings of the running engine's store (see <see cref="SettingsView"/>); <see cref="Of"/> for another store.</summary>
public static class Settings
{
    public static SettingsView Of(IKeyValueStore store) => new(store);
    static SettingsView Current => new(Prefs.Store);

    /// <inheritdoc cref="SettingsView.Sound"/>
    public static string Sound { get => Current.Sound; set => Current.SetSound(value); }
    /// <inheritdoc cref="SettingsView.SoundSaved"/>
    public static string? SoundSaved => Current.SoundSaved;
    public static bool SoundOn => Current.SoundOn;
    /// <inheritdoc cref="SettingsView.Vibration"/>
    public static string Vibration { get => Current.Vibration; set => Current.SetVibration(value); }
    public static bool VibrationOn => Current.VibrationOn;
    /// <inheritdoc cref="SettingsView.LangCheck"/>
    public static int LangCheck() => Current.LangCheck();

    public static float MusicVolume { get => Current.MusicVolume; set => Current.SetMusicVolume(value); }
    public static float EffectsVolume { get => Current.EffectsVolume; set => Current.SetEffectsVolume(value); }
    public static WindowMode WindowMode { get => Current.WindowMode; set => Current.SetWindowMode(value); }
    public static (int width, int height)? WindowSize => Current.WindowSize;
    public static void SetWindowSize(int width, int height) => Current.SetWindowSize(width, height);
    public static OnScreenControls OnScreenControls { get => Current.OnScreenControls; set => Current.SetOnScreenControls(value); }
    public static EffectsLevel ShakeFlash { get => Current.ShakeFlash; set => Current.SetShakeFlash(value); }
    public static bool MuteUnfocused { get => Current.MuteUnfocused; set => Current.SetMuteUnfocused(value); }
}
