/*
 * Runs a UDP link from the thread that calls Update: numbered requests go out through
 * SendNetMessage, and replies or time-outs come back through the request table. InitClient with an
 * address must come before StartConnect, which does nothing without a client. An error event leads
 * through OnError and StartReconnect to a countdown that RunReconnect finishes by connecting
 * again. CloseConnect cancels that countdown and withdraws the permission to retry until the link
 * is set up again or a reconnect is forced.
 */
using System.Globalization;
using SocketLib;

namespace Game.NetWork.Core;

/// <summary>
/// The main-thread side of the UDP link to the game server: the request rules of the TCP link without
/// a heartbeat or a connected flag. Frames are drained before the connection event, and a server error
/// shows no toast here.
/// </summary>
public class UDPConnection
{
    protected readonly RequestTable requests = new(
        NetDef.ResponseTimeout,
        "",
        toastOnServerError: false
    );
    protected UDPClient? udpClient;
    protected MessageHandler? messageHandler;

    public int connectionId;
    public int reconnectNum = ServerConfig.ReconnectNum;
    public float reconnectTime = ServerConfig.ReconnectTime;
    /// <summary>
    /// True from the moment a retry is queued until it fires or the link opens; StartReconnect does
    /// nothing meanwhile.
    /// </summary>
    public bool isReconnecting;
    public bool needReconnect;

    /// <summary>
    /// Null when no retry is waiting. Force means connecting even if the client reports no failure.
    /// </summary>
    private (float Wait, bool Force)? _reconnect;

    public Action? OnConnectionDroped { get; set; }
    public Action? OnConnectionError { get; set; }
    public Action<string>? OnSendMessageFail { get; set; }

    public Action<long>? OnServerTimeDelay
    {
        get => requests.OnServerTimeDelay;
        set => requests.OnServerTimeDelay = value;
    }

    public UDPClient? Client => udpClient;
    public int packet_id => requests.packet_id;
    public bool HasReconnectPending => _reconnect != null;

    public void SetMessageHandler(MessageHandler handler) => messageHandler = handler;

    public MessageHandler? GetMessageHandler() => messageHandler;

    public void InitClient(string serverIp, int serverPort)
    {
        var portText = serverPort.ToString(CultureInfo.InvariantCulture);
        if (udpClient == null)
        {
            udpClient = new UDPClient(serverIp, portText);
            // The handler is attached only on creation, so a later SetMessageHandler reaches the
            // next client, not this one.
            if (messageHandler != null)
                udpClient.SetupMessageHandler(messageHandler);
            requests.ignorePacket_id = 0;
            requests.packet_id = 1;
            // Draws on the TCP links' counter, so both kinds of link take their ids from one
            // sequence.
            connectionId = SocketConnection.ConnectionCounter++;
        }
        // Also done for a kept client, so each call with an address refills the budget and allows
        // retries again.
        reconnectNum = ServerConfig.ReconnectNum;
        reconnectTime = ServerConfig.ReconnectTime;
        isReconnecting = false;
        needReconnect = true;
        udpClient.InitClient(serverIp, portText);
    }

    public void StartConnect()
    {
        if (udpClient == null)
            return;
        udpClient.StartConnect();
        NetLog.Debug("StartConnect" + GetType().Name);
    }

    public int GetPacketId() => requests.GetPacketId();

    public void SendNetMessage(
        PackData data,
        int pkgId,
        Action<bool, RecivedMessage>? callback,
        int timeout
    )
    {
        udpClient?.SendMsg(data);
        // Runs even without a client, so the callback is still answered by the time-out.
        requests.Track(pkgId, callback, timeout);
    }

