using Filibuster.Platform.Device;

namespace Filibuster.Platform.Storage;

/// <summary>The store in memory: for tests and tools. Same rules as the SQLite store.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    readonly KeyValueCache cache;

    /// <param name="log">Where kind mistakes are reported; the running engine's log when null.</param>
    public MemoryKeyValueStore(IDiagnosticLog? log = null) => cache = new KeyValueCache(log);

    public bool HasKey(string key) => cache.Has(key);
    public int GetInt(string key) => cache.TryRead(key, ValueKind.Int, out var v) ? v.number : 0;
    public float GetFloat(string key) => cache.TryRead(key, ValueKind.Float, out var v) ? v.real : 0f;
    public string GetString(string key) => cache.TryRead(key, ValueKind.String, out var v) ? v.text ?? "" : "";
    public void SetInt(string key, int value) => cache.Set(key, StoredValue.Of(value));
    public void SetFloat(string key, float value) => cache.Set(key, StoredValue.Of(value));
    public void SetString(string key, string value) => cache.Set(key, StoredValue.Of(value ?? ""));

    public ValueKind KindOf(string key) => cache.KindOf(key);
    public int Count => cache.Count;

    /// <summary>A copy of every key and its value (boxed int, float or string).</summary>
    public IReadOnlyDictionary<string, object> Snapshot
    {
        get
        {
            var copy = new Dictionary<string, object>(cache.Count, StringComparer.Ordinal);
            foreach (var pair in cache.Entries) copy[pair.Key] = pair.Value.Boxed;
            return copy;
        }
    }
}
