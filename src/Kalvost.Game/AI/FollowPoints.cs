using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>The positions around the player a companion drifts between; the set rides on the player.</summary>
public sealed class FollowPoints : Behaviour
{
    public Transform? player;
    public Transform[] points = Array.Empty<Transform>();

    protected override void Update()
    {
        if (player is { IsDestroyed: false }) Transform.Position = player.Position;
    }
}
