namespace Kalvost.Desktop.Ui;

/// <summary>Glyph widths of a font, at its base size.</summary>
internal interface IGlyphMetrics
{
    float BaseSize { get; }

    float Advance(int codepoint);
}
