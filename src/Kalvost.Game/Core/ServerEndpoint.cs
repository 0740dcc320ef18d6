namespace Kalvost.Game.Core;

/// <summary>Where a room server listens.</summary>
public readonly record struct ServerEndpoint(string Host, int Port);
