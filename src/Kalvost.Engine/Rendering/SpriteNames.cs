namespace Kalvost.Engine.Rendering;

/// <summary>
/// The sprites a renderer draws by name (there are no image files: each is a white shape the
/// image's colour tints). Content names an <c>Image.Sprite</c> from this list; anything else draws
/// as a plain rectangle.
/// </summary>
public static class SpriteNames
{
    public const string Circle = "circle";
    public const string Gradient = "gradient";
    public const string Checker = "checker";
    public const string Noise = "noise";
    public const string Heart = "heart";
    public const string Coin = "coin";
    public const string Flag = "flag";
    public const string Cross = "cross";
    public const string Arrow = "arrow";
    public const string Medikit = "medikit";

    /// <summary>Clear in the middle, solid towards the edges (screen-edge warnings).</summary>
    public const string Vignette = "vignette";

    // weapon icons of the HUD's weapon button
    public const string SwordIcon = "sword";
    public const string AxeIcon = "axe";
    public const string MaceIcon = "mace";
    public const string KatanaIcon = "katana";
    public const string DaggersIcon = "daggers";
    public const string HandGunIcon = "handgun";

    // item icons of the inventory and the pickup preview
    public const string KeyIcon = "key";
    public const string BottleIcon = "bottle";
    public const string CanIcon = "can";
    public const string AppleIcon = "apple";
    public const string AmmoIcon = "ammo";

    // speaker portraits of the dialogue box, drawn in their own colours (show them with a white image)
    public const string PortraitCommander = "portrait.commander";
    public const string PortraitYolenne = "portrait.yolenne";
    public const string PortraitGuard = "portrait.guard";
    public const string PortraitEmperor = "portrait.emperor";
    public const string PortraitSoldier = "portrait.soldier";
    public const string PortraitOstavia = "portrait.ostavia";

    // language flags of the language chooser, drawn in their own colours (show them with a white image)
    public const string FlagEnglish = "flag.en";
    public const string FlagChinese = "flag.ch";
    public const string FlagJapanese = "flag.jb";
    public const string FlagFrench = "flag.fr";
    public const string FlagGerman = "flag.ger";
    public const string FlagItalian = "flag.itl";
    public const string FlagPortuguese = "flag.br";

    public static IReadOnlyList<string> All { get; } = new[]
    {
        Circle, Gradient, Checker, Noise, Heart, Coin, Flag, Cross, Arrow, Medikit, Vignette,
        SwordIcon, AxeIcon, MaceIcon, KatanaIcon, DaggersIcon, HandGunIcon,
        KeyIcon, BottleIcon, CanIcon, AppleIcon, AmmoIcon,
        PortraitCommander, PortraitYolenne, PortraitGuard, PortraitEmperor, PortraitSoldier, PortraitOstavia,
        FlagEnglish, FlagChinese, FlagJapanese, FlagFrench, FlagGerman, FlagItalian, FlagPortuguese,
    };

    /// <summary>True for a listed name, in any letter case (as the renderer looks them up).</summary>
    public static bool IsKnown(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var n in All)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
