/*
 * Loads a real game server with position uploads over UDP and checks that each one is answered
 * with success. Players first bind and enter their rooms over TCP through WirePeer; their uploads
 * then all leave from one shared UDP socket, told apart by the uid and gid in the head. Answers
 * are matched to uploads by the Pid echoed in the reply head.
 */
using System.Net;
using System.Net.Sockets;
using Gameserver;
using Head;
using Marrowfen.Server.Wire;

namespace Marrowfen.Server.Tests;

/// <summary>Position uploads that arrive together, as when many seats tick at once, are all answered.</summary>
public sealed class DatagramBurstTests : IAsyncLifetime
{
    private const int Rooms = 3;
    private const int Seats = 10;

    // The most uploads a seat may send in a second; the server drops what comes beyond.
    private const int PerSeat = 40;

    private readonly FakeSessions _sessions = [];
    private readonly List<WirePeer> _peers = [];
    private GameServer _server = null!;

    public Task InitializeAsync()
    {
        // The copy made by "with" sets the room size to the seats used here and leaves the shared
        // test data as it was. The real clock is used, since sockets run in real time.
        _server = new GameServer(
            Data.Server with
            {
                Rules = Data.Rules with { PlayerCount = Seats },
            },
            TimeProvider.System,
            _sessions,
            seed: 3
        );
        _server.Start(IPAddress.Loopback);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The peers hang up before the server they are connected to is shut down.
        foreach (var peer in _peers)
            await peer.DisposeAsync();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task A_burst_of_uploads_from_every_seat_of_several_rooms_is_answered_whole()
    {
        // Uids run from 1000 to 1029, ten to a room, so no two seats share one.
        for (var r = 0; r < Rooms; r++)
        {
            var gid = _server.CreateRoom().Id;
            for (var s = 0; s < Seats; s++)
                _peers.Add(await SeatAsync(gid, 1000 + r * Seats + s));
        }

        using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        udp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // The answers come as fast as the uploads went: the test's own queue must hold them all.
        udp.ReceiveBufferSize = 4 << 20;
        var server = new IPEndPoint(IPAddress.Loopback, _server.UdpPort);
        // One counter serves all seats, so each upload has its own Pid, from 1 to 1200.
        var pid = 0;
        // Seats take turns, which mixes the rooms: the first seat sends Pid 1, 31, 61 and so on.
        for (var n = 0; n < PerSeat; n++)
            foreach (var peer in _peers)
                udp.SendTo(Upload(peer, ++pid), server);

        // A set, so an answer that arrived twice would not hide one that is missing.
        var answered = new HashSet<int>();
        var buffer = new byte[Frames.MaxDatagram];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (answered.Count < pid && !limit.IsCancellationRequested)
        {
            int length;
            try
            {
                length = await udp.ReceiveAsync(buffer, limit.Token);
            }
            catch (OperationCanceledException)
            {
                // Running out of time ends the loop instead of throwing, so the count below
                // reports how many answers came.
                break;
            }
            Assert.True(Frames.SplitDatagram(buffer.AsMemory(0, length), out var h, out _));
            var head = RspHead.Parser.ParseFrom(h.Span);
            Assert.Equal(200, head.Code);
            answered.Add(head.Pid);
        }
        // 3 rooms × 10 seats × 40 uploads make 1200.
        Assert.Equal(Rooms * Seats * PerSeat, answered.Count);
    }

    /// <summary>
    /// Order matters: the session is registered before the bind names it, and the bind is answered
    /// before the player enters. Uploads need the seat this leaves behind.
    /// </summary>
    private async Task<WirePeer> SeatAsync(long gid, long uid)
    {
        _sessions[$"sid-{uid}"] = uid;
        var peer = await WirePeer.ConnectAsync(_server.TcpPort, uid);
        peer.Gid = gid;
        await peer.ReplyAsync(
            peer.Send(2, 100, new ReqBody { Bind = new BindReq { Sid = $"sid-{uid}" } })
        );
        var entered = await peer.ReplyAsync(
            peer.Send(
                2,
                101,
                new ReqBody
                {
                    EnterGame = new EnterGameReq { Name = $"P{uid}", Gender = 1 },
                }
            )
        );
        // Checked here so that a failed entry shows up at once rather than as missing or refused
        // uploads later.
        Assert.Equal(200, entered.Head.Code);
        return peer;
    }

    /// <summary>
    /// Pid doubles as the tick, so the ticks of any one seat keep rising, by 30 per round.
    /// </summary>
    private static byte[] Upload(WirePeer peer, int pid) =>
        Frames.Encode(
            new ReqHead
            {
                Uid = peer.Uid,
                Command = 2,
                Type = 11,
                Gid = peer.Gid,
                Pid = pid,
            },
            new ReqBody
            {
                UpdatePosition = new UpdatePositionReq
                {
                    X = 100_000,
                    Z = 200_000,
                    Tick = pid,
                },
            }
        );
}
