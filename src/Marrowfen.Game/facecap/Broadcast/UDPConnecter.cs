using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using AvatarUdp;
using AvatarUdpHead;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI.Widgets;
using UnityCallNative;

namespace Marrowfen.FaceCap;

/// <summary>
/// One avatar's part in a room's broadcast: finds the server over the web API, sends this player's drive
/// frames and commands, or follows one sender and hands its frames to the jitter buffer.
/// </summary>
public sealed class UDPConnecter : Component, IDriveFrameSink
{
    private const string Tag = nameof(UDPConnecter);

    /// <summary>The second copy of a close-drive command follows the first after this long.</summary>
    public const float CommandRepeatSeconds = 0.06f;

    // Captions of the debug button: connected or not, sending or receiving.
    public const string SendingTextId = "18000";
    public const string ReceivingTextId = "18001";
    public const string StartSendingTextId = "18002";
    public const string StartReceivingTextId = "18003";

    /// <summary>The host look-up of the web API; tests answer it themselves.</summary>
    public static Action<
        int,
        int,
        Action<BroadcastHost?>,
        Action<int, string>
    > LookUpHost { get; set; } = ConfigApi.GetBroadCastHost;

    private volatile bool _isSend;
    private volatile bool _connected;
    private AvatarSocketThread? _socket;

    /// <summary>This avatar sends its face; otherwise it follows <see cref="ReceiveDrivePool.sendUid"/>.</summary>
    public bool isSend
    {
        get => _isSend;
        set => _isSend = value;
    }

    /// <summary>An optional debug button that shows the connection state.</summary>
    public Node? sendButton;

    public int sendIndex = 1;
    public int mainThreadID;
    public string? currentIPAddress;
    public int currentPort;
    public ReceiveDrivePool receiveDrivePool = new();

    /// <summary>Runs on the receive thread when the followed sender stops driving.</summary>
    public Action? closeDrivePush;

    public bool UDPConnected
    {
        get => _connected;
        set
        {
            _connected = value;
            MainDispatcher.QueueOnMainThread(_ => ShowState(), null);
        }
    }

    public bool IsInMainThread() => Environment.CurrentManagedThreadId == mainThreadID;

    protected override void OnCreated() => mainThreadID = Environment.CurrentManagedThreadId;

    protected override void OnStart()
    {
        mainThreadID = Environment.CurrentManagedThreadId;
        ShowState();
    }

    protected override void OnDestroyed()
    {
        // Whatever the flag says, a socket of ours must not go on beating and retrying.
        if (OwnsSocket)
            AvatarUdpManager.Instance.DisConnectAvatar();
        _socket = null;
    }

    private bool OwnsSocket => _socket is not null && AvatarUdpManager.Instance.Socket == _socket;

    public void RequestConnectAsync(
        int rid,
        int currentUid,
        GameType gameType,
        Action<bool>? callback
    )
    {
        Logger.LogInfo(
            Tag,
            "RequestConnect rid: {0} current uid: {1} gameType: {2}",
            rid,
            currentUid,
            gameType
        );
        var manager = AvatarUdpManager.Instance;
        manager.UID = currentUid;
        manager.RID = rid;
        manager.gameType = gameType;
        receiveDrivePool.SetIdentity(currentUid, rid, gameType);
        receiveDrivePool.Clear();
        RequestHostAndPort(rid, gameType, callback);
    }

    public void ChangeRole(bool isSend, int sendUid)
    {
        this.isSend = isSend;
        receiveDrivePool.sendUid = sendUid;
        receiveDrivePool.Clear();
        ShowState();
    }

    public void StopConnect()
    {
        Logger.LogInfo(Tag, "StopConnect");
        AvatarUdpManager.Instance.DisConnectAvatar();
        _socket = null;
        currentIPAddress = null;
        currentPort = 0;
        sendIndex = 1;
    }

    public void SendDriveAction(float x, float y, float z, float[]? expressions)
    {
        if (!UDPConnected || !isSend)
            return;
        AvatarUdpManager.Instance.SendActionInfo(
            DrivePushHelper.EncodeAction(sendIndex, new Vector3(x, y, z), expressions)
        );
        sendIndex++;
    }

    public void SendEmptyDriveAction()
    {
        if (!UDPConnected || !isSend)
            return;
        AvatarUdpManager.Instance.SendActionInfo(DrivePushHelper.EncodeEmptyAction(sendIndex));
        sendIndex++;
    }

    /// <summary>Tells the receivers that this sender stopped driving; sent twice, as datagrams may be lost.</summary>
    public void SendCloseDriveCommand()
    {
        if (!isSend)
            return;
        SendCloseDrive();
        Tween.Call(CommandRepeatSeconds, SendCloseDrive).BindTo(Node);
    }

    private static void SendCloseDrive() =>
        AvatarUdpManager.Instance.SendCommand(
            new BroadCastTransferReq { Code = (int)UDPConnecterCommand.CloseDrive }
        );

    public (DriveBriefResult? Frame, bool First, float Adjustment) PopReceivedResult() =>
        isSend ? (null, false, 0f) : receiveDrivePool.Pop();

