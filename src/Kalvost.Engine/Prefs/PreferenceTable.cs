/*
 * Holds typed preferences in a dictionary keyed by ordinal string comparison, and decides which
 * keys and values may enter it. The typed setters wrap their value in a PrefValue and meet in Set,
 * whose boolean result tells the file store whether a save is due; TryLoad is the separate entry
 * for parsed file data and reports problems to its caller instead of logging. Getters never
 * convert between kinds. Misuse found by getters and setters goes through FirstWarning, which all
 * of them share. There is no locking, so callers must keep to one thread.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kalvost.Engine.Diagnostics;

namespace Kalvost.Engine.Prefs;

/// <summary>
/// The in-memory map shared by every store: typed reads with defaults, writes that report whether
/// anything changed (so a durable store only marks itself dirty on real changes), and one log line
/// per key for misuse (wrong type, rejected key or value).
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PrefValue> _entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by all kinds of misuse and not emptied by DeleteKey or DeleteAll, so a key warned
    /// about for a wrong-type read stays silent when a later write to it is refused.
    /// </summary>
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private readonly EngineLog _log;

    public PreferenceTable(EngineLog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public int Count => _entries.Count;

    public int GetInt(string key, int defaultValue)
    {
        if (key is null || !_entries.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PrefKind.Int) return v.Int;
        WarnWrongType(key, v.Kind, PrefKind.Int);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (key is null || !_entries.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PrefKind.Float) return v.Float;
        // A number stored as an int is not widened: after SetInt("a", 3), GetFloat("a", 1f) logs
        // once and returns 1, not 3.
        WarnWrongType(key, v.Kind, PrefKind.Float);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        if (key is null || !_entries.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PrefKind.String) return v.String;
        WarnWrongType(key, v.Kind, PrefKind.String);
        return defaultValue;
    }

    public bool HasKey(string key) => key is not null && _entries.ContainsKey(key);

    public bool TryGetKind(string key, out PrefKind kind)
    {
        if (key is not null && _entries.TryGetValue(key, out var v))
        {
            kind = v.Kind;
            return true;
        }
        kind = default;
        return false;
    }

    public bool SetInt(string key, int value) => Set(key, PrefValue.OfInt(value));

    public bool SetFloat(string key, float value) => Set(key, PrefValue.OfFloat(value));

    public bool SetString(string key, string value)
    {
        // Null is stored as empty text, so the key exists afterwards; writing null does not delete
        // it.
        value ??= string.Empty;
        string? problem = PrefText.ValueProblem(value);
        if (problem is not null)
        {
            if (FirstWarning(key)) _log.Warn($"Preferences: refused to store text under {PrefText.Preview(key)}: {problem}.");
            // The refusal comes before Set, so a value already stored under the key stays as it
            // was.
            return false;
        }
        return Set(key, PrefValue.OfString(value));
    }

    public bool DeleteKey(string key) => key is not null && _entries.Remove(key);

    public bool DeleteAll()
    {
        // Clearing an empty table reports no change, which spares the file store a pointless save.
        if (_entries.Count == 0) return false;
        _entries.Clear();
        return true;
    }

    /// <summary>Adds an entry read from a file; false when the key is unacceptable or already present.</summary>
    public bool TryLoad(string key, PrefValue value, out string? problem)
    {
        problem = PrefText.KeyProblem(key);
        if (problem is not null) return false;
        if (value.Kind == PrefKind.String) problem = PrefText.ValueProblem(value.String);
        if (problem is not null) return false;
        // The first occurrence of a repeated key wins; TryAdd leaves it in place and the later one
        // is reported as a problem.
        if (!_entries.TryAdd(key, value))
        {
            problem = "the key appears more than once";
            return false;
        }
        return true;
    }

    public bool TryGetValue(string key, out PrefValue value) => _entries.TryGetValue(key, out value);

    /// <summary>Fills the list with every key in ordinal order (for a stable file layout).</summary>
    public void CopySortedKeys(List<string> keys)
    {
        keys.Clear();
        foreach (var key in _entries.Keys) keys.Add(key);
        keys.Sort(StringComparer.Ordinal);
    }

    private bool Set(string key, PrefValue value)
    {
        if (key is not null)
        {
            // One lookup serves both the comparison and the overwrite. The reference points into
            // the dictionary's own storage, so nothing may be added to or removed from _entries
            // while slot is in use.
            ref PrefValue slot = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
            if (!Unsafe.IsNullRef(ref slot))
            {
                // PrefValue equality includes the kind, so int 1 over float 1 is still a change,
                // while writing the same value again is not.
                if (slot == value) return false;
                if (slot.Kind != value.Kind && FirstWarning(key))
                    _log.Write($"Preferences: key {PrefText.Preview(key)} held {Name(slot.Kind)} and is now written as {Name(value.Kind)}; the old value is replaced.");
                slot = value;
                return true;
            }
        }

        // Only new keys reach this check, because a key already in the table passed it when it was
        // first added. It also rejects null, which makes the key! below valid.
        string? problem = PrefText.KeyProblem(key);
        if (problem is not null)
        {
            if (FirstWarning(key)) _log.Warn($"Preferences: refused to store under {PrefText.Preview(key)}: {problem}.");
            return false;
        }
        _entries.Add(key!, value);
        return true;
    }

    private void WarnWrongType(string key, PrefKind stored, PrefKind asked)
    {
        if (FirstWarning(key))
            _log.Write($"Preferences: key {PrefText.Preview(key)} holds {Name(stored)} but was read as {Name(asked)}; returning the default.");
    }

    // One line per key: a behaviour that misreads a key every frame must not flood the log (nor allocate).
    private bool FirstWarning(string? key) => _warnedKeys.Add(key ?? string.Empty);

    internal static string Name(PrefKind kind) => kind switch
    {
        PrefKind.Int => "an int",
        PrefKind.Float => "a float",
        _ => "a string",
    };
}
