using System.Numerics;
using System.Text;
using Kalvost.Desktop.Rendering;
using Kalvost.Engine.UI;

namespace Kalvost.Desktop.Ui;

/// <summary>
/// Lays a text's runs into lines (explicit line breaks, and wrapping at spaces or between CJK
/// characters when the text wraps), aligns them in the rectangle and draws them. Reuses its
/// line list, so drawing allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>One laid-out line: from (run, char) up to but not including (run, char), and its width in pixels.</summary>
    internal struct Line
    {
        public int Run0, Char0, Run1, Char1;
        public float Width;
    }

    private readonly List<Line> _lines = new();

    /// <summary>The lines of the last layout.</summary>
    internal IReadOnlyList<Line> Lines => _lines;

    public void Draw(FontAtlas font, Text text, in UIDrawItem item)
    {
        var runs = text.Runs;
        if (runs.Count == 0) return;
        float scale = item.Scale;
        float baseSize = font.BaseSize;
        float maxSize = text.FontSize * scale;
        for (int r = 0; r < runs.Count; r++) maxSize = MathF.Max(maxSize, (runs[r].Size ?? text.FontSize) * scale);
        float lineHeight = maxSize * MathF.Max(0.1f, text.LineSpacing);
        float maxWidth = text.Wrap ? MathF.Max(item.Rect.Width, maxSize) : float.MaxValue;
        BreakLines(font, runs, text.FontSize, scale, baseSize, maxWidth);

        var rect = item.Rect;
        int a = (int)text.Alignment;
        float total = _lines.Count * lineHeight;
        float y = (a / 3) switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) / 2, _ => rect.YMax - total };
        float alpha = item.Color.A;
        for (int l = 0; l < _lines.Count; l++, y += lineHeight)
        {
            var line = _lines[l];
            float x = (a % 3) switch { 0 => rect.X, 1 => rect.X + (rect.Width - line.Width) / 2, _ => rect.XMax - line.Width };
            for (int r = line.Run0; r <= line.Run1 && r < runs.Count; r++)
            {
                var run = runs[r];
                float size = (run.Size ?? text.FontSize) * scale;
                var c = run.Color is { } rc ? rc with { A = rc.A * alpha } : item.Color;
                var color = RlColor.From(c);
                bool bold = run.Bold || text.FontStyle is FontStyle.Bold or FontStyle.BoldItalic;
                int from = r == line.Run0 ? line.Char0 : 0;
                int to = r == line.Run1 ? line.Char1 : run.Text.Length;
                var span = run.Text.AsSpan();
                for (int i = from; i < to;)
                {
                    Rune.DecodeFromUtf16(span[i..], out var rune, out int used);
                    i += used;
                    if (rune.Value == '\n') continue;
                    // Runs of different sizes share a baseline near the bottom of the line.
                    font.DrawGlyph(rune.Value, new Vector2(x, y + (lineHeight - maxSize) * 0.5f + (maxSize - size) * 0.85f), size, color, bold);
                    x += font.Advance(rune.Value) * size / baseSize;
                }
            }
        }
    }

    /// <summary>Breaks runs into lines no wider than <paramref name="maxWidth"/> pixels (line breaks always break).</summary>
    internal void BreakLines(IGlyphMetrics font, IReadOnlyList<TextRun> runs, int fontSize, float scale, float baseSize, float maxWidth)
    {
        _lines.Clear();
        var line = new Line();
        float x = 0;
        // Last place the line may break: where the next line starts and the widths either side.
        int breakRun = -1, breakChar = 0;
        float widthBefore = 0, widthAfter = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var s = runs[r].Text.AsSpan();
            float k = (runs[r].Size ?? fontSize) * scale / baseSize;
            for (int i = 0; i < s.Length;)
            {
                Rune.DecodeFromUtf16(s[i..], out var rune, out int used);
                int cp = rune.Value;
                if (cp == '\n')
                {
                    End(ref line, r, i, x);
                    line.Run0 = r;
                    line.Char0 = i + used;
                    x = 0;
                    breakRun = -1;
                    i += used;
                    continue;
                }
                float adv = font.Advance(cp) * k;
                bool cjk = cp >= 0x2E80;
                if (cjk && x > 0) { breakRun = r; breakChar = i; widthBefore = x; widthAfter = x; }
                if (x + adv > maxWidth && x > 0 && cp != ' ')
                {
                    if (breakRun >= 0)
                    {
                        End(ref line, breakRun, breakChar, widthBefore);
                        line.Run0 = breakRun;
                        line.Char0 = breakChar;
                        x -= widthAfter;
                    }
                    else
                    {
                        End(ref line, r, i, x);
                        line.Run0 = r;
                        line.Char0 = i;
                        x = 0;
                    }
                    breakRun = -1;
                }
                x += adv;
                i += used;
                if (cp == ' ') { breakRun = r; breakChar = i; widthBefore = x - adv; widthAfter = x; }
            }
        }
        End(ref line, runs.Count - 1, runs[^1].Text.Length, x);
    }

    private void End(ref Line line, int run, int ch, float width)
    {
        line.Run1 = run;
        line.Char1 = ch;
        line.Width = width;
        _lines.Add(line);
        line = new Line();
    }
}
