using Kalvost.Net.Protocol;

namespace Kalvost.Net.Client;

/// <summary>One received remote procedure call; reused by the client, so valid only while it is being handled.</summary>
public sealed class RpcCall
{
    internal RpcCall() { }

    public int SenderActor { get; internal set; }
    public int ViewId { get; internal set; }
    public string MethodName { get; internal set; } = string.Empty;
    public CallTarget Target { get; internal set; }
    /// <summary>Server time when the server relayed it (local server-time estimate for calls run locally), seconds.</summary>
    public double Timestamp { get; internal set; }
    public RpcArgs Args { get; } = new();
}
