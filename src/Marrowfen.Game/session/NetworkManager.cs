using Game.NetWork.Core;
using Game.NetWork.Logic.Game;
using Game.NetWork.Logic.GameCenter;
using Google.Protobuf;
using Marrowfen;
using SocketLib;
using UnityCallNative;

namespace Game.NetWork;

/// <summary>
/// Owns the game-server and match-centre sessions, the current game's endpoint and ids and the server clock
/// offset; pumps both sessions once per frame, so every reply and push is handled on the main thread.
/// </summary>
public sealed class NetworkManager : MonoSingleton<NetworkManager>
{
    private static GameServerNet? gameServerNet;
    private static MatchServerNet? matchServerNet;
    private static string gameServerIp = "";
    private static int gameServerPort;
    private static long gameId;
    private static int enterSource;

    /// <summary>Next position report tick; the roster sets it from the server's tick of the local player.</summary>
    public static int tickId;
    public static long serverTimeDelta;
    public static bool IsEnterGameSuccess;

    public static long Uid => SessionHooks.Uid();

    public static GameServerNet? GameServer => gameServerNet;
    public static MatchServerNet? MatchServer => matchServerNet;

    /// <summary>The counter every new TCP or UDP connection takes its number from.</summary>
    public static int connectionId
    {
        get => SocketConnection.ConnectionCounter;
        set => SocketConnection.ConnectionCounter = value;
    }

    private Action<bool>? onFocus;

    protected override void OnCreated()
    {
        Node.KeepAcrossScenes();
        // The desktop window's focus is the engine's pause and resume notice.
        onFocus = focused => OnApplicationPause(!focused);
        Host.Input.FocusChanged += onFocus;
    }

    protected override void OnDestroyed()
    {
        if (onFocus != null)
            Host.Input.FocusChanged -= onFocus;
    }

    protected override void OnFrame() => Pump(Host.Time.FrameDelta);

    /// <summary>The per-frame pump: the game session first, then the match-centre session.</summary>
    public static void Pump(float deltaTime)
    {
        UpdateGame(deltaTime);
        UpdateGameCenter(deltaTime);
    }

    public static void UpdateGame(float deltaTime) => gameServerNet?.Update(deltaTime);

    public static void UpdateGameCenter(float deltaTime) => matchServerNet?.Update(deltaTime);

    public static void InitConnections()
    {
        gameServerNet ??= new GameServerNet();
        matchServerNet ??= new MatchServerNet();
    }

    public static void SendGameMsg(
        int command,
        int type,
        IMessage body,
        Action<bool, RecivedMessage>? callback,
        int timeout
    ) => SendGameMsg(Uid, command, type, body, callback, timeout);

    public static void SendGameMsg(
        long uid,
        int command,
        int type,
        IMessage body,
        Action<bool, RecivedMessage>? callback,
        int timeout
    ) => gameServerNet?.SendGameMsg(uid, command, type, gameId, body, callback, timeout);

    public static void SendMatchMsg(
        int command,
        int type,
        IMessage body,
        Action<bool, RecivedMessage>? callback,
        int timeout
    ) => matchServerNet?.SendMatchMsg(command, type, body, callback, timeout);

    public static void SendPlayerInfo(int playerNum, int posX, int posZ, int angle)
    {
        if (NetWorkDataManager.Instance.isKickedOut)
            return;
        gameServerNet?.SendPlayerPos(playerNum, posX, posZ, angle);
    }

    public static void ConnectGame(string ip, int port) => gameServerNet?.ConnectGameTCP(ip, port);

    public static void ReConnectGame() => ConnectGame(gameServerIp, gameServerPort);

    public static void JoinGame(string serverIp, int serverPort, long gid)
    {
        gameId = gid;
        ConnectGame(serverIp, serverPort);
        Logger.LogInfo("Net", "Join game:{0}, {1}, {2}", serverIp, serverPort, gid);
    }

    public static void CloseGameConnect() => gameServerNet?.CloseGameConnect();

