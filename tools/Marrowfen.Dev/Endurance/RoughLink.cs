/*
 * Relays TCP and UDP traffic between loopback ports picked by the system and two given targets,
 * spoiling it at random on the way. The constructor starts two loops. One accepts TCP clients and
 * gives each a carrier with a pump per direction and a timer that may cut both; the other takes
 * client datagrams and sends them on through a socket kept for that client, whose answers return
 * on a loop of their own. The loops share the random source, the task list and the socket table,
 * and take one lock to touch them. DisposeAsync stops the loops, closes the sockets and waits for
 * the tasks.
 */
using System.Net;
using System.Net.Sockets;

namespace Marrowfen.Dev.Endurance;

/// <summary>How rough the way between client and server is.</summary>
public sealed record Roughness(
    int MaxPieces = 4,
    int MaxDelayMs = 40,
    double SlowChance = 0.02,
    int SlowDelayMs = 250,
    double CutChancePerSecond = 0.01,
    double DropChance = 0.1,
    double RepeatChance = 0.05,
    double ReorderChance = 0.1
);

/// <summary>
/// A local stand-in for a bad network in front of one TCP port and one UDP port: TCP is passed on late, in
/// pieces that split frames, and now and then cut; UDP datagrams are dropped, repeated and sent out of order.
/// Delays run on the clock the game and its servers keep, so a run faster than real time meets the same
/// network. Counts what it did so a run can say how rough it was.
/// </summary>
public sealed class RoughLink : IAsyncDisposable
{
    private readonly IPEndPoint _tcpTarget;
    private readonly IPEndPoint _udpTarget;
    private readonly Roughness _rough;
    private readonly Random _random;
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _running = [];
    private readonly Dictionary<IPEndPoint, (UdpClient Socket, Lane Up)> _upstreams = [];
    /// <summary>
    /// Guards the random source, the task list, the upstream table and the held datagrams while the
    /// loops run. No await may happen while it is held, so work that waits is done after it is
    /// released.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly TimeProvider _clock;

    public RoughLink(
        IPEndPoint tcpTarget,
        IPEndPoint udpTarget,
        int seed,
        TimeProvider clock,
        Roughness? rough = null
    )
    {
        _clock = clock;
        _tcpTarget = tcpTarget;
        _udpTarget = udpTarget;
        _rough = rough ?? new Roughness();
        // The seed fixes the sequence of draws, but all links draw from this one source, so which
        // link gets which number still depends on the timing of the tasks.
        _random = new Random(seed);
        _listener.Start();
        // Off the caller's thread, whose context (the game's) no loop here may come back to.
        _running.Add(Task.Run(AcceptAsync));
        _running.Add(Task.Run(ClientDatagramsAsync));
    }

    /// <summary>
    /// The listener is bound to port 0, so the real port is known only once it has started, which
    /// the constructor has done by the time a caller can ask.
    /// </summary>
    public int TcpPort => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public int UdpPort => ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;

    /// <summary>
    /// These are fields rather than properties because Interlocked.Increment needs a reference to
    /// them; several loops count at once.
    /// </summary>
    public int Links;
    public int Cuts;
    public int Pieces;
    public int Dropped;
    public int Repeated;
    public int Reordered;
    public int Datagrams;

    private int Next(int max)
    {
        // Random is not safe for use from several threads, and the pumps and datagram loops draw
        // at the same time.
        lock (_gate)
            return _random.Next(max);
    }

