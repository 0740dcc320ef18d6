using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>Receives the player's animator at level start (the finishing combo drives it).</summary>
public class RandomTest : Behaviour
{
    public Animator? animator;
}
