using Kalvost.Toolkit.Localization;

namespace Kalvost.Game.Content.Texts;

/// <summary>
/// The game's own texts in the seven languages. Game code writes English; each English text is its
/// own key, so English needs no table. Entries with "{0}", "{1}" translate texts composed at run
/// time (a reward, a level's caption); a part that has an entry of its own is translated too.
/// </summary>
public static partial class GameTexts
{
    /// <summary>The table of every language but English.</summary>
    /// <remarks>Built on each call: the tables live in partial files whose field initialisers run in no fixed order.</remarks>
    public static IReadOnlyDictionary<Language, IReadOnlyDictionary<string, string>> Tables => new Dictionary<Language, IReadOnlyDictionary<string, string>>
    {
        [Language.Chinese] = WithSettings(Language.Chinese, Chinese),
        [Language.Japanese] = WithSettings(Language.Japanese, Japanese),
        [Language.French] = WithSettings(Language.French, French),
        [Language.German] = WithSettings(Language.German, German),
        [Language.Italian] = WithSettings(Language.Italian, Italian),
        [Language.Portuguese] = WithSettings(Language.Portuguese, Portuguese),
    };

    public static void Register(TextLocalization localization)
    {
        foreach (var (language, table) in Tables) localization.AddTable(language, table);
    }
}
