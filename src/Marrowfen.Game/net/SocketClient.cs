/*
 * Keeps a TCP or UDP connection to a server and moves data between it and the main thread.
 * StartConnect runs Connect and WatchConnect as tasks; a successful Connect starts ReceiveLoop,
 * which feeds reads to m_dataParser and pushes whole frames to the message handler, and SendLoop,
 * which encodes and writes what SendMsg and SendBare queued. Outcomes go into
 * ConnectionEventQueue, which the caller polls with TryTakeConnectionEvent. SetupMessageHandler
 * belongs before StartConnect, and after a failure ClearSocket provides the new socket for the
 * next StartConnect. The subclasses supply the socket, the parsing of a read and the meaning of an
 * empty one.
 */
using System.Net;
using System.Net.Sockets;

namespace SocketLib;

/// <summary>
/// One socket to a server and the four workers that serve it: connect, a 3000 ms connect watch, a
/// receive loop and a send loop. Frames and connection outcomes pass to the main thread through locked
/// queues; the client never calls game code itself.
/// </summary>
public abstract class SocketClient : IDisposable
{
    public const int ConnectTimeoutMs = 3000;
    protected const int _bufferLength = 1024;

    /// <summary>The texts by which the two kinds of client tell their log lines and errors apart.</summary>
    protected sealed record Texts(
        string Connecting,
        string Connected,
        string ServerPort,
        string InTime,
        string TimedOut,
        string NotConnected,
        string LoopsEnded,
        string CloseBegin,
        string CloseWatch,
        string CloseEnd
    );

    protected string serverip = "";
    protected string port = "";
    protected IPEndPoint? _point;
    protected Socket? _clientSocket;
    protected byte[] _buffer = new byte[_bufferLength];
    protected DataParser m_dataParser = new();
    protected MessageHandler? messageHandler;

    /// <summary>
    /// The locks cover only queue operations, never a socket call, so a slow send can't block the
    /// thread that queues.
    /// </summary>
    private readonly object _packLock = new();
    private readonly object _bareLock = new();
    private readonly object _eventLock = new();
    private Queue<PackData> waitSendPackdataMessageQueue = new();
    private Queue<byte[]> waitSendProtobufMessageQueue = new();
    private Queue<ConnectionEvent> ConnectionEventQueue = new();
    private Queue<string> MessageBox = new();

    private readonly AutoResetEvent sendWaiter = new(false);
    private readonly ManualResetEventSlim connectTimeoutCheck = new(false);
    private CancellationTokenSource? cancellationToken;
    private volatile bool _connectFail;

    // Bumped on every close, so that workers of an earlier socket end without acting for a later one.
    private int _generation;

    private Task? _connectTask;
    private Task? _receiveTask;
    private Task? _readAndSendTask;
    private Task? timeOutTask;

    /// <summary>
    /// The subclass's CreateSocket runs from here, before the body of its own constructor, so it
    /// must not need state that such a body would set.
    /// </summary>
    protected SocketClient(string serverip, string port) => InitClient(serverip, port);

    protected abstract Texts Text { get; }
    protected abstract Socket CreateSocket();

    /// <summary>Feeds one read to the parser: a slice of the stream, or one whole datagram.</summary>
    protected abstract void Feed(ReadOnlySpan<byte> read);

    /// <summary>Whether a read of zero bytes means the peer has gone.</summary>
    protected abstract bool ZeroReadIsClose { get; }

    public bool ConnectFail => _connectFail;
    public MessageHandler? Handler => messageHandler;
    internal IEnumerable<Task> Workers =>
        new[] { _connectTask, _receiveTask, _readAndSendTask, timeOutTask }.OfType<Task>();

    public void InitClient(string serverip, string port)
    {
        // A client set up again must not leave its earlier socket and workers running.
        CloseClient();
        this.serverip = serverip;
        this.port = port;
        _buffer = new byte[_bufferLength];
        lock (_packLock)
            waitSendPackdataMessageQueue = new();
        lock (_bareLock)
            waitSendProtobufMessageQueue = new();
        // Emptied before Resolve, so an error event queued for a bad address below survives for
        // the main thread to take.
        lock (_eventLock)
        {
            ConnectionEventQueue = new();
            MessageBox = new();
        }
        m_dataParser = new DataParser();
        try
        {
            _point = Resolve(serverip, port);
        }
        catch (Exception e)
        {
            NotifyConnectionError(e.Message);
            NetLog.Error(e.ToString());
        }
        _clientSocket = CreateSocket();
    }

