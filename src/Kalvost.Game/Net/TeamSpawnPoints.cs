using Kalvost.Engine.Objects;

namespace Kalvost.Game.Net;

/// <summary>The spawn sets of each team; a character uses the set at its owner's actor number, wrapped by the number of sets.</summary>
public sealed class TeamSpawnPoints : Behaviour
{
    public SpawnPoints[] spawnTeamA = [];
    public SpawnPoints[] spawnTeamB = [];

    /// <summary>
    /// The set of a team for an actor: index actor number modulo the count, skipping empty sets; null
    /// when the team has no point at all.
    /// </summary>
    public Transform[]? SetFor(int team, int actorNumber)
    {
        var sets = team == 1 ? spawnTeamA : spawnTeamB;
        if (sets.Length == 0) return null;
        int start = (int)((uint)actorNumber % (uint)sets.Length);
        for (int i = 0; i < sets.Length; i++)
        {
            var s = sets[(start + i) % sets.Length];
            if (s is not null && s.spawnPoints.Length > 0) return s.spawnPoints;
        }
        return null;
    }
}
