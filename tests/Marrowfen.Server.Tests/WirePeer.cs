/*
 * Drives the game server over a loopback socket with scripted requests. Connecting starts a
 * background loop that splits each incoming frame into head and body and queues it, and the
 * waiting methods take frames from that queue until one fits. Frames that do not fit are
 * discarded, so a test has to await things in the order in which they arrive. Send returns the
 * request number that ReplyAsync needs to find the answer.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Google.Protobuf;
using Head;
using Marrowfen.Server.Wire;

namespace Marrowfen.Server.Tests;

public sealed class FakeSessions : Dictionary<string, long>, ISessionDirectory
{
    /// <summary>
    /// An unknown sid gives null instead of the exception the dictionary's indexer would throw.
    /// </summary>
    public long? UserOf(string sid) => TryGetValue(sid, out var uid) ? uid : null;
}

/// <summary>A scripted client on a real socket: sends framed requests and reads what comes back.</summary>
public sealed class WirePeer : IAsyncDisposable
{
    private readonly TcpClient _tcp = new();
    /// <summary>
    /// Unbounded, so the read loop keeps emptying the socket even while the test is not reading.
    /// </summary>
    private readonly Channel<(RspHead Head, byte[] Body)> _inbox = Channel.CreateUnbounded<(
        RspHead,
        byte[]
    )>();
    /// <summary>
    /// Already completed, so that disposal can await it even if connecting failed.
    /// </summary>
    private Task _reading = Task.CompletedTask;
    private int _pid;

    public long Uid { get; init; }
    public long Gid { get; set; }
    public Lang Lang { get; init; } = Lang.En;

    public static async Task<WirePeer> ConnectAsync(int port, long uid)
    {
        var peer = new WirePeer { Uid = uid };
        await peer._tcp.ConnectAsync(IPAddress.Loopback, port);
        peer._reading = peer.ReadLoopAsync();
        return peer;
    }

    private async Task ReadLoopAsync()
    {
        var stream = _tcp.GetStream();
        try
        {
            while (await Frames.ReadAsync(stream, CancellationToken.None) is { } payload)
            {
                Assert.True(Frames.Split(payload, out var h, out var b));
                await _inbox.Writer.WriteAsync((RspHead.Parser.ParseFrom(h.Span), b.ToArray()));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        { }
        // Completing the queue is how ClosedAsync learns that the link has ended. Frames queued
        // before that can still be read.
        _inbox.Writer.TryComplete();
    }

    /// <summary>
    /// Numbers requests from 1 upwards. Passing uid sends the request in another user's name
    /// without changing the peer's own.
    /// </summary>
    public int Send(int command, int type, IMessage body, long? uid = null)
    {
        var head = new ReqHead
        {
            Uid = uid ?? Uid,
            Command = command,
            Type = type,
            Gid = command == 2 ? Gid : 0,
            Pid = ++_pid,
            Lang = Lang,
        };
        _tcp.GetStream().Write(Frames.Encode(head, body));
        return _pid;
    }

    public void SendRaw(byte[] bytes) => _tcp.GetStream().Write(bytes);

    /// <summary>Reads until a frame matches, skipping the rest (position pushes mostly).</summary>
    public async Task<(RspHead Head, byte[] Body)> NextAsync(Func<RspHead, byte[], bool> match)
    {
        // One limit of ten seconds covers the whole search, however many frames are skipped.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (true)
        {
            var frame = await _inbox.Reader.ReadAsync(timeout.Token);
            if (match(frame.Head, frame.Body))
                return frame;
        }
    }

    /// <summary>
    /// Type 1000 marks a push, which is ruled out even if its Pid happens to match.
    /// </summary>
    public async Task<(RspHead Head, byte[] Body)> ReplyAsync(int pid) =>
        await NextAsync((h, _) => h.Type != 1000 && h.Pid == pid);

    public async Task<Gameserver.PushBody> PushAsync(int type)
    {
        var (_, body) = await NextAsync(
            (h, b) => h.Type == 1000 && Gameserver.RspBody.Parser.ParseFrom(b).PushBody.Type == type
        );
        return Gameserver.RspBody.Parser.ParseFrom(body).PushBody;
    }

    /// <summary>Waits for the full state that shows the game in <paramref name="state"/>.</summary>
    public async Task<Gameserver.GameInfo> StateAsync(int state)
    {
        while (true)
        {
            // Each push gets its own ten seconds, so the limit starts again after a state that
            // does not match.
            var push = await PushAsync(5);
            if (push.Game.Game.State == state)
                return push.Game.Game;
        }
    }

    /// <summary>True once the server has closed the link.</summary>
    public async Task<bool> ClosedAsync(TimeSpan? within = null)
    {
        using var timeout = new CancellationTokenSource(within ?? TimeSpan.FromSeconds(10));
        try
        {
            // Frames still queued are thrown away, since the wait only returns false once the
            // queue is both completed and empty.
            while (await _inbox.Reader.WaitToReadAsync(timeout.Token))
                _inbox.Reader.TryRead(out _);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// Four little-endian bytes with no payload behind them: a length of 5 becomes 5, 0, 0, 0.
    /// </summary>
    public static byte[] LengthOnly(int length)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, length);
        return bytes;
    }

    public async ValueTask DisposeAsync()
    {
        // Closing the socket first makes the pending read fail, which ends the loop. Awaiting
        // first could hang until the server closes the link.
        _tcp.Dispose();
        await _reading;
    }
}
