/*
 * Keeps one UDP connection to the broadcast server alive and passes its events to an IUdpCallBack
 * owner. Connecting starts the heartbeat and the first receive, each receive requests the next,
 * and a loss schedules a reconnect unless the socket was stopped. The heartbeat runs on its own
 * thread and sends through AvatarUdpManager, not through this socket directly. Socket callbacks,
 * the timer and the stopping caller may run on different threads, so the timer sits behind a lock
 * and the stop flag is volatile.
 */
using System.Net;
using System.Net.Sockets;
using AvatarUdp;
using AvatarUdpHead;

namespace Marrowfen.FaceCap;

/// <summary>What a broadcast socket reports to the connection that owns it.</summary>
public interface IUdpCallBack<in T>
{
    void OnCreat(Guid id);
    void OnError(SocketError error);
    void OnSend(EndPoint endpoint, long sent);
    /// <summary>
    /// Called only for datagrams from the server that unpack into a packet.
    /// </summary>
    void OnReceive(T obj);
    void OnDisconnect(Guid id);
}

/// <summary>
/// The one socket to the broadcast server: heartbeats while connected, decodes what arrives, and connects
/// again 1.5 s after every loss until it is stopped.
/// </summary>
public sealed class AvatarSocketThread : UdpSocketClient
{
    public static readonly TimeSpan ReconnectDelay = TimeSpan.FromSeconds(1.5);

    private readonly TimeProvider _time;
    private readonly object _timerGate = new();
    private ITimer? _reconnect;
    /// <summary>
    /// Never reset, so a stopped instance stays stopped and a new connection needs a new object.
    /// </summary>
    private volatile bool _stop;

    public AvatarSocketThread(string address, int port, TimeProvider? time = null)
        : this(new IPEndPoint(IPAddress.Parse(address), port), time) { }

    public AvatarSocketThread(IPAddress address, int port, TimeProvider? time = null)
        : this(new IPEndPoint(address, port), time) { }

    public AvatarSocketThread(IPEndPoint endpoint, TimeProvider? time = null)
        : base(endpoint)
    {
        // The heartbeat shares this clock, so a test that steps it moves beats and reconnects
        // together.
        _time = time ?? TimeProvider.System;
        Heartbeat = new AvatarHeartbeatThread(_time);
    }

    public IUdpCallBack<AvatarPacket>? callBack { get; set; }
    public AvatarHeartbeatThread Heartbeat { get; }
    public bool stop => _stop;
    public bool HasPendingReconnect
    {
        get
        {
            lock (_timerGate)
                return _reconnect is not null;
        }
    }

    public void Send(ReqHead reqHead, BroadCastReqBody reqBody) =>
        Send(UdpUtil.PackUdp(reqHead, reqBody));

    public void DisconnectAndStop()
    {
        // Set before Disconnect, so that OnDisconnected sees it and schedules nothing. The
        // callback is cleared only after Disconnect, which lets the owner still hear of the loss.
        _stop = true;
        CancelReconnect();
        Disconnect();
        callBack = null;
        // Disconnecting is synchronous here; the wait only guards a callback that is still connecting.
        while (IsConnected)
            Thread.Yield();
        Heartbeat.Stop();
    }

    protected override void OnConnected()
    {
        // Does nothing if the heartbeat is already running, as after a reconnect: a loss does not
        // stop it, and the manager drops its packets while the socket is down.
        Heartbeat.Start();
        callBack?.OnCreat(Id);
        ReceiveAsync();
    }

    protected override void OnReceived(EndPoint endpoint, byte[] buffer, long offset, long size)
    {
        // Only the server this socket was made for may speak to it.
        if (endpoint.Equals(Endpoint) && callBack is { } receiver)
        {
            // UnPackUdp takes no offset, so only data at the start of the buffer can be decoded.
            if (offset == 0 && UdpUtil.UnPackUdp(buffer, size) is { } packet)
                receiver.OnReceive(packet);
        }
        // Requested for ignored datagrams too; without it one stray packet would end all
        // receiving.
        ReceiveAsync();
    }

