namespace Kalvost.Game.Content.Enemies;

/// <summary>A shooting kind's gun: its fire rate and the shots of one burst.</summary>
public sealed record EnemyGun
{
    public required float FireRate { get; init; }
    public required int MaxFire { get; init; }
}
