namespace Kalvost.Engine.UI;

/// <summary>Base style of a text before rich-text tags.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldItalic,
}
