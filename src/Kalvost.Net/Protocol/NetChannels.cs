namespace Kalvost.Net.Protocol;

/// <summary>LiteNetLib channel numbers: control and calls are reliable-ordered, observed state is sequenced.</summary>
public static class NetChannels
{
    public const byte Reliable = 0;
    public const byte State = 1;
    public const byte Count = 2;
}
