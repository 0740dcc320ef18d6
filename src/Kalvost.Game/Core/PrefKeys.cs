using System.Globalization;

namespace Kalvost.Game.Core;

/// <summary>
/// Every key the game keeps in the preference store. Composed keys are a fixed prefix followed by
/// the decimal number (minus sign only for negatives, no leading zeros), built each time they are used.
/// </summary>
public static class PrefKeys
{
    // currencies and progress
    public const string Cash = "cash";
    public const string Gold = "gold";
    public const string IsPlayedPrefix = "isPlayed";
    public const string LevelsCleared = "LevelsCleared";
    /// <summary>1 once the last story level is cleared; the main menu then says the story is complete.</summary>
    public const string StoryComplete = "StoryComplete";
    public const string LevelIndex = "levelIndex";

    // weapons
    public const string OpenMeleeWeaponPrefix = "openMeleeWeapon";
    public const string SelectedOpenMeleeWeaponPrefix = "SelectedopenMeleeWeapon";
    public const string WeaponIndex = "weaponIndex";
    public const string LockPrefix = "Lock";
    public const string OpenWeaponPrefix = "openWeapon";
    public const string OpenWeapon = "openWeapon";
    public const string LastSword = "LastSword";
    public const string LasySword = "LasySword";

    // settings
    public const string First = "first";
    public const string FirstTime = "firstTime";
    public const string SliderValue = "SliderValue";
    public const string QualitySettings = "QualitySettings";
    public const string Bloom = "Bloom";
    public const string AA = "AA";
    public const string Vignette = "vignette";
    public const string AO = "AO";
    public const string SSR = "SSR";
    public const string MB = "MB";
    public const string EffectsSettingsBloom = "EffectsSettingsBloom";
    public const string EffectsSettingsAA = "EffectsSettingsAA";
    public const string EffectsSettingsVignett = "EffectsSettingsVignett";
    public const string FPS = "FPS";
    public const string Sound = "sound";

    // power-ups and refills
    public const string InfiniteBullets = "InfiniteBullets";
    public const string InfiniteHealth = "InfiniteHealth";
    public const string BulletAd = "BulletAd";
    public const string HealthAd = "HealthAd";
    public const string Bulletfinished = "Bulletfinished";
    public const string Healthfinished = "Healthfinished";
    public const string AdFailed = "adFailed";

    // ad requests
    public const string AdssGameover = "adss_gameover";
    public const string AdssClear = "adss_clear";
    public const string AdssPause = "adss_pause";
    public const string AdssRewardVideo = "adss_rewardVideo";
    public const string AdssHeyzapInter = "adss_HeyzapInter";
    public const string AdssHeyzapVedio = "adss_HeyzapVedio";
    public const string Inter = "Inter";
    public const string Banner = "Banner";
    public const string WatchAd = "watchAd";

    // character upgrades
    public const string PlayerLevel = "PlayerLevel";
    public const string DamageUpgrade = "DamageUpgrade";
    public const string FireUpgrade = "fireUpgrade";
    public const string PoisonUpgrade = "PoisonUpgrade";
    public const string FireDamage = "fireDamage";
    public const string PoisonDamage = "PoisonDamage";

    /// <summary>The unlock key of a level: its bare decimal number ("2").</summary>
    public static string Level(int levelNumber) => Number(levelNumber);

    /// <summary>The team key of a player in a room: the bare decimal actor number.</summary>
    public static string Team(int actorNumber) => Number(actorNumber);

    public static string IsPlayed(int levelNumber) => IsPlayedPrefix + Number(levelNumber);

    public static string OpenMeleeWeaponKey(int weaponId) => OpenMeleeWeaponPrefix + Number(weaponId);

    public static string SelectedOpenMeleeWeaponKey(int weaponId) => SelectedOpenMeleeWeaponPrefix + Number(weaponId);

    public static string Lock(int lockNumber) => LockPrefix + Number(lockNumber);

    public static string OpenWeaponKey(int weaponId) => OpenWeaponPrefix + Number(weaponId);

    /// <summary>Decimal text of a number: a minus sign only for negatives, no leading zeros, no separators.</summary>
    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The four ad-request flags the ad manager serves.</summary>
    public static IReadOnlyList<string> AdRequests { get; } = Array.AsReadOnly(new[] { AdssGameover, AdssClear, AdssPause, AdssRewardVideo });
}
