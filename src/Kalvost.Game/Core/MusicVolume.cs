using Kalvost.Engine.Prefs;

namespace Kalvost.Game.Core;

/// <summary>The player's music volume as stored by the settings: 0..1, full when never set, a bad stored value read as full or clamped.</summary>
public static class MusicVolume
{
    public const string Key = "MusicVolume";

    public static float Read(IPreferenceStore prefs)
    {
        if (!prefs.HasKey(Key)) return 1f;
        float v = prefs.GetFloat(Key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }
}
