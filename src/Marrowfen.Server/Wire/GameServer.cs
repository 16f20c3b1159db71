using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Gameserver;
using Google.Protobuf;
using Head;
using Marrowfen.Rules;
using Marrowfen.Server.Game;
using GameResult = Marrowfen.Server.Game.GameResult;
using GameRoom = Marrowfen.Server.Game.GameRoom;

namespace Marrowfen.Server.Wire;

/// <summary>The rules, deck and tasks every room of a server plays with.</summary>
public sealed record ServerData(RoomRules Rules, MapPlan Map, TaskTable Tasks, Catalogue Catalogue)
{
    public static ServerData Load(string folder, string? rulesFile = null) =>
        new(
            DataFiles.LoadRules(folder, rulesFile),
            DataFiles.LoadMap(folder),
            DataFiles.LoadTasks(folder),
            DataFiles.LoadCatalogue(folder)
        );
}

/// <summary>
/// The game server: rooms behind a TCP port for requests and pushes and a UDP port for position uploads.
/// It checks who sends every frame and refuses a wrong operation with 500 and a text in the sender's language.
/// </summary>
public sealed partial class GameServer : IRoomSink, IAsyncDisposable
{
    public const int HeartbeatSeconds = 5;
    private const int Command = 2;
    private const int PushType = 1000;
    private const long PingEveryMs = 2 * HeartbeatSeconds * 1000;
    private const int UdpQueueBytes = 4 << 20;

    // Several threads take from the one socket, so that one of them held up by the system or a room's lock
    // does not hold up every room's answers.
    private static readonly int DatagramThreads = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    private readonly ServerData _data;
    private readonly TimeProvider _time;
    private readonly ISessionDirectory _sessions;
    private readonly ConcurrentDictionary<long, GameRoom> _rooms = new();
    private readonly ConcurrentDictionary<(long Gid, long Uid), GameConnection> _seated = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Random _random;
    private TcpListener? _listener;
    private UdpClient? _udp;
    private Task _accepting = Task.CompletedTask;
    private Task _receiving = Task.CompletedTask;

    public GameServer(ServerData data, TimeProvider time, ISessionDirectory sessions, int seed)
    {
        _data = data;
        _time = time;
        _sessions = sessions;
        _random = new Random(seed);
    }

    public IPAddress Address { get; private set; } = IPAddress.Loopback;

    /// <summary>The address handed to clients, when it differs from the one listened on.</summary>
    public void Advertise(IPAddress address) => Address = address;

    public int TcpPort { get; private set; }
    public int UdpPort { get; private set; }

    /// <summary>
    /// The ports handed to clients: the listened ones unless <see cref="AdvertisePorts"/> named others, as
    /// when something forwards them (a port mapping, or a test's own relay).
    /// </summary>
    public int AdvertisedTcpPort => _advertisedTcpPort ?? TcpPort;
    public int AdvertisedUdpPort => _advertisedUdpPort ?? UdpPort;

    private int? _advertisedTcpPort;
    private int? _advertisedUdpPort;

    public void AdvertisePorts(int tcp, int udp) =>
        (_advertisedTcpPort, _advertisedUdpPort) = (tcp, udp);

    /// <summary>An IPv4 literal: the client cannot resolve names.</summary>
    public string Host => Address.ToString();
    public ServerData Data => _data;

    /// <summary>Sets up a room's robots and rewards; called for each new room with the room locked.</summary>
    public Action<GameRoom>? RoomCreated { get; set; }

    /// <summary>A match ended: the user ids with whether each won.</summary>
    public event Action<GameRoom, GameResult, IReadOnlyList<(long Uid, bool Won)>>? Finished;

    public IEnumerable<GameRoom> Rooms => _rooms.Values;

    public void Start(IPAddress address, int tcpPort = 0, int udpPort = 0)
    {
        Address = address.Equals(IPAddress.Any) ? IPAddress.Loopback : address;
        // A free TCP port picked by the system may be taken for UDP by another program; then both are picked
        // again rather than failing the start.
        for (var attempt = 1; ; attempt++)
        {
            _listener = new TcpListener(address, tcpPort);
            _listener.Start(64);
            TcpPort = ((IPEndPoint)_listener.LocalEndpoint).Port;
            try
            {
                _udp = new UdpClient(new IPEndPoint(address, udpPort == 0 ? TcpPort : udpPort));
                break;
            }
            catch (SocketException e)
                when (e.SocketErrorCode == SocketError.AddressAlreadyInUse
                    && tcpPort == 0
                    && udpPort == 0
                    && attempt < 10
                )
            {
                _listener.Stop();
            }
        }
        UdpPort = ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
        // Uploads come in bursts when many seats tick together; the system's default queue holds only a
        // few hundred of them. The system may cap the size asked for, which is still the most it allows.
        _udp.Client.ReceiveBufferSize = UdpQueueBytes;
        _accepting = AcceptLoopAsync();
        var socket = _udp.Client;
        _receiving = Task.WhenAll(
            Enumerable
                .Range(0, DatagramThreads)
                .Select(_ =>
                    Task.Factory.StartNew(
                        () => ReceiveDatagrams(socket),
                        CancellationToken.None,
                        TaskCreationOptions.LongRunning,
                        TaskScheduler.Default
                    )
                )
        );
    }

    public GameRoom? Room(long gid) =>
        _rooms.TryGetValue(gid, out var room) && !room.IsClosed ? room : null;

