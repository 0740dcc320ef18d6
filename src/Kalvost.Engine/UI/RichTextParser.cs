/*
 * Turns tagged text into a flat list of runs that each carry one style. Parse scans left to right
 * and collects literal characters in a buffer; at a '<' it finds the tag's end, and Classify
 * decides whether the tag applies. An accepted tag first flushes the buffer under the old style,
 * then Apply changes the open-tag state. That state is a stack each for colours and sizes and a
 * counter each for bold and italic, so tags of different kinds may overlap without nesting
 * properly.
 */
using System.Globalization;
using System.Text;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.UI;

/// <summary>
/// Splits rich text into styled runs. Known tags: &lt;color=name|#rgb|#rrggbb|#rrggbbaa&gt;,
/// &lt;b&gt;, &lt;i&gt;, &lt;size=n&gt; and their closing forms; values may be quoted. Anything
/// else that looks like a tag (unknown names, bad values, a closing tag with nothing open, a
/// '&lt;' never closed) is kept as literal text, so a typo stays visible instead of eating text.
/// Tags still open at the end apply to the end.
/// </summary>
public static class RichTextParser
{
    private const int MaxSize = 500;

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="runs"/> (not cleared).</summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        if (string.IsNullOrEmpty(text)) return;
        var colors = new List<Color>();
        var sizes = new List<int>();
        // Counters rather than flags, so nested tags need as many closings: in "<b><b>x</b>y" the
        // y is still bold.
        int bold = 0, italic = 0;
        var sb = new StringBuilder(text.Length);

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = FindTagEnd(text, i + 1);
                // The search starts at index 1 or later, so a found end is always positive and -1
                // means no tag.
                if (close > 0)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    var kind = Classify(tag, colors.Count, sizes.Count, bold, italic, out var color, out int size);
                    if (kind != TagKind.None)
                    {
                        // The text so far keeps the style it was written in.
                        Flush(sb, runs, colors, sizes, bold, italic);
                        Apply(kind, color, size, colors, sizes, ref bold, ref italic);
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Only this one character becomes literal, and the scan resumes right after it, so a
            // rejected '<' does not hide a later tag: "<<b>x" gives a plain "<" and a bold "x".
            sb.Append(c);
            i++;
        }
        Flush(sb, runs, colors, sizes, bold, italic);
    }

    /// <summary>The visible characters, without the tags that apply.</summary>
    public static string StripTags(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var runs = new List<TextRun>();
        Parse(text, runs);
        // Text made only of tags yields no runs and falls through to an empty string.
        if (runs.Count == 1) return runs[0].Text;
        var sb = new StringBuilder(text.Length);
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    private static int FindTagEnd(string text, int from)
    {
        for (int j = from; j < text.Length; j++)
        {
            if (text[j] == '>') return j;
            // A second '<' before any '>' ends the search, so the first one is literal and the
            // second gets its own chance to open a tag.
            if (text[j] == '<') return -1;
        }
        return -1;
    }

    private enum TagKind { None, Bold, EndBold, Italic, EndItalic, Color, EndColor, Size, EndSize }

    /// <summary>
    /// Decides without changing any state. The depths and counters let a closing tag count only
    /// when one of its kind is open, which is what keeps Apply from removing from an empty list or
    /// taking a counter below zero.
    /// </summary>
    private static TagKind Classify(ReadOnlySpan<char> tag, int colorDepth, int sizeDepth, int bold, int italic, out Color color, out int size)
    {
        color = default;
        size = 0;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) return TagKind.Bold;
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) return TagKind.Italic;
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) return bold > 0 ? TagKind.EndBold : TagKind.None;
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) return italic > 0 ? TagKind.EndItalic : TagKind.None;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return colorDepth > 0 ? TagKind.EndColor : TagKind.None;
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return sizeDepth > 0 ? TagKind.EndSize : TagKind.None;
        if (TryValue(tag, "color", out var cv))
        {
            if (Color.TryParseHex(cv, out color) || NamedColors.TryGet(cv, out color)) return TagKind.Color;
            return TagKind.None;
        }
        if (TryValue(tag, "size", out var sv))
        {
            // NumberStyles.None takes digits only, so signs, decimals and inner spaces fail: "500"
            // is accepted, while "501", "0" and "+5" leave the tag as text.
            if (int.TryParse(sv, NumberStyles.None, CultureInfo.InvariantCulture, out size) && size > 0 && size <= MaxSize) return TagKind.Size;
            return TagKind.None;
        }
        return TagKind.None;
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        // The '=' must directly follow the name and something must come after it, so "size=" and
        // "size =5" are both refused.
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=') return false;
        value = tag[(name.Length + 1)..].Trim();
        // Strips one pair of matching quotes; a lone or mismatched quote stays in the value.
        // Spaces inside the quotes are kept, and an empty pair leaves nothing, so the tag is
        // refused.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return value.Length > 0;
    }

    private static void Apply(TagKind kind, Color color, int size, List<Color> colors, List<int> sizes, ref int bold, ref int italic)
    {
        switch (kind)
        {
            case TagKind.Bold: bold++; break;
            case TagKind.EndBold: bold--; break;
            case TagKind.Italic: italic++; break;
            case TagKind.EndItalic: italic--; break;
            case TagKind.Color: colors.Add(color); break;
            // Drops the innermost colour, so the enclosing one applies again.
            case TagKind.EndColor: colors.RemoveAt(colors.Count - 1); break;
            case TagKind.Size: sizes.Add(size); break;
            case TagKind.EndSize: sizes.RemoveAt(sizes.Count - 1); break;
        }
    }

    /// <summary>
    /// Ends the current run in the style in force, so it has to be called before Apply changes that
    /// style. A null colour or size means no such tag is open.
    /// </summary>
    private static void Flush(StringBuilder sb, List<TextRun> runs, List<Color> colors, List<int> sizes, int bold, int italic)
    {
        if (sb.Length == 0) return;
        Color? color = colors.Count > 0 ? colors[^1] : null;
        int? size = sizes.Count > 0 ? sizes[^1] : null;
        var run = new TextRun(sb.ToString(), color, bold > 0, italic > 0, size);
        sb.Clear();
        if (runs.Count > 0)
        {
            var last = runs[^1];
            // Joins neighbours of equal style, so "a<b></b>c" gives the single run "ac". As Parse
            // does not clear the list, its first run can also merge into the last one the caller
            // already had there.
            if (last.Color == run.Color && last.Bold == run.Bold && last.Italic == run.Italic && last.Size == run.Size)
            {
                runs[^1] = last with { Text = last.Text + run.Text };
                return;
            }
        }
        runs.Add(run);
    }
}
