/*
 * Sends requests to the match-making side and turns each reply into the next step of the session:
 * connect to a game server, try again, alert the player or go home. Replies that name a game end
 * in NetworkManager.ConnectGame, mostly with NetWorkDataManager flagged so that the enter-game
 * reply is synced in full. GameCenterMessageHandler decodes the replies and acts on match and
 * new-game ones before the callbacks here run, so what it stored is already in place. The link has
 * to be bound before other requests, because the centre does not answer an unbound user.
 */
using Game.NetWork;
using Gamecenter;
using SocketLib;

namespace Marrowfen;

/// <summary>Requests to the match-making centre and the connector in front of it.</summary>
public static class MatchApi
{
    private const string Tag = "MatchApi";
    /// <summary>
    /// The command says which service a request is for, and replies are parsed by the same numbers:
    /// GameCenterMessageHandler.Dispatcher reads a head with command 1 as a ConnRspBody and one
    /// with 3 as a Gamecenter.RspBody. A change here needs the same change in that switch.
    /// </summary>
    private const int ConnectorCommand = 1;
    private const int CentreCommand = 3;
    /// <summary>
    /// Goes into the search request and again into the game info handed to InitGameData, so both
    /// steps of joining by invitation carry the same source.
    /// </summary>
    private const int InviteSource = 6;

    /// <summary>
    /// The retry counters are static, so requests of one kind draw on one shared budget, which is
    /// refilled when it runs out.
    /// </summary>
    private static int bindRetry = 5;
    private static int matchRetry = 3;
    private static int createGameRetry = 3;

    /// <summary>
    /// Binds the user with their own login session, so the connector knows who speaks on the link; over the
    /// direct link to the connector when <paramref name="direct"/>.
    /// </summary>
    public static void BindMatch(Action<bool, RecivedMessage>? callback, bool direct = false) =>
        Send(
            direct,
            ConnectorCommand,
            1,
            new Connector.ConnReqBody
            {
                BindUser = new Connector.BindUserReq { Sid = SessionHooks.Sid() },
            },
            callback,
            2
        );

    /// <summary>
    /// Does nothing on the direct route while there is no MatchServer, and SendDirect returns
    /// quietly while no direct link is open. The callback is not called in those cases, so a caller
    /// that waits for it must have the link up first.
    /// </summary>
    private static void Send(
        bool direct,
        int command,
        int type,
        Google.Protobuf.IMessage body,
        Action<bool, RecivedMessage>? callback,
        int timeout
    )
    {
        if (direct)
            NetworkManager.MatchServer?.SendDirect(command, type, body, callback, timeout);
        else
            NetworkManager.SendMatchMsg(command, type, body, callback, timeout);
    }

    /// <summary>
    /// Repeats the bind by calling itself from the reply, so the callback hears only the final
    /// outcome and not the failures in between. From a full counter of 5 that is up to six binds
    /// before it is told false.
    /// </summary>
    public static void BindRetry(Action<bool, RecivedMessage> callback) =>
        BindMatch(
            (success, message) =>
            {
                if (success)
                {
                    callback(true, message);
                    return;
                }
                if (bindRetry > 0)
                {
                    bindRetry--;
                    BindRetry(callback);
                    return;
                }
                // Refilled before the failure is reported, so a BindRetry made from inside the
                // callback has its five retries again.
                bindRetry = 5;
                callback(false, message);
            }
        );

    /// <summary>
    /// Takes no arguments, which lets OnMatch both call it again and hand it to the alert as the
    /// retry action.
    /// </summary>
    public static void GameMatch()
    {
        Logger.LogInfo(Tag, "开始匹配");
        NetworkManager.SendMatchMsg(
            CentreCommand,
            3,
            new ReqBody
            {
                Match = new MatchReq { MapIds = { 1 }, Name = LobbyPlayer.GetNickName() },
            },
            OnMatch,
            5
        );
    }

