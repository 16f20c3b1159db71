using System.Net;
using System.Net.Sockets;
using Marrowfen.Voice;

namespace Marrowfen.Server.Voice;

public sealed record VoiceRelayOptions
{
    /// <summary>The application id that tickets are made for.</summary>
    public required int AppId { get; init; }

    /// <summary>The key tickets are signed with; read from the data folder at start, never built in.</summary>
    public required string Key { get; init; }

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>A member silent for this long (no audio, no keep-alive) is taken out of the room.</summary>
    public TimeSpan Expiry { get; init; } = TimeSpan.FromSeconds(5);

    public int MaxMembersPerRoom { get; init; } = 16;
}

/// <summary>
/// Forwards voice frames between the members of each room. A member is admitted only with a ticket signed
/// by the shared key, and is then tied to the address it joined from: frames, keep-alives and leaves count
/// only when they come from that address and name that member. Joins and leaves are announced to the room,
/// silent members expire, and anything malformed is dropped without an answer.
/// </summary>
public sealed class VoiceRelay : IDisposable
{
    private readonly VoiceRelayOptions _options;
    private readonly Lock _gate = new();
    private readonly Dictionary<long, Peer> _members = [];
    private readonly Dictionary<EndPoint, Peer> _byAddress = [];
    private readonly Dictionary<string, List<Peer>> _rooms = new(StringComparer.Ordinal);
    private Socket? _socket;
    private Thread? _thread;
    private volatile bool _running;
    private long _nextSweep;

    public VoiceRelay(VoiceRelayOptions options) => _options = options;

    public int Port { get; private set; }

    /// <summary>Datagrams dropped because they did not parse, were forged or came from a stranger.</summary>
    public int Dropped { get; private set; }

