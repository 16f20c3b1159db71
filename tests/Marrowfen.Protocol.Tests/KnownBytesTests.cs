/*
 * Pins the wire format of the generated protobuf messages to hex strings, in both directions. A
 * table feeds message and hex pairs to one theory, which encodes the message, compares the bytes,
 * then decodes the hex into a fresh instance and compares the messages. The separate facts cover
 * what a table of pairs cannot express: length prefixes, unpacked lists, unknown fields, repeated
 * fields, empty and truncated input, and the JSON text. Hex and Bytes convert between byte arrays
 * and the spaced notation.
 */
using Google.Protobuf;
using GcReqBody = Gamecenter.ReqBody;
using GsReqBody = Gameserver.ReqBody;

namespace Marrowfen.Protocol.Tests;

/// <summary>
/// Encodings written out by hand from the schemas, so that a wrong field number, type or packing in a
/// schema shows up here rather than on a peer.
/// </summary>
public class KnownBytesTests
{
    /// <summary>
    /// A tag is the field number times 8 plus the wire type, as a varint: BA 06 is 826, so field
    /// 103 with type 2, and the 00 after it is an empty sub-message. Scalars at their default are
    /// left out, so a false Private gives 72 00, while a sub-message that is set is written even
    /// when empty. A negative plain integer takes ten bytes, which makes the skipped vote 0B (11)
    /// bytes long with its tag; a zigzag field sends -1 as 01, 1 as 02 and 7 as 0E.
    /// </summary>
    public static TheoryData<string, IMessage, string> Cases =>
        new()
        {
            {
                "heartbeat request",
                new GsReqBody { HeartBeat = new() },
                "BA 06 00"
            },
            {
                "room made private",
                new GsReqBody { ModifyPrivate = new() { Private = true } },
                "72 02 08 01"
            },
            {
                "room made public",
                new GsReqBody { ModifyPrivate = new() },
                "72 00"
            },
            { "start, meeting and end of turn", new GsReqBody(), "" },
            {
                "vote skipped",
                new GsReqBody { Vote = new() { TargetPlayerId = -1 } },
                "4A 0B 08 FF FF FF FF FF FF FF FF FF 01"
            },
            {
                "kill of player 3 at x 1.5, z -2.25",
                new GsReqBody
                {
                    Kill = new()
                    {
                        Id = 3,
                        Position = new() { X = 150000, Z = -225000 },
                    },
                },
                "12 13 08 03 12 0F 08 F0 93 09 10 98 A2 F2 FF FF FF FF FF FF 01"
            },
            {
                "kill at the origin still sends the position",
                new GsReqBody
                {
                    Kill = new() { Id = 1, Position = new() },
                },
                "12 04 08 01 12 00"
            },
            {
                "config change of a plain player",
                new GsReqBody { ChangeConfig = new() },
                "D2 06 00"
            },
            {
                "ping push",
                new Gameserver.PushBody
                {
                    Type = 14,
                    ServerPing = new() { Milliseconds = 1000 },
                },
                "08 0E 7A 03 08 E8 07"
            },
            {
                "ping push in its envelope",
                new Gameserver.RspBody
                {
                    PushBody = new()
                    {
                        Type = 14,
                        ServerPing = new() { Milliseconds = 1000 },
                    },
                },
                "C2 3E 07 08 0E 7A 03 08 E8 07"
            },
            {
                "game-state request",
                new GcReqBody { GetGameState = new() },
                "22 00"
            },
            {
                "create request",
                new GcReqBody { NewGame = NewGame() },
                "12 0D 08 01 20 01 2A 07 0A 03 44 65 76 10 14"
            },
            {
                "match on map 1, packed",
                new Gamecenter.MatchReq { MapIds = { 1 } },
                "0A 01 01"
            },
            {
                "join by invitation",
                new Gamecenter.SearchGameReq
                {
                    Gid = 5,
                    JoinUid = 9,
                    Source = 6,
                },
                "08 05 10 09 18 06"
            },
            {
                "connector heartbeat",
                new Connector.ConnReqBody { Heartbeat = new() },
                "12 00"
            },
            {
                "social push with an empty message",
                new Socialserver.SsPushBody { Type = 1, NewMsg = new() },
                "08 01 12 00"
            },
            {
                "message content time zero",
                new Socialserver.msgContent { Time = "0" },
                "42 01 30"
            },
            {
                "relayed close command, zigzag sender",
                new AvatarUdpPush.BroadCastTransferPush { Code = 1, SendUid = 7 },
                "08 02 18 0E"
            },
            {
                "drive frame, plain sender",
                new AvatarUdpPush.BroadCastModelActionPush { SendUid = 7 },
                "20 07"
            },
            {
                "transfer command -1 is one zigzag byte",
                new AvatarUdp.BroadCastTransferReq { Code = -1 },
                "08 01"
            },
            {
                "heartbeat head carries no language",
                new Head.ReqHead
                {
                    Uid = 1,
                    Command = 2,
                    Type = 103,
                    Gid = 4,
                    Pid = 2,
                },
                "08 01 10 02 18 67 20 04 28 02"
            },
            {
                "match head in English",
                new Head.ReqHead
                {
                    Command = 3,
                    Type = 4,
                    Pid = 1,
                    Lang = Head.Lang.En,
                },
                "10 03 18 04 28 01 30 01"
            },
            {
                "reply head puts pid behind code and msg",
                new Head.RspHead
                {
                    Code = 500,
                    Msg = "x",
                    Pid = 3,
                },
                "28 F4 03 32 01 78 38 03"
            },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Encodes_to_the_known_bytes(string what, IMessage message, string hex)
    {
        // The strings are compared inside Assert.True so that a failure names the case and prints
        // the whole actual encoding, ready to set beside the table.
        Assert.True(Hex(message.ToByteArray()) == hex, $"{what}: {Hex(message.ToByteArray())}");
        // The static type is only IMessage, so the concrete message is created from its runtime
        // type. Merging into a new instance equals parsing, and an empty hex string leaves it at
        // its defaults.
        var back = (IMessage)Activator.CreateInstance(message.GetType())!;
        back.MergeFrom(Bytes(hex));
        Assert.Equal(message, back);
    }

    [Fact]
    public void Connector_bind_with_a_session_id_is_36_bytes()
    {
        var sid = new string('a', 32);
        var bytes = new Connector.ConnReqBody { BindUser = new() { Sid = sid } }.ToByteArray();
        Assert.Equal(36, bytes.Length);
        // The inner field is 2 bytes of tag and length plus 32 characters, so the outer length is
        // 34 (22 hex) and the total 36. Each length is below 128 and fits in one byte.
        Assert.Equal("0A 22 0A 20", Hex(bytes[..4]));
        Assert.Equal(sid, System.Text.Encoding.ASCII.GetString(bytes[4..]));
    }

    [Fact]
    public void Readers_accept_the_unpacked_list_and_keep_unknown_fields()
    {
        // 08 is field 1 as a single varint, whereas the table's packed form starts with 0A, the
        // same field as a length-delimited block.
        Assert.Equal([1], Gamecenter.MatchReq.Parser.ParseFrom(Bytes("08 01")).MapIds);

        // A field 4 is not in the search request; it survives a round trip and counts for equality.
        var search = Gamecenter.SearchGameReq.Parser.ParseFrom(Bytes("08 05 20 07"));
        Assert.Equal(5, search.Gid);
        Assert.Equal("08 05 20 07", Hex(search.ToByteArray()));
        // The bytes 20 07 are field 4 with value 7. Gid is 5 on both sides, so the unknown field
        // alone makes them differ.
        Assert.NotEqual(new Gamecenter.SearchGameReq { Gid = 5 }, search);
        // This holds because Clone copies the unknown fields as well.
        Assert.Equal(search, search.Clone());
    }

    [Fact]
    public void A_field_sent_twice_takes_the_last_value_and_merges_sub_messages()
    {
        // In order the bytes say Id 1, Position with X 5, Id 2, Position with Z 6. The second Id
        // replaces the first, but the second Position is merged into the first, so X survives.
        var kill = Gameserver.KillReq.Parser.ParseFrom(
            Bytes("08 01 12 02 08 05 08 02 12 02 10 06")
        );
        Assert.Equal(2, kill.Id);
        Assert.Equal(new Gameserver.Position { X = 5, Z = 6 }, kill.Position);
    }

    [Fact]
    public void An_empty_reply_reads_as_defaults()
    {
        var state = Gamecenter.GetGameStateRsp.Parser.ParseFrom([]);
        Assert.Equal(
            (false, 0L, "", 0),
            (state.InGame, state.Gid, state.GameServerHost, state.GameServerPort)
        );
        Assert.Equal(0, Connector.BindUserRsp.Parser.ParseFrom([]).Heartbeat);
        // An unset sub-message reads as null, unlike a string, which reads as empty, so callers
        // must check before going into it.
        Assert.Null(new Gameserver.GameInfo().RuntimeConfig);
    }

    [Fact]
    public void A_truncated_field_fails_to_decode()
    {
        // The envelope's length byte promises 7 bytes but 2 follow, so the parser throws instead
        // of returning a partial message.
        Assert.Throws<InvalidProtocolBufferException>(() =>
            Gameserver.RspBody.Parser.ParseFrom(Bytes("C2 3E 07 08 0E"))
        );
    }

    [Fact]
    public void Text_form_is_the_json_mapping()
    {
        // The JSON mapping writes 64-bit integers as quoted strings and 32-bit ones as numbers,
        // and fields at their default are left out.
        Assert.Equal(
            "{ \"uid\": \"12\", \"pid\": 3 }",
            new Head.ReqHead { Uid = 12, Pid = 3 }.ToString()
        );
    }

    /// <summary>
    /// Holds a single ping entry, so the expected bytes do not depend on map order. The entry is a
    /// sub-message of key and value: 0A 03 44 65 76 is "Dev" and 10 14 is 20.
    /// </summary>
    private static Gamecenter.NewGameReq NewGame()
    {
        var req = new Gamecenter.NewGameReq { MapId = 1, GameMode = 1 };
        req.Ping.Add("Dev", 20);
        return req;
    }

    /// <summary>
    /// Gives upper-case pairs with single spaces, the exact notation the expected strings must use.
    /// The empty seed avoids a leading space and turns no bytes into "", which the empty request
    /// case needs.
    /// </summary>
    private static string Hex(byte[] bytes) =>
        Convert
            .ToHexString(bytes)
            .Chunk(2)
            .Select(c => new string(c))
            .Aggregate("", (a, b) => a.Length == 0 ? b : a + " " + b);

    /// <summary>
    /// Spaces are only for reading and are removed first; an odd number of digits throws.
    /// </summary>
    private static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
}
