namespace Kalvost.Net.Protocol;

/// <summary>What a client sends with its connection request: who it is and which game build it runs.</summary>
public readonly record struct Handshake(string AppId, string GameVersion, string Nickname, string UserId)
{
    public void Write(WireWriter w)
    {
        w.WriteUInt(ProtocolLimits.HandshakeMagic);
        w.WriteByte(ProtocolLimits.ProtocolVersion);
        w.WriteString(AppId);
        w.WriteString(GameVersion);
        w.WriteString(Nickname);
        w.WriteString(UserId);
    }

    /// <summary>Parses a handshake; null with a reason when it is not one of ours or malformed.</summary>
    public static Handshake? TryRead(ReadOnlySpan<byte> data, out string error)
    {
        var r = new WireReader(data);
        if (r.ReadUInt() != ProtocolLimits.HandshakeMagic || r.Failed) { error = "not a room-service handshake"; return null; }
        byte version = r.ReadByte();
        if (version != ProtocolLimits.ProtocolVersion) { error = $"protocol version {version} is not {ProtocolLimits.ProtocolVersion}"; return null; }
        string app = r.ReadString(ProtocolLimits.MaxNameBytes);
        string game = r.ReadString(ProtocolLimits.MaxNameBytes);
        string nick = r.ReadString(ProtocolLimits.MaxNicknameBytes);
        string user = r.ReadString(ProtocolLimits.MaxUserIdBytes);
        if (r.Failed || !r.AtEnd) { error = "malformed handshake"; return null; }
        error = string.Empty;
        return new Handshake(app, game, nick, user);
    }
}
