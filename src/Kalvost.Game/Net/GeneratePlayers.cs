using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;
using Kalvost.Networking;

namespace Kalvost.Game.Net;

/// <summary>Creates the local player's networked character in the arena, at a spawn point of its registered team, whenever it has none.</summary>
public sealed class GeneratePlayers : Behaviour
{
    public string _playerPrefab = "NetPlayer";
    public Transform? _spawnPoint;
    public int myTeam;
    public GameObject? myAvatar;
    public LobbyController? lobbyController;
    public NET_NetworkManager? nm;
    public TeamSpawnPoints? spawns;

    protected override void Start()
    {
        nm = NET_NetworkManager.nm;
        lobbyController = nm?.lobbyController ?? World.FindObjectOfType<LobbyController>();
        spawns ??= World.FindObjectOfType<TeamSpawnPoints>();
    }

    protected override void Update()
    {
        if (myAvatar is not null && !myAvatar.IsDestroyed) return;
        var client = World.GetOrAddSystem<NetSession>().Client;
        if (!client.InRoom) return;
        // one team source: the registry; the toggled team only before registration
        myTeam = lobbyController?.TeamOf(client.LocalActorNumber) is > 0 and var t ? t : lobbyController?.nextPlayerTeam ?? 0;
        if (myTeam == 0) return;
        var (position, rotation) = SpawnPose(client.LocalActorNumber);
        myAvatar = World.GetOrAddSystem<NetworkObjects>().Instantiate(_playerPrefab, position, rotation);
        if (myAvatar is null) { Enabled = false; return; }
        World.Log.Write(myTeam == 1 ? "hellooo" : "hellooo 2");
        myAvatar.Tag = myTeam == 1 ? GameTags.Player1 : GameTags.Player2;
        myAvatar.GetComponent<NET_ThirdPersonCameraVerify>()?.deley();
    }

    /// <summary>A random point of the team's set for this actor, facing the arena's centre; the origin without points.</summary>
    public (Vector3, Quaternion) SpawnPose(int actor)
    {
        var set = spawns?.SetFor(myTeam, actor);
        if (set is null || set.Length == 0) return (Vector3.Zero, Quaternion.Identity);
        var p = set[World.Random.Range(0, set.Length)];
        return (p.Position, p.Rotation);
    }
}
