using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Squad;

namespace Kalvost.Game.AI;

/// <summary>Hands its member list to the squad's captain when created.</summary>
public sealed class SquadMemberSetter : Behaviour
{
    public SquadLeader? captain;
    public List<GameObject> squadMembers = new();

    protected override void Awake() => captain?.SetMembers(squadMembers);
}
