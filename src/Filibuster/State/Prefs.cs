using System.Runtime.CompilerServices;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Storage;

namespace Filibuster.State;

/// <summary>
/// The store under the typed views (<see cref="FightRequest"/>, <see cref="Campaign"/>, <see cref="Settings"/>): the
/// running engine's, keys exactly as in <see cref="Keys"/>, no prefix or namespace. Absent keys read as 0, 0.0 and "".
/// Game code reads and writes the saved keys through the views, not through this.
/// </summary>
public static class Prefs
{
    /// <summary>The running engine's store.</summary>
    public static IKeyValueStore Store => Engine.Require().Store;

    /// <summary>
    /// A saved index (an int key) fitted to an array of <paramref name="count"/> entries: a value outside it (a damaged
    /// or foreign save) gives 0 with a log line naming the key, instead of breaking the screen.
    /// </summary>
    public static int Index(string key, int count) => Fit(key, Store.GetInt(key), count);

    /// <summary>An index read from <paramref name="key"/>, fitted to <paramref name="count"/> entries as <see cref="Index"/> does.</summary>
    public static int Fit(string key, int value, int count)
    {
        if (value >= 0 && value < count) return value;
        Warn($"saved \"{key}\" = {value} is outside 0..{count - 1}; using 0");
        return 0;
    }

    /// <summary>A warning in the running engine's log (none without an engine).</summary>
    internal static void Warn(string message) => Engine.Current?.Log.Write(LogLevel.Warning, message);

    // Keys already warned about, per store: a setting read every frame warns once, not every frame.
    static readonly ConditionalWeakTable<IKeyValueStore, HashSet<string>> warned = new();

    internal static void WarnOnce(IKeyValueStore store, string key, string message)
    {
        var keys = warned.GetOrCreateValue(store);
        lock (keys)
            if (!keys.Add(key)) return;
        Warn(message);
    }
}