    private void RequestHostAndPort(int rid, GameType gameType, Action<bool>? callback) =>
        LookUpHost(
            rid,
            (int)gameType,
            reply =>
            {
                if (reply is null)
                {
                    Logger.LogError(Tag, "RequestResponse: {0} {1}", 500, "no host");
                    callback?.Invoke(false);
                    return;
                }
                var usable = true;
                if (reply.port > 0 && (reply.host != currentIPAddress || reply.port != currentPort))
                    usable = ConnectUDP(reply.host, reply.port);
                Logger.LogInfo(Tag, "RequestResponse: {0} {1}", reply.host, reply.port);
                callback?.Invoke(usable);
            },
            (code, message) =>
            {
                Logger.LogError(Tag, "RequestResponse: {0} {1}", code, message);
                callback?.Invoke(false);
            }
        );

    /// <summary>
    /// Moves the broadcast to another server. An address that is not numeric is refused before anything
    /// is stopped, so a bad answer never loses a working connection.
    /// </summary>
    private bool ConnectUDP(string host, int port)
    {
        if (!IPAddress.TryParse(host, out _))
        {
            Logger.LogError(Tag, "ConnectAvatar refused a host that is not an address: {0}", host);
            return false;
        }
        if (AvatarUdpManager.Instance.Socket is not null)
            StopConnect();
        Logger.LogInfo(Tag, "ConnectAvatar host: " + host + " port: " + port);
        var manager = AvatarUdpManager.Instance;
        if (!manager.ConnectAvatar(new UDPCallBack(this), host, port))
            return false;
        _socket = manager.Socket;
        currentIPAddress = host;
        currentPort = port;
        // A sender numbers its frames from one again on every new connection; frames kept from the old one
        // would make a receiver drop the new ones as late.
        receiveDrivePool.Clear();
        return true;
    }

    /// <summary>Checks and dispatches one datagram, on the receive thread.</summary>
    public void OnReceive(AvatarPacket packet)
    {
        if (packet.RspHead is not { } head || packet.PushBody is not { } body)
            return;
        Logger.LogDebug(
            Tag,
            "on receive uid: {0}, rid: {1} PushType: {2}",
            head.Uid,
            head.Rid,
            head.PushType
        );
        var pool = receiveDrivePool;
        if (
            head.Uid != pool.currentUid
            || head.Rid != pool.rid
            || head.GameType != (int)pool.gameType
        )
            return;
        switch ((BroadCastPushType)head.PushType)
        {
            case BroadCastPushType.Transfer when body.Transfer is { } command:
                if (
                    command.SendUid == pool.sendUid
                    && !isSend
                    && command.Code == (int)UDPConnecterCommand.CloseDrive
                )
                    closeDrivePush?.Invoke();
                break;
            case BroadCastPushType.WrongServer when body.WrongServer is { } redirect:
                var code = redirect.Code;
                var host = redirect.Host.ToStringUtf8();
                var port = redirect.Port;
                MainDispatcher.QueueOnMainThread(_ => Redirect(code, host, port), null);
                break;
            case BroadCastPushType.ActionModel when body.ModelAction is { } frame:
                if (frame.SendUid == pool.sendUid && !isSend)
                    pool.Add(frame);
                break;
        }
    }

    private void Redirect(int code, string host, int port)
    {
        if (!EngineObject.Exists(this))
            return;
        Logger.LogInfo(Tag, "ReConnectUDP: {0}", code);
        if (code == (int)AvatarUdpPush.BroadCastWrongServerCode.NeedGetAddr)
        {
            Logger.LogInfo(Tag, "ReConnectUDPRequest");
            var manager = AvatarUdpManager.Instance;
            RequestHostAndPort(manager.RID, manager.gameType, null);
            return;
        }
        Logger.LogInfo(Tag, "ReConnectUDP: {0} port: {1}", host, port);
        if (host.Length > 0 && port > 0 && (host != currentIPAddress || port != currentPort))
            ConnectUDP(host, port);
    }

    private void ShowState()
    {
        if (sendButton is null || !EngineObject.Exists(sendButton))
            return;
        var connected = UDPConnected;
        var id = (connected, isSend) switch
        {
            (true, true) => SendingTextId,
            (true, false) => ReceivingTextId,
            (false, true) => StartSendingTextId,
            (false, false) => StartReceivingTextId,
        };
        if (sendButton.GetInChildren<MyText>() is { } text)
            text.SetText(id);
        if (sendButton.GetInChildren<Button>() is { } button)
            button.Interactable = !connected;
    }

    /// <summary>Reports one connection's socket events to its connecter.</summary>
    private sealed class UDPCallBack(UDPConnecter connecter) : IUdpCallBack<AvatarPacket>
    {
        public UDPConnecter connecter { get; } = connecter;

        public void OnCreat(Guid id)
        {
            Logger.LogInfo(
                Tag,
                "AvatarUDP OnCreate " + id + " is mainthread: " + connecter.IsInMainThread()
            );
            connecter.UDPConnected = true;
        }

        public void OnError(SocketError error)
        {
            connecter.UDPConnected = false;
            Logger.LogError(Tag, "AvatarUDP socket error {0}", error);
        }

        public void OnSend(EndPoint endpoint, long sent) { }

        public void OnReceive(AvatarPacket obj) => connecter.OnReceive(obj);

        public void OnDisconnect(Guid id)
        {
            connecter.UDPConnected = false;
            Logger.LogInfo(
                Tag,
                "AvatarUDP OnDisconnect " + id + " is mainthread: " + connecter.IsInMainThread()
            );
        }
    }
}
