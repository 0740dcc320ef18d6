using System.Security.Cryptography;
using System.Text;
using Kalvost.Net.Protocol;

namespace Kalvost.Server;

/// <summary>A seat in a room: its actor number and the member's identity; inactive seats have no connection.</summary>
internal sealed class RoomActor
{
    public RoomActor(int actorNumber, Connection connection)
    {
        ActorNumber = actorNumber;
        Connection = connection;
        Nickname = connection.Nickname;
        UserId = connection.UserId;
        Properties = new NetProperties(connection.Properties);
    }

    public int ActorNumber { get; }
    public Connection? Connection { get; set; }
    public string Nickname { get; set; }
    public string UserId { get; }
    public NetProperties Properties { get; }
    public bool IsInactive => Connection is null;
    public double InactiveUntil { get; set; }
    /// <summary>
    /// Secret that takes this seat back once inactive: sent only to the seat's own connection, in its
    /// join answer, and replaced at every seating, so an old one is worthless.
    /// </summary>
    public string RejoinToken { get; private set; } = string.Empty;

    public string NewRejoinToken() => RejoinToken = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    public bool RejoinTokenMatches(string token) =>
        token.Length > 0 && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(RejoinToken));

    public PlayerRecord ToRecord(bool publishUserId) =>
        new(ActorNumber, Nickname, publishUserId ? UserId : string.Empty, IsInactive, Properties);
}
