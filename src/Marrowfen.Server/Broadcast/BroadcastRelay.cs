/*
 * Receives avatar datagrams over UDP and passes them on to the sender's room. ReceiveAsync feeds
 * each datagram to Handle, which parses it, expires silent members, registers or refreshes the
 * sender through Touch and, for frames and commands, has Relay send a push to the others. A timer
 * started by Start also expires members every second, so the room table is used from several
 * threads and is touched only under one lock. DisposeAsync ends the loop and the timer.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using AvatarUdp;
using AvatarUdpHead;
using AvatarUdpPush;
using Google.Protobuf;

namespace Marrowfen.Server.Broadcast;

/// <summary>
/// The avatar broadcast relay. Members are learnt from what they send (there is no join): each heartbeat,
/// frame or command keeps its sender in its room, keyed by room and game type. Frames and commands go to
/// every other member of the room, addressed to each by its own uid; members silent for a while are
/// forgotten. Nothing is acknowledged, and a datagram that does not read is dropped.
/// </summary>
public sealed class BroadcastRelay : IAsyncDisposable
{
    public const int DefaultPort = 20001;
    /// <summary>
    /// Datagrams in both directions start with the head's length as a 32-bit little-endian number,
    /// followed by the head and then the body, which runs to the end.
    /// </summary>
    private const int HeadLengthSize = 4;

    /// <summary>Five missed heartbeats.</summary>
    public static readonly TimeSpan MemberTimeout = TimeSpan.FromSeconds(5);

    private readonly TimeProvider _time;
    /// <summary>
    /// Guards _rooms. The lock is re-entrant, which Handle and Members rely on when they call
    /// Expire while holding it.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// A room exists only while it has members: Touch creates it together with its first one, and
    /// Leave and Expire drop it with the last.
    /// </summary>
    private readonly Dictionary<(int Rid, int GameType), Dictionary<int, Member>> _rooms = [];
    private readonly CancellationTokenSource _stop = new();
    private UdpClient? _udp;
    private Task _receiving = Task.CompletedTask;
    private ITimer? _sweep;

    public BroadcastRelay(TimeProvider time) => _time = time;

    /// <summary>
    /// Zero until Start, then the port really bound, which matters when Start is given port 0 and
    /// the system picks one.
    /// </summary>
    public int Port { get; private set; }

    /// <summary>What went out, for whoever watches the relay: the recipient and the datagram.</summary>
    public Action<IPEndPoint, byte[]>? Sent { get; set; }

    /// <summary>
    /// LastSeen is a timestamp of the TimeProvider, not a clock time, and means something only
    /// through GetElapsedTime.
    /// </summary>
    private sealed record Member(IPEndPoint Endpoint, long LastSeen);

    public void Start(IPAddress address, int port = DefaultPort)
    {
        _udp = new UdpClient(new IPEndPoint(address, port));
        Port = ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
        // Not awaited here; the task is kept so that DisposeAsync can wait for the loop to end.
        _receiving = ReceiveAsync(_udp, _stop.Token);
        _sweep = _time.CreateTimer(
            _ => Expire(),
            null,
            TimeSpan.FromSeconds(1),
            TimeSpan.FromSeconds(1)
        );
    }

    /// <summary>The members of a room, by uid, as the relay knows them now.</summary>
    public IReadOnlyDictionary<int, IPEndPoint> Members(int rid, int gameType)
    {
        lock (_gate)
        {
            Expire();
            // Returns a copy, so the caller can read it after the lock is released.
            return _rooms.TryGetValue((rid, gameType), out var room)
                ? room.ToDictionary(m => m.Key, m => m.Value.Endpoint)
                : [];
        }
    }

    private async Task ReceiveAsync(UdpClient udp, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            UdpReceiveResult datagram;
            try
            {
                datagram = await udp.ReceiveAsync(stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                // A member that went away can make the next read fail; the others still need serving.
                continue;
            }
            // Handled in line, so the next datagram is read only after this one has been relayed.
            Handle(datagram.Buffer, datagram.RemoteEndPoint);
        }
    }

    /// <summary>One datagram from <paramref name="from"/>.</summary>
    public void Handle(byte[] datagram, IPEndPoint from)
    {
        if (Read(datagram) is not var (head, body))
            return;
        var key = (head.Rid, head.GameType);
        lock (_gate)
        {
            // Must come before the switch: it frees the uid of a member that has timed out, so
            // that Touch can accept a new address for it.
            Expire();
            switch ((BroadCastOpType)head.OpType)
            {
                // In each case the body must carry the part that the operation names. A mismatch,
                // or an unknown operation, falls through and does not keep the sender alive.
                case BroadCastOpType.BroadcastOpHeartbeat when body.HeartBeat is not null:
                    Touch(key, head.Uid, from);
                    break;
                case BroadCastOpType.BroadcastOpDelUser when body.DelUser is not null:
                    if (Holds(key, head.Uid, from))
                        Leave(key, head.Uid);
                    break;
                // A true result from Touch also guarantees that the room exists, which Relay needs
                // because it indexes _rooms directly.
                case BroadCastOpType.BroadcastOpSendAction when body.SendAction is { } frame:
                    if (Touch(key, head.Uid, from))
                        Relay(
                            key,
                            head.Uid,
                            BroadCastPushType.ActionModel,
                            new BroadCastPushBody
                            {
                                ModelAction = new BroadCastModelActionPush
                                {
                                    Seq = frame.Seq,
                                    Face = frame.Face,
                                    Position = frame.Position,
                                    SendUid = head.Uid,
                                },
                            }
                        );
                    break;
                case BroadCastOpType.BroadcastOpTransfer when body.Transfer is { } command:
                    if (Touch(key, head.Uid, from))
                        Relay(
                            key,
                            head.Uid,
                            BroadCastPushType.Transfer,
                            new BroadCastPushBody
                            {
                                Transfer = new BroadCastTransferPush
                                {
                                    Code = command.Code,
                                    Data = command.Data,
                                    SendUid = head.Uid,
                                },
                            }
                        );
                    break;
            }
        }
    }

    private static (ReqHead Head, BroadCastReqBody Body)? Read(byte[] datagram)
    {
        if (datagram.Length < HeadLengthSize)
            return null;
        var headLength = BinaryPrimitives.ReadInt32LittleEndian(datagram);
        // Compared by subtraction because adding 4 to a length near int.MaxValue would overflow. A
        // 20-byte datagram allows a head of at most 16 bytes, which leaves an empty body.
        if (headLength < 0 || headLength > datagram.Length - HeadLengthSize)
            return null;
        try
        {
            var head = ReqHead.Parser.ParseFrom(datagram.AsSpan(HeadLengthSize, headLength));
            var body = BroadCastReqBody.Parser.ParseFrom(
                datagram.AsSpan(HeadLengthSize + headLength)
            );
            return (head, body);
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
    }

    // A uid belongs to the address that first spoke for it until that one leaves or falls silent, so
    // nobody else can take over a member's place, its frames or its leave.
    private bool Touch((int, int) key, int uid, IPEndPoint from)
    {
        if (!_rooms.TryGetValue(key, out var room))
            _rooms[key] = room = [];
        // A refused address does not refresh LastSeen, so it cannot keep the real holder's entry
        // alive.
        if (room.TryGetValue(uid, out var member) && !member.Endpoint.Equals(from))
            return false;
        room[uid] = new Member(from, _time.GetTimestamp());
        return true;
    }

    private bool Holds((int, int) key, int uid, IPEndPoint from) =>
        _rooms.TryGetValue(key, out var room)
        && room.TryGetValue(uid, out var member)
        && member.Endpoint.Equals(from);

    /// <summary>
    /// Expects the member to be present; Handle asks Holds first, under the same lock.
    /// </summary>
    private void Leave((int, int) key, int uid)
    {
        var room = _rooms[key];
        room.Remove(uid);
        if (room.Count == 0)
            _rooms.Remove(key);
    }

    private void Relay(
        (int Rid, int GameType) key,
        int sender,
        BroadCastPushType type,
        BroadCastPushBody body
    )
    {
        // The body is the same for every recipient and is serialized once; the head carries the
        // recipient's uid and is built for each.
        var bodyBytes = body.ToByteArray();
        foreach (var (uid, member) in _rooms[key])
        {
            if (uid == sender)
                continue;
            var head = new PushHead
            {
                Uid = uid,
                Rid = key.Rid,
                GameType = key.GameType,
                PushType = (int)type,
            };
            // With a head of 12 bytes and a body of 30 the datagram has 46 bytes, and its first
            // four hold 12.
            var datagram = new byte[HeadLengthSize + head.CalculateSize() + bodyBytes.Length];
            BinaryPrimitives.WriteInt32LittleEndian(datagram, head.CalculateSize());
            head.WriteTo(datagram.AsSpan(HeadLengthSize, head.CalculateSize()));
            bodyBytes.CopyTo(datagram.AsSpan(HeadLengthSize + head.CalculateSize()));
            // A failed send is passed over so that the remaining members still get theirs.
            try
            {
                _udp?.Send(datagram, member.Endpoint);
            }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
            // Called even if the send failed or no socket is open, and while _gate is held, so a
            // slow watcher holds up the whole relay.
            Sent?.Invoke(member.Endpoint, datagram);
        }
    }

    private void Expire()
    {
        lock (_gate)
        {
            // Goes through copies because rooms and members are removed on the way.
            foreach (var (key, room) in _rooms.ToList())
            {
                // The limit is inclusive: a member last heard at 0 s is still there at 4.9 s and
                // gone at 5 s.
                foreach (var (uid, member) in room.ToList())
                    if (_time.GetElapsedTime(member.LastSeen) >= MemberTimeout)
                        room.Remove(uid);
                if (room.Count == 0)
                    _rooms.Remove(key);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling and closing the socket end the pending read. Only then can the loop be
        // awaited, and the token source is disposed last because the loop uses its token.
        _stop.Cancel();
        _sweep?.Dispose();
        _udp?.Dispose();
        await _receiving;
        _stop.Dispose();
    }
}
