using Filibuster.Platform.Core;
using Filibuster.Platform.Device;

namespace Filibuster.Modes;

/// <summary>
/// How the choice screens reach into their scene data: a saved index is fitted to the array it picks from, and an
/// entry the data lacks is logged and skipped, so a damaged save or a short array never breaks a screen.
/// </summary>
public static class ChoiceData
{
    /// <summary>A saved index for an array of <paramref name="count"/> entries; outside it, 0 with a log line (as the fight does).</summary>
    public static int Fit(string key, int value, int count)
    {
        if (value >= 0 && value < count) return value;
        Warn($"saved \"{key}\" = {value} is outside 0..{count - 1}; using 0");
        return 0;
    }

    /// <summary>The entry at <paramref name="index"/>, or null with a log line when the array has no such entry.</summary>
    public static T? At<T>(T?[] array, int index, string what) where T : class
    {
        if ((uint)index < (uint)array.Length) return array[index];
        Warn($"{what}: no entry {index} among {array.Length}");
        return null;
    }

    public static void Warn(string message) => Engine.Current?.Log.Warn(message);

    public static void Show(GameObject? go, bool shown)
    {
        if (go != null && go.activeSelf != shown) go.SetActive(shown);
    }
}
