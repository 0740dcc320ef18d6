namespace Kalvost.Net.Protocol;

/// <summary>Why a client is no longer connected; its name is what status texts show.</summary>
public enum DisconnectCause : byte
{
    None = 0,
    DisconnectByClientLogic = 1,
    ExceptionOnConnect = 2,
    Timeout = 3,
    DisconnectByServerLogic = 4,
    InvalidVersion = 5,
    InvalidAppId = 6,
    MaxConnectionsReached = 7,
    ProtocolViolation = 8,
    RateLimited = 9,
    ServerShutdown = 10,
    InvalidHandshake = 11,
}
