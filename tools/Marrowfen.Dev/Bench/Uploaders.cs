using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Gameserver;
using Head;
using Marrowfen.Server.Wire;

namespace Marrowfen.Dev.Bench;

/// <summary>
/// The peers' position uploads, sent and timed by a few threads of the bench's own rather than one task a
/// peer on the thread pool, where the peers' timers and reads waited behind the server's work and each
/// other's. Each peer uploads ten times a second at its own point in the tenth, spread evenly, as players
/// who joined at different moments do. Each thread has one socket for its peers (the server answers the
/// address an upload came from and names the user and request in the answer), a sender that keeps the
/// schedule and a receiver that times the answers.
/// </summary>
internal static class Uploaders
{
    private const int Threads = 4;
    private const int PerSecond = 10;
    private const int SocketQueueBytes = 4 << 20;
    private static readonly TimeSpan s_period = TimeSpan.FromSeconds(1.0 / PerSecond);

    // Answers later than this after the last upload count as lost.
    private static readonly TimeSpan s_grace = TimeSpan.FromSeconds(1);

    /// <param name="Sent">Uploads sent, by peer index.</param>
    /// <param name="Answered">Uploads answered with success, by peer index.</param>
    /// <param name="ReplyMs">Every answered upload's time to its answer.</param>
    /// <param name="SendLagMs">How late each upload went out after its time.</param>
    /// <param name="PeerDrops">Datagrams the peers' own sockets dropped.</param>
    public sealed record Outcome(
        int[] Sent,
        int[] Answered,
        double[] ReplyMs,
        double[] SendLagMs,
        long PeerDrops
    );

    public static Outcome Run(IReadOnlyList<BenchPeer> peers, int udpPort, TimeSpan measured)
    {
        var server = new IPEndPoint(IPAddress.Loopback, udpPort);
        var rounds = (int)(measured / s_period);
        var start = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 10;
        var lanes = Enumerable
            .Range(0, Threads)
            .Select(t => new Lane(
                [.. peers.Where(p => p.Index % Threads == t)],
                peers.Count,
                rounds,
                server
            ))
            .ToList();
        var threads = lanes
            .SelectMany(l => new[] { l.SenderThread(start), l.ReceiverThread() })
            .ToList();
        foreach (var thread in threads)
            thread.Start();
        foreach (var lane in lanes)
            lane.SendingDone.Wait();
        Thread.Sleep(s_grace);
        var drops = lanes.Sum(l => l.Drops());
        foreach (var lane in lanes)
            lane.Close();
        foreach (var thread in threads)
            thread.Join();
        var sent = new int[peers.Count];
        var answered = new int[peers.Count];
        foreach (var lane in lanes)
            lane.CountInto(sent, answered);
        return new Outcome(
            sent,
            answered,
            [.. lanes.SelectMany(l => l.ReplyMs)],
            [.. lanes.SelectMany(l => l.SendLagMs)],
            drops
        );
    }

    /// <summary>One thread pair and its socket; upload s goes to peer s mod count in round s / count.</summary>
    private sealed class Lane
    {
        private readonly BenchPeer[] _peers;
        private readonly long[] _offsets;
        private readonly long[] _sentAt;
        private readonly bool[] _answered;
        private readonly Socket _socket = new(
            AddressFamily.InterNetwork,
            SocketType.Dgram,
            ProtocolType.Udp
        );
        private readonly IPEndPoint _server;
        private readonly int _total;
        private volatile bool _closed;

        public Lane(BenchPeer[] peers, int allPeers, int rounds, IPEndPoint server)
        {
            _peers = peers;
            _server = server;
            _total = peers.Length * rounds;
            _sentAt = new long[_total];
            _answered = new bool[_total];
            var period = s_period.TotalSeconds * Stopwatch.Frequency;
            // Every peer of the bench gets its own point in the tenth, whichever lane sends for it.
            _offsets = [.. peers.Select(p => (long)(period * p.Index / allPeers))];
            _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            _socket.ReceiveBufferSize = SocketQueueBytes;
        }

