using System.Globalization;
using Filibuster.Platform.Storage;

namespace Filibuster.State;

/// <summary>One saved key set by name from the command line ("FighterChoose=3"), typed by the key's kind.</summary>
public readonly record struct KeyPreset(string key, KeyKind kind, int intValue, float floatValue, string stringValue)
{
    public void Apply(IKeyValueStore store)
    {
        switch (kind)
        {
            case KeyKind.Int: store.SetInt(key, intValue); break;
            case KeyKind.Float: store.SetFloat(key, floatValue); break;
            default: store.SetString(key, stringValue); break;
        }
    }

    public override string ToString() => kind switch
    {
        KeyKind.Int => $"{key}={intValue.ToString(CultureInfo.InvariantCulture)}",
        KeyKind.Float => $"{key}={floatValue.ToString(CultureInfo.InvariantCulture)}",
        _ => $"{key}={stringValue}",
    };
}

/// <summary>
/// Reads "KEY=VALUE" presets for development runs: the key must be one the game saves, and the value must read as that
/// key's kind (a whole number, a decimal number with a dot, or any text), within its range for the desktop's settings.
/// Nothing is written until all of them read.
/// </summary>
public static class KeyPresets
{
    public static bool TryParse(string text, out KeyPreset preset, out string error)
    {
        preset = default;
        var eq = text.IndexOf('=');
        if (eq <= 0)
        {
            error = $"'{text}' is not KEY=VALUE";
            return false;
        }
        var key = text[..eq];
        var value = text[(eq + 1)..];
        if (Keys.KindOf(key) is not { } kind)
        {
            error = $"'{key}' is not a saved key of the game (keys: {string.Join(", ", Keys.Kinds.Keys)})";
            return false;
        }
        switch (kind)
        {
            case KeyKind.Int:
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                {
                    error = $"{key} holds a whole number; '{value}' is not one";
                    return false;
                }
                preset = new KeyPreset(key, kind, i, 0f, "");
                break;
            case KeyKind.Float:
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                {
                    error = $"{key} holds {(key is Keys.MusicVolume or Keys.EffectsVolume ? "a decimal number" : "a number of seconds")}; '{value}' is not one";
                    return false;
                }
                preset = new KeyPreset(key, kind, 0, f, "");
                break;
            default:
                preset = new KeyPreset(key, kind, 0, 0f, value);
                break;
        }
        if (SettingsView.Check(preset) is { } range)
        {
            error = $"{range}; '{value}' is not";
            preset = default;
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Reads every preset; on the first that does not read, returns false with why and none of them.</summary>
    public static bool TryParseAll(IEnumerable<string> texts, out List<KeyPreset> presets, out string error)
    {
        presets = new List<KeyPreset>();
        foreach (var t in texts)
        {
            if (!TryParse(t, out var p, out error)) { presets.Clear(); return false; }
            presets.Add(p);
        }
        error = "";
        return true;
    }
}
