using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.Core;

namespace Kalvost.Game.Content;

/// <summary>A trigger volume at the end of a level: the player walking in raises <see cref="OnPlayerEnter"/> once.</summary>
public sealed class ExitZone : Behaviour
{
    public SceneEvent OnPlayerEnter = new();

    private bool _done;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_done || !other.CompareTag(GameTags.Player)) return;
        _done = true;
        OnPlayerEnter.Invoke();
    }
}
