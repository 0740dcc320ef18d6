using Kalvost.Engine.Objects;

namespace Kalvost.Game.Net;

/// <summary>
/// The team match controller on the connection manager's object. For now it only receives the
/// hand-over from the connection manager; the team registry and the match build on it.
/// </summary>
public class LobbyController : Behaviour
{
    /// <summary>How many hand-overs arrived (the match logic reads the client's master state then).</summary>
    public int masterClientCalls;

    public virtual void SetMasterClient()
    {
        masterClientCalls++;
        World.Log.Write("LobbyController.SetMasterClient: team selection is not available yet.");
    }
}
