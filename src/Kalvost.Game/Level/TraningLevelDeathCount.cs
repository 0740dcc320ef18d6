using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.Level;

/// <summary>The training level's kill count: from the threshold on, every death raises <see cref="OnDeath"/>.</summary>
public class TraningLevelDeathCount : Behaviour
{
    public int count;
    public SceneEvent OnDeath = new();

    public void CallOnDeath(int deathCount)
    {
        count++;
        if (count >= deathCount) OnDeath.Invoke();
    }
}
