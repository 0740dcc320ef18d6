using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>Holds a dead enemy's animator for the scene.</summary>
public sealed class EnemyDie : Behaviour
{
    public Animator? anim;
}