    private static void OnMatch(bool success, RecivedMessage message)
    {
        // Counts as a match only if the request succeeded, the body is a match-centre reply and
        // its Match record is present. A successful reply without the record is retried like a
        // failure.
        if (success && (message.body as RspBody)?.Match is { } match)
        {
            Logger.LogInfo(Tag, "匹配成功");
            NetworkManager.SetGameServerEndPoint(match.GameServerHost, match.GameServerPort);
            NetworkManager.SetGameId(match.Gid);
            // Raised before connecting: OnEnterGameSuccess reads the flag, and without it a game
            // that is still waiting is only announced, with no scene load or sync.
            NetWorkDataManager.Instance.NeedSyncing();
            Logger.LogInfo(Tag, "匹配成功");
            NetworkManager.ConnectGame(match.GameServerHost, match.GameServerPort);
            return;
        }
        // Reads the head on failure too, so whoever reports a failed request must still supply a
        // message with a head.
        Logger.LogInfo(Tag, "匹配失败{0}", message.head.Msg);
        // Retries go out at once, without a pause. From a full counter the first three failures
        // take it from 3 to 0 and send again; the fourth shows the alert, with the counter back at
        // 3 for the player's own retry.
        if (matchRetry > 0)
        {
            matchRetry--;
            GameMatch();
            return;
        }
        matchRetry = 3;
        ShowAlert(LanguageTable.GetCurrentText("192") + message.head.Msg, GameMatch);
    }

    public static void CreateGame(Role role, int mapId) =>
        NetworkManager.SendMatchMsg(
            CentreCommand,
            2,
            new ReqBody
            {
                NewGame = new NewGameReq
                {
                    MapId = mapId,
                    GameMode = 1,
                    Ping = { ["Dev"] = 20 },
                },
            },
            OnCreateGame,
            2
        );

    private static void OnCreateGame(bool success, RecivedMessage message)
    {
        if (success && (message.body as RspBody)?.NewGame is { } created)
        {
            Logger.LogInfo(Tag, "CreateGame success");
            // The address is read back from NetworkManager because
            // GameCenterMessageHandler.OnGameCreated stored it from this same reply before the
            // callback ran. Without that step the connection would go to whatever address was set
            // earlier.
            NetworkManager.ConnectGame(
                NetworkManager.GetGameServerIp(),
                NetworkManager.GetGameServerPort()
            );
            // The room id and CreatedGameId are set before the event, so listeners to OnCreateRoom
            // can already read them.
            RoomMgr.Instance.SetRoomId(created.Gid);
            NetWorkDataManager.Instance.CreatedGameId = created.Gid;
            EventManager.Invoke(GameEvent.OnCreateRoom, created.Gid);
            return;
        }
        Logger.LogInfo(Tag, "CreateGame fail{0}", message.head.Msg);
        if (createGameRetry > 0)
        {
            createGameRetry--;
            CreateGame(Role.None, 1);
            return;
        }
        createGameRetry = 3;
        ShowAlert("创建游戏失败" + message.head.Msg, () => CreateGame(Role.None, 1));
    }

    public static void SearchRoom(long gid) =>
        NetworkManager.SendMatchMsg(
            CentreCommand,
            1,
            new ReqBody { SearchGame = new SearchGameReq { Gid = gid } },
            (success, message) =>
            {
                // A search that finds nothing ends here without an alert or a retry, and leaves
                // the current session untouched.
                if (FoundGame(success, message) is not { } found)
                    return;
                Logger.LogInfo(Tag, "CreateGame success");
                NetworkManager.SetGameServerEndPoint(found.Host, found.Port);
                NetworkManager.SetGameId(gid);
                NetworkManager.ConnectGame(found.Host, found.Port);
                RoomMgr.Instance.SetRoomId(gid);
                NetWorkDataManager.Instance.NeedSyncing();
                NetWorkDataManager.Instance.CreatedGameId = gid;
                EventManager.Invoke(GameEvent.OnCreateRoom, gid);
            },
            5
        );

