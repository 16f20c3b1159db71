using Game.NetWork.Core;
using Google.Protobuf;
using Head;
using Marrowfen;
using NativeCallUnity.SocketProxy;
using SocketLib;

namespace Game.NetWork.Logic.GameCenter;

/// <summary>
/// The session with the match-making centre and the connector in front of it, over the link the host
/// application carries.
/// </summary>
public sealed class MatchServerNet
{
    private GameCenterConnection? gameCenterConnection;
    private NativeSocketConnection? nativeConnection;

    /// <summary>The connector's address for the direct link while the debug switch is on, and otherwise.</summary>
    public static (string Host, int Port) DebugCentre { get; set; } = ("127.0.0.1", 20004);
    public static (string Host, int Port) ReleaseCentre { get; set; } =
        ("game.marrowfen.com", 20041);

    public NativeSocketConnection? Native => nativeConnection;

    public GameCenterConnection? Direct => gameCenterConnection;

    public void Connect() => InitNativeConnect();

    public void Connect(string ip, string port) => InitNativeConnect();

    // The host's socket reaches the connector too, and the centre answers nobody it has not bound: the link is
    // bound before its first request, as the direct link is when it opens. The host binds it again with the
    // same frame whenever it has to open its socket anew.
    private void InitNativeConnect()
    {
        if (nativeConnection != null)
            return;
        nativeConnection = new NativeSocketConnection(new GameCenterMessageHandler());
        MatchApi.BindRetry(
            (success, message) =>
            {
                if (!success)
                    Logger.LogWarning("GameCenter", "bind failed:{0}", message.head.Msg);
            }
        );
    }

    public void SendMatchMsg(
        int command,
        int type,
        IMessage body,
        Action<bool, RecivedMessage>? callback,
        int timeout
    )
    {
        if (nativeConnection == null)
            return;
        var pid = nativeConnection.GetPacketId();
        nativeConnection.SendNetMessage(
            new PackData { head = Head(command, type, pid), body = body },
            pid,
            callback,
            timeout
        );
    }

    public void SendNative(
        PackData data,
        int pkgId,
        Action<bool, RecivedMessage>? callback,
        int timeout
    ) => nativeConnection?.SendNetMessage(data, pkgId, callback, timeout);

    public void SendCenter(
        PackData data,
        int pkgId,
        Action<bool, RecivedMessage>? callback,
        int timeout
    ) => gameCenterConnection?.SendNetMessage(data, pkgId, callback, timeout);

    public void Update(float deltaTime)
    {
        gameCenterConnection?.Update(deltaTime);
        nativeConnection?.Update(deltaTime);
    }

    /// <summary>Closes and forgets the direct link; the host-carried link stays.</summary>
    public void CloseGameCenter()
    {
        gameCenterConnection?.ExitConnect();
        gameCenterConnection = null;
    }

    public void ReconnectGameCenter() { }

    /// <summary>Opens a fresh direct link to the connector; <paramref name="onOpen"/> runs when it first opens.</summary>
    public void ConnectGameCenter(Action? onOpen)
    {
        CloseGameCenter();
        var link = new GameCenterConnection();
        link.SetMessageHandler(new GameCenterMessageHandler(lengthPrefixed: true));
        link.SetOnOpenTrigger(onOpen);
        gameCenterConnection = link;
        var (host, port) = ServerConfig.IsDebugUrl() ? DebugCentre : ReleaseCentre;
        link.InitClient(host, port);
        link.StartConnect();
    }

    /// <summary>Builds a request head for the direct link and sends it there.</summary>
    internal void SendDirect(
        int command,
        int type,
        IMessage body,
        Action<bool, RecivedMessage>? callback,
        int timeout
    )
    {
        if (gameCenterConnection is not { } link)
            return;
        var pid = link.GetPacketId();
        link.SendNetMessage(
            new PackData { head = Head(command, type, pid), body = body },
            pid,
            callback,
            timeout
        );
    }

    private static ReqHead Head(int command, int type, int pid) =>
        new()
        {
            Uid = SessionHooks.Uid(),
            Command = command,
            Type = type,
            Gid = 0,
            Pid = pid,
            Lang = (Lang)SessionHooks.Language(),
        };
}

/// <summary>
/// The direct TCP link to the connector: binds the user when it opens, retrying a failed bind up to three
/// times, then asks the match centre whether the user is in a game. Its heartbeat sends nothing.
/// </summary>
public sealed class GameCenterConnection : SocketConnection
{
    private const string Tag = "GameCenter";
    private const float ToastInterval = 20;

    public int rebindNum = 3;
    public bool autoBind = true;
    public Action? onOpen;
    public Action? onOpenTrigger;
    public float toastTime;

    public void SetAutoBind(bool value) => autoBind = value;

    public void SetOnOpen(Action? action) => onOpen = action;

    public void SetOnOpenTrigger(Action? action) => onOpenTrigger = action;

