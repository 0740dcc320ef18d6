using Kalvost.Net.Protocol;

namespace Kalvost.Networking;

/// <summary>
/// Who sent a call and when, as the server stamped it. A remote method may take it as its last
/// parameter to check the sender (never trust an actor number passed as an argument).
/// </summary>
public readonly record struct NetCallInfo(int SenderActor, double Timestamp, int ViewId, CallTarget Target);
