using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Marrowfen.Server.Wire;

/// <summary>
/// One peer on a framed TCP link. Sending never blocks: a peer that lets its queue fill, stalls in the
/// middle of a frame, goes quiet for too long or floods is dropped, and nothing else waits for it.
/// </summary>
public sealed class FramedLink
{
    /// <summary>How long a frame may take once its first bytes have come.</summary>
    public static readonly TimeSpan FrameLimit = TimeSpan.FromSeconds(10);
    public const int QueueLimit = 2048;
    public const int FramesPerSecond = 200;
    public const int Burst = 400;

    private readonly TcpClient _client;
    private readonly NetworkStream _stream;
    private readonly Channel<byte[]> _outbox = Channel.CreateBounded<byte[]>(
        new BoundedChannelOptions(QueueLimit)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        }
    );
    private readonly CancellationTokenSource _stop = new();
    private readonly TimeProvider _clock;
    private double _tokens = Burst;
    private long _lastRefill;
    private int _closed;

    private readonly TimeSpan _idleLimit;

    /// <param name="idleLimit">How long the peer may stay silent between frames.</param>
    public FramedLink(TcpClient client, TimeProvider clock, TimeSpan idleLimit)
    {
        _idleLimit = idleLimit;
        _client = client;
        _client.NoDelay = true;
        _stream = client.GetStream();
        _clock = clock;
        _lastRefill = clock.GetTimestamp();
        RemoteAddress =
            (client.Client.RemoteEndPoint as IPEndPoint)?.Address.MapToIPv4() ?? IPAddress.None;
    }

    public IPAddress RemoteAddress { get; }
    public bool IsClosed => _closed != 0;

    /// <summary>Why the link was dropped, for the log; empty when the peer closed it.</summary>
    public string CloseReason { get; private set; } = "";

    public event Action<FramedLink>? Closed;

    /// <summary>Queues a frame; a peer too slow to take it is dropped.</summary>
    public bool Send(byte[] frame)
    {
        if (IsClosed)
            return false;
        if (_outbox.Writer.TryWrite(frame))
            return true;
        Close("send queue full");
        return false;
    }

    /// <summary>Reads frames until the link ends, handing each payload (head length, head, body) on.</summary>
    public async Task RunAsync(Func<FramedLink, byte[], ValueTask> onFrame)
    {
        var writer = WriteLoopAsync();
        try
        {
            while (!IsClosed)
            {
                var payload = await Frames.ReadAsync(
                    _stream,
                    _idleLimit,
                    FrameLimit,
                    _clock,
                    _stop.Token
                );
                if (payload is null)
                    break;
                if (!TakeToken())
                {
                    Close("flooding");
                    break;
                }
                await onFrame(this, payload);
            }
        }
        catch (OperationCanceledException)
        {
            Close(_stop.IsCancellationRequested ? CloseReason : "idle");
        }
        catch (Exception e)
            when (e
                    is IOException
                        or InvalidDataException
                        or SocketException
                        or ObjectDisposedException
            )
        {
            Close(e.Message);
        }
        Close("");
        await writer;
    }

    private bool TakeToken()
    {
        var now = _clock.GetTimestamp();
        var seconds = _clock.GetElapsedTime(_lastRefill, now).TotalSeconds;
        _lastRefill = now;
        _tokens = Math.Min(Burst, _tokens + seconds * FramesPerSecond);
        if (_tokens < 1)
            return false;
        _tokens -= 1;
        return true;
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var frame in _outbox.Reader.ReadAllAsync(_stop.Token))
                await _stream.WriteAsync(frame, _stop.Token);
        }
        catch (Exception e)
            when (e
                    is IOException
                        or OperationCanceledException
                        or SocketException
                        or ObjectDisposedException
            )
        {
            Close(e is OperationCanceledException ? CloseReason : e.Message);
        }
    }

    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
            return;
        CloseReason = reason;
        _outbox.Writer.TryComplete();
        _stop.Cancel();
        _client.Close();
        Closed?.Invoke(this);
    }
}
