/*
 * Holds the translation tables to two rules: each language covers exactly the English texts, and
 * what the scenes display really goes through the tables. The first test compares the tables as
 * data. The second loads the scenes in Chinese and looks for texts that still read as in English,
 * apart from those listed in AsWritten. The last one translates captions put together from a
 * pattern and values.
 */
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.UI;
using Kalvost.Game.Content.Texts;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Game.Tests.Content;

/// <summary>The game's tables: complete in every language, and every text the scenes show has an entry.</summary>
public class GameTextsTests
{
    [Fact]
    public void Every_text_has_an_entry_in_all_seven_languages_and_no_table_holds_a_stray_key()
    {
        // The set serves both the check for duplicates, by comparing its size with the list's, and
        // the lookups in the loop below.
        var english = GameTexts.English.ToHashSet(StringComparer.Ordinal);
        Assert.Equal(GameTexts.English.Count, english.Count); // no text listed twice
        var tables = GameTexts.Tables;
        // Both sides are sorted because the order of the dictionary's keys carries no meaning.
        // English is left out, as its texts are the keys themselves.
        Assert.Equal(TextLocalization.All.Where(l => l != Language.English).Order(), tables.Keys.Order());
        foreach (var (language, table) in tables)
        {
            var missing = english.Where(k => !table.ContainsKey(k)).ToArray();
            var stray = table.Keys.Where(k => !english.Contains(k)).ToArray();
            Assert.True(missing.Length == 0 && stray.Length == 0,
                $"{language}: missing {string.Join(" | ", missing)}; not an English text: {string.Join(" | ", stray)}");
            foreach (var (key, text) in table)
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"{language}: '{key}' is blank");
                // placeholders and colour tags survive translation
                foreach (var token in Tokens(key)) Assert.True(text.Contains(token, StringComparison.Ordinal), $"{language}: '{key}' lost '{token}' in '{text}'");
            }
        }
    }

    /// <summary>
    /// Yields what a translation must carry over unchanged: placeholders with one digit such as
    /// {0}, colour tags with a lower-case name such as &lt;color=lime&gt;, and the closing tag. A
    /// hexadecimal colour such as &lt;color=#F8ED20&gt; does not match the pattern.
    /// </summary>
    private static IEnumerable<string> Tokens(string key)
    {
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(key, @"\{\d\}|<color=[a-z]+>|</color>")) yield return m.Value;
    }

    /// <summary>Names, numbers, symbols and the developer's ad-test scene stay as written.</summary>
    private static readonly HashSet<string> AsWritten = new(StringComparer.Ordinal)
    {
        "KALVOST", "KALVOST PRESENTS", "Vexa", "VexaReward", "Admob", "Chartboost", "HeyzapInter", "HeyzapVideo", "NextScene",
        "Ad test panel", "II", "V", "Katana", "30 FPS", "60 FPS", "Kalvost — new swords in the store", "∞A", "∞H", "0/19 MB",
        // the speakers of the cutscenes, named as the story names them
        "<color=#F8ED20>Commander Brannoc</color>", "<color=#FF90E5>Yolenne Kalvost</color>", "<color=#FD593B>Gaurd</color>",
        "<color=lime>Empror Kalvost</color>", "<color=#8FD2FF>Empror Ostavia</color>",
    };

    [Fact]
    public void Every_text_a_scene_shows_is_translated_into_chinese()
    {
        var untranslated = new SortedSet<string>(StringComparer.Ordinal);
        // This world only tells how many scenes there are and what they are called; each scene is
        // then loaded into a world of its own, so nothing carries over from the one before.
        var probe = ContentCheck.NewGameWorld();
        for (int i = 0; i < probe.Scenes.SceneCountInBuildList; i++)
        {
            // the developer's test scenes
            if (probe.Scenes.GetDefinition(i)?.Name is "CharacterSandbox" or "AdTesting") continue;
            var world = ContentCheck.NewGameWorld();
            world.GetOrAddSystem<TextLocalization>().SetLanguage(Language.Chinese); // no Chinese text reads as its English one
            var host = new HeadlessHost(world);
            world.Scenes.LoadScene(i);
            // Thirty frames give the scene time to start up and fill in texts that are set by
            // code.
            host.Step(30);
            foreach (var go in world.Objects.Snapshot())
                foreach (var t in go.GetComponents<Text>())
                {
                    // Passes over texts marked as not translated, texts without a letter such as
                    // "100", and the names kept as written.
                    if (!t.Translate || !t.Content.Any(char.IsLetter) || AsWritten.Contains(t.Content)) continue;
                    // An unchanged display text means that no entry was found. Findings are
                    // collected, not asserted one by one, so a single run reports them all, sorted
                    // and without repeats.
                    if (t.DisplayContent == t.Content) untranslated.Add($"scene {i} {UITesting.PathOf(go)}: '{t.Content}'");
                }
        }
        Assert.True(untranslated.Count == 0, string.Join("\n", untranslated));
    }

    [Fact]
    public void A_composed_caption_is_translated_with_its_level_name()
    {
        var world = new World();
        Kalvost.Game.Content.KalvostGame.Configure(world);
        var loc = world.GetOrAddSystem<TextLocalization>();
        loc.SetLanguage(Language.French);
        // The caption has a number and a level name inside, and both the frame and the name must
        // come out in French.
        Assert.Equal("Niveau 1 : Le Fort frontalier", loc.Translate("Level 1: The Border Fort"));
        Assert.Equal("Récompense : 750 argent", loc.Translate("Reward: 750 cash"));
        // Going back to English must return the text as it was, with nothing left over from the
        // French.
        loc.SetLanguage(Language.English);
        Assert.Equal("Reward: 750 cash", loc.Translate("Reward: 750 cash"));
    }
}
