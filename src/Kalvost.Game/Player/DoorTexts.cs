namespace Kalvost.Game.Player;

/// <summary>The hinged door's built-in messages, per language name as the localization reports it.</summary>
public static class DoorTexts
{
    /// <summary>Shown for a locked door that has no key, in every language.</summary>
    public const string NoKeyLocked = "Door is locked";

    public const string UsedKeySuffix = "</color>";

    private static readonly (string Language, string UsedKeyPrefix, string Locked)[] Table =
    {
        ("English", "You have used <color=yellow> ", "Door is locked"),
        ("Chinese", "你用 <color=yellow> ", "门关闭了"),
        ("Japanese", "あなたが使う <color=yellow> ", "ドアが閉まっている"),
        ("French", "vous avez utilisé <color=yellow> ", "La porte est fermée"),
        ("German", "Sie haben verwendet <color=yellow> ", "Tür ist geschlossen"),
        ("Italian", "hai usato <color=yellow> ", "La porta è chiusa"),
        ("Portuguese", "você usou <color=yellow> ", "Porta está fechada"),
    };

    /// <summary>The locked message of a language; null for a language outside the table.</summary>
    public static string? Locked(string language) => Find(language) is int i ? Table[i].Locked : null;

    /// <summary>The used-key prefix of a language; null for a language outside the table.</summary>
    public static string? UsedKeyPrefix(string language) => Find(language) is int i ? Table[i].UsedKeyPrefix : null;

    private static int? Find(string language)
    {
        for (int i = 0; i < Table.Length; i++)
            if (string.Equals(Table[i].Language, language, StringComparison.Ordinal)) return i;
        return null;
    }
}
