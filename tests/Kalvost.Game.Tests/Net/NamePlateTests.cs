/*
 * Lets three peers join one room in two teams, spawns players and reads their name plates in the
 * other worlds. A plate combines the owner's nickname with the registered team and takes the
 * team's colour. Spawned objects reach other peers with a delay, so PlateOn waits for the copy
 * before reading it.
 */
using P = Kalvost.Game.Tests.Net.TeamPeer;
using System.Numerics;
using Kalvost.Game.Content;
using Kalvost.Game.Net;
using Kalvost.Networking;

namespace Kalvost.Game.Tests.Net;

/// <summary>The networked player's name plate between three worlds on a real server.</summary>
public sealed class NamePlateTests : IDisposable
{
    private readonly NetPeers _peers = new();

    public void Dispose() => _peers.Dispose();


    private P Join(string name, int team) => _peers.JoinTeam("Plates", name, team);

    /// <summary>
    /// The extra step after the copy appears lets its components start and fill the plate.
    /// </summary>
    private weaponInventory PlateOn(P p, int viewId)
    {
        _peers.StepUntil(() => p.Objects.Find(viewId) is not null, "the copy");
        p.Host.Step();
        return p.Objects.Find(viewId)!.GetComponent<weaponInventory>()!;
    }

    [Fact]
    public void The_plate_shows_nickname_and_registered_team_in_its_colour_and_never_reads_the_actor_number_key()
    {
        var a = Join("alice", 1);
        var b = Join("bob", 2);
        var c = Join("carol", 1);
        // the bare actor-number keys hold level unlocks, not teams
        foreach (var p in new[] { a, b, c })
        {
            // The decoys are the wrong way round on purpose: bob, in team 2, gets 1 and alice, in
            // team 1, gets 2, so a plate reading these keys would show the wrong team.
            p.Host.World.Prefs.SetInt(b.Client.LocalActorNumber.ToString(), 1);
            p.Host.World.Prefs.SetInt(a.Client.LocalActorNumber.ToString(), 2);
        }
        var bob = b.Objects.Instantiate(NetPlayerPrefab.Name, new Vector3(20, 0, 0), Quaternion.Identity)!;
        b.Host.Step();
        int id = bob.GetComponent<NetView>()!.ViewId;
        foreach (var p in new[] { a, c })
        {
            var plate = PlateOn(p, id);
            Assert.Equal("bob  2", plate.txtPlayerName!.Content);
            Assert.Equal(weaponInventory.TeamBColor, plate.imgTeamColor!.Color);
            Assert.True(plate.plate!.ActiveSelf);
        }
        var own = bob.GetComponent<weaponInventory>()!;
        Assert.Equal("bob  2", own.txtPlayerName!.Content);
        // The owner's own plate is hidden, yet its text is still filled in.
        Assert.False(own.plate!.ActiveSelf);
        var alice = a.Objects.Instantiate(NetPlayerPrefab.Name, new Vector3(-20, 0, 0), Quaternion.Identity)!;
        a.Host.Step();
        var onB = PlateOn(b, alice.GetComponent<NetView>()!.ViewId);
        Assert.Equal("alice  1", onB.txtPlayerName!.Content);
        Assert.Equal(weaponInventory.TeamAColor, onB.imgTeamColor!.Color);
    }
}