    /// <summary>Names with ".com" go to DNS; everything else must be an address literal.</summary>
    public static IPEndPoint Resolve(string serverip, string port)
    {
        // The sockets are IPv4, so IPv6 results are passed over. A name without an IPv4 address, a
        // malformed literal or a bad port throws, and InitClient and ClearSocket catch it.
        var address = serverip.Contains(".com", StringComparison.Ordinal)
            ? Dns.GetHostAddresses(serverip)
                .First(a => a.AddressFamily == AddressFamily.InterNetwork)
            : IPAddress.Parse(serverip);
        return new IPEndPoint(
            address,
            int.Parse(port, System.Globalization.CultureInfo.InvariantCulture)
        );
    }

    public void SetupMessageHandler(MessageHandler handler)
    {
        messageHandler = handler;
        handler.Setup();
    }

    public void StartConnect()
    {
        // Socket.Connected tells only the state at the last operation, so _connectFail must also
        // be clear. A live connection answers with another OnOpen event and starts no new workers.
        if (_clientSocket is { Connected: true } && !_connectFail)
        {
            NetLog.Debug("connection has connected");
            NotifyConnectionOpen(Text.Connected);
            return;
        }
        // Must precede both tasks: the event stays set after an earlier connect or close, and the
        // watch would then end at once.
        connectTimeoutCheck.Reset();
        // Workers compare this copy with _generation: a connect begun at 0 finds 1 after a close
        // and stays silent.
        var generation = _generation;
        var socket = _clientSocket;
        _connectTask = Task.Run(() => Connect(socket, generation));
        timeOutTask = Task.Run(() => WatchConnect(generation));
    }

    /// <summary>
    /// Works without a connection too: the request stays queued until a send loop takes it. Enqueue
    /// comes before Set, so the woken loop finds the request.
    /// </summary>
    public void SendMsg(PackData? data)
    {
        if (data == null)
        {
            NetLog.Debug("send null message");
            return;
        }
        lock (_packLock)
            waitSendPackdataMessageQueue.Enqueue(data);
        sendWaiter.Set();
    }

    /// <summary>Queues an already serialized message for the bare-frame path.</summary>
    protected void SendBare(byte[] serialized)
    {
        lock (_bareLock)
            waitSendProtobufMessageQueue.Enqueue(serialized);
        sendWaiter.Set();
    }

    public bool TryTakeConnectionEvent(out ConnectionEvent connectionEvent)
    {
        lock (_eventLock)
            return ConnectionEventQueue.TryDequeue(out connectionEvent);
    }

    public RecivedMessage? Dispatcher(byte[] frame) => messageHandler?.Dispatcher(frame);

    public string GetIPName() => _clientSocket?.LocalEndPoint?.ToString() ?? "";

    public void NotifyConnectionOpen(string msg)
    {
        NetLog.Debug("NotifyConnectionOpen");
        lock (_eventLock)
            ConnectionEventQueue.Enqueue(new(ConnectionEventType.OnOpen, msg));
    }

    /// <summary>
    /// Marks the connection as failed, cancels both loops and queues an OnError event. It runs on
    /// worker threads as well as on the caller's, and it leaves the socket open for CloseClient or
    /// ClearSocket to close.
    /// </summary>
    public void NotifyConnectionError(string msg)
    {
        _connectFail = true;
        var source = cancellationToken;
        try
        {
            if (source is { IsCancellationRequested: false })
                source.Cancel();
        }
        catch (ObjectDisposedException) { }
        try
        {
            // Wakes a send loop that sleeps on an empty queue, so it ends with its connection.
            sendWaiter.Set();
        }
        catch (ObjectDisposedException) { }
        lock (_eventLock)
            ConnectionEventQueue.Enqueue(new(ConnectionEventType.OnError, msg));
        NetLog.Debug(msg);
    }

