using Game.NetWork.Core;
using Gameserver;
using Head;
using Marrowfen;
using SocketLib;

namespace Game.NetWork.Logic.Game;

/// <summary>
/// The TCP link to the game server: binds when it opens, beats the heart, and turns errors into toasts and a
/// game-state check instead of the base link's reconnect routine.
/// </summary>
public sealed class GameConnection(GameServerNet session) : SocketConnection
{
    private const string Tag = "GameConnection";
    private const int HeartBeatTimeout = 5;

    /// <summary>The heartbeat-lost toast may still be shown since this link opened.</summary>
    public bool checkHeartBeat = true;

    public override void OnOpen(string msg)
    {
        base.OnOpen(msg);
        Logger.LogInfo(Tag, "GameConnection {0}", msg);
        checkHeartBeat = true;
        GameApi.BindServer((success, message) => OnBind(success, message, msg));
    }

    private void OnBind(bool success, RecivedMessage message, string openMessage)
    {
        if (success)
        {
            var bind = (message.body as RspBody)?.Bind;
            if (bind != null)
                heartBeatInterval = bind.Heartbeat;
            Logger.LogInfo(Tag, "game bind {0}, msg {1}", success, message.body);
            if (NetWorkDataManager.Instance.IsSyncing())
                GameApi.EnterGame();
            return;
        }
        // A link that was replaced meanwhile has nobody left to ask.
        if (!session.IsCurrent(this))
            return;
        Logger.LogError(Tag, "绑定失败！！！");
        EventManager.Invoke(
            GameEvent.ShowSystemAlertPanelWithData,
            new SystemPanelData
            {
                tipStr = LanguageTable.GetCurrentText("191"),
                callback1 = () => OnOpen(openMessage),
                // Going home leaves the game for good, so the old room neither keeps the seat nor drives us.
                callback2 = () =>
                {
                    EnterGameHelper.LeaveGame();
                    EnterGameHelper.CheckGoBackHome();
                },
            }
        );
    }

    public override void OnError(string msg)
    {
        EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("144"));
        Logger.LogError(Tag, "game connection error{0}", msg);
        OnHeartBeatError();
    }

    public override void SendHeartBeat()
    {
        var pid = GetPacketId();
        var head = new ReqHead
        {
            Uid = NetworkManager.Uid,
            Command = 2,
            Type = 103,
            Gid = NetworkManager.GetGameId(),
            Pid = pid,
        };
        Logger.LogDebug(Tag, "send heat beat...");
        SendNetMessage(
            new PackData
            {
                head = head,
                body = new ReqBody { HeartBeat = new HeartBeatReq() },
            },
            pid,
            SendHeartBeatCallback,
            HeartBeatTimeout
        );
    }

    public override void OnHeartBeatError()
    {
        if (checkHeartBeat)
        {
            EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("146"));
            checkHeartBeat = false;
        }
        Logger.LogWarning(Tag, "心跳包超时，强制重连");
        NetworkManager.CheckGameState();
    }
}
