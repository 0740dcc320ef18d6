/*
 * Checks the binary form of client requests and server messages through a table of named cases. A
 * case holds three routines: one spells the bytes out with plain writer calls, one uses the
 * message type, and one reads a body and writes it again. Two theories walk the table by name: the
 * first compares the three outputs, the second cuts the body short and expects the reader to
 * refuse it. A separate table of hand-built bodies, each with a bad value, feeds the third theory,
 * and a last test checks that writers throw on lists that are too long. Bodies start after the
 * operation byte, so readers are given the bytes from index 1 on.
 */
using System.Numerics;
using Kalvost.Net.Protocol;
using Kalvost.Net.Protocol.Messages;

namespace Kalvost.Net.Tests;

/// <summary>
/// Every operation's message type: it writes the bytes the hand-written code before it wrote, reads
/// back what it wrote (at the limits too), and refuses truncations and values over the limits.
/// </summary>
public sealed class MessageTests
{
    /// <summary>
    /// A custom delegate is needed because Action has no ref parameters. The reader goes by ref so
    /// that the caller sees how far it advanced and whether it failed once the routine returns. An
    /// implementation reads a body without its operation byte but writes the whole message,
    /// operation byte included.
    /// </summary>
    private delegate void Rewrite(ref WireReader r, WireWriter w);

    // ValidPrefixes: lengths of the body that are a complete older form of the message (negative: from the end)
    private sealed record Case(Action<WireWriter> Legacy, Action<WireWriter> Write, Rewrite Reread, int[]? ValidPrefixes = null);

    /// <summary>
    /// ASCII letters take one byte each in UTF-8, so the character count equals the byte count and
    /// the name sits exactly on the limit.
    /// </summary>
    private static readonly string Name64 = new('n', ProtocolLimits.MaxNameBytes);
    /// <summary>
    /// 'é' takes two bytes in UTF-8, so half as many characters fill the byte limit: a limit of 64
    /// bytes gives 32 characters. A check that counted characters instead of bytes would behave
    /// differently here than with plain ASCII.
    /// </summary>
    private static readonly string Nick64 = new('é', ProtocolLimits.MaxNicknameBytes / 2);

    /// <summary>
    /// Builds a new set on each call, holding exactly MaxProperties entries. The spelled-out bytes
    /// and the typed message are made from separate sets, so their comparison also relies on equal
    /// sets being written in the same order.
    /// </summary>
    private static NetProperties FullProperties()
    {
        var p = new NetProperties();
        // Leaves room for the three special entries below: (MaxProperties - 3) numbered keys plus
        // 3 make MaxProperties. Adding another special entry means raising the 3, or the set goes
        // over the limit and the cases that use it break.
        for (int i = 0; i < ProtocolLimits.MaxProperties - 3; i++) p[$"k{i}"] = i;
        // The longest allowed key. It cannot collide with the numbered keys, which have a digit
        // after a single k.
        p[new string('k', ProtocolLimits.MaxNameBytes)] = new string('v', 100);
        p["null"] = null;
        // An array inside a property, with a typed float array nested in it, so that reading has
        // to restore element types at more than one level.
        p["arr"] = new object?[] { 1, new[] { 1.5f }, "x" };
        return p;
    }

    /// <summary>
    /// A full room, with actor numbers from 1 up. The remainders vary the fields from seat to seat:
    /// seat 2 has an empty user id, seat 3 has the flag set, seat 6 has both. Only seat 1 carries
    /// properties, and it is also the seat used alone by the PlayerEntered case.
    /// </summary>
    private static readonly PlayerRecord[] Seats1024 =
        Enumerable.Range(1, ProtocolLimits.MaxSeatsPerRoom).Select(i => new PlayerRecord(i, $"p{i}", i % 2 == 0 ? "" : $"u{i}", i % 3 == 0, i == 1 ? FullProperties() : null)).ToArray();

    /// <summary>
    /// A full room list. The remainder by 256 keeps the player count within one byte: room 255 gets
    /// 255 and room 256 starts again at 0.
    /// </summary>
    private static readonly RoomInfo[] Rooms4096 =
        Enumerable.Range(0, ProtocolLimits.MaxListedRooms).Select(i => new RoomInfo($"room-{i}", i % 256, 255, i % 2 == 0, true, i % 5 == 0)).ToArray();

