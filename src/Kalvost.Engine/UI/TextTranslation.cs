namespace Kalvost.Engine.UI;

/// <summary>The world's translator for every <see cref="Text"/> (none: texts show as written).</summary>
public sealed class TextTranslation
{
    public ITextTranslator? Translator { get; set; }
}
