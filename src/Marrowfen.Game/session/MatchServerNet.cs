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
    private NativeSocketConnection? nativeConnection;

    public NativeSocketConnection? Native => nativeConnection;

    public void Connect() => InitNativeConnect();

    public void Connect(string ip, string port) => InitNativeConnect();

    private void InitNativeConnect() =>
        nativeConnection ??= new NativeSocketConnection(new GameCenterMessageHandler());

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
        var head = new ReqHead
        {
            Uid = SessionHooks.Uid(),
            Command = command,
            Type = type,
            Gid = 0,
            Pid = pid,
            Lang = (Lang)SessionHooks.Language(),
        };
        nativeConnection.SendNetMessage(
            new PackData { head = head, body = body },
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

    public void Update(float deltaTime) => nativeConnection?.Update(deltaTime);

    /// <summary>The direct link to the connector is not used; the host-carried link stays.</summary>
    public void CloseGameCenter() { }

    public void ReconnectGameCenter() { }
}

/// <summary>
/// Decodes relayed frames and acts on a successful match or new-game reply before the request's own
/// callback runs.
/// </summary>
public sealed class GameCenterMessageHandler : MessageHandler
{
    private const string Tag = "GameCenter";

    protected override void RegisterHandles() => handles.Clear();

    public override RecivedMessage? Dispatcher(byte[] frame)
    {
        var parts = DataParserProxy.DecodeMatchIMessage(frame);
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
