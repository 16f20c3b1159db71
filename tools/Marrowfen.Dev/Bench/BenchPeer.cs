using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Gameserver;
using Google.Protobuf;
using Head;
using Marrowfen.Server.Wire;

namespace Marrowfen.Dev.Bench;

/// <summary>
/// One scripted player's TCP link: binds, enters a room and follows the room's state until the match runs;
/// after that it only takes what the server pushes, unread, so that the server's sending is paid in full
/// while the bench spends nothing on it.
/// </summary>
internal sealed class BenchPeer : IDisposable
{
    private const int Running = 3;

    private readonly TcpClient _tcp = new() { NoDelay = true };
    private int _pid;
    private int _state;
    private volatile bool _disposed;
    private volatile bool _linkClosed;

    private BenchPeer(long uid, long gid, int index) => (Uid, Gid, Index) = (uid, gid, index);

    public long Uid { get; }
    public long Gid { get; }

    /// <summary>The peer's place among all the bench's peers.</summary>
    public int Index { get; }

    /// <summary>True when the server ended the link before the bench did.</summary>
    public bool LinkClosed => _linkClosed;

    public static async Task<BenchPeer> EnterAsync(
        GameServer server,
        long gid,
        long uid,
        int index,
        TimeSpan within
    )
    {
        var peer = new BenchPeer(uid, gid, index);
        await peer._tcp.ConnectAsync(IPAddress.Loopback, server.TcpPort);
        _ = peer.ReadAsync();
        peer.Send(100, new ReqBody { Bind = new BindReq { Sid = $"sid-{uid}" } });
        peer.Send(
            101,
            new ReqBody
            {
                EnterGame = new EnterGameReq { Name = $"Peer {uid}", Gender = 1 },
            }
        );
        await peer.WaitForStateAsync(1, within);
        return peer;
    }

    public void Send(int type, IMessage body)
    {
        var head = new ReqHead
        {
            Uid = Uid,
            Command = 2,
            Type = type,
            Gid = Gid,
            Pid = Interlocked.Increment(ref _pid),
        };
        var frame = Frames.Encode(head, body);
        lock (_tcp)
            _tcp.GetStream().Write(frame);
    }

    public async Task WaitForStateAsync(int state, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (Volatile.Read(ref _state) < state)
        {
            if (clock.Elapsed > within)
                throw new TimeoutException($"peer {Uid} never saw state {state}");
            await Task.Delay(20);
        }
    }

    private async Task ReadAsync()
    {
        try
        {
            var stream = _tcp.GetStream();
            while (Volatile.Read(ref _state) < Running)
            {
                if (await Frames.ReadAsync(stream, CancellationToken.None) is not { } payload)
                    break;
                Follow(payload);
            }
            var sink = new byte[16 * 1024];
            while (await stream.ReadAsync(sink) > 0) { }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        { }
        _linkClosed = !_disposed;
    }

    private void Follow(byte[] payload)
    {
        if (!Frames.Split(payload, out _, out var b))
            return;
        var body = RspBody.Parser.ParseFrom(b.Span);
        var game =
            body.EnterGame?.Game ?? (body.PushBody is { Type: 5 } push ? push.Game?.Game : null);
        if (game is not null)
            Volatile.Write(ref _state, Math.Max(_state, game.State));
    }

    public void Dispose()
    {
        _disposed = true;
        _tcp.Dispose();
    }
}