    /// <summary>Opens a room under a fresh id that reads as a short room code.</summary>
    public GameRoom CreateRoom(bool isPrivate = false)
    {
        while (true)
        {
            long gid;
            lock (_random)
                gid = RoomCodes.Random(_random);
            var seed = _data.Rules.Seed ?? (int)(gid ^ (gid >> 32));
            var room = new GameRoom(gid, _data.Rules, _data.Map, _data.Tasks, _time, seed, this);
            if (!_rooms.TryAdd(gid, room))
                continue;
            lock (room.Gate)
            {
                if (isPrivate)
                    room.MakePrivate();
                RoomCreated?.Invoke(room);
            }
            ServerLog.Say($"room {RoomCodes.ToCode(gid)} opened");
            return room;
        }
    }

    /// <summary>Moves every room's clocks on; the host loop calls this every few milliseconds.</summary>
    public void Pump()
    {
        foreach (var room in _rooms.Values)
            lock (room.Gate)
            {
                try
                {
                    room.Update();
                }
                catch (Exception e)
                {
                    // A room whose state can no longer be trusted closes; the others play on.
                    ServerLog.Fault($"room {RoomCodes.ToCode(room.Id)} failed and closes", e);
                    var seated = _seated
                        .Where(p => p.Key.Gid == room.Id)
                        .Select(p => p.Value)
                        .ToList();
                    room.Abandon();
                    // Their clients reconnect, learn the room is gone and go home.
                    foreach (var connection in seated)
                        connection.Link.Close("its room failed");
                }
            }
    }

    /// <summary>The room a user sits in, if any, for the host's game-state question.</summary>
    public GameRoom? RoomOf(long uid) =>
        _rooms.Values.FirstOrDefault(r =>
        {
            lock (r.Gate)
                return !r.IsClosed && r.SeatOf(uid) is { Left: false };
        });

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener!.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e)
                when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Clients beat every few seconds; silence much longer than that is a dead link.
            var connection = new GameConnection(
                new FramedLink(client, _time, TimeSpan.FromSeconds(6 * HeartbeatSeconds))
            );
            connection.Link.Closed += link =>
            {
                if (link.CloseReason.Length > 0)
                    ServerLog.Say(
                        $"game link from {link.RemoteAddress} (user {connection.BoundUid}) dropped: {link.CloseReason}"
                    );
                LinkLost(connection);
            };
            _ = connection.Link.RunAsync((link, payload) => HandleAsync(connection, payload));
        }
    }

    private void LinkLost(GameConnection connection)
    {
        if (connection.RoomId == 0 || Room(connection.RoomId) is not { } room)
            return;
        lock (room.Gate)
        {
            var key = (connection.RoomId, connection.BoundUid);
            if (_seated.TryGetValue(key, out var current) && current == connection)
            {
                _seated.TryRemove(key, out _);
                room.Disconnect(connection.BoundUid);
            }
        }
    }

    // Room pushes, encoded once and queued for every connected seat in the audience.
    void IRoomSink.Push(GameRoom room, RoomPush push, Audience audience)
    {
        byte[]? frame = null;
        foreach (var seat in room.Seats)
        {
            if (!audience.Includes(seat.Number) || seat.IsRobot)
                continue;
            if (!_seated.TryGetValue((room.Id, seat.Uid), out var connection))
                continue;
            frame ??= Frames.Encode(
                new RspHead
                {
                    Command = Command,
                    Type = PushType,
                    Gid = room.Id,
                    Code = 200,
                },
                new RspBody { PushBody = GameInfoMapper.ToPush(room, push) }
            );
            connection.Deliver(frame);
        }
    }

    void IRoomSink.MatchFinished(
        GameRoom room,
        GameResult result,
        IReadOnlyList<(long, bool)> players
    )
    {
        ServerLog.Say($"room {RoomCodes.ToCode(room.Id)}: match {room.MatchCount} over, {result}");
        Finished?.Invoke(room, result, players);
    }

    void IRoomSink.Closed(GameRoom room)
    {
        ServerLog.Say($"room {RoomCodes.ToCode(room.Id)} closed");
        _rooms.TryRemove(room.Id, out _);
        foreach (var key in _seated.Keys.Where(k => k.Gid == room.Id))
            _seated.TryRemove(key, out _);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener?.Stop();
        _udp?.Dispose();
        foreach (var c in _seated.Values)
            c.Link.Close("server stopping");
        await Task.WhenAll(_accepting, _receiving);
    }
}

/// <summary>One client's TCP link, the user it bound and the room it entered.</summary>
internal sealed class GameConnection(FramedLink link)
{
    private readonly Lock _gate = new();
    private List<byte[]>? _held;
    private long _datagramWindow;
    private int _datagrams;

    /// <summary>Position uploads come about twelve a second; a flood beyond that is dropped unanswered.</summary>
    public bool TakeDatagram(TimeProvider time)
    {
        var second = time.GetUtcNow().ToUnixTimeSeconds();
        lock (this)
        {
            if (second != _datagramWindow)
            {
                _datagramWindow = second;
                _datagrams = 0;
            }
            return ++_datagrams <= 40;
        }
    }

    public FramedLink Link { get; } = link;
    public long BoundUid { get; set; }
    public long RoomId { get; set; }

    /// <summary>When the next ping push is due; the first comes with the first heartbeat in a room.</summary>
    public long NextPingMs { get; set; }

    // Pushes may come under the lock of another room than the request's, so the held list has a lock of
    // its own. Frames are sent outside it: dropping a slow link takes room locks.

    /// <summary>Pushes caused by a request wait until its reply has been queued.</summary>
    public void Hold()
    {
        lock (_gate)
            _held = [];
    }

    public void Deliver(byte[] frame)
    {
        lock (_gate)
            if (_held is not null)
            {
                _held.Add(frame);
                return;
            }
        Link.Send(frame);
    }

    public void Release()
    {
        List<byte[]>? held;
        lock (_gate)
            (held, _held) = (_held, null);
        foreach (var frame in held ?? [])
            Link.Send(frame);
    }
}
