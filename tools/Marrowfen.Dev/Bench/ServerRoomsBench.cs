using System.Diagnostics;
using System.Net;
using Gameserver;
using Marrowfen.Rules;
using Marrowfen.Server;
using Marrowfen.Server.Wire;

namespace Marrowfen.Dev.Bench;

/// <summary>
/// The game server alone on loopback on the real clock, with rooms of ten scripted peers: every peer binds
/// and enters over TCP, the owner starts the match, and then every peer uploads its place over UDP ten times
/// a second, as the client does while walking. Fifty rooms give the figures of one load: the rooms whose ten
/// peers all played, the share of uploads answered and the 99th percentile of the time from an upload to its
/// answer. Then more rooms are tried, upward and then halving the gap, for the most at which all three hold.
/// The peers' own lateness and the sockets' losses are logged, so that a load the peers could not make is
/// not taken for the server's limit.
/// </summary>
public sealed class ServerRoomsBench : IBenchGroup
{
    private const int Rooms = 50;
    private const double AnsweredGoalPct = 99.9;
    private const double ReplyGoalMs = 20;

    // Past this many rooms the process runs short of descriptors (two a peer) before the server tires.
    private const int Ceiling = 800;

    private static readonly TimeSpan s_measured = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan s_searchMeasured = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan s_searchLimit = TimeSpan.FromMinutes(8);

    public IReadOnlyList<string> Names { get; } =
    ["server_rooms", "server_answered_pct", "server_reply_ms_p99", "server_rooms_max"];

    public IReadOnlyDictionary<string, double?> Run(TextWriter log)
    {
        var data = ServerData.Load(DataFiles.DefaultFolder);
        var first = Load.RunAsync(data, Rooms, s_measured, log).GetAwaiter().GetResult();
        return new Dictionary<string, double?>
        {
            ["server_rooms"] = first.Playing,
            ["server_answered_pct"] = first.AnsweredPct,
            ["server_reply_ms_p99"] = first.ReplyMsP99,
            ["server_rooms_max"] = Search(data, first, log),
        };
    }

    /// <summary>
    /// The most rooms at which every room played, enough uploads were answered and fast enough: upward in
    /// growing steps from the first load until one misses, then halving the gap between the last held and
    /// the first missed. A load that the peers themselves could not make ends the search where it is.
    /// </summary>
    private static int Search(ServerData data, Load.Result first, TextWriter log)
    {
        var clock = Stopwatch.StartNew();
        var held = Holds(first) ? first.Rooms : 0;
        int? missed = Holds(first) ? null : first.Rooms;
        while (clock.Elapsed < s_searchLimit)
        {
            var next = missed is { } m
                ? (held + m) / 2
                : Math.Min(Ceiling, held + Math.Max(25, held / 2));
            if (
                next <= held
                || next == missed
                || (missed is { } top && top - held <= Math.Max(5, held / 20))
            )
                return held;
            var result = Load.RunAsync(data, next, s_searchMeasured, log).GetAwaiter().GetResult();
            if (!result.PeersKeptUp)
            {
                log.WriteLine(
                    $"bench: the peers could not make {next} rooms; the search stops at {held}"
                );
                return held;
            }
            if (Holds(result))
                held = next;
            else
                missed = next;
            if (held == Ceiling)
            {
                log.WriteLine($"bench: {Ceiling} rooms held, the most this bench seats");
                return held;
            }
        }
        log.WriteLine($"bench: the search ran out of time; {held} rooms held, {missed} did not");
        return held;
    }

    private static bool Holds(Load.Result r) =>
        r.Playing == r.Rooms && r.AnsweredPct >= AnsweredGoalPct && r.ReplyMsP99 <= ReplyGoalMs;

    /// <summary>One load: a fresh server, its rooms seated and started, then the uploads timed.</summary>
    private static class Load
    {
        private const int Seats = 10;
        private const int RoomsSeatedAtOnce = 16;

        // The peers fall short of the load when their uploads go out a quarter of their period late, or a
        // socket of theirs drops: the server is then no longer sent ten a second from every seat.
        private const double PeerLateMs = 25;
        private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);

        public sealed record Result(
            int Rooms,
            int Playing,
            double AnsweredPct,
            double ReplyMsP99,
            bool PeersKeptUp
        );