    protected override void OnError(SocketError error)
    {
        callBack?.OnError(error);
        Console.WriteLine("Echo UDP client caught an error with code {0}", error);
    }

    protected override void OnSent(EndPoint endpoint, long sent) =>
        callBack?.OnSend(endpoint, sent);

    protected override void OnDisconnected()
    {
        Console.WriteLine("Echo UDP client disconnected a session with Id {0}", Id);
        callBack?.OnDisconnect(Id);
        if (_stop)
            return;
        lock (_timerGate)
        {
            // Replaces any waiting timer, so at most one reconnect is pending. The timer fires
            // once: a loss at 10.0 s leads to Connect at 11.5 s.
            _reconnect?.Dispose();
            _reconnect = _time.CreateTimer(
                _ => Reconnect(),
                null,
                ReconnectDelay,
                Timeout.InfiniteTimeSpan
            );
        }
    }

    private void Reconnect()
    {
        lock (_timerGate)
        {
            // Cleared before connecting, so a timer set by a new loss is not wiped out here.
            _reconnect?.Dispose();
            _reconnect = null;
        }
        // Checked again because the timer may already have fired when the stop cancelled it.
        if (!_stop)
            Connect();
    }

    private void CancelReconnect()
    {
        lock (_timerGate)
        {
            _reconnect?.Dispose();
            _reconnect = null;
        }
    }
}

/// <summary>Sends a heartbeat through the broadcast manager every second while running.</summary>
public sealed class AvatarHeartbeatThread(TimeProvider time)
{
    public static readonly TimeSpan Period = TimeSpan.FromMilliseconds(1000);

    private readonly object _gate = new();
    private volatile bool _running;
    /// <summary>
    /// Belongs to the current run; each Start makes a new one, as a cancelled source cannot be
    /// reused.
    /// </summary>
    private CancellationTokenSource? _sleep;

    public bool isHeartBeatRunning => _running;

    public void Start()
    {
        Logger.LogDebug(nameof(AvatarHeartbeatThread), "----------- SendHeartBeat started");
        lock (_gate)
        {
            if (_running)
                return;
            _running = true;
            _sleep = new CancellationTokenSource();
            // Passed by value, so an old thread still finishing cannot pick up the next run's
            // token.
            var sleep = _sleep.Token;
            new Thread(() => Run(sleep)) { IsBackground = true, Name = "avatar heartbeat" }.Start();
        }
    }

    public void Stop()
    {
        // Signals the thread but does not wait for it, so a beat already being sent may still go
        // out.
        lock (_gate)
        {
            if (!_running)
                return;
            Logger.LogDebug(nameof(AvatarHeartbeatThread), "----------- SendHeartBeat stop");
            _running = false;
            // Wakes this thread's sleep at once; a restarted heartbeat runs on a new thread and token.
            _sleep?.Cancel();
            _sleep = null;
        }
    }

    private void Run(CancellationToken sleep)
    {
        var body = new BroadCastReqBody { HeartBeat = new BroadCastHeartBeatReq() };
        while (!sleep.IsCancellationRequested)
        {
            // The first beat goes out at once, and the wait follows it. The manager picks its
            // current socket for each beat.
            AvatarUdpManager.Instance.SendAvatarPacket(
                UdpUtil.GetReqHead(BroadCastOpType.BroadcastOpHeartbeat),
                body
            );
            try
            {
                // Cancelling the delay surfaces as an AggregateException, which ends the loop.
                // Wait gets no token of its own, or it could throw OperationCanceledException,
                // which the catch would miss.
                Task.Delay(Period, time, sleep).Wait(CancellationToken.None);
            }
            catch (AggregateException)
            {
                break;
            }
        }
        Logger.LogDebug(nameof(AvatarHeartbeatThread), "----------- SendHeartBeat closed");
    }
}
