using Filibuster.Platform.Core;
using Filibuster.Platform.Device;

namespace Filibuster.Modes;

/// <summary>
/// How the choice screens reach into their scene data: an entry the data lacks is logged and skipped, so a short array
/// never breaks a screen (saved indexes are fitted to the arrays with <see cref="State.Prefs.Fit"/>).
/// </summary>
public static class ChoiceData
{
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
