using Filibuster.Platform.Core;
using Filibuster.Platform.Device;

namespace Filibuster.Platform.Storage;

/// <summary>What a key holds. The numbers are written to save.db: never renumber them.</summary>
public enum ValueKind : byte { None = 0, Int = 1, Float = 2, String = 3 }

/// <summary>One stored value, unboxed.</summary>
internal readonly struct StoredValue
{
    public readonly ValueKind kind;
    public readonly int number;
    public readonly float real;
    public readonly string? text;

    StoredValue(ValueKind kind, int number, float real, string? text)
    {
        this.kind = kind;
        this.number = number;
        this.real = real;
        this.text = text;
    }

    public static StoredValue Of(int value) => new(ValueKind.Int, value, 0f, null);
    public static StoredValue Of(float value) => new(ValueKind.Float, 0, value, null);
    public static StoredValue Of(string value) => new(ValueKind.String, 0, 0f, value);

    /// <summary>Bit-for-bit: NaN equals the same NaN, 0 and -0 differ, so an unchanged value is never rewritten and a changed one always is.</summary>
    public bool SameAs(in StoredValue other) =>
        kind == other.kind && kind switch
        {
            ValueKind.Int => number == other.number,
            ValueKind.Float => BitConverter.SingleToInt32Bits(real) == BitConverter.SingleToInt32Bits(other.real),
            ValueKind.String => string.Equals(text, other.text, StringComparison.Ordinal),
            _ => true,
        };

    public object Boxed => kind switch
    {
        ValueKind.Int => number,
        ValueKind.Float => real,
        _ => text ?? "",
    };
}

/// <summary>
/// The rules every store follows, kept in one place so the memory and the SQLite store cannot drift apart:
/// ordinal keys, one kind per key, a read of another kind gives that getter's default, a set of another kind replaces.
/// </summary>
internal sealed class KeyValueCache
{
    readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    // Each mistake is reported once per key: a wrong getter in an Update would otherwise flood the log.
    readonly HashSet<string> warnedRead = new(StringComparer.Ordinal);
    readonly HashSet<string> warnedReplace = new(StringComparer.Ordinal);
    readonly IDiagnosticLog? log;
    bool warnedNullKey;

    public KeyValueCache(IDiagnosticLog? log) => this.log = log;

    IDiagnosticLog? Log => log ?? Engine.Current?.Log;

    public int Count => values.Count;
    public Dictionary<string, StoredValue> Entries => values;

    public bool Has(string key) => key != null && values.ContainsKey(key);

    public ValueKind KindOf(string key) => key != null && values.TryGetValue(key, out var v) ? v.kind : ValueKind.None;

    public bool TryRead(string key, ValueKind wanted, out StoredValue value)
    {
        if (key == null || !values.TryGetValue(key, out value)) { value = default; return false; }
        if (value.kind == wanted) return true;
        if (warnedRead.Add(key))
            Log?.Warn($"store: key '{key}' holds {Describe(value.kind)}; reading it as {Describe(wanted)} gives the default");
        return false;
    }

    /// <summary>Stores the value; false when the key already held exactly this value (nothing to write).</summary>
    public bool Set(string key, in StoredValue value)
    {
        if (key == null)
        {
            if (!warnedNullKey) { warnedNullKey = true; Log?.Warn("store: a value was set with no key; ignored"); }
            return false;
        }
        if (values.TryGetValue(key, out var old))
        {
            if (old.SameAs(value)) return false;
            if (old.kind != value.kind && warnedReplace.Add(key))
                Log?.Warn($"store: key '{key}' held {Describe(old.kind)} and now holds {Describe(value.kind)}");
        }
        values[key] = value;
        return true;
    }

    /// <summary>Loading from a file: no checks, no warnings.</summary>
    public void Load(Dictionary<string, StoredValue> loaded)
    {
        values.Clear();
        foreach (var pair in loaded) values[pair.Key] = pair.Value;
    }

    /// <summary>A file read late (it was locked at open): its values, except for keys set since, which are newer.</summary>
    public void Merge(Dictionary<string, StoredValue> loaded, Dictionary<string, StoredValue> newer)
    {
        foreach (var pair in loaded)
            if (!newer.ContainsKey(pair.Key)) values[pair.Key] = pair.Value;
    }

    static string Describe(ValueKind kind) => kind switch
    {
        ValueKind.Int => "an int",
        ValueKind.Float => "a float",
        ValueKind.String => "a string",
        _ => "nothing",
    };
}