    /// <summary>
    /// Creates the host-carried match-centre link when missing. The lobby may be the first to ask, before any
    /// match has booted the sessions, so the manager and its sessions are made here too.
    /// </summary>
    public static void ConnectGameCenter()
    {
        _ = Instance;
        InitConnections();
        matchServerNet!.Connect();
    }

    public static void CloseGameCenter() => matchServerNet?.CloseGameCenter();

    public static void ReconnectGameCenter() => matchServerNet?.ReconnectGameCenter();

    public static void InitGameData(MarrowfenGameInfo info)
    {
        gameId = info.gid;
        gameServerIp = info.game_server_host;
        gameServerPort = info.game_server_port;
        enterSource = info.source;
    }

    public static void InitGameData(GameStateRsp state)
    {
        gameId = state.gid;
        gameServerIp = state.game_server_host;
        gameServerPort = state.game_server_port;
    }

    public static void SetGameServerEndPoint(string ip, int port)
    {
        gameServerIp = ip;
        gameServerPort = port;
    }

    public static string GetGameServerIp() => gameServerIp;

    public static int GetGameServerPort() => gameServerPort;

    public static void SetGameId(long gid) => gameId = gid;

    public static long GetGameId() => gameId;

    public static int GetEnterSource() => enterSource;

    public static void SetServerDeltaTime(long delta) => serverTimeDelta = delta;

    public static long GetClientTimeStamp() => TimeUtil.GetTimeStamp();

    public static long GetServerTimeStamp() => GetClientTimeStamp() + serverTimeDelta;

    /// <summary>The reaction to a lost heartbeat: reconnect where the host says the user plays, or go home.</summary>
    public static void CheckGameState() =>
        SessionHooks.AskHostGameState(
            reply =>
            {
                if (reply.inGame)
                {
                    InitGameData(reply);
                    NetWorkDataManager.Instance.NeedSyncing();
                    ConnectGame(gameServerIp, gameServerPort);
                    return;
                }
                CloseGameConnect();
                Logger.LogInfo("Net", "not in Game ,back to Native");
                NetWorkDataManager.Instance.ExitGame(false);
                RoomMgr.Instance.ResetRoomData();
                EnterGameHelper.CheckGoBackHome();
            },
            OnGameStateUnknown
        );

    /// <summary>
    /// The game server stopped answering and the host cannot say where the game is either: most likely the
    /// servers are gone. Nothing would ever answer the exit request, so the player is told and offered another
    /// try or the way home without the server.
    /// </summary>
    private static void OnGameStateUnknown()
    {
        Logger.LogWarning("Net", "the game server is lost and the host cannot place the game");
        EventManager.Invoke(
            GameEvent.ShowSystemAlertPanelWithData,
            new SystemPanelData
            {
                tipStr = LanguageTable.GetCurrentText("191"),
                callback1 = CheckGameState,
                callback2 = () =>
                {
                    EnterGameHelper.LeaveGame();
                    EnterGameHelper.CheckGoBackHome();
                },
            }
        );
    }

    /// <summary>The platform's pause hook: true when going to the background, false when coming back.</summary>
    public static void OnApplicationPause(bool paused)
    {
        var data = NetWorkDataManager.Instance;
        var inWaitingRoom = data.IsInWaitingRoom();
        Logger.LogInfo(
            "Net",
            "从后台恢复:{0} 是否在等待房间中:{1} 是否在游戏中:{2}",
            paused,
            inWaitingRoom,
            data.IsInGameScene()
        );
        if (paused || !(inWaitingRoom || data.IsInGameScene()))
            return;
        EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("143"));
        ReconnectGameCenter();
    }

    /// <summary>Forgets both sessions and the current game, as at process start.</summary>
    public static void Reset()
    {
        gameServerNet?.CloseGameConnect();
        gameServerNet = null;
        matchServerNet = null;
        gameServerIp = "";
        gameServerPort = 0;
        gameId = 0;
        enterSource = 0;
        tickId = 0;
        serverTimeDelta = 0;
        IsEnterGameSuccess = false;
    }
}
