using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

/// <summary>Raises <see cref="OnPlayerEnter"/> every time the player walks in.</summary>
public class test : Behaviour
{
    public SceneEvent OnPlayerEnter = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Player)) OnPlayerEnter.Invoke();
    }
}
