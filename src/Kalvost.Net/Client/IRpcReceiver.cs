namespace Kalvost.Net.Client;

/// <summary>Receives the remote procedure calls addressed to one network view.</summary>
public interface IRpcReceiver
{
    /// <summary>The call and its arguments are valid only during this method; copy what must outlive it.</summary>
    void OnRpc(RpcCall call);
}
