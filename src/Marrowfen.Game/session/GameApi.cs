/*
 * Turns game actions into numbered operations with a filled request body and passes them to
 * NetworkManager. Most requests about a player's act go through SendAs, which puts that player's
 * uid in the head, while the others go out through Send or with the local uid. Replies come back
 * to a callback as a success flag and a message, and some are passed on as game events. BindServer
 * and EnterGame also watch for the time-out code and send themselves again. The operation numbers
 * and body fields are the contract with the server, so change them only together with it.
 */
using System.Text.Json;
using Game.NetWork;
using Gameserver;
using Google.Protobuf;
using SocketLib;

namespace Marrowfen;

/// <summary>The payload of a played animation, sent as the text of an opaque action.</summary>
public sealed record AnimInfo(int playerNum, int targetNum, int animIndex)
{
    /// <summary>
    /// The parameter names become the JSON keys, so renaming one changes the sent text: (3, 5, 1)
    /// gives {"playerNum":3,"targetNum":5,"animIndex":1}.
    /// </summary>
    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>The animation named by an action text, or none when the text is not one.</summary>
    public static AnimInfo? TryRead(string text)
    {
        // Other opaque texts may arrive here, so a parse failure means "not an animation" and is
        // no error. The text must not be null, since only JsonException is caught.
        try
        {
            return JsonSerializer.Deserialize<AnimInfo>(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>The one place where requests to the game server are built: one operation per request type.</summary>
public static class GameApi
{
    private const string Tag = "GameApi";
    private const int GameCommand = 2;
    /// <summary>
    /// The code that the connection's request table puts in the reply it makes up when no answer
    /// came in time.
    /// </summary>
    private const int TimeoutCode = 503;
    private const int MaxBindResends = 10;

    /// <summary>Bind time-outs in a row.</summary>
    public static int bindRetry;

    /// <summary>
    /// Names no acting player, unlike SendAs. The default wait is 5; bind, enter and attribute
    /// uploads pass a shorter one.
    /// </summary>
    private static void Send(
        int op,
        ReqBody body,
        Action<bool, RecivedMessage>? callback,
        int timeout = 5
    ) => NetworkManager.SendGameMsg(GameCommand, op, body, callback, timeout);

    // The head names the player who acts, looked up at the moment of sending.
    private static void SendAs(
        int playerNum,
        int op,
        ReqBody body,
        Action<bool, RecivedMessage>? callback
    ) =>
        NetworkManager.SendGameMsg(
            RoomMgr.Instance.GetUidByPlayerId(playerNum),
            GameCommand,
            op,
            body,
            callback,
            5
        );

    /// <summary>
    /// Shared by requests whose outcome is not looked at, so a refusal or time-out passes without
    /// notice to the caller.
    /// </summary>
    private static readonly Action<bool, RecivedMessage> Ignore = (_, _) => { };

    public static void SubTaskComplete(int playerNum, int taskId, int subTaskId, bool complete) =>
        SendAs(
            playerNum,
            1,
            new ReqBody
            {
                CompleteTask = new CompleteTaskReq
                {
                    TaskId = taskId,
                    MetaTaskId = subTaskId,
                    Complete = complete,
                },
            },
            (success, _) =>
            {
                // Raised only once the server agrees, so listeners act on confirmed progress. The
                // task and subtask numbers travel together as one tuple.
                if (success)
                    EventManager.Invoke(
                        GameEvent.OnServerTaskComplete,
                        (taskId, subTaskId),
                        complete
                    );
            }
        );

    /// <summary>
    /// The killer is named by the head through playerNum, and the body carries only the victim and
    /// the position.
    /// </summary>
    public static void RequestKill(int playerNum, int victim, int x, int z, int angle) =>
        SendAs(
            playerNum,
            2,
            new ReqBody
            {
                Kill = new KillReq
                {
                    Id = victim,
                    Position = new Position
                    {
                        X = x,
                        Z = z,
                        Angle = angle,
                    },
                },
            },
            (success, _) =>
            {
                if (!success)
                    return;
                // Null when no audio controller exists; the kill still stands and just plays no
                // sound.
                var audio = AudioController.Existing;
                audio?.SoundPlay(AudioName.Character_attack, 2);
                audio?.SoundPlay(AudioName.Character_die, 1);
            }
        );

    public static void RequestSabotage(int playerNum, int facilityId) =>
        SendAs(
            playerNum,
            3,
            new ReqBody { Sabotage = new SabotageReq { FacilityId = facilityId } },
            Ignore
        );

    public static void RequestHostMeeting(int playerNum) =>
        SendAs(playerNum, 5, new ReqBody(), Ignore);

    public static void ReportDead(int playerNum, int deadPlayerNum) =>
        SendAs(
            playerNum,
            6,
            new ReqBody { ReportDead = new ReportDeadReq { DeadPlayerId = deadPlayerNum } },
            null
        );

    public static void RequestControlDoor(int playerNum, int doorId) =>
        SendAs(
            playerNum,
            7,
            new ReqBody { ControlDoor = new ControlDoorReq { DoorId = doorId } },
            null
        );

    /// <summary>
    /// Same operation and body as RequestControlDoor, but sent without looking up a player's uid.
    /// </summary>
    public static void ControlDoor(int doorId) =>
        Send(7, new ReqBody { ControlDoor = new ControlDoorReq { DoorId = doorId } }, Ignore);

    public static void RequestEndSpeak(int playerNum) => SendAs(playerNum, 8, new ReqBody(), null);

    /// <summary>
    /// The action runs only after the server has accepted the vote; on refusal or time-out it is
    /// not called.
    /// </summary>
    public static void RequestVote(int playerNum, int votedPlayerNum, Action? action = null) =>
        SendAs(
            playerNum,
            9,
            new ReqBody { Vote = new VoteReq { TargetPlayerId = votedPlayerNum } },
            (success, _) =>
            {
                if (success)
                    action?.Invoke();
            }
        );

    /// <summary>
    /// A skipped vote is an ordinary vote, operation 9, with -1 as its target, so -1 must not be
    /// used as a player number.
    /// </summary>
    public static void RequestSkipVote(int playerNum) =>
        SendAs(playerNum, 9, new ReqBody { Vote = new VoteReq { TargetPlayerId = -1 } }, Ignore);

    public static void RequestUseVent(
        int playerNum,
        int ventId,
        bool jumpIn,
        int x,
        int z,
        int angle
    ) =>
        SendAs(
            playerNum,
            10,
            new ReqBody
            {
                UseVent = new UseVentReq
                {
                    VentId = ventId,
                    In = jumpIn,
                    Position = new Position
                    {
                        X = x,
                        Z = z,
                        Angle = angle,
                    },
                },
            },
            null
        );

    /// <summary>
    /// The outcome is only logged, so a caller learns nothing from here about whether the game
    /// started.
    /// </summary>
    public static void StartGame() =>
        Send(12, new ReqBody(), (success, _) => Logger.LogInfo(Tag, "start game {0}", success));

    public static void KickOutPlayer(int playerNum, Action? onSuccess, Action? onFailure) =>
        NetworkManager.SendGameMsg(
            NetworkManager.Uid,
            GameCommand,
            13,
            new ReqBody { KickPlayer = new KickPlayerReq { TargetId = playerNum } },
            (success, _) => (success ? onSuccess : onFailure)?.Invoke(),
            5
        );

    public static void RequestChangeRoomPrivacy(bool isPrivate) =>
        Send(
            14,
            new ReqBody { ModifyPrivate = new ModifyPrivateReq { Private = isPrivate } },
            Ignore
        );

    /// <summary>
    /// One operation covers both ends of the task: start sends state 1, and anything else sends
    /// state 2.
    /// </summary>
    public static void RequestCompleteBoardCastTask(int taskId, int subTaskId, bool start) =>
        Send(
            15,
            new ReqBody
            {
                ChangeTaskStatus = new ChangeTaskStatusReq
                {
                    TaskId = taskId,
                    MetaTaskId = subTaskId,
                    TaskState = start ? 1 : 2,
                },
            },
            Ignore
        );

    public static void RequestPlayAnim(int playerNum, int targetNum, int animIndex) =>
        SendAs(
            playerNum,
            16,
            new ReqBody
            {
                OpaqueAction = new OpaqueActionReq
                {
                    Action = new AnimInfo(playerNum, targetNum, animIndex).ToJson(),
                },
            },
            Ignore
        );

    /// <summary>
    /// Calls back once a reply other than a time-out arrives or the resends run out. Each resend
    /// comes through here again, so the session id and the hook's fields are read afresh.
    /// </summary>
    public static void BindServer(Action<bool, RecivedMessage> callback)
    {
        var bind = new BindReq { Sid = SessionHooks.Sid() };
        SessionHooks.FillBind(bind);
        Send(
            100,
            new ReqBody { Bind = bind },
            (success, message) =>
            {
                Logger.LogInfo(Tag, "bind game {0} code = {1}", success, message.head.Code);
                if (message.head.Code == TimeoutCode)
                {
                    // Compares before adding: counts 0 to 10 send again, and a time-out that finds
                    // 11 goes to the callback.
                    if (bindRetry++ <= MaxBindResends)
                        BindServer(callback);
                    else
                        // Out of resends: the caller shows its bind alert instead of waiting for ever.
                        callback(false, message);
                    return;
                }
                // Any other code, even a refusal, ends the run of time-outs, so the next bind has
                // its full number of resends.
                bindRetry = 0;
                callback(success, message);
            },
            3
        );
    }

    public static void EnterGame()
    {
        // Read before sending, so the alert in OnEnterGame names the game this request was made
        // for even if the current one changes meanwhile.
        var gid = NetworkManager.GetGameId();
        var source = NetworkManager.GetEnterSource();
        Logger.LogInfo(Tag, "Enter Game source = {0}", source);
        Send(
            101,
            new ReqBody
            {
                EnterGame = new EnterGameReq
                {
                    Name = LobbyPlayer.GetNickName(),
                    Gender = SessionHooks.Gender(),
                    Source = source,
                },
            },
            (success, message) => OnEnterGame(success, message, gid),
            2
        );
    }

    private static void OnEnterGame(bool success, RecivedMessage message, long gid)
    {
        Logger.LogInfo(Tag, "enter game {0}", success);
        if (success)
        {
            // Set before the data manager and the event run, so code they trigger already sees the
            // player as entered.
            NetworkManager.IsEnterGameSuccess = true;
            var body = message.body as RspBody;
            NetWorkDataManager.Instance.OnEnterGameSuccess(body);
            // The UDP port comes only with this part of the reply; without it the player is
            // entered but no UDP connect is asked for.
            if (body?.EnterGame is { } entered)
                EventManager.Invoke(GameEvent.ConnectGameUDP, entered.UdpPort);
            return;
        }
        if (message.head.Code == TimeoutCode)
        {
            // Starts over instead of resending the old body, so game id, source and name are
            // looked up again.
            EnterGame();
            return;
        }
        // Reached for refusals other than a time-out; the text gets the uid, the game id of the
        // request and the server's own message.
        EventManager.Invoke(
            GameEvent.ShowSystemAlertPanel,
            LanguageTable.GetCurrentText("145", NetworkManager.Uid, gid, message.head.Msg)
        );
    }

    public static void ExitGame(Action<bool, RecivedMessage>? callback) =>
        ExitGame(false, callback);

    /// <summary>
    /// The callback may be null and runs on failure too, so leaving can go on when the server does
    /// not answer.
    /// </summary>
    public static void ExitGame(bool showTips, Action<bool, RecivedMessage>? callback) =>
        Send(
            102,
            new ReqBody { ExitGame = new ExitGameReq { ShowTip = showTips } },
            (success, message) =>
            {
                Logger.LogInfo(Tag, "exit game {0}", success);
                callback?.Invoke(success, message);
            }
        );

    public static void RequestServerPing(long value) =>
        SendAs(
            GameStateManager.Instance.GetPlayerNum(),
            104,
            new ReqBody { ServerPing = new ServerPingReq { Milliseconds = value } },
            Ignore
        );

    public static void UploadAttr(bool voiceOn) =>
        Send(105, new ReqBody { UploadAttr = new UploadAttrReq { VoiceOn = voiceOn } }, null, 2);

    /// <summary>
    /// The callback is passed on unwrapped, so the caller has to check the success flag itself.
    /// </summary>
    public static void ChangeGameConfig(
        ChangeConfigReq config,
        Action<bool, RecivedMessage>? callback
    ) => Send(106, new ReqBody { ChangeConfig = config }, callback);
}
