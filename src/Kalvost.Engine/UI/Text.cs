namespace Kalvost.Engine.UI;

/// <summary>
/// A text label. With <see cref="RichText"/> on (the default) its content is parsed into styled
/// <see cref="Runs"/> once per change; the renderer draws the runs.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = string.Empty;
    private bool _richText = true;
    private int _fontSize = 14;
    private List<TextRun> _runs = new();
    private string? _parsedContent;
    private bool _parsedRich;
    private string? _plain;

    /// <summary>The text as written, tags included. Null reads as empty.</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? string.Empty;
    }

    /// <summary>Font size in reference pixels (1..1000).</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Clamp(value, 1, 1000);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    /// <summary>Break lines at the rectangle's width (off: one line per line break, running past the edge).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Name of the font the renderer uses; null for its default.</summary>
    public string? Font { get; set; }

    /// <summary>Parse colour, bold, italic and size tags; off shows the content literally.</summary>
    public bool RichText
    {
        get => _richText;
        set => _richText = value;
    }

    /// <summary>The styled runs of the current content (parsed when the content changed since the last read).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    /// <summary>The visible characters of the current content.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return _plain ??= JoinRuns();
        }
    }

    protected internal override void OnCloned(Objects.Component source)
    {
        _runs = new List<TextRun>();
        _parsedContent = null;
        _plain = null;
    }

    private void EnsureParsed()
    {
        if (ReferenceEquals(_parsedContent, _content) && _parsedRich == _richText) return;
        _parsedContent = _content;
        _parsedRich = _richText;
        _runs.Clear();
        _plain = null;
        if (_content.Length == 0) return;
        if (_richText) RichTextParser.Parse(_content, _runs);
        else _runs.Add(new TextRun(_content, null, false, false, null));
    }

    private string JoinRuns()
    {
        if (_runs.Count == 0) return string.Empty;
        if (_runs.Count == 1) return _runs[0].Text;
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < _runs.Count; i++) sb.Append(_runs[i].Text);
        return sb.ToString();
    }
}
