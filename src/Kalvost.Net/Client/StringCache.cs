using System.Text;

namespace Kalvost.Net.Client;

/// <summary>
/// Interns short received strings (method names, weapon and trigger names) so a steady stream of
/// calls does not allocate a new string per call. Bounded; long or excess strings are allocated.
/// </summary>
internal sealed class StringCache
{
    private const int MaxCachedBytes = 128;
    private readonly HashSet<string> _set = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    private readonly int _capacity;

    public StringCache(int capacity = 4096)
    {
        _capacity = capacity;
        _lookup = _set.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty) return string.Empty;
        if (utf8.Length > MaxCachedBytes) return Encoding.UTF8.GetString(utf8);
        Span<char> chars = stackalloc char[MaxCachedBytes];
        int n = Encoding.UTF8.GetChars(utf8, chars);
        var key = chars[..n];
        if (_lookup.TryGetValue(key, out var existing)) return existing;
        var s = new string(key);
        if (_set.Count < _capacity) _set.Add(s);
        return s;
    }
}
