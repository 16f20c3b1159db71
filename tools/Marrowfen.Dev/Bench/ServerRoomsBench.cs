using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Gameserver;
using Google.Protobuf;
using Head;
using Marrowfen.Rules;
using Marrowfen.Server;
using Marrowfen.Server.Wire;

namespace Marrowfen.Dev.Bench;

/// <summary>
/// The game server alone on loopback with fifty rooms of ten scripted peers each, on the real clock: every
/// peer binds and enters over TCP, the owner starts the match, and then every peer uploads its place over
/// UDP ten times a second, as the client does while walking. The figures are the rooms whose ten peers all
/// played, and the 99th percentile of the time from an upload to its answer.
/// </summary>
public sealed class ServerRoomsBench : IBenchGroup
{
    private const int Rooms = 50;
    private const int Seats = 10;
    private const int UploadsPerSecond = 10;
    private static readonly TimeSpan s_measured = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);

    public IReadOnlyList<string> Names { get; } = ["server_rooms", "server_reply_ms_p99"];

    public IReadOnlyDictionary<string, double?> Run(TextWriter log) =>
        RunAsync(log).GetAwaiter().GetResult();

    private static async Task<IReadOnlyDictionary<string, double?>> RunAsync(TextWriter log)
    {
        var sessions = new Sessions();
        var server = new GameServer(
            ServerData.Load(DataFiles.DefaultFolder),
            TimeProvider.System,
            sessions,
            seed: 1
        );
        server.Start(IPAddress.Loopback);
        using var stop = new CancellationTokenSource();
        var pumping = PumpAsync(server, stop.Token);
        var peers = new List<Peer>();
        try
        {
            for (var r = 0; r < Rooms; r++)
            {
                var room = server.CreateRoom();
                var seated = new List<Peer>();
                for (var s = 0; s < Seats; s++)
                {
                    var uid = 1000 + r * Seats + s;
                    sessions[$"sid-{uid}"] = uid;
                    seated.Add(await Peer.EnterAsync(server, room.Id, uid));
                }
                peers.AddRange(seated);
            }
            log.WriteLine($"bench: {peers.Count} peers seated in {Rooms} rooms");
            var owners = peers.Where((_, i) => i % Seats == 0).ToList();
            foreach (var owner in owners)
                owner.Send(12, new ReqBody());
            await Task.WhenAll(owners.Select(o => o.WaitForStateAsync(3, s_wait)));
            log.WriteLine("bench: every match is running");

            var replies = new List<double>();
            using var measuring = new CancellationTokenSource(s_measured);
            await Task.WhenAll(peers.Select(p => p.UploadAsync(UploadsPerSecond, measuring.Token)));
            foreach (var peer in peers)
                replies.AddRange(peer.ReplyMs);
            var playing = peers
                .Chunk(Seats)
                .Count(room => room.All(p => p.ReplyMs.Count > s_measured.TotalSeconds * 5));
            var sorted = replies.ToArray();
            Array.Sort(sorted);
            var lost = peers.Sum(p => p.Sent) - sorted.Length;
            log.WriteLine(
                $"bench: {sorted.Length} uploads answered, {lost} unanswered, slowest {sorted[^1]:0.0} ms"
            );
            return new Dictionary<string, double?>
            {
                ["server_rooms"] = playing,
                ["server_reply_ms_p99"] = MatchSceneBench.Percentile(sorted, 0.99),
            };
        }
        finally
        {
            foreach (var peer in peers)
                peer.Dispose();
            await stop.CancelAsync();
            await pumping;
            await server.DisposeAsync();
        }
    }

    // As the local servers do: the rooms' clocks are stepped every 20 ms.
    private static async Task PumpAsync(GameServer server, CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(20));
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
                server.Pump();
        }
        catch (OperationCanceledException) { }
    }

    private sealed class Sessions : Dictionary<string, long>, ISessionDirectory
    {
        public long? UserOf(string sid)
        {
            lock (this)
                return TryGetValue(sid, out var uid) ? uid : null;
        }
    }

    /// <summary>One scripted player: a TCP link for requests and pushes, a UDP socket for its place.</summary>
    private sealed class Peer : IDisposable
    {
        private readonly TcpClient _tcp = new() { NoDelay = true };
        private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
        private readonly long _uid;
        private readonly long _gid;
        private readonly Dictionary<int, long> _sentAt = [];
        private int _pid;
        private int _state;
        private IPEndPoint _udpServer = new(IPAddress.Loopback, 0);

        private Peer(long uid, long gid) => (_uid, _gid) = (uid, gid);

        public List<double> ReplyMs { get; } = [];
        public int Sent { get; private set; }

        public static async Task<Peer> EnterAsync(GameServer server, long gid, long uid)
        {
            var peer = new Peer(uid, gid);
            await peer._tcp.ConnectAsync(IPAddress.Loopback, server.TcpPort);
            peer._udpServer = new IPEndPoint(IPAddress.Loopback, server.UdpPort);
            _ = peer.ReadAsync();
            peer.Send(100, new ReqBody { Bind = new BindReq { Sid = $"sid-{uid}" } });
            peer.Send(
                101,
                new ReqBody
                {
                    EnterGame = new EnterGameReq { Name = $"Peer {uid}", Gender = 1 },
                }
            );
            await peer.WaitForStateAsync(1, s_wait);
            return peer;
        }

        public void Send(int type, IMessage body)
        {
            var head = new ReqHead
            {
                Uid = _uid,
                Command = 2,
                Type = type,
                Gid = _gid,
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
                    throw new TimeoutException($"peer {_uid} never saw state {state}");
                await Task.Delay(20);
            }
        }

        /// <summary>Uploads its place at the client's rate and times each answer until told to stop.</summary>
        public async Task UploadAsync(int perSecond, CancellationToken stop)
        {
            var answers = AnswersAsync(stop);
            using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1.0 / perSecond));
            var tick = 0;
            try
            {
                while (await timer.WaitForNextTickAsync(stop))
                {
                    var pid = Interlocked.Increment(ref _pid);
                    var head = new ReqHead
                    {
                        Uid = _uid,
                        Command = 2,
                        Type = 11,
                        Gid = _gid,
                        Pid = pid,
                    };
                    var body = new ReqBody
                    {
                        UpdatePosition = new UpdatePositionReq
                        {
                            X = 100_000 * (tick % 40),
                            Z = 200_000,
                            Tick = ++tick,
                        },
                    };
                    lock (_sentAt)
                        _sentAt[pid] = Stopwatch.GetTimestamp();
                    Sent++;
                    await _udp.SendAsync(Frames.Encode(head, body), _udpServer, stop);
                }
            }
            catch (OperationCanceledException) { }
            await answers;
        }

        private async Task AnswersAsync(CancellationToken stop)
        {
            try
            {
                while (true)
                {
                    var answer = await _udp.ReceiveAsync(stop);
                    var now = Stopwatch.GetTimestamp();
                    if (!Frames.SplitDatagram(answer.Buffer, out var head, out _))
                        continue;
                    var pid = RspHead.Parser.ParseFrom(head.Span).Pid;
                    lock (_sentAt)
                        if (_sentAt.Remove(pid, out var sent))
                            ReplyMs.Add(Stopwatch.GetElapsedTime(sent, now).TotalMilliseconds);
                }
            }
            catch (OperationCanceledException) { }
        }

        private async Task ReadAsync()
        {
            try
            {
                var stream = _tcp.GetStream();
                while (await Frames.ReadAsync(stream, CancellationToken.None) is { } payload)
                {
                    if (!Frames.Split(payload, out _, out var b))
                        continue;
                    var body = RspBody.Parser.ParseFrom(b.Span);
                    var game =
                        body.EnterGame?.Game
                        ?? (body.PushBody is { Type: 5 } push ? push.Game?.Game : null);
                    if (game is not null)
                        Volatile.Write(ref _state, Math.Max(_state, game.State));
                }
            }
            catch (Exception e)
                when (e is IOException or ObjectDisposedException or SocketException) { }
        }

        public void Dispose()
        {
            _tcp.Dispose();
            _udp.Dispose();
        }
    }
}