    public void CloseClient()
    {
        var socket = _clientSocket;
        if (socket == null)
            return;
        NetLog.Debug(Text.CloseBegin);
        // The bump and the cancel come before the socket closes: the exceptions that closing
        // raises in the workers are then recognised as stale and not reported as connection
        // errors.
        Interlocked.Increment(ref _generation);
        var source = cancellationToken;
        if (source is { IsCancellationRequested: false })
            source.Cancel();
        // WaitOne doesn't watch the token, so a sleeping send loop needs this signal to see the
        // cancellation.
        sendWaiter.Set();
        NetLog.Debug(Text.CloseWatch);
        connectTimeoutCheck.Set();
        CloseQuietly(socket);
        _clientSocket = null;
        // The socket is closed, so blocked reads and sends return at once; wait so no worker outlives it.
        WaitQuietly(_receiveTask, _readAndSendTask);
        // Comes after the wait, so frames pushed by the ending receive loop are cleared as well.
        messageHandler?.Close();
        lock (_eventLock)
        {
            MessageBox.Clear();
            ConnectionEventQueue.Clear();
        }
        // Only bare messages are dropped here. waitSendPackdataMessageQueue is kept, so its
        // requests go out on the next connection unless InitClient replaces the queue.
        lock (_bareLock)
            waitSendProtobufMessageQueue.Clear();
        m_dataParser.Clear();
        _buffer = new byte[_bufferLength];
        NetLog.Debug(Text.CloseEnd);
    }

    /// <summary>Closes the socket and prepares a fresh one for the same address; queued requests stay.</summary>
    public void ClearSocket()
    {
        // A failure below queues no event, but it leaves _clientSocket null; the next StartConnect
        // then fails with AddressNotAvailable and reports that.
        CloseClient();
        try
        {
            _point = Resolve(serverip, port);
            _clientSocket = CreateSocket();
        }
        catch (Exception e)
        {
            NetLog.Error(e.ToString());
        }
    }

    public void Dispose()
    {
        CloseClient();
        sendWaiter.Dispose();
        GC.SuppressFinalize(this);
    }

    private void Connect(Socket? socket, int generation)
    {
        NetLog.Debug(Text.Connecting);
        try
        {
            if (socket == null || _point == null)
                throw new SocketException((int)SocketError.AddressNotAvailable);
            socket.Connect(_point);
        }
        catch (Exception e)
            when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            connectTimeoutCheck.Set();
            if (generation != _generation)
                return;
            NotifyConnectionError(e.Message);
            NetLog.Error(e.ToString());
            return;
        }
        connectTimeoutCheck.Set();
        if (generation != _generation)
            return;
        NetLog.Debug(Text.Connected);
        NetLog.Debug(Text.ServerPort + socket.RemoteEndPoint);
        _connectFail = false;
        var source = new CancellationTokenSource();
        source.Token.Register(() => NetLog.Debug(Text.LoopsEnded));
        cancellationToken = source;
        // Drops a signal left by a close. No queued message is missed, since the send loop looks
        // at both queues before it first waits.
        sendWaiter.Reset();
        // Handler and parser are emptied before the receive loop starts; done later, this would
        // throw away frames of the new connection.
        messageHandler?.Start();
        m_dataParser.Clear();
        _receiveTask = Task.Factory.StartNew(
            () => ReceiveLoop(socket, source.Token),
            TaskCreationOptions.LongRunning
        );
        _readAndSendTask = Task.Factory.StartNew(
            () => SendLoop(socket, source.Token),
            TaskCreationOptions.LongRunning
        );
        // Checked under the event lock: a close that ran meanwhile has already cleared the queue, and a
        // late "open" must not follow it.
        lock (_eventLock)
            if (generation == _generation)
                ConnectionEventQueue.Enqueue(new(ConnectionEventType.OnOpen, Text.Connected));
    }

    private void WatchConnect(int generation)
    {
        NetLog.Debug("开启超时检测");
        // True means Connect finished or CloseClient ran within 3000 ms, so this return covers
        // success, failure and close alike.
        if (connectTimeoutCheck.Wait(ConnectTimeoutMs))
        {
            NetLog.Debug(Text.InTime);
            return;
        }
        if (generation != _generation)
            return;
        NetLog.Debug(Text.TimedOut);
        _connectFail = true;
        NotifyConnectionError(Text.TimedOut);
    }

    private void ReceiveLoop(Socket socket, CancellationToken token)
    {
        // CloseClient replaces _buffer, so the loop keeps the array it started with.
        var buffer = _buffer;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var read = socket.Receive(buffer);
                if (read == 0 && ZeroReadIsClose)
                {
                    if (!token.IsCancellationRequested)
                        NotifyConnectionError("server closed the connection");
                    return;
                }
                Feed(buffer.AsSpan(0, read));
                // One read may complete no frame, one or several, so the parser is drained before
                // the next blocking Receive.
                while (m_dataParser.GetSingleData() is { } frame)
                    messageHandler?.PushMessage(frame);
            }
        }
        catch (Exception e)
            when (e is SocketException or ObjectDisposedException or InvalidDataException)
        {
            if (e is not InvalidDataException)
                NetLog.Debug(e.StackTrace ?? e.Message);
            // Unreadable data ends the connection as a socket error does. After a cancel the
            // exception is just the result of closing and isn't reported.
            if (!token.IsCancellationRequested)
                NotifyConnectionError(e.Message);
        }
    }

    private void SendLoop(Socket socket, CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                // Bare messages go first: each continue returns here, so with one bare message and
                // two requests queued the order is bare, request, request.
                if (TryTake(_bareLock, waitSendProtobufMessageQueue, out var bare))
                {
                    if (socket.Connected)
                        socket.Send(m_dataParser.EncoderData(bare));
                    continue;
                }
                if (TryTake(_packLock, waitSendPackdataMessageQueue, out var pack))
                {
                    if (!socket.Connected)
                    {
                        NotifyConnectionError(Text.NotConnected);
                        continue;
                    }
                    socket.Send(m_dataParser.EncoderData(pack));
                    continue;
                }
                // Both queues were empty when checked. A message queued since then sets the event,
                // so the wait doesn't miss it.
                sendWaiter.WaitOne();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            if (token.IsCancellationRequested)
                return;
            NotifyConnectionError(e.Message);
            NetLog.Error(e.ToString());
        }
    }

    private static bool TryTake<T>(object gate, Queue<T> queue, out T item)
    {
        lock (gate)
            return queue.TryDequeue(out item!);
    }

    private static void CloseQuietly(Socket socket)
    {
        try
        {
            if (socket.Connected)
                socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e)
        {
            NetLog.Debug(e.Message);
        }
        try
        {
            socket.Close();
            socket.Dispose();
        }
        catch (Exception e)
        {
            NetLog.Debug(e.Message);
        }
    }

    private static void WaitQuietly(params Task?[] tasks)
    {
        foreach (var task in tasks)
        {
            try
            {
                // Waits at most 1000 ms for each task, so the two loops hold up a close for about
                // 2 seconds at worst. A task that never started is null and skipped.
                task?.Wait(1000);
            }
            catch (AggregateException) { }
        }
    }
}

