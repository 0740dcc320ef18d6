using System.Text;

namespace Kalvost.Toolkit.Localization;

/// <summary>
/// A table entry with placeholders ("Reward: {0} cash" → "Belohnung: {0} Bargeld"): matches a text
/// composed at run time by its fixed parts and fills the translation with the parts between them,
/// each translated by the table when it has an entry of its own (a level's name).
/// </summary>
internal sealed class TextFormat
{
    private readonly string[] _literals; // n + 1 fixed parts around n placeholders
    private readonly int[] _order;       // placeholder index of each gap, left to right
    private readonly string _translation;
    private readonly string[] _args;

    private TextFormat(string key, string[] literals, int[] order, string translation)
    {
        Key = key;
        _literals = literals;
        _order = order;
        _translation = translation;
        _args = new string[order.Length];
    }

    public string Key { get; }

    /// <summary>Length of the fixed parts: of two forms that both match, the longer is the more specific.</summary>
    public int FixedLength
    {
        get
        {
            int n = 0;
            foreach (var l in _literals) n += l.Length;
            return n;
        }
    }

    /// <summary>The format of an entry whose key holds "{0}", "{1}"...; null for a plain entry.</summary>
    public static TextFormat? Parse(string key, string translation)
    {
        if (!key.Contains('{')) return null;
        var literals = new List<string>();
        var order = new List<int>();
        int at = 0;
        while (true)
        {
            int open = key.IndexOf('{', at);
            int close = open < 0 ? -1 : key.IndexOf('}', open);
            if (open < 0 || close < 0 || !int.TryParse(key.AsSpan(open + 1, close - open - 1), out int n) || n is < 0 or > 9) break;
            literals.Add(key[at..open]);
            order.Add(n);
            at = close + 1;
        }
        if (order.Count == 0) return null;
        literals.Add(key[at..]);
        // neighbouring placeholders have no fixed part between them to tell where one ends
        for (int i = 1; i < literals.Count - 1; i++)
            if (literals[i].Length == 0) return null;
        return new TextFormat(key, literals.ToArray(), order.ToArray(), translation);
    }

    /// <summary>The translation filled from <paramref name="text"/>, or null when the text does not have this form.</summary>
    public string? TryFill(string text, IReadOnlyDictionary<string, string> table)
    {
        if (!text.StartsWith(_literals[0], StringComparison.Ordinal)) return null;
        int at = _literals[0].Length;
        for (int g = 0; g < _order.Length; g++)
        {
            string next = _literals[g + 1];
            int end = g == _order.Length - 1
                ? (text.EndsWith(next, StringComparison.Ordinal) ? text.Length - next.Length : -1)
                : text.IndexOf(next, at, StringComparison.Ordinal);
            if (end <= at) return null; // every gap holds something
            string arg = text[at..end];
            _args[g] = table.TryGetValue(arg, out var translated) ? translated : arg;
            at = end + next.Length;
        }
        var sb = new StringBuilder(_translation);
        for (int g = 0; g < _order.Length; g++) sb.Replace("{" + _order[g] + "}", _args[g]);
        return sb.ToString();
    }
}
