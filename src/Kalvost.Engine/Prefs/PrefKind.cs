namespace Kalvost.Engine.Prefs;

/// <summary>The one type a preference key holds.</summary>
public enum PrefKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
