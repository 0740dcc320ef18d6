namespace Kalvost.Game.AI;

public partial class EnemyAI
{
    /// <summary>The movement and decision state; other components and scenes store these numbers.</summary>
    public enum EnemyState
    {
        Idle = 0,
        Walk = 1,
        Run = 2,
        Attack = 3,
        Strife = 4,
        GetHit = 5,
        SpacialAttack1 = 6,
        DoNothing = 7,
        Shock = 8,
        Stagger = 9,
        Patroling = 10,
    }
}
