/*
 * Drives the UDP relay that passes frames and commands between members of a room. Most tests call
 * Handle directly with a built datagram and a pretended source address, and the Sent hook decodes
 * what the relay sends into _sent, so results can be checked without waiting. Heartbeats make a
 * member known under its address, so each test sends them before expecting any delivery. One test
 * goes through real sockets instead, to cover the receive loop and the actual sending.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using AvatarUdp;
using AvatarUdpHead;
using AvatarUdpPush;
using Google.Protobuf;
using Marrowfen.Server.Broadcast;
using Microsoft.Extensions.Time.Testing;

namespace Marrowfen.Server.Tests.Broadcast;

public sealed class BroadcastRelayTests : IAsyncLifetime
{
    private const int Room = 4242;
    private const int Marrowfen = 46;

    /// <summary>
    /// Handle takes the source as an argument, so these endpoints need no open socket behind them.
    /// </summary>
    private static readonly IPEndPoint Sender = new(IPAddress.Loopback, 40001);
    private static readonly IPEndPoint Receiver = new(IPAddress.Loopback, 40002);
    private static readonly IPEndPoint Stranger = new(IPAddress.Loopback, 40003);

    /// <summary>
    /// Time stands still unless a test advances it, so members cannot expire by accident on a slow
    /// machine.
    /// </summary>
    private readonly FakeTimeProvider _clock = new();
    private readonly BroadcastRelay _relay;
    private readonly List<(IPEndPoint To, PushHead Head, BroadCastPushBody Body)> _sent = [];

    public BroadcastRelayTests()
    {
        _relay = new BroadcastRelay(_clock) { Sent = (to, bytes) => _sent.Add(Decode(to, bytes)) };
    }

    public Task InitializeAsync()
    {
        // The relay is started for every test, on a port the system picks, so parallel runs do not
        // collide.
        _relay.Start(IPAddress.Loopback, 0);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _relay.DisposeAsync();

    /// <summary>
    /// Builds the request layout: a 4-byte little-endian head length, the head, then the body. The
    /// body has no length of its own and runs to the end of the datagram. Head and body are given
    /// separately, so a test can pair an operation with a body that does not match it.
    /// </summary>
    internal static byte[] Datagram(
        int uid,
        int rid,
        int gameType,
        BroadCastOpType op,
        BroadCastReqBody body
    )
    {
        var head = new ReqHead
        {
            Uid = uid,
            Rid = rid,
            GameType = gameType,
            OpType = (int)op,
        }.ToByteArray();
        var bytes = new byte[4 + head.Length + body.CalculateSize()];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, head.Length);
        head.CopyTo(bytes, 4);
        body.WriteTo(bytes.AsSpan(4 + head.Length));
        return bytes;
    }

    internal static byte[] Heartbeat(int uid, int rid = Room) =>
        Datagram(
            uid,
            rid,
            Marrowfen,
            BroadCastOpType.BroadcastOpHeartbeat,
            new() { HeartBeat = new() }
        );

    internal static byte[] Frame(int uid, int seq, int rid = Room) =>
        Datagram(
            uid,
            rid,
            Marrowfen,
            BroadCastOpType.BroadcastOpSendAction,
            new()
            {
                SendAction = new()
                {
                    Seq = seq,
                    Face = ByteString.CopyFrom(50, 100),
                    Position = ByteString.CopyFrom(new byte[12]),
                },
            }
        );

    /// <summary>
    /// Reads the same layout back, with the push types in place of the request types.
    /// </summary>
    private static (IPEndPoint, PushHead, BroadCastPushBody) Decode(IPEndPoint to, byte[] bytes)
    {
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        return (
            to,
            PushHead.Parser.ParseFrom(bytes.AsSpan(4, length)),
            BroadCastPushBody.Parser.ParseFrom(bytes.AsSpan(4 + length))
        );
    }

    [Fact]
    public void Frames_and_commands_reach_the_other_members_of_the_room_addressed_to_each()
    {
        _relay.Handle(Heartbeat(7), Sender);
        _relay.Handle(Heartbeat(8), Receiver);
        // Uid 9 sits in the neighbouring room 4243 and must receive nothing.
        _relay.Handle(Heartbeat(9, rid: Room + 1), Stranger);

        _relay.Handle(Frame(7, seq: 5), Sender);
        _relay.Handle(
            Datagram(
                7,
                Room,
                Marrowfen,
                BroadCastOpType.BroadcastOpTransfer,
                new() { Transfer = new() { Code = 1 } }
            ),
            Sender
        );

        // Two datagrams for two sends: one frame and one command, both to uid 8. The sender gets
        // no copy of its own.
        Assert.Equal(2, _sent.Count);
        Assert.All(_sent, s => Assert.Equal(Receiver, s.To));
        var (_, frameHead, frameBody) = _sent[0];
        // The head carries the receiver's uid, 8, while the sender's uid, 7, travels in the body
        // as SendUid. Push type 1 marks a frame and 3 a transfer command.
        Assert.Equal(
            (8, Room, Marrowfen, 1),
            (frameHead.Uid, frameHead.Rid, frameHead.GameType, frameHead.PushType)
        );
        Assert.Equal((5, 7), (frameBody.ModelAction.Seq, frameBody.ModelAction.SendUid));
        Assert.Equal([50, 100], frameBody.ModelAction.Face.ToByteArray());
        var (_, commandHead, commandBody) = _sent[1];
        Assert.Equal((8, 3), (commandHead.Uid, commandHead.PushType));
        Assert.Equal((1, 7), (commandBody.Transfer.Code, commandBody.Transfer.SendUid));
    }

    [Fact]
    public void A_member_is_forgotten_when_it_leaves_or_falls_silent()
    {
        _relay.Handle(Heartbeat(7), Sender);
        _relay.Handle(Heartbeat(8), Receiver);
        _relay.Handle(
            Datagram(
                8,
                Room,
                Marrowfen,
                BroadCastOpType.BroadcastOpDelUser,
                new() { DelUser = new() }
            ),
            Receiver
        );
        _relay.Handle(Frame(7, 1), Sender);
        Assert.Empty(_sent);

        // Uid 8 joins again at second 0 and uid 7 renews at second 4. At second 5 the silences are
        // 5 s and 1 s, so only 7 remains, which puts the limit above 1 s and at 5 s or less.
        _relay.Handle(Heartbeat(8), Receiver);
        _clock.Advance(TimeSpan.FromSeconds(4));
        _relay.Handle(Heartbeat(7), Sender);
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal([7], _relay.Members(Room, Marrowfen).Keys);
        _relay.Handle(Frame(7, 2), Sender);
        Assert.Empty(_sent);
    }

    [Fact]
    public void Another_address_cannot_speak_for_a_member_or_make_it_leave()
    {
        _relay.Handle(Heartbeat(7), Sender);
        _relay.Handle(Heartbeat(8), Receiver);

        // All three datagrams name a known uid but come from the wrong address. A takeover would
        // change the stored endpoint, an accepted frame would reach uid 8, and an accepted leave
        // would remove it.
        _relay.Handle(Heartbeat(7), Stranger);
        _relay.Handle(Frame(7, 1), Stranger);
        _relay.Handle(
            Datagram(
                8,
                Room,
                Marrowfen,
                BroadCastOpType.BroadcastOpDelUser,
                new() { DelUser = new() }
            ),
            Stranger
        );

        Assert.Empty(_sent);
        Assert.Equal(Sender, _relay.Members(Room, Marrowfen)[7]);
        Assert.Equal(Receiver, _relay.Members(Room, Marrowfen)[8]);
    }

    /// <summary>
    /// In order: too short for the length prefix, a length of -1, a head length of 9 with 2 bytes
    /// present, and a length that fits but a head that is not valid protobuf.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 3, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 1 })]
    [InlineData(new byte[] { 9, 0, 0, 0, 8, 7 })]
    [InlineData(new byte[] { 2, 0, 0, 0, 0xFF, 0xFF, 0xFF })]
    public void Malformed_datagrams_are_dropped(byte[] datagram)
    {
        // Uid 8 is a member beforehand, so a datagram wrongly passed on would have a receiver and
        // show up in _sent.
        _relay.Handle(Heartbeat(8), Receiver);
        _relay.Handle(datagram, Sender);
        // An operation whose body member is missing is as good as unreadable.
        _relay.Handle(
            Datagram(
                7,
                Room,
                Marrowfen,
                BroadCastOpType.BroadcastOpSendAction,
                new() { HeartBeat = new() }
            ),
            Sender
        );
        Assert.Empty(_sent);
        // Uid 7 must not have joined through the mismatched request either.
        Assert.Equal([8], _relay.Members(Room, Marrowfen).Keys);
    }

    [Fact]
    public async Task The_relay_serves_real_sockets()
    {
        using var sender = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var receiver = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var relay = new IPEndPoint(IPAddress.Loopback, _relay.Port);
        await receiver.SendAsync(Heartbeat(8), relay);
        await sender.SendAsync(Heartbeat(7), relay);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // Sockets deliver in the background, so the frame has to wait until both heartbeats are
        // registered; otherwise it could find no receiver. After ten seconds the loop gives up,
        // and the cancelled token then makes the receive below throw.
        while (_relay.Members(Room, Marrowfen).Count < 2 && !timeout.IsCancellationRequested)
            await Task.Yield();

        await sender.SendAsync(Frame(7, 5), relay);
        var got = await receiver.ReceiveAsync(timeout.Token);

        var (_, head, body) = Decode(got.RemoteEndPoint, got.Buffer);
        // The push must leave from the port the clients send to, not from a separate sending
        // socket.
        Assert.Equal(relay, got.RemoteEndPoint);
        Assert.Equal(
            (8, 1, 5, 7),
            (head.Uid, head.PushType, body.ModelAction.Seq, body.ModelAction.SendUid)
        );
    }
}
