namespace Kalvost.Engine.UI;

/// <summary>
/// Turns a text as written (the game's own language) into the one shown. Texts ask again only when
/// their content or <see cref="Version"/> changes, so a lookup costs nothing in steady frames.
/// </summary>
public interface ITextTranslator
{
    /// <summary>Changes whenever what <see cref="Translate"/> returns may change (a new language).</summary>
    int Version { get; }

    /// <summary>The text to show for <paramref name="written"/>; the same string when there is no translation.</summary>
    string Translate(string written);
}
