namespace Kalvost.Net.Client;

/// <summary>Who wrote a stream update and when (the sender's estimate of server time, in seconds).</summary>
public readonly record struct StreamInfo(int SenderActor, int ViewId, double Timestamp);
