namespace Kalvost.Net.Client;

/// <summary>Networked views to destroy; SenderActor is 0 when the server cleans up after a player who left.</summary>
public sealed record DestroyEvent(int SenderActor, int[] ViewIds, bool IsLocal);
