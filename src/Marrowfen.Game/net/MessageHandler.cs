using Google.Protobuf;
using Head;

namespace SocketLib;

public enum ConnectionEventType
{
    OnOpen = 0,
    OnError = 1,
    OnClose = 2,
}

public readonly record struct ConnectionEvent(ConnectionEventType EventType, string EventMessage);

/// <summary>
/// The receive side of a link: frames queued by a socket worker (or the host's thread) and taken by the
/// main thread's pump. Subclasses decide how a frame becomes a message.
/// </summary>
public class MessageHandler : IDisposable
{
    protected readonly object locker = new();
    protected Queue<byte[]> recivedMessages = new();
    protected Queue<HandledMessage> serverMessages = new();
    protected Dictionary<int, Action<byte[]>> handles = new();
    protected AutoResetEvent? workWaiter;
    protected CancellationTokenSource? CancellationToken;
    protected Task? workTask;

    public int PendingCount
    {
        get
        {
            lock (locker)
                return recivedMessages.Count;
        }
    }

    public IReadOnlyCollection<HandledMessage> ServerMessages => serverMessages;

    public void Setup(Queue<byte[]>? _ = null)
    {
        lock (locker)
        {
            serverMessages = new();
            recivedMessages = new();
            handles = new();
        }
    }

    public void Start()
    {
        RegisterHandles();
        // Started again on every connect: the event of the previous connection is released.
        var previous = workWaiter;
        workWaiter = new AutoResetEvent(false);
        previous?.Dispose();
        CancellationToken = new CancellationTokenSource();
        CancellationToken.Token.Register(() => NetLog.Debug("message handle stoped"));
        lock (locker)
            recivedMessages.Clear();
    }

    public void PushMessage(byte[] frame)
    {
        lock (locker)
            recivedMessages.Enqueue(frame);
        try
        {
            workWaiter?.Set();
        }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Takes the oldest queued frame under the lock.</summary>
    public bool TryTake(out byte[] frame)
    {
        lock (locker)
            return recivedMessages.TryDequeue(out frame!);
    }

    public void Close()
    {
        if (CancellationToken == null)
            return;
        try
        {
            if (!CancellationToken.IsCancellationRequested)
                CancellationToken.Cancel();
            lock (locker)
            {
                recivedMessages.Clear();
                serverMessages.Clear();
            }
            workWaiter?.Set();
        }
        catch (Exception e)
        {
            NetLog.Error("stop handle message error" + e);
        }
    }

    protected virtual void RegisterHandles() { }

    /// <summary>Splits a game frame and reads its head and a match-centre reply body.</summary>
    public virtual RecivedMessage? Dispatcher(byte[] frame)
    {
        var parts = DataParser.DecodeToIMessage(frame);
        var head = new RspHead();
        head.MergeFrom(parts[0]);
        var body = new Gamecenter.RspBody();
        body.MergeFrom(parts[1]);
        return new RecivedMessage { head = head, body = body };
    }

    /// <summary>A worker form of the drain; the links of this module drain in their per-frame pump instead.</summary>
    public void HandleBytesMessage()
    {
        var token = CancellationToken?.Token ?? System.Threading.CancellationToken.None;
        while (!token.IsCancellationRequested)
        {
            while (TryTake(out var frame))
            {
                try
                {
                    Dispatcher(frame);
                }
                catch (Exception e)
                {
                    NetLog.Error("parse proto error:" + e);
                }
            }
            workWaiter?.WaitOne();
        }
        NetLog.Debug("HandleBytesMessage message handle stoped");
    }

    public virtual void Dispose()
    {
        workWaiter?.Dispose();
        GC.SuppressFinalize(this);
    }
}
