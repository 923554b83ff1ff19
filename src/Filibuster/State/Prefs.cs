using Filibuster.Platform.Core;
using Filibuster.Platform.Storage;

namespace Filibuster.State;

/// <summary>
/// Typed access to the saved keys, over the engine's store. Callers pass the key literals of <see cref="Keys"/>;
/// there is no prefix or namespace. Absent keys read as 0, 0.0 and "".
/// </summary>
public static class Prefs
{
    static IKeyValueStore Store => Engine.Require().Store;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key) => Store.GetInt(key);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static string GetString(string key) => Store.GetString(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>A switch setting: the stored value, or "ON" when the key is absent.</summary>
    public static string Switch(string key) => Store.HasKey(key) ? Store.GetString(key) : Values.ON;

    /// <summary>
    /// An index read from the store for an array of <paramref name="count"/> entries. A saved value outside the array
    /// (a damaged or foreign save) falls back to 0 with a log line instead of breaking the screen.
    /// </summary>
    public static int Index(string key, int count)
    {
        var v = Store.GetInt(key);
        if (v >= 0 && v < count) return v;
        Engine.Current?.Log.Write(Platform.Device.LogLevel.Warning, $"saved \"{key}\" = {v} is outside 0..{count - 1}; using 0");
        return 0;
    }
}