        public static async Task<Result> RunAsync(
            ServerData data,
            int rooms,
            TimeSpan measured,
            TextWriter log
        )
        {
            var sessions = new BenchSessions();
            var server = new GameServer(data, TimeProvider.System, sessions, seed: 1);
            server.Start(IPAddress.Loopback);
            using var stop = new CancellationTokenSource();
            var pumping = PumpAsync(server, stop.Token);
            var peers = new List<BenchPeer>();
            try
            {
                var seating = Stopwatch.StartNew();
                var seated = await SeatAsync(server, sessions, rooms);
                peers.AddRange(seated.SelectMany(r => r));
                foreach (var room in seated)
                    room[0].Send(12, new ReqBody());
                await Task.WhenAll(seated.Select(r => r[0].WaitForStateAsync(3, s_wait)));
                log.WriteLine(
                    FormattableString.Invariant(
                        $"bench: {rooms} rooms seated and started in {seating.Elapsed.TotalSeconds:0.0} s"
                    )
                );
                var serverDropsBefore = UdpDrops.Of(server.UdpPort);
                var gc = GcCounts.Now();
                var uploads = Uploaders.Run(peers, server.UdpPort, measured);
                var serverDrops = UdpDrops.Of(server.UdpPort) - serverDropsBefore;
                log.WriteLine($"bench: {rooms} rooms: {GcCounts.Now() - gc}");

                var closed = peers.Count(p => p.LinkClosed);
                var result = Summarise(rooms, peers, uploads, closed, serverDrops, log);
                return result;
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

        private static Result Summarise(
            int rooms,
            List<BenchPeer> peers,
            Uploaders.Outcome uploads,
            int closed,
            long serverDrops,
            TextWriter log
        )
        {
            var sorted = uploads.ReplyMs;
            Array.Sort(sorted);
            var lag = uploads.SendLagMs;
            Array.Sort(lag);
            var playing = peers
                .Select(p => uploads.Answered[p.Index] > uploads.Sent[p.Index] / 2)
                .Chunk(Seats)
                .Count(room => room.All(x => x));
            var sent = uploads.Sent.Sum();
            var answered = sorted.Length;
            var p99 =
                sorted.Length == 0
                    ? double.PositiveInfinity
                    : MatchSceneBench.Percentile(sorted, 0.99);
            var lagP99 = lag.Length == 0 ? 0 : MatchSceneBench.Percentile(lag, 0.99);
            var keptUp = lagP99 <= PeerLateMs && uploads.PeerDrops == 0 && closed == 0;
            log.WriteLine(
                FormattableString.Invariant(
                    $"bench: {rooms} rooms: {answered} of {sent} uploads answered, reply p99 {p99:0.0} ms (slowest {(sorted.Length > 0 ? sorted[^1] : 0):0.0}), {playing} rooms played"
                )
            );
            log.WriteLine(
                FormattableString.Invariant(
                    $"bench: {rooms} rooms: the peers sent {lagP99:0.0} ms late at p99 ({(lag.Length > 0 ? lag[^1] : 0):0.0} at worst); the server's socket dropped {serverDrops} datagrams, the peers' {uploads.PeerDrops}; {closed} peers' links closed"
                )
            );
            return new Result(rooms, playing, sent == 0 ? 0 : 100.0 * answered / sent, p99, keptUp);
        }

        /// <summary>Seats every room's ten peers, several rooms at once; the first of each room owns it.</summary>
        private static async Task<List<BenchPeer[]>> SeatAsync(
            GameServer server,
            BenchSessions sessions,
            int rooms
        )
        {
            var gate = new SemaphoreSlim(RoomsSeatedAtOnce);
            var seating = Enumerable
                .Range(0, rooms)
                .Select(async r =>
                {
                    await gate.WaitAsync();
                    try
                    {
                        var room = server.CreateRoom();
                        var seated = new BenchPeer[Seats];
                        for (var s = 0; s < Seats; s++)
                        {
                            var index = r * Seats + s;
                            var uid = 1000 + index;
                            sessions.Add($"sid-{uid}", uid);
                            seated[s] = await BenchPeer.EnterAsync(
                                server,
                                room.Id,
                                uid,
                                index,
                                s_wait
                            );
                        }
                        return seated;
                    }
                    finally
                    {
                        gate.Release();
                    }
                })
                .ToList();
            return [.. await Task.WhenAll(seating)];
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
    }

    /// <summary>The collections over a stretch, whose pauses stop the server's threads with the rest.</summary>
    private readonly record struct GcCounts(int Gen0, int Gen1, int Gen2, TimeSpan Paused)
    {
        public static GcCounts Now() =>
            new(
                GC.CollectionCount(0),
                GC.CollectionCount(1),
                GC.CollectionCount(2),
                GC.GetTotalPauseDuration()
            );

        public static GcCounts operator -(GcCounts a, GcCounts b) =>
            new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2, a.Paused - b.Paused);

        public override string ToString() =>
            FormattableString.Invariant(
                $"{Gen0} collections ({Gen1} of them gen 1, {Gen2} gen 2), paused {Paused.TotalMilliseconds:0} ms in all"
            );
    }

    private sealed class BenchSessions : ISessionDirectory
    {
        private readonly Dictionary<string, long> _users = [];

        public void Add(string sid, long uid)
        {
            lock (_users)
                _users[sid] = uid;
        }

        public long? UserOf(string sid)
        {
            lock (_users)
                return _users.TryGetValue(sid, out var uid) ? uid : null;
        }
    }
}