    public void Start(IPAddress listen, int port = 0)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
        {
            ReceiveTimeout = 100,
        };
        socket.Bind(new IPEndPoint(listen, port));
        _socket = socket;
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        _running = true;
        _thread = new Thread(Loop) { IsBackground = true, Name = "voice relay" };
        _thread.Start();
    }

    /// <summary>The members of a room, in the order they joined.</summary>
    public IReadOnlyList<long> MembersOf(string room)
    {
        lock (_gate)
            return _rooms.TryGetValue(room, out var peers) ? [.. peers.Select(p => p.Member)] : [];
    }

    /// <summary>Takes out members that have been silent too long; the relay's own loop calls it.</summary>
    public void Sweep()
    {
        var expired =
            _options.Time.GetTimestamp()
            - (long)(_options.Expiry.TotalSeconds * _options.Time.TimestampFrequency);
        lock (_gate)
            foreach (var peer in _members.Values.Where(p => p.LastHeard < expired).ToList())
                Remove(peer);
    }

    /// <summary>Handles one datagram as if it had arrived from <paramref name="from"/>.</summary>
    public void Receive(ReadOnlyMemory<byte> data, EndPoint from)
    {
        lock (_gate)
        {
            if (!Handle(data, from))
                Dropped++;
        }
    }

    public void Dispose()
    {
        _running = false;
        _socket?.Dispose();
        _thread?.Join(TimeSpan.FromSeconds(1));
    }

    private void Loop()
    {
        var buffer = new byte[VoiceWire.MaxPacket + 1];
        while (_running)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            try
            {
                var length = _socket!.ReceiveFrom(buffer, SocketFlags.None, ref from);
                Receive(buffer.AsMemory(0, length), from);
            }
            catch (SocketException) { }
            catch (ObjectDisposedException)
            {
                return;
            }
            var now = _options.Time.GetTimestamp();
            if (now >= _nextSweep)
            {
                _nextSweep = now + _options.Time.TimestampFrequency / 4;
                Sweep();
            }
        }
    }

    private bool Handle(ReadOnlyMemory<byte> data, EndPoint from)
    {
        // Frames are the bulk of the traffic: they are checked and forwarded without a full parse.
        if (VoiceWire.TryAudioMember(data.Span, out var speaker))
        {
            if (!Bound(from, speaker, out var peer))
                return false;
            peer.LastHeard = _options.Time.GetTimestamp();
            foreach (var other in _rooms[peer.Room])
                if (other != peer)
                    Send(data.Span, other.Address);
            return true;
        }
        if (!VoiceWire.TryRead(data, out var packet))
            return false;
        switch (packet.Kind)
        {
            case PacketKind.Join:
                return Join(packet, from);
            case PacketKind.KeepAlive when Bound(from, packet.Member, out var alive):
                alive.LastHeard = _options.Time.GetTimestamp();
                return true;
            case PacketKind.Leave when Bound(from, packet.Member, out var leaving):
                Remove(leaving);
                return true;
            default:
                return false;
        }
    }

    private bool Join(in VoicePacket packet, EndPoint from)
    {
        if (
            !VoiceTicket.Verify(
                _options.AppId,
                packet.Room,
                packet.Member,
                _options.Key,
                packet.Ticket.Span
            )
        )
        {
            Send(VoiceWire.Refused(RefusalCode.BadTicket), from);
            return false;
        }
        var now = _options.Time.GetTimestamp();
        if (_members.TryGetValue(packet.Member, out var known))
        {
            // A repeated join (its answer was lost) is answered again; a move takes the member out first.
            if (known.Room == packet.Room && known.Address.Equals(from))
            {
                known.LastHeard = now;
                Send(VoiceWire.Joined(Others(known)), from);
                return true;
            }
            Remove(known);
        }
        if (_byAddress.TryGetValue(from, out var sameAddress))
            Remove(sameAddress);
        var room = Room(packet.Room);
        if (room.Count >= _options.MaxMembersPerRoom)
        {
            Send(VoiceWire.Refused(RefusalCode.RoomFull), from);
            return true;
        }
        var peer = new Peer(packet.Member, packet.Room, Copy(from)) { LastHeard = now };
        var entered = VoiceWire.MemberOnly(PacketKind.MemberEntered, peer.Member);
        foreach (var other in room)
            Send(entered, other.Address);
        room.Add(peer);
        _members[peer.Member] = peer;
        _byAddress[peer.Address] = peer;
        Send(VoiceWire.Joined(Others(peer)), from);
        return true;
    }

    private bool Bound(EndPoint from, long member, out Peer peer) =>
        _byAddress.TryGetValue(from, out peer!) && peer.Member == member;

    private List<long> Others(Peer peer) =>
        [.. _rooms[peer.Room].Where(p => p != peer).Select(p => p.Member)];

    private List<Peer> Room(string id)
    {
        if (!_rooms.TryGetValue(id, out var room))
            _rooms[id] = room = [];
        return room;
    }

    private void Remove(Peer peer)
    {
        _members.Remove(peer.Member);
        _byAddress.Remove(peer.Address);
        var room = _rooms[peer.Room];
        room.Remove(peer);
        if (room.Count == 0)
            _rooms.Remove(peer.Room);
        var left = VoiceWire.MemberOnly(PacketKind.MemberLeft, peer.Member);
        foreach (var other in room)
            Send(left, other.Address);
    }

    private void Send(ReadOnlySpan<byte> packet, EndPoint to)
    {
        if (_socket is not { } socket)
            return;
        try
        {
            socket.SendTo(packet, SocketFlags.None, to);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    // The receive loop reuses its end point object, so a kept address is a copy.
    private static EndPoint Copy(EndPoint from) =>
        from is IPEndPoint ip ? new IPEndPoint(ip.Address, ip.Port) : from;

    private sealed class Peer(long member, string room, EndPoint address)
    {
        public long Member { get; } = member;
        public string Room { get; } = room;
        public EndPoint Address { get; } = address;
        public long LastHeard { get; set; }
    }
}
