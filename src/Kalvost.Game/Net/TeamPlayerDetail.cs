/*
 * Records who occupies one team slot; Free returns it to the unoccupied state, and a slot without
 * a label just resets its data.
 */
using Kalvost.Engine.UI;

namespace Kalvost.Game.Net;

/// <summary>One team slot of the match registry.</summary>
public sealed class TeamPlayerDetail
{
    public string PlayerName = "";
    public int PlayerTeamID;
    public int ActorNumber;
    public bool Reserved;
    public Text? txtName;

    public void Free()
    {
        Reserved = false;
        PlayerTeamID = 0;
        ActorNumber = 0;
        PlayerName = "";
        if (txtName is not null) txtName.Content = "Empty";
    }
}
