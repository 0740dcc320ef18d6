namespace Kalvost.Toolkit.Localization;

/// <summary>The languages the game's texts come in. The names are the English names the game compares against.</summary>
public enum Language
{
    English,
    Chinese,
    Japanese,
    French,
    German,
    Italian,
    Portuguese,
}