    private bool Chance(double p)
    {
        lock (_gate)
            return _random.NextDouble() < p;
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e)
                when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref Links);
            lock (_gate)
                _running.Add(CarryAsync(client));
        }
    }

    private async Task CarryAsync(TcpClient client)
    {
        using var server = new TcpClient();
        using (client)
        {
            try
            {
                await server.ConnectAsync(_tcpTarget, _stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                return;
            }
            // Linked to the stop token, so the pumps and the cutter need to watch only this one
            // source, whether the link alone ends or the whole relay does.
            using var cut = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            var up = PumpAsync(client.GetStream(), server.GetStream(), cut);
            var down = PumpAsync(server.GetStream(), client.GetStream(), cut);
            var cutter = CutAsync(cut);
            await Task.WhenAny(up, down).ConfigureAwait(false);
            await cut.CancelAsync().ConfigureAwait(false);
            // All three tasks still use the streams and the cut source, so they must finish before
            // the using blocks dispose of them.
            await Task.WhenAll(up, down, cutter).ConfigureAwait(false);
        }
    }

    // Once a second the link may be cut, as a phone walking out of reach would cut it.
    private async Task CutAsync(CancellationTokenSource cut)
    {
        try
        {
            while (!cut.IsCancellationRequested)
            {
                await Task.Delay(TimeSpan.FromSeconds(1), _clock, cut.Token).ConfigureAwait(false);
                // Drawn after each full second on the given clock, so a link younger than that is
                // not cut here. At the default 0.01 a link lasts about 100 seconds on average.
                if (!Chance(_rough.CutChancePerSecond))
                    continue;
                Interlocked.Increment(ref Cuts);
                await cut.CancelAsync().ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) { }
    }

    private async Task PumpAsync(NetworkStream from, NetworkStream to, CancellationTokenSource cut)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var read = await from.ReadAsync(buffer, cut.Token).ConfigureAwait(false);
                // Zero bytes means the sender closed its side; returning runs the finally block,
                // which ends the other direction too.
                if (read == 0)
                    return;
                // The upper bound of Next is exclusive, hence the + 1: by default 2 reads in 100
                // wait 250 ms and the others 0 to 40 ms. The next read starts only after this one
                // is written, so delays never reorder the stream.
                var delay = Chance(_rough.SlowChance)
                    ? _rough.SlowDelayMs
                    : Next(_rough.MaxDelayMs + 1);
                if (delay > 0)
                    await Task.Delay(TimeSpan.FromMilliseconds(delay), _clock, cut.Token)
                        .ConfigureAwait(false);
                var pieces = 1 + Next(_rough.MaxPieces);
                for (var at = 0; at < read; )
                {
                    // The last allowed piece takes all that is left, so no byte is lost. With 100
                    // bytes and 3 pieces, draws of 29 and 49 give 30, 50 and then the remaining
                    // 20. A large draw may use up the bytes sooner, giving fewer pieces.
                    var piece =
                        pieces-- <= 1 ? read - at : Math.Min(read - at, 1 + Next(read - at));
                    await to.WriteAsync(buffer.AsMemory(at, piece), cut.Token)
                        .ConfigureAwait(false);
                    Interlocked.Increment(ref Pieces);
                    at += piece;
                    // A moment between pieces, so the reader meets half a frame.
                    if (at < read)
                        await Task.Delay(1, cut.Token).ConfigureAwait(false);
                }
            }
        }
        catch (Exception e)
            when (e
                    is IOException
                        or OperationCanceledException
                        or ObjectDisposedException
                        or SocketException
            ) { }
        finally
        {
            // Either side ending ends both, as a cut cable does.
            await cut.CancelAsync().ConfigureAwait(false);
        }
    }

    private async Task ClientDatagramsAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult datagram;
            try
            {
                datagram = await _udp.ReceiveAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (SocketException)
            {
                // A socket error while receiving does not end the loop; cancellation or disposal
                // of the socket does.
                continue;
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            var (upstream, lane) = UpstreamOf(datagram.RemoteEndPoint);
            await Roughly(lane, datagram.Buffer, bytes => upstream.SendAsync(bytes, _udpTarget))
                .ConfigureAwait(false);
        }
    }

    /// <summary>One socket towards the server per client address, so answers find their way back.</summary>
    private (UdpClient, Lane) UpstreamOf(IPEndPoint client)
    {
        lock (_gate)
        {
            if (_upstreams.TryGetValue(client, out var known))
                return known;
            // A port of its own makes each client look like a separate peer to the server, and
            // whatever arrives on it can be sent back to that one client.
            var upstream = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            _upstreams[client] = (upstream, new Lane());
            _running.Add(ServerDatagramsAsync(upstream, client));
            return _upstreams[client];
        }
    }

    private async Task ServerDatagramsAsync(UdpClient upstream, IPEndPoint client)
    {
        // Answers get their own lane, apart from the one in the table, so a datagram held in one
        // direction is never released into the other.
        var lane = new Lane();
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                var datagram = await upstream.ReceiveAsync(_stop.Token).ConfigureAwait(false);
                await Roughly(lane, datagram.Buffer, bytes => _udp.SendAsync(bytes, client))
                    .ConfigureAwait(false);
            }
            catch (SocketException) { }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
        }
    }

    /// <summary>One direction of one client's datagrams, with the one held back to go out of order.</summary>
    private sealed class Lane
    {
        /// <summary>
        /// Null when nothing is held; read and written under the gate.
        /// </summary>
        public byte[]? Held;
    }

    // Dropped, sent twice, or held back to go after the next one.
    private async Task Roughly(Lane lane, byte[] datagram, Func<byte[], ValueTask<int>> send)
    {
        // Counted before its fate is drawn, so the total includes dropped datagrams but not the
        // extra copies.
        Interlocked.Increment(ref Datagrams);
        if (Chance(_rough.DropChance))
        {
            Interlocked.Increment(ref Dropped);
            return;
        }
        byte[]? late;
        lock (_gate)
        {
            // Whatever was held is taken out first, and a new one is held only if there was none,
            // so a lane keeps at most one. If A is held and B arrives, B goes out and then A; if B
            // is dropped, A stays held until C has gone. The sends wait until the gate is
            // released.
            late = lane.Held;
            lane.Held = null;
            if (late is null && _random.NextDouble() < _rough.ReorderChance)
            {
                lane.Held = datagram;
                Reordered++;
                return;
            }
        }
        await send(datagram).ConfigureAwait(false);
        if (Chance(_rough.RepeatChance))
        {
            Interlocked.Increment(ref Repeated);
            await send(datagram).ConfigureAwait(false);
        }
        if (late is not null)
            await send(late).ConfigureAwait(false);
    }

    public string Describe() =>
        $"links {Links}, cuts {Cuts}, tcp pieces {Pieces}, datagrams {Datagrams} "
        + $"(dropped {Dropped}, repeated {Repeated}, reordered {Reordered})";

    public async ValueTask DisposeAsync()
    {
        // Cancelled before the sockets are closed, so loops woken by the closing find the stop
        // already set.
        await _stop.CancelAsync().ConfigureAwait(false);
        _listener.Stop();
        _udp.Dispose();
        lock (_gate)
            foreach (var (upstream, _) in _upstreams.Values)
                upstream.Dispose();
        Task[] running;
        // Copied under the gate because the loops add to the list, and awaited outside it because
        // a lock cannot be held across an await.
        lock (_gate)
            running = [.. _running];
        try
        {
            await Task.WhenAll(running).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { }
    }
}