    /// <summary>
    /// The key is the test name, so an entry added here runs in both theories with no other change.
    /// ValidPrefixes lists cuts that still form a complete message: JoinRoom may end after its
    /// name, which is a 2-byte length plus 64 bytes, hence 2 + 64. An empty rejoin token is left
    /// out of JoinRoom altogether, but in JoinedRoom it is written as a 2-byte zero length, so the
    /// case for the older JoinedRoom form trims 2 bytes after writing.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["JoinLobby"] = new(w => w.WriteByte((byte)ClientOp.JoinLobby), w => EmptyMessage.Write(w, ClientOp.JoinLobby), static (ref WireReader r, WireWriter w) => EmptyMessage.Write(w, ClientOp.JoinLobby)),
        ["CreateRoom"] = new(
            w => { w.WriteByte((byte)ClientOp.CreateRoom); w.WriteString(Name64); new RoomOptions { MaxPlayers = 255, InactiveTimeoutMs = RoomOptions.MaxInactiveTimeoutMs, PublishUserIds = true, Properties = FullProperties() }.Write(w); },
            w => new CreateRoomRequest(Name64, new RoomOptions { MaxPlayers = 255, InactiveTimeoutMs = RoomOptions.MaxInactiveTimeoutMs, PublishUserIds = true, Properties = FullProperties() }).Write(w),
            static (ref WireReader r, WireWriter w) => CreateRoomRequest.Read(ref r).Write(w)),
        ["JoinRoom"] = new(
            w => { w.WriteByte((byte)ClientOp.JoinRoom); w.WriteString(Name64); w.WriteString(new string('t', ProtocolLimits.MaxRejoinTokenBytes)); },
            w => new JoinRoomRequest(Name64, new string('t', ProtocolLimits.MaxRejoinTokenBytes)).Write(w),
            static (ref WireReader r, WireWriter w) => JoinRoomRequest.Read(ref r).Write(w), ValidPrefixes: [2 + 64]),
        ["JoinRoom without token"] = new(
            w => { w.WriteByte((byte)ClientOp.JoinRoom); w.WriteString("arena"); },
            w => new JoinRoomRequest("arena", "").Write(w),
            static (ref WireReader r, WireWriter w) => JoinRoomRequest.Read(ref r).Write(w)),
        ["JoinRandomRoom"] = new(
            w => { w.WriteByte((byte)ClientOp.JoinRandomRoom); WireValues.WriteProperties(w, new NetProperties { ["mode"] = 2 }); w.WriteByte(8); },
            w => new JoinRandomRoomRequest(new NetProperties { ["mode"] = 2 }, 8).Write(w),
            static (ref WireReader r, WireWriter w) => JoinRandomRoomRequest.Read(ref r).Write(w)),
        ["LeaveRoom"] = new(w => { w.WriteByte((byte)ClientOp.LeaveRoom); w.WriteBool(true); }, w => new LeaveRoomRequest(true).Write(w), static (ref WireReader r, WireWriter w) => LeaveRoomRequest.Read(ref r).Write(w)),
        ["SetNickname"] = new(w => { w.WriteByte((byte)ClientOp.SetNickname); w.WriteString(Nick64); }, w => new SetNicknameRequest(Nick64).Write(w), static (ref WireReader r, WireWriter w) => SetNicknameRequest.Read(ref r).Write(w)),
        ["SetPlayerProperties"] = new(
            w => { w.WriteByte((byte)ClientOp.SetPlayerProperties); WireValues.WriteProperties(w, FullProperties()); },
            w => new SetPlayerPropertiesRequest(FullProperties()).Write(w), static (ref WireReader r, WireWriter w) => SetPlayerPropertiesRequest.Read(ref r).Write(w)),
        ["SetRoomProperties"] = new(
            w => { w.WriteByte((byte)ClientOp.SetRoomProperties); WireValues.WriteProperties(w, new NetProperties { ["gone"] = null }); },
            w => new SetRoomPropertiesRequest(new NetProperties { ["gone"] = null }).Write(w), static (ref WireReader r, WireWriter w) => SetRoomPropertiesRequest.Read(ref r).Write(w)),
        ["SetRoomFlags"] = new(w => { w.WriteByte((byte)ClientOp.SetRoomFlags); w.WriteBool(false); w.WriteBool(true); w.WriteByte(255); }, w => new SetRoomFlagsRequest(false, true, 255).Write(w), static (ref WireReader r, WireWriter w) => SetRoomFlagsRequest.Read(ref r).Write(w)),
        ["Rpc"] = new(
            w => { w.WriteByte((byte)ClientOp.Rpc); w.WriteInt(int.MaxValue); w.WriteByte((byte)CallTarget.Player); w.WriteInt(7); w.WriteString(new string('m', 64)); w.WriteByte(32); for (int i = 0; i < 32; i++) WireValues.Write(w, i); },
            w => { RpcRequest.WriteHeader(w, int.MaxValue, CallTarget.Player, 7, new string('m', 64), 32); for (int i = 0; i < 32; i++) WireValues.Write(w, i); },
            static (ref WireReader r, WireWriter w) =>
            {
                // Stops just before the argument count. The actor number is on the wire for
                // CallTarget.Player, as here, while the relayed case with CallTarget.All has none
                // between the target byte and the method name.
                var method = RpcRequest.ReadHeader(ref r, out int view, out var target, out int actor);
                // Copies the reader by value to remember where the arguments begin; skipping them
                // then moves only r.
                var args = r;
                RpcRequest.SkipArguments(ref r);
                // The method name comes back as raw UTF-8 and has to be decoded for the writer.
                // The count of 0 is a filler: it takes up one byte at the end of the header, which
                // is cut off next.
                RpcRequest.WriteHeader(w, view, target, actor, System.Text.Encoding.UTF8.GetString(method), 0);
                // the count and the arguments as they came
                w.Truncate(w.Length - 1);
                // The difference between the two readers is the number of bytes that SkipArguments
                // consumed, the count byte included. Copying them raw keeps this case about the
                // header and the skipping, without decoding the values.
                w.WriteRaw(args.ReadRaw(args.Remaining - r.Remaining));
            }),
        ["Instantiate"] = new(
            w => { w.WriteByte((byte)ClientOp.Instantiate); w.WriteString(new string('p', 128)); w.WriteVector3(new Vector3(1, 2, 3)); w.WriteQuaternion(Quaternion.Identity); w.WriteByte(3); w.WriteByte(16); for (int i = 1; i <= 16; i++) w.WriteInt(2000 + i); w.WriteByte(16); for (int i = 0; i < 16; i++) WireValues.Write(w, $"d{i}"); },
            w => new InstantiateRequest(new string('p', 128), new Vector3(1, 2, 3), Quaternion.Identity, 3, Enumerable.Range(2001, 16).ToArray(), Enumerable.Range(0, 16).Select(i => (object?)$"d{i}").ToArray()).Write(w),
            static (ref WireReader r, WireWriter w) => InstantiateRequest.Read(ref r).Write(w)),
        ["Destroy"] = new(w => { w.WriteByte((byte)ClientOp.Destroy); w.WriteInt(1001); }, w => new DestroyRequest(1001).Write(w), static (ref WireReader r, WireWriter w) => DestroyRequest.Read(ref r).Write(w)),
        ["Stream"] = new(
            w => { w.WriteByte((byte)ClientOp.Stream); w.WriteDouble(12.5); w.WriteInt(2001); w.WriteUShort(ProtocolLimits.MaxStateBytes); w.WriteRaw(new byte[ProtocolLimits.MaxStateBytes]); w.WriteInt(5); w.WriteUShort(0); },
            w => { StreamRequest.WriteHeader(w, 12.5); int at = StreamRequest.BeginBlock(w, 2001); w.WriteRaw(new byte[ProtocolLimits.MaxStateBytes]); StreamRequest.EndBlock(w, at); at = StreamRequest.BeginBlock(w, 5); StreamRequest.EndBlock(w, at); },
            static (ref WireReader r, WireWriter w) =>
            {
                // The argument is evaluated first, so the timestamp is read before the header with
                // the operation byte and the timestamp is written.
                StreamRequest.WriteHeader(w, StreamRequest.ReadTimestamp(ref r));
                // both ends refuse state with no block
                if (r.AtEnd) r.Fail();
                // Blocks have no count in front; they simply run to the end of the body. Failed
                // also ends the loop, because a block that cannot be read may leave the reader
                // short of its end. For the same reason a cut right after the first block is a
                // complete message: 8 timestamp bytes, 4 for the view, 2 for the length, then
                // MaxStateBytes of state.
                while (!r.AtEnd && !r.Failed)
                {
                    var block = StreamRequest.ReadBlock(ref r, out int view);
                    // The state length stands before the state but is not known yet. BeginBlock
                    // returns a position that EndBlock needs in order to fill the length in, so
                    // the two must be paired around the bytes of one block.
                    int at = StreamRequest.BeginBlock(w, view);
                    w.WriteRaw(block);
                    StreamRequest.EndBlock(w, at);
                }
            }, ValidPrefixes: [8 + 6 + ProtocolLimits.MaxStateBytes]),
        ["LoadScene by index"] = new(w => { w.WriteByte((byte)ClientOp.LoadScene); w.WriteByte(1); w.WriteInt(ProtocolLimits.MaxSceneIndex); }, w => new LoadSceneRequest(SceneRef.OfIndex(ProtocolLimits.MaxSceneIndex)).Write(w), static (ref WireReader r, WireWriter w) => LoadSceneRequest.Read(ref r).Write(w)),
        ["LoadScene by name"] = new(w => { w.WriteByte((byte)ClientOp.LoadScene); w.WriteByte(2); w.WriteString(Name64); }, w => new LoadSceneRequest(SceneRef.OfName(Name64)).Write(w), static (ref WireReader r, WireWriter w) => LoadSceneRequest.Read(ref r).Write(w)),
        ["Ping"] = new(w => { w.WriteByte((byte)ClientOp.Ping); w.WriteDouble(double.MaxValue); }, w => new PingRequest(double.MaxValue).Write(w), static (ref WireReader r, WireWriter w) => PingRequest.Read(ref r).Write(w)),
        ["SetMasterClient"] = new(w => { w.WriteByte((byte)ClientOp.SetMasterClient); w.WriteInt(-1); }, w => new SetMasterClientRequest(-1).Write(w), static (ref WireReader r, WireWriter w) => SetMasterClientRequest.Read(ref r).Write(w)),
        ["RemoveBufferedCalls"] = new(w => { w.WriteByte((byte)ClientOp.RemoveBufferedCalls); w.WriteInt(7); }, w => new RemoveBufferedCallsRequest(7).Write(w), static (ref WireReader r, WireWriter w) => RemoveBufferedCallsRequest.Read(ref r).Write(w)),

