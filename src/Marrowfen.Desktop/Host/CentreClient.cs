using System.Collections.Concurrent;
using System.Net.Sockets;
using Connector;
using Gamecenter;
using Google.Protobuf;
using Head;
using Marrowfen.Server.Wire;

namespace Marrowfen.Desktop.Host;

/// <summary>Where the centre placed the player.</summary>
public sealed record RoomPlace(long Gid, string Host, int Port);

/// <summary>
/// The host's own link to the match centre: it signs in with the session id and asks for rooms. Replies are
/// matched by packet id; each call gives up after a few seconds so the player is never left waiting.
/// </summary>
public sealed class CentreClient(string host, int port, string sid, long uid) : IAsyncDisposable
{
    private const int ConnectorCommand = (int)CommandType.CommandConnector;
    private const int CentreCommand = 3;
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly ConcurrentDictionary<int, TaskCompletionSource<(RspHead, byte[])>> _waiting =
        new();
    private readonly SemaphoreSlim _connect = new(1, 1);

    // Calls come from several tasks at once; one frame must be written whole before the next.
    private readonly SemaphoreSlim _write = new(1, 1);
    private TcpClient? _client;
    private NetworkStream? _stream;

    // The stream whose reader still runs; cleared when the centre closes the link, which the socket's own
    // Connected flag does not notice until a write fails.
    private NetworkStream? _live;
    private int _pid;
    private Task _reading = Task.CompletedTask;

    /// <summary>Quick match: a public waiting room with a free seat, or a new one.</summary>
    public async Task<RoomPlace> MatchAsync(string name, int gender)
    {
        var (_, body) = await CallAsync(
            OpType.Match,
            new ReqBody
            {
                Match = new MatchReq { Name = name, Gender = gender },
            }
        );
        var match = RspBody.Parser.ParseFrom(body).Match;
        return new RoomPlace(match.Gid, match.GameServerHost, match.GameServerPort);
    }

    public async Task<RoomPlace> CreateAsync()
    {
        var (_, body) = await CallAsync(OpType.NewGame, new ReqBody { NewGame = new NewGameReq() });
        var created = RspBody.Parser.ParseFrom(body).NewGame;
        return new RoomPlace(created.Gid, created.GameServerHost, created.GameServerPort);
    }

    /// <summary>The room with that code, or null when there is none.</summary>
    public async Task<RoomPlace?> SearchAsync(long gid)
    {
        try
        {
            var (_, body) = await CallAsync(
                OpType.SearchGame,
                new ReqBody
                {
                    SearchGame = new SearchGameReq { Gid = gid, Source = 6 },
                }
            );
            var found = RspBody.Parser.ParseFrom(body).SearchGame;
            return found.Exist ? new RoomPlace(gid, found.Host, found.Port) : null;
        }
        catch (CentreRefusedException)
        {
            return null;
        }
    }

    public async Task<RoomPlace?> GameStateAsync()
    {
        var (_, body) = await CallAsync(
            OpType.GetGameState,
            new ReqBody { GetGameState = new GetGameStateReq() }
        );
        var state = RspBody.Parser.ParseFrom(body).GetGameState;
        return state.InGame
            ? new RoomPlace(state.Gid, state.GameServerHost, state.GameServerPort)
            : null;
    }

    /// <summary>Whether a failed call means the centre could not be reached, rather than that it refused.</summary>
    public static bool IsUnreachable(Exception e) =>
        e
            is IOException
                or SocketException
                or TimeoutException
                or OperationCanceledException
                or ObjectDisposedException;

    private async Task<(RspHead, byte[])> CallAsync(OpType op, ReqBody body)
    {
        await EnsureBoundAsync();
        return await SendAsync(CentreCommand, (int)op, body);
    }

    private async Task EnsureBoundAsync()
    {
        await _connect.WaitAsync();
        try
        {
            if (_client is { Connected: true } && _live is { } live && live == _stream)
                return;
            _client?.Dispose();
            _client = new TcpClient { NoDelay = true };
            using (var limit = new CancellationTokenSource(CallTimeout))
                await _client.ConnectAsync(host, port, limit.Token);
            _stream = _client.GetStream();
            _live = _stream;
            _reading = ReadLoopAsync(_stream);
            await SendAsync(
                ConnectorCommand,
                (int)ConnectorOpType.BindUser,
                new ConnReqBody { BindUser = new BindUserReq { Sid = sid } }
            );
        }
        finally
        {
            _connect.Release();
        }
    }

