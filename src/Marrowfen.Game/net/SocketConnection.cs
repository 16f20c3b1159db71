/*
 * Keeps one TCP link running from the thread that calls Update. Callers take a number from
 * GetPacketId, hand the packet to SendNetMessage and get their callback through the request table
 * when a reply is drained or the wait runs out. Update drives the rest: an error event or a failed
 * heartbeat goes to OnError, which may queue a retry that RunReconnect counts down and starts. Set
 * the message handler before Init or InitClient creates a client, since it is attached only at
 * that point. Subclasses supply the heartbeat request and further reactions by overriding the
 * virtual methods.
 */
using System.Globalization;
using SocketLib;

namespace Game.NetWork.Core;

/// <summary>
/// The main-thread side of one TCP link: numbers requests, matches replies, times requests out with a
/// 503 reply, pumps connection events and frames once per frame, beats the heart and reconnects.
/// </summary>
public class SocketConnection
{
    /// <summary>The connection manager's counter; every new socket client takes the next number.</summary>
    public static int ConnectionCounter { get; set; }

    /// <summary>
    /// Outlives the client: closing or reconnecting empties the table but keeps the object, so
    /// numbering carries on across a reconnect.
    /// </summary>
    protected readonly RequestTable requests = new(
        NetDef.ResponseTimeout,
        "",
        toastOnServerError: true
    );
    protected TCPClient? tcpClient;
    protected MessageHandler? messageHandler;

    public int connectionId;
    /// <summary>
    /// Retries left. RunReconnect takes one off per elapsed wait, and at zero StartReconnectRoutine
    /// queues nothing more.
    /// </summary>
    public int reconnectNum = ServerConfig.ReconnectNum;
    public float reconnectTime = ServerConfig.ReconnectTime;
    /// <summary>
    /// Blocks StartReconnect while a retry is waiting, so repeated errors do not restart the
    /// countdown.
    /// </summary>
    public bool isReconnecting;
    /// <summary>
    /// Permission to retry: false until Init, InitClient with an address or ForceReconnect sets it,
    /// and false again after CloseConnect, so a link closed on purpose stays closed.
    /// </summary>
    public bool needReconnect;
    public bool isConnected;
    public bool isHeartBeating;
    public int heartBeatErrorNum;
    public float heartBeatTime;
    public float heartBeatInterval = 10;

    private ReconnectRoutine? _reconnect;

    public Action? OnConnectionDroped { get; set; }
    public Action? OnConnectionError { get; set; }
    public Action<string>? OnSendMessageFail { get; set; }

    /// <summary>Receives the server clock offset (server minus local Unix ms) learnt from a heartbeat.</summary>
    public Action<long>? OnServerTimeDeltaChanged { get; set; }

    public Action<long>? OnServerTimeDelay
    {
        get => requests.OnServerTimeDelay;
        set => requests.OnServerTimeDelay = value;
    }

    public TCPClient? Client => tcpClient;
    public int packet_id => requests.packet_id;
    public int ignorePacket_id => requests.ignorePacket_id;
    public int PendingRequests => requests.PendingCount;
    public bool HasReconnectPending => _reconnect != null;

    public void SetMessageHandler(MessageHandler handler) => messageHandler = handler;

    public MessageHandler? GetMessageHandler() => messageHandler;

    /// <summary>
    /// Keeps an existing client and passes it the address; only a newly created one restarts packet
    /// numbers at 1 and takes a connection id.
    /// </summary>
    public void InitClient(string serverIp, int serverPort)
    {
        NetLog.Debug("-----------Init Client---------");
        var portText = serverPort.ToString(CultureInfo.InvariantCulture);
        if (tcpClient == null)
        {
            tcpClient = new TCPClient(serverIp, portText);
            if (messageHandler != null)
                tcpClient.SetupMessageHandler(messageHandler);
            requests.ignorePacket_id = 0;
            requests.packet_id = 1;
            connectionId = ConnectionCounter++;
        }
        ResetReconnectBudget();
        tcpClient.InitClient(serverIp, portText);
    }

