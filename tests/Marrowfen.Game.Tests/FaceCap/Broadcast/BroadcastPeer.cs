/*
 * Receives datagrams on a loopback port in a background task and lets a test send pushes back, so
 * that connection code can run against a scripted server. The constructor starts the loop, which
 * splits each datagram into head and body, keeps the sender's address in Client and queues the
 * pair in Seen. Tests poll those two from their own thread, filter with Of, and build push bodies
 * with Redirect and Command.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using AvatarUdp;
using AvatarUdpHead;
using AvatarUdpPush;
using Google.Protobuf;

namespace Marrowfen.Game.Tests.FaceCap.Broadcast;

/// <summary>A scripted broadcast server (or a stranger) on loopback: it records what arrives and sends pushes.</summary>
internal sealed class BroadcastPeer : IDisposable
{
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _receiving;

    public BroadcastPeer() =>
        _receiving = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                try
                {
                    var got = await _udp.ReceiveAsync(_stop.Token);
                    // A datagram is a four-byte little-endian head length, the head, then the
                    // body, so the body starts at 4 + length.
                    var length = BinaryPrimitives.ReadInt32LittleEndian(got.Buffer);
                    var head = ReqHead.Parser.ParseFrom(got.Buffer.AsSpan(4, length));
                    var body = BroadCastReqBody.Parser.ParseFrom(got.Buffer.AsSpan(4 + length));
                    // Client is set before the datagram is queued, so a test that sees an entry in
                    // Seen can already push back.
                    Client = got.RemoteEndPoint;
                    Seen.Enqueue((head, body));
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                catch (SocketException) { }
            }
        });

    public int Port => ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
    public IPEndPoint Endpoint => new(IPAddress.Loopback, Port);
    public IPEndPoint? Client { get; private set; }
    public ConcurrentQueue<(ReqHead Head, BroadCastReqBody Body)> Seen { get; } = new();

    public IEnumerable<(ReqHead Head, BroadCastReqBody Body)> Of(BroadCastOpType op) =>
        Seen.Where(s => s.Head.OpType == (int)op);

    public void Push(IPEndPoint to, PushHead head, BroadCastPushBody body) =>
        _udp.Send(DatagramTests.Push(head, body), to);

    /// <summary>
    /// Needs a datagram to have arrived first, as Client is null until then.
    /// </summary>
    public void Push(PushHead head, BroadCastPushBody body) => Push(Client!, head, body);

    public static BroadCastPushBody Redirect(int code, string host, int port) =>
        new()
        {
            WrongServer = new BroadCastWrongServerPush
            {
                Code = code,
                Host = ByteString.CopyFromUtf8(host),
                Port = port,
            },
        };

    public static BroadCastPushBody Command(int code, int sender) =>
        new()
        {
            Transfer = new BroadCastTransferPush { Code = code, SendUid = sender },
        };

    public void Dispose()
    {
        // Cancelling first ends the pending receive with OperationCanceledException, on which the
        // loop returns; the wait is capped at five seconds.
        _stop.Cancel();
        _udp.Dispose();
        _receiving.Wait(TimeSpan.FromSeconds(5));
    }
}
