using System.Net;

namespace Kalvost.ContentHost;

/// <summary>What a <see cref="ContentServer"/> serves and where it listens.</summary>
public sealed record ContentHostOptions
{
    /// <summary>The folder whose files are served; nothing outside it is ever reachable.</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>TCP port; 0 picks a free one (see <see cref="ContentServer.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>Address to listen on; loopback unless the host is meant for other machines.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>Bytes per second each response may send; 0 is unlimited (a throttle shows the progress panel at work).</summary>
    public long ThrottleBytesPerSecond { get; init; }

    /// <summary>Receives the host's log lines (start, refused paths); null drops them.</summary>
    public Action<string>? Log { get; init; }
}