        public ManualResetEventSlim SendingDone { get; } = new();
        public List<double> ReplyMs { get; } = [];
        public List<double> SendLagMs { get; } = [];

        public Thread SenderThread(long start) =>
            new(() => Send(start)) { IsBackground = true, Name = "bench uploads" };

        public Thread ReceiverThread() =>
            new(Receive) { IsBackground = true, Name = "bench answers" };

        private void Send(long start)
        {
            var period = (long)(s_period.TotalSeconds * Stopwatch.Frequency);
            var early = Stopwatch.Frequency / 2000;
            try
            {
                for (var s = 0; s < _total; s++)
                {
                    var round = s / _peers.Length;
                    var due = start + round * period + _offsets[s % _peers.Length];
                    // Sent up to half a millisecond early rather than spinning out the rest of a sleep.
                    while (Stopwatch.GetTimestamp() < due - early)
                        Thread.Sleep(1);
                    var now = Stopwatch.GetTimestamp();
                    SendLagMs.Add(
                        Math.Max(0, Stopwatch.GetElapsedTime(due, now).TotalMilliseconds)
                    );
                    Volatile.Write(ref _sentAt[s], now);
                    _socket.SendTo(Upload(s, round), _server);
                }
            }
            finally
            {
                SendingDone.Set();
            }
        }

        private byte[] Upload(int s, int round)
        {
            var peer = _peers[s % _peers.Length];
            var head = new ReqHead
            {
                Uid = peer.Uid,
                Command = 2,
                Type = 11,
                Gid = peer.Gid,
                Pid = s + 1,
            };
            var body = new ReqBody
            {
                UpdatePosition = new UpdatePositionReq
                {
                    X = 100_000 * (round % 40),
                    Z = 200_000,
                    Tick = round + 1,
                },
            };
            return Frames.Encode(head, body);
        }

        private void Receive()
        {
            var buffer = new byte[Frames.MaxDatagram];
            while (true)
            {
                int length;
                try
                {
                    length = _socket.Receive(buffer);
                }
                catch (SocketException) when (!_closed)
                {
                    continue;
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }
                var now = Stopwatch.GetTimestamp();
                if (!Frames.SplitDatagram(buffer.AsMemory(0, length), out var head, out _))
                    continue;
                var reply = RspHead.Parser.ParseFrom(head.Span);
                var s = reply.Pid - 1;
                if (reply.Code != 200 || s < 0 || s >= _total || _answered[s])
                    continue;
                _answered[s] = true;
                ReplyMs.Add(
                    Stopwatch.GetElapsedTime(Volatile.Read(ref _sentAt[s]), now).TotalMilliseconds
                );
            }
        }

        public long Drops() => UdpDrops.Of(((IPEndPoint)_socket.LocalEndPoint!).Port);

        public void Close()
        {
            _closed = true;
            _socket.Dispose();
        }

        public void CountInto(int[] sent, int[] answered)
        {
            for (var s = 0; s < _total; s++)
            {
                var index = _peers[s % _peers.Length].Index;
                if (Volatile.Read(ref _sentAt[s]) != 0)
                    sent[index]++;
                if (_answered[s])
                    answered[index]++;
            }
        }
    }
}

/// <summary>The datagrams that the system dropped for a UDP port's sockets, full queues mostly.</summary>
internal static class UdpDrops
{
    public static long Of(int port)
    {
        const string table = "/proc/net/udp";
        if (!File.Exists(table))
            return 0;
        var local = $":{port:X4}";
        long drops = 0;
        foreach (var line in File.ReadLines(table).Skip(1))
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (
                fields.Length > 12
                && fields[1].EndsWith(local, StringComparison.Ordinal)
                && long.TryParse(fields[^1], CultureInfo.InvariantCulture, out var n)
            )
                drops += n;
        }
        return drops;
    }
}
