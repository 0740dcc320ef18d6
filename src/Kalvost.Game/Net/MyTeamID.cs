using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Net;

/// <summary>The local player's registered team and the friendly-fire switch.</summary>
public sealed class MyTeamID : Behaviour
{
    public int TeamId;
    public bool FriendlyFire;
    public Text? txtFriendlyFire;

    public void SetFriendlyFire()
    {
        FriendlyFire = !FriendlyFire;
        if (txtFriendlyFire is not null) txtFriendlyFire.Content = FriendlyFire ? "YES" : "NO";
    }
}