    /// <summary>The per-frame pump: every queued frame first, then at most one connection event.</summary>
    public void Update(float deltaTime)
    {
        // Time-outs first, so a request sent during this frame counts from now.
        requests.Advance(deltaTime);
        if (udpClient != null)
        {
            DrainFrames();
            // Draining can run reply callbacks that close the link, so the field is tested for
            // null again.
            if (udpClient?.TryTakeConnectionEvent(out var connectionEvent) == true)
            {
                NetLog.Debug("HandleConnectionEvent");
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
        }
        RunReconnect(deltaTime);
    }

    /// <summary>
    /// Sets isReconnecting up front so that an error event cannot swap the forced retry for a plain
    /// one. Pending requests are dropped, and without a client no retry is queued.
    /// </summary>
    public void ForceReconnect()
    {
        requests.Clear();
        isReconnecting = true;
        needReconnect = true;
        requests.ignorePacket_id = requests.packet_id - 1;
        if (udpClient == null)
            return;
        udpClient.ClearSocket();
        StartReconnectRoutine(force: true);
    }

    public void Close() => CloseConnect();

    public void CloseConnect()
    {
        needReconnect = false;
        requests.Clear();
        udpClient?.CloseClient();
        udpClient?.Dispose();
        udpClient = null;
        // Without this the countdown would run on and use up a retry after the link is closed.
        _reconnect = null;
    }

    public virtual void ExitConnect()
    {
        CloseConnect();
        udpClient = null;
        requests.packet_id = 1;
        requests.ignorePacket_id = 0;
    }

    public void InitClient() => udpClient = null;

    public void ClearDatas() => requests.Clear();

    public void SendMessageFail(string msg) => OnSendMessageFail?.Invoke(msg);

    public virtual void OnMessage(HandledMessage message) { }

    public virtual void OnOpen(string msg) => isReconnecting = false;

    public virtual void OnError(string msg)
    {
        // Comes before the listeners, so one that calls Close cancels the retry just queued.
        StartReconnect();
        OnConnectionDroped?.Invoke();
        OnConnectionError?.Invoke();
    }

    public virtual void OnClose(string msg) { }

    private void DrainFrames() => requests.DrainReplies(udpClient?.Handler);

    private void StartReconnect()
    {
        if (udpClient is not { ConnectFail: true } || isReconnecting || !needReconnect)
            return;
        NetLog.Debug("StartConnect" + GetType().Name);
        isReconnecting = true;
        ClearDatas();
        udpClient.ClearSocket();
        StartReconnectRoutine(force: false);
    }

    private void StartReconnectRoutine(bool force)
    {
        NetLog.Debug("start reconnect");
        if (reconnectNum <= 0)
        {
            // The budget is spent and nothing will fire, so the flag must not go on claiming that
            // a retry is under way.
            isReconnecting = false;
            return;
        }
        _reconnect = (reconnectTime, force);
    }

    private void RunReconnect(float deltaTime)
    {
        if (_reconnect is not { } routine)
            return;
        routine.Wait -= deltaTime;
        // The pattern above copies the tuple, so the shortened wait has to be written back or the
        // countdown would stand still.
        _reconnect = routine;
        if (routine.Wait > RequestTable.ClockTolerance)
            return;
        _reconnect = null;
        reconnectNum--;
        reconnectTime *= 2;
        // Past the cap the wait falls back to the first value: starting at 2 with a cap of 10, the
        // waits run 2, 4, 8, 2.
        if (reconnectTime > ServerConfig.MaxReconnectDelay)
            reconnectTime = ServerConfig.ReconnectTime;
        if (udpClient == null)
            return;
        // Lets the next error event queue another retry if this attempt fails.
        isReconnecting = false;
        if (udpClient.ConnectFail || routine.Force)
        {
            NetLog.Debug("start reconnect retry num:" + reconnectNum);
            udpClient.StartConnect();
            return;
        }
        // Reached when an unforced retry finds the client no longer failing, so a later failure
        // gets the full number of retries.
        reconnectNum = ServerConfig.ReconnectNum;
        reconnectTime = ServerConfig.ReconnectTime;
    }
}
