/*
 * Checks how rich text is split into styled runs, which tags are left as literal text, and when a
 * Text component rebuilds its runs. The table-driven tests pass markup through Describe, which
 * parses it and flattens the runs into one compact string, with Hex writing the colours. A wrong
 * split, style or order therefore shows up as a plain string difference.
 */
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.UI;

namespace Kalvost.Engine.Tests.UI;

public class RichTextTests
{
    // Runs written as text|style, where style is c=<hex or ->, b, i, s=<size>, joined by ';'.
    [Theory]
    [InlineData("plain", "plain|")]
    [InlineData("YOU GOT<color=yellow> FIRST AID KIT</color>", "YOU GOT|; FIRST AID KIT|c=FFFF00")]
    [InlineData(" INVENTORY IS <color=yellow> FULL</color>", " INVENTORY IS |; FULL|c=FFFF00")]
    [InlineData("<color=#FF90E5>Yolenne Kalvost</color>", "Yolenne Kalvost|c=FF90E5")]
    [InlineData("<color=lime>Empror Kalvost</color>", "Empror Kalvost|c=00FF00")]
    [InlineData("<color=#f00>r</color>", "r|c=FF0000")]
    [InlineData("<color=#00ff0080>half</color>", "half|c=00FF00/80")]
    [InlineData("<color=\"red\">q</color>", "q|c=FF0000")]
    [InlineData("<b>bold</b> <i>it</i>", "bold|b; |;it|i")]
    [InlineData("<size=30>big</size>small", "big|s=30;small|")]
    [InlineData("<b><color=red>x</b>y</color>", "x|c=FF0000 b;y|c=FF0000")]         // closings may interleave
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "a|c=FF0000;b|c=0000FF;c|c=FF0000")]
    [InlineData("You have used <color=yellow> ", "You have used |; |c=FFFF00")]   // left open: applies to the end
    [InlineData("<B>caps</B>", "caps|b")]
    public void Known_tags_become_styled_runs(string text, string expected) => Assert.Equal(expected, Describe(text));

    /// <summary>
    /// A refused tag becomes part of the run around it and does not start a new one: "a&lt;/b&gt;c"
    /// stays a single plain run. In "&lt;b&gt;x&lt;/i&gt;" the bold is still open at the end, so
    /// "x&lt;/i&gt;" comes out as one bold run.
    /// </summary>
    [Theory]
    [InlineData("<colour=red>x", "<colour=red>x|")]                  // unknown tag name
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>|")]  // bad colour; the closing tag has nothing open
    [InlineData("<color=#12345>x", "<color=#12345>x|")]              // bad hex length
    [InlineData("<color=>x", "<color=>x|")]
    [InlineData("a</b>c", "a</b>c|")]                                 // closing with nothing open
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>|")]
    [InlineData("<size=0>x", "<size=0>x|")]
    [InlineData("<size=-3>x", "<size=-3>x|")]
    [InlineData("a < b", "a < b|")]                                   // a lone '<'
    [InlineData("1 <2 <b>3</b>", "1 <2 |;3|b")]                       // '<' before a real tag
    [InlineData("<b", "<b|")]                                         // never closed
    [InlineData("<>", "<>|")]
    [InlineData("<u>under</u>", "<u>under</u>|")]                      // unsupported tag shown as written
    [InlineData("<b>x</i>", "x</i>|b")]
    public void Malformed_and_unknown_tags_stay_as_literal_text(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void Empty_and_null_give_no_runs()
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(null, runs);
        RichTextParser.Parse("", runs);
        // A tag pair with nothing between it must not leave an empty run behind.
        RichTextParser.Parse("<b></b>", runs);
        Assert.Empty(runs);
        Assert.Equal("", RichTextParser.StripTags("<b></b>"));
        Assert.Equal("YOU GOT KEY", RichTextParser.StripTags("YOU GOT<color=green> KEY</color>"));
    }

    [Fact]
    public void A_text_parses_once_per_change_and_rich_text_off_shows_tags()
    {
        var f = new UiFixture();
        var t = f.Add<Text>("Label", null, 0, 0, 100, 20);
        t.Content = "<b>a</b>";
        var first = t.Runs[0].Text;
        Assert.Same(first, t.Runs[0].Text);         // cached: the same string instance
        t.Color = Color.Red;                         // colour is not part of the runs
        Assert.Same(first, t.Runs[0].Text);
        t.Content = "<b>b</b>";
        Assert.Equal("b", t.Runs[0].Text);
        // Content is not assigned again here, yet Bold goes from true to false, so switching
        // RichText has to rebuild the runs just as a content change does.
        t.RichText = false;
        Assert.Equal("<b>b</b>", t.PlainText);
        Assert.False(t.Runs[0].Bold);
        // Null content is accepted and gives an empty run list; the "!" just quiets the nullable
        // check.
        t.Content = null!;
        Assert.Empty(t.Runs);
    }

    /// <summary>
    /// Runs are joined by ';' and the style parts within a run by a space, in the fixed order
    /// colour, bold, italic, size, whatever order the tags had. So
    /// "&lt;b&gt;&lt;color=red&gt;x&lt;/b&gt;y&lt;/color&gt;" gives "x|c=FF0000 b;y|c=FF0000". An
    /// unstyled run ends in a bare '|'.
    /// </summary>
    private static string Describe(string text)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(text, runs);
        var parts = new List<string>();
        foreach (var r in runs)
        {
            var style = new List<string>();
            if (r.Color is { } c) style.Add("c=" + Hex(c));
            if (r.Bold) style.Add("b");
            if (r.Italic) style.Add("i");
            if (r.Size is { } s) style.Add("s=" + s);
            parts.Add(r.Text + "|" + string.Join(" ", style));
        }
        return string.Join(";", parts);
    }

    /// <summary>
    /// Alpha is written after a slash when it is below 1, so opaque colours stay six digits long.
    /// The tag #00ff0080 has alpha 128/255, about 0.502, and comes out as "00FF00/80".
    /// </summary>
    private static string Hex(Color c)
    {
        // Rounding brings a channel stored as n/255 back to n even if the float product falls just
        // short of it; a plain cast would then give n - 1.
        static int B(float v) => (int)MathF.Round(v * 255f);
        var s = $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}";
        return c.A < 1f ? s + "/" + B(c.A).ToString("X2") : s;
    }
}
