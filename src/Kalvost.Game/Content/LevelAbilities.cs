namespace Kalvost.Game.Content;

/// <summary>The combat abilities a level offers: their on-screen buttons and meters appear in its HUD.</summary>
[Flags]
public enum LevelAbilities
{
    None = 0,
    LockOn = 1,
    Rage = 2,
    Combo = 4,
    Force = 8,
    Fire = 16,
    Poison = 32,
    Dragon = 64,
    Upgrade = 128,
    Shock = 256,
}