    private async Task<(RspHead, byte[])> SendAsync(int command, int type, IMessage body)
    {
        var pid = Interlocked.Increment(ref _pid);
        var waiting = new TaskCompletionSource<(RspHead, byte[])>(
            TaskCreationOptions.RunContinuationsAsynchronously
        );
        _waiting[pid] = waiting;
        var head = new ReqHead
        {
            Uid = uid,
            Command = command,
            Type = type,
            Pid = pid,
        };
        var frame = Frames.Encode(head, body);
        await _write.WaitAsync();
        try
        {
            await _stream!.WriteAsync(frame);
        }
        catch
        {
            _waiting.TryRemove(pid, out _);
            throw;
        }
        finally
        {
            _write.Release();
        }
        var finished = await Task.WhenAny(waiting.Task, Task.Delay(CallTimeout));
        _waiting.TryRemove(pid, out _);
        if (finished != waiting.Task)
            throw new TimeoutException("the match centre did not answer");
        var (rspHead, rspBody) = await waiting.Task;
        if (rspHead.Code != 200)
            throw new CentreRefusedException(rspHead.Code, rspHead.Msg);
        return (rspHead, rspBody);
    }

    private async Task ReadLoopAsync(NetworkStream stream)
    {
        try
        {
            while (await Frames.ReadAsync(stream, CancellationToken.None) is { } payload)
            {
                if (!Frames.Split(payload, out var h, out var b))
                    break;
                var head = RspHead.Parser.ParseFrom(h.Span);
                if (_waiting.TryRemove(head.Pid, out var waiting))
                    waiting.TrySetResult((head, b.ToArray()));
            }
        }
        catch (Exception e)
            when (e
                    is IOException
                        or ObjectDisposedException
                        or InvalidDataException
                        or InvalidProtocolBufferException
            ) { }
        Interlocked.CompareExchange(ref _live, null, stream);
        foreach (var waiting in _waiting.Values)
            waiting.TrySetException(new IOException("the match centre closed the link"));
    }

    public async ValueTask DisposeAsync()
    {
        _client?.Dispose();
        try
        {
            await _reading;
        }
        catch (Exception) { }
    }
}

public sealed class CentreRefusedException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}

/// <summary>
/// Carries the module's match-centre frames: each frame the module hands over goes to the centre as it is,
/// and each frame from the centre goes back without its length, one per buffer. The centre answers only a
/// bound link, so the module's bind is kept and sent first whenever the socket has to be opened again.
/// </summary>
public sealed class CentreRelay(string host, int port)
    : NativeCallUnity.SocketProxy.IHostTcpBridge,
        IAsyncDisposable
{
    private const int LengthField = 4;

    private readonly Lock _gate = new();
    private Action<byte[]>? _receiver;
    private TcpClient? _client;
    private NetworkStream? _stream;
    private byte[]? _bind;
    private Task _reading = Task.CompletedTask;

    public void RegisterUnityTcp(Action<byte[]> onTcpReceived) => _receiver = onTcpReceived;

    public void OnUnityTcpSend(byte[] content)
    {
        lock (_gate)
        {
            var isBind = IsBind(content);
            if (isBind)
                _bind = content;
            if (_client is not { Connected: true } || _stream is null)
            {
                _client?.Dispose();
                _client = new TcpClient { NoDelay = true };
                _client.Connect(host, port);
                _stream = _client.GetStream();
                _reading = ReadLoopAsync(_stream);
                // The answer to a bind sent again names a request the module has finished with; it drops it.
                if (!isBind && _bind is { } bind)
                    _stream.Write(bind);
            }
            _stream.Write(content);
        }
    }

    /// <summary>Whether a frame is the connector's bind of a user (command 1, type 1).</summary>
    public static bool IsBind(byte[] frame)
    {
        if (
            frame.Length <= LengthField
            || !Frames.Split(frame.AsMemory(LengthField), out var head, out _)
        )
            return false;
        try
        {
            var parsed = ReqHead.Parser.ParseFrom(head.Span);
            return parsed.Command == (int)CommandType.CommandConnector
                && parsed.Type == (int)ConnectorOpType.BindUser;
        }
        catch (InvalidProtocolBufferException)
        {
            return false;
        }
    }

    private async Task ReadLoopAsync(NetworkStream stream)
    {
        try
        {
            while (await Frames.ReadAsync(stream, CancellationToken.None) is { } payload)
                _receiver?.Invoke(payload);
        }
        catch (Exception e)
            when (e is IOException or ObjectDisposedException or InvalidDataException) { }
        // The centre closed the link: the next frame opens a new one.
        lock (_gate)
            if (_stream == stream)
                _stream = null;
    }

    public async ValueTask DisposeAsync()
    {
        lock (_gate)
            _client?.Dispose();
        try
        {
            await _reading;
        }
        catch (Exception) { }
    }
}
