namespace Filibuster.Platform.Storage;

/// <summary>
/// The persistent key-value store. Keys are case-sensitive; each holds an int, a float or a string.
/// Absent keys read as 0, 0.0 and "". Writes are durable when the call returns. Nothing is ever deleted.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
}
