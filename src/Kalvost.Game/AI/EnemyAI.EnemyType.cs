namespace Kalvost.Game.AI;

public partial class EnemyAI
{
    /// <summary>The kind of enemy: melee fighter, heavy troll, gunman, or a gunman-styled melee fighter.</summary>
    public enum EnemyType
    {
        Normal = 0,
        Troll = 1,
        Shooter = 2,
        shooterNormal = 3,
    }
}
