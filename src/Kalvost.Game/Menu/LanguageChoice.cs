using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Game.Menu;

/// <summary>
/// The language chooser of a settings screen: a button showing the current language's flag and own
/// name opens <see cref="LanguagePanel"/>, whose seven buttons switch every text at once and store
/// the choice. In a level the flag is set by the level controller's LangCheck.
/// </summary>
public class LanguageChoice : Behaviour
{
    public GameObject? LanguagePanel;
    public Image? FlagImage;
    public Text? Caption;

    /// <summary>Sets the flag after a choice; null: this component sets it itself.</summary>
    public Action? FlagCheck;

    private TextLocalization Localization => World.GetOrAddSystem<TextLocalization>();

    protected override void Start() => Refresh();

    public void Open() => LanguagePanel?.SetActive(true);

    public void Close() => LanguagePanel?.SetActive(false);

    public void Choose(Language language)
    {
        Localization.SetLanguage(language);
        Refresh();
        Close();
    }

    private void Refresh()
    {
        var current = Localization.Current;
        if (Caption is not null) Caption.Content = OwnName(current);
        if (FlagCheck is not null) FlagCheck();
        else if (FlagImage is not null) FlagImage.Sprite = FlagOf(current);
    }

    /// <summary>Each language by its own name, as a player looking for it would read it.</summary>
    public static string OwnName(Language language) => language switch
    {
        Language.Chinese => "中文",
        Language.Japanese => "日本語",
        Language.French => "Français",
        Language.German => "Deutsch",
        Language.Italian => "Italiano",
        Language.Portuguese => "Português",
        _ => "English",
    };

    public static string FlagOf(Language language) => language switch
    {
        Language.Chinese => SpriteNames.FlagChinese,
        Language.Japanese => SpriteNames.FlagJapanese,
        Language.French => SpriteNames.FlagFrench,
        Language.German => SpriteNames.FlagGerman,
        Language.Italian => SpriteNames.FlagItalian,
        Language.Portuguese => SpriteNames.FlagPortuguese,
        _ => SpriteNames.FlagEnglish,
    };
}
