using Kalvost.Engine.Objects;

namespace Kalvost.Game.Net;

/// <summary>One set of spawn points of a team.</summary>
public sealed class SpawnPoints
{
    public Transform[] spawnPoints = [];
}
