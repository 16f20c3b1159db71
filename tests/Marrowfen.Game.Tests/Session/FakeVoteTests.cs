/*
 * Checks that one debug vote call sends ten frames, one per seat, with the user id of that seat in
 * the head. The module connects to RequestTap, which relays both directions to the real server and
 * queues the votes it sees passing. The relay runs on background tasks while the test pumps the
 * module, hence the concurrent queue. The tap needs the server's port, so the server is made
 * first, and teardown runs in reverse: module, tap, server.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Game.NetWork;
using Gameserver;
using Head;
using Marrowfen.Server.Wire;
using UnityCallNative;

namespace Marrowfen.Game.Tests.Session;

/// <summary>The debug vote, read off the wire between the module and the local game server.</summary>
public sealed class FakeVoteTests : IAsyncLifetime
{
    private readonly LocalGameServer _server = new();
    private readonly RequestTap _tap;
    private ModuleUnderTest _module = null!;

    public FakeVoteTests() => _tap = new RequestTap(_server.Server.TcpPort);

    public Task InitializeAsync()
    {
        _module = new ModuleUnderTest();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _module.Dispose();
        _tap.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void A_vote_for_the_target_goes_out_in_the_name_of_every_seat()
    {
        var gid = _server.CreateRoom();
        // The host's game info names the tap's port in place of the server's, which is what leads
        // the module's link through the tap.
        GameManager.EnterGame(
            new EnterGameInfo
            {
                game_type = GameType.Marrowfen,
                game_info =
                    $$"""{"gid":{{gid}},"game_server_host":"127.0.0.1","game_server_port":{{_tap.Port}},"source":1}""",
            }
        );
        _module.PumpUntil(() => NetworkManager.IsEnterGameSuccess, "the enter reply");
        _module.FinishWaitingRoomLoad();
        // 2.5 s of server time seat the robots; the pump then waits until the client's roster has
        // all three players.
        _server.Run(2.5);
        _module.PumpUntil(
            () => RoomMgr.Instance.GetAllPlayerInfoData()!.Count == 3,
            "the robots in the roster"
        );

        GameStateManager.FakeVote(2);
        _module.PumpUntil(() => _tap.Votes.Count == 10, "ten vote frames");

        var votes = _tap.Votes.ToArray();
        Assert.All(votes, v => Assert.Equal(2, v.Body.Vote.TargetPlayerId));
        Assert.All(votes, v => Assert.Equal(gid, v.Head.Gid));
        // Seats without a passenger go out under no user.
        long[] uids = [.. Enumerable.Range(1, 10).Select(RoomMgr.Instance.GetUidByPlayerId)];
        Assert.Equal(ModuleUnderTest.Me, uids[0]);
        // The sequences are compared in order, so the votes must leave in seat order from 1 to 10.
        Assert.Equal(uids, votes.Select(v => v.Head.Uid));
    }

    /// <summary>
    /// Passes one link through to the game server and keeps every vote request the client sends on it.
    /// </summary>
    private sealed class RequestTap : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly int _upstream;

        public ConcurrentQueue<(ReqHead Head, ReqBody Body)> Votes { get; } = new();
        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        public RequestTap(int upstream)
        {
            _upstream = upstream;
            _listener.Start();
            _ = RelayAsync();
        }

        private async Task RelayAsync()
        {
            using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            using var server = new TcpClient();
            await server.ConnectAsync(IPAddress.Loopback, _upstream, _stop.Token);
            // Replies are not inspected, so they are copied as raw bytes in the background while
            // the loop below handles the requests.
            var down = server.GetStream().CopyToAsync(client.GetStream(), _stop.Token);
            var up = client.GetStream();
            var toServer = server.GetStream();
            // ReadAsync yields a payload without its length field and null when no more frames
            // come, which ends the loop.
            while (await Frames.ReadAsync(up, _stop.Token) is { } payload)
            {
                // The vote is queued before it is forwarded, so it is on record before the server
                // can react to it.
                Keep(payload);
                var length = new byte[4];
                // The length was taken off by the read, so it is rebuilt as four little-endian
                // bytes for the server.
                BinaryPrimitives.WriteInt32LittleEndian(length, payload.Length);
                await toServer.WriteAsync(length, _stop.Token);
                await toServer.WriteAsync(payload, _stop.Token);
            }
            await down;
        }

        private void Keep(byte[] payload)
        {
            // A payload that cannot be split is not recorded, but the caller still forwards it.
            if (!Frames.Split(payload, out var h, out var b))
                return;
            var head = ReqHead.Parser.ParseFrom(h.Span);
            // Operation 9 is the vote; the body is parsed for this type alone.
            if (head.Type == 9)
                Votes.Enqueue((head, ReqBody.Parser.ParseFrom(b.Span)));
        }

        public void Dispose()
        {
            // Cancelling ends a pending accept or read. The relay task was discarded at its start,
            // so the resulting exception reaches no test.
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