    public void Init()
    {
        if (tcpClient == null)
        {
            var debug = ServerConfig.IsDebugUrl();
            tcpClient = new TCPClient(
                debug ? ServerConfig.GameServerIp : ServerConfig.ReleaseServerIp,
                debug ? ServerConfig.GameServerPort : ServerConfig.ReleaseServerPort
            );
            if (messageHandler != null)
                tcpClient.SetupMessageHandler(messageHandler);
            requests.packet_id = 1;
            requests.ignorePacket_id = 0;
        }
        ResetReconnectBudget();
    }

    /// <summary>
    /// Goes through Init, so it builds a client if CloseConnect dropped the last one, and it
    /// refills the retry budget.
    /// </summary>
    public void StartConnect()
    {
        Init();
        NetLog.Debug("开始连接：" + GetType().Name);
        tcpClient!.StartConnect();
    }

    public int GetPacketId() => requests.GetPacketId();

    public void SendNetMessage(
        PackData data,
        int pkgId,
        Action<bool, RecivedMessage>? callback,
        int timeout
    )
    {
        tcpClient?.SendMsg(data);
        // Tracked even when there is no client to send with, so the caller still gets an answer
        // through the time-out. pkgId must be the number the reply will carry.
        requests.Track(pkgId, callback, timeout);
    }

    /// <summary>The per-frame pump: one connection event, then, once connected, every frame and the heartbeat.</summary>
    public void Update(float deltaTime)
    {
        // Time-outs first, so a request sent during this frame counts from now.
        requests.Advance(deltaTime);
        if (tcpClient != null)
        {
            if (tcpClient.TryTakeConnectionEvent(out var connectionEvent))
            {
                NetLog.Debug("处理Connection Event:" + connectionEvent.EventType);
                HandleConnectionEvent(connectionEvent);
            }
            // Checked after the event, so frames already waiting are handled in the same frame
            // that opens the link.
            if (isConnected)
            {
                DrainFrames();
                RunHeartBeatTimer(deltaTime);
            }
        }
        // Runs last, so a retry queued by this frame's error already loses this frame's deltaTime:
        // a wait of 1 with a deltaTime of 0.1 leaves 0.9.
        RunReconnect(deltaTime);
    }

    public void SendHeartBeatCallback(bool success, RecivedMessage message)
    {
        if (success)
        {
            heartBeatErrorNum = 0;
            NetLog.Debug("send heart beat ok");
            var timestamp = (message.body as Gameserver.RspBody)?.HeartBeat?.Timestamp ?? 0;
            OnServerTimeDeltaChanged?.Invoke(timestamp - RequestTable.NowMs);
            return;
        }
        NetLog.Debug("send heart beat error");
        heartBeatErrorNum++;
        // One failed beat is enough: the counter goes from 0 to 1, meets the limit and is back at
        // 0 before OnError runs.
        if (heartBeatErrorNum >= 1)
        {
            heartBeatErrorNum = 0;
            OnError("心跳包超时，连接断开");
            OnHeartBeatError();
        }
        SendMessageFail(message.head.Msg);
    }

    /// <summary>
    /// Reconnects even if the client reports no failure. Setting isReconnecting first keeps an
    /// error event from replacing the forced retry with a plain one. Without a client nothing is
    /// queued.
    /// </summary>
    public void ForceReconnect()
    {
        requests.Clear();
        isReconnecting = true;
        needReconnect = true;
        // With packet_id at 8 this marks 7, the number just below the counter.
        requests.ignorePacket_id = requests.packet_id - 1;
        if (tcpClient == null)
            return;
        tcpClient.ClearSocket();
        StartReconnectRoutine(force: true);
    }

    public void Close()
    {
        StopHeartBeat();
        CloseConnect();
    }

    public void CloseConnect()
    {
        needReconnect = false;
        requests.Clear();
        tcpClient?.CloseClient();
        tcpClient?.Dispose();
        tcpClient = null;
        // Cancels a waiting retry; otherwise RunReconnect would go on counting and spend a retry
        // on a client that is gone.
        _reconnect = null;
    }

    public virtual void ExitConnect()
    {
        StopHeartBeat();
        CloseConnect();
        requests.ignorePacket_id = 0;
        requests.packet_id = 1;
        heartBeatErrorNum = 0;
    }

    /// <summary>Forgets the client without closing it.</summary>
    public void InitClient() => tcpClient = null;

    public void ClearDatas() => requests.Clear();

    public void StartHeartBeat() => isHeartBeating = true;

