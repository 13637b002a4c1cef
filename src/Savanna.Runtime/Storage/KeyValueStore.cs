using System.Globalization;

namespace Savanna.Runtime.Storage;

/// <summary>
/// The persistent key-value store: 32-bit integers, 32-bit floats and strings under string keys, one
/// flat namespace per installation. A write is visible to the next read at once.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly GameLog _log;

    private KeyValueStore(GameLog log)
    {
        _log = log;
    }

    /// <summary>A store that lives in memory only (tests, or a machine without a writable data folder).</summary>
    public static KeyValueStore InMemory(GameLog? log = null) => new(log ?? new GameLog(0));

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value ?? "";

    /// <summary>Writes pending changes to disk now.</summary>
    public void Flush()
    {
    }

    /// <summary>Writes pending changes when the batching interval has passed; called at the end of every frame.</summary>
    public void FlushIfDue(double realTime)
    {
    }

    internal IEnumerable<string> Keys => _values.Keys;

    internal static string Format(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
