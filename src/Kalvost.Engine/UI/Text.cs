namespace Kalvost.Engine.UI;

/// <summary>
/// A text label. With <see cref="RichText"/> on (the default) its content is parsed into styled
/// <see cref="Runs"/> once per change; the renderer draws the runs. The content is written in the
/// game's own language; what is shown goes through the world's <see cref="TextTranslation"/>
/// unless <see cref="Translate"/> is off.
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
    private string _display = string.Empty;
    private int _parsedVersion = -1;
    private bool _parsedTranslate = true;
    private TextTranslation? _translation;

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

    /// <summary>Show the content through the world's translator (off for names, numbers a player typed…).</summary>
    public bool Translate { get; set; } = true;

    /// <summary>The content as shown: translated when a translator has it, else as written.</summary>
    public string DisplayContent
    {
        get
        {
            EnsureParsed();
            return _display;
        }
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
        if (_translation is null && IsAttached) _translation = World.Session<TextTranslation>();
        var translator = Translate ? _translation?.Translator : null;
        int version = translator?.Version ?? -1;
        if (ReferenceEquals(_parsedContent, _content) && _parsedRich == _richText && _parsedVersion == version && _parsedTranslate == Translate) return;
        _parsedContent = _content;
        _parsedRich = _richText;
        _parsedVersion = version;
        _parsedTranslate = Translate;
        _runs.Clear();
        _plain = null;
        _display = translator is null || _content.Length == 0 ? _content : translator.Translate(_content) ?? _content;
        if (_display.Length == 0) return;
        if (_richText) RichTextParser.Parse(_display, _runs);
        else _runs.Add(new TextRun(_display, null, false, false, null));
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
