/*
 * Checks how TextLayout splits styled runs into lines and what widths it reports, measured with a
 * fixed-width fake font. The text tests go through Lines, which rebuilds each line from the run
 * and character indices in the layout, so a wrong index shows up as wrong text. The width test
 * reads the layout directly.
 */
using Kalvost.Desktop.Ui;
using Kalvost.Engine.UI;

namespace Kalvost.Desktop.Tests.Ui;

public class TextLayoutTests
{
    // Every glyph 10 px wide at size 10 (CJK twice that), so widths are easy to reason about.
    private sealed class Mono : IGlyphMetrics
    {
        public float BaseSize => 10f;
        public float Advance(int codepoint) => codepoint >= 0x2E80 ? 20f : 10f;
    }

    private static List<string> Lines(float maxWidth, params TextRun[] runs)
    {
        var layout = new TextLayout();
        layout.BreakLines(new Mono(), runs, 10, 1f, 10f, maxWidth);
        var result = new List<string>();
        foreach (var l in layout.Lines)
        {
            var sb = new System.Text.StringBuilder();
            for (int r = l.Run0; r <= l.Run1; r++)
            {
                // Run1 is inclusive but Char1 is exclusive; runs between the first and last are
                // taken whole.
                int from = r == l.Run0 ? l.Char0 : 0, to = r == l.Run1 ? l.Char1 : runs[r].Text.Length;
                sb.Append(runs[r].Text, from, to - from);
            }
            // Only newlines are trimmed, so a wrapped line keeps its breaking space in the
            // expected text.
            result.Add(sb.ToString().TrimEnd('\n'));
        }
        return result;
    }

    private static TextRun Run(string text) => new(text, null, false, false, null);

    [Fact]
    public void LineBreaks_AlwaysBreak() => Assert.Equal(["one", "two", "", "three"], Lines(1000, Run("one\ntwo\n\nthree")));

    [Fact]
    public void LongLines_WrapAtTheLastSpace()
        => Assert.Equal(["the quick ", "brown fox"], Lines(100, Run("the quick brown fox")));

    [Fact]
    public void WrappedLineWidths_LeaveOutTheBreakingSpace()
    {
        var layout = new TextLayout();
        layout.BreakLines(new Mono(), [Run("the quick brown fox")], 10, 1f, 10f, 100);
        // "the quick" is 9 glyphs, 90 px; counting the space would give 100.
        Assert.Equal(90f, layout.Lines[0].Width);
        Assert.Equal(90f, layout.Lines[1].Width);
    }

    /// <summary>
    /// At 20 px each, four characters fill 80 px, so nine split 4, 4, 1.
    /// </summary>
    [Fact]
    public void CjkText_BreaksBetweenAnyTwoCharacters()
        => Assert.Equal(["欢迎来到", "卡尔沃斯", "特"], Lines(80, Run("欢迎来到卡尔沃斯特")));

    [Fact]
    public void AWordLongerThanTheLine_IsCut()
        => Assert.Equal(["abcde", "fghij", "k"], Lines(50, Run("abcdefghijk")));

    /// <summary>
    /// The breaking space opens the third run, so the second line starts inside that run.
    /// </summary>
    [Fact]
    public void Wrapping_CrossesRunBoundaries()
        => Assert.Equal(["red green ", "blue"], Lines(100, Run("red "), new TextRun("green", null, true, false, null), Run(" blue")));

    [Fact]
    public void NoWrap_KeepsOneLinePerBreak() => Assert.Single(Lines(float.MaxValue, Run("a long line that never wraps at all")));
}
