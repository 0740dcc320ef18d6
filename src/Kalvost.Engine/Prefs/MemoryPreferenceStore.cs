using Kalvost.Engine.Diagnostics;

namespace Kalvost.Engine.Prefs;

/// <summary>
/// A preference store that lives only in memory: same rules as the file store (defaults, one type
/// per key, limits, one log line per misused key), nothing written anywhere. For tests and tools.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable _table;

    public MemoryPreferenceStore(EngineLog log)
    {
        _table = new PreferenceTable(log);
    }

    public int Count => _table.Count;

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public void SetInt(string key, int value) => _table.SetInt(key, value);

    public void SetFloat(string key, float value) => _table.SetFloat(key, value);

    public void SetString(string key, string value) => _table.SetString(key, value);

    public bool HasKey(string key) => _table.HasKey(key);

    public bool TryGetKind(string key, out PrefKind kind) => _table.TryGetKind(key, out kind);

    public void DeleteKey(string key) => _table.DeleteKey(key);

    public void DeleteAll() => _table.DeleteAll();

    public void Flush()
    {
    }

    public void Tick(double realtimeSeconds)
    {
    }
}
