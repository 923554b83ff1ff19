namespace Filibuster.Platform.Animation;

/// <summary>
/// The process-wide registry of pose channel names ("armUpperL.rot", "torso.y"). Each name gets a small, stable id
/// the first time it is seen, so clips and renderers resolve names once and sample by id without hashing per frame.
/// </summary>
public static class PoseChannels
{
    static readonly object gate = new();
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static string[] names = new string[64];
    static int count;

    /// <summary>How many channels exist; a pose buffer this long has a slot for every id.</summary>
    public static int Count => Volatile.Read(ref count);

    /// <summary>The id of the channel, registering the name when it is new.</summary>
    public static int Id(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (ids.TryGetValue(name, out var id)) return id;
            id = count;
            if (id == names.Length) Array.Resize(ref names, names.Length * 2);
            names[id] = name;
            ids.Add(name, id);
            Volatile.Write(ref count, id + 1);
            return id;
        }
    }

    /// <summary>The id of a channel some clip has already registered; false for a name nobody uses.</summary>
    public static bool TryGetId(string name, out int id)
    {
        lock (gate) return ids.TryGetValue(name, out id);
    }

    /// <summary>The name behind an id, or "" for an id that was never handed out.</summary>
    public static string Name(int id)
    {
        lock (gate) return id >= 0 && id < count ? names[id] : "";
    }
}
