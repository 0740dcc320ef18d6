using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>Holds the animator of a death animation for the scene.</summary>
public sealed class deathanim : Behaviour
{
    public Animator? anim;
}