    public override void OnOpen(string msg)
    {
        base.OnOpen(msg);
        rebindNum = 3;
        Logger.LogInfo(Tag, "GameCenter Connection OnOpen:{0}", msg);
        if (autoBind)
            Bind();
        onOpen?.Invoke();
        var trigger = onOpenTrigger;
        onOpenTrigger = null;
        trigger?.Invoke();
    }

    public void Bind()
    {
        Logger.LogInfo(Tag, "开始绑定用户……");
        MatchApi.BindMatch(BindCallback, direct: true);
    }

    public void BindCallback(bool success, RecivedMessage message)
    {
        if (success)
        {
            var beat = (message.body as Connector.ConnRspBody)?.BindUser?.Heartbeat ?? 0;
            Logger.LogInfo(Tag, "Bind success");
            Logger.LogInfo(Tag, "心跳时间间隔：{0}", beat);
            if (beat > 0)
                heartBeatInterval = beat;
            MatchApi.GetGameState(direct: true);
            return;
        }
        SendMessageFail(message.head.Msg);
        if (rebindNum <= 0)
            return;
        rebindNum--;
        Bind();
    }

    public override void OnError(string msg)
    {
        base.OnError(msg);
        var now = (float)(Marrowfen.Engine.EngineHost.CurrentOrNull?.Time.UnscaledTime ?? 0);
        if (now - toastTime <= ToastInterval)
            return;
        EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("147"));
        toastTime = now;
    }
}

/// <summary>
/// Decodes relayed frames and acts on a successful match or new-game reply before the request's own
/// callback runs.
/// </summary>
public sealed class GameCenterMessageHandler(bool lengthPrefixed = false) : MessageHandler
{
    private const string Tag = "GameCenter";
    private const int LengthField = 4;

    protected override void RegisterHandles() => handles.Clear();

    public override RecivedMessage? Dispatcher(byte[] frame)
    {
        // The direct link's socket hands over whole game frames; the relay hands them over without the length.
        var parts = DataParserProxy.DecodeMatchIMessage(
            lengthPrefixed ? frame[LengthField..] : frame
        );
        var head = RspHead.Parser.ParseFrom(parts[0]);
        return head.Command switch
        {
            4 => OnReceivePush(head, parts[1]),
            3 => ProcessGameCenter(head, parts[1]),
            1 => ProcessConnector(head, parts[1]),
            _ => new RecivedMessage { head = head },
        };
    }

    public static RecivedMessage ProcessConnector(RspHead head, byte[] body)
    {
        var reply = Connector.ConnRspBody.Parser.ParseFrom(body);
        if (head.Code != 200)
            Logger.LogInfo(Tag, "error:{0}", head.Msg);
        else if (head.Type == 1)
            Logger.LogInfo(Tag, "bind success!");
        return new RecivedMessage { head = head, body = reply };
    }

    public static RecivedMessage ProcessGameCenter(RspHead head, byte[] body)
    {
        var reply = Gamecenter.RspBody.Parser.ParseFrom(body);
        if (head.Code == 200)
        {
            if (head.Type == 3)
                OnMatch(reply);
            else if (head.Type == 2)
                OnGameCreated(reply);
        }
        else
        {
            Logger.LogInfo(Tag, "error:{0}", head.Msg);
        }
        return new RecivedMessage { head = head, body = reply };
    }

    // The push channel's content is not used by the module.
    public static RecivedMessage OnReceivePush(RspHead head, byte[] body)
    {
        Push.PushBody.Parser.ParseFrom(body);
        return new RecivedMessage { head = head };
    }

    public static void OnMatch(Gamecenter.RspBody body)
    {
        if (body.Match is not { } match)
        {
            Logger.LogError(Tag, "match reply without its record");
            return;
        }
        NetworkManager.SetGameServerEndPoint(match.GameServerHost, match.GameServerPort);
        NetworkManager.SetGameId(match.Gid);
        NetWorkDataManager.Instance.NeedSyncing();
        NetworkManager.CloseGameCenter();
        Logger.LogInfo(Tag, "匹配成功");
        NetworkManager.ConnectGame(match.GameServerHost, match.GameServerPort);
    }

    public static void OnGameCreated(Gamecenter.RspBody body)
    {
        Logger.LogInfo(Tag, "CreateGame success");
        if (body.NewGame is not { } created)
        {
            Logger.LogError(Tag, "new-game reply without its record");
            return;
        }
        NetworkManager.SetGameServerEndPoint(created.GameServerHost, created.GameServerPort);
        NetworkManager.SetGameId(created.Gid);
        Logger.LogInfo(Tag, "newGameRsp.Gid:{0}", created.Gid);
        NetWorkDataManager.Instance.CreatedGameId = created.Gid;
        EventManager.Invoke(GameEvent.OnCreateRoom, created.Gid);
        NetWorkDataManager.Instance.NeedSyncing();
    }
}
