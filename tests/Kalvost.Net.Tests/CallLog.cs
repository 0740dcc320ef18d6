/*
 * Records what a view receives for tests to compare, adding one entry to both lists per call.
 */
using Kalvost.Net.Client;

namespace Kalvost.Net.Tests;

/// <summary>A view's call receiver that keeps "sender:method:args" lines.</summary>
public sealed class CallLog : IRpcReceiver
{
    public List<string> Calls { get; } = new();
    public List<object?[]> Args { get; } = new();

    public void OnRpc(RpcCall call)
    {
        var args = call.Args.ToArray();
        Args.Add(args);
        // An array argument prints as [1;2] and a null as null.
        Calls.Add($"{call.SenderActor}:{call.MethodName}:{string.Join(",", args.Select(a => a is Array arr ? $"[{string.Join(";", arr.Cast<object>())}]" : a?.ToString() ?? "null"))}");
    }
}
