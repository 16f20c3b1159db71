/*
 * Owns the two links to one game server and decides which of them carries a position report.
 * ConnectGameTCP must come first: it stores the address and registers for the ConnectGameUDP
 * event, whose port then opens the UDP link to the same host. Reports start once
 * NetworkManager.IsEnterGameSuccess is set, and each answered one supplies the round trip sent
 * with a later one. Update has to be called regularly to drive both links, and CloseGameConnect
 * ends them together.
 */
using Game.NetWork.Core;
using Gameserver;
using Google.Protobuf;
using Head;
using Marrowfen;
using SocketLib;

namespace Game.NetWork.Logic.Game;

/// <summary>
/// The session with the current game's server: one TCP link for requests, replies, pushes and the heartbeat,
/// and one UDP link for position reports, which fall back to TCP while there is no UDP link.
/// </summary>
public sealed class GameServerNet
{
    private const string Tag = "GameServerNet";
    private const int PositionTimeout = 5;

    // Round trip of the last answered position report, sent with the next one.
    private static int lastUploadPosTime;

    /// <summary>
    /// Kept because the ConnectGameUDP event brings only a port.
    /// </summary>
    private string ip = "";
    private int port;
    private GameConnection? gameConnection;
    private UDPConnection? udpConnection;
    /// <summary>
    /// Failed position reports in a row, counted over both links; a success or the 51st failure
    /// sets it back to 0.
    /// </summary>
    private int sendPosErrorCount;

    public GameConnection? Connection => gameConnection;
    public UDPConnection? Udp => udpConnection;
    public string Ip => ip;
    public int Port => port;

    public void ConnectGameTCP(string gameServerIp, int gameServerPort)
    {
        InitGameTCP();
        ip = gameServerIp;
        port = gameServerPort;
        Logger.LogInfo(Tag, "connect game ip ={0}:{1}", ip, port);
        gameConnection!.InitClient(ip, port);
        gameConnection.StartConnect();
    }

    public void InitGameTCP()
    {
        // Holds back position reports on the new link until the game has been entered again.
        NetworkManager.IsEnterGameSuccess = false;
        // The old link must be closed before the field is overwritten, since Update and CloseTCP
        // reach only the link stored here.
        gameConnection?.Close();
        gameConnection = new GameConnection(this);
        gameConnection.SetMessageHandler(new GameMessageHandler());
        gameConnection.OnServerTimeDelay ??= RaiseDelay;
        lastUploadPosTime = 0;
        // Removing first leaves one registration however often the link is rebuilt. With two, a
        // single event would open a UDP link and at once replace it with another.
        EventManager.RemoveListener<int>(GameEvent.ConnectGameUDP, ConnectUDP);
        EventManager.AddListener<int>(GameEvent.ConnectGameUDP, ConnectUDP);
    }

    public void SendGameMsg(
        long uid,
        int command,
        int type,
        long gid,
        IMessage body,
        Action<bool, RecivedMessage>? callback,
        int timeout
    )
    {
        // Without a link the request is dropped and its callback is not called, so callers can't
        // count on an answer.
        if (gameConnection == null)
            return;
        var pid = gameConnection.GetPacketId();
        var head = new ReqHead
        {
            Uid = uid,
            Command = command,
            Type = type,
            Gid = gid,
            Pid = pid,
            Lang = (Lang)SessionHooks.Language(),
        };
        gameConnection.SendNetMessage(
            new PackData { head = head, body = body },
            pid,
            callback,
            timeout
        );
    }

    /// <summary>
    /// The caller supplies the packet id, which should come from this link's GetPacketId and match
    /// the one in the head. Without a link nothing is sent and the callback is not called.
    /// </summary>
    public void SendTCPMsg(
        PackData data,
        int pkgId,
        Action<bool, RecivedMessage>? callback,
        int timeout
    ) => gameConnection?.SendNetMessage(data, pkgId, callback, timeout);

    public void SendUDPMsg(
        PackData data,
        int pkgId,
        Action<bool, RecivedMessage>? callback,
        int timeout
    ) => udpConnection?.SendNetMessage(data, pkgId, callback, timeout);

    /// <summary>
    /// A port of 0 or less opens nothing, so reports stay on TCP if no UDP link exists.
    /// </summary>
    public void ConnectUDP(int udpPort)
    {
        if (udpPort > 0)
            ConnectUDP(ip, udpPort);
    }

    public void ConnectUDP(string gameServerIp, int gameServerPort)
    {
        InitGameUDP();
        Logger.LogInfo(Tag, "connect game ip ={0}:{1}", gameServerIp, gameServerPort);
        udpConnection!.InitClient(gameServerIp, gameServerPort);
        udpConnection.StartConnect();
    }