        ["ConnectedToMaster"] = new(w => { w.WriteByte((byte)ServerOp.ConnectedToMaster); w.WriteString(new string('u', 64)); w.WriteDouble(3.25); }, w => new ConnectedToMasterMessage(new string('u', 64), 3.25).Write(w), static (ref WireReader r, WireWriter w) => ConnectedToMasterMessage.Read(ref r).Write(w)),
        ["JoinedLobby"] = new(w => w.WriteByte((byte)ServerOp.JoinedLobby), w => EmptyMessage.Write(w, ServerOp.JoinedLobby), static (ref WireReader r, WireWriter w) => EmptyMessage.Write(w, ServerOp.JoinedLobby)),
        ["RoomList"] = new(
            w => { w.WriteByte((byte)ServerOp.RoomList); w.WriteBool(true); w.WriteUShort((ushort)Rooms4096.Length); foreach (var i in Rooms4096) i.Write(w); },
            w => new RoomListMessage(true, Rooms4096).Write(w), static (ref WireReader r, WireWriter w) => RoomListMessage.Read(ref r).Write(w)),
        ["CreatedRoom"] = new(w => { w.WriteByte((byte)ServerOp.CreatedRoom); w.WriteString(Name64); }, w => new CreatedRoomMessage(Name64).Write(w), static (ref WireReader r, WireWriter w) => CreatedRoomMessage.Read(ref r).Write(w)),
        ["JoinedRoom"] = new(
            w =>
            {
                // Spells out the field order by hand. Properties and seats go through their own
                // writers, so what this fixes for them is their place in the message and the count
                // in front of the seats.
                w.WriteByte((byte)ServerOp.JoinedRoom); w.WriteString(Name64); w.WriteByte(0); w.WriteBool(true); w.WriteBool(false); w.WriteBool(true); w.WriteInt(RoomOptions.MaxInactiveTimeoutMs);
                WireValues.WriteProperties(w, FullProperties()); w.WriteInt(1); w.WriteInt(2); w.WriteUShort((ushort)Seats1024.Length);
                foreach (var s in Seats1024) s.Write(w);
                // The scene is a kind byte, 2 for a name and 1 for an index, followed by its
                // value. The token comes last and takes 2 + 64 bytes, so a body cut 66 bytes
                // before its end is the complete form without a token; that is the -66 in
                // ValidPrefixes.
                w.WriteByte(2); w.WriteString("Arena"); w.WriteString(new string('t', 64));
            },
            w => new JoinedRoomMessage(Name64, 0, true, false, true, RoomOptions.MaxInactiveTimeoutMs, FullProperties(), 1, 2, Seats1024, SceneRef.OfName("Arena"), new string('t', 64)).Write(w),
            static (ref WireReader r, WireWriter w) => JoinedRoomMessage.Read(ref r).Write(w), ValidPrefixes: [-66]),
        ["JoinedRoom of a server before rejoin tokens"] = new(
            w => { w.WriteByte((byte)ServerOp.JoinedRoom); w.WriteString("a"); w.WriteByte(4); w.WriteBool(true); w.WriteBool(true); w.WriteBool(false); w.WriteInt(0); w.WriteByte(0); w.WriteInt(1); w.WriteInt(1); w.WriteUShort(1); new PlayerRecord(1, "me", "", false, null).Write(w); w.WriteByte(1); w.WriteInt(3); },
            w => { new JoinedRoomMessage("a", 4, true, true, false, 0, new NetProperties(), 1, 1, [new PlayerRecord(1, "me", "", false, null)], SceneRef.OfIndex(3), "").Write(w); w.Truncate(w.Length - 2); },
            static (ref WireReader r, WireWriter w) => { var m = JoinedRoomMessage.Read(ref r); Assert.Equal("", m.RejoinToken); m.Write(w); w.Truncate(w.Length - 2); }),
        ["JoinFailed"] = new(w => { w.WriteByte((byte)ServerOp.JoinFailed); w.WriteBool(true); w.WriteShort(short.MinValue); w.WriteString(new string('x', ProtocolLimits.MaxStringBytes)); }, w => new JoinFailedMessage(true, short.MinValue, new string('x', ProtocolLimits.MaxStringBytes)).Write(w), static (ref WireReader r, WireWriter w) => JoinFailedMessage.Read(ref r).Write(w)),
        ["CreateFailed"] = new(w => { w.WriteByte((byte)ServerOp.CreateFailed); w.WriteShort(NetErrorCode.TooManyRooms); w.WriteString("slow down"); }, w => new CreateFailedMessage(NetErrorCode.TooManyRooms, "slow down").Write(w), static (ref WireReader r, WireWriter w) => CreateFailedMessage.Read(ref r).Write(w)),
        ["LeftRoom"] = new(w => w.WriteByte((byte)ServerOp.LeftRoom), w => EmptyMessage.Write(w, ServerOp.LeftRoom), static (ref WireReader r, WireWriter w) => EmptyMessage.Write(w, ServerOp.LeftRoom)),
        ["PlayerEntered"] = new(w => { w.WriteByte((byte)ServerOp.PlayerEntered); Seats1024[0].Write(w); }, w => new PlayerEnteredMessage(Seats1024[0]).Write(w), static (ref WireReader r, WireWriter w) => PlayerEnteredMessage.Read(ref r).Write(w)),
        ["PlayerLeft"] = new(w => { w.WriteByte((byte)ServerOp.PlayerLeft); w.WriteInt(ProtocolLimits.MaxActorNumber); w.WriteBool(true); }, w => new PlayerLeftMessage(ProtocolLimits.MaxActorNumber, true).Write(w), static (ref WireReader r, WireWriter w) => PlayerLeftMessage.Read(ref r).Write(w)),
        ["MasterSwitched"] = new(w => { w.WriteByte((byte)ServerOp.MasterSwitched); w.WriteInt(3); }, w => new MasterSwitchedMessage(3).Write(w), static (ref WireReader r, WireWriter w) => MasterSwitchedMessage.Read(ref r).Write(w)),
        ["PlayerPropertiesChanged"] = new(w => { w.WriteByte((byte)ServerOp.PlayerPropertiesChanged); w.WriteInt(2); WireValues.WriteProperties(w, FullProperties()); }, w => new PlayerPropertiesChangedMessage(2, FullProperties()).Write(w), static (ref WireReader r, WireWriter w) => PlayerPropertiesChangedMessage.Read(ref r).Write(w)),
        ["RoomPropertiesChanged"] = new(w => { w.WriteByte((byte)ServerOp.RoomPropertiesChanged); w.WriteInt(2); WireValues.WriteProperties(w, new NetProperties { ["v"] = new Vector3(1, 2, 3) }); }, w => new RoomPropertiesChangedMessage(2, new NetProperties { ["v"] = new Vector3(1, 2, 3) }).Write(w), static (ref WireReader r, WireWriter w) => RoomPropertiesChangedMessage.Read(ref r).Write(w)),
        ["RoomFlagsChanged"] = new(w => { w.WriteByte((byte)ServerOp.RoomFlagsChanged); w.WriteBool(true); w.WriteBool(false); w.WriteByte(0); }, w => new RoomFlagsChangedMessage(true, false, 0).Write(w), static (ref WireReader r, WireWriter w) => RoomFlagsChangedMessage.Read(ref r).Write(w)),
        ["Rpc relayed"] = new(
            w => { w.WriteByte((byte)ServerOp.Rpc); w.WriteInt(4); w.WriteDouble(9.5); w.WriteInt(7); w.WriteByte(0); w.WriteString("Hit"); w.WriteByte(0); },
            w => { RpcMessage.WriteHeader(w, 4, 9.5); RpcRequest.WriteBodyHeader(w, 7, CallTarget.All, 0, "Hit", 0); },
            static (ref WireReader r, WireWriter w) =>
            {
                // A relayed call is the sender and the time, followed by the same body a client
                // request has, so the request's reader takes over from here.
                RpcMessage.ReadHeader(ref r, out int sender, out double time);
                var method = RpcRequest.ReadHeader(ref r, out int view, out var target, out int actor);
                RpcRequest.SkipArguments(ref r);
                RpcMessage.WriteHeader(w, sender, time);
                // WriteBodyHeader adds no operation byte, since RpcMessage.WriteHeader has already
                // written one; RpcRequest.WriteHeader would put a second one in the middle. The
                // count of 0 is the real count here, as this case has no arguments.
                RpcRequest.WriteBodyHeader(w, view, target, actor, System.Text.Encoding.UTF8.GetString(method), 0);
            }),
        ["Instantiate relayed"] = new(
            w => { w.WriteByte((byte)ServerOp.Instantiate); w.WriteInt(2); w.WriteDouble(1); w.WriteString("P"); w.WriteVector3(default); w.WriteQuaternion(Quaternion.Identity); w.WriteByte(0); w.WriteByte(1); w.WriteInt(2001); w.WriteByte(0); },
            w => new InstantiateMessage(2, 1, new InstantiateRequest("P", default, Quaternion.Identity, 0, [2001], [])).Write(w),
            static (ref WireReader r, WireWriter w) => InstantiateMessage.Read(ref r).Write(w)),
        ["Destroy relayed"] = new(w => { w.WriteByte((byte)ServerOp.Destroy); w.WriteInt(0); w.WriteByte(16); for (int i = 0; i < 16; i++) w.WriteInt(3001 + i); }, w => new DestroyMessage(0, Enumerable.Range(3001, 16).ToArray()).Write(w), static (ref WireReader r, WireWriter w) => DestroyMessage.Read(ref r).Write(w)),
        ["Stream relayed"] = new(
            w => { w.WriteByte((byte)ServerOp.Stream); w.WriteInt(3); w.WriteDouble(2); w.WriteInt(3001); w.WriteUShort(1); w.WriteByte(9); },
            w => { StreamMessage.WriteHeader(w, 3); w.WriteDouble(2); int at = StreamRequest.BeginBlock(w, 3001); w.WriteByte(9); StreamRequest.EndBlock(w, at); },
            static (ref WireReader r, WireWriter w) =>
            {
                StreamMessage.ReadHeader(ref r, out int sender, out double ts);
                // Reading and writing are not symmetric here: ReadHeader returns both sender and
                // timestamp, while WriteHeader writes only the operation byte and the sender. The
                // timestamp must therefore be written separately, before the first block.
                StreamMessage.WriteHeader(w, sender);
                w.WriteDouble(ts);
                var block = StreamRequest.ReadBlock(ref r, out int view);
                int at = StreamRequest.BeginBlock(w, view);
                w.WriteRaw(block);
                StreamRequest.EndBlock(w, at);
            }),
        ["LoadScene relayed"] = new(w => { w.WriteByte((byte)ServerOp.LoadScene); w.WriteByte(1); w.WriteInt(0); }, w => new LoadSceneMessage(SceneRef.OfIndex(0)).Write(w), static (ref WireReader r, WireWriter w) => LoadSceneMessage.Read(ref r).Write(w)),
        ["Pong"] = new(w => { w.WriteByte((byte)ServerOp.Pong); w.WriteDouble(1); w.WriteDouble(-2); }, w => new PongMessage(1, -2).Write(w), static (ref WireReader r, WireWriter w) => PongMessage.Read(ref r).Write(w)),
        ["NicknameChanged"] = new(w => { w.WriteByte((byte)ServerOp.NicknameChanged); w.WriteInt(5); w.WriteString(Nick64); }, w => new NicknameChangedMessage(5, Nick64).Write(w), static (ref WireReader r, WireWriter w) => NicknameChangedMessage.Read(ref r).Write(w)),
        ["OperationRefused"] = new(w => { w.WriteByte((byte)ServerOp.OperationRefused); w.WriteByte((byte)ClientOp.Destroy); w.WriteShort(NetErrorCode.NotAllowed); w.WriteString("no"); }, w => new OperationRefusedMessage(ClientOp.Destroy, NetErrorCode.NotAllowed, "no").Write(w), static (ref WireReader r, WireWriter w) => OperationRefusedMessage.Read(ref r).Write(w)),
    };

    /// <summary>
    /// Runs a routine on a new writer and returns a copy of what it wrote, so no bytes carry over
    /// from one case to another.
    /// </summary>
    private static byte[] Bytes(Action<WireWriter> write)
    {
        var w = new WireWriter();
        write(w);
        return w.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Hands out only the keys. Strings can be serialized by the test runner, so each case shows up
    /// and can be run on its own, whereas the delegates in a Case could not be passed that way.
    /// </summary>
    public static TheoryData<string> Names() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_message_keeps_its_wire_bytes_and_reads_back_what_it_wrote(string name)
    {
        var c = Cases[name];
        var bytes = Bytes(c.Write);
        // Comes before the round trip because a reader and a writer that changed together would
        // still agree with each other; only the spelled-out bytes reveal a changed format.
        Assert.Equal(Bytes(c.Legacy), bytes);
        // Skips the operation byte, which the readers expect to have been consumed already.
        var r = new WireReader(bytes.AsSpan(1));
        var again = new WireWriter();
        c.Reread(ref r, again);
        // A bad read sets a flag instead of throwing, so it has to be asked for. The check for the
        // end is separate: a reader that overlooks a trailing field does not fail, it leaves bytes
        // behind.
        Assert.False(r.Failed, "read failed");
        Assert.True(r.AtEnd, "bytes left over");
        // Comparing bytes instead of objects covers each written field without needing equality on
        // the message types, their arrays or their properties.
        Assert.Equal(bytes, again.WrittenSpan.ToArray());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_truncation_of_a_message_is_refused(string name)
    {
        var c = Cases[name];
        // Drops the operation byte. Messages that consist of that byte alone have an empty body,
        // and so no shorter prefix to try.
        var body = Bytes(c.Write)[1..];
        // long messages: every prefix near the start and the end, and a spread between
        var lengths = body.Length <= 600 ? Enumerable.Range(0, body.Length)
            : Enumerable.Range(0, 300).Concat(Enumerable.Range(body.Length - 300, 300)).Concat(Enumerable.Range(0, 200).Select(i => 300 + i * (body.Length - 600) / 200));
        // The three ranges can overlap or repeat, hence Distinct. With 601 bytes they give 0 to
        // 299, 301 to 600, and 300 two hundred times, so no length is missed. With 1000 bytes the
        // middle goes 300, 302, up to 698.
        foreach (int n in lengths.Distinct())
        {
            // A negative entry counts from the end, so -66 on a body of L bytes skips the cut at L
            // - 66. Without a list the expression is null, which is not true, and the prefix is
            // tested.
            if (c.ValidPrefixes?.Any(p => (p < 0 ? body.Length + p : p) == n) == true) continue;
            var r = new WireReader(body.AsSpan(0, n));
            var w = new WireWriter();
            // The routine carries on writing after a failed read, so the test also breaks if
            // writing a half-read message throws. The output itself is not looked at.
            c.Reread(ref r, w);
            // Stopping with bytes left over counts as refusal as well as the failure flag; only a
            // prefix read cleanly to its very end is an error.
            Assert.True(r.Failed || !r.AtEnd || n == body.Length, $"prefix of {n}/{body.Length} bytes accepted");
        }
    }

    /// <summary>
    /// Bodies without an operation byte. The first word of a label selects the reader in the test
    /// below, so it must be a name known there, followed by a space. Lists that are too long come
    /// with all their elements: 65 properties are really written, so the refusal comes from the
    /// count and not from missing bytes. "RoomList count past its bytes" is the opposite, a count
    /// of 4000 with nothing behind it. Numbers such as 65, 33, 17, 1025 and 4097 are literals and
    /// do not follow ProtocolLimits. The JoinedRoom timeout row uses -1, the lower end of the
    /// range.
    /// </summary>
    public static TheoryData<string, byte[]> OverLimits() => new()
    {
        { "CreateRoom name of 65 bytes", Bytes(w => { w.WriteString(new string('n', 65)); new RoomOptions().Write(w); }) },
        { "CreateRoom inactive timeout over the limit", Bytes(w => { w.WriteString("a"); new RoomOptions { InactiveTimeoutMs = RoomOptions.MaxInactiveTimeoutMs + 1 }.Write(w); }) },
        { "SetPlayerProperties 65 properties", Bytes(w => { w.WriteByte(65); for (int i = 0; i < 65; i++) { w.WriteString($"k{i}"); WireValues.Write(w, i); } }) },
        { "Rpc with 33 arguments", Bytes(w => { RpcRequest.WriteBodyHeader(w, 1, CallTarget.All, 0, "m", 33); for (int i = 0; i < 33; i++) WireValues.Write(w, i); }) },
        { "Rpc with an empty method", Bytes(w => RpcRequest.WriteBodyHeader(w, 1, CallTarget.All, 0, "", 0)) },
        { "Rpc with a method of 65 bytes", Bytes(w => RpcRequest.WriteBodyHeader(w, 1, CallTarget.All, 0, new string('m', 65), 0)) },
        { "Instantiate with 17 views", Bytes(w => { w.WriteString("P"); w.WriteVector3(default); w.WriteQuaternion(Quaternion.Identity); w.WriteByte(0); w.WriteByte(17); for (int i = 0; i < 17; i++) w.WriteInt(2001 + i); w.WriteByte(0); }) },
        { "Instantiate with no view", Bytes(w => { w.WriteString("P"); w.WriteVector3(default); w.WriteQuaternion(Quaternion.Identity); w.WriteByte(0); w.WriteByte(0); w.WriteByte(0); }) },
        { "Instantiate with an empty prefab", Bytes(w => { w.WriteString(""); w.WriteVector3(default); w.WriteQuaternion(Quaternion.Identity); w.WriteByte(0); w.WriteByte(1); w.WriteInt(2001); w.WriteByte(0); }) },
        { "Instantiate with 17 data", Bytes(w => { w.WriteString("P"); w.WriteVector3(default); w.WriteQuaternion(Quaternion.Identity); w.WriteByte(0); w.WriteByte(1); w.WriteInt(2001); w.WriteByte(17); for (int i = 0; i < 17; i++) WireValues.Write(w, i); }) },
        { "Stream block over the state limit", Bytes(w => { w.WriteDouble(0); w.WriteInt(1); w.WriteUShort(ProtocolLimits.MaxStateBytes + 1); w.WriteRaw(new byte[ProtocolLimits.MaxStateBytes + 1]); }) },
        { "LoadScene index over the limit", Bytes(w => { w.WriteByte(1); w.WriteInt(ProtocolLimits.MaxSceneIndex + 1); }) },
        { "LoadScene negative index", Bytes(w => { w.WriteByte(1); w.WriteInt(-1); }) },
        { "LoadScene empty name", Bytes(w => { w.WriteByte(2); w.WriteString(""); }) },
        { "LoadScene unknown kind", Bytes(w => { w.WriteByte(3); w.WriteInt(1); }) },
        { "LoadScene of no scene", Bytes(w => w.WriteByte(0)) },
        { "RoomList of 4097 rooms", Bytes(w => { w.WriteBool(true); w.WriteUShort(4097); for (int i = 0; i < 4097; i++) new RoomInfo($"r{i}", 0, 0, true, true, false).Write(w); }) },
        { "RoomList count past its bytes", Bytes(w => { w.WriteBool(true); w.WriteUShort(4000); }) },
        { "JoinedRoom of 1025 seats", Bytes(w => { WriteJoinedHead(w); w.WriteUShort(1025); for (int i = 1; i <= 1025; i++) new PlayerRecord(i, "", "", false, null).Write(w); w.WriteByte(0); }) },
        { "JoinedRoom inactive timeout over the limit", Bytes(w => { w.WriteString("a"); w.WriteByte(0); w.WriteBool(true); w.WriteBool(true); w.WriteBool(false); w.WriteInt(-1); w.WriteByte(0); w.WriteInt(1); w.WriteInt(1); w.WriteUShort(0); w.WriteByte(0); }) },
        { "Destroy of 17 views", Bytes(w => { w.WriteInt(1); w.WriteByte(17); for (int i = 0; i < 17; i++) w.WriteInt(i + 1); }) },
        { "JoinFailed message over the string limit", Bytes(w => { w.WriteBool(false); w.WriteShort(1); w.WriteString(new string('x', ProtocolLimits.MaxStringBytes + 1)); }) },
    };

    /// <summary>
    /// Writes a JoinedRoom body with acceptable values up to the seat count, so that the seats are
    /// the only thing to refuse. The caller goes on with the count, the seats and the scene; the
    /// order has to match the JoinedRoom case above.
    /// </summary>
    private static void WriteJoinedHead(WireWriter w)
    {
        w.WriteString("a"); w.WriteByte(0); w.WriteBool(true); w.WriteBool(true); w.WriteBool(false); w.WriteInt(0); w.WriteByte(0); w.WriteInt(1); w.WriteInt(1);
    }

    [Theory]
    [MemberData(nameof(OverLimits))]
    public void A_value_over_its_limit_is_refused(string what, byte[] body)
    {
        var r = new WireReader(body);
        // Takes the label up to its first space: "Stream block over the state limit" gives
        // "Stream".
        switch (what.Split(' ')[0])
        {
            case "CreateRoom": CreateRoomRequest.Read(ref r); break;
            case "SetPlayerProperties": SetPlayerPropertiesRequest.Read(ref r); break;
            // Both steps are needed: the header reader covers the method name, while the argument
            // count is only read by SkipArguments.
            case "Rpc": RpcRequest.ReadHeader(ref r, out _, out _, out _); RpcRequest.SkipArguments(ref r); break;
            case "Instantiate": InstantiateRequest.Read(ref r); break;
            // Reads a single block, which is enough because the oversized block is the first.
            case "Stream": StreamRequest.ReadTimestamp(ref r); StreamRequest.ReadBlock(ref r, out _); break;
            case "LoadScene": LoadSceneRequest.Read(ref r); break;
            case "RoomList": RoomListMessage.Read(ref r); break;
            case "JoinedRoom": JoinedRoomMessage.Read(ref r); break;
            case "Destroy": DestroyMessage.Read(ref r); break;
            case "JoinFailed": JoinFailedMessage.Read(ref r); break;
            // A label that matches no reader stops the test with its text, so a mistyped row is
            // told apart from a body that was wrongly accepted.
            default: throw new InvalidOperationException(what);
        }
        // Stricter than the truncation test: leftover bytes do not count as refusal here, the
        // reader itself must have failed.
        Assert.True(r.Failed);
    }

    /// <summary>
    /// The sending side: a list that is too long must throw before it goes out. Assert.Throws wants
    /// exactly ArgumentException, so a derived type such as ArgumentOutOfRangeException would not
    /// pass.
    /// </summary>
    [Fact]
    public void Writers_refuse_lists_over_the_limits()
    {
        var w = new WireWriter();
        // The array only supplies the number of elements; Select ignores its contents and builds a
        // valid room from each index. Construction and Write are both inside the lambda, so a
        // throw from either one satisfies the check.
        Assert.Throws<ArgumentException>(() => new RoomListMessage(true, new RoomInfo[ProtocolLimits.MaxListedRooms + 1].Select((_, i) => new RoomInfo($"{i}", 0, 0, true, true, false)).ToArray()).Write(w));
        // One seat more than allowed, built outside the lambda so that an exception from
        // PlayerRecord could not be mistaken for the expected one.
        var seats = Enumerable.Range(1, ProtocolLimits.MaxSeatsPerRoom + 1).Select(i => new PlayerRecord(i, "", "", false, null)).ToArray();
        Assert.Throws<ArgumentException>(() => new JoinedRoomMessage("a", 0, true, true, false, 0, new NetProperties(), 1, 1, seats, default, "").Write(w));
    }
}
