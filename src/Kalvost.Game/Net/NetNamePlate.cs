/*
 * Each frame compares the owner's team, as the lobby gives it, with the team last drawn, and
 * rewrites the label's text and colour only when the two differ.
 */
using Kalvost.Engine.Objects;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.UI;
using Kalvost.Networking;

namespace Kalvost.Game.Net;

/// <summary>The nickname over another player's character, green for team A and red for team B; hidden over one's own.</summary>
public sealed class NetNamePlate : Behaviour
{
    public NetView? view;
    public Text? label;
    public GameObject? plate;

    public static readonly Color TeamAColor = new(0.3f, 0.95f, 0.35f);
    public static readonly Color TeamBColor = new(1f, 0.3f, 0.25f);

    /// <summary>
    /// Starts at -1, which differs from the 0 used when no lobby is found, so the first pass still
    /// fills in the label.
    /// </summary>
    private int _shownTeam = -1;

    protected override void Update()
    {
        if (view is null || label is null || plate is null) return;
        if (view.IsMine) { if (plate.ActiveSelf) plate.SetActive(false); return; }
        var lobby = NET_NetworkManager.nm?.lobbyController ?? World.FindObjectOfType<LobbyController>();
        int team = lobby?.TeamOf(view.OwnerActor) ?? 0;
        if (team == _shownTeam) return;
        _shownTeam = team;
        var client = World.GetOrAddSystem<NetSession>().Client;
        string name = "";
        foreach (var p in client.Players) if (p.ActorNumber == view.OwnerActor) name = p.Nickname;
        label.Content = name;
        // Team 0, like any number but 1 and 2, shows white.
        label.Color = team == 1 ? TeamAColor : team == 2 ? TeamBColor : Color.White;
        if (!plate.ActiveSelf) plate.SetActive(true);
    }
}