    /// <summary>Joins the game one was invited to, leaving the current one.</summary>
    public static void BeInvitedToRoom(long gid, long joinUid) =>
        NetworkManager.SendMatchMsg(
            CentreCommand,
            1,
            new ReqBody
            {
                SearchGame = new SearchGameReq
                {
                    Gid = gid,
                    JoinUid = joinUid,
                    Source = InviteSource,
                },
            },
            (success, message) =>
            {
                if (FoundGame(success, message) is not { } found)
                {
                    // The old room must not keep the seat nor drive the client from the home page.
                    EnterGameHelper.LeaveGame();
                    EnterGameHelper.CheckGoBackHome();
                    return;
                }
                // The order matters: the exit request needs the game connection, so it goes out
                // before that connection is closed, and the local copy of the old game is cleared
                // only after that.
                GameApi.ExitGame(null);
                NetworkManager.CloseGameConnect();
                // Passing true keeps the local state and the waiting-room flag, so someone invited
                // while already in the waiting room enters the next game without reloading that
                // scene.
                NetWorkDataManager.Instance.ExitGame(true);
                MatchWorld.Current.ExitAudioRoom();
                RoomMgr.Instance.ResetRoomData();
                SessionHooks.ClearWaitingRoom();
                NetworkManager.InitGameData(
                    new MarrowfenGameInfo
                    {
                        gid = gid,
                        game_server_host = found.Host,
                        game_server_port = found.Port,
                        source = InviteSource,
                    }
                );
                // Has to follow ExitGame, which clears the flag, and come before the connection
                // whose enter reply reads it.
                NetWorkDataManager.Instance.NeedSyncing();
                NetworkManager.ConnectGame(found.Host, found.Port);
            },
            5
        );

    // A reply naming no game server is no game found, whatever its code says.
    private static SearchGameRsp? FoundGame(bool success, RecivedMessage message) =>
        success
        && (message.body as RspBody)?.SearchGame is { } found
        && !string.IsNullOrEmpty(found.Host)
        && found.Port > 0
            ? found
            : null;

    public static void GetRoomList() { }

    public static void GetGameState() => GetGameState(false);

    /// <summary>Asks whether the user is in a game; over the direct link when <paramref name="direct"/>.</summary>
    public static void GetGameState(bool direct)
    {
        // An exception thrown while the request is built or sent is logged and goes no further, so
        // the caller, such as the bind callback, is not interrupted.
        try
        {
            Send(
                direct,
                CentreCommand,
                4,
                new ReqBody { GetGameState = new GetGameStateReq() },
                GetGameStateCallback,
                5
            );
        }
        catch (Exception e)
        {
            Logger.LogError(Tag, "{0}", e.StackTrace ?? e.Message);
        }
    }

    public static void GetGameStateCallback(bool success, RecivedMessage message)
    {
        if (!success)
        {
            ShowAlert("获取游戏状态出错" + message.head.Msg, () => GetGameState());
            Logger.LogError(Tag, "获取GameCenter游戏状态出错");
            return;
        }
        var state = (message.body as RspBody)?.GetGameState;
        // A missing record is not an answer of "not in a game". Going on would send a player home
        // on the strength of a malformed reply.
        if (state == null)
        {
            Logger.LogError(Tag, "game-state reply without its record");
            return;
        }
        if (state.InGame)
        {
            Logger.LogInfo(Tag, "当前游戏状态是否是游戏中:{0}", state.InGame);
            NetworkManager.SetGameServerEndPoint(state.GameServerHost, state.GameServerPort);
            NetworkManager.SetGameId(state.Gid);
            Logger.LogInfo(
                Tag,
                "host = {0} port = {1} Gid = {2}",
                state.GameServerHost,
                state.GameServerPort,
                state.Gid
            );
            NetWorkDataManager.Instance.NeedSyncing();
            // Any earlier game connection is closed first, so the one opened next replaces it.
            NetworkManager.CloseGameConnect();
            NetworkManager.ConnectGame(state.GameServerHost, state.GameServerPort);
            return;
        }
        var data = NetWorkDataManager.Instance;
        // The server knows of no running game while the client still believes it is in one, in
        // either scene or by its last state, so the client leaves and goes home. A client that is
        // in neither needs nothing done.
        if (data.IsInGameScene() || data.IsInWaitingRoom() || data.IsInGame())
        {
            EnterGameHelper.LeaveGame();
            EnterGameHelper.CheckGoBackHome();
        }
    }

    /// <summary>
    /// Raises an event rather than opening a panel: callback1 repeats the failed request and
    /// callback2 leads home.
    /// </summary>
    private static void ShowAlert(string text, Action retry) =>
        EventManager.Invoke(
            GameEvent.ShowSystemAlertPanelWithData,
            new SystemPanelData
            {
                tipStr = text,
                callback1 = retry,
                callback2 = EnterGameHelper.CheckGoBackHome,
            }
        );
}
