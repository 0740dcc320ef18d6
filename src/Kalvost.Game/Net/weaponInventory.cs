using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Networking;

namespace Kalvost.Game.Net;

/// <summary>
/// The name plate of a networked player: once at start it shows the owner's nickname and team
/// number, colours the team marker (green A, red B) and tells the character its team. The team is
/// read from the match's registry of team slots, the one source the spawn and the scoring use.
/// </summary>
public sealed class weaponInventory : Behaviour
{
    public Text? txtPlayerName;
    public Image? imgTeamColor;

    /// <summary>The plate object, hidden over this peer's own character (the camera sits behind it).</summary>
    public GameObject? plate;

    public static readonly Color TeamAColor = new(0.3f, 0.95f, 0.35f);
    public static readonly Color TeamBColor = new(1f, 0.3f, 0.25f);

    /// <summary>The team read at start: 1, 2, or 0 when the owner has no slot.</summary>
    public int Team { get; private set; }

    protected override void Start()
    {
        var view = GetComponent<NetView>();
        if (view is null) return;
        int actor = view.OwnerActor;
        var session = World.GetSystem<NetSession>();
        string nickname = "";
        if (session is { HasClient: true })
            foreach (var p in session.Client.Players)
                if (p.ActorNumber == actor) nickname = p.Nickname;
        var lobby = NET_NetworkManager.nm?.lobbyController ?? World.FindObjectOfType<LobbyController>();
        Team = lobby?.TeamOf(actor) ?? 0;
        if (txtPlayerName is not null) txtPlayerName.Content = nickname + "  " + Team;
        if (Team == 2)
        {
            if (imgTeamColor is not null) imgTeamColor.Color = TeamBColor;
            SendMessage("setTeam", 2);
        }
        else if (Team == 1)
        {
            if (imgTeamColor is not null) imgTeamColor.Color = TeamAColor;
            SendMessage("setTeam", 1);
        }
        plate?.SetActive(!view.IsMine);
    }
}
