namespace Kalvost.Engine.Prefs;

/// <summary>
/// Flat key/value store of everything the game remembers between runs. A key holds one
/// 32-bit int, one float or one string. Absent reads give the supplied default (0, 0f, "").
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);

    /// <summary>True with the stored kind when the key is present.</summary>
    bool TryGetKind(string key, out PrefKind kind);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to durable storage now (no-op for in-memory stores).</summary>
    void Flush();

    /// <summary>Called once per frame with the real time in seconds; lets a durable store debounce its writes.</summary>
    void Tick(double realtimeSeconds);
}
