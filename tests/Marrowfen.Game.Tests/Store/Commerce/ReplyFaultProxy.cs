using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marrowfen.Game.Tests.Store.Commerce;

/// <summary>What the link does to one web request on its way.</summary>
public enum ReplyFault
{
    Pass,

    /// <summary>The server gets the request and answers; the answer never reaches the client.</summary>
    Drop,

    /// <summary>The answer comes after the client has stopped waiting for it.</summary>
    Late,

    /// <summary>The request reaches the server twice; the client hears the second answer.</summary>
    Repeat,
}

/// <summary>
/// A web link between the client and the web API that spoils replies on order: each request takes the next
/// fault from the queue, and passes untouched once the queue is empty. One request per connection.
/// </summary>
public sealed class ReplyFaultProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint _server;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ReplyFault> _faults = new();

    public ReplyFaultProxy(Uri server, TimeSpan late)
    {
        _server = new IPEndPoint(IPAddress.Parse(server.Host), server.Port);
        Late = late;
        _listener.Start();
        _ = AcceptAsync();
    }

    public TimeSpan Late { get; }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>Requests the server was handed, repeats included.</summary>
    public int Forwarded => _forwarded;

    private int _forwarded;

    public void Spoil(params ReplyFault[] faults)
    {
        foreach (var fault in faults)
            _faults.Enqueue(fault);
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                return;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var request = await ReadRequestAsync(client.GetStream());
                var fault = _faults.TryDequeue(out var f) ? f : ReplyFault.Pass;
                var reply = await ForwardAsync(request);
                if (fault == ReplyFault.Repeat)
                    reply = await ForwardAsync(request);
                if (fault == ReplyFault.Drop)
                    return;
                if (fault == ReplyFault.Late)
                    await Task.Delay(Late, _stop.Token);
                await client.GetStream().WriteAsync(reply, _stop.Token);
            }
            catch (Exception e)
                when (e is IOException or SocketException or OperationCanceledException) { }
        }
    }

    private async Task<byte[]> ForwardAsync(byte[] request)
    {
        Interlocked.Increment(ref _forwarded);
        using var upstream = new TcpClient();
        await upstream.ConnectAsync(_server, _stop.Token);
        var stream = upstream.GetStream();
        await stream.WriteAsync(request, _stop.Token);
        using var reply = new MemoryStream();
        await stream.CopyToAsync(reply, _stop.Token);
        return reply.ToArray();
    }

    // Reads the head and the body its length names, and asks the server to close after answering.
    private static async Task<byte[]> ReadRequestAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[4096];
        int headEnd;
        while ((headEnd = HeadEnd(bytes)) < 0)
        {
            var n = await stream.ReadAsync(buffer);
            if (n == 0)
                throw new IOException("the client closed the link");
            bytes.AddRange(buffer.AsSpan(0, n));
        }
        var head = Encoding.ASCII.GetString([.. bytes[..headEnd]]);
        var length = head.Split("\r\n")
            .Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            .Select(l => int.Parse(l[15..].Trim()))
            .FirstOrDefault();
        while (bytes.Count < headEnd + 4 + length)
        {
            var n = await stream.ReadAsync(buffer);
            if (n == 0)
                throw new IOException("the client closed the link");
            bytes.AddRange(buffer.AsSpan(0, n));
        }
        var kept = head.Split("\r\n")
            .Where(l => !l.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase));
        return
        [
            .. Encoding.ASCII.GetBytes(string.Join("\r\n", kept) + "\r\nConnection: close\r\n\r\n"),
            .. bytes[(headEnd + 4)..],
        ];
    }

    private static int HeadEnd(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
            if (
                bytes[i] == '\r'
                && bytes[i + 1] == '\n'
                && bytes[i + 2] == '\r'
                && bytes[i + 3] == '\n'
            )
                return i;
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
