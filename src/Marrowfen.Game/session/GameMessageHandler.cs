/*
 * Turns a raw frame into a message for the link that received it and, for pushes, hands the
 * content on to the game along the way. Dispatcher reads the head, drops frames of another game,
 * then tries the kept records that spare position traffic a full parse, and parses the body into
 * new objects only when they don't fit. Pushes pass through OnReceivePush, which filters them
 * further, to Dispatch, which picks the receiver by push type. The kept head and records are
 * overwritten as frames arrive, so each link needs a handler of its own.
 */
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

    // The position push and the reply to each position upload come several times a second: both are read
    // into records kept from frame to frame (valid until the next frame is taken), everything else into new ones.
    private RspHead _head = new();
    private readonly PositionPushReader _positions = new();
    /// <summary>
    /// The one message object handed out for kept frames. TryKept sets its head each time as well,
    /// because ReadHead may have put a new object into _head.
    /// </summary>
    private readonly RecivedMessage _kept = new() { head = new RspHead() };
    private readonly RspBody _positionReply = new() { UpdatePosition = new UpdatePositionRsp() };

    // The position reply's body as the server writes it: field 11, empty.
    private static ReadOnlySpan<byte> PositionReplyBody => [0x5A, 0x00];

    /// <summary>
    /// Null means the frame belongs to another game. A message without a body stands for a failed
    /// reply or an unreadable body, so receivers must check for that before using it.
    /// </summary>
    public override RecivedMessage? Dispatcher(byte[] frame)
    {
        var (headAt, bodyAt) = DataParser.Locate(frame);
        ReadHead(frame.AsSpan(headAt));
        if (_head.Gid != NetworkManager.GetGameId())
        {
            Logger.LogInfo(Tag, "消息过滤{0}", _head);
            return null;
        }
        var bodyBytes = frame.AsSpan(bodyAt);
        if (TryKept(bodyBytes) is { } kept)
            return kept;
        // This message may outlive the frame, while _head is emptied and refilled for the next
        // one, hence the clone.
        var head = _head.Clone();
        RspBody body;
        try
        {
            body = RspBody.Parser.ParseFrom(bodyBytes);
        }
        catch (InvalidProtocolBufferException e)
        {
            Logger.LogError(Tag, "opType {0} error {1}", head.Type, e);
            Logger.LogError(Tag, "head{0}", head);
            Logger.LogError(Tag, "raw message :{0}", Convert.ToHexString(bodyBytes));
            // Only the clone is marked: whatever code the server sent, the receiver sees 500 and
            // no body.
            head.Code = 500;
            EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("144"));
            return new RecivedMessage { head = head };
        }
        // Pushes are routed before the code is looked at, so a push needs no 200 to take effect.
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

    /// <summary>A position push or a successful position reply, read into the kept records; else null.</summary>
    private RecivedMessage? TryKept(ReadOnlySpan<byte> bodyBytes)
    {
        // Type 1000 is a push, and type 11 answers the report sent by SendPlayerPos. A type 11
        // reply with another code or other body bytes leaves this null and takes the full path,
        // where its error is logged.
        RspBody? body = null;
        if (_head.Type == 1000)
            body = _positions.TryRead(bodyBytes);
        else if (_head is { Type: 11, Code: 200 } && bodyBytes.SequenceEqual(PositionReplyBody))
            body = _positionReply;
        if (body == null)
            return null;
        _kept.head = _head;
        _kept.body = body;
        if (_head.Type == 1000)
            OnReceivePush(body);
        return _kept;
    }

    // A head is read into the kept one, emptied first: merging would keep fields the new head leaves out.
    // Unknown or repeated fields would stay in a kept head, so a head with them is read into a new one.
    private void ReadHead(ReadOnlySpan<byte> bytes)
    {
        // If the last head had Code 200 and the new one carries no code, merging alone would still
        // show 200.
        Empty(_head);
        _head.MergeFrom(bytes);
        // Content left over from an earlier head makes the computed size larger than the bytes
        // just read, say 24 against 20, and a field sent twice makes it smaller. Either way the
        // newly parsed head also becomes the kept one.
        if (_head.CalculateSize() != bytes.Length)
            _head = RspHead.Parser.ParseFrom(bytes);
    }

    private static void Empty(RspHead head)
    {
        head.Uid = 0;
        head.Command = 0;
        head.Type = 0;
        head.Gid = 0;
        head.Code = 0;
        head.Msg = "";
        head.Pid = 0;
    }

    /// <summary>
    /// Pushes that arrive during a sync are dropped, not queued. Dispatcher still returns a dropped
    /// push as a message, so this filter only keeps it from the game state.
    /// </summary>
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
        // The head's game id has already been checked; this compares the id inside the game
        // record, and a push without that record passes.
        if (push.Game?.Game is { } pushed && pushed.Id != NetworkManager.GetGameId())
        {
            Logger.LogInfo(Tag, "消息过滤{0}", push);
            return;
        }
        Dispatch(push, body, data);
    }

    private static void Dispatch(PushBody push, RspBody body, NetWorkDataManager data)
    {
        // Each case needs both the type and its record. A type with no case, such as 4, is ignored
        // without a log line.
        switch (push.Type)
        {
            // Gets the whole body, which may be the kept one, so the data must be read or copied
            // before the next frame comes in.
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
            // Reached only when the guard of the type's own case failed, so it must stay last. A
            // new push type needs its own case and a place in this list.
            case 1 or 2 or 3 or 5 or 6 or 7 or 8 or 9 or 10 or 11 or 12 or 13 or 14:
                Logger.LogError(Tag, "push {0} without its record", push.Type);
                break;
        }
    }

    private static void OnKicked(PlayerBeenKicked kicked)
    {
        // The push names a player number, not a uid, so the local uid is translated first. Another
        // player's kick changes nothing here.
        if (kicked.PlayerId != RoomMgr.Instance.GetPlayerIdByUid(NetworkManager.Uid))
            return;
        MatchWorld.Current.ExitAudioRoom();
        NetWorkDataManager.Instance.isKickedOut = true;
        MatchWorld.Current.ShowKickedPage(kicked.Msg);
    }
}
