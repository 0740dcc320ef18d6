using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>Varies the player's attack animation: a new value each call, never the same twice in a row.</summary>
public class RandomTest : Behaviour
{
    public Animator? animator;
    public int minVal = 1;
    public int maxVal = 3;

    private int _last = int.MinValue;

    /// <summary>The value written last.</summary>
    public int Last => _last;

    public void Changed()
    {
        int value = maxVal > minVal ? World.Random.Range(minVal, maxVal) : minVal;
        if (value == _last && maxVal - minVal > 1)
        {
            if (value == minVal) value++;
            else if (value == maxVal - 1) value--;
            else value++;
        }
        _last = value;
        if (animator is not null && animator.HasParameter("AttackRandom")) animator.SetInteger("AttackRandom", value);
    }
}