    public void StopHeartBeat() => isHeartBeating = false;

    public void SendMessageFail(string msg) => OnSendMessageFail?.Invoke(msg);

    public virtual void OnMessage(HandledMessage message) { }

    public virtual void OnOpen(string msg)
    {
        isConnected = true;
        isReconnecting = false;
        StartHeartBeat();
    }

    public virtual void OnError(string msg)
    {
        // Queued before the listeners run, so a listener that calls Close also cancels this retry.
        StartReconnect();
        StopHeartBeat();
        OnConnectionDroped?.Invoke();
        OnConnectionError?.Invoke();
    }

    public virtual void OnClose(string msg) { }

    public virtual void SendHeartBeat() { }

    public virtual void OnHeartBeatError() { }

    protected void SolveReponseCallback(int id, bool success, RecivedMessage message) =>
        requests.SolveReponseCallback(id, success, message);

    private void HandleConnectionEvent(ConnectionEvent connectionEvent)
    {
        switch (connectionEvent.EventType)
        {
            case ConnectionEventType.OnOpen:
                OnOpen(connectionEvent.EventMessage);
                break;
            case ConnectionEventType.OnError:
                OnError(connectionEvent.EventMessage);
                break;
            case ConnectionEventType.OnClose:
                OnClose(connectionEvent.EventMessage);
                break;
        }
    }

    private void DrainFrames() => requests.DrainReplies(tcpClient?.Handler);

    private void RunHeartBeatTimer(float deltaTime)
    {
        if (!isHeartBeating)
            return;
        heartBeatTime += deltaTime;
        if (heartBeatTime < heartBeatInterval)
            return;
        // Time past the interval is dropped, not carried over: with an interval of 10 and steps of
        // 0.3, the beat goes out at 10.2 and the next count starts from 0.
        heartBeatTime = 0;
        SendHeartBeat();
    }

    private void ResetReconnectBudget()
    {
        reconnectNum = ServerConfig.ReconnectNum;
        reconnectTime = ServerConfig.ReconnectTime;
        isReconnecting = false;
        needReconnect = true;
    }

    private void StartReconnect()
    {
        if (tcpClient is not { ConnectFail: true } || isReconnecting || !needReconnect)
            return;
        NetLog.Debug("开始重新连接:" + GetType().Name);
        isReconnecting = true;
        ClearDatas();
        tcpClient.ClearSocket();
        // Must come after isReconnecting is set, because with no retries left the routine sets
        // that flag back to false.
        StartReconnectRoutine(force: false);
    }

    private void StartReconnectRoutine(bool force)
    {
        NetLog.Debug("重连协程开始！！！");
        if (reconnectNum <= 0)
        {
            isReconnecting = false;
            return;
        }
        _reconnect = new ReconnectRoutine(reconnectTime, force);
    }

    private void RunReconnect(float deltaTime)
    {
        if (_reconnect == null)
            return;
        _reconnect.Wait -= deltaTime;
        // A remainder within the tolerance counts as elapsed, so a tiny rounding rest does not
        // cost another frame.
        if (_reconnect.Wait > RequestTable.ClockTolerance)
            return;
        var force = _reconnect.Force;
        _reconnect = null;
        reconnectNum--;
        reconnectTime *= 2;
        // Waits double until they pass the cap, then start over: with a first wait of 1 and a cap
        // of 5 they run 1, 2, 4, 1.
        if (reconnectTime > ServerConfig.MaxReconnectDelay)
            reconnectTime = ServerConfig.ReconnectTime;
        if (tcpClient == null)
            return;
        // Cleared before the attempt, so that if it fails the next error event can queue another
        // retry.
        isReconnecting = false;
        if (tcpClient.ConnectFail || force)
        {
            NetLog.Debug("剩余重连次数:" + reconnectNum);
            // Calls the client directly, because this class's own StartConnect would refill the
            // budget and the retries would not run out.
            tcpClient.StartConnect();
            return;
        }
        // The client no longer reports a failure and nothing forced the retry, so the next failure
        // starts with a full budget.
        reconnectNum = ServerConfig.ReconnectNum;
        reconnectTime = ServerConfig.ReconnectTime;
    }

    private sealed class ReconnectRoutine(float wait, bool force)
    {
        public float Wait = wait;
        public readonly bool Force = force;
    }
}