public sealed class TCPClient(string serverip, string port) : SocketClient(serverip, port)
{
    private static readonly Texts TcpTexts = new(
        "正在连接服务器……",
        "connect server success",
        "server port:",
        "连接未超时……",
        "tcp 建立连接超时, 关闭连接",
        "网络未连接",
        "tcp work task ended",
        "开始关闭连接！！！",
        "关闭超时检测",
        "关闭连接！！！"
    );

    protected override Texts Text => TcpTexts;
    protected override bool ZeroReadIsClose => true;

    /// <summary>
    /// NoDelay turns off Nagle's algorithm, so small frames are sent without waiting to be merged.
    /// </summary>
    protected override Socket CreateSocket() =>
        new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };

    protected override void Feed(ReadOnlySpan<byte> read) => m_dataParser.ConstructPacket(read);

    /// <summary>The bare-message path: the message alone behind its length, sent before any request.</summary>
    public void SendMsg(Google.Protobuf.IMessage? message)
    {
        if (message == null)
        {
            NetLog.Debug("send null message");
            return;
        }
        // Serialized on the caller's thread, so changes made to the message afterwards don't reach
        // the queued bytes.
        SendBare(Google.Protobuf.MessageExtensions.ToByteArray(message));
    }
}

public sealed class UDPClient(string serverip, string port) : SocketClient(serverip, port)
{
    private static readonly Texts UdpTexts = new(
        "connecting udp to server",
        "connect udp server success",
        "udp server port:",
        "udp 连接正常",
        "udp 建立连接超时, 关闭连接",
        "udp 网络未连接",
        "udp work task ended",
        "close game udp connection begin",
        "udp 关闭超时检测",
        "close game udp connection end"
    );

    protected override Texts Text => UdpTexts;
    /// <summary>
    /// An empty datagram is valid in UDP and says nothing about the peer, so the loop reads on.
    /// </summary>
    protected override bool ZeroReadIsClose => false;

    /// <summary>
    /// Connect on a UDP socket sets the default peer without a handshake, so OnOpen doesn't show
    /// that the server is there.
    /// </summary>
    protected override Socket CreateSocket() =>
        new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);

    protected override void Feed(ReadOnlySpan<byte> read) => m_dataParser.ConstructDatagram(read);
}
