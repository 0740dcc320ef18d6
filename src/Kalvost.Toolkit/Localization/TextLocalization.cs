using Kalvost.Engine;
using Kalvost.Engine.UI;

namespace Kalvost.Toolkit.Localization;

/// <summary>
/// The current language and the string tables. The choice is kept in the preference store; the
/// first run takes it from the system locale. A key missing in the current language falls back
/// to English, then to the key itself.
/// </summary>
public sealed class TextLocalization : WorldSystem, ITextTranslator
{
    public override int Order => SystemOrder.Services;

    private int _version;

    /// <summary>Every text of the world is shown through this component's tables from now on.</summary>
    protected override void OnAttached() => World.Session<TextTranslation>().Translator = this;

    /// <summary>Changes with the language, so texts look up their translation again.</summary>
    public int Version => _version;

    /// <summary>
    /// The current language's text for <paramref name="written"/> (an English text used as its own
    /// key); the text itself in English or when the table has no entry for it.
    /// </summary>
    public string Translate(string written)
    {
        var lang = Current;
        if (lang == Language.English || !_tables.TryGetValue(lang, out var t)) return written;
        if (t.TryGetValue(written, out var s)) return s;
        if (_formats.TryGetValue(lang, out var formats))
            foreach (var f in formats)
                if (f.TryFill(written, t) is { } filled) return filled;
        return written;
    }

    private readonly Dictionary<Language, List<TextFormat>> _formats = new();

    /// <summary>Preference key holding the chosen language's name.</summary>
    public const string PreferenceKey = "kalvost.language";

    private readonly Dictionary<Language, Dictionary<string, string>> _tables = new();
    private Language _current = Language.English;
    private bool _loaded;

    /// <summary>Locale text of the system (for example "zh_CN.UTF-8"); the desktop sets it from the environment before first use.</summary>
    public string SystemLocale { get; set; } = "";

    public event Action<Language>? LanguageChanged;

    public Language Current
    {
        get
        {
            EnsureLoaded();
            return _current;
        }
    }

    /// <summary>The current language's English name: "English", "Chinese", "Japanese", "French", "German", "Italian" or "Portuguese".</summary>
    public string CurrentLanguageName => Current.ToString();

    public static IReadOnlyList<Language> All { get; } = Enum.GetValues<Language>();

    /// <summary>Sets the language by its English name; an unknown name falls back to English with a log line.</summary>
    public void SetLanguage(string name)
    {
        if (!TryParse(name, out var lang))
        {
            World.Log.Warn($"Unknown language '{name}'; using English.");
            lang = Language.English;
        }
        SetLanguage(lang);
    }

    public void SetLanguage(Language language)
    {
        EnsureLoaded();
        World.Prefs.SetString(PreferenceKey, language.ToString());
        if (_current == language) return;
        _current = language;
        _version++;
        LanguageChanged?.Invoke(language);
    }

    public static bool TryParse(string? name, out Language language)
    {
        foreach (var l in All)
        {
            if (string.Equals(l.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                language = l;
                return true;
            }
        }
        language = Language.English;
        return false;
    }

    /// <summary>Language for a POSIX locale text such as "ja_JP.UTF-8"; English when unknown.</summary>
    public static Language FromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return Language.English;
        var code = locale.Split('.', '@')[0].Split('_', '-')[0].ToLowerInvariant();
        return code switch
        {
            "zh" => Language.Chinese,
            "ja" => Language.Japanese,
            "fr" => Language.French,
            "de" => Language.German,
            "it" => Language.Italian,
            "pt" => Language.Portuguese,
            _ => Language.English,
        };
    }

    public void AddTable(Language language, IReadOnlyDictionary<string, string> entries)
    {
        _version++;
        if (!_tables.TryGetValue(language, out var table)) _tables[language] = table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!_formats.TryGetValue(language, out var formats)) _formats[language] = formats = new List<TextFormat>();
        foreach (var (k, v) in entries)
        {
            table[k] = v;
            // "Reward: {0} cash": texts composed at run time are matched by their fixed parts
            if (TextFormat.Parse(k, v) is { } f)
            {
                formats.RemoveAll(x => x.Key == k);
                formats.Add(f);
            }
        }
        formats.Sort((a, b) => b.FixedLength.CompareTo(a.FixedLength));
    }

    public void Add(Language language, string key, string text)
        => AddTable(language, new Dictionary<string, string> { [key] = text });

    /// <summary>The text for a key in the current language, else English, else the key.</summary>
    public string Get(string key)
    {
        if (_tables.TryGetValue(Current, out var t) && t.TryGetValue(key, out var s)) return s;
        if (_tables.TryGetValue(Language.English, out var en) && en.TryGetValue(key, out var e)) return e;
        return key;
    }

    /// <summary>Every code point used by any table (for loading exactly those glyphs).</summary>
    public SortedSet<int> UsedCodePoints()
    {
        var set = new SortedSet<int>();
        foreach (var table in _tables.Values)
            foreach (var text in table.Values)
                AddCodePoints(set, text);
        return set;
    }

    public static void AddCodePoints(ISet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes()) set.Add(rune.Value);
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var stored = World.Prefs.GetString(PreferenceKey);
        if (TryParse(stored, out var lang)) _current = lang;
        else if (string.IsNullOrEmpty(stored)) _current = FromLocale(SystemLocale); // first start: the system's
        else
        {
            World.Log.Warn($"The stored language '{stored}' is not one of the seven; using English.");
            _current = Language.English;
        }
    }
}
