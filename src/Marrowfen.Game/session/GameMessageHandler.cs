using Gameserver;
using Google.Protobuf;
using Head;
using Marrowfen;
using SocketLib;

namespace Game.NetWork.Logic.Game;

/// <summary>
/// Decodes the game server's frames for both links, drops those of other games, and routes pushes to the
/// game-state synchroniser.
/// </summary>
public sealed class GameMessageHandler : MessageHandler
{
    private const string Tag = "GameMessageHandler";

    public override RecivedMessage? Dispatcher(byte[] frame)
    {
        var parts = DataParser.DecodeToIMessage(frame);
        var head = RspHead.Parser.ParseFrom(parts[0]);
        if (head.Gid != NetworkManager.GetGameId())
        {
            head.Pid = 0;
            Logger.LogInfo(Tag, "消息过滤{0}", head);
            return null;
        }
        RspBody body;
        try
        {
            body = RspBody.Parser.ParseFrom(parts[1]);
        }
        catch (InvalidProtocolBufferException e)
        {
            Logger.LogError(Tag, "opType {0} error {1}", head.Type, e);
            Logger.LogError(Tag, "head{0}", head);
            Logger.LogError(Tag, "raw message :{0}", Convert.ToHexString(parts[1]));
            head.Code = 500;
            EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("144"));
            return new RecivedMessage { head = head };
        }
        if (head.Type == 1000)
        {
            OnReceivePush(body);
            return new RecivedMessage { head = head, body = body };
        }
        if (head.Code == 200)
            return new RecivedMessage { head = head, body = body };
        Logger.LogInfo(Tag, "error:{0}", head.Msg);
        return new RecivedMessage { head = head };
    }

    public static void OnReceivePush(RspBody body)
    {
        var push = body.PushBody;
        if (push == null)
        {
            Logger.LogError(Tag, "push without its record");
            return;
        }
        var data = NetWorkDataManager.Instance;
        if (data.IsSyncing())
        {
            Logger.LogInfo(Tag, "重连过滤消息{0}", push.Type);
            return;
        }
        if (push.Game?.Game is { } pushed && pushed.Id != NetworkManager.GetGameId())
        {
            Logger.LogInfo(Tag, "消息过滤{0}", push);
            return;
        }
        Dispatch(push, body, data);
    }

    private static void Dispatch(PushBody push, RspBody body, NetWorkDataManager data)
    {
        switch (push.Type)
        {
            case 1 when push.UpdatePosition != null:
                data.OnPositionUpdated(body);
                break;
            case 2 when push.PlayerEnterGame is { } entered:
                EventManager.Invoke(GameEvent.OnPlayerEnterGame, entered.Id, entered.Name);
                break;
            case 3 when push.PlayerExitGame is { } exited:
                EventManager.Invoke(GameEvent.OnPlayerExitGame, exited.ExitId, exited.OwnerId);
                break;
            case 5 when push.Game?.Game is { } game:
                data.OnPushAllGameInfo(game, true, true);
                break;
            case 6 when push.CompleteTask != null:
                data.OnPushCompleteBoardCastTask(push.CompleteTask);
                break;
            case 7 when push.PlayerBeenKicked is { } kicked:
                OnKicked(kicked);
                break;
            case 8 when push.PlayerBeenKilled != null:
                data.OnPushPlayerBeKilled(push.PlayerBeenKilled);
                break;
            case 9 when push.PlayerUseVent != null:
                data.OnPlayerUseVent(push.PlayerUseVent);
                break;
            case 10 when push.ControlDoor != null:
                data.OnPushDoorControl(push.ControlDoor);
                break;
            case 11 when push.ModRoomInfo != null:
                data.OnPushRoomInfo(push.ModRoomInfo);
                break;
            case 12 when push.ChangeTaskStatus != null:
                data.OnTaskStatusChanged(push.ChangeTaskStatus);
                break;
            case 13 when push.OpaqueAction is { } action:
                if (AnimInfo.TryRead(action.Action) is { } anim)
                    data.OnPushPlayerPlayAnim(anim);
                else
                    Logger.LogError(Tag, "action is not an animation: {0}", action.Action);
                break;
            case 14 when push.ServerPing is { } ping:
                data.OnPushServerPing(ping.Milliseconds);
                break;
            case 1 or 2 or 3 or 5 or 6 or 7 or 8 or 9 or 10 or 11 or 12 or 13 or 14:
                Logger.LogError(Tag, "push {0} without its record", push.Type);
                break;
        }
    }

    private static void OnKicked(PlayerBeenKicked kicked)
    {
        if (kicked.PlayerId != RoomMgr.Instance.GetPlayerIdByUid(NetworkManager.Uid))
            return;
        MatchWorld.Current.ExitAudioRoom();
        NetWorkDataManager.Instance.isKickedOut = true;
        MatchWorld.Current.ShowKickedPage(kicked.Msg);
    }
}