    public void InitGameUDP()
    {
        udpConnection?.Close();
        udpConnection = new UDPConnection();
        udpConnection.SetMessageHandler(new GameMessageHandler());
        udpConnection.OnServerTimeDelay ??= RaiseDelay;
        // A round trip measured on the previous link must not be reported on the new one.
        lastUploadPosTime = 0;
    }

    /// <summary>Reports a player's position: world x and z × 100000 and degrees × 1000.</summary>
    public void SendPlayerPos(int playerNum, int posX, int posZ, int angle)
    {
        if (!NetworkManager.IsEnterGameSuccess)
            return;
        // Decided once per report, so that the packet id, the sending and the later failure
        // handling all refer to the same link even if UDP opens or closes before the reply.
        var overUdp = udpConnection != null;
        if (!overUdp && gameConnection == null)
            return;
        var pid = overUdp ? udpConnection!.GetPacketId() : gameConnection!.GetPacketId();
        var head = new ReqHead
        {
            Uid = RoomMgr.Instance.GetUidByPlayerId(playerNum),
            Command = 2,
            Type = 11,
            Gid = NetworkManager.GetGameId(),
            Pid = pid,
            Lang = (Lang)SessionHooks.Language(),
        };
        // Each report takes the current tick and raises it by one. Reading the round trip also
        // clears it, so one measurement is sent once and 0 goes out when there is no new one.
        var body = new ReqBody
        {
            UpdatePosition = new UpdatePositionReq
            {
                X = posX,
                Z = posZ,
                Angle = angle,
                Tick = NetworkManager.tickId++,
                PreRtt = getAndResetLastUploadPosTime(),
            },
        };
        var start = NetworkManager.GetClientTimeStamp();
        var data = new PackData { head = head, body = body };
        Action<bool, RecivedMessage> callback = (success, message) =>
            OnPositionReply(success, message, start, overUdp);
        if (overUdp)
            udpConnection!.SendNetMessage(data, pid, callback, PositionTimeout);
        else
            gameConnection!.SendNetMessage(data, pid, callback, PositionTimeout);
    }

    private void OnPositionReply(bool success, RecivedMessage message, long start, bool overUdp)
    {
        if (success)
        {
            // Sent at 5000 and answered at 5080 gives 80, which goes out as PreRtt of the next
            // report.
            setLastUploadPosTime(NetworkManager.GetClientTimeStamp() - start);
            sendPosErrorCount = 0;
            return;
        }
        // Reads the head on failure too, so a failed message must carry one.
        Logger.LogWarning(
            Tag,
            "{0} {1}send player pos fail {2}",
            NetworkManager.GetGameId(),
            message.head.Uid,
            message.head.Msg
        );
        // Failures 1 to 50 end here; the 51st in a row restarts the count and goes on.
        if (++sendPosErrorCount < 51)
            return;
        sendPosErrorCount = 0;
        // Over TCP this many failures are treated like a lost heartbeat, which leads to a
        // game-state check. Over UDP only the count starts again.
        if (!overUdp)
            gameConnection?.OnHeartBeatError();
    }

    public void Update(float deltaTime)
    {
        gameConnection?.Update(deltaTime);
        udpConnection?.Update(deltaTime);
    }

    public void CloseGameConnect()
    {
        NetworkManager.IsEnterGameSuccess = false;
        CloseTCP();
        CloseUDP();
    }

    public void CloseTCP()
    {
        gameConnection?.Close();
        gameConnection = null;
    }

    /// <summary>
    /// Clearing the field is what sends later position reports over TCP.
    /// </summary>
    public void CloseUDP()
    {
        udpConnection?.Close();
        udpConnection = null;
    }

    /// <summary>Whether a connection is still this session's game connection.</summary>
    public bool IsCurrent(GameConnection connection) => ReferenceEquals(connection, gameConnection);

    public static void setLastUploadPosTime(long ms)
    {
        // A value outside 0 to 1000 ms, such as 1500, is ignored and leaves the stored one as it
        // was. The range also keeps the cast to int exact.
        if (ms is >= 0 and <= 1000)
            lastUploadPosTime = (int)ms;
    }

    public static int getAndResetLastUploadPosTime()
    {
        var value = lastUploadPosTime;
        lastUploadPosTime = 0;
        return value;
    }

    /// <summary>
    /// Shared by both links, so listeners get the delay without knowing which link measured it.
    /// </summary>
    private static void RaiseDelay(long ms) =>
        EventManager.Invoke(GameEvent.OnServerDelayUpdated, ms);
}
